using Tetherdash.Desktop.Audio;
using Tetherdash.Desktop.Bench;
using Tetherdash.Desktop.Input;
using Tetherdash.Desktop.Rendering;
using Tetherdash.Desktop.Showcase;
using Tetherdash.Desktop.UI;
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;
using Tetherdash.Tools.LookDev;

namespace Tetherdash.Desktop.Hosting;

/// <summary>What the desktop executable was asked to do, as the command line gives it.</summary>
public sealed record LaunchRequest
{
    /// <summary>A scene to open instead of the game ("showcase"); null plays the game.</summary>
    public string? Scene { get; init; }
    /// <summary>The race and stage the "track" scene shows.</summary>
    public int Race { get; init; } = 1;
    public int Stage { get; init; } = 1;
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    /// <summary>Frames to run before closing (0: until closed).</summary>
    public int Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>Fixed 1/60 s frames, for runs that repeat exactly (on by default with a frame limit).</summary>
    public bool? FixedStep { get; init; }
    public int? Seed { get; init; }
    /// <summary>Folder of the settings, the save file and the log; null uses the user's folders.</summary>
    public string? DataDirectory { get; init; }
    /// <summary>Folder of the content files; null uses those beside the program.</summary>
    public string? ContentDirectory { get; init; }
    /// <summary>Draw as fast as possible instead of at the game's frame rate (benchmarks).</summary>
    public bool UnlimitedFrameRate { get; init; }
    /// <summary>Runs once the game is installed, before the window opens (the autoplay hooks itself in here).</summary>
    public Action<Engine>? Prepare { get; init; }
    /// <summary>The game mode to store in the settings before the game is installed; null keeps the stored one.</summary>
    public GameMode? Mode { get; init; }
    /// <summary>Switches the game sets for this run only (<see cref="TetherdashGame.Install"/>); null for none.</summary>
    public Action? Switches { get; init; }
    /// <summary>What the launch adds to the play scene (the studio).</summary>
    public GameLaunch Launch { get; init; } = GameLaunch.Default;
    /// <summary>Every frame is written to this folder as a numbered PNG, at the fixed step.</summary>
    public string? RecordFolder { get; init; }
    /// <summary>Runs on the engine before the game is installed (a replay takes the stores here).</summary>
    public Action<Engine>? BeforeInstall { get; init; }
}

/// <summary>Builds the engine for a launch request, registers the scenes and runs the window.</summary>
public static class DesktopLaunch
{
    public static int Run(LaunchRequest request, Action<WindowHost>? configure = null)
    {
        // Before the engine exists, so a start that cannot open the window changes nothing in the data folder.
        // The check's connection stays open for the whole run, so the display never loses its last client
        // (and resets) while the window opens.
        using var display = DisplayCheck.Connect(out var reason);
        if (display is null)
        {
            Console.Error.WriteLine($"tetherdash: {reason}.");
            return ExitCodes.NoDisplay;
        }
        using var folderLock = DataFolderGuard.Hold(request.DataDirectory ?? UserFolders.DataDirectory(), Console.Error, out bool folderInUse);
        if (folderInUse) return ExitCodes.DataFolderInUse;

        bool fixedStep = request.FixedStep ?? (request.Frames > 0 || request.RecordFolder is not null);
        var engine = new Engine(new EngineOptions
        {
            Seed = request.Seed ?? (fixedStep ? 1 : null),
            DataDirectory = request.DataDirectory,
            LogDirectory = request.DataDirectory,
            ContentDirectory = request.ContentDirectory,
        });
        if (request.Mode is { } mode) GameModes.Store(engine.Settings, mode);
        request.BeforeInstall?.Invoke(engine);
        TetherdashGame.Install(engine, request.Switches, request.Launch);
        request.Prepare?.Invoke(engine);
        ShowcaseScene.Register(engine);
        TrackBenchScene.Register(engine);
        EffectsBenchScene.Register(engine);
        TrackViewScene.Register(engine, request.Race, request.Stage);
        RacerTestScene.Register(engine);
        CameraTestScene.Register(engine);
        if (request.Scene is { } name)
        {
            if (!engine.Scenes.Has(name))
            {
                Console.Error.WriteLine($"tetherdash: there is no scene '{name}' (try '{ShowcaseScene.Name}').");
                return ExitCodes.BadArguments;
            }
            engine.Scenes.LoadNow(name);
        }

        var host = new WindowHost(engine, new WindowOptions
        {
            Width = request.Width,
            Height = request.Height,
            Fullscreen = request.Fullscreen,
            Frames = request.Frames,
            ScreenshotPath = request.ScreenshotPath,
            RecordFolder = request.RecordFolder,
            FixedFrameSeconds = fixedStep ? 1.0 / 60.0 : null,
            TargetFps = request.UnlimitedFrameRate ? 0 : null,
        });
        host.Input = new RaylibInputPoller();
        host.CreateOverlay = e => new RaylibUiRenderer(e, e.Options.ContentDirectory ?? Path.Combine(AppContext.BaseDirectory, "content"));
        host.Audio = new RaylibAudioHost();
        host.FollowSettings = f => f.AntiAliasing = RenderFeatures.AntiAliasingOf(UserGameData.anti_aliasing);
        engine.Haptics = new GamepadHaptics();
        configure?.Invoke(host);
        return host.Run();
    }
}
