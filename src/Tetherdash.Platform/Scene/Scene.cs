/*
 * Keeps the live object trees and takes their components through Awake, OnEnable, Start, the
 * updates, OnDisable and OnDestroy. Trees come in through Add, which sets their scene and
 * activates them; Enable then puts each component in the update lists its interfaces ask for and
 * queues its Start. Flags on the component (IsAwake, IsEnabledCalled, IsStarted, IsDestroyed)
 * record how far it has come, so the lifecycle methods can be called again without repeating a
 * step. Destroy only queues, and FlushDestroyQueue does the work later, while DestroyImmediate and
 * DestroyNonPersistent act at once.
 */
namespace Tetherdash.Platform;

/// <summary>
/// Every live scene object of the engine, with the update lists and the deferred destroy queue.
/// Objects kept across scene loads live here too, marked persistent.
/// </summary>
public sealed class Scene
{
    readonly List<GameObject> _roots = [];
    /// <summary>
    /// Enabled components whose Start has not run yet. Unregister takes a component out again when
    /// it is disabled first.
    /// </summary>
    readonly List<Component> _pendingStart = [];
    readonly List<Object> _destroyQueue = [];
    readonly UpdateList<IUpdatable> _updates = new();
    readonly UpdateList<IFixedUpdatable> _fixedUpdates = new();
    readonly UpdateList<ILateUpdatable> _lateUpdates = new();
    readonly UpdateList<IPausedUpdatable> _pausedUpdates = new();
    readonly UpdateList<IApplicationListener> _appListeners = new();
    readonly List<Component> _startScratch = [];

    internal Scene(Engine engine) => Engine = engine;

    public Engine Engine { get; }
    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Name of the scene last loaded.</summary>
    public string Name { get; internal set; } = "";

    /// <summary>Raised after a component's OnDisable (routines and other services let go of it).</summary>
    public event Action<Component>? ComponentDisabled;

    // ----- creation -----

    /// <summary>Creates a live, active object.</summary>
    public GameObject Create(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        // Reparenting may already have brought the object into a scene, so Add runs only while it
        // has none.
        if (go.Scene is null) Add(go);
        return go;
    }

    /// <summary>Brings a detached object tree to life: Awake and OnEnable run for its active parts.</summary>
    public GameObject Add(GameObject root)
    {
        if (root.Scene == this) return root;
        if (root.Scene is not null) throw new InvalidOperationException($"'{root.Name}' already lives in a scene.");
        // A tree may join under a parent only when that parent is live here, otherwise a live
        // object would hang from one this scene does not know.
        if (root.Transform.Parent is { } parent && parent.GameObject.Scene != this)
            throw new InvalidOperationException($"'{root.Name}' has a parent outside this scene.");
        // The whole tree gets its scene before Activate, so an Awake that asks any object of the
        // tree for its scene finds it.
        foreach (var go in root.SelfAndDescendants()) go.Scene = this;
        if (root.Transform.Parent is null) _roots.Add(root);
        Activate(root);
        return root;
    }

    internal void Adopt(GameObject go) => Add(go);

    /// <summary>
    /// Keeps the rule that _roots holds the parentless objects. The Contains test lets this run for
    /// an object already listed without entering it twice.
    /// </summary>
    internal void OnReparented(GameObject go)
    {
        if (go.Transform.Parent is null) { if (!_roots.Contains(go)) _roots.Add(go); }
        else _roots.Remove(go);
    }

    /// <summary>
    /// Copies a template tree with all its components. References between objects and components inside
    /// the tree point to their copies; arrays and lists are copied; other references are shared.
    /// </summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        var copy = ObjectCopier.Copy(template);
        if (parent is not null) copy.Transform.SetParent(parent, false);
        if (copy.Scene is null) Add(copy);
        return copy;
    }

    public GameObject Instantiate(GameObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var copy = ObjectCopier.Copy(template);
        if (parent is not null) copy.Transform.SetParent(parent, false);
        // The pose is in world space, also under a parent. It is set before Add so that the Awake
        // and OnEnable calls made by that Add see the final place.
        copy.Transform.SetPositionAndRotation(position, rotation);
        if (copy.Scene is null) Add(copy);
        return copy;
    }

    public T Instantiate<T>(T templateComponent, Transform? parent = null) where T : Component
    {
        // The component's position in the template's list finds its counterpart in the copy, which
        // relies on the copier keeping component order. With the template third in its list, index
        // 2 is returned from the copy.
        var index = IndexOf(templateComponent);
        var copy = Instantiate(templateComponent.GameObject, parent);
        return (T)copy.Components[index];
    }

    static int IndexOf(Component c)
    {
        var list = c.GameObject.Components;
        for (int i = 0; i < list.Count; i++) if (list[i] == c) return i;
        throw new InvalidOperationException("component is not on its object");
    }

    /// <summary>Keeps a root object (and its tree) when another scene is loaded.</summary>
    public void MarkPersistent(GameObject go)
    {
        // Marking starts at the root because a scene load tests only roots. An object parented
        // into the tree later is not marked here, yet it survives as long as it hangs under a
        // persistent root.
        var root = go.Transform.Root.GameObject;
        foreach (var d in root.SelfAndDescendants()) d.IsPersistent = true;
    }

    // ----- destruction (deferred to the end of the frame) -----

    public void Destroy(GameObject? go)
    {
        // Null, destroyed and already queued objects are ignored, so callers may ask repeatedly
        // within a frame.
        if (go is null || go.IsDestroyed || _destroyQueue.Contains(go)) return;
        _destroyQueue.Add(go);
    }

    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || _destroyQueue.Contains(component)) return;
        _destroyQueue.Add(component);
    }

    public void DestroyImmediate(GameObject go) => DestroyTree(go);

    internal void FlushDestroyQueue()
    {
        // Destroying can queue more (OnDestroy destroying others); drain until empty.
        while (_destroyQueue.Count > 0)
        {
            // The batch is a copy because OnDisable and OnDestroy handlers may call Destroy while
            // it is walked. An item destroyed earlier in the batch, such as a child queued after
            // its parent, is passed over by the IsDestroyed tests.
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var item in batch)
            {
                if (item is GameObject go) DestroyTree(go);
                else if (item is Component c) DestroyComponent(c);
            }
        }
    }

    /// <summary>
    /// Works in passes over a fixed list of the tree: every component is disabled before the first
    /// OnDestroy runs, so no OnDestroy meets a sibling or child still awaiting its OnDisable.
    /// </summary>
    void DestroyTree(GameObject go)
    {
        if (go.IsDestroyed) return;
        var all = go.SelfAndDescendants().ToList();
        foreach (var d in all)
            foreach (var c in d.Components.ToArray())
                Deactivate(c);
        foreach (var d in all)
        {
            foreach (var c in d.Components.ToArray())
            {
                if (c.IsDestroyed) continue;
                // Set before OnDestroy, so a handler that destroys its own component again returns
                // early. A component that never woke gets no OnDestroy.
                c.IsDestroyed = true;
                if (c.IsAwake) c.OnDestroy();
                Unregister(c);
            }
            d.IsDestroyed = true;
        }
        // Takes the dead tree out of a surviving parent's child list. Links inside the tree are
        // left as they are.
        if (go.Transform.Parent is { } parent && !parent.GameObject.IsDestroyed)
            go.Transform.SetParent(null, false);
        // Comes after the detaching, since an object without a parent counts as a root and may
        // have just been listed as one.
        _roots.Remove(go);
        // Cleared last, so the handlers above can still reach the scene through their object.
        foreach (var d in all) d.Scene = null;
    }

    void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        Deactivate(c);
        c.IsDestroyed = true;
        if (c.IsAwake) c.OnDestroy();
        Unregister(c);
        // The entry goes last, so during OnDisable and OnDestroy the component is still found on
        // its object.
        c.GameObject.RemoveComponentEntry(c);
    }

    /// <summary>Destroys every object that is not persistent (a scene load).</summary>
    internal void DestroyNonPersistent()
    {
        // Bypasses the queue because SceneLoader runs the next builder straight afterwards. The
        // copy is needed since DestroyTree removes from _roots.
        foreach (var root in _roots.ToArray())
            if (!root.IsPersistent) DestroyTree(root);
    }

    // ----- finding -----

    public IEnumerable<GameObject> AllObjects(bool includeInactive = false)
    {
        // The roots are copied when enumeration starts, so a caller may create or destroy roots
        // inside its loop. The destroyed and active tests run as each object is reached.
        foreach (var root in _roots.ToArray())
            foreach (var go in root.SelfAndDescendants())
                if (!go.IsDestroyed && (includeInactive || go.ActiveInHierarchy)) yield return go;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in AllObjects(includeInactive))
        {
            var c = go.GetComponent<T>();
            // Unless inactive ones are wanted, a disabled component does not count and the search
            // moves on to the next object.
            if (c is not null && (includeInactive || c is not Component comp || comp.Enabled)) return c;
        }
        return null;
    }

    /// <summary>
    /// Here includeInactive chooses objects only: a disabled component on an active object is
    /// listed too.
    /// </summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in AllObjects(includeInactive))
        {
            var components = go.Components;
            for (int i = 0; i < components.Count; i++) // by index: a foreach over the interface allocates per object
                if (components[i] is T t && !components[i].IsDestroyed) list.Add(t);
        }
        return list;
    }

    /// <summary>First active object with this name.</summary>
    public GameObject? Find(string name) => AllObjects().FirstOrDefault(go => go.Name == name);

    public GameObject? FindWithTag(string tag) => AllObjects().FirstOrDefault(go => go.Tag == tag);

    public List<GameObject> FindGameObjectsWithTag(string tag) => AllObjects().Where(go => go.Tag == tag).ToList();

    // ----- lifecycle plumbing -----

    void Activate(GameObject root)
    {
        if (!root.ActiveInHierarchy) return;
        // Awake the whole active tree first, so that OnEnable and Start see a woken tree.
        var objects = root.SelfAndDescendants().Where(g => g.ActiveInHierarchy).ToList();
        foreach (var go in objects)
            foreach (var c in go.Components.ToArray())
                WakeUp(c);
        // Active state is tested again because an Awake in the first pass may have switched an
        // object off. Awake itself also runs for disabled components; only OnEnable waits for
        // Enabled.
        foreach (var go in objects)
            foreach (var c in go.Components.ToArray())
                if (c.Enabled && go.ActiveInHierarchy) Enable(c);
    }

    void WakeUp(Component c)
    {
        if (c.IsAwake || c.IsDestroyed) return;
        c.IsAwake = true;
        c.Awake();
    }

    /// <summary>
    /// Registers before calling OnEnable, so a component that disables itself there is taken off
    /// the update lists properly by Deactivate.
    /// </summary>
    void Enable(Component c)
    {
        if (c.IsEnabledCalled || c.IsDestroyed || !c.Enabled) return;
        c.IsEnabledCalled = true;
        Register(c);
        c.OnEnable();
        // Start runs once in a component's life, so enabling it again later queues nothing. One
        // that disabled itself in OnEnable is still queued here, and RunPendingStarts passes it
        // over.
        if (!c.IsStarted && !_pendingStart.Contains(c)) _pendingStart.Add(c);
    }

    /// <summary>
    /// Does nothing unless OnEnable was called, which keeps OnEnable and OnDisable paired. The flag
    /// is cleared first, so disabling again from inside OnDisable has no effect.
    /// </summary>
    void Deactivate(Component c)
    {
        if (!c.IsEnabledCalled) return;
        c.IsEnabledCalled = false;
        Unregister(c);
        c.OnDisable();
        ComponentDisabled?.Invoke(c);
    }

    internal void OnComponentAdded(Component c)
    {
        if (!c.GameObject.ActiveInHierarchy) return;
        WakeUp(c);
        if (c.Enabled) Enable(c);
    }

    /// <summary>
    /// Switching on reaches only the parts that are now active in the hierarchy; a child that is
    /// itself switched off stays asleep. Switching off visits the whole subtree and leaves it to
    /// Deactivate to skip what was not enabled.
    /// </summary>
    internal void OnActiveChanged(GameObject go)
    {
        if (go.ActiveInHierarchy) Activate(go);
        else
            foreach (var d in go.SelfAndDescendants())
                foreach (var c in d.Components.ToArray())
                    Deactivate(c);
    }

    internal void RefreshEnabled(Component c)
    {
        // Under an inactive object a change of Enabled has no effect yet; Activate reads the flag
        // when the object is switched on.
        if (!c.GameObject.ActiveInHierarchy || c.IsDestroyed) return;
        if (c.Enabled) { WakeUp(c); Enable(c); }
        else Deactivate(c);
    }

    void Register(Component c)
    {
        if (c is IUpdatable u) _updates.Add(u);
        if (c is IFixedUpdatable f) _fixedUpdates.Add(f);
        if (c is ILateUpdatable l) _lateUpdates.Add(l);
        if (c is IPausedUpdatable p) _pausedUpdates.Add(p);
        if (c is IApplicationListener a) _appListeners.Add(a);
    }

    void Unregister(Component c)
    {
        if (c is IUpdatable u) _updates.Remove(u);
        if (c is IFixedUpdatable f) _fixedUpdates.Remove(f);
        if (c is ILateUpdatable l) _lateUpdates.Remove(l);
        if (c is IPausedUpdatable p) _pausedUpdates.Remove(p);
        if (c is IApplicationListener a) _appListeners.Remove(a);
        _pendingStart.Remove(c);
    }

    // ----- phases called by the frame loop -----

    /// <summary>Runs Start for every component enabled since the last call (also those enabled by a Start).</summary>
    internal void RunPendingStarts()
    {
        // Each round takes the queue as a batch, and Starts that enable further components fill
        // the queue for the next round.
        while (_pendingStart.Count > 0)
        {
            _startScratch.Clear();
            _startScratch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startScratch)
            {
                // Unregister clears _pendingStart but not the batch, so a component disabled by an
                // earlier Start is caught here. Enabling it again queues it anew, as IsStarted is
                // still false.
                if (c.IsStarted || !c.IsActiveAndEnabled) continue;
                c.IsStarted = true;
                c.Start();
            }
        }
    }

    /// <summary>
    /// Every update phase runs the waiting Starts first, so Start comes before a component's first
    /// update of any kind.
    /// </summary>
    internal void FixedUpdate() { RunPendingStarts(); _fixedUpdates.ForEach(static x => x.FixedUpdate()); }
    internal void Update() { RunPendingStarts(); _updates.ForEach(static x => x.Update()); }
    internal void LateUpdate() { RunPendingStarts(); _lateUpdates.ForEach(static x => x.LateUpdate()); }
    internal void PausedUpdate() { RunPendingStarts(); _pausedUpdates.ForEach(static x => x.PausedUpdate()); }
    /// <summary>
    /// Runs no pending Starts, so a component still waiting for its Start does not hear of the
    /// pause.
    /// </summary>
    internal void ApplicationPause(bool paused) => _appListeners.ForEach(x => x.OnApplicationPause(paused));
    internal void ApplicationQuit() => _appListeners.ForEach(static x => x.OnApplicationQuit());

    /// <summary>
    /// Components in the order they were enabled. Iteration works on a snapshot, so components may be
    /// added, enabled or disabled from inside an update; a component disabled mid-pass is skipped.
    /// </summary>
    sealed class UpdateList<T> where T : class
    {
        readonly List<T> _items = [];
        T[] _scratch = [];

        public void Add(T item) { if (!_items.Contains(item)) _items.Add(item); }
        public void Remove(T item) => _items.Remove(item);

        public void ForEach(Action<T> action)
        {
            int n = _items.Count;
            // The buffer is kept between passes and at least doubles when it grows: from 3 slots,
            // a fourth item makes it 6.
            if (_scratch.Length < n) _scratch = new T[Math.Max(n, _scratch.Length * 2)];
            _items.CopyTo(_scratch);
            for (int i = 0; i < n; i++)
            {
                var item = _scratch[i];
                // Emptied as it is read, so the buffer does not keep a removed component in
                // memory.
                _scratch[i] = null!;
                if (item is Component c && !c.IsActiveAndEnabled) continue;
                // A component enabled after the phase ran its Starts waits for the next phase that
                // runs them.
                if (item is Component { IsStarted: false }) continue;
                action(item);
            }
        }
    }
}
