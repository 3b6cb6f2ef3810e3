using System.Numerics;
using Tetherdash.Game.Presentation;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;

namespace Tetherdash.Desktop.Bench;

/// <summary>
/// The bench scene with every race effect at its busiest round the flying camera: five racers with hand
/// and bounce trails boosted again and again, a chain of rings bursting ahead, the player's sparks,
/// air-speed streaks at full speed, spray, dust, pickup bursts and finish fireworks. The effects level
/// switches between full and off every <see cref="BlockFrames"/> frames, so both are measured side by
/// side under the same load.
/// </summary>
public static class EffectsBenchScene
{
    public const string Name = "bench-effects";
    public const int Racers = 5;
    public const int BlockFrames = 60;

    public static void Register(Engine engine) => engine.Scenes.Register(Name, scene => Build(scene.Engine));

    public static void Build(Engine engine)
    {
        TrackBenchScene.Build(engine);
        var scene = engine.Scene;
        // The texts stand still, so what a frame allocates is the effects' and the window's own.
        scene.FindObjectOfType<CountingTexts>()!.Enabled = false;
        var camera = scene.FindObjectOfType<Camera>()!.Transform;
        var root = scene.Create("Effects");
        var fx = WorldFxLooks.Build(root.Transform);
        fx.Init();

        var body = Meshes.Capsule(0.45f, 1.8f, 12, 8);
        var suit = new Material("bench_racer") { Color = new Color(0.95f, 0.3f, 0.4f) };
        var trails = new FxPlayerTrailController[Racers];
        for (int i = 0; i < Racers; i++)
        {
            var racer = scene.Create($"racer {i}");
            var look = racer.AddComponent<MeshRenderer>();
            look.Mesh = body;
            look.Material = suit;
            var left = new GameObject("hand_l", racer.Transform);
            left.Transform.LocalPosition = new Vector3(-0.6f, 0.7f, 0f);
            var right = new GameObject("hand_r", racer.Transform);
            right.Transform.LocalPosition = new Vector3(0.6f, 0.7f, 0f);
            trails[i] = FxPlayerTrailController.AddTo(racer, isPlayer: i == Racers - 1, left.Transform, right.Transform, racer.Transform, racer.Transform);
            trails[i].Init();
            var swing = racer.AddComponent<SwingAhead>();
            swing.Follow = camera;
            swing.Offset = new Vector3((i - 2) * 3.2f, -3.5f + (i % 2), 16f + i * 2.5f);
            swing.Phase = i * 1.3f;
        }

        var ringMesh = Meshes.Torus(3.4f, 0.42f, 28, 10, "ring");
        var ringLook = new Material("bench_ring") { Color = new Color(0.2f, 0.8f, 1f), EmissionColor = new Color(0.2f, 0.7f, 1f) };
        var rings = new Transform[6];
        for (int i = 0; i < rings.Length; i++)
        {
            var ring = scene.Create($"ring {i}");
            var mr = ring.AddComponent<MeshRenderer>();
            mr.Mesh = ringMesh;
            mr.Material = ringLook;
            rings[i] = ring.Transform;
        }

        var director = root.AddComponent<EffectsBenchDirector>();
        director.Camera = camera;
        director.Fx = fx;
        director.Trails = trails;
        director.Rings = rings;
    }
}

/// <summary>Keeps a racer ahead of the camera, swinging from side to side so its trails draw arcs.</summary>
public sealed class SwingAhead : Component, IUpdatable
{
    public Transform? Follow { get; set; }
    public Vector3 Offset { get; set; }
    public float Phase { get; set; }

    public void Update()
    {
        if (Follow is null) return;
        float t = Time.Time * 2.2f + Phase;
        Transform.Position = Follow.Position + Offset + new Vector3(MathF.Sin(t) * 2.5f, MathF.Cos(t * 1.3f) * 1.2f, 0f);
    }
}

/// <summary>Plays every effect on a steady beat and switches the effects level every block of frames.</summary>
public sealed class EffectsBenchDirector : Component, IUpdatable
{
    public Transform? Camera { get; set; }
    public FxController? Fx { get; set; }
    public FxPlayerTrailController[] Trails { get; set; } = [];
    public Transform[] Rings { get; set; } = [];
    /// <summary>Switch the level by blocks of frames (the benchmark); off, effects stay full (a look).</summary>
    public bool Alternate { get; set; }

    public EffectsLevel Level { get; private set; } = EffectsLevel.Full;

    float _nextBeat, _nextFireworks;
    int _beat;

    public void Update()
    {
        if (Camera is null || Fx is null) return;
        if (Alternate) SetLevel(Time.FrameCount / EffectsBenchScene.BlockFrames % 2 == 0 ? EffectsLevel.Full : EffectsLevel.Off);

        var cam = Camera.Position;
        // The ring chain keeps ahead of the camera, one ring every 12 units.
        for (int i = 0; i < Rings.Length; i++)
        {
            float z = 22f + i * 12f - (Time.Time * 40f % 12f);
            Rings[i].Position = new Vector3(MathF.Sin(i * 0.9f) * 4f, cam.Y - 2f, cam.Z + z);
        }

        Fx.AirSpeedUpdate(1f);
        Fx.WaterSlide(cam + new Vector3(2f, -6f, 14f), 1.2f, true);
        float now = Time.Time;
        if (now >= _nextBeat)
        {
            _nextBeat = now + 0.4f;
            _beat++;
            var ahead = cam + new Vector3(0f, -2f, 22f);
            Fx.RingExplode(ahead, _beat % 4);
            Fx.JumpDust(cam + new Vector3(-3f, -8f, 18f));
            Fx.MoneyCollectFx(cam + new Vector3(3f, -3f, 16f));
            Fx.CoinsCollectFx(cam + new Vector3(-2f, -3f, 17f));
            foreach (var t in Trails)
            {
                if (_beat % 6 == 0) t.BounceFx();
                else t.RingBoost(1f, _beat % 3 == 0);
                t.RingBoostFx(_beat % 4);
            }
        }
        if (now >= _nextFireworks && Fx.finish_ps is { } fireworks)
        {
            _nextFireworks = now + 2.5f;
            fireworks.Transform.Position = cam + new Vector3(0f, 4f, 60f);
            Fx.Finish();
        }
    }

    void SetLevel(EffectsLevel level)
    {
        if (level == Level) return;
        Level = level;
        UserGameData.effects_level = (int)level;
        Fx?.ApplyEffectsLevel();
        foreach (var t in Trails) t.ApplyEffectsLevel();
    }
}
