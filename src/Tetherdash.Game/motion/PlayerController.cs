using System.Collections;
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Presentation;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;

namespace Tetherdash.Game.Motion;

/// <summary>
/// The human racer. The race world sets it up before every stage, steps it every physics step and tells it
/// about the start, rings, near misses, touch-downs and the finish. Movement is its
/// <see cref="PlayerMovingController"/>'s; this class handles what only the human racer has: the input hooks,
/// the camera target and field of view, the rope line and the skin's near-ground glow, the countdown swing and
/// its timed release, ring and finish boosts, near-miss stars, the upgrade and booster scales and the name sticker.
/// With the second-generation switch off it moves itself instead (PlayerController.FirstGeneration.cs).
/// The operations the race world calls are virtual so that tests can race scripted racers.
/// </summary>
public partial class PlayerController : RacerController
{
    public const float FIRST_SWING_RELEASE_DELAY = 1.65f;
    public const float NEAR_MISS_CHECK_DELAY = 0.4f;
    /// <summary>Camera-target speeds between which the air-speed streaks go from none to full.</summary>
    public const float AIR_SPEED_FROM = 25f, AIR_SPEED_RANGE = 15f;

    // ----- scene references -----
    /// <summary>What the race camera follows.</summary>
    public Transform? cam_target;
    public Transform? player_hips;

    // ----- race -----
    /// <summary>Velocity after the last step (a copy of the moving controller's, like the position).</summary>
    public Vector3 player_vc;
    /// <summary>Position reported to the track builder.</summary>
    public Vector3 ragdoll_pos;
    public float fov_swing_scale = 1f;
    public float fov_ring_scale = 1f;
    public float RING_BOOST_BASE = 1f;
    public float SWING_BOOST_BASE = 1f;
    /// <summary>Bonus of a rewarded speed boost: 0.25 when granted.</summary>
    public float RACE_SPEED_UP_BOOSTER;
    public bool isInit;
    /// <summary>The racer has just touched a track piece or obstacle; cancels a pending near miss.</summary>
    public bool isObstacleContacted;
    public bool isTutorial;
    public int tut_stage;
    /// <summary>Camera-target follow weight after the race (the camera target stops following).</summary>
    public float cam_end_game_per = 1f;
    /// <summary>Camera target position of the previous step.</summary>
    public Vector3 last_cam_pos;
    /// <summary>Skin colour at full near-ground bonus.</summary>
    public Color risk_color = new(1f, 0.36f, 0.28f);
    public float water_slide_distance = 20f;
    public bool isWaterSlide;
    public bool CTA_isPlayerVis = true;
    public bool CTA_isGodMode;
    public bool CTA_isSwing360Mode;

    [NotCopied] Routine? _firstSwingEnd;

    /// <summary>The human racer's own start values: its fixed id, and a name sticker that turns from the first frame.</summary>
    public PlayerController()
    {
        id = data_pos_id = 4;
        isNSRotating = true;
    }

    PlayerMovingController Mover => moving_controller ?? throw new InvalidOperationException($"{GameObject.Name}: the racer has no moving controller.");
    FxController? WorldFx => Managers.IsLiveIn(Engine) ? Managers.World.Fx : null;
    Vector3 CamTargetPosition => cam_target?.Position ?? player_pos;

    // ----- set-up -----

    public virtual void Init(float _map_limit_x)
    {
        StopAllRoutines();
        _firstSwingEnd = null;
        is_VX_2_0 = Constants.IS_VX_2_0;
        var mover = Mover;
        if (is_VX_2_0) mover.Init();
        else FirstGenerationInit();

        isFirstTime = isWaitForFirstEnd = isReadyToSwing = true;
        isRopeUpdate = isEndGame = isWaitForSwing = isActive = isDead = isRespawned = isFinished = isObstacleContacted = isWaterSlide = false;
        water_slide_distance = 20f;
        cam_end_game_per = 1f;

        if (!isInit)
        {
            fx_trail ??= GetComponent<FxPlayerTrailController>();
            mover.OnEndSwingFX += FX_EndSwing;
            isInit = true;
        }

        ragdoll?.Init();
        anchor?.Init();
        ragdoll?.SwitchToAnimation(false);
        fx_trail?.Init();
        rope?.Init();

        if (phys_ball is not null)
        {
            phys_ball.Velocity = Vector3.Zero;
            phys_ball.AngularVelocity = Vector3.Zero;
        }
        isRespawned = false;
        respawn_color_per = 0f;
        player_pos = Constants.START_PLAYER_POS;
        player_vc = Vector3.Zero;
        ragdoll_pos = player_pos;
        if (char_body is not null)
        {
            char_body.Position = player_pos;
            char_body.Rotation = Quaternion.Identity;
        }
        if (phys_body is not null)
        {
            phys_body.SetActive(false);
            phys_body.Transform.Position = player_pos - PlayerMovingController.BALL_START_SHIFT;
        }
        if (cam_target is not null) cam_target.Position = player_pos;
        last_cam_pos = player_pos;

        if (skin_controller is not null)
        {
            skin_controller.InitSkin(UserGameData.skin_id, false);
            skin_controller.SetSkinColor(Color.White);
            skin_controller.SetSkinEmission(Color.Black);
        }
        WorldFx?.AirSpeedUpdate(0f);

        var score = Managers.IsLiveIn(Engine) ? Managers.Score : null;
        current_stage_last_place = score?.current_last_place ?? 5;
        if (name_sticker is not null)
        {
            name_sticker.Init(0, UserGameData.user_name ?? UserGameData.DEFAULT_USER_NAME, Color.White, char_body?.LocalPosition ?? player_pos);
            name_sticker.Hide();
        }
        isNSRotating = true;

        isTutorial = score is { isTutorial: true, current_race_stage: 1 };
        if (isTutorial) tut_stage = 0;
        if (score?.current_race_stage == 1) RACE_SPEED_UP_BOOSTER = 0f;
    }

    // ----- stepping -----

    /// <summary>Advances one physics step; returns the camera target (its z is the player's progress).</summary>
    public virtual Vector3 PlayerUpdateFixed()
    {
        if (!is_VX_2_0) return FirstGenerationUpdateFixed();
        if (isActive)
        {
            Mover.UpdateMoving();
            UpdateFX();
        }
        name_sticker?.UpdatePos(player_pos, 1f, isNSRotating);
        ragdoll_pos = player_pos;
        return CamTargetPosition;
    }

    /// <summary>The camera target, field of view, rope line, near-ground glow and air-speed streaks.</summary>
    public void UpdateFX()
    {
        var mover = Mover;
        player_pos = mover.player_pos;
        player_vc = mover.player_vc;

        if (isRopeUpdate)
        {
            if (Managers.IsLiveIn(Engine)) Managers.Cam.SetTargetFOV(mover.swinging_FOV * fov_swing_scale);
            skin_controller?.SetSkinColor(Color.Lerp(Color.White, risk_color, mover.swinging_risk_length));
            if (mover.current_connected_hand is { } hand) rope?.RopeUpdate(hand.Position);
        }
        FollowCamera();
    }

    /// <summary>The camera target on the racer (letting go of it after the race) and the air-speed streaks by its speed.</summary>
    void FollowCamera()
    {
        if (cam_target is not null)
        {
            if (!isEndGame) cam_target.Position = player_pos;
            else
            {
                cam_end_game_per = MathX.Clamp(cam_end_game_per - 0.025f, 0.0002f, 1f);
                cam_target.Position = Vector3.Lerp(cam_target.Position, player_pos, cam_end_game_per);
            }
        }

        var target = CamTargetPosition;
        float step = Engine.Time.FixedDeltaTime;
        float speed = step > 0f ? Vector3.Distance(target, last_cam_pos) / step : 0f;
        WorldFx?.AirSpeedUpdate(AirSpeedScale(speed));
        last_cam_pos = target;
    }

    /// <summary>Air-speed streak intensity for a camera-target speed: none below 25, full from 40.</summary>
    public static float AirSpeedScale(float speed) => MathX.Clamp01((speed - AIR_SPEED_FROM) / AIR_SPEED_RANGE);

    // ----- input -----

    /// <summary>The countdown swing the first time, a grab afterwards.</summary>
    public override void StartSwing()
    {
        if (!is_VX_2_0) FirstGenerationStartSwing();
        else if (isFirstTime) Mover.FirstSwing();
        else Mover.StartSwing();
    }

    /// <summary>A release; ignored while the countdown swing waits for its timer.</summary>
    public virtual void EndSwing(bool _isHigh)
    {
        if (!is_VX_2_0)
        {
            FirstGenerationEndSwing(_isHigh);
            return;
        }
        if (isWaitForFirstEnd) return;
        Mover.EndSwing(false);
        FX_EndSwing();
    }

    // ----- animation events -----

    /// <summary>The hand throws the rope.</summary>
    public override void Anim_ConnectAnchor()
    {
        if (!is_VX_2_0)
        {
            FirstGenerationConnectAnchor();
            return;
        }
        var mover = Mover;
        if (!mover.isSwinging) return;
        var to = mover.ConnectRope();
        var hand = mover.current_connected_hand ?? connection_point_r;
        rope?.Connect(hand?.Position ?? player_pos, to);
        if (Managers.IsLiveIn(Engine))
        {
            Managers.Vibro.RopeConnect();
            Managers.Audio.Race.OnRopeThrow();
        }
        isRopeUpdate = true;
    }

    /// <summary>The hand catches the rope; the first time, the ball comes on and the racer goes live.</summary>
    public override void Anim_StartSwing()
    {
        if (!is_VX_2_0)
        {
            FirstGenerationStartSwingEvent();
            return;
        }
        if (isFirstTime)
        {
            isFirstTime = false;
            phys_body?.SetActive(true);
            isActive = true;
        }
        Mover.OnAnchorConnect();
        if (Managers.IsLiveIn(Engine)) Managers.Audio.Race.OnRopeAttach();
    }

    public override void Anim_ReadyToSwing()
    {
        if (!is_VX_2_0)
        {
            FirstGenerationReadyToSwing();
            return;
        }
        isReadyToSwing = true;
        isWaitForSwing = false;
    }

    /// <summary>The countdown swing's animation is over: the racer lets go 1.65 s later, held or not.</summary>
    public override void Anim_FirstSwingEnd()
    {
        if (!isWaitForFirstEnd || _firstSwingEnd is { IsRunning: true }) return;
        if (Managers.IsLiveIn(Engine)) Managers.UI.inGame_UI?.HideLearning();
        _firstSwingEnd = StartRoutine(DelayFirstSwingEnd());
    }

    IEnumerator DelayFirstSwingEnd()
    {
        yield return Wait.Seconds(FIRST_SWING_RELEASE_DELAY);
        _firstSwingEnd = null;
        isNSRotating = false;
        isWaitForFirstEnd = false;
        name_sticker?.ResetRotation();
        EndSwing(false);
    }

    /// <summary>End-of-swing effects: the rope hidden, the trail burst by the near-ground bonus, the skin back to white.</summary>
    public void FX_EndSwing()
    {
        isRopeUpdate = false;
        var mover = Mover;
        float p = mover.swinging_risk_length;
        mover.swinging_risk_length = 0f;
        bool red = p > 0.5f;
        if (red && Managers.IsLiveIn(Engine)) Managers.Vibro.TriggerHeavyImpact();
        fx_trail?.RingBoost(p, red);
        rope?.Disconnect();
        if (skin_controller is not null)
        {
            skin_controller.SetSkinColor(Color.White);
            skin_controller.SetSkinEmission(Color.Black);
        }
    }

    // ----- race events -----

    /// <summary>The racer flew through a ring.</summary>
    public override void RingBoost(bool _isPerfect, int _ring_id, int _ring_type)
    {
        if (is_VX_2_0) Mover.OnRingBoost(ring_boost_scale);
        else FirstGenerationRingBoost();
        if (!Managers.IsLiveIn(Engine)) return;
        if (!isEndGame) Managers.Cam.UpdateFOV(fov_ring_scale * 1.3f, MathX.Clamp01(_ring_type) * 0.2f);
        fx_trail?.RingBoost(1f, false);
        fx_trail?.RingBoostFx(_ring_type);
        Managers.Vibro.TriggerWarning();
        Managers.Challenges.OnHitRing(_ring_id, _ring_type);
    }

    /// <summary>Passing close by something: a star 0.4 s later unless the racer touches a track piece first.</summary>
    public virtual void OnNearMiss()
    {
        if (NearMissBlocked)
        {
            isObstacleContacted = false;
            return;
        }
        StartRoutine(_NearMissCheck());
    }

    bool NearMissBlocked => isFinished || isDead || isRespawned || isObstacleContacted;

    IEnumerator _NearMissCheck()
    {
        yield return Wait.Seconds(NEAR_MISS_CHECK_DELAY);
        if (!NearMissBlocked && Managers.IsLiveIn(Engine))
        {
            Managers.Score.AddRaceStars(1);
            Managers.Messages.ShowNearMiss();
        }
        isObstacleContacted = false;
    }

    /// <summary>The body touched a track piece or an obstacle in the air: flight ends, a held rope is let go.</summary>
    public override void Rag_StopFly()
    {
        isObstacleContacted = true;
        var mover = Mover;
        mover.ground_y_shift = PlayerMovingController.MIN_GROUND_Y_SHIFT;
        mover.move_mode = PlayerMoveMode.NONE;
        if (mover.isSwinging) EndSwing(false);
        WorldFx?.AirSpeedUpdate(0f);
    }

    /// <summary>The finish line: the finish boost; the racer's own waiting routines stop.</summary>
    public virtual void OnFinishBoost(int _place)
    {
        if (is_VX_2_0) Mover.OnFinish();
        else FirstGenerationFinishBoost(_place);
        isFinished = true;
        StopAllRoutines();
        _firstSwingEnd = null;
    }

    /// <summary>The finish slow motion is over: the race is over for the racer.</summary>
    public virtual void OnFinish()
    {
        RACE_SPEED_UP_BOOSTER = 0f;
        isEndGame = true;
        Mover.isEndGame = true;
    }

    public virtual void EndStage() => WorldFx?.AirSpeedUpdate(0f);

    /// <summary>Ring and swing scales from the upgrades and the speed booster; the motor follows.</summary>
    public override void UpdateUpgratedParams()
    {
        if (Constants.IS_INCREMENTAL && Managers.IsLiveIn(Engine))
        {
            RING_BOOST_BASE = Managers.Upgrades.Get_RingBoostPlayer();
            SWING_BOOST_BASE = Managers.Upgrades.Get_SwingBoostPlayer();
        }
        else RING_BOOST_BASE = SWING_BOOST_BASE = 1f;
        ring_boost_scale = RING_BOOST_BASE + RACE_SPEED_UP_BOOSTER;
        swing_strength_scale = SWING_BOOST_BASE + RACE_SPEED_UP_BOOSTER;
        ring_boost_force = new Vector3(ring_boost_force.X, Constants.STD_START_RING_BOOST.Y * MathX.Clamp01(1.9f - ring_boost_scale), ring_boost_force.Z);
        float swingExcess = MathX.Clamp(swing_strength_scale - 1.4f, 0f, 0.25f);
        fov_swing_scale = MathX.Clamp(swing_strength_scale, 1f, 1.4f) - swingExcess;
        fov_ring_scale = MathX.Clamp(ring_boost_scale, 1f, 1.4f) - swingExcess;
        anchor?.UpdateMotorParams(swing_strength_scale);
    }

    public virtual void ShowStickerName()
    {
        if (CTA_isCrown_StickerVis) name_sticker?.Show();
    }

    public virtual void UpdatePlayerPlace(int _place)
    {
        current_place = _place;
        name_sticker?.UpdatePlace(_place, _place == current_stage_last_place);
    }

    // ----- looks -----

    public void SetNewSkin(int _skin_id) => skin_controller?.InitSkin(_skin_id, false);

    /// <summary>Studio switches: visibility of the racer and its rope, god mode, rope length, 360-degree swings.</summary>
    public void CTA_Setup_Player(bool _is_player_vis, bool _is_rope_vis, bool _is_god_mode, float _rope_scale, bool _is_swing360_mode)
    {
        CTA_isPlayerVis = _is_player_vis;
        CTA_isGodMode = _is_god_mode;
        CTA_isSwing360Mode = _is_swing360_mode;
        skin_controller?.EnableMesh(_is_player_vis);
        rope?.CTA_Setup_Rope(_is_rope_vis);
        anchor?.CTA_Init(_rope_scale, _is_swing360_mode);
        moving_controller?.InitCTA(_is_swing360_mode);
    }

    // ----- hooks with nothing to do -----

    public virtual void Rag_MoneyCollect() { }
    public virtual void Rag_FallIntoWater_Respawn() { }
}
