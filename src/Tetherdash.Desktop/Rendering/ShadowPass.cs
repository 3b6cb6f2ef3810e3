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
/// judge a landing; a few dozen small meshes, cheap even on a software rasteriser;</item>
/// <item>the scenery's map: the merged chunks in view, over the ground the camera sees. Drawing every chunk
/// again each frame would nearly double the cost of a frame where triangles are what costs, so the map is
/// built over <see cref="SceneryFrames"/> frames, a share of the chunks each, into a second buffer that
/// then takes over; its shadows follow the camera a few frames late, which static scenery never shows.</item>
/// </list>
/// </summary>
sealed unsafe class ShadowPass : IDisposable
{
    public const int CasterTexels = 1024;
    /// <summary>The widest patch of racers and drones shaded at once, in world units (about 11 texels a unit).</summary>
    public const float CasterMaxExtent = 96f;
    public const int SceneryTexels = 1024;
    public const int SceneryFrames = 4;
    /// <summary>How far ahead of the camera the scenery shades the ground.</summary>
    public const float SceneryReach = 170f;
    /// <summary>The highest roofs, for the start of the scenery map's depth.</summary>
    public const float SceneryTop = 160f;
    const float DepthRange = 420f;

    readonly Shader _depthShader;
    RMaterial _depthMaterial;
    readonly DepthMap _casters;
    readonly DepthMap[] _scenery;
    readonly ShadowCaster[] _casterScratch = new ShadowCaster[256];
    int _sceneryPhase;
    int _sceneryFront = -1;
    ShadowFrame _sceneryBuilding;
    readonly int _locOn, _locCasterMatrix, _locCasterTexel, _locSceneryOn, _locSceneryMatrix, _locSceneryTexel, _locCasterMap, _locSceneryMap;
    readonly Shader _lit;
    readonly Func<GameMesh, RMesh?> _upload;
    bool _casterReady;

    /// <summary>Null when this driver cannot draw into a depth map: the game is then drawn without shadows.</summary>
    public static ShadowPass? TryCreate(Shader lit, Func<GameMesh, RMesh?> upload, Action<string> log)
    {
        var pass = new ShadowPass(lit, upload);
        if (pass._casters.Valid && pass._scenery.All(m => m.Valid) && Raylib.IsShaderValid(pass._depthShader)) return pass;
        log("shadows are off: this graphics driver cannot draw the sun's depth maps");
        pass.Dispose();
        return null;
    }

    ShadowPass(Shader lit, Func<GameMesh, RMesh?> upload)
    {
        _lit = lit;
        _upload = upload;
        _depthShader = Raylib.LoadShaderFromMemory(RaylibRenderer.ReadShader("depth.vert.glsl"), RaylibRenderer.ReadShader("depth.frag.glsl"));
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
        _casters = new DepthMap(CasterTexels);
        _scenery = [new DepthMap(SceneryTexels), new DepthMap(SceneryTexels)];
        _locOn = Raylib.GetShaderLocation(lit, "shadowCastersOn");
        _locCasterMatrix = Raylib.GetShaderLocation(lit, "shadowCasterMatrix");
        _locCasterTexel = Raylib.GetShaderLocation(lit, "shadowCasterTexel");
        _locSceneryOn = Raylib.GetShaderLocation(lit, "shadowSceneryOn");
        _locSceneryMatrix = Raylib.GetShaderLocation(lit, "shadowSceneryMatrix");
        _locSceneryTexel = Raylib.GetShaderLocation(lit, "shadowSceneryTexel");
        _locCasterMap = Raylib.GetShaderLocation(lit, "shadowCasterMap");
        _locSceneryMap = Raylib.GetShaderLocation(lit, "shadowSceneryMap");
    }

    /// <summary>
    /// Draws this frame's share of the depth maps (outside any 3D mode) and points <paramref name="lit"/>'s
    /// material at them; with shadows off the shader is told so and nothing is drawn.
    /// </summary>
    public void Render(RenderSnapshot s, bool on, ref RMaterial lit)
    {
        _casterReady = on && RenderCasters(s);
        bool scenery = on && RenderScenery(s);
        SetInt(_locOn, _casterReady ? 1 : 0);
        SetInt(_locSceneryOn, scenery ? 1 : 0);
        // Raylib binds material map i to texture unit i and tells the shader through its location table.
        _lit.Locs[(int)ShaderLocationIndex.MapNormal] = _locCasterMap;
        _lit.Locs[(int)ShaderLocationIndex.MapRoughness] = _locSceneryMap;
        lit.Maps[(int)MaterialMapIndex.Normal].Texture = _casterReady ? _casters.Depth : default;
        lit.Maps[(int)MaterialMapIndex.Roughness].Texture = scenery ? _scenery[_sceneryFront].Depth : default;
    }

    bool RenderCasters(RenderSnapshot s)
    {
        int n = Math.Min(s.ShadowCasters.Count, _casterScratch.Length);
        if (n == 0) return false;
        for (int i = 0; i < n; i++)
        {
            var d = s.ShadowCasters[i];
            var b = d.Mesh.Bounds.Transformed(d.Model);
            _casterScratch[i] = new ShadowCaster(b.Center, b.Extents.Length());
        }
        if (ShadowFit.Casters(_casterScratch.AsSpan(0, n), s.Sun.Direction, CasterMaxExtent, CasterTexels, DepthRange) is not { } frame) return false;
        _casters.Begin(frame, clear: true);
        foreach (var d in s.ShadowCasters) DrawDepth(d);
        _casters.End();
        SetFrame(_locCasterMatrix, _locCasterTexel, frame, CasterTexels);
        return true;
    }

    bool RenderScenery(RenderSnapshot s)
    {
        var back = _scenery[_sceneryFront == 0 ? 1 : 0];
        if (_sceneryPhase == 0)
        {
            var v = s.Camera;
            float margin = 12f;
            _sceneryBuilding = ShadowFit.View(v.Position, v.Forward, v.Right, v.Up, MathF.Tan(v.FieldOfView * 0.5f * MathX.Deg2Rad), v.Aspect,
                Math.Min(SceneryReach, s.Fog.Enabled ? s.Fog.End : SceneryReach), margin, s.Sun.Direction, SceneryTop, SceneryTexels, DepthRange);
        }
        back.Begin(_sceneryBuilding, clear: _sceneryPhase == 0);
        foreach (var d in s.Opaque)
            if (d.IsChunk && d.Sequence % SceneryFrames == _sceneryPhase) DrawDepth(d);
        back.End();
        if (++_sceneryPhase == SceneryFrames)
        {
            _sceneryPhase = 0;
            _sceneryFront = _sceneryFront == 0 ? 1 : 0;
            SetFrame(_locSceneryMatrix, _locSceneryTexel, _sceneryBuilding, SceneryTexels);
        }
        return _sceneryFront >= 0;
    }

    void DrawDepth(in MeshDraw d)
    {
        if (_upload(d.Mesh) is not { } mesh) return;
        Raylib.DrawMesh(mesh, _depthMaterial, GlSpace.ToRaylib(d.Model));
    }

    /// <summary>The shader's matrix for a map, and its texel: in world units (to lift a surface off its own shadow) and across the map.</summary>
    void SetFrame(int locMatrix, int locTexel, in ShadowFrame frame, int texels)
    {
        Raylib.SetShaderValueMatrix(_lit, locMatrix, GlSpace.ToRaylib(frame.WorldToClip));
        Raylib.SetShaderValue(_lit, locTexel, new Vector2(frame.TexelWorldSize, 1f / texels), ShaderUniformDataType.Vec2);
    }

    void SetInt(int loc, int value) => Raylib.SetShaderValue(_lit, loc, value, ShaderUniformDataType.Int);

    public void Dispose()
    {
        _casters.Dispose();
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
