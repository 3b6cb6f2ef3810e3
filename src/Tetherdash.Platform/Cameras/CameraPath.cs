using System.Numerics;

namespace Tetherdash.Platform;

/// <summary>How a place along a <see cref="CameraPath"/> is given.</summary>
public enum PathUnits
{
    /// <summary>0 at the first way point, 1 at the last, evenly by distance.</summary>
    Normalized,
    /// <summary>Distance along the path from the first way point, in the path object's local units.</summary>
    Distance,
    /// <summary>Way point index: 1.5 is halfway (in curve terms) between way points 1 and 2.</summary>
    WayPoints,
}

/// <summary>
/// A smooth track for a dolly camera: a curve through way points given in its object's local space,
/// so moving the object carries the whole path.
/// </summary>
public sealed class CameraPath : Component
{
    const int SamplesPerSegment = 24;

    readonly List<Vector3> _points = [];
    float[] _lengths = [];
    bool _looped;
    bool _dirty = true;

    public IReadOnlyList<Vector3> WayPoints => _points;

    /// <summary>The last way point joins back to the first.</summary>
    public bool Looped
    {
        get => _looped;
        set { _looped = value; _dirty = true; }
    }

    public void SetWayPoints(IEnumerable<Vector3> points)
    {
        _points.Clear();
        foreach (var p in points)
            if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)) _points.Add(p);
        _dirty = true;
    }

    int SegmentCount => _points.Count < 2 ? 0 : _looped ? _points.Count : _points.Count - 1;

    /// <summary>Length of the path in local units.</summary>
    public float Length
    {
        get
        {
            Measure();
            return _lengths.Length == 0 ? 0f : _lengths[^1];
        }
    }

    /// <summary>The world position at <paramref name="position"/> along the path.</summary>
    public Vector3 EvaluatePosition(float position, PathUnits units = PathUnits.Normalized) =>
        Transform.TransformPoint(EvaluateLocal(ToWayPointUnits(position, units)));

    /// <summary>The local position at way-point place <paramref name="u"/> (see <see cref="PathUnits.WayPoints"/>).</summary>
    public Vector3 EvaluateLocal(float u)
    {
        int n = _points.Count;
        if (n == 0) return Vector3.Zero;
        if (n == 1) return _points[0];
        int segments = SegmentCount;
        if (!float.IsFinite(u)) u = 0f;
        u = _looped ? MathX.Repeat(u, segments) : Math.Clamp(u, 0f, segments);
        int i = Math.Min((int)MathF.Floor(u), segments - 1);
        float t = u - i;
        return Vec3.CatmullRom(Point(i - 1), Point(i), Point(i + 1), Point(i + 2), t);
    }

    /// <summary>A place in any units as a way-point place.</summary>
    public float ToWayPointUnits(float position, PathUnits units)
    {
        if (!float.IsFinite(position)) position = 0f;
        int segments = SegmentCount;
        if (segments == 0) return 0f;
        return units switch
        {
            PathUnits.WayPoints => position,
            PathUnits.Distance => FromDistance(position),
            _ => FromDistance((_looped ? position - MathF.Floor(position) : Math.Clamp(position, 0f, 1f)) * Length),
        };
    }

    Vector3 Point(int i)
    {
        int n = _points.Count;
        if (_looped) return _points[((i % n) + n) % n];
        // Past the ends the curve continues straight, so it starts and stops along its end segments.
        if (i < 0) return 2f * _points[0] - _points[1];
        if (i >= n) return 2f * _points[n - 1] - _points[n - 2];
        return _points[i];
    }

    float FromDistance(float distance)
    {
        Measure();
        float total = _lengths[^1];
        if (total <= 0f) return 0f;
        distance = _looped ? MathX.Repeat(distance, total) : Math.Clamp(distance, 0f, total);
        int hi = Array.BinarySearch(_lengths, distance);
        if (hi >= 0) return (float)hi / SamplesPerSegment;
        hi = ~hi;
        if (hi == 0) return 0f;
        if (hi >= _lengths.Length) return SegmentCount;
        float a = _lengths[hi - 1], b = _lengths[hi];
        float f = b > a ? (distance - a) / (b - a) : 0f;
        return (hi - 1 + f) / SamplesPerSegment;
    }

    void Measure()
    {
        if (!_dirty) return;
        _dirty = false;
        int segments = SegmentCount;
        _lengths = new float[segments * SamplesPerSegment + 1];
        if (segments == 0) return;
        var previous = EvaluateLocal(0f);
        for (int s = 1; s < _lengths.Length; s++)
        {
            var p = EvaluateLocal((float)s / SamplesPerSegment);
            _lengths[s] = _lengths[s - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
    }
}

/// <summary>
/// The body of a dolly camera: it sits on <see cref="Path"/> at <see cref="PathPosition"/> (moved by
/// a script, a tween or a <see cref="CameraSequencePlayer"/>), plus <see cref="Offset"/> in the path's axes.
/// </summary>
public sealed class CameraDolly : Component
{
    public CameraPath? Path { get; set; }

    public float PathPosition { get; set; }

    public PathUnits PositionUnits { get; set; } = PathUnits.Normalized;

    /// <summary>Offset from the path in the path object's local axes.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>The world position the dolly puts its camera at now.</summary>
    public Vector3 Evaluate()
    {
        if (Path is null) return Transform.Position;
        var local = Path.EvaluateLocal(Path.ToWayPointUnits(PathPosition, PositionUnits)) + Offset;
        return Path.Transform.TransformPoint(local);
    }
}
