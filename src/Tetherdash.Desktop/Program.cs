using Tetherdash.Desktop.Hosting;
using Tetherdash.Game.Flow;
using Tetherdash.Platform;

namespace Tetherdash.Desktop;

public static class Program
{
    /// <summary>Exit code of a command line that cannot be run.</summary>
    public const int UsageError = 2;

    /// <summary>Exit code of a run that the game ended with an error.</summary>
    public const int GameError = 1;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The whole program, with its output streams given (tests run it in-process).</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        CommandLineOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            errors.WriteLine("tetherdash: " + e.Message);
            errors.WriteLine("Run 'tetherdash --help' to see the options.");
            return UsageError;
        }

        if (options.Help)
        {
            output.WriteLine(CommandLine.Usage);
            return 0;
        }

        using var folderLock = HoldDataFolder(options, errors, out bool folderInUse);
        if (folderInUse) return ExitCodes.DataFolderInUse;

        if (options.BenchEffects && !options.Headless)
            return Bench.EffectsFrameBench.Run(options.Width ?? 1280, options.Height ?? 720, output);
        if (options.Bench && !options.Headless)
            return Bench.FrameTimeBench.Run(options.Width ?? 1280, options.Height ?? 720, output);
        if (options.CameraReport)
        {
            int[] races = options.Race is { } race ? [race] : [1, 2, 3, 4, 5, 6, 7, 8];
            int[] seeds = options.Seed is { } seed ? [seed] : [1, 2, 3, 4, 5];
            Tools.Autoplay.CameraReport.Survey(races, seeds, null, !options.CameraReportWithoutObstruction, output);
            return 0;
        }
        if (options.RecordSound is { } wav) return SoundRecordRun.Run(options, wav, output, errors);
        if (options.Autoplay && options.Headless) return AutoplayRun.RunHeadless(options, output, errors);
        if (!options.Headless)
        {
            var request = ToLaunchRequest(options);
            if (options.Scene is null && (options.Autoplay || options.Race is not null || options.Stage is not null || options.Stages is not null))
                request = request with { Prepare = engine => AutoplayRun.Prepare(engine, options, output, d => d.finished = () => output.WriteLine(d.stats?.Report())) };
            return DesktopLaunch.Run(request);
        }

        HeadlessRun.Result run;
        try
        {
            run = HeadlessRun.Run(options);
        }
        catch (Exception e)
        {
            errors.WriteLine("tetherdash: the game stopped on an error:");
            errors.WriteLine(e.ToString());
            return GameError;
        }
        output.WriteLine(run.Frames + " frames, " + run.FixedSteps + " fixed steps");
        return 0;
    }

    /// <summary>
    /// Holds this run's data folder until it ends, so a second game started on it is refused instead of
    /// writing over the progress of the first. Runs on scratch folders of their own (the camera report,
    /// the sound recording) hold nothing.
    /// </summary>
    static DataFolderLock? HoldDataFolder(CommandLineOptions options, TextWriter errors, out bool inUse)
    {
        inUse = false;
        if (options.CameraReport || options.RecordSound is not null) return null;
        var folder = options.DataFolder;
        DataFolderLock? held;
        try
        {
            held = DataFolderLock.TryTake(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing can be written to such a folder, by this game or another: play on, the stores say what they cannot keep.
            errors.WriteLine($"tetherdash: warning: the data folder {folder} cannot be locked ({e.Message}); a second game on it would not be noticed");
            return null;
        }
        if (held is null)
        {
            inUse = true;
            errors.WriteLine($"tetherdash: the data folder {folder} is in use by another running game; close that game first, or start this one with --data-dir and another folder");
        }
        return held;
    }

    /// <summary>What the window host is asked to do; sizes it is not given keep its own defaults.</summary>
    public static LaunchRequest ToLaunchRequest(CommandLineOptions options)
    {
        var request = new LaunchRequest
        {
            Scene = options.Scene,
            Race = options.Race ?? 1,
            Stage = options.Stage ?? 1,
            Fullscreen = options.Fullscreen ?? false,
            Frames = options.Frames ?? 0,
            ScreenshotPath = options.ScreenshotPath,
            Seed = options.Seed,
            DataDirectory = options.DataDirectory is null ? null : Path.GetFullPath(options.DataDirectory),
        };
        if (options.Width is { } width) request = request with { Width = width };
        if (options.Height is { } height) request = request with { Height = height };
        return request;
    }
}

/// <summary>A run of the game with no window: frames of 1/60 s through the headless host.</summary>
public static class HeadlessRun
{
    public readonly record struct Result(long Frames, long FixedSteps);

    public static Result Run(CommandLineOptions options)
    {
        var host = new HeadlessHost(options.ToEngineOptions());
        var engine = host.Engine;
        TetherdashGame.Install(engine);
        if (options.Scene is null && (options.Race is not null || options.Stage is not null)) AutoplayRun.Prepare(engine, options, TextWriter.Null);
        host.RunFrames(options.Frames ?? CommandLineOptions.DefaultHeadlessFrames);
        engine.Quit();
        TetherdashGame.Shutdown(engine);
        return new Result(host.Frame, engine.Time.FixedStepCount);
    }
}
