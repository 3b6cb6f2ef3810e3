using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game.Track;

/// <summary>
/// An obstacle that, once the human racer comes near, either slides once from one point to another or
/// turns once about the vertical axis between two angles, slowing down towards its end.
/// </summary>
public class MovingObstacleController : Component
{
    /// <summary>True: slides from <see cref="from_point"/> to <see cref="to_point"/>; false: turns.</summary>
    public bool isMoving = true;
    public bool isSmoothStart;
    public float angle_direction_scale = -0.15f;
    public Transform? from_point;
    public Transform? to_point;
    /// <summary>How far before the start point (in z) the human racer must be for the obstacle to start.</summary>
    public float start_distance;
    /// <summary>Thousandths of the path per step.</summary>
    public float speed;
    public float angle_from;
    public float angle_to;
    public bool isFinished;
    public Vector3 p_from;
    public Vector3 p_to;
    public float per;
    public float real_speed;

    public void ResetObstacle()
    {
        isFinished = false;
        per = 0f;
        real_speed = speed * 0.001f;
        if (isMoving)
        {
            p_from = from_point?.Position ?? Transform.Position;
            p_to = to_point?.Position ?? p_from;
            Transform.Position = p_from;
            var d = (p_to - p_from).Normalized();
            var look = new Vector3(d.X, d.Y * angle_direction_scale, d.Z);
            if (look.LengthSquared() > 1e-12f) Transform.Rotation = Rot.LookRotation(look);
        }
        else
        {
            Transform.LocalRotation = Rot.Euler(0f, angle_from, 0f);
        }
    }

    public void UpdateObstacle(float _z_pos, bool _isTime_scale)
    {
        if (_z_pos < p_from.Z - start_distance) return;
        float dt = _isTime_scale ? Time.FixedDeltaTime : 1f;
        if (per >= 1f) return;

        if (isMoving)
        {
            float k = 1f;
            if (per > 0.7f) k = MathX.Clamp((1f - per) / 0.3f, 0.25f, 1f);
            else if (per < 0.05f && isSmoothStart) k = MathX.Clamp(per / 0.05f, 0.25f, 1f);
            per += dt * k * real_speed;
            Transform.Position = Vector3.Lerp(p_from, p_to, MathF.Min(per, 1f));
        }
        else
        {
            float k = per > 0.8f ? MathX.Clamp((1f - per) / 0.2f, 0.25f, 1f) : 1f;
            per += k * real_speed;
            Transform.LocalRotation = Rot.Euler(0f, MathX.LerpAngle(angle_from, angle_to, per), 0f);
        }
    }
}
