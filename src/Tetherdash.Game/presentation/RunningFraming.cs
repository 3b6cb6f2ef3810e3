using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Motion;
using Tetherdash.Platform;

namespace Tetherdash.Game.Presentation;

/// <summary>
/// On the follow camera: while the human racer runs or rolls on a roof or a street the aim puts the
/// racer lower on the screen, so the camera looks up the way ahead instead of down at the ground
/// under it; in the air the framing eases back. It shifts whatever aim the camera was given, so the
/// studio's framing still applies.
/// </summary>
public sealed class RunningFraming : Component, IUpdatable
{
    /// <summary>How much lower (a part of the screen's height) the racer sits while running.</summary>
    public const float RUNNING_DROP = 0.2f;
    /// <summary>Seconds to go most of the way to the running framing, and back.</summary>
    public const float EASE_TIME = 0.6f;

    float _drop;

    public void Update()
    {
        if (GetComponent<CameraAim>() is not { } aim || !Managers.IsLiveIn(Engine)) return;
        var world = Managers.Of(Engine).World;
        // Once the stage is over the end views frame the racer for the end screen: the framing holds still.
        if (world.isFinished || world.isEliminated) return;
        bool running = world.player?.moving_controller?.move_mode is PlayerMoveMode.RUNNING or PlayerMoveMode.ROLLING;
        float wanted = running ? RUNNING_DROP : 0f;
        float drop = _drop + (wanted - _drop) * CameraDamping.Fraction(EASE_TIME, Time.FrameDeltaTime);
        aim.ScreenPosition += new Vector2(0f, drop - _drop);
        _drop = drop;
    }
}
