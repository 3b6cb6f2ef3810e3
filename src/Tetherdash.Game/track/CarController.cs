using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game.Track;

/// <summary>
/// One car of the road traffic: drives at a constant step per fixed step from way point to way point in
/// its own lane, with the race (<see cref="dir"/> 1) or against it (-1). Its kinematic body is moved by
/// velocity, so it pushes and carries racers instead of passing through them.
/// </summary>
public class CarController : Component
{
    /// <summary>Name of the child that keeps its draw order when the others are given the car's.</summary>
    public const string SHADOW_NAME = "_shadow_LOD0";

    public bool isPaint;
    public bool isOptimazed;
    public Material[] car_colors = [];
    public float z_pos;
    /// <summary>The car's fixed lateral position.</summary>
    public float x_pos;
    public int dir = 1;
    public Vector3 car_pos;
    public Vector3 target_pos;
    /// <summary>Global way-point index of the target.</summary>
    public int target_index;
    public Vector3 direction;
    public Vector3 last_direction;
    /// <summary>Distance driven per fixed step.</summary>
    public float speed = 0.4f;
    [NotCopied] Rigidbody? _body;

    public void Init(int _dir, int _target_index, Vector3 _pos, Vector3 _target_pos, int _car_id)
    {
        dir = _dir;
        if (isOptimazed && _car_id >= 0)
        {
            foreach (var r in GetComponentsInChildren<MeshRenderer>(true))
                if (r.GameObject.Name != SHADOW_NAME) r.SortingOrder = _car_id + 7;
        }
        else if (isPaint && car_colors.Length > 0 && GetComponentInChildren<MeshRenderer>(true) is { } body)
        {
            body.Material = car_colors[Random.Range(0, car_colors.Length)];
        }
        last_direction = new Vector3(-1f, -1f, -1f);
        x_pos = _pos.X;
        SetNewPos(_target_index, _pos, _target_pos);
    }

    /// <summary>Puts the car at <paramref name="_pos"/> in its lane, aiming at <paramref name="_target_pos"/>.</summary>
    public void SetNewPos(int _target_index, Vector3 _pos, Vector3 _target_pos)
    {
        car_pos = new Vector3(x_pos, _pos.Y, _pos.Z);
        z_pos = _pos.Z;
        Transform.Position = car_pos;
        UpdateTargetPos(_target_index, new Vector3(x_pos, _target_pos.Y, _target_pos.Z), true);
    }

    public void UpdateTargetPos(int _target_index, Vector3 _target_pos, bool _isNew)
    {
        target_pos = _target_pos;
        target_index = _target_index;
        if (!_isNew) return;
        direction = AlongRoad(target_pos - car_pos);
        if (direction != Vector3.Zero) Transform.Rotation = Rot.LookRotation(direction);
    }

    /// <summary>One fixed step along the road; true once the car has reached its target's z.</summary>
    public bool Move()
    {
        direction = AlongRoad(target_pos - car_pos);
        var rotation = Transform.Rotation;
        if (direction != last_direction && direction != Vector3.Zero)
        {
            rotation = Rot.LookRotation(direction);
            last_direction = direction;
        }
        car_pos += direction * speed;
        car_pos.X = x_pos;
        z_pos = car_pos.Z;
        Drive(car_pos, rotation);
        return IsPastTarget();
    }

    /// <summary>The car has reached its target's z in its direction of travel.</summary>
    public bool IsPastTarget() => dir == 1 ? car_pos.Z >= target_pos.Z : car_pos.Z <= target_pos.Z;

    public int GetNextIndex() => target_index + dir;

    /// <summary>Glides the body to its next pose during the coming step (a body set by its transform would push nothing).</summary>
    void Drive(Vector3 position, Quaternion rotation)
    {
        _body ??= GetComponent<Rigidbody>();
        if (_body is { IsKinematic: true } body)
        {
            body.MovePosition(position);
            body.MoveRotation(rotation);
        }
        else
        {
            Transform.SetPositionAndRotation(position, rotation);
        }
    }

    static Vector3 AlongRoad(Vector3 d) => new Vector3(0f, d.Y, d.Z).Normalized();
}
