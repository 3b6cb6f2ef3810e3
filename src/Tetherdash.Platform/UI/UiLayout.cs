using System.Numerics;

namespace Tetherdash.Platform;

/// <summary>
/// The anchored-layout arithmetic shared by the per-frame passes and the on-demand queries of
/// <see cref="RectTransform"/>. An element's space has its pivot at the origin and y up; its matrix maps
/// that space to screen pixels (y down).
/// </summary>
static class UiLayout
{
    /// <summary>The element's rectangle (relative to its pivot) inside a parent rectangle, and the matrix to the parent's space.</summary>
    public static void Place(RectTransform rt, in UiRect parent, out UiRect rect, out Matrix3x2 toParent)
    {
        var aMin = Finite(rt.AnchorMin);
        var aMax = Finite(rt.AnchorMax);
        var pivot = Finite(rt.Pivot);
        var refMin = parent.Min + parent.Size * aMin;
        var refMax = parent.Min + parent.Size * aMax;
        var size = refMax - refMin + Finite(rt.SizeDelta);
        var pivotPoint = refMin + (refMax - refMin) * pivot + Finite(rt.AnchoredPosition);
        rect = new UiRect(-size.X * pivot.X, -size.Y * pivot.Y, size.X, size.Y);
        toParent = LocalMatrix(rt.Transform, pivotPoint);
    }

    /// <summary>Scale, then the turn about z, then the move to <paramref name="origin"/>.</summary>
    public static Matrix3x2 LocalMatrix(Transform t, Vector2 origin)
    {
        var s = t.LocalScale;
        var m = Matrix3x2.CreateScale(Finite(s.X), Finite(s.Y));
        var q = t.LocalRotation;
        if (q.Z != 0 || q.X != 0 || q.Y != 0)
        {
            var axis = Vector3.Transform(Vector3.UnitX, q);
            if (axis.X != 0 || axis.Y != 0) m *= Matrix3x2.CreateRotation(MathF.Atan2(axis.Y, axis.X));
        }
        m.Translation += origin;
        return m;
    }

    static Vector2 Finite(Vector2 v) => new(Finite(v.X), Finite(v.Y));
    static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    /// <summary>The outermost enabled canvas on or above <paramref name="t"/>.</summary>
    public static Canvas? RootCanvas(Transform t)
    {
        Canvas? found = null;
        for (var p = t; p is not null; p = p.Parent)
            if (p.GameObject.GetComponent<Canvas>() is { Enabled: true } c) found = c;
        return found;
    }

    /// <summary>The rectangle and screen matrix of any object, resolved up to its root canvas.</summary>
    public static void Resolve(Transform t, out UiRect rect, out Matrix3x2 toScreen)
    {
        if (t.GameObject.GetComponent<Canvas>() is { Enabled: true } canvas && RootCanvas(t) == canvas)
        {
            canvas.RootLayout(out rect, out toScreen);
            return;
        }
        var rt = t.GameObject.GetComponent<RectTransform>();
        if (t.Parent is null)
        {
            if (rt is null) { rect = default; toScreen = Matrix3x2.Identity; return; }
            Place(rt, default, out rect, out toScreen);
            return;
        }
        Resolve(t.Parent, out var parentRect, out var parentMatrix);
        if (rt is null) { rect = parentRect; toScreen = parentMatrix; return; }
        Place(rt, parentRect, out rect, out var local);
        toScreen = local * parentMatrix;
    }

    /// <summary>The rectangle the element is laid out in.</summary>
    public static UiRect ParentRect(Transform t)
    {
        if (t.GameObject.GetComponent<Canvas>() is { Enabled: true } canvas && RootCanvas(t) == canvas)
        {
            canvas.RootLayout(out var r, out _);
            return r;
        }
        if (t.Parent is null) return default;
        Resolve(t.Parent, out var rect, out _);
        return rect;
    }

    /// <summary>Axis-aligned screen bounds of a rectangle under a matrix.</summary>
    public static UiRect Bounds(in UiRect rect, in Matrix3x2 m)
    {
        var a = Vector2.Transform(rect.Min, m);
        var b = Vector2.Transform(new Vector2(rect.XMax, rect.Y), m);
        var c = Vector2.Transform(rect.Max, m);
        var d = Vector2.Transform(new Vector2(rect.X, rect.YMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return UiRect.FromMinMax(min, max);
    }

    /// <summary>
    /// Screen placement of a rectangle of an element's space: the screen position of its top-left corner,
    /// its size in pixels and its clockwise turn on the screen about that corner.
    /// </summary>
    public static void ToScreenQuad(in UiRect rect, in Matrix3x2 m, out Vector2 position, out Vector2 size, out float rotation)
    {
        position = Vector2.Transform(new Vector2(rect.X, rect.YMax), m);
        var ex = new Vector2(m.M11, m.M12);
        var ey = new Vector2(m.M21, m.M22);
        size = new Vector2(rect.Width * ex.Length(), rect.Height * ey.Length());
        rotation = ex.X == 1 && ex.Y == 0 ? 0 : MathF.Atan2(ex.Y, ex.X) * (180f / MathF.PI);
    }
}
