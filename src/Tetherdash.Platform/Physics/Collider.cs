using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tetherdash.Platform;

/// <summary>
/// A solid or trigger volume. It belongs to the nearest <see cref="Rigidbody"/> on its object or a parent and moves
/// with it; without one it is static scenery that still follows its object when code moves it. Sizes are in the
/// object's local space and scale with it. Every property may change at run time; the change takes effect at the
/// next physics step (or query).
/// </summary>
public abstract class Collider : Component
{
    const float MinSize = 1e-3f;

    bool _isTrigger;
    Vector3 _center;

    // Runtime state; copies of a template start fresh.
    [NotCopied] internal int Id;
    [NotCopied] internal RigidBodyShape? Shape;
    [NotCopied] internal Rigidbody? Body;
    [NotCopied] internal JBody? StaticBody;
    [NotCopied] internal bool InWorld;
    [NotCopied] internal bool ShapeDirty;
    [NotCopied] internal int PoseVersion;
    [NotCopied] internal Vector3 BuiltScale;
    [NotCopied] internal Vector3 BuiltOffset;
    [NotCopied] internal Quaternion BuiltRotation;
    // Places in the world's lists, one more than the index; 0 when not listed.
    [NotCopied] internal int WorldSlot;
    [NotCopied] internal int TriggerSlot;
    [NotCopied] internal bool Bound;
    [NotCopied] internal bool Queued;
    [NotCopied] internal bool MoveQueued;

    /// <summary>A trigger reports overlaps (<see cref="ITriggerListener"/>) and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Changed(shape: false);
        }
    }

    /// <summary>Centre of the volume in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set => SetShapeValue(ref _center, value);
    }

    /// <summary>The body this collider moves with, or null for static scenery.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>World-space box around the volume, from the object's current transform.</summary>
    public Bounds Bounds => LocalBounds().Transformed(Transform.LocalToWorldMatrix);

    public abstract ColliderShapeKind Kind { get; }

    protected internal override void OnEnable() => Physics?.OnColliderChanged(this);
    protected internal override void OnDisable() => Physics?.OnColliderChanged(this);
    protected internal override void OnDestroy() => Physics?.OnColliderChanged(this);

    PhysicsWorld? Physics => GameObject.Scene?.Engine.Physics;

    /// <summary>Records a change of size or kind for the next physics sync.</summary>
    protected void Changed(bool shape)
    {
        if (shape) ShapeDirty = true;
        if (IsAwake && GameObject.Scene is { } scene) scene.Engine.Physics.OnColliderChanged(this, triggerChanged: !shape);
    }

    /// <summary>Sets a size or place of the volume: a value that is not finite is ignored, a new one is recorded for the next sync.</summary>
    protected void SetShapeValue(ref float field, float value)
    {
        if (!float.IsFinite(value) || field == value) return;
        field = value;
        Changed(shape: true);
    }

    /// <inheritdoc cref="SetShapeValue(ref float, float)"/>
    protected void SetShapeValue(ref Vector3 field, Vector3 value)
    {
        if (!IsFinite(value) || field == value) return;
        field = value;
        Changed(shape: true);
    }

    internal abstract Bounds LocalBounds();

    /// <summary>The shape in the object's frame (scale applied, not yet moved to <see cref="Center"/>).</summary>
    internal abstract RigidBodyShape CreateBaseShape(Vector3 scale);

    /// <summary>Volume of the scaled shape, for mass from density.</summary>
    internal abstract float Volume(Vector3 scale);

    internal abstract (Vector3 halfExtents, float radius) OutlineSize(Vector3 scale);

    /// <summary>Builds the shape placed at <paramref name="offset"/>, turned by <paramref name="rotation"/> in its body's frame.</summary>
    internal RigidBodyShape CreateShape(Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        var shape = CreateBaseShape(scale);
        var center = offset + Vector3.Transform(_center * scale, rotation);
        bool turned = !rotation.IsIdentity && MathF.Abs(rotation.W) < 0.999999f;
        if (!turned && center.LengthSquared() < 1e-12f) return shape;
        return turned
            ? new TransformedShape(shape, center, JMatrix.CreateFromQuaternion(rotation))
            : new TransformedShape(shape, center);
    }

    internal static Vector3 AbsScale(Transform t)
    {
        var s = Vector3.Abs(t.LossyScale);
        return IsFinite(s) ? s : Vector3.One;
    }

    protected static float SafeSize(float v) => float.IsFinite(v) ? MathF.Max(MathF.Abs(v), MinSize) : MinSize;
    protected static Vector3 SafeSize(Vector3 v) => new(SafeSize(v.X), SafeSize(v.Y), SafeSize(v.Z));
    protected static float SphereVolume(float r) => 4f / 3f * MathF.PI * r * r * r;
    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

/// <summary>A box of <see cref="Size"/> (full edge lengths) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set => SetShapeValue(ref _size, value);
    }

    public override ColliderShapeKind Kind => ColliderShapeKind.Box;

    internal override Bounds LocalBounds() => new(Center, Vector3.Abs(_size) * 0.5f);
    internal override RigidBodyShape CreateBaseShape(Vector3 scale) => new BoxShape(SafeSize(_size * scale));

    internal override float Volume(Vector3 scale)
    {
        var s = SafeSize(_size * scale);
        return s.X * s.Y * s.Z;
    }

    internal override (Vector3, float) OutlineSize(Vector3 scale) => (SafeSize(_size * scale) * 0.5f, 0f);
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; scales with the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => SetShapeValue(ref _radius, value);
    }

    public override ColliderShapeKind Kind => ColliderShapeKind.Sphere;

    float Scaled(Vector3 scale) => SafeSize(_radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));

    internal override Bounds LocalBounds() => new(Center, new Vector3(MathF.Abs(_radius)));
    internal override RigidBodyShape CreateBaseShape(Vector3 scale) => new SphereShape(Scaled(scale));

    internal override float Volume(Vector3 scale) => SphereVolume(Scaled(scale));

    internal override (Vector3, float) OutlineSize(Vector3 scale)
    {
        float r = Scaled(scale);
        return (new Vector3(r), r);
    }
}

/// <summary>
/// A capsule standing along the object's local y: <see cref="Height"/> is the full height from tip to tip (never less
/// than two radii), <see cref="Radius"/> scales with the larger of the x and z scales.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f;
    float _height = 2f;

    public float Radius
    {
        get => _radius;
        set => SetShapeValue(ref _radius, value);
    }

    public float Height
    {
        get => _height;
        set => SetShapeValue(ref _height, value);
    }

    public override ColliderShapeKind Kind => ColliderShapeKind.Capsule;

    (float radius, float straight) Scaled(Vector3 scale)
    {
        float r = SafeSize(_radius * MathF.Max(scale.X, scale.Z));
        float h = MathF.Abs(_height * scale.Y);
        return (r, float.IsFinite(h) ? MathF.Max(0f, h - 2f * r) : 0f);
    }

    internal override Bounds LocalBounds()
    {
        float r = MathF.Abs(_radius);
        return new(Center, new Vector3(r, MathF.Max(MathF.Abs(_height) * 0.5f, r), r));
    }

    internal override RigidBodyShape CreateBaseShape(Vector3 scale)
    {
        var (r, straight) = Scaled(scale);
        return straight < 1e-4f ? new SphereShape(r) : new CapsuleShape(r, straight);
    }

    internal override float Volume(Vector3 scale)
    {
        var (r, straight) = Scaled(scale);
        return MathF.PI * r * r * straight + SphereVolume(r);
    }

    internal override (Vector3, float) OutlineSize(Vector3 scale)
    {
        var (r, straight) = Scaled(scale);
        return (new Vector3(r, r + straight * 0.5f, r), r);
    }
}
