/*
 * Checks when trigger overlaps begin and end for the different ways a collider can arrive: flying,
 * being moved from code, lying asleep, or being switched off and on. Each test attaches recorders
 * before the event in question, runs enough steps for the whole passage, and compares the full
 * log. An extra, missing or swapped callback therefore fails the test.
 */
using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.Physics;

public class TriggerTests
{
    [Theory]
    [InlineData(CollisionDetectionMode.Discrete)]
    [InlineData(CollisionDetectionMode.Continuous)]
    public void A_ball_through_a_trigger_box_enters_and_leaves_once_and_keeps_its_speed(CollisionDetectionMode mode)
    {
        var f = new PhysicsFixture();
        var ring = f.Box("ring", new Vector3(0, 0, 10), new Vector3(6, 6, 2), trigger: true, tag: "ring_bounds");
        var ball = f.Ball("ball", Vector3.Zero, gravity: false);
        ball.CollisionDetection = mode;
        // The ball covers 0.8 per step and overlaps the box while its centre is between 8.5 and
        // 11.5, which holds for steps 11 to 14.
        ball.Velocity = new Vector3(0, 0, 40);
        var ballLog = PhysicsFixture.Listen(ball.GameObject);
        var ringLog = PhysicsFixture.Listen(ring);

        f.Steps(30);

        Assert.Equal(["enter ring", "exit ring"], ballLog.Log);
        Assert.Equal(["enter ball", "exit ball"], ringLog.Log);
        // Exact equality: passing through a trigger must not alter the velocity even by rounding.
        Assert.Equal(new Vector3(0, 0, 40), ball.Velocity);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kinematic_trigger_capsule_moved_into_a_solid_box_enters_once(bool byMovePosition)
    {
        var f = new PhysicsFixture();
        var roof = f.Box("roof", new Vector3(0, 0, 10), new Vector3(10, 2, 6), tag: "obstacle");
        var body = f.Capsule("racer", Vector3.Zero, gravity: false, kinematic: true, trigger: true);
        var racerLog = PhysicsFixture.Listen(body.GameObject);
        var roofLog = PhysicsFixture.Listen(roof);

        // The capsule goes from z 0.25 to 10 and reaches the roof's face at 7 once its centre
        // passes 6.5, at i = 27. It stops in the middle of the roof, so no exit is expected.
        for (int i = 1; i <= 40; i++)
        {
            var next = new Vector3(0, 0, 0.25f * i);
            // One way asks the physics for the move, the other writes the transform directly; both
            // must give a single enter.
            if (byMovePosition) body.MovePosition(next);
            else body.Transform.Position = next;
            f.Steps(1);
        }

        Assert.Equal(["enter roof"], racerLog.Log);
        Assert.Equal(["enter racer"], roofLog.Log);
        Assert.Equal(10f, body.Position.Z, 4);
    }

    [Fact]
    public void A_sleeping_body_is_found_by_a_trigger_that_moves_over_it()
    {
        var f = new PhysicsFixture();
        f.Box("floor", Vector3.Zero, new Vector3(20, 1, 20));
        var ball = f.Ball("ball", new Vector3(0, 1, 0));
        // The ball starts at its resting height, floor top 0.5 plus radius 0.5, and gets 3 seconds
        // to fall asleep.
        f.Steps(150);
        Assert.True(ball.IsSleeping);

        // The sweep's underside is at 0.6, above the floor's top at 0.5 but below the ball's top
        // at 1.5, so it meets the ball without touching the floor.
        var sweep = f.Box("sweep", new Vector3(0, 1.6f, -8), new Vector3(2, 2, 2), trigger: true);
        var mover = sweep.AddComponent<Rigidbody>();
        mover.IsKinematic = true;
        var log = PhysicsFixture.Listen(sweep);
        // Twenty moves of 0.8 carry the sweep from z -8 to 8, fully past the ball on both sides.
        for (int i = 0; i < 20; i++)
        {
            mover.MovePosition(mover.Position + new Vector3(0, 0, 0.8f));
            f.Steps(1);
        }

        Assert.Equal(["enter ball", "exit ball"], log.Log);
        Assert.True(ball.IsSleeping, "a trigger passing by does not need to wake what it finds");
    }

    [Fact]
    public void Switching_a_visitor_off_ends_its_overlap_and_switching_it_on_starts_a_new_one()
    {
        var f = new PhysicsFixture();
        var zone = f.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var ball = f.Ball("ball", Vector3.Zero, gravity: false);
        var log = PhysicsFixture.Listen(zone);
        f.Steps(3);

        // The recorder sits on the zone, which stays active and so can hear the ball leave. The
        // ball never moves, so the switching alone must end and restart the overlap.
        ball.GameObject.SetActive(false);
        f.Steps(3);
        ball.GameObject.SetActive(true);
        f.Steps(3);

        Assert.Equal(["enter ball", "exit ball", "enter ball"], log.Log);
    }
}
