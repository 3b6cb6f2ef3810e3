using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game.Track;

/// <summary>
/// Road traffic: a fixed pool of cars driving both ways along a road path that repeats with every track
/// part. Cars that fall behind the human racer are moved ahead of the foremost car of their direction,
/// so a handful of cars serves the whole track.
/// </summary>
public class TrafficController : Component
{
    public bool isOptimazed;
    public GameObject[] cars_prefabs = [];
    /// <summary>Lane width.</summary>
    public float line_shift = 3.2f;
    /// <summary>Lanes per direction.</summary>
    public int lines_count = 2;
    /// <summary>The road's centre line over one part (null with <see cref="isSimplePath"/>).</summary>
    public RoadPath? path;
    public bool isSimplePath = true;
    /// <summary>x of the road centre.</summary>
    public float x_shift;
    /// <summary>Half-range of a car's random lateral jitter.</summary>
    public float x_shift_random = 0.8f;
    public Vector3 simple_path_shift;
    /// <summary>Spacing of cars along the path, in parts.</summary>
    public float per_shift = 0.1f;
    public int cars_count = 10;
    public TargetWayPoints? way_points;
    /// <summary>Index of the foremost forward and backward car.</summary>
    public int last_car_i_f;
    public int last_car_i_r;
    /// <summary>How far ahead of the foremost car a recycled car is placed.</summary>
    public float car_shift_z = 35f;
    public CarController[] cars = [];
    /// <summary>Path parameter of the next car to place.</summary>
    public float current_per;
    /// <summary>Offset of the road from one part to the next (the track's part step).</summary>
    public Vector3 path_shift = new(0f, -30f, 355f);

    /// <summary>Below this racer z a car is recycled 15 behind the racer, beyond it 150 behind.</summary>
    public const float NEAR_START_Z = 600f;
    public const float NEAR_LIMIT = 15f;
    public const float FAR_LIMIT = 150f;

    public void Create()
    {
        int count = Math.Max(1, cars_count);
        per_shift = 30f / count * 0.1f;
        car_shift_z = 30f / count * 35f;
        current_per = Random.Range(0f, per_shift);
        way_points = new TargetWayPoints(GetWayPoints()) { pos_shift = path_shift };

        if (cars_prefabs.Length == 0) return;
        cars = new CarController[count];
        for (int k = 0; k < count; k++)
        {
            int template = isOptimazed && k % 3 == 0 ? k / 3 % Math.Min(3, cars_prefabs.Length) : Random.Range(0, cars_prefabs.Length);
            var go = Scene.Instantiate(cars_prefabs[template], Transform);
            go.Name = $"car_{k}";
            cars[k] = go.GetComponent<CarController>() ?? go.AddComponent<CarController>();
        }
        PlaceCars(initial: true);
    }

    /// <summary>The cars start over from the beginning of the road, on new lanes.</summary>
    public void ResetTraffic()
    {
        if (cars.Length == 0) return;
        current_per = Random.Range(0f, per_shift);
        PlaceCars(initial: false);
    }

    void PlaceCars(bool initial)
    {
        for (int k = 0; k < cars.Length; k++)
        {
            var p = GetPathPos(current_per);
            int lane = Random.Range(0, Math.Max(1, lines_count));
            float jitter = Random.Range(-x_shift_random, x_shift_random);
            int dir = k % 2 == 0 ? 1 : -1;
            var data = way_points!.GetNewPosData(p.Z, dir);
            float x = x_shift + (line_shift * lane + line_shift * 0.5f + jitter) * dir;
            cars[k].Init(dir, data.target_index, new Vector3(x, p.Y, p.Z), data.target_pos, initial ? k : -1);
            if (dir == 1)
            {
                last_car_i_f = k;
                current_per += per_shift;
            }
            else
            {
                last_car_i_r = k;
            }
        }
    }

    /// <summary>Every fixed step with the human racer's z: recycles the cars left behind and drives the others.</summary>
    public void UpdateTraffic(float _z_pos)
    {
        if (way_points is null) return;
        float limit = _z_pos > NEAR_START_Z ? FAR_LIMIT : NEAR_LIMIT;
        for (int i = 0; i < cars.Length; i++)
        {
            var car = cars[i];
            if (_z_pos - car.z_pos > limit)
            {
                int foremost = car.dir == 1 ? last_car_i_f : last_car_i_r;
                if (car.dir == 1) last_car_i_f = i;
                else last_car_i_r = i;
                var data = way_points.GetNewPosData(cars[foremost].z_pos + car_shift_z, car.dir);
                car.SetNewPos(data.target_index, data.current_pos, data.target_pos);
            }
            else
            {
                // A point the car already stands on or beyond is passed over, not driven back to: the end of
                // one part's road is the start of the next one's, and a placement may land right on a point.
                for (int guard = 0; car.IsPastTarget() && guard <= way_points.count; guard++) AimAtNext(car);
                if (car.Move()) AimAtNext(car);
            }
        }
    }

    void AimAtNext(CarController car)
    {
        int next = car.GetNextIndex();
        car.UpdateTargetPos(next, way_points!.GetNextTargetPos(next, car.z_pos), false);
    }

    /// <summary>The road's centre at path parameter <paramref name="_t"/>, counted in parts (2.5 is half-way along the third).</summary>
    public Vector3 GetPathPos(float _t)
    {
        int n = (int)_t;
        float f = MathF.Truncate((_t - n) * 1000f) / 1000f;
        var local = isSimplePath || path is null ? Vector3.Lerp(Vector3.Zero, path_shift, f) : path.GetPoint(f);
        return local + path_shift * n;
    }

    /// <summary>Way points of one period of the road: its start, every sample where the height changes, its end.</summary>
    public Vector3[] GetWayPoints()
    {
        if (isSimplePath || path is null)
        {
            var s = simple_path_shift;
            var e = path_shift + simple_path_shift;
            return [s, Vector3.Lerp(s, e, 0.33f), Vector3.Lerp(s, e, 0.66f), e];
        }
        var points = new List<Vector3> { GetPathPos(0f) };
        float lastY = 100f;
        // Whole steps of 0.005: a float counter would drift off the samples.
        for (int i = 0; i < 200; i++)
        {
            var p = GetPathPos(i * 0.005f);
            if (p.Y == lastY) continue;
            lastY = p.Y;
            // The start is already there: the same point twice would hold every car up a step at it.
            if (p != points[^1]) points.Add(p);
        }
        points.Add(GetPathPos(1f));
        return [.. points];
    }
}

/// <summary>The way points of one period of a repeating road; index n is point n mod count, n div count periods on.</summary>
public sealed class TargetWayPoints
{
    public Vector3[] points;
    public int count;
    public int last_target_id;
    /// <summary>Offset of one period.</summary>
    public Vector3 pos_shift = new(0f, -30f, 355f);

    /// <summary>Where a placement beyond the last point falls back to.</summary>
    static readonly Vector3 Fallback = new(1f, 1f, 1f);

    public TargetWayPoints(Vector3[] _points)
    {
        points = _points;
        count = _points.Length;
    }

    public Vector3 GetNextTargetPos(int _index, float _z)
    {
        if (count == 0) return Vector3.Zero;
        return points[Math.Max(_index % count, 0)] + pos_shift * (_index / count);
    }

    /// <summary>Where a car placed at <paramref name="_z_global"/> stands and which point it drives to next.</summary>
    public TWPData GetNewPosData(float _z_global, int _dir)
    {
        float period = pos_shift.Z;
        float local = _z_global % period;
        int p = (int)(_z_global / period);
        var prev = Fallback;
        var next = Fallback;
        int i = 0;
        for (; i < count; i++)
        {
            if (points[i].Z < local) prev = points[i];
            else { next = points[i]; break; }
        }
        var data = new TWPData();
        if (_dir == 1)
        {
            data.target_index = i;
            data.target_pos = next + pos_shift * p;
        }
        else
        {
            int back = (i - 1) % Math.Max(count, 1);
            data.target_index = back < 0 ? count - 1 : back;
            data.target_pos = prev + pos_shift * p;
        }
        float span = next.Z - prev.Z;
        float k = span == 0f ? 0f : (local - prev.Z) / span;
        data.current_pos = Vector3.Lerp(prev, next, k) + pos_shift * p;
        // The global index of the very point aimed at: one below it, a forward car would turn back to the
        // point it has just reached, and a backward car would skip the next one.
        data.target_index += p * count;
        return data;
    }
}

/// <summary>A car's placement: where it stands, the way point it drives to and that point's global index.</summary>
public sealed class TWPData
{
    public Vector3 current_pos;
    public Vector3 target_pos;
    public int target_index;
}

/// <summary>A road's centre line over one track part, sampled by a parameter 0..1; its points are evenly spaced along it.</summary>
public sealed class RoadPath
{
    readonly Vector3[] _points;

    public RoadPath(Vector3[] points)
    {
        if (points.Length < 2) throw new ArgumentException("A road path needs two points at least.", nameof(points));
        _points = points;
    }

    public Vector3 GetPoint(float t)
    {
        float u = MathX.Clamp01(t) * (_points.Length - 1);
        int i = Math.Min((int)u, _points.Length - 2);
        return Vector3.Lerp(_points[i], _points[i + 1], u - i);
    }
}
