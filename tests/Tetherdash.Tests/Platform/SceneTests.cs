/*
 * Exercises the scene layer in three stages: transform math on loose objects, component callbacks
 * driven by a headless host, and copying a template into a scene. The transform tests need no
 * engine, because a GameObject can be built and parented on its own. The lifecycle tests attach a
 * recording component and compare its log with the order expected after activation changes and
 * RunFrame calls. Work that waits for a frame, such as Start, destruction and a queued scene load,
 * shows up only after RunFrame, so the place of each assertion relative to that call matters.
 */
using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform;

public class TransformTests
{
    /// <summary>
    /// Rotations go through float trigonometry, so results are compared by distance; exact equality
    /// would fail on rounding alone.
    /// </summary>
    const float Tol = 1e-4f;

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tol, $"expected {expected}, got {actual}");

    [Fact]
    public void World_values_compose_through_the_hierarchy()
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Rot.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Turning 90 degrees about y takes +z to +x; the parent's scale doubles the offset.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vec3.Right, child.Transform.Forward);

        // Setting a world position has to undo the parent: (10,4,0) minus (10,0,0) is (0,4,0), the
        // turn about y leaves that unchanged, and dividing by the scale of 2 gives (0,2,0).
        child.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
        Near(child.Transform.Position, parent.Transform.TransformPoint(child.Transform.LocalPosition));
        Near(new Vector3(0, 2, 0), parent.Transform.InverseTransformPoint(child.Transform.Position));
    }

    [Fact]
    public void Moving_a_parent_moves_its_children_and_bumps_their_version()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Reading the position first gets the world pose computed before the version is sampled,
        // so work pending from the child's own move cannot account for the later difference.
        _ = child.Transform.Position;
        int version = child.Transform.Version;

        parent.Transform.Position = new Vector3(0, 5, 0);

        Near(new Vector3(1, 5, 0), child.Transform.Position);
        // Only a difference is required, so code that watches Version should compare for
        // inequality and not expect a particular step.
        Assert.NotEqual(version, child.Transform.Version);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(3, 0, 0);
        a.Transform.Rotation = Rot.Euler(0, 45, 0);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(0, 0, 7);

        // By default the world pose is kept, so the local pose must be recalculated against a
        // parent that is both shifted and turned.
        b.Transform.SetParent(a.Transform);
        Near(new Vector3(0, 0, 7), b.Transform.Position);

        var c = new GameObject("c");
        c.Transform.LocalPosition = new Vector3(0, 1, 0);
        // Here the local offset (0,1,0) is kept instead. The parent's turn about y does not affect
        // it, so the world position is (3,0,0) + (0,1,0) = (3,1,0).
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        Near(new Vector3(3, 1, 0), c.Transform.Position);

        // b is already a child of a, so this call would close a loop in the hierarchy; it must
        // throw.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 100, 5)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // Different angle triples can describe one rotation, 350 and -10 degrees for example, so
        // the rotations are compared and not the numbers.
        var back = Rot.ToEuler(Rot.Euler(x, y, z));
        Assert.True(Rot.Angle(Rot.Euler(x, y, z), Rot.Euler(back)) < 0.01f, $"{back}");
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        var go = new GameObject("eye");
        go.Transform.Position = new Vector3(1, 2, 3);
        go.Transform.LookAt(new Vector3(1, 2, 13));
        Near(Vec3.Forward, go.Transform.Forward);
        // The target now lies at (10,0,0) from the eye. Both targets are level with it, so up must
        // stay the world up, without roll.
        go.Transform.LookAt(new Vector3(11, 2, 3));
        Near(Vec3.Right, go.Transform.Forward);
        Near(Vec3.Up, go.Transform.Up);
    }

    [Fact]
    public void Find_walks_paths_of_child_names()
    {
        var root = new GameObject("root");
        var body = new GameObject("body", root.Transform);
        var hand = new GameObject("connection_hand_right", body.Transform);
        // Find follows a slash-separated path starting at direct children, while FindDeep searches
        // by name at any depth. The bare name therefore fails with Find, as the hand is two levels
        // down.
        Assert.Same(hand.Transform, root.Transform.Find("body/connection_hand_right"));
        Assert.Same(hand.Transform, root.Transform.FindDeep("connection_hand_right"));
        Assert.Null(root.Transform.Find("connection_hand_right"));
    }
}

public class LifecycleTests
{
    /// <summary>
    /// Each callback appends one word, so the log's order is the order in which the engine made the
    /// calls.
    /// </summary>
    sealed class Recorder : Component, IUpdatable, IFixedUpdatable, ILateUpdatable
    {
        public List<string> Log = [];
        protected internal override void Awake() => Log.Add("awake");
        protected internal override void OnEnable() => Log.Add("enable");
        protected internal override void Start() => Log.Add("start");
        protected internal override void OnDisable() => Log.Add("disable");
        protected internal override void OnDestroy() => Log.Add("destroy");
        public void Update() => Log.Add("update");
        public void FixedUpdate() => Log.Add("fixed");
        public void LateUpdate() => Log.Add("late");
    }

    [Fact]
    public void A_component_goes_through_its_lifecycle_in_order()
    {
        var host = new HeadlessHost(frameSeconds: 0.02);
        var go = host.Engine.Scene.Create("thing");
        var r = go.AddComponent<Recorder>();
        // Awake and OnEnable run inside AddComponent when the object is active in a scene; Start
        // waits for the next frame.
        Assert.Equal(["awake", "enable"], r.Log);

        host.RunFrame();
        Assert.Equal(["awake", "enable", "start", "fixed", "update", "late"], r.Log);

        r.Log.Clear();
        go.SetActive(false);
        // This frame runs while the object is inactive and must add nothing to the log.
        host.RunFrame();
        go.SetActive(true);
        Assert.Equal(["disable", "enable"], r.Log);

        r.Log.Clear();
        host.Engine.Scene.Destroy(go);
        Assert.False(go.IsDestroyed); // deferred to the end of the frame
        host.RunFrame();
        Assert.True(go.IsDestroyed);
        // The doomed object still gets its full last frame before the teardown callbacks. No
        // second "start" appears, so switching an object off and on does not repeat Start.
        Assert.Equal(["fixed", "update", "late", "disable", "destroy"], r.Log);
    }

    [Fact]
    public void An_inactive_object_wakes_only_when_activated()
    {
        var host = new HeadlessHost();
        var go = new GameObject("sleeper");
        // Deactivation comes before AddComponent and before the object joins the scene; otherwise
        // Awake could already have run.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        host.Engine.Scene.Add(go);
        host.RunFrame();
        Assert.Empty(r.Log);

        go.SetActive(true);
        host.RunFrame();
        // Only the first three entries are compared, because the same frame goes on to log its
        // update callbacks.
        Assert.Equal(["awake", "enable", "start"], r.Log.Take(3));
    }

    [Fact]
    public void Disabling_a_parent_disables_children_and_enabling_restores_them()
    {
        var host = new HeadlessHost();
        var parent = host.Engine.Scene.Create("parent");
        var child = host.Engine.Scene.Create("child", parent.Transform);
        var r = child.AddComponent<Recorder>();
        host.RunFrame();
        parent.SetActive(false);
        // ActiveSelf is the object's own switch, and ActiveInHierarchy also depends on its
        // ancestors. Keeping them apart lets a child return to its former state when the parent is
        // enabled again.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Contains("disable", r.Log);
        r.Log.Clear();
        host.RunFrame();
        Assert.Empty(r.Log);
        parent.SetActive(true);
        // OnEnable runs within SetActive, without waiting for a frame, and Awake is not repeated.
        Assert.Equal(["enable"], r.Log);
    }

    [Fact]
    public void Scene_load_keeps_persistent_objects_only()
    {
        var host = new HeadlessHost();
        var engine = host.Engine;
        engine.Scenes.Register("one", s => s.Create("from one"));
        engine.Scenes.Register("two", s => s.Create("from two"));
        // LoadNow takes effect at once, so the keeper is created in scene "one" and has to survive
        // the switch to "two".
        engine.Scenes.LoadNow("one");
        var keeper = engine.Scene.Create("keeper");
        engine.Scene.MarkPersistent(keeper);

        engine.Scenes.Load("two");
        Assert.NotNull(engine.Scene.Find("from one")); // applied at the end of the frame
        host.RunFrame();

        Assert.Null(engine.Scene.Find("from one"));
        Assert.NotNull(engine.Scene.Find("from two"));
        // The keeper must be the same instance, carried over and not recreated.
        Assert.Same(keeper, engine.Scene.Find("keeper"));
        Assert.Equal("two", engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Finding_by_type_name_and_tag_sees_only_active_objects_by_default()
    {
        var host = new HeadlessHost();
        var scene = host.Engine.Scene;
        var a = scene.Create("ring");
        a.Tag = "ring_bounds";
        a.AddComponent<Recorder>();
        var b = scene.Create("ring");
        b.Tag = "ring_bounds";
        b.SetActive(false);

        // Both objects share name and tag and differ in being active, so a single hit shows that
        // the inactive one was filtered out.
        Assert.Single(scene.FindGameObjectsWithTag("ring_bounds"));
        Assert.Same(a, scene.Find("ring"));
        Assert.Single(scene.FindObjectsOfType<Recorder>());
        Assert.Equal(2, scene.AllObjects(includeInactive: true).Count());
    }
}

public class TemplateCopyTests
{
    /// <summary>
    /// Its fields cover the cases a copy must tell apart: references inside and outside the
    /// template, an array, a list, a plain value and a field excluded from copying.
    /// </summary>
    sealed class Part : Component
    {
        public Transform? hand;
        public Part? partner;
        public GameObject? outside;
        public float[] speeds = [1, 2];
        public List<Transform> points = [];
        public int awakeCount;
        [NotCopied] public object? nativeHandle;
        protected internal override void Awake() => awakeCount++;
    }

    [Fact]
    public void A_copy_is_independent_and_its_inner_references_point_into_the_copy()
    {
        var host = new HeadlessHost();
        var outside = host.Engine.Scene.Create("world");

        // The template is built with new and never added to a scene, which keeps its components
        // from waking.
        var template = new GameObject("racer") { Tag = "Player", Layer = 8 };
        var hand = new GameObject("hand", template.Transform);
        hand.Transform.LocalPosition = new Vector3(0, 1, 0);
        var inactive = new GameObject("effect", template.Transform);
        inactive.SetActive(false);
        var part = template.AddComponent<Part>();
        var second = hand.AddComponent<Part>();
        part.hand = hand.Transform;
        part.partner = second;
        part.outside = outside;
        part.points.Add(hand.Transform);
        part.nativeHandle = new object();

        var copy = host.Engine.Scene.Instantiate(template);
        copy.Transform.Position = new Vector3(5, 0, 0);
        var copied = copy.GetComponent<Part>()!;

        Assert.NotSame(part, copied);
        Assert.Equal("racer", copy.Name);
        Assert.Equal(("Player", 8), (copy.Tag, copy.Layer));
        // References to objects within the template must be redirected to their counterparts in
        // the copy, or moving the copy would leave its parts pointing at the template.
        Assert.Same(copy.Transform.Find("hand"), copied.hand);
        Assert.Same(copy.Transform.Find("hand")!.GameObject.GetComponent<Part>(), copied.partner);
        // This object is not under the template, so there is no counterpart and the reference is
        // kept as it is.
        Assert.Same(outside, copied.outside);
        Assert.Same(copied.hand, copied.points[0]);
        Assert.Null(copied.nativeHandle);
        Assert.False(copy.Transform.Find("effect")!.GameObject.ActiveSelf);

        // Changing the copy's containers and then reading the template's exposes sharing: a shared
        // array would read 99, and a shared list would be empty.
        copied.speeds[0] = 99;
        copied.points.Clear();
        Assert.Equal(1, part.speeds[0]);
        Assert.Single(part.points);

        // The template is detached: it never woke and did not move.
        Assert.Equal(0, part.awakeCount);
        // The count of 0 is copied from the template, and the copy's own Awake raises it to 1.
        Assert.Equal(1, copied.awakeCount);
        Assert.Equal(Vector3.Zero, template.Transform.Position);
        Assert.Equal(new Vector3(5, 1, 0), copied.hand!.Position);
    }
}
