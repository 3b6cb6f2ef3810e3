/*
 * Checks how the score keeper turns saved progress into stage numbers, credits stars, pays out
 * money and holds its counters at the int limit. A test launches a whole game, sets fields on
 * run.Score or the static UserGameData, and either calls an operation directly or enters
 * GamePlayState again so that the set-up runs on the new values. Results are read from the score,
 * the save file and the menu. UserGameData, Managers and Constants are static, so the class sits
 * in the "Game" collection, whose tests xUnit does not run in parallel with one another.
 */
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Progression;
using Tetherdash.Game.Services;
using Tetherdash.Game.UI;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Progression;

/// <summary>The score keeper inside a launched game, driven directly through its operations.</summary>
[Collection("Game")]
public sealed class ScoreManagerTests
{
    /// <summary>
    /// The expected ids follow (race - 1) × 4 + stage: race 1 stage 1 gives 1, and race 5 stage 2
    /// gives 16 + 2 = 18. The last place that still counts is 6 - stage, so 5 and then 4.
    /// </summary>
    [Fact]
    public void Set_up_derives_the_stage_numbers_and_the_bots_difficulty()
    {
        using var run = new GameRun().Launch();
        var score = run.Score;
        Assert.Equal((1, 4, 5, false, 1f), (score.race_id, score.max_stages, score.current_last_place, score.isFinalRace, score.df_move_x_scale));
        // The ramp is the stage id over the ramp length, here 1 of 18, and it reaches 1 at stage
        // 18.
        Assert.Equal(1f / 18f, score.sop_diff_scale, 5);
        Assert.InRange(score.df_ring_scale, 0.8f, 0.85f);   // easy rivals in the first race
        Assert.InRange(score.df_swing_scale, 0.85f, 0.9f);

        // Race 5 stage 2 is stage 18 overall: full strength with the long-track ramp of 18 stages.
        UserGameData.current_race = 5;
        UserGameData.current_race_stage = 2;
        Managers.Game.SetState<GamePlayState>();
        Assert.Equal(18, score.race_id);
        Assert.Equal(1f, score.sop_diff_scale);
        Assert.Equal(1f, score.df_ring_scale, 4);
        Assert.Equal(1f, score.df_swing_scale, 4);
        Assert.Equal(4, score.current_last_place);

        // Short tracks ramp over 26 stages.
        Constants.TRACK_LEVEL_LENGTH_SCALE = 1f;
        // The set-up reads the track scale when it runs, so the state has to be entered again
        // before the new ramp shows.
        Managers.Game.SetState<GamePlayState>();
        Assert.Equal(18f / 26f, score.sop_diff_scale, 5);
    }

    /// <summary>
    /// At level 1 the bar needs 150 stars. 140 + 30 = 170 passes it, leaving 20 on the bar at level
    /// 2, whose target is 170. The total score grows only by the 30 credited.
    /// </summary>
    [Fact]
    public void The_first_set_up_credits_stars_left_from_the_last_launch()
    {
        using var run = new GameRun().Launch();
        var score = run.Score;
        score.isNewRace = true;
        score.isFirstLaunch = true;
        UserGameData.current_stars = 140;
        UserGameData.current_race_stars = 30;
        Managers.Game.SetState<GamePlayState>();
        Assert.Equal((2, 20, 170, 0), (score.current_level, score.current_stars, score.target_stars, score.current_race_stars));
        Assert.Equal(30, score.total_scores);
        // The default of -1 tells a value that was really stored, even a zero, from a missing key.
        Assert.Equal(20, run.Engine.SaveFile.GetInt(UserGameData.KEY_STARS, -1));
        Assert.Equal(2, run.Engine.SaveFile.GetInt(UserGameData.KEY_LEVEL, -1));
        Assert.Equal(0, run.Engine.SaveFile.GetInt(UserGameData.KEY_RACE_STARS, -1));
        // The rank display climbs in timed steps, so it needs some frames before it shows level 2.
        run.Host.RunFor(MainRankController.LEVEL_STEP_DELAY * 2 + 0.1);
        Assert.Equal(2, run.Menu.MainRank!.c_level);
    }

    /// <summary>
    /// The stage decides when stars are credited: at stage 2 with no new race they stay with the
    /// race, and at stage 1 they move to the level bar and the race's count returns to 0.
    /// </summary>
    [Fact]
    public void Stars_of_a_race_in_progress_wait_until_it_is_completed_or_lost()
    {
        using var run = new GameRun().Launch();
        var score = run.Score;
        score.current_race_stars = 30;
        UserGameData.current_race_stage = 2;
        score.isNewRace = false;
        Managers.Game.SetState<GamePlayState>();
        Assert.Equal(30, score.current_race_stars);
        Assert.Equal(0, score.current_stars);

        // Back at stage 1 after a loss: what was earned is credited.
        UserGameData.current_race_stage = 1;
        Managers.Game.SetState<GamePlayState>();
        Assert.Equal(0, score.current_race_stars);
        Assert.Equal(30, score.current_stars);
    }

    /// <summary>
    /// A skip counts as a new race and clears the failures. The next set-up then starts race 2 at
    /// stage 1, which has id (2 - 1) × 4 + 1 = 5.
    /// </summary>
    [Fact]
    public void A_skip_moves_on_to_the_next_race_and_saves()
    {
        using var run = new GameRun().Launch();
        var score = run.Score;
        score.fail_count = 2;
        score.OnRaceSkip();
        Assert.True(score.isNewRace);
        Assert.Equal(2, run.Engine.SaveFile.GetInt(UserGameData.KEY_RACE, 0));
        Assert.Equal(0, run.Engine.SaveFile.GetInt(UserGameData.KEY_FAIL_COUNT, -1));
        Managers.Game.SetState<GamePlayState>();
        Assert.Equal((2, 1, 5), (score.current_race, score.current_race_stage, score.race_id));
    }

    /// <summary>
    /// The multiplier rises by one with each pickup that follows closely: 5 × 1, 5 × 2, 3 × 3.
    /// After 0.2 s it is back at 1, so the last pickup pays a plain 5 and the sum is 29.
    /// </summary>
    [Fact]
    public void Money_pickups_in_quick_succession_multiply()
    {
        using var run = new GameRun().Launch();
        var score = run.Score;
        score.OnMoneyCollect(5, 0);
        score.OnMoneyCollect(5, 0);          // same moment: ×2
        score.OnMoneyCollect(3, 0);          // ×3 = 9
        run.Host.RunFor(0.2);
        score.OnMoneyCollect(5, 0);          // too late for the combo
        Assert.Equal(5 + 10 + 9 + 5, score.race_money);
        Assert.Equal(1f, score.money_collecting_scale);
    }

    /// <summary>
    /// The end of the game adds the race's 40 to the total. Collecting returns the total less the
    /// payout: 140 - 40 = 100, and when doubled, which adds another 40, 180 - 80 = 100.
    /// </summary>
    [Fact]
    public void Money_after_a_stage_and_upgrades_keep_the_saved_total_in_step()
    {
        using var run = new GameRun().Launch();
        var score = run.Score;
        score.race_money = 40;
        score.total_money = 100;
        score.OnEndGame();
        Assert.Equal(140, score.total_money);
        Assert.Equal(100, score.CollectMoneyAfterRace(false));
        Assert.Equal(100, score.CollectMoneyAfterRace(true));
        Assert.Equal(180, run.Engine.SaveFile.GetInt(UserGameData.KEY_MONEY, 0));

        // A price one above the 180 held is refused and takes nothing; the exact price is accepted
        // and leaves 0.
        Assert.False(score.BuyUpgrade(181));
        Assert.True(score.BuyUpgrade(180));
        Assert.Equal(0, score.total_money);
        Assert.Equal(0, run.Engine.SaveFile.GetInt(UserGameData.KEY_MONEY, -1));
    }

    /// <summary>
    /// Values one step from overflow are put on disk before the launch, so every addition on the
    /// way through a won race has to stop at int.MaxValue instead of turning negative.
    /// </summary>
    [Fact]
    public void Counters_at_the_top_of_their_range_stay_there_through_a_completed_race()
    {
        var dir = GameRun.NewTempFolder();
        var stores = new Engine(new EngineOptions { DataDirectory = dir, LogDirectory = dir, LogToStandardError = false });
        foreach (var key in new[] { UserGameData.KEY_RACE, UserGameData.KEY_LEVEL, UserGameData.KEY_STARS, UserGameData.KEY_MONEY, UserGameData.KEY_TOTAL_SCORES })
            stores.SaveFile.SetInt(key, int.MaxValue);
        foreach (var key in new[] { TessmarTools.KEY_APP_LAUNCH_COUNT, TessmarTools.KEY_GAME_COUNT, LocalLeaderboard.KEY_BEST_TOTAL })
            stores.Settings.SetInt(key, int.MaxValue);

        // The inner block disposes the game before the files are read back below.
        using (var run = new RaceScenario(dir).AtStage(4).OnTrack(700).WithSpeeds(140, 100, 90, 80, 70).SetUp())
        {
            var score = run.Score;
            score.current_race_stars = int.MaxValue - 5;    // the winner's 30 would take it past
            score.race_money = 40;
            run.StartRace();
            run.RunToGameOver();
            Assert.Equal(int.MaxValue, score.current_race);
            // The total cannot grow, so the amounts returned are the full total less 40, and less
            // 80 when doubled.
            Assert.Equal(int.MaxValue - 40, score.CollectMoneyAfterRace(false));
            Assert.Equal(int.MaxValue - 80, score.CollectMoneyAfterRace(true));
            Assert.Equal(int.MaxValue, score.total_money);

            // The next race credits the race's stars to a level bar already full.
            run.NextRace();
            Assert.Equal((int.MaxValue, int.MaxValue, int.MaxValue), (score.current_race, score.current_level, score.total_scores));
            // The id is derived by multiplying the race number, which would overflow here, so the
            // test asks only for a positive id and a bar that is not negative.
            Assert.True(score.race_id > 0 && score.current_stars >= 0, $"race id {score.race_id}, stars {score.current_stars}");
            Assert.Equal("RACE 2147483647", run.Menu.race_num!.Text);
        }

        // Keys come from the store opened at the start, values from a new SaveFile on the same
        // folder, so the check covers what reached the disk.
        var save = stores.SaveFile.Keys.ToDictionary(k => k, k => new SaveFile(dir).GetInt(k));
        foreach (var key in new[] { UserGameData.KEY_RACE, UserGameData.KEY_LEVEL, UserGameData.KEY_MONEY, UserGameData.KEY_TOTAL_SCORES })
            Assert.Equal(int.MaxValue, save[key]);
        Assert.All(save, entry => Assert.True(entry.Value >= 0, $"{entry.Key} = {entry.Value}"));
        var settings = new SettingsStore(dir);
        foreach (var key in new[] { TessmarTools.KEY_APP_LAUNCH_COUNT, TessmarTools.KEY_GAME_COUNT, LocalLeaderboard.KEY_BEST_TOTAL })
            Assert.Equal(int.MaxValue, settings.GetInt(key));
        GameRun.TryDelete(dir);
    }
}
