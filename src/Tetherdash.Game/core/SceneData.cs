using System.Text.Json;
using Tetherdash.Platform;

namespace Tetherdash.Game;

/// <summary>
/// The play scene's tuning data kept as content files: the race world's time curves, the ground
/// probe's city profile and the score keeper's difficulty curves. A file that is missing leaves the
/// built-in curve in place (with a log line); a file that is malformed is an error naming the file.
/// </summary>
public static class SceneData
{
    public const string CurvesFolder = "curves";

    static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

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

    /// <summary>The curve of content/curves/<paramref name="name"/>.json, or <paramref name="fallback"/> when there is none.</summary>
    public static AnimationCurve Curve(Engine engine, string name, AnimationCurve fallback)
    {
        var folder = engine.Options.ContentDirectory;
        var path = folder is null ? null : Path.Combine(folder, CurvesFolder, name + ".json");
        if (path is null || !File.Exists(path))
        {
            engine.Log.Write("scene curve '" + name + "' not found; using the built-in one");
            return fallback;
        }
        return ReadCurve(File.ReadAllText(path), path);
    }

    /// <summary>Reads a curve file: {"keys": [{"time", "value", "inTangent", "outTangent"}, …]}.</summary>
    public static AnimationCurve ReadCurve(string json, string source)
    {
        try
        {
            var curve = JsonSerializer.Deserialize<AnimationCurve>(json, Json);
            if (curve is null || curve.Keys.Count == 0) throw new FormatException($"{source}: keys: expected at least one key.");
            return curve;
        }
        catch (JsonException e)
        {
            throw new FormatException($"{source}: {e.Path ?? "(root)"}: {e.Message}", e);
        }
        catch (ArgumentException e)
        {
            throw new FormatException($"{source}: keys: {e.Message}", e);
        }
    }
}
