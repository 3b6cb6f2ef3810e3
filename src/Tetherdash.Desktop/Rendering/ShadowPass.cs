using System.Numerics;
using Raylib_cs;
using Tetherdash.Platform;
using GameMesh = Tetherdash.Platform.Mesh;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Tetherdash.Desktop.Rendering;

/// <summary>
/// Sun shadows in two depth maps seen from the sun, read by the lit shader (shadow.frag.glsl):
/// <list type="bullet">
/// <item>the casters' map: the racers and drones near the camera (<see cref="RenderSnapshot.ShadowCasters"/>),
/// redrawn every frame into a patch fitted round them, so a racer's shadow on a roof is sharp enough to
/// judge a landing; the casters are many small meshes, so they are merged on the CPU into one draw (each draw
/// costs the software rasteriser far more than the few thousand vertices moved);</item>
/// <item>the scenery's map: the merged chunks whose shadows fall on the ground the camera sees, whether the
/// camera sees the chunks or not (<see cref="RenderSnapshot.ShadowChunks"/>). Drawing every chunk
/// again each frame would nearly double the cost of a frame where triangles are what costs, so the map is
/// built over <see cref="SceneryFrames"/> turns, a share of the chunks each, into a second buffer that
/// then takes over; its shadows follow the camera a few frames late, which static scenery never shows.</item>
/// </list>
/// On the software rasteriser (llvmpipe) each pass into a depth map costs a pass of its own, and reading a
/// map still being drawn makes the frame wait for the rasteriser's threads; both cost more than the shadows'
/// triangles. So the two maps take turns, one drawn a frame, and a map is never read in the frame that draws
/// it: the lit pass reads the casters' map drawn a frame or two before, carried along by the camera's move
/// since (the casters are the racers the camera follows, so their shadows stay under them), and the
/// scenery's map from the turn after its last share.
/// </summary>
sealed unsafe class ShadowPass : IDisposable
{
    public const int CasterTexels = 1536;
    /// <summary>The widest patch of racers and drones shaded at once, in world units (16 texels a unit).</summary>
    public const float CasterMaxExtent = 96f;
    /// <summary>The narrowest patch (32 texels a unit): racers close together still cover only a little of the map.</summary>
    public const float CasterMinExtent = 48f;
    public const int SceneryTexels = 1024;
    /// <summary>The scenery's map is built over this many of its turns (every other frame).</summary>
    public const int SceneryFrames = 6;
    /// <summary>
    /// Frames from shadows switched on until the lit pass reads a finished scenery map: its turns come every
    /// other frame, and a map is read from the turn after its last share.
    /// </summary>
    public const int SettleFrames = 2 * SceneryFrames + 2;
    /// <summary>Scenery chunks lower than this cast no shadow.</summary>
    public const float MinSceneryHeight = 2.5f;
    /// <summary>How far ahead of the camera the scenery shades the ground.</summary>
    public const float SceneryReach = 170f;
    /// <summary>The highest roofs, for the start of the scenery map's depth.</summary>
    public const float SceneryTop = 160f;
    const float DepthRange = 420f;

    readonly Shader _depthShader;
    RMaterial _depthMaterial;
    readonly DepthMap[] _casters;
    readonly DepthMap[] _scenery;
    readonly ShadowCaster[] _casterScratch = new ShadowCaster[256];
    readonly bool[] _casterKept = new bool[256];
    readonly CasterBatch _casterBatch = new();
    // The casters' map drawn last frame (-1: none), with its frame and where the camera was.
    int _casterLast = -1;
    ShadowFrame _casterLastFrame;
    Vector3 _casterLastEye;
    long _turn;
    int _sceneryPhase;
    int _sceneryFront = -1;
    bool _sceneryBuilt;
    ShadowFrame _sceneryBuilding;
    readonly int _locOn, _locCasterMatrix, _locCasterTexel, _locSceneryOn, _locSceneryMatrix, _locSceneryTexel, _locCasterMap, _locSceneryMap;
    readonly Shader _lit;
    // What the lit shader was last told of each map: -1 not yet, 0 off, 1 on.
    int _castersOnSent = -1, _sceneryOnSent = -1;
    readonly Func<GameMesh, RMesh?> _upload;

    /// <summary>Null when this driver cannot draw into a depth map: the game is then drawn without shadows.</summary>
    public static ShadowPass? TryCreate(Shader lit, Func<string, string> readShader, Func<GameMesh, RMesh?> upload, Action<string> log)
    {
        var pass = new ShadowPass(lit, readShader, upload);
        if (pass._casters.All(m => m.Valid) && pass._scenery.All(m => m.Valid) && Raylib.IsShaderValid(pass._depthShader)) return pass;
        log("shadows are off: this graphics driver cannot draw the sun's depth maps");
        pass.Dispose();
        return null;
    }

    ShadowPass(Shader lit, Func<string, string> readShader, Func<GameMesh, RMesh?> upload)
    {
        _lit = lit;
        _upload = upload;
        _depthShader = Raylib.LoadShaderFromMemory(readShader("depth.vert.glsl"), readShader("depth.frag.glsl"));
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
        _casters = [new DepthMap(CasterTexels), new DepthMap(CasterTexels)];
        _scenery = [new DepthMap(SceneryTexels), new DepthMap(SceneryTexels)];
        _locOn = Raylib.GetShaderLocation(lit, "shadowCastersOn");
        _locCasterMatrix = Raylib.GetShaderLocation(lit, "shadowCasterMatrix");
        _locCasterTexel = Raylib.GetShaderLocation(lit, "shadowCasterTexel");
        _locSceneryOn = Raylib.GetShaderLocation(lit, "shadowSceneryOn");
        _locSceneryMatrix = Raylib.GetShaderLocation(lit, "shadowSceneryMatrix");
        _locSceneryTexel = Raylib.GetShaderLocation(lit, "shadowSceneryTexel");
        _locCasterMap = Raylib.GetShaderLocation(lit, "shadowCasterMap");
        _locSceneryMap = Raylib.GetShaderLocation(lit, "shadowSceneryMap");
        // Raylib binds material map i to texture unit i and tells the shader through its location table.
        _lit.Locs[(int)ShaderLocationIndex.MapNormal] = _locCasterMap;
        _lit.Locs[(int)ShaderLocationIndex.MapRoughness] = _locSceneryMap;
    }

    /// <summary>
    /// Draws this frame's share of the depth maps (outside any 3D mode) and points <paramref name="lit"/>'s
    /// material at those to read; with shadows off the shader is told so and nothing is drawn.
    /// </summary>
    public void Render(RenderSnapshot s, bool on, ref RMaterial lit)
    {
        int casters = -1;
        bool scenery = false;
        if (on)
        {
            // One depth map drawn a frame: each costs the software rasteriser a pass of its own.
            bool castersTurn = (_turn++ & 1) == 0;
            casters = RenderCasters(s, castersTurn);
            scenery = RenderScenery(s, !castersTurn);
        }
        else (_casterLast, _sceneryPhase, _sceneryBuilt, _sceneryFront) = (-1, 0, false, -1);
        SetOn(_locOn, casters >= 0, ref _castersOnSent);
        SetOn(_locSceneryOn, scenery, ref _sceneryOnSent);
        lit.Maps[(int)MaterialMapIndex.Normal].Texture = casters >= 0 ? _casters[casters].Depth : default;
        lit.Maps[(int)MaterialMapIndex.Roughness].Texture = scenery ? _scenery[_sceneryFront].Depth : default;
    }

    /// <summary>Draws a new casters' map when <paramref name="draw"/>; returns the map to read now (one drawn before), or -1 for none.</summary>
    int RenderCasters(RenderSnapshot s, bool draw)
    {
        int read = _casterLast;
        if (read >= 0)
        {
            var moved = Matrix4x4.CreateTranslation(_casterLastEye - s.Camera.Position) * _casterLastFrame.WorldToClip;
            SetFrame(_locCasterMatrix, _locCasterTexel, _casterLastFrame with { WorldToClip = moved }, CasterTexels);
        }
        if (!draw) return read;
        _casterLast = -1;
        int n = Math.Min(s.ShadowCasters.Count, _casterScratch.Length);
        for (int i = 0; i < n; i++)
        {
            var d = s.ShadowCasters[i];
            var b = d.Mesh.Bounds.Transformed(d.Model);
            _casterScratch[i] = new ShadowCaster(b.Center, b.Extents.Length());
        }
        var kept = _casterKept.AsSpan(0, n);
        if (ShadowFit.Casters(_casterScratch.AsSpan(0, n), s.Sun.Direction, CasterMinExtent, CasterMaxExtent, CasterTexels, DepthRange, kept) is not { } frame)
            return read;
        int into = read == 0 ? 1 : 0;
        _casters[into].Begin(frame, clear: true);
        // Only the casters on the patch: one left out but near its edge would cast half a shadow, cut off there.
        _casterBatch.Draw(s.ShadowCasters, kept, _depthMaterial);
        _casters[into].End();
        (_casterLast, _casterLastFrame, _casterLastEye) = (into, frame, s.Camera.Position);
        return read;
    }

    /// <summary>Draws a share of the scenery's map when <paramref name="draw"/>; true when there is a finished one to read.</summary>
    bool RenderScenery(RenderSnapshot s, bool draw)
    {
        if (!draw) return _sceneryFront >= 0;
        if (_sceneryPhase == 0)
        {
            // The map finished last frame takes over, and the next one starts in the other buffer.
            if (_sceneryBuilt)
            {
                _sceneryFront = _sceneryFront == 0 ? 1 : 0;
                SetFrame(_locSceneryMatrix, _locSceneryTexel, _sceneryBuilding, SceneryTexels);
            }
            var v = s.Camera;
            float reach = Math.Min(SceneryReach, s.Fog.Enabled ? s.Fog.End : SceneryReach);
            _sceneryBuilding = ShadowFit.View(v.Position, v.Forward, v.Right, v.Up, MathF.Tan(v.FieldOfView * 0.5f * MathX.Deg2Rad), v.Aspect,
                reach, margin: 12f, s.Sun.Direction, SceneryTop, SceneryTexels, DepthRange);
        }
        var back = _scenery[_sceneryFront == 0 ? 1 : 0];
        back.Begin(_sceneryBuilding, clear: _sceneryPhase == 0);
        foreach (var c in s.ShadowChunks)
            if (c.Sequence % SceneryFrames == _sceneryPhase && CastsOnGround(c) && _sceneryBuilding.Overlaps(c.Bounds)) DrawDepth(c);
        back.End();
        _sceneryPhase = (_sceneryPhase + 1) % SceneryFrames;
        _sceneryBuilt = _sceneryPhase == 0;
        return _sceneryFront >= 0;
    }

    /// <summary>Flat chunks (roads, pavements, water) shade nothing below them and cost as many triangles as the rest.</summary>
    static bool CastsOnGround(in ShadowChunk c) => c.Bounds.Size.Y >= MinSceneryHeight;

    void DrawDepth(in ShadowChunk c)
    {
        if (_upload(c.Mesh) is not { } mesh) return;
        Raylib.DrawMesh(mesh, _depthMaterial, GlSpace.ToRaylib(c.Model));
    }

    /// <summary>The shader's matrix for a map, and its texel: in world units (to lift a surface off its own shadow) and across the map.</summary>
    void SetFrame(int locMatrix, int locTexel, in ShadowFrame frame, int texels)
    {
        Raylib.SetShaderValueMatrix(_lit, locMatrix, GlSpace.ToRaylib(frame.WorldToClip));
        Raylib.SetShaderValue(_lit, locTexel, new Vector2(frame.TexelWorldSize, 1f / texels), ShaderUniformDataType.Vec2);
    }

    /// <summary>A map's on-flag, sent only when it changes.</summary>
    void SetOn(int loc, bool on, ref int sent)
    {
        int value = on ? 1 : 0;
        if (value == sent) return;
        sent = value;
        Raylib.SetShaderValue(_lit, loc, value, ShaderUniformDataType.Int);
    }

    public void Dispose()
    {
        foreach (var m in _casters) m.Dispose();
        _casterBatch.Dispose();
        foreach (var m in _scenery) m.Dispose();
        Raylib.MemFree(_depthMaterial.Maps);
        Raylib.UnloadShader(_depthShader);
    }

    /// <summary>A square depth texture with its framebuffer, drawn from the sun.</summary>
    sealed class DepthMap : IDisposable
    {
        readonly uint _fbo;
        public readonly Texture2D Depth;
        public readonly bool Valid;
        readonly int _texels;

        public DepthMap(int texels)
        {
            _texels = texels;
            _fbo = Rlgl.LoadFramebuffer();
            uint depth = Rlgl.LoadTextureDepth(texels, texels, false);
            Depth = new Texture2D { Id = depth, Width = texels, Height = texels, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            Rlgl.FramebufferAttach(_fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            Valid = _fbo != 0 && depth != 0 && Rlgl.FramebufferComplete(_fbo);
        }

        public void Begin(in ShadowFrame frame, bool clear)
        {
            Raylib.BeginTextureMode(new RenderTexture2D { Id = _fbo, Texture = Depth, Depth = Depth });
            if (clear) Rlgl.ClearScreenBuffers();
            Rlgl.SetMatrixProjection(GlSpace.ToRaylib(frame.WorldToClip));
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            // Both faces cast, whichever way a mesh is wound.
            Rlgl.DisableBackfaceCulling();
        }

        public void End()
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndTextureMode();
            Rlgl.EnableBackfaceCulling();
        }

        public void Dispose()
        {
            // Unloading the framebuffer also frees the depth texture attached to it.
            if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
            else if (Depth.Id != 0) Rlgl.UnloadTexture(Depth.Id);
        }
    }
}

/// <summary>The shadow casters of a frame as one unindexed triangle list in world space, drawn in one call.</summary>
sealed class CasterBatch : IDisposable
{
    public const int Capacity = Platform.Mesh.MaxVertices / 3 * 3;

    RMesh _mesh;
    readonly Vector3[] _positions = new Vector3[Capacity];

    public CasterBatch()
    {
        _mesh = new RMesh(Capacity, Capacity / 3);
        _mesh.AllocVertices();
        Raylib.UploadMesh(ref _mesh, true);
    }

    /// <summary>Draws, in order, as many of the casters marked in <paramref name="kept"/> as fit.</summary>
    public void Draw(List<MeshDraw> casters, ReadOnlySpan<bool> kept, RMaterial material)
    {
        int n = 0;
        for (int c = 0; c < kept.Length; c++)
        {
            if (!kept[c]) continue;
            var d = casters[c];
            var triangles = d.Mesh.Triangles;
            if (n + triangles.Length > Capacity) break;
            var vertices = d.Mesh.Vertices;
            var model = d.Model;
            foreach (int i in triangles) _positions[n++] = Vector3.Transform(vertices[i], model);
        }
        if (n == 0) return;
        Raylib.UpdateMeshBuffer(_mesh, 0, new ReadOnlySpan<Vector3>(_positions, 0, n), 0);
        var part = _mesh;
        part.VertexCount = n;
        part.TriangleCount = n / 3;
        Raylib.DrawMesh(part, material, Matrix4x4.Identity);
    }

    public void Dispose() => Raylib.UnloadMesh(_mesh);
}
