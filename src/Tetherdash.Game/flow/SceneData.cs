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
    public const string CurvesFolder = "curves";

    public static void Apply(Engine engine, WorldManager world, ScoreManager score)
    {
        world.slow_mo_curve = Curve(engine, "slow_mo_curve", world.slow_mo_curve);
        world.slow_mo_curve_new = Curve(engine, "slow_mo_curve_new", world.slow_mo_curve_new);
        world.small_slow_mo_curve = Curve(engine, "small_slow_mo_curve", world.small_slow_mo_curve);
        world.city_track_curve = Curve(engine, "city_track_curve", world.city_track_curve);
        score.diff_ring_scale = Curve(engine, "diff_ring_scale", score.diff_ring_scale);
        score.diff_move_x_scale = Curve(engine, "diff_move_x_scale", score.diff_move_x_scale);
        score.diff_swing_scale = Curve(engine, "diff_swing_scale", score.diff_swing_scale);
    }

    /// <summary>The curve of content/curves/<paramref name="name"/>.json, or <paramref name="fallback"/> when it cannot be used.</summary>
    public static AnimationCurve Curve(Engine engine, string name, AnimationCurve fallback)
    {
        var file = engine.Content.LoadOr<CurveFile?>(CurvesFolder + "/" + name + ".json", null, engine.Log);
        return file?.ToCurve() ?? fallback;
    }

    /// <summary>A curve file: {"keys": [{"time", "value", "inTangent", "outTangent"}, …]}; tangents default to 0.</summary>
    public sealed class CurveFile : IValidatedContent
    {
        public string? _comment;
        public Keyframe[]? keys;

        public void Validate(ContentCheck check)
        {
            if (!check.NotEmpty(keys, "keys")) return;
            for (int i = 0; i < keys!.Length; i++)
            {
                var key = check.Item("keys", i);
                var k = keys[i];
                key.Finite(k.Time, "time");
                key.Finite(k.Value, "value");
                key.Require(!float.IsNaN(k.InTangent), "inTangent", "must be a number");
                key.Require(!float.IsNaN(k.OutTangent), "outTangent", "must be a number");
            }
        }

        public AnimationCurve ToCurve() => new(keys ?? []);
    }
}
