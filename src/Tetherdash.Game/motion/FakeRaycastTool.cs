using System.Numerics;
using Tetherdash.Game.Track;
using Tetherdash.Platform;

namespace Tetherdash.Game.Motion;

/// <summary>What the computed ground probe found under a point.</summary>
public struct FakeRaycastHit
{
    /// <summary>The ground point straight below the origin.</summary>
    public Vector3 point;
    /// <summary>Height of the origin above the ground, at least 0.1.</summary>
    public float distance;
    public bool is_water;
}

/// <summary>
/// Tells how high the ground is under a point without asking the physics world. The second-generation
/// tracks are chains of identical segments, each 355 long and 30 lower at its end, so the ground height
/// follows from the location and z alone. One ground model holds for the whole race, set by
/// <see cref="Init"/> at race set-up.
/// </summary>
public static class FakeRaycastTool
{
    public const float FLAT_GROUND_HEIGHT = 1.4f;
    public const float MIN_DISTANCE = 0.1f;

    /// <summary>One track segment: 355 long, its end 30 lower than its start.</summary>
    public static Vector3 track_shift;
    /// <summary>The ground falls linearly along each segment.</summary>
    public static bool is_simple_path;
    /// <summary>The ground is flat at <see cref="FLAT_GROUND_HEIGHT"/>.</summary>
    public static bool is_flat_ground;
    /// <summary>Slope of the simple path (30 / 355).</summary>
    public static float tan_simple_path;
    /// <summary>Profile of the curved city's drop: 0..1 to 0..-1.</summary>
    public static AnimationCurve? city_track_curve;
    /// <summary>Start and end (distance into the segment) of the curved drop, and its length.</summary>
    public static float curve_p0;
    public static float curve_p1;
    public static float curve_distance;
    public static bool is_water;
    /// <summary>Constant height added to the ground.</summary>
    public static float track_y_shift;

    static FakeRaycastTool() => Reset();

    /// <summary>The ground model before any race: the curved city's segment with no height shift and no curve.</summary>
    public static void Reset()
    {
        track_shift = new Vector3(0f, -30f, 355f);
        is_simple_path = false;
        is_flat_ground = false;
        tan_simple_path = 0.08450704f;
        city_track_curve = null;
        curve_p0 = 215.85f;
        curve_p1 = 324.18f;
        curve_distance = 108.42f;
        is_water = false;
        track_y_shift = 0f;
    }

    /// <summary>Sets the ground model of the race's location; a location outside the table keeps the previous height shift.</summary>
    public static void Init(TrackLocationType _location, AnimationCurve _curve_path)
    {
        is_simple_path = false;
        is_flat_ground = false;
        is_water = false;
        switch (_location)
        {
            case TrackLocationType.CITY_CURVED:
                track_y_shift = 0.2f;
                break;
            case TrackLocationType.RAILWAY:
                track_y_shift = 0.02f;
                is_simple_path = true;
                break;
            case TrackLocationType.RIVER_PORT:
                track_y_shift = -2.55f;
                is_simple_path = true;
                is_water = true;
                break;
            case TrackLocationType.BIG_CITY_FLAT:
                track_y_shift = 0.2f;
                is_flat_ground = true;
                break;
        }
        tan_simple_path = 0.08450704f;
        city_track_curve = _curve_path;
    }

    /// <summary>The ground point under <paramref name="_origin"/>.</summary>
    public static Vector3 GetPoint(Vector3 _origin)
    {
        if (is_flat_ground) return new Vector3(_origin.X, FLAT_GROUND_HEIGHT, _origin.Z);

        float length = track_shift.Z;
        float n = MathF.Truncate(_origin.Z / length);
        float s = _origin.Z - length * n;
        float drop = -track_shift.Y;
        float b;
        if (is_simple_path) b = -s * tan_simple_path;
        else if (s < curve_p0) b = 0f;
        else if (s > curve_p1) b = -drop;
        else b = drop * (city_track_curve?.Evaluate((s - curve_p0) / curve_distance) ?? -(s - curve_p0) / curve_distance);

        return new Vector3(_origin.X, b + track_y_shift - drop * n, _origin.Z);
    }

    /// <summary>Probes straight down; true when the ground lies within <paramref name="_max_distance"/> below the origin.</summary>
    public static bool FakeRaycast(Vector3 _origin, float _max_distance, out FakeRaycastHit _hit)
    {
        var point = GetPoint(_origin);
        _hit = new FakeRaycastHit
        {
            point = point,
            distance = MathF.Max(_origin.Y - point.Y, MIN_DISTANCE),
            is_water = is_water,
        };
        return _max_distance >= _hit.distance;
    }
}
