using System.Numerics;
using Tetherdash.Game.Motion;

namespace Tetherdash.Tests.Game.Motion;

[Collection("Game")]
public class GroundMovementTests
{
    /// <summary>A racer dropped from just above a roof: it touches down and rolls.</summary>
    static RacerFixture<ProbePlayer> Landed(bool isPlayer = true)
    {
        var f = new RacerFixture<ProbePlayer>();
        f.Mover.isPlayer = isPlayer;
        f.Piece("roof", new Vector3(0, 10, 40), new Vector3(20, 20, 120));
        f.Fly(new Vector3(0, 21.5f, 0), new Vector3(0, -8, 20));
        Assert.True(f.Host.RunUntil(() => f.Mover.move_mode == PlayerMoveMode.ROLLING, 3), $"no landing roll: {f.Mover.move_mode}");
        return f;
    }

    [Theory]
    [InlineData(true, false, false)]   // the player, no grab: the roll turns into a run
    [InlineData(true, true, true)]     // the player grabbed half a second after landing: the jump waits for the run
    [InlineData(false, false, true)]   // a bot always jumps when its roll ends
    public void A_landing_rolls_for_a_second_and_runs_or_jumps(bool isPlayer, bool grab, bool jumps)
    {
        var f = Landed(isPlayer);
        var launches = new List<RacerLaunch>();
        f.Mover.Launched += launches.Add;
        Assert.Contains("stop fly", f.Player.Calls);
        Assert.False(f.Ball.GameObject.ActiveSelf);
        Assert.False(f.Body.char_collider!.IsTrigger);

        f.RunFor(0.5f);
        if (grab) f.Mover.StartSwing();
        Assert.Equal(PlayerMoveMode.ROLLING, f.Mover.move_mode);
        Assert.Empty(launches);

        f.RunFor(0.56f);
        Assert.Equal(jumps ? [RacerLaunch.JumpUp] : [], launches);
        f.RunFor(0.1f);
        Assert.Equal(jumps ? PlayerMoveMode.FLY : PlayerMoveMode.RUNNING, f.Mover.move_mode);
        if (!jumps)
        {
            // Running settles at 10 along the roof.
            f.RunFor(3f);
            Assert.Equal(10f, f.Mover.player_vc.Z, 0.5f);
            Assert.Equal(20f, f.Mover.player_pos.Y, 0.3f);
        }
        else Assert.True(f.Ball.Velocity.Y > 20f && f.Ball.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_landing_still_marked_as_a_rising_jump_runs_after_its_roll()
    {
        // A jump from a run whose rope never attached (a refused grab) keeps its rise flag; touching
        // down must end it, or the roll never turns into a run.
        var f = new RacerFixture<ProbePlayer>();
        f.Piece("roof", new Vector3(0, 10, 40), new Vector3(20, 20, 120));
        f.Fly(new Vector3(0, 21.5f, 0), new Vector3(0, -8, 20));
        f.Mover.isJumpUp = true;
        Assert.True(f.Host.RunUntil(() => f.Mover.move_mode == PlayerMoveMode.ROLLING, 3), $"no landing roll: {f.Mover.move_mode}");

        f.RunFor(1.2f);
        Assert.Equal(PlayerMoveMode.RUNNING, f.Mover.move_mode);
    }

    [Theory]
    [InlineData(PlayerMoveMode.RUNNING)]
    [InlineData(PlayerMoveMode.ROLLING)]
    [InlineData(PlayerMoveMode.WALL_RUNNING)]
    [InlineData(PlayerMoveMode.OBST_JUMP_UP)]
    public void Landing_again_while_on_the_ground_or_climbing_changes_nothing(PlayerMoveMode mode)
    {
        var f = new RacerFixture<ProbePlayer>();
        f.Fly(new Vector3(0, 30, 0), new Vector3(0, 0, 20));
        f.Mover.move_mode = mode;
        f.Mover.StartRun(false, false, false, false);
        Assert.Equal(mode, f.Mover.move_mode);
        Assert.True(f.Ball.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(6.4f, PlayerMoveMode.OBST_JUMP_UP)]
    [InlineData(6.5f, PlayerMoveMode.WALL_RUNNING)]
    public void A_building_wall_is_run_up_only_from_6_5_below_its_top(float above, PlayerMoveMode mode)
    {
        var f = new RacerFixture<ProbePlayer>();
        f.Fly(new Vector3(0, 10, 0), new Vector3(0, 0, 20));
        f.Mover.move_mode = PlayerMoveMode.NONE;
        f.Mover.ContactForward(true, f.Mover.player_pos.Y + above, 0);
        Assert.Equal(mode, f.Mover.move_mode);
    }

    [Fact]
    public void A_run_into_a_tall_wall_goes_up_it_and_over_the_top_into_the_air()
    {
        var f = Landed();
        f.Piece(RagdollAnimationController.BUILDING_WALL, new Vector3(0, 25, 100), new Vector3(20, 30, 20));
        var modes = new List<PlayerMoveMode>();
        var launches = new List<RacerLaunch>();
        f.Mover.Launched += launches.Add;
        for (int i = 0; i < 60 * 12 && !(modes.Count > 0 && modes[^1] == PlayerMoveMode.FLY && launches.Count > 0); i++)
        {
            f.Steps(1);
            if (modes.Count == 0 || modes[^1] != f.Mover.move_mode) modes.Add(f.Mover.move_mode);
        }
        Assert.Equal([PlayerMoveMode.ROLLING, PlayerMoveMode.RUNNING, PlayerMoveMode.WALL_RUNNING, PlayerMoveMode.OBST_JUMP_UP, PlayerMoveMode.FLY], modes);
        Assert.Equal([RacerLaunch.ObstacleHop], launches);
        // Up the face to near its top at 40, then climbed over it and thrown up and on.
        Assert.True(f.Character.Position.Y > 39f, $"the racer is at {f.Character.Position}");
        f.Steps(2);
        Assert.True(f.Ball.Velocity.Z > 10f && f.Ball.Velocity.Y > 5f, $"the hop left at {f.Ball.Velocity}");
    }

    [Fact]
    public void A_knock_back_from_below_is_ignored_in_flight_and_otherwise_throws_the_racer_back_into_the_air()
    {
        var f = new RacerFixture<ProbePlayer>();
        f.Fly(new Vector3(0, 30, 0), new Vector3(0, 0, 20));
        f.Mover.OnHeadHit();
        Assert.Equal(PlayerMoveMode.FLY, f.Mover.move_mode);

        f.Mover.move_mode = PlayerMoveMode.NONE;
        f.Mover.OnHeadHit();
        Assert.Equal(PlayerMoveMode.HEAD_HIT, f.Mover.move_mode);
        Assert.False(f.Ball.GameObject.ActiveSelf);
        f.RunFor(0.2f);
        Assert.Equal(PlayerMoveMode.FLY, f.Mover.move_mode);
        Assert.True(f.Ball.GameObject.ActiveSelf);
        Assert.True(f.Body.char_collider!.IsTrigger && f.Body.isObstacleCollisionEnable);
    }

    [Theory]
    [InlineData(true, -0.6f, 0.8f)]    // c = 0.8: along (u.x, c, u.z)
    [InlineData(true, -0.4f, 0.75f)]   // c = 0.6: the fixed (u.x, 0.75, 0.25)
    [InlineData(false, -0.4f, 0.6f)]   // normal platform, c = 0.6 ≥ 0.45
    [InlineData(false, 0f, 0.45f)]     // normal platform, c = 0.2: the fixed (u.x, 0.45, 0.55)
    public void Bounce_platforms_throw_up_and_on_by_the_arrival_direction(bool boostUp, float uy, float dirY)
    {
        var v = new Vector3(0f, uy, MathF.Sqrt(1f - uy * uy)) * 30f;
        var u = Vector3.Normalize(v);
        var (velocity, impulse) = PlayerMovingController.BounceLaunch(v, boostUp);

        float size = boostUp ? 22f : 18f;
        Assert.Equal(dirY * size, impulse.Y, 3);
        float dirZ = dirY is 0.75f ? 0.25f : dirY is 0.45f ? 0.55f : u.Z;
        Assert.Equal(dirZ * size, impulse.Z, 3);
        Assert.Equal(boostUp ? MathF.Max(20f - v.Y, 50f) : MathF.Max(-v.Y, 25f), velocity.Y, 3);
        Assert.Equal(MathF.Max(v.Z, boostUp ? 22f : 43f), velocity.Z, 3);
    }

    [Theory]
    [InlineData(0f, 0f, true)]        // level, straight at the hole's middle
    [InlineData(3f, 0f, false)]       // 3 above: the path passes over it
    [InlineData(-2f, 0.02f, true)]    // low but climbing into it
    [InlineData(-2f, 0.1f, false)]    // climbing too steeply: over the top of it
    public void A_hole_twist_needs_a_path_that_meets_the_hole(float dy, float climb, bool meets)
    {
        var hole = new Vector3(0, 20, 100);
        var pos = new Vector3(0, hole.Y - 1f + dy, 60);
        var dir = Vector3.Normalize(new Vector3(0, climb, 1));
        Assert.Equal(meets, PlayerMovingController.HolePathMeets(pos, dir, hole));
    }
}
