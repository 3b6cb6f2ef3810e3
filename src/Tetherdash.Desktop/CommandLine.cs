using System.Globalization;
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;
using Tetherdash.Tools.LookDev;

namespace Tetherdash.Desktop;

/// <summary>What the command line asked for. Every option is parsed here, window options included.</summary>
public sealed record CommandLineOptions
{
    public const int DefaultHeadlessFrames = 600;

    public bool Help { get; init; }
    public bool Headless { get; init; }
    /// <summary>Frames to run; null runs the default (headless) or until the window closes.</summary>
    public int? Frames { get; init; }
    public int? Seed { get; init; }
    public string? DataDirectory { get; init; }
    /// <summary>--content-dir DIR: the content files to read instead of those beside the program.</summary>
    public string? ContentDirectory { get; init; }

    // Window options.
    public string? ScreenshotPath { get; init; }
    public int? Width { get; init; }
    public int? Height { get; init; }
    /// <summary>--uncapped: draw as fast as the window can, with no frame cap and no vertical sync (benchmarks).</summary>
    public bool Uncapped { get; init; }
    /// <summary>True for --fullscreen, false for --windowed, null when neither was given.</summary>
    public bool? Fullscreen { get; init; }
    public string? Scene { get; init; }
    /// <summary>With the "track" scene: the race and stage whose track is shown.</summary>
    public int? Race { get; init; }
    public int? Stage { get; init; }
    /// <summary>--autoplay: the game plays itself; with "idle" it taps start and then never presses.</summary>
    public bool Autoplay { get; init; }
    public bool AutoplayIdle { get; init; }
    /// <summary>--stages N: play N stages, then quit.</summary>
    public int? Stages { get; init; }
    public bool Bench { get; init; }
    /// <summary>--record-sound FILE: a headless autopilot run's sound, mixed offline into WAV files.</summary>
    public string? RecordSound { get; init; }
    /// <summary>--camera-report [off]: how well the race camera keeps the racer in view; "off" without its obstruction handling.</summary>
    public bool CameraReport { get; init; }
    public bool CameraReportWithoutObstruction { get; init; }
    /// <summary>--bench-effects: the frame with every effect playing against the same frame with effects off.</summary>
    public bool BenchEffects { get; init; }
    /// <summary>--bench-race: a real race frame on the longest track of each location against the same view frozen.</summary>
    public bool BenchRace { get; init; }
    /// <summary>--bench-look: a real race frame with each set of the picture's optional layers, side by side.</summary>
    public bool BenchLook { get; init; }
    /// <summary>--bench-stages: the autopilot plays stages in the window as fast as it draws, timing the frames around each stage change.</summary>
    public bool BenchStages { get; init; }
    /// <summary>--frame-log FILE: with --bench-stages, every frame's times as CSV.</summary>
    public string? FrameLog { get; init; }
    /// <summary>--replay FILE: a stage's replay to play back, in the window or headless.</summary>
    public string? ReplayPath { get; init; }
    /// <summary>--mode NAME: the game mode to play, stored in the settings of the data folder in use.</summary>
    public GameMode? Mode { get; init; }
    /// <summary>--first-generation: this run races the first-generation racer (nothing is stored).</summary>
    public bool FirstGeneration { get; init; }

    /// <summary>The switches this run sets for itself once the game has put every switch to its start value; null for none.</summary>
    public Action? Switches => FirstGeneration ? GameSwitches.FirstGeneration : null;

    /// <summary>--studio: the ad-creative studio is in the play scene (its button on the home screen).</summary>
    public bool Studio { get; init; }
    /// <summary>--studio-record DIR: the studio's current set-up applied at launch, and every frame written to DIR as a PNG.</summary>
    public string? StudioRecord { get; init; }

    /// <summary>What this launch adds to the play scene.</summary>
    public GameLaunch Launch => new() { Studio = Studio || StudioRecord is not null, ApplyStudioProfile = StudioRecord is not null };

    /// <summary>Writes the chosen game mode into the engine's settings; runs before the game is installed, which reads it.</summary>
    public void StoreMode(Engine engine)
    {
        if (Mode is { } mode) GameModes.Store(engine.Settings, mode);
    }

    /// <summary>
    /// The engine options of this run. With --data-dir both the stores and the log live in that folder
    /// (portable data); otherwise the user's data and state folders are used.
    /// </summary>
    public EngineOptions ToEngineOptions() => new()
    {
        Seed = Seed,
        ContentDirectory = ContentDirectory,
        DataDirectory = DataFolder,
        LogDirectory = DataDirectory is null ? UserFolders.StateDirectory() : Path.GetFullPath(DataDirectory),
    };

    /// <summary>The folder of the settings and the save file this run uses: --data-dir, else the user's data folder.</summary>
    public string DataFolder => DataDirectory is null ? UserFolders.DataDirectory() : Path.GetFullPath(DataDirectory);
}

/// <summary>A command line that cannot be run; the message says what is wrong with it.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>Parses the executable's arguments. Options take their value as the next argument or after "=".</summary>
public static class CommandLine
{
    public const int MaxWindowSide = 16384;

    public const string Usage = """
        Usage: tetherdash [options]

          --headless          run without a window and print the frames and fixed steps run
          --frames N          run N frames, then stop (headless: 1/60 s each; default 600)
          --seed N            seed the game's random generator so a run can be repeated
          --data-dir DIR      keep the settings, the save file and the log in DIR
          --content-dir DIR   read the game's content files from DIR instead of those beside the program
          --race R, --stage S start the game at race R, stage S of 1 to 4 (the race is written to the data folder in use;
                              race 0 is the one-stage tutorial);
                              with --scene track: the race and stage whose track is flown along
          --mode NAME         play classic (the default), incremental (money and upgrades) or challenges
                              (daily challenges); the choice is stored in the data folder in use
          --first-generation  race the first-generation racer for this run: its own rope ball, a grab
                              height that falls with the track, a crash into a limp ragdoll and a
                              respawn above the track (nothing is stored); with --race 0, the tutorial
          --autoplay [idle]   the game plays itself, a line per stage; "idle" taps start and never presses
          --replay FILE       play a stage's replay back (a .tdr file of the data folder's replays/ folder),
                              with the race camera in the window; headless it prints the stage's line
          --stages N          play N stages, then quit (in the window, or headless with --autoplay;
                              headless, it then prints the simulation speed; default 1 there)
          --scene NAME        open a scene instead of the game (window only): showcase, track, bench,
                              bench-effects, racer-test, racer-test-clips, racer-test-skins, racer-test-clip-STATE,
                              camera-test, camera-test-eliminated
          --width N           window width in pixels (default 1280)
          --height N          window height in pixels (default 720)
          --windowed          open in a window (the default)
          --fullscreen        open full screen (F11 or Alt+Enter switches at any time)
          --uncapped          draw as fast as the window can: no 60 frames a second cap, no vertical sync
          --screenshot FILE   with --frames N: save the last frame as a PNG
          --camera-report [off]
                              play stage 1 of races 1 to 8 (or --race) with seeds 1 to 5 (or --seed)
                              headless and report the frames with the camera inside the track or the
                              racer hidden; "off" without the camera keeping out of the track
          --record-sound FILE play a stage headless with the autopilot and mix its sound offline into
                              FILE (a WAV), FILE-music.wav and FILE-effects.wav, with their levels
          --bench             time 300 frames of a track-sized scene in the window (median and p90)
          --bench-effects     time that scene with every effect at its busiest against effects off
          --bench-race        time the bench scene, then a race on the longest track of each location
                              (five racers, the display drawn) against the same view frozen
          --bench-look        time that race with the picture's layers (shadows, smooth edges off, low, high;
                              the sky, the racer's rim) on and off in turns
          --bench-stages      play stages in the window as fast as it draws (--race, --stages; default 3)
                              and report the longest frames around each stage change
          --frame-log FILE    with --bench-stages: write every frame's times to FILE as CSV
          --studio            add the ad-creative studio to the game: a STUDIO button on the home screen
                              opens its pages (lighting, camera, what is shown, the race to stage),
                              kept as three profiles in the data folder in use
          --studio-record DIR with the studio: apply its current profile at launch and write every frame
                              to DIR as frame_000001.png, ... at a fixed 1/60 s step (with --frames N to
                              stop after N; --autoplay and --seed make the footage repeat exactly)
          --help, -h          show this help

        The scene, the window's size and mode, --screenshot and the benches need the window, and are
        refused with --headless, --camera-report and --record-sound.
        """;

    public static CommandLineOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var o = new CommandLineOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i] ?? "";
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            string Value()
            {
                if (inline is not null) return inline;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException(name + " needs a value");
                return args[++i];
            }

            void NoValue()
            {
                if (inline is not null) throw new CommandLineException(name + " takes no value");
            }

            switch (name)
            {
                case "--help" or "-h": NoValue(); o = o with { Help = true }; break;
                case "--headless": NoValue(); o = o with { Headless = true }; break;
                case "--windowed": NoValue(); o = o with { Fullscreen = false }; break;
                case "--fullscreen": NoValue(); o = o with { Fullscreen = true }; break;
                case "--uncapped": NoValue(); o = o with { Uncapped = true }; break;
                case "--autoplay":
                    o = o with { Autoplay = true };
                    if (inline is not null || (i + 1 < args.Count && !(args[i + 1] ?? "").StartsWith('-')))
                    {
                        var mode = Value();
                        if (mode != "idle") throw new CommandLineException("--autoplay takes no value or 'idle', not " + Show(mode));
                        o = o with { AutoplayIdle = true };
                    }
                    break;
                case "--replay": o = o with { ReplayPath = NotBlank(name, Value()) }; break;
                case "--stages": o = o with { Stages = Integer(name, Value(), 1, 100000) }; break;
                case "--camera-report":
                    o = o with { CameraReport = true };
                    if (inline is not null || (i + 1 < args.Count && !(args[i + 1] ?? "").StartsWith('-')))
                    {
                        var mode = Value();
                        if (mode != "off") throw new CommandLineException("--camera-report takes no value or 'off', not " + Show(mode));
                        o = o with { CameraReportWithoutObstruction = true };
                    }
                    break;
                case "--bench": NoValue(); o = o with { Bench = true }; break;
                case "--record-sound": o = o with { RecordSound = Value() }; break;
                case "--bench-effects": NoValue(); o = o with { BenchEffects = true }; break;
                case "--bench-race": NoValue(); o = o with { BenchRace = true }; break;
                case "--bench-look": NoValue(); o = o with { BenchLook = true }; break;
                case "--bench-stages": NoValue(); o = o with { BenchStages = true }; break;
                case "--frame-log": o = o with { FrameLog = NotBlank(name, Value()) }; break;
                case "--frames": o = o with { Frames = Integer(name, Value(), 0, int.MaxValue) }; break;
                case "--seed": o = o with { Seed = Integer(name, Value(), int.MinValue, int.MaxValue) }; break;
                case "--width": o = o with { Width = Integer(name, Value(), 1, MaxWindowSide) }; break;
                case "--height": o = o with { Height = Integer(name, Value(), 1, MaxWindowSide) }; break;
                case "--data-dir": o = o with { DataDirectory = Folder(name, Value()) }; break;
                case "--content-dir": o = o with { ContentDirectory = ExistingFolder(name, Value()) }; break;
                case "--screenshot": o = o with { ScreenshotPath = NotBlank(name, Value()) }; break;
                case "--scene": o = o with { Scene = NotBlank(name, Value()) }; break;
                case "--mode": o = o with { Mode = Mode(name, Value()) }; break;
                case "--first-generation": NoValue(); o = o with { FirstGeneration = true }; break;
                case "--studio": NoValue(); o = o with { Studio = true }; break;
                case "--studio-record": o = o with { StudioRecord = Folder(name, Value()) }; break;
                case "--race": o = o with { Race = Integer(name, Value(), 0, 100000) }; break;
                case "--stage": o = o with { Stage = Integer(name, Value(), 1, ScoreManager.STAGES_PER_RACE) }; break;
                default:
                    throw new CommandLineException(arg.StartsWith('-')
                        ? "unknown option " + Show(arg)
                        : "unexpected argument " + Show(arg) + " (options begin with --)");
            }
        }
        RefuseWhatWouldBeIgnored(o);
        return o;
    }

    /// <summary>Options that are each fine but do nothing together are refused, saying what works instead.</summary>
    static void RefuseWhatWouldBeIgnored(CommandLineOptions o)
    {
        // These runs never open the window.
        string? windowless = o.RecordSound is not null ? "--record-sound" : o.CameraReport ? "--camera-report" : o.Headless ? "--headless" : null;
        if (windowless is not null)
        {
            string? windowOption =
                o.Scene is not null ? "--scene" :
                o.ScreenshotPath is not null ? "--screenshot" :
                o.StudioRecord is not null ? "--studio-record" :
                o.Bench ? "--bench" :
                o.BenchEffects ? "--bench-effects" :
                o.BenchRace ? "--bench-race" :
                o.BenchLook ? "--bench-look" :
                o.BenchStages ? "--bench-stages" :
                o.Uncapped ? "--uncapped" :
                o.Width is not null ? "--width" :
                o.Height is not null ? "--height" :
                o.Fullscreen is true ? "--fullscreen" :
                o.Fullscreen is false ? "--windowed" : null;
            if (windowOption is not null)
                throw new CommandLineException(windowOption + " needs the window, and " + windowless + " runs without one: leave out " + windowless +
                                               (windowOption.StartsWith("--bench", StringComparison.Ordinal)
                                                   ? " (the engine's own costs are timed headless by bench/Tetherdash.Bench)"
                                                   : ""));
        }
        if (o.ReplayPath is not null)
        {
            string? other = o.Autoplay ? "--autoplay" : o.Scene is not null ? "--scene" : o.Race is not null ? "--race" : o.Stage is not null ? "--stage" :
                o.Stages is not null ? "--stages" : o.Mode is not null ? "--mode" : o.CameraReport ? "--camera-report" : o.RecordSound is not null ? "--record-sound" :
                o.Bench || o.BenchEffects || o.BenchRace || o.BenchStages ? "the benches" : null;
            if (other is not null)
                throw new CommandLineException("--replay plays the stage its file holds (its race, stage and mode), so it takes no " + other + ": leave it out");
        }
        if (o.FrameLog is not null && !o.BenchStages)
            throw new CommandLineException("--frame-log writes the frames of --bench-stages: add --bench-stages");
        if (o.Headless && o.Stages is not null && !o.Autoplay && o.RecordSound is null)
            throw new CommandLineException("--stages needs --autoplay with --headless (without the window nobody plays the stages): add --autoplay");
        if (o.ScreenshotPath is not null && o.Frames is null or 0)
            throw new CommandLineException("--screenshot needs --frames N of 1 or more: the picture is taken of the last frame");
        if (o.Scene is not null && (o.Studio || o.StudioRecord is not null))
            throw new CommandLineException((o.Studio ? "--studio" : "--studio-record") + " is part of the game, and --scene opens another scene: leave out --scene");
        if (o.Scene is not null && (o.Autoplay || o.Stages is not null))
            throw new CommandLineException((o.Autoplay ? "--autoplay" : "--stages") + " plays the game, and --scene opens another scene: leave out --scene");
        if (o.Scene is not null && o.Scene != TrackViewScene.Name && (o.Race is not null || o.Stage is not null))
            throw new CommandLineException((o.Race is not null ? "--race" : "--stage") + " chooses the track of --scene " + TrackViewScene.Name +
                                           " (or the game's start without --scene), and --scene " + Show(o.Scene) + " has none");
        if (o.Race == 0 && o.Scene is not null)
            throw new CommandLineException("--race 0 is the tutorial, which is played, not shown: leave out --scene");
        if (o.Race == 0 && o.Stage is > 1)
            throw new CommandLineException("--race 0 is the tutorial, which has one stage: leave out --stage");
    }

    static GameMode Mode(string name, string text) =>
        GameModes.TryParse(text, out var mode)
            ? mode
            : throw new CommandLineException(name + " must be " + string.Join(", ", GameModes.All.Select(m => m.Name())) + ", not " + Show(text));

    static int Integer(string name, string text, int min, int max)
    {
        var number = text.Trim();
        var digits = number.AsSpan(number.StartsWith('-') || number.StartsWith('+') ? 1 : 0);
        if (digits.IsEmpty || digits.ContainsAnyExceptInRange('0', '9'))
            throw new CommandLineException(name + " needs a whole number, not " + Show(text));
        // Digits too many for a long are a whole number all the same, only out of range.
        if (!long.TryParse(number, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value) || value < min || value > max)
            throw new CommandLineException(name + " must be between " + min + " and " + max + ", not " + Show(text));
        return (int)value;
    }

    static string NotBlank(string name, string text) =>
        string.IsNullOrWhiteSpace(text) ? throw new CommandLineException(name + " needs a value") : text;

    static string Folder(string name, string text)
    {
        NotBlank(name, text);
        if (File.Exists(text)) throw new CommandLineException(name + " must be a folder, and " + Show(text) + " is a file");
        try
        {
            return Path.GetFullPath(text);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new CommandLineException(name + " is not a usable path: " + Show(text));
        }
    }

    static string ExistingFolder(string name, string text)
    {
        var folder = Folder(name, text);
        return Directory.Exists(folder) ? folder : throw new CommandLineException(name + " must be a folder that exists, and " + Show(text) + " is not one");
    }

    static string Show(string text) => "'" + (text.Length <= 80 ? text : text[..80] + "…") + "'";
}
