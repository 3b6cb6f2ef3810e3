namespace Tetherdash.Platform;

/// <summary>
/// The engine's register of live virtual cameras and camera directors. After the late updates of
/// every frame each enabled director works out its picture (<see cref="Engine.RunFrame"/>).
/// </summary>
public sealed class CameraSystem
{
    readonly Engine _engine;
    readonly List<VirtualCamera> _cameras = [];
    readonly List<CameraBrain> _brains = [];
    readonly List<CameraBrain> _brainScratch = [];
    long _stamp;

    internal CameraSystem(Engine engine) => _engine = engine;

    /// <summary>The active and enabled virtual cameras, in the order they became so.</summary>
    public IReadOnlyList<VirtualCamera> Cameras => _cameras;

    /// <summary>The directors that are active and enabled.</summary>
    public IReadOnlyList<CameraBrain> Brains => _brains;

    /// <summary>
    /// The camera a director shows: the active one of highest priority; among equal priorities the
    /// one enabled or given its priority last. Null when there is none.
    /// </summary>
    public VirtualCamera? Top
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var c in _cameras)
                if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp))
                    best = c;
            return best;
        }
    }

    /// <summary>Whether a director shows <paramref name="camera"/>, alone or in a blend.</summary>
    public bool IsLive(VirtualCamera camera)
    {
        foreach (var b in _brains)
            if (ReferenceEquals(b.ActiveCamera, camera) || (b.ActiveBlend?.Uses(camera) ?? false)) return true;
        return false;
    }

    internal void Register(VirtualCamera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
        Touch(camera);
    }

    internal void Unregister(VirtualCamera camera) => _cameras.Remove(camera);

    internal void Touch(VirtualCamera camera) => camera.ActivationStamp = ++_stamp;

    internal void Register(CameraBrain brain)
    {
        if (!_brains.Contains(brain)) _brains.Add(brain);
    }

    internal void Unregister(CameraBrain brain) => _brains.Remove(brain);

    /// <summary>Each director updates its cameras and writes its picture to its render camera.</summary>
    internal void Tick()
    {
        if (_brains.Count == 0) return;
        _brainScratch.Clear();
        _brainScratch.AddRange(_brains);
        foreach (var brain in _brainScratch)
            if (brain.IsActiveAndEnabled) brain.Direct();
        _brainScratch.Clear();
    }

    internal Engine Engine => _engine;
}
