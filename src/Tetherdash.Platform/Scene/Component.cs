namespace Tetherdash.Platform;

/// <summary>
/// A piece of behaviour on a scene object. Lifecycle, in order: <see cref="Awake"/> (once, when the
/// object first becomes active in a scene), <see cref="OnEnable"/>, <see cref="Start"/> (once, before
/// the first update), then the opt-in updates (<see cref="IUpdatable"/>, <see cref="IFixedUpdatable"/>,
/// <see cref="ILateUpdatable"/>), <see cref="OnDisable"/> and finally <see cref="OnDestroy"/>.
/// </summary>
public abstract partial class Component
{
    bool _enabled = true;
    GameObject? _gameObject;

    internal bool IsAwake;
    internal bool IsStarted;
    internal bool IsEnabledCalled;
    internal bool IsDestroyed;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not on a scene object.");
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    /// <summary>The engine the object lives in; detached templates have none.</summary>
    public Engine Engine => GameObject.Scene?.Engine ?? throw new InvalidOperationException($"{GetType().Name} on '{GameObject.Name}' is not in a live scene.");
    public Scene Scene => Engine.Scene;
    public GameClock Time => Engine.Time;
    public GameRandom Random => Engine.Random;
    public InputState Input => Engine.Input;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject.Scene?.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && IsEnabledCalled && !IsDestroyed;

    internal void Attach(GameObject owner) => _gameObject = owner;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called on a fresh copy after <see cref="Scene.Instantiate"/> copied and remapped its fields.</summary>
    protected internal virtual void OnCopied() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public override string ToString() => _gameObject is null ? GetType().Name : $"{_gameObject.Name} ({GetType().Name})";
}

/// <summary>Called every rendered frame.</summary>
public interface IUpdatable { void Update(); }

/// <summary>Called every fixed physics step, before the physics world steps.</summary>
public interface IFixedUpdatable { void FixedUpdate(); }

/// <summary>Called every frame after updates, routines and animation (cameras).</summary>
public interface ILateUpdatable { void LateUpdate(); }

/// <summary>
/// Called every frame while the game is paused (<see cref="Engine.IsGamePaused"/>), when no other
/// update runs: the menus that stand over a frozen game.
/// </summary>
public interface IPausedUpdatable { void PausedUpdate(); }

/// <summary>Application focus events from the host.</summary>
public interface IApplicationListener
{
    void OnApplicationPause(bool paused);
    void OnApplicationQuit();
}

public abstract partial class Component
{
    /// <summary>A shallow copy with a fresh lifecycle, for <see cref="ObjectCopier"/>.</summary>
    internal Component CopyFields()
    {
        var copy = (Component)MemberwiseClone();
        copy._gameObject = null;
        copy.IsAwake = copy.IsStarted = copy.IsEnabledCalled = copy.IsDestroyed = false;
        return copy;
    }
}
