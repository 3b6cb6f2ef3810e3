using System.Collections;
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Motion;
using Tetherdash.Game.Presentation;
using Tetherdash.Game.Track;
using Tetherdash.Platform;

namespace Tetherdash.Game.Bots;

/// <summary>What a bot's decision logic is doing between two animation events.</summary>
public enum BotAIState
{
    NON = 0,
    /// <summary>Ready to grab: every step looks for a reason to throw the rope.</summary>
    CHECK_GROUND = 1,
    /// <summary>Hanging on the rope: every step looks for the moment to let go.</summary>
    SWINGIN = 2,
    /// <summary>The rope has just been caught; the next decision step starts swinging.</summary>
    START_SWING = 3,
    /// <summary>Kept for the stored value; never entered.</summary>
    FIRST_SWING = 4,
}

/// <summary>
/// One computer-driven racer. It moves exactly like the human racer, through its own
/// <see cref="PlayerMovingController"/> and <see cref="AnchorController"/>; what is its own is the
/// decision logic that replaces the finger (when to grab, when to let go: from a target ring with a
/// random aiming error, the ground below and the human racer's predicted height) and the speed control
/// that keeps it near the human racer. The race world owns four (ids 0 to 3), sets each one up at every
/// stage, and steps those still in the race at every physics step.
/// <para>The race world calls the operations below; they are virtual so tests can race scripted bots.</para>
/// </summary>
public partial class PlayerBotController : RacerController
{
    // ----- tuning -----
    public const float RESPAWN_DELAY_DEFAULT = 2.1f;
    /// <summary>Distance behind the human racer beyond which a bot passes through obstacles.</summary>
    public const float OBSTACLE_IGNORE_GAP = 55f;
    /// <summary>Distance behind the human racer within which obstacles hit a bot again.</summary>
    public const float OBSTACLE_RESTORE_GAP = 30f;
    /// <summary>Ball offset from the character at the start: 2.7 lower and 1.29 further ahead.</summary>
    public static readonly Vector3 BALL_START_SHIFT = new(0f, -2.7f, 1.29f);
    public const float BOT_BALL_DRAG = 0.06f;

    // ----- scene references -----
    /// <summary>Hips bone (first generation: the reported position while crashed).</summary>
    public Transform? body_hips;
    /// <summary>Layers the first-generation ground ray hits.</summary>
    public int ground_layer = ~0;

    // ----- state -----
    /// <summary>Eliminated in an earlier stage of this race; the race world no longer steps it.</summary>
    public bool isOutOfRace;
    public float RESPAWN_DELAY = RESPAWN_DELAY_DEFAULT;
    /// <summary>The last release was made to fly into the target ring.</summary>
    public bool isReleaseToRing;
    /// <summary>The current grab was made to climb towards the target ring.</summary>
    public bool isSwingToRing;
    /// <summary>Difficulty k, 0.35 to 1.</summary>
    public float local_diff_scale;
    public float speed_swing_scale;
    public float speed_ring_scale;
    public float respawn_delay_scale = 1f;
    public float respawn_start_speed_scale = 1f;
    /// <summary>Aiming error scale: 0 aims exactly, 1 misses most.</summary>
    public float target_ring_pos_accuracy;
    /// <summary>The loser assist: stop climbing for rings and for the human racer.</summary>
    public bool isWaitForFall;
    public float main_player_distance;
    public float main_player_z;
    /// <summary>The human racer's progress + 0.06.</summary>
    public float track_per;
    public Vector3 mp_pos;
    public Vector3 mp_vc;
    public Vector3 bot_vc;
    /// <summary>Height at or below which an attached bot does not let go (−5000 when idle).</summary>
    public float ground_dange_zone;
    public bool CTA_isBotVis = true;
    public string bot_name = "";
    public Color bot_color = Color.White;
    public BotAIState bot_state;
    public float bot_ground_shift;
    public float bot_z_move_shift;
    public float bot_ground_accuracy = 1f;
    /// <summary>Target ring, with the aiming error in y.</summary>
    public Vector3 ring_pos;
    /// <summary>Where the next ring is looked up from.</summary>
    public Vector3 char_pos;
    public float finish_z;

    // ----- kept for the race flow's displays and tests -----
    public float map_limit_x;
    /// <summary>The bot's character is shown.</summary>
    public bool isVisible;
    /// <summary>The human racer's index handed in by the standings update, with the bot's place.</summary>
    public int main_player_place;

    bool _isEndSwingFxSubscribed;

    /// <summary>A bot is not racing until its countdown grab.</summary>
    public PlayerBotController() => isFinished = true;

    float Step => Time.FixedDeltaTime;
    static TrackLevelManager? Track => Managers.World.TLevelManaget;

    // ----- identity and difficulty -----

    /// <summary>
    /// The difficulty k and the aiming error a of a bot with difficulty value <paramref name="_value"/>
    /// (35, 50, 70 or 80) in race <paramref name="_race"/>: with the second-generation tuning the weakest
    /// bots get stronger and every bot aims better as the races go on; without it there is no aiming error.
    /// </summary>
    public static (float K, float A) GetDifficulty(int _race, float _value, bool _isBotsAi2)
    {
        if (!_isBotsAi2) return (MathX.Clamp(_value * 0.01f, 0.35f, 1f), 0f);
        float floor = MathX.Clamp(0.35f + 0.075f * _race, 0.35f, 0.6f);
        float k = MathX.Clamp(_value * 0.01f, floor, 1f);
        float a = 1f - MathX.Clamp01(0.15f * _race + k - 0.25f);
        return (k, a);
    }

    /// <summary>The bot's colour changed: its name label shows it now.</summary>
    public void SetColor(Color _col)
    {
        bot_color = _col;
        name_sticker?.SetColor(_col);
    }

    /// <summary>First stage of a race: who the bot is and how strong, then the stage set-up.</summary>
    public virtual void Init(int _id, string _name, Color _col, float _map_limit_x, int _local_diff_scale, float _finish_z)
    {
        is_VX_2_0 = Constants.IS_VX_2_0;
        id = data_pos_id = _id;
        bot_name = _name;
        bot_color = _col;
        map_limit_x = _map_limit_x;
        (local_diff_scale, target_ring_pos_accuracy) = GetDifficulty(Managers.Score.current_race, _local_diff_scale, Constants.IS_BOTS_AI_2_0);
        bot_ground_accuracy = 1f;
        isOutOfRace = false;
        InitBot(false, _finish_z);
    }

    // ----- stage set-up -----

    /// <summary>Reset and placement at the start of a stage; <paramref name="_isShow"/> shows the bot at once.</summary>
    public virtual void InitBot(bool _isShow, float _finish_z)
    {
        finish_z = _finish_z;
        if (is_VX_2_0) moving_controller?.Init();
        ragdoll?.SwitchToAnimation(false);

        isFirstTime = isWaitForFirstEnd = isReadyToSwing = isFinished = true;
        isFirstSwingEnd = isWaitForSwing = isRopeUpdate = isConnected = isEndGame = isActive = isDead = false;
        isReleaseToRing = isSwingToRing = isNSRotating = isRespawned = isWaitForFall = isSwing = false;

        char_pos = Vector3.Zero;
        ring_pos = Track?.GetTargetRing(char_pos) ?? Vector3.Zero;
        swing_count = 0;
        swing_length = -0.3f;
        ground_dange_zone = 0f;
        track_per = 0f;
        mp_pos = mp_vc = bot_vc = Vector3.Zero;

        var score = Managers.Score;
        speed_ring_scale = score.df_ring_scale * local_diff_scale;
        speed_swing_scale = score.df_swing_scale * local_diff_scale;
        respawn_delay_scale = respawn_start_speed_scale = 1f;

        fx_trail = GetComponent<FxPlayerTrailController>() ?? fx_trail;
        ragdoll?.Init();
        if (is_VX_2_0 && !_isEndSwingFxSubscribed && moving_controller is not null)
        {
            moving_controller.OnEndSwingFX += FX_EndSwing;
            _isEndSwingFxSubscribed = true;
        }
        anchor?.Init();
        fx_trail?.Init();
        rope?.Init();
        if (CTA_isBotVis) anchor?.ShowDrone();

        ParkBodies();

        var charLocal = char_body?.LocalPosition ?? Constants.START_PLAYER_POS;
        name_sticker?.Init(0, bot_name, bot_color, charLocal);
        current_stage_last_place = score.current_last_place;
        if (score.isNewRace) skin_controller?.InitSkin(0, true);

        bot_state = BotAIState.NON;
        bot_ground_shift = 0f;
        skin_controller?.UpdateWhenOffScreen(false);

        if (_isShow)
        {
            SetMeshVisible(true);
            ShowSticker(true);
            isNSRotating = true;
        }
        else
        {
            ShowSticker(false);
            SetMeshVisible(false);
        }
        if (!CTA_isBotVis) SetMeshVisible(false);
        if (!CTA_isCrown_StickerVis) ShowSticker(false);
        SetSkinColor(Color.Black);
    }

    /// <summary>Ball at rest and switched off just below and ahead of the character, which stands at the start.</summary>
    void ParkBodies()
    {
        if (phys_ball is not null)
        {
            phys_ball.Drag = BOT_BALL_DRAG;
            phys_ball.Velocity = Vector3.Zero;
            phys_ball.AngularVelocity = Vector3.Zero;
        }
        if (phys_body is not null)
        {
            phys_body.SetActive(false);
            phys_body.Transform.LocalPosition = Constants.START_PLAYER_POS + BALL_START_SHIFT;
        }
        if (char_body is not null)
        {
            char_body.LocalPosition = Constants.START_PLAYER_POS;
            char_body.LocalRotation = Quaternion.Identity;
        }
        player_pos = char_body?.Position ?? Constants.START_PLAYER_POS + new Vector3(Transform.Position.X, 0f, 0f);
    }

    /// <summary>Parks a bot eliminated in an earlier stage, invisible, until the race ends.</summary>
    public virtual void HideBot()
    {
        ragdoll?.SwitchToAnimation(false);
        fx_trail?.Init();
        rope?.Init();
        anchor?.HideDrone();
        isActive = false;
        ParkBodies();
        bot_state = BotAIState.NON;
        bot_ground_shift = 0f;
        skin_controller?.InitSkin(0, true);
        SetMeshVisible(false);
        skin_controller?.UpdateWhenOffScreen(false);
        ShowSticker(false);
    }

    /// <summary>Appears 0.4 to 1.2 s after the start is tapped (each bot draws its own delay).</summary>
    public virtual void ShowBot()
    {
        if (isOutOfRace) return;
        StartRoutine(_ShowBot(Random.Range(0.4f, 1.2f)));
    }

    IEnumerator _ShowBot(float _delay)
    {
        yield return Wait.Seconds(_delay);
        if (CTA_isBotVis) SetMeshVisible(true);
        if (CTA_isCrown_StickerVis)
        {
            ShowSticker(true);
            isNSRotating = true;
        }
    }

    /// <summary>A continued race meets a new rival here: new name, new skin.</summary>
    public virtual void ChangeBotData(string _name)
    {
        skin_controller?.InitSkin(0, true);
        bot_name = _name;
        name_sticker?.ChangeName(_name);
    }

    /// <summary>The race is over: the bot stops moving and deciding.</summary>
    public virtual void EndGame() => isActive = false;

    /// <summary>The studio's switches: bot and sticker visibility, and the finish of its staged track.</summary>
    public void CTA_Setup_Player(bool _isBotVis, bool _isCrown_StickerVis, float _finish_z)
    {
        CTA_isBotVis = _isBotVis;
        CTA_isCrown_StickerVis = _isCrown_StickerVis;
        finish_z = _finish_z;
        if (!_isBotVis) SetMeshVisible(false);
        if (!_isCrown_StickerVis) ShowSticker(false);
        if (ragdoll is not null) ragdoll.CTA_is_Bot_Vis = _isBotVis;
    }

    void SetMeshVisible(bool _b)
    {
        isVisible = _b;
        skin_controller?.EnableMesh(_b);
    }

    void ShowSticker(bool _b)
    {
        if (name_sticker is null) return;
        if (_b) name_sticker.Show();
        else name_sticker.Hide();
    }

    // ----- obstacles, crash and respawn -----

    /// <summary>An obstacle touched with collisions on, or a head hit: the bot drops out of flight and lets go.</summary>
    public override void Rag_StopFly()
    {
        var mc = moving_controller;
        if (mc is null) return;
        mc.ground_y_shift = 3f;
        mc.move_mode = PlayerMoveMode.NONE;
        if (mc.isSwinging) EndSwing();
    }

    /// <summary>First generation: a crash into an obstacle, followed by a respawn above and behind it.</summary>
    public override void Rag_ObstacleCollision()
    {
        if (isDead || isRespawned) return;
        if (isSwing) EndSwing();
        isActive = false;
        isDead = true;
        isRopeUpdate = isSwing = isConnected = false;
        ragdoll?.SwitchToRagdoll(true, (phys_ball?.Velocity ?? Vector3.Zero) * 0.7f);
        skin_controller?.UpdateWhenOffScreen(true);
        if (!isEndGame && !isFinished) StartRoutine(Respawn());
        isWaitForFall = false;
        fx_trail?.EnbleTrail(false);
    }

    IEnumerator Respawn()
    {
        yield return Wait.Seconds(RESPAWN_DELAY * respawn_delay_scale);
        if (isFinished) yield break;
        isActive = true;
        isDead = isRopeUpdate = isSwing = isConnected = false;
        RespawnAt(player_pos + respawn_shift_pos, respawn_start_speed_scale);
        respawn_color_per = 0f;
        isRespawned = true;
        fx_trail?.EnbleTrail(true);
        skin_controller?.UpdateWhenOffScreen(false);
    }
}
