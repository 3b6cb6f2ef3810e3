using System.Numerics;
using Raylib_cs;
using Tetherdash.Platform;

namespace Tetherdash.Desktop.Rendering;

/// <summary>
/// The sky behind the 3D view, drawn after the opaque scene at the far plane so only the pixels left
/// uncovered are shaded: the atmosphere's gradient by the view ray's height, a haze and a far skyline at the horizon, the sun's glow and clouds drifting on a plane high
/// above, cut from the cloud sheet (tools/make_sky.py) at the snapshot's cover. Without the sheet the
/// sky is drawn without clouds.
/// </summary>
sealed class SkyDome : IDisposable
{
    public const string CloudSheet = "sprites/clouds.png";
    /// <summary>How far the clouds move across the sheet each frame (the sheet spans 2400 units: about 4 a second).</summary>
    const double DriftPerFrame = 0.000028;

    readonly Shader _shader;
    readonly Texture2D _clouds;
    readonly bool _hasClouds;
    readonly int _locForward, _locRight, _locUp, _locEye, _locTop, _locHorizon, _locBottom, _locSunTowards, _locSunColor, _locCloudLight, _locCover, _locDrift;

    public SkyDome(Func<string, string> readShader, string contentDirectory, Action<string> log)
    {
        _shader = Raylib.LoadShaderFromMemory(readShader("sky.vert.glsl"), readShader("sky.frag.glsl"));
        if (!Raylib.IsShaderValid(_shader))
            throw new InvalidOperationException("The sky shader did not compile on this graphics driver.");
        int Loc(string name) => Raylib.GetShaderLocation(_shader, name);
        (_locForward, _locRight, _locUp, _locEye) = (Loc("eyeForward"), Loc("eyeRight"), Loc("eyeUp"), Loc("eyePosition"));
        (_locTop, _locHorizon, _locBottom) = (Loc("skyTop"), Loc("skyHorizon"), Loc("skyBottom"));
        (_locSunTowards, _locSunColor, _locCloudLight, _locCover, _locDrift) = (Loc("sunTowards"), Loc("sunColor"), Loc("cloudLight"), Loc("cover"), Loc("drift"));

        var path = Path.Combine(contentDirectory, CloudSheet);
        _clouds = File.Exists(path) ? Raylib.LoadTexture(path) : default;
        _hasClouds = Raylib.IsTextureValid(_clouds);
        if (!_hasClouds)
        {
            log($"the cloud sheet {path} could not be loaded; the sky is drawn without clouds");
            var blank = Raylib.GenImageColor(4, 4, Raylib_cs.Color.Black);
            _clouds = Raylib.LoadTextureFromImage(blank);
            Raylib.UnloadImage(blank);
            return;
        }
        Raylib.GenTextureMipmaps(ref _clouds);
        Raylib.SetTextureFilter(_clouds, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(_clouds, TextureWrap.Repeat);
    }

    /// <summary>Whether this snapshot's sky is the dome's to draw: a camera and more than one plain colour.</summary>
    public static bool Draws(RenderSnapshot s) => s.HasCamera && !(s.Sky.Top == s.Sky.Horizon && s.Sky.Horizon == s.Sky.Bottom);

    /// <summary>Draws the sky where the depth buffer is still clear: call inside the 3D view, after the opaque meshes.</summary>
    public void Draw(RenderSnapshot s)
    {
        var sky = s.Sky;
        var view = s.Camera;
        float ty = MathF.Tan(view.FieldOfView * 0.5f * MathX.Deg2Rad);
        SetVec3(_locForward, view.Forward);
        SetVec3(_locRight, view.Right * (ty * view.Aspect));
        SetVec3(_locUp, view.Up * ty);
        SetVec3(_locEye, view.Position);
        SetVec3(_locTop, sky.Top.ToVector3());
        SetVec3(_locHorizon, sky.Horizon.ToVector3());
        SetVec3(_locBottom, sky.Bottom.ToVector3());
        SetVec3(_locSunTowards, -Vector3.Normalize(s.Sun.Direction));
        SetVec3(_locSunColor, s.Sun.Color.ToVector3());
        // Clouds take the light of the sky and the sun, a little of the horizon's haze.
        var lit = Vector3.Clamp(s.Ambient.ToVector3() * 0.8f + s.Sun.Color.ToVector3() * 0.6f, Vector3.Zero, Vector3.One);
        SetVec3(_locCloudLight, Vector3.Lerp(lit, sky.Horizon.ToVector3(), 0.25f));
        Raylib.SetShaderValue(_shader, _locCover, new Vector2(_hasClouds ? sky.Clouds : 0f, sky.Skyline), ShaderUniformDataType.Vec2);
        // From the frame count, so the same frame shows the same sky.
        Raylib.SetShaderValue(_shader, _locDrift, (float)(s.Frame * DriftPerFrame % 1.0), ShaderUniformDataType.Float);

        // The vertex shader spreads the rectangle over the view; only its texture coordinates count.
        Raylib.BeginShaderMode(_shader);
        Raylib.DrawTexturePro(_clouds, new Rectangle(0, 0, _clouds.Width, _clouds.Height), new Rectangle(0, 0, 1, 1), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        Raylib.UnloadTexture(_clouds);
        Raylib.UnloadShader(_shader);
    }
}
