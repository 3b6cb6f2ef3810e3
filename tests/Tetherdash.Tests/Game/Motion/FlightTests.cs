/*
 * Checks the racer's flight: the pose at a release, the boost for a long enough swing, the change
 * of hands, and the full rope swing. The tests start with Fly, which places the racer in the air
 * with a given velocity, then advance the physics with Steps. Some set the swing flags by hand to
 * reach a state directly, while the rope test goes through the player's StartSwing and lets the
 * animation throw and attach the rope. StartSwing, a number of steps and EndSwing must come in
 * that order, because the time between them decides whether the release is boosted.
 */
using System.Numerics;
using Tetherdash.Game.Motion;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Motion;

[Collection("Game")]
public class FlightTests
{
    /// <summary>
    /// Builds a velocity from the vertical part of its unit direction and a speed, with nothing
    /// sideways. For uy = 0.6 the forward part is 0.8, so a speed of 83 gives (0, 49.8, 66.4).
    /// </summary>
    static Vector3 Velocity(float uy, float speed) => new Vector3(0f, uy, MathF.Sqrt(1f - uy * uy)) * speed;

    [Theory]
    [InlineData(0.6f, 83f, false, 2)]   // big backflip
    [InlineData(0.6f, 82f, false, 1)]   // not fast enough for it: 0.6 > 0.55 and 82 > 30
    [InlineData(0.56f, 31f, false, 1)]
    [InlineData(0.3f, 70f, false, 1)]   // shallower but fast: 95 × 0.3 + 70 > 95
    [InlineData(0.3f, 46f, false, 0)]   // 95 × 0.3 + 46 < 95
    [InlineData(0.2f, 120f, false, 0)]
    [InlineData(0.6f, 83f, true, 0)]    // a trick is running
    public void The_release_pose_follows_the_climb_and_the_speed(float uy, float speed, bool trick, int pose) =>
        Assert.Equal(pose, PlayerMovingController.ReleasePose(Velocity(uy, speed), trick));

    /// <summary>
    /// The length grows by 0.01 a step: starting 0.3 lower takes 30 steps more. The boost needs
    /// more than about 0.1, so from 0 ten steps are too few and eleven are enough.
    /// </summary>
    [Theory]
    [InlineData(0f, 10, false)]
    [InlineData(0f, 11, true)]
    [InlineData(-0.3f, 40, false)]  // the countdown swing's start value
    [InlineData(-0.3f, 41, true)]
    public void A_release_is_boosted_only_after_the_rope_has_been_drawn_long_enough(float start, int steps, bool boosted)
    {
        var f = new RacerFixture<ProbePlayer>();
        f.Fly(new Vector3(0, 40, 0), new Vector3(0, 0, 30));
        int endEffects = 0;
        f.Mover.OnEndSwingFX += () => endEffects++;
        // Both flags are set by hand, so the steps count from the start value with no grab
        // animation before them.
        f.Mover.isSwinging = f.Mover.isRopeUpdate = true;
        f.Mover.swing_length = start;

        f.Steps(steps);
        f.Mover.EndSwing(false);

        Assert.Equal(boosted ? 1 : 0, f.Mover.swing_count);
        // The end-of-swing event is raised here only for a release without a boost; a boosted one
        // raises the swing count instead.
        Assert.Equal(boosted ? 0 : 1, endEffects);
        Assert.Equal(0f, f.Mover.swing_length);
        // Boosted or not, a release must clear the whole swing state, or the next grab would start
        // from leftovers.
        Assert.False(f.Mover.isSwinging || f.Mover.isRopeUpdate || f.Mover.isConnected);
    }

    [Fact]
    public void Grabs_alternate_hands_with_each_boosted_release_and_none_is_taken_at_the_top_limit()
    {
        var f = new RacerFixture<ProbePlayer>();
        var m = f.Mover;
        f.Fly(new Vector3(0, 40, 0), new Vector3(0, 0, 30));

        var sides = new List<(float x, Transform? hand)>();
        for (int i = 0; i < 3; i++)
        {
            m.StartSwing();
            Assert.True(m.isSwinging);
            sides.Add((m.hand_to_rope_shift.X, m.current_connected_hand));
            m.isRopeUpdate = true;
            // Twelve steps are just past the eleven a boost needs, so each release counts and the
            // next grab takes the other hand.
            f.Steps(12);
            m.EndSwing(false);
        }
        Assert.Equal([5f, -5f, 5f], sides.Select(s => s.x));
        // The hand must change together with the sideways shift: +5 goes with the right connection
        // point and -5 with the left.
        Assert.Equal([f.Player.connection_point_r, f.Player.connection_point_l, f.Player.connection_point_r], sides.Select(s => s.hand));
        Assert.All(sides, s => Assert.Equal(25f, m.hand_to_rope_shift.Z));

        // The limit itself already refuses a grab, and 0.1 below it a grab is taken, which fixes
        // the comparison at the boundary.
        m.player_pos = new Vector3(0, m.SWING_TOP_LIMIT, m.player_pos.Z);
        m.StartSwing();
        Assert.False(m.isSwinging);
        m.player_pos = new Vector3(0, m.SWING_TOP_LIMIT - 0.1f, m.player_pos.Z);
        m.StartSwing();
        Assert.True(m.isSwinging);
    }

    [Fact]
    public void The_rope_throws_the_anchor_attaches_the_ball_and_the_motor_swings_it_forward_and_up()
    {
        var f = new RacerFixture<ProbePlayer>();
        var m = f.Mover;
        f.Fly(new Vector3(0, 45, 0), new Vector3(0, -10, 30));
        f.Player.StartSwing();
        f.Steps(60);   // the grab animation throws the rope and catches it

        Assert.True(m.isConnected, "the hand never caught the rope");
        Assert.True(f.Player.isRopeUpdate && f.Player.rope!.lr!.Enabled);
        Assert.True(f.Player.anchor!.joint!.IsConnected);
        // The length at the catch is kept as the reference for the swing below, where it may drift
        // by no more than 2 percent.
        float rope = Vector3.Distance(f.Ball.Position, f.Player.anchor.Transform.Position);
        Assert.InRange(rope, 80f, 92f);

        // Swinging: the ball runs on a rope of fixed length, faster and faster.
        float speedBefore = f.Ball.Velocity.Length();
        f.Steps(40);
        Assert.Equal(rope, Vector3.Distance(f.Ball.Position, f.Player.anchor.Transform.Position), rope * 0.02f);
        Assert.True(f.Ball.Velocity.Length() > speedBefore, "the motor did not speed the swing up");
        Assert.True(m.swing_length > 0.3f);

        // Held on, the swing ends by itself at its top with no boost, and the rope's effects end with it.
        Assert.True(f.Host.RunUntil(() => !m.isSwinging, 10), "the swing never reached its top");
        // A swing that runs to its top adds nothing to the count, however long it was drawn.
        Assert.Equal(0, m.swing_count);
        Assert.False(f.Player.isRopeUpdate || f.Player.rope.lr.Enabled);
        Assert.True(f.Player.anchor.Transform.Position.Y - f.Ball.Position.Y < AnchorController.SWING_LIMIT + 1f);
    }

    [Fact]
    public void Without_a_mode_nothing_moves()
    {
        var f = new RacerFixture<ProbePlayer>();
        f.Fly(new Vector3(0, 40, 0), new Vector3(0, 0, 30));
        var m = f.Mover;
        // NONE must be set after Fly, which leaves the racer in flight.
        m.move_mode = PlayerMoveMode.NONE;
        var at = m.player_pos;

        f.Steps(10);

        Assert.Equal(at, m.player_pos);
        Assert.Equal(Vector3.Zero, m.player_direction);
    }
}
