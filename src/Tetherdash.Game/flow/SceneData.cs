using Tetherdash.Game.Core;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;

namespace Tetherdash.Game.Flow;

/// <summary>
/// The play scene's tuning data kept as content files: the race world's time curves, the ground
/// probe's city profile and the score keeper's difficulty curves (content/curves/NAME.json). A file
/// that is missing or cannot be used is reported with its name and field, and the built-in curve
/// stays in place, so the race still runs.
/// </summary>
public static class SceneData
{
    public static void Apply(Engine engine, WorldManager world, ScoreManager score)
    {
        world.slow_mo_curve = ContentFiles.Curve(engine, "slow_mo_curve", world.slow_mo_curve);
        world.slow_mo_curve_new = ContentFiles.Curve(engine, "slow_mo_curve_new", world.slow_mo_curve_new);
        world.small_slow_mo_curve = ContentFiles.Curve(engine, "small_slow_mo_curve", world.small_slow_mo_curve);
        world.city_track_curve = ContentFiles.Curve(engine, "city_track_curve", world.city_track_curve);
        score.diff_ring_scale = ContentFiles.Curve(engine, "diff_ring_scale", score.diff_ring_scale);
        score.diff_move_x_scale = ContentFiles.Curve(engine, "diff_move_x_scale", score.diff_move_x_scale);
        score.diff_swing_scale = ContentFiles.Curve(engine, "diff_swing_scale", score.diff_swing_scale);
    }
}
