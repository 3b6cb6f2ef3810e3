using System.Collections;
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Track.Content;
using Tetherdash.Platform;

namespace Tetherdash.Game.Motion;

// The first-generation human racer (second-generation switch off): it moves one physics ball on the rope
// itself and the character follows it; a grab is refused above a height that falls with the track; any
// obstacle crashes it into a limp ragdoll, and it respawns above the track. Its first race can be the guided
// tutorial: a ring starts it, and its hints lead through one hold, one swing to the top and one release.
public partial class PlayerController
{
    /// <summary>The highest grab height at the start; it falls by the ground's drop with every track segment.</summary>
    public const float GRAB_HEIGHT_LIMIT = 80f;
    public const float RESPAWN_VIEW_DELAY = 1f, RESPAWN_PLACE_DELAY = 1.1f, RESPAWN_CAMERA_DELAY = 0.02f;
    /// <summary>The tutorial's waits after its first ring: to its first step, to the hold hint, to the input.</summary>
    public const float TUTORIAL_START_DELAY = 0.4f, TUTORIAL_HINT_DELAY = 0.1f, TUTORIAL_INPUT_DELAY = 0.2f;
    /// <summary>How fast the tutorial's time eases down: at the first hint, and at the top of its swing.</summary>
    public const float TUTORIAL_HOLD_SLOW_MO = 0.06f, TUTORIAL_RELEASE_SLOW_MO = 0.25f;
    public static readonly Vector3 GRAB_IMPULSE = new(0f, 4f, 0f);
    public static readonly Vector3 RISK_RELEASE_IMPULSE = new(0f, 0f, 5.5f);

    // ----- first-generation tuning and state -----
    /// <summary>Near-ground bonus of the swing, 0 to 1.</summary>
    public float risk_bonus_length;
    public float ground_y;
    public float ground_y_shift = PlayerMovingController.MIN_GROUND_Y_SHIFT;
    public float follow_y_speed = 4f;
    /// <summary>Where the character looks sideways while it swings.</summary>
    public float target_shift_x;
    public bool isHandling, isRisk, isFoundGround;
    public Vector3 water_slide_point;

    [NotCopied] Routine? _tutorialCheck;

    /// <summary>
    /// The highest a grab may start at <paramref name="_z"/> over this race's ground: 80 at the start, 30 lower
    /// with every segment where the ground falls, and 80 all along on flat ground.
    /// </summary>
    public static float GrabHeightLimit(float _z)
    {
        float drop = FakeRaycastTool.is_flat_ground ? 0f : TrackGround.SEGMENT_DROP;
        return GRAB_HEIGHT_LIMIT - drop * (int)(_z / TrackGround.SEGMENT_LENGTH);
    }

    Rigidbody Ball => phys_ball ?? throw new InvalidOperationException($"{GameObject.Name}: the racer has no physics ball.");
    Transform Character => char_body ?? throw new InvalidOperationException($"{GameObject.Name}: the racer has no character.");
    bool IsLive => Managers.IsLiveIn(Engine);

    void FirstGenerationInit()
    {
        swing_count = 0;
        swing_length = -0.3f;
        risk_bonus_length = ground_y = 0f;
        ground_y_shift = PlayerMovingController.MIN_GROUND_Y_SHIFT;
        follow_y_speed = 4f;
        target_shift_x = player_pos.X;
        isSwing = isHandling = isConnected = isRisk = isFoundGround = isFirstSwingEnd = false;
        current_connection = connection_point_r;
        _tutorialCheck = null;
    }

    // ----- stepping -----

    Vector3 FirstGenerationUpdateFixed()
    {
        float step = Engine.Time.FixedDeltaTime;
        if (isActive) FlyStep(step);
        else if (isDead && !isEndGame && cam_target is not null && player_hips is not null)
        {
            // The camera drifts to the limp body while it lies there.
            var hips = player_hips.Position;
            cam_target.Position = Vector3.Lerp(cam_target.Position, new Vector3(0f, hips.Y + 2f, hips.Z), MathX.Clamp01(step));
        }
        var at = isDead && player_hips is not null ? player_hips.Position : player_pos;
        name_sticker?.UpdatePos(at, 1f, isNSRotating);
        ragdoll_pos = player_hips?.Position ?? player_pos;
        return CamTargetPosition;
    }

    void FlyStep(float step)
    {
        var character = Character;
        var ball = Ball;
        var c = character.Position;
        var b = ball.Position;

        // The ground below: its height, the risk of a swing close to it, and the spray over water.
        isRisk = false;
        isFoundGround = FakeRaycastTool.FakeRaycast(c + new Vector3(0f, PlayerMovingController.PROBE_LIFT, 0f), PlayerMovingController.PROBE_REACH, out var hit);
        if (isFoundGround)
        {
            ground_y = hit.point.Y;
            if (hit.distance <= PlayerMovingController.WATER_SLIDE_DISTANCE && hit.is_water && water_slide_distance > PlayerMovingController.WATER_SLIDE_DISTANCE)
            {
                isWaterSlide = true;
                water_slide_point = c;
            }
            if (hit.distance < PlayerMovingController.RISK_DISTANCE) isRisk = true;
            water_slide_distance = hit.distance;
        }

        // The character follows the ball up and on, lifted so that it stays above the ground while the ball dips.
        if (isConnected)
        {
            float m = ground_y - b.Y;
            ground_y_shift = ground_y_shift < m ? MathX.Lerp(ground_y_shift, m, step * 5f) : MathX.Lerp(ground_y_shift, PlayerMovingController.MIN_GROUND_Y_SHIFT, step * 0.1f);
        }
        else ground_y_shift = MathX.Lerp(ground_y_shift, PlayerMovingController.MIN_GROUND_Y_SHIFT, step * 0.1f);
        ground_y_shift = MathF.Max(ground_y_shift, PlayerMovingController.MIN_GROUND_Y_SHIFT);
        float y = MathX.Lerp(c.Y, ground_y_shift + b.Y, step * follow_y_speed);
        float z = MathX.Lerp(c.Z, b.Z, step * 8f);
        follow_y_speed = MathF.Min(follow_y_speed + 0.15f, 4f);

        var look = new Vector3((target_shift_x - c.X) * 0.1f + c.X, MathF.Max(b.Y, y), b.Z);
        if (Vector3.DistanceSquared(look, c) > 1e-8f) character.LookAt(look);
        character.Position = new Vector3(c.X, y, z);
        player_pos = character.Position;
        player_vc = ball.Velocity;

        FollowCamera();
        if (isRespawned) RespawnColorFlash();
        if (isWaterSlide)
        {
            if (water_slide_distance > PlayerMovingController.WATER_SLIDE_DISTANCE) isWaterSlide = false;
            WorldFx?.WaterSlide(player_pos, water_slide_distance, isWaterSlide);
        }

        if (isRopeUpdate)
        {
            PlayerMovingController.DrawRopeStep(ball, isRisk, ref risk_bonus_length, ref swing_length);
            skin_controller?.SetSkinColor(Color.Lerp(Color.White, risk_color, risk_bonus_length));
            if (IsLive) Managers.Cam.SetTargetFOV((swing_length * 0.35f + risk_bonus_length * 0.3f) * fov_swing_scale);
            if (current_connection is not null) rope?.RopeUpdate(current_connection.Position);
        }
        else ball.AddForce(constant_force);

        if (isSwing && anchor is not null && anchor.CheckForLimit(isTutorial)) OnSwingTop();
        anchor?.UpdateDronePos(hand_shift);
    }

    /// <summary>
    /// The top of a swing: the racer lets go, except in the tutorial, where a hold taken up at its hint slows
    /// time and asks for the release there, and the swing goes on until the player lets go.
    /// </summary>
    void OnSwingTop()
    {
        if (!isTutorial || tut_stage == 0)
        {
            FirstGenerationEndSwing(true);
            Ball.AddForce(LIMIT_RELEASE_IMPULSE, ForceMode.Impulse);
            return;
        }
        if (tut_stage != 2 || !IsLive || !Managers.Input.isPress) return;
        Managers.World.Tut_SlowMo(TUTORIAL_RELEASE_SLOW_MO);
        Managers.UI.inGame_UI?.Show_Release_to_Fly();
        Managers.Input.isNeedToHold = false;
        tut_stage = 3;
    }

    // ----- grab and release -----

    void FirstGenerationStartSwing()
    {
        if (isTutorial && tut_stage == 1 && IsLive)
        {
            Managers.World.Tut_NormalTime(false);
            Managers.UI.inGame_UI?.Hide_Tut_lerarning();
            Managers.Input.isNeedToHold = true;
            tut_stage = 2;
        }
        if (isDead) return;
        isHandling = true;
        var c = Character.Position;
        target_shift_x = c.X;
        if (c.Y >= GrabHeightLimit(c.Z))
        {
            // Too high: the press is spent, so its release does nothing.
            if (IsLive) Managers.Input.ResetPress();
            return;
        }
        if (!isReadyToSwing)
        {
            isWaitForSwing = true;
            return;
        }
        if (isFirstTime)
        {
            current_connection = connection_point_r;
            hand_shift = new Vector3(3f, hand_shift.Y, 15f);
            char_anim?.SetTrigger(PlayerAnimationController.IS_FIRST_SWING);
        }
        else
        {
            bool left = swing_count % 2 == 1;
            current_connection = left ? connection_point_l : connection_point_r;
            target_shift_x = c.X + (left ? -x_shift : x_shift);
            hand_shift = new Vector3(left ? -x_shift : x_shift, hand_shift.Y, 25f);
            char_anim?.SetTrigger(left ? PlayerAnimationController.IS_LEFT_SWING : PlayerAnimationController.IS_RIGHT_SWING);
            Ball.AddForce(GRAB_IMPULSE, ForceMode.Impulse);
        }
        swing_count += 1;
        char_anim?.SetBool(PlayerAnimationController.IS_SWINGING, true);
        isSwing = true;
        isReadyToSwing = false;
    }

    /// <summary>A release (<paramref name="_isHigh"/> false) or the top of the swing (true, no release boost).</summary>
    void FirstGenerationEndSwing(bool _isHigh)
    {
        if (isTutorial && tut_stage == 3 && IsLive)
        {
            Managers.World.Tut_NormalTime(false);
            Managers.UI.inGame_UI?.Hide_Tut_lerarning();
            isTutorial = false;
            tut_stage = 4;
        }
        if (isDead) return;
        isHandling = isWaitForSwing = false;
        if (isWaitForFirstEnd)
        {
            isFirstSwingEnd = true;
            return;
        }
        if (!isSwing) return;
        isSwing = isRopeUpdate = isConnected = false;
        var v = Ball.Velocity;
        int pose = ReleasePose(v);
        if (pose == 1 && !isFinished && IsLive) Managers.Challenges.OnBackflip();
        char_anim?.SetInteger(PlayerAnimationController.FLY_IDLE_POSE, pose);
        char_anim?.SetBool(PlayerAnimationController.IS_SWINGING, false);
        anchor?.Disconnect();
        rope?.Disconnect();

        float bonus = risk_bonus_length;
        if (!_isHigh)
        {
            Ball.AddForce(RELEASE_IMPULSE * swing_length + RISK_RELEASE_IMPULSE * bonus, ForceMode.Impulse);
            bool red = bonus > 0.5f;
            if (IsLive)
            {
                Managers.Cam.UpdateFOV(swing_length * 0.6f + bonus * 0.65f, 0f);
                if (red) Managers.Vibro.TriggerHeavyImpact();
            }
            fx_trail?.RingBoost(bonus, red);
        }
        if (skin_controller is not null)
        {
            skin_controller.SetSkinColor(Color.White);
            skin_controller.SetSkinEmission(Color.Black);
        }
        swing_length = risk_bonus_length = 0f;
    }

    /// <summary>The flight pose after a release at <paramref name="v"/>: 2 for the big backflip, 1 for a backflip, else 0.</summary>
    public static int ReleasePose(Vector3 v)
    {
        float s = v.Length();
        float uy = s > 0f ? v.Y / s : 0f;
        if (uy > 0.58f && s > 82f) return 2;
        if ((uy > 0.55f && s > 30f) || (s > 45f && uy > 0.22f && 95f * uy + s > 95f)) return 1;
        return 0;
    }

    // ----- animation events -----

    void FirstGenerationConnectAnchor()
    {
        if (!isSwing || anchor is null) return;
        var end = anchor.Connect() + hand_shift;
        rope?.Connect(current_connection?.Position ?? player_pos, end);
        if (IsLive)
        {
            Managers.Vibro.RopeConnect();
            Managers.Audio.Race.OnRopeThrow();
        }
        isRopeUpdate = true;
    }

    void FirstGenerationStartSwingEvent()
    {
        if (!isSwing) return;
        if (isFirstTime)
        {
            isFirstTime = false;
            phys_body?.SetActive(true);
            isActive = true;
        }
        else if (Ball.Velocity.Normalized().Y > -0.1f) follow_y_speed = 0.1f;
        isConnected = true;
        anchor?.StartSwing();
        if (IsLive) Managers.Audio.Race.OnRopeAttach();
    }

    void FirstGenerationReadyToSwing()
    {
        isReadyToSwing = true;
        if (!isWaitForSwing) return;
        isWaitForSwing = false;
        if (isHandling) FirstGenerationStartSwing();
    }

    // ----- race events -----

    void FirstGenerationRingBoost()
    {
        Ball.AddForce(ring_boost_force * ring_boost_scale, ForceMode.Impulse);
        if (isTutorial && tut_stage == 0) StartTutorialCheck();
    }

    void StartTutorialCheck()
    {
        if (_tutorialCheck is not { IsRunning: true }) _tutorialCheck = StartRoutine(_TutorialCheck());
    }

    /// <summary>
    /// A crash in the tutorial before its release: the step it was at is undone (time back to normal, the hints
    /// and the hold-required input off), and the respawn asks for the hold again, so the tutorial never waits
    /// for a swing that cannot come.
    /// </summary>
    void StopTutorialStep()
    {
        if (_tutorialCheck is { IsRunning: true }) StopRoutine(_tutorialCheck);
        _tutorialCheck = null;
        tut_stage = 0;
        if (!IsLive) return;
        Managers.Input.isNeedToHold = false;
        Managers.Input.isActive = false;
        Managers.World.Tut_NormalTime(true);
        Managers.UI.inGame_UI?.Hide_Tut_lerarning();
    }

    void FirstGenerationFinishBoost(int _place)
    {
        var ball = Ball;
        float scale = _place == 0 && ball.Velocity.Length() < 25f ? 1.8f : 1f;
        ball.AddForce(FINISH_IMPULSE * scale, ForceMode.Impulse);
        float uy = ball.Velocity.Normalized().Y;
        if (isSwing)
        {
            if (uy > 0.4f) FirstGenerationEndSwing(false);
        }
        else if (Character.Position.Y - ground_y < 30f && uy < 0.1f) FirstGenerationStartSwing();
    }

    /// <summary>The tutorial's first ring: time slows nearly to a stop, the hold hint comes up, and the input is let in.</summary>
    IEnumerator _TutorialCheck()
    {
        yield return Wait.Seconds(TUTORIAL_START_DELAY);
        tut_stage = 1;
        if (IsLive) Managers.World.Tut_SlowMo(TUTORIAL_HOLD_SLOW_MO);
        yield return Wait.Seconds(TUTORIAL_HINT_DELAY);
        if (IsLive) Managers.UI.inGame_UI?.Show_Hold_to_Swing(false);
        yield return Wait.Seconds(TUTORIAL_INPUT_DELAY);
        if (IsLive) Managers.Input.isActive = true;
    }

    // ----- crash and respawn -----

    /// <summary>An obstacle: the racer goes limp where it hit, and comes back above the track 2.1 s later.</summary>
    public override void Rag_ObstacleCollision()
    {
        if (is_VX_2_0 || CTA_isGodMode || isDead || isRespawned) return;
        if (isSwing) FirstGenerationEndSwing(false);
        WorldFx?.AirSpeedUpdate(0f);
        isActive = false;
        isDead = true;
        isRopeUpdate = isSwing = isConnected = false;
        ragdoll?.SwitchToRagdoll(true, Ball.Velocity * 0.7f);
        Engine.Log.Write("player crash at z = " + player_pos.Z.ToString("0", System.Globalization.CultureInfo.InvariantCulture));
        if (isTutorial) StopTutorialStep();
        if (!isEndGame && !isFinished)
        {
            fx_trail?.EnbleTrail(false);
            if (IsLive)
            {
                Managers.World.OnMainPlayerFall();
                Managers.Vibro.TriggerFailure();
                Managers.Score.falling_score += 1;
            }
            StartRoutine(_Respawn());
        }
        if (isWaterSlide) WorldFx?.WaterSplash(Character.Position);
    }

    IEnumerator _Respawn()
    {
        var at = player_pos + respawn_shift_pos;
        yield return Wait.Seconds(RESPAWN_VIEW_DELAY);
        if (isFinished) yield break;
        var cams = IsLive ? Managers.World.vcamManager : null;
        cams?.OnRespawn(at);
        yield return Wait.Seconds(RESPAWN_PLACE_DELAY);
        if (isFinished) yield break;
        RespawnAt(at, 1f);
        if (cam_target is not null) cam_target.Position = at;
        player_pos = last_cam_pos = at;
        isActive = true;
        isDead = isRopeUpdate = isSwing = isConnected = isWaitForSwing = false;
        isReadyToSwing = true;
        ground_y_shift = PlayerMovingController.MIN_GROUND_Y_SHIFT;
        follow_y_speed = 4f;
        isRespawned = true;
        respawn_color_per = 0f;
        fx_trail?.EnbleTrail(true);
        if (isTutorial) StartTutorialCheck();
        yield return Wait.Seconds(RESPAWN_CAMERA_DELAY);
        cams?.AfterRespawn(respawn_shift_pos);
    }
}
