using System.Globalization;
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Presentation;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;

namespace Tetherdash.Tools.Autoplay;

/// <summary>
/// How well the race camera keeps its subject, watched on the picture every frame of a stage from the
/// start of the race to the end screen: frames with the camera inside a piece of the track, frames in
/// which a piece stands between the camera and the body it films, and the longest such run. It sits
/// after the camera's own stages and only looks.
/// </summary>
public sealed class CameraReport : Component, ICameraStage
{
    public int frames;
    public int inside_frames;
    public int blocked_frames;
    public int longest_blocked;
    /// <summary>Frames inside each kind of piece, by the piece's name.</summary>
    public readonly SortedDictionary<string, int> inside_by_piece = new(StringComparer.Ordinal);

    CameraObstacles? _pieces;
    int _blockedRun;

    public CameraState Process(in CameraState state, float deltaTime)
    {
        if (!Managers.IsLiveIn(Engine)) return state;
        var game = Managers.Of(Engine);
        if (game.Game.State is not GamePlayState || !game.World.isRaceBegan) return state;
        var level = game.World.TLevelManaget;
        var root = level?.current_track?.GameObject ?? level?.vx2_current_track?.GameObject;
        if (root is null || GetComponent<CameraObstruction>()?.SubjectPoint is not { } subject) return state;
        if (_pieces?.Root != root) _pieces = new CameraObstacles(root);
        _pieces.Place(Time.FrameCount);

        frames++;
        if (_pieces.HolderOf(state.Position) is { } holder)
        {
            inside_frames++;
            inside_by_piece[holder.GameObject.Name] = inside_by_piece.GetValueOrDefault(holder.GameObject.Name) + 1;
        }
        if (_pieces.IsBlocked(state.Position, subject))
        {
            blocked_frames++;
            longest_blocked = Math.Max(longest_blocked, ++_blockedRun);
        }
        else _blockedRun = 0;
        return state;
    }

    /// <summary>
    /// Plays stage 1 of each race in <paramref name="races"/> with each seed in <paramref name="seeds"/> by
    /// autopilot, headless, and writes a line per stage and the totals. With <paramref name="withObstruction"/>
    /// false the camera does not keep out of the track (to see what it does without).
    /// </summary>
    public static void Survey(IEnumerable<int> races, IEnumerable<int> seeds, string? contentDirectory, bool withObstruction, TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        long frames = 0, inside = 0, blocked = 0;
        int longest = 0;
        var byPiece = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (int race in races)
            foreach (int seed in seeds)
            {
                var report = Stage(race, seed, contentDirectory, withObstruction);
                frames += report.frames;
                inside += report.inside_frames;
                blocked += report.blocked_frames;
                longest = Math.Max(longest, report.longest_blocked);
                foreach (var (name, n) in report.inside_by_piece) byPiece[name] = byPiece.GetValueOrDefault(name) + n;
                output.WriteLine(string.Create(c,
                    $"race {race} seed {seed}: {report.frames} frames, inside {report.inside_frames}, blocked {report.blocked_frames}, longest blocked {report.longest_blocked}{Pieces(report.inside_by_piece)}"));
            }
        double f = Math.Max(frames, 1);
        output.WriteLine(string.Create(c,
            $"all: {frames} frames, inside {inside} ({inside / f:P2}), blocked {blocked} ({blocked / f:P2}), longest blocked {longest} frames ({longest / 60.0:0.00} s){Pieces(byPiece)}"));
    }

    static string Pieces(SortedDictionary<string, int> byPiece) =>
        byPiece.Count == 0 ? "" : " [inside " + string.Join(", ", byPiece.Select(p => p.Key + " " + p.Value)) + "]";

    static CameraReport Stage(int race, int seed, string? contentDirectory, bool withObstruction)
    {
        var data = Directory.CreateTempSubdirectory("tetherdash-camera-report").FullName;
        try
        {
            var host = new HeadlessHost(new EngineOptions { Seed = seed, ContentDirectory = contentDirectory, DataDirectory = data, LogDirectory = data, LogToStandardError = false });
            var engine = host.Engine;
            engine.SaveFile.SetInt(UserGameData.KEY_RACE, race);
            CameraReport? report = null;
            AutoplayDirector.AttachOnLoad(engine, d =>
            {
                d.stages_to_play = 1;
                var brain = Managers.Of(engine).Cam.brain!;
                if (brain.GetComponent<CameraObstruction>() is { } obstruction) obstruction.Enabled = withObstruction;
                report = brain.GameObject.AddComponent<CameraReport>();
            });
            TetherdashGame.Install(engine);
            while (!engine.QuitRequested && host.Frame < 60 * 600) host.RunFrame();
            TetherdashGame.Shutdown(engine);
            return report ?? new CameraReport();
        }
        finally { Directory.Delete(data, true); }
    }
}
