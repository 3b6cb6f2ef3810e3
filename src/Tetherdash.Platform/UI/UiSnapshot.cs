using System.Numerics;

namespace Tetherdash.Platform;

public enum UiDrawKind : byte
{
    /// <summary>A plain rectangle of <see cref="UiDrawCommand.Color"/>, rounded by <see cref="UiDrawCommand.CornerRadius"/>.</summary>
    Rect,

    /// <summary>The <see cref="UiDrawCommand.Source"/> region of <see cref="UiDrawCommand.Texture"/>, tinted.</summary>
    Image,

    /// <summary>One run of <see cref="UiDrawCommand.Text"/> in the interface font.</summary>
    Text,
}

/// <summary>
/// One thing to draw, in screen pixels (y down). A quad is its top-left corner
/// (<see cref="Position"/>), its <see cref="Size"/> and a clockwise turn in degrees about that corner
/// (<see cref="Rotation"/>). Text is drawn from <see cref="Position"/> (the top of its line box: the
/// baseline lies the font's ascent lower) at <see cref="FontSize"/> pixels to the em. A radial fill shows
/// only the sector of the quad that starts at <see cref="FillStart"/> degrees (clockwise from the
/// quad's right, about its centre) and sweeps <see cref="FillSweep"/> degrees (positive clockwise).
/// Commands with <see cref="IsClipped"/> are cut to <see cref="Clip"/>.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Vector2 Position;
    public Vector2 Size;
    public float Rotation;
    public Color Color;
    public float CornerRadius;

    /// <summary>Content path of the texture (images).</summary>
    public string? Texture;

    /// <summary>Texture region in pixels, top-left origin (images).</summary>
    public UiRect Source;

    public bool IsRadial;
    public float FillStart;
    public float FillSweep;

    public string? Text;
    public float FontSize;
    public bool Bold;

    public bool IsClipped;
    public UiRect Clip;

    public readonly override string ToString() => Kind switch
    {
        UiDrawKind.Text => $"Text '{Text}' at {Position} size {FontSize:0.#}",
        UiDrawKind.Image => $"Image {Texture} {Source} at {Position} {Size}",
        _ => $"Rect at {Position} {Size} {Color}",
    };
}

/// <summary>
/// What the interface looks like at the end of a frame, as plain draw commands in drawing order
/// (world-space labels first, then screen canvases by sorting order). Built by the engine after the
/// late updates; the back end draws it over the 3D view. The command list is reused every frame.
/// </summary>
public sealed class UiSnapshot
{
    internal readonly List<UiDrawCommand> List = [];

    public IReadOnlyList<UiDrawCommand> Commands => List;

    /// <summary>The screen size the commands were laid out for.</summary>
    public Vector2 ScreenSize { get; internal set; }

    /// <summary>Frame number of the engine clock when it was built.</summary>
    public long Frame { get; internal set; }

    /// <summary>All text of the given frame joined by line breaks, in drawing order (tests and logs).</summary>
    public string AllText() => string.Join("\n", List.Where(c => c.Kind == UiDrawKind.Text).Select(c => c.Text));
}
