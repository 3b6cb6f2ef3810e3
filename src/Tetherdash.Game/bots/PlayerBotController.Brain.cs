using System.Collections;
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Motion;
using Tetherdash.Game.Track;
using Tetherdash.Platform;

namespace Tetherdash.Game.Bots;

// The race step, the decision logic and the grab and release cycle of a bot.
public partial class PlayerBotController
{
    /// <summary>The human racer 0.3 s ahead is what the bot keeps up with.</summary>
    public const float MAIN_PLAYER_LOOK_AHEAD = 0.3f;
    public const float IDLE_DANGER_ZONE = -5000f;

    /// <summary>Where the bot's character is now (the hips while a first-generation bot lies crashed).</summary>
    Vector3 CharacterPosition =>
        !is_VX_2_0 && isDead && body_hips is not null ? body_hips.Position
        : char_body?.Position ?? player_pos;

    // ----- the race step -----

    /// <summary>
    /// One physics step. The human racer's position, velocity and progress steer the bot's speed and
    /// decisions. Returns the character position read at the start of the step, so a finish shows one
    /// step after the line is crossed.
    /// </summary>
    public virtual Vector3 PlayerUpdateFixed(Vector3 _mp_pos, Vector3 _mp_vc, float _track_per)
    {
        main_player_z = _mp_pos.Z;
        mp_pos = _mp_pos;
        mp_vc = _mp_vc;
        track_per = _track_per + 0.06f;
        var t = CharacterPosition;

        if (isActive)
        {
            if (is_VX_2_0) MovingStep();
            else FirstGenerationStep();
            if (!isFinished) Brain_AI();
        }

        if (!isFinished && t.Z >= finish_z)
        {
            isFinished = true;
            OnFinishBoost();
            ReportFinish();
        }

        main_player_distance = MathF.Abs(t.Z - main_player_z);
        // The sticker grows with the distance to the human racer, so far bots stay readable.
        name_sticker?.UpdatePos(t, MathX.Clamp(main_player_distance / 9f + 0.75f, 1f, 4.6f), isNSRotating);
        return t;
    }

    void MovingStep()
    {
        var mc = moving_controller!;
        mc.UpdateMoving();
        mc.UpdateBotConstantForce(mp_vc, main_player_z, local_diff_scale, track_per);
        char_pos = player_pos = mc.player_pos;
        bot_vc = mc.player_vc;
        if (isRopeUpdate && mc.current_connected_hand is { } hand) rope?.RopeUpdate(hand.Position);
        if (isRespawned) RespawnColorFlash();
        UpdateObstacleSwitch();
    }

    /// <summary>A bot far behind the human racer passes through obstacles until it has caught up a little.</summary>
    void UpdateObstacleSwitch()
    {
        if (ragdoll is null) return;
        float gap = main_player_z - player_pos.Z;
        if (gap > OBSTACLE_IGNORE_GAP) ragdoll.isBotCollisionEnable = false;
        else if (gap < OBSTACLE_RESTORE_GAP) ragdoll.isBotCollisionEnable = true;
    }

    /// <summary>Tells the race world this bot is through, slightly above it when it is climbing.</summary>
    protected void ReportFinish()
    {
        var n = bot_vc.LengthSquared() > 0f ? Vector3.Normalize(bot_vc) : Vector3.Zero;
        Managers.World.OnBotFinish(player_pos + new Vector3(0f, 5f * n.Y, 0f));
    }

    void OnFinishBoost()
    {
        if (is_VX_2_0) moving_controller?.OnFinish();
        else FirstGenerationFinishBoost();
    }

    // ----- decisions -----

    /// <summary>
    /// Seconds without a grab under way and without the ready event after which a bot is ready to grab
    /// anyway: well beyond the slowest release clip's ready event (1.15 s into the big backflip) and the
    /// landing roll (1 s).
    /// </summary>
    public const float READY_AGAIN_AFTER = 1.6f;

    /// <summary>Time spent waiting for the ready event with no grab under way, in seconds.</summary>
    public float idle_time;

    /// <summary>The decision step: renews the target ring once it is behind, then grabs or lets go by state.</summary>
    public void Brain_AI()
    {
        CheckReadyAgain();
        if (ring_pos.Z < char_pos.Z)
        {
            ring_pos = GetTargetRing(char_pos);
            if (Constants.IS_BOTS_AI_2_0)
            {
                float a = target_ring_pos_accuracy;
                float s = Random.Range(0, 2) == 0 ? 1f : -1f;
                ring_pos.Y += a * s * Random.Range(15, 55);
                bot_ground_accuracy = MathX.Clamp(Random.Range(0.3f, 1.3f) - a, 0.2f, 1f);
            }
        }

        var target_mp = mp_pos + mp_vc * MAIN_PLAYER_LOOK_AHEAD;
        var target_bot = player_pos + bot_vc;
        switch (bot_state)
        {
            case BotAIState.CHECK_GROUND:
                if (CheckGround2(target_mp, target_bot))
                {
                    bot_z_move_shift = Random.Range(-15, 15);
                    isReleaseToRing = false;
                    StartSwing();
                    bot_state = BotAIState.NON;
                }
                break;
            case BotAIState.SWINGIN:
                AI_Swinging(target_mp, target_bot);
                break;
            case BotAIState.START_SWING:
                bot_state = BotAIState.SWINGIN;
                break;
        }
    }

    /// <summary>
    /// Only the release clips raise the ready event. A bot that is back in the air or on the ground some
    /// other way (a release forced by a touch-down, a roll off a roof's edge, a climb over an obstacle, a
    /// landing during a jump that leaves it rolling, a grab refused up high) would wait for it for ever and
    /// never grab again, falling or rolling on below the track; after a while it is ready anyway.
    /// </summary>
    void CheckReadyAgain()
    {
        var mc = moving_controller;
        bool waiting = bot_state != BotAIState.CHECK_GROUND
            && mc is { isSwinging: false, move_mode: PlayerMoveMode.FLY or PlayerMoveMode.ROLLING or PlayerMoveMode.RUNNING };
        if (!waiting)
        {
            idle_time = 0f;
            return;
        }
        idle_time += Step;
        if (idle_time < READY_AGAIN_AFTER) return;
        idle_time = 0f;
        Anim_ReadyToSwing();
    }

    /// <summary>The next ring ahead of <paramref name="_pos"/> on the race's track.</summary>
    protected virtual Vector3 GetTargetRing(Vector3 _pos) => Track?.GetTargetRing(_pos) ?? LevelTrack.END_POINT;

    /// <summary>
    /// Whether to grab now: the ground close below (the probe reaches further when diving), a ring well
    /// above the predicted path, or the human racer about to fly higher.
    /// </summary>
    public bool CheckGround2(Vector3 _target_mp, Vector3 _target_bot)
    {
        ground_dange_zone = IDLE_DANGER_ZONE;
        if (bot_vc.Y <= 0.38f)
        {
            var o = CharacterPosition;
            var n = bot_vc.LengthSquared() > 0f ? Vector3.Normalize(bot_vc) : Vector3.Zero;
            float length = bot_ground_accuracy * (MathX.Clamp(-n.Y, 0f, 1f) * 30f + 11f);
            if (FakeRaycastTool.FakeRaycast(new Vector3(o.X, o.Y, o.Z + 1f), length, out _))
            {
                ground_dange_zone = o.Y - 13f;
                return true;
            }
        }
        if (isWaitForFall) return false;

        float f = MathX.Clamp01((ring_pos.Z - player_pos.Z) / 50f);
        if (ring_pos.Y - _target_bot.Y + bot_ground_shift > f * 7f + 6f)
        {
            isSwingToRing = true;
            return true;
        }
        return _target_bot.Y + 3f < _target_mp.Y && !isReleaseToRing;
    }

    /// <summary>Whether to let go now: to fly into a ring below the predicted path, or not to climb above the human racer.</summary>
    public void AI_Swinging(Vector3 _target_mp, Vector3 _target_bot)
    {
        if (_target_bot.Y <= ground_dange_zone) return;
        if (ring_pos.Y < _target_bot.Y + bot_z_move_shift)
        {
            AI_EndSwing();
            isReleaseToRing = true;
        }
        else if (!isSwingToRing && _target_mp.Y < _target_bot.Y - 3f) AI_EndSwing();
    }

    public void AI_EndSwing()
    {
        if (isDead) return;
        EndSwing();
        isSwingToRing = false;
        ground_dange_zone = IDLE_DANGER_ZONE;
        bot_ground_shift = Random.Range(-5, 5);
        bot_state = BotAIState.NON;
    }

    // ----- grab and release -----

    /// <summary>The countdown grab: the bots hook on 0.01 to 0.22 s after one another.</summary>
    public virtual void FirstSwing()
    {
        if (isOutOfRace) return;
        isFinished = false;
        bot_state = BotAIState.NON;
        StartRoutine(_FirstSwing(Random.Range(0.01f, 0.22f)));
    }

    IEnumerator _FirstSwing(float _delay)
    {
        yield return Wait.Seconds(_delay);
        bot_z_move_shift = Random.Range(-8, 8);
        StartSwing();
    }

    /// <summary>A grab; the first one of a stage is the countdown grab.</summary>
    public override void StartSwing()
    {
        if (!is_VX_2_0)
        {
            FirstGenerationStartSwing();
            return;
        }
        if (isFirstTime) moving_controller?.FirstSwing();
        else moving_controller?.StartSwing();
    }

    /// <summary>A release; during the countdown swing it is only remembered until the swing's timer lets go.</summary>
    public virtual void EndSwing()
    {
        if (!is_VX_2_0)
        {
            FirstGenerationEndSwing();
            return;
        }
        if (isWaitForFirstEnd)
        {
            isFirstSwingEnd = true;
            return;
        }
        moving_controller?.EndSwing(false);
        FX_EndSwing();
    }

    /// <summary>End-of-swing effects: rope hidden, a trail burst as long as the near-ground bonus, skin back to plain.</summary>
    public void FX_EndSwing()
    {
        isRopeUpdate = false;
        float p = 0f;
        if (moving_controller is not null)
        {
            p = moving_controller.swinging_risk_length;
            moving_controller.swinging_risk_length = 0f;
        }
        fx_trail?.RingBoost(p, p > 0.5f);
        rope?.Disconnect();
        skin_controller?.SetSkinColor(Color.White);
        SetSkinColor(Color.Black);
    }

    /// <summary>The end of the countdown swing, <paramref name="_delay"/> s after its animation is over.</summary>
    public IEnumerator DelayFirstSwingEnd(float _delay)
    {
        yield return Wait.Seconds(_delay);
        isNSRotating = false;
        isWaitForFirstEnd = false;
        name_sticker?.ResetRotation();
        if (isFirstSwingEnd) EndSwing();
    }

    /// <summary>A ring: its boost, scaled by the bot's difficulty.</summary>
    public virtual void RingBoost(bool _isPerfect)
    {
        if (is_VX_2_0) moving_controller?.OnRingBoost(ring_boost_scale * speed_ring_scale);
        else phys_ball?.AddForce(ring_boost_force * speed_ring_scale * ring_boost_scale, ForceMode.Impulse);
        fx_trail?.RingBoost(1f, false);
    }

    /// <summary>The body's ring: a bot's boost is the same whichever ring it is.</summary>
    public override void RingBoost(bool _isPerfect, int _ring_id, int _ring_type) => RingBoost(_isPerfect);

    /// <summary>Upgrade scaling at the start of a race (the human racer's levels; 1 without upgrades).</summary>
    public override void UpdateUpgratedParams()
    {
        if (Constants.IS_INCREMENTAL)
        {
            ring_boost_scale = Managers.Upgrades.Get_RingBoostPlayer();
            swing_strength_scale = Managers.Upgrades.Get_SwingBoostPlayer();
        }
        else ring_boost_scale = swing_strength_scale = 1f;
        ring_boost_force.Y = Constants.STD_START_RING_BOOST.Y * MathX.Clamp01(1.9f - ring_boost_scale);
        anchor?.UpdateMotorParams(swing_strength_scale);
    }

    /// <summary>The bot's place on its sticker, which warns while the bot holds the eliminated place.</summary>
    public virtual void UpdatePlayerPlace(int _place, int _main_player_place)
    {
        current_place = _place;
        main_player_place = _main_player_place;
        if (isOutOfRace) return;
        name_sticker?.UpdatePlace(_place, _place == current_stage_last_place);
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
        var mc = moving_controller;
        if (mc is null || !mc.isSwinging) return;
        var upper = mc.ConnectRope();
        var lower = mc.current_connected_hand?.Position ?? CharacterPosition;
        rope?.Connect(lower, upper);
        isRopeUpdate = true;
    }

    /// <summary>The hand catches the rope; the first catch of a stage makes the bot race.</summary>
    public override void Anim_StartSwing()
    {
        if (!is_VX_2_0)
        {
            FirstGenerationStartSwingEvent();
            return;
        }
        var mc = moving_controller;
        if (mc is null || !mc.isSwinging) return;
        if (isFirstTime) Activate();
        mc.OnAnchorConnect();
        bot_state = BotAIState.START_SWING;
    }

    void Activate()
    {
        isFirstTime = false;
        phys_body?.SetActive(true);
        isActive = true;
    }

    /// <summary>The character is ready for the next grab.</summary>
    public override void Anim_ReadyToSwing()
    {
        bool waiting = isWaitForSwing;
        isReadyToSwing = true;
        bot_state = BotAIState.CHECK_GROUND;
        isWaitForSwing = false;
        if (!is_VX_2_0 && waiting) StartSwing();
    }

    /// <summary>The countdown swing's animation is over: the swing ends 0.9 to 1.7 s later.</summary>
    public override void Anim_FirstSwingEnd() => StartRoutine(DelayFirstSwingEnd(Random.Range(0.9f, 1.7f)));
}
