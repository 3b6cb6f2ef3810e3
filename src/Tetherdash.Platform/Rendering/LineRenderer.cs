using System.Numerics;

namespace Tetherdash.Platform;

/// <summary>
/// A band through a list of points, turned to face the camera (the rope). Width and colour run from
/// the first point to the last. Points are in world space unless <see cref="UseWorldSpace"/> is off,
/// in which case they follow the object.
/// </summary>
public sealed class LineRenderer : Renderer
{
    List<Vector3> _positions = [];

    public bool UseWorldSpace { get; set; } = true;
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>When set, the colour along the line (replaces start and end colour).</summary>
    public Gradient? ColorGradient { get; set; }

    /// <summary>When set, a width multiplier along the line, 0..1 (replaces the linear blend of widths).</summary>
    public LinearCurve? WidthCurve { get; set; }

    public int PositionCount
    {
        get => _positions.Count;
        set
        {
            value = Math.Clamp(value, 0, 100_000);
            if (value < _positions.Count) _positions.RemoveRange(value, _positions.Count - value);
            while (_positions.Count < value) _positions.Add(_positions.Count > 0 ? _positions[^1] : Vector3.Zero);
        }
    }

    public IReadOnlyList<Vector3> Positions => _positions;

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_positions.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {_positions.Count} points.");
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        _positions.Clear();
        foreach (var p in positions) _positions.Add(p);
    }

    internal float WidthAt(float t) =>
        WidthCurve is not null ? MathF.Max(StartWidth, EndWidth) * WidthCurve.Evaluate(t) : MathX.LerpUnclamped(StartWidth, EndWidth, t);

    internal Color ColorAt(float t) => ColorGradient?.Evaluate(t) ?? Color.Lerp(StartColor, EndColor, t);
}

/// <summary>
/// A band left behind by a moving object: points are dropped as it moves and fade out after
/// <see cref="Time"/> seconds of game time. Width and colour run from the head (0) to the tail (1).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    internal readonly record struct TrailPoint(Vector3 Position, double BornAt);

    // A queue of points, oldest first.
    [NotCopied] List<TrailPoint>? _points;
    float _time = 0.5f;

    /// <summary>How long a point lasts, in game seconds: the trail's length in time.</summary>
    public new float Time
    {
        get => _time;
        set => _time = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; }
    public float WidthMultiplier { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>When set, the colour from head to tail (replaces start and end colour).</summary>
    public Gradient? ColorGradient { get; set; }

    /// <summary>While true, new points are added as the object moves; existing ones age either way.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Distance the object moves before a new point is dropped.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Most points kept; the oldest go first.</summary>
    public int MaxPoints { get; set; } = 256;

    internal List<TrailPoint> Points => _points ??= [];
    public int PointCount => _points?.Count ?? 0;

    /// <summary>Removes every point.</summary>
    public void Clear() => _points?.Clear();

    /// <summary>Ages the trail and drops a point at the drawn position if it moved far enough.</summary>
    internal void Advance(double now)
    {
        var points = Points;
        int expired = 0;
        while (expired < points.Count && now - points[expired].BornAt > _time) expired++;
        if (expired > 0) points.RemoveRange(0, expired);
        if (!Emitting || _time <= 0f) return;
        var head = DrawMatrix.Translation;
        if (points.Count == 0 || Vector3.DistanceSquared(points[^1].Position, head) >= MinVertexDistance * MinVertexDistance)
        {
            points.Add(new TrailPoint(head, now));
            int cap = Math.Max(2, MaxPoints);
            if (points.Count > cap) points.RemoveRange(0, points.Count - cap);
        }
    }

    internal float WidthAt(float t) => MathX.LerpUnclamped(StartWidth, EndWidth, t) * WidthMultiplier;
    internal Color ColorAt(float t) => ColorGradient?.Evaluate(t) ?? Color.Lerp(StartColor, EndColor, t);

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _points?.Clear();
    }
}
