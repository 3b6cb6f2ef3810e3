using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tetherdash.Platform;
using BlendMode = Tetherdash.Platform.BlendMode;
using Color = Tetherdash.Platform.Color;
using GameMesh = Tetherdash.Platform.Mesh;
using GameTexture = Tetherdash.Platform.Texture;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Tetherdash.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="RenderSnapshot"/> with raylib: the sky (the gradient, or the sky dome), then opaque meshes and merged chunks with
/// our lit and fogged shader, then blended meshes, lines, trails and particles far to near. Keeps a GPU
/// copy of every mesh and texture it has drawn, refreshed when their version changes and freed when
/// released or unused for a while. With anti-aliasing on, the sky and the scene go through an off-screen
/// picture that is smoothed onto the screen. Must live on the thread that opened the window.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    /// <summary>
    /// Evict runs on every 120th frame, so a mesh goes 601 to 720 frames after its last use: one
    /// last drawn on frame 1 is freed on frame 720. Textures have no such limit.
    /// </summary>
    const int EvictAfterFrames = 600;

    readonly Shader _shader;
    RMaterial _material;
    readonly Dictionary<GameMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<GameTexture, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    readonly List<QuadBatch> _quadBatches = [];
    readonly List<GameMesh> _evictScratch = [];
    readonly Texture2D _white;
    readonly Texture2D _particle;
    readonly string _contentDirectory;
    readonly Action<string> _log;
    readonly ShadowPass? _shadows;
    int _nextQuadBatch;
    long _frame;

    readonly int _locSunDirection, _locSunColor, _locAmbient, _locViewPosition, _locFogColor, _locFogRange, _locEmission, _locLit, _locFogMode;

    // The optional layers of the picture (see RenderFeatures).
    readonly AntiAliasPass? _antiAlias;
    readonly SkyDome? _skyDome;
    readonly int _locRim;
    Vector4 _rim = new(-1f);

    public RaylibRenderer(string contentDirectory, Action<string>? log = null, RenderFeatures? features = null)
    {
        _contentDirectory = contentDirectory;
        _log = log ?? (m => Console.Error.WriteLine(m));
        Features = features ?? new RenderFeatures();
        _shader = Raylib.LoadShaderFromMemory(ReadShader("lit.vert.glsl"), ReadShader("lit.frag.glsl") + ReadShader("shadow.frag.glsl"));
        if (!Raylib.IsShaderValid(_shader))
            throw new InvalidOperationException("The lit shader did not compile on this graphics driver (OpenGL 3.3 is needed).");
        _locSunDirection = Raylib.GetShaderLocation(_shader, "sunDirection");
        _locSunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambientColor");
        _locViewPosition = Raylib.GetShaderLocation(_shader, "viewPosition");
        _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(_shader, "fogRange");
        _locEmission = Raylib.GetShaderLocation(_shader, "emission");
        _locLit = Raylib.GetShaderLocation(_shader, "lit");
        _locFogMode = Raylib.GetShaderLocation(_shader, "fogMode");
        _locRim = Raylib.GetShaderLocation(_shader, "rimColor");
        // The smoothing pass and the sky are layers over a picture that stands without them: a driver that
        // cannot compile them loses the layer, not the game.
        _antiAlias = Optional(() => new AntiAliasPass(ReadShader), "edge smoothing is off");
        _skyDome = Optional(() => new SkyDome(ReadShader, contentDirectory, _log), "the sky is a plain gradient");

        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;

        var white = Raylib.GenImageColor(4, 4, new RColor(255, 255, 255, 255));
        _white = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
        var disc = Raylib.GenImageGradientRadial(64, 64, 0f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        _particle = Raylib.LoadTextureFromImage(disc);
        Raylib.UnloadImage(disc);
        Raylib.SetTextureFilter(_particle, TextureFilter.Bilinear);

        _shadows = ShadowPass.TryCreate(_shader, ReadShader, mesh => Upload(mesh)?.Mesh, _log);
    }

    T? Optional<T>(Func<T> create, string without) where T : class
    {
        try
        {
            return create();
        }
        catch (InvalidOperationException e)
        {
            _log($"{without}: {e.Message}");
            return null;
        }
    }

    /// <summary>The features drawn; they may be switched between frames.</summary>
    public RenderFeatures Features { get; }

    static string ReadShader(string name)
    {
        var asm = typeof(RaylibRenderer).Assembly;
        // Matched by ending because embedded resource names normally carry a namespace prefix
        // before the file name.
        var resource = asm.GetManifestResourceNames().FirstOrDefault(n => n.EndsWith(name, StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"Shader '{name}' is missing from {asm.GetName().Name}.");
        using var stream = asm.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Meshes on the GPU now (for tests and the bench).</summary>
    public int GpuMeshCount => _meshes.Count;

    public void Draw(RenderSnapshot s)
    {
        _frame++;
        foreach (var m in s.ReleasedMeshes) FreeMesh(m);
        int w = s.ViewportWidth, h = s.ViewportHeight;
        // The sun's depth maps first: the software rasteriser then finishes them before the sky, and the
        // lit pass that reads them does not wait for the sky. (They draw into their own targets, so they
        // come before the smoothing pass takes over the frame.)
        if (s.HasCamera) _shadows?.Render(s, Features.Shadows, ref _material);
        var features = Features;
        var antiAlias = features.AntiAliasing != AntiAliasing.Off && s.HasCamera ? _antiAlias : null;
        antiAlias?.Begin(w, h);
        bool dome = features.Sky && _skyDome is not null && SkyDome.Draws(s);
        if (dome) Raylib.ClearBackground(ToRaylib(s.Sky.Horizon));
        else DrawSky(s, w, h);
        if (s.HasCamera) Draw3D(s, dome);
        antiAlias?.End(features.AntiAliasing);
        if (_frame % 120 == 0) Evict();
    }

    void DrawSky(RenderSnapshot s, int w, int h)
    {
        var sky = s.Sky;
        Raylib.ClearBackground(ToRaylib(sky.Horizon));
        // With three equal colours the cleared background is already the finished sky.
        if (sky.Top == sky.Horizon && sky.Horizon == sky.Bottom) return;
        // The horizon line is where a far point straight ahead at eye height lands on screen.
        float horizon = 0.5f;
        if (s.HasCamera)
        {
            var view = s.Camera;
            var flat = new Vector3(view.Forward.X, 0, view.Forward.Z);
            // A camera looking straight up or down has no horizontal heading, so the horizon stays
            // at mid-screen.
            if (flat.LengthSquared() > 1e-6f)
            {
                var cam = Vector3.Transform(view.Position + Vector3.Normalize(flat) * 1000f, view.ViewMatrix);
                if (cam.Z > 1e-3f)
                {
                    float ty = MathF.Tan(view.FieldOfView * 0.5f * MathX.Deg2Rad);
                    // 0 is the top of the screen and 1 the bottom. Pitched 10 degrees down with a
                    // 60 degree field of view, the far point has Y/Z of 0.176 and ty is 0.577,
                    // giving about 0.35, above the middle. The clamp keeps the line within one
                    // screen height of either edge.
                    horizon = Math.Clamp(0.5f - 0.5f * cam.Y / (cam.Z * ty), -1f, 2f);
                }
                else horizon = view.Forward.Y > 0 ? 2f : -1f;
            }
        }
        // Top colour at the top of the screen, horizon colour at the horizon, bottom colour at the bottom.
        int hy = (int)MathF.Round(horizon * h);
        if (hy > 0) Raylib.DrawRectangleGradientV(0, 0, w, hy, ToRaylib(sky.Top), ToRaylib(sky.Horizon));
        // At height 720 and horizon 0.35, hy is 252 and this part covers the remaining 468 rows. A
        // horizon above the screen makes it start at row 0 and fill the whole height.
        if (hy < h) Raylib.DrawRectangleGradientV(0, Math.Max(0, hy), w, h - Math.Max(0, hy), ToRaylib(sky.Horizon), ToRaylib(sky.Bottom));
    }

    void Draw3D(RenderSnapshot s, bool dome)
    {
        var view = s.Camera;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, view.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(GlSpace.ToRaylib(GlSpace.Projection(view.FieldOfView, view.Aspect, view.Near, view.Far)));
        Rlgl.SetMatrixModelView(GlSpace.ToRaylib(GlSpace.EyeMatrix(view)));

        SetVec3(_locSunDirection, s.Sun.Direction);
        SetVec3(_locSunColor, s.Sun.Color.ToVector3());
        SetVec3(_locAmbient, s.Ambient.ToVector3());
        SetVec3(_locViewPosition, view.Position);
        Raylib.SetShaderValue(_shader, _locFogRange, new Vector2(s.Fog.Start, s.Fog.End), ShaderUniformDataType.Vec2);

        bool culling = true;
        Rlgl.EnableBackfaceCulling();
        foreach (var d in s.Opaque) DrawMesh(d, s.Fog, ref culling);
        if (dome)
        {
            // Behind everything opaque, under everything blended.
            SetCulling(false, ref culling);
            _skyDome!.Draw(s);
        }

        Rlgl.DisableDepthMask();
        var blend = BlendMode.Opaque;
        foreach (var entry in s.Blended)
        {
            switch (entry.Kind)
            {
                case BlendedKind.Mesh:
                {
                    var d = s.BlendedMeshes[entry.Index];
                    SetBlend(d.Look.Blend, ref blend);
                    DrawMesh(d, s.Fog, ref culling);
                    break;
                }
                case BlendedKind.Line:
                {
                    var d = s.Lines[entry.Index];
                    SetEffectState(d.Look.Blend, ref blend, ref culling);
                    DrawLine(s, d);
                    break;
                }
                case BlendedKind.Particles:
                {
                    var d = s.ParticleSystems[entry.Index];
                    SetEffectState(d.Look.Blend, ref blend, ref culling);
                    DrawParticles(s, d);
                    break;
                }
            }
        }
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    static void SetCulling(bool on, ref bool current)
    {
        if (on == current) return;
        current = on;
        if (on) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Lines, trails and particles face the camera: both sides drawn, in their own blend.</summary>
    static void SetEffectState(BlendMode mode, ref BlendMode blend, ref bool culling)
    {
        SetBlend(mode, ref blend);
        SetCulling(false, ref culling);
    }

    static void SetBlend(BlendMode mode, ref BlendMode current)
    {
        if (mode == current) return;
        current = mode;
        Rlgl.SetBlendMode(mode == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
    }

    void SetLook(in SurfaceLook look, in FogState fog, Texture2D texture)
    {
        SetVec3(_locEmission, look.Emission.ToVector3());
        Raylib.SetShaderValue(_shader, _locLit, look.Unlit ? 0 : 1, ShaderUniformDataType.Int);
        int fogMode = !fog.Enabled || !look.ReceivesFog ? 0 : look.Blend == BlendMode.Additive ? 2 : 1;
        Raylib.SetShaderValue(_shader, _locFogMode, fogMode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _locFogColor, (look.FogColor ?? fog.Color).ToVector4(), ShaderUniformDataType.Vec4);
        SetRim(Features.RacerAccent ? look.Rim.ToVector4() : Vector4.Zero);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(look.Color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
    }

    void DrawMesh(in MeshDraw d, in FogState fog, ref bool culling)
    {
        var gpu = Upload(d.Mesh);
        if (gpu is null) return;
        SetCulling(!d.Look.DoubleSided, ref culling);
        SetLook(d.Look, fog, TextureFor(d.Look.Texture, _white));
        Raylib.DrawMesh(gpu.Mesh, _material, GlSpace.ToRaylib(d.Model));
    }

    void DrawLine(RenderSnapshot s, in LineDraw d)
    {
        var batch = NextQuadBatch();
        // The span views the snapshot's own list without copying, so the list must not change size
        // while it is in use.
        var points = CollectionsMarshal.AsSpan(s.LinePoints).Slice(d.Start, d.Count);
        int quads = EffectGeometry.WriteRibbon(points, s.Camera.Position, batch.Positions, batch.TexCoords, batch.Colors);
        SetLook(d.Look, s.Fog, TextureFor(d.Look.Texture, _white));
        batch.Draw(quads, _material);
    }

    void DrawParticles(RenderSnapshot s, in ParticleDraw d)
    {
        var all = CollectionsMarshal.AsSpan(s.Particles).Slice(d.Start, d.Count);
        SetLook(d.Look, s.Fog, TextureFor(d.Look.Texture, _particle));
        // Each quad written stands for one particle, and the rest go to the next batch: if a batch
        // takes 16383, then 20000 particles need a second one for 3617. The loop relies on at
        // least one quad being written per round.
        while (all.Length > 0)
        {
            var batch = NextQuadBatch();
            int quads = EffectGeometry.WriteParticles(all, s.Camera, d.Mode, d.LengthScale, d.SpeedScale, batch.Positions, batch.TexCoords, batch.Colors);
            batch.Draw(quads, _material);
            all = all[quads..];
        }
    }

    /// <summary>
    /// The first four calls each create a batch; from the fifth on they are reused oldest first.
    /// Contents from earlier use remain, so callers draw only the quads they have just written.
    /// </summary>
    QuadBatch NextQuadBatch()
    {
        // A few buffers taken in turn, so a buffer is rarely rewritten while the GPU still reads it.
        if (_quadBatches.Count < 4) { var b = new QuadBatch(); _quadBatches.Add(b); return b; }
        var batch = _quadBatches[_nextQuadBatch];
        _nextQuadBatch = (_nextQuadBatch + 1) % _quadBatches.Count;
        return batch;
    }

    /// <summary>
    /// Returns null for a mesh with nothing to draw. A changed version discards the old copy and
    /// builds a new one, so changes in vertex count need no special care; the version must change
    /// for an edit to show.
    /// </summary>
    GpuMesh? Upload(GameMesh mesh)
    {
        if (mesh.VertexCount == 0 || mesh.TriangleCount == 0) return null;
        if (_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu.LastUsed = _frame;
            if (gpu.Version == mesh.Version) return gpu;
            Raylib.UnloadMesh(gpu.Mesh);
            _meshes.Remove(mesh);
        }
        gpu = new GpuMesh(MeshUpload.Upload(mesh), mesh.Version) { LastUsed = _frame };
        _meshes[mesh] = gpu;
        return gpu;
    }

    Texture2D TextureFor(GameTexture? texture, Texture2D fallback)
    {
        if (texture is null) return fallback;
        if (_textures.TryGetValue(texture, out var gpu) && gpu.Version == texture.Version) return gpu.Texture;
        // A cached entry that gets this far is out of date, so its texture is freed before the new
        // one replaces it.
        if (gpu is not null) UnloadOwned(gpu.Texture);
        var loaded = LoadTexture(texture);
        // A failed load is cached as well, as the white texture, so the file is tried and the
        // message logged once per version instead of on every draw.
        _textures[texture] = new GpuTexture(loaded, texture.Version);
        return loaded;
    }

    Texture2D LoadTexture(GameTexture texture)
    {
        Texture2D result;
        if (texture.HasPixels)
        {
            // The pixel memory comes from raylib's allocator because UnloadImage below frees it
            // with the matching call. Pixels are four bytes each, in RGBA order.
            var image = new Image
            {
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
                Data = Raylib.MemAlloc((uint)texture.Pixels.Length),
            };
            texture.Pixels.CopyTo(new Span<byte>(image.Data, texture.Pixels.Length));
            result = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }
        else
        {
            var path = Path.Combine(_contentDirectory, texture.ContentPath!);
            result = File.Exists(path) ? Raylib.LoadTexture(path) : default;
            // A missing file leaves a default texture with id 0, so it takes the same path as a
            // file raylib cannot read.
            if (!Raylib.IsTextureValid(result))
            {
                _log($"texture '{texture.ContentPath}' could not be loaded from {path}; drawn plain white");
                // Returning here also keeps the filter settings below from being applied to the
                // shared white texture.
                return _white;
            }
        }
        if (texture.Smooth)
        {
            // Trilinear filtering blends between mipmap levels, so they must exist first.
            Raylib.GenTextureMipmaps(ref result);
            Raylib.SetTextureFilter(result, TextureFilter.Trilinear);
        }
        return result;
    }

    /// <summary>Frees a loaded texture; the plain white one stands in for textures that failed to load and is freed once, at the end.</summary>
    void UnloadOwned(Texture2D texture)
    {
        if (texture.Id != _white.Id) Raylib.UnloadTexture(texture);
    }

    void FreeMesh(GameMesh mesh)
    {
        // A released mesh may never have been drawn, or may already have been evicted; then there
        // is nothing to free.
        if (!_meshes.Remove(mesh, out var gpu)) return;
        Raylib.UnloadMesh(gpu.Mesh);
    }

    void Evict()
    {
        _evictScratch.Clear();
        foreach (var (mesh, gpu) in _meshes)
            if (_frame - gpu.LastUsed > EvictAfterFrames) _evictScratch.Add(mesh);
        // Collecting first keeps FreeMesh from altering the dictionary while it is being walked.
        foreach (var m in _evictScratch) FreeMesh(m);
    }

    /// <summary>The outline glow: set only when it changes (almost every draw has none).</summary>
    void SetRim(Vector4 rim)
    {
        if (rim == _rim) return;
        _rim = rim;
        Raylib.SetShaderValue(_shader, _locRim, rim, ShaderUniformDataType.Vec4);
    }

    void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);

    static RColor ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values) Raylib.UnloadMesh(gpu.Mesh);
        _meshes.Clear();
        foreach (var b in _quadBatches) b.Dispose();
        _quadBatches.Clear();
        foreach (var t in _textures.Values) UnloadOwned(t.Texture);
        _textures.Clear();
        Raylib.UnloadTexture(_white);
        Raylib.UnloadTexture(_particle);
        _antiAlias?.Dispose();
        _skyDome?.Dispose();
        _shadows?.Dispose();
        // UnloadMaterial would also free the shader it points to; free the maps only, then the shader once.
        Raylib.MemFree(_material.Maps);
        Raylib.UnloadShader(_shader);
    }

    /// <summary>
    /// A class rather than a struct, so Upload can stamp LastUsed on the stored entry without
    /// writing it back to the dictionary.
    /// </summary>
    sealed class GpuMesh(RMesh mesh, int version)
    {
        public readonly RMesh Mesh = mesh;
        public readonly int Version = version;
        public long LastUsed;
    }

    sealed record GpuTexture(Texture2D Texture, int Version);
}
