using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Presentation;
using Tetherdash.Game.Progression;
using Tetherdash.Game.Services;
using Tetherdash.Game.Replay;
using Tetherdash.Platform;
using static Tetherdash.Game.UI.ScreenKit;

namespace Tetherdash.Game.UI;

/// <summary>
/// The pause menu, over a game that stands still (<see cref="Engine.PauseGame"/>): Escape or a gamepad's
/// Start opens it anywhere in the play scene where nothing else takes the key (an advert card, the name
/// field, the open settings column), and the window losing the focus opens it during a race. RESUME,
/// SETTINGS and QUIT GAME are always there; RESTART STAGE and QUIT TO HOME while a stage is undecided.
/// Neither saves anything: the save stays as the last finished stage left it. The pointer clicks it; the
/// arrow keys or the directional pad and left stick move the choice, Enter or A take it, left and right
/// change a setting, and Escape, B or Start go back. The settings lead on to the accessibility page
/// (reduced motion, tap to hold, interface size, colour-blind colours), which the home screen's
/// settings column opens too.
/// <para>It also holds the first race of a fresh save at "1" and at "Go!" until the player holds (the
/// game is paused, so the race from there runs as if the player had held all along).</para>
/// </summary>
public sealed class PauseMenu : Component, IUpdatable, IPausedUpdatable
{
    public const int SORTING_ORDER = 90;
    public const float PANEL_WIDTH = 820f, ROW_WIDTH = 700f;
    public const float BUTTON_HEIGHT = 100f, BUTTON_STEP = 116f;
    public const float SETTING_HEIGHT = 78f, SETTING_STEP = 88f;
    public const float TITLE_SPACE = 150f, FOOT_SPACE = 90f;
    /// <summary>
    /// Real seconds before the buttons take a press: a press already on its way when the game paused
    /// (a click meant for the race) must not land on them.
    /// </summary>
    public const float INPUT_GUARD = 0.25f;
    static readonly Color RowColor = new(1f, 1f, 1f, 0.13f);

    /// <summary>One choice of the menu: a row with a label, perhaps a value, what it does and how it steps.</summary>
    public sealed class Row
    {
        public required UiButton Button { get; init; }
        public required UiText Label { get; init; }
        public UiText? Value { get; init; }
        public required Action Activate { get; init; }
        /// <summary>Left (−1) or right (+1) on a setting; null on a plain button.</summary>
        public Action<int>? Step { get; init; }
        public Func<string>? ValueText { get; init; }
        public Func<bool> IsShown { get; init; } = static () => true;
        public RectTransform Rect => Button.RectTransform;
    }

    public GameObject? menu;
    public CanvasGroup? menu_group;
    public RectTransform? panel;
    public UiText? title;
    public UiText? help_line;
    /// <summary>The prompt of the wait before "Go!".</summary>
    public GameObject? hold_prompt;
    public UiText? hold_prompt_label;

    /// <summary>The menu is up.</summary>
    public bool isOpen;
    /// <summary>The settings are shown in place of the main choices.</summary>
    public bool isSettings;
    /// <summary>The accessibility page is shown (from the settings, or straight from the home screen).</summary>
    public bool isAccessibility;
    /// <summary>The first race waits for the player to hold.</summary>
    public bool isWaitingForHold;
    /// <summary>The choice Enter or A would take, an index into the rows shown.</summary>
    public int selected;

    public readonly List<Row> main_rows = [];
    public readonly List<Row> setting_rows = [];
    public readonly List<Row> accessibility_rows = [];
    [NotCopied] readonly List<Row> _shown = [];
    [NotCopied] bool _hadFocus = true;
    [NotCopied] int _waitStep = -1;
    [NotCopied] double _openedAt;
    [NotCopied] UiSelectable? _hovered;
    /// <summary>The device and tap mode the help line was made for (it is read every frame the menu is open).</summary>
    [NotCopied] InputDevice? _helpDevice;
    [NotCopied] bool _helpTap;

    // ----- building -----

    public static PauseMenu Build(Scene scene, Transform parent)
    {
        var canvas = UiFactory.CreateCanvas(scene, "PauseMenu", SORTING_ORDER, parent);
        var pause = canvas.GameObject.AddComponent<PauseMenu>();

        // The prompt of the wait before "Go!" comes first, so that the menu, opened during the wait, covers it.
        var prompt = Pill(canvas.Transform, "HoldPrompt", new Vector2(900, 130));
        prompt.Color = PanelStrong;
        prompt.RaycastTarget = false;
        prompt.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(900, 130), new Vector2(0, 330));
        pause.hold_prompt_label = Label(prompt.Transform, "Label", "", 56, Gold, bold: true);
        pause.hold_prompt_label.RectTransform.Stretch(20, 0, 20, 0);
        pause.hold_prompt = prompt.GameObject;
        prompt.GameObject.SetActive(false);

        var menu = UiFactory.CreateRect(canvas.Transform, "Menu");
        menu.Stretch();
        pause.menu = menu.GameObject;
        pause.menu_group = menu.GameObject.AddComponent<CanvasGroup>();
        // The dimming catches every press, so nothing under the menu takes one.
        UiFactory.CreateImage(menu.Transform, "Dim", new Color(0.02f, 0.03f, 0.08f, 0.6f)).RectTransform.Stretch();
        var panel = UiFactory.CreateImage(menu.Transform, "Panel", PanelStrong);
        panel.CornerRadius = 48;
        pause.panel = panel.RectTransform;
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(PANEL_WIDTH, 800));
        pause.title = Label(panel.Transform, "Title", "PAUSED", 80, Color.White, bold: true).ShrinkToFit();
        pause.title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(PANEL_WIDTH - 60, 110), new Vector2(0, -22), new Vector2(0.5f, 1f));
        pause.help_line = Label(panel.Transform, "Help", "", 28, Pale).ShrinkToFit(minSize: 20);
        pause.help_line.Wrap = true; // a long line of help takes two lines before it shrinks
        pause.help_line.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(PANEL_WIDTH - 50, 60), new Vector2(0, 18), new Vector2(0.5f, 0f));

        pause.BuildMainRows(panel.Transform);
        pause.BuildSettingRows(panel.Transform);
        pause.BuildAccessibilityRows(panel.Transform);
        menu.GameObject.SetActive(false);

        return pause;
    }

    void BuildMainRows(Transform panel)
    {
        main_rows.Add(MainRow(panel, "Resume", "pause_resume", "RESUME", Resume));
        main_rows.Add(MainRow(panel, "Restart", "pause_restart", "RESTART STAGE", RestartStage, () => StageUndecided));
        main_rows.Add(MainRow(panel, "Settings", "pause_settings", "SETTINGS", OpenSettings));
        main_rows.Add(MainRow(panel, "QuitToHome", "pause_quit_home", "QUIT TO HOME", QuitToHome, () => StageUndecided));
        main_rows.Add(MainRow(panel, "QuitGame", "pause_quit_game", "QUIT GAME", QuitGame));
    }

    Row MainRow(Transform panel, string name, string key, string text, Action activate, Func<bool>? shown = null)
    {
        var button = Button(panel, name + "Button", RowColor, new Vector2(ROW_WIDTH, BUTTON_HEIGHT));
        var label = Label(button.Transform, "Label", text, 52, Color.White, bold: true).Translated(key, text).ShrinkToFit();
        label.RectTransform.Stretch(24, 0, 24, 0);
        var row = new Row { Button = button, Label = label, Activate = activate, IsShown = shown ?? (static () => true) };
        button.OnClick.AddListener(() => Take(row));
        return row;
    }

    void BuildSettingRows(Transform panel)
    {
        setting_rows.Add(SettingRow(panel, "Sound", "pause_sound", "SOUND", ToggleSound, _ => ToggleSound(), () => OnOff(Managers.Audio.IsSoundOn)));
        setting_rows.Add(VolumeRow(panel, "Master", "pause_volume", "VOLUME", d => Managers.Audio.SetMasterVolume(d), () => Managers.Audio.master_volume));
        setting_rows.Add(VolumeRow(panel, "Music", "pause_music", "MUSIC", d => Managers.Audio.SetSoundMusicVolume(d), () => Managers.Audio.MusicVolume));
        setting_rows.Add(VolumeRow(panel, "SoundEffects", "pause_sound_effects", "SOUND EFFECTS", d => Managers.Audio.SetSoundFxVolume(d), () => Managers.Audio.FxVolume));
        setting_rows.Add(SettingRow(panel, "Haptics", "pause_haptics", "HAPTICS", ToggleHaptics, _ => ToggleHaptics(), () => OnOff(UserGameData.haptic == 1)));
        setting_rows.Add(SettingRow(panel, "Effects", "pause_effects", "EFFECTS", () => StepEffects(1), StepEffects, () => EffectsQuality.Level switch
        {
            EffectsLevel.Reduced => Say("pause_reduced", "REDUCED"),
            EffectsLevel.Off => Say("pause_off", "OFF"),
            _ => Say("pause_full", "FULL"),
        }));
        setting_rows.Add(SettingRow(panel, "Ghost", "pause_ghost", "GHOST", ToggleGhost, _ => ToggleGhost(), () => OnOff(GhostRacer.IsOn(Engine.Settings))));
        setting_rows.Add(SettingRow(panel, "Edges", "pause_edges", "SMOOTH EDGES", () => StepEdges(1), StepEdges, () => UserGameData.anti_aliasing switch
        {
            0 => Say("pause_off", "OFF"),
            1 => Say("pause_low", "LOW"),
            _ => Say("pause_high", "HIGH"),
        }));
        setting_rows.Add(SettingRow(panel, "Theme", "pause_theme", "THEME", ToggleTheme, _ => ToggleTheme(),
            () => UserGameData.color_theme == 1 ? Say("pause_night", "NIGHT") : Say("pause_day", "DAY")));
        setting_rows.Add(SettingRow(panel, "Window", "pause_window", "WINDOW", ToggleWindow, _ => ToggleWindow(),
            () => Engine.Window.IsFullscreen ? Say("pause_full_screen", "FULL SCREEN") : Say("pause_windowed", "WINDOWED"), () => Engine.Window.CanChangeMode));
        setting_rows.Add(SettingRow(panel, "Accessibility", "pause_accessibility", "ACCESSIBILITY", OpenAccessibility, null, null));
        setting_rows.Add(SettingRow(panel, "Back", "pause_back", "BACK", CloseSettings, null, null));
    }

    void BuildAccessibilityRows(Transform panel)
    {
        accessibility_rows.Add(SettingRow(panel, "ReducedMotion", "pause_reduced_motion", "REDUCED MOTION", ToggleReducedMotion, _ => ToggleReducedMotion(),
            () => OnOff(AccessibilitySettings.reduced_motion)));
        accessibility_rows.Add(SettingRow(panel, "TapToHold", "pause_tap_to_hold", "TAP TO HOLD", ToggleTapToHold, _ => ToggleTapToHold(),
            () => OnOff(AccessibilitySettings.tap_to_hold)));
        accessibility_rows.Add(SettingRow(panel, "InterfaceSize", "pause_interface_size", "INTERFACE SIZE", StepInterfaceSizeRound, AccessibilitySettings.StepInterfaceScale,
            Percent(() => AccessibilitySettings.InterfaceScaleInForce)));
        accessibility_rows.Add(SettingRow(panel, "ColourBlind", "pause_colour_blind", "COLOUR-BLIND COLOURS", ToggleColourBlind, _ => ToggleColourBlind(),
            () => OnOff(AccessibilitySettings.colour_blind)));
        accessibility_rows.Add(SettingRow(panel, "AccessibilityBack", "pause_back", "BACK", CloseAccessibility, null, null));
    }

    /// <summary>A volume: left and right step it; a click steps it up and, from full, back to silence.</summary>
    Row VolumeRow(Transform panel, string name, string key, string text, Action<float> change, Func<float> volume) =>
        SettingRow(panel, name, key, text, () => change(volume() >= 0.999f ? -volume() : AudioManager.VOLUME_STEP), d => change(d * AudioManager.VOLUME_STEP),
            Percent(() => (int)MathF.Round(volume() * 100f)));

    /// <summary>A "%" value made again only when its number changes: the values are read every frame the menu is open.</summary>
    static Func<string> Percent(Func<int> number)
    {
        int shown = int.MinValue;
        string text = "";
        return () =>
        {
            int n = number();
            if (n != shown) (shown, text) = (n, n + "%");
            return text;
        };
    }

    /// <summary>The room a setting's value keeps at the right of its row (the widest, "ВЫКЛ" and "100%", with a gap).</summary>
    const float VALUE_SPACE = 160f;

    Row SettingRow(Transform panel, string name, string key, string text, Action activate, Action<int>? step, Func<string>? value, Func<bool>? shown = null)
    {
        var button = Button(panel, name + "Setting", RowColor, new Vector2(ROW_WIDTH, SETTING_HEIGHT));
        var label = Label(button.Transform, "Label", text, 40, Color.White, value is null ? TextAlign.MiddleCenter : TextAlign.MiddleLeft, bold: true)
            .Translated(key, text).ShrinkToFit();
        // A long name shrinks before it runs into its value on the right.
        label.RectTransform.Stretch(value is null ? 24 : 36, 0, value is null ? 24 : 36 + VALUE_SPACE, 0);
        UiText? valueLabel = null;
        if (value is not null)
        {
            valueLabel = Label(button.Transform, "Value", "", 40, Gold, TextAlign.MiddleRight, bold: true);
            valueLabel.RectTransform.Stretch(36, 0, 36, 0);
        }
        var row = new Row { Button = button, Label = label, Value = valueLabel, Activate = activate, Step = step, ValueText = value, IsShown = shown ?? (static () => true) };
        button.OnClick.AddListener(() => Take(row));
        return row;
    }

    string OnOff(bool on) => on ? Say("pause_on", "ON") : Say("pause_off", "OFF");

    string Say(string key, string fallback) => Engine.Phrases.Translate(key, fallback);

    // ----- when the game runs -----

    public void Update()
    {
        if (!Managers.IsLiveIn(Engine)) return;
        bool focus = Engine.HasFocus;
        bool lostFocus = _hadFocus && !focus;
        _hadFocus = focus;
        if (!CanOpen) return;
        if ((lostFocus && IsRacing) || (GameControls.Pause(Input) && !EscapeTakenElsewhere())) Open();
    }

    /// <summary>
    /// The first race of a fresh save waits at "1" and at "Go!" while the player does not hold; the
    /// race world asks at each of those steps (<paramref name="countdownStep"/>).
    /// </summary>
    public void WaitForHold(int countdownStep)
    {
        if (!UserGameData.NeedsControlsHelp) return;
        Managers.Input.ResyncHold();
        if (Managers.Input.PlayerHolds)
        {
            if (countdownStep == 0) UserGameData.SaveControlsLearned();
            return;
        }
        _waitStep = countdownStep;
        isWaitingForHold = true;
        if (hold_prompt_label is not null) hold_prompt_label.Text = ControlsHelp.HoldPrompt(Engine.Phrases, Input.LastDevice);
        hold_prompt?.SetActive(true);
        ApplyPause();
    }

    // ----- while the game stands still -----

    public void PausedUpdate()
    {
        if (!Managers.IsLiveIn(Engine)) return;
        bool focus = Engine.HasFocus;
        bool lostFocus = _hadFocus && !focus;
        _hadFocus = focus;
        if (isOpen) { NavigateMenu(); return; }
        if (!isWaitingForHold) return;

        if (hold_prompt_label is not null) hold_prompt_label.Text = ControlsHelp.HoldPrompt(Engine.Phrases, Input.LastDevice);
        if (lostFocus || GameControls.Pause(Input)) { Open(); return; }
        Managers.Input.ReadTapWhilePaused();
        if (!Managers.Input.PlayerHolds) return;
        isWaitingForHold = false;
        hold_prompt?.SetActive(false);
        if (_waitStep == 0) UserGameData.SaveControlsLearned();
        ApplyPause();
    }

    void NavigateMenu()
    {
        if (menu_group is not null) menu_group.Interactable = Time.RealTimeAsDouble - _openedAt >= INPUT_GUARD;
        RefreshValues();
        if (GameControls.Back(Input) || GameControls.Pause(Input))
        {
            if (isAccessibility) CloseAccessibility();
            else if (isSettings) CloseSettings();
            else Resume();
            return;
        }
        if (_shown.Count == 0) return;
        // The pointer moving onto a row chooses it; resting there leaves the keys free to choose another.
        var hovered = Engine.Ui.HoveredSelectable;
        if (hovered != _hovered)
        {
            _hovered = hovered;
            for (int i = 0; i < _shown.Count; i++)
                if (_shown[i].Button == hovered) Select(i);
        }
        if (GameControls.Up(Input)) Select(selected - 1);
        else if (GameControls.Down(Input)) Select(selected + 1);
        else if (GameControls.Left(Input)) StepSelected(-1);
        else if (GameControls.Right(Input)) StepSelected(1);
        else if (GameControls.Confirm(Input) && Engine.Ui.PressedSelectable is null) Take(_shown[selected]);
    }

    // ----- opening and closing -----

    /// <summary>The play scene is settled: no cover over it and no advert card up.</summary>
    bool CanOpen =>
        !isOpen && Managers.UI.cover_panel is not { GameObject.ActiveSelf: true }
        && !TessmarTools.IsShowingScreen() && Managers.Game.State is not null;

    /// <summary>Escape is the name field's, or closes the open settings column, the challenges card or a window over the home screen.</summary>
    bool EscapeTakenElsewhere()
    {
        if (!Input.GetKeyDown(Key.Escape)) return false;
        if (Engine.Ui.IsTextInputActive) return true;
        if (Managers.UI.mainMenu_UI is { isActive: true, settings_button: { isExtended: true } settings })
        {
            settings.OnSettingsButton();
            return true;
        }
        if (Managers.UI.mainMenu_UI is { isActive: true, challenges: { IsOpen: true } challenges })
        {
            challenges.Close();
            return true;
        }
        // A window open over the home screen (upgrades, offline bonus, language, game mode) closes first.
        if (Managers.UI.mainMenu_UI is { isActive: true, OpenWindow: { } window })
        {
            window.Dismiss();
            return true;
        }
        return false;
    }

    /// <summary>A race is on: from the countdown to the end of the stage.</summary>
    bool IsRacing
    {
        get
        {
            var world = Managers.World;
            return Managers.Game.State is GamePlayState && world.isUpdate && !world.isTimerReady;
        }
    }

    /// <summary>A race is on and its stage not yet won or lost: it can be left or run again.</summary>
    bool StageUndecided
    {
        get
        {
            var world = Managers.World;
            return IsRacing && !world.isFinished && !world.isEliminated && !world.isDead;
        }
    }

    public void Open()
    {
        if (isOpen) return;
        isOpen = true;
        isSettings = isAccessibility = false;
        _openedAt = Time.RealTimeAsDouble;
        if (menu_group is not null) menu_group.Interactable = false;
        menu?.SetActive(true);
        ShowRows();
        Select(0);
        ApplyPause();
    }

    public void Resume()
    {
        if (!isOpen) return;
        isOpen = false;
        isSettings = isAccessibility = false;
        menu?.SetActive(false);
        ApplyPause();
    }

    /// <summary>The game stands still while the menu is up or the first race waits for a hold.</summary>
    void ApplyPause()
    {
        if (isOpen || isWaitingForHold)
        {
            Engine.PauseGame();
            return;
        }
        if (!Engine.IsGamePaused) return;
        Engine.ResumeGame();
        Managers.Input.ResyncHold();
    }

    // ----- the choices -----

    void Take(Row row)
    {
        if (!isOpen) return;
        row.Activate();
        if (isOpen) RefreshValues();
    }

    void RestartStage() => LeaveStage(restart: true);

    void QuitToHome() => LeaveStage(restart: false);

    void LeaveStage(bool restart)
    {
        if (!StageUndecided) return;
        isWaitingForHold = false;
        hold_prompt?.SetActive(false);
        Resume();
        Managers.World.AbandonStage(restart);
    }

    void QuitGame() => Engine.Quit();

    void OpenSettings()
    {
        isSettings = true;
        ShowRows();
        Select(0);
    }

    void CloseSettings()
    {
        isSettings = false;
        ShowRows();
        Select(2);
    }

    void OpenAccessibility()
    {
        isAccessibility = true;
        ShowRows();
        Select(0);
    }

    /// <summary>Back from the accessibility page: to the settings, or closed when the home screen opened it.</summary>
    void CloseAccessibility()
    {
        isAccessibility = false;
        if (!isSettings)
        {
            Resume();
            return;
        }
        ShowRows();
        Select(_shown.FindIndex(r => r.Button.GameObject.Name == "AccessibilitySetting"));
    }

    /// <summary>Opens the menu straight on the accessibility page (the home screen's settings column).</summary>
    public void OpenAccessibilityPage()
    {
        Open();
        if (!isOpen) return;
        OpenAccessibility();
    }

    static void ToggleReducedMotion()
    {
        AccessibilitySettings.SetReducedMotion(!AccessibilitySettings.reduced_motion);
        Managers.Cam.ApplyMotionSetting();
    }

    static void ToggleTapToHold() => AccessibilitySettings.SetTapToHold(!AccessibilitySettings.tap_to_hold);

    /// <summary>A click steps the size up and, from the largest the window fits, back to the smallest.</summary>
    static void StepInterfaceSizeRound() =>
        AccessibilitySettings.StepInterfaceScale(AccessibilitySettings.InterfaceScaleInForce >= AccessibilitySettings.LargestScale
            ? -(AccessibilitySettings.MAX_SCALE - AccessibilitySettings.MIN_SCALE) / AccessibilitySettings.SCALE_STEP : 1);

    static void ToggleColourBlind()
    {
        AccessibilitySettings.SetColourBlind(!AccessibilitySettings.colour_blind);
        Managers.Palette.ApplyRacerColors();
    }

    static void ToggleSound() => Managers.Audio.SetSound(!Managers.Audio.IsSoundOn);

    static void ToggleHaptics()
    {
        int state = Managers.Vibro.SetState();
        Managers.Vibro.hButton?.Init(state);
    }

    static void StepEffects(int direction) => EffectsButton.SetLevel((UserGameData.effects_level + 3 + direction) % 3);

    /// <summary>The best run's ghost: off takes it away at once, on shows it from the next stage.</summary>
    void ToggleGhost()
    {
        bool on = !GhostRacer.IsOn(Engine.Settings);
        GhostRacer.SetOn(Engine.Settings, on);
        if (!on) Managers.Replays.Ghost.Hide();
    }

    /// <summary>Off, low, high and round; the window's renderer reads it from the next frame.</summary>
    static void StepEdges(int direction) => UserGameData.SaveAntiAliasing((UserGameData.anti_aliasing + 3 + direction) % 3);

    static void ToggleTheme() => Managers.Palette.SetNightTheme(UserGameData.color_theme != 1);

    void ToggleWindow() => Engine.Window.IsFullscreen = !Engine.Window.IsFullscreen;

    // ----- the rows on the panel -----

    /// <summary>Shows the rows of the current view that apply now, top to bottom, and sizes the panel round them.</summary>
    void ShowRows()
    {
        _shown.Clear();
        foreach (var row in main_rows) row.Button.GameObject.SetActive(false);
        foreach (var row in setting_rows) row.Button.GameObject.SetActive(false);
        foreach (var row in accessibility_rows) row.Button.GameObject.SetActive(false);
        foreach (var row in isAccessibility ? accessibility_rows : isSettings ? setting_rows : main_rows)
            if (row.IsShown()) _shown.Add(row);

        float step = isSettings || isAccessibility ? SETTING_STEP : BUTTON_STEP;
        float height = TITLE_SPACE + _shown.Count * step + FOOT_SPACE;
        panel?.Place(new Vector2(0.5f, 0.5f), new Vector2(PANEL_WIDTH, height));
        for (int i = 0; i < _shown.Count; i++)
        {
            var row = _shown[i];
            row.Button.GameObject.SetActive(true);
            row.Rect.Place(new Vector2(0.5f, 1f), row.Rect.SizeDelta, new Vector2(0, -(TITLE_SPACE + step * (i + 0.5f))), new Vector2(0.5f, 0.5f));
        }
        if (isAccessibility) title?.Translated("pause_accessibility", "ACCESSIBILITY");
        else if (isSettings) title?.Translated("pause_settings", "SETTINGS");
        else title?.Translated("pause_title", "PAUSED");
        RefreshValues();
    }

    void RefreshValues()
    {
        foreach (var row in _shown)
            if (row.Value is { } value && row.ValueText is { } text && text() is var shown && value.Text != shown) value.Text = shown;
        var device = Input.LastDevice;
        bool tap = AccessibilitySettings.tap_to_hold;
        if (help_line is null || (_helpDevice == device && _helpTap == tap)) return;
        (_helpDevice, _helpTap) = (device, tap);
        help_line.Translated(p => ControlsHelp.Summary(p, device));
    }

    void Select(int index)
    {
        if (_shown.Count == 0) return;
        selected = (index % _shown.Count + _shown.Count) % _shown.Count;
        ShowSelection();
    }

    void StepSelected(int direction)
    {
        if (_shown.Count == 0 || _shown[selected].Step is not { } step) return;
        step(direction);
        Managers.Audio.PlayClick();
        RefreshValues();
    }

    /// <summary>The chosen row is gold with dark ink, the others pale on the panel.</summary>
    void ShowSelection()
    {
        for (int i = 0; i < _shown.Count; i++)
        {
            var row = _shown[i];
            bool chosen = i == selected;
            if (row.Button.TargetGraphic is UiImage image) image.Color = chosen ? StartColor : RowColor;
            row.Label.Color = chosen ? Ink : Color.White;
            if (row.Value is { } value) value.Color = chosen ? Ink : Gold;
        }
    }

    /// <summary>The labels of the rows shown now, top to bottom (tests).</summary>
    public IEnumerable<string> ShownLabels => _shown.Select(r => r.Label.Text);

    /// <summary>The value a shown row reads now, by its label (tests).</summary>
    public string? ShownValue(string label) => _shown.FirstOrDefault(r => r.Label.Text == label)?.Value?.Text;
}
