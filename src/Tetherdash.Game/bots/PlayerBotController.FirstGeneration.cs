/*
 * Moves the bot by force and impulse on phys_ball, with the character trailing that ball. A grab
 * passes through three methods: FirstGenerationStartSwing picks the hand and fires the animation
 * trigger, FirstGenerationConnectAnchor throws the rope, and FirstGenerationStartSwingEvent starts
 * the anchor and hands control back to the decisions through bot_state. FirstGenerationEndSwing
 * undoes this and kicks the ball. isSwing is set from the first of these until the release, so an
 * animation event that arrives after a release does nothing.
 */
using System.Numerics;
using Tetherdash.Game.Motion;
using Tetherdash.Platform;

namespace Tetherdash.Game.Bots;

// The first-generation bot: it moves its own physics ball and character, without a moving controller.
// Selected with the second-generation switch off; the same decisions drive it.
public partial class PlayerBotController
{
    public const float FOLLOW_Y_SPEED = 4f;
    public const float FOLLOW_Z_SPEED = 8f;
    public const float FOLLOW_Y_SHIFT = 3f;

    void FirstGenerationStep()
    {
        if (phys_ball is null || char_body is null) return;
        var ball = phys_ball.Position;
        var c = char_body.Position;
        // Each axis closes a share of its gap per step, z twice as fast as height; x stays put.
        float y = MathX.Lerp(c.Y, ball.Y + FOLLOW_Y_SHIFT, Step * FOLLOW_Y_SPEED);
        float z = MathX.Lerp(c.Z, ball.Z, Step * FOLLOW_Z_SPEED);
        char_body.Position = new Vector3(c.X, y, z);
        if (Vector3.DistanceSquared(char_body.Position, ball) > 1e-6f) char_body.LookAt(ball);
        bot_vc = phys_ball.Velocity;

        // The speed control of the moving controller, applied here as a force on the ball.
        float d = MathX.Clamp((main_player_z - char_body.Position.Z) / 100f, -1f, 1f);
        float target = (local_diff_scale - track_per) * 4f + d + mp_vc.Z;
        // A bot ahead is corrected faster than one behind: 100 ahead gives d = -1 and a rate of
        // 3.5, while level or behind gives 0.5.
        float vz = MathX.Lerp(bot_vc.Z, target, Step * (3f * MathX.Clamp01(-d) + 0.5f));
        phys_ball.AddForce(new Vector3(constant_force.X, constant_force.Y, (vz - bot_vc.Z) / Step));

        if (isRopeUpdate)
        {
            // Grows 0.01 a step while the rope is out and scales the release kick, so from 0 the
            // kick is full after 100 steps.
            swing_length = MathX.Clamp(swing_length + 0.01f, -0.6f, 1f);
            if (current_connection is not null) rope?.RopeUpdate(current_connection.Position);
        }
        if (anchor is not null && anchor.CheckForLimit(false))
        {
            EndSwing();
            // A release put off by the countdown swing keeps the rope; no kick until it is really let go.
            if (!anchor.isConnected) phys_ball.AddForce(LIMIT_RELEASE_IMPULSE, ForceMode.Impulse);
        }
        anchor?.UpdateDronePos(hand_shift);
        if (isRespawned) RespawnColorFlash();
        char_pos = player_pos = char_body.Position;
    }

    void FirstGenerationStartSwing()
    {
        if (isDead) return;
        if (!isReadyToSwing)
        {
            // Too early: the request is remembered, and Anim_ReadyToSwing grabs again once the
            // character is ready.
            isWaitForSwing = true;
            return;
        }
        if (isFirstTime)
        {
            current_connection = connection_point_r;
            hand_shift.Z = 25f;
            char_anim?.SetTrigger(PlayerAnimationController.IS_FIRST_SWING);
        }
        else
        {
            // The countdown grab leaves swing_count at 1, so the next grab goes left and the hands
            // alternate from there.
            bool left = swing_count % 2 == 1;
            current_connection = left ? connection_point_l : connection_point_r;
            hand_shift.Z = 35f;
            hand_shift.X = left ? -x_shift : x_shift;
            char_anim?.SetTrigger(left ? PlayerAnimationController.IS_LEFT_SWING : PlayerAnimationController.IS_RIGHT_SWING);
        }
        swing_count += 1;
        char_anim?.SetBool(PlayerAnimationController.IS_SWINGING, true);
        isSwing = true;
        isReadyToSwing = false;
    }

    void FirstGenerationEndSwing()
    {
        if (isDead) return;
        if (isWaitForFirstEnd)
        {
            isFirstSwingEnd = true;
            return;
        }
        isSwing = isRopeUpdate = isConnected = false;
        var v = phys_ball?.Velocity ?? Vector3.Zero;
        float s = v.Length();
        float uy = s > 0f ? v.Y / s : 0f;
        // A steeper, faster release gets a higher pose: velocity (0, 48, 64) has speed 80 and uy
        // 0.6, which gives pose 1.
        int pose = uy > 0.7f && s > 60f ? 2 : uy > 0.5f && s > 30f ? 1 : 0;
        char_anim?.SetInteger(PlayerAnimationController.FLY_IDLE_POSE, pose);
        char_anim?.SetBool(PlayerAnimationController.IS_SWINGING, false);
        anchor?.Disconnect();
        rope?.Disconnect();
        phys_ball?.AddForce(RELEASE_IMPULSE * swing_length * speed_swing_scale, ForceMode.Impulse);
        swing_length = 0f;
    }

    void FirstGenerationFinishBoost()
    {
        if (phys_ball is null) return;
        phys_ball.AddForce(FINISH_IMPULSE, ForceMode.Impulse);
        var v = phys_ball.Velocity;
        float uy = v.LengthSquared() > 0f ? Vector3.Normalize(v).Y : 0f;
        if (isSwing)
        {
            if (uy > 0.4f) EndSwing();
            return;
        }
        var p = phys_ball.Position;
        // With no ground within 50, the height test below passes only if the character is over 20
        // lower than the ball.
        float groundY = Engine.Physics.Raycast(p, -Vec3.Up, 50f, ground_layer, out var hit) ? hit.Point.Y : p.Y - 50f;
        if (CharacterPosition.Y - groundY < 30f && uy < 0.1f) StartSwing();
    }

    void FirstGenerationConnectAnchor()
    {
        if (!isSwing || anchor is null) return;
        var upper = anchor.Connect() + hand_shift;
        rope?.Connect(current_connection?.Position ?? CharacterPosition, upper);
        isRopeUpdate = true;
    }

    void FirstGenerationStartSwingEvent()
    {
        if (!isSwing) return;
        // The first catch switches on the parked ball and lets the race step run, before the
        // anchor starts swinging.
        if (isFirstTime) Activate();
        isConnected = true;
        anchor?.StartSwing();
        bot_state = BotAIState.START_SWING;
    }
}
