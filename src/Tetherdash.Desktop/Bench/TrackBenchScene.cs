/*
 * Builds a repeatable scene the length of a track so that frame time can be measured under a
 * steady load. Register ties the builder to the scene name; Build then lays out light, fog, merged
 * static boxes, a camera, movers and texts in one pass. After that the components drive the scene:
 * FlyAlong places the camera from the clock, Orbit places each mover relative to the camera in
 * fixed steps, and CountingTexts rewrites the interface every frame. TrackLength is shared by the
 * box layout, the ground and the camera's loop, so changing it moves all three together.
 */
using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Desktop.Bench;

/// <summary>
/// A track-sized scene for measuring frame time: 8000 static boxes along 15 parts of 355 units merged
/// into chunks, 40 objects moving in fixed steps around a camera that flies down the track, and 60
/// interface texts that change every frame.
/// </summary>
public static class TrackBenchScene
{
    public const string Name = "bench";
    public const int StaticBoxes = 8000;
    public const int MovingObjects = 40;
    public const int Texts = 60;
    public const float TrackLength = 15 * 355f;

    public static void Register(Engine engine) => engine.Scenes.Register(Name, scene => Build(scene.Engine));

    public static void Build(Engine engine)
    {
        var scene = engine.Scene;
        var r = engine.Rendering;
        r.FogEnabled = true;
        r.FogColor = new Color(0.8f, 0.86f, 0.93f);
        // Horizon and lower sky take the fog's colour, so boxes fully fogged at 200 units blend
        // into the background.
        r.SkyHorizonColor = r.FogColor;
        r.SkyBottomColor = r.FogColor;
        r.FogStartDistance = 40f;
        r.FogEndDistance = 200f;
        scene.Create("Sun").AddComponent<Light>().Transform.Rotation = Rot.Euler(50f, -35f, 0f);

        // A fixed seed gives the same boxes on each run. The draws below share this sequence, so
        // adding, removing or reordering one changes every later box and the timings with it.
        var rng = new GameRandom(11);
        var track = scene.Create("Track");
        var materials = Enumerable.Range(0, 8)
            .Select(i => new Material($"bench_{i}") { Color = new Color(0.5f + 0.06f * i, 0.85f - 0.05f * i, 0.6f + 0.04f * (i % 3)) })
            .ToArray();
        var box = Meshes.Box(1f);
        var ground = scene.Create("Ground", track.Transform);
        ground.Transform.LocalPosition = new Vector3(0, -0.5f, TrackLength * 0.5f);
        ground.Transform.LocalScale = new Vector3(120f, 1f, TrackLength + 400f);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = box;
        groundRenderer.Material = new Material("bench_ground") { Color = new Color(0.45f, 0.5f, 0.47f) };
        for (int i = 0; i < StaticBoxes; i++)
        {
            var go = new GameObject("piece", track.Transform);
            float z = rng.Range(0f, TrackLength);
            float side = rng.Chance(0.5f) ? -1f : 1f;
            var size = new Vector3(rng.Range(2f, 9f), rng.Range(2f, 30f), rng.Range(2f, 9f));
            // Subtracting up to 2 from half the height sinks the base below ground level, so no
            // box floats. A centre at least 6 from the middle, less half the greatest width (4.5),
            // leaves 1.5 units clear either side of the camera's path.
            go.Transform.LocalPosition = new Vector3(side * rng.Range(6f, 45f), size.Y * 0.5f - rng.Range(0f, 2f), z);
            go.Transform.LocalScale = size;
            var mr = go.AddComponent<MeshRenderer>();
            mr.Mesh = box;
            mr.Material = materials[rng.Range(0, materials.Length)];
        }
        // Runs once the ground and all boxes hang under the track; the movers are created outside
        // it and stay separate objects.
        StaticBatching.Combine(track);

        var camera = scene.Create("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>().FarClipPlane = 600f;
        var fly = camera.AddComponent<FlyAlong>();
        fly.Speed = 40f;

        var sphere = Meshes.Sphere(0.8f, 16, 10);
        var moverMaterial = new Material("mover") { Color = new Color(1f, 0.3f, 0.35f), EmissionColor = new Color(0.1f, 0.02f, 0.02f) };
        for (int i = 0; i < MovingObjects; i++)
        {
            var go = scene.Create($"mover {i}");
            go.AddComponent<FixedStepInterpolation>();
            var orbit = go.AddComponent<Orbit>();
            orbit.Follow = camera.Transform;
            // Radii cycle through 6 to 16.5 while the distance ahead grows from 12 to 47.1, which
            // spreads the movers out in depth.
            orbit.Radius = 6f + (i % 8) * 1.5f;
            orbit.Ahead = 12f + i * 0.9f;
            orbit.Phase = i * 0.7f;
            var mr = go.AddComponent<MeshRenderer>();
            mr.Mesh = sphere;
            mr.Material = moverMaterial;
        }

        BuildTexts(scene);
    }

    static void BuildTexts(Scene scene)
    {
        var canvas = UiFactory.CreateCanvas(scene, "Bench UI");
        var texts = new UiText[Texts];
        for (int i = 0; i < Texts; i++)
        {
            var t = UiFactory.CreateText(canvas.Transform, $"text {i}", "", 34, Color.White, TextAlign.UpperLeft);
            // Integer division gives the row and the remainder the column: text 59 lands in column
            // 2, row 19, at (720, -894).
            t.RectTransform.Place(new Vector2(0, 1), new Vector2(340, 44), new Vector2(20 + (i % 3) * 350, -20 - (i / 3) * 46));
            texts[i] = t;
        }
        canvas.GameObject.AddComponent<CountingTexts>().Texts = texts;
    }
}

/// <summary>Moves its object along +z at a steady speed, looking ahead and a little down.</summary>
public sealed class FlyAlong : Component, IUpdatable
{
    public float Speed { get; set; } = 40f;
    public float Height { get; set; } = 9f;

    protected override void Start() => Place(0f);
    public void Update() => Place(Time.Time);

    void Place(float t)
    {
        // Position comes from elapsed time, not from summed steps, so frame rate does not alter
        // the route. Wrapping at 5025 of 5325 units keeps 300 units of boxes ahead, beyond the
        // fog's end at 200.
        float z = MathX.Repeat(t * Speed, TrackBenchScene.TrackLength - 300f);
        Transform.SetPositionAndRotation(new Vector3(0, Height, z), Rot.Euler(8f, 0f, 0f));
    }
}

/// <summary>Circles ahead of a followed object, in fixed steps.</summary>
public sealed class Orbit : Component, IFixedUpdatable
{
    public Transform? Follow { get; set; }
    public float Radius { get; set; } = 6f;
    public float Ahead { get; set; } = 15f;
    public float Phase { get; set; }

    public void FixedUpdate()
    {
        if (Follow is null) return;
        // Two radians a second closes a circle in about 3.14 s; the phase keeps movers from lining
        // up.
        float a = Time.FixedTime * 2f + Phase;
        Transform.Position = Follow.Position + new Vector3(MathF.Cos(a) * Radius, MathF.Sin(a) * Radius * 0.5f - 2f, Ahead);
    }
}

/// <summary>Rewrites every text each frame, as a race display does.</summary>
public sealed class CountingTexts : Component, IUpdatable
{
    public UiText[] Texts { get; set; } = [];

    public void Update()
    {
        long frame = Time.FrameCount;
        // Adding 7 per frame modulo 10000 guarantees a new number each frame: frame 10 gives the
        // third text 70 + 262 = 332.
        for (int i = 0; i < Texts.Length; i++) Texts[i].Text = $"RACER {i + 1}  {(frame * 7 + i * 131) % 10000:n0} m";
    }
}
