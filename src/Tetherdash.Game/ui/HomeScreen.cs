/*
 * Creates the whole main menu in code and later moves its blocks when the window's shape changes.
 * Build makes the objects, and its helpers each return a controller with its labels, icons and
 * buttons filled in. Build stores these on MainMenu and gives the movable rectangles to
 * HomeScreenLayout. Creation order matters, because later siblings draw over earlier ones and some
 * handlers need objects made before them. Build itself does not call HomeScreenLayout.Arrange,
 * which must run once the fields are filled to give those blocks their places.
 */
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Presentation;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;
using static Tetherdash.Game.UI.ScreenKit;

namespace Tetherdash.Game.UI;

/// <summary>
/// Builds the home screen on the interface toolkit and wires its controls to the menu's handlers: the
/// title, race number and settings, the rank block, the skin chooser with its lock block, the name
/// field, the start row, the countdown, the race information block and the launch cover. Sizes are
/// in the canvas's reference units (1080 × 1920); <see cref="HomeScreenLayout"/> places the blocks
/// for wide and tall windows.
/// </summary>
public static class HomeScreen
{
    /// <summary>
    /// The managers object must already carry UpgradeManager and VibroManager, since both are
    /// looked up here or in BuildSettings and written to at once; a missing one throws a
    /// NullReferenceException halfway through the build. MainMenu is returned with its fields set,
    /// but blocks such as the rank, the lock block and the timer are still inactive.
    /// </summary>
    public static MainMenu Build(Scene scene, Transform canvas, GameObject managers)
    {
        var menuRect = UiFactory.CreateRect(canvas, "MainMenu").Stretch();
        var menu = menuRect.GameObject.AddComponent<MainMenu>();
        var layout = menuRect.GameObject.AddComponent<HomeScreenLayout>();
        // The layout's fields are filled one by one below, as each block comes into being. A new
        // block that should move with the window's shape needs a field there, an assignment here
        // and a position in both branches of Arrange.
        menu.layout = layout;
        var m = menuRect.Transform;

        menu.MainRank = BuildRank(m);
        layout.rank = menu.MainRank.r_transform;
        // Incremental mode: the money block (its windows come last, over the rest).
        var upgradesWindow = UpgradeScreens.BuildUpgradesWindow(m);
        // The block takes the window as an argument, so the window is created first. That puts it
        // under everything built afterwards, which is why it is moved to the last sibling further
        // down.
        menu.UpgradesBlock = UpgradeScreens.BuildBlock(m, upgradesWindow);
        layout.upgrades = menu.UpgradesBlock.GetComponent<RectTransform>();

        menu.char_select = BuildSkinChooser(m, layout);
        menu.player_name = BuildNameField(m, menu);
        layout.name_field = menu.player_name.RectTransform;

        // The start row: start, and start with the speed booster after a video.
        var start = Button(m, "StartButton", StartColor, new Vector2(460, 170));
        Label(start.Transform, "Label", "START", 76, Ink, bold: true).Translated("home_start", "START").ShrinkToFit().RectTransform.Stretch(16, 0, 16, 0);
        start.OnClick.AddListener(menu.OnStartClicked);
        menu.startButton = start.RectTransform;
        var booster = Button(m, "StartBoosterButton", BoosterColor, new Vector2(380, 170));
        var boosterText = Label(booster.Transform, "Label", "<color=#ffd23f><sprite=7></color>+25%", 52, Color.White, bold: true);
        // The text is shifted left to keep the right end for the video icon. On the 380-wide
        // button its 270-wide box is centred at 190 - 42 = 148, so it runs from 13 to 283 and
        // leaves 97 units free.
        boosterText.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(270, 90), new Vector2(-42, 14));
        Label(booster.Transform, "Caption", "SPEED", 30, Pale, bold: true).Translated("home_booster_speed", "SPEED").ShrinkToFit().RectTransform
            .Place(new Vector2(0.5f, 0.5f), new Vector2(270, 40), new Vector2(-42, -44));
        Icon(booster.Transform, "Video", UiIcons.Video, 60, Color.White).RectTransform
            .Place(new Vector2(1f, 0.5f), new Vector2(60, 60), new Vector2(-48, 0));
        booster.OnClick.AddListener(menu.OnStartWithBoosterButton);
        menu.start_booster_button = booster.RectTransform;
        // Both buttons are tied to the middle of the bottom edge, and only the anchor is set.
        // HomeScreenLayout has no field for them, so its Arrange does not move them.
        foreach (var row in new[] { start.RectTransform, booster.RectTransform }) row.Anchor = new Vector2(0.5f, 0f);

        // Needs the chooser built above, because the unlock button inside keeps a reference to it.
        menu.SkinLockedBlock = BuildLockBlock(m, menu.char_select);

        var message = Label(m, "BoosterMessage", "", 64, Color.White, bold: true);
        message.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 100), new Vector2(0, -380));
        message.GameObject.SetActive(false);
        menu.booster_mess = message;

        var timer = Label(m, "StartTimer", "3", 240, Color.White, bold: true);
        // The anchor is 0.3 of the height from the bottom, so the timer keeps its proportion on
        // taller canvases. On a canvas 1920 units high, that is 576 units up.
        timer.RectTransform.Place(new Vector2(0.5f, 0.3f), new Vector2(700, 280));   // below the racer, above the learning panel
        timer.GameObject.SetActive(false);
        menu.start_timer = timer;

        menu.race_info = BuildRaceInfo(m);

        menu.controls_help = ControlsHelp.Build(m);
        layout.controls_help = menu.controls_help.GetComponent<RectTransform>();

        // The daily challenges: their button and card, in the challenges mode only.
        menu.challenges = ChallengesPanel.Build(m);
        layout.challenges = menu.challenges;

        // The menu's own block, over the rest (the settings column opens over the rank block).
        var block = UiFactory.CreateRect(m, "MenuBlock").Stretch();
        // The title, the race number and the settings are children of this one object, so
        // switching it off hides the three together and leaves the rank, chooser and name field as
        // they are.
        menu.button_block = block.GameObject;
        layout.title = TitleArt.Build(block.Transform);
        var racePill = Pill(block.Transform, "RaceNumber", new Vector2(320, 80));
        // The pill is what the layout moves, while the menu holds only the label inside it. The
        // label stretches with the pill, 16 units in at either side, and shrinks when a high race
        // number would not fit.
        menu.race_num = Label(racePill.Transform, "Text", "RACE 1", 48, Color.White, bold: true);
        menu.race_num.RectTransform.Stretch(16, 0, 16, 0);
        menu.race_num.ShrinkToFit();
        layout.race_number = racePill.RectTransform;
        menu.settings_button = BuildSettings(block.Transform, managers, menu);

        // The windows over the whole menu: upgrades and offline bonus (incremental mode), language and game mode.
        upgradesWindow.Transform.SetAsLastSibling();
        // Moved up only now, so the window covers the menu block and everything else built before
        // this point. The offline bonus window and the two choice lists are created after it and
        // therefore lie above it.
        var upgradeManager = managers.GetComponent<UpgradeManager>()!;
        upgradeManager.UpgradesWindow = upgradesWindow;
        upgradeManager.OfflineEarningsWindow = UpgradeScreens.BuildOfflineBonusWindow(m);
        // The list is sized for one entry more than there are languages, and the mode list below
        // likewise for one more than GameModes.All. Both sizes are taken once, here, so entries
        // added later are not counted.
        menu.languages_menu = ChoiceList.Build<LanguagesDebugMenu>(m, "LanguagesMenu", "menu_language", "LANGUAGE", scene.Engine.Phrases.Languages.Count + 1, out var languages);
        menu.languages_menu.content = languages;
        menu.mode_menu = ChoiceList.Build<GameModeMenu>(m, "GameModeMenu", "menu_game_mode", "GAME MODE", GameModes.All.Length + 1, out var modes);
        menu.mode_menu.content = modes;

        // The cover is given the managers' transform and not the menu's, so hiding or moving the
        // menu's own objects does not affect it.
        var cover = LaunchScreen.Build(scene, "MainCover", managers.Transform);
        cover.Progress = 0.9f;
        menu.MainCover = cover.GameObject.AddComponent<CanvasGroup>();
        return menu;
    }

    // ----- blocks -----

    static MainRankController BuildRank(Transform parent)
    {
        var panel = Pill(parent, "MainRank", MainRankController.BLOCK_SIZE);
        var rank = panel.GameObject.AddComponent<MainRankController>();
        rank.r_transform = panel.RectTransform;
        var badge = Icon(panel.Transform, "Badge", UiIcons.Star, 150, Color.White);
        // Anchor and pivot are both on the left edge, so the badge covers -20 to 130: it sticks
        // out 20 units past the panel. The caption and bar start at 150, which leaves a gap of 20;
        // a larger badge means moving both.
        badge.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(150, 150), new Vector2(-20, 0), new Vector2(0f, 0.5f));
        rank.current_level = Label(badge.Transform, "Level", "1", 50, Ink, bold: true);
        rank.current_level.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(120, 70), new Vector2(0, -6));
        // The number has a box 120 wide inside the 150-wide star, so a level with more digits gets
        // smaller instead of running over the points.
        rank.current_level.ShrinkToFit();

        Label(panel.Transform, "Caption", "LEVEL", 34, Pale, TextAlign.MiddleLeft, bold: true).Translated("home_level", "LEVEL").ShrinkToFit().RectTransform
            .Place(new Vector2(0f, 1f), new Vector2(300, 44), new Vector2(150, -12), new Vector2(0f, 1f));
        var bar = FilledBar(panel.Transform, "Bar", new Color(1f, 1f, 1f, 0.18f), 24, 4, out var fill);
        // Pinned to the panel's bottom-left corner, the bar runs from 150 to 680 across. A
        // narrower MainRankController.BLOCK_SIZE would let it stick out at the right.
        bar.RectTransform.Place(new Vector2(0f, 0f), new Vector2(530, 50), new Vector2(150, 20), Vector2.Zero);
        var p = bar.GameObject.AddComponent<RankProgressBar>();
        p.fill_bar = fill;
        p.score_label = Label(bar.Transform, "Score", "0 / 150", 32, Color.White, bold: true);
        p.score_label.RectTransform.Stretch();
        rank.p_bar = p;
        panel.GameObject.SetActive(false);
        return rank;
    }

    static CharachterSelectController BuildSkinChooser(Transform parent, HomeScreenLayout layout)
    {
        var root = UiFactory.CreateRect(parent, "SkinChooser").Stretch();
        var chooser = root.GameObject.AddComponent<CharachterSelectController>();
        chooser.left_button = ArrowButton(root.Transform, "LeftArrow", left: true);
        chooser.right_button = ArrowButton(root.Transform, "RightArrow", left: false);
        chooser.left_button.OnClick.AddListener(chooser.OnLeftButton);
        chooser.right_button.OnClick.AddListener(chooser.OnRightButton);
        layout.left_arrow = chooser.left_button.RectTransform;
        layout.right_arrow = chooser.right_button.RectTransform;

        var label = Pill(root.Transform, "SkinLabel", new Vector2(520, 104));
        // The label only shows text, so it lets clicks through to whatever lies beneath it.
        label.RaycastTarget = false;
        chooser.skin_name_label = Label(label.Transform, "Name", "", 42, Color.White, bold: true);
        chooser.skin_name_label.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(480, 56), new Vector2(0, -6), new Vector2(0.5f, 1f));
        chooser.skin_name_label.BestFit = true;
        // Names are fitted between 24 and 42. One that is still too long at 24 is not made any
        // smaller.
        chooser.skin_name_label.MinSize = 24;
        chooser.skin_name_label.MaxSize = 42;
        chooser.skin_count_label = Label(label.Transform, "Count", "", 30, Pale, bold: true);
        chooser.skin_count_label.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(480, 40), new Vector2(0, 6), new Vector2(0.5f, 0f));
        layout.skin_label = label.RectTransform;
        return chooser;
    }

    static UiButton ArrowButton(Transform parent, string name, bool left)
    {
        // The corner radius set next is half of this size, which makes the square a circle. Change
        // the two together.
        var button = Button(parent, name, Panel, new Vector2(150, 150));
        ((UiImage)button.TargetGraphic!).CornerRadius = 75;
        var icon = Icon(button.Transform, "Chevron", UiIcons.Chevron, 86, Color.White);
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(86, 86), new Vector2(left ? -4 : 4, 0));
        // The chevron points right as drawn, so half a turn makes the left arrow. The 4-unit shift
        // above goes towards the tip on either side.
        if (left) icon.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);
        return button;
    }

    static UiInputField BuildNameField(Transform parent, MainMenu menu)
    {
        var field = UiFactory.CreateInputField(parent, "PlayerName", "YOUR NAME", 48, UserNames.MAX_LENGTH);
        field.RectTransform.SizeDelta = new Vector2(560, 100);
        field.SelectAllOnFocus = true;
        if (field.TargetGraphic is UiImage back) back.CornerRadius = 50;
        if (field.TextComponent is { } text)
        {
            text.Alignment = TextAlign.MiddleCenter;
            text.Bold = true;
            // The right inset is larger to keep the text off the pencil. In the 560-wide field
            // this leaves 460 units, centred 20 left of the middle. The placeholder uses the same
            // insets, so the hint and the typed name line up.
            text.RectTransform.Stretch(30, 0, 70, 0);
        }
        if (field.Placeholder is { } hint)
        {
            hint.Alignment = TextAlign.MiddleCenter;
            hint.RectTransform.Stretch(30, 0, 70, 0);
        }
        var pencil = Icon(field.Transform, "Pencil", UiIcons.Pencil, 50, new Color(0.1f, 0.13f, 0.25f, 0.55f));
        pencil.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(50, 50), new Vector2(-50, 0));
        // The menu receives the name when editing ends, not at each keystroke.
        field.OnEndEdit.AddListener(menu.OnUserNameEnter);
        return field;
    }

    static SkinLockedBlockController BuildLockBlock(Transform parent, CharachterSelectController chooser)
    {
        var panel = Pill(parent, "SkinLockedBlock", new Vector2(SkinLockedBlockController.WIDTH, 170));
        panel.Color = PanelStrong;
        panel.RectTransform.Anchor = new Vector2(0.5f, 0f);
        var block = panel.GameObject.AddComponent<SkinLockedBlockController>();
        Icon(panel.Transform, "Lock", UiIcons.Lock, 84, Gold).RectTransform
            .Place(new Vector2(0f, 0.5f), new Vector2(84, 84), new Vector2(40, 0), new Vector2(0f, 0.5f));
        Label(panel.Transform, "Caption", "LEVEL", 40, Pale, TextAlign.MiddleLeft, bold: true).Translated("home_level", "LEVEL").ShrinkToFit().RectTransform
            .Place(new Vector2(0f, 0.5f), new Vector2(140, 60), new Vector2(140, 0), new Vector2(0f, 0.5f));
        block.LevelNumLabel = Label(panel.Transform, "Level", "2", 84, Color.White, TextAlign.MiddleLeft, bold: true);
        // From the left, the lock covers 40 to 124, the caption 140 to 280 and this number 320 to
        // 450. The unlock button takes the last 340 units of the panel, so
        // SkinLockedBlockController.WIDTH must be at least 790 for the two not to meet.
        block.LevelNumLabel.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(130, 100), new Vector2(320, 0), new Vector2(0f, 0.5f));

        var unlock = Button(panel.Transform, "UnlockButton", UnlockColor, new Vector2(320, 130));
        unlock.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(320, 130), new Vector2(-20, 0), new Vector2(1f, 0.5f));
        Icon(unlock.Transform, "Video", UiIcons.Video, 56, Color.White).RectTransform
            .Place(new Vector2(0f, 0.5f), new Vector2(56, 56), new Vector2(24, 0), new Vector2(0f, 0.5f));
        // The left inset of 92 clears the video icon, which ends at 24 + 56 = 80, and leaves 12
        // units between them.
        Label(unlock.Transform, "Label", "UNLOCK", 44, Color.White, bold: true).Translated("home_unlock", "UNLOCK").ShrinkToFit().RectTransform.Stretch(92, 0, 14, 0);
        var unlockSkin = unlock.GameObject.AddComponent<UnlockSkinButton>();
        unlockSkin.SkinSelectController = chooser;
        block.UnlockButton = unlock.GameObject;
        panel.GameObject.SetActive(false);
        return block;
    }

    static SettingsButton BuildSettings(Transform parent, GameObject managers, MainMenu menu)
    {
        var root = UiFactory.CreateRect(parent, "Settings");
        root.Place(new Vector2(1f, 1f), new Vector2(SettingsButton.WIDTH, SettingsButton.HEAD_HEIGHT), new Vector2(-40, -40));
        var settings = root.GameObject.AddComponent<SettingsButton>();

        var column = UiFactory.CreateImage(root.Transform, "Block", PanelStrong);
        column.CornerRadius = SettingsButton.WIDTH / 2;
        // The column starts with no height and hangs from its top edge, so added height extends it
        // downwards. The mask below clips the rows to that height, which keeps them out of sight
        // while it is 0.
        column.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(SettingsButton.WIDTH, 0), Vector2.Zero, new Vector2(0.5f, 1f));
        column.GameObject.AddComponent<RectMask>();
        settings.settings_button_block = column.RectTransform;

        // Numbers the rows from the top: sound is 0 and policy, the last, is 7. The last use does
        // not increment, so a row added after it must. Showing all eight takes a column height of
        // HEAD_HEIGHT + 8 × ROW_HEIGHT.
        int row = 0;
        var sound = Toggle(column.Transform, "SoundButton", row++, UiIcons.SoundOn, UiIcons.SoundOff, out var soundOn, out var soundOff);
        var soundButton = sound.GameObject.AddComponent<SoundButton>();
        (soundButton.on_icon, soundButton.off_icon) = (soundOn, soundOff);
        sound.OnClick.AddListener(soundButton.OnClick);

        var haptic = Toggle(column.Transform, "HapticButton", row++, UiIcons.HapticsOn, UiIcons.HapticsOff, out var hapticOn, out var hapticOff);
        var hapticButton = haptic.GameObject.AddComponent<HapticButton>();
        (hapticButton.on_state, hapticButton.off_state, hapticButton.img) = (hapticOn, hapticOff, haptic.TargetGraphic as UiImage);
        haptic.OnClick.AddListener(hapticButton.OnClick);
        // The manager gets a reference to this button, so the link has to be renewed if the button
        // is ever rebuilt.
        managers.GetComponent<VibroManager>()!.hButton = hapticButton;

        var theme = Toggle(column.Transform, "ColorThemeButton", row++, UiIcons.Moon, UiIcons.Sun, out var moon, out var sun);
        var themeButton = theme.GameObject.AddComponent<ColorThemeButton>();
        (themeButton.night_ico, themeButton.day_ico, themeButton.img) = (moon, sun, theme.TargetGraphic as UiImage);
        theme.OnClick.AddListener(themeButton.ChangeColorTheme);

        var effects = Toggle(column.Transform, "EffectsButton", row++, UiIcons.Bolt, UiIcons.Cross, out var effectsFull, out var effectsOff);
        var effectsButton = effects.GameObject.AddComponent<EffectsButton>();
        // Effects have three states but Toggle makes only two icons, so the reduced one is added
        // here: the same bolt at 48 instead of 72, and slightly faded.
        var effectsReduced = Icon(effects.Transform, "Reduced", UiIcons.Bolt, 48, new Color(1f, 1f, 1f, 0.75f)).GameObject;
        (effectsButton.full_icon, effectsButton.reduced_icon, effectsButton.off_icon) = (effectsFull, effectsReduced, effectsOff);
        effects.OnClick.AddListener(effectsButton.OnClick);

        // The game mode and the language each open their menu.
        var mode = Toggle(column.Transform, "GameModeButton", row++, UiIcons.Cup, UiIcons.Cup, out _, out var modeOff);
        // This row has no state to show. Toggle leaves both icons active in the same spot, so the
        // second is switched off to keep it from drawing over the first.
        modeOff.SetActive(false);
        // The menu field is read at the click, not now: Build assigns mode_menu and languages_menu
        // only after BuildSettings returns, so a value copied here would be null. The settings
        // handler runs first, then the list is shown.
        mode.OnClick.AddListener(() => { settings.OnSettingsButton(); menu.mode_menu?.Show(); });
        var language = Toggle(column.Transform, "LanguageButton", row++, UiIcons.Flag, UiIcons.Flag, out _, out var languageOff);
        languageOff.SetActive(false);
        language.OnClick.AddListener(() => { settings.OnSettingsButton(); menu.languages_menu?.Show(); });

        // Accessibility opens the pause menu on its accessibility page.
        var access = ColumnButton(column.Transform, "AccessibilityButton", row++);
        Label(access.Transform, "Aa", "Aa", 56, Color.White, bold: true).RectTransform.Stretch();
        access.OnClick.AddListener(() => { settings.OnSettingsButton(); Managers.UI.pause_UI?.OpenAccessibilityPage(); });
        var policy = Toggle(column.Transform, "PolicyButton", row, UiIcons.Shield, UiIcons.Shield, out _, out var policyOff);
        policyOff.SetActive(false);
        policy.OnClick.AddListener(settings.OnPolicyButton);
        settings.policy_button = policy.GameObject;
        VolumeSettings.Build(root.Transform, settings);

        // Created after the column, so the gear lies over its top. The rows start below
        // HEAD_HEIGHT, which keeps them clear of it.
        var gear = Button(root.Transform, "SettingsGear", Panel, new Vector2(SettingsButton.WIDTH, SettingsButton.HEAD_HEIGHT));
        ((UiImage)gear.TargetGraphic!).CornerRadius = SettingsButton.WIDTH / 2;
        var icon = Icon(gear.Transform, "Gear", UiIcons.Gear, 96, Color.White);
        settings.settings_icon = icon.RectTransform;
        gear.OnClick.AddListener(settings.OnSettingsButton);
        return settings;
    }

    /// <summary>A round button in the settings column at row <paramref name="row"/>, with an icon for each state.</summary>
    static UiButton Toggle(Transform column, string name, int row, int onIcon, int offIcon, out GameObject on, out GameObject off)
    {
        var button = ColumnButton(column, name, row);
        // Both icons are left active. The caller, or the component it hands them to, has to pick
        // the one that shows.
        on = Icon(button.Transform, "On", onIcon, 72, Color.White).GameObject;
        off = Icon(button.Transform, "Off", offIcon, 72, new Color(1f, 1f, 1f, 0.6f)).GameObject;
        return button;
    }

    /// <summary>An empty round button in the settings column at row <paramref name="row"/>.</summary>
    static UiButton ColumnButton(Transform column, string name, int row)
    {
        var button = Button(column, name, new Color(1f, 1f, 1f, 0.12f), new Vector2(110, 110));
        ((UiImage)button.TargetGraphic!).CornerRadius = 55;
        // Gives the button's centre, measured down from the column's top: the head, the rows
        // before it and half a row. Row 0 is at HEAD_HEIGHT + 0.5 × ROW_HEIGHT and row 7 at
        // HEAD_HEIGHT + 7.5 × ROW_HEIGHT.
        float y = -(SettingsButton.HEAD_HEIGHT + SettingsButton.ROW_HEIGHT * (row + 0.5f));
        button.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(110, 110), new Vector2(0, y), new Vector2(0.5f, 0.5f));
        return button;
    }

    static RaceInfoBlock BuildRaceInfo(Transform parent)
    {
        var panel = Pill(parent, "RaceInfoBlock", new Vector2(560, 200));
        panel.Color = PanelStrong;
        panel.RaycastTarget = false;
        // Placed at HIDDEN_Y and also switched off below, so activating the block alone leaves it
        // at that height; it has to be moved as well.
        panel.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(560, 200), new Vector2(0, RaceInfoBlock.HIDDEN_Y));
        var info = panel.GameObject.AddComponent<RaceInfoBlock>();
        info.main_rt = panel.RectTransform;
        info.race_label = Label(panel.Transform, "Race", "RACE 1", 84, Color.White, bold: true);
        info.race_label.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(540, 110), new Vector2(0, -14), new Vector2(0.5f, 1f));
        info.track_label = Label(panel.Transform, "Track", "track 1 / 4", 50, Gold, bold: true);
        info.track_label.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(540, 70), new Vector2(0, 18), new Vector2(0.5f, 0f));
        panel.GameObject.SetActive(false);
        return info;
    }
}

/// <summary>
/// Places the home screen's blocks for the window's shape. Tall windows (phones held upright) stack
/// the title, race number and rank at the top and the name field over the start row; wide windows
/// keep the title, race number and rank in the top-left corner and the name field in the bottom-left,
/// leaving the middle to the racer and its drone.
/// </summary>
public sealed class HomeScreenLayout : Component
{
    /// <summary>Width over height from which the wide arrangement is used (a canvas 1600 units wide and more).</summary>
    public const float WIDE_ASPECT = 1600f / 1920f;

    /// <summary>
    /// The limit, about 0.833, counts as wide. A 1080 × 1920 window gives 0.5625 and is tall, a 3:4
    /// one gives 0.75 and is tall, and a square one gives 1 and is wide. EndScreenLayout uses the
    /// same test, so both screens change over at the same shape.
    /// </summary>
    public static bool IsWide(float aspect) => aspect >= WIDE_ASPECT;

    /// <summary>
    /// These rectangles are set by HomeScreen.Build and may be null; Arrange passes over a missing
    /// one.
    /// </summary>
    public RectTransform? title;
    public RectTransform? race_number;
    public RectTransform? rank;
    public RectTransform? name_field;
    public RectTransform? skin_label;
    public RectTransform? left_arrow;
    public RectTransform? right_arrow;
    public RectTransform? controls_help;
    public ChallengesPanel? challenges;
    /// <summary>The money block of the incremental mode.</summary>
    public RectTransform? upgrades;

    /// <summary>The arrangement in place: null before the first.</summary>
    public bool? isWide;

    /// <summary>
    /// Can be called repeatedly, since it does nothing while the shape stays the same. Call it only
    /// after the fields are set: it records the shape even if blocks are missing, and one assigned
    /// later stays unplaced until the window changes between tall and wide.
    /// </summary>
    public void Arrange()
    {
        bool wide = IsWide(Engine.Rendering.Aspect);
        // Before the first call isWide is null, which equals neither true nor false, so the first
        // arrangement goes through for either shape.
        if (isWide == wide) return;
        isWide = wide;
        var top = new Vector2(0.5f, 1f);
        var topLeft = new Vector2(0f, 1f);
        var bottom = new Vector2(0.5f, 0f);
        // The title is sized by scale because its rectangle stays at TitleArt.Size in both
        // arrangements.
        if (title is not null) title.Transform.LocalScale = new Vector3(wide ? 0.75f : 0.62f);
        challenges?.Arrange(wide);
        if (wide)
        {
            title?.Place(topLeft, TitleArt.Size, new Vector2(70, -40), topLeft);
            // Hung by its top centre from the left corner, so 445 is the pill's middle: at 320
            // wide it covers 285 to 605. It ends 380 units down, 25 above the rank block.
            race_number?.Place(topLeft, race_number.SizeDelta, new Vector2(445, -300), top);
            rank?.Place(topLeft, rank.SizeDelta, new Vector2(100, -405), topLeft);
            name_field?.Place(Vector2.Zero, name_field.SizeDelta, new Vector2(90, 80), Vector2.Zero);
            // Lower than in the tall arrangement, where the name field sits beneath it; here that
            // field is in the corner.
            skin_label?.Place(bottom, skin_label.SizeDelta, new Vector2(0, 445));
            left_arrow?.Place(new Vector2(0.5f, 0.5f), left_arrow.SizeDelta, new Vector2(-480, 60));
            right_arrow?.Place(new Vector2(0.5f, 0.5f), right_arrow.SizeDelta, new Vector2(480, 60));
            controls_help?.Place(new Vector2(1f, 0.5f), controls_help.SizeDelta, new Vector2(-40, -40));
            upgrades?.Place(topLeft, upgrades.SizeDelta, new Vector2(100, -560), topLeft);
        }
        else
        {
            title?.Place(top, TitleArt.Size, new Vector2(0, -30), top);
            // On a canvas 1080 units wide, the pill's middle is at 540 - 370 = 170, so it covers
            // 10 to 330. The rank block beside it is centred at 700, so one wider than 740 units
            // would run into the pill.
            race_number?.Place(top, race_number.SizeDelta, new Vector2(-370, -262), top);
            rank?.Place(top, rank.SizeDelta, new Vector2(160, -250), top);
            // The name field is 100 high and the skin label above it 104, with only 115 between
            // their positions. Moving or enlarging one means adjusting the other.
            name_field?.Place(bottom, name_field.SizeDelta, new Vector2(0, 470));
            skin_label?.Place(bottom, skin_label.SizeDelta, new Vector2(0, 585));
            left_arrow?.Place(new Vector2(0.5f, 0.5f), left_arrow.SizeDelta, new Vector2(-420, 80));
            right_arrow?.Place(new Vector2(0.5f, 0.5f), right_arrow.SizeDelta, new Vector2(420, 80));
            // Under the money block when there is one, so the help never hides it.
            controls_help?.Place(top, controls_help.SizeDelta, new Vector2(0, Constants.IS_INCREMENTAL ? -545 : -420));
            upgrades?.Place(top, upgrades.SizeDelta, new Vector2(0, -410), top);
        }
    }
}
