using System.Numerics;

namespace Tetherdash.Platform;

/// <summary>
/// Something an interface element draws (an image or a text). It takes its place from the object's
/// <see cref="RectTransform"/> (added on first use when missing). <see cref="RaycastTarget"/> graphics
/// catch the pointer: a press is routed to the nearest <see cref="UiSelectable"/> on or above the
/// top-most graphic under it.
/// </summary>
public abstract class UiGraphic : Component
{
    [NotCopied] RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the graphic catches the pointer (and hides what lies under it from the pointer).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Set by a selectable that uses this graphic for its pressed and disabled tints.</summary>
    internal Color Tint = Color.White;

    public RectTransform RectTransform => _rect is { IsDestroyed: false } r && r.GameObject == GameObject
        ? r
        : _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The colour as drawn: tinted by its selectable and faded by its canvas groups.</summary>
    internal Color FinalColor(float groupAlpha)
    {
        var c = Color * Tint;
        return c with { A = c.A * groupAlpha };
    }

    internal abstract void Paint(UiPainter painter);

    /// <summary>Whether a point of the element's space (relative to its pivot) hits this graphic.</summary>
    internal virtual bool Hit(Vector2 local, in UiRect rect) => rect.Contains(local);

    protected internal override void Awake() => _ = RectTransform;
}

/// <summary>Turns the graphics of one element into draw commands (one per frame per element).</summary>
sealed class UiPainter
{
    public readonly List<UiDrawCommand> Output;

    public UiPainter(List<UiDrawCommand> output) => Output = output;

    public Matrix3x2 Matrix;
    public UiRect Rect;
    public float Alpha = 1;
    public bool IsClipped;
    public UiRect Clip;
    public ITextMetrics Metrics = ApproximateTextMetrics.Instance;
    public SpriteSheet? Sprites;
    public double Time;

    /// <summary>Pixels per layout unit along the element's axes.</summary>
    public float PixelScale => new Vector2(Matrix.M11, Matrix.M12).Length();

    public void Quad(UiDrawKind kind, in UiRect local, Color color, float cornerRadius = 0, Sprite? sprite = null, UiRect? source = null)
    {
        if (color.A <= 0.001f || local.Width <= 0 || local.Height <= 0) return;
        UiLayout.ToScreenQuad(local, Matrix, out var pos, out var size, out float rot);
        if (size.X < 0.01f || size.Y < 0.01f) return;
        var cmd = NewCommand(kind, pos, size, rot, color);
        cmd.CornerRadius = cornerRadius * PixelScale;
        if (sprite is not null)
        {
            cmd.Kind = UiDrawKind.Image;
            cmd.Texture = sprite.Texture;
            cmd.Source = source ?? sprite.Rect;
        }
        Output.Add(cmd);
    }

    public void Radial(in UiRect local, Color color, Sprite? sprite, float startOnQuad, float sweep)
    {
        if (color.A <= 0.001f || local.Width <= 0 || local.Height <= 0 || sweep == 0) return;
        UiLayout.ToScreenQuad(local, Matrix, out var pos, out var size, out float rot);
        if (size.X < 0.01f || size.Y < 0.01f) return;
        var cmd = NewCommand(sprite is null ? UiDrawKind.Rect : UiDrawKind.Image, pos, size, rot, color);
        cmd.Texture = sprite?.Texture;
        cmd.Source = sprite?.Rect ?? default;
        cmd.IsRadial = true;
        cmd.FillStart = startOnQuad;
        cmd.FillSweep = sweep;
        Output.Add(cmd);
    }

    public void Text(in UiRect local, string text, float size, bool bold, Color color)
    {
        if (color.A <= 0.001f || text.Length == 0) return;
        UiLayout.ToScreenQuad(local, Matrix, out var pos, out var px, out float rot);
        float fontSize = size * PixelScale;
        if (fontSize < 0.5f) return;
        var cmd = NewCommand(UiDrawKind.Text, pos, px, rot, color);
        cmd.Text = text;
        cmd.FontSize = fontSize;
        cmd.Bold = bold;
        Output.Add(cmd);
    }

    UiDrawCommand NewCommand(UiDrawKind kind, Vector2 pos, Vector2 size, float rot, Color color) => new()
    {
        Kind = kind,
        Position = pos,
        Size = size,
        Rotation = rot,
        Color = color,
        IsClipped = IsClipped,
        Clip = Clip,
    };
}
