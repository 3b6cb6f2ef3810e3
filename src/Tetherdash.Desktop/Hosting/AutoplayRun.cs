using System.Diagnostics;
using System.Globalization;
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Motion;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;
using Tetherdash.Tools.Autoplay;

namespace Tetherdash.Desktop.Hosting;

/// <summary>
/// The self-playing runs of the command line: --autoplay (optionally idle), --race and --stage to start at a
/// chosen stage, --stages to stop after some stages. Headless, it runs frames as fast as it can and prints a
/// line per stage and, at the end, the racer's movement figures and how fast the game was simulated.
/// </summary>
public static class AutoplayRun
{
    /// <summary>Frames a stage may take before the run gives up on it (ten minutes at 60 frames a second).</summary>
    public const int FramesPerStageLimit = 60 * 600;

    /// <summary>Seconds the director of a window run stays on each end screen.</summary>
    public const float WindowWayOnDelay = 4f;

    /// <summary>When this environment variable is 1, every mode change, release and ring of the human racer is
    /// printed with its frame number (for finding moments to take screenshots of).</summary>
    public const string TimelineVariable = "TETHERDASH_TIMELINE";

    /// <summary>When this environment variable is 1, every stage line ends with the live managed heap (after a full
    /// collection) and the process's working set, for watching memory over long runs.</summary>
    public const string MemoryVariable = "TETHERDASH_MEMORY";

    /// <summary>Writes the chosen race into the data folder in use and hooks the director into the play scene.</summary>
    public static void Prepare(Engine engine, CommandLineOptions options, TextWriter output, Action<AutoplayDirector>? created = null)
    {
        if (options.Race is { } race) engine.SaveFile.SetInt(UserGameData.KEY_RACE, race);
        AutoplayDirector.AttachOnLoad(engine, director =>
        {
            director.start_stage = options.Stage ?? 1;
            director.isPlaying = options.Autoplay;
            director.stages_to_play = options.Stages ?? 0;
            director.output = Environment.GetEnvironmentVariable(MemoryVariable) == "1"
                ? line => output.WriteLine(line + MemoryFigures())
                : output.WriteLine;
            // In the window each end screen stays up a moment, to be seen.
            director.way_on_delay = options.Headless ? 0f : WindowWayOnDelay;
            if (director.autopilot is { } pilot)
            {
                pilot.isIdle = options.AutoplayIdle;
                pilot.Enabled = options.Autoplay;
            }
            if (Environment.GetEnvironmentVariable(TimelineVariable) == "1" && Managers.Of(engine).World.player?.moving_controller is { } mover)
                PrintTimeline(engine, mover, output);
            created?.Invoke(director);
        });
    }

    /// <summary>"; heap 41.2 MB, working set 212.0 MB": the managed objects still alive and the process's memory.</summary>
    public static string MemoryFigures()
    {
        const double MB = 1024 * 1024;
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        return string.Create(CultureInfo.InvariantCulture, $"; heap {heap / MB:0.0} MB, working set {Environment.WorkingSet / MB:0.0} MB");
    }

    static void PrintTimeline(Engine engine, PlayerMovingController mover, TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        string At() => string.Create(c, $"frame {engine.Time.FrameCount} at {mover.player_pos.Z:0}:");
        mover.RingBoosted += () => output.WriteLine(At() + " ring");
        mover.Released += (pose, boosted, speed) => output.WriteLine(At() + string.Create(c, $" release pose {pose} at {speed:0}{(boosted ? " boosted" : "")}"));
        mover.Launched += kind => output.WriteLine(At() + " launch " + kind);
        var watch = engine.Scene.Create("timeline").AddComponent<ModeWatch>();
        watch.changed = mode => output.WriteLine(At() + " " + mode);
        watch.said = text => output.WriteLine(At() + " " + text);
    }

    /// <summary>Watches the racer's mode, and what the player reads: the place, the stars and the end of the stage.</summary>
    sealed class ModeWatch : Component, IFixedUpdatable
    {
        public Action<PlayerMoveMode>? changed;
        public Action<string>? said;
        PlayerMoveMode _last = (PlayerMoveMode)(-1);
        int _place = -1, _stars = -1;
        bool _over;

        public void FixedUpdate()
        {
            if (!Managers.IsLiveIn(Engine)) return;
            var game = Managers.Of(Engine);
            if (game.World.isRaceBegan && game.World.my_pos + 1 != _place)
            {
                _place = game.World.my_pos + 1;
                said?.Invoke(string.Create(CultureInfo.InvariantCulture, $"place {_place} (eliminated place {game.World.current_last_place})"));
            }
            bool over = game.World.isFinished || game.World.isEliminated;
            if (over != _over)
            {
                _over = over;
                if (over) said?.Invoke(game.World.isFinished ? "finished" : "eliminated");
            }
            if (game.Score.current_race_stars != _stars)
            {
                _stars = game.Score.current_race_stars;
                said?.Invoke(string.Create(CultureInfo.InvariantCulture, $"stars {_stars}"));
            }
            if (game.World.player?.moving_controller is not { } m || m.move_mode == _last) return;
            _last = m.move_mode;
            changed?.Invoke(_last);
        }
    }

    /// <param name="beforeInstall">Runs on the engine before the game is installed (a sound recording attaches here).</param>
    public static int RunHeadless(CommandLineOptions options, TextWriter output, TextWriter errors, Action<Engine>? beforeInstall = null)
    {
        int stages = options.Stages ?? 1;
        options = options with { Stages = stages };
        var host = new HeadlessHost(options.ToEngineOptions());
        var engine = host.Engine;
        // Played for its result: nothing is drawn, so nobody sees the picture.
        engine.Rendering.IsWatched = false;
        AutoplayDirector? director = null;
        Prepare(engine, options, output, d => director = d);
        long limit = options.Frames ?? (long)FramesPerStageLimit * stages;
        var wall = Stopwatch.StartNew();
        beforeInstall?.Invoke(engine);
        options.StoreMode(engine);
        TetherdashGame.Install(engine, options.Switches, options.Launch);
        while (!engine.QuitRequested && host.Frame < limit) host.RunFrame();
        wall.Stop();
        double game = engine.Time.TimeAsDouble;
        double seconds = Math.Max(wall.Elapsed.TotalSeconds, 1e-9);
        if (director?.stats is { } stats) output.WriteLine(stats.Report());
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"simulated {game:0.0} s of game time in {seconds:0.0} s ({game / seconds:0.0} times real time)"));
        engine.Quit();
        TetherdashGame.Shutdown(engine);
        if (director is not { isDone: true })
        {
            errors.WriteLine($"tetherdash: the run stopped after {host.Frame} frames with {director?.stages_played ?? 0} of {stages} stages played.");
            return ExitCodes.GameError;
        }
        return 0;
    }
}
