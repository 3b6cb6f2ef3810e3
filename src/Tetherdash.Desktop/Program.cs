using Tetherdash.Desktop.Hosting;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Presentation;
using Tetherdash.Platform;

namespace Tetherdash.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error, recordStartup: true);

    /// <summary>
    /// The whole program, with its output streams given (tests run it in-process); with
    /// <paramref name="recordStartup"/>, a launch of the game records its start-up (<see cref="StartupJitProfile"/>).
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors, bool recordStartup = false)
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
            return ExitCodes.BadArguments;
        }

        if (options.Help)
        {
            output.WriteLine(CommandLine.Usage);
            return ExitCodes.Ok;
        }

        // One game per data folder. A window run takes its folder once the display is known to be there
        // (DesktopLaunch), so a start without one leaves the folder as it was; the camera report and the
        // sound recording play on scratch folders of their own and hold nothing.
        DataFolderLock? folderLock = null;
        if (options.Headless && !options.CameraReport && options.RecordSound is null)
        {
            folderLock = DataFolderGuard.Hold(options.DataFolder, errors, out bool inUse);
            if (inUse) return ExitCodes.DataFolderInUse;
        }
        using (folderLock)
        {
            try
            {
                return Start(options, output, errors, recordStartup);
            }
            catch (Exception e)
            {
                return StartFailure.Report(e, options.ToEngineOptions().LogDirectory, errors);
            }
        }
    }

    /// <summary>Runs what the command line asked for; an error it stops on is left to the caller to report.</summary>
    static int Start(CommandLineOptions options, TextWriter output, TextWriter errors, bool recordStartup)
    {
        // The sound bank is synthesised from constants alone: a worker makes it while the game starts up.
        ThreadPool.QueueUserWorkItem(_ => _ = SoundBank.Shared);

        if (options.BenchEffects)
            return Bench.EffectsFrameBench.Run(options.Width ?? 1280, options.Height ?? 720, output);
        if (options.BenchRace)
            return Bench.RaceFrameBench.Run(options.Width ?? 1280, options.Height ?? 720, output);
        if (options.BenchLook)
            return Bench.LookFrameBench.Run(options.Width ?? 1280, options.Height ?? 720, output);
        if (options.BenchStages)
            return Bench.StageChangeBench.Run(options, output);
        if (options.Bench)
            return Bench.FrameTimeBench.Run(options.Width ?? 1280, options.Height ?? 720, output);
        if (options.CameraReport)
        {
            int[] races = options.Race is { } race ? [race] : [1, 2, 3, 4, 5, 6, 7, 8];
            int[] seeds = options.Seed is { } seed ? [seed] : [1, 2, 3, 4, 5];
            Tools.Autoplay.CameraReport.Survey(races, seeds, options.ContentDirectory, !options.CameraReportWithoutObstruction, output);
            return ExitCodes.Ok;
        }
        if (options.RecordSound is { } wav) return SoundRecordRun.Run(options, wav, output, errors);
        if (options.ReplayPath is { } replayPath) return ReplayRun.Run(options, replayPath, output, errors);

        // From here on the game itself is launched: its start-up is what the profile is for.
        if (recordStartup) StartupJitProfile.Start(options.Headless);
        if (options.Autoplay && options.Headless) return AutoplayRun.RunHeadless(options, output, errors);
        if (!options.Headless)
        {
            var request = ToLaunchRequest(options);
            if (options.Scene is null && (options.Autoplay || options.Race is not null || options.Stage is not null || options.Stages is not null))
                request = request with { Prepare = engine => AutoplayRun.Prepare(engine, options, output, d => d.finished = () => output.WriteLine(d.stats?.Report())) };
            return DesktopLaunch.Run(request);
        }

        var run = HeadlessRun.Run(options);
        output.WriteLine(run.Frames + " frames, " + run.FixedSteps + " fixed steps");
        return ExitCodes.Ok;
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
            ContentDirectory = options.ContentDirectory,
            UnlimitedFrameRate = options.Uncapped,
            Mode = options.Mode,
            Switches = options.Switches,
            Launch = options.Launch,
            RecordFolder = options.StudioRecord,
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
        options.StoreMode(engine);
        TetherdashGame.Install(engine, options.Switches, options.Launch);
        if (options.Race is not null || options.Stage is not null) AutoplayRun.Prepare(engine, options, TextWriter.Null);
        host.RunFrames(options.Frames ?? CommandLineOptions.DefaultHeadlessFrames);
        engine.Quit();
        TetherdashGame.Shutdown(engine);
        return new Result(host.Frame, engine.Time.FixedStepCount);
    }
}
