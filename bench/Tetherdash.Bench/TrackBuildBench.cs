using BenchmarkDotNet.Attributes;
using Tetherdash.Game.Track;
using Tetherdash.Game.Track.Content;
using Tetherdash.Platform;
using Tetherdash.Tools.Bench;

namespace Tetherdash.Bench;

/// <summary>
/// Building the longest track a race can ask for: 15 parts of one location, every part showing an
/// obstacle layer, from the shipped templates; the copy of the template, the placement of parts and
/// rings, and the merging of static meshes and then of the shown layers over the frames after the build
/// (all of them, until nothing is left to merge). The set-up prints what such a track holds.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TrackBuildBench
{
    string _content = null!;
    AnimationCurve _curve = null!;
    TrackTemplates _templates = null!;
    TrackFileDef[] _files = null!;
    Engine _engine = null!;
    LevelTrack? _track;

    [Params(0, 1, 2, 3)]
    public int Template;

    [GlobalSetup]
    public void Setup()
    {
        _content = FindContent();
        _engine = NewEngine();
        _curve = TrackTemplates.CityCurve(_engine);
        _files = TrackTemplates.LoadFiles(_content);
        _templates = TrackTemplates.Build(_files, _curve);

        var track = BuildTrack();
        RunUntilMerged(track);
        var stats = TrackStats.Of(track, _engine);
        Console.WriteLine($"// {track.Location}, {track.parts_count} parts: {stats}");
        _engine.Scene.Destroy(track.GameObject);
        _engine.RunFrame(1.0 / 60.0);
    }

    Engine NewEngine() => new(new EngineOptions { Seed = 1, ContentDirectory = _content, LogToStandardError = false,
        DataDirectory = Path.Combine(Path.GetTempPath(), "tetherdash-bench"), LogDirectory = Path.Combine(Path.GetTempPath(), "tetherdash-bench") });

    LevelTrack BuildTrack()
    {
        var track = _engine.Scene.Instantiate(_templates.Track(Template)).GetComponent<LevelTrack>()!;
        track.CreateLevel(BenchTracks.Longest(), Template, false);
        return track;
    }

    /// <summary>A 15-part track built and all its meshes merged (over the frames after the build).</summary>
    [Benchmark]
    public int BuildLongestTrack()
    {
        _track = BuildTrack();
        RunUntilMerged(_track);
        return _track.track_parts.Length;
    }

    /// <summary>Frames until the track's merges are done, and one more for the layers' merge.</summary>
    void RunUntilMerged(LevelTrack track)
    {
        do _engine.RunFrame(1.0 / 60.0);
        while (track.levelBatching!.merges.Any(m => m.HasPending));
        _engine.RunFrame(1.0 / 60.0);
    }

    [IterationCleanup(Target = nameof(BuildLongestTrack))]
    public void DestroyTrack()
    {
        if (_track is null) return;
        _engine.Scene.Destroy(_track.GameObject);
        _engine.RunFrame(1.0 / 60.0);
        _track = null;
    }

    internal static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tetherdash.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("The repository's content folder was not found above " + AppContext.BaseDirectory);
    }
}

/// <summary>Reading, checking and building the four track templates (once per content folder in a run).</summary>
[MemoryDiagnoser]
[MedianColumn]
public class TrackTemplateBench
{
    string _content = null!;
    AnimationCurve _curve = null!;
    TrackFileDef[] _files = null!;

    [GlobalSetup]
    public void Setup()
    {
        _content = TrackBuildBench.FindContent();
        _curve = TrackTemplates.DefaultCityCurve;
        _files = TrackTemplates.LoadFiles(_content);
    }

    [Benchmark]
    public int LoadFiles() => TrackTemplates.LoadFiles(_content).Length;

    [Benchmark]
    public int BuildTemplates() => TrackTemplates.Build(_files, _curve).Tracks.Length;
}

/// <summary>What a built track holds: objects, colliders, drawn meshes and triangles, merged chunks.</summary>
public readonly record struct TrackStats(int Objects, int Colliders, int Triggers, int Renderers, long Triangles, long ShownTriangles, int Chunks, int DrawnRenderers)
{
    public static TrackStats Of(LevelTrack track, Engine engine)
    {
        var all = track.GameObject.SelfAndDescendants().ToList();
        var colliders = all.SelectMany(g => g.GetComponents<Collider>()).ToList();
        var renderers = all.SelectMany(g => g.GetComponents<MeshRenderer>()).Where(r => r.Mesh is not null).ToList();
        var chunks = all.SelectMany(g => g.GetComponents<CombinedMeshes>()).ToList();
        return new TrackStats(
            all.Count,
            colliders.Count,
            colliders.Count(c => c.IsTrigger),
            renderers.Count,
            renderers.Sum(r => (long)r.Mesh!.TriangleCount),
            renderers.Where(r => r.GameObject.ActiveInHierarchy).Sum(r => (long)r.Mesh!.TriangleCount),
            chunks.Sum(c => c.ChunkCount),
            renderers.Count(r => r.GameObject.ActiveInHierarchy && !r.IsStaticBatched));
    }

    public override string ToString() =>
        $"{Objects} objects, {Colliders} colliders ({Triggers} triggers), {Renderers} mesh renderers, {Triangles} triangles ({ShownTriangles} shown) in {Chunks} merged chunks, {DrawnRenderers} renderers drawn on their own";
}
