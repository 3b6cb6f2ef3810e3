using Tetherdash.Game.Track;
using Tetherdash.Platform;

namespace Tetherdash.Game.Track.Content;

/// <summary>
/// Height of the ground that racers touch (streets, the river's surface, the railway bed) along one part,
/// in the part's own space. It is the same model the ground probe computes, so that flight and bots,
/// which steer by the probe, meet the ground where it is built.
/// </summary>
public sealed class TrackGround
{
    // The probe's constants: one segment is 355 long and ends 30 lower than it starts.
    public const float SEGMENT_LENGTH = 355f;
    public const float SEGMENT_DROP = 30f;
    public const float SIMPLE_SLOPE = 0.08450704f;
    public const float CURVE_START = 215.85f;
    public const float CURVE_END = 324.18f;
    public const float CURVE_LENGTH = 108.42f;
    public const float FLAT_HEIGHT = 1.4f;

    readonly AnimationCurve _curve;

    public TrackGround(TrackLocationType location, AnimationCurve cityCurve)
    {
        Location = location;
        _curve = cityCurve;
        YShift = location switch
        {
            TrackLocationType.CITY_CURVED => 0.2f,
            TrackLocationType.RAILWAY => 0.02f,
            TrackLocationType.RIVER_PORT => -2.55f,
            _ => 0.2f,
        };
    }

    public TrackLocationType Location { get; }
    public float YShift { get; }
    public bool IsFlat => Location == TrackLocationType.BIG_CITY_FLAT;
    public bool IsWater => Location == TrackLocationType.RIVER_PORT;

    /// <summary>Ground height <paramref name="s"/> along a part (0 at its start), relative to the part.</summary>
    public float Height(float s)
    {
        if (IsFlat) return FLAT_HEIGHT;
        return YShift + Drop(s);
    }

    /// <summary>Drop within a segment at distance <paramref name="s"/> (0 to -30).</summary>
    public float Drop(float s)
    {
        if (Location is TrackLocationType.RAILWAY or TrackLocationType.RIVER_PORT) return -s * SIMPLE_SLOPE;
        if (s < CURVE_START) return 0f;
        if (s > CURVE_END) return -SEGMENT_DROP;
        return SEGMENT_DROP * _curve.Evaluate((s - CURVE_START) / CURVE_LENGTH);
    }

    /// <summary>Lowest ground over [<paramref name="from"/>, <paramref name="to"/>] (sampled; the profile never rises).</summary>
    public float Lowest(float from, float to) => MathF.Min(Height(from), Height(to));

    /// <summary>
    /// Points (s, height) along [<paramref name="from"/>, <paramref name="to"/>] between which the ground is
    /// straight to within <paramref name="tolerance"/>: the ends and the breaks of the curved drop.
    /// </summary>
    public List<(float S, float Y)> Profile(float from, float to, float tolerance = 0.05f)
    {
        var points = new List<(float, float)> { (from, Height(from)) };
        if (!IsFlat && Location == TrackLocationType.CITY_CURVED)
        {
            // Straight before and after the drop; the drop itself is cut where a chord strays too far.
            float a = MathF.Max(from, CURVE_START), b = MathF.Min(to, CURVE_END);
            if (a > from && a < to) points.Add((a, Height(a)));
            if (b > a)
            {
                float s0 = a;
                const float step = 0.5f;
                while (s0 < b - 1e-3f)
                {
                    float s1 = MathF.Min(b, s0 + step);
                    // Grow the chord while every sample under it stays within the tolerance.
                    while (s1 < b)
                    {
                        float next = MathF.Min(b, s1 + step);
                        if (!Straight(s0, next, tolerance)) break;
                        s1 = next;
                    }
                    points.Add((s1, Height(s1)));
                    s0 = s1;
                }
            }
        }
        if (points[^1].Item1 < to) points.Add((to, Height(to)));
        return points;
    }

    bool Straight(float s0, float s1, float tolerance)
    {
        float y0 = Height(s0), y1 = Height(s1);
        for (int i = 1; i < 8; i++)
        {
            float s = s0 + (s1 - s0) * i / 8f;
            float chord = y0 + (y1 - y0) * i / 8f;
            if (MathF.Abs(Height(s) - chord) > tolerance) return false;
        }
        return true;
    }
}
