using System.Numerics;

namespace Tetherdash.Platform;

/// <summary>
/// Anchored layout of an interface element, in the units of its canvas with y up. The element's
/// rectangle is placed inside its parent's: <see cref="AnchorMin"/> and <see cref="AnchorMax"/> are
/// fractions of the parent rectangle (0,0 bottom-left to 1,1 top-right); <see cref="SizeDelta"/> is the
/// size beyond the distance between the anchors; <see cref="AnchoredPosition"/> is the offset of the
/// <see cref="Pivot"/> from the anchor point. The anchored position is the transform's local x and y, so
/// position tweens of the transform move interface elements too; the transform's local scale and its
/// rotation about z (counter-clockwise degrees, <c>LocalEulerAngles.Z</c>) scale and turn the element and
/// its children about the pivot. An object without a rect transform inside a canvas passes its parent's
/// rectangle through to its children.
/// </summary>
public sealed class RectTransform : Component
{
    static readonly Vector2 Half = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get; set; } = Half;
    public Vector2 AnchorMax { get; set; } = Half;
    public Vector2 Pivot { get; set; } = Half;
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    public Vector2 AnchoredPosition
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set => Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
    }

    /// <summary>Both anchors at one point of the parent rectangle.</summary>
    public Vector2 Anchor
    {
        set { AnchorMin = value; AnchorMax = value; }
    }

    /// <summary>Distance of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var delta = value - OffsetMin;
            SizeDelta -= delta;
            AnchoredPosition += delta * (Vector2.One - Pivot);
        }
    }

    /// <summary>Distance of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var delta = value - OffsetMax;
            SizeDelta += delta;
            AnchoredPosition += delta * Pivot;
        }
    }

    /// <summary>The element's rectangle in its own space, relative to its pivot (a centred pivot gives negative x and y).</summary>
    public UiRect Rect
    {
        get { UiLayout.Resolve(Transform, out var rect, out _); return rect; }
    }

    /// <summary>Width and height of <see cref="Rect"/>.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Sets the size delta so the element gets this size in its current parent.</summary>
    public void SetSize(Vector2 size)
    {
        var parent = UiLayout.ParentRect(Transform);
        SizeDelta = size - (AnchorMax - AnchorMin) * parent.Size;
    }

    public void SetSize(float width, float height) => SetSize(new Vector2(width, height));

    /// <summary>Fills the parent rectangle, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = Half;
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Anchors and pivot at one point of the parent (for example (0.5, 1) for top centre), with a size and an offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        Anchor = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>The outermost canvas above (or on) this element; null outside any canvas.</summary>
    public Canvas? Canvas => UiLayout.RootCanvas(Transform);

    /// <summary>Bounding box of the element on the screen in pixels (y down), as last laid out for the current screen.</summary>
    public UiRect ScreenRect
    {
        get
        {
            UiLayout.Resolve(Transform, out var rect, out var m);
            return UiLayout.Bounds(rect, m);
        }
    }

    /// <summary>Whether a screen point (pixels, y down) falls inside the element, turned and scaled as drawn.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        UiLayout.Resolve(Transform, out var rect, out var m);
        return Matrix3x2.Invert(m, out var inv) && rect.Contains(Vector2.Transform(screenPoint, inv));
    }

    /// <summary>A screen point (pixels, y down) in the element's own space (relative to its pivot, y up).</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        UiLayout.Resolve(Transform, out _, out var m);
        if (Matrix3x2.Invert(m, out var inv)) { local = Vector2.Transform(screenPoint, inv); return true; }
        local = default;
        return false;
    }

    /// <summary>A point of the element's own space on the screen (pixels, y down).</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        UiLayout.Resolve(Transform, out _, out var m);
        return Vector2.Transform(local, m);
    }
}
