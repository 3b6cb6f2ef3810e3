using System.Collections;
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Platform;

namespace Tetherdash.Game.Motion;

/// <summary>
/// What a racer does when it touches the world: landing rolls and runs, jumps back into the air, the ends of
/// roofs and ramps, bounce platforms, speed ramps, walls run up or climbed, knock-backs and holes flown through.
/// The contacts come from the body (<see cref="RagdollAnimationController"/>), the grab from <see cref="StartSwing"/>.
/// On the ground the ball is off and the ground body carries the character; every launch puts the ball back
/// under the character and hands the racer back to flight.
/// </summary>
public sealed partial class PlayerMovingController
{
    /// <summary>Every launch back into the air, as it happens (for statistics and effects that want them).</summary>
    public event Action<RacerLaunch>? Launched;

    public const float LAUNCH_TO_FLY_DELAY = 0.03f;
    public const float JUMP_UP_DISABLE_DELAY = 0.4f;
    public const float ROLL_TIME = 1f;
    public const float ROLL_GRAB_TIME = 1.2f;
    public const float RUNNING_SPEED = 10f;
    /// <summary>A building wall at least this much higher than the racer is run up; a lower one is climbed.</summary>
    public const float WALL_RUN_MIN_HEIGHT = 6.5f;
    public const float WALL_RUN_TOP_MARGIN = 3f;
    public const float WALL_RUN_SPEED = 25f;
    public const float CLIMB_HEIGHT = 4f;
    /// <summary>How far in front of a wall's face the body keeps on a wall run.</summary>
    public const float WALL_RUN_SKIN = 0.05f;
    /// <summary>The part of a gap between the stride and the wall closed each step.</summary>
    public const float WALL_RUN_CLOSE_RATE = 0.15f;
    /// <summary>The wall's face is looked for from this far behind the racer's chest, and this far on.</summary>
    public const float WALL_FACE_LOOK_BACK = 1.5f, WALL_FACE_REACH = 6f;
    /// <summary>Everything but the racers' own bodies.</summary>
    const int TRACK_LAYERS = ~((1 << RacerAssembly.GROUND_BODY_LAYER) | (1 << RacerAssembly.BALL_LAYER) | (1 << RacerAssembly.RISK_LAYER));
    public const float HEAD_HIT_DELAY = 0.15f;

    // ----- landing and running -----

    /// <summary>A landing from above: roll (and then run), or launch at once from a roof end, small top, bounce platform or ramp.</summary>
    public void StartRun(bool _is_bouncing_platform, bool _is_small_top_collider, bool _is_road, bool _is_speed_ramp)
    {
        ground_y_shift = MIN_GROUND_Y_SHIFT;
        if (_is_speed_ramp)
        {
            StartSpeedRampRolling();
            return;
        }
        if (_is_road) isEndRoof = false;
        if (isEndRoof || _is_small_top_collider)
        {
            RoofInstantJump(1, false, false);
            return;
        }
        if (_is_bouncing_platform)
        {
            Jump_AfterBouncePlatform(false);
            return;
        }
        if (move_mode is PlayerMoveMode.OBST_JUMP_UP or PlayerMoveMode.RUNNING or PlayerMoveMode.ROLLING or PlayerMoveMode.WALL_RUNNING) return;

        isSwinging = false;
        var ball = Ball;
        float vz = ball.Velocity.Z;
        ball.Velocity = Vector3.Zero;
        ball.AngularVelocity = Vector3.Zero;
        BallOn = false;
        move_mode = PlayerMoveMode.ROLLING;
        // Touching down ends a rise: a jump still marked as rising would keep the roll from ever
        // turning into a run.
        isJumpUp = false;
        start_rolling_time = Now;
        Char.Rotation = Quaternion.Identity;

        if (isWaterLevel && _is_road)
        {
            WorldFx?.WaterSplash(player_pos + new Vector3(0f, 0f, 3f * Heading.Z));
            player_fx_controller?.SwimFx_Start();
            Anim.A_Run_Landing_And_Swim();
            isSwimming = true;
        }
        else Anim.A_Run_Landing_And_Run();

        if (isFinished) Char.TweenPositionZ(Char.Position.Z + 8f, 1f);
        else
        {
            player_vc = new Vector3(0f, 0f, 0.65f * vz);
            GroundBody.Velocity = player_vc;
        }

        PlayerVibro?.TriggerLightImpact();
        if (_rollRoutine is not null) StopRoutine(_rollRoutine);
        _rollRoutine = StartRoutine(_StartRunningAfterRolling());
    }

    /// <summary>The roll turns into a run after a second; a waiting grab (or any bot) jumps at once.</summary>
    public IEnumerator _StartRunningAfterRolling()
    {
        yield return Wait.Seconds(ROLL_TIME);
        _rollRoutine = null;
        if (move_mode != PlayerMoveMode.ROLLING || isJumpUp) yield break;
        move_mode = PlayerMoveMode.RUNNING;
        if (isWaitingForJump_AfterRolling || !isPlayer)
        {
            StartSwing();
            isWaitingForJump_AfterRolling = false;
        }
    }

    /// <summary>Rolling and running: the ground body runs on, its forward speed settling at <see cref="RUNNING_SPEED"/>.</summary>
    public void UpdateRunning()
    {
        var ground = GroundBody;
        player_vc = new Vector3(0f, ground.Velocity.Y, MathX.Lerp(player_vc.Z, RUNNING_SPEED, Step));
        if (!isFinished) ground.Velocity = player_vc;
        player_pos = Char.Position;
    }

    // ----- launches -----

    /// <summary>Flying physics for the ground body, the rise damped, the ball put back under the character and launched.</summary>
    void Launch(RacerLaunch kind, Vector3 ballOffset, Vector3 ballVelocity, Vector3 impulse, bool flyingPhysics = true)
    {
        Launched?.Invoke(kind);
        if (flyingPhysics) Body.SwitchMode(true, false);
        isJumpUp = true;
        var ball = Ball;
        ball.Position = Char.Position + ballOffset;
        ball.Velocity = ballVelocity;
        BallOn = true;
        if (impulse != Vector3.Zero) ball.AddForce(impulse, ForceMode.Impulse);
    }

    /// <summary>A grab while running: the racer jumps back into the air with the rope on its way.</summary>
    public void Jump_Up()
    {
        Launch(RacerLaunch.JumpUp, new Vector3(0f, -5f, 5f), Ball.Velocity * 0.3f, new Vector3(0f, 62f, 45f));
        isAfterJumping = true;
        PlayerCam?.UpdateFOV(1f, 0f);
        PlayerVibro?.TriggerLightImpact();
        Anim.A_Run_Jump_Up(0);
        if (isSwimming)
        {
            WorldFx?.WaterSplash(player_pos);
            player_fx_controller?.SwimFx_Stop();
            isSwimming = false;
        }
        else if (!isFinished) WorldFx?.JumpDust(player_pos);
        StartRoutine(_Jump_To_Fly());
    }

    public IEnumerator _Jump_To_Fly()
    {
        yield return Wait.Seconds(LAUNCH_TO_FLY_DELAY);
        Body.isObstacleCollisionEnable = true;
        move_mode = PlayerMoveMode.FLY;
    }

    /// <summary>Flight again after a launch, then obstacles are armed again and the rise is no longer damped.</summary>
    public IEnumerator _FlyAfter_RoofJump(float _disable_jump_delay, bool _is_end_speed_ramp)
    {
        yield return Wait.Seconds(LAUNCH_TO_FLY_DELAY);
        move_mode = PlayerMoveMode.FLY;
        isEndRoof = false;
        yield return Wait.Seconds(_disable_jump_delay);
        Body.isObstacleCollisionEnable = true;
        isJumpUp = false;
        if (_is_end_speed_ramp)
        {
            yield return Wait.Seconds(0.4f);
            Anim.OnEnd_SpeedRamp();
        }
        else isHoleTwist = false;
    }

    /// <summary>The racer passed the end of a roof or of a speed ramp.</summary>
    public void OnEndRoofTrigger(bool _is_end_ramp_trigger)
    {
        if (_is_end_ramp_trigger)
        {
            StopSpeedRampRolling();
            return;
        }
        switch (move_mode)
        {
            case PlayerMoveMode.NONE:
            case PlayerMoveMode.FLY:
                isEndRoof = true;
                break;
            case PlayerMoveMode.RUNNING:
                if (!isJumpUp) RoofInstantJump(0, false, false);
                break;
            case PlayerMoveMode.ROLLING:
                if (isWaitingForJump_AfterRolling) RoofInstantJump(0, false, false);
                else RoofFalling();
                break;
        }
    }

    /// <summary>A jump off a roof edge; a grab kept waiting throws the rope during the jump.</summary>
    public void RoofInstantJump(int _jump_id, bool _is_bounce_platform, bool _is_speed_ramp)
    {
        Launch(RacerLaunch.RoofJump, new Vector3(0f, 1f, 1f), Vector3.Zero, new Vector3(0f, 25f, 20f));
        isAfterJumping = true;
        PlayerCam?.UpdateFOV(1.2f, 0f);
        Anim.A_RoofJump(_jump_id, isWaitingForJump_AfterRolling);
        if (isWaitingForJump_AfterRolling) PrepareGrabInJump();
        StartRoutine(_FlyAfter_RoofJump(JUMP_UP_DISABLE_DELAY, false));
    }

    /// <summary>Prepares a grab as a roof jump with a waiting grab does (no caller in the race).</summary>
    public void Swing_AfterRoofJump() => PrepareGrabInJump();

    void PrepareGrabInJump()
    {
        hand_to_rope_shift = new Vector3(5f, hand_to_rope_shift.Y, 25f);
        swing_count = 1;
        isSwinging = true;
        isEndRoof = false;
        current_connected_hand = connection_hand_right;
    }

    /// <summary>Dropping off a roof edge while rolling, with the speed it had.</summary>
    public void RoofFalling()
    {
        Launch(RacerLaunch.RoofFall, new Vector3(0f, -2f, 3f), player_vc + new Vector3(0f, -1f, 0f), Vector3.Zero);
        follow_z_speed = 1f;
        Anim.A_RoofFalling(false);
        StartRoutine(_FlyAfter_RoofJump(JUMP_UP_DISABLE_DELAY, false));
    }

    /// <summary>The finish crossed on the ground: a last jump.</summary>
    public void FinishJump(int _jump_id)
    {
        Launch(RacerLaunch.FinishJump, new Vector3(0f, -5f, 5f), Vector3.Zero, new Vector3(0f, 50f, 45f));
        Anim.A_FinishJump(_jump_id);
        StartRoutine(_FlyAfter_RoofJump(JUMP_UP_DISABLE_DELAY, false));
    }

    /// <summary>A bounce platform throws the racer up and on; the boost-up kind mostly up.</summary>
    public void Jump_AfterBouncePlatform(bool _is_boost_up)
    {
        // A swing is let go as at its top: no release boost, the rope's effects end.
        EndSwing(true);
        var v = Ball.Velocity;
        var (velocity, impulse) = BounceLaunch(v, _is_boost_up);
        Launch(_is_boost_up ? RacerLaunch.BoostUpBounce : RacerLaunch.Bounce, new Vector3(0f, 0f, 5f), velocity, impulse);
        PlayerCam?.SetTargetFOV(1.45f);
        PlayerVibro?.TriggerWarning();
        Anim.A_Bounce_Platform_Jump();
        player_fx_controller?.BounceFx();
        StartRoutine(_FlyAfter_RoofJump(JUMP_UP_DISABLE_DELAY, false));
    }

    /// <summary>The ball's velocity and impulse off a bounce platform, from the velocity it arrived with.</summary>
    public static (Vector3 velocity, Vector3 impulse) BounceLaunch(Vector3 v, bool isBoostUp)
    {
        var u = v.Normalized();
        float c = 0.2f - u.Y;
        if (isBoostUp)
        {
            var dir = c < 0.7f ? new Vector3(u.X, 0.75f, 0.25f) : new Vector3(u.X, c, u.Z);
            return (new Vector3(v.X, MathF.Max(20f - v.Y, 50f), MathF.Max(v.Z, 22f)), dir * 22f);
        }
        var d = c < 0.45f ? new Vector3(u.X, 0.45f, 0.55f) : new Vector3(u.X, c, u.Z);
        return (new Vector3(v.X, MathF.Max(-v.Y, 25f), MathF.Max(v.Z, 43f)), d * 18f);
    }

    // ----- speed ramps -----

    public void StartSpeedRampRolling()
    {
        if (move_mode == PlayerMoveMode.SPEED_RAMP_ROLLING || isJumpUp) return;
        isHoleTwist = true;
        isSwinging = false;
        var ball = Ball;
        var v = ball.Velocity;
        ball.Velocity = Vector3.Zero;
        BallOn = false;
        player_vc = 0.8f * v;
        GroundBody.Velocity = player_vc;
        move_mode = PlayerMoveMode.SPEED_RAMP_ROLLING;
        Char.Rotation = Quaternion.Identity;
        Anim.A_Start_SpeedRampRolling();
        player_fx_controller?.OnStart_SpeedRamp();
        PlayerVibro?.TriggerLightImpact();
        PlayerCam?.SetTargetFOV(1.35f);
    }

    /// <summary>Down the ramp: 1.15 more per step at standstill, less towards 50, 0.25 per step beyond.</summary>
    public void UpdateSpeedRampRolling()
    {
        var ground = GroundBody;
        float k = MathX.Clamp01(1f - player_vc.Length() / 50f);
        player_vc = new Vector3(0f, ground.Velocity.Y - 0.3f, player_vc.Z + 0.9f * k + 0.25f);
        ground.Velocity = player_vc;
        player_pos = Char.Position;
    }

    /// <summary>The end of the ramp: off into the air with the speed gained.</summary>
    public void StopSpeedRampRolling()
    {
        if (move_mode != PlayerMoveMode.SPEED_RAMP_ROLLING) return;
        Launch(RacerLaunch.RampEnd, player_vc.Normalized() * 5f, player_vc, Vector3.Zero);
        player_fx_controller?.OnEnd_SpeedRamp();
        move_mode = PlayerMoveMode.FLY;
        StartRoutine(_FlyAfter_RoofJump(JUMP_UP_DISABLE_DELAY, true));
    }

    // ----- hits -----

    /// <summary>A hit from below or a moving obstacle: knocked back, then flying again.</summary>
    public void OnHeadHit()
    {
        if (move_mode is PlayerMoveMode.FLY or PlayerMoveMode.HEAD_HIT) return;
        move_mode = PlayerMoveMode.HEAD_HIT;
        ground_y_shift = MIN_GROUND_Y_SHIFT;
        isJumpUp = false;
        BallOn = false;
        Anim.A_Obstacle_Head_Hit();
        HeadHit_to_FLY_delayed(HEAD_HIT_DELAY);
    }

    public void HeadHit_to_FLY_delayed(float _delay) => StartRoutine(_HeadHitToFly(_delay));

    IEnumerator _HeadHitToFly(float delay)
    {
        yield return Wait.Seconds(delay);
        if (move_mode != PlayerMoveMode.HEAD_HIT) yield break;
        // The character almost stops following forward and then recovers.
        follow_z_speed = 0.001f;
        Launched?.Invoke(RacerLaunch.KnockBack);
        var ball = Ball;
        ball.Position = Char.Position + new Vector3(0f, -5f, 8f);
        player_vc = new Vector3(0f, -10f, 10f);
        ball.Velocity = player_vc;
        BallOn = true;
        Body.SwitchMode(true, true);
        move_mode = PlayerMoveMode.FLY;
    }

    /// <summary>A face ahead: a tall building wall is run up, anything else climbed (higher with an up-boost).</summary>
    public void ContactForward(bool _is_building_wall, float _y_pos, int _extra_boost_up)
    {
        if (move_mode == PlayerMoveMode.WALL_RUNNING) return;
        if (_is_building_wall && _y_pos - player_pos.Y >= WALL_RUN_MIN_HEIGHT)
        {
            move_mode = PlayerMoveMode.WALL_RUNNING;
            building_wall_roof_pos = _y_pos;
            isSwinging = false;
            wall_running_speed = 0f;
            var ball = Ball;
            ball.Velocity = Vector3.Zero;
            BallOn = false;
            var character = Char;
            character.Rotation = Quaternion.Identity;
            character.KillTweens();
            character.TweenLocalRotation(Rot.Euler(-65f, 0f, 0f), 0.2f).SetDelay(0.25f);
            Anim.A_StartWallRunning();
            var ground = GroundBody;
            ground.IsKinematic = true;
            ground.UseGravity = false;
            ground.CollisionDetection = CollisionDetectionMode.Discrete;
            wall_face_z = WallFaceAhead(character.Position);
            _wallRunParts = character.GameObject.GetComponentsInChildren<MeshRenderer>();
            KeepBodyOffWall();
            PlayerVibro?.TriggerLightImpact();
            PlayerViews?.OnWallRun_Start();
            return;
        }
        Obstacle_JumpUp(false, _is_building_wall ? 0 : _extra_boost_up);
    }

    /// <summary>Up the wall, faster and faster; near its top the racer climbs over.</summary>
    public void UpdateWallRunning()
    {
        float step = Step;
        wall_running_speed = MathX.Lerp(wall_running_speed, WALL_RUN_SPEED, step * 5f);
        var character = Char;
        character.Position += new Vector3(0f, wall_running_speed * step, 0f);
        KeepBodyOffWall();
        player_pos = character.Position;
        player_vc = new Vector3(0f, 0f, RUNNING_SPEED);
        if (building_wall_roof_pos - player_pos.Y < WALL_RUN_TOP_MARGIN)
        {
            Obstacle_JumpUp(true, 0);
            PlayerVibro?.TriggerLightImpact();
            PlayerViews?.OnWallRun_End();
        }
    }

    [NotCopied] List<MeshRenderer>? _wallRunParts;

    /// <summary>
    /// The face of the wall ahead, along z. The contact comes when the body has already gone a little
    /// way into the wall, so the look starts from behind the racer.
    /// </summary>
    float WallFaceAhead(Vector3 feet)
    {
        var from = feet + new Vector3(0f, RacerAssembly.RISK_VOLUME_CENTER.Y, -WALL_FACE_LOOK_BACK);
        return Engine.Physics.Raycast(from, Vector3.UnitZ, WALL_FACE_LOOK_BACK + WALL_FACE_REACH, TRACK_LAYERS, out var hit)
            ? hit.Point.Z
            : float.NaN;
    }

    /// <summary>
    /// The running feet on the wall's face and no part of the body past it: leaning back onto the wall
    /// swings the legs towards it, so the character is moved back at once when a part would cut the
    /// face, and eased back towards it when the stride leaves a gap (easing keeps the stride from
    /// shaking the body).
    /// </summary>
    void KeepBodyOffWall()
    {
        if (float.IsNaN(wall_face_z) || _wallRunParts is null) return;
        float front = float.NegativeInfinity;
        foreach (var part in _wallRunParts)
            if (part.IsVisible && part.Mesh is not null) front = MathF.Max(front, part.Mesh.Bounds.Transformed(part.Transform.LocalToWorldMatrix).Max.Z);
        if (float.IsNegativeInfinity(front)) return;
        float over = front - (wall_face_z - WALL_RUN_SKIN);
        Char.Position -= new Vector3(0f, 0f, over > 0f ? over : over * WALL_RUN_CLOSE_RATE);
    }

    /// <summary>Climbs over an obstacle or a wall top: up by 4 (plus the up-boost), then a hop forward.</summary>
    public void Obstacle_JumpUp(bool _is_after_wall_run, int _extra_boost_up)
    {
        if (move_mode == PlayerMoveMode.OBST_JUMP_UP) return;
        isEndRoof = false;
        move_mode = PlayerMoveMode.OBST_JUMP_UP;
        isAfterJumping = true;
        isHoleTwist = true;
        var ball = Ball;
        ball.Velocity = Vector3.Zero;
        BallOn = false;
        if (isSwimming)
        {
            WorldFx?.WaterSplash(player_pos);
            player_fx_controller?.SwimFx_Stop();
            isSwimming = false;
        }
        var character = Char;
        character.KillTweens();
        if (_is_after_wall_run) character.TweenLocalRotation(Quaternion.Identity, 0.2f);
        else character.Rotation = Quaternion.Identity;
        Anim.A_Obstacle_Jump_Up(_is_after_wall_run);
        StartRoutine(_DisableCollision());
        character.TweenPositionY(character.Position.Y + _extra_boost_up + CLIMB_HEIGHT, _is_after_wall_run ? 0.35f : 0.5f)
            .SetEase(Ease.InCubic)
            .OnComplete(_Delayed_Obstacle_JumpUp);
    }

    public IEnumerator _DisableCollision()
    {
        yield return Wait.Seconds(0.02f);
        Body.SwitchMode(true, false);
    }

    /// <summary>The climb is over: a hop up and forward, back in flight.</summary>
    public void _Delayed_Obstacle_JumpUp()
    {
        if (move_mode != PlayerMoveMode.OBST_JUMP_UP) return;
        Launch(RacerLaunch.ObstacleHop, new Vector3(0f, 1f, 1f), Vector3.Zero, new Vector3(0f, 17f, 17f), flyingPhysics: false);
        PlayerCam?.UpdateFOV(1.2f, 0f);
        move_mode = PlayerMoveMode.FLY;
        StartRoutine(_DisableJumpUp());
    }

    public IEnumerator _DisableJumpUp()
    {
        yield return Wait.Seconds(JUMP_UP_DISABLE_DELAY);
        Body.isObstacleCollisionEnable = true;
        isJumpUp = false;
        isHoleTwist = false;
    }

    // ----- holes -----

    /// <summary>A hole ahead: when the racer's path meets it, a front twist through it.</summary>
    public void OnHoleTrigger(Vector3 _trigger_pos)
    {
        if (move_mode != PlayerMoveMode.FLY || isHoleTwist) return;
        if (!HolePathMeets(player_pos, player_direction, _trigger_pos)) return;

        EndSwing(true);
        Launched?.Invoke(RacerLaunch.HoleTwist);
        isHoleTwist = true;
        Body.isObstacleCollisionEnable = false;
        var ball = Ball;
        var v = ball.Velocity;
        ball.Velocity = new Vector3(v.X, -0.3f * v.Y, v.Z);
        ball.AddForce(new Vector3(0f, 0f, 7f), ForceMode.Impulse);
        Anim.A_FrontTwist();
        player_fx_controller?.RingBoost(1f, true);
        if (isPlayer && Managers.IsLiveIn(Engine))
        {
            Managers.World.SmallSlowMo(0.5f);
            PlayerCam?.UpdateFOV(1f, 0f);
            PlayerVibro?.TriggerLightImpact();
        }
        StartRoutine(_EnableCollision(0.5f, true));
    }

    /// <summary>True when a racer at <paramref name="pos"/> moving along <paramref name="direction"/> reaches the hole at its height.</summary>
    public static bool HolePathMeets(Vector3 pos, Vector3 direction, Vector3 hole)
    {
        float y = pos.Y + 1f;
        float slope = MathF.Abs(direction.Z) > 1e-6f ? direction.Y / direction.Z : 0f;
        float reach = y + slope * (hole.Z - pos.Z);
        float lo = MathX.Clamp(y - 1.05f, hole.Y - 1.5f, hole.Y + 1.5f);
        float hi = MathX.Clamp(y + 1.2f, hole.Y - 1.5f, hole.Y + 1.5f);
        return reach >= lo && reach <= hi;
    }
}

/// <summary>The ways a racer is thrown back into the air.</summary>
public enum RacerLaunch
{
    /// <summary>A grab while running.</summary>
    JumpUp,
    /// <summary>Off a roof edge or a small top.</summary>
    RoofJump,
    /// <summary>Dropping off a roof edge while rolling.</summary>
    RoofFall,
    FinishJump,
    Bounce,
    BoostUpBounce,
    /// <summary>The end of a speed ramp.</summary>
    RampEnd,
    /// <summary>The hop at the end of a climb.</summary>
    ObstacleHop,
    /// <summary>Back into flight after a head hit.</summary>
    KnockBack,
    /// <summary>The front twist through a hole.</summary>
    HoleTwist,
}
