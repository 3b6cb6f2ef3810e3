using System.Collections;
using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game.Motion;

/// <summary>
/// The upper end of a racer's rope: the drone and the hinge. When the racer grabs, the anchor is placed
/// high above and ahead of the racer's body (<see cref="Connect"/>), the body is hung on the hinge whose
/// motor drives the swing forward (<see cref="StartSwing"/>), and on release it is let go again while
/// the drone flies after the racer. The hinge sits on this object, so its position is the pivot.
/// </summary>
public sealed class AnchorController : Component
{
    public const float MOTOR_BASE = 1000f;
    public const float ANCHOR_HEIGHT = 85f;
    public const float ANCHOR_AHEAD = 23f;
    public const float AHEAD_PER_CLIMB = 20f;
    public const float AHEAD_PER_CLIMB_NEW = 50f;
    public const float SWING_LIMIT = 70f;
    public const float SWING_LIMIT_TUTORIAL = 76f;
    public const float MIN_ROPE_PER = 0.8f;
    public const float DRONE_SPEED_FREE = 5f;
    public const float DRONE_SPEED_ATTACHED = 4f;

    /// <summary>The racer's physics body that hangs on the rope.</summary>
    public Rigidbody? body;
    /// <summary>The visible drone.</summary>
    public Transform? drone;
    public HingeJoint? joint;
    /// <summary>Motor settings last written to the joint.</summary>
    public JointMotor j_motor;
    /// <summary>The drone is following the racer (rope not attached).</summary>
    public bool isDroneFly;
    /// <summary>The racer's body hangs on the joint.</summary>
    public bool isConnected;
    /// <summary>Anchor offset from the body: y the height above it, z how far ahead.</summary>
    public Vector3 pos_shift = new(0f, ANCHOR_HEIGHT, ANCHOR_AHEAD);
    public Vector3 target_drone_pos;
    /// <summary>Rope shortening over low ground.</summary>
    public bool IS_NEW_LOCATIONS;
    public float ground_rope_per = 1f;
    public float target_ground_rope_per = 1f;
    public float rope_per_speed;
    /// <summary>The joint's connected anchor when the swing started.</summary>
    public Vector3 connected_anchor;
    public float drone_speed = DRONE_SPEED_FREE;
    public bool isInit;
    public bool CTA_isSwing360;
    public float CTA_rope_scale = 1f;

    float Step => Engine.Time.FixedDeltaTime;

    public void Init()
    {
        isDroneFly = false;
        isConnected = false;
        // The last stage's grabs leave the anchor's reach tilted: a stage starts from the resting one.
        pos_shift = new Vector3(0f, ANCHOR_HEIGHT, ANCHOR_AHEAD);
        target_drone_pos = connected_anchor = Vector3.Zero;
        ground_rope_per = target_ground_rope_per = 1f;
        rope_per_speed = 0f;
        drone_speed = DRONE_SPEED_FREE;
        // A stage can end with the body still hanging: the first grab of the next must fix the rope afresh.
        if (joint is not null) joint.ConnectedBody = null;
        if (isInit) return;
        if (drone is not null)
            foreach (var r in drone.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.SortingOrder = 1;
        if (joint is not null)
        {
            j_motor = joint.Motor;
            j_motor.Force = MOTOR_BASE;
            j_motor.TargetVelocity = MOTOR_BASE;
            joint.Motor = j_motor;
        }
        isInit = true;
    }

    public void ShowDrone()
    {
        if (drone is null) return;
        drone.GameObject.SetActive(true);
        if (body is not null) drone.Position = body.Position + pos_shift;
    }

    /// <summary>The drone is where it is heading for, at once (a race's start: however long the racer idled before).</summary>
    public void SettleDrone()
    {
        if (drone is null || body is null) return;
        target_drone_pos = body.Position + pos_shift;
        drone.Position = target_drone_pos;
    }

    public void HideDrone() => drone?.GameObject.SetActive(false);

    /// <summary>Each flight step: the drone eases towards its target plus the hand's offset.</summary>
    public void UpdateDronePos(Vector3 _rope_shift)
    {
        if (body is null) return;
        if (isDroneFly)
        {
            pos_shift.Z = ANCHOR_AHEAD - AHEAD_PER_CLIMB * Heading().Y;
            target_drone_pos = body.Position + pos_shift;
        }
        if (drone is not null) drone.Position = Vec3.Lerp(drone.Position, target_drone_pos + _rope_shift, Step * drone_speed);
    }

    /// <summary>The grab: places the anchor above and ahead of the body and returns where it is.</summary>
    public Vector3 Connect()
    {
        var u = Heading();
        drone_speed = DRONE_SPEED_ATTACHED;
        isDroneFly = false;
        var bodyPos = body?.Position ?? Transform.Position;
        Vector3 anchorPos;
        if (!IS_NEW_LOCATIONS)
        {
            pos_shift = new Vector3(pos_shift.X, ANCHOR_HEIGHT, ANCHOR_AHEAD - AHEAD_PER_CLIMB * u.Y);
            if (CTA_isSwing360) pos_shift *= CTA_rope_scale;
            anchorPos = bodyPos + pos_shift;
        }
        else
        {
            float k = u.Y > 0.05f ? AHEAD_PER_CLIMB_NEW : AHEAD_PER_CLIMB;
            pos_shift = new Vector3(pos_shift.X, ANCHOR_HEIGHT, ANCHOR_AHEAD - u.Y * k);
            anchorPos = bodyPos + pos_shift;
            float length = pos_shift.Length();
            if (anchorPos.Y < length)
            {
                // A rope hanging straight down would reach below the ground: shorten it, but not below 80 %.
                target_ground_rope_per = MathX.Clamp(anchorPos.Y / length, MIN_ROPE_PER, 1f);
                rope_per_speed = 0f;
            }
            else target_ground_rope_per = 1f;
            ground_rope_per = 1f;
            if (joint is not null) joint.AutoConfigureConnectedAnchor = true;
        }
        Transform.Position = anchorPos;
        target_drone_pos = anchorPos;
        return anchorPos;
    }

    /// <summary>The hand reaches the rope: the body hangs on the hinge and the motor drives it.</summary>
    public void StartSwing()
    {
        isConnected = true;
        if (joint is null) return;
        joint.ConnectedBody = body;
        connected_anchor = joint.ConnectedAnchor;
        joint.UseMotor = true;
        if (IS_NEW_LOCATIONS) joint.AutoConfigureConnectedAnchor = false;
    }

    /// <summary>Each swing step over low ground: eases the rope towards its shortened length. Always false.</summary>
    public bool UpdateAnchor()
    {
        ground_rope_per = MathX.Lerp(ground_rope_per, target_ground_rope_per, Step * rope_per_speed);
        if (joint is not null) joint.ConnectedAnchor = Vector3.Lerp(Vector3.Zero, connected_anchor, ground_rope_per);
        if (rope_per_speed < 1.5f) rope_per_speed += 0.08f;
        return false;
    }

    /// <summary>True once an attached body has climbed to the top of its swing.</summary>
    public bool CheckForLimit(bool _is_tutorial)
    {
        if (!isConnected || CTA_isSwing360 || body is null) return false;
        return Transform.Position.Y - body.Position.Y < (_is_tutorial ? SWING_LIMIT_TUTORIAL : SWING_LIMIT);
    }

    /// <summary>The release: the body is let go, the motor stops and the drone follows the racer again.</summary>
    public void Disconnect()
    {
        drone_speed = DRONE_SPEED_FREE;
        isDroneFly = true;
        isConnected = false;
        if (joint is null) return;
        joint.ConnectedBody = null;
        joint.UseMotor = false;
    }

    /// <summary>Swing strength: motor force and target velocity 1000 × <paramref name="_scale"/>.</summary>
    public void UpdateMotorParams(float _scale)
    {
        j_motor.Force = MOTOR_BASE * _scale;
        j_motor.TargetVelocity = MOTOR_BASE * _scale;
        if (joint is not null) joint.Motor = j_motor;
    }

    public void CTA_Init(float _rope_scale, bool is_swing360_mode)
    {
        CTA_rope_scale = _rope_scale;
        CTA_isSwing360 = is_swing360_mode;
    }

    /// <summary>Attaches the body after <paramref name="_delay"/> seconds.</summary>
    public IEnumerator ConnectBody(float _delay)
    {
        yield return Wait.Seconds(_delay);
        StartSwing();
    }

    public float GetDelta_Z() => (body?.Position.Z ?? 0f) - Transform.Position.Z;
    public Vector3 getTargetPos() => target_drone_pos;
    public Vector3 GetForceDirection() => (Transform.Position - (body?.Position ?? Transform.Position)).Normalized();
    public void Swinging() { }

    Vector3 Heading() => (body?.Velocity ?? Vector3.Zero).Normalized();
}
