using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tetherdash.Platform;

namespace Tetherdash.Bench;

/// <summary>
/// One fixed physics step of a race-sized scene: five racers (a ball swinging on a motorised hinge and a
/// kinematic trigger capsule that follows it), 3000 static boxes of city, 20 kinematic cars driving along the
/// streets and 60 rings as triggers. Racers let go and grab again every three seconds, as they do in a race.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsStepBench
{
    const float Dt = 0.02f;
    const int GrabCycle = 150;

    Engine _engine = null!;
    readonly List<Racer> _racers = [];
    readonly List<Rigidbody> _cars = [];
    int _step;

    sealed record Racer(Rigidbody Ball, Rigidbody Capsule, HingeJoint Joint, Vector3 Start);

    /// <summary>Counts what the racers fly through, so dispatch has listeners to call.</summary>
    sealed class Counter : Component, ITriggerListener
    {
        public int Entered;
        public void OnTriggerEnter(Collider other) => Entered++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions
        {
            Seed = 7,
            LogToStandardError = false,
            DataDirectory = Path.Combine(Path.GetTempPath(), "tetherdash-bench"),
            LogDirectory = Path.Combine(Path.GetTempPath(), "tetherdash-bench"),
        });
        var scene = _engine.Scene;
        var random = new Random(7);

        // The city: 30 rows of 100 blocks along the track, roofs well below the swings.
        for (int row = 0; row < 30; row++)
            for (int i = 0; i < 100; i++)
            {
                var block = scene.Create("building");
                block.Tag = "obstacle";
                float height = 5f + (float)random.NextDouble() * 25f;
                block.Transform.Position = new Vector3(-120f + row * 8.3f, -8f - height / 2f, -100f + i * 10f);
                block.AddComponent<BoxCollider>().Size = new Vector3(6f, height, 8f);
            }

        for (int i = 0; i < 60; i++)
        {
            var ring = scene.Create("ring");
            ring.Tag = "ring_bounds";
            ring.Transform.Position = new Vector3(0f, 30f + i % 3 * 10f, 20f + i * 15f);
            var box = ring.AddComponent<BoxCollider>();
            box.Size = new Vector3(24f, 12f, 2f);
            box.IsTrigger = true;
        }

        for (int i = 0; i < 20; i++)
        {
            var car = scene.Create("car");
            car.Tag = "obstacle";
            car.Transform.Position = new Vector3(-100f + i * 10f, -6f, i * 40f);
            car.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 2f, 5f);
            var body = car.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            _cars.Add(body);
        }

        for (int i = 0; i < 5; i++)
        {
            var start = new Vector3(-12f + i * 6f, 0f, 0f);
            var ball = scene.Create("ball");
            ball.Transform.Position = start;
            ball.AddComponent<SphereCollider>().Radius = 0.5f;
            var ballBody = ball.AddComponent<Rigidbody>();
            ballBody.Drag = 0.06f;
            ballBody.CollisionDetection = CollisionDetectionMode.Continuous;

            var character = scene.Create("racer");
            character.Transform.Position = start + new Vector3(0f, 3f, 0f);
            var capsule = character.AddComponent<CapsuleCollider>();
            capsule.Center = new Vector3(0f, 1.15f, 0f);
            capsule.Height = 1.15f;
            capsule.Radius = 0.52f;
            capsule.IsTrigger = true;
            var capsuleBody = character.AddComponent<Rigidbody>();
            capsuleBody.IsKinematic = true;
            capsuleBody.UseGravity = false;
            character.AddComponent<Counter>();

            var anchor = scene.Create("anchor");
            var joint = anchor.AddComponent<HingeJoint>();
            joint.Axis = new Vector3(-1f, 0f, 0f);
            joint.Motor = new JointMotor(1000f, 1000f);
            _racers.Add(new Racer(ballBody, capsuleBody, joint, start));
        }

        for (int i = 0; i < 60; i++) FixedStep();
    }

    [Benchmark]
    public void FixedStep()
    {
        if (_step % GrabCycle == 0) Regrab();
        _step++;

        foreach (var r in _racers)
            r.Capsule.Transform.Position = r.Ball.Position + new Vector3(0f, 3f, 0f);
        for (int i = 0; i < _cars.Count; i++)
        {
            var car = _cars[i];
            var next = car.Position + new Vector3(0f, 0f, 0.4f);
            if (next.Z > 900f) next.Z = -100f;
            car.MovePosition(next);
        }

        _engine.Physics.Step(Dt);
        _engine.Physics.DispatchEvents();
    }

    /// <summary>Every racer lets go, is put back at the start of its swing and grabs a fresh anchor.</summary>
    void Regrab()
    {
        foreach (var r in _racers)
        {
            r.Joint.ConnectedBody = null;
            r.Joint.UseMotor = false;
            r.Ball.Transform.SetPositionAndRotation(r.Start, Quaternion.Identity);
            r.Ball.Velocity = new Vector3(0f, 0f, 20f);
            r.Ball.AngularVelocity = Vector3.Zero;
            r.Joint.Transform.Position = r.Start + new Vector3(0f, 85f, 23f);
            r.Joint.ConnectedBody = r.Ball;
            r.Joint.UseMotor = true;
        }
    }
}
