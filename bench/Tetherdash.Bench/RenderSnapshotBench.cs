/*
 * Times two jobs on a synthetic track: merging its boxes, and running a frame followed by a render
 * snapshot. Setup merges one track that stays in the scene and adds the camera and its movers.
 * MergeTrack gets a fresh, unmerged track for each iteration, destroyed afterwards, while
 * FrameAndSnapshot flies on through the same scene, with the camera's position carried over from
 * call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tetherdash.Platform;

namespace Tetherdash.Bench;

/// <summary>
/// The engine side of drawing a track: merging 8000 static boxes along 15 parts of 355 units into
/// chunks, and one frame (40 interpolated movers around a camera flying down the track) followed by
/// the render snapshot with chunk culling. The window's own frame time is measured by `tetherdash --bench`.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RenderSnapshotBench
{
    const int Boxes = 8000;
    const float TrackLength = 15 * 355f;

    HeadlessHost _host = null!;
    GameObject _track = null!;
    Transform _camera = null!;
    readonly RenderSnapshot _snapshot = new();

    sealed class Orbit : Component, IFixedUpdatable
    {
        public Transform? Follow;
        public float Phase;
        /// <summary>
        /// Only x swings, by 8 units either way. Phase also sets the distance ahead of the camera,
        /// from 12 for the first mover to 93.9 for the last (phase 27.3). Follow has to be set
        /// before the first fixed update.
        /// </summary>
        public void FixedUpdate() =>
            Transform.Position = Follow!.Position + new Vector3(MathF.Cos(Time.FixedTime * 2f + Phase) * 8f, 0f, 12f + Phase * 3f);
    }

    static GameObject BuildTrack(Scene scene)
    {
        // The seed is fixed and the generator is new in each call, so every build gives the same
        // boxes and iterations stay comparable.
        var rng = new GameRandom(11);
        var track = scene.Create("track");
        var materials = Enumerable.Range(0, 8).Select(i => new Material($"m{i}")).ToArray();
        var box = Meshes.Box(1f);
        for (int i = 0; i < Boxes; i++)
        {
            var go = new GameObject("piece", track.Transform);
            go.Transform.LocalPosition = new Vector3(rng.Range(-45f, 45f), rng.Range(1f, 15f), rng.Range(0f, TrackLength));
            go.Transform.LocalScale = new Vector3(rng.Range(2f, 9f), rng.Range(2f, 30f), rng.Range(2f, 9f));
            var mr = go.AddComponent<MeshRenderer>();
            mr.Mesh = box;
            mr.Material = materials[rng.Range(0, materials.Length)];
        }
        return track;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new EngineOptions { Seed = 5, LogToStandardError = false });
        var scene = _host.Engine.Scene;
        StaticBatching.Combine(BuildTrack(scene));
        var cam = scene.Create("camera");
        cam.AddComponent<Camera>();
        _camera = cam.Transform;
        var sphere = Meshes.Sphere(0.8f, 16, 10);
        var mat = new Material("mover");
        for (int i = 0; i < 40; i++)
        {
            var go = scene.Create("mover");
            go.AddComponent<FixedStepInterpolation>();
            var o = go.AddComponent<Orbit>();
            o.Follow = _camera;
            o.Phase = i * 0.7f;
            var mr = go.AddComponent<MeshRenderer>();
            mr.Mesh = sphere;
            mr.Material = mat;
        }
        _host.RunFrames(5);
    }

    /// <summary>
    /// Built outside the timed part; BenchmarkDotNet by default calls a benchmark with an iteration
    /// setup once per iteration, so each merge has its own track.
    /// </summary>
    [IterationSetup(Target = nameof(MergeTrack))]
    public void SetupMerge() => _track = BuildTrack(_host.Engine.Scene);

    [IterationCleanup(Target = nameof(MergeTrack))]
    public void CleanupMerge() => _host.Engine.Scene.DestroyImmediate(_track);

    [Benchmark]
    public int MergeTrack() => StaticBatching.Combine(_track).ChunkCount;

    [Benchmark]
    public int FrameAndSnapshot()
    {
        var p = _camera.Position;
        // The camera moves 0.7 units per call and wraps at 5325 - 300 = 5025, so track remains
        // ahead of it; one pass takes about 7179 calls. It moves before the frame runs, so that
        // frame already works with the new position.
        _camera.Position = new Vector3(0, 9, (p.Z + 0.7f) % (TrackLength - 300f));
        _host.RunFrame();
        _host.Engine.Rendering.BuildSnapshot(_snapshot, 1280, 720);
        return _snapshot.Opaque.Count;
    }
}
