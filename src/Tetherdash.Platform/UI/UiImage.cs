using System.Numerics;

namespace Tetherdash.Platform;

public enum ImageType : byte { Simple, Filled }

public enum FillMethod : byte { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: horizontal fills use Left or Right, vertical fills Bottom or Top, radial fills any.</summary>
public enum FillOrigin : byte { Left, Right, Bottom, Top }

/// <summary>
/// A coloured rectangle (rounded by <see cref="CornerRadius"/>) or a sprite tinted by
/// <see cref="UiGraphic.Color"/>. A filled image shows only <see cref="FillAmount"/> of itself: a bar
/// cut from its origin side, or a pie sector turning from its origin.
/// </summary>
public sealed class UiImage : UiGraphic
{
    float _fill = 1;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Radial fills turn clockwise (as seen on the screen) unless false.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>0..1; other values are clamped, NaN counts as 0.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0 : MathX.Clamp01(value);
    }

    /// <summary>Corner radius in layout units (plain rectangles and sprites alike).</summary>
    public float CornerRadius { get; set; }

    /// <summary>Keeps the sprite's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sets the rectangle's size to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is { } s) RectTransform.SetSize(s.Rect.Size);
    }

    internal override void Paint(UiPainter p)
    {
        var color = FinalColor(p.Alpha);
        var rect = p.Rect;
        if (PreserveAspect && Sprite is { } sp && rect.Height > 0)
        {
            float aspect = sp.Aspect, boxAspect = rect.Width / rect.Height;
            var size = aspect > boxAspect ? new Vector2(rect.Width, rect.Width / aspect) : new Vector2(rect.Height * aspect, rect.Height);
            rect = new UiRect(rect.Center.X - size.X * 0.5f, rect.Center.Y - size.Y * 0.5f, size.X, size.Y);
        }
        var kind = Sprite is null ? UiDrawKind.Rect : UiDrawKind.Image;
        if (Type != ImageType.Filled) { p.Quad(kind, rect, color, CornerRadius, Sprite); return; }

        float amount = _fill;
        if (amount <= 0) return;
        if (FillMethod == FillMethod.Radial360)
        {
            if (amount >= 1) { p.Quad(kind, rect, color, CornerRadius, Sprite); return; }
            float start = FillOrigin switch { FillOrigin.Right => 0, FillOrigin.Bottom => 90, FillOrigin.Left => 180, _ => -90 };
            p.Radial(rect, color, Sprite, start, (FillClockwise ? 360 : -360) * amount);
            return;
        }

        var src = Sprite?.Rect ?? default;
        if (FillMethod == FillMethod.Horizontal)
        {
            float cut = rect.Width * (1 - amount), srcCut = src.Width * (1 - amount);
            if (FillOrigin == FillOrigin.Right)
            {
                rect = rect with { X = rect.X + cut, Width = rect.Width - cut };
                src = src with { X = src.X + srcCut, Width = src.Width - srcCut };
            }
            else
            {
                rect = rect with { Width = rect.Width - cut };
                src = src with { Width = src.Width - srcCut };
            }
        }
        else
        {
            // Layout y is up and texture y is down: the bottom of the rectangle is the bottom of the sprite.
            float cut = rect.Height * (1 - amount), srcCut = src.Height * (1 - amount);
            if (FillOrigin == FillOrigin.Top)
            {
                rect = rect with { Y = rect.Y + cut, Height = rect.Height - cut };
                src = src with { Height = src.Height - srcCut };
            }
            else
            {
                rect = rect with { Height = rect.Height - cut };
                src = src with { Y = src.Y + srcCut, Height = src.Height - srcCut };
            }
        }
        p.Quad(kind, rect, color, CornerRadius, Sprite, Sprite is null ? null : src);
    }
}
