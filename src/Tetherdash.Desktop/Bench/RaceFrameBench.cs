using Tetherdash.Desktop.Hosting;
using Tetherdash.Desktop.Rendering;
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Progression;
using Tetherdash.Game.Track;
using Tetherdash.Platform;
using Tetherdash.Tools.Bench;
using Tetherdash.Tools.Autoplay;

namespace Tetherdash.Desktop.Bench;

/// <summary>
/// What a real race frame costs in the window: the bench scene first, then on the longest track of each
/// location a race of five racers played by the autopilot with the display drawn. Once the race is
/// live, blocks of race frames take turns with blocks in which the game is frozen and the last frame's
/// view is drawn again (the same visible geometry with nothing moving), so the two are timed side by
/// side; the race's own frame (simulation, animation, camera) is what separates them. --bench-look times
/// the picture's layers.
/// </summary>
public static class RaceFrameBench
{
    public const int MeasuredFrames = 300;
    public const int BlockFrames = 30;
    /// <summary>Race frames after the start that are not timed (the first swings, the camera settling).</summary>
    public const int WarmUpFrames = 60;
    /// <summary>Frames a location may take to reach the end of its timing before the run gives up on it.</summary>
    public const int FrameLimit = 6000;

    public static int Run(int width, int height, TextWriter output) =>
        ScratchDataFolder.Run("bench-race", dataDir => Run(width, height, dataDir, output));

    static int Run(int width, int height, string dataDir, TextWriter output)
    {
        var bench = FrameTimeBench.Measure(width, height, out int code, dataDir);
        if (code != ExitCodes.Ok) return code;
        output.WriteLine($"race frame time at {width}x{height}, {MeasuredFrames} frames each: the bench scene, then a race of five racers on the longest " +
                         $"track ({TrackLayouts.MAX_GENERATED_LENGTH} parts) of each location, race frames in turns of {BlockFrames} with the same view frozen");
        FrameTimeBench.Report(output, "bench scene", bench.Select(t => t.TotalMs));

        foreach (var location in Enum.GetValues<TrackLocationType>())
        {
            var (race, frozen, track, result) = MeasureRace(location, width, height, Path.Combine(dataDir, location.ToString()));
            if (result != ExitCodes.Ok) return result;
            if (race.Count == 0 || frozen.Count == 0)
            {
                output.WriteLine($"  {location}: the race did not run long enough to be timed");
                return ExitCodes.GameError;
            }
            double ratio = FrameTimeBench.Median(race.Select(t => t.TotalMs)) / FrameTimeBench.Median(frozen.Select(t => t.TotalMs));
            output.WriteLine($"  {location}: {track}");
            FrameTimeBench.Report(output, "race", race.Select(t => t.TotalMs));
            FrameTimeBench.Report(output, "  engine frame", race.Select(t => t.UpdateMs));
            FrameTimeBench.Report(output, "  snapshot", race.Select(t => t.SnapshotMs));
            FrameTimeBench.Report(output, "  draw + present", race.Select(t => t.DrawMs));
            FrameTimeBench.Report(output, "frozen", frozen.Select(t => t.TotalMs));
            output.WriteLine($"  {"race / frozen",-15} {ratio,7:0.000} (median)");
        }
        return ExitCodes.Ok;
    }

    static (List<FrameTiming> Race, List<FrameTiming> Frozen, string Track, int Code) MeasureRace(
        TrackLocationType location, int width, int height, string dataDir)
    {
        var race = new List<FrameTiming>(MeasuredFrames);
        var frozen = new List<FrameTiming>(MeasuredFrames);
        bool isFrozen = false;
        var (track, code) = PlayRace(location, width, height, dataDir, host => host.Frozen = () => isFrozen, (sinceLive, t) =>
        {
            (isFrozen ? frozen : race).Add(t);
            // The next frame: a frozen block follows each race block, showing that block's last view.
            isFrozen = sinceLive / BlockFrames % 2 == 1;
            return race.Count < MeasuredFrames || frozen.Count < MeasuredFrames;
        });
        return (race, frozen, track, code);
    }

    /// <summary>
    /// Plays the race of the location's longest track in the window, on a fresh save in <paramref name="dataDir"/>.
    /// Once the race is live and warmed up, <paramref name="timed"/> gets every frame's times with the count of
    /// frames since then, until it returns false. Returns the track raced and the run's exit code.
    /// </summary>
    internal static (string Track, int Code) PlayRace(TrackLocationType location, int width, int height, string dataDir,
                                                      Action<WindowHost> configure, Func<long, FrameTiming, bool> timed)
    {
        string track = "";
        long liveFrom = -1;
        // Each race on a fresh save, so it starts from the home screen like the first.
        Directory.CreateDirectory(dataDir);
        int code = DesktopLaunch.Run(new LaunchRequest
        {
            Width = width,
            Height = height,
            Frames = FrameLimit,
            FixedStep = true,
            UnlimitedFrameRate = true,
            DataDirectory = dataDir,
            Prepare = engine => PrepareRace(engine, location),
        }, host =>
        {
            configure(host);
            host.FrameTimed = t =>
            {
                var engine = host.Engine;
                if (liveFrom < 0)
                {
                    if (!Managers.IsLiveIn(engine) || !Managers.Of(engine).World.isRaceBegan) return;
                    liveFrom = t.Frame + WarmUpFrames;
                    track = Describe(engine);
                    return;
                }
                if (t.Frame > liveFrom && !timed(t.Frame - liveFrom, t)) engine.Quit();
            };
        });
        return (track, code);
    }

    /// <summary>The track raced and what the first race frame drew.</summary>
    static string Describe(Engine engine)
    {
        var game = Managers.Of(engine);
        var snapshot = new RenderSnapshot();
        engine.Rendering.BuildSnapshot(snapshot, engine.Rendering.ViewportWidth, engine.Rendering.ViewportHeight);
        var stats = snapshot.Stats;
        int racers = game.World.playersData.Count(p => !p.isOutOfRace);
        return $"{game.World.TLevelManaget?.current_track?.parts_count ?? 0} parts, {racers} racers; at the start {stats.MeshDraws} mesh draws " +
               $"({stats.ChunksDrawn} merged chunks drawn, {stats.ChunksCulled} culled, {stats.ObjectsCulled} objects culled)";
    }

    /// <summary>The race of the location's track, laid out at the longest length, played by the autopilot.</summary>
    static void PrepareRace(Engine engine, TrackLocationType location)
    {
        var map = TrackLayouts.TracksMap(Constants.TRACKS_MAP_CONFIG) ?? [0, 1, 2, 3];
        int index = Math.Max(0, Array.IndexOf(map, (int)location));
        engine.SaveFile.SetInt(UserGameData.KEY_RACE, index + 1);
        engine.Scenes.SceneLoaded += name =>
        {
            if (name == TetherdashGame.GamePlayScene && Managers.IsLiveIn(engine)) engine.Scene.Create("Longest track").AddComponent<LongestTrack>();
        };
        AutoplayDirector.AttachOnLoad(engine, director =>
        {
            director.isPlaying = true;
            if (director.autopilot is { } pilot) pilot.Enabled = true;
        });
    }

    /// <summary>At the first frame of the play scene, lays the race out at the longest length and sets the stage up again.</summary>
    sealed class LongestTrack : Component, IUpdatable
    {
        bool _done;

        public void Update()
        {
            if (_done || !Managers.IsLiveIn(Engine)) return;
            var game = Managers.Of(Engine);
            if (game.Game.State is not GamePlayState || game.World.TLevelManaget is not { } level) return;
            _done = true;
            level.current_level_race = game.Score.current_race;
            level.trackData = [.. Enumerable.Range(0, ScoreManager.STAGES_PER_RACE).Select(_ => BenchTracks.Longest())];
            level.current_stage = -1;
            game.Game.SetState<GamePlayState>();
        }
    }
}
