/*
 * Drives the accessibility page with keys and clicks in a headless game and checks each setting
 * three ways: its row on the page, its effect on the running game, and its value after a relaunch.
 * Tests of stored values launch twice on one data folder, closing the first run before the second
 * reads it. The settings are static, so the tests share them and rely on the "Game" collection to
 * keep them from running in parallel.
 */
using Tetherdash.Game.Flow;
using Tetherdash.Game.Presentation;
using Tetherdash.Game.Progression;
using Tetherdash.Game.UI;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.UI;

/// <summary>The accessibility page, as a player reaches it (the pause menu's settings, the home screen's column), and what its settings do at once.</summary>
[Collection("Game")]
public sealed class AccessibilityMenuTests
{
    static PauseMenu Pause(GameRun run) => PauseMenuTests.Pause(run);

    [Fact]
    public void Each_setting_changes_from_the_keys_takes_effect_at_once_and_is_kept_for_the_next_launch()
    {
        var data = GameRun.NewTempFolder();
        // The block disposes the first run before the second one launches on the same folder, so
        // the checks at the end read what was stored.
        using (var run = PauseMenuTests.Racing(data: data))
        {
            run.SetWindow(1280, 720);
            run.PressKey(Key.Escape);
            run.PressKey(Key.Down);
            run.PressKey(Key.Down);
            run.PressKey(Key.Enter);                       // SETTINGS
            // The key counts here follow the order of the menu's rows, so adding or moving a row
            // means counting them again.
            run.PressKey(Key.Up);
            run.PressKey(Key.Up);
            run.PressKey(Key.Enter);                       // ACCESSIBILITY
            var pause = Pause(run);
            Assert.Equal(["REDUCED MOTION", "TAP TO HOLD", "INTERFACE SIZE", "COLOUR-BLIND COLOURS", "BACK"], pause.ShownLabels);
            var bot = run.World.bots[1];
            var usual = bot.bot_color;
            // Taken at 100 %: a larger interface leaves fewer canvas units in the same window, so
            // growth shows as a smaller height.
            float canvasHeight = Pause(run).GetComponent<Canvas>()!.Size.Y;

            run.PressKey(Key.Enter);                       // reduced motion on: the shake drops now
            Assert.Equal(CameraManager.SHAKE_GAIN * AccessibilitySettings.REDUCED_MOTION_SCALE, run.Registry.Cam.cm_noise!.AmplitudeGain, 5);
            run.PressKey(Key.Down);
            run.PressKey(Key.Right);                       // tap to hold on
            run.PressKey(Key.Down);
            run.PressKey(Key.Right);                       // interface 110 %: the menu grows at once
            Assert.Equal(1.1f, run.Engine.Ui.InterfaceScale, 3);
            Assert.True(Pause(run).GetComponent<Canvas>()!.Size.Y < canvasHeight);
            run.PressKey(Key.Down);
            run.PressKey(Key.Enter);                       // colour-blind colours: the bots on the track change now
            Assert.NotEqual(usual, bot.bot_color);
            // Bot 1 takes entry 1 of the colour-blind palette, and the player record with id 1
            // must follow, or the bot and its entry in the race data would differ in colour.
            Assert.Equal(run.Registry.Palette.colourBlindUserColors[1], bot.bot_color);
            Assert.Equal(bot.bot_color, run.World.playersData.First(p => p.id == 1).col);
            // Only the first four rows carry a value; the fifth, BACK, is left out.
            Assert.Equal(["ON", "ON", "110%", "ON"], pause.accessibility_rows.Take(4).Select(r => r.Value!.Text));

            run.PressKey(Key.Escape);                      // back to the settings, on ACCESSIBILITY
            Assert.True(pause.isSettings && !pause.isAccessibility);
            Assert.Equal("ACCESSIBILITY", pause.ShownLabels.ElementAt(pause.selected));
        }

        using var again = new GameRun(data).Launch();
        Assert.True(AccessibilitySettings.reduced_motion && AccessibilitySettings.tap_to_hold && AccessibilitySettings.colour_blind);
        Assert.Equal(110, AccessibilitySettings.interface_scale);
        Assert.Equal(1.1f, again.Engine.Ui.InterfaceScale, 3);
    }

    [Theory]
    [InlineData(1280, 720, 110)]     // 16:9 fits about 114 %
    [InlineData(2560, 1080, 120)]    // 21:9 about 128 %
    [InlineData(720, 1280, 100)]     // portrait layouts fill their width: no larger
    public void The_interface_grows_only_as_far_as_the_window_fits_and_shrinks_to_80(int w, int h, int largest)
    {
        using var run = new GameRun().Launch();
        run.SetWindow(w, h);
        // Ten steps overshoot the limit in each row, so the value reached is the limit for that
        // window and not just the number of presses. The ten steps down do the same for the
        // minimum.
        for (int i = 0; i < 10; i++) AccessibilitySettings.StepInterfaceScale(1);
        Assert.Equal(largest, AccessibilitySettings.interface_scale);
        Assert.Equal(largest / 100f, run.Engine.Ui.InterfaceScale, 3);
        for (int i = 0; i < 10; i++) AccessibilitySettings.StepInterfaceScale(-1);
        Assert.Equal(AccessibilitySettings.MIN_SCALE, AccessibilitySettings.interface_scale);
    }

    [Theory]
    [InlineData(AccessibilitySettings.KEY_INTERFACE_SCALE, 400, 100)]   // out of range: the default
    [InlineData(AccessibilitySettings.KEY_INTERFACE_SCALE, 80, 80)]
    [InlineData(AccessibilitySettings.KEY_REDUCED_MOTION, 7, 0)]
    public void A_stored_value_out_of_range_gives_way_to_its_default(string key, int stored, int read)
    {
        var data = GameRun.NewTempFolder();
        // The value goes straight into the settings store, past the menu's own limits, and the
        // next launch has to judge it: 400 reads as 100, 80 is still allowed, and 7 for an on/off
        // setting reads as off.
        using (var first = new GameRun(data).Launch()) first.Engine.Settings.SetInt(key, stored);
        using var run = new GameRun(data).Launch();
        // Reduced motion is turned into 1 or 0 so that one expected number serves both kinds of
        // setting.
        int value = key == AccessibilitySettings.KEY_INTERFACE_SCALE ? AccessibilitySettings.interface_scale : AccessibilitySettings.reduced_motion ? 1 : 0;
        Assert.Equal(read, value);
    }

    [Fact]
    public void The_home_screen_s_column_opens_the_page_and_its_back_closes_the_menu()
    {
        using var run = new GameRun().Launch();
        run.WaitForCover();
        var column = run.Menu.settings_button!;
        column.OnSettingsButton();
        run.Host.RunFor(0.5);
        var button = column.settings_button_block!.Transform.Find("AccessibilityButton")!.GameObject.GetComponent<UiButton>()!;
        run.Click(button);
        var pause = Pause(run);
        Assert.True(pause.isOpen && pause.isAccessibility && !column.isExtended);
        Assert.Equal("REDUCED MOTION", pause.ShownLabels.First());
        run.Host.RunFrames(30);                            // the game stands still: frames, not game time
        // Four steps down lead from the first of the five rows to BACK.
        foreach (var _ in Enumerable.Range(0, 4)) run.PressKey(Key.Down);
        run.PressKey(Key.Enter);                           // BACK
        // Opened from the home screen, the page has no settings list to return to, so BACK closes
        // the whole menu and lets the game run again.
        Assert.False(pause.isOpen || run.Engine.IsGamePaused);
    }

    [Fact]
    public void With_tap_to_hold_the_first_race_waits_for_a_tap_and_starts_holding()
    {
        using var run = new GameRun(controlsHelp: true);
        // Stored before Launch, so the game starts with the setting already on.
        run.Engine.Settings.SetInt(AccessibilitySettings.KEY_TAP_TO_HOLD, 1);
        run.Launch();
        run.WaitForCover();
        run.Host.RunFrame();
        Assert.Contains("TAP THE LEFT MOUSE BUTTON", run.Engine.Ui.Snapshot.AllText());
        run.Menu.OnStartButton();
        // RunUntil gives false when the time runs out, so a countdown that never waits fails here
        // with its message.
        Assert.True(run.Host.RunUntil(() => Pause(run).isWaitingForHold, 10), "the countdown did not wait");
        Assert.Contains("TAP THE LEFT MOUSE BUTTON TO SWING", run.Engine.Ui.Snapshot.AllText());

        run.Engine.Input.QueuePointer(0, true);
        run.Host.RunFrame();
        run.Engine.Input.QueuePointer(0, false);           // a tap, let go at once: the hold stays
        run.Host.RunFrames(2);
        Assert.False(run.Engine.IsGamePaused);
        Assert.True(run.Host.RunUntil(() => run.World.isRaceBegan, 5), "the race did not begin");
        Assert.False(Pause(run).isWaitingForHold);
        Assert.True(run.Registry.Input.isPress);           // the start swing is kept, as for a held button
        // Getting through the first start with the help shown counts the controls as learned.
        Assert.Equal(1, UserGameData.controls_learned);
    }
}
