/*
 * Builds the studio menu and moves between its root page and six settings pages. Build creates the
 * panel, pages and foot buttons; showing a page then hides the others, and isRootPage decides what
 * the back button does and whether the apply button may appear. The set-up itself is held by
 * CreativesTestApp: the menu asks it whether the edited values match the applied ones, and hands
 * it each reset, profile switch, apply and close.
 */
using System.Numerics;
using Tetherdash.Game.UI;
using Tetherdash.Platform;

namespace Tetherdash.Game.Studio;

/// <summary>
/// The studio menu: a panel with the root page (the set-up chosen, its reset, and a button per page),
/// the six pages, a back button ("Close" on the root page) and the apply button, shown on the root
/// page while the set-up being edited differs from the one applied.
/// </summary>
public sealed class CreativesMainMenu : Component
{
    public const float PANEL_HEIGHT = 1560f;
    /// <summary>
    /// These strips leave 1560 - 120 - 120 = 1320 units of height for a page. Each must hold its
    /// controls: the title ends 16 + 90 = 106 below the top edge, the foot buttons 20 + 90 = 110
    /// above the bottom edge.
    /// </summary>
    public const float TITLE_SPACE = 120f, FOOT_SPACE = 120f;

    public CreativesTestApp? app;
    public RectTransform? panel;
    public UiText? title;
    public UiButton? apply_button;
    public UiText? back_button_label;
    public CTA_MenuWindow[] menu_windows = [];
    public CTA_MenuRootPage? MainMenuWindow;
    public CTA_MenuBackgroundSettings? BackgroundSettingsWindow;
    public CTA_MenuVisibilityGameobjects? VisibilityGameobjectsSettingsWindow;
    public CTA_MenuUISettings? UISettingsWindow;
    public CTA_MenuCharacterTracking? CharacterTrackingWindow;
    public CTA_MenuCameraSettings? CameraSettingsWindow;
    public CTA_MenuProgressionLayouts? ProgressionLayoutWindow;
    public bool isRootPage;

    public static CreativesMainMenu Build(Transform canvas, CreativesTestApp app)
    {
        var root = UiFactory.CreateRect(canvas, "StudioMenu").Stretch();
        var menu = root.GameObject.AddComponent<CreativesMainMenu>();
        menu.app = app;
        var panel = UiFactory.CreateImage(root.Transform, "Panel", ScreenKit.PanelStrong);
        panel.CornerRadius = 40;
        menu.panel = panel.RectTransform;
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(StudioKit.PAGE_WIDTH, PANEL_HEIGHT));
        menu.title = ScreenKit.Label(panel.Transform, "Title", "STUDIO", 60, Color.White, bold: true).ShrinkToFit();
        menu.title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(StudioKit.ROW_WIDTH, 90), new Vector2(0, -16), new Vector2(0.5f, 1f));

        var pages = UiFactory.CreateRect(panel.Transform, "Pages").Stretch(0, FOOT_SPACE, 0, TITLE_SPACE);
        var t = pages.Transform;
        menu.BackgroundSettingsWindow = CTA_MenuBackgroundSettings.Build(t);
        menu.VisibilityGameobjectsSettingsWindow = CTA_MenuVisibilityGameobjects.Build(t);
        menu.UISettingsWindow = CTA_MenuUISettings.Build(t);
        menu.CharacterTrackingWindow = CTA_MenuCharacterTracking.Build(t);
        menu.CameraSettingsWindow = CTA_MenuCameraSettings.Build(t, app);
        menu.ProgressionLayoutWindow = CTA_MenuProgressionLayouts.Build(t);
        menu.MainMenuWindow = CTA_MenuRootPage.Build(t, menu);
        // HidePages walks this array, so a page missing from it would stay visible under the next
        // one opened.
        menu.menu_windows =
        [
            menu.MainMenuWindow, menu.BackgroundSettingsWindow, menu.VisibilityGameobjectsSettingsWindow, menu.UISettingsWindow,
            menu.CharacterTrackingWindow, menu.CameraSettingsWindow, menu.ProgressionLayoutWindow,
        ];

        menu.apply_button = StudioKit.TextButton(panel.Transform, "ApplyButton", "APPLY", ScreenKit.UnlockColor, 40);
        menu.apply_button.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(400, 90), new Vector2(-210, 20), new Vector2(0.5f, 0f));
        menu.apply_button.OnClick.AddListener(menu.OnApplyButton);
        var back = StudioKit.TextButton(panel.Transform, "BackButton", "Close", ScreenKit.Danger.WithAlpha(0.85f), 40);
        back.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(400, 90), new Vector2(210, 20), new Vector2(0.5f, 0f));
        back.OnClick.AddListener(menu.OnBackButton);
        // Relies on StudioKit.TextButton naming its text child "Label"; with another name this
        // would throw while the menu is built.
        menu.back_button_label = back.Transform.Find("Label")!.GameObject.GetComponent<UiText>();
        return menu;
    }

    public void Show()
    {
        GameObject.SetActive(true);
        Arrange();
        ShowRootPage();
    }

    public void Close() => GameObject.SetActive(false);

    /// <summary>On a wide screen the panel stands at the left, leaving the scene in view; on a tall one in the middle.</summary>
    void Arrange()
    {
        if (panel is null) return;
        var size = Engine.Ui.ScreenSize;
        // The height is tested first so that a zero height skips the division and gives the
        // centred layout.
        bool wide = size.Y > 0 && size.X / size.Y >= HomeScreenLayout.WIDE_ASPECT;
        panel.Anchor = new Vector2(wide ? 0f : 0.5f, 0.5f);
        panel.Pivot = new Vector2(wide ? 0f : 0.5f, 0.5f);
        panel.AnchoredPosition = new Vector2(wide ? 60f : 0f, 0f);
    }

    /// <summary>
    /// The app also calls this after a profile switch or reset. The root-page test keeps the button
    /// hidden if that happens while another page is up.
    /// </summary>
    public void SetApplyShown(bool shown) => apply_button?.GameObject.SetActive(shown && isRootPage);

    public void ShowRootPage()
    {
        HidePages();
        SetTitle("STUDIO");
        MainMenuWindow?.Show();
        if (back_button_label is not null) back_button_label.Text = "Close";
        // Must be set before SetApplyShown, which would otherwise keep the button hidden on the
        // way back from a settings page.
        isRootPage = true;
        // Edits made on the other pages are compared here, on the return. Before anything is
        // applied, the applied set-up has race -100, which no loaded one has (they are held to 1
        // to 999), so the button shows.
        SetApplyShown(app is not null && !app.CheckForApply());
    }

    public void Show_BackgroundSettingsWindow() => ShowPage(BackgroundSettingsWindow, "LIGHT AND FOG");
    public void Show_VisibilityGameobjectsSettingsWindow() => ShowPage(VisibilityGameobjectsSettingsWindow, "TRACK AND RACERS");
    public void Show_UISettingsWindow() => ShowPage(UISettingsWindow, "DISPLAY");
    public void Show_CharacterTrackingWindow() => ShowPage(CharacterTrackingWindow, "CHARACTER AND MARKER");
    public void Show_CameraSettingsWindow() => ShowPage(CameraSettingsWindow, "CAMERA");
    public void Show_ProgressionLayoutWindow() => ShowPage(ProgressionLayoutWindow, "RACE");

    void ShowPage(CTA_MenuWindow? page, string name)
    {
        // Activates and places the menu itself, because CloseCamSetupMenu comes here without going
        // through Show, after ShowCamSetUpMenu has closed the menu.
        GameObject.SetActive(true);
        Arrange();
        isRootPage = false;
        HidePages();
        SetTitle(name);
        if (back_button_label is not null) back_button_label.Text = "Back";
        apply_button?.GameObject.SetActive(false);
        page?.Show();
    }

    void SetTitle(string page)
    {
        // Ids count from 0 and the title from 1: id 2 reads as PROFILE 3. Without an app the title
        // says PROFILE 1.
        if (title is not null) title.Text = page + "  ·  PROFILE " + ((app?.current_profile_id ?? 0) + 1);
    }

    void HidePages()
    {
        foreach (var w in menu_windows) w.Hide();
    }

    public void OnBackButton()
    {
        // Goes through the app rather than this class's Close, because the app also brings back
        // the home screen and the studio button.
        if (isRootPage) app?.Close();
        else ShowRootPage();
    }

    public void OnApplyButton()
    {
        app?.ApplyCurrentProfile();
        apply_button?.GameObject.SetActive(false);
    }

    /// <summary>The title follows a change of set-up.</summary>
    public void OnProfileChanged() => SetTitle("STUDIO");
}

/// <summary>The studio menu's first page: the set-up to edit, its reset, and the way to each page.</summary>
public sealed class CTA_MenuRootPage : CTA_MenuWindow
{
    public StudioDropdown? profile_dropdown;
    public CreativesMainMenu? menu;

    public static CTA_MenuRootPage Build(Transform parent, CreativesMainMenu menu)
    {
        var page = UiFactory.CreateRect(parent, "RootPage").Stretch().GameObject.AddComponent<CTA_MenuRootPage>();
        page.menu = menu;
        float profileRow = page.NextRow();
        page.AddButton("ResetProfile", "Reset this profile", () =>
        {
            // Resets the edited set-up and its slot in all_profiles, then updates the apply
            // button; the game keeps the applied values until the set-up is applied.
            menu.app?.OnProfileReset();
        }, color: ScreenKit.Danger.WithAlpha(0.45f));
        page.NextRow(30f);
        page.AddButton("LightAndFog", "Light and fog", menu.Show_BackgroundSettingsWindow);
        page.AddButton("Visibility", "Track objects and racers", menu.Show_VisibilityGameobjectsSettingsWindow);
        page.AddButton("Display", "Race display", menu.Show_UISettingsWindow);
        page.AddButton("CharacterTracking", "Character and pointer marker", menu.Show_CharacterTrackingWindow);
        page.AddButton("Camera", "Camera", menu.Show_CameraSettingsWindow);
        page.AddButton("Race", "Race, speed and play modes", menu.Show_ProgressionLayoutWindow);

        string[] names = [.. Enumerable.Range(1, CreativesTestApp.PROFILE_COUNT).Select(i => "Profile " + i)];
        page.profile_dropdown = StudioDropdown.Create(page.Transform, "Profile", names);
        page.profile_dropdown.AtTop(0, profileRow, new Vector2(StudioKit.ROW_WIDTH, StudioKit.ROW_HEIGHT));
        page.profile_dropdown.OnValueChanged.AddListener(id =>
        {
            if (!page.isActive) return;
            // Passing true stores the edits in the outgoing slot before the new one is loaded. The
            // title is refreshed afterwards because it reads the id this call changes.
            menu.app?.LoadCurrentProfile(id, true);
            menu.OnProfileChanged();
        });
        return page;
    }

    protected override void Init()
    {
        // Shows the app's current id without raising OnValueChanged, so that refreshing the page
        // is not taken for a choice. This call leaves an open list alone, hence the Close after
        // it.
        profile_dropdown?.SetValueWithoutNotify(menu?.app?.current_profile_id ?? 0);
        profile_dropdown?.Close();
    }
}
