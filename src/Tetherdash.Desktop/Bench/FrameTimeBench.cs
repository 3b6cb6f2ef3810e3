using Tetherdash.Desktop.Hosting;

namespace Tetherdash.Desktop.Bench;

/// <summary>
/// Frame time in a real window: runs the track bench scene as fast as it can draw, skips a warm-up,
/// and prints the median and 90th percentile of 300 frames (a GL window and a benchmark harness mix
/// badly, so this lives in the executable as --bench).
/// </summary>
public static class FrameTimeBench
{
    public const int WarmUpFrames = 60;
    public const int MeasuredFrames = 300;

    public static int Run(int width, int height, TextWriter output) =>
        ScratchDataFolder.Run("bench", dataDir => Run(width, height, dataDir, output));

    static int Run(int width, int height, string dataDir, TextWriter output)
    {
        var timings = Measure(width, height, out int code, dataDir);
        if (code != ExitCodes.Ok || timings.Count == 0) return code;

        output.WriteLine($"frame time, {timings.Count} frames at {width}x{height}: " +
            $"{TrackBenchScene.StaticBoxes} static boxes along {TrackBenchScene.TrackLength:0} units, {TrackBenchScene.MovingObjects} moving objects, {TrackBenchScene.Texts} texts");
        Report(output, "total", timings.Select(t => t.TotalMs));
        Report(output, "engine frame", timings.Select(t => t.UpdateMs));
        Report(output, "snapshot", timings.Select(t => t.SnapshotMs));
        Report(output, "draw + present", timings.Select(t => t.DrawMs));
        return ExitCodes.Ok;
    }

    /// <summary>The timed frames of the bench scene (none when the window could not run it).</summary>
    public static List<FrameTiming> Measure(int width, int height, out int code, string dataDirectory)
    {
        var timings = new List<FrameTiming>(MeasuredFrames);
        code = DesktopLaunch.Run(new LaunchRequest
        {
            Scene = TrackBenchScene.Name,
            DataDirectory = dataDirectory,
            Width = width,
            Height = height,
            Frames = WarmUpFrames + MeasuredFrames,
            FixedStep = true,
            UnlimitedFrameRate = true,
        }, host => host.FrameTimed = t => { if (t.Frame > WarmUpFrames) timings.Add(t); });
        return timings;
    }

    public static void Report(TextWriter output, string what, IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        output.WriteLine($"  {what,-15} median {Percentile(sorted, 0.5),7:0.00} ms   p90 {Percentile(sorted, 0.9),7:0.00} ms");
    }

    /// <summary>The value below which the given share of <paramref name="values"/> lie, in any order.</summary>
    public static double PercentileOf(IEnumerable<double> values, double share) => Percentile([.. values.Order()], share);

    public static double Median(IEnumerable<double> values) => PercentileOf(values, 0.5);

    /// <summary>The value below which the given share of the sorted values lie (nearest rank).</summary>
    public static double Percentile(double[] sorted, double share)
    {
        if (sorted.Length == 0) return double.NaN;
        int rank = (int)Math.Ceiling(share * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
