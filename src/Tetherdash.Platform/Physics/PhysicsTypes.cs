using System.Numerics;

namespace Tetherdash.Platform;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> read their argument.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons: adds F / mass × step to the velocity, so it depends on mass and step length.</summary>
    Force,
    /// <summary>An instant kick in newton-seconds: adds J / mass to the velocity once.</summary>
    Impulse,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
    /// <summary>A continuous acceleration: adds a × step to the velocity, whatever the mass.</summary>
    Acceleration,
}

/// <summary>How hard a body tries not to pass through thin colliders at speed.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Collisions are found at the start of each step; a fast small body can pass a thin wall.</summary>
    Discrete,
    /// <summary>The body's motion within a step is swept, so it stops at thin walls even at high speed (costs a little per step).</summary>
    Continuous,
}

/// <summary>Axes along or about which a body may not move, in world space.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Receives the start of contacts between solid colliders. Implement it on a component of the body's object
/// (or of a static collider's object); calls arrive on the main thread after the physics step.</summary>
public interface ICollisionListener
{
    void OnCollisionEnter(Collision collision);
}

/// <summary>Receives overlaps with trigger colliders: once when an overlap starts and once when it ends. Both the
/// trigger's object and the visitor's object hear of it. Calls arrive on the main thread after the physics step.</summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other) { }
}

/// <summary>One point of a contact.</summary>
/// <param name="Point">World point between the two surfaces.</param>
/// <param name="Normal">Unit normal pointing from <paramref name="OtherCollider"/> towards <paramref name="ThisCollider"/>.</param>
/// <param name="Penetration">How deep the surfaces overlap (0 or more).</param>
/// <param name="ThisCollider">This side's collider.</param>
/// <param name="OtherCollider">The collider touched.</param>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Penetration, Collider ThisCollider, Collider OtherCollider);

/// <summary>
/// The start of a contact, as seen by one side. <see cref="Collider"/> is the OTHER collider (the one touched);
/// normals point from it towards this body: landing on a floor gives a normal with y &gt; 0, hitting a ceiling y &lt; 0.
/// </summary>
public sealed class Collision
{
    readonly ContactPoint[] _contacts;

    internal Collision(Collider thisCollider, Collider other, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        ThisCollider = thisCollider;
        Collider = other;
        _contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The collider that was touched.</summary>
    public Collider Collider { get; }
    /// <summary>This side's collider.</summary>
    public Collider ThisCollider { get; }
    /// <summary>The touched collider's object: its Name, Tag and Transform tell what was hit.</summary>
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>The touched collider's body, or null for static scenery.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>Velocity of this body minus that of the other at the moment the contact started.</summary>
    public Vector3 RelativeVelocity { get; }
    public IReadOnlyList<ContactPoint> Contacts => _contacts;
    public int ContactCount => _contacts.Length;
    public ContactPoint GetContact(int index) => _contacts[index];
    /// <summary>The first contact's normal: unit, pointing from the touched collider towards this body.</summary>
    public Vector3 Normal => _contacts.Length > 0 ? _contacts[0].Normal : Vector3.Zero;

    public override string ToString() => $"{ThisCollider} touched {Collider} (normal {Normal})";
}

/// <summary>What a ray cast hit.</summary>
/// <param name="Point">World point hit.</param>
/// <param name="Normal">Unit surface normal at the hit, facing the side the ray came from.</param>
/// <param name="Distance">Distance from the ray's origin to <paramref name="Point"/>.</param>
/// <param name="Collider">The collider hit.</param>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public Transform? Transform => Collider?.Transform;
}

public enum ColliderShapeKind { Box, Sphere, Capsule }

/// <summary>How a collider's body moves.</summary>
public enum BodyMotion { Static, Kinematic, Dynamic }

/// <summary>
/// A collider's outline for a debug view: a box of <see cref="HalfExtents"/>, a sphere of <see cref="Radius"/> or a
/// capsule along its local y of <see cref="Radius"/> whose total height is 2 × <see cref="HalfExtents"/>.Y,
/// placed at <see cref="Center"/> turned by <see cref="Rotation"/> (world space, scale already applied).
/// </summary>
public readonly record struct ShapeOutline(
    ColliderShapeKind Kind,
    Vector3 Center,
    Quaternion Rotation,
    Vector3 HalfExtents,
    float Radius,
    bool IsTrigger,
    BodyMotion Motion,
    bool IsSleeping,
    Collider Collider);

/// <summary>Motor of a <see cref="HingeJoint"/>.</summary>
public struct JointMotor
{
    /// <summary>Swing speed the motor drives towards, in degrees per second (right-hand rule about the joint's axis).</summary>
    public float TargetVelocity;
    /// <summary>The most torque the motor may apply (newton-metres); 0 turns it into a no-op.</summary>
    public float Force;
    /// <summary>When set the motor only speeds the swing up towards the target and never brakes it.</summary>
    public bool FreeSpin;

    public JointMotor(float targetVelocity, float force, bool freeSpin = false)
    {
        TargetVelocity = targetVelocity;
        Force = force;
        FreeSpin = freeSpin;
    }
}

/// <summary>Angle range of a <see cref="HingeJoint"/> in degrees, measured from the pose at which the body was attached.</summary>
public struct JointLimits
{
    public float Min;
    public float Max;

    public JointLimits(float min, float max)
    {
        Min = min;
        Max = max;
    }
}
