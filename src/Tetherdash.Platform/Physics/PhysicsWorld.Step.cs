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
        ApplyJoints(dt);

        _contactsSeenThisStep.Clear();
        _world.Step(dt, false);
        QueueBegunContacts();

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
        j.Socket = socket;
        j.BuiltBody = connected;
        j.BuiltOwnBody = own;
        j.Dirty = false;
        j.PivotVersion = j.Transform.Version;
        ApplyConnectedAnchor(j);
        var axis = JointAxis(j);
        j.AttachRotation = RelativeRotation(j);
        j.AxialOffset = Vector3.Dot(axis, (Vector3)body2.Position - (Vector3)socket.Anchor1);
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
        j.Socket = null;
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
    /// What the ball socket alone does not do for a hinge, worked on the connected body's path (a small ball on a
    /// long rope has next to no inertia of its own, so angular constraints barely hold it):
    /// keeps it turning about the axis only and in its swing plane; the motor pushes it along its circle with an
    /// impulse of at most Force / r · dt per step (r its distance from the axis), just enough to reach the target
    /// swing speed when that is closer; the limits stop the swing at their angles.
    /// </summary>
    void ApplyJoints(float dt)
    {
        foreach (var j in _joints)
        {
            if (j.Socket is null || j.BuiltBody is not { IsKinematic: false } connected) continue;
            var body = connected.Jitter!;
            if (!SwingFrame(j, out var axis, out var tangent, out float radius, out float omega)) continue;
            var pivot = (Vector3)j.Socket.Anchor1;
            var own = j.BuiltOwnBody?.Jitter;
            var ownAngular = own is null ? Vector3.Zero : (Vector3)own.AngularVelocity;

            // Turning about the axis only, and no drift out of the swing plane.
            var w = (Vector3)body.AngularVelocity - ownAngular;
            var dw = axis * Vector3.Dot(axis, w) - w;
            float drift = Vector3.Dot(axis, (Vector3)body.Position - pivot) - j.AxialOffset;
            float axial = Vector3.Dot(axis, (Vector3)body.Velocity - PivotVelocity(j, pivot));
            var dv = axis * (-drift * 0.2f / dt - axial);

            float swing = 0f; // change of swing speed, rad/s
            var motor = j.Motor;
            if (j.UseMotor && motor.Force > 0f && float.IsFinite(motor.Force) && float.IsFinite(motor.TargetVelocity) && radius > 1e-3f)
            {
                float target = motor.TargetVelocity * MathX.Deg2Rad;
                float mass = body.Mass;
                float maxImpulse = motor.Force / radius * dt;
                float impulse = Math.Clamp((target - omega) * radius * mass, -maxImpulse, maxImpulse);
                if (motor.FreeSpin && impulse * omega < 0f) impulse = 0f;
                swing += impulse / (mass * radius);
                if (j.BuiltOwnBody is { IsKinematic: false } ownBody)
                    Push(own!, tangent * (-impulse / ownBody.Jitter!.Mass), Vector3.Zero);
            }

            if (j.UseLimits)
            {
                float angle = JointAngle(j);
                float min = MathF.Min(j.Limits.Min, j.Limits.Max) * MathX.Deg2Rad;
                float max = MathF.Max(j.Limits.Min, j.Limits.Max) * MathX.Deg2Rad;
                float next = omega + swing;
                // Speculative stops: the swing may reach a limit within this step but not pass it; past one it is led back.
                float highest = angle > max ? (max - angle) * 0.2f / dt : (max - angle) / dt;
                float lowest = angle < min ? (min - angle) * 0.2f / dt : (min - angle) / dt;
                float limited = Math.Clamp(next, lowest, MathF.Max(lowest, highest));
                swing += limited - next;
            }

            dv += tangent * (swing * radius);
            dw += axis * swing;
            if (dv != Vector3.Zero || dw != Vector3.Zero) Push(body, dv, dw);
        }
    }

    Vector3 PivotVelocity(HingeJoint j, Vector3 pivot) =>
        j.BuiltOwnBody?.Jitter is { } own
            ? (Vector3)own.Velocity + Vector3.Cross(own.AngularVelocity, pivot - (Vector3)own.Position)
            : Vector3.Zero;

    Vector3 JointAxis(HingeJoint j) =>
        j.BuiltOwnBody?.Jitter is { } ownBody
            ? Vector3.Normalize(Vector3.Transform(j.Axis, (Quaternion)ownBody.Orientation))
            : j.WorldAxis;

    /// <summary>The connected body's rotation relative to the joint's own end.</summary>
    static Quaternion RelativeRotation(HingeJoint j)
    {
        var q2 = (Quaternion)j.BuiltBody!.Jitter!.Orientation;
        return j.BuiltOwnBody?.Jitter is { } own ? Quaternion.Conjugate(own.Orientation) * q2 : q2;
    }

    /// <summary>Angle (rad) the connected body has turned about the axis since it was attached, in (−π, π].</summary>
    internal float JointAngle(HingeJoint j)
    {
        if (j.Socket is null) return 0f;
        var delta = RelativeRotation(j) * Quaternion.Conjugate(j.AttachRotation);
        var axis = JointAxis(j);
        if (j.BuiltOwnBody?.Jitter is { } own) axis = Vector3.Transform(axis, Quaternion.Conjugate(own.Orientation));
        float along = Vector3.Dot(new Vector3(delta.X, delta.Y, delta.Z), axis);
        float angle = 2f * MathF.Atan2(along, delta.W);
        if (angle > MathF.PI) angle -= 2f * MathF.PI;
        else if (angle <= -MathF.PI) angle += 2f * MathF.PI;
        return angle;
    }

    static void Push(Jitter2.Dynamics.RigidBody body, Vector3 dv, Vector3 dw)
    {
        if (body.IsActive)
        {
            ref var data = ref body.Data;
            data.Velocity = (Vector3)data.Velocity + dv;
            data.AngularVelocity = (Vector3)data.AngularVelocity + dw;
        }
        else
        {
            body.Velocity = (Vector3)body.Velocity + dv;
            body.AngularVelocity = (Vector3)body.AngularVelocity + dw;
            body.SetActivationState(true);
        }
    }

    /// <summary>Swing speed (rad/s) of the connected body about the joint's axis, for <see cref="HingeJoint.Velocity"/>.</summary>
    internal float JointAngularSpeed(HingeJoint j) => SwingFrame(j, out _, out _, out _, out float omega) ? omega : 0f;

    /// <summary>
    /// The connected body's swing about the axis: its direction of travel, distance from the axis and swing speed
    /// (from its path when it hangs away from the axis, from its own turning when it sits on it).
    /// </summary>
    bool SwingFrame(HingeJoint j, out Vector3 axis, out Vector3 tangent, out float radius, out float omega)
    {
        axis = tangent = default;
        radius = omega = 0f;
        if (j.Socket is not { } socket || j.BuiltBody?.Jitter is not { } body) return false;
        var pivot = (Vector3)socket.Anchor1;
        axis = JointAxis(j);
        if (!Collider.IsFinite(axis)) return false;
        var r = (Vector3)body.Position - pivot;
        r -= axis * Vector3.Dot(axis, r);
        radius = r.Length();
        if (radius < 1e-3f)
        {
            var own = j.BuiltOwnBody?.Jitter;
            omega = Vector3.Dot(axis, (Vector3)body.AngularVelocity - (own is null ? Vector3.Zero : (Vector3)own.AngularVelocity));
            return true;
        }
        var relative = (Vector3)body.Velocity - PivotVelocity(j, pivot);
        omega = Vector3.Dot(axis, Vector3.Cross(r, relative)) / (radius * radius);
        tangent = Vector3.Cross(axis, r) / radius;
        return true;
    }
}
