/*
 * Checks the swing anchor and its drone, the drawn rope and the near-miss report, each on a few
 * bare components in a headless host instead of the whole game. Every case builds its own host;
 * the anchor cases get theirs from Rope and the rope cases from NewRope, and both helpers fill in
 * the component's fields before they call Init. For an anchor, Connect picks the place, StartSwing
 * hangs the body on the joint and Disconnect lets it go. Joint building and the rope's throw need
 * frames to be run, while UpdateAnchor and UpdateDronePos are stepped by hand in loops.
 */
using System.Numerics;
using Tetherdash.Game.Motion;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Motion;

public class AnchorTests
{
    // An anchor with its hinge and a body hanging free, in a live world.
    static (HeadlessHost Host, AnchorController Anchor, Rigidbody Body) Rope(Vector3 bodyPos, Vector3 velocity, bool newLocations = false)
    {
        var host = new HeadlessHost();
        var scene = host.Engine.Scene;
        var ball = scene.Create("ball");
        ball.Transform.Position = bodyPos;
        var body = ball.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = velocity;
        var anchorGo = scene.Create("anchor");
        var joint = anchorGo.AddComponent<HingeJoint>();
        joint.Axis = new Vector3(-1, 0, 0);
        var anchor = anchorGo.AddComponent<AnchorController>();
        anchor.body = body;
        anchor.joint = joint;
        anchor.drone = scene.Create("drone").Transform;
        anchor.IS_NEW_LOCATIONS = newLocations;
        anchor.Init();
        return (host, anchor, body);
    }

    /// <summary>
    /// The speed is 30 in each case, so only the direction differs. The three results fit 23 - 20 *
    /// vy: 23 when level, 3 when rising, 43 when falling.
    /// </summary>
    [Theory]
    [InlineData(0f, 23f)]   // level flight
    [InlineData(1f, 3f)]    // rising straight up
    [InlineData(-1f, 43f)]  // falling straight down
    public void The_anchor_goes_85_up_and_further_ahead_the_steeper_the_fall(float vy, float ahead)
    {
        var velocity = vy == 0 ? new Vector3(0, 0, 30) : new Vector3(0, 30 * vy, 0);
        var (_, anchor, _) = Rope(new Vector3(2, 40, 100), velocity);
        var at = anchor.Connect();
        Assert.Equal(new Vector3(2, 40 + 85, 100 + ahead), at);
        Assert.Equal(at, anchor.Transform.Position);
        Assert.False(anchor.isDroneFly);
        Assert.Equal(AnchorController.DRONE_SPEED_ATTACHED, anchor.drone_speed);
    }

    [Fact]
    public void The_swing_limit_needs_an_attached_body()
    {
        // Connect puts the anchor 85 above the body, so the body has to be moved by hand to come
        // within either limit.
        var (host, anchor, body) = Rope(new Vector3(0, 40, 0), new Vector3(0, 0, 30));
        anchor.Connect();
        // 60 below the anchor: past both limits, but nothing hangs on the rope yet.
        body.Position = anchor.Transform.Position - new Vector3(0, 60, 0);
        Assert.False(anchor.CheckForLimit(false));
        Assert.False(anchor.CheckForLimit(true));

        anchor.StartSwing();
        host.RunFrames(2); // a physics step builds the joint
        Assert.True(anchor.joint!.IsConnected);
        // True means the body has come up to within the limit below the anchor: 60 is inside 70.
        // At 73 it is outside 70 but still inside 76, so the two modes answer differently.
        Assert.True(anchor.CheckForLimit(false));
        body.Position = anchor.Transform.Position - new Vector3(0, 73, 0);
        Assert.False(anchor.CheckForLimit(false)); // 73 below: short of the race limit (70)...
        Assert.True(anchor.CheckForLimit(true));   // ...but past the tutorial's (76)

        anchor.Disconnect();
        Assert.False(anchor.CheckForLimit(true));
        Assert.Null(anchor.joint.ConnectedBody);
        Assert.True(anchor.isDroneFly);
    }

    [Fact]
    public void Over_low_ground_the_rope_shortens_slowly_and_never_below_four_fifths()
    {
        // The anchor ends 40 + 85 = 125 high, below the offset's length only when the offset is long:
        // start low enough that a straight rope would reach below the ground.
        var (host, anchor, body) = Rope(new Vector3(0, -20, 0), new Vector3(0, -30, 0.1f), newLocations: true);
        // From -20 the anchor comes to 65. The fall is almost vertical, so the offset is about (0,
        // 85, 43), some 95 long; 65 / 95 is about 0.68, and the floor of 0.8 is what counts.
        var at = anchor.Connect();
        float length = anchor.pos_shift.Length();
        Assert.True(at.Y < length);
        Assert.Equal(Math.Max(0.8f, at.Y / length), anchor.target_ground_rope_per, 1e-4f);
        anchor.StartSwing();
        // A copy of the unshortened offset, since Vector3 is a value type; the last length check
        // scales it by the shortening reached.
        var full = anchor.connected_anchor;
        Assert.False(anchor.joint!.AutoConfigureConnectedAnchor);

        var rates = new List<float>();
        for (int i = 0; i < 400; i++)
        {
            // Read before the update, so the first entry is the rate at rest, 0. No frame is run
            // in this loop, so UpdateAnchor alone does the shortening.
            rates.Add(anchor.rope_per_speed);
            Assert.False(anchor.UpdateAnchor());
        }
        Assert.Equal([0f, 0.08f, 0.16f], rates.Take(3).Select(r => MathF.Round(r, 4)));
        // Growing by 0.08 for all 400 calls would give 32, so this range shows that the rate
        // levels off.
        Assert.InRange(anchor.rope_per_speed, 1.5f, 1.58f);
        Assert.InRange(anchor.ground_rope_per, 0.8f, 0.81f);
        Assert.Equal(full.Length() * anchor.ground_rope_per, anchor.joint.ConnectedAnchor.Length(), 0.01f);
        _ = host; _ = body;
    }

    [Fact]
    public void Motor_strength_follows_the_swing_scale()
    {
        var (_, anchor, _) = Rope(Vector3.Zero, Vector3.Zero);
        Assert.Equal(1000f, anchor.joint!.Motor.Force);
        anchor.UpdateMotorParams(1.2f);
        // 1000 * 1.2; the scale sets the force and the target velocity alike.
        Assert.Equal(1200f, anchor.joint.Motor.Force, 0.01f);
        Assert.Equal(1200f, anchor.joint.Motor.TargetVelocity, 0.01f);
    }

    [Fact]
    public void The_drone_follows_ahead_of_a_free_racer_and_waits_at_the_anchor_when_attached()
    {
        var (host, anchor, body) = Rope(new Vector3(0, 40, 0), new Vector3(0, 0, 30));
        anchor.Disconnect(); // free flight
        var shift = new Vector3(5, 0, 25);
        for (int i = 0; i < 300; i++) anchor.UpdateDronePos(shift);
        // The goal is (0, 40, 0) + (0, 85, 23) + (5, 0, 25) = (5, 125, 48). The drone eases
        // towards it, hence the many calls and the tolerance.
        Assert.True(Vector3.Distance(anchor.drone!.Position, body.Position + new Vector3(0, 85, 23) + shift) < 0.05f);

        var at = anchor.Connect();
        // Without this move both rules would give the same goal, (5, 125, 48); now a drone still
        // following the racer would end 40 too far ahead.
        body.Position += new Vector3(0, 0, 40); // the racer moves on; the drone keeps to the anchor
        for (int i = 0; i < 300; i++) anchor.UpdateDronePos(shift);
        Assert.True(Vector3.Distance(anchor.drone.Position, at + shift) < 0.05f);
        _ = host;
    }

    static (HeadlessHost Host, RopeLine Rope, LineRenderer Line) NewRope()
    {
        var host = new HeadlessHost();
        var go = host.Engine.Scene.Create("rope");
        var rope = go.AddComponent<RopeLine>();
        rope.lr = go.AddComponent<LineRenderer>();
        rope.Init();
        return (host, rope, rope.lr);
    }

    [Fact]
    public void A_second_throw_restarts_from_the_new_hand_and_the_throw_snaps_to_full_length()
    {
        var (host, rope, line) = NewRope();
        Assert.False(line.Enabled);

        rope.Connect(Vector3.Zero, new Vector3(0, 85, 23));
        host.RunFrames(8);
        float part = rope.rope_per;
        Assert.InRange(part, 0.05f, 0.5f);
        rope.Connect(new Vector3(1, 2, 3), new Vector3(1, 87, 26)); // thrown again before it arrived
        Assert.Equal(0f, rope.rope_per);
        Assert.Equal(new Vector3(1, 2, 3), line.GetPosition(1));
        int frames = 0;
        // The cap turns a throw that never arrives into a failed range check instead of an endless
        // loop.
        while (rope.isRopeShooting && frames < 100) { host.RunFrame(); frames++; }
        Assert.InRange(frames, 15, 25); // about 20 frames
        // The drawn end sits 0.1 below the point thrown at: 87 becomes 86.9.
        Assert.Equal(new Vector3(1, 86.9f, 26), line.GetPosition(1));
        Assert.True(line.Enabled);

        rope.RopeUpdate(new Vector3(1, 5, 10));
        Assert.Equal(new Vector3(1, 5, 10), line.GetPosition(0));
        rope.Disconnect();
        Assert.False(line.Enabled);
    }

    [Fact]
    public void A_rope_under_way_sags_below_the_straight_line_and_is_straight_once_full_length()
    {
        var (host, rope, lr) = NewRope();
        rope.Connect(Vector3.Zero, new Vector3(0, 85, 23));
        host.RunFrames(10);
        Assert.Equal(RopeLine.SAG_POINTS, lr.PositionCount);
        var (hand, end) = (lr.GetPosition(0), lr.GetPosition(lr.PositionCount - 1));
        var middle = lr.GetPosition(lr.PositionCount / 2);
        // The middle index is a whole-number division, so its true share of the way is worked out:
        // of 10 points, index 5 lies 5/9 along, not halfway.
        float straight = Vector3.Lerp(hand, end, (float)(lr.PositionCount / 2) / (lr.PositionCount - 1)).Y;
        Assert.InRange(straight - middle.Y, 0.2f, RopeLine.SAG * Vector3.Distance(hand, end));

        while (rope.isRopeShooting) host.RunFrame();
        Assert.Equal(2, lr.PositionCount);
        Assert.Equal(new Vector3(0, 84.9f, 23), lr.GetPosition(1));
    }

    [Fact]
    public void Two_overlaps_half_a_second_apart_give_one_near_miss()
    {
        var host = new HeadlessHost();
        var go = host.Engine.Scene.Create("risk");
        var racer = go.AddComponent<NearMissRacer>();
        var checker = go.AddComponent<PlayerRiskChecker>();
        checker.player = racer;
        host.RunFor(2.0);
        checker.OnOverlapStart();
        host.RunFor(0.5);
        checker.OnOverlapStart();
        Assert.Equal(1, racer.NearMisses);
        host.RunFor(0.6); // more than a second after the report
        // This is 1.1 s after the report but only 0.6 s after the ignored overlap, so an ignored
        // overlap must not restart the wait.
        checker.OnOverlapStart();
        Assert.Equal(2, racer.NearMisses);
    }

    /// <summary>
    /// Counts the reports that the checker passes to its player.
    /// </summary>
    sealed class NearMissRacer : PlayerController
    {
        public int NearMisses;
        public override void OnNearMiss() => NearMisses++;
    }
}
