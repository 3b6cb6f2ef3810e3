using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tetherdash.Platform;

public sealed partial class PhysicsWorld
{
    enum EventKind { CollisionEnter, TriggerEnter, TriggerExit }

    readonly record struct PendingEvent(EventKind Kind, Collider Self, Collider Other, Collision? Collision);

    readonly Action<Arbiter> _onBeginCollide;
    readonly Action<Arbiter> _onEndCollide;
    readonly HashSet<ArbiterKey> _contactsSeenThisStep = [];
    readonly HashSet<(int, int)> _touching = [];
    readonly HashSet<(int, int)> _carried = [];
    List<PendingEvent> _events = [];
    // Touches begun in the current step, told once the step is over in the order of their collider ids.
    readonly List<BegunContact> _begun = [];
    List<PendingEvent> _dispatching = [];
    readonly List<Component> _listenerScratch = [];

    HashSet<(int, int)> _overlaps = [];
    HashSet<(int, int)> _overlapsNext = [];
    List<(Collider a, Collider b)> _overlapList = [];
    List<(Collider a, Collider b)> _overlapListNext = [];
    // The colliders of bodies in the world, which are all that static triggers can meet: few, so static triggers
    // search their boxes, kept in order along the track (z), instead of the whole tree.
    readonly List<BoxEntry> _bodyColliders = [];

    static (int, int) PairKey(Collider a, Collider b) => a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);

    readonly record struct BegunContact((int, int) Key, PendingEvent ForA, PendingEvent ForB);

    // ----- contacts between solid colliders -----

    /// <summary>Raised inside the solver's step for every new shape pair; raised once per body, so pairs of two bodies arrive twice.</summary>
    void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!_contactsSeenThisStep.Add(data.Key)) return;
        if (!_byShape.TryGetValue(data.Key.Key1, out var a) || !_byShape.TryGetValue(data.Key.Key2, out var b)) return;

        var key = PairKey(a, b);
        if (_carried.Remove(key)) return; // the same touch, carried over a change of shape
        if (!_touching.Add(key)) return;

        // The solver's normal points from the first body towards the second.
        Span<(Vector3 point, Vector3 normal, float depth)> points = stackalloc (Vector3, Vector3, float)[4];
        int count = 0;
        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        AddContact(ref data.Contact0, data.UsageMask & ContactData.MaskContact0, body1, body2, points, ref count);
        AddContact(ref data.Contact1, data.UsageMask & ContactData.MaskContact1, body1, body2, points, ref count);
        AddContact(ref data.Contact2, data.UsageMask & ContactData.MaskContact2, body1, body2, points, ref count);
        AddContact(ref data.Contact3, data.UsageMask & ContactData.MaskContact3, body1, body2, points, ref count);
        if (count == 0) return;

        var relative = (Vector3)body1.Velocity - (Vector3)body2.Velocity;
        var forA = new ContactPoint[count];
        var forB = new ContactPoint[count];
        for (int i = 0; i < count; i++)
        {
            var (point, normal, depth) = points[i];
            forA[i] = new ContactPoint(point, -normal, depth, a, b);
            forB[i] = new ContactPoint(point, normal, depth, b, a);
        }
        _begun.Add(new BegunContact(key,
            new PendingEvent(EventKind.CollisionEnter, a, b, new Collision(a, b, forA, relative)),
            new PendingEvent(EventKind.CollisionEnter, b, a, new Collision(b, a, forB, -relative))));
    }

    /// <summary>
    /// Queues the touches begun in the step just taken, ordered by their colliders' ids. The solver reports them
    /// in the order of its pair set, which is laid out by hash codes seeded afresh in every process: told in that
    /// order, the same race could land a racer on a ramp in one run and on the road beside it in the next.
    /// </summary>
    void QueueBegunContacts()
    {
        if (_begun.Count == 0) return;
        _begun.Sort(static (x, y) => x.Key.CompareTo(y.Key));
        foreach (var c in _begun)
        {
            _events.Add(c.ForA);
            _events.Add(c.ForB);
        }
        _begun.Clear();
    }

    static void AddContact(ref ContactData.Contact contact, uint used, Jitter2.Dynamics.RigidBody body1, Jitter2.Dynamics.RigidBody body2,
        Span<(Vector3, Vector3, float)> into, ref int count)
    {
        if (used == 0) return;
        var on1 = (Vector3)body1.Position + (Vector3)contact.RelativePosition1;
        var on2 = (Vector3)body2.Position + (Vector3)contact.RelativePosition2;
        var normal = Vector3.Normalize(contact.Normal);
        if (!Collider.IsFinite(normal)) return;
        float depth = MathF.Max(0f, Vector3.Dot(on1 - on2, normal));
        into[count++] = ((on1 + on2) * 0.5f, normal, depth);
    }

    void OnEndCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!_byShape.TryGetValue(data.Key.Key1, out var a) || !_byShape.TryGetValue(data.Key.Key2, out var b)) return;
        var key = PairKey(a, b);
        if (_carried.Contains(key)) return;
        _touching.Remove(key);
    }

    /// <summary>A collider is rebuilt (resized): its touches stay touches unless the next step finds them gone.</summary>
    void CarryContacts(Collider c)
    {
        foreach (var key in _touching)
            if (key.Item1 == c.Id || key.Item2 == c.Id) _carried.Add(key);
    }

    void ForgetContacts(Collider c)
    {
        if (_touching.Count == 0) return;
        _touching.RemoveWhere(key => key.Item1 == c.Id || key.Item2 == c.Id);
        _carried.RemoveWhere(key => key.Item1 == c.Id || key.Item2 == c.Id);
    }

    void SettleCarriedContacts()
    {
        if (_carried.Count == 0) return;
        foreach (var key in _carried) _touching.Remove(key);
        _carried.Clear();
    }

    // ----- trigger overlaps -----

    /// <summary>
    /// Finds every overlap that involves a trigger and at least one body, by asking the broad phase around each
    /// trigger and confirming with the exact test; diffing with the last step gives each enter and exit once.
    /// </summary>
    void UpdateTriggers()
    {
        _overlapsNext.Clear();
        _overlapListNext.Clear();
        var tree = _world!.DynamicTree;

        if (_triggers.Count == 0 && _overlapList.Count == 0) return;

        float longest = RefreshBodyColliders();
        ReadOnlySpan<BoxEntry> bodyColliders = CollectionsMarshal.AsSpan(_bodyColliders);

        foreach (var trigger in _triggers)
        {
            var box = trigger.Shape!.WorldBoundingBox;
            if (trigger.Body is null)
            {
                for (int i = FirstFrom(bodyColliders, box.Min.Z - longest); i < bodyColliders.Length && bodyColliders[i].MinZ <= box.Max.Z; i++)
                    if (!JBoundingBox.Disjoint(box, bodyColliders[i].Box)) ConsiderOverlap(trigger, bodyColliders[i].Collider);
                continue;
            }
            _queryScratch.Clear();
            tree.Query(_queryScratch, box);
            foreach (var proxy in _queryScratch)
                if (proxy is RigidBodyShape other && TryGetCollider(other, out var visitor))
                    ConsiderOverlap(trigger, visitor);
        }
        _queryScratch.Clear();

        foreach (var (a, b) in _overlapList)
        {
            if (_overlapsNext.Contains(PairKey(a, b))) continue;
            _events.Add(new PendingEvent(EventKind.TriggerExit, a, b, null));
            _events.Add(new PendingEvent(EventKind.TriggerExit, b, a, null));
        }

        (_overlaps, _overlapsNext) = (_overlapsNext, _overlaps);
        (_overlapList, _overlapListNext) = (_overlapListNext, _overlapList);
    }

    readonly record struct BoxEntry(float MinZ, Collider Collider, JBoundingBox Box);

    void ListBodyCollider(Collider c) => _bodyColliders.Add(new BoxEntry(float.NegativeInfinity, c, default));

    void UnlistBodyCollider(Collider c)
    {
        for (int i = 0; i < _bodyColliders.Count; i++)
            if (ReferenceEquals(_bodyColliders[i].Collider, c))
            {
                _bodyColliders.RemoveAt(i);
                return;
            }
    }

    /// <summary>
    /// Takes each body collider's box as the step left it and restores the order along z (ties by id). Bodies move
    /// little in a step, so the order is nearly kept and sorting by insertion costs about one pass.
    /// </summary>
    /// <returns>The longest box along z.</returns>
    float RefreshBodyColliders()
    {
        var entries = CollectionsMarshal.AsSpan(_bodyColliders);
        float longest = 0f;
        for (int i = 0; i < entries.Length; i++)
        {
            var c = entries[i].Collider;
            var box = c.Shape!.WorldBoundingBox;
            entries[i] = new BoxEntry(box.Min.Z, c, box);
            longest = MathF.Max(longest, box.Max.Z - box.Min.Z);
        }
        for (int i = 1; i < entries.Length; i++)
        {
            var entry = entries[i];
            int j = i - 1;
            for (; j >= 0 && Before(entry, entries[j]); j--) entries[j + 1] = entries[j];
            entries[j + 1] = entry;
        }
        return longest;
    }

    static bool Before(in BoxEntry x, in BoxEntry y)
    {
        int along = x.MinZ.CompareTo(y.MinZ);
        return along != 0 ? along < 0 : x.Collider.Id < y.Collider.Id;
    }

    /// <summary>Index of the first body collider box starting at or after <paramref name="z"/>.</summary>
    static int FirstFrom(ReadOnlySpan<BoxEntry> entries, float z)
    {
        int lo = 0, hi = entries.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (entries[mid].MinZ < z) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    void ConsiderOverlap(Collider trigger, Collider visitor)
    {
        if (ReferenceEquals(trigger, visitor)) return;
        if (trigger.Body is not null && trigger.Body == visitor.Body) return;
        if (trigger.Body is null && visitor.Body is null) return;
        if (!LayersCollide(trigger, visitor)) return;

        var key = PairKey(trigger, visitor);
        if (_overlapsNext.Contains(key) || !Overlaps(trigger.Shape!, visitor.Shape!)) return;
        _overlapsNext.Add(key);
        _overlapListNext.Add((trigger, visitor));
        if (!_overlaps.Contains(key))
        {
            _events.Add(new PendingEvent(EventKind.TriggerEnter, trigger, visitor, null));
            _events.Add(new PendingEvent(EventKind.TriggerEnter, visitor, trigger, null));
        }
    }

    static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        JQuaternion oa = bodyA.Orientation, ob = bodyB.Orientation;
        JVector pa = bodyA.Position, pb = bodyB.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    // ----- delivery -----

    /// <summary>Calls the listeners of everything that happened in the last step, in the order it happened.</summary>
    internal void DispatchEvents()
    {
        if (_events.Count == 0) return;
        (_events, _dispatching) = (_dispatching, _events);
        try
        {
            foreach (var e in _dispatching) Deliver(e);
        }
        finally
        {
            _dispatching.Clear();
        }
    }

    void Deliver(in PendingEvent e)
    {
        // The collider's own object hears of it, and its body's object when that is another one.
        var self = e.Self;
        var first = self.GameObject;
        DeliverTo(first, e);
        if (self.Body is { } body && body.GameObject != first) DeliverTo(body.GameObject, e);
    }

    void DeliverTo(GameObject target, in PendingEvent e)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        _listenerScratch.Clear();
        var components = target.Components;
        for (int i = 0; i < components.Count; i++) // by index: a foreach over the list's interface allocates
            if (components[i] is ICollisionListener or ITriggerListener) _listenerScratch.Add(components[i]);
        foreach (var c in _listenerScratch)
        {
            if (!c.IsActiveAndEnabled) continue;
            switch (e.Kind)
            {
                case EventKind.CollisionEnter when c is ICollisionListener l: l.OnCollisionEnter(e.Collision!); break;
                case EventKind.TriggerEnter when c is ITriggerListener l: l.OnTriggerEnter(e.Other); break;
                case EventKind.TriggerExit when c is ITriggerListener l: l.OnTriggerExit(e.Other); break;
            }
        }
        _listenerScratch.Clear();
    }
}
