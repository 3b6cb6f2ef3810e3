using System.Collections;
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Presentation;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;

namespace Tetherdash.Game.Motion;

/// <summary>
/// The movement state machine of one racer, the human racer's and every bot's alike (<see cref="isPlayer"/>
/// adds the camera, haptics, challenges and water spray of the human racer).
/// <para>A racer has three bodies: the physics ball <see cref="phys_body"/> that gravity, forces and the rope act
/// on in the air; the visible character <see cref="char_trancform"/>, which follows the ball with smoothing and a
/// vertical offset; and the ground body of <see cref="char_ragdoll"/> on the character, kinematic in the air and
/// carrying the character on roofs and roads, where the ball is switched off.</para>
/// <para>This file holds the fields, the per-step dispatch, flight with the rope (grab, throw, attach, swing,
/// release), ring and finish boosts and the bots' speed control; PlayerMovingController.Ground.cs holds what a
/// racer does when it touches the world.</para>
/// </summary>
public sealed partial class PlayerMovingController : Component
{
    public const float DEFAULT_SWING_TOP_LIMIT = 80f;
    public const float NEW_LOCATIONS_SWING_TOP_LIMIT = 300f;
    /// <summary>The ball hangs this far below and behind the character at set-up.</summary>
    public static readonly Vector3 BALL_START_SHIFT = new(0f, 2.7f, -1.29f);
    public const float PROBE_LIFT = 1.5f;
    public const float PROBE_REACH = 50f;
    /// <summary>A probe distance below this builds the near-ground bonus.</summary>
    public const float RISK_DISTANCE = 5.5f;
    public const float WATER_SLIDE_DISTANCE = 1.5f;
    public const float MIN_GROUND_Y_SHIFT = 3f;
    /// <summary>Below this swing length a release gives no boost.</summary>
    public const float MIN_BOOST_SWING_LENGTH = 0.1f;
    public const float FALLING_POSE_HEIGHT = 120f;

    // ----- scene references -----
    /// <summary>True for the human racer.</summary>
    public bool isPlayer;
    /// <summary>The physics ball.</summary>
    public Rigidbody? phys_body;
    /// <summary>The visible character (the ground body's object: it carries the character's model).</summary>
    public Transform? char_trancform;
    public AnchorController? anchor;
    public RagdollAnimationController? char_ragdoll;
    public PlayerAnimationController? player_animation;
    public FxPlayerTrailController? player_fx_controller;
    public Transform? connection_hand_right;
    public Transform? connection_hand_left;

    // ----- state -----
    /// <summary>Character position after the current step.</summary>
    public Vector3 player_pos;
    /// <summary>Velocity after the current step.</summary>
    public Vector3 player_vc;
    /// <summary>Character position before the current step.</summary>
    public Vector3 last_player_pos;
    /// <summary>The racer's race is over.</summary>
    public bool isEndGame;
    /// <summary>The racer has crossed the finish.</summary>
    public bool isFinished;
    public PlayerMoveMode move_mode = PlayerMoveMode.FLY;
    /// <summary>Camera widening wanted during a swing (human racer).</summary>
    public float swinging_FOV;
    /// <summary>Near-ground bonus built up during the current swing, 0..1.</summary>
    public float swinging_risk_length;
    /// <summary>Hand the rope is drawn from.</summary>
    public Transform? current_connected_hand;

    // ----- tuning -----
    /// <summary>A grab in flight is refused at or above this height.</summary>
    public float SWING_TOP_LIMIT = DEFAULT_SWING_TOP_LIMIT;
    /// <summary>Constant force in free flight.</summary>
    public Vector3 DEFAULT_FLY_FORCE = new(0f, -4f, 1f);
    /// <summary>Impulse of a ring, before the racer's ring scale.</summary>
    public Vector3 RING_BOOST_FORCE = new(0f, 4f, 10f);
    /// <summary>Force applied every free-flight step; bots retune its z part.</summary>
    public Vector3 FLY_FORCE = new(0f, -4f, 1f);

    // ----- flags -----
    /// <summary>The rope has been thrown and is drawn (from <see cref="ConnectRope"/> to <see cref="EndSwing"/>).</summary>
    public bool isRopeUpdate;
    /// <summary>A grab is in progress (from <see cref="FirstSwing"/>/<see cref="StartSwing"/> to <see cref="EndSwing"/>).</summary>
    public bool isSwinging;
    /// <summary>This step the ground is less than <see cref="RISK_DISTANCE"/> below the probe.</summary>
    public bool isRisk;
    /// <summary>The human racer is skimming water.</summary>
    public bool isWaterSlide;
    /// <summary>The ball hangs on the anchor.</summary>
    public bool isConnected;
    /// <summary>A jump is rising; its upward speed is damped.</summary>
    public bool isJumpUp;
    /// <summary>The racer passed an end-of-roof trigger: the next landing on this roof jumps.</summary>
    public bool isEndRoof;
    /// <summary>A grab was made while rolling; the roll's end starts it.</summary>
    public bool isWaitingForJump_AfterRolling;
    /// <summary>A trick is running: it blocks another trick and the backflip pose.</summary>
    public bool isHoleTwist;
    /// <summary>The next attach follows a jump: extra forward impulse.</summary>
    public bool isAfterJumping;
    /// <summary>The falling-down pose has been started in this flight.</summary>
    public bool isFlyFallingDown;
    /// <summary>Roads of this track are water.</summary>
    public bool isWaterLevel;
    /// <summary>The racer is swimming on a water road.</summary>
    public bool isSwimming;
    /// <summary>Rope shortening and the higher grab limit (copied from the switch at the first set-up).</summary>
    public bool IS_NEW_LOCATIONS;

    // ----- values -----
    /// <summary>Offset of the drone from the anchor point: (±5, 0, 15 or 25).</summary>
    public Vector3 hand_to_rope_shift;
    /// <summary>Unit direction of the last step's movement (zero when the racer did not move).</summary>
    public Vector3 player_direction;
    /// <summary>Boosted releases so far; its parity chooses the hand.</summary>
    public int swing_count;
    /// <summary>Grows while the rope is drawn; weight of the release boost (−0.6..1).</summary>
    public float swing_length = -0.3f;
    /// <summary>Height of the ground under the racer.</summary>
    public float ground_y;
    /// <summary>Vertical offset of the character above the ball, at least 3.</summary>
    public float ground_y_shift = MIN_GROUND_Y_SHIFT;
    /// <summary>Last probe distance (human racer).</summary>
    public float water_slide_distance = 20f;
    /// <summary>Rate of the character's vertical follow.</summary>
    public float follow_ground_y_speed = 4f;
    /// <summary>Rate of the character's forward follow.</summary>
    public float follow_z_speed = 8f;
    /// <summary>Height of the top of the wall being run up.</summary>
    public float building_wall_roof_pos;
    public float wall_running_speed;
    /// <summary>Where the face of the wall being run up is along z; NaN when no face was found.</summary>
    public float wall_face_z = float.NaN;
    /// <summary>Game time at which the current roll began.</summary>
    public float start_rolling_time;

    /// <summary>End-of-swing effects; the racer subscribes its own handler at set-up.</summary>
    public event Action? OnEndSwingFX;
    /// <summary>Every end of a swing, with its pose, whether it was boosted and the speed at the release.</summary>
    public event Action<int, bool, float>? Released;
    /// <summary>Every ring boost.</summary>
    public event Action? RingBoosted;

    public bool isInit;
    public bool CTA_isSwinging_360;
    public bool CTA_isSwing360Mode;

    [NotCopied] Routine? _rollRoutine;

    // ----- shorthands -----

    float Step => Engine.Time.FixedDeltaTime;
    float Now => Time.Time;
    Rigidbody Ball => phys_body ?? throw Missing(nameof(phys_body));
    Transform Char => char_trancform ?? throw Missing(nameof(char_trancform));
    AnchorController Anchor => anchor ?? throw Missing(nameof(anchor));
    PlayerAnimationController Anim => player_animation ?? throw Missing(nameof(player_animation));
    RagdollAnimationController Body => char_ragdoll ?? throw Missing(nameof(char_ragdoll));
    Rigidbody GroundBody => Body.main_rb ?? throw Missing("char_ragdoll.main_rb");

    /// <summary>The human racer's services; null for bots and outside a play scene.</summary>
    CameraManager? PlayerCam => isPlayer && Managers.IsLiveIn(Engine) ? Managers.Cam : null;
    VibroManager? PlayerVibro => isPlayer && Managers.IsLiveIn(Engine) ? Managers.Vibro : null;
    VCamManager? PlayerViews => isPlayer && Managers.IsLiveIn(Engine) ? Managers.World.vcamManager : null;
    FxController? WorldFx => Managers.IsLiveIn(Engine) ? Managers.World.Fx : null;

    InvalidOperationException Missing(string what) => new($"{GameObject.Name}: the moving controller has no {what}.");

    bool BallOn
    {
        get => Ball.GameObject.ActiveSelf;
        set => Ball.GameObject.SetActive(value);
    }

    /// <summary>The unit vector of the last step's velocity.</summary>
    Vector3 Heading => player_vc.Normalized();

    // ----- set-up -----

    /// <summary>Set-up before each race stage.</summary>
    public void Init()
    {
        if (!isInit)
        {
            IS_NEW_LOCATIONS = Constants.IS_NEW_LOCATIONS;
            if (IS_NEW_LOCATIONS) SWING_TOP_LIMIT = NEW_LOCATIONS_SWING_TOP_LIMIT;
            isInit = true;
        }
        DefaultParams();
        Anim.Init();
        move_mode = PlayerMoveMode.FLY;
    }

    /// <summary>Puts the state back to the start of a race.</summary>
    public void DefaultParams()
    {
        // Timed steps left over from the last stage (a trick's 3 s, a climb's tween) would act on the new one.
        StopAllRoutines();
        _rollRoutine = null;
        Char.KillTweens();

        isRopeUpdate = isSwinging = isRisk = isWaterSlide = isConnected = isJumpUp = isEndRoof = isHighAboveGround = false;
        isWaitingForJump_AfterRolling = isHoleTwist = isAfterJumping = isFlyFallingDown = isSwimming = false;
        isEndGame = isFinished = false;
        swing_length = -0.3f;
        ground_y = 0f;
        ground_y_shift = MIN_GROUND_Y_SHIFT;
        water_slide_distance = 20f;
        building_wall_roof_pos = wall_running_speed = start_rolling_time = 0f;
        wall_face_z = float.NaN;
        FLY_FORCE = DEFAULT_FLY_FORCE;
        swing_count = 0;
        isWaterLevel = FakeRaycastTool.is_water;
        swinging_risk_length = 0f;
        swinging_FOV = 0f;
        follow_ground_y_speed = 4f;
        follow_z_speed = 8f;
        player_pos = Constants.START_PLAYER_POS;
        Char.LocalPosition = player_pos;
        Char.LocalRotation = Quaternion.Identity;
        var ball = Ball;
        ball.Transform.LocalPosition = player_pos - BALL_START_SHIFT;
        // Upright, as a new ball is: the rope's hinge is set in the ball's own frame when it is grabbed.
        ball.Transform.LocalRotation = Quaternion.Identity;
        ball.Velocity = Vector3.Zero;
        ball.AngularVelocity = Vector3.Zero;
        // The solver's bodies start the stage as new ones would: one left asleep by the last stage would wake a
        // step late at its first push.
        GroundBody.StartAfresh();
        ball.StartAfresh();
        BallOn = false;
        last_player_pos = player_pos;
        player_vc = Vector3.Zero;
        player_direction = Vector3.Zero;
        current_connected_hand = connection_hand_right;
        hand_to_rope_shift = Vector3.Zero;
    }

    public void InitCTA(bool _is_swing360_mode) => CTA_isSwing360Mode = _is_swing360_mode;

    // ----- stepping -----

    /// <summary>One physics step of the current mode.</summary>
    public void UpdateMoving()
    {
        last_player_pos = player_pos;
        switch (move_mode)
        {
            case PlayerMoveMode.FLY: UpdateFlying(); break;
            case PlayerMoveMode.OBST_JUMP_UP:
            case PlayerMoveMode.HEAD_HIT: UpdateSyncPosAndVelocity(); break;
            case PlayerMoveMode.RUNNING:
            case PlayerMoveMode.ROLLING: UpdateRunning(); break;
            case PlayerMoveMode.WALL_RUNNING: UpdateWallRunning(); break;
            case PlayerMoveMode.SPEED_RAMP_ROLLING: UpdateSpeedRampRolling(); break;
        }
        player_direction = (player_pos - last_player_pos).Normalized();
    }

    /// <summary>Climbing and knock-back: the character is moved by its tween or its body; read where it is.</summary>
    public void UpdateSyncPosAndVelocity()
    {
        player_pos = Char.Position;
        player_vc = Ball.Velocity;
    }

    /// <summary>Height above the ground from which a flight counts as high for the challenges, and below which it is low again.</summary>
    public const float HIGH_ABOVE_GROUND = 40f, LOW_ABOVE_GROUND = 15f;
    /// <summary>This flight has been reported high above the ground; it is reported again only after coming low.</summary>
    public bool isHighAboveGround;

    /// <summary>A game event of the human racer for the daily challenges, while its race is undecided.</summary>
    void ReportToChallenges(Action<ChallengesManager> report)
    {
        if (!isFinished && Managers.IsLiveIn(Engine)) report(Managers.Challenges);
    }

    void TrackHeightAboveGround(float height)
    {
        if (!isHighAboveGround && height >= HIGH_ABOVE_GROUND)
        {
            isHighAboveGround = true;
            ReportToChallenges(ch => ch.OnAboveGround());
        }
        else if (isHighAboveGround && height <= LOW_ABOVE_GROUND) isHighAboveGround = false;
    }

    /// <summary>Flight: the character follows the ball; the rope builds the swing and the near-ground bonus.</summary>
    public void UpdateFlying()
    {
        float step = Step;
        var character = Char;
        var ball = Ball;
        var c = character.Position;
        var b = ball.Position;

        // 1. The ground below.
        isRisk = false;
        bool hasGround = FakeRaycastTool.FakeRaycast(c + new Vector3(0f, PROBE_LIFT, 0f), PROBE_REACH, out var hit);
        if (hasGround)
        {
            ground_y = hit.point.Y;
            if (isPlayer)
            {
                if (hit.distance <= WATER_SLIDE_DISTANCE && hit.is_water && water_slide_distance > WATER_SLIDE_DISTANCE)
                {
                    isWaterSlide = true;
                    ReportToChallenges(ch => ch.OnWaterSlide());
                }
                water_slide_distance = hit.distance;
            }
            if (hit.distance < RISK_DISTANCE) isRisk = true;
        }
        if (isPlayer) TrackHeightAboveGround(hasGround ? hit.distance : float.PositiveInfinity);

        // 2. The character is lifted so that it stays on or above the ground while the swinging ball dips below it.
        if (isConnected)
        {
            float m = ground_y - b.Y;
            ground_y_shift = ground_y_shift < m ? MathX.Lerp(ground_y_shift, m, step * 5f) : MathX.Lerp(ground_y_shift, MIN_GROUND_Y_SHIFT, step * 0.1f);
        }
        else if (ground_y_shift != MIN_GROUND_Y_SHIFT) ground_y_shift = MathX.Lerp(ground_y_shift, MIN_GROUND_Y_SHIFT, step * 0.1f);
        if (ground_y_shift < MIN_GROUND_Y_SHIFT) ground_y_shift = MIN_GROUND_Y_SHIFT;

        // 3, 4. Follow the ball up and forward; x stays.
        float y = MathX.Lerp(c.Y, ground_y_shift + b.Y, step * follow_ground_y_speed);
        float z = MathX.Lerp(c.Z, b.Z, step * follow_z_speed);
        if (follow_z_speed < 8f) follow_z_speed += 0.1f;
        if (follow_ground_y_speed < 4f) follow_ground_y_speed += 0.15f;
        else follow_ground_y_speed = 4f;

        // 5. A rising jump is damped; otherwise the character faces where the ball goes.
        if (isJumpUp)
        {
            var v = ball.Velocity;
            if (v.Y > 0f) ball.Velocity = new Vector3(v.X, MathX.Lerp(v.Y, 0f, step * 3f), v.Z);
        }
        else if (!CTA_isSwing360Mode)
        {
            var look = new Vector3(c.X, MathF.Max(y, b.Y), b.Z);
            if (Vector3.DistanceSquared(look, c) > 1e-8f) character.LookAt(look);
        }

        // 6.
        character.Position = new Vector3(c.X, y, z);

        // 7. Spray over water.
        if (isPlayer && isWaterSlide)
        {
            if (water_slide_distance > WATER_SLIDE_DISTANCE) isWaterSlide = false;
            WorldFx?.WaterSlide(player_pos, water_slide_distance, isWaterSlide);
        }

        // 8. The drawn rope builds the swing and, near the ground, the risk bonus; free flight has its constant force.
        if (isRopeUpdate)
        {
            DrawRopeStep(ball, isRisk, ref swinging_risk_length, ref swing_length);
            if (isPlayer) swinging_FOV = swing_length * 0.35f + swinging_risk_length * 0.3f;
        }
        else ball.AddForce(FLY_FORCE);

        // 9. The top of the swing, or a steep fall from high up.
        if (isSwinging)
        {
            if (IS_NEW_LOCATIONS) Anchor.UpdateAnchor();
            else if (Anchor.CheckForLimit(false))
            {
                EndSwing(true);
                ball.AddForce(new Vector3(0f, -3f, 3f), ForceMode.Impulse);
            }
        }
        else if (!isFlyFallingDown && player_pos.Y > FALLING_POSE_HEIGHT && Heading.Y < -0.5f)
        {
            isFlyFallingDown = true;
            Anim.A_Fly_FallingDown();
        }

        // 10.
        player_pos = new Vector3(c.X, y, z);
        player_vc = ball.Velocity;
        Anchor.UpdateDronePos(hand_to_rope_shift);
    }

    /// <summary>
    /// One step on a drawn rope: near the ground the risk bonus grows and pushes the ball on, elsewhere it fades;
    /// the swing lengthens towards its full boost.
    /// </summary>
    public static void DrawRopeStep(Rigidbody ball, bool isRisk, ref float riskBonus, ref float swingLength)
    {
        if (isRisk)
        {
            riskBonus += 0.015f;
            ball.AddForce(new Vector3(0f, 0f, 3f) * riskBonus);
        }
        else if (riskBonus > 0f) riskBonus -= 0.02f;
        riskBonus = MathX.Clamp01(riskBonus);
        swingLength = MathX.Clamp(swingLength + 0.01f, -0.6f, 1f);
    }

    // ----- the rope -----

    /// <summary>The countdown grab: the first-swing animation throws and attaches the rope by its events.</summary>
    public void FirstSwing()
    {
        hand_to_rope_shift = new Vector3(5f, hand_to_rope_shift.Y, 15f);
        isSwinging = true;
        current_connected_hand = connection_hand_right;
        Anim.A_Fly_FirstSwing();
    }

    /// <summary>A grab: in flight below the top limit, while running (jumps), or kept waiting while rolling.</summary>
    public void StartSwing()
    {
        switch (move_mode)
        {
            case PlayerMoveMode.FLY:
                if (player_pos.Y < SWING_TOP_LIMIT)
                {
                    bool right = swing_count % 2 == 0;
                    hand_to_rope_shift = new Vector3(right ? 5f : -5f, hand_to_rope_shift.Y, 25f);
                    current_connected_hand = right ? connection_hand_right : connection_hand_left;
                    Anim.A_Fly_StartSwing(right);
                    Ball.AddForce(new Vector3(0f, 4f, 0f), ForceMode.Impulse);
                    isEndRoof = false;
                    isSwinging = true;
                    isFlyFallingDown = false;
                }
                else if (isPlayer && Managers.IsLiveIn(Engine))
                {
                    // Too high: the press is spent, so its release does nothing. This is the one
                    // place the movement writes back into the input manager.
                    Managers.Input.ResetPress();
                }
                break;
            case PlayerMoveMode.RUNNING:
                GrabFromGround();
                break;
            case PlayerMoveMode.ROLLING:
                if (Now - start_rolling_time > 1.2f)
                {
                    move_mode = PlayerMoveMode.RUNNING;
                    GrabFromGround();
                }
                isWaitingForJump_AfterRolling = true;
                break;
        }
        if (CTA_isSwing360Mode) hand_to_rope_shift = Vector3.Zero;
    }

    void GrabFromGround()
    {
        hand_to_rope_shift = new Vector3(5f, hand_to_rope_shift.Y, 25f);
        swing_count = 0;
        isSwinging = true;
        isEndRoof = false;
        current_connected_hand = connection_hand_right;
        Jump_Up();
    }

    /// <summary>The hand throws the rope: places the anchor and returns the rope's upper end.</summary>
    public Vector3 ConnectRope()
    {
        if (!isSwinging) return Anchor.Transform.Position + hand_to_rope_shift;
        isRopeUpdate = true;
        return Anchor.Connect() + hand_to_rope_shift;
    }

    /// <summary>The hand catches the rope: the ball is hung on the anchor's hinge.</summary>
    public void OnAnchorConnect()
    {
        if (isSwinging && isRopeUpdate)
        {
            // The character's vertical follow almost stops and then recovers, smoothing the jerk of the attach.
            if (Heading.Y > -0.1f || isJumpUp) follow_ground_y_speed = 0.01f;
            if (isAfterJumping)
            {
                PlayerCam?.UpdateFOV(1.3f, 0f);
                Ball.AddForce(new Vector3(0f, 0f, 15f), ForceMode.Impulse);
            }
            Anchor.StartSwing();
            isConnected = true;
        }
        isHoleTwist = isAfterJumping = isJumpUp = isEndRoof = false;
    }

    /// <summary>
    /// The release (<paramref name="_end_swing_after_limit"/> false) or the top of the swing (true): pose, trick,
    /// anchor let go, and the release boost when the rope was drawn long enough.
    /// </summary>
    public void EndSwing(bool _end_swing_after_limit)
    {
        isWaitingForJump_AfterRolling = false;
        if (!isSwinging)
        {
            CTA_isSwinging_360 = false;
            return;
        }
        isConnected = isRopeUpdate = isSwinging = false;

        int pose = ReleasePose(player_vc, isHoleTwist);
        Anim.A_Fly_EndSwing(pose);
        if (pose != 0)
        {
            if (isPlayer) ReportToChallenges(ch => ch.OnBackflip());
            isHoleTwist = true;
            StartRoutine(_EnableCollision(3f, false));
        }

        Anchor.Disconnect();

        bool boosted = !_end_swing_after_limit && swing_length > MIN_BOOST_SWING_LENGTH;
        Released?.Invoke(pose, boosted, player_vc.Length());
        if (boosted)
        {
            swing_count += 1;
            Ball.AddForce(new Vector3(0f, -3f, 6f) * swing_length + new Vector3(0f, 0f, 5.5f) * swinging_risk_length, ForceMode.Impulse);
            PlayerCam?.UpdateFOV(swing_length * 0.6f + swinging_risk_length * 0.65f, 0f);
        }
        else OnEndSwingFX?.Invoke();

        swing_length = 0f;
        swinging_FOV = 0f;
    }

    /// <summary>The release pose for a velocity: 0 plain flight, 1 backflip, 2 big backflip; 0 during a trick.</summary>
    public static int ReleasePose(Vector3 velocity, bool isTrick)
    {
        if (isTrick) return 0;
        var u = velocity.Normalized();
        float s = velocity.Length();
        if (u.Y > 0.58f && s > 82f) return 2;
        if (u.Y > 0.55f && s > 30f) return 1;
        if (u.Y > 0.23f && s > 45f && 95f * u.Y + s > 95f) return 1;
        return 0;
    }

    /// <summary>Waits, ends the trick and, if asked, lets obstacles stop the racer again.</summary>
    public IEnumerator _EnableCollision(float _delay, bool _is_enable_collision)
    {
        yield return Wait.Seconds(_delay);
        isHoleTwist = false;
        if (_is_enable_collision) Body.isObstacleCollisionEnable = true;
    }

    /// <summary>Not called by the racers, which do the same inline when they crash.</summary>
    public void StopFly()
    {
        ground_y_shift = MIN_GROUND_Y_SHIFT;
        move_mode = PlayerMoveMode.NONE;
    }

    // ----- boosts -----

    /// <summary>A ring: an impulse of <see cref="RING_BOOST_FORCE"/> × <paramref name="_ring_boost_scale"/>.</summary>
    public void OnRingBoost(float _ring_boost_scale)
    {
        Ball.AddForce(RING_BOOST_FORCE * _ring_boost_scale, ForceMode.Impulse);
        RingBoosted?.Invoke();
    }

    /// <summary>The finish line: a last push up and on, or the finish jump from the ground.</summary>
    public void OnFinish()
    {
        isFinished = true;
        Anim.OnFinish();
        var u = Heading;
        var push = new Vector3(0f, 25f, 25f);
        if (isSwinging)
        {
            if (u.Y > 0.55f) EndSwing(false);
            Ball.AddForce(push, ForceMode.Impulse);
        }
        else if (move_mode is PlayerMoveMode.RUNNING or PlayerMoveMode.ROLLING)
        {
            isWaitingForJump_AfterRolling = false;
            FinishJump(0);
        }
        else if (Char.Position.Y - ground_y < 30f && u.Y < 0.1f)
        {
            Ball.AddForce(push, ForceMode.Impulse);
            StartSwing();
        }
        else Ball.AddForce(push, ForceMode.Impulse);
    }

    /// <summary>
    /// A bot's speed control: the free-flight force that brings the ball's forward speed within one step to a
    /// target set by the bot's difficulty, its progress and how far the human racer is ahead.
    /// </summary>
    public void UpdateBotConstantForce(Vector3 _main_player_vc, float _main_player_pos_z, float _local_diff_scale, float _track_per)
    {
        float step = Step;
        float d = MathX.Clamp((_main_player_pos_z - player_pos.Z) / 100f, -1f, 1f);
        float target = (_local_diff_scale - _track_per) * 4f + d + _main_player_vc.Z;
        float z = MathX.Lerp(player_vc.Z, target, step * (3f * MathX.Clamp01(-d) + 0.5f));
        FLY_FORCE = new Vector3(DEFAULT_FLY_FORCE.X, DEFAULT_FLY_FORCE.Y, (z - player_vc.Z) / step);
    }
}
