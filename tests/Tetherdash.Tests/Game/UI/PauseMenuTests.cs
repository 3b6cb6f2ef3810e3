/*
 * Plays the pause menu through real input: keys, gamepad buttons and focus changes are fed to a
 * running game, and the tests read back the menu's labels, the engine's clock and sound, and the
 * save file. Most tests start from Racing, which hands over a race already under way, or from a
 * launched home screen, where the menu offers fewer choices. Choices are reached by counting steps
 * from RESUME, so the order of the rows matters to many tests here: a row added or moved changes
 * what the same key presses select.
 */
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Progression;
using Tetherdash.Game.Replay;
using Tetherdash.Game.Services;
using Tetherdash.Game.UI;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.UI;

/// <summary>The pause menu driven as a player drives it: Escape, the gamepad, the focus, the arrow keys and Enter.</summary>
[Collection("Game")]
public sealed class PauseMenuTests
{
    internal static PauseMenu Pause(GameRun run) => run.Registry.UI.pause_UI!;
    /// <summary>
    /// Gives the whole save as text, or an empty string when no save exists. Two missing saves
    /// would compare as equal, so a test should first make sure the text is not empty.
    /// </summary>
    static string SavedBytes(GameRun run) => File.Exists(SavePath(run)) ? File.ReadAllText(SavePath(run)) : "";
    static string SavePath(GameRun run) => Path.Combine(run.DataDirectory, "save.json");

    /// <summary>A race under way on a long test track (in <paramref name="data"/> when given, to launch again from it).</summary>
    internal static GameRun Racing(float seconds = 3, string? data = null)
    {
        // The run is already started and has played the given seconds when it is returned;
        // disposing of it falls to the caller.
        var run = new RaceScenario(data).OnTrack(2000).WithSpeeds(50, 60, 40, 30, 20).Start();
        run.Host.RunFor(seconds);
        return run;
    }

    [Fact]
    public void A_race_paused_three_ways_ends_with_the_same_standings_and_times_as_one_never_paused()
    {
        // The yardstick: the same call with the same arguments, but without the scripted pauses.
        var plain = RaceReproducibilityTests.Autoplay(3, 1, d => d.isDone);

        // Filled in while the race is played, to prove that each pause really happened. Without
        // it, input that did nothing would also give equal results.
        bool[] pausedMidRace = new bool[3];
        var paused = RaceReproducibilityTests.Autoplay(3, 1, d => d.isDone, beforeLaunch: run =>
        {
            var h = run.Host;
            // A press is the key down on one frame and up on the next. This local function hides
            // the enum of the same name, which is why the calls below spell out
            // Tetherdash.Platform.Key.
            void Key(long frame, Key key) { h.At(frame, i => i.QueueKey(key, true)); h.At(frame + 1, i => i.QueueKey(key, false)); }
            void Pad(long frame, GamepadButton b) { h.At(frame, i => i.QueueGamepadButton(b, true)); h.At(frame + 1, i => i.QueueGamepadButton(b, false)); }
            // Looks at the game between an opening and its closing: frame 960 lies within 900 to
            // 1020, 1210 within 1150 to 1250, and 1460 after the focus is back but before Enter at
            // 1500.
            void Check(long frame, int which) => h.At(frame, _ => pausedMidRace[which] = run.Engine.IsGamePaused && Pause(run).isOpen && run.World.isRaceBegan);

            // The pad is announced on frame 0, long before its first button at frame 1150.
            h.At(0, i => i.QueueGamepad("Test pad"));
            Key(900, Tetherdash.Platform.Key.Escape);                // Escape opens, Escape closes
            Check(960, 0);
            Key(1020, Tetherdash.Platform.Key.Escape);
            Pad(1150, GamepadButton.Start);               // Start opens, B closes
            Check(1210, 1);
            Pad(1250, GamepadButton.FaceRight);
            h.At(1400, _ => run.Engine.SetFocused(false)); // the focus goes, comes back; RESUME is chosen
            h.At(1440, _ => run.Engine.SetFocused(true));
            Check(1460, 2);
            Key(1500, Tetherdash.Platform.Key.Enter);
        });

        Assert.Equal([true, true, true], pausedMidRace);
        // One race was recorded, so the comparison below cannot pass on two empty lists.
        Assert.Single(plain);
        Assert.Equal(plain, paused);
    }

    [Fact]
    public void The_open_menu_is_drawn_over_the_prompt_of_the_wait_before_go()
    {
        // The settings page reaches down to where the prompt stands: drawn after it, the menu covers it.
        var pause = Pause(Racing(0.5f));
        Assert.True(pause.menu!.Transform.GetSiblingIndex() > pause.hold_prompt!.Transform.GetSiblingIndex());
    }

    [Fact]
    public void While_paused_game_time_stands_still_and_the_race_sounds_hold()
    {
        using var run = Racing();
        double gameTime = run.Engine.Time.TimeAsDouble;
        float z = run.Player.player_pos.Z;
        run.PressKey(Key.Escape);
        // Read again after the key press, which itself takes a little game time; the range checks
        // below allow up to 0.05 s and 3 units for it.
        double atPause = run.Engine.Time.TimeAsDouble;
        run.Host.RunFrames(120);
        Assert.True(run.Engine.IsGamePaused && run.Engine.Audio.IsPaused);
        // Compared exactly: 120 frames must not add even a fraction to the game clock.
        Assert.Equal(atPause, run.Engine.Time.TimeAsDouble);
        Assert.InRange(atPause - gameTime, 0, 0.05);
        Assert.InRange(run.Player.player_pos.Z - z, 0, 3);
        Assert.Equal(["RESUME", "RESTART STAGE", "SETTINGS", "QUIT TO HOME", "QUIT GAME"], Pause(run).ShownLabels);

        run.PressKey(Key.Escape);
        run.Host.RunFrame();
        Assert.False(run.Engine.IsGamePaused || run.Engine.Audio.IsPaused);
        Assert.True(run.Engine.Time.TimeAsDouble > atPause);
    }

    [Fact]
    public void Losing_the_focus_pauses_a_race_but_not_the_home_screen()
    {
        using var run = new GameRun().Launch();
        run.WaitForCover();
        run.Engine.SetFocused(false);
        run.Host.RunFrames(5);
        Assert.False(Pause(run).isOpen);
        // The focus is given back first, so that the loss during the race below is a new change.
        run.Engine.SetFocused(true);

        run.StartRace();
        run.Engine.SetFocused(false);
        run.Host.RunFrames(2);
        Assert.True(Pause(run).isOpen && run.Engine.IsGamePaused);
        run.Engine.SetFocused(true);
        run.Host.RunFrames(30);
        Assert.True(run.Engine.IsGamePaused); // the menu stays until the player leaves it
    }

    [Fact]
    public void Quitting_mid_race_leaves_the_save_as_the_last_finished_stage_left_it()
    {
        using var run = new RaceScenario().OnTrack(400).WithSpeeds(140, 100, 90, 80, 70).RunToGameOver();
        Assert.True(run.Host.RunUntil(() => run.EndScreen.isReady, 5));
        run.Track.length = 5000; // the second stage lasts
        run.NextRace();
        run.StartRace();
        Assert.Equal(2, run.Score.current_race_stage);
        // Taken with stage 2 already running, after stage 1 was played to its end. Everything the
        // player does from here on must leave these bytes alone.
        string saved = SavedBytes(run);
        Assert.NotEqual("", saved);
        run.Host.RunFor(1);

        // QUIT TO HOME: the fourth choice.
        run.PressKey(Key.Escape);
        // Three steps down from RESUME pass RESTART STAGE and SETTINGS and end on QUIT TO HOME;
        // the label is checked before Enter is pressed.
        foreach (var _ in Enumerable.Range(0, 3)) run.PressKey(Key.Down);
        Assert.Equal("QUIT TO HOME", Pause(run).ShownLabels.ElementAt(Pause(run).selected));
        run.PressKey(Key.Enter);
        // Both conditions are awaited, the menu being active and the timer ready, because the
        // stage is started again from here.
        Assert.True(run.Host.RunUntil(() => run.Menu.isActive && run.World.isTimerReady, 5), "the home screen did not come back");
        Assert.False(run.Engine.IsGamePaused);
        Assert.Equal(2, run.Score.current_race_stage);
        Assert.Equal(saved, SavedBytes(run));

        // Into the stage again, then QUIT GAME (one up from RESUME): the game ends with the save untouched.
        run.StartRace();
        run.Host.RunFor(1);
        run.PressKey(Key.Escape);
        run.PressKey(Key.Up);
        run.PressKey(Key.Enter);
        // Quitting only raises a request, so the run is still there and its save can be read
        // afterwards.
        Assert.True(run.Engine.QuitRequested);
        Assert.Equal(saved, SavedBytes(run));
    }

    [Fact]
    public void A_stage_left_in_its_countdown_leaves_no_number_on_the_home_screen()
    {
        using var run = new GameRun().Launch();
        run.WaitForCover();
        run.Menu.OnStartButton();
        // Leaves the stage in the middle of its countdown, while a number is due on the screen.
        Assert.True(run.Host.RunUntil(() => run.World.timer_step == 2, 10));
        run.PressKey(Key.Escape);
        foreach (var _ in Enumerable.Range(0, 3)) run.PressKey(Key.Down);
        run.PressKey(Key.Enter);
        Assert.True(run.Host.RunUntil(() => run.Menu.isActive && run.World.isTimerReady, 5), "the home screen did not come back");
        // Two more seconds give a countdown that was still running the time to show its next
        // number. timer_step must also be back at 5.
        run.Host.RunFor(2);
        Assert.False(run.Menu.start_timer!.GameObject.ActiveSelf);
        Assert.False(run.Menu.race_info!.GameObject.ActiveSelf);
        Assert.Equal(5, run.World.timer_step);
    }

    [Fact]
    public void Restart_stage_from_the_gamepad_runs_the_same_stage_again_from_its_countdown()
    {
        using var run = Racing(seconds: 4);
        // The old race has already begun, so isRaceBegan alone would end the wait at once. A
        // higher build count shows that the track was made again.
        int builds = run.Track.builds;
        run.PressPad(GamepadButton.Start);
        run.PressPad(GamepadButton.DpadDown);
        run.PressPad(GamepadButton.FaceDown);
        Assert.False(Pause(run).isOpen);
        Assert.True(run.Host.RunUntil(() => run.Track.builds > builds && run.World.isRaceBegan, 15), "the stage did not start again");
        Assert.Equal(1, run.Score.current_race_stage);
        Assert.False(run.Menu.isActive);
    }

    public static TheoryData<string> EscapeTakers => ["name field", "settings column", "advert card"];

    [Theory]
    [MemberData(nameof(EscapeTakers))]
    public void Escape_goes_first_to_what_is_open_and_pauses_only_where_nothing_takes_it(string taker)
    {
        // The advert case needs the cards, so they are turned on for all three.
        using var run = new GameRun(adCards: true).Launch();
        run.WaitForCover();
        run.Host.RunFrames(2);
        // Opens one thing that takes Escape for itself; the advert card gets a second to come up.
        switch (taker)
        {
            case "name field": run.Click(run.Menu.player_name!); break;
            case "settings column": run.Menu.settings_button!.OnSettingsButton(); break;
            case "advert card": TessmarTools.ShowRewardedVideo(_ => { }); run.Host.RunFor(1); break;
        }
        run.PressKey(Key.Escape);
        Assert.False(Pause(run).isOpen);
        // All three are checked whichever was opened: a single Escape has to close it, and the
        // next one is free to pause.
        Assert.False(run.Engine.Ui.IsTextInputActive || run.Menu.settings_button!.isExtended || TessmarTools.IsShowingScreen());

        run.PressKey(Key.Escape);
        Assert.True(Pause(run).isOpen);
        Assert.Equal(["RESUME", "SETTINGS", "QUIT GAME"], Pause(run).ShownLabels); // no stage to leave at home
    }

    [Fact]
    public void Settings_change_from_the_keys_and_are_kept()
    {
        using var run = Racing();
        run.PressKey(Key.Escape);
        run.PressKey(Key.Down);
        run.PressKey(Key.Down);
        run.PressKey(Key.Enter); // SETTINGS
        var pause = Pause(run);
        Assert.Equal(["SOUND", "VOLUME", "MUSIC", "SOUND EFFECTS", "HAPTICS", "EFFECTS", "GHOST", "SMOOTH EDGES", "THEME", "ACCESSIBILITY", "BACK"], pause.ShownLabels); // no window headless

        // Kept from before any change, because the volume is checked as a step of 0.1 from
        // wherever it started.
        float volume = run.Registry.Audio.master_volume;
        run.PressKey(Key.Enter);                          // sound off
        run.PressKey(Key.Down);
        run.PressKey(Key.Left);                           // volume down a step
        // Six steps down from VOLUME, the second row, reach SMOOTH EDGES, the eighth.
        foreach (var _ in Enumerable.Range(0, 6)) run.PressKey(Key.Down);
        Assert.Equal("LOW", pause.ShownValue("SMOOTH EDGES"));
        run.PressKey(Key.Left);                           // smooth edges low, off, and round to high
        run.PressKey(Key.Left);
        Assert.Equal(("HIGH", 2), (pause.ShownValue("SMOOTH EDGES"), run.Engine.Settings.GetInt(UserGameData.KEY_ANTI_ALIASING)));
        run.PressKey(Key.Down);
        run.PressKey(Key.Right);                          // night
        // From THEME, two up pass SMOOTH EDGES and land on GHOST.
        run.PressKey(Key.Up);
        run.PressKey(Key.Up);
        run.PressKey(Key.Enter);                          // no ghost
        // The 0 comes from the SOUND row at the top, switched off first; the SOUND EFFECTS row was
        // only passed over.
        Assert.Equal((0, 1), (UserGameData.sound_fx, UserGameData.color_theme));
        Assert.False(GhostRacer.IsOn(run.Engine.Settings));
        Assert.Equal(volume - 0.1f, run.Registry.Audio.master_volume, 3);
        // The volume chosen is kept apart from what is heard: it went down by a step, yet the
        // engine's own volume is 0 because the sound is off.
        Assert.Equal(0f, run.Engine.Audio.MasterVolume);

        // On the settings page Escape goes back one page and leaves the menu open.
        run.PressKey(Key.Escape);                         // back to the main choices
        Assert.Equal("RESUME", pause.ShownLabels.First());
        Assert.True(pause.isOpen);
    }

    [Fact]
    public void The_open_menu_makes_its_texts_again_only_when_they_change()
    {
        using var run = Racing();
        run.PressKey(Key.Escape);
        var pause = Pause(run);
        var help = pause.help_line!;
        var line = help.Text;
        run.Host.RunFrames(10);
        // Same compares the string objects and not their letters, so a text built again with equal
        // content would fail.
        Assert.Same(line, help.Text);
        // Changed from outside the menu, with no key pressed; the help line has to notice within
        // one frame.
        AccessibilitySettings.SetTapToHold(true);
        run.Host.RunFrames(1);
        Assert.Contains("tap again", help.Text);

        run.PressKey(Key.Down);
        run.PressKey(Key.Down);
        run.PressKey(Key.Enter); // SETTINGS
        var volume = pause.ShownValue("VOLUME");
        run.Host.RunFrames(10);
        Assert.Same(volume, pause.ShownValue("VOLUME"));
        // The page opens on SOUND, so one step down is VOLUME.
        run.PressKey(Key.Down);
        run.PressKey(Key.Left);  // volume down a step
        Assert.NotEqual(volume, pause.ShownValue("VOLUME"));
        Assert.EndsWith("%", pause.ShownValue("VOLUME"));
    }
}
