using System.Numerics;

namespace Tetherdash.Game.Core;

/// <summary>
/// Feature switches and tuning constants shared by the whole game. They are class-wide and writable at
/// run time (the studio and tests flip them); <see cref="Reset"/> puts every one back to its start value.
/// </summary>
public static class Constants
{
    /// <summary>The mode in force; set with its two switches below by <see cref="GameModes.Apply"/> at launch.</summary>
    public static GameMode GAME_MODE;
    /// <summary>Incremental mode: money on tracks, upgrades and offline earnings.</summary>
    public static bool IS_INCREMENTAL;
    /// <summary>Daily challenges.</summary>
    public static bool CHALLENGES_MODE;
    /// <summary>Second-generation tracks: racer set-up, body collisions and obstacle variants.</summary>
    public static bool IS_VX_2_0;
    /// <summary>Second-generation bot decision logic.</summary>
    public static bool IS_BOTS_AI_2_0;
    /// <summary>Obstacle variants with ramps.</summary>
    public static bool IS_RAMP_OBSTACLES;
    /// <summary>Tracks of the new locations.</summary>
    public static bool IS_NEW_LOCATIONS;
    /// <summary>Which track-map layout is built.</summary>
    public static int TRACKS_MAP_CONFIG;

    public static float DEFAULT_TIME_SCALE;
    /// <summary>Game-time scale in force during races.</summary>
    public static float CURRENT_TIME_SCALE;
    public static float DEFAULT_FIXED_DELTA_TIME;
    /// <summary>Physics step in force during races, in game seconds.</summary>
    public static float CURRENT_FIXED_DELTA_TIME;
    /// <summary>Length scale of generated tracks; above 1 the difficulty ramp is shorter.</summary>
    public static float TRACK_LEVEL_LENGTH_SCALE;
    /// <summary>Start position of the race; replaced by the current track's start at every set-up.</summary>
    public static Vector3 START_PLAYER_POS;
    /// <summary>Standard ring boost; its y enters the upgrade scaling of racers.</summary>
    public static Vector3 STD_START_RING_BOOST;
    /// <summary>Seconds the booster icon runs for a scale booster.</summary>
    public static float BOOSTER_SCALE_TIME;
    /// <summary>The stream booster's icon runs for this plus one second.</summary>
    public static float BOOSTER_STREAM_TIME;
    /// <summary>Gravity of the trajectory prediction.</summary>
    public static Vector3 GRAVITY;
    /// <summary>Launch direction of the trajectory prediction.</summary>
    public static Vector3 LAUNCHING_DIRECTION;

    static Constants() => Reset();

    /// <summary>Every switch and constant back to its start value.</summary>
    public static void Reset()
    {
        GAME_MODE = GameMode.Classic;
        IS_INCREMENTAL = false;
        CHALLENGES_MODE = false;
        IS_VX_2_0 = true;
        IS_BOTS_AI_2_0 = true;
        IS_RAMP_OBSTACLES = true;
        IS_NEW_LOCATIONS = false;
        TRACKS_MAP_CONFIG = 5;
        DEFAULT_TIME_SCALE = 1.35f;
        CURRENT_TIME_SCALE = 1.35f;
        DEFAULT_FIXED_DELTA_TIME = 0.02f;
        CURRENT_FIXED_DELTA_TIME = 0.02f;
        TRACK_LEVEL_LENGTH_SCALE = 1.75f;
        START_PLAYER_POS = new Vector3(0f, 50f, 2.21f);
        STD_START_RING_BOOST = new Vector3(0f, 4f, 10f);
        BOOSTER_SCALE_TIME = 4f;
        BOOSTER_STREAM_TIME = 3f;
        GRAVITY = new Vector3(0f, -25f, 0f);
        LAUNCHING_DIRECTION = new Vector3(0f, 0.4f, 0.6f);
    }
}
