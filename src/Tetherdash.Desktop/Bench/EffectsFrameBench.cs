using Tetherdash.Desktop.Hosting;
using Tetherdash.Game.Presentation;

namespace Tetherdash.Desktop.Bench;

/// <summary>
/// What the effects cost a frame: the effects bench scene in the window with the level switched between
/// full and off every block of frames, so both run side by side under the same load and window. Prints
/// the median and 90th percentile frame time of each, their ratio, and the bytes allocated per frame.
/// </summary>
public static class EffectsFrameBench
{
    public const int WarmUpFrames = 2 * EffectsBenchScene.BlockFrames;
    public const int MeasuredBlocks = 10;
    /// <summary>Frames at the start of each block that still carry the other level's particles.</summary>
    public const int SettleFrames = 20;

    public static int Run(int width, int height, TextWriter output) =>
        ScratchDataFolder.Run("bench-effects", dataDir => Run(width, height, dataDir, output));

    static int Run(int width, int height, string dataDir, TextWriter output)
    {
        int capacity = MeasuredBlocks * EffectsBenchScene.BlockFrames;
        var full = new List<double>(capacity);
        var off = new List<double>(capacity);
        long fullBytes = 0, offBytes = 0;
        int fullFrames = 0, offFrames = 0;
        long lastAllocated = 0;
        EffectsBenchDirector? director = null;
        int code = DesktopLaunch.Run(new LaunchRequest
        {
            Scene = EffectsBenchScene.Name,
            DataDirectory = dataDir,
            Width = width,
            Height = height,
            Frames = WarmUpFrames + MeasuredBlocks * EffectsBenchScene.BlockFrames,
            FixedStep = true,
            UnlimitedFrameRate = true,
        }, host =>
        {
            host.FrameTimed = t =>
            {
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                long bytes = allocated - lastAllocated;
                lastAllocated = allocated;
                director ??= host.Engine.Scene.FindObjectOfType<EffectsBenchDirector>();
                if (director is null) return;
                director.Alternate = true;
                // The level a frame ran with; the first frames after a switch are left out.
                long inBlock = (t.Frame - 1) % EffectsBenchScene.BlockFrames;
                if (t.Frame <= WarmUpFrames || inBlock < SettleFrames) return;
                if (director.Level == EffectsLevel.Full) { full.Add(t.TotalMs); fullBytes += bytes; fullFrames++; }
                else { off.Add(t.TotalMs); offBytes += bytes; offFrames++; }
            };
        });
        if (code != ExitCodes.Ok || full.Count == 0 || off.Count == 0) return code;

        double fullMedian = FrameTimeBench.Median(full), offMedian = FrameTimeBench.Median(off);
        output.WriteLine($"effects frame time at {width}x{height}, {full.Count} frames each, full and off in turns of {EffectsBenchScene.BlockFrames}: " +
            $"{EffectsBenchScene.Racers} racers' trails, a ring chain bursting, sparks, streaks, spray, dust, pickups, fireworks over the {TrackBenchScene.StaticBoxes}-box bench track");
        Report(output, "effects off", off, offBytes / (double)offFrames);
        Report(output, "effects full", full, fullBytes / (double)fullFrames);
        output.WriteLine($"  full / off      {fullMedian / offMedian,7:0.000} (median)");
        return ExitCodes.Ok;
    }


    static void Report(TextWriter output, string what, List<double> values, double bytesPerFrame)
    {
        var sorted = values.Order().ToArray();
        output.WriteLine($"  {what,-15} median {FrameTimeBench.Percentile(sorted, 0.5),7:0.00} ms   p90 {FrameTimeBench.Percentile(sorted, 0.9),7:0.00} ms   {bytesPerFrame,8:0} B allocated a frame");
    }
}
