/*
 * Plays through the home screen in a headless game: loading, starting a race, choosing and
 * unlocking skins, the booster, the name field, the settings column, the rank bar and the return
 * after a lost race. Most tests begin with Home, which hands over a launched game with the cover
 * gone, then send clicks or keys and read the menu, the world and the stores. Game time moves only
 * when a test runs frames, so waits are written as the menu's own durations plus a small margin.
 * Managers and user data are static, hence the shared "Game" collection.
 */
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Motion;
using Tetherdash.Game.Progression;
using Tetherdash.Game.UI;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.UI;

/// <summary>The home screen driven as a player drives it: through the pointer routing and the keyboard.</summary>
[Collection("Game")]
public sealed class HomeScreenTests
{
    static UiButton ButtonOf(RectTransform? rect) => rect!.GetComponent<UiButton>()!;
    static UiButton StartButton(GameRun run) => ButtonOf(run.Menu.startButton);
    static UiButton BoosterButton(GameRun run) => ButtonOf(run.Menu.start_booster_button);
    static UiButton UnlockButton(GameRun run) => run.Menu.SkinLockedBlock!.UnlockButton!.GetComponent<UiButton>()!;
    static string ScreenText(GameRun run) => run.Engine.Ui.Snapshot.AllText();

    /// <summary>
    /// Gives a game that is ready for input: the cover has gone and one more frame has run. The
    /// caller owns the run and must dispose it. Tests that look at the racers' materials, trails or
    /// ropes pass sceneRacers.
    /// </summary>
    static GameRun Home(bool sceneRacers = false, Action? beforeInstall = null)
    {
        var run = new GameRun(sceneRacers: sceneRacers, beforeInstall: beforeInstall).Launch();
        run.WaitForCover();
        run.Host.RunFrame();
        return run;
    }

    [Fact]
    public void The_game_opens_on_its_name_and_a_filling_bar_then_the_home_screen_shows_what_a_player_needs()
    {
        using var run = new GameRun();
        run.Host.RunFor(0.5);
        var loading = run.Engine.Scene.FindObjectOfType<LaunchScreen>()!;
        float early = loading.Progress;
        Assert.Contains("TETHER", ScreenText(run));
        Assert.Contains("LOADING", ScreenText(run));
        run.Host.RunFor(1.2);
        // The upper bound is the real check of movement: the bar must gain at least 0.1 in the 1.2
        // seconds after the first reading, besides having reached 0.05 by then.
        Assert.InRange(early, 0.05f, loading.Progress - 0.1f);

        run.Launch();
        var cover = run.Menu.MainCover!;
        Assert.True(cover.GameObject.ActiveSelf);
        // Right after the launch the cover is still opaque; it is switched off only once the wait
        // below has ended.
        Assert.Equal(1f, cover.Alpha);
        run.WaitForCover();
        run.Host.RunFrames(2);
        Assert.False(cover.GameObject.ActiveSelf);

        string text = ScreenText(run);
        foreach (var shown in new[] { "TETHER", "RACE 1", "LEVEL", "0 / 150", "Player 1", "DASH", "1 / 14", "START", "+25%" })
            Assert.Contains(shown, text);
        Assert.True(StartButton(run).IsInteractable);
    }

    public static TheoryData<string> StartWays => ["mouse", "Enter", "Space"];

    [Theory]
    [MemberData(nameof(StartWays))]
    public void Start_hides_the_menu_and_the_countdown_shows_its_numbers_with_the_race_block(string how)
    {
        using var run = Home();
        switch (how)
        {
            case "mouse": run.Click(StartButton(run)); break;
            case "Enter": run.PressKey(Key.Enter); break;
            default:
                // The window's Space is also the primary pointer (over the sky here).
                run.Engine.Input.QueuePointerPosition(new Vector2(640, 300));
                // Key and pointer go down in the same frame, as one press of Space does in the
                // window, and come up together a frame later. The start must cope with both
                // arriving at once.
                run.Engine.Input.QueueKey(Key.Space, true);
                run.Engine.Input.QueuePointer(0, true);
                run.Host.RunFrame();
                run.Engine.Input.QueueKey(Key.Space, false);
                run.Engine.Input.QueuePointer(0, false);
                run.Host.RunFrame();
                break;
        }
        var menu = run.Menu;
        Assert.False(menu.isActive);
        // isTimerReady is true while the menu waits for a start and turns false once the countdown
        // has been set going, so the tests here use it to tell whether a race was started.
        Assert.False(run.World.isTimerReady);
        Assert.False(menu.button_block!.ActiveSelf);
        Assert.False(menu.startButton!.GameObject.ActiveSelf);
        Assert.False(menu.MainRank!.GameObject.ActiveSelf);
        Assert.False(menu.char_select!.GameObject.ActiveSelf);
        Assert.False(menu.player_name!.GameObject.ActiveSelf);

        var seen = new List<string>();
        bool blockAtThree = false;
        Assert.True(run.Host.RunUntil(() =>
        {
            // The label is read each frame but noted only when its text differs from the last
            // entry, so a number shown for many frames gives one entry and the list ends as 3, 2,
            // 1, Go!.
            if (menu.start_timer!.GameObject.ActiveSelf && (seen.Count == 0 || seen[^1] != menu.start_timer.Text)) seen.Add(menu.start_timer.Text);
            // The race block counts only while "3" is the sole number seen so far; appearing later
            // in the countdown would not pass.
            if (seen is ["3"]) blockAtThree |= menu.race_info!.GameObject.ActiveSelf;
            return run.World.isRaceBegan;
        }, 20));
        Assert.Equal(["3", "2", "1", "Go!"], seen);
        Assert.True(blockAtThree);
        Assert.Equal("RACE 1", menu.race_info!.race_label!.Text);
        Assert.Equal("track 1 / 4", menu.race_info.track_label!.Text);
        run.Host.RunFor(1.1);
        Assert.False(menu.race_info.GameObject.ActiveSelf);
        Assert.False(menu.start_timer!.GameObject.ActiveSelf);
        Assert.False(Managers.Input.isPress);   // the press that started the race did not make the racer grab
    }

    [Theory]
    [InlineData(1280, 720, 295f)]
    [InlineData(720, 1280, 295f)]     // 9:16, aspect 0.5625
    [InlineData(600, 1300, 345f)]     // 9:19.5, aspect 0.46
    public void The_start_row_sits_higher_on_tall_screens(int width, int height, float y)
    {
        using var run = Home();
        run.SetWindow(width, height);
        run.Host.RunFrame();
        // 720 / 1280 = 0.5625 still gives the usual height of 295, while 600 / 1300, about 0.46,
        // gives 345. The move to the higher row therefore happens somewhere between these two
        // shapes.
        Assert.Equal(new Vector2(MainMenu.START_BUTTON_X, y), run.Menu.startButton!.AnchoredPosition);
        Assert.Equal(new Vector2(MainMenu.BOOSTER_BUTTON_X, y), run.Menu.start_booster_button!.AnchoredPosition);
        Assert.Equal(new Vector2(0f, y), run.Menu.SkinLockedBlock!.GetComponent<RectTransform>()!.AnchoredPosition);
        run.Click(StartButton(run));      // and it can still be pressed there
        Assert.False(run.World.isTimerReady);
    }

    [Fact]
    public void Browsing_wraps_round_dresses_the_racer_and_stores_only_skins_that_may_be_raced()
    {
        using var run = Home(sceneRacers: true);
        var chooser = run.Menu.char_select!;
        var skin = run.World.player!.skin_controller!;
        int count = chooser.max_skins;
        // The last skin serves as the locked example because its unlock level is far above the
        // player's level 1.
        var last = Managers.Spawner.GetCurrentSkinData(count - 1);

        run.Click(chooser.left_button!);                  // from skin 0 to the last one, far above level 1
        Assert.Equal(count - 1, chooser.skin_id);
        // Compares references: the racer must wear this very texture, even though the skin is
        // locked and may only be looked at.
        Assert.Same(last.skin_texture, skin.mat_main_skin!.MainTexture);
        Assert.Contains(CharachterSelectController.SkinTitle(last.skin_name), ScreenText(run));
        Assert.False(run.Menu.startButton!.GameObject.ActiveSelf);
        Assert.True(run.Menu.SkinLockedBlock!.GameObject.ActiveSelf);
        Assert.Equal(last.unlockLevel.ToString(), run.Menu.SkinLockedBlock.LevelNumLabel!.Text);
        Assert.False(run.Menu.SkinLockedBlock.UnlockButton!.ActiveSelf);     // beyond the unlock rules: no video
        // Looking at a locked skin must not store it, or the next launch would begin with a skin
        // that may not be raced.
        Assert.Equal(0, run.Engine.SaveFile.GetInt(UserGameData.KEY_SKIN, 0));

        run.PressKey(Key.Right);                          // the arrow keys browse too: round to skin 0
        Assert.Equal(0, chooser.skin_id);
        Assert.True(run.Menu.startButton.GameObject.ActiveSelf);
        Assert.False(run.Menu.SkinLockedBlock.GameObject.ActiveSelf);

        run.Click(chooser.right_button!);                 // skin 1 (level 2) is one level up: a video may unlock it
        Assert.Equal(1, chooser.skin_id);
        Assert.True(run.Menu.SkinLockedBlock.UnlockButton.ActiveSelf);
        // Skin 1 is on show but still locked, so the player's own skin remains 0.
        Assert.Equal(0, UserGameData.skin_id);
    }

    [Fact]
    public void A_watched_unlock_video_unlocks_and_stores_the_skin_and_a_cut_one_leaves_it_locked()
    {
        using var run = Home(sceneRacers: true);
        var chooser = run.Menu.char_select!;
        run.Click(chooser.right_button!);

        // The outcome is set before the click, because the click plays the video through to its
        // end.
        run.Ads.RewardedVideoSucceeds = false;
        run.Click(UnlockButton(run));
        Assert.False(Managers.Spawner.IsSkinAvailable(1));
        Assert.True(run.Menu.SkinLockedBlock!.GameObject.ActiveSelf);
        Assert.True(UnlockButton(run).IsInteractable);    // the next video has come in: it may be tried again

        run.Ads.RewardedVideoSucceeds = true;
        run.Click(UnlockButton(run));
        Assert.True(Managers.Spawner.IsSkinAvailable(1));
        // Skin 0 stays in the stored list beside the new one; the unlock adds to it and does not
        // replace it.
        Assert.Equal(new[] { 0, 1 }, run.Engine.SaveFile.GetIntArray(UserGameData.KEY_UNLOCKED_SKINS, []));
        Assert.Equal(1, run.Engine.SaveFile.GetInt(UserGameData.KEY_SKIN, 0));
        Assert.False(run.Menu.SkinLockedBlock.GameObject.ActiveSelf);
        Assert.True(run.Menu.startButton!.GameObject.ActiveSelf);
        // The cut video counts as shown too: one cut and one watched make 2.
        Assert.Equal(2, run.Ads.RewardedVideosShown);

        // The chosen skin is worn in the race, and again after a restart.
        run.Click(StartButton(run));
        // Init sets the racer up once more, and the chosen texture must still be on its material
        // afterwards.
        run.World.player!.Init(10f);
        Assert.Same(Managers.Spawner.GetCurrentSkinData(1).skin_texture, run.World.player.skin_controller!.mat_main_skin!.MainTexture);
    }

    [Fact]
    public void Without_a_ready_video_the_booster_and_unlock_buttons_wait_for_one_to_load()
    {
        using var run = Home();
        run.Ads.IsRewardedVideoAvailable = false;
        // The video becomes unavailable when the menu is already up, so the chooser goes to skin 1
        // and back before the booster button is read. The unlock button belongs to the locked skin
        // 1, which is why the next step goes right again.
        run.Click(run.Menu.char_select!.right_button!);
        run.Click(run.Menu.char_select.left_button!);
        Assert.False(BoosterButton(run).IsInteractable);
        run.Click(run.Menu.char_select.right_button!);
        Assert.False(UnlockButton(run).IsInteractable);

        run.Ads.LoadRewardedVideo();
        // No click comes between the load and this check, so the button on show must react to the
        // loaded video by itself.
        Assert.True(UnlockButton(run).IsInteractable);
        run.Click(run.Menu.char_select.left_button!);
        Assert.True(BoosterButton(run).IsInteractable);
    }

    [Fact]
    public void A_watched_booster_video_starts_the_race_boosted_and_a_cut_one_grants_nothing_and_keeps_the_menu()
    {
        using var run = Home();
        run.Ads.RewardedVideoSucceeds = false;
        run.Click(BoosterButton(run));
        // After a cut video everything needed for a normal start is still there: no boost, an
        // active menu, an unused countdown and both buttons live.
        Assert.Equal(0f, run.Player.RACE_SPEED_UP_BOOSTER);
        Assert.True(run.Menu.isActive);
        Assert.True(run.World.isTimerReady);
        Assert.True(StartButton(run).IsInteractable);
        Assert.True(BoosterButton(run).IsInteractable);

        run.Ads.RewardedVideoSucceeds = true;
        run.Click(BoosterButton(run));
        Assert.Equal(MainMenu.SPEED_UP_BOOSTER, run.Player.RACE_SPEED_UP_BOOSTER);
        // The watched video starts the race by itself; no press of the start button follows.
        Assert.False(run.World.isTimerReady);
        Assert.Equal("SPEED BOOST +25%", run.Menu.booster_mess!.Text);
        Assert.True(run.Menu.booster_mess.GameObject.ActiveSelf);
        // The message stays for its full time and then fades, so both durations must pass before
        // it is switched off.
        run.Host.RunFor(MainMenu.BOOSTER_MESS_TIME + MainMenu.BOOSTER_MESS_FADE + 0.1);
        Assert.False(run.Menu.booster_mess.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Pairs of typed keys and the name expected from them. Typing replaces "Player 1" and does not
    /// add to it, as the first row shows. Eight backspaces match its eight characters. 200 letters
    /// are cut to the limit. The last row loses its outer spaces, the text-direction mark and the
    /// control character, but keeps the inner space and the emoji.
    /// </summary>
    public static TheoryData<string, string> Names => new()
    {
        { "Zoë\n", "Zoë" },                                                   // Enter ends the edit
        { "\b\b\b\b\b\b\b\b\n", MainMenu.EMPTY_NAME },                         // emptied: "Player1"
        { new string('W', 200) + "\n", new string('W', UserNames.MAX_LENGTH) },
        { "  \u202eAda\u0007 \U0001F680\n", "Ada \U0001F680" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_typed_in_the_field_is_stored_cleaned_and_used_in_the_race(string typed, string stored)
    {
        using var run = Home();
        var field = run.Menu.player_name!;
        run.Click(field);
        Assert.True(field.IsFocused);
        run.Type(typed);
        Assert.False(field.IsFocused);
        Assert.Equal(stored, field.Text);
        // The name is read from the settings store, not from the save file that holds the skin.
        Assert.Equal(stored, run.Engine.Settings.GetString(UserGameData.KEY_USER_NAME, ""));
        // The race takes names from its own list of racers, so the entry with the player's id must
        // change along with the field.
        Assert.Equal(stored, run.World.playersData.Single(r => r.id == WorldManager.PLAYER_ID).name);
        Assert.True(run.World.isTimerReady);   // the Enter that ended the edit started nothing
        // Two more frames would reveal a start that is acted on later than the key press.
        run.Host.RunFrames(2);
        Assert.True(run.Menu.isActive);
    }

    [Fact]
    public void Escape_gives_up_the_edit_and_keeps_the_stored_name()
    {
        using var run = Home();
        var field = run.Menu.player_name!;
        run.Click(field);
        run.Type("\b\b\bNew");
        run.PressKey(Key.Escape);
        Assert.False(field.IsFocused);
        Assert.Equal("Player 1", field.Text);
        // The key was never written, so "Player 1" is a default that is shown and not a stored
        // name. Escape must not turn it into one.
        Assert.False(run.Engine.Settings.HasKey(UserGameData.KEY_USER_NAME));
        Assert.True(run.Menu.isActive);
    }

    [Fact]
    public void The_settings_open_and_their_toggles_mute_darken_and_switch_off_haptics_and_are_stored()
    {
        using var run = Home();
        var settings = run.Menu.settings_button!;
        var gear = settings.settings_icon!.GetComponentInParent<UiButton>()!;
        var column = settings.settings_button_block!;
        // The daytime sky, taken before the theme is touched, is the measure for both night
        // checks: less than 40 % of its brightness, now and after the relaunch.
        var sky = SkyTop(run);
        run.Click(gear);
        run.Host.RunFor(SettingsButton.OPEN_TIME + 0.05);
        Assert.True(settings.isExtended);
        Assert.Equal(settings.OpenHeight, column.SizeDelta.Y, 1);
        Assert.True(settings.policy_button!.ActiveSelf);       // the desktop's own privacy screen

        // The buttons are found by the names of the column's children, so renaming one in the
        // layout breaks the lookup.
        UiButton Toggle(string name) => column.Transform.Find(name)!.GameObject.GetComponent<UiButton>()!;
        run.Click(Toggle("SoundButton"));
        Assert.Equal(0f, run.Engine.Audio.MasterVolume);
        run.Click(Toggle("ColorThemeButton"));
        Assert.True(Luminance(SkyTop(run)) < Luminance(sky) * 0.4f);
        Assert.True(Luminance(run.Engine.Rendering.FogColor) < 0.3f);
        run.Click(Toggle("HapticButton"));
        Assert.Equal(0, Managers.Vibro.haptic_state);
        var save = run.Engine.SaveFile;
        // The fallback of -1 tells a stored 0 from a value that was never written. Sound and
        // haptics off are stored as 0, the night theme as 1.
        Assert.Equal((0, 1, 0), (save.GetInt(UserGameData.KEY_SOUND, -1), save.GetInt(UserGameData.KEY_COLOR_THEME, -1), save.GetInt(UserGameData.KEY_HAPTIC, -1)));

        run.Click(gear);
        run.Host.RunFor(SettingsButton.CLOSE_TIME + 0.05);
        Assert.False(column.GameObject.ActiveSelf);

        // The next launch starts muted, at night, without haptics, and shows it.
        var dir = run.DataDirectory;
        // The first run is still open at this point, so the toggles must have been stored when
        // they were clicked and not when the run is disposed.
        using var again = new GameRun(dir).Launch();
        again.WaitForCover();
        Assert.Equal(0f, again.Engine.Audio.MasterVolume);
        Assert.True(Luminance(SkyTop(again)) < Luminance(sky) * 0.4f);
        var againColumn = again.Menu.settings_button!.settings_button_block!.Transform;
        Assert.True(againColumn.Find("SoundButton")!.Find("Off")!.GameObject.ActiveSelf);
        Assert.True(againColumn.Find("ColorThemeButton")!.Find("Off")!.GameObject.ActiveSelf);   // the sun: back to day
        Assert.True(againColumn.Find("HapticButton")!.Find("Off")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_effects_button_cycles_full_reduced_and_off_stores_it_and_an_impossible_stored_level_shows_everything()
    {
        using var run = Home(sceneRacers: true);
        var settings = run.Menu.settings_button!;
        run.Click(settings.settings_icon!.GetComponentInParent<UiButton>()!);
        run.Host.RunFor(SettingsButton.OPEN_TIME + 0.05);
        var button = settings.settings_button_block!.Transform.Find("EffectsButton")!;
        var streaks = run.World.Fx!.air_speed_ps!;
        var trail = run.World.player!.fx_trail!.trail_lh!;
        // Each level has its own icon under the button, and only the one for the current level
        // should be on.
        bool Shows(string icon) => button.Find(icon)!.GameObject.ActiveSelf;
        Assert.True(Shows("On") && !Shows("Reduced") && !Shows("Off"));

        run.Click(button.GameObject.GetComponent<UiButton>()!);
        Assert.True(Shows("Reduced") && !Shows("On"));
        // The reduced level drops the air streaks and keeps the rope-hand trails; the trails go
        // only at the next level, for the bots as well as the player.
        Assert.False(streaks.Enabled);
        Assert.True(trail.Enabled);
        run.Click(button.GameObject.GetComponent<UiButton>()!);
        Assert.True(Shows("Off"));
        Assert.False(trail.Enabled || run.World.bots[2].fx_trail!.trail_rh!.Enabled);
        Assert.Equal(2, run.Engine.Settings.GetInt(UserGameData.KEY_EFFECTS, -1));

        // The next launch starts with the effects off; a level this game never wrote shows them all.
        using (var again = new GameRun(run.DataDirectory).Launch())
            Assert.Equal(2, UserGameData.effects_level);
        // The levels run from 0 for full to 2 for off, so 7 matches none of them and must read
        // back as 0.
        run.Engine.Settings.SetInt(UserGameData.KEY_EFFECTS, 7);
        using var odd = new GameRun(run.DataDirectory).Launch();
        Assert.Equal(0, UserGameData.effects_level);
    }

    /// <summary>The top of the sky as drawn (its colour in the sky material's tint).</summary>
    static Color SkyTop(GameRun run) => run.Engine.Rendering.BuildSnapshot(64, 64).Sky.Top;

    /// <summary>
    /// Weighs the channels by how bright they look to the eye. The weights add up to 1, so black
    /// gives 0 and white gives 1, and the limits in the tests are shares of full white.
    /// </summary>
    static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    [Fact]
    public void Crediting_thirty_stars_at_140_of_150_fills_the_bar_pops_level_two_and_refills_to_20_of_170()
    {
        using var run = Home();
        var rank = run.Menu.MainRank!;
        var bar = rank.p_bar!;
        rank.Init(1, 140, 150, false);
        int level = 1, stars = 140;
        // The call changes level and stars in place. 140 + 30 = 170 stars; 150 of them complete
        // level 1 and the other 20 carry over into level 2, whose target is 170.
        int target = ScoreManager.CreditStars(ref level, ref stars, 30);
        rank.UpdateStars(30, stars, target, level);
        double t0 = run.Engine.Time.TimeAsDouble;
        // Times count from t0, the moment of the credit, and not from the previous call, so each
        // argument is a point on one timeline and the margins do not add up.
        void RunTo(double t) => run.Host.RunUntil(() => run.Engine.Time.TimeAsDouble >= t0 + t, 10);

        RunTo(RankProgressBar.GROW_DELAY - 0.05);
        Assert.Equal(140f / 150f, bar.fill_bar!.FillAmount, 3);
        // The bar first fills to the end of the old level and rests there: it reads 150 / 150
        // while the level number is still 1.
        RunTo(RankProgressBar.GROW_DELAY + RankProgressBar.GROW_TIME + 0.01);
        Assert.Equal(1f, bar.fill_bar.FillAmount, 3);
        Assert.Equal("150 / 150", bar.score_label!.Text);
        Assert.Equal("1", rank.current_level!.Text);

        // Now the number steps up and swells, and the bar starts again from zero against the new
        // target.
        RunTo(MainRankController.LEVEL_STEP_DELAY + 0.1);
        Assert.Equal("2", rank.current_level.Text);
        Assert.True(rank.current_level.Transform.LocalScale.X > 1.2f);
        Assert.Equal("0 / 170", bar.score_label.Text);
        // The second fill has its own delay and growing time, counted from the level step, and by
        // its end the number is back to normal size.
        RunTo(MainRankController.LEVEL_STEP_DELAY + RankProgressBar.GROW_DELAY + RankProgressBar.GROW_TIME + 0.1);
        Assert.Equal("20 / 170", bar.score_label.Text);
        Assert.Equal(20f / 170f, bar.fill_bar.FillAmount, 3);
        Assert.Equal(1f, rank.current_level.Transform.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(99)]      // not in the base
    [InlineData(13)]      // in the base but far above level 1
    [InlineData(-4)]
    public void A_stored_skin_that_cannot_be_raced_falls_back_to_skin_0(int stored)
    {
        var dir = GameRun.NewTempFolder();
        try
        {
            // A bare engine on the same folder writes the skin before the game launches, which
            // puts in a value the chooser itself would not store.
            var engine = new Engine(new EngineOptions { DataDirectory = dir, LogToStandardError = false });
            engine.SaveFile.SetInt(UserGameData.KEY_SKIN, stored);
            using var run = new GameRun(dir, sceneRacers: true).Launch();
            run.WaitForCover();
            Assert.Equal(0, run.Menu.char_select!.skin_id);
            Assert.True(run.Menu.startButton!.GameObject.ActiveSelf);
            Assert.Same(Managers.Spawner.GetCurrentSkinData(0).skin_texture, run.World.player!.skin_controller!.mat_main_skin!.MainTexture);
        }
        finally { GameRun.TryDelete(dir); }
    }

    [Fact]
    public void A_later_stage_shows_its_number_in_the_race_block_at_start()
    {
        using var run = Home();
        // Set before the start, because the race block shows the stage as it stands then. The
        // number appears unchanged, so stages count from 1.
        run.Score.current_race_stage = 2;
        run.Menu.OnStartButton();
        run.Host.RunFor(RaceInfoBlock.SHOW_TIME + 0.05);
        var info = run.Menu.race_info!;
        Assert.True(info.GameObject.ActiveSelf);
        Assert.Equal(("RACE 1", "track 2 / 4"), (info.race_label!.Text, info.track_label!.Text));
        // SHOW_TIME has just passed, so the block should have finished sliding and rest at its
        // shown height.
        Assert.Equal(RaceInfoBlock.SHOWN_Y, info.main_rt!.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void After_a_lost_stage_the_home_screen_comes_back_whole_and_can_start_again()
    {
        using var run = Home();
        run.Track.length = 700;
        // One racer at 50 against four at 115 to 130 settles who loses, and the short track brings
        // the end sooner. Both are set before the start.
        run.SetSpeeds(50, 130, 125, 120, 115);
        run.Click(StartButton(run));
        run.RunToGameOver();
        run.NextRace();
        run.WaitForCover();
        run.Host.RunFrame();

        var menu = run.Menu;
        Assert.True(menu.isActive);
        foreach (var shown in new GameObject[] { menu.button_block!, menu.startButton!.GameObject, menu.MainRank!.GameObject,
                     menu.char_select!.GameObject, menu.player_name!.GameObject })
            Assert.True(shown.ActiveSelf, shown.Name + " is not shown");
        Assert.False(menu.settings_button!.isExtended);
        // Enter must work again after a lost stage; a menu that only looked complete would leave
        // isTimerReady true.
        run.PressKey(Key.Enter);
        Assert.False(run.World.isTimerReady);
    }

    [Fact]
    public void Before_the_first_swing_the_racers_hang_under_their_drones()
    {
        using var run = Home(sceneRacers: true);
        var player = run.World.player!;
        var hang = player.GetComponent<RacerHang>()!;
        var drone = player.anchor!.drone!;
        Assert.True(hang.isHanging);
        Assert.True(player.rope!.lr!.Enabled);
        // This is the hand's position at this moment and does not follow the racer, so the drone's
        // climb at the end is measured from where the hand was on the home screen.
        var hand = player.connection_point_r!.Position;
        // The drone is a rope's length above the hand, with up to 0.5 to spare, and the next check
        // puts it straight overhead to within 0.01.
        Assert.InRange(drone.Position.Y - hand.Y, RacerHang.ROPE_LENGTH, RacerHang.ROPE_LENGTH + 0.5f);
        Assert.InRange(Vector2.Distance(new(drone.Position.X, drone.Position.Z), new(hand.X, hand.Z)), 0f, 0.01f);
        Assert.True(hand.Y > player.player_pos.Y + 1.9f);      // by a raised hand

        run.Menu.OnStartButton();
        run.Host.RunFor(1.5);                                  // the bots have come out and hang too
        Assert.All(run.World.bots, b => Assert.True(b.GetComponent<RacerHang>()!.isHanging));
        // The racer first stops hanging and then becomes active; the drone gets one more second
        // after that to reach the anchor.
        Assert.True(run.Host.RunUntil(() => !hang.isHanging, 5));
        Assert.True(run.Host.RunUntil(() => player.isActive, 5));
        run.Host.RunFor(1.0);
        Assert.True(drone.Position.Y > hand.Y + 10f);          // the drone has flown up to the anchor
        Assert.Equal(new Vector3(RacerContent.Load().Tuning.Drone.Scale), drone.LocalScale); // back to its own size
    }
}
