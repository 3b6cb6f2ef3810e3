using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Replay;
using Tetherdash.Platform;
using Tetherdash.Tools.Autoplay;

namespace Tetherdash.Desktop.Hosting;

/// <summary>
/// --replay FILE: the stage a replay holds, played back on copies of the data folder's stores (nothing of the
/// player's is written). Headless it prints the stage's line as the run that made it printed it; in the window
/// the race camera shows it and the end screen stays up a moment before the window closes.
/// </summary>
public static class ReplayRun
{
    public static int Run(CommandLineOptions options, string path, TextWriter output, TextWriter errors)
    {
        StageReplay replay;
        try
        {
            replay = StageReplay.ReadFile(path);
        }
        catch (Exception e) when (e is ReplayFormatException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine("tetherdash: the replay " + path + " cannot be played: " + e.Message);
            return ExitCodes.BadArguments;
        }
        if (replay.VersionWarning is { } warning) errors.WriteLine("tetherdash: " + path + ": " + warning);

        AutoplayDirector? director = null;
        void Attach(Engine engine) => AutoplayDirector.AttachOnLoad(engine, d =>
        {
            director = d;
            d.isPlaying = false;
            d.stages_to_play = 1;
            d.output = output.WriteLine;
            d.way_on_delay = options.Headless ? 0f : AutoplayRun.WindowWayOnDelay;
            if (d.autopilot is { } pilot) pilot.Enabled = false;
        });

        int code;
        if (options.Headless)
        {
            var host = new HeadlessHost(options.ToEngineOptions());
            var engine = host.Engine;
            engine.Rendering.IsWatched = false;
            ReplaySession.Begin(engine, replay);
            Attach(engine);
            TetherdashGame.Install(engine);
            long limit = options.Frames ?? (long)AutoplayRun.FramesPerStageLimit;
            while (!engine.QuitRequested && host.Frame < limit) host.RunFrame();
            var played = Managers.IsLiveIn(engine) ? Managers.Of(engine).Replays.PlaybackResult : null;
            engine.Quit();
            TetherdashGame.Shutdown(engine);
            ReplaySession.End(engine);
            if (director is not { isDone: true })
            {
                errors.WriteLine($"tetherdash: the replay stopped after {host.Frame} frames before its stage was over.");
                return ExitCodes.GameError;
            }
            code = ExitCodes.Ok;
            if (played is { } result && result != replay.Result)
                errors.WriteLine("tetherdash: the replay ended otherwise than recorded (" + replay.StageLine + ")");
        }
        else
        {
            var request = Program.ToLaunchRequest(options) with
            {
                BeforeInstall = engine => ReplaySession.Begin(engine, replay),
                Prepare = Attach,
            };
            code = DesktopLaunch.Run(request);
        }
        return code;
    }
}
