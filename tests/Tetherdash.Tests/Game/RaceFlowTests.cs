/*
 * Runs whole races frame by frame and checks the path from launch through countdown, race, finish
 * or elimination, end screen and next set-up. GameRun launches the plain game, while RaceScenario
 * also fixes the race, stage, track length and speeds, so that the finishing order is known
 * beforehand. RunUntil and RunFrame advance the simulation, and the tests compare the world,
 * score, menu and saved data at the moments where control passes from one to the next. Frame
 * counts and times are exact because the host drives the clock. The managers are static, so these
 * tests share the "Game" collection.
 */
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Presentation;
using Tetherdash.Game.Progression;
using Tetherdash.Game.Services;
using Tetherdash.Game.UI;

namespace Tetherdash.Tests.Game;

[Collection("Game")]
public sealed class RaceFlowTests
{
    [Fact]
    public void Launch_waits_on_the_loading_scene_then_sets_up_the_first_race_behind_the_cover()
    {
        using var run = new GameRun();
        // Just short of the 2.2 s at which the play scene takes over, so the managers must not
        // exist yet.
        run.Host.RunFor(2.1);
        Assert.False(Managers.IsLiveIn(run.Engine));
        Assert.Equal(TetherdashGame.LoadingScene, run.Engine.Scenes.ActiveSceneName);

        run.Launch();
        // The small allowance absorbs rounding in the summed frame times.
        Assert.True(run.Engine.Time.TimeAsDouble >= 2.2 - 1e-6);
        Assert.Equal(TetherdashGame.GamePlayScene, run.Engine.Scenes.ActiveSceneName);
        Assert.Equal(1.35f, run.Engine.Time.TimeScale);
        Assert.Equal(0.02f, run.Engine.Time.FixedDeltaTime);
        Assert.Equal(60, run.Engine.TargetFrameRate);
        Assert.True(run.Engine.VSync);
        Assert.False(Managers.Game.isFirstStart);
        Assert.Equal(MenuUIState.HOME_SCREEN, Managers.UI.currentState);
        Assert.True(run.Menu.isActive);

        // A fresh install races race 1, stage 1; nothing optional was switched on.
        Assert.Equal(1, run.Score.current_race);
        Assert.Equal(1, run.Score.current_race_stage);
        Assert.Equal(5, run.World.current_last_place);
        // True means a set-up is waiting for its start; starting the countdown uses it up.
        Assert.True(run.World.isTimerReady);
        Assert.False(Managers.Upgrades.isInit);
        // Ids 0 to 3 are the bots and 4 is the player, who begins at the end of the list.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, run.World.playersData.Select(r => r.id));
        Assert.Equal("Player 1", run.World.playersData[4].name);

        // The cover stays up for 0.85 s, then fades out over 0.3 s.
        var cover = Managers.UI.cover_panel!;
        Assert.True(cover.GameObject.ActiveSelf);
        run.WaitForCover();
        Assert.Equal(0f, cover.Alpha);
    }

    /// <summary>
    /// There is no using here because the test disposes the game itself and then asks what is left:
    /// the managers must be gone, and reaching for one throws instead of returning a stale object.
    /// </summary>
    [Fact]
    public void The_registry_empties_when_the_play_scene_is_torn_down()
    {
        var run = new GameRun().Launch();
        Assert.True(TessmarTools.IsInstalled);
        run.Dispose();
        Assert.False(Managers.IsLiveIn(run.Engine));
        Assert.False(TessmarTools.IsInstalled);
        Assert.Throws<InvalidOperationException>(() => Managers.World);
    }

    /// <summary>
    /// Times are measured from the press of the start button: the racer's first swing comes at 2.34
    /// s and the race goes live at 6.05 s.
    /// </summary>
    [Fact]
    public void Countdown_swings_at_the_second_tick_and_goes_live_6_05_seconds_after_launch()
    {
        using var run = new GameRun().Launch();
        run.WaitForCover();
        double t0 = run.Engine.Time.TimeAsDouble;
        run.Menu.OnStartButton();
        Assert.False(run.World.isTimerReady);

        double? swingAt = null, liveAt = null;
        // The 10 s limit ends the loop if the race never goes live; the missing value then fails
        // the test below.
        while (liveAt is null && run.Engine.Time.TimeAsDouble < t0 + 10)
        {
            run.Host.RunFrame();
            if (swingAt is null && run.Player.swings > 0) swingAt = run.Engine.Time.TimeAsDouble - t0;
            if (run.World.isRaceBegan) liveAt = run.Engine.Time.TimeAsDouble - t0;
        }
        // Events are noticed only at the end of a frame, so each may appear up to one frame late.
        double frame = run.Engine.Time.FrameDeltaTime;
        Assert.InRange(swingAt!.Value, 2.34, 2.34 + frame + 1e-6);
        Assert.InRange(liveAt!.Value, 6.05, 6.05 + frame + 1e-6);
        Assert.Equal(new[] { 3, 2, 1, 0 }, run.Menu.shown_timer_steps);
        Assert.All(run.Bots, b => Assert.True(b.isActive));
        Assert.True(Managers.Input.isActive);
        Assert.True(Managers.Input.isStarted);
        Assert.True(run.World.crown!.ActiveSelf);
    }

    [Fact]
    public void A_second_start_without_a_pending_set_up_starts_no_second_countdown()
    {
        using var run = new GameRun().Launch();
        run.WaitForCover();
        run.Menu.OnStartButton();
        run.Host.RunFor(1.5);
        // This call comes in the middle of the countdown, when the set-up is already used up, so
        // it has to be ignored.
        run.World.LaunchStartTimer();
        run.Host.RunUntil(() => run.World.isRaceBegan, 20);
        // Leaves time for a second countdown to show itself; the steps must appear once and only
        // one game may be counted.
        run.Host.RunFor(3);
        Assert.Equal(new[] { 3, 2, 1, 0 }, run.Menu.shown_timer_steps);
        Assert.Equal(1, run.Engine.Settings.GetInt(TessmarTools.KEY_GAME_COUNT, 0));
    }

    /// <summary>
    /// Sorting by progress must be stable: at equal speeds nobody changes place, so the player
    /// stays last. Note the two scales: my_pos counts from 0, while race_place and current_place
    /// count from 1.
    /// </summary>
    [Fact]
    public void Equal_progress_keeps_the_previous_order_so_the_bots_lead_a_dead_heat()
    {
        using var run = new RaceScenario().WithSpeeds(100, 100, 100, 100, 100).Start();
        run.Host.RunFrames(5);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, run.World.playersData.Select(r => r.id));
        Assert.Equal(4, run.World.my_pos);
        Assert.Equal(0, run.World.win_id);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, run.World.playersData.Select(r => r.race_place));

        // A faster player passes everyone; a bot that then draws level stays behind.
        run.Player.speed = 200;
        Assert.True(run.Host.RunUntil(() => run.World.my_pos == 0, 5));
        Assert.Equal(4, run.World.win_id);
        Assert.Equal(1, run.Player.current_place);
        // Only the player moved; the bots keep their order among themselves.
        Assert.Equal(new[] { 4, 0, 1, 2, 3 }, run.World.playersData.Select(r => r.id));
    }

    /// <summary>
    /// Speeds are given for the player first and then for bots 0 to 3. The player at 140 wins, and
    /// bot 3 at 80 comes last and is eliminated, since stage 1 keeps five places but the next only
    /// four.
    /// </summary>
    [Fact]
    public void Winning_a_stage_slows_time_for_173_frames_then_closes_the_stage_and_starts_the_next_by_itself()
    {
        using var run = new RaceScenario().OnTrack(700).WithSpeeds(140, 100, 100, 90, 80).Start();

        Assert.True(run.Host.RunUntil(() => run.World.isFinished, 30));
        Assert.True(run.World.isWinner);
        Assert.Equal(VCamManager.WINNER_VIEW, run.World.vcamManager!.current_view);
        Assert.False(Managers.Input.isActive);
        Assert.True(Managers.Cam.isFinished);
        Assert.Equal(1, run.Score.my_place);
        Assert.Equal(30, run.Score.my_total_reward);
        Assert.Equal(new[] { 30, 20, 10, 5, 3 }, run.World.playersData.Select(r => r.reward));

        // The last bot is out, parked far behind the start.
        var eliminated = run.World.playersData[4];
        Assert.Equal(3, eliminated.id);
        Assert.True(run.Bots[3].isOutOfRace);
        Assert.Equal(-600f, eliminated.pos);
        // The end screen shows the very list the world sorts, not a copy, so a change to its
        // records shows up there.
        Assert.Same(run.World.playersData, run.EndScreen.rank_window!.data);
        Assert.Equal(3, run.EndScreen.rank_window.current_last_place_id);

        // Counting has to begin on the frame in which the finish was seen, so nothing may advance
        // the game in between.
        Assert.Equal(173, CountSlowMotionFrames(run));
        Assert.Equal(0.2f, run.Engine.Time.TimeScale, 3);

        run.RunToGameOver();
        Assert.Equal(MenuUIState.END_GAME, Managers.UI.currentState);
        Assert.True(run.EndScreen.isShown);
        Assert.True(run.Score.isFinished);
        Assert.True(run.Score.isNewStage);
        Assert.Equal(2, run.Score.current_race_stage);
        Assert.Equal(30, run.Score.current_race_stars);
        // The 30 stars belong to the race so far; the level bar gets nothing until the race is
        // over.
        Assert.Equal(0, UserGameData.current_stars);

        run.NextRace();
        Assert.Equal(2, run.Score.current_race_stage);
        Assert.Equal(4, run.World.current_last_place);
        // The eliminated bot is hidden once for stage 2, and the home screen is skipped because
        // the race goes on.
        Assert.Equal(1, run.Bots[3].hidden);
        Assert.False(run.Menu.isActive);
        Assert.Equal(1.35f, run.Engine.Time.TimeScale);

        // The next stage starts its countdown by itself 1.15 s after the cover starts to fade.
        double coverAt = run.Engine.Time.TimeAsDouble;
        Assert.True(run.Host.RunUntil(() => !run.World.isTimerReady, 5));
        // The allowance of 0.03 s covers the frame or so by which start and end are seen late.
        Assert.InRange(run.Engine.Time.TimeAsDouble - coverAt, 1.15 - 0.03, 1.15 + 0.03);

        // The parked bot is never stepped, so it stays last.
        run.Host.RunUntil(() => run.World.isRaceBegan, 20);
        run.Host.RunFrames(10);
        Assert.Equal(3, run.World.playersData[4].id);
        Assert.Equal(-600f, run.World.playersData[4].pos);
        Assert.False(run.Bots[3].isActive);
    }

    /// <summary>
    /// Bot 0 at 130 is ahead of the player at 100, so the player comes second: my_pos 1, place 2,
    /// 20 stars and the shorter slow motion without the winner's camera.
    /// </summary>
    [Fact]
    public void An_ordinary_finish_slows_time_for_84_frames_and_freezes_the_places()
    {
        using var run = new RaceScenario().OnTrack(700).WithSpeeds(100, 130, 80, 80, 80).Start();

        Assert.True(run.Host.RunUntil(() => run.World.isFinished, 30));
        Assert.False(run.World.isWinner);
        Assert.Equal(VCamManager.FINISH_VIEW, run.World.vcamManager!.current_view);
        Assert.Equal(1, run.World.my_pos);
        Assert.Equal(0, run.World.win_id);
        Assert.Equal(2, run.Score.my_place);
        Assert.EndsWith(" #2</SIZE>", Managers.Messages.finish_mess!.Text);

        // Everyone behind speeds past the finished player: places, my_pos and the leader stay.
        foreach (var bot in run.Bots.Skip(1)) bot.speed = 400;
        Assert.Equal(84, CountSlowMotionFrames(run));
        Assert.Equal(1, run.World.my_pos);
        Assert.Equal(0, run.World.win_id);
        // A few more frames let the crown settle above bot 0, still the leader, at a height of
        // 2.65.
        run.Host.RunFrames(3);
        Assert.Equal(run.Bots[0].player_pos + new System.Numerics.Vector3(0, 2.65f, 0), run.World.crown!.Transform.Position);
        Assert.Equal(2, run.Player.current_place);
        var record = run.World.playersData.Single(r => r.id == WorldManager.PLAYER_ID);
        Assert.Equal(2, record.race_place);
        run.RunToGameOver();
        Assert.Equal(2, run.Score.current_race_stage);
        Assert.Equal(20, run.Score.current_race_stars);
    }

    /// <summary>
    /// The second number is 5 - stage. At stage 2 four places count, so the player is out when the
    /// third bot finishes; at stage 4 two count and the first bot is enough.
    /// </summary>
    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 3)]
    [InlineData(3, 2)]
    [InlineData(4, 1)]
    public void Each_stage_eliminates_the_player_when_its_last_free_place_goes_to_a_bot(int stage, int botsToEliminate)
    {
        // Stage s keeps 6 - s places; the player is out once all but the last have gone to bots.
        using var run = new RaceScenario().AtStage(stage).OnTrack(700).WithSpeeds(60, 130, 125, 120, 115).SetUp();
        Assert.Equal(6 - stage, run.World.current_last_place);
        Assert.Equal(stage, run.Score.race_id);
        Assert.Equal(stage == 4, run.Score.isFinalRace);

        run.StartRace();
        // Stops one bot short to show that the player is still in. For stage 4 this waits for zero
        // bots, which holds from the start.
        Assert.True(run.Host.RunUntil(() => run.World.finished_bots == botsToEliminate - 1, 30));
        Assert.False(run.World.isEliminated);
        Assert.True(run.Host.RunUntil(() => run.World.finished_bots == botsToEliminate, 5));
        Assert.True(run.World.isEliminated);
    }

    /// <summary>
    /// The player at 60 is slower than all four bots, so the fifth place is all that remains when
    /// the last of them finishes. From then on the stage is lost whatever the player does.
    /// </summary>
    [Fact]
    public void An_elimination_slows_time_for_154_frames_and_loses_the_stage_even_if_the_player_then_crosses()
    {
        using var run = new RaceScenario().OnTrack(700).WithSpeeds(60, 130, 125, 120, 115).Start();
        Assert.True(run.Host.RunUntil(() => run.World.isEliminated, 30));
        Assert.Equal(4, run.World.finished_bots);
        Assert.False(Managers.Input.isActive);
        Assert.True(run.EndScreen.isEliminatedMess);
        Assert.Equal(VCamManager.BOT_FINISH_VIEW, run.World.vcamManager!.current_view);
        Assert.Equal(154, CountSlowMotionFrames(run));

        // Crossing the line now only gives the boost.
        run.Player.speed = 2000;
        run.RunToGameOver();
        Assert.False(run.World.isFinished);
        Assert.True(run.World.isDead);
        Assert.True(run.Score.isLost);
        Assert.False(run.Score.isFinished);
        Assert.Equal(1, run.Score.current_race_stage);
        // Remembers the stage that was lost, separately from the stage to be played next.
        Assert.Equal(1, run.Score.played_race_stage);
        Assert.Equal(1, UserGameData.fail_count);
        // The failure is already in the save file, so it survives leaving the game here.
        Assert.Equal(1, run.Engine.SaveFile.GetInt(UserGameData.KEY_FAIL_COUNT, 0));
    }

    [Fact]
    public void Finishing_stage_four_first_completes_the_race_and_credits_its_stars_at_the_next_set_up()
    {
        using var run = new RaceScenario().AtStage(4).OnTrack(700).WithSpeeds(140, 100, 90, 80, 70).SetUp();
        // Set by hand because the scenario jumps straight to stage 4; the win adds 30 and makes
        // 100.
        run.Score.current_race_stars = 70;      // earned in stages 1 to 3
        run.StartRace();
        run.RunToGameOver();
        Assert.True(run.Score.isNewRace);
        Assert.False(run.Score.isNewStage);
        Assert.Equal(2, run.Score.current_race);
        Assert.Equal(1, run.Score.current_race_stage);
        Assert.Equal(0, run.Score.fail_count);
        Assert.Equal(2, run.Engine.SaveFile.GetInt(UserGameData.KEY_RACE, 0));
        // At this point the 100 stars are saved with the race. They reach the level bar only at
        // the next set-up, so leaving the game in between does not lose them.
        Assert.Equal(100, run.Engine.SaveFile.GetInt(UserGameData.KEY_RACE_STARS, 0));

        run.NextRace();
        // Race 2 stage 1 has id 4 + 1 = 5. The 100 stars stay on the bar of level 1, which needs
        // 150.
        Assert.Equal(5, run.Score.race_id);
        Assert.Equal(0, run.Score.current_race_stars);
        Assert.Equal(100, run.Score.current_stars);
        Assert.Equal(100, run.Score.total_scores);
        Assert.Equal(100, run.Engine.SaveFile.GetInt(UserGameData.KEY_STARS, 0));
        Assert.Equal(100, ((LocalLeaderboard)TessmarTools.Leaderboard!).BestTotal);
        Assert.True(run.Menu.isActive);
        // A new race initialises every bot a second time and brings the eliminated ones back.
        Assert.All(run.Bots, b => Assert.Equal(2, b.inits));
        Assert.All(run.Bots, b => Assert.False(b.isOutOfRace));
    }

    /// <summary>
    /// Stage 3 keeps three places, so the player at 50 is out as soon as two bots finish.
    /// </summary>
    [Fact]
    public void A_lost_stage_can_be_continued_once_with_new_rivals()
    {
        using var run = new RaceScenario().AtStage(3).OnTrack(700).WithSpeeds(50, 130, 125, 120, 0).SetUp();
        run.Bots[3].isOutOfRace = true;         // out in an earlier stage
        var names = run.Bots.Select(b => b.bot_name).ToArray();
        run.StartRace();
        run.RunToGameOver();
        Assert.True(run.Score.isLost);
        Assert.False(run.Score.isSecondChanceUsed);
        Assert.Equal(3, run.Score.played_race_stage);

        // Takes the stage back to the one just lost and marks the chance as used.
        run.World.PrepareToContinueRace();
        Assert.True(run.Score.isSecondChanceUsed);
        Assert.True(run.Score.isNewStage);
        Assert.Equal(3, run.Score.current_race_stage);
        Assert.NotEqual(names, run.Bots.Select(b => b.bot_name).ToArray());
        // The names were drawn again, and the ranking records must carry the new ones too, since
        // the screens read from those.
        Assert.Equal(run.Bots[0].bot_name, run.World.playersData.Single(r => r.id == 0).name);
        // A bot eliminated in an earlier stage stays out even when the rivals are renewed.
        Assert.True(run.World.playersData.Single(r => r.id == 3).isOutOfRace);

        run.EndScreen.GoToNextLevel(0.7f);
        Assert.True(run.Host.RunUntil(() => Managers.Game.State is GamePlayState, 10));
        Assert.Equal(3, run.Score.current_race_stage);
        Assert.Equal(3, run.World.current_last_place);
        Assert.True(run.Host.RunUntil(() => !run.World.isTimerReady, 5), "a continued stage starts by itself");
        // The mark outlives the new set-up, so the repeated stage still counts as continued.
        Assert.True(run.Score.isSecondChanceUsed);
    }

    /// <summary>
    /// Race 0 is the tutorial: id 0, a single stage that is also the final one, and bots switched
    /// off. With nobody to beat the player finishes first, earns no stars, and moves on to race 1.
    /// </summary>
    [Fact]
    public void The_tutorial_race_has_one_stage_no_rivals_and_always_a_winning_finish()
    {
        using var run = new RaceScenario().AtRace(0).WithSpeeds(100).SetUp();
        Assert.True(run.Score.isTutorial);
        Assert.Equal(0, run.Score.race_id);
        Assert.Equal(1, run.Score.max_stages);
        Assert.True(run.Score.isFinalRace);
        Assert.True(run.World.isFirstTutorialRace);
        Assert.All(run.Bots, b => Assert.False(b.GameObject.ActiveSelf));

        run.WaitForCover();
        run.Menu.OnStartButton();
        Assert.False(Managers.Input.isActive);   // the first tutorial race takes no input
        Assert.True(run.Host.RunUntil(() => run.World.isFinished, 40));
        Assert.True(run.World.isWinner);
        Assert.Equal(0, run.World.my_pos);
        // There is no contest, so the leader's crown stays hidden too.
        Assert.False(run.World.crown!.ActiveSelf);
        Assert.Equal(0, run.Score.my_total_reward);
        Assert.All(run.World.playersData, r => Assert.Equal(0, r.reward));
        Assert.All(run.Bots, b => Assert.False(b.isOutOfRace));

        run.RunToGameOver();
        Assert.True(run.Score.isNewRace);
        Assert.Equal(1, run.Score.current_race);
        Assert.Equal(1, run.Score.current_race_stage);
    }

    /// <summary>
    /// The banner appears with the first fade. It is then hidden by hand, and neither an explicit
    /// request nor a second round of the cover may bring it back.
    /// </summary>
    [Fact]
    public void The_banner_is_asked_for_once_on_the_first_fade_that_leads_to_the_menu()
    {
        using var run = new GameRun().Launch();
        run.WaitForCover();
        Assert.True(run.Ads.IsBannerVisible);
        Assert.True(Managers.UI.isFirstView);

        run.Ads.HideBanner();
        Managers.UI.ShowAds();
        Managers.UI.ShowCoverPanel();
        Managers.UI.HideCoverPanel();
        run.WaitForCover();
        Assert.False(run.Ads.IsBannerVisible);
    }

    /// <summary>
    /// GameManager is a type but not a state. The old state is dropped, not kept, and frames must
    /// still run with no state set.
    /// </summary>
    [Fact]
    public void Asking_for_a_state_that_is_not_there_leaves_no_state()
    {
        using var run = new GameRun().Launch();
        Managers.Game.SetState(typeof(GameManager));
        Assert.Null(Managers.Game.State);
        run.Host.RunFrames(3);
        Assert.Null(Managers.Game.State);
    }

    [Fact]
    public void Switched_on_modes_are_initialised_at_start_up()
    {
        // The switch is set before the managers are installed because they read it as they start.
        using var run = new GameRun(beforeInstall: () => Constants.IS_INCREMENTAL = true).Launch();
        Assert.True(Managers.Upgrades.isInit);
    }

    [Fact]
    public void A_short_slow_motion_dips_the_time_scale_and_restores_it_after_46_frames()
    {
        using var run = new GameRun().Launch();
        run.World.SmallSlowMo(0.5f);
        int frames = 0;
        float lowest = float.MaxValue;
        // The limit of 200 stops the loop if the effect never ends. Here the frame on which it
        // ends is counted as well.
        while (run.World.isTut_SlowMo && frames < 200)
        {
            run.Host.RunFrame();
            frames++;
            // Follows the dip, since the lowest scale lies somewhere in the middle and is gone by
            // the end.
            lowest = MathF.Min(lowest, run.Engine.Time.TimeScale);
        }
        Assert.Equal(46, frames);
        Assert.InRange(lowest, 0.85f, 0.9f);
        Assert.Equal(1.35f, run.Engine.Time.TimeScale);
        Assert.Equal(0.02f, run.Engine.Time.FixedDeltaTime);
    }

    /// <summary>
    /// Two games run one after the other on the same folder. The first is disposed before the
    /// second starts, so only what was saved can carry over.
    /// </summary>
    [Fact]
    public void Progress_and_stars_earned_before_a_restart_are_there_after_it()
    {
        string dir = GameRun.NewTempFolder();
        try
        {
            using (var run = new RaceScenario(dir).OnTrack(700).WithSpeeds(140, 100, 100, 90, 80).RunToGameOver())
            {
                Assert.Equal(2, run.Score.current_race_stage);

                var log = File.ReadAllLines(Path.Combine(dir, LocalAnalyticsLog.FILE_NAME));
                // One line for the start and one for the finish, in that order.
                Assert.Equal(2, log.Length);
                Assert.Contains("\"event\":\"game_started\"", log[0]);
                Assert.Contains("\"finished\":true,\"score\":30,\"level\":1,\"place\":1", log[1]);
            }

            // The stage is not kept, so the race starts again at stage 1; the 30 stars won are credited.
            using (var run = new GameRun(dir).Launch())
            {
                Assert.Equal((1, 1, 1), (run.Score.current_race, run.Score.current_race_stage, run.Score.race_id));
                // Starting again at stage 1 ends the old race, which is what releases its stars to
                // the level bar.
                Assert.Equal(30, run.Score.current_stars);
                Assert.Equal(30, run.Score.total_scores);
                Assert.Equal(0, run.Score.current_race_stars);
                // The scenario's own launch was the first, so this is the second.
                Assert.Equal(2, run.Engine.Settings.GetInt(TessmarTools.KEY_APP_LAUNCH_COUNT, 0));
            }
        }
        finally { GameRun.TryDelete(dir); }
    }

    /// <summary>Frames that end with the race-end slow motion running, from the current frame on.</summary>
    static int CountSlowMotionFrames(GameRun run)
    {
        // The current frame counts if the effect is already on. After that a frame counts only if
        // the effect is still on when it ends: on now, on after two more frames and off after the
        // third gives 3. The limit of 1000 prevents an endless loop.
        int frames = run.World.isSlowMo ? 1 : 0;
        while (run.World.isSlowMo && frames < 1000)
        {
            run.Host.RunFrame();
            if (run.World.isSlowMo) frames++;
        }
        return frames;
    }
}
