namespace Tetherdash.Platform;

/// <summary>A colour key of a <see cref="Gradient"/>: a colour (with alpha) at a position 0..1.</summary>
public readonly record struct GradientKey(float Time, Color Color);

/// <summary>
/// A colour ramp over 0..1 (trail length, particle life). Keys are blended linearly; before the first
/// key and after the last the end colours hold. Immutable, so templates and their copies can share one.
/// </summary>
public sealed class Gradient
{
    readonly GradientKey[] _keys;

    public Gradient(params GradientKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _keys = [.. keys];
        for (int i = 0; i < _keys.Length; i++)
            if (!float.IsFinite(_keys[i].Time))
                throw new ArgumentException($"Key {i} of the gradient has a position that is not a finite number.", nameof(keys));
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>From one colour to another.</summary>
    public Gradient(Color from, Color to) : this(new GradientKey(0f, from), new GradientKey(1f, to)) { }

    public static Gradient Constant(Color color) => new(new GradientKey(0f, color));

    public IReadOnlyList<GradientKey> Keys => _keys;

    /// <summary>The colour at <paramref name="t"/>; white when the gradient has no keys.</summary>
    public Color Evaluate(float t)
    {
        var keys = _keys;
        if (keys.Length == 0) return Color.White;
        if (float.IsNaN(t) || t <= keys[0].Time) return keys[0].Color;
        if (t >= keys[^1].Time) return keys[^1].Color;
        int i = 1;
        while (keys[i].Time < t) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float span = b.Time - a.Time;
        return span <= 0f ? b.Color : Color.LerpUnclamped(a.Color, b.Color, (t - a.Time) / span);
    }
}

/// <summary>
/// A number over 0..1 through points joined by straight lines (width along a line, size over a
/// particle's life). Before the first point and after the last the end values hold. Immutable.
/// </summary>
public sealed class LinearCurve
{
    readonly (float Time, float Value)[] _points;

    public LinearCurve(params (float Time, float Value)[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        _points = [.. points];
        foreach (var (t, v) in _points)
            if (!float.IsFinite(t) || !float.IsFinite(v))
                throw new ArgumentException("A curve point is not a finite number.", nameof(points));
        Array.Sort(_points, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>A straight line from <paramref name="from"/> at 0 to <paramref name="to"/> at 1.</summary>
    public static LinearCurve Line(float from, float to) => new((0f, from), (1f, to));

    /// <summary>The value at <paramref name="t"/>; 1 for a curve without points.</summary>
    public float Evaluate(float t)
    {
        var p = _points;
        if (p.Length == 0) return 1f;
        if (float.IsNaN(t) || t <= p[0].Time) return p[0].Value;
        if (t >= p[^1].Time) return p[^1].Value;
        int i = 1;
        while (p[i].Time < t) i++;
        float span = p[i].Time - p[i - 1].Time;
        return span <= 0f ? p[i].Value : p[i - 1].Value + (p[i].Value - p[i - 1].Value) * (t - p[i - 1].Time) / span;
    }
}
