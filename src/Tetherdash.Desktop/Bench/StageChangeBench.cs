using System.Diagnostics;
using System.Globalization;
using Tetherdash.Desktop.Hosting;
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;

namespace Tetherdash.Desktop.Bench;

/// <summary>
/// Frame pacing over a race's stage changes, in the window: the autopilot plays stages one after another at
/// fixed 1/60 s frames drawn as fast as the window can, and every frame's time and allocation is kept. Prints
/// how long the first stage took to be ready after the loading screen, and for every stage change the longest
/// frames around it (a second either side), so a hitch where a track is built shows up by its frame.
/// </summary>
public static class StageChangeBench
{
    /// <summary>Frames either side of a stage change that count as "around" it.</summary>
    public const int Around = 60;
    /// <summary>A frame longer than this misses two refreshes at 60 Hz: a visible hitch.</summary>
    public const double HitchMs = 1000.0 / 30.0;

    readonly record struct Frame(long Number, double TotalMs, double UpdateMs, double SnapshotMs, double DrawMs, long Bytes, string Mark);

    public static int Run(CommandLineOptions options, TextWriter output) =>
        ScratchDataFolder.Run("bench-stages", dataDir => Run(options, dataDir, output));

    static int Run(CommandLineOptions options, string dataDir, TextWriter output)
    {
        int stages = options.Stages ?? 3;
        var frames = new List<Frame>();
        long lastAllocated = 0;
        string lastScene = "", lastState = "";
        double launchedMs = 0;
        var clock = Stopwatch.StartNew();
        var request = Program.ToLaunchRequest(options) with
        {
            Scene = null,
            DataDirectory = dataDir,
            FixedStep = true,
            UnlimitedFrameRate = true,
            Frames = 0,
            Prepare = engine => AutoplayRun.Prepare(engine, options with { Autoplay = true, Stages = stages }, TextWriter.Null),
        };
        int code = DesktopLaunch.Run(request, host =>
        {
            host.Opened = () => launchedMs = clock.Elapsed.TotalMilliseconds;
            host.FrameTimed = t =>
            {
                long allocated = GC.GetTotalAllocatedBytes(precise: true);
                long bytes = allocated - lastAllocated;
                lastAllocated = allocated;
                // What this frame began: the play scene, or a game state (a stage set up).
                var engine = host.Engine;
                string scene = engine.Scenes.ActiveSceneName, state = "";
                if (Managers.IsLiveIn(engine)) state = Managers.Of(engine).Game.State?.ToString() ?? "";
                string mark = scene != lastScene ? "scene " + scene : state != lastState && state == nameof(GamePlayState) ? "stage set up" : "";
                lastScene = scene;
                lastState = state;
                frames.Add(new Frame(t.Frame, t.TotalMs, t.UpdateMs, t.SnapshotMs, t.DrawMs, bytes, mark));
            };
        });
        if (code != ExitCodes.Ok || frames.Count == 0) return code;

        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"stage changes, {stages} stages from race {options.Race ?? 1} at {request.Width}x{request.Height}, {frames.Count} frames, the window opened {launchedMs:0} ms after the start of the run"));
        int play = frames.FindIndex(f => f.Mark == "scene " + TetherdashGame.GamePlayScene);
        var setUps = frames.Select((f, i) => (f, i)).Where(x => x.f.Mark == "stage set up").Select(x => x.i).ToList();
        if (play > 0 && setUps.Count > 0)
        {
            // The loading screen ends in the frame that loads the play scene; the stage is ready once its first
            // set-up frame has been drawn.
            double ready = frames.Skip(play - 1).Take(setUps[0] - play + 2).Sum(f => f.TotalMs);
            output.WriteLine(string.Create(c, $"  first stage ready {ready:0} ms after the loading screen's last frame (frames {frames[play - 1].Number} to {frames[setUps[0]].Number})"));
        }
        foreach (int at in setUps)
        {
            var near = frames.Skip(Math.Max(0, at - Around)).Take(2 * Around + 1).ToList();
            var worst = near.MaxBy(f => f.TotalMs);
            int hitches = near.Count(f => f.TotalMs > HitchMs);
            output.WriteLine(string.Create(c,
                $"  stage set up at frame {frames[at].Number}: longest frame around it {worst.TotalMs:0.0} ms at frame {worst.Number} (engine {worst.UpdateMs:0.0}, snapshot {worst.SnapshotMs:0.0}, draw {worst.DrawMs:0.0}; {worst.Bytes / 1e6:0.0} MB allocated), {hitches} over {HitchMs:0} ms"));
        }
        var sorted = frames.Select(f => f.TotalMs).Order().ToArray();
        output.WriteLine(string.Create(c, $"  all frames: median {FrameTimeBench.Percentile(sorted, 0.5):0.00} ms, p99 {FrameTimeBench.Percentile(sorted, 0.99):0.00} ms, longest {sorted[^1]:0.0} ms"));
        if (options.FrameLog is { } path) WriteLog(path, frames);
        return ExitCodes.Ok;
    }

    /// <summary>Every frame as a line of CSV, for plotting.</summary>
    static void WriteLog(string path, List<Frame> frames)
    {
        using var log = new StreamWriter(path);
        log.WriteLine("frame,total_ms,engine_ms,snapshot_ms,draw_ms,allocated_bytes,mark");
        foreach (var f in frames)
            log.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{f.Number},{f.TotalMs:0.000},{f.UpdateMs:0.000},{f.SnapshotMs:0.000},{f.DrawMs:0.000},{f.Bytes},{f.Mark}"));
    }
}
