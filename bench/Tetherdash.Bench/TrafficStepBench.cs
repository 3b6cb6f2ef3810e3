using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tetherdash.Game.Track;
using Tetherdash.Game.Track.Content;
using Tetherdash.Platform;

namespace Tetherdash.Bench;

/// <summary>
/// One fixed step of a 12-part track of each location with traffic, as the race runs it: the track's update
/// with the human racer's z (parts, and with <see cref="Traffic"/> on every car and the train driven, cars
/// recycled), then the physics step with five racers (a ball and a kinematic trigger capsule above it each)
/// travelling down the track, and the dispatch of contacts and triggers. With traffic off the same track is
/// built with its traffic switched off, so the two rows side by side give what traffic adds to a step.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TrafficStepBench
{
    const float Dt = 0.02f;
    /// <summary>Racers cover the track at this speed and start over at its end.</summary>
    const float RacerSpeed = 45f;

    [Params(0, 1, 3)]
    public int Template;

    [Params(false, true)]
    public bool Traffic;

    Engine _engine = null!;
    LevelTrack _track = null!;
    readonly List<(Rigidbody Ball, Rigidbody Capsule, float X)> _racers = [];
    float _z;

    [GlobalSetup]
    public void Setup()
    {
        var content = TrackBuildBench.FindContent();
        _engine = new Engine(new EngineOptions { Seed = 1, ContentDirectory = content, LogToStandardError = false,
            DataDirectory = Path.Combine(Path.GetTempPath(), "tetherdash-bench"), LogDirectory = Path.Combine(Path.GetTempPath(), "tetherdash-bench") });
        _engine.Time.TimeScale = 1f;
        _engine.Time.FixedDeltaTime = Dt;
        var templates = TrackTemplates.Load(content, TrackTemplates.CityCurve(_engine));

        var td = new TrackData(12);
        for (int j = 0; j < td.length; j++) { td.track_parts[j] = j % 3; td.part_layers[j] = j == 0 ? -1 : j % 3; }
        _track = _engine.Scene.Instantiate(templates.Tracks[Template]).GetComponent<LevelTrack>()!;
        if (!Traffic) _track.isCarTraffic = _track.isTrain = _track.isBigCityTraffic = false;
        _track.CreateLevel(td, Template, false);

        for (int i = 0; i < 5; i++)
        {
            float x = -8f + i * 4f;
            var ball = _engine.Scene.Create("ball");
            ball.AddComponent<SphereCollider>().Radius = 0.5f;
            var ballBody = ball.AddComponent<Rigidbody>();
            ballBody.UseGravity = false;
            ballBody.CollisionDetection = CollisionDetectionMode.Continuous;
            var racer = _engine.Scene.Create("racer");
            var capsule = racer.AddComponent<CapsuleCollider>();
            capsule.Center = new Vector3(0f, 1.15f, 0f);
            capsule.Height = 1.15f;
            capsule.Radius = 0.52f;
            capsule.IsTrigger = true;
            var capsuleBody = racer.AddComponent<Rigidbody>();
            capsuleBody.IsKinematic = true;
            capsuleBody.UseGravity = false;
            _racers.Add((ballBody, capsuleBody, x));
        }
        _engine.RunFrame(1.0 / 60.0);
        for (int i = 0; i < 100; i++) FixedStep();

        int cars = (_track.car_traffic?.cars.Length ?? 0) + (_track.big_city_traffic?.cars.Length ?? 0);
        Console.WriteLine($"// {_track.Location}, traffic {(Traffic ? "on" : "off")}: {cars} cars{(_track.train?.train is null ? "" : " and a train")}");
    }

    [Benchmark]
    public void FixedStep()
    {
        _z += RacerSpeed * Dt;
        if (_z > _track.finish_gate_pos.Z) { _z = 0f; _track.ResetLevel(); }
        float ground = _track.track_part_shift.Y * _z / _track.track_part_shift.Z;
        foreach (var (ball, capsule, x) in _racers)
        {
            // Low over the street, where the traffic drives.
            var at = new Vector3(x, ground + 3f, _z);
            ball.Position = at;
            ball.Velocity = new Vector3(0f, 0f, RacerSpeed);
            capsule.Position = at + new Vector3(0f, 1f, 0f);
        }
        _track.UpdateLevel(_z);
        _engine.Physics.Step(Dt);
        _engine.Physics.DispatchEvents();
    }
}
