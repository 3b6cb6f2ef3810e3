using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tetherdash.Platform;

/// <summary>
/// Puts its object under physics: the colliders on the object and its children move with it.
/// <para>Each fixed step, after the fixed updates, the world applies to every dynamic body, exactly once and in this
/// order: gravity (if <see cref="UseGravity"/>), the forces, impulses and velocity changes added since the last step,
/// then drag: v ← (v + g·dt + Δv) / (1 + <see cref="Drag"/>·dt). It then steps and writes the body's pose back to the
/// transform.</para>
/// <para>Setting the transform (or <see cref="Position"/>) teleports the body at the next step. Kinematic bodies
/// follow <see cref="MovePosition"/> and <see cref="MoveRotation"/> by velocity, so they push and carry what they
/// meet on the way; a teleported kinematic body pushes nothing.</para>
/// <para>Switching the component or its object off takes the body and its colliders out of the world (no contacts,
/// no motion); switched on again it resumes where its transform is, with the velocity it had.</para>
/// </summary>
public sealed class Rigidbody : Component
{
    float _mass = 1f;
    float _density;
    float _drag;
    float _angularDrag = 0.05f;
    bool _useGravity = true;
    bool _isKinematic;
    CollisionDetectionMode _collisionDetection;
    RigidbodyConstraints _constraints;
    Vector3 _velocity;
    Vector3 _angularVelocity;

    [NotCopied] internal JBody? Jitter;
    [NotCopied] internal bool IsLive;
    [NotCopied] internal bool IsRegistered;
    [NotCopied] internal int Depth;
    [NotCopied] internal int Order;
    [NotCopied] internal int PoseVersion;
    [NotCopied] internal List<Collider>? ColliderList;
    [NotCopied] internal bool Queued;
    [NotCopied] internal bool MassDirty;
    [NotCopied] internal bool RenewPending;

    // Inputs gathered between steps.
    [NotCopied] internal Vector3 PendingForce;
    [NotCopied] internal Vector3 PendingAcceleration;
    [NotCopied] internal Vector3 PendingImpulse;
    [NotCopied] internal Vector3 PendingVelocityChange;
    [NotCopied] internal Vector3 PendingTorque;
    [NotCopied] internal Vector3 PendingAngularAcceleration;
    [NotCopied] internal Vector3 PendingAngularImpulse;
    [NotCopied] internal Vector3 PendingAngularVelocityChange;
    [NotCopied] internal bool HasPending;
    [NotCopied] internal bool HasMoveTarget;
    [NotCopied] internal Vector3 MoveTargetPosition;
    [NotCopied] internal Quaternion MoveTargetRotation;
    [NotCopied] internal Vector3 KinematicVelocity;

    // Poses of the last two steps, for drawing between them.
    [NotCopied] internal Vector3 PreviousPosition;
    [NotCopied] internal Quaternion PreviousRotation;
    [NotCopied] internal Vector3 CurrentPosition;
    [NotCopied] internal Quaternion CurrentRotation;

    internal List<Collider> Colliders => ColliderList ??= [];

    PhysicsWorld? World => GameObject.Scene?.Engine.Physics;

    /// <summary>Mass in kilograms (default 1). Setting it stops mass from following <see cref="SetDensity"/>.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value)) return;
            _mass = MathF.Max(value, 1e-4f);
            _density = 0f;
            World?.OnBodyMassChanged(this);
        }
    }

    /// <summary>Density the mass follows from, or 0 when the mass is set directly.</summary>
    public float Density => _density;

    /// <summary>
    /// From now on the mass is <paramref name="density"/> × the volume of the solid colliders (triggers do not
    /// count), recomputed whenever they change size. With no solid collider the mass stays as it is.
    /// </summary>
    public void SetDensity(float density)
    {
        if (!float.IsFinite(density) || density <= 0f) return;
        _density = density;
        World?.OnBodyMassChanged(this);
    }

    /// <summary>Linear drag per second: each step v ← v / (1 + Drag·dt). 0 (the default) for none.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = float.IsFinite(value) ? MathF.Max(0f, value) : _drag;
    }

    /// <summary>Angular drag per second: each step ω ← ω / (1 + AngularDrag·dt). Default 0.05.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : _angularDrag;
    }

    /// <summary>Whether the world's gravity pulls this body (default true).</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <summary>
    /// A kinematic body ignores forces, gravity and velocity writes; it moves only by <see cref="MovePosition"/>,
    /// <see cref="MoveRotation"/> or by teleports. Switching back to dynamic starts it from rest where it stands.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            World?.OnBodyModeChanged(this);
        }
    }

    public CollisionDetectionMode CollisionDetection
    {
        get => _collisionDetection;
        set
        {
            if (_collisionDetection == value) return;
            _collisionDetection = value;
            World?.OnBodyModeChanged(this);
        }
    }

    /// <summary>World axes along or about which the body may not move.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            if (_constraints == value) return;
            _constraints = value;
            World?.OnBodyModeChanged(this);
        }
    }

    /// <summary>Shorthand for freezing (or freeing) all three rotation axes.</summary>
    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public BodyMotion Motion => _isKinematic ? BodyMotion.Kinematic : BodyMotion.Dynamic;

    /// <summary>
    /// Linear velocity. Writing it on a dynamic body takes effect at once (forces added in the same step still
    /// apply on top). On a kinematic body the value reads the speed of its last move and writes are ignored.
    /// A body that is switched off keeps the value for when it comes back. Non-finite values are ignored.
    /// </summary>
    public Vector3 Velocity
    {
        get
        {
            if (_isKinematic) return IsLive ? KinematicVelocity : Vector3.Zero;
            return IsLive ? (Vector3)Jitter!.Velocity : _velocity;
        }
        set
        {
            if (!Collider.IsFinite(value) || _isKinematic) return;
            value = MaskLinear(value);
            _velocity = value;
            if (IsLive) { Jitter!.Velocity = value; Jitter.SetActivationState(true); }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes; same rules as <see cref="Velocity"/>.</summary>
    public Vector3 AngularVelocity
    {
        get
        {
            if (_isKinematic) return Vector3.Zero;
            return IsLive ? (Vector3)Jitter!.AngularVelocity : _angularVelocity;
        }
        set
        {
            if (!Collider.IsFinite(value) || _isKinematic) return;
            value = MaskAngular(value);
            _angularVelocity = value;
            if (IsLive) { Jitter!.AngularVelocity = value; Jitter.SetActivationState(true); }
        }
    }

    /// <summary>The body's position: the transform's. Setting it teleports the body at the next step.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set { if (Collider.IsFinite(value)) Transform.Position = value; }
    }

    /// <summary>The body's rotation: the transform's. Setting it teleports the body at the next step.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set { if (float.IsFinite(value.X + value.Y + value.Z + value.W) && value.LengthSquared() > 1e-12f) Transform.Rotation = value; }
    }

    /// <summary>True while the body rests and the solver skips it; touching it, forces and velocity writes wake it.</summary>
    public bool IsSleeping => IsLive && !_isKinematic && !Jitter!.IsActive;

    public void WakeUp()
    {
        if (IsLive) Jitter!.SetActivationState(true);
    }

    /// <summary>
    /// Lets go of what the solver kept of this body's earlier runs (how long it rested, whether it sleeps, its
    /// place in the solver's lists), so that from the next step it is simulated as a body that was never switched on.
    /// For bodies put back at the start of a round: the round then plays the same whatever came before it.
    /// </summary>
    public void StartAfresh()
    {
        if (Jitter is null) return;
        RenewPending = true;
        World?.OnBodyChanged(this);
    }

    /// <summary>Adds a force, impulse, velocity change or acceleration (see <see cref="ForceMode"/>) to be applied at
    /// the next step. Ignored by kinematic and switched-off bodies and for non-finite values.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!AcceptsInput(force)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Impulse: PendingImpulse += force; break;
            case ForceMode.VelocityChange: PendingVelocityChange += force; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
        }
        HasPending = true;
    }

    /// <summary>Adds a torque (about world axes) the same way <see cref="AddForce"/> adds a force.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!AcceptsInput(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            case ForceMode.VelocityChange: PendingAngularVelocityChange += torque; break;
            case ForceMode.Acceleration: PendingAngularAcceleration += torque; break;
        }
        HasPending = true;
    }

    /// <summary>
    /// Kinematic bodies: glide to <paramref name="position"/> during the next step (pushing what is in the way).
    /// Dynamic bodies: teleport there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!Collider.IsFinite(position)) return;
        if (!_isKinematic) { Position = position; return; }
        if (!HasMoveTarget) MoveTargetRotation = Transform.Rotation;
        MoveTargetPosition = position;
        HasMoveTarget = true;
    }

    /// <summary>Kinematic bodies: turn to <paramref name="rotation"/> during the next step. Dynamic bodies: teleport.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) || rotation.LengthSquared() < 1e-12f) return;
        rotation = Quaternion.Normalize(rotation);
        if (!_isKinematic) { Rotation = rotation; return; }
        if (!HasMoveTarget) MoveTargetPosition = Transform.Position;
        MoveTargetRotation = rotation;
        HasMoveTarget = true;
    }

    /// <summary>Position between the last two physics steps for drawing: t = 0 the previous step, 1 the latest
    /// (use <see cref="GameClock.InterpolationFactor"/>). A body moved by code since then reads its transform.</summary>
    public Vector3 InterpolatedPosition(float t)
    {
        if (!IsLive || Transform.Version != PoseVersion) return Transform.Position;
        return Vector3.Lerp(PreviousPosition, CurrentPosition, MathX.Clamp01(t));
    }

    /// <summary>Rotation between the last two physics steps; see <see cref="InterpolatedPosition"/>.</summary>
    public Quaternion InterpolatedRotation(float t)
    {
        if (!IsLive || Transform.Version != PoseVersion) return Transform.Rotation;
        return Quaternion.Slerp(PreviousRotation, CurrentRotation, MathX.Clamp01(t));
    }

    /// <summary>
    /// The matrix that carries anything drawn with this body's current world matrix to its interpolated place:
    /// drawn = world × InterpolationOffset(t) (row-vector convention, as <see cref="Transform.LocalToWorldMatrix"/>).
    /// </summary>
    public Matrix4x4 InterpolationOffset(float t)
    {
        if (!IsLive || Transform.Version != PoseVersion) return Matrix4x4.Identity;
        var to = Matrix4x4.CreateFromQuaternion(InterpolatedRotation(t)) * Matrix4x4.CreateTranslation(InterpolatedPosition(t));
        var from = Matrix4x4.CreateFromQuaternion(CurrentRotation) * Matrix4x4.CreateTranslation(CurrentPosition);
        return Matrix4x4.Invert(from, out var inv) ? inv * to : Matrix4x4.Identity;
    }

    protected internal override void OnEnable() => World?.OnBodyChanged(this);
    protected internal override void OnDisable() => World?.OnBodyChanged(this);
    protected internal override void OnDestroy() => World?.OnBodyChanged(this);

    bool AcceptsInput(Vector3 v) => !_isKinematic && IsActiveAndEnabled && Collider.IsFinite(v);

    internal void ClearPending()
    {
        PendingForce = PendingAcceleration = PendingImpulse = PendingVelocityChange = Vector3.Zero;
        PendingTorque = PendingAngularAcceleration = PendingAngularImpulse = PendingAngularVelocityChange = Vector3.Zero;
        HasPending = false;
    }

    /// <summary>Velocities kept while the body is out of the world.</summary>
    internal (Vector3 linear, Vector3 angular) StoredVelocity
    {
        get => (_velocity, _angularVelocity);
        set => (_velocity, _angularVelocity) = value;
    }

    internal Vector3 MaskLinear(Vector3 v)
    {
        if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        return v;
    }

    internal Vector3 MaskAngular(Vector3 w)
    {
        if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0;
        if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0;
        if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0;
        return w;
    }

    internal void SetMassFromDensity(float mass) => _mass = MathF.Max(mass, 1e-4f);
}
