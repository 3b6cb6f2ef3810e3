using System.Numerics;
using Raylib_cs;

namespace Tetherdash.Desktop.Rendering;

/// <summary>
/// Smooths the edges of the 3D view: the sky and the scene are drawn into an off-screen picture of the
/// window's size, which is then copied to the screen through an edge-blending shader (a light one or a
/// wider one). The interface is drawn afterwards, straight to the screen, so its text stays sharp.
/// </summary>
sealed class AntiAliasPass : IDisposable
{
    readonly Shader _low, _high;
    readonly int _texelLow, _texelHigh;
    RenderTexture2D _target;
    int _width, _height;

    public AntiAliasPass(Func<string, string> readShader)
    {
        string vertex = readShader("screen.vert.glsl"), fragment = readShader("fxaa.frag.glsl");
        _low = Load(vertex, fragment, "LOW");
        try
        {
            _high = Load(vertex, fragment, "HIGH");
        }
        catch (InvalidOperationException)
        {
            // The game goes on without the pass: the shader that did compile is not kept.
            Raylib.UnloadShader(_low);
            throw;
        }
        _texelLow = Raylib.GetShaderLocation(_low, "texel");
        _texelHigh = Raylib.GetShaderLocation(_high, "texel");
    }

    static Shader Load(string vertex, string fragment, string define)
    {
        // The quality is a #define just after the #version line.
        int line = fragment.IndexOf('\n') + 1;
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment[..line] + $"#define {define}\n" + fragment[line..]);
        if (!Raylib.IsShaderValid(shader))
            throw new InvalidOperationException($"The edge smoothing shader ({define}) did not compile on this graphics driver.");
        return shader;
    }

    /// <summary>Draws what follows into the off-screen picture, made again when the window's size changed.</summary>
    public void Begin(int width, int height)
    {
        if (width != _width || height != _height || !Raylib.IsRenderTextureValid(_target))
        {
            if (Raylib.IsRenderTextureValid(_target)) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            // The shader's corner taps rely on bilinear sampling; the edge must not wrap to the far side.
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
            (_width, _height) = (width, height);
            var texel = new Vector2(1f / width, 1f / height);
            Raylib.SetShaderValue(_low, _texelLow, texel, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_high, _texelHigh, texel, ShaderUniformDataType.Vec2);
        }
        // (Starting the off-screen picture draws what was batched before.)
        Raylib.BeginTextureMode(_target);
    }

    /// <summary>Copies the picture to the screen, smoothing its edges.</summary>
    public void End(AntiAliasing level)
    {
        Raylib.EndTextureMode();
        Raylib.BeginShaderMode(level == AntiAliasing.Low ? _low : _high);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        // A render texture's rows run from the bottom: drawn with a negative height, it comes out upright.
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, _width, -_height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (Raylib.IsRenderTextureValid(_target)) Raylib.UnloadRenderTexture(_target);
        Raylib.UnloadShader(_low);
        Raylib.UnloadShader(_high);
    }
}
