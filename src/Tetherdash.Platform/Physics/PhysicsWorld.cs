using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tetherdash.Platform;

/// <summary>
/// The rigid-body world of the engine. The frame loop steps it once per fixed step, after the fixed updates,
/// with the current step length, then delivers contact and trigger callbacks (<see cref="ICollisionListener"/>,
/// <see cref="ITriggerListener"/>) on the main thread. Stepping is deterministic: the same scene and inputs give the
/// same positions on every run.
/// <para>Changes made by game code (switching objects, resizing colliders, moving transforms) are picked up at the
/// next step or query, in the order the frame made them.</para>
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = ~0;

    static readonly Vector3 DefaultGravity = new(0f, -25f, 0f);

    readonly Engine _engine;
    World? _world;
    Vector3 _gravity = DefaultGravity;
    readonly uint[] _layerCollides = new uint[32];

    readonly List<Rigidbody> _bodies = [];
    readonly List<Collider> _colliders = [];
    readonly List<Collider> _triggers = [];
    // Static colliders whose transforms code changed since the last sync, in the order it did.
    readonly List<Collider> _movedStatics = [];
    readonly List<HingeJoint> _joints = [];
    readonly Dictionary<ulong, Collider> _byShape = [];

    readonly List<Rigidbody> _dirtyBodies = [];
    readonly List<Collider> _dirtyColliders = [];
    readonly List<HingeJoint> _dirtyJoints = [];
    readonly List<IDynamicTreeProxy> _queryScratch = [];
    int _nextColliderId;
    int _nextBodyOrder;
    bool _jointsNeedSync;

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
        Array.Fill(_layerCollides, uint.MaxValue);
        _rayPre = RayPreFilter;
        _rayPost = static result => result.Lambda > 0f;
        _onBeginCollide = OnBeginCollide;
        _onEndCollide = OnEndCollide;
    }

    /// <summary>Acceleration of every body that uses gravity. Starts at (0, −25, 0), the value the game's tuning assumes.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set { if (Collider.IsFinite(value)) _gravity = value; }
    }

    /// <summary>Stops (or restores) contacts and trigger overlaps between colliders on two layers (0..31).</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        if (ignore)
        {
            _layerCollides[layer1] &= ~(1u << layer2);
            _layerCollides[layer2] &= ~(1u << layer1);
        }
        else
        {
            _layerCollides[layer1] |= 1u << layer2;
            _layerCollides[layer2] |= 1u << layer1;
        }
        // Contacts already made between those layers would otherwise linger until the bodies part.
        foreach (var rb in _bodies) rb.Jitter!.ClearContactCache();
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        return (_layerCollides[layer1] & (1u << layer2)) == 0;
    }

    /// <summary>Bodies currently in the world (switched-off ones excluded).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Colliders currently in the world, static ones included.</summary>
    public int ColliderCount => _colliders.Count;

    internal World? Jitter => _world;

    static void CheckLayer(int layer, string name)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(name, layer, "Layers are 0 to 31.");
    }

    static int LayerOf(Collider c)
    {
        int layer = c.GameObject.Layer;
        return (uint)layer < 32 ? layer : 0;
    }

    internal bool LayersCollide(Collider a, Collider b) => (_layerCollides[LayerOf(a)] & (1u << LayerOf(b))) != 0;

    World EnsureWorld()
    {
        if (_world is not null) return _world;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = JVector.Zero,
            AllowDeactivation = true,
            BroadPhaseFilter = new PairFilter(this),
        };
        return _world;
    }

    /// <summary>
    /// Solid pairs with at least one dynamic body, on layers that collide. Triggers are found by
    /// <see cref="UpdateTriggers"/>; kinematic bodies never respond to static ones, so those pairs are not tested.
    /// </summary>
    sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
            if (a.RigidBody.MotionType != MotionType.Dynamic && b.RigidBody.MotionType != MotionType.Dynamic) return false;
            if (!owner.TryGetCollider(a, out var ca) || !owner.TryGetCollider(b, out var cb)) return false;
            return !ca.IsTrigger && !cb.IsTrigger && owner.LayersCollide(ca, cb);
        }
    }

    /// <summary>
    /// The collider a shape in the world was built for. Static scenery and most bodies carry one collider, found
    /// from the Jitter body without a look-up: the broad phase asks for every pair of touching boxes in every step.
    /// </summary>
    bool TryGetCollider(RigidBodyShape shape, out Collider collider)
    {
        var only = shape.RigidBody.Tag switch
        {
            Collider c => c,
            Rigidbody { Colliders: [var c] } => c,
            _ => null,
        };
        if (only is not null && ReferenceEquals(only.Shape, shape))
        {
            collider = only;
            return true;
        }
        return _byShape.TryGetValue(shape.ShapeId, out collider!);
    }

    // ----- notifications from components -----

    internal void OnBodyChanged(Rigidbody rb) => Queue(rb);

    internal void OnBodyMassChanged(Rigidbody rb)
    {
        rb.MassDirty = true;
        Queue(rb);
    }

    /// <summary>Kinematic switch, detection mode and constraints apply at once, so a velocity written next counts.</summary>
    internal void OnBodyModeChanged(Rigidbody rb)
    {
        if (rb.IsLive) ApplyMode(rb);
    }

    internal void OnColliderChanged(Collider c, bool triggerChanged = false)
    {
        if (triggerChanged && c.InWorld)
        {
            // Its solid touches end here (the solver drops them without an end event): a touch made after the
            // switch back is a new one.
            ForgetContacts(c);
            SetTriggerListed(c, c.IsTrigger);
            if (c.Body?.Jitter is { } jb) jb.ClearContactCache();
            if (c.Body is { } body) body.MassDirty = true;
            c.StaticBody?.ClearContactCache();
        }
        if (c.Queued) return;
        c.Queued = true;
        _dirtyColliders.Add(c);
        if (c.Body is { } rb && triggerChanged) Queue(rb);
    }

    internal void OnJointChanged(HingeJoint j)
    {
        _jointsNeedSync = true;
        if (j.Queued) return;
        j.Queued = true;
        _dirtyJoints.Add(j);
    }

    void Queue(Rigidbody rb)
    {
        if (rb.Queued) return;
        rb.Queued = true;
        _dirtyBodies.Add(rb);
    }

    // ----- bringing the simulation in line with the components -----

    /// <summary>Applies every pending switch, binding and shape change, then teleports what code moved.</summary>
    internal void Sync()
    {
        if (_dirtyBodies.Count > 0 || _dirtyColliders.Count > 0 || _dirtyJoints.Count > 0 || _jointsNeedSync)
        {
            EnsureWorld();
            for (int i = 0; i < _dirtyBodies.Count; i++)
            {
                var rb = _dirtyBodies[i];
                rb.Queued = false;
                SyncBody(rb);
            }
            _dirtyBodies.Clear();

            for (int i = 0; i < _dirtyColliders.Count; i++)
            {
                var c = _dirtyColliders[i];
                c.Queued = false;
                SyncCollider(c);
            }
            _dirtyColliders.Clear();

            foreach (var rb in _bodies)
                if (rb.MassDirty) UpdateMass(rb);

            // Joints are built once the teleports are in: a body put somewhere and connected in the same frame
            // takes its rope and swing plane from where it was put.
            _jointsNeedSync = true;
        }
        if (_world is not null) SyncPoses();
    }

    void SyncBody(Rigidbody rb)
    {
        var world = _world!;
        if (rb.IsDestroyed)
        {
            if (rb.IsLive) GoDormant(rb);
            RemoveJointsOf(rb);
            foreach (var c in rb.Colliders)
            {
                c.Body = null;
                c.Bound = false;
                QueueCollider(c);
            }
            rb.Colliders.Clear();
            if (rb.Jitter is { } jb)
            {
                world.Remove(jb);
                rb.Jitter = null;
            }
            return;
        }

        if (rb.RenewPending) Renew(rb);
        if (!rb.IsRegistered)
        {
            rb.IsRegistered = true;
            rb.Order = ++_nextBodyOrder;
            // Colliders that came first may have settled as static scenery: they belong to this body now.
            foreach (var c in rb.GetComponentsInChildren<Collider>(includeInactive: true))
                if (c.IsAwake) QueueCollider(c);
        }

        bool want = rb.IsActiveAndEnabled;
        if (want && !rb.IsLive) GoLive(rb);
        else if (!want && rb.IsLive) GoDormant(rb);
        _jointsNeedSync = true;
    }

    /// <summary>Drops the body's solver body and registers it again, as one that was never switched on.</summary>
    void Renew(Rigidbody rb)
    {
        rb.RenewPending = false;
        if (rb.IsLive) GoDormant(rb);
        RemoveJointsOf(rb);
        if (rb.Jitter is { } jb)
        {
            _world!.Remove(jb);
            rb.Jitter = null;
        }
        rb.IsRegistered = false;
    }

    void QueueCollider(Collider c)
    {
        if (c.Queued) return;
        c.Queued = true;
        _dirtyColliders.Add(c);
    }

    JBody CreateJitterBody(object tag)
    {
        var jb = _world!.CreateRigidBody();
        jb.Tag = tag;
        jb.AffectedByGravity = false;
        jb.Damping = (0f, 0f);
        return jb;
    }

    void GoLive(Rigidbody rb)
    {
        if (rb.Jitter is null)
        {
            rb.Jitter = CreateJitterBody(rb);
            rb.Jitter.BeginCollide += _onBeginCollide;
            rb.Jitter.EndCollide += _onEndCollide;
        }
        var jb = rb.Jitter;
        var t = rb.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        jb.Position = position;
        jb.Orientation = rotation;
        rb.IsLive = true;
        rb.Depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) rb.Depth++;
        InsertBody(rb);

        foreach (var c in rb.Colliders) AttachShape(c);
        jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        ApplyMode(rb);
        UpdateMass(rb);
        if (!rb.IsKinematic)
        {
            var (linear, angular) = rb.StoredVelocity;
            jb.Velocity = rb.MaskLinear(linear);
            jb.AngularVelocity = rb.MaskAngular(angular);
        }
        rb.PreviousPosition = rb.CurrentPosition = position;
        rb.PreviousRotation = rb.CurrentRotation = rotation;
        rb.PoseVersion = t.Version;
        jb.SetActivationState(true);
    }

    void GoDormant(Rigidbody rb)
    {
        var jb = rb.Jitter!;
        if (!rb.IsKinematic) rb.StoredVelocity = (jb.Velocity, jb.AngularVelocity);
        foreach (var c in rb.Colliders) DetachShape(c, rebuilding: false);
        jb.MotionType = MotionType.Static;
        rb.IsLive = false;
        rb.ClearPending();
        rb.HasMoveTarget = false;
        rb.KinematicVelocity = Vector3.Zero;
        _bodies.Remove(rb);
    }

    /// <summary>Keeps bodies ordered parents first, so writing a pose back never moves an already written child.</summary>
    void InsertBody(Rigidbody rb)
    {
        int i = _bodies.Count;
        while (i > 0 && (_bodies[i - 1].Depth > rb.Depth || (_bodies[i - 1].Depth == rb.Depth && _bodies[i - 1].Order > rb.Order))) i--;
        _bodies.Insert(i, rb);
    }

    void ApplyMode(Rigidbody rb)
    {
        var jb = rb.Jitter!;
        var motion = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (jb.MotionType != motion)
        {
            jb.MotionType = motion;
            // Either way the body starts from rest where it stands.
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            rb.StoredVelocity = (Vector3.Zero, Vector3.Zero);
            rb.ClearPending();
            rb.HasMoveTarget = false;
            rb.KinematicVelocity = Vector3.Zero;
            if (motion == MotionType.Dynamic) rb.MassDirty = true;
            jb.SetActivationState(true);
        }
        jb.EnableCcd = rb.CollisionDetection == CollisionDetectionMode.Continuous;
        var axes = AllowedAxes(rb.Constraints);
        if (jb.AllowedMotion != axes) jb.AllowedMotion = axes;
        if (rb.MassDirty) UpdateMass(rb);
    }

    static MotionAxes AllowedAxes(RigidbodyConstraints frozen)
    {
        var axes = MotionAxes.All;
        if ((frozen & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((frozen & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((frozen & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((frozen & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((frozen & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((frozen & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    void UpdateMass(Rigidbody rb)
    {
        rb.MassDirty = false;
        if (!rb.IsLive) return;
        if (rb.Density > 0f)
        {
            float volume = 0f;
            foreach (var c in rb.Colliders)
                if (c.InWorld && !c.IsTrigger) volume += c.Volume(c.BuiltScale);
            if (volume > 0f) rb.SetMassFromDensity(rb.Density * volume);
        }
        // Inertia follows the shapes, scaled to the mass (with no shape: the identity times the mass).
        try
        {
            rb.Jitter!.SetMassInertia(rb.Mass);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            var unit = JSymmetricMatrix.Identity;
            rb.Jitter!.SetMassInertia(in unit, rb.Mass, false);
        }
    }

    void SyncCollider(Collider c)
    {
        if (!c.IsActiveAndEnabled)
        {
            Unbind(c);
            return;
        }
        if (c.Id == 0) c.Id = ++_nextColliderId;
        var body = c.AttachedRigidbody;
        if (!c.Bound || c.Body != body)
        {
            Unbind(c);
            Bind(c, body);
        }
        else if (c.ShapeDirty && c.InWorld) Rebuild(c);
    }

    void Bind(Collider c, Rigidbody? rb)
    {
        c.Bound = true;
        if (rb is not null)
        {
            c.Body = rb;
            rb.Colliders.Add(c);
            if (rb.IsLive)
            {
                AttachShape(c);
                rb.MassDirty = true;
                rb.Jitter!.SetActivationState(true);
            }
            return;
        }
        var jb = CreateJitterBody(c);
        c.StaticBody = jb;
        PlaceStatic(c);
        AttachShape(c);
        jb.MotionType = MotionType.Static;
        c.Transform.StaticColliders++;
        WakeAround(c.Shape!.WorldBoundingBox);
    }

    void Unbind(Collider c)
    {
        if (!c.Bound) return;
        c.Bound = false;
        if (c.Body is { } rb)
        {
            DetachShape(c, rebuilding: false);
            rb.Colliders.Remove(c);
            rb.MassDirty = true;
            if (rb.IsLive) rb.Jitter!.SetActivationState(true);
            c.Body = null;
        }
        if (c.StaticBody is { } jb)
        {
            var box = c.Shape?.WorldBoundingBox;
            DetachShape(c, rebuilding: false);
            c.Transform.StaticColliders--;
            _world!.Remove(jb);
            c.StaticBody = null;
            if (box is { } b) WakeAround(b);
        }
    }

    void Rebuild(Collider c)
    {
        var host = c.Body?.Jitter ?? c.StaticBody!;
        DetachShape(c, rebuilding: true);
        if (c.StaticBody is not null) PlaceStatic(c);
        AttachShape(c);
        host.ClearContactCache();
        if (c.Body is { } rb)
        {
            rb.MassDirty = true;
            host.SetActivationState(true);
        }
        else WakeAround(c.Shape!.WorldBoundingBox);
    }

    void PlaceStatic(Collider c)
    {
        var t = c.Transform;
        c.StaticBody!.Position = t.Position;
        c.StaticBody.Orientation = t.Rotation;
        c.PoseVersion = t.Version;
    }

    /// <summary>Builds the collider's shape on its host (the body, or its own static body) from the transforms as they are.</summary>
    void AttachShape(Collider c)
    {
        var host = c.Body?.Jitter ?? c.StaticBody!;
        var scale = Collider.AbsScale(c.Transform);
        Vector3 offset = Vector3.Zero;
        Quaternion rotation = Quaternion.Identity;
        if (c.Body is { } rb && rb.GameObject != c.GameObject)
        {
            var inv = Quaternion.Inverse(rb.Transform.Rotation);
            offset = Vector3.Transform(c.Transform.Position - rb.Transform.Position, inv);
            rotation = Quaternion.Normalize(inv * c.Transform.Rotation);
        }
        var shape = c.CreateShape(scale, offset, rotation);
        host.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = shape;
        c.BuiltScale = scale;
        c.BuiltOffset = offset;
        c.BuiltRotation = rotation;
        c.PoseVersion = c.Transform.Version;
        c.ShapeDirty = false;
        c.InWorld = true;
        _byShape[shape.ShapeId] = c;
        ListIn(_colliders, c, ref c.WorldSlot);
        if (c.Body is not null) ListBodyCollider(c);
        SetTriggerListed(c, c.IsTrigger);
    }

    void DetachShape(Collider c, bool rebuilding)
    {
        if (c.Shape is not { } shape) return;
        var host = c.Body?.Jitter ?? c.StaticBody!;
        if (rebuilding) CarryContacts(c);
        else ForgetContacts(c);
        host.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        _byShape.Remove(shape.ShapeId);
        c.Shape = null;
        c.InWorld = false;
        ListOut(_colliders, ref c.WorldSlot);
        if (c.Body is not null) UnlistBodyCollider(c);
        SetTriggerListed(c, false);
    }

    void SetTriggerListed(Collider c, bool listed)
    {
        if (listed && c.TriggerSlot == 0) ListIn(_triggers, c, ref c.TriggerSlot);
        else if (!listed && c.TriggerSlot != 0) ListOut(_triggers, ref c.TriggerSlot);
    }

    /// <summary>Adds to a list that removes by swapping with the last entry; the slot is index + 1.</summary>
    static void ListIn(List<Collider> list, Collider c, ref int slot)
    {
        if (slot != 0) return;
        list.Add(c);
        slot = list.Count;
    }

    void ListOut(List<Collider> list, ref int slot)
    {
        if (slot == 0) return;
        int index = slot - 1;
        int last = list.Count - 1;
        var moved = list[last];
        list[index] = moved;
        list.RemoveAt(last);
        slot = 0;
        if (index != last) SlotOf(list, moved) = index + 1;
    }

    ref int SlotOf(List<Collider> list, Collider c)
    {
        if (ReferenceEquals(list, _colliders)) return ref c.WorldSlot;
        return ref c.TriggerSlot;
    }

    /// <summary>A transform that carries static colliders changed: they are placed anew at the next sync.</summary>
    internal void OnStaticColliderMoved(Transform t)
    {
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider { StaticBody: not null, MoveQueued: false } c)
            {
                c.MoveQueued = true;
                _movedStatics.Add(c);
            }
    }

    /// <summary>Wakes sleeping bodies around a static collider that appears, moves or goes away.</summary>
    void WakeAround(JBoundingBox box)
    {
        if (!AnyBodyAsleep()) return;
        _queryScratch.Clear();
        _world!.DynamicTree.Query(_queryScratch, box);
        foreach (var proxy in _queryScratch)
            if (proxy is RigidBodyShape { RigidBody: { } body } && body.MotionType != MotionType.Static && !body.IsActive)
                body.SetActivationState(true);
        _queryScratch.Clear();
    }

    bool AnyBodyAsleep()
    {
        foreach (var rb in _bodies)
            if (!rb.Jitter!.IsActive) return true;
        return false;
    }

    /// <summary>Teleports bodies and static colliders whose transforms code has moved since the last step.</summary>
    void SyncPoses()
    {
        foreach (var rb in _bodies)
        {
            var t = rb.Transform;
            if (t.Version != rb.PoseVersion)
            {
                var jb = rb.Jitter!;
                var position = t.Position;
                var rotation = t.Rotation;
                // Each write moves the body's shapes in the tree and drops its contacts: a turn only when it turned.
                jb.Position = position;
                if (rotation != (Quaternion)jb.Orientation) jb.Orientation = rotation;
                rb.PreviousPosition = rb.CurrentPosition = position;
                rb.PreviousRotation = rb.CurrentRotation = rotation;
                rb.PoseVersion = t.Version;
                jb.SetActivationState(true);
            }
            // Colliders that changed scale or moved relative to their body get rebuilt.
            foreach (var c in rb.Colliders)
            {
                if (!c.InWorld || c.Transform.Version == c.PoseVersion) continue;
                c.PoseVersion = c.Transform.Version;
                if (NeedsRebuild(c, rb)) Rebuild(c);
            }
        }

        for (int i = 0; i < _movedStatics.Count; i++)
        {
            var c = _movedStatics[i];
            c.MoveQueued = false;
            if (c.StaticBody is null || c.Transform.Version == c.PoseVersion) continue;
            if (Collider.AbsScale(c.Transform) != c.BuiltScale) Rebuild(c);
            else
            {
                PlaceStatic(c);
                WakeAround(c.Shape!.WorldBoundingBox);
            }
        }
        _movedStatics.Clear();

        foreach (var j in _joints)
            if (j.Socket is not null && j.BuiltOwnBody is null && j.Transform.Version != j.PivotVersion)
            {
                j.Dirty = true;
                _jointsNeedSync = true;
            }
        if (_jointsNeedSync) SyncJoints();
    }

    static bool NeedsRebuild(Collider c, Rigidbody rb)
    {
        if (Collider.AbsScale(c.Transform) != c.BuiltScale) return true;
        if (rb.GameObject == c.GameObject) return false;
        var inv = Quaternion.Inverse(rb.Transform.Rotation);
        var offset = Vector3.Transform(c.Transform.Position - rb.Transform.Position, inv);
        var rotation = inv * c.Transform.Rotation;
        return Vector3.DistanceSquared(offset, c.BuiltOffset) > 1e-10f
            || MathF.Abs(Quaternion.Dot(rotation, c.BuiltRotation)) < 0.9999999f;
    }
}
