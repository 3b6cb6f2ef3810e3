/*
 * Runs the daily challenges from save file to home screen. Launch sets the challenges mode, the
 * clock and any stored records before the game starts, because the manager decides during launch
 * whether to keep a stored set or make a new one. The tests then report race events to the
 * manager, or play stages, and check progress, rewards, saved records and the panel. KEY_DATA
 * holds the current set, KEY_NUM counts the sets made, and KEY_DATE holds the time before which no
 * new set may come. A set with uncollected rewards or unfinished challenges stays even when that
 * time has passed.
 */
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using System.Numerics;
using Tetherdash.Game.Progression;
using Tetherdash.Game.Track;
using Tetherdash.Game.UI;
using Tetherdash.Platform;
using Tetherdash.Tests.Game.Track;

namespace Tetherdash.Tests.Game.Progression;

/// <summary>Daily challenges through the real race flow and the home screen, with the calendar set by the test.</summary>
[Collection("Game")]
public sealed class ChallengesTests
{
    /// <summary>
    /// A fixed time in mid-morning keeps the tests off the real calendar and leaves room for both a
    /// later hour of the same day and the next midnight.
    /// </summary>
    static readonly DateTime Day = new(2026, 12, 24, 10, 30, 0);

    /// <summary>A launch in the challenges mode on <paramref name="now"/>, with <paramref name="stored"/> in "chdata" first when given.</summary>
    static GameRun Launch(DateTime now, string? data = null, ChallengeObjectData[]? stored = null, Action<SaveFile>? prepare = null)
    {
        var run = new GameRun(data, beforeInstall: () => Constants.CHALLENGES_MODE = true);
        run.Engine.LocalClock.Set(now);
        // With stored left null the key stays absent and the manager makes its own set. The
        // prepare action runs afterwards, so it can add to these records or overwrite them.
        if (stored is not null) run.Engine.SaveFile.SetRecords(ChallengesManager.KEY_DATA, stored);
        prepare?.Invoke(run.Engine.SaveFile);
        return run.Launch();
    }

    static ChallengesManager Challenges(GameRun run) => run.Registry.Challenges;
    static ChallengesPanel Panel(GameRun run) => run.Menu.challenges!;
    /// <summary>
    /// The record takes current before target, the other way round from this helper's parameters.
    /// The id is fixed at 0 and the reward at 5, so a set of several challenges needs its other ids
    /// changed.
    /// </summary>
    static ChallengeObjectData One(ChallengesType type, int target, int current = 0, int extra = 0) => new(0, type, current, target, extra, 0, 5);
    /// <summary>
    /// Reads the save file and not the manager, so it shows what has really been stored.
    /// </summary>
    static ChallengeObjectData[] Stored(GameRun run) => run.Engine.SaveFile.GetRecords<ChallengeObjectData>(ChallengesManager.KEY_DATA);

    [Fact]
    public void A_fresh_save_gets_one_backflip_challenge_which_a_restart_keeps_with_its_progress()
    {
        ChallengeObjectData made;
        string data = GameRun.NewTempFolder();
        using (var run = Launch(Day, data))
        {
            var c = Assert.Single(Challenges(run).active_challenges);
            made = c.data;
            Assert.Equal(ChallengesType.BACKFLIP_LOCATION, made.type);
            // Either target may come up, so the test accepts both. The two backflips made below
            // stay short of even the lower one, which keeps the set unfinished.
            Assert.Contains(made.target_val, new[] { 5, 10 });
            Assert.Equal(5, made.reward);
            Assert.Equal(1, run.Engine.SaveFile.GetInt(ChallengesManager.KEY_NUM));
            Assert.Contains(ChallengeTexts.LocationName(run.Engine.Phrases, made.extra_param), c.description);

            // Two backflips at its location count; the progress is stored at the end of the stage.
            Challenges(run).OnStartTrack(made.extra_param);
            // A backflip has no location of its own: it counts for the one last given to
            // OnStartTrack, which is why that call comes first.
            Challenges(run).OnBackflip();
            Challenges(run).OnBackflip();
            run.StartRace();
            run.RunToGameOver();
            Assert.Equal(2, Assert.Single(Stored(run)).current_val);
        }
        // The next day: a set not yet done is kept, not replaced.
        using (var again = Launch(Day.AddHours(30), data))
        {
            // Thirty hours after 10:30 is 16:30 on the next day, so midnight has passed and only
            // the unfinished progress can be keeping the set.
            var kept = Assert.Single(Challenges(again).active_challenges);
            // Records compare by value, so changing only current_val here checks that type,
            // target, location and reward all came back the same.
            Assert.Equal(made with { current_val = 2 }, kept.ToData());
            Assert.Equal(1, again.Engine.SaveFile.GetInt(ChallengesManager.KEY_NUM));
        }
        GameRun.TryDelete(data);
    }

    [Fact]
    public void A_challenge_done_in_a_race_is_collected_from_the_home_screen_and_the_next_set_comes_the_next_day()
    {
        using var run = Launch(Day, stored: [One(ChallengesType.TRACK_COMPLETE, target: 1)], prepare: s => s.SetInt(ChallengesManager.KEY_NUM, 4));
        Assert.True(Panel(run).open_button!.GameObject.ActiveSelf);
        Assert.False(Panel(run).badge!.ActiveSelf);

        // The last stage of the race, so that its end brings the home screen back.
        UserGameData.current_race_stage = 4;
        run.Registry.Game.SetState<GamePlayState>();
        run.SetSpeeds(140, 100, 95, 90, 85);
        run.StartRace();
        Assert.False(Panel(run).open_button!.GameObject.ActiveSelf);   // the race hides it
        run.RunToEndScreen();
        var challenges = Challenges(run);
        Assert.True(challenges.isAllCompleted);
        Assert.Equal(5, challenges.current_reward);
        // The date is the midnight after completion, not 24 hours later: done at 10:30 on the
        // 24th, the next set may come at 00:00 on the 25th.
        Assert.Equal(Day.Date.AddDays(1).Ticks, run.Engine.SaveFile.GetLong(ChallengesManager.KEY_DATE));

        run.NextRace();
        run.WaitForCover();
        Assert.True(Panel(run).badge!.ActiveSelf);
        Assert.Equal("+5", Panel(run).badge_label!.Text);
        run.Click(Panel(run).open_button!);
        Assert.True(Panel(run).IsOpen);
        Assert.Contains("Finish 1 tracks", run.Engine.Ui.Snapshot.AllText());
        // The total is read just before the click, so the check depends on the 5 credited and not
        // on what the race itself earned.
        int scores = UserGameData.total_scores;
        run.Click(Panel(run).collect_button!);
        Assert.Equal(scores + 5, UserGameData.total_scores);
        Assert.Equal(0, challenges.current_reward);
        // Collecting a finished set removes its records altogether. The stored date stays behind
        // and holds back the next set for the rest of the day.
        Assert.False(run.Engine.SaveFile.HasKey(ChallengesManager.KEY_DATA));
        Assert.False(Panel(run).collect_button!.GameObject.ActiveSelf);
        Assert.Contains("NEW CHALLENGES TOMORROW", run.Engine.Ui.Snapshot.AllText());
        challenges.CollectAllRewards();   // nothing left to collect: no second credit
        Assert.Equal(scores + 5, UserGameData.total_scores);

        // Later the same day nothing new; after midnight the home screen brings the next set in the rotation.
        run.Engine.LocalClock.Set(Day.Date.AddHours(23).AddMinutes(59));
        // Showing the panel makes the manager look for a new set. At 23:59 the stored midnight is
        // still a minute away, so none is made.
        Panel(run).Show();
        Assert.False(challenges.isCreated);
        // This is exactly the stored time, so the check has to accept the moment itself and not
        // only times after it.
        run.Engine.LocalClock.Set(Day.Date.AddDays(1));
        Panel(run).Show();
        // The set count was 4 at launch, so this is the fifth set, and the count also picks its
        // type from the rotation. A fresh save starts with a backflip challenge instead.
        Assert.Equal(ChallengesType.PLACE_TOP_2_ALL, Assert.Single(challenges.active_challenges).Type);
        Assert.Equal(5, run.Engine.SaveFile.GetInt(ChallengesManager.KEY_NUM));
        Panel(run).Show();   // shown again: the same set, not a second one
        Assert.Equal(5, run.Engine.SaveFile.GetInt(ChallengesManager.KEY_NUM));
    }

    [Fact]
    public void On_the_keyboard_C_opens_the_card_Enter_collects_and_Escape_closes_it_without_pausing()
    {
        // The first challenge is stored as done, 2 of 2, and the second as untouched, so there is
        // a reward to collect in a set that is not finished.
        using var run = Launch(Day, stored: [One(ChallengesType.RACE_WIN, target: 2, current: 2), One(ChallengesType.RINGS_ALL, target: 10) with { id = 1 }]);
        run.WaitForCover();
        int scores = UserGameData.total_scores;
        run.PressKey(Key.C);
        Assert.True(Panel(run).IsOpen);
        run.PressKey(Key.Enter);
        Assert.Equal(scores + 5, UserGameData.total_scores);
        // On the home screen Enter can also start the race, so the open card must take the key for
        // itself; the menu still being active shows that it did.
        Assert.True(run.Menu.isActive && run.World.isTimerReady, "Enter on the open card is not a start");
        // Collected from a set not yet done: the done challenge's reward is spent, the rest goes on.
        Assert.Equal([0, 5], Stored(run).Select(c => c.reward));
        // The card takes the first Escape and only closes. The second one, with no card open,
        // reaches the pause screen.
        run.PressKey(Key.Escape);
        Assert.False(Panel(run).IsOpen);
        Assert.False(run.Registry.UI.pause_UI!.isOpen);
        run.PressKey(Key.Escape);
        Assert.True(run.Registry.UI.pause_UI!.isOpen);
    }

    [Fact]
    public void A_set_done_yesterday_waits_for_its_collection_and_then_gives_way_to_todays_set()
    {
        // The stored date is today's midnight, already past at 10:30, so the date alone would
        // allow a new set at once.
        using var run = Launch(Day, stored: [One(ChallengesType.RACE_WIN, target: 2, current: 2)],
            prepare: s => s.SetLong(ChallengesManager.KEY_DATE, Day.Date.Ticks));
        var challenges = Challenges(run);
        Assert.True(challenges.isAllCompleted);
        Panel(run).Show();   // its day is over, but its stars are not collected yet: it stays
        Assert.Equal(ChallengesType.RACE_WIN, Assert.Single(challenges.active_challenges).Type);
        run.WaitForCover();
        run.Click(Panel(run).open_button!);
        // Collecting removes the last reason to keep the old set, and as its date has passed the
        // new one follows at once. No set count was stored, so the rotation begins with the
        // backflip challenge.
        run.Click(Panel(run).collect_button!);
        Assert.Equal(ChallengesType.BACKFLIP_LOCATION, Assert.Single(challenges.active_challenges).Type);
        Assert.Equal(0, challenges.current_reward);
    }

    [Fact]
    public void Rings_in_a_row_count_only_rings_that_follow_each_other_and_a_missed_ring_starts_again()
    {
        using var run = Launch(Day, stored: [One(ChallengesType.RINGS_IN_A_ROW, target: 4)]);
        var challenges = Challenges(run);
        var row = challenges.active_challenges[0];
        // Rings 4, 5 and 6 give 1, 2 and 3. Ring 8 does not follow 6, so it starts a new row and
        // counts as its first ring, giving 1 and not 0; ring 9 then gives 2.
        var seen = new List<int>();
        foreach (int ring in new[] { 4, 5, 6, 8, 9 })
        {
            challenges.OnHitRing(ring, 0);
            seen.Add(row.current_val);
        }
        Assert.Equal([1, 2, 3, 1, 2], seen);
        challenges.OnHitRing(10, 0);
        challenges.OnHitRing(11, 0);
        Assert.True(row.isCompleted);
        Assert.Equal(5, challenges.current_reward);
        // Ring 12 would carry the row on to 5, so a value still at 4 shows that counting stops at
        // the target.
        challenges.OnHitRing(12, 0);   // done: no more counting
        Assert.Equal(4, row.current_val);
    }

    [Fact]
    public void A_challenge_done_mid_race_is_praised_on_screen()
    {
        using var run = Launch(Day, stored: [One(ChallengesType.RINGS_ALL, target: 2)]);
        run.StartRace();
        var praise = run.Registry.Messages.perfect_mess!;
        Challenges(run).OnHitRing(1, 0);
        // Other praise may use the same label after the first ring, so only the challenge text is
        // ruled out here, not a visible label.
        Assert.False(praise.GameObject.ActiveSelf && praise.Text.Contains("CHALLENGE"));
        Challenges(run).OnHitRing(2, 0);
        Assert.True(praise.GameObject.ActiveSelf);
        Assert.StartsWith("CHALLENGE DONE! +5", praise.Text);
    }

    /// <summary>
    /// A backflip counts when its location differs from that of the last one counted: 0, 0, 0 gives
    /// 1, while 2, 2, 3 gives 2 and reaches the target.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0 }, 1, false)]
    [InlineData(new[] { 0, 1 }, 2, true)]
    [InlineData(new[] { 2, 2, 3 }, 2, true)]
    public void Backflips_at_different_locations_count_once_per_location_change(int[] locations, int progress, bool done)
    {
        // The extra value of -1 matches no location used here, so even a first backflip at
        // location 0 counts as a change.
        using var run = Launch(Day, stored: [One(ChallengesType.BACKFLIP_DIFF_LOCATION, target: 2, extra: -1)]);
        var challenges = Challenges(run);
        foreach (int location in locations)
        {
            challenges.OnStartTrack(location);
            challenges.OnBackflip();
        }
        var c = challenges.active_challenges[0];
        Assert.Equal((progress, done), (c.current_val, c.isCompleted));
    }

    [Fact]
    public void The_extreme_challenges_count_the_events_the_race_now_raises()
    {
        using var run = Launch(Day, prepare: s => s.SetRecords(ChallengesManager.KEY_DATA, new[]
        {
            new ChallengeObjectData(0, ChallengesType.EXTREME_WATER_SLIDE, 0, 2, 0, 0, 5),
            new ChallengeObjectData(1, ChallengesType.EXTREME_ABOVE_GROUND, 0, 4, 0, 0, 5),
            new ChallengeObjectData(2, ChallengesType.EXTREME_UNDER_BRIDGE, 3, 4, 0, 0, 5),
        }));
        var challenges = Challenges(run);
        challenges.OnWaterSlide();
        challenges.OnWaterSlide();
        challenges.OnAboveGround();
        challenges.OnPassUnderBridge();
        challenges.OnPassTroughBridge();
        // The water slide reaches its target of 2, the ground pass stands at 1 of 4, and the
        // bridge challenge goes from a stored 3 to 4. Two are done, which gives the reward of 10
        // below.
        Assert.Equal([2, 1, 4], challenges.active_challenges.Select(c => c.current_val));
        Assert.Equal(10, challenges.current_reward);
    }

    [Fact]
    public void On_the_railway_overtaking_the_train_and_passing_under_and_over_bridges_count()
    {
        using var run = Launch(Day, prepare: s => s.SetRecords(ChallengesManager.KEY_DATA, new[]
        {
            new ChallengeObjectData(0, ChallengesType.OVERTAKE_TRAIN, 0, 2, 0, 0, 5),
            new ChallengeObjectData(1, ChallengesType.EXTREME_UNDER_BRIDGE, 0, 4, 0, 0, 5),
            new ChallengeObjectData(2, ChallengesType.EXTREME_THROUGH_BRIDGE, 0, 4, 0, 0, 5),
        }));
        // The stored set includes an overtake challenge, and the manager must have switched that
        // check on when it loaded the set.
        Assert.True(Challenges(run).Params.isActive_OvertakeTrain);
        var track = run.Engine.Scene.Instantiate(TrackTestSupport.Templates.Tracks[(int)TrackLocationType.RAILWAY]).GetComponent<LevelTrack>()!;
        // The track is built by hand from a fixed layout, so the train and the bridges are there
        // without playing up to a railway stage.
        track.CreateLevel(TrackTestSupport.Layout([0, 1, 2, 0, 1, 2], [-1, 0, 0, 1, 1, 2]), 1, false);
        run.Host.RunFrame();
        var racer = run.Player;
        void At(Vector3 p)
        {
            // The position is set before the level is updated, because the update is what compares
            // the racer with the train and the decks.
            racer.player_pos = p;
            track.UpdateLevel(p.Z);
        }
        int[] Counts() => [.. Challenges(run).active_challenges.Select(c => c.current_val)];

        // Behind the locomotive nothing; past it an overtake, once however long the racer stays ahead.
        float front = track.train!.train_pos.Z;
        At(new Vector3(0f, 50f, front - 20f));
        Assert.Equal([0, 0, 0], Counts());
        At(new Vector3(0f, 50f, front + 30f));
        At(new Vector3(0f, 50f, front + 60f));
        Assert.Equal([1, 0, 0], Counts());
        // The reset clears the mark that kept the overtake from counting again, so a further step
        // ahead brings the challenge from 1 to 2.
        track.ResetLevel();   // a repeated stage: the train can be overtaken again
        At(new Vector3(0f, 50f, front + 90f));
        Assert.Equal(2, Counts()[0]);

        // The decks are sorted by where they begin along the track, so the racer goes under the
        // first and then forward over the second.
        var decks = track.GetComponentsInChildren<BridgeSpan>().Select(s => s.DeckBounds).OrderBy(b => b.Min.Z).ToArray();
        Assert.True(decks.Length >= 2, "the railway has bridges");
        var under = decks[0];
        // The pass counts as the racer crosses the deck's far edge, so each pair of positions lies
        // one unit before and one unit after Max.Z.
        At(new Vector3(under.Center.X, under.Min.Y - 3f, under.Max.Z - 1f));
        At(new Vector3(under.Center.X, under.Min.Y - 3f, under.Max.Z + 1f));
        var over = decks[1];
        At(new Vector3(over.Center.X, over.Max.Y + 2f, over.Max.Z - 1f));
        At(new Vector3(over.Center.X, over.Max.Y + 2f, over.Max.Z + 1f));
        At(new Vector3(over.Center.X, over.Max.Y + 2f, over.Max.Z + 3f));   // the same deck counts once
        // The train challenge is first in the set and was checked above, so the range leaves it
        // out.
        Assert.Equal([1, 1], Counts()[1..]);
    }

    /// <summary>
    /// The last value of each row tells whether a set is made during launch. Values that cannot be
    /// a valid date count as already past, while a later date still means waiting.
    /// </summary>
    public static TheoryData<string, Action<SaveFile>, bool> StoredDates => new()
    {
        // A date past tomorrow's midnight (the clock was set back, or the file edited) waits only until the next midnight.
        { "far future", s => s.SetLong(ChallengesManager.KEY_DATE, new DateTime(9000, 1, 1).Ticks), false },
        { "negative", s => s.SetLong(ChallengesManager.KEY_DATE, -5), true },
        { "not a long", s => s.SetIntArray(ChallengesManager.KEY_DATE, [1, 2]), true },
        { "tonight", s => s.SetLong(ChallengesManager.KEY_DATE, Day.Date.AddDays(1).Ticks), false },
    };

    [Theory]
    [MemberData(nameof(StoredDates))]
    public void An_untrusted_stored_date_never_blocks_the_next_set_for_more_than_a_day(string what, Action<SaveFile> store, bool madeAtOnce)
    {
        using var run = Launch(Day, prepare: store);
        var challenges = Challenges(run);
        Assert.True(challenges.isCreated == madeAtOnce, what);
        // One minute past the next midnight is the longest any row may wait; even the date in the
        // year 9000 must have been cut back to that midnight.
        run.Engine.LocalClock.Set(Day.Date.AddDays(1).AddMinutes(1));
        // For the rows that got their set at launch, this second check must leave it alone, so
        // both kinds end with exactly one challenge.
        challenges.CheckForNewChallenges();
        Assert.True(challenges.isCreated, what);
        Assert.Single(challenges.active_challenges);
        Assert.Single(Stored(run));
    }

    [Fact]
    public void A_garbled_stored_set_keeps_its_sound_challenges_and_an_unreadable_one_gives_way_to_a_new_set()
    {
        // Only the middle record can be used: the first has a type number that is not a known
        // challenge, and the third has a target of 0.
        using (var run = Launch(Day, prepare: s => s.SetRecords(ChallengesManager.KEY_DATA, new[]
        {
            new ChallengeObjectData(0, (ChallengesType)99, 0, 3, 0, 0, 5),
            new ChallengeObjectData(7, ChallengesType.RINGS_ALL, 50, 10, 0, 0, 5),   // past its target: done, reward kept
            new ChallengeObjectData(2, ChallengesType.RACE_WIN, 0, 0, 0, 0, 5),
        })))
        {
            var c = Assert.Single(Challenges(run).active_challenges);
            // The challenge that is left gets id 0 in place of 7, and its progress of 50 is cut to
            // the target of 10, which leaves it done with its reward due.
            Assert.Equal((0, ChallengesType.RINGS_ALL, 10), (c.data.id, c.Type, c.current_val));
            Assert.Equal(5, Challenges(run).current_reward);
            // The save file now holds one record as well, so the cleaned set was written back and
            // the two bad ones will not return at the next launch.
            Assert.Single(Stored(run));
        }
        // An array of integers under the records key cannot be read as challenges, so the launch
        // goes on as with a fresh save and makes the first set of the rotation.
        using var unreadable = Launch(Day, prepare: s => s.SetIntArray(ChallengesManager.KEY_DATA, [3, 1, 4]));
        Assert.Equal(ChallengesType.BACKFLIP_LOCATION, Assert.Single(Challenges(unreadable).active_challenges).Type);
    }

    [Fact]
    public void Classic_mode_keeps_no_challenges_and_shows_no_challenges_button()
    {
        using var run = new RaceScenario().WithSpeeds(140, 100, 95, 90, 85).RunToGameOver();
        Assert.False(run.Registry.Challenges.isCreated);
        Assert.False(run.Menu.challenges!.open_button!.GameObject.ActiveSelf);
        // The keys are checked after a whole race, so neither the launch nor the race events may
        // write challenge data in this mode.
        foreach (var key in new[] { ChallengesManager.KEY_NUM, ChallengesManager.KEY_DATE, ChallengesManager.KEY_DATA })
            Assert.False(run.Engine.SaveFile.HasKey(key));
    }
}
