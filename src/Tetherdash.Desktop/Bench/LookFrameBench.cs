using Tetherdash.Desktop.Hosting;
using Tetherdash.Desktop.Rendering;
using Tetherdash.Game.Track;
using Tetherdash.Tools.Bench;

namespace Tetherdash.Desktop.Bench;

/// <summary>
/// What the picture's optional layers cost in a real race: on the longest track of each location the
/// autopilot races five racers with the display drawn, and blocks of frames take turns through every
/// set of <see cref="RenderFeatures.Presets"/> (all off first), so each set is timed side by side with
/// the others over the same stretch of the race. The first <see cref="SettleFrames"/> of each block are
/// drawn but not timed: shadows switched on again start from no scenery map, which takes that long to
/// be built and read. Reports each set's median and 90th percentile and its median against all off.
/// </summary>
public static class LookFrameBench
{
    public const int MeasuredFrames = 240;
    public const int BlockFrames = 40;
    public const int SettleFrames = ShadowPass.SettleFrames;

    public static int Run(int width, int height, TextWriter output) =>
        ScratchDataFolder.Run("bench-look", dataDir => Run(width, height, dataDir, output));

    static int Run(int width, int height, string dataDir, TextWriter output)
    {
        var presets = RenderFeatures.Presets;
        output.WriteLine($"the picture's layers in a race at {width}x{height}, {MeasuredFrames} frames each: a race of five racers on the longest " +
                         $"track ({TrackLayouts.MAX_GENERATED_LENGTH} parts) of each location, the sets taking turns in blocks of {BlockFrames} frames, " +
                         $"the first {SettleFrames} of each not timed");
        var all = presets.Select(_ => new List<double>()).ToArray();
        foreach (var location in Enum.GetValues<TrackLocationType>())
        {
            var timings = presets.Select(_ => new List<FrameTiming>(MeasuredFrames)).ToArray();
            int current = 0;
            RenderFeatures features = new();
            var (track, code) = RaceFrameBench.PlayRace(location, width, height, Path.Combine(dataDir, location.ToString()),
                host =>
                {
                    // The bench chooses the features, not the settings.
                    host.FollowSettings = null;
                    features = host.RenderFeatures;
                    features.CopyFrom(presets[current].Features);
                },
                (sinceLive, t) =>
                {
                    // This frame was drawn with the set chosen after the last one, as the next frame is with the one chosen here.
                    if ((sinceLive - 1) % BlockFrames >= SettleFrames) timings[current].Add(t);
                    // The next frame's set: one block each, round and round.
                    current = (int)(sinceLive / BlockFrames % presets.Count);
                    features.CopyFrom(presets[current].Features);
                    return timings.Any(list => list.Count < MeasuredFrames);
                });
            if (code != ExitCodes.Ok) return code;
            if (timings.Any(list => list.Count == 0))
            {
                output.WriteLine($"  {location}: the race did not run long enough to be timed");
                return ExitCodes.GameError;
            }
            output.WriteLine($"  {location}: {track}");
            Report(output, presets, timings.Select(list => list.Select(t => t.TotalMs)).ToArray());
            for (int i = 0; i < presets.Count; i++) all[i].AddRange(timings[i].Select(t => t.TotalMs));
        }
        output.WriteLine("  every location");
        Report(output, presets, all);
        return ExitCodes.Ok;
    }

    static void Report(TextWriter output, IReadOnlyList<(string Name, RenderFeatures Features)> presets, IEnumerable<double>[] totals)
    {
        double baseline = FrameTimeBench.Median(totals[0]);
        for (int i = 0; i < presets.Count; i++)
        {
            FrameTimeBench.Report(output, presets[i].Name, totals[i]);
            if (i > 0) output.WriteLine($"  {"  / all off",-15} {FrameTimeBench.Median(totals[i]) / baseline,7:0.000} (median)");
        }
    }

}
