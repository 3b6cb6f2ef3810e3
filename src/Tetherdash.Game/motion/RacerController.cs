using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Presentation;
using Tetherdash.Game.Progression;
using Tetherdash.Game.UI;
using Tetherdash.Platform;

namespace Tetherdash.Game.Motion;

/// <summary>
/// What the human racer (<see cref="PlayerController"/>) and every bot have in common: the parts of the racer
/// template they drive, their place in the race, the state of their grab and release cycle, and the calls
/// their character's animation (<see cref="PlayerAnimationEventController"/>) and their body
/// (<see cref="RagdollAnimationController"/>) make on them. <see cref="RacerAssembly.AddRacer"/> wires one to
/// its template. How each kind answers those calls is its own.
/// </summary>
public abstract class RacerController : Component
{
    // ----- scene references -----
    public PlayerMovingController? moving_controller;
    public PlayerSkinController? skin_controller;
    /// <summary>The physics ball and its object.</summary>
    public Rigidbody? phys_ball;
    public GameObject? phys_body;
    /// <summary>The visible character.</summary>
    public Transform? char_body;
    public Transform? connection_point_r;
    public Transform? connection_point_l;
    /// <summary>The character's animation state machine.</summary>
    public Animator? char_anim;
    public AnchorController? anchor;
    public RopeLine? rope;
    public NameSticker? name_sticker;
    public RagdollAnimationController? ragdoll;
    public FxPlayerTrailController? fx_trail;

    // ----- race -----
    /// <summary>Racer id: 0 to 3 for the bots, 4 for the human racer.</summary>
    public int id;
    /// <summary>Index of the racer's record in the sorted standings.</summary>
    public int data_pos_id;
    /// <summary>1-based place in the race.</summary>
    public int current_place;
    /// <summary>The last place that still qualifies in this stage.</summary>
    public int current_stage_last_place;
    /// <summary>The racer's position after its last step.</summary>
    public Vector3 player_pos;
    public float ring_boost_scale = 1f;
    public float swing_strength_scale = 1f;
    /// <summary>The first-generation ring impulse; its height follows the ring scale.</summary>
    public Vector3 ring_boost_force = Constants.STD_START_RING_BOOST;
    /// <summary>Copied from the switch at set-up: selects the second-generation path.</summary>
    public bool is_VX_2_0 = true;

    // ----- grab and release -----
    /// <summary>The rope line is shown and follows the hand.</summary>
    public bool isRopeUpdate;
    /// <summary>The race is over for the racer.</summary>
    public bool isEndGame;
    /// <summary>The countdown swing has not attached yet.</summary>
    public bool isFirstTime = true;
    /// <summary>The countdown swing is still to be released by its timer.</summary>
    public bool isWaitForFirstEnd = true;
    public bool isWaitForSwing;
    public bool isReadyToSwing = true;
    /// <summary>The racer is stepped (from its first attach).</summary>
    public bool isActive;
    public bool isDead;
    public bool isRespawned;
    /// <summary>Past the finish line (a bot also counts as finished until its countdown grab).</summary>
    public bool isFinished;
    /// <summary>The name sticker turns with the racer (until the countdown swing is released).</summary>
    public bool isNSRotating;

    // First generation: the racer moves its own ball on the rope (the second generation keeps this in its moving controller).
    public static readonly Vector3 RELEASE_IMPULSE = new(0f, -3f, 6f);
    public static readonly Vector3 LIMIT_RELEASE_IMPULSE = new(0f, -3f, 3f);
    public static readonly Vector3 FINISH_IMPULSE = new(0f, 25f, 25f);
    /// <summary>Flight force without the rope.</summary>
    public Vector3 constant_force = new(0f, -4f, 1f);
    /// <summary>Sideways hand offset of a grab.</summary>
    public int x_shift = 3;
    /// <summary>Drone offset from the anchor point.</summary>
    public Vector3 hand_shift = new(5f, -25f, 0f);
    /// <summary>Grabs so far; the parity chooses the hand.</summary>
    public int swing_count;
    public float swing_length = -0.3f;
    public bool isSwing, isConnected;
    /// <summary>A release was asked for during the countdown swing.</summary>
    public bool isFirstSwingEnd;
    /// <summary>Respawn point offset from the crash position: 50 up, 10 back.</summary>
    public Vector3 respawn_shift_pos = new(0f, 50f, -10f);
    /// <summary>The hand the rope is drawn from.</summary>
    public Transform? current_connection;

    // ----- looks -----
    public bool CTA_isCrown_StickerVis = true;
    public Color respawn_color_a = new(0.32f, 0.32f, 0.32f, 1f);
    public Color respawn_color_b = new(0.1f, 0.1f, 0.1f, 1f);
    public float respawn_color_per;

    /// <summary>Phase at which the respawn flash ends: 11π, 5.5 flashes of 0.25 a step.</summary>
    public const float RESPAWN_FLASH_END = 34.55752f;

    /// <summary>Sets the skin's emission colour (the respawn flash).</summary>
    public void SetSkinColor(Color _col) => skin_controller?.SetSkinEmission(_col);

    /// <summary>Ball start below and ahead of the character after a respawn.</summary>
    public static readonly Vector3 RESPAWN_BALL_SHIFT = new(0f, -3f, 3f);

    /// <summary>
    /// Back above the track at <paramref name="_pos"/> after a crash: the ball at rest just below and ahead, the
    /// character upright there with its rigid parts animated again, and the ball kicked up and on by the ring
    /// impulse's (x, 3 y, 4 z) times <paramref name="_kick_scale"/>.
    /// </summary>
    protected void RespawnAt(Vector3 _pos, float _kick_scale)
    {
        if (phys_ball is not null)
        {
            phys_ball.Velocity = Vector3.Zero;
            phys_ball.AngularVelocity = Vector3.Zero;
        }
        if (phys_body is not null) phys_body.Transform.Position = _pos + RESPAWN_BALL_SHIFT;
        if (char_body is not null)
        {
            char_body.Position = _pos;
            char_body.Rotation = Quaternion.Identity;
        }
        ragdoll?.SwitchToAnimation(true);
        var kick = new Vector3(ring_boost_force.X, 3f * ring_boost_force.Y, 4f * ring_boost_force.Z) * _kick_scale;
        phys_ball?.AddForce(kick, ForceMode.Impulse);
    }

    /// <summary>One step of the flash after a respawn: 5.5 pulses of the emission, then back to black.</summary>
    public void RespawnColorFlash()
    {
        respawn_color_per += 0.25f;
        SetSkinColor(Color.Lerp(respawn_color_a, respawn_color_b, (MathF.Cos(respawn_color_per) + 1f) * 0.5f));
        if (respawn_color_per < RESPAWN_FLASH_END) return;
        respawn_color_per = 0f;
        isRespawned = false;
        SetSkinColor(Color.Black);
    }

    // ----- input -----

    /// <summary>A grab; the first one of a stage is the countdown grab.</summary>
    public abstract void StartSwing();

    /// <summary>Ring and swing scales from the upgrades; the rope motor follows.</summary>
    public abstract void UpdateUpgratedParams();

    // ----- animation events -----

    /// <summary>The hand throws the rope.</summary>
    public abstract void Anim_ConnectAnchor();

    /// <summary>The hand catches the rope; the first catch of a stage makes the racer race.</summary>
    public abstract void Anim_StartSwing();

    /// <summary>A grab may start again.</summary>
    public abstract void Anim_ReadyToSwing();

    /// <summary>The countdown swing's animation is over; its timed release starts.</summary>
    public abstract void Anim_FirstSwingEnd();

    // ----- the body's events -----

    /// <summary>The racer flew through a ring.</summary>
    public abstract void RingBoost(bool _isPerfect, int _ring_id, int _ring_type);

    /// <summary>The body touched a track piece or an obstacle in the air: flight ends, a held rope is let go.</summary>
    public abstract void Rag_StopFly();

    /// <summary>First generation: the body hit an obstacle.</summary>
    public virtual void Rag_ObstacleCollision() { }
}
