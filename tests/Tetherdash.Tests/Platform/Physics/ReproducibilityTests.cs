/*
 * Checks that the simulation is deterministic by building the same scene twice, running each for
 * 200 steps and comparing the final states exactly. The scene mixes stacked contacts, a
 * motor-driven hinge that lets go partway, a kinematic pusher and a trigger. Each run makes its
 * own fixture and returns a flat list of body states, which the test also uses to confirm that the
 * stack was disturbed.
 */
using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.Physics;

public class ReproducibilityTests
{
    /// <summary>A busy little scene: a stack that topples onto a floor, a swinging ball, a car pushing through, a ring.</summary>
    static List<Vector4> Run()
    {
        var f = new PhysicsFixture();
        f.Box("floor", Vector3.Zero, new Vector3(40, 1, 40));
        f.Box("ring", new Vector3(0, 20, 20), new Vector3(6, 6, 1), trigger: true);
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 8; i++)
        {
            // Crates are 1 high and spaced 1.05, so they start with gaps of 0.05. The sideways
            // offset reaches 0.15 * 7 = 1.05 at the top crate.
            var crate = f.Box("crate" + i, new Vector3(0.15f * i, 1.1f + 1.05f * i, 0.1f * (i % 3)), Vector3.One);
            crate.Transform.Rotation = Rot.Euler(0, 7 * i, 0);
            bodies.Add(crate.AddComponent<Rigidbody>());
        }
        var car = f.Box("car", new Vector3(-15, 1.5f, 0), new Vector3(4, 2, 2));
        var carBody = car.AddComponent<Rigidbody>();
        carBody.IsKinematic = true;
        var anchor = f.Scene.Create("anchor");
        anchor.Transform.Position = new Vector3(0, 40, 0);
        var joint = anchor.AddComponent<HingeJoint>();
        joint.Axis = new Vector3(-1, 0, 0);
        joint.Motor = new JointMotor(1000f, 1000f);
        joint.UseMotor = true;
        var ball = f.Ball("ball", new Vector3(0, 20, -10));
        ball.Drag = 0.06f;
        joint.ConnectedBody = ball;
        bodies.Add(ball);
        bodies.Add(carBody);

        for (int i = 0; i < 200; i++)
        {
            // The car covers 0.15 * 200 = 30 in total, from x -15 to 15, straight through the
            // stack near x 0.
            carBody.MovePosition(carBody.Position + new Vector3(0.15f, 0, 0));
            // Clearing the connected body frees the ball after 120 steps on the hinge, so the run
            // covers both swinging and free flight.
            if (i == 120) joint.ConnectedBody = null;
            f.Steps(1);
        }

        // Three entries per body, in the order position, rotation, velocity. The crates were added
        // to the list first, so crate i has its position at index 3 * i, which the test relies on.
        var state = new List<Vector4>();
        foreach (var b in bodies)
        {
            state.Add(new Vector4(b.Position, 0));
            var q = b.Rotation;
            state.Add(new Vector4(q.X, q.Y, q.Z, q.W));
            state.Add(new Vector4(b.Velocity, 0));
        }
        return state;
    }

    [Fact]
    public void The_same_scene_run_twice_ends_in_exactly_the_same_state()
    {
        var first = Run();
        var second = Run();
        // Vector4 equality has no tolerance: a difference in the last bit of one component fails
        // the test.
        Assert.Equal(first, second);
        // The car did plough through the stack, so there was plenty to get wrong.
        Assert.Contains(Enumerable.Range(0, 8), i => MathF.Abs(first[3 * i].X) > 2f);
    }
}
