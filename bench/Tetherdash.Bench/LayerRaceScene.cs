/*
 * Builds the race scene as game objects on the engine's physics layer and advances it one fixed
 * step per call of Step. The constructor places buildings, rings, cars and racers from the shared
 * layout; the ropes stay unconnected until the first Step calls Grab. One step counter drives the
 * cycle of Grab, Release and PutBack, and the cars' places are worked out from it too. Counter
 * components on a racer's two bodies add what they meet to the scene's fields, which TakeMeetings
 * reads and clears.
 */
using System.Numerics;
using Tetherdash.Platform;
using static Tetherdash.Bench.RaceSceneLayout;

namespace Tetherdash.Bench;

/// <summary>The race-sized scene of <see cref="RaceSceneLayout"/> built through our physics layer, with listeners that
/// count what the racers meet.</summary>
sealed class LayerRaceScene
{
    readonly Engine _engine;
    readonly List<Racer> _racers = [];
    readonly List<Rigidbody> _cars = [];
    int _step;

    sealed record Racer(Rigidbody Ball, Rigidbody Capsule, HingeJoint Joint, Vector3 Start);

    /// <summary>What the racers met since the counts were last taken.</summary>
    public readonly record struct Meetings(int RingsEntered, int RoofsLanded, int CarsHit)
    {
        public override string ToString() => $"{RingsEntered} rings entered, {RoofsLanded} roofs landed on, {CarsHit} cars hit";
    }

    int _rings, _roofs, _carsHit;

    /// <summary>Hears the racer's ball and capsule; rings count once per racer, by its capsule.</summary>
    sealed class Counter : Component, ICollisionListener, ITriggerListener
    {
        public LayerRaceScene Owner = null!;

        public void OnCollisionEnter(Collision collision)
        {
            if (collision.GameObject.CompareTag("car")) Owner._carsHit++;
            else if (collision.GameObject.CompareTag("obstacle")) Owner._roofs++;
        }

        public void OnTriggerEnter(Collider other)
        {
            // The ball carries a Counter as well but has no "racer" tag, so the tag check keeps
            // one pass through a ring from counting twice.
            if (other.GameObject.CompareTag("ring") && GameObject.CompareTag("racer")) Owner._rings++;
        }
    }

    public LayerRaceScene()
    {
        string scratch = Path.Combine(Path.GetTempPath(), "tetherdash-bench");
        _engine = new Engine(new EngineOptions { Seed = 7, LogToStandardError = false, DataDirectory = scratch, LogDirectory = scratch });
        var scene = _engine.Scene;
        _engine.Physics.Gravity = Gravity;

        foreach (var block in City())
        {
            var go = scene.Create("building");
            go.Tag = "obstacle";
            // The layout gives the block's centre: a building 20 high stands at y = -18, which
            // puts its roof at -8.
            go.Transform.Position = block.Position;
            go.AddComponent<BoxCollider>().Size = block.Size;
        }

        foreach (var ring in Rings())
        {
            var go = scene.Create("ring");
            go.Tag = "ring";
            go.Transform.Position = ring.Position;
            var box = go.AddComponent<BoxCollider>();
            box.Size = ring.Size;
            box.IsTrigger = true;
        }

        for (int i = 0; i < Cars; i++)
        {
            var go = scene.Create("car");
            go.Tag = "car";
            go.Transform.Position = CarAt(i, 0).position;
            go.AddComponent<BoxCollider>().Size = CarSize;
            var body = go.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            _cars.Add(body);
        }

        for (int i = 0; i < Racers; i++)
        {
            var start = RacerStart(i);
            var ball = scene.Create("ball");
            ball.Transform.Position = start;
            ball.AddComponent<SphereCollider>().Radius = BallRadius;
            var ballBody = ball.AddComponent<Rigidbody>();
            ballBody.Drag = BallDrag;
            ballBody.CollisionDetection = CollisionDetectionMode.Continuous;
            ballBody.Velocity = Launch(i);
            ball.AddComponent<Counter>().Owner = this;

            var character = scene.Create("racer");
            character.Tag = "racer";
            character.Transform.Position = start + CapsuleOffset;
            var capsule = character.AddComponent<CapsuleCollider>();
            capsule.Center = CapsuleCenter;
            capsule.Height = CapsuleHeight;
            capsule.Radius = CapsuleRadius;
            capsule.IsTrigger = true;
            var capsuleBody = character.AddComponent<Rigidbody>();
            capsuleBody.IsKinematic = true;
            capsuleBody.UseGravity = false;
            character.AddComponent<Counter>().Owner = this;

            var anchor = scene.Create("anchor");
            // The joint has no connected body yet; Grab and Release reuse this one joint in every
            // cycle.
            var joint = anchor.AddComponent<HingeJoint>();
            joint.Axis = RopeAxis;
            joint.Motor = new JointMotor(MotorTargetDegrees, MotorForce);
            _racers.Add(new Racer(ballBody, capsuleBody, joint, start));
        }
    }

    public IEnumerable<Vector3> BallPositions => _racers.Select(r => r.Ball.Position);

    /// <summary>
    /// Reading clears the counts, so a caller can drop the warm-up's meetings by calling this once
    /// before it starts timing.
    /// </summary>
    public Meetings TakeMeetings()
    {
        var counts = new Meetings(_rings, _roofs, _carsHit);
        _rings = _roofs = _carsHit = 0;
        return counts;
    }

    public void Step()
    {
        // Steps 0, 45 and 149 of a cycle change the ropes or the balls. This comes before the
        // capsules are placed, so a racer put back takes its capsule along in the same step.
        int inCycle = _step % Cycle;
        if (inCycle == 0) Grab();
        else if (inCycle == ReleaseStep) Release();
        else if (inCycle == Cycle - 1) PutBack();

        foreach (var r in _racers)
            r.Capsule.Transform.Position = r.Ball.Position + CapsuleOffset;
        // Counted up before the cars are placed, because they head for where they should be at the
        // end of this step: in the first step a lane car goes from z = 100 to 99.6.
        _step++;
        for (int i = 0; i < _cars.Count; i++)
        {
            var (position, jumped) = CarAt(i, _step);
            // Lane cars jump when the raised counter reaches a multiple of 150, which is the same
            // step in which PutBack returns the racers.
            if (jumped) _cars[i].Transform.Position = position;
            else _cars[i].MovePosition(position);
        }

        _engine.Physics.Step(Dt);
        _engine.Physics.DispatchEvents();
    }

    void PutBack()
    {
        // Speed and spin are reset along with the place, or the landing would carry over into the
        // next cycle. One physics step still runs before Grab, so from the second cycle on the
        // rope catches a ball that has already flown about 0.36 units or more.
        for (int i = 0; i < _racers.Count; i++)
        {
            var r = _racers[i];
            r.Ball.Transform.SetPositionAndRotation(r.Start, Quaternion.Identity);
            r.Ball.Velocity = Launch(i);
            r.Ball.AngularVelocity = Vector3.Zero;
        }
    }

    void Grab()
    {
        for (int i = 0; i < _racers.Count; i++)
        {
            var r = _racers[i];
            // The joint is moved to the pivot, 85 above and 23 ahead of the start, before the ball
            // is connected to it.
            r.Joint.Transform.Position = Anchor(i);
            r.Joint.ConnectedBody = r.Ball;
            r.Joint.UseMotor = true;
        }
    }

    void Release()
    {
        foreach (var r in _racers)
        {
            r.Joint.ConnectedBody = null;
            r.Joint.UseMotor = false;
        }
    }
}
