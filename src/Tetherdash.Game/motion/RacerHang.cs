using System.Numerics;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;

namespace Tetherdash.Game.Motion;

/// <summary>
/// Before its first swing a racer hangs by one hand from a short rope under its drone, which hovers
/// over it with a gentle bob: what the home screen and the countdown show. It lasts while the
/// character holds its start pose and is shown; when the first swing begins the short rope goes, the
/// racer throws its real rope and the drone flies up to the anchor from where it hovered.
/// </summary>
public sealed class RacerHang : Component, ILateUpdatable
{
    public const string HANG_STATE = "start_idle";
    /// <summary>From the hand up to the drone's skids.</summary>
    public const float ROPE_LENGTH = 1.05f;
    /// <summary>The drone's skids below its centre at full size.</summary>
    public const float DRONE_SKIDS = 0.45f;
    /// <summary>The drone hovers close to the racer, so it is shown smaller than up at the anchor.</summary>
    public const float DRONE_SCALE = 0.24f;
    /// <summary>The short rope's width.</summary>
    public const float ROPE_WIDTH = 0.05f;
    /// <summary>How long the drone takes to grow back to its own size as it flies up to the anchor.</summary>
    public const float DRONE_GROW_TIME = 1.2f;
    public const float BOB_HEIGHT = 0.06f, BOB_SPEED = 2.1f;

    public Animator? animator;
    public Transform? hand;
    public Transform? drone;
    public RopeLine? rope;
    public PlayerSkinController? skin;
    /// <summary>The racer hangs now.</summary>
    public bool isHanging;

    float _bob;
    /// <summary>The drone's own size, taken the first time it hangs.</summary>
    Vector3? _ownScale;

    public void LateUpdate()
    {
        if (animator is not { CurrentStateName: HANG_STATE, IsInTransition: false } || skin is { isMeshEnabled: false }
            || hand is null || drone is null || rope is null || rope.isRopeShooting || !rope.CTA_isRopeVis)
        {
            if (isHanging) LetGo();
            return;
        }
        var ownScale = _ownScale ??= drone.LocalScale;
        if (!isHanging) drone.KillTweens();
        isHanging = true;
        _bob += Time.DeltaTime * BOB_SPEED;
        var grip = hand.Position;
        var skids = grip + new Vector3(0f, ROPE_LENGTH + BOB_HEIGHT * MathF.Sin(_bob), 0f);
        drone.GameObject.SetActive(true);
        drone.LocalScale = ownScale * DRONE_SCALE;
        drone.Position = skids + new Vector3(0f, DRONE_SKIDS * DRONE_SCALE * ownScale.Y, 0f);
        rope.Hang(grip, skids, ROPE_WIDTH);
    }

    /// <summary>The first swing begins (or the racer is hidden): the short rope goes and the drone grows back to its own size.</summary>
    void LetGo()
    {
        isHanging = false;
        rope?.EndHang();
        if (drone is not null && _ownScale is { } own) drone.TweenScale(own, DRONE_GROW_TIME).SetEase(Ease.InQuad);
    }
}
