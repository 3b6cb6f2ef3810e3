namespace Tetherdash.Game.Motion;

/// <summary>The movement mode of a racer's <see cref="PlayerMovingController"/>; the human racer and the bots share it.</summary>
public enum PlayerMoveMode
{
    /// <summary>No movement logic: after touching a track piece in the air the racer moves under physics until a landing.</summary>
    NONE = 0,
    /// <summary>In the air, with or without the rope.</summary>
    FLY = 1,
    /// <summary>Climbing up over an obstacle or a wall top.</summary>
    OBST_JUMP_UP = 2,
    /// <summary>Knocked back by a head-on hit.</summary>
    HEAD_HIT = 3,
    /// <summary>Running on a roof or a road.</summary>
    RUNNING = 4,
    /// <summary>The landing roll before running.</summary>
    ROLLING = 5,
    /// <summary>Running up a building wall.</summary>
    WALL_RUNNING = 6,
    /// <summary>Rolling down a speed ramp.</summary>
    SPEED_RAMP_ROLLING = 7,
}
