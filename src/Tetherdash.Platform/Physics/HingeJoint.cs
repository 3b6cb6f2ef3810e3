using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Tetherdash.Platform;

/// <summary>
/// Holds <see cref="ConnectedBody"/> so that its point <see cref="ConnectedAnchor"/> stays on this object's
/// <see cref="Anchor"/>, turning only about <see cref="Axis"/>: a rope of length |ConnectedAnchor| when the body hangs
/// from its centre. The joint's own end is the <see cref="Rigidbody"/> on this object if there is one, otherwise the
/// world at this object's place (moving the object moves the pivot).
/// <para>The motor turns the connected body about the axis by the right-hand rule: with Axis = (1, 0, 0) a positive
/// target velocity swings a body hanging below the pivot backwards (−z), so a forward swing wants Axis = (−1, 0, 0).
/// It pushes the body along its path with at most Force / rope length, which stays exact and stable at one step
/// per frame even at high torque. The hold to the swing plane and the limits work on the body's path the same way,
/// so they hold for a small ball on a long rope as well as for a door.</para>
/// </summary>
public sealed class HingeJoint : Component
{
    Rigidbody? _connectedBody;
    Vector3 _anchor;
    Vector3 _axis = Vector3.UnitX;
    Vector3 _connectedAnchor;
    bool _autoConfigure = true;
    JointLimits _limits;
    bool _useLimits;

    [NotCopied] internal BallSocket? Socket;
    [NotCopied] internal Quaternion AttachRotation;
    [NotCopied] internal float AxialOffset;
    [NotCopied] internal Rigidbody? BuiltBody;
    [NotCopied] internal Rigidbody? BuiltOwnBody;
    [NotCopied] internal bool Dirty;
    [NotCopied] internal bool AnchorDirty;
    [NotCopied] internal int PivotVersion;
    [NotCopied] internal bool IsRegistered;
    [NotCopied] internal bool Queued;

    PhysicsWorld? World => GameObject.Scene?.Engine.Physics;

    /// <summary>
    /// The body hung on the joint; null to let it go. With <see cref="AutoConfigureConnectedAnchor"/> on, setting it
    /// fixes <see cref="ConnectedAnchor"/> at once from where the body is, so the rope length is the distance now.
    /// </summary>
    public Rigidbody? ConnectedBody
    {
        get => _connectedBody is { IsDestroyed: false } ? _connectedBody : null;
        set
        {
            if (ReferenceEquals(_connectedBody, value)) return;
            _connectedBody = value;
            if (value is not null && _autoConfigure) _connectedAnchor = ComputeConnectedAnchor(value);
            MarkDirty();
        }
    }

    /// <summary>The pivot in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            if (!Collider.IsFinite(value)) return;
            _anchor = value;
            if (_autoConfigure && ConnectedBody is { } body) _connectedAnchor = ComputeConnectedAnchor(body);
            MarkDirty();
        }
    }

    /// <summary>The turning axis in this object's local space (need not be unit length).</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            if (!Collider.IsFinite(value) || value.LengthSquared() < 1e-12f) return;
            _axis = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// The pivot in the connected body's frame (position and rotation; scale is ignored). Writing it while the body
    /// hangs moves the body's hanging point, e.g. scaling it shortens the rope and the body is drawn in.
    /// </summary>
    public Vector3 ConnectedAnchor
    {
        get => _connectedAnchor;
        set
        {
            if (!Collider.IsFinite(value)) return;
            _connectedAnchor = value;
            AnchorDirty = true;
            World?.OnJointChanged(this);
        }
    }

    /// <summary>When on (the default), <see cref="ConnectedAnchor"/> is computed whenever a body is connected.</summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => _autoConfigure;
        set => _autoConfigure = value;
    }

    public bool UseMotor { get; set; }
    public JointMotor Motor { get; set; }

    public bool UseLimits
    {
        get => _useLimits;
        set { if (_useLimits != value) { _useLimits = value; MarkDirty(); } }
    }

    public JointLimits Limits
    {
        get => _limits;
        set { _limits = value; MarkDirty(); }
    }

    /// <summary>The joint's own end: the body on this object, if any.</summary>
    public Rigidbody? Body => GetComponent<Rigidbody>();

    /// <summary>True while a body hangs on the joint and both ends are in the world.</summary>
    public bool IsConnected => Socket is not null;

    /// <summary>Current swing speed of the connected body about the axis, in degrees per second.</summary>
    public float Velocity => World is { } w && IsConnected ? w.JointAngularSpeed(this) * MathX.Rad2Deg : 0f;

    /// <summary>Current angle about the axis in degrees from the pose at which the body was attached.</summary>
    public float Angle => World is { } w && IsConnected ? w.JointAngle(this) * MathX.Rad2Deg : 0f;

    /// <summary>The pivot in world space.</summary>
    public Vector3 WorldAnchor => Transform.TransformPoint(_anchor);

    /// <summary>The axis in world space, unit length.</summary>
    public Vector3 WorldAxis => Vector3.Normalize(Transform.TransformDirection(_axis));

    Vector3 ComputeConnectedAnchor(Rigidbody body)
    {
        var t = body.Transform;
        return Vector3.Transform(WorldAnchor - t.Position, Quaternion.Inverse(t.Rotation));
    }

    void MarkDirty()
    {
        Dirty = true;
        World?.OnJointChanged(this);
    }

    protected internal override void OnEnable() => MarkDirty();
    protected internal override void OnDisable() => MarkDirty();
    protected internal override void OnDestroy() => MarkDirty();
}
