using Tetherdash.Platform;

namespace Tetherdash.Game.Motion;

/// <summary>
/// Sits beside the character's animator and forwards the swing clips' events to its racer, the human racer or
/// a bot alike. This is how the rope is thrown and caught in step with the hands.
/// </summary>
public sealed class PlayerAnimationEventController : Component, IAnimationEventReceiver
{
    public const string SHOOT_ROPE = "ShootRope";
    public const string START_SWING = "StartSwing";
    public const string READY_TO_SWING = "ReadyToSwing";
    public const string FIRST_SWING_END = "FirstSwingEnd";
    public static readonly string[] Events = [SHOOT_ROPE, START_SWING, READY_TO_SWING, FIRST_SWING_END];

    /// <summary>The racer that receives the events.</summary>
    public RacerController? racer;

    public void RegisterAnimationEvents(AnimationEventTable events)
    {
        events.Add(SHOOT_ROPE, ShootRope);
        events.Add(START_SWING, StartSwing);
        events.Add(READY_TO_SWING, ReadyToSwing);
        events.Add(FIRST_SWING_END, FirstSwingEnd);
    }

    /// <summary>The hand throws the rope.</summary>
    public void ShootRope() => racer?.Anim_ConnectAnchor();

    /// <summary>The hand catches the rope.</summary>
    public void StartSwing() => racer?.Anim_StartSwing();

    /// <summary>A grab may start again.</summary>
    public void ReadyToSwing() => racer?.Anim_ReadyToSwing();

    /// <summary>The countdown swing is over.</summary>
    public void FirstSwingEnd() => racer?.Anim_FirstSwingEnd();
}
