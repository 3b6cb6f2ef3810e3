using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game.Track;

/// <summary>
/// Two-way traffic of the flat big city: the parts' check points make one forward and one backward lane
/// along the whole track, a fixed pool of cars spaced along them steers from point to point, and cars
/// left behind the human racer are moved ahead of the last car of their direction.
/// </summary>
public class BigCityTrafficController : Component
{
    public GameObject[] car_prefabs = [];
    /// <summary>Spacing of cars along the track.</summary>
    public float CAR_DELTA_Z = 40f;
    public int CARS_COUNT = 12;
    public List<TargetCheckPoint>? _forward_parth_list;
    public List<TargetCheckPoint>? _backward_parth_list;
    public TargetCheckPoint[] forward_path = [];
    public TargetCheckPoint[] backward_path = [];
    public CityCarController[] cars = [];
    public int last_forward_car_id;
    public int pre_last_forward_car_id;
    public int last_back_ward_car_id;
    /// <summary>How far behind the racer a car may fall before it is moved ahead.</summary>
    public float cars_back_limit = NEAR_LIMIT;
    public float finish_gate_z;
    public bool isCreated;

    public const float NEAR_LIMIT = 15f;
    public const float FAR_LIMIT = 150f;
    /// <summary>Within this distance of the finish cars may fall further behind, so none vanishes in view of the finish.</summary>
    public const float FINISH_ZONE = 250f;
    /// <summary>Backward cars are recycled this many spacings ahead of the last one.</summary>
    public const float BACKWARD_SPACING = 1.3f;

    /// <summary>Collects one part's check points while the track is built: only the last ones of part 0, all of the others.</summary>
    public void AddPoints(int _id, TargetCheckPoint[] _forward, TargetCheckPoint[] _backward)
    {
        _forward_parth_list ??= [];
        _backward_parth_list ??= [];
        if (_id == 0)
        {
            if (_forward.Length > 0) _forward_parth_list.Add(_forward[^1]);
            if (_backward.Length > 0) _backward_parth_list.Add(_backward[^1]);
            return;
        }
        _forward_parth_list.AddRange(_forward);
        _backward_parth_list.AddRange(_backward);
    }

    public void Create(float _finish_gate_z)
    {
        finish_gate_z = _finish_gate_z;
        forward_path = [.. _forward_parth_list ?? []];
        backward_path = [.. _backward_parth_list ?? []];
        _forward_parth_list?.Clear();
        _backward_parth_list?.Clear();
        foreach (var p in forward_path) p.Init();
        foreach (var p in backward_path) p.Init();
        if (car_prefabs.Length == 0 || forward_path.Length < 2 || backward_path.Length < 2) return;

        // A small car first, then one of the next two kinds, then any of the rest.
        int n = car_prefabs.Length;
        int[] kinds = [0, Random.Range(1, 3) % n, Random.Range(3, n) % n, Random.Range(3, n) % n, Random.Range(3, n) % n];
        cars = new CityCarController[CARS_COUNT];
        for (int i = 0; i < CARS_COUNT; i++)
        {
            var go = Scene.Instantiate(car_prefabs[kinds[i % kinds.Length]], Transform);
            go.Name = $"city_car_{i}";
            if (go.GetComponent<CarController>() is { } roadCar) Scene.Destroy(roadCar);
            cars[i] = go.AddComponent<CityCarController>();
        }
        PlaceCars(initial: true);
        isCreated = true;
    }

    /// <summary>Every car back to its starting place, the back limit narrow again.</summary>
    public void ResetTraffic()
    {
        if (!isCreated) return;
        PlaceCars(initial: false);
    }

    void PlaceCars(bool initial)
    {
        for (int i = 0; i < cars.Length; i++)
        {
            bool forward = initial ? i % 2 == 0 : cars[i].isForward;
            float z = i * CAR_DELTA_Z;
            var pos = forward ? GetForwardCarPos(z, out int id) : GetBackwardCarPos(z, out id);
            var path = forward ? forward_path : backward_path;
            if (initial) cars[i].Init(i, forward, pos, path[id], id);
            else cars[i].SetNewPosition(pos, path[id], id);
            if (forward) last_forward_car_id = i;
            else last_back_ward_car_id = i;
        }
        cars_back_limit = NEAR_LIMIT;
    }

    /// <summary>Every fixed step with the human racer's z.</summary>
    public void UpdateTraffic(float _z_pos)
    {
        if (!isCreated) return;
        if (finish_gate_z - _z_pos < FINISH_ZONE) cars_back_limit = FAR_LIMIT;
        for (int i = 0; i < cars.Length; i++)
        {
            var car = cars[i];
            if (_z_pos - car.current_car_pos.Z > cars_back_limit)
            {
                if (car.isForward)
                {
                    var pos = GetForwardCarPos(cars[last_forward_car_id].current_car_pos.Z + CAR_DELTA_Z, out int id);
                    car.SetNewPosition(pos, forward_path[id], id);
                    last_forward_car_id = i;
                }
                else
                {
                    var pos = GetBackwardCarPos(cars[last_back_ward_car_id].current_car_pos.Z + BACKWARD_SPACING * CAR_DELTA_Z, out int id);
                    car.SetNewPosition(pos, backward_path[id], id);
                    last_back_ward_car_id = i;
                }
            }
            else if (car.UpdateMoving())
            {
                var path = car.isForward ? forward_path : backward_path;
                // A forward car past the last point keeps aiming at it rather than at nothing.
                int next = car.isForward ? Math.Min(car.target_point_id + 1, path.Length - 1) : Math.Max(car.target_point_id - 1, 0);
                car.SetNewTargetPos(path[next], next);
            }
        }
    }

    /// <summary>Where a forward car placed at <paramref name="_z_global_pos"/> starts, and the point it drives to.</summary>
    public Vector3 GetForwardCarPos(float _z_global_pos, out int _target_pos_id)
    {
        var path = forward_path;
        for (int i = 0; i + 1 < path.Length; i++)
        {
            var p = path[i];
            if (p.position.Z <= _z_global_pos && _z_global_pos < path[i + 1].position.Z)
            {
                _target_pos_id = i + 1;
                return Start(p, _z_global_pos);
            }
        }
        _target_pos_id = 0;
        return Vector3.Zero;
    }

    /// <summary>Where a backward car placed at <paramref name="_z_global_pos"/> starts, and the point it drives to (towards lower z).</summary>
    public Vector3 GetBackwardCarPos(float _z_global_pos, out int _target_pos_id)
    {
        var path = backward_path;
        for (int i = 0; i + 1 < path.Length; i++)
        {
            if (path[i].position.Z <= _z_global_pos && _z_global_pos < path[i + 1].position.Z)
            {
                _target_pos_id = i;
                return Start(path[i + 1], _z_global_pos);
            }
        }
        _target_pos_id = 0;
        return Vector3.Zero;
    }

    Vector3 Start(TargetCheckPoint p, float z)
    {
        float x = p.position.X;
        if (p.x_shift != 0f) x += RandomSign() * p.x_shift;
        return new Vector3(x, p.position.Y, p.isSmallZone ? p.position.Z : z);
    }

    float RandomSign() => Random.Range(0, 2) == 0 ? -1f : 1f;
}

/// <summary>
/// A car of the big city: steers towards its check point, turning 15 % of the way each fixed step, and
/// drives a constant step along its nose. Its kinematic body is moved by velocity so that it pushes racers.
/// </summary>
public class CityCarController : Component
{
    public int id;
    public int target_point_id;
    public int cta_world_pos_scale = 1;
    /// <summary>Distance driven per fixed step.</summary>
    public float CAR_SPEED = 0.38f;
    public bool isForward;
    public Vector3 current_car_pos;
    public Vector3 target_pos;
    public Vector3 direction;
    public Vector3 line_shift;
    public float target_rotation;
    public float start_rotation;
    public float distance_between_target_points;
    public float rotation_speed = ROTATION_SPEED;
    [NotCopied] Rigidbody? _body;

    public const float ROTATION_SPEED = 7.5f;
    /// <summary>A car this close to its point takes the next one.</summary>
    public const float ARRIVAL_DISTANCE = 1.2f;

    public void Init(int _car_id, bool _is_forward, Vector3 _current_pos, TargetCheckPoint _target_point_data, int _target_point_id)
    {
        isForward = _is_forward;
        id = _car_id;
        SetNewPosition(_current_pos, _target_point_data, _target_point_id);
        foreach (var r in GetComponentsInChildren<MeshRenderer>(true))
            if (r.GameObject.Name != CarController.SHADOW_NAME) r.SortingOrder = id + 7;
    }

    public void SetNewPosition(Vector3 _current_pos, TargetCheckPoint _target_point_data, int _target_point_id)
    {
        current_car_pos = _current_pos;
        var look = Flat(_target_point_data.position - _current_pos);
        Transform.SetPositionAndRotation(_current_pos, look == Vector3.Zero ? Transform.Rotation : Rot.LookRotation(look));
        SetNewTargetPos(_target_point_data, _target_point_id);
    }

    public void SetNewTargetPos(TargetCheckPoint _target_point_data, int _target_point_id)
    {
        target_point_id = _target_point_id;
        target_pos = _target_point_data.position;
        line_shift = Vector3.Zero;
        if (_target_point_data.x_shift != 0f)
        {
            line_shift = new Vector3((Random.Range(0, 2) == 0 ? -1f : 1f) * _target_point_data.x_shift, 0f, 0f);
            target_pos += line_shift;
        }
        distance_between_target_points = Vector3.Distance(target_pos, current_car_pos);
        rotation_speed = ROTATION_SPEED;
        direction = (target_pos - current_car_pos).Normalized();
    }

    /// <summary>One fixed step; true when the car was close to its point.</summary>
    public bool UpdateMoving()
    {
        float d = Vector3.Distance(current_car_pos, target_pos);
        var forward = Transform.Forward;
        var to = (target_pos - current_car_pos).Normalized();
        var nose = Vector3.Lerp(forward, to, rotation_speed * 0.02f).Normalized();
        if (nose == Vector3.Zero) nose = forward;
        current_car_pos += nose * CAR_SPEED;
        var rotation = Rot.LookRotation(nose);
        _body ??= GetComponent<Rigidbody>();
        if (_body is { IsKinematic: true } body)
        {
            body.MovePosition(current_car_pos);
            body.MoveRotation(rotation);
        }
        else
        {
            Transform.SetPositionAndRotation(current_car_pos, rotation);
        }
        return d < ARRIVAL_DISTANCE;
    }

    static Vector3 Flat(Vector3 d) => new Vector3(d.X, 0f, d.Z).Normalized();
}
