using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Motion;
using Tetherdash.Game.Track;
using Tetherdash.Game.Track.Content;
using Tetherdash.Game.Presentation;
using Tetherdash.Platform;

namespace Tetherdash.Tools.LookDev;

/// <summary>
/// A scene for looking at tracks: builds the track of one race stage (the template the track map gives
/// that race and the stage's layout), places its finish gate, lights it as its location asks, and flies
/// a camera along it. Used by the desktop's "--scene track --race R --stage S".
/// </summary>
public static class TrackViewScene
{
    public const string Name = "track";

    public static void Register(Engine engine, int race = 1, int stage = 1) =>
        engine.Scenes.Register(Name, scene => Build(scene.Engine, race, stage));

    /// <summary>The track of race <paramref name="race"/>, stage <paramref name="stage"/> (both at least 1), live in the engine's scene.</summary>
    public static LevelTrack Build(Engine engine, int race, int stage)
    {
        race = Math.Max(1, race);
        stage = Math.Max(1, stage);
        var templates = TrackTemplates.ForEngine(engine);
        var map = TrackLayouts.TracksMap(Constants.TRACKS_MAP_CONFIG) ?? TrackLayouts.TracksMap(5)!;
        int trackId = map[TrackLayouts.MapIndex(race, map.Length)];
        var layouts = race < TrackLayouts.FIRST_GENERATED_RACE
            ? TrackLayouts.GetBeginnerTD(race, Constants.TRACKS_MAP_CONFIG, Constants.TRACK_LEVEL_LENGTH_SCALE, engine.Random)
            : TrackLayouts.GenerateRaceTracks(race, TrackLayouts.BEGINNER_STAGES, Constants.TRACK_LEVEL_LENGTH_SCALE, engine.Random);
        var td = layouts[Math.Min(stage, layouts.Length) - 1];

        var scene = engine.Scene;
        var track = scene.Instantiate(templates.Track(trackId)).GetComponent<LevelTrack>()!;
        track.CreateLevel(td, trackId, false);

        var gates = FinishGateBuilder.CreateGates(scene, null);
        gates[track.track_width > TrackLevelManager.WIDE_GATE_WIDTH ? 1 : 0].SetUp(track.finish_gate_pos);

        ApplyAtmosphere(engine, templates.Files[trackId].Atmosphere ?? new AtmosphereDef());

        FakeRaycastTool.Init(track.Location, TrackTemplates.CityCurve(engine));
        var cam = LookDevKit.MainCamera(scene, 62f, near: 0.5f, far: 900f);
        var fly = cam.GameObject.AddComponent<TrackFlyCamera>();
        fly.end_z = track.finish_gate_pos.Z + track.track_part_shift.Z;
        fly.Place(0f);
        var traffic = cam.GameObject.AddComponent<TrackViewTraffic>();
        traffic.track = track;
        traffic.camera = fly;
        engine.Log.Write("track view: race " + race + " stage " + stage + ", template " + trackId + " (" + track.Location + "), " + td);
        return track;
    }

    /// <summary>The location's atmosphere as the race shows it, untinted, under a sun of the view's own.</summary>
    public static void ApplyAtmosphere(Engine engine, AtmosphereDef a)
    {
        var sun = engine.Scene.Create("Sun").AddComponent<Light>();
        sun.Intensity = 1.05f;
        ColorManager.Apply(engine.Rendering, a, ColorManager.Untinted, new Material("sky"), sun);
    }
}

/// <summary>Flies along the track above the racers' line, looking ahead and down, swaying gently from side to side.</summary>
public sealed class TrackFlyCamera : Component, ILateUpdatable
{
    public float speed = 70f;
    public float height = 34f;
    public float look_ahead = 90f;
    public float sway = 9f;
    public float end_z = 2000f;
    float _z;
    float _t;

    /// <summary>How far along the track the camera is.</summary>
    public float Z => _z;
    /// <summary>Times the camera went back to the start.</summary>
    public int Laps { get; private set; }

    public void LateUpdate()
    {
        _t += Time.UnscaledDeltaTime;
        _z += speed * Time.UnscaledDeltaTime;
        if (_z > end_z) { _z = 0f; Laps++; }
        Place(_z);
    }

    public void Place(float z)
    {
        _z = z;
        float x = sway * MathF.Sin(_t * 0.35f);
        var at = new Vector3(x, FakeRaycastTool.GetPoint(new Vector3(0f, 0f, z)).Y + height, z);
        var ahead = FakeRaycastTool.GetPoint(new Vector3(0f, 0f, z + look_ahead)).Y;
        Transform.Position = at;
        Transform.LookAt(new Vector3(-x * 0.5f, ahead + height * 0.3f, z + look_ahead));
    }
}

/// <summary>Runs the track's traffic and train as a race would, with the camera standing in for the human racer.</summary>
public sealed class TrackViewTraffic : Component, IFixedUpdatable
{
    public LevelTrack? track;
    public TrackFlyCamera? camera;
    int _laps;

    public void FixedUpdate()
    {
        if (track is null || camera is null) return;
        // Back at the start: the traffic starts over too, as for a repeated stage.
        if (camera.Laps != _laps) { _laps = camera.Laps; track.ResetLevel(); }
        track.UpdateLevel(camera.Z);
    }
}
