using System.Numerics;
using Tetherdash.Game.Motion;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;

namespace Tetherdash.Tools.LookDev;

/// <summary>
/// What the look-development scenes share: a clear day's sky with its sun, a main camera, racers made
/// from the racer template in a chosen skin, and a street of coloured blocks along +z.
/// </summary>
public static class LookDevKit
{
    /// <summary>
    /// Fog, a blue sky fading into the fog at the horizon, soft ambient light and a warm sun. The fog
    /// distances stay as the renderer has them unless given.
    /// </summary>
    public static void DaySky(Engine engine, float? fogStart = null, float? fogEnd = null)
    {
        var r = engine.Rendering;
        r.FogEnabled = true;
        r.FogColor = new Color(0.78f, 0.86f, 0.95f);
        if (fogStart is { } start) r.FogStartDistance = start;
        if (fogEnd is { } end) r.FogEndDistance = end;
        r.SkyTopColor = new Color(0.28f, 0.52f, 0.90f);
        r.SkyHorizonColor = r.FogColor;
        r.SkyBottomColor = r.FogColor;
        r.AmbientColor = new Color(0.50f, 0.52f, 0.60f);
        var sun = engine.Scene.Create("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Rot.Euler(48f, -30f, 0f);
        sun.Color = new Color(1f, 0.96f, 0.88f);
        sun.Intensity = 1.05f;
    }

    /// <summary>The camera tagged "MainCamera", the one the renderer draws through.</summary>
    public static Camera MainCamera(Scene scene, float fieldOfView, float near = 0.2f, float far = 1200f)
    {
        var go = scene.Create("Main Camera");
        go.Tag = "MainCamera";
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.NearClipPlane = near;
        cam.FarClipPlane = far;
        return cam;
    }

    /// <summary>The racer content, the skins base (live in the scene) and a racer template built from the content.</summary>
    public static Racers LoadRacers(Engine engine)
    {
        var content = RacerContent.Load(engine);
        var skins = engine.Scene.Create("skins").AddComponent<SpawnManager>();
        skins.InitSkinsBase();
        return new Racers(content, skins, RacerFactory.CreateTemplate(content));
    }

    public sealed record Racers(RacerContent Content, SpawnManager Skins, GameObject Template)
    {
        /// <summary>A live racer from the template named <paramref name="name"/>, dressed in skin <paramref name="skin"/>, its body, anchor and rope ready.</summary>
        public RacerParts Spawn(Engine engine, int skin, string name)
        {
            var go = engine.Scene.Instantiate(Template);
            go.Name = name;
            var parts = go.GetComponent<RacerParts>()!;
            parts.skin!.spawner = Skins;
            parts.skin.InitSkin(skin, false);
            parts.animation!.Init();
            parts.anchor!.Init();
            parts.rope!.Init();
            return parts;
        }
    }

    /// <summary>
    /// The shape of a street: ground from z -200 to <see cref="GroundEndZ"/>, a road with a dashed centre
    /// line from z -60 to <see cref="EndZ"/>, and on either side a row of buildings from
    /// <see cref="BuildingsFromZ"/>, at least <see cref="Kerb"/> from the centre, laid out by <see cref="Seed"/>.
    /// </summary>
    public sealed record StreetPlan(
        int Seed, float GroundWidth, float GroundEndZ, float RoadWidth, float EndZ,
        float BuildingsFromZ, float Kerb, float MinHeight, float MaxHeight);

    /// <summary>A street's root (not yet merged), its block mesh and its five wall materials.</summary>
    public sealed record Street(GameObject Root, Mesh Box, Material[] Walls);

    /// <summary>Builds a street under a new root "street"; the caller adds what else it wants and merges the root.</summary>
    public static Street BuildStreet(Scene scene, StreetPlan plan)
    {
        var root = scene.Create("street");
        var box = Meshes.Box(1f);
        var ground = new Material("ground") { Color = new Color(0.50f, 0.60f, 0.46f) };
        var road = new Material("road") { Color = new Color(0.35f, 0.36f, 0.40f) };
        var stripe = new Material("stripe") { Color = new Color(0.98f, 0.92f, 0.55f) };
        var walls = new[]
        {
            new Material("wall_sand") { Color = new Color(0.93f, 0.80f, 0.62f) },
            new Material("wall_rose") { Color = new Color(0.92f, 0.56f, 0.52f) },
            new Material("wall_mint") { Color = new Color(0.56f, 0.82f, 0.72f) },
            new Material("wall_sky") { Color = new Color(0.56f, 0.70f, 0.92f) },
            new Material("wall_white") { Color = new Color(0.95f, 0.95f, 0.93f) },
        };
        const float groundFromZ = -200f;
        float groundMidZ = (groundFromZ + plan.GroundEndZ) / 2f, groundLength = plan.GroundEndZ - groundFromZ;
        AddBlock(root, box, ground, new Vector3(0f, -0.6f, groundMidZ), new Vector3(plan.GroundWidth, 1f, groundLength));
        AddBlock(root, box, road, new Vector3(0f, -0.05f, groundMidZ), new Vector3(plan.RoadWidth, 0.1f, groundLength));
        for (float z = -60f; z < plan.EndZ; z += 12f) AddBlock(root, box, stripe, new Vector3(0f, 0.02f, z), new Vector3(0.4f, 0.06f, 5f));
        var rng = new GameRandom(plan.Seed);
        foreach (float side in new[] { -1f, 1f })
            for (float z = plan.BuildingsFromZ; z < plan.EndZ; z += rng.Range(16f, 26f))
            {
                float w = rng.Range(10f, 16f), d = rng.Range(10f, 18f), h = rng.Range(plan.MinHeight, plan.MaxHeight);
                var wall = walls[rng.Range(0, walls.Length)];
                AddBlock(root, box, wall, new Vector3(side * (plan.Kerb + w / 2f + rng.Range(0f, 6f)), h / 2f, z), new Vector3(w, h, d));
            }
        return new Street(root, box, walls);
    }

    /// <summary>A block child "block" of <paramref name="parent"/>: <paramref name="mesh"/> at a local position, scaled to <paramref name="size"/>.</summary>
    public static MeshRenderer AddBlock(GameObject parent, Mesh mesh, Material material, Vector3 position, Vector3 size, string name = "block") =>
        Block(new GameObject(name, parent.Transform), mesh, material, position, size);

    /// <summary>Makes <paramref name="go"/> a block: placed at the local <paramref name="position"/>, scaled to <paramref name="size"/>, drawn with <paramref name="mesh"/>.</summary>
    public static MeshRenderer Block(GameObject go, Mesh mesh, Material material, Vector3 position, Vector3 size)
    {
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }
}
