namespace Tetherdash.Platform;

/// <summary>
/// Scenes by name. A scene is a builder that fills the live scene with its objects. Loading is
/// deferred to the end of the frame: everything not persistent is destroyed, then the builder runs.
/// </summary>
public sealed class SceneLoader
{
    readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    readonly Scene _scene;
    string? _pending;

    internal SceneLoader(Scene scene) => _scene = scene;

    public string ActiveSceneName => _scene.Name;
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<Scene> build) => _builders[name] = build;
    public bool Has(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for <paramref name="name"/> to replace the current scene at the end of this frame.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        _pending = name;
    }

    /// <summary>Loads at once; for hosts and tests that build the first scene before any frame runs.</summary>
    public void LoadNow(string name)
    {
        Load(name);
        ApplyPending();
    }

    internal void ApplyPending()
    {
        if (_pending is null) return;
        var name = _pending;
        _pending = null;
        _scene.DestroyNonPersistent();
        _scene.Name = name;
        _builders[name](_scene);
        SceneLoaded?.Invoke(name);
    }
}
