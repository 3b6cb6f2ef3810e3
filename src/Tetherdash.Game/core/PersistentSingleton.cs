using Tetherdash.Platform;

namespace Tetherdash.Game.Core;

/// <summary>
/// A component kept across scene loads with at most one live instance. <see cref="Instance"/> finds or
/// creates it in the engine's scene; a second copy destroys its own object when it wakes. A recorded
/// instance that was destroyed, or that lives in another engine, no longer counts.
/// </summary>
public abstract class PersistentSingleton<T> : Component where T : PersistentSingleton<T>, new()
{
    static T? _instance;

    public static T Instance(Engine engine)
    {
        if (IsLiveIn(_instance, engine)) return _instance!;
        _instance = engine.Scene.FindObjectOfType<T>(includeInactive: true);
        if (_instance is null)
        {
            var go = engine.Scene.Create(typeof(T).Name);
            _instance = go.AddComponent<T>();
        }
        return _instance;
    }

    static bool IsLiveIn(T? instance, Engine engine) =>
        instance is not null && !instance.GameObject.IsDestroyed && instance.GameObject.Scene?.Engine == engine;

    protected override void Awake()
    {
        if (_instance is not null && _instance != this && IsLiveIn(_instance, Engine))
        {
            Scene.Destroy(GameObject);
            return;
        }
        _instance = (T)this;
        Scene.MarkPersistent(GameObject);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
