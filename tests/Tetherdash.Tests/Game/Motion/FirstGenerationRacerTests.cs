using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Motion;
using Tetherdash.Game.Presentation;
using Tetherdash.Game.Track;
using Tetherdash.Game.UI;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Motion;

/// <summary>The first-generation human racer in the play scene: its own swing, the crash into a limp body, the respawn and the tutorial.</summary>
[Collection("Game")]
public class FirstGenerationRacerTests
{
    static GameRun Race(int? race = null)
    {
        var scenario = new RaceScenario(sceneRacers: true).WithSwitches(GameSwitches.FirstGeneration);
        if (race is { } r) scenario.AtRace(r);
        return scenario.SetUp();
    }

    static void Hold(GameRun run, bool down)
    {
        var input = run.Engine.Input;
        input.QueuePointerPosition(input.ScreenSize * new Vector2(0.5f, 0.35f));
        input.QueuePointer(0, down);
        run.Host.RunFrames(2);
    }

    /// <summary>A solid "obstacle" block across the track just ahead of the racer.</summary>
    static void BlockAhead(GameRun run, Vector3 at)
    {
        var block = run.Engine.Scene.Create("test_obstacle");
        block.Tag = RagdollAnimationController.OBSTACLE_TAG;
        block.Transform.Position = at;
        block.AddComponent<BoxCollider>().Size = new Vector3(40f, 40f, 2f);
    }

    [Fact]
    public void The_racer_swings_on_its_own_ball_crashes_into_a_limp_body_and_respawns_above_the_track()
    {
        using var run = Race();
        run.StartRace();
        var player = run.World.player!;
        Assert.False(player.is_VX_2_0);
        Assert.Equal(PlayerMoveMode.FLY, player.moving_controller!.move_mode);   // the moving controller is never stepped
        Assert.True(run.Host.RunUntil(() => !player.isWaitForFirstEnd && !player.isSwing, 8), "the countdown swing was not let go");
        run.Host.RunFor(0.3);

        // A grab: the rope is thrown and caught by the animation, the ball swings and the character follows it.
        Hold(run, true);
        Assert.True(run.Host.RunUntil(() => player.isConnected, 3), "the rope was not caught");
        Assert.Equal(2, player.swing_count);
        Assert.True(player.rope!.lr!.Enabled);
        float z = player.player_pos.Z;
        run.Host.RunFor(0.4);
        Assert.True(player.player_pos.Z > z + 5f, "the character does not follow the swinging ball");
        Hold(run, false);
        Assert.False(player.isSwing || player.isConnected || player.isRopeUpdate);
        Assert.Equal(0f, player.swing_length);

        // An obstacle ahead: the body goes limp where it hit.
        var hips = player.player_hips!;
        BlockAhead(run, player.player_pos + new Vector3(0f, 0f, 6f));
        Assert.True(run.Host.RunUntil(() => player.isDead, 2), "the racer flew through the obstacle");
        var crash = player.player_pos;
        Assert.False(player.isActive);
        Assert.True(player.ragdoll!.IsLimp);
        Assert.Equal(1, run.Score.falling_score);
        var hipsInBody = hips.LocalPosition;
        run.Host.RunFor(0.5);
        Assert.NotEqual(hipsInBody, hips.LocalPosition);   // the parts are thrown about, not animated
        Assert.Equal(crash, player.player_pos);

        // A second later the respawn view, and 1.1 s after that the racer is back, 50 up and 10 back, flashing.
        run.Host.RunFor(0.6);
        Assert.Equal(VCamManager.RESPAWN_VIEW, run.World.vcamManager!.current_view);
        Assert.True(run.Host.RunUntil(() => !player.isDead, 2), "no respawn");
        Assert.True(player is { isActive: true, isRespawned: true });
        Assert.False(player.ragdoll.IsLimp);
        Assert.InRange(player.player_pos.Y - crash.Y, 45f, 51f);
        Assert.InRange(crash.Z - player.player_pos.Z, -6f, 10.5f);   // placed 10 back, then kicked on
        run.Host.RunFrames(2);
        Assert.True(player.phys_ball!.Velocity.Z > 20f, "the respawn kick is missing");

        // While it flashes nothing crashes it; once the flash is over an obstacle does again.
        player.Rag_ObstacleCollision();
        Assert.False(player.isDead);
        Assert.True(run.Host.RunUntil(() => !player.isRespawned, 5), "the flash did not end");
        player.Rag_ObstacleCollision();
        Assert.True(player.isDead);
    }

    [Fact]
    public void A_restart_in_another_mode_keeps_the_run_s_switches_and_a_game_without_them_is_second_generation()
    {
        using (var run = Race())
        {
            var before = run.World.player;
            TetherdashGame.Restart(run.Engine);
            Assert.True(run.Host.RunUntil(() => Managers.IsLiveIn(run.Engine) && run.Registry.Game.State is GamePlayState
                                                && run.World.player is { isInit: true } p && p != before, 10), "the game did not start over");
            Assert.False(Constants.IS_VX_2_0);
            Assert.False(run.World.player!.is_VX_2_0);
        }
        using var plain = new RaceScenario(sceneRacers: true).SetUp();
        Assert.True(Constants.IS_VX_2_0);
        Assert.True(plain.World.player!.is_VX_2_0);
        Assert.Empty(plain.World.player.ragdoll!.bodies);   // the second generation never goes limp
    }

    [Theory]
    [InlineData(TrackLocationType.CITY_CURVED, 0f, 80f)]
    [InlineData(TrackLocationType.CITY_CURVED, 354f, 80f)]
    [InlineData(TrackLocationType.CITY_CURVED, 400f, 50f)]
    [InlineData(TrackLocationType.RAILWAY, 720f, 20f)]
    [InlineData(TrackLocationType.BIG_CITY_FLAT, 1100f, 80f)]   // the flat city never drops
    public void The_grab_height_limit_falls_30_with_every_track_part_where_the_ground_falls(TrackLocationType location, float z, float limit)
    {
        FakeRaycastTool.Init(location, AnimationCurve.Linear(0f, 0f, 1f, -1f));
        Assert.Equal(limit, PlayerController.GrabHeightLimit(z));
    }

    [Theory]
    [InlineData(2, 50f)]   // the curved city: one segment down at 400
    [InlineData(1, 80f)]   // the flat city
    public void A_grab_at_or_above_the_height_limit_is_refused_and_spends_the_press(int race, float limit)
    {
        using var run = Race(race);
        run.StartRace();
        var player = run.World.player!;
        Assert.True(run.Host.RunUntil(() => !player.isWaitForFirstEnd && !player.isSwing && player.isReadyToSwing, 8));
        player.char_body!.Position = new Vector3(0f, limit, 400f);
        player.phys_ball!.Position = new Vector3(0f, limit - 3f, 400f);
        player.phys_ball.Velocity = new Vector3(0f, 10f, 30f);
        player.StartSwing();
        Assert.False(player.isSwing);

        player.char_body.Position = new Vector3(0f, limit - 1f, 400f);
        player.StartSwing();
        Assert.True(player.isSwing);
    }

    [Theory]
    [InlineData(0f, 80f, 70f, 2)]    // steep and fast: the big backflip
    [InlineData(0f, 60f, 90f, 1)]    // as fast, less steep
    [InlineData(0f, 20f, 25f, 1)]    // steep enough at 32
    [InlineData(0f, 25f, 45f, 1)]    // flatter but fast
    [InlineData(0f, 15f, 45f, 0)]
    [InlineData(0f, 0f, 0f, 0)]
    public void The_release_pose_follows_the_ball_s_climb_and_speed(float x, float y, float z, int pose) =>
        Assert.Equal(pose, PlayerController.ReleasePose(new Vector3(x, y, z)));

    [Fact]
    public void The_tutorial_guides_through_a_hold_a_swing_to_the_top_and_a_release_to_its_finish()
    {
        using var run = Race(race: 0);
        var player = run.World.player!;
        var ui = Managers.UI.inGame_UI!;
        Assert.True(player.isTutorial);
        run.WaitForCover();
        run.Menu.OnStartButton();
        Assert.False(Managers.Input.isActive);

        // Its first ring slows time nearly to a stop and asks for a hold; only then is the input let in.
        Assert.True(run.Host.RunUntil(() => player.tut_stage == 1, 30), "the tutorial's ring was not reached");
        Assert.True(run.Host.RunUntil(() => Managers.Input.isActive, 5));
        Assert.True(ui.l_hold_to_swing!.ActiveSelf);
        Assert.Equal(InGameUI.HOLD_TO_SWING, ui.l_hold_label!.Text);
        Assert.True(run.Engine.Time.TimeScale < 0.5f);

        // The hold: time comes back, the hint goes, and a let-go now only asks to hold on.
        Hold(run, true);
        Assert.Equal(2, player.tut_stage);
        Assert.True(player.isSwing);
        Assert.True(Managers.Input.isNeedToHold);
        Assert.False(ui.l_hold_to_swing.ActiveSelf);
        Hold(run, false);
        Assert.True(player.isSwing);
        Assert.Equal(InGameUI.CONTINUE_TO_HOLD, ui.l_hold_label.Text);
        Hold(run, true);

        // At the top of the swing it asks for the release, and the swing goes on until it comes.
        Assert.True(run.Host.RunUntil(() => player.tut_stage == 3, 10), "the swing did not reach its top");
        Assert.True(ui.l_release_to_fly!.ActiveSelf);
        Assert.False(Managers.Input.isNeedToHold);
        run.Host.RunFor(0.3);
        Assert.True(player.isSwing);
        Hold(run, false);
        Assert.Equal(4, player.tut_stage);
        Assert.False(player.isTutorial);
        Assert.False(ui.l_release_to_fly.ActiveSelf);
        Assert.True(run.Host.RunUntil(() => run.Engine.Time.TimeScale == Constants.CURRENT_TIME_SCALE, 5), "time did not come back");

        // From here the player races on to the finish, swinging as in any race.
        for (int i = 0; i < 60 && !run.World.isFinished; i++)
        {
            if (player.isDead || player.player_pos.Y > 40f) { run.Host.RunFor(0.3); continue; }
            Hold(run, true);
            run.Host.RunFor(0.8);
            Hold(run, false);
            run.Host.RunFor(0.5);
        }
        Assert.True(run.World.isFinished, "the tutorial's finish was not reached");
        Assert.True(run.World.isWinner);
        run.RunToGameOver();
    }

    [Fact]
    public void A_crash_in_the_middle_of_the_tutorial_asks_for_the_hold_again_after_the_respawn()
    {
        using var run = Race(race: 0);
        var player = run.World.player!;
        run.WaitForCover();
        run.Menu.OnStartButton();
        Assert.True(run.Host.RunUntil(() => Managers.Input.isActive, 30), "the tutorial's ring was not reached");
        Hold(run, true);
        Assert.Equal(2, player.tut_stage);

        player.Rag_ObstacleCollision();
        Assert.Equal(0, player.tut_stage);
        Assert.False(Managers.Input.isNeedToHold);   // a hold-required input with no swing to hold would wait for ever
        Assert.False(Managers.Input.isActive);
        Assert.Equal(Constants.CURRENT_TIME_SCALE, run.Engine.Time.TimeScale);

        Assert.True(run.Host.RunUntil(() => player.tut_stage == 1 && Managers.Input.isActive, 5), "the hold was not asked for again");
        Assert.True(Managers.UI.inGame_UI!.l_hold_to_swing!.ActiveSelf);
        Assert.False(player.isDead);
    }
}
