using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Track;
using Tetherdash.Platform;

namespace Tetherdash.Game.Motion;

/// <summary>
/// A racer's body: turns the physics contacts and trigger entries of its ground body into movement events.
/// It switches the ground body between flying physics (kinematic, the capsule a trigger) and grounded physics
/// (dynamic with gravity, the capsule solid), and classifies what it touches by tag and name: roofs, roads,
/// walls and obstacles from above, ahead, behind or below; rings, money, bounce platforms, roof ends and holes.
/// It sits on the ground body's object, with the capsule. With the second-generation switch off it ignores
/// contacts, an obstacle crashes the racer, and the character's rigid parts go limp (<see cref="LimpSkeleton"/>)
/// until the racer respawns; with it on the bones are let go at set-up and the racer never goes limp.
/// </summary>
public sealed class RagdollAnimationController : Component, ICollisionListener, ITriggerListener, IFixedUpdatable
{
    // Contact vocabulary shared with the track data.
    public const string OBSTACLE_TAG = "obstacle";
    public const string MAIN_ROAD = "_main_road_collider";
    public const string SPEED_RAMP = "speed_ramp_collider";
    public const string BOUNCE_PLATFORM = "bounce_platform";
    public const string SMALL_TOP = "_top_sc";
    public const string BUILDING_WALL = "_building_wall";
    public const string UP_BOOST = "up_boost";
    public const string MOVING_OBSTACLE_TAG = "moving_obstacle";
    public const string END_ROOF_TAG = "end_roof_trigger";
    public const string END_RAMP_NAME = "end_ramp_trigger";
    public const string RING_TAG = "ring_bounds";
    public const string BOUNCE_TRIGGER_TAG = "bounce_platform_trigger";
    public const string BOOST_UP_MARK = "BUP";
    public const string MONEY_TAG = "money";
    public const string HOLE_TAG = "hole_trigger";

    public const float GROUND_DENSITY = 500f;
    /// <summary>The knock-back of a hit from below or by a moving obstacle.</summary>
    public static readonly Vector3 HEAD_HIT_VELOCITY = new(0f, -10f, 10f);

    /// <summary>The owner is a bot: no money and no haptics, and its rings burst here.</summary>
    public bool isBot;
    /// <summary>The owner, the human racer or a bot.</summary>
    public RacerController? racer;
    /// <summary>The character's bones that go limp, parents before children; the first is the root bone.</summary>
    public Transform[] bodies = [];
    /// <summary>The hips, the rig's root bone; when the bones can go limp it is the first of <see cref="bodies"/> and is restored with them.</summary>
    public Transform? root_transform;
    /// <summary>The ground body.</summary>
    public Rigidbody? main_rb;
    public CapsuleCollider? char_collider;
    /// <summary>Kept disabled in both physics modes.</summary>
    public BoxCollider? char_trigger;
    /// <summary>The older character animation.</summary>
    public Animator? anim;
    public bool isFirstTime = true;
    /// <summary>The bones exist and can go limp.</summary>
    public bool isRagDoll = true;
    public bool isDisabledRagdoll;
    /// <summary>A head hit was handled; blocks another until the next physics-mode switch.</summary>
    public bool isHeadHit;
    /// <summary>The capsule has its grounded (tall) shape.</summary>
    public bool isColliderTall;
    public Vector3[] bodies_pos = [];
    public Quaternion[] bodies_rotation = [];
    public bool isInit;
    public bool isInit_vx2;
    /// <summary>Contacts are handled only when true (copied from the switch at set-up).</summary>
    public bool is_VX_2_0;
    /// <summary>Obstacle triggers may stop the racer.</summary>
    public bool isObstacleCollisionEnable = true;
    /// <summary>Set by bot logic: off for a bot far behind the human racer.</summary>
    public bool isBotCollisionEnable = true;
    /// <summary>The ring being handled (during the ring event only).</summary>
    public RingController? current_ring;
    public bool CTA_is_Bot_Vis = true;
    public Component[] CTA_RagdollJoints = [];
    public Collider[] CTA_RagdollColliders = [];
    public Rigidbody[] CTA_RagdollRigidbodies = [];

    /// <summary>Layers a limp body's joints stop at: everything but the racers' own bodies.</summary>
    public int limp_layer_mask = PhysicsWorld.AllLayers & ~((1 << RacerAssembly.GROUND_BODY_LAYER) | (1 << RacerAssembly.BALL_LAYER) | (1 << RacerAssembly.RISK_LAYER));

    [NotCopied] LimpSkeleton? _limp;

    /// <summary>The bones are limp now.</summary>
    public bool IsLimp => _limp is { IsLimp: true };

    PlayerMovingController? Mover => racer?.moving_controller;
    Rigidbody Ground => main_rb ?? throw new InvalidOperationException($"{GameObject.Name}: the body has no ground body.");
    CapsuleCollider Capsule => char_collider ?? throw new InvalidOperationException($"{GameObject.Name}: the body has no capsule.");

    // ----- set-up -----

    public void Init()
    {
        if (!isInit_vx2 && Constants.IS_VX_2_0)
        {
            isRagDoll = false;
            is_VX_2_0 = true;
            DisableRagdoll();
        }
        isInit_vx2 = true;
        if (Constants.IS_VX_2_0) SwitchMode(true, true);
        isObstacleCollisionEnable = true;
        isBotCollisionEnable = true;
    }

    /// <summary>Lets go of the bones, once: the body never goes limp again (the bones stay with the animation).</summary>
    public void DisableRagdoll()
    {
        if (isDisabledRagdoll) return;
        _limp = null;
        bodies = [];
        isDisabledRagdoll = true;
    }

    /// <summary>
    /// Flying physics (kinematic, no gravity, the capsule a trigger in its short shape, the body back on the
    /// racer's line and upright but for its pitch) or grounded physics (dynamic with gravity, the capsule solid,
    /// taking on 0.8 of the racer's velocity, never downwards).
    /// </summary>
    public void SwitchMode(bool isFlying, bool obst_collision_enable)
    {
        isObstacleCollisionEnable = obst_collision_enable;
        isHeadHit = false;
        var rb = Ground;
        var capsule = Capsule;
        if (isFlying)
        {
            rb.CollisionDetection = CollisionDetectionMode.Discrete;
            rb.IsKinematic = true;
            rb.UseGravity = false;
            capsule.IsTrigger = true;
            capsule.Enabled = true;
            if (char_trigger is not null) char_trigger.Enabled = false;
            isColliderTall = false;
            capsule.Center = new Vector3(0f, 1.15f, 0f);
            capsule.Height = 1.15f;
            capsule.Radius = 0.52f;
            var t = rb.Transform;
            var lp = t.LocalPosition;
            t.LocalPosition = new Vector3(0f, lp.Y, lp.Z);
            t.LocalRotation = Rot.Euler(t.LocalEulerAngles.X, 0f, 0f);
        }
        else
        {
            rb.IsKinematic = false;
            rb.UseGravity = true;
            rb.CollisionDetection = CollisionDetectionMode.Continuous;
            rb.SetDensity(GROUND_DENSITY);
            capsule.IsTrigger = false;
            capsule.Enabled = true;
            if (char_trigger is not null) char_trigger.Enabled = false;
            var v = Mover?.player_vc ?? Vector3.Zero;
            rb.Velocity = 0.8f * new Vector3(v.X, MathF.Max(v.Y, 0f), v.Z);
        }
    }

    /// <summary>The tall grounded capsule of a landing (longer on a speed ramp), lifting the body clear of the surface.</summary>
    public void ResizeCollider(bool _is_speed_ramp)
    {
        if (isColliderTall) return;
        var t = Ground.Transform;
        var capsule = Capsule;
        if (_is_speed_ramp)
        {
            t.Position += new Vector3(0f, 1f, -0.7f);
            capsule.Center = new Vector3(0f, 1.2f, 0f);
            capsule.Height = 2.4f;
            capsule.Radius = 0.55f;
        }
        else
        {
            t.Position += new Vector3(0f, 0.7f, 0f);
            capsule.Center = new Vector3(0f, 0.875f, 0f);
            capsule.Height = 1.75f;
            capsule.Radius = 0.54f;
        }
        isColliderTall = true;
    }

    // ----- contacts -----

    public void OnCollisionEnter(Collision collision) =>
        OnContact(collision.GameObject, collision.Normal, collision.Collider.Bounds.Max.Y);

    /// <summary>
    /// A contact with <paramref name="other"/>, whose top is at <paramref name="otherTop"/>; the first contact's normal
    /// <paramref name="n"/> points from it towards the racer.
    /// </summary>
    public void OnContact(GameObject other, Vector3 n, float otherTop)
    {
        if (!is_VX_2_0 || Mover is not { } mover) return;
        if (!other.CompareTag(OBSTACLE_TAG)) return;
        string name = other.Name;

        if (name == MAIN_ROAD)
        {
            ResizeCollider(false);
            mover.StartRun(false, false, true, false);
            return;
        }
        switch (Classify(n))
        {
            case ContactKind.FromAbove:
                bool ramp = name == SPEED_RAMP;
                ResizeCollider(ramp);
                mover.StartRun(name == BOUNCE_PLATFORM, name.Contains(SMALL_TOP, StringComparison.Ordinal), false, ramp);
                break;
            case ContactKind.FromBelow:
                if (isHeadHit) break;
                Ground.Velocity = HEAD_HIT_VELOCITY;
                mover.OnHeadHit();
                isHeadHit = true;
                break;
            case ContactKind.Behind:
                mover.RoofInstantJump(1, name == BOUNCE_PLATFORM, name == SPEED_RAMP);
                break;
            default:
                mover.ContactForward(name == BUILDING_WALL, otherTop, UpBoostOf(name));
                break;
        }
    }

    public enum ContactKind { FromAbove, FromBelow, Behind, Ahead }

    /// <summary>
    /// What a contact is by its normal (from the touched piece towards the racer): a horizontal surface when the
    /// vertical part is the larger (from above or below), else a face behind the racer (pointing forward) or ahead.
    /// </summary>
    public static ContactKind Classify(Vector3 n)
    {
        if (MathF.Abs(n.Y) > MathF.Abs(n.Z)) return n.Y > 0f ? ContactKind.FromAbove : ContactKind.FromBelow;
        return n.Z > 0f ? ContactKind.Behind : ContactKind.Ahead;
    }

    /// <summary>The extra climb height of an "up_boost" face: its name's last character as a digit, else 0.</summary>
    public static int UpBoostOf(string name)
    {
        if (!name.Contains(UP_BOOST, StringComparison.Ordinal) || name.Length == 0) return 0;
        char last = name[^1];
        return last is >= '0' and <= '9' ? last - '0' : 0;
    }

    // ----- triggers -----

    public void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        switch (go.Tag)
        {
            case OBSTACLE_TAG:
            case MOVING_OBSTACLE_TAG:
                OnObstacleVolume(go.Tag == MOVING_OBSTACLE_TAG);
                break;
            case END_ROOF_TAG:
                Mover?.OnEndRoofTrigger(go.Name == END_RAMP_NAME);
                break;
            case RING_TAG:
                OnRing(go);
                break;
            case BOUNCE_TRIGGER_TAG:
                isObstacleCollisionEnable = false;
                Mover?.Jump_AfterBouncePlatform(go.Name.Contains(BOOST_UP_MARK, StringComparison.Ordinal));
                break;
            case MONEY_TAG:
                if (!isBot) OnMoney(go);
                break;
            case HOLE_TAG:
                Mover?.OnHoleTrigger(other.Transform.Position);
                break;
        }
    }

    void OnObstacleVolume(bool moving)
    {
        if (!is_VX_2_0)
        {
            racer?.Rag_ObstacleCollision();
            return;
        }
        if (!isObstacleCollisionEnable || !isBotCollisionEnable) return;
        if (moving)
        {
            SwitchMode(false, false);
            Ground.Velocity = HEAD_HIT_VELOCITY;
            racer?.Rag_StopFly();
            Mover?.OnHeadHit();
        }
        else
        {
            SwitchMode(false, true);
            racer?.Rag_StopFly();
        }
        if (!isBot && Managers.IsLiveIn(Engine))
        {
            Managers.Vibro.TriggerMediumImpact();
            Managers.Audio.Race.OnKnockBack();
        }
    }

    void OnRing(GameObject go)
    {
        current_ring = go.GetComponent<RingController>();
        if (current_ring is { } ring)
        {
            racer?.RingBoost(false, ring.id, ring.ring_type);
            // The human racer's trail sparks in the ring's colour; a shown bot's ring bursts in the world instead.
            if (isBot && CTA_is_Bot_Vis && Managers.IsLiveIn(Engine)) Managers.World.Fx?.RingExplode(ring.Transform.Position, ring.ring_type);
        }
        current_ring = null;
    }

    void OnMoney(GameObject go)
    {
        var item = go.GetComponent<MoneyItem>();
        if (item is null) return;
        bool credited = !item.IsTaken;
        item.CTA_Hide();
        var at = Transform.Position + new Vector3(0f, 1f, 0.5f);
        var fx = Managers.IsLiveIn(Engine) ? Managers.World.Fx : null;
        if (item.isCoins) fx?.CoinsCollectFx(at);
        else fx?.MoneyCollectFx(at);
        // The incremental mode's race money: once per showing, as the trigger stays while the item is hidden.
        if (credited && Constants.IS_INCREMENTAL && item.Worth > 0 && fx is not null) Managers.Score.OnMoneyCollect(item.Worth, item.item_type);
    }

    // ----- the limp ragdoll (first generation) -----

    /// <summary>The bones go limp, thrown along <paramref name="speed"/>: the root 1.4 times (x, 2, z) of it, the rest 0.4 times.</summary>
    public void SwitchToRagdoll(bool isApplySpeed, Vector3 speed)
    {
        if (!isRagDoll || bodies.Length == 0) return;
        if (!isInit) RecordPose();
        if (anim is not null) anim.Enabled = false;
        var throwV = isApplySpeed ? new Vector3(speed.X, 2f, speed.Z) : Vector3.Zero;
        _limp ??= new LimpSkeleton(bodies);
        _limp.GoLimp(0.4f * throwV, 1.4f * throwV, Engine.Time.FixedDeltaTime);
    }

    /// <summary>A limp body moves on with the physics step.</summary>
    public void FixedUpdate()
    {
        if (_limp is not { IsLimp: true } limp) return;
        limp.Step(Engine.Time.FixedDeltaTime, Engine.Physics.Gravity, _limpCast ??= LimpCast);
    }

    [NotCopied] LimpSkeleton.RayCast? _limpCast;

    /// <summary>What stops a limp joint: the track's surfaces, not the racers.</summary>
    bool LimpCast(Vector3 origin, Vector3 direction, float distance, out Vector3 point, out Vector3 normal)
    {
        bool hit = Engine.Physics.Raycast(origin, direction, distance, limp_layer_mask, out var h);
        point = h.Point;
        normal = h.Normal;
        return hit;
    }

    /// <summary>Back to animation: without bones, flying physics; with bones, their poses restored and the animation on again.</summary>
    public void SwitchToAnimation(bool isRespawn)
    {
        if (!isRagDoll || bodies.Length == 0)
        {
            SwitchMode(true, true);
            return;
        }
        _limp?.Stop();
        if (!isInit) RecordPose();
        for (int i = 0; i < bodies.Length; i++)
        {
            bodies[i].LocalPosition = bodies_pos[i];
            bodies[i].LocalRotation = bodies_rotation[i];
        }
        if (anim is null) return;
        anim.Enabled = true;
        anim.SetTrigger(isRespawn ? PlayerAnimationController.IS_RESPAWN : PlayerAnimationController.IS_RESET);
    }

    /// <summary>The bones' local poses, to put them back after a limp spell.</summary>
    void RecordPose()
    {
        bodies_pos = bodies.Select(b => b.LocalPosition).ToArray();
        bodies_rotation = bodies.Select(b => b.LocalRotation).ToArray();
        isInit = true;
    }

    public void CTA_Init(bool is_vis_bot) => CTA_is_Bot_Vis = is_vis_bot;
    public void CTA_DisableRagdoll() => DisableRagdoll();
    public void CTA_EnableRagdoll() { }
}

/// <summary>A splash when the body comes down into the river's water (a trigger from its bottom to just above its surface).</summary>
public sealed class RagDollWaterCheck : Component, ICollisionListener, ITriggerListener
{
    public const string RIVER_BOTTOM = "_river_bottom";

    public void OnCollisionEnter(Collision collision) => CheckWater(collision.GameObject);

    public void OnTriggerEnter(Collider other) => CheckWater(other.GameObject);

    void CheckWater(GameObject other)
    {
        if (other.Name != RIVER_BOTTOM || !Managers.IsLiveIn(Engine)) return;
        Managers.World.Fx?.WaterSplash(Transform.Position);
    }
}

/// <summary>Marks the racer's body object; it has no behaviour of its own.</summary>
public sealed class BodyController : Component { }
