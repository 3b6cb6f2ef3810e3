/*
 * Runs the bots through stages on a headless host and checks their state from the start screen to
 * the finish. Two ways of driving are used. Whole-race tests launch the game, wait for the cover,
 * press start and let host time run. Closer tests call StepByHand to stop the world's own
 * stepping, then Step to move one bot against a human racer placed at a chosen distance. Both end
 * in assertions on the bot, its movement controller and the world's count of finished bots. The
 * second class runs the race with the first-generation switches on and watches crashes.
 */
using System.Numerics;
using Tetherdash.Game.Bots;
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Motion;
using Tetherdash.Game.Progression;
using Tetherdash.Game.Track;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Bots;

/// <summary>The scene's own bots on the scene's own track, in the race flow.</summary>
[Collection("Game")]
public sealed class BotRaceTests
{
    [Fact]
    public void Four_bots_pop_in_hook_on_at_the_countdown_and_all_finish_before_a_passive_player()
    {
        using var run = new GameRun(sceneRacers: true).Launch();
        var bots = run.World.bots;
        // Side by side with the player at the start: same height and distance, each in its own lane, two on either side.
        var start = run.World.player!.moving_controller!.char_trancform!.Position;
        // Compares Y and Z exactly, so the bots may differ from the player only in X.
        Assert.All(bots, b => Assert.Equal((start.Y, start.Z), (b.char_body!.Position.Y, b.char_body.Position.Z)));
        // Offsets from the player's X, sorted, so the check doesn't depend on which bot got which
        // lane: entries 0 and 1 must be negative, 2 and 3 positive.
        var lanes = bots.Select(b => b.char_body!.Position.X - start.X).Order().ToArray();
        Assert.True(lanes[0] < lanes[1] && lanes[1] < 0 && lanes[2] > 0 && lanes[2] < lanes[3], string.Join(", ", lanes));
        Assert.Equal(4, bots.Select(b => b.bot_name).Distinct().Count());
        // Race 1: the shuffled difficulties 35, 50, 70, 80 give k 0.425, 0.5, 0.7, 0.8.
        Assert.Equal([425, 500, 700, 800], bots.Select(b => (int)MathF.Round(b.local_diff_scale * 1000f)).Order());
        // Before the start a bot rests with isFinished true, so at this point the flag doesn't
        // mean that it crossed the line.
        Assert.All(bots, b => Assert.True(b is { isVisible: false, isFinished: true, isActive: false }));

        run.WaitForCover();
        run.Menu.OnStartButton();
        // Brackets the pop-in: all are still hidden 0.38 s after the button and all are shown by
        // 1.23 s. When each appears in between is left open.
        run.Host.RunFor(0.38);
        Assert.All(bots, b => Assert.False(b.isVisible));
        run.Host.RunFor(0.85);
        Assert.All(bots, b => Assert.True(b.isVisible));

        Assert.True(run.Host.RunUntil(() => run.World.isRaceBegan, 20));
        // The race beginning must have cleared the resting isFinished flag. A bot that missed its
        // countdown grab would still show it, or be inactive.
        Assert.All(bots, b => Assert.True(b.isActive && !b.isFinished, b.bot_name + " did not hook on"));

        // No input after the start: the fourth bot through eliminates the player.
        Assert.True(run.Host.RunUntil(() => Managers.Game.State is GameOverState, 300), "the stage did not end");
        Assert.True(run.World.isEliminated);
        Assert.Equal(4, run.World.finished_bots);
        Assert.All(bots, b => Assert.True(b.isFinished && b.player_pos.Z >= run.World.finish_pos_z, b.bot_name + " did not finish"));
        Assert.All(bots, b => Assert.False(b.isActive)); // the race end stops them
    }

    [Fact]
    public void A_release_during_the_countdown_swing_waits_for_the_swing_s_timer()
    {
        using var run = new GameRun(sceneRacers: true).Launch();
        run.WaitForCover();
        run.Menu.OnStartButton();
        var bot = run.World.bots[0];
        var mover = bot.moving_controller!;
        Assert.True(run.Host.RunUntil(() => bot.isActive, 10), "the bot did not hook on");
        Assert.True(bot.isWaitForFirstEnd);

        // While isWaitForFirstEnd is set, EndSwing only notes the request in isFirstSwingEnd and
        // the mover goes on swinging. The ten frames below show that the release is held back, not
        // merely one frame late.
        bot.EndSwing();
        Assert.True(bot.isFirstSwingEnd);
        Assert.True(mover.isSwinging);
        run.Host.RunFrames(10);
        Assert.True(mover.isSwinging);

        // The flag clearing marks the moment the held release is carried out, so the swing and the
        // rotation must both have ended by then.
        Assert.True(run.Host.RunUntil(() => !bot.isWaitForFirstEnd, 10));
        Assert.False(mover.isSwinging);
        Assert.False(bot.isNSRotating);
    }

    /// <summary>Stops the race world's own stepping: the test steps the bot against a human racer it places.</summary>
    static PlayerBotController StepByHand(GameRun run)
    {
        // Needed before the first Step, or the world would step the bot as well and each frame
        // would move it twice.
        run.World.isUpdate = false;
        return run.World.bots[0];
    }

    /// <summary>
    /// Puts the human racer at the bot's own height, humanAhead further along Z (negative would be
    /// behind), and steps the bot before running one host frame. The returned vector was taken
    /// before that frame, so it lags behind the body's position afterwards.
    /// </summary>
    static Vector3 Step(GameRun run, PlayerBotController bot, float humanAhead)
    {
        var p = bot.char_body!.Position;
        var t = bot.PlayerUpdateFixed(new Vector3(0f, p.Y, p.Z + humanAhead), new Vector3(0f, 0f, 30f), 0.3f);
        run.Host.RunFrame();
        return t;
    }

    [Fact]
    public void A_bot_far_behind_the_human_racer_passes_through_obstacles_until_it_has_caught_up()
    {
        using var run = new RaceScenario(sceneRacers: true).Start();
        var bot = StepByHand(run);
        var body = bot.ragdoll!;
        (float Gap, bool Collides)[] steps = [(0f, true), (60f, false), (40f, false), (20f, true), (40f, true), (58f, false), (31f, false), (28f, true)];
        // The order of the gaps matters, because the switch has two thresholds and keeps its state
        // between them. A gap of 40 leaves collisions off after 60 but on after 20. They go off
        // somewhere above 40 and by 58, and come back on below 31 and by 28.
        foreach (var (gap, collides) in steps)
        {
            Step(run, bot, gap);
            Assert.True(collides == body.isBotCollisionEnable, $"{gap} behind: obstacle collisions {(collides ? "off" : "on")}");
        }
    }

    [Fact]
    public void A_bot_s_body_hands_its_rings_and_obstacles_to_the_bot()
    {
        using var run = new GameRun(sceneRacers: true).Launch();
        run.WaitForCover();
        run.Menu.OnStartButton();
        var bot = run.World.bots[0];
        Assert.True(run.Host.RunUntil(() => bot.isActive, 10), "the bot did not hook on");
        var body = bot.ragdoll!;
        int boosts = 0;
        // Subscribed before the ring is touched, so the count covers just the trigger call below.
        bot.moving_controller!.RingBoosted += () => boosts++;

        var ring = Volume(run, "ring_4", RagdollAnimationController.RING_TAG);
        ring.GameObject.AddComponent<RingController>();
        // Calls the handler directly instead of letting physics find the overlap, so the volume
        // needs no particular position.
        body.OnTriggerEnter(ring);
        Assert.Equal(1, boosts);

        // The bot's own let-go: during the countdown swing it waits for the swing's timer.
        body.OnTriggerEnter(Volume(run, "crate_volume", RagdollAnimationController.OBSTACLE_TAG));
        Assert.True(bot.isFirstSwingEnd);
        Assert.Equal(PlayerMoveMode.NONE, bot.moving_controller.move_mode);
    }

    /// <summary>
    /// Makes a tagged trigger box. It returns the collider, not the object, because OnTriggerEnter
    /// takes the collider and reaches the tag and any RingController through it.
    /// </summary>
    static BoxCollider Volume(GameRun run, string name, string tag)
    {
        var go = run.Engine.Scene.Create(name);
        go.Tag = tag;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        return box;
    }

    [Fact]
    public void A_bot_s_finish_is_reported_once_one_step_after_it_crossed_the_line()
    {
        using var run = new RaceScenario(sceneRacers: true).Start();
        var bot = StepByHand(run);
        // Moves the line to 3 units ahead of the bot, so that it crosses within the 200 steps
        // allowed instead of racing the whole track.
        bot.finish_z = bot.char_body!.Position.Z + 3f;
        // The checks are made against this starting count, so they hold whatever the world had
        // counted already.
        int reportedBefore = run.World.finished_bots;

        bool crossed = false;
        for (int i = 0; i < 200 && !bot.isFinished; i++)
        {
            var t = Step(run, bot, 0f);
            if (bot.isFinished)
            {
                // crossed still holds the result of the previous step here. With the line at 103,
                // a frame may end with the body at 103.2 and isFinished false; the next Step
                // returns a Z past 103 and reports the finish.
                Assert.True(crossed, "reported in the step that crossed");
                Assert.True(t.Z >= bot.finish_z);
                break;
            }
            Assert.True(t.Z < bot.finish_z);
            // Read after the frame has moved the body, whereas t was returned before it. That
            // difference is the one-step delay being tested.
            crossed = bot.char_body.Position.Z >= bot.finish_z;
        }
        Assert.True(bot.isFinished);
        Assert.Equal(reportedBefore + 1, run.World.finished_bots);
        // The bot stays past the line during these steps, so a report made on position alone would
        // raise the count again.
        for (int i = 0; i < 5; i++) Step(run, bot, 0f);
        Assert.Equal(reportedBefore + 1, run.World.finished_bots);
        Assert.True(bot.moving_controller!.isFinished); // the finish boost went to the movement
    }

    [Fact]
    public void Stage_set_ups_add_the_end_of_swing_effects_once()
    {
        using var run = new GameRun(sceneRacers: true).Launch();
        var bot = run.World.bots[1];
        // Repeats the set-up as successive stages would. If each call hooked the effects on again,
        // the single swing end below would raise boost_count by more than one.
        for (int i = 0; i < 3; i++) bot.InitBot(true, run.World.finish_pos_z);
        var mover = bot.moving_controller!;
        var trail = bot.fx_trail!;
        // Set by hand so that EndSwing has a swing to end without flying the bot into one.
        mover.isSwinging = true;
        mover.EndSwing(true); // the top of a swing: no boost, the effects are raised
        Assert.Equal(1, trail.boost_count);
    }

    [Fact]
    public void A_later_stage_keeps_the_rivals_and_parks_the_eliminated_one_out_of_sight()
    {
        using var run = new GameRun(sceneRacers: true).Launch();
        var bots = run.World.bots;
        // ToArray copies the values now. The bots are live objects, so a lazy query would read
        // them after stage 2's set-up and compare them with themselves.
        var before = bots.Select(b => (b.bot_name, b.bot_color, b.local_diff_scale, b.target_ring_pos_accuracy)).ToArray();

        // Stage 1 eliminated bot 3; stage 2 is set up.
        run.World.SetBot_As_OutOfRace(3);
        // Set before the state is entered so that the set-up works on stage 2. The wait also asks
        // for the score's stage to be 2, so a timer still ready from stage 1 can't end it early.
        UserGameData.current_race_stage = 2;
        Managers.Game.SetState<GamePlayState>();
        Assert.True(run.Host.RunUntil(() => run.World.isTimerReady && run.Score.current_race_stage == 2, 10));

        Assert.Equal(before, bots.Select(b => (b.bot_name, b.bot_color, b.local_diff_scale, b.target_ring_pos_accuracy)));
        var parked = bots[3];
        Assert.All(bots[..3], b => Assert.True(b.isVisible && b.name_sticker!.isShown)); // at once, no pop-in
        Assert.False(parked.isVisible || parked.name_sticker!.isShown || parked.anchor!.drone!.GameObject.ActiveSelf || parked.phys_body!.ActiveSelf);
        var parkedAt = parked.char_body!.Position;

        run.StartRace();
        Assert.True(run.Host.RunUntil(() => Managers.Game.State is GameOverState, 300), "the stage did not end");
        Assert.All(bots[..3], b => Assert.True(b.isFinished && b.player_pos.Z >= run.World.finish_pos_z));
        Assert.False(parked.isVisible);
        // The parked bot has isFinished true as its resting state, yet it isn't counted:
        // finished_bots below is 3, the racing rivals alone.
        Assert.True(parked.isFinished && !parked.isActive);
        Assert.Equal(parkedAt, parked.char_body.Position);
        Assert.Equal(-1, parked.name_sticker.current_place);
        Assert.Equal(3, run.World.finished_bots); // stage 2 eliminates the fourth racer: the passive player
        Assert.True(run.World.isEliminated);
    }

    [Fact]
    public void A_bot_left_waiting_for_a_ready_event_that_never_comes_is_ready_again_after_a_while()
    {
        using var run = new RaceScenario(sceneRacers: true).Start();
        var bot = StepByHand(run);
        var mover = bot.moving_controller!;
        // Flying free and ready: nothing is pending. Then the decision state is lost, as after a release the
        // release clips never saw (a touch-down, a roll off a roof's edge).
        Assert.True(Enumerable.Range(0, 600).Any(_ =>
        {
            // Any stops at the first step that meets the condition, so the bot is left in exactly
            // that ready, free-flying state. The 600 steps are only an upper limit.
            Step(run, bot, 80f);
            return bot.bot_state == BotAIState.CHECK_GROUND && mover is { move_mode: PlayerMoveMode.FLY, isSwinging: false };
        }), "the bot was never ready in free flight");
        bot.bot_state = BotAIState.NON;

        double t0 = run.Engine.Time.TimeAsDouble;
        // Stops 0.1 s short of the limit, leaving room for the last step to run over without
        // reaching it. Until then the bot must stay in NON.
        while (run.Engine.Time.TimeAsDouble - t0 < PlayerBotController.READY_AGAIN_AFTER - 0.1)
        {
            Step(run, bot, 80f);
            Assert.Equal(BotAIState.NON, bot.bot_state);
        }
        // Twenty steps cover the remaining 0.1 s. A swing counts as well, because a ready bot can
        // grab within the same step and go straight back to NON.
        Assert.True(Enumerable.Range(0, 20).Any(_ =>
        {
            Step(run, bot, 80f);
            return bot.bot_state == BotAIState.CHECK_GROUND || mover.isSwinging;
        }), "the bot stayed waiting");
    }
}

/// <summary>The scene's own first-generation bots on the scene's own track.</summary>
[Collection("Game")]
public sealed class FirstGenerationBotRaceTests
{
    /// <summary>
    /// The generation switches are applied before the game is installed, as the bots take is_VX_2_0
    /// from them.
    /// </summary>
    [Fact]
    public void First_generation_bots_crash_into_limp_bodies_on_obstacles_respawn_and_race_to_the_finish()
    {
        using var run = new GameRun(sceneRacers: true, beforeInstall: GameSwitches.FirstGeneration).Launch();
        var bots = run.World.bots;
        Assert.All(bots, b => Assert.False(b.is_VX_2_0));
        run.WaitForCover();
        run.Menu.OnStartButton();

        var crashed = new bool[bots.Length];
        var limp = new bool[bots.Length];
        var back = new bool[bots.Length];
        // Passed to RunUntil as its condition, but also records what it sees: isDead, IsLimp and
        // isRespawned come and go during the race, and couldn't be read at the end. A respawn
        // counts only once that bot has crashed.
        bool Over()
        {
            for (int i = 0; i < bots.Length; i++)
            {
                if (bots[i].isDead) crashed[i] = true;
                if (bots[i].isDead && bots[i].ragdoll!.IsLimp) limp[i] = true;
                if (crashed[i] && bots[i].isRespawned) back[i] = true;
            }
            return Managers.Game.State is GameOverState;
        }
        Assert.True(run.Host.RunUntil(Over, 300), "the stage did not end");
        Assert.True(crashed.Any(c => c), "no bot met an obstacle");
        // Compared bot by bot: each one that crashed must have gone limp, and in the next line
        // must have come back.
        Assert.Equal(crashed, limp);
        Assert.Equal(crashed, back);
        Assert.True(run.World.finished_bots >= 1);
    }
}
