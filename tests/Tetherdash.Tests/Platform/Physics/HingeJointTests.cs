/*
 * Hangs a ball from a hinge joint fixed in the world and checks its swing: rope length, speed,
 * angle limits, plane and release. Rope builds the pair for every test; the tests differ in where
 * anchor and ball start, in the motor's torque and in what they change on the way. With automatic
 * configuration, the joint measures its rope when ConnectedBody is set, so both ends must be in
 * place before that. Where an extreme matters, the test steps once at a time and keeps the largest
 * value seen.
 */
using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.Physics;

public class HingeJointTests
{
    const float Dt = PhysicsFixture.Dt;

    /// <summary>A rope anchor as the racers use it: no body of its own, axis so that a positive target swings forward.</summary>
    static (HingeJoint joint, Rigidbody ball) Rope(PhysicsFixture f, Vector3 anchor, Vector3 ballAt, float torque)
    {
        var ball = f.Ball("ball", ballAt);
        var go = f.Scene.Create("anchor");
        go.Transform.Position = anchor;
        var joint = go.AddComponent<HingeJoint>();
        joint.Axis = new Vector3(-1, 0, 0);
        joint.Motor = new JointMotor(1000f, torque);
        joint.UseMotor = true;
        // Set last, because connecting stores the offset from the ball to the anchor in
        // ConnectedAnchor.
        joint.ConnectedBody = ball;
        return (joint, ball);
    }

    public static TheoryData<float, float> Swings => new()
    {
        // torque, rope length (85 below and 10 behind is 85.6)
        { 1000f, 85.6f },
        { 5000f, 70f },
        { 5000f, 100f },
    };

    [Theory]
    [MemberData(nameof(Swings))]
    public void A_motorised_swing_goes_forward_and_keeps_its_rope_length(float torque, float length)
    {
        var f = new PhysicsFixture();
        // Ten behind and the rest below puts the ball at exactly the wanted distance: for 70 that
        // is sqrt(4900 - 100) = 69.28 down.
        var below = new Vector3(0, -MathF.Sqrt(length * length - 100f), -10f);
        var anchor = new Vector3(0, 100, 0);
        var (joint, ball) = Rope(f, anchor, anchor + below, torque);
        Near.Equal(-below, joint.ConnectedAnchor, 1e-4f);

        float worst = 0f, furthest = float.MinValue;
        // The velocity must be positive after each step, so the loop has to end before a swing
        // turns back. That matters for torque 1000: on a 1 kg ball with gravity 25, a rope of 85.6
        // lets gravity pull back with up to 2140.
        for (int i = 0; i < 150; i++)
        {
            f.Steps(1);
            worst = MathF.Max(worst, MathF.Abs(Vector3.Distance(anchor, ball.Position) - length) / length);
            furthest = MathF.Max(furthest, ball.Position.Z);
            Assert.True(joint.Velocity > 0f, "the motor only ever drives the swing forward");
        }

        Assert.True(worst < 0.01f, $"rope length strayed by {worst:P2}");
        Assert.True(furthest > length * 0.25f, $"the ball swung forward past the anchor (furthest z = {furthest})");
    }

    [Fact]
    public void The_default_swing_peaks_as_a_pendulum_driven_by_its_motor()
    {
        // Torque 1000 on a 1 kg ball at 85.6 with gravity 25: the swing from rest peaks near 27 about 3 s in.
        var f = new PhysicsFixture();
        var (_, ball) = Rope(f, new Vector3(0, 85, 10), Vector3.Zero, 1000f);
        float peak = 0f, peakTime = 0f;
        for (int i = 1; i <= 250; i++)
        {
            f.Steps(1);
            float speed = ball.Velocity.Length();
            if (speed > peak) (peak, peakTime) = (speed, i * Dt);
        }
        // Speed peaks where gravity balances the motor: sin θ = 1000 / (25 · 85.6) = 0.467, about
        // 28° past the vertical. From the start, 6.7° behind it, the motor has done 1000 · 0.603 =
        // 603 of work and the climb has cost about 233, so v²/2 = 370 and v is about 27.
        Assert.InRange(peak, 25f, 29f);
        Assert.InRange(peakTime, 2.5f, 3.5f);
    }

    [Fact]
    public void Letting_go_mid_swing_flies_on_with_the_swing_velocity()
    {
        var f = new PhysicsFixture();
        var (joint, ball) = Rope(f, new Vector3(0, 85, 10), Vector3.Zero, 1000f);
        f.Steps(100);
        var v0 = ball.Velocity;
        var p0 = ball.Position;
        Assert.True(v0.Length() > 15f);

        joint.ConnectedBody = null;
        joint.UseMotor = false;
        f.Steps(10);

        // Free flight from there: v_n = v0 + g·n·dt, p_n = p0 + v0·n·dt + g·dt²·n(n+1)/2.
        var g = f.Physics.Gravity;
        Near.Equal(v0 + g * (10 * Dt), ball.Velocity, 1e-3f, "velocity");
        // 55 is 10 · 11 / 2: each step changes the velocity first and then moves the ball with the
        // new one, so gravity counts once in the first step and ten times in the tenth.
        Near.Equal(p0 + v0 * (10 * Dt) + g * (Dt * Dt * 55f), ball.Position, 1e-3f, "position");
        Assert.False(joint.IsConnected);
    }

    [Fact]
    public void The_connected_anchor_sets_the_rope_length_while_hanging()
    {
        var f = new PhysicsFixture();
        var anchor = new Vector3(0, 85, 10);
        var (joint, ball) = Rope(f, anchor, Vector3.Zero, 1000f);
        var full = joint.ConnectedAnchor;
        // Automatic configuration would measure the rope from the positions, so it is off while
        // the length is set by hand.
        joint.AutoConfigureConnectedAnchor = false;
        f.Steps(20);

        // Shortens the rope from 85.6 to about 68.5. The ball has 30 steps to be drawn in to
        // within 1% of the full length, about 0.86.
        joint.ConnectedAnchor = full * 0.8f;
        f.Steps(30);

        Assert.Equal(full.Length() * 0.8f, Vector3.Distance(anchor, ball.Position), full.Length() * 0.01f);

        // A new connection with automatic configuration takes the distance of the moment.
        joint.AutoConfigureConnectedAnchor = true;
        joint.ConnectedBody = null;
        // Done while disconnected. With the rotation reset, the offset to the anchor is plainly 50
        // up, and clearing both velocities keeps the old swing out of the new one.
        ball.Transform.SetPositionAndRotation(anchor + new Vector3(0, -50, 0), Quaternion.Identity);
        ball.Velocity = Vector3.Zero;
        ball.AngularVelocity = Vector3.Zero;
        joint.ConnectedBody = ball;
        Near.Equal(new Vector3(0, 50, 0), joint.ConnectedAnchor, 1e-3f);
        f.Steps(10);
        Assert.Equal(50f, Vector3.Distance(anchor, ball.Position), 0.5f);
    }

    [Fact]
    public void Limits_hold_the_swing_within_its_angle_range()
    {
        var f = new PhysicsFixture();
        var anchor = new Vector3(0, 20, 0);
        var (joint, ball) = Rope(f, anchor, Vector3.Zero, 1000f);
        joint.UseLimits = true;
        joint.Limits = new JointLimits(-30f, 30f);

        float widest = 0f;
        for (int i = 0; i < 150; i++)
        {
            f.Steps(1);
            var rope = ball.Position - anchor;
            // The angle is 0 when the ball hangs straight down. Gravity can pull back with at most
            // 25 · 20 = 500 against the motor's 1000, so without limits nothing would stop the
            // swing near 30°.
            widest = MathF.Max(widest, MathF.Abs(MathF.Atan2(rope.Z, -rope.Y)) * MathX.Rad2Deg);
        }
        Assert.InRange(widest, 25f, 32f); // the motor drives it to the limit, which holds
    }

    [Fact]
    public void A_sideways_push_does_not_take_the_body_out_of_its_swing_plane()
    {
        var f = new PhysicsFixture();
        // Torque 0 leaves the motor switched on but without drive, so the swing comes from the
        // ball's velocity alone. The hinge turns about x, so the joint must take away the x part
        // of that velocity and leave the z part.
        var (_, ball) = Rope(f, new Vector3(0, 20, 0), Vector3.Zero, 0f);
        ball.Velocity = new Vector3(5, 0, 5);

        float widest = 0f;
        for (int i = 0; i < 100; i++)
        {
            f.Steps(1);
            widest = MathF.Max(widest, MathF.Abs(ball.Position.X));
        }
        Assert.True(widest < 0.01f, $"the ball strayed {widest} sideways");
        // Looks at the place after the last step, not the furthest one, so the result depends on
        // the 100 steps ending well out on the swing.
        Assert.True(ball.Position.Z > 2f, "it still swings along the plane");
    }

    [Fact]
    public void A_body_put_somewhere_and_connected_in_the_same_frame_swings_in_the_plane_of_its_new_place()
    {
        var f = new PhysicsFixture();
        var (joint, ball) = Rope(f, new Vector3(0, 20, 10), Vector3.Zero, 1000f);
        f.Steps(20);

        // No step runs between letting go and connecting again, so the joint has to work from the
        // transforms just set. A body pose kept from before would pull the ball towards x = 0.
        joint.ConnectedBody = null;
        joint.Transform.Position = new Vector3(6, 20, 10);
        ball.Transform.SetPositionAndRotation(new Vector3(6, 0, 0), Quaternion.Identity);
        ball.Velocity = Vector3.Zero;
        joint.ConnectedBody = ball;

        float widest = 0f;
        for (int i = 0; i < 60; i++)
        {
            f.Steps(1);
            widest = MathF.Max(widest, MathF.Abs(ball.Position.X - 6f));
        }
        Assert.True(widest < 0.01f, $"the ball strayed {widest} from its swing plane towards where it was before");
        // The new rope is sqrt(20² + 10²) = 22.36 long.
        Assert.Equal(Vector3.Distance(new Vector3(6, 20, 10), new Vector3(6, 0, 0)), Vector3.Distance(joint.Transform.Position, ball.Position), 0.25f);
    }
}
