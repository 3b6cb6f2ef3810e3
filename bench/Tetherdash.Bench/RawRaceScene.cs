/*
 * Steps the shared race layout directly in a Jitter2 world, as the baseline for the layer's cost.
 * Step keeps the order of LayerRaceScene.Step: rope changes, capsules, cars, then the world.
 * Gravity, drag and the rope motor are written into the balls' velocities just before the world
 * step, so the world's own gravity and the bodies' damping are zero. A slot in _ropes is filled by
 * Grab and emptied by Release, and it decides whether Motor runs for that ball.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using static Tetherdash.Bench.RaceSceneLayout;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tetherdash.Bench;

/// <summary>
/// The race-sized scene of <see cref="RaceSceneLayout"/> built straight in Jitter2, the way the engineering notes
/// say it works here: gravity and drag by hand, kinematic cars moved by velocity, the rope a ball socket with its
/// own motor, triggers kept out of the pairs. No events and no overlaps: what is left of our layer's cost when set
/// against this is the layer's own.
/// </summary>
sealed class RawRaceScene
{
    readonly World _world;
    readonly List<JBody> _balls = [];
    readonly List<JBody> _capsules = [];
    readonly List<JBody> _cars = [];
    readonly BallSocket?[] _ropes = new BallSocket?[Racers];
    int _step;

    /// <summary>Marks bodies whose shapes are triggers.</summary>
    static readonly object TriggerTag = new();

    sealed class PairFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
            // A pair needs at least one dynamic body, so cars against buildings never reach the
            // solver.
            if (a.RigidBody.MotionType != MotionType.Dynamic && b.RigidBody.MotionType != MotionType.Dynamic) return false;
            return a.RigidBody.Tag != TriggerTag && b.RigidBody.Tag != TriggerTag;
        }
    }

    public RawRaceScene()
    {
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = JVector.Zero,
            AllowDeactivation = true,
            BroadPhaseFilter = new PairFilter(),
        };

        foreach (var block in City()) Static(block, trigger: false);
        foreach (var ring in Rings()) Static(ring, trigger: true);

        for (int i = 0; i < Cars; i++)
        {
            var car = Body(CarAt(i, 0).position, new BoxShape(CarSize));
            car.MotionType = MotionType.Kinematic;
            _cars.Add(car);
        }

        for (int i = 0; i < Racers; i++)
        {
            var ball = Body(RacerStart(i), new SphereShape(BallRadius));
            ball.EnableCcd = true;
            ball.Velocity = Launch(i);
            _balls.Add(ball);

            // Jitter2 takes the length of the straight part without the round ends: 1.15 - 2 ·
            // 0.52 = 0.11. The maximum keeps it from going negative when the height is less than
            // two radii.
            var straight = MathF.Max(0f, CapsuleHeight - 2f * CapsuleRadius);
            var capsule = Body(RacerStart(i) + CapsuleOffset, new TransformedShape(new CapsuleShape(CapsuleRadius, straight), CapsuleCenter));
            capsule.Tag = TriggerTag;
            capsule.MotionType = MotionType.Kinematic;
            _capsules.Add(capsule);
        }
    }

    JBody Body(Vector3 position, RigidBodyShape shape)
    {
        var body = _world.CreateRigidBody();
        body.AffectedByGravity = false;
        body.Damping = (0f, 0f);
        body.Position = position;
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        // Comes after AddShape, since the inertia is worked out from the shapes and scaled to a
        // mass of 1; Preserve above skips working it out twice.
        body.SetMassInertia(1f);
        return body;
    }

    void Static(Block block, bool trigger)
    {
        var body = _world.CreateRigidBody();
        body.Position = block.Position;
        body.AddShape(new BoxShape(block.Size), MassInertiaUpdateMode.Preserve);
        body.MotionType = MotionType.Static;
        if (trigger) body.Tag = TriggerTag;
    }

    public IEnumerable<Vector3> BallPositions => _balls.Select(b => (Vector3)b.Position);

    public void Step()
    {
        int inCycle = _step % Cycle;
        if (inCycle == 0) Grab();
        else if (inCycle == ReleaseStep) Release();
        else if (inCycle == Cycle - 1) PutBack();

        for (int i = 0; i < Racers; i++)
        {
            _capsules[i].Position = (Vector3)_balls[i].Position + CapsuleOffset;
            _capsules[i].SetActivationState(true);
        }
        _step++;
        for (int i = 0; i < _cars.Count; i++)
        {
            var car = _cars[i];
            var (position, jumped) = CarAt(i, _step);
            if (jumped) car.Position = position;
            else car.Velocity = (position - (Vector3)car.Position) / Dt;
            car.SetActivationState(true);
        }

        var gravityStep = Gravity * Dt;
        for (int i = 0; i < Racers; i++)
        {
            var ball = _balls[i];
            // A sleeping ball gets no gravity, or its velocity would grow while it lies still.
            if (!ball.IsActive) continue;
            ref var data = ref ball.Data;
            // Drag divides the speed after gravity is added: from rest, -0.5 / 1.0012 gives about
            // -0.499.
            data.Velocity = ((Vector3)data.Velocity + gravityStep) / (1f + BallDrag * Dt);
            if (_ropes[i] is { } rope) Motor(rope, ball);
        }

        _world.Step(Dt, false);

        // Without this a car that jumps in the next step would keep its old speed and end 0.4
        // units off its new place.
        foreach (var car in _cars) car.Velocity = JVector.Zero;
    }

    /// <summary>Pushes the ball along its circle by at most Force / r · dt, towards the target swing speed.</summary>
    static void Motor(BallSocket rope, JBody ball)
    {
        var r = (Vector3)ball.Position - (Vector3)rope.Anchor1;
        // Drops the part along the axis, leaving the arm in the plane of the swing.
        r -= RopeAxis * Vector3.Dot(RopeAxis, r);
        float radius = r.Length();
        // Too close to the pivot there is no direction to push in, and the divisions below would
        // blow up.
        if (radius < 1e-3f) return;
        ref var data = ref ball.Data;
        var velocity = (Vector3)data.Velocity;
        float omega = Vector3.Dot(RopeAxis, Vector3.Cross(r, velocity)) / (radius * radius);
        float maxImpulse = MotorForce / radius * Dt;
        // The target of about 17.45 radians per second is far out of reach, so the limit decides.
        // At the first grab the arm is about 88 long and turns at about 0.2, which asks for an
        // impulse near 1519, while 1000 / 88 · 0.02 allows 0.227.
        float impulse = Math.Clamp((MotorTargetDegrees * MathF.PI / 180f - omega) * radius * ball.Mass, -maxImpulse, maxImpulse);
        var tangent = Vector3.Cross(RopeAxis, r) / radius;
        data.Velocity = velocity + tangent * (impulse / ball.Mass);
    }

    void PutBack()
    {
        for (int i = 0; i < Racers; i++)
        {
            var ball = _balls[i];
            ball.Position = RacerStart(i);
            ball.Orientation = JQuaternion.Identity;
            ball.Velocity = Launch(i);
            ball.AngularVelocity = JVector.Zero;
            // A ball that came to rest on a roof may have been put to sleep, so it is woken for
            // the next swing.
            ball.SetActivationState(true);
        }
    }

    void Grab()
    {
        for (int i = 0; i < Racers; i++)
        {
            var rope = _world.CreateConstraint<BallSocket>(_world.NullBody, _balls[i]);
            // Fixes the pivot in the world and in the ball's own frame, so the rope's length is
            // the distance at this moment. The ball must therefore be in place before Grab.
            rope.Initialize(Anchor(i));
            _ropes[i] = rope;
        }
    }

    void Release()
    {
        for (int i = 0; i < Racers; i++) Release(i);
    }

    void Release(int racer)
    {
        if (_ropes[racer] is { } rope) _world.Remove(rope);
        // The empty slot stops the motor, and makes a second release of the same racer do nothing.
        _ropes[racer] = null;
    }
}
