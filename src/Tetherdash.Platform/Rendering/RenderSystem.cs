using System.Numerics;

namespace Tetherdash.Platform;

/// <summary>
/// The engine's drawing state: the sun, ambient light, fog and sky, the main camera, and every live
/// renderer. After each frame a host asks for a <see cref="RenderSnapshot"/> and draws it. Particles
/// and trails advance as part of the frame (after late updates), in game time.
/// </summary>
public sealed class RenderSystem
{
    readonly Engine _engine;
    readonly OrderedSet<MeshRenderer> _meshes = new();
    readonly OrderedSet<LineRenderer> _lines = new();
    readonly OrderedSet<TrailRenderer> _trails = new();
    readonly OrderedSet<ParticleSystem> _particles = new();
    readonly OrderedSet<CombinedMeshes> _combined = new();
    readonly OrderedSet<FixedStepInterpolation> _interpolated = new();
    readonly List<Camera> _cameras = [];
    readonly List<Light> _lights = [];
    readonly OrderedSet<Mesh> _released = new();
    readonly List<(long A, long B, long C, long D, BlendedDraw Draw)> _blendScratch = [];
    Camera? _mainCamera;
    Light? _sun;

    internal RenderSystem(Engine engine)
    {
        _engine = engine;
        EffectsRandom = new GameRandom(engine.Options.Seed is int seed ? unchecked(seed * 31 + 7) : null);
    }

    // ----- atmosphere -----

    /// <summary>Light that reaches every surface from all sides.</summary>
    public Color AmbientColor { get; set; } = new(0.42f, 0.45f, 0.52f);

    public bool FogEnabled { get; set; } = true;
    public Color FogColor { get; set; } = new(0.72f, 0.8f, 0.9f);
    /// <summary>Distance from the camera where fog begins.</summary>
    public float FogStartDistance { get; set; } = 60f;
    /// <summary>Distance where everything is fog colour; merged chunks beyond it are not drawn.</summary>
    public float FogEndDistance { get; set; } = 300f;

    /// <summary>Sky colours from the top of the view down; equal colours give a plain sky.</summary>
    public Color SkyTopColor { get; set; } = new(0.38f, 0.58f, 0.86f);
    public Color SkyHorizonColor { get; set; } = new(0.72f, 0.8f, 0.9f);
    public Color SkyBottomColor { get; set; } = new(0.72f, 0.8f, 0.9f);
    /// <summary>The share of the sky clouds cover, 0 to 1 (a back end may draw them or not).</summary>
    public float SkyClouds { get; set; }
    /// <summary>The height of the far skyline drawn at the horizon, 0 (none) to 1.</summary>
    public float SkyLine { get; set; }

    /// <summary>The sky's material: its "_TintColor" multiplies the sky colours (white when unset).</summary>
    public Material? SkyMaterial { get; set; }

    /// <summary>The sun used when no <see cref="Light"/> is active.</summary>
    public Vector3 DefaultSunDirection { get; set; } = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
    public Color DefaultSunColor { get; set; } = new(1f, 0.97f, 0.9f);

    /// <summary>The generator effects draw from, apart from the game's own (seeded with the engine's seed).</summary>
    public GameRandom EffectsRandom { get; }

    // ----- view -----

    /// <summary>Size of the view in pixels, set by the host before each frame (1280x720 until then).</summary>
    public int ViewportWidth { get; private set; } = 1280;
    public int ViewportHeight { get; private set; } = 720;
    public float Aspect => (float)ViewportWidth / ViewportHeight;

    /// <summary>
    /// Whether anyone sees the picture. A host that never draws (a headless run played for its result)
    /// clears it, and work that only shapes the picture, never what the game reads, may then be skipped.
    /// </summary>
    public bool IsWatched { get; set; } = true;

    public void SetViewport(int width, int height)
    {
        ViewportWidth = Math.Max(1, width);
        ViewportHeight = Math.Max(1, height);
    }

    /// <summary>The camera drawn: the one set here while it is active, else the first active one tagged "MainCamera", else the first active one.</summary>
    public Camera? MainCamera
    {
        get
        {
            if (_mainCamera is { IsActiveAndEnabled: true }) return _mainCamera;
            foreach (var c in _cameras) if (c.CompareTag("MainCamera")) return c;
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
        set => _mainCamera = value;
    }

    /// <summary>The light drawn as the sun: the one set here while it is active, else the first active one.</summary>
    public Light? Sun
    {
        get => _sun is { IsActiveAndEnabled: true } ? _sun : _lights.Count > 0 ? _lights[0] : null;
        set => _sun = value;
    }

    public int RendererCount => _meshes.Count + _lines.Count + _trails.Count + _particles.Count;

    // ----- registry (components call these from OnEnable and OnDisable) -----

    internal void Register(Component c)
    {
        switch (c)
        {
            case MeshRenderer { Batch: not null }: break;
            case MeshRenderer m: _meshes.Add(m); break;
            case LineRenderer l: _lines.Add(l); break;
            case TrailRenderer t: _trails.Add(t); break;
            case ParticleSystem p: _particles.Add(p); break;
            case CombinedMeshes cm: _combined.Add(cm); break;
            case FixedStepInterpolation fi: _interpolated.Add(fi); break;
            case Camera cam: if (!_cameras.Contains(cam)) _cameras.Add(cam); break;
            case Light light: if (!_lights.Contains(light)) _lights.Add(light); break;
        }
    }

    internal void Unregister(Component c)
    {
        switch (c)
        {
            case MeshRenderer m: _meshes.Remove(m); break;
            case LineRenderer l: _lines.Remove(l); break;
            case TrailRenderer t: _trails.Remove(t); break;
            case ParticleSystem p: _particles.Remove(p); break;
            case CombinedMeshes cm: _combined.Remove(cm); break;
            case FixedStepInterpolation fi: _interpolated.Remove(fi); break;
            case Camera cam: _cameras.Remove(cam); break;
            case Light light: _lights.Remove(light); break;
        }
    }

    /// <summary>
    /// A mesh that will not be drawn again: the back end frees its copy when it takes the snapshot after this
    /// frame. A release no snapshot took by then is forgotten at the next frame, so a host that draws nothing
    /// (headless) never keeps old meshes alive; a back end frees copies it is not told about once unused.
    /// </summary>
    public void ReleaseMesh(Mesh mesh) => _released.Add(mesh);

    /// <summary>Meshes released and not yet taken by a snapshot.</summary>
    public int ReleasedMeshCount => _released.Count;

    // ----- frame-loop phases -----

    internal void BeginFrame() => _released.Clear();

    internal void BeginFixedStep()
    {
        foreach (var fi in _interpolated) fi.Record();
    }

    internal void EndFixedStep()
    {
        foreach (var fi in _interpolated) fi.AfterStep();
    }

    /// <summary>Advances trails and particles by this frame's game time.</summary>
    internal void Tick()
    {
        double now = _engine.Time.TimeAsDouble;
        // Trails are only ever drawn; particles advance regardless, as their spawns draw from the game's random stream.
        if (IsWatched)
            foreach (var t in _trails) t.Advance(now);
        foreach (var p in _particles) p.Advance();
    }

    // ----- snapshot -----

    /// <summary>Builds a new snapshot of what the main camera sees on a view of the given size.</summary>
    public RenderSnapshot BuildSnapshot(int width, int height)
    {
        var s = new RenderSnapshot();
        BuildSnapshot(s, width, height);
        return s;
    }

    /// <summary>Fills <paramref name="s"/> (reused between frames) with what the main camera sees.</summary>
    public void BuildSnapshot(RenderSnapshot s, int width, int height)
    {
        s.Clear();
        SetViewport(width, height);
        s.Frame = _engine.Time.FrameCount;
        s.ViewportWidth = ViewportWidth;
        s.ViewportHeight = ViewportHeight;
        foreach (var mesh in _released) s.ReleasedMeshes.Add(mesh);
        _released.Clear();

        s.Ambient = AmbientColor;
        s.Fog = new FogState(FogEnabled, FogColor, FogStartDistance, Math.Max(FogEndDistance, FogStartDistance + 0.01f));
        var sun = Sun;
        s.Sun = sun is null
            ? new SunLight(Vector3.Normalize(DefaultSunDirection), DefaultSunColor)
            : new SunLight(Vector3.Normalize(sun.Direction), new Color(sun.Color.R * sun.Intensity, sun.Color.G * sun.Intensity, sun.Color.B * sun.Intensity));

        var cam = MainCamera;
        var tint = SkyMaterial?.TryGetColor(MaterialProperties.TintName, out var t) == true ? t : Color.White;
        s.Sky = cam is { ClearFlags: CameraClear.SolidColor }
            ? new SkyState(cam.BackgroundColor, cam.BackgroundColor, cam.BackgroundColor)
            : new SkyState(SkyTopColor * tint, SkyHorizonColor * tint, SkyBottomColor * tint,
                Math.Clamp(SkyClouds, 0f, 1f), Math.Clamp(SkyLine, 0f, 1f));
        if (cam is null) return;

        var view = new CameraView(cam.DrawPosition, cam.DrawRotation, cam.FieldOfView, cam.NearClipPlane, cam.FarClipPlane, Aspect);
        s.HasCamera = true;
        s.Camera = view;
        float reach = FogEnabled ? Math.Min(view.Far, s.Fog.End) : view.Far;
        var frustum = new ViewFrustum(view, reach);
        var eye = view.Position;
        int mask = cam.CullingMask;
        var stats = new RenderStats();

        foreach (var r in _meshes)
        {
            if (r.Mesh is not { VertexCount: > 0 } mesh || r.Material is null || !InMask(mask, r.GameObject.Layer)) continue;
            var model = r.DrawMatrix;
            var bounds = mesh.Bounds.Transformed(model);
            float distance = Vector3.Distance(bounds.Center, eye);
            if (r.CastsShadow && distance < reach) s.ShadowCasters.Add(new MeshDraw(mesh, model, default, 0, distance, r.Sequence, false));
            if (!frustum.Sees(bounds)) { stats.ObjectsCulled++; continue; }
            Add(s, new MeshDraw(mesh, model, r.ResolveLook(Color.White), r.SortingOrder, distance, r.Sequence, false));
        }

        foreach (var cm in _combined)
        {
            cm.RefreshDirty();
            if (!InMask(mask, cm.GameObject.Layer)) continue;
            var model = cm.Transform.LocalToWorldMatrix;
            foreach (var chunk in cm.Chunks)
            {
                if (chunk.Empty) continue;
                var bounds = chunk.LocalBounds.Transformed(model);
                // What lets light through (glass, water) casts no sun shadow.
                if (chunk.Material.Blend == BlendMode.Opaque && bounds.SqrDistance(eye) < reach * reach) s.ShadowChunks.Add(new ShadowChunk(chunk.Mesh, model, bounds, chunk.Sequence));
                if (!frustum.Sees(bounds)) { stats.ChunksCulled++; continue; }
                stats.ChunksDrawn++;
                var look = SurfaceLook.Resolve(chunk.Material, chunk.Block, Color.White);
                Add(s, new MeshDraw(chunk.Mesh, model, look, chunk.SortingOrder, Vector3.Distance(bounds.Center, eye), chunk.Sequence, true));
            }
        }

        foreach (var line in _lines)
        {
            int n = line.PositionCount;
            if (n < 2 || !InMask(mask, line.GameObject.Layer)) continue;
            int start = s.LinePoints.Count;
            var m = line.UseWorldSpace ? Matrix4x4.Identity : line.DrawMatrix;
            var positions = line.Positions;
            Vector3 center = default;
            for (int i = 0; i < n; i++)
            {
                float u = (float)i / (n - 1);
                var p = line.UseWorldSpace ? positions[i] : Vector3.Transform(positions[i], m);
                center += p;
                s.LinePoints.Add(new LinePoint(p, line.WidthAt(u), line.ColorAt(u)));
            }
            s.Lines.Add(new LineDraw(line.ResolveLook(Color.White), line.SortingOrder, start, n, Vector3.Distance(center / n, eye), line.Sequence));
        }

        double now = _engine.Time.TimeAsDouble;
        foreach (var trail in _trails)
        {
            var points = trail.Points;
            if (points.Count == 0 || trail.Time <= 0f || !InMask(mask, trail.GameObject.Layer)) continue;
            int start = s.LinePoints.Count;
            var head = trail.DrawMatrix.Translation;
            s.LinePoints.Add(new LinePoint(head, trail.WidthAt(0f), trail.ColorAt(0f)));
            for (int i = points.Count - 1; i >= 0; i--)
            {
                var p = points[i];
                if (i == points.Count - 1 && Vector3.DistanceSquared(p.Position, head) < 1e-8f) continue;
                float u = MathX.Clamp01((float)((now - p.BornAt) / trail.Time));
                s.LinePoints.Add(new LinePoint(p.Position, trail.WidthAt(u), trail.ColorAt(u)));
            }
            int count = s.LinePoints.Count - start;
            if (count < 2) { s.LinePoints.RemoveRange(start, count); continue; }
            s.Lines.Add(new LineDraw(trail.ResolveLook(Color.White), trail.SortingOrder, start, count, Vector3.Distance(head, eye), trail.Sequence));
        }

        foreach (var ps in _particles)
        {
            if (ps.ParticleCount == 0 || !InMask(mask, ps.GameObject.Layer)) continue;
            int start = s.Particles.Count;
            ps.WriteTo(s.Particles);
            int count = s.Particles.Count - start;
            if (count == 0) continue;
            s.ParticleSystems.Add(new ParticleDraw(ps.ResolveLook(Color.White), ps.SortingOrder, ps.RenderMode, ps.LengthScale, ps.SpeedScale,
                start, count, Vector3.Distance(ps.Transform.Position, eye), ps.Sequence));
        }

        Order(s);
        s.ShadowCasters.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Sequence.CompareTo(b.Sequence));
        stats.MeshDraws = s.Opaque.Count + s.BlendedMeshes.Count;
        stats.LinePoints = s.LinePoints.Count;
        stats.Particles = s.Particles.Count;
        s.Stats = stats;
    }

    static bool InMask(int mask, int layer) => (mask & (1 << (layer & 31))) != 0;

    static void Add(RenderSnapshot s, in MeshDraw d)
    {
        if (d.Look.Blend == BlendMode.Opaque) s.Opaque.Add(d);
        else s.BlendedMeshes.Add(d);
    }

    void Order(RenderSnapshot s)
    {
        // Opaque: by queue, draw order, then material (fewer state changes), then creation.
        s.Opaque.Sort(static (a, b) =>
        {
            int c = a.Look.Queue.CompareTo(b.Look.Queue);
            if (c == 0) c = a.SortingOrder.CompareTo(b.SortingOrder);
            if (c == 0) c = a.Look.MaterialId.CompareTo(b.Look.MaterialId);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        });

        // Blended: by queue, draw order, then far to near.
        var list = _blendScratch;
        list.Clear();
        for (int i = 0; i < s.BlendedMeshes.Count; i++)
        {
            var d = s.BlendedMeshes[i];
            list.Add((d.Look.Queue, d.SortingOrder, FarFirst(d.Distance), d.Sequence, new BlendedDraw(BlendedKind.Mesh, i)));
        }
        for (int i = 0; i < s.Lines.Count; i++)
        {
            var d = s.Lines[i];
            list.Add((d.Look.Queue, d.SortingOrder, FarFirst(d.Distance), d.Sequence, new BlendedDraw(BlendedKind.Line, i)));
        }
        for (int i = 0; i < s.ParticleSystems.Count; i++)
        {
            var d = s.ParticleSystems[i];
            list.Add((d.Look.Queue, d.SortingOrder, FarFirst(d.Distance), d.Sequence, new BlendedDraw(BlendedKind.Particles, i)));
        }
        list.Sort(static (x, y) =>
        {
            int c = x.A.CompareTo(y.A);
            if (c == 0) c = x.B.CompareTo(y.B);
            if (c == 0) c = x.C.CompareTo(y.C);
            return c != 0 ? c : x.D.CompareTo(y.D);
        });
        foreach (var e in list) s.Blended.Add(e.Draw);
    }

    // Distances to a sortable key: larger distance sorts first, to the millimetre.
    static long FarFirst(float distance) => -(long)(Math.Min(distance, 1e9f) * 1000f);
}

/// <summary>A set that keeps insertion order, with constant-time add and remove.</summary>
sealed class OrderedSet<T> where T : class
{
    readonly List<T?> _items = [];
    readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);
    int _holes;

    public int Count => _index.Count;

    public bool Add(T item)
    {
        if (_index.ContainsKey(item)) return false;
        _index[item] = _items.Count;
        _items.Add(item);
        return true;
    }

    public void Clear()
    {
        _items.Clear();
        _index.Clear();
        _holes = 0;
    }

    public bool Remove(T item)
    {
        if (!_index.Remove(item, out int i)) return false;
        _items[i] = null;
        if (++_holes > 16 && _holes * 2 > _items.Count) Compact();
        return true;
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var item = _items[r];
            if (item is null) continue;
            _items[w] = item;
            _index[item] = w;
            w++;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }

    public Enumerator GetEnumerator() => new(this);

    /// <summary>Skips removed slots; items added while walking are not visited.</summary>
    public struct Enumerator(OrderedSet<T> set)
    {
        readonly int _end = set._items.Count;
        int _i = -1;
        public T Current { get; private set; } = null!;

        public bool MoveNext()
        {
            while (++_i < _end && _i < set._items.Count)
            {
                var item = set._items[_i];
                if (item is null) continue;
                Current = item;
                return true;
            }
            return false;
        }
    }
}
