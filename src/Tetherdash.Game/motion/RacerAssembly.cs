using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Presentation;
using Tetherdash.Game.UI;
using Tetherdash.Platform;

namespace Tetherdash.Game.Motion;

/// <summary>
/// Makes a racer of the racer template: the ground body becomes the character's carrier (the model hangs
/// under it, so that on roofs and roads the body's physics moves the character), and the movement state
/// machine, the body's contact handling and the racer class are added and wired (<see cref="AddRacer"/>).
/// <see cref="BuildHuman"/> adds what only the human racer has; the bots add theirs in their own assembly.
/// </summary>
public static class RacerAssembly
{
    /// <summary>Layer of the racers' ground bodies (the template's).</summary>
    public const int GROUND_BODY_LAYER = 8;
    /// <summary>Layer of the physics balls: they touch nothing, so a swing can dip below a roof.</summary>
    public const int BALL_LAYER = 9;
    /// <summary>Layer of the human racer's near-miss volume.</summary>
    public const int RISK_LAYER = 10;

    public const string PlayerName = "Player";
    public const string RiskCheckerName = "risk_checker";
    /// <summary>The near-miss volume around the character: a little wider, taller and longer than its body.</summary>
    public static readonly Vector3 RISK_VOLUME_SIZE = new(3.6f, 3.4f, 3.2f);
    public static readonly Vector3 RISK_VOLUME_CENTER = new(0f, 1.15f, 0f);

    /// <summary>
    /// Which racer layers meet what: balls meet nothing, racers' bodies pass through each other, and the
    /// near-miss volume meets only the track.
    /// </summary>
    public static void SetUpLayers(PhysicsWorld physics)
    {
        for (int layer = 0; layer < 32; layer++) physics.IgnoreLayerCollision(BALL_LAYER, layer);
        physics.IgnoreLayerCollision(GROUND_BODY_LAYER, GROUND_BODY_LAYER);
        physics.IgnoreLayerCollision(RISK_LAYER, GROUND_BODY_LAYER);
        physics.IgnoreLayerCollision(RISK_LAYER, RISK_LAYER);
    }

    /// <summary>
    /// Adds a racer of class <typeparamref name="T"/> to the template's root with the movement and the body
    /// every racer has, and wires it, its body and its character's animation events to the template's parts.
    /// </summary>
    public static T AddRacer<T>(RacerParts parts, bool isBot) where T : RacerController, new()
    {
        var mover = AddMovement(parts, isPlayer: !isBot);
        var racer = parts.GameObject.AddComponent<T>();
        racer.moving_controller = mover;
        racer.skin_controller = parts.skin;
        racer.phys_ball = parts.phys_ball;
        racer.phys_body = parts.phys_ball?.GameObject;
        racer.char_body = mover.char_trancform;
        racer.connection_point_r = parts.connection_hand_right;
        racer.connection_point_l = parts.connection_hand_left;
        racer.char_anim = parts.animator;
        racer.anchor = parts.anchor;
        racer.rope = parts.rope;
        racer.ragdoll = mover.char_ragdoll;
        racer.fx_trail = mover.player_fx_controller;
        if (parts.name_sticker is { } slot) racer.name_sticker = NameSticker.AddTo(slot.GameObject);
        mover.char_ragdoll!.racer = racer;
        if (parts.animation_events is { } events) events.racer = racer;
        return racer;
    }

    /// <summary>
    /// Hangs the character under its ground body and adds the moving controller (on the racer's root) and the
    /// body (on the ground body).
    /// </summary>
    static PlayerMovingController AddMovement(RacerParts parts, bool isPlayer)
    {
        var root = parts.GameObject;
        var character = parts.char_body ?? throw new InvalidOperationException("The racer template has no character.");
        var ground = parts.ground_body ?? throw new InvalidOperationException("The racer template has no ground body.");

        // The ground body carries the character: the body at the racer's feet, the model below it.
        ground.Transform.SetParent(root.Transform, false);
        ground.Transform.LocalPosition = Vector3.Zero;
        ground.Transform.LocalRotation = Quaternion.Identity;
        character.SetParent(ground.Transform, false);
        character.LocalPosition = Vector3.Zero;
        character.LocalRotation = Quaternion.Identity;
        ground.FreezeRotation = true;
        ground.GameObject.AddComponent<FixedStepInterpolation>();
        parts.drone?.GameObject.AddComponent<FixedStepInterpolation>();

        var mover = root.AddComponent<PlayerMovingController>();
        mover.isPlayer = isPlayer;
        mover.phys_body = parts.phys_ball;
        mover.char_trancform = ground.Transform;
        mover.anchor = parts.anchor;
        mover.player_animation = parts.animation;
        mover.connection_hand_right = parts.connection_hand_right;
        mover.connection_hand_left = parts.connection_hand_left;
        mover.current_connected_hand = parts.connection_hand_right;
        mover.player_fx_controller = FxPlayerTrailController.AddTo(root, isPlayer, parts.connection_hand_left, parts.connection_hand_right, parts.hips, ground.Transform);

        var body = ground.GameObject.AddComponent<RagdollAnimationController>();
        body.isBot = !isPlayer;
        body.main_rb = ground;
        body.char_collider = parts.char_collider;
        body.char_trigger = parts.char_trigger;
        body.anim = parts.animator;
        body.root_transform = parts.hips;
        // The first-generation racer's rigid parts go limp on a crash; the second generation never does.
        if (!Constants.IS_VX_2_0 && parts.model is { } model && parts.skin is { } skin)
            body.bodies = [.. skin.skin_bones.Select(name => model.FindDeep(name)).OfType<Transform>()];
        ground.GameObject.AddComponent<RagDollWaterCheck>();
        ground.GameObject.AddComponent<BodyController>();
        mover.char_ragdoll = body;
        return mover;
    }

    /// <summary>The human racer, built from the racer template of the engine's content under <paramref name="parent"/>.</summary>
    public static PlayerController BuildHuman(Engine engine, Transform parent) => BuildHuman<PlayerController>(RacerContent.Load(engine), parent);

    /// <summary>The human racer of class <typeparamref name="T"/> (tests race their own kinds).</summary>
    public static T BuildHuman<T>(RacerContent content, Transform parent) where T : PlayerController, new()
    {
        var root = RacerFactory.CreateTemplate(content, PlayerName);
        root.Transform.SetParent(parent, false);
        var parts = root.GetComponent<RacerParts>()!;
        var player = AddRacer<T>(parts, isBot: false);
        player.cam_target = parts.cam_target;
        player.player_hips = parts.hips;

        // The near-miss volume follows the character with a body of its own, so its overlaps stay its own.
        var risk = new GameObject(RiskCheckerName, root.Transform) { Layer = RISK_LAYER };
        var riskBody = risk.AddComponent<Rigidbody>();
        riskBody.IsKinematic = true;
        riskBody.UseGravity = false;
        var box = risk.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = RISK_VOLUME_CENTER;
        box.Size = RISK_VOLUME_SIZE;
        risk.AddComponent<PlayerRiskChecker>().player = player;
        risk.AddComponent<FollowInFixedStep>().target = player.char_body;
        return player;
    }

    /// <summary>
    /// Hands the race camera's target to the human racer, which moves it from now on (the stand-in that kept
    /// it on the racer is switched off).
    /// </summary>
    public static void AttachCameraTarget(PlayerController player, Transform cameraTarget)
    {
        player.cam_target = cameraTarget;
        if (cameraTarget.GameObject.GetComponent<CameraTargetStandIn>() is { } standIn) standIn.Enabled = false;
    }
}

/// <summary>Keeps its object at another's position every fixed step, before the physics step.</summary>
public sealed class FollowInFixedStep : Component, IFixedUpdatable
{
    public Transform? target;

    public void FixedUpdate()
    {
        if (target is not null) Transform.Position = target.Position;
    }
}
