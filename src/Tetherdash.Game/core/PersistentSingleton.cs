using Tetherdash.Platform;

namespace Tetherdash.Game.Core;

/// <summary>
/// A component kept across scene loads with at most one live instance. <see cref="Instance"/> finds or
/// creates it in the engine's scene; a second copy destroys its own object when it wakes. A recorded
/// instance that was destroyed, or that lives in another engine, no longer counts.
/// </summary>
public abstract class PersistentSingleton<T> : Component where T : PersistentSingleton<T>, new()
{
    static T? Recorded
    {
        get => PersistentSingletons.Get(typeof(T)) as T;
        set => PersistentSingletons.Set(typeof(T), value);
    }

    public static T Instance(Engine engine)
    {
        if (Recorded is { } recorded && IsLiveIn(recorded, engine)) return recorded;
        var instance = engine.Scene.FindObjectOfType<T>(includeInactive: true)
            ?? engine.Scene.Create(typeof(T).Name).AddComponent<T>();
        Recorded = instance;
        return instance;
    }

    static bool IsLiveIn(T? instance, Engine engine) =>
        instance is not null && !instance.GameObject.IsDestroyed && instance.GameObject.Scene?.Engine == engine;

    protected override void Awake()
    {
        if (Recorded is { } recorded && recorded != this && IsLiveIn(recorded, Engine))
        {
            Scene.Destroy(GameObject);
            return;
        }
        Recorded = (T)this;
        Scene.MarkPersistent(GameObject);
    }

    protected override void OnDestroy()
    {
        if (Recorded == this) Recorded = null;
    }
}

/// <summary>The recorded instance of every persistent singleton type, kept in one store so a new launch can forget them all.</summary>
static class PersistentSingletons
{
    static readonly Dictionary<Type, Component> Instances = [];

    internal static Component? Get(Type type) => Instances.GetValueOrDefault(type);

    internal static void Set(Type type, Component? instance)
    {
        if (instance is null) Instances.Remove(type);
        else Instances[type] = instance;
    }

    internal static void Clear() => Instances.Clear();
}
