/*
 * Plays races through GameRun up to the end screen and checks what it shows, which ways on it
 * offers and what the next set-up and the save file then hold. Stage builds a started race at a
 * chosen stage, Won and Lost fix the speeds that decide it, and TakeWayOn presses a button and
 * waits out the change to the next race. Tests read the screen between those two steps and the
 * progress after them. Progress lives partly in the static UserGameData, so the class belongs to
 * the xUnit collection "Game", whose tests do not run in parallel with one another.
 */
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Progression;
using Tetherdash.Game.Services;
using Tetherdash.Game.UI;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.UI;

/// <summary>
/// The end of a stage as a player meets it: the race flow runs to the end screen, its ways on are taken
/// through the pointer (or the keyboard), and the next set-up and the saved progress are checked.
/// </summary>
[Collection("Game")]
public sealed class EndScreenTests
{
    /// <summary>
    /// A null rect or a rect without a UiButton makes the calling test fail with an exception;
    /// Shown is the helper that tolerates null.
    /// </summary>
    static UiButton ButtonOf(RectTransform? rect) => rect!.GetComponent<UiButton>()!;
    static UiButton NextTrack(GameRun run) => ButtonOf(run.EndScreen.next_track_button);
    static UiButton SpeedBonus(GameRun run) => ButtonOf(run.EndScreen.double_button);
    static UiButton NoThanks(GameRun run) => run.EndScreen.no_thanks_button!.GetComponent<UiButton>()!;
    /// <summary>
    /// A null component counts as not shown. ActiveInHierarchy also takes the parents into account,
    /// so a button inside a hidden block is reported as hidden even when its own flag is on.
    /// </summary>
    static bool Shown(Component? c) => c is { GameObject.ActiveInHierarchy: true };
    /// <summary>
    /// The default of -1 tells a key that was not written from a stored 0, which several tests
    /// expect as a real value.
    /// </summary>
    static int Saved(GameRun run, string key) => run.Engine.SaveFile.GetInt(key, -1);

    /// <summary>
    /// Converts real seconds to frames at 60 a second, rounded up, so 1.5 s is 90 frames. The count
    /// does not depend on the time scale, which matters because slow motion can still be on at the
    /// end screen.
    /// </summary>
    static void RunReal(GameRun run, double seconds) => run.Host.RunFrames((int)Math.Ceiling(seconds * 60));

    /// <summary>
    /// Stage <paramref name="stage"/> of race 1 with the racers of the earlier stages out (the slowest bots,
    /// parked behind the start as their stages left them), started.
    /// </summary>
    static GameRun Stage(int stage, float player, float[] bots, bool adCards = false, Action<GameRun>? beforeStart = null)
    {
        var run = new GameRun(adCards: adCards) { TrackLength = 700 }.Launch();
        if (stage != 1)
        {
            // The stage has to be set before the state is entered again, because entering
            // GamePlayState is what sets the race up for it. Stage 1 needs neither step, as the
            // launch already leaves that stage set up.
            UserGameData.current_race_stage = stage;
            run.Registry.Game.SetState<GamePlayState>();
        }
        // Takes one bot out for each earlier stage, from id 3 downwards. For stage 3 the loop runs
        // twice: id 3 gets 5 and id 2 gets 4 times OUT_OF_RACE_POS_STEP, so the bot that went out
        // first lies furthest from zero. For stage 1 it does not run.
        for (int k = 1; k < stage; k++)
        {
            int id = 4 - k;
            run.World.SetBot_As_OutOfRace(id);
            run.World.playersData.Single(r => r.id == id).pos = (6 - k) * ScoreManager.OUT_OF_RACE_POS_STEP;
        }
        run.SetSpeeds(player, bots);
        // Runs after the set-up, which could overwrite stars, flags or the window size, and before
        // the start, so the whole race is run with the test's values.
        beforeStart?.Invoke(run);
        run.StartRace();
        return run;
    }

    /// <summary>
    /// At 140 against at most 100 the player finishes first, at whichever stage the race is
    /// started.
    /// </summary>
    static GameRun Won(int stage, bool adCards = false) => Stage(stage, 140, [100, 90, 80, 70], adCards);

    /// <summary>Lost: the player is left behind by every bot still racing.</summary>
    static GameRun Lost(int stage, Action<GameRun>? beforeStart = null) => Stage(stage, 40, [130, 125, 120, 115], beforeStart: beforeStart);

    /// <summary>Takes a way on and runs until the next race is set up (behind the whole cover) and the cover is gone.</summary>
    static void TakeWayOn(GameRun run, UiSelectable control)
    {
        // The order matters: the cover must be checked on the frame the new state appears, while
        // it is still opaque. After WaitForCover it has faded, and the check that the set-up was
        // hidden from view would fail.
        run.Click(control);
        Assert.True(run.Host.RunUntil(() => run.Registry.Game.State is GamePlayState, 10), "the next race was not set up");
        Assert.Equal(1f, run.Registry.UI.cover_panel!.Alpha);
        run.WaitForCover();
    }

    // ----- a won stage -----

    [Theory]
    [InlineData(1, 1, "4 PLAYERS LEFT")]
    [InlineData(2, 1, "3 PLAYERS LEFT")]
    [InlineData(3, 1, "2 PLAYERS LEFT")]
    [InlineData(1, 3, "4 PLAYERS LEFT")]    // a place behind the winner that is not the last
    public void A_won_stage_shows_who_is_left_the_board_and_the_road_map_and_leads_on_to_the_next_stage(int stage, int place, string left)
    {
        // The player runs at 120. In the first list every bot is slower, which gives place 1; in
        // the second, 150 and 145 are faster and 90 and 80 slower, which gives place 3 of five.
        float[] bots = place == 1 ? [100, 90, 80, 70] : [150, 145, 90, 80];
        using var run = Stage(stage, 120, bots);
        run.RunToEndScreen();
        var end = run.EndScreen;
        Assert.True(end.isWon);
        Assert.Equal(left, end.track_mess!.Text);
        Assert.Equal(47f, end.track_mess.FontSize);
        Assert.Equal("<COLOR=#FFFFFF>TRACK</COLOR>\n<SIZE=78>COMPLETED</SIZE>", end.track_complited_mess!.Text);
        Assert.False(end.cup_icon!.ActiveInHierarchy);
        Assert.False(end.skip_race_block!.ActiveInHierarchy);

        // Two ways on: the next track on the left, the next track with a speed bonus on the right.
        Assert.Equal(new Vector2(EndGameUI.NEXT_BUTTON_X, EndGameUI.BUTTON_ROW_Y), end.next_track_button!.AnchoredPosition);
        Assert.Equal(EndGameUI.NEXT_BUTTON, end.next_track_button.SizeDelta);
        Assert.Equal(new Vector2(EndGameUI.DOUBLE_BUTTON_X, EndGameUI.BUTTON_ROW_Y), end.double_button!.AnchoredPosition);
        Assert.Equal("NEXT TRACK\n(+25% SPEED)", end.double_button_label!.Text);
        Assert.True(SpeedBonus(run).IsInteractable);

        // The board: the player's row in gold with its place and stars; the racer out now struck through
        // once the screen is up; those out before, struck through below.
        RunReal(run, 1.5);
        var rows = end.rank_window!.player_items;
        var mine = rows[place - 1];
        Assert.Equal("<size=47>#</size> " + place, mine.user_place_label!.Text);
        Assert.Equal("+" + run.Score.reward_list[place - 1], mine.user_score_label!.Text);
        Assert.Equal(mine.gold_color, mine.main_bkg!.Color);
        // Each stage takes out one of the five racers from the bottom, so the row of the one out
        // now is 5 - stage. At stage 1 that is rows[4], the last; at stage 3 it is rows[2], with
        // rows[3] and rows[4] out before it.
        var outNow = rows[5 - stage];
        Assert.True(outNow.isCurrentEliminated);
        Assert.Equal(Vector3.One, outNow.crossing_line!.Transform.LocalScale);
        Assert.True(outNow.out_mark!.ActiveSelf);
        // Starts one row below the racer out now. At stage 1 it begins at 5 and checks nothing, as
        // nobody was out before.
        for (int i = 6 - stage; i < 5; i++) Assert.True(rows[i].out_mark!.ActiveSelf && !rows[i].isCurrentEliminated);

        // The road map fills to the stage and checks it.
        var map = end.road_map_progress!;
        // The fill is the share of the four stages won, less FILL_SHORT: stage 2 gives 0.5 minus
        // that constant, compared to four decimals.
        Assert.Equal(stage / 4f - RoadMapProgress.FILL_SHORT, map.fill_progress!.FillAmount, 4);
        Assert.Equal(Enumerable.Range(1, 4).Select(s => s <= stage), map.map_items.Select(i => i.isCompleted));

        // Read before leaving the screen, so that the value saved by the next set-up is compared
        // with what the player had earned here.
        int stars = run.Score.current_race_stars;
        TakeWayOn(run, NextTrack(run));
        Assert.Equal(stage + 1, run.Score.current_race_stage);
        Assert.False(run.Menu.isActive);                            // the next stage starts by itself
        Assert.Equal(stars, Saved(run, UserGameData.KEY_RACE_STARS));
        Assert.Equal(1, Saved(run, UserGameData.KEY_RACE));
        // The countdown has to begin within two seconds without a press; isTimerReady turns false
        // when a start is taken.
        Assert.True(run.Host.RunUntil(() => !run.World.isTimerReady, 2));
    }

    [Theory]
    [InlineData(true, 1.0)]
    [InlineData(false, 2.0)]
    public void The_end_screen_comes_a_second_after_a_finish_and_two_after_an_elimination_in_real_time(bool finish, double wait)
    {
        // The slow motion is still on at its end: a wait in game time would run five to ten times as long.
        using var run = finish ? Won(1) : Lost(1);
        // Both waits are needed. isSlowMo is also false during the ordinary race, so waiting only
        // for false would start the measurement long before the finish.
        Assert.True(run.Host.RunUntil(() => run.World.isSlowMo, 30));
        Assert.True(run.Host.RunUntil(() => !run.World.isSlowMo, 10));
        double ended = run.Engine.Time.UnscaledTimeAsDouble;
        run.RunToGameOver();
        // The window is narrow on purpose of real time: for a finish it runs from 0.98 s to 1.05
        // s, about one frame early to three frames late at 60 a second.
        Assert.InRange(run.Engine.Time.UnscaledTimeAsDouble - ended, wait - 0.02, wait + 0.05);
        // The clock must still be slowed here. At normal speed a wait in game time and one in real
        // time would take equally long, and the range above would prove nothing.
        Assert.True(run.Engine.Time.TimeScale < 0.5f);
    }

    /// <summary>
    /// The aspect decides, not portrait as such: 460 by 1000 is 0.46 and lifts the row, while 720
    /// by 1280 is 0.5625 and keeps the ordinary height.
    /// </summary>
    [Theory]
    [InlineData(460, 1000, EndGameUI.BUTTON_ROW_Y_TALL)]
    [InlineData(720, 1280, EndGameUI.BUTTON_ROW_Y)]
    public void The_button_row_sits_higher_on_a_tall_window(int width, int height, float y)
    {
        // The size is set before the race starts, so the end screen is laid out for it when it
        // comes up.
        using var run = Stage(1, 140, [100, 90, 80, 70], beforeStart: r => r.SetWindow(width, height));
        run.RunToEndScreen();
        Assert.Equal(y, run.EndScreen.next_track_button!.AnchoredPosition.Y);
        Assert.Equal(y, run.EndScreen.double_button!.AnchoredPosition.Y);
    }

    [Fact]
    public void The_screen_s_texts_follow_every_change_of_language()
    {
        using var run = Won(1);
        run.RunToEndScreen();
        var phrases = run.Engine.Phrases;
        phrases.Language = "ru";
        Assert.Equal("В МЕНЮ", run.EndScreen.tr_str_button_back_to_menu.ToUpperInvariant());
        Assert.Equal("ПРОДОЛЖИТЬ", run.EndScreen.continue_label!.Text);
        // Switching back and then forth again shows that the labels follow each change while the
        // screen is up, not just the first one.
        phrases.Language = "en";
        Assert.Equal("CONTINUE", run.EndScreen.continue_label.Text);
        phrases.Language = "ru";
        // The elimination label follows as well, although this stage was won and its banner has no
        // part in the screen.
        Assert.Equal("ВЫБЫЛ", run.EndScreen.eliminated_label!.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_speed_bonus_runs_the_next_stage_boosted_only_after_a_watched_video(bool watched)
    {
        using var run = Won(1);
        run.RunToEndScreen();
        // Both outcomes lead to the next stage, as TakeWayOn requires; a video cut short costs the
        // player the boost and nothing else.
        run.Ads.RewardedVideoSucceeds = watched;
        TakeWayOn(run, SpeedBonus(run));
        Assert.Equal(2, run.Score.current_race_stage);
        Assert.Equal(30, Saved(run, UserGameData.KEY_RACE_STARS));
        Assert.Equal(watched ? EndGameUI.SPEED_UP_BOOSTER : 0f, run.Player.RACE_SPEED_UP_BOOSTER);
        // Said when the next stage is in view, not behind the cover.
        run.Host.RunFrames(2);
        // For the cut video it is enough that the message is hidden or says something else; for
        // the watched one it must be visible and carry this text.
        Assert.Equal(watched, run.Menu.booster_mess!.GameObject.ActiveSelf && run.Menu.booster_mess.Text == "SPEED BOOST +25%");
    }

    // ----- the race's last stage -----

    [Fact]
    public void Winning_the_last_stage_celebrates_the_race_with_the_cup_its_stars_a_level_and_what_it_opens()
    {
        using var run = Stage(4, 140, [100, 90, 80, 70], beforeStart: r =>
        {
            r.Score.current_race_stars = 70;        // earned in stages 1 to 3
            r.Score.current_stars = 120;            // 30 short of level 1's 150: the race's 100 stars pass it
        });
        run.RunToEndScreen();
        var end = run.EndScreen;
        Assert.Equal("YOU WIN!", end.track_mess!.Text);
        Assert.Equal(77f, end.track_mess.FontSize);
        Assert.Equal("<COLOR=#FFFFFF>RACE</COLOR>\n<SIZE=78>COMPLETED</SIZE>", end.track_complited_mess!.Text);
        Assert.True(end.cup_icon!.ActiveInHierarchy);
        Assert.False(end.road_map_progress!.GameObject.ActiveSelf);
        Assert.False(end.double_button!.GameObject.ActiveSelf);
        Assert.Equal(EndGameUI.WIDE_BUTTON, end.next_track_button!.SizeDelta);
        Assert.Equal(new Vector2(0, EndGameUI.BUTTON_ROW_Y), end.next_track_button.AnchoredPosition);
        Assert.Equal("BACK TO MENU", end.next_track_button_label!.Text);

        // The stars count up, the bar fills past level 1 into level 2, and level 2's skin is named.
        var party = end.race_completed!;
        Assert.True(party.isPlaying);
        // The 70 stars earned before plus 30 for this win make 100. Added to the 120 in hand that
        // is 220; level 1 takes 150 of them, which leaves 70 towards level 2's target of 170.
        Assert.Equal((100, 1, 2, 70, 170), (party.race_stars, party.level_from, party.level_to, party.stars_to, party.target_to));
        Assert.True(run.Host.RunUntil(() => !party.isPlaying, 8));
        Assert.Equal("+100 <sprite=0>", party.stars_label!.Text);
        Assert.Equal("LEVEL 2", party.level_label!.Text);
        Assert.Equal(70f / 170f, party.level_fill!.FillAmount, 3);
        Assert.Equal("NEW SKIN UNLOCKED: BREEZE", party.unlocked_label!.Text);
        Assert.Equal(1, run.Score.current_level);                   // shown, not credited: the next set-up does that

        // In the last stage the same button carries "BACK TO MENU", so this way on ends in the
        // menu, whereas after stages 1 to 3 the next stage starts by itself.
        TakeWayOn(run, NextTrack(run));
        Assert.True(run.Menu.isActive);
        Assert.Equal((2, 1), (run.Score.current_race, run.Score.current_race_stage));
        // Now the credit is real: race 2, level 2 and 70 stars are saved, and the stars of the
        // finished race are back at 0 so that they cannot be credited again.
        Assert.Equal((2, 2, 70, 0), (Saved(run, UserGameData.KEY_RACE), Saved(run, UserGameData.KEY_LEVEL),
            Saved(run, UserGameData.KEY_STARS), Saved(run, UserGameData.KEY_RACE_STARS)));
        Assert.False(Shown(party));
    }

    // ----- a lost stage -----

    [Fact]
    public void An_elimination_shows_its_banner_in_the_slow_motion_then_the_road_map_stops_at_the_lost_stage()
    {
        using var run = Lost(3);
        // Stops on the frame of the elimination, so the banner can be caught at its first height
        // before it drops.
        Assert.True(run.Host.RunUntil(() => run.World.isEliminated, 30));
        var end = run.EndScreen;
        var banner = end.eliminated_mess!;
        Assert.True(banner.GameObject.ActiveSelf);
        Assert.Equal(EndGameUI.ELIMINATED_Y, banner.AnchoredPosition.Y);
        // The drop is timed in real seconds, so it is waited for in frames; the extra 0.05 s adds
        // three frames to let it reach its end.
        RunReal(run, EndGameUI.ELIMINATED_DROP_DELAY + EndGameUI.ELIMINATED_DROP_TIME + 0.05);
        Assert.Equal(EndGameUI.ELIMINATED_DROP_Y, banner.AnchoredPosition.Y, 2);

        run.RunToEndScreen();
        Assert.False(end.isWon);
        Assert.False(end.complited_part!.ActiveInHierarchy);
        var map = end.road_map_progress!;
        // Stage 3 was lost, so only the two stages won before it count: the fill stops at 2/4 less
        // FILL_SHORT and item 3 carries the cross in place of a check.
        Assert.Equal(2 / 4f - RoadMapProgress.FILL_SHORT, map.fill_progress!.FillAmount, 4);
        Assert.Equal(new[] { true, true, false, false }, map.map_items.Select(i => i.isCompleted));
        Assert.True(map.ItemFor(3)!.lost_mark!.ActiveSelf);
        Assert.Equal("TO RACE 2", end.skip_race_caption!.Text);
    }

    /// <summary>
    /// Stage 1 gets no second chance even though it is unused, so the stage is a condition of its
    /// own. The two rows for stage 3 differ only in the used flag, which isolates its effect.
    /// </summary>
    public static TheoryData<int, bool, bool> Offers => new()
    {
        // lost stage, second chance already used, second chance offered
        { 1, false, false },
        { 3, false, true },
        { 3, true, false },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void A_lost_stage_offers_the_skip_and_once_a_race_the_second_chance_with_a_late_no_thanks(int stage, bool used, bool offered)
    {
        using var run = Lost(stage, r => r.Score.isSecondChanceUsed = used);
        run.RunToEndScreen();
        var end = run.EndScreen;
        Assert.True(Shown(end.skip_race_button));
        Assert.Equal(offered, Shown(end.continue_race_button));
        // The wide button and "no thanks" exclude each other: one of the two is the way on without
        // a video, depending on whether the second chance is offered.
        Assert.Equal(!offered, Shown(NextTrack(run)));
        Assert.False(Shown(SpeedBonus(run)));
        if (!offered)
        {
            Assert.Equal("BACK TO MENU", end.next_track_button_label!.Text);
            Assert.Equal(EndGameUI.WIDE_BUTTON, end.next_track_button!.SizeDelta);
            Assert.False(Shown(end.no_thanks_button));
            return;
        }
        // "No thanks" comes in 1.5 s later over 0.22 s, and only then takes a press.
        Assert.True(Shown(end.no_thanks_button));
        Assert.False(NoThanks(run).IsInteractable);
        // RunToEndScreen is counted as having spent INPUT_GUARD already, so that is subtracted.
        // This stops 0.1 s before the fade ends, and the 0.15 s below passes the end by 0.05 s.
        RunReal(run, EndGameUI.NO_THANKS_DELAY + EndGameUI.NO_THANKS_FADE - EndGameUI.INPUT_GUARD - 0.1);
        Assert.False(NoThanks(run).IsInteractable);
        RunReal(run, 0.15);
        Assert.True(NoThanks(run).IsInteractable);
    }

    [Fact]
    public void Declining_the_second_chance_starts_the_race_over_from_the_menu_and_credits_its_stars()
    {
        using var run = Lost(2, r => r.Score.current_race_stars = 30);
        run.RunToEndScreen();
        // The loss is saved as soon as the screen is up, before the player has chosen a way on.
        Assert.Equal(1, Saved(run, UserGameData.KEY_FAIL_COUNT));
        run.Host.RunUntil(() => NoThanks(run).IsInteractable, 3);
        TakeWayOn(run, NoThanks(run));
        Assert.True(run.Menu.isActive);
        Assert.Equal((1, 1), (run.Score.current_race, run.Score.current_race_stage));
        // The 30 stars move from the race to the total, and declining leaves the count of fails at
        // 1.
        Assert.Equal((30, 0, 1), (Saved(run, UserGameData.KEY_STARS), Saved(run, UserGameData.KEY_RACE_STARS), Saved(run, UserGameData.KEY_FAIL_COUNT)));
    }

    [Fact]
    public void A_second_chance_plays_the_lost_stage_again_and_the_road_map_then_shows_it_won()
    {
        using var run = Lost(2);
        run.RunToEndScreen();
        TakeWayOn(run, run.EndScreen.continue_race_button!);
        // By the end screen a loss has already put the race back to stage 1, so the second chance
        // has to restore the stage that was lost.
        Assert.Equal(2, run.Score.current_race_stage);
        Assert.True(run.Score.isSecondChanceUsed);
        Assert.False(run.Menu.isActive);
        Assert.Equal(1, Saved(run, UserGameData.KEY_FAIL_COUNT));     // the second chance does not take the loss back

        // This time the player wins it: stage 2 is checked, nothing is left of the cross.
        run.SetSpeeds(140, 100, 90, 80, 70);
        // The stage starts by itself after a second chance, so the test waits for the race to
        // begin and does not call StartRace.
        Assert.True(run.Host.RunUntil(() => run.World.isRaceBegan, 20));
        run.RunToEndScreen();
        var map = run.EndScreen.road_map_progress!;
        RunReal(run, 1.5);
        Assert.Equal(2 / 4f - RoadMapProgress.FILL_SHORT, map.fill_progress!.FillAmount, 4);
        Assert.Equal(new[] { true, true, false, false }, map.map_items.Select(i => i.isCompleted));
        Assert.All(map.map_items, i => Assert.False(i.lost_mark!.ActiveSelf));
        // The score has already moved on to stage 3 while the map still shows stage 2 as the last
        // one won, so the map cannot be drawn from the current stage alone.
        Assert.Equal(3, run.Score.current_race_stage);
    }

    [Fact]
    public void A_skip_moves_on_to_the_next_race_and_saves_it()
    {
        using var run = Lost(3, r => r.Score.current_race_stars = 50);
        run.RunToEndScreen();
        TakeWayOn(run, run.EndScreen.skip_race_button!);
        Assert.True(run.Menu.isActive);
        // A skip sets the count of fails back to 0, unlike the second chance, which leaves it at
        // 1.
        Assert.Equal((2, 1, 0), (run.Score.current_race, run.Score.current_race_stage, run.Score.fail_count));
        Assert.Equal((2, 0, 50), (Saved(run, UserGameData.KEY_RACE), Saved(run, UserGameData.KEY_FAIL_COUNT), Saved(run, UserGameData.KEY_STARS)));
        // The bots that Stage took out for the earlier stages must be back, as a new race starts
        // with all its racers.
        Assert.All(run.Bots, b => Assert.False(b.isOutOfRace));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_video_cut_short_grants_neither_second_chance_nor_skip_and_the_offers_stand_again(bool continuing)
    {
        using var run = Lost(3);
        run.RunToEndScreen();
        var end = run.EndScreen;
        run.Ads.RewardedVideoSucceeds = false;
        run.Click(continuing ? end.continue_race_button! : end.skip_race_button!);
        RunReal(run, 1);
        Assert.IsType<GameOverState>(run.Registry.Game.State);
        // The score stands at stage 1 because the loss has reset it; a cut video must neither
        // restore stage 3 nor move on to race 2.
        Assert.Equal((1, 1), (run.Score.current_race, run.Score.current_race_stage));
        Assert.False(run.Score.isSecondChanceUsed);
        Assert.Equal("VIDEO NOT FINISHED", end.message_label!.Text);
        Assert.True(Shown(end.message_label));
        Assert.True(end.continue_race_button!.IsInteractable && end.skip_race_button!.IsInteractable);

        // Watched the second time.
        run.Ads.RewardedVideoSucceeds = true;
        TakeWayOn(run, continuing ? end.continue_race_button : end.skip_race_button);
        // Continuing returns to the lost stage 3 of race 1, while the skip leads to stage 1 of
        // race 2.
        Assert.Equal(continuing ? (1, 3) : (2, 1), (run.Score.current_race, run.Score.current_race_stage));
    }

    [Fact]
    public void Without_a_video_the_reward_buttons_are_out_of_reach()
    {
        using var won = Won(1);
        won.Ads.IsRewardedVideoAvailable = false;
        won.RunToEndScreen();
        Assert.True(Shown(SpeedBonus(won)));
        // After a win the bonus stays visible but cannot be pressed; after a loss the offers that
        // need a video are hidden altogether.
        Assert.False(SpeedBonus(won).IsInteractable);
        // Closes the won run before the lost one launches, since both write the same static
        // UserGameData. The using disposes it a second time at the end of the method.
        won.Dispose();

        using var lost = Lost(3, r => r.Ads.IsRewardedVideoAvailable = false);
        lost.RunToEndScreen();
        Assert.False(Shown(lost.EndScreen.skip_race_button));
        Assert.False(Shown(lost.EndScreen.continue_race_button));
        Assert.Equal("BACK TO MENU", lost.EndScreen.next_track_button_label!.Text);
    }

    // ----- presses -----

    public static TheoryData<string> EarlyPresses => ["held from the race", "pressed as it came up", "Enter as it came up"];

    [Theory]
    [MemberData(nameof(EarlyPresses))]
    public void A_press_that_began_before_the_screen_or_in_its_first_half_second_takes_no_way_on(string press)
    {
        using var run = Won(1);
        var input = run.Engine.Input;
        // The pointer goes down while the race is still running and stays down across the change
        // to the end screen.
        if (press == "held from the race") input.QueuePointer(0, true);
        run.RunToGameOver();
        run.Host.RunFrame();
        var at = run.EndScreen.next_track_button!.ScreenRect.Center;
        // The pointer is put over the button in all three cases, so the later release would take
        // the way on if the early press counted.
        input.QueuePointerPosition(at);
        if (press == "pressed as it came up") input.QueuePointer(0, true);
        if (press == "Enter as it came up") input.QueueKey(Key.Enter, true);
        // Holds on until the guard is over. The release then falls at a time when presses are
        // accepted, which shows that the start of a press decides and not its end.
        RunReal(run, EndGameUI.INPUT_GUARD + 0.2);
        input.QueuePointer(0, false);
        input.QueueKey(Key.Enter, false);
        RunReal(run, 1);
        Assert.IsType<GameOverState>(run.Registry.Game.State);
        Assert.False(run.EndScreen.isLeaving);

        // A press that begins on the button now is the player's answer; a release over it takes it.
        run.Click(NextTrack(run));
        Assert.True(run.EndScreen.isLeaving);
    }

    [Fact]
    public void Enter_takes_the_first_way_on_offered()
    {
        using var run = Lost(3);
        run.RunToEndScreen();
        run.PressKey(Key.Enter);
        Assert.False(run.EndScreen.isLeaving);                  // "no thanks" is not up yet
        run.Host.RunUntil(() => NoThanks(run).IsInteractable, 3);
        // Enter goes to "no thanks" although the second chance and the skip are on offer too, so
        // the key does not start a video here.
        Assert.Same(NoThanks(run), run.EndScreen.DefaultButton);
        run.PressKey(Key.Enter);
        Assert.True(run.EndScreen.isLeaving);
    }
}
