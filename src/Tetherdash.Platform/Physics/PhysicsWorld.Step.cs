using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Tetherdash.Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>One fixed step: pending changes, gravity, forces and drag, joint motors, the solver, poses back to
    /// the transforms, then trigger overlaps. Callbacks wait for <see cref="DispatchEvents"/>.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        Sync();
        if (_world is null) return;

        ApplyMotion(dt);
        ApplyJointMotors(dt);

        _contactsSeenThisStep.Clear();
        _world.Step(dt, false);

        WritePoses(dt);
        SettleCarriedContacts();
        UpdateTriggers();
    }

    void ApplyMotion(float dt)
    {
        var gravityStep = _gravity * dt;
        foreach (var rb in _bodies)
        {
            var jb = rb.Jitter!;
            if (rb.IsKinematic)
            {
                if (!rb.HasMoveTarget) continue;
                var position = (Vector3)jb.Position;
                var rotation = (Quaternion)jb.Orientation;
                jb.Velocity = (rb.MoveTargetPosition - position) / dt;
                jb.AngularVelocity = AngularVelocityBetween(rotation, rb.MoveTargetRotation, dt);
                jb.SetActivationState(true);
                continue;
            }

            bool awake = jb.IsActive;
            if (!awake && !rb.HasPending) continue;

            float mass = rb.Mass;
            var v = (Vector3)jb.Velocity;
            var dv = (rb.PendingForce / mass + rb.PendingAcceleration) * dt + rb.PendingImpulse / mass + rb.PendingVelocityChange;
            if (rb.UseGravity) dv += gravityStep;
            v = rb.MaskLinear((v + dv) / (1f + rb.Drag * dt));

            var w = (Vector3)jb.AngularVelocity;
            var torque = rb.PendingTorque * dt + rb.PendingAngularImpulse;
            var dw = rb.PendingAngularAcceleration * dt + rb.PendingAngularVelocityChange;
            if (torque != Vector3.Zero)
            {
                var invInertia = jb.Data.InverseInertiaWorld;
                dw += (Vector3)JVector.Transform(torque, invInertia);
            }
            w = rb.MaskAngular((w + dw) / (1f + rb.AngularDrag * dt));

            if (awake)
            {
                // Written straight into the body's data: the property setters would reset its sleep timer every step.
                ref var data = ref jb.Data;
                data.Velocity = v;
                data.AngularVelocity = w;
            }
            else
            {
                jb.Velocity = v;
                jb.AngularVelocity = w;
                jb.SetActivationState(true);
            }
            rb.ClearPending();
        }
    }

    static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0f) delta = -delta;
        float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
    }

    /// <summary>Writes each moving body's pose back to its transform, parents first, and keeps the last two poses.</summary>
    void WritePoses(float dt)
    {
        foreach (var rb in _bodies)
        {
            var jb = rb.Jitter!;
            var position = (Vector3)jb.Position;
            var rotation = (Quaternion)jb.Orientation;
            if (!Collider.IsFinite(position) || !float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W)
                || !Collider.IsFinite(jb.Velocity) || !Collider.IsFinite(jb.AngularVelocity))
            {
                // The solver blew up on bad input: put the body back where it was and stop it.
                position = rb.CurrentPosition;
                rotation = rb.CurrentRotation;
                jb.Position = position;
                jb.Orientation = rotation;
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
            }

            if (rb.IsKinematic)
            {
                rb.KinematicVelocity = rb.HasMoveTarget ? (position - rb.CurrentPosition) / dt : Vector3.Zero;
                if (rb.HasMoveTarget)
                {
                    jb.Velocity = JVector.Zero;
                    jb.AngularVelocity = JVector.Zero;
                    rb.HasMoveTarget = false;
                }
            }

            rb.PreviousPosition = rb.CurrentPosition;
            rb.PreviousRotation = rb.CurrentRotation;
            rb.CurrentPosition = position;
            rb.CurrentRotation = rotation;

            var t = rb.Transform;
            if (t.Position != position || t.Rotation != rotation) t.SetPositionAndRotation(position, rotation);
        }

        // Versions are read after every write, so children of moving bodies do not count as moved by code.
        foreach (var rb in _bodies)
        {
            rb.PoseVersion = rb.Transform.Version;
            foreach (var c in rb.Colliders) c.PoseVersion = c.Transform.Version;
        }
    }

    // ----- hinge joints -----

    void SyncJoints()
    {
        _jointsNeedSync = false;
        for (int i = 0; i < _dirtyJoints.Count; i++)
        {
            var j = _dirtyJoints[i];
            j.Queued = false;
            if (!j.IsRegistered && !j.IsDestroyed)
            {
                j.IsRegistered = true;
                _joints.Add(j);
            }
        }
        _dirtyJoints.Clear();

        for (int i = _joints.Count - 1; i >= 0; i--)
        {
            var j = _joints[i];
            SyncJoint(j);
            if (j.IsDestroyed)
            {
                _joints.RemoveAt(i);
                j.IsRegistered = false;
            }
        }
    }

    void SyncJoint(HingeJoint j)
    {
        var connected = j.ConnectedBody;
        var own = j.IsDestroyed ? null : j.Body;
        bool want = j.IsActiveAndEnabled && connected is { IsLive: true } && connected != own && (own is null || own.IsLive);
        if (!want)
        {
            RemoveConstraints(j);
            return;
        }
        if (j.Socket is not null && !j.Dirty && j.BuiltBody == connected && j.BuiltOwnBody == own)
        {
            if (j.AnchorDirty) ApplyConnectedAnchor(j);
            return;
        }

        RemoveConstraints(j);
        var world = _world!;
        var body1 = own?.Jitter ?? world.NullBody;
        var body2 = connected!.Jitter!;
        var socket = world.CreateConstraint<BallSocket>(body1, body2);
        socket.Initialize(j.WorldAnchor);
        var hinge = world.CreateConstraint<HingeAngle>(body1, body2);
        hinge.Initialize(j.WorldAxis, j.UseLimits ? AngularLimit.FromDegree(j.Limits.Min, j.Limits.Max) : AngularLimit.Full);
        j.Socket = socket;
        j.Angular = hinge;
        j.BuiltBody = connected;
        j.BuiltOwnBody = own;
        j.Dirty = false;
        j.PivotVersion = j.Transform.Version;
        ApplyConnectedAnchor(j);
        body2.SetActivationState(true);
    }

    /// <summary>Holds the connected body's point <see cref="HingeJoint.ConnectedAnchor"/> (in its frame) at the pivot.</summary>
    static void ApplyConnectedAnchor(HingeJoint j)
    {
        j.AnchorDirty = false;
        var body = j.BuiltBody!.Jitter!;
        var world = (Vector3)body.Position + Vector3.Transform(j.ConnectedAnchor, (Quaternion)body.Orientation);
        j.Socket!.Anchor2 = world;
        body.SetActivationState(true);
    }

    void RemoveConstraints(HingeJoint j)
    {
        if (j.Socket is { } socket && socket.IsValid) _world!.Remove(socket);
        if (j.Angular is { } hinge && hinge.IsValid) _world!.Remove(hinge);
        j.Socket = null;
        j.Angular = null;
        j.BuiltBody = null;
        j.BuiltOwnBody = null;
    }

    void RemoveJointsOf(Rigidbody rb)
    {
        foreach (var j in _joints)
            if (j.BuiltBody == rb || j.BuiltOwnBody == rb)
            {
                RemoveConstraints(j);
                j.Dirty = true;
            }
    }

    /// <summary>
    /// The motor pushes the connected body along its circle: an impulse of at most Force / r · dt per step (r its
    /// distance from the axis), just enough to reach the target swing speed when that is closer.
    /// </summary>
    void ApplyJointMotors(float dt)
    {
        foreach (var j in _joints)
        {
            if (j.Socket is null || !j.UseMotor || j.BuiltBody is not { IsKinematic: false } connected) continue;
            var motor = j.Motor;
            if (!(motor.Force > 0f) || !float.IsFinite(motor.Force) || !float.IsFinite(motor.TargetVelocity)) continue;
            if (!SwingFrame(j, out var tangent, out float radius, out float omega)) continue;

            var body = connected.Jitter!;
            float mass = body.Mass;
            float target = motor.TargetVelocity * MathX.Deg2Rad;
            float maxImpulse = motor.Force / radius * dt;
            float impulse = Math.Clamp((target - omega) * radius * mass, -maxImpulse, maxImpulse);
            if (motor.FreeSpin && impulse * omega < 0f) impulse = 0f;
            if (impulse == 0f) continue;

            Push(body, tangent * (impulse / mass));
            if (j.BuiltOwnBody is { IsKinematic: false } own) Push(own.Jitter!, tangent * (-impulse / own.Jitter!.Mass));
        }
    }

    static void Push(Jitter2.Dynamics.RigidBody body, Vector3 dv)
    {
        if (body.IsActive) body.Data.Velocity = (Vector3)body.Data.Velocity + dv;
        else
        {
            body.Velocity = (Vector3)body.Velocity + dv;
            body.SetActivationState(true);
        }
    }

    /// <summary>Swing speed (rad/s) of the connected body about the joint's axis, for <see cref="HingeJoint.Velocity"/>.</summary>
    internal float JointAngularSpeed(HingeJoint j) => SwingFrame(j, out _, out _, out float omega) ? omega : 0f;

    bool SwingFrame(HingeJoint j, out Vector3 tangent, out float radius, out float omega)
    {
        tangent = default;
        radius = omega = 0f;
        if (j.Socket is not { } socket || j.BuiltBody?.Jitter is not { } body) return false;
        var pivot = (Vector3)socket.Anchor1;
        var axis = j.BuiltOwnBody?.Jitter is { } ownBody
            ? Vector3.Normalize(Vector3.Transform(j.Axis, (Quaternion)ownBody.Orientation))
            : j.WorldAxis;
        var r = (Vector3)body.Position - pivot;
        r -= axis * Vector3.Dot(axis, r);
        radius = r.Length();
        if (radius < 1e-3f) return false;
        var relative = (Vector3)body.Velocity;
        if (j.BuiltOwnBody?.Jitter is { } own)
            relative -= (Vector3)own.Velocity + Vector3.Cross(own.AngularVelocity, pivot - (Vector3)own.Position);
        omega = Vector3.Dot(axis, Vector3.Cross(r, relative)) / (radius * radius);
        tangent = Vector3.Cross(axis, r) / radius;
        return true;
    }
}
