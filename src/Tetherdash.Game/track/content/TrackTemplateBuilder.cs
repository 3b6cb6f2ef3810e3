using System.Numerics;
using Tetherdash.Platform;
using static Tetherdash.Game.TrackMeshes;

namespace Tetherdash.Game;

/// <summary>
/// Turns a track file into a detached track template: a <see cref="LevelTrack"/> root and its three part
/// templates, each with its road and ground colliders, buildings, scenery, obstacle layers, rings, money
/// and traffic points. Pieces become meshes coloured per vertex and box colliders named and tagged as
/// the racers' contacts expect. Everything drawn from a seed is drawn from the piece's own seed, so a
/// file always builds the same template.
/// </summary>
public sealed class TrackTemplateBuilder
{
    // Names and tags the racers' contacts read.
    public const string ObstacleTag = "obstacle";
    public const string RoadCollider = "_main_road_collider";
    public const string RiverBottom = "_river_bottom";
    public const string BuildingWall = "_building_wall";
    public const string SmallTop = "_top_sc";
    public const string EndRoofTag = "end_roof_trigger";
    public const string EndRampName = "end_ramp_trigger";
    public const string SpeedRampCollider = "speed_ramp_collider";
    public const string BouncePlatform = "bounce_platform";
    public const string BounceTriggerTag = "bounce_platform_trigger";
    public const string HoleTriggerTag = "hole_trigger";
    public const string MovingTag = "moving_obstacle";

    /// <summary>How far a river's bottom lies below its surface.</summary>
    public const float RIVER_DEPTH = 4f;
    /// <summary>Thickness of road and water colliders below their surface.</summary>
    public const float ROAD_THICKNESS = 2f;

    static readonly Mesh RingMesh = Meshes.Torus(3.4f, 0.42f, 28, 10, "ring");
    static readonly Mesh MoneyMesh = Meshes.Sphere(0.55f, 12, 8, "money");

    readonly TrackFileDef _def;
    readonly TrackMaterials _materials;
    readonly TrackGround _ground;
    readonly float _length;

    public TrackTemplateBuilder(TrackFileDef def, TrackMaterials materials, AnimationCurve cityCurve)
    {
        _def = def;
        _materials = materials;
        _ground = new TrackGround(def.Location, cityCurve);
        _length = def.PartShift.Z;
    }

    public TrackGround Ground => _ground;
    TrackLocationType Location => _def.Location;
    bool City => Location is TrackLocationType.CITY_CURVED or TrackLocationType.BIG_CITY_FLAT;

    /// <summary>The track template with its part templates (detached objects, shared by every copy).</summary>
    public GameObject BuildTrack()
    {
        var root = new GameObject(_def.Name);
        var track = root.AddComponent<LevelTrack>();
        track.Location = _def.Location;
        track.track_width = _def.TrackWidth;
        track.track_part_shift = _def.PartShift;
        track.finish_gate_shift = new Vector3(0f, _ground.Height(_def.FinishGateZ), _def.FinishGateZ);
        track.isCarTraffic = _def.CarTraffic;
        track.isTrain = _def.Train;
        track.isBigCityTraffic = _def.BigCityTraffic;
        if (_def.RoadTraffic is { } rt || _def.TrainPath is not null)
        {
            var r = _def.RoadTraffic ?? new RoadTrafficDef();
            track.traffic_setup = new TrackTrafficSetup(r.LineShift, r.LinesCount, r.CarsCount, r.XShift, r.SimplePath, r.SimplePathShift,
                _def.TrainPath?.From ?? Vector3.Zero, _def.TrainPath?.To ?? Vector3.Zero);
        }
        track.money_prefab = BuildMoneyTemplate();
        track.track_parts_prefabs = [.. _def.Parts.Select(BuildPart)];
        return root;
    }

    // ----- parts -----

    sealed class PartContext(GameObject root)
    {
        public readonly GameObject Root = root;
        public GameObject Static = null!, Road = null!, Buildings = null!, Scenery = null!, Obstacles = null!, Rings = null!, Money = null!, Traffic = null!;
        public readonly Dictionary<string, Host> Hosts = new(StringComparer.Ordinal);
        public int Seed;
    }

    /// <summary>Something other pieces stand on: a roof or a deck, possibly sloping down along z.</summary>
    readonly record struct Host(float Top, float Slope, float Z0, float Z1)
    {
        public float TopAt(float z) => Top - (MathX.Clamp(z, Z0, Z1) - Z0) * Slope;
    }

    public GameObject BuildPart(PartDef def, int index)
    {
        var root = new GameObject(def.Name);
        var ctx = new PartContext(root) { Seed = index * 1000 + Hash(def.Name) };
        ctx.Static = Child(root, "static");
        ctx.Road = Child(ctx.Static, "road");
        ctx.Buildings = Child(ctx.Static, "buildings");
        ctx.Scenery = Child(ctx.Static, "scenery");
        ctx.Obstacles = Child(root, "obstacles");
        ctx.Rings = Child(root, "rings");
        ctx.Money = Child(root, "money");
        ctx.Traffic = Child(root, "traffic");

        var part = root.AddComponent<TrackLevelPartController>();
        part.min_layer_id = def.MinLayerId;
        part.batching_root = ctx.Static;
        part.CTA_Vis_Objects = [ctx.Road, ctx.Obstacles, ctx.Rings, ctx.Buildings, ctx.Scenery];

        // Hosts first, so that pieces anywhere in the part can stand on them.
        foreach (var piece in def.Pieces)
            if (piece is BuildingDef b && !b.Scenery) ctx.Hosts[b.Name ?? $"building_{ctx.Hosts.Count}"] = BuildingHost(b);
            else if (piece is BargeDef bg && bg.Name is { } bn) ctx.Hosts[bn] = BargeHost(bg);

        int i = 0;
        foreach (var piece in def.Pieces) BuildPiece(ctx, piece, ctx.Static, i++, null);

        part.rings = [.. def.Rings.Select((r, k) => BuildRing(ctx, r, ctx.Rings, k))];
        part.money_items = [.. def.Money.SelectMany((m, k) => BuildMoney(ctx, m, ctx.Money, k))];

        var layers = new List<ObstacleLayerController>();
        for (int l = 0; l < def.Layers.Length; l++) layers.Add(BuildLayer(ctx, def.Layers[l], l));
        part.obst_layers = [.. layers];
        if (def.TutorialLayer >= 0 && def.TutorialLayer < layers.Count) part.tutorial_layer = layers[def.TutorialLayer];

        if (def.Traffic is { } t)
        {
            part.ForwardTrafficPath = [.. t.Forward.Select((p, k) => CheckPoint(ctx, p, $"forward_{k}"))];
            part.BackwardTrafficPath = [.. t.Backward.Select((p, k) => CheckPoint(ctx, p, $"backward_{k}"))];
        }
        return root;
    }

    ObstacleLayerController BuildLayer(PartContext ctx, LayerDef def, int index)
    {
        var go = Child(ctx.Obstacles, string.IsNullOrEmpty(def.Name) ? $"layer_{index}" : def.Name);
        var layer = go.AddComponent<ObstacleLayerController>();
        var movers = new List<MovingObstacleController>();
        int i = 0;
        foreach (var piece in def.Pieces) BuildPiece(ctx, piece, go, i++, movers);
        layer.m_obstacles = [.. movers];
        layer.isMovingObstacles = movers.Count > 0;
        layer.layer_rings = [.. def.Rings.Select((r, k) => BuildRing(ctx, r, go, 100 + k))];
        layer.layer_money = [.. def.Money.SelectMany((m, k) => BuildMoney(ctx, m, go, 100 + k))];
        go.SetActive(false);
        return layer;
    }

    void BuildPiece(PartContext ctx, PieceDef piece, GameObject layerOrStatic, int index, List<MovingObstacleController>? movers)
    {
        var parent = movers is not null ? layerOrStatic : piece switch
        {
            RoadDef or GroundDef or RailsDef => ctx.Road,
            BuildingDef { Scenery: false } or BargeDef => ctx.Buildings,
            WagonsDef { Solid: true } or ContainersDef { Solid: true } => ctx.Buildings,
            _ => ctx.Scenery,
        };
        var holder = Child(parent, piece.Name ?? $"{piece.Kind}_{index}");
        int seed = ctx.Seed + index * 7919;
        switch (piece)
        {
            case RoadDef r: BuildRoad(holder, r); break;
            case GroundDef g: BuildGround(holder, g); break;
            case BuildingDef b: BuildBuilding(holder, b, seed); break;
            case SkylineDef s: BuildSkyline(holder, s); break;
            case RailsDef r: BuildRails(holder, r); break;
            case WagonsDef w: BuildWagons(holder, w); break;
            case FenceDef f: BuildFence(holder, f); break;
            case CraneDef c: BuildCrane(holder, c); break;
            case ContainersDef c: BuildContainers(ctx, holder, c); break;
            case BargeDef b: BuildBarge(holder, b); break;
            case PropsDef p: BuildProps(holder, p); break;
            case BillboardDef b: BuildBillboard(ctx, holder, b, seed); break;
            case BlockDef b: BuildBlock(ctx, holder, b); break;
            case RampDef r: BuildRamp(ctx, holder, r); break;
            case BounceDef b: BuildBounce(ctx, holder, b); break;
            case HoleWallDef h: BuildHoleWall(ctx, holder, h); break;
            case MoverDef m: movers?.Add(BuildMover(ctx, holder, m)); break;
        }
        if (piece.Visibility is { } vis)
        {
            var v = holder.AddComponent<ObstacleVersionController>();
            v.IS_VX_2_0 = true;
            v.VisType = vis;
        }
    }

    // ----- ground -----

    float End(float zTo) => zTo < 0f ? _length : MathF.Min(zTo, _length);

    void BuildRoad(GameObject holder, RoadDef r)
    {
        float z0 = r.ZFrom, z1 = End(r.ZTo);
        var profile = _ground.Profile(z0, z1);
        float x0 = r.X - r.Width * 0.5f, x1 = r.X + r.Width * 0.5f;
        bool water = r.Surface == "water";

        // Colliders: one box per straight run of the profile, its top on the ground line.
        for (int i = 0; i + 1 < profile.Count; i++)
            SurfaceBox(holder, RoadCollider, ObstacleTag, r.X, r.Width, profile[i], profile[i + 1], 0f, ROAD_THICKNESS);

        var fine = Resample(profile, 6f);
        if (water)
        {
            for (int i = 0; i + 1 < profile.Count; i++)
                SurfaceBox(holder, RiverBottom, GameObject.Untagged, r.X, r.Width, profile[i], profile[i + 1], -RIVER_DEPTH, 1f);
            var wb = new MeshBuilder();
            Strip(wb, x0, x1, fine, 0f, r.Color ?? Color.FromHex("#2f8fc4"));
            // Light streaks on the surface.
            var streak = Shade(r.Color ?? Color.FromHex("#2f8fc4"), 1.35f);
            var rng = new GameRandom(Hash(holder.Name));
            for (int k = 0; k < (int)((z1 - z0) / 14f); k++)
            {
                float z = z0 + k * 14f + rng.Range(0f, 8f), x = rng.Range(x0 + 2f, x1 - 8f);
                Strip(wb, x, x + rng.Range(2f, 6f), [(z, _ground.Height(z)), (z + 0.7f, _ground.Height(z + 0.7f))], 0.03f, streak);
            }
            Visual(holder, "river_water", r.Material ?? TrackMaterials.Water, wb, r.Tag ?? "road");
            var bb = new MeshBuilder();
            Strip(bb, x0 - 2f, x1 + 2f, fine, -RIVER_DEPTH, Color.FromHex("#3b4a3a"));
            Visual(holder, "river_bed", TrackMaterials.RiverBed, bb, r.Tag ?? "road");
            return;
        }

        var color = r.Color ?? (r.Surface switch
        {
            "gravel" => Color.FromHex("#8a7d6d"),
            "plaza" => Color.FromHex("#b9b2a6"),
            _ => Color.FromHex("#3d4046"),
        });
        var b = new MeshBuilder();
        Strip(b, x0, x1, fine, 0f, color);
        Skirt(b, x0, fine, 0f, ROAD_THICKNESS, -1f, Shade(color, 0.7f));
        Skirt(b, x1, fine, 0f, ROAD_THICKNESS, 1f, Shade(color, 0.7f));
        if (r.Surface == "asphalt" && r.Lanes > 0)
        {
            var white = Color.FromHex("#e8e8e0");
            Strip(b, x0 + 0.6f, x0 + 0.9f, fine, 0.03f, white);
            Strip(b, x1 - 0.9f, x1 - 0.6f, fine, 0.03f, white);
            for (int lane = 1; lane < r.Lanes; lane++)
            {
                float x = x0 + r.Width * lane / r.Lanes;
                bool centre = r.Lanes % 2 == 0 && lane == r.Lanes / 2;
                if (centre)
                {
                    var yellow = Color.FromHex("#f2c14e");
                    Strip(b, x - 0.35f, x - 0.15f, fine, 0.03f, yellow);
                    Strip(b, x + 0.15f, x + 0.35f, fine, 0.03f, yellow);
                    continue;
                }
                for (float z = z0 + 2f; z + 4f < z1; z += 10f)
                    Strip(b, x - 0.15f, x + 0.15f, [(z, _ground.Height(z)), (z + 4f, _ground.Height(z + 4f))], 0.03f, white);
            }
        }
        Visual(holder, "road", r.Material ?? (Location == TrackLocationType.BIG_CITY_FLAT ? TrackMaterials.CityGround : TrackMaterials.Road), b, r.Tag ?? "road");
    }

    void BuildGround(GameObject holder, GroundDef g)
    {
        float z0 = g.ZFrom, z1 = End(g.ZTo);
        var fine = Resample(_ground.Profile(z0, z1), 8f);
        float x0 = g.X - g.Width * 0.5f, x1 = g.X + g.Width * 0.5f;
        var color = g.Color ?? Color.FromHex("#a7a59c");
        var b = new MeshBuilder();
        Strip(b, x0, x1, fine, g.Y, color);
        Skirt(b, x0, fine, g.Y, g.Thickness, -1f, Shade(color, 0.75f));
        Skirt(b, x1, fine, g.Y, g.Thickness, 1f, Shade(color, 0.75f));
        Visual(holder, "ground", g.Material ?? (Location == TrackLocationType.BIG_CITY_FLAT ? TrackMaterials.CityGround : TrackMaterials.Ground), b, g.Tag ?? "road");
    }

    /// <summary>A box whose top face runs from <paramref name="a"/> to <paramref name="c"/> (z, y) raised by <paramref name="lift"/>.</summary>
    static void SurfaceBox(GameObject parent, string name, string tag, float x, float width, (float Z, float Y) a, (float Z, float Y) c, float lift, float thickness)
    {
        var d = new Vector3(0f, c.Y - a.Y, c.Z - a.Z);
        float len = d.Length();
        if (len < 1e-3f) return;
        var rot = Rot.LookRotation(d / len, Vec3.Up);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var mid = new Vector3(x, (a.Y + c.Y) * 0.5f + lift, (a.Z + c.Z) * 0.5f);
        // A little longer than the run, so neighbouring boxes close the seam between them.
        Solid(parent, name, tag, mid - up * (thickness * 0.5f), rot, new Vector3(width, thickness, len + 0.4f));
    }

    List<(float Z, float Y)> Resample(List<(float S, float Y)> profile, float step)
    {
        var result = new List<(float, float)>();
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            var (s0, _) = profile[i];
            var (s1, _) = profile[i + 1];
            int n = Math.Max(1, (int)MathF.Ceiling((s1 - s0) / step));
            // On straight ground the two ends are enough.
            if (MathF.Abs(_ground.Height(s0) - _ground.Height(s1)) < 1e-4f || Location != TrackLocationType.CITY_CURVED) n = 1;
            for (int k = 0; k < n; k++)
            {
                float s = s0 + (s1 - s0) * k / n;
                result.Add((s, _ground.Height(s)));
            }
        }
        var last = profile[^1];
        result.Add((last.S, last.Y));
        return result;
    }

    // ----- buildings -----

    Host BuildingHost(BuildingDef b) => new(_ground.Height(b.Z) + b.Height, 0f, b.Z, b.Z + b.Depth);

    Host BargeHost(BargeDef b)
    {
        float slope = (_ground.Height(b.Z) - _ground.Height(b.Z + b.Length)) / b.Length;
        return new(_ground.Height(b.Z) + b.Height, slope, b.Z, b.Z + b.Length);
    }

    string BodyMaterial => Location switch
    {
        TrackLocationType.RAILWAY or TrackLocationType.RIVER_PORT => TrackMaterials.Trains,
        _ => TrackMaterials.CityMain,
    };

    string WindowMaterial => Location switch
    {
        TrackLocationType.RAILWAY => TrackMaterials.Trains,
        TrackLocationType.RIVER_PORT => TrackMaterials.Port,
        _ => TrackMaterials.CityWindows,
    };

    string PropsMaterial => City ? TrackMaterials.CityMain : TrackMaterials.Trains;

    /// <summary>The name a building mesh carries so the batching sorts it: city meshes with a level-of-detail suffix.</summary>
    string BodyName(string name, float height) => Location switch
    {
        TrackLocationType.CITY_CURVED => $"{name}_LOD0",
        TrackLocationType.BIG_CITY_FLAT when height >= 40f => $"{name}_LOD0",
        _ => name,
    };

    static readonly Color GlassBlue = Color.FromHex("#9cc9e8");
    static readonly Color GlassLit = Color.FromHex("#ffe6a0");

    void BuildBuilding(GameObject holder, BuildingDef b, int seed)
    {
        float z0 = b.Z, z1 = b.Z + b.Depth;
        float front = _ground.Height(z0);
        float top = front + b.Height;
        float baseY = _ground.Lowest(z0, z1) - 1.5f;
        var color = b.Color ?? Color.FromHex("#d9a066");
        var roof = b.RoofColor ?? Shade(color, 0.78f);
        var center = new Vector3(b.X, (baseY + top) * 0.5f, (z0 + z1) * 0.5f);
        var size = new Vector3(b.Width, top - baseY, b.Depth);

        var body = new MeshBuilder();
        var windows = new MeshBuilder();
        if (b.Style == "bridge")
        {
            BuildBridge(holder, b, top, baseY, color);
            return;
        }
        Box(body, center, size, color, Faces.Sides);
        body.CurrentColor = roof;
        body.AddFace(new Vector3(b.X, top, center.Z), Vector3.UnitY, new Vector3(b.Width * 0.5f, 0, 0), new Vector3(0, 0, b.Depth * 0.5f));
        body.CurrentColor = Color.White;
        // A light cornice round the roof edge and a darker plinth at street level.
        Box(body, new Vector3(b.X, top - 0.35f, center.Z), new Vector3(b.Width + 0.4f, 0.7f, b.Depth + 0.4f), Shade(color, 1.18f), Faces.Sides | Faces.Bottom);
        Box(body, new Vector3(b.X, front + 1.1f, center.Z), new Vector3(b.Width + 0.2f, 2.2f, b.Depth + 0.2f), Shade(color, 0.62f), Faces.Sides | Faces.Top);

        var glass = b.WindowColor ?? GlassBlue;
        switch (b.Style)
        {
            case "warehouse":
                // Ribbed metal roof, loading doors and a strip of high windows.
                for (float x = -b.Width * 0.5f + 1.5f; x < b.Width * 0.5f - 1f; x += 3f)
                    Box(body, new Vector3(b.X + x, top + 0.15f, center.Z), new Vector3(0.6f, 0.3f, b.Depth), Shade(roof, 0.85f), Faces.NoBottom);
                for (float z = z0 + 5f; z < z1 - 5f; z += 10f)
                {
                    Box(body, new Vector3(b.X + b.Width * 0.5f + 0.05f, front + 2.6f, z), new Vector3(0.1f, 4.8f, 5f), Shade(color, 0.55f), Faces.Right);
                    Box(body, new Vector3(b.X - b.Width * 0.5f - 0.05f, front + 2.6f, z), new Vector3(0.1f, 4.8f, 5f), Shade(color, 0.55f), Faces.Left);
                }
                if (b.Windows != "none")
                    BlockWindows(windows, new Vector3(b.X, top - 3.2f, center.Z), new Vector3(b.Width, 2.4f, b.Depth), "bands", glass, GlassLit, seed);
                break;
            case "station":
                // Canopy over the front and a clock gable.
                Box(body, new Vector3(b.X, top - 4f, z0 - 3f), new Vector3(b.Width + 4f, 0.5f, 6f), Shade(roof, 0.9f), Faces.All);
                Box(body, new Vector3(b.X, top + 2.5f, z0 + 2f), new Vector3(8f, 5f, 2f), Shade(color, 1.1f), Faces.NoBottom);
                Box(body, new Vector3(b.X, top + 2.8f, z0 + 0.95f), new Vector3(2.6f, 2.6f, 0.1f), Color.FromHex("#f4f1e8"), Faces.Front);
                if (b.Windows != "none")
                    BlockWindows(windows, new Vector3(b.X, front, center.Z), new Vector3(b.Width, top - front, b.Depth), "bands", glass, GlassLit, seed);
                break;
            case "house":
                Gable(body, new Vector3(b.X, top, center.Z), b.Width + 0.8f, b.Depth + 0.8f, b.Width * 0.35f, roof, color);
                if (b.Windows != "none")
                    BlockWindows(windows, new Vector3(b.X, front, center.Z), new Vector3(b.Width, top - front, b.Depth), "grid", glass, GlassLit, seed);
                break;
            default:
                if (b.Windows != "none")
                    BlockWindows(windows, new Vector3(b.X, front, center.Z), new Vector3(b.Width, top - front, b.Depth), b.Windows, glass, GlassLit, seed);
                break;
        }

        foreach (var t in b.Tops)
        {
            var c = new Vector3(b.X + t.X, top + t.Height * 0.5f, z0 + t.Z + t.Depth * 0.5f);
            Box(body, c, new Vector3(t.Width, t.Height, t.Depth), Color.FromHex("#b8bcc2"), Faces.NoBottom);
            Box(body, c + new Vector3(0, t.Height * 0.5f + 0.05f, 0), new Vector3(t.Width * 0.6f, 0.1f, t.Depth * 0.6f), Color.FromHex("#70757c"), Faces.Top);
            if (!b.Scenery) Solid(holder, SmallTop, ObstacleTag, c, Quaternion.Identity, new Vector3(t.Width, t.Height, t.Depth));
        }

        var name = b.Name ?? "building";
        Visual(holder, BodyName($"bld_{name}", b.Height), b.Material ?? BodyMaterial, body, b.Tag);
        Visual(holder, $"bld_{name}_windows", WindowMaterial, windows, b.Tag);
        if (b.Scenery) return;

        Solid(holder, b.Wall ? BuildingWall : "roof", ObstacleTag, center, Quaternion.Identity, size);
        if (b.EndRoof) Trigger(holder, "end_roof", EndRoofTag, new Vector3(b.X, top + 1.5f, z1 - 1f), new Vector3(b.Width, 3f, 2f));
    }

    /// <summary>A deck across the track on two piers: racers land on the deck and fly under it.</summary>
    void BuildBridge(GameObject holder, BuildingDef b, float top, float baseY, Color color)
    {
        const float deck = 2.4f;
        float zc = b.Z + b.Depth * 0.5f;
        var m = new MeshBuilder();
        Box(m, new Vector3(b.X, top - deck * 0.5f, zc), new Vector3(b.Width, deck, b.Depth), color, Faces.All);
        m.CurrentColor = b.RoofColor ?? Shade(color, 0.7f);
        m.AddFace(new Vector3(b.X, top + 0.01f, zc), Vector3.UnitY, new Vector3(b.Width * 0.5f, 0, 0), new Vector3(0, 0, b.Depth * 0.4f));
        m.CurrentColor = Color.White;
        foreach (var side in new[] { -1f, 1f })
        {
            Box(m, new Vector3(b.X, top + 0.6f, zc + side * (b.Depth * 0.5f - 0.2f)), new Vector3(b.Width, 1.2f, 0.25f), Shade(color, 1.2f), Faces.All);
            float px = b.X + side * b.Width * 0.36f;
            Box(m, new Vector3(px, (baseY + top - deck) * 0.5f, zc), new Vector3(3f, top - deck - baseY, MathF.Min(b.Depth, 6f)), Shade(color, 0.85f), Faces.Sides);
        }
        var name = b.Name ?? "bridge";
        Visual(holder, BodyName($"bld_{name}", b.Height), b.Material ?? BodyMaterial, m, b.Tag);
        if (b.Scenery) return;
        Solid(holder, b.Wall ? BuildingWall : "bridge_deck", ObstacleTag, new Vector3(b.X, top - deck * 0.5f, zc), Quaternion.Identity, new Vector3(b.Width, deck, b.Depth));
        if (b.EndRoof) Trigger(holder, "end_roof", EndRoofTag, new Vector3(b.X, top + 1.5f, b.Z + b.Depth - 1f), new Vector3(b.Width, 3f, 2f));
    }

    void BuildSkyline(GameObject holder, SkylineDef s)
    {
        var rng = new GameRandom(s.Seed);
        float z0 = s.ZFrom, z1 = End(s.ZTo);
        Color[] palette = s.Colors.Length > 0 ? s.Colors : DefaultPalette;
        var sides = s.Side switch { "left" => new[] { -1f }, "right" => new[] { 1f }, _ => new[] { -1f, 1f } };
        int n = 0;
        foreach (var side in sides)
        {
            float step = (z1 - z0) / Math.Max(1, s.Count);
            for (int i = 0; i < s.Count; i++)
            {
                float w = rng.Range(s.Width[0], s.Width[1]);
                float d = MathF.Min(rng.Range(s.Depth[0], s.Depth[1]), step * 1.6f);
                float h = rng.Range(s.Height[0], s.Height[1]);
                float zc = z0 + step * (i + 0.5f) + rng.Range(-step * 0.25f, step * 0.25f);
                float inner = s.XFrom + w * 0.5f, outer = MathF.Max(inner, s.XTo - w * 0.5f);
                float x = side * rng.Range(inner, outer);
                var color = palette[rng.Range(0, palette.Length)];
                float bz0 = zc - d * 0.5f, bz1 = zc + d * 0.5f;
                float front = _ground.Height(MathX.Clamp(zc, 0f, _length));
                float baseY = _ground.Lowest(MathX.Clamp(bz0, 0f, _length), MathX.Clamp(bz1, 0f, _length)) - 2f;
                float top = front + h;

                var body = new MeshBuilder();
                var windows = new MeshBuilder();
                Box(body, new Vector3(x, (baseY + top) * 0.5f, zc), new Vector3(w, top - baseY, d), color, Faces.NoBottom);
                Box(body, new Vector3(x, top - 0.3f, zc), new Vector3(w + 0.4f, 0.6f, d + 0.4f), Shade(color, 1.15f), Faces.Sides | Faces.Bottom);
                string style = MathF.Abs(x) > 45f || s.Windows == "bands" ? "bands" : s.Windows;
                BlockWindows(windows, new Vector3(x, front, zc), new Vector3(w, h, d), style, Shade(GlassBlue, rng.Range(0.8f, 1.05f)), GlassLit, s.Seed * 31 + n);
                // Some towers step back near the top or carry a mast.
                if (s.Style == "tower" && h > 45f && rng.Chance(0.5f))
                {
                    float h2 = h * rng.Range(0.12f, 0.22f);
                    Box(body, new Vector3(x, top + h2 * 0.5f, zc), new Vector3(w * 0.65f, h2, d * 0.65f), Shade(color, 0.92f), Faces.NoBottom);
                    BlockWindows(windows, new Vector3(x, top, zc), new Vector3(w * 0.65f, h2, d * 0.65f), "bands", GlassBlue, GlassLit, n + 7);
                    if (rng.Chance(0.5f)) Cylinder(body, new Vector3(x, top + h2, zc), new Vector3(x, top + h2 + 9f, zc), 0.25f, Color.FromHex("#9aa0a6"), 6);
                }
                else if (rng.Chance(0.4f))
                {
                    Box(body, new Vector3(x + w * 0.2f, top + 1.2f, zc - d * 0.15f), new Vector3(w * 0.3f, 2.4f, d * 0.3f), Color.FromHex("#b8bcc2"), Faces.NoBottom);
                }
                var name = $"sky_{n}";
                Visual(holder, BodyName(name, h), s.Material ?? BodyMaterial, body, s.Tag);
                Visual(holder, $"{name}_windows", WindowMaterial, windows, s.Tag);
                n++;
            }
        }
    }

    static readonly Color[] DefaultPalette =
    [
        Color.FromHex("#e07a5f"), Color.FromHex("#f2cc8f"), Color.FromHex("#81b29a"), Color.FromHex("#3d85c6"),
        Color.FromHex("#c9ada7"), Color.FromHex("#f4a261"), Color.FromHex("#9a8c98"), Color.FromHex("#e9c46a"),
    ];

    // ----- railway -----

    void BuildRails(GameObject holder, RailsDef r)
    {
        float z0 = r.ZFrom, z1 = End(r.ZTo);
        var profile = _ground.Profile(z0, z1);
        var bed = new MeshBuilder();
        var steel = new MeshBuilder();
        var gravel = r.Color ?? Color.FromHex("#8b8178");
        var sleeper = Color.FromHex("#5a4636");
        var rail = Color.FromHex("#b7bcc2");
        foreach (var x in r.X)
        {
            Strip(bed, x - 2.1f, x + 2.1f, profile, 0.05f, gravel);
            Skirt(bed, x - 2.1f, profile, 0.05f, 0.3f, -1f, Shade(gravel, 0.7f));
            Skirt(bed, x + 2.1f, profile, 0.05f, 0.3f, 1f, Shade(gravel, 0.7f));
            // Sleepers: their ends and sides are too small to see from the air.
            for (float z = z0 + 1.1f; z < z1; z += 2.2f)
            {
                float y = _ground.Height(z);
                var pitch = Pitch(z);
                Box(bed, new Vector3(x, y + 0.15f, z), pitch, new Vector3(2.6f, 0.18f, 0.4f), sleeper, Faces.Top | Faces.Front | Faces.Back);
            }
            for (int i = 0; i + 1 < profile.Count; i++)
                foreach (var dx in new[] { -0.72f, 0.72f })
                    Beam(steel, new Vector3(x + dx, profile[i].Y + 0.45f, profile[i].S), new Vector3(x + dx, profile[i + 1].Y + 0.45f, profile[i + 1].S), 0.14f, 0.2f, rail);
        }
        Visual(holder, "rails_bed", r.Material ?? TrackMaterials.Rails, bed, r.Tag ?? "road");
        Visual(holder, "rails_steel", TrackMaterials.Rails, steel, r.Tag ?? "road");
    }

    Quaternion Pitch(float z)
    {
        float dy = _ground.Height(MathF.Min(z + 0.5f, _length)) - _ground.Height(MathF.Max(z - 0.5f, 0f));
        float dz = MathF.Min(z + 0.5f, _length) - MathF.Max(z - 0.5f, 0f);
        return dz <= 0f ? Quaternion.Identity : Rot.LookRotation(Vector3.Normalize(new Vector3(0f, dy, dz)), Vec3.Up);
    }

    void BuildWagons(GameObject holder, WagonsDef w)
    {
        var rng = new GameRandom(w.Seed);
        Color[] palette = w.Colors.Length > 0 ? w.Colors : [Color.FromHex("#a63d2f"), Color.FromHex("#2f6f8f"), Color.FromHex("#5b7d3a"), Color.FromHex("#c28f2c")];
        float z = w.Z;
        for (int i = 0; i < w.Count && z + w.Length <= _length + 20f; i++, z += w.Length + w.Gap)
        {
            float zc = z + w.Length * 0.5f;
            var rot = Pitch(MathF.Min(zc, _length));
            var up = Vector3.Transform(Vector3.UnitY, rot);
            var rail = new Vector3(w.X, _ground.Height(MathF.Min(zc, _length)) + 0.55f, zc);
            var color = palette[rng.Range(0, palette.Length)];
            var b = new MeshBuilder();
            float bodyH = w.Style == "flat" ? 1.2f : 3.4f;
            // Bogies and frame.
            foreach (var dz in new[] { -w.Length * 0.33f, w.Length * 0.33f })
                Box(b, rail + up * 0.5f + Vector3.Transform(new Vector3(0, 0, dz), rot), rot, new Vector3(2.2f, 0.9f, 2.6f), Color.FromHex("#2b2b2e"), Faces.NoBottom);
            Box(b, rail + up * 1.15f, rot, new Vector3(3f, 0.4f, w.Length), Color.FromHex("#3a3a3e"), Faces.All);
            switch (w.Style)
            {
                case "tank":
                    var axis = Vector3.Transform(Vector3.UnitZ, rot);
                    var c0 = rail + up * 2.9f;
                    Cylinder(b, c0 - axis * (w.Length * 0.46f), c0 + axis * (w.Length * 0.46f), 1.45f, color, 14);
                    Box(b, rail + up * 4.45f, rot, new Vector3(1.2f, 0.25f, 1.2f), Shade(color, 0.8f), Faces.NoBottom);
                    break;
                case "flat":
                    Box(b, rail + up * 2.0f, rot, new Vector3(2.6f, 1.2f, w.Length * 0.8f), color, Faces.NoBottom);
                    break;
                default:
                    Box(b, rail + up * (1.35f + bodyH * 0.5f), rot, new Vector3(3f, bodyH, w.Length), color, Faces.All);
                    Box(b, rail + up * (1.4f + bodyH), rot, new Vector3(2.8f, 0.25f, w.Length - 0.4f), Shade(color, 0.8f), Faces.NoBottom);
                    for (float dz = -w.Length * 0.5f + 1.2f; dz < w.Length * 0.5f - 0.5f; dz += 1.6f)
                        foreach (var side in new[] { -1f, 1f })
                            Box(b, rail + up * (1.35f + bodyH * 0.5f) + Vector3.Transform(new Vector3(side * 1.52f, 0, dz), rot), rot, new Vector3(0.06f, bodyH * 0.9f, 0.18f), Shade(color, 0.75f), side < 0 ? Faces.Left : Faces.Right);
                    break;
            }
            Visual(holder, $"wagon_{i}", w.Material ?? TrackMaterials.Trains, b, w.Tag);
            if (!w.Solid) continue;
            float height = w.Style == "tank" ? 4.4f : w.Style == "flat" ? 2.6f : bodyH + 1.5f;
            Solid(holder, "wagon", ObstacleTag, rail + up * (0.1f + height * 0.5f), rot, new Vector3(3f, height, w.Length));
            Trigger(holder, "end_roof", EndRoofTag, rail + up * (height + 1.5f) + Vector3.Transform(new Vector3(0, 0, w.Length * 0.5f - 1f), rot), new Vector3(3f, 3f, 2f));
        }
    }

    void BuildFence(GameObject holder, FenceDef f)
    {
        float z0 = f.ZFrom, z1 = End(f.ZTo);
        var profile = Resample(_ground.Profile(z0, z1), 8f);
        var mesh = new MeshBuilder();
        var posts = new MeshBuilder();
        var color = f.Color ?? Color.FromHex("#c9d2d6");
        Skirt(mesh, f.X, profile, f.Height, f.Height - 0.15f, MathF.Sign(f.X) == 0 ? 1f : -MathF.Sign(f.X), color);
        for (float z = z0; z <= z1; z += 4f)
        {
            float y = _ground.Height(z);
            Box(posts, new Vector3(f.X, y + f.Height * 0.5f, z), new Vector3(0.14f, f.Height, 0.14f), Color.FromHex("#6e767c"), Faces.NoBottom);
        }
        for (int i = 0; i + 1 < profile.Count; i++)
            Beam(posts, new Vector3(f.X, profile[i].Y + f.Height + 0.05f, profile[i].Z), new Vector3(f.X, profile[i + 1].Y + f.Height + 0.05f, profile[i + 1].Z), 0.12f, 0.12f, Color.FromHex("#6e767c"));
        Visual(holder, "fence", f.Material ?? TrackMaterials.Fence, mesh, f.Tag);
        Visual(holder, "fence_posts", TrackMaterials.Rails, posts, f.Tag);
    }

    // ----- port -----

    void BuildCrane(GameObject holder, CraneDef c)
    {
        var b = new MeshBuilder();
        var color = c.Color ?? Color.FromHex("#f2b53b");
        var dark = Color.FromHex("#3b3b40");
        float y0 = _ground.Height(c.Z) + c.Y;
        float top = y0 + c.Height;
        // Four legs on a portal, braced, with a machine house on top.
        foreach (var dx in new[] { -5f, 5f })
            foreach (var dz in new[] { -4f, 4f })
                Box(b, new Vector3(c.X + dx, y0 + c.Height * 0.5f, c.Z + dz), new Vector3(1f, c.Height, 1f), color, Faces.NoBottom);
        foreach (var dz in new[] { -4f, 4f })
        {
            Box(b, new Vector3(c.X, top, c.Z + dz), new Vector3(11f, 1.2f, 1f), color, Faces.All);
            Box(b, new Vector3(c.X, y0 + c.Height * 0.45f, c.Z + dz), new Vector3(11f, 0.8f, 0.8f), color, Faces.All);
        }
        foreach (var dx in new[] { -5f, 5f }) Box(b, new Vector3(c.X + dx, top, c.Z), new Vector3(1f, 1.2f, 9f), color, Faces.All);
        Box(b, new Vector3(c.X, top + 3f, c.Z), new Vector3(7f, 4.8f, 6f), Color.FromHex("#e9e6df"), Faces.NoBottom);
        Box(b, new Vector3(c.X, top + 5.6f, c.Z), new Vector3(7.4f, 0.4f, 6.4f), color, Faces.NoBottom);
        // The boom out over the water and a counter-jib with its weight.
        float a = c.Angle * MathX.Deg2Rad;
        var dir = new Vector3(-MathF.Cos(a), 0f, MathF.Sin(a));
        var pivot = new Vector3(c.X, top + 2f, c.Z);
        Beam(b, pivot, pivot + dir * c.Boom, 1.6f, 1.6f, color, Faces.All);
        Beam(b, pivot, pivot - dir * (c.Boom * 0.3f), 1.4f, 1.4f, color, Faces.All);
        Box(b, pivot - dir * (c.Boom * 0.3f) - new Vector3(0, 1.8f, 0), new Vector3(3f, 2.4f, 3f), dark, Faces.All);
        var tip = pivot + dir * (c.Boom * 0.8f);
        Cylinder(b, tip - new Vector3(0, 1.5f, 0), tip - new Vector3(0, 14f, 0), 0.08f, dark, 4);
        Box(b, tip - new Vector3(0, 14.6f, 0), new Vector3(2.4f, 1.2f, 1.2f), dark, Faces.All);
        Visual(holder, "crane", c.Material ?? TrackMaterials.Port, b, c.Tag);
    }

    static readonly Color[] ContainerColors =
    [
        Color.FromHex("#c0392b"), Color.FromHex("#2e86c1"), Color.FromHex("#27ae60"), Color.FromHex("#f39c12"),
        Color.FromHex("#8e44ad"), Color.FromHex("#16a085"), Color.FromHex("#d35400"), Color.FromHex("#7f8c8d"),
    ];

    void BuildContainers(PartContext ctx, GameObject holder, ContainersDef c)
    {
        const float L = 6.1f, W = 2.44f, H = 2.6f, gapZ = 0.4f, gapX = 0.3f;
        var rng = new GameRandom(c.Seed);
        Color[] palette = c.Colors.Length > 0 ? c.Colors : ContainerColors;
        float spanX = c.Cols * W + (c.Cols - 1) * gapX;
        float spanZ = c.Rows * L + (c.Rows - 1) * gapZ;
        float cz = Along(ctx, c.On, c.Z);
        float baseY = (c.On is { } on && ctx.Hosts.TryGetValue(on, out var host) ? host.TopAt(cz) : _ground.Lowest(cz, MathF.Min(cz + spanZ, _length))) + c.Y;
        var b = new MeshBuilder();
        for (int r = 0; r < c.Rows; r++)
            for (int col = 0; col < c.Cols; col++)
            {
                int levels = c.Solid ? c.Levels : Math.Max(1, c.Levels - rng.Range(0, Math.Min(2, c.Levels)));
                for (int lv = 0; lv < levels; lv++)
                {
                    var color = palette[rng.Range(0, palette.Length)];
                    var center = new Vector3(c.X - spanX * 0.5f + W * 0.5f + col * (W + gapX), baseY + H * 0.5f + lv * H, cz + L * 0.5f + r * (L + gapZ));
                    Box(b, center, new Vector3(W, H, L), color, Faces.NoBottom);
                    // Ribs along the long sides and a darker door end.
                    for (float dz = -L * 0.5f + 0.5f; dz < L * 0.5f; dz += 0.7f)
                    {
                        Box(b, center + new Vector3(W * 0.5f + 0.02f, 0, dz), new Vector3(0.04f, H * 0.86f, 0.14f), Shade(color, 0.78f), Faces.Right);
                        Box(b, center + new Vector3(-W * 0.5f - 0.02f, 0, dz), new Vector3(0.04f, H * 0.86f, 0.14f), Shade(color, 0.78f), Faces.Left);
                    }
                    Box(b, center + new Vector3(0, 0, L * 0.5f + 0.02f), new Vector3(W * 0.9f, H * 0.9f, 0.04f), Shade(color, 0.7f), Faces.Back);
                }
            }
        Visual(holder, "containers", c.Material ?? TrackMaterials.Port, b, c.Tag);
        if (!c.Solid) return;
        float height = c.Levels * H;
        Solid(holder, "containers", ObstacleTag, new Vector3(c.X, baseY + height * 0.5f, cz + spanZ * 0.5f), Quaternion.Identity, new Vector3(spanX, height, spanZ));
        Trigger(holder, "end_roof", EndRoofTag, new Vector3(c.X, baseY + height + 1.5f, cz + spanZ - 1f), new Vector3(spanX, 3f, 2f));
    }

    void BuildBarge(GameObject holder, BargeDef bg)
    {
        float z0 = bg.Z, z1 = MathF.Min(bg.Z + bg.Length, _length + 40f);
        var a = (z0, _ground.Height(z0));
        var c = (z1, _ground.Height(MathF.Min(z1, _length)) - MathF.Max(0f, z1 - _length) * TrackGround.SIMPLE_SLOPE);
        var d = new Vector3(0, c.Item2 - a.Item2, z1 - z0);
        var rot = Rot.LookRotation(Vector3.Normalize(d), Vec3.Up);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var mid = new Vector3(bg.X, (a.Item2 + c.Item2) * 0.5f, (z0 + z1) * 0.5f);
        float hull = bg.Height + 1.5f;
        var color = bg.Color ?? Color.FromHex("#7a2e2a");
        var b = new MeshBuilder();
        Box(b, mid + up * (bg.Height - hull * 0.5f), rot, new Vector3(bg.Width, hull, d.Length()), color, Faces.Sides);
        Box(b, mid + up * bg.Height, rot, new Vector3(bg.Width, 0.02f, d.Length()), Color.FromHex("#5f5a54"), Faces.Top);
        Box(b, mid + up * (bg.Height + 0.4f), rot, new Vector3(bg.Width + 0.2f, 0.8f, d.Length() + 0.2f), Color.FromHex("#2d2d30"), Faces.Sides);
        // The wheelhouse at the stern.
        Box(b, mid + up * (bg.Height + 2.5f) + Vector3.Transform(new Vector3(0, 0, d.Length() * 0.5f - 3f), rot), rot, new Vector3(bg.Width * 0.5f, 5f, 4f), Color.FromHex("#efefe8"), Faces.NoBottom);
        Visual(holder, "barge", bg.Material ?? TrackMaterials.Port, b, bg.Tag);
        Solid(holder, "barge_deck", ObstacleTag, mid + up * (bg.Height - hull * 0.5f), rot, new Vector3(bg.Width, hull, d.Length()));
    }

    // ----- props -----

    void BuildProps(GameObject holder, PropsDef p)
    {
        float z0 = p.ZFrom, z1 = End(p.ZTo);
        // One mesh per stretch of 60, so that the merged chunks can still be culled.
        int chunk = 0;
        for (float cz = z0; cz < z1; cz += 60f, chunk++)
        {
            var b = new MeshBuilder();
            for (float z = cz; z < MathF.Min(cz + 60f, z1); z += p.Spacing)
                foreach (var x in p.X)
                    Prop(b, p.Style, new Vector3(x, _ground.Height(z) + p.Y, z), x, p.Color);
            Visual(holder, $"{p.Style}_{chunk}", p.Material ?? PropsMaterial, b, p.Tag ?? "props");
        }
    }

    static void Prop(MeshBuilder b, string style, Vector3 at, float x, Color? color)
    {
        var grey = Color.FromHex("#5f666d");
        switch (style)
        {
            case "lamp":
                float inward = x > 0 ? -1f : 1f;
                Cylinder(b, at, at + new Vector3(0, 7.5f, 0), 0.13f, grey, 6);
                Box(b, at + new Vector3(inward * 1.2f, 7.5f, 0), new Vector3(2.4f, 0.16f, 0.16f), grey, Faces.All);
                Box(b, at + new Vector3(inward * 2.3f, 7.3f, 0), new Vector3(0.9f, 0.3f, 0.5f), color ?? Color.FromHex("#fff3c4"), Faces.All);
                break;
            case "tree":
                Cylinder(b, at, at + new Vector3(0, 2.6f, 0), 0.25f, Color.FromHex("#6b4a2f"), 6);
                Cone(b, at + new Vector3(0, 2f, 0), 2.1f, 5.5f, color ?? Color.FromHex("#4f8f3f"), 8);
                break;
            case "bollard":
                Cylinder(b, at, at + new Vector3(0, 1f, 0), 0.3f, color ?? Color.FromHex("#2d2d30"), 8);
                break;
            case "crate":
                Box(b, at + new Vector3(0, 0.6f, 0), new Vector3(1.2f, 1.2f, 1.2f), color ?? Color.FromHex("#a8773e"), Faces.NoBottom);
                break;
            case "signal":
                Cylinder(b, at, at + new Vector3(0, 5f, 0), 0.12f, grey, 6);
                Box(b, at + new Vector3(0, 5.4f, 0), new Vector3(0.6f, 1.4f, 0.4f), Color.FromHex("#202024"), Faces.All);
                Box(b, at + new Vector3(0, 5.75f, -0.21f), new Vector3(0.3f, 0.3f, 0.02f), Color.FromHex("#ff3b30"), Faces.Front);
                Box(b, at + new Vector3(0, 5.1f, -0.21f), new Vector3(0.3f, 0.3f, 0.02f), Color.FromHex("#34c759"), Faces.Front);
                break;
        }
    }

    void BuildBillboard(PartContext ctx, GameObject holder, BillboardDef bb, int seed)
    {
        float bz = Along(ctx, bb.On, bb.Z);
        float y0 = BaseOf(ctx, bb.On, bz, 0f);
        var b = new MeshBuilder();
        var frame = new MeshBuilder();
        var c = new Vector3(bb.X, y0 + bb.Y + bb.Height * 0.5f, bz);
        var color = bb.Color ?? DefaultPalette[(seed & 0x7fffffff) % DefaultPalette.Length];
        Box(b, c, new Vector3(bb.Width, bb.Height, 0.3f), color, Faces.Front | Faces.Back);
        Box(b, c + new Vector3(-bb.Width * 0.15f, bb.Height * 0.12f, -0.17f), new Vector3(bb.Width * 0.5f, bb.Height * 0.22f, 0.02f), Color.FromHex("#ffffff"), Faces.Front);
        Box(b, c + new Vector3(bb.Width * 0.25f, -bb.Height * 0.2f, -0.17f), new Vector3(bb.Width * 0.3f, bb.Height * 0.3f, 0.02f), Shade(color, 0.55f), Faces.Front);
        Box(frame, c, new Vector3(bb.Width + 0.5f, bb.Height + 0.5f, 0.25f), Color.FromHex("#3a3d42"), Faces.Sides | Faces.Top | Faces.Bottom);
        foreach (var dx in new[] { -bb.Width * 0.3f, bb.Width * 0.3f })
            Box(frame, new Vector3(bb.X + dx, y0 + bb.Y * 0.5f, bz + 0.3f), new Vector3(0.4f, bb.Y, 0.4f), Color.FromHex("#3a3d42"), Faces.NoBottom);
        Visual(holder, "billboard", bb.Material ?? TrackMaterials.Billboard, b, bb.Tag);
        Visual(holder, "billboard_frame", TrackMaterials.LayersObstacles, frame, bb.Tag);
    }

    // ----- obstacles -----

    /// <summary>A piece's z along the part: on a host, it counts from the host's front edge.</summary>
    static float Along(PartContext ctx, string? on, float z) =>
        on is not null && ctx.Hosts.TryGetValue(on, out var host) ? host.Z0 + z : z;

    float BaseOf(PartContext ctx, string? on, float z, float y) =>
        (on is not null && ctx.Hosts.TryGetValue(on, out var host) ? host.TopAt(z) : _ground.Height(MathX.Clamp(z, 0f, _length))) + y;

    static readonly Color Hazard = Color.FromHex("#f5c518");
    static readonly Color HazardDark = Color.FromHex("#2b2b2e");

    void BuildBlock(PartContext ctx, GameObject holder, BlockDef bl)
    {
        float z0 = Along(ctx, bl.On, bl.Z);
        float baseY = BaseOf(ctx, bl.On, z0, bl.Y);
        var size = new Vector3(bl.Width, bl.Height, bl.Depth);
        var center = new Vector3(bl.X, baseY + bl.Height * 0.5f, z0 + bl.Depth * 0.5f);
        var color = bl.Color ?? Color.FromHex("#e4572e");
        var b = new MeshBuilder();
        Box(b, Vector3.Zero, size, color, Faces.NoBottom);
        // Warning stripes on the face racers meet.
        int stripes = Math.Max(2, (int)(bl.Width / 1.6f));
        for (int i = 0; i < stripes; i += 2)
        {
            float w = bl.Width / stripes;
            Box(b, new Vector3(-bl.Width * 0.5f + w * (i + 0.5f), bl.Height * 0.5f - 0.35f, -bl.Depth * 0.5f - 0.02f), new Vector3(w, 0.7f, 0.02f), HazardDark, Faces.Front);
            if (i + 1 < stripes) Box(b, new Vector3(-bl.Width * 0.5f + w * (i + 1.5f), bl.Height * 0.5f - 0.35f, -bl.Depth * 0.5f - 0.02f), new Vector3(w, 0.7f, 0.02f), Hazard, Faces.Front);
        }
        string name = bl.Name ?? (bl.UpBoost is { } d ? $"obstacle_up_boost{d}" : bl.SmallTop ? "obstacle" + SmallTop : "obstacle_block");
        var go = Child(holder, name);
        go.Tag = ObstacleTag;
        go.Transform.LocalPosition = center;
        AddMesh(go, b.ToMesh(name), bl.Material ?? TrackMaterials.LayersObstacles);
        go.AddComponent<BoxCollider>().Size = size;
    }

    void BuildRamp(PartContext ctx, GameObject holder, RampDef r)
    {
        float z0 = Along(ctx, r.On, r.Z);
        float y0 = BaseOf(ctx, r.On, z0, r.Y);
        var a = new Vector3(r.X, y0, z0);
        var c = new Vector3(r.X, y0 + r.Height, z0 + r.Length);
        var d = c - a;
        var rot = Rot.LookRotation(Vector3.Normalize(d), Vec3.Up);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        const float thick = 0.8f;
        var center = (a + c) * 0.5f - up * (thick * 0.5f);
        var size = new Vector3(r.Width, thick, d.Length());
        var surface = new MeshBuilder();
        var color = r.Color ?? Color.FromHex("#ff8c1a");
        Box(surface, Vector3.Zero, size, color, Faces.All);
        // Chevrons pointing up the ramp.
        for (float t = -size.Z * 0.5f + 2f; t < size.Z * 0.5f - 1f; t += 3f)
            foreach (var side in new[] { -1f, 1f })
                Box(surface, new Vector3(side * r.Width * 0.18f, thick * 0.5f + 0.02f, t), Rot.Euler(0, side * 35f, 0), new Vector3(r.Width * 0.32f, 0.02f, 0.6f), Color.FromHex("#fff6e0"), Faces.Top);
        var go = Child(holder, SpeedRampCollider);
        go.Tag = ObstacleTag;
        go.Transform.LocalPosition = center;
        go.Transform.LocalRotation = rot;
        AddMesh(go, surface.ToMesh("speed_ramp"), r.Material ?? TrackMaterials.SpeedRamp);
        go.AddComponent<BoxCollider>().Size = size;

        // A wedge of scaffolding under the ramp.
        var wedge = new MeshBuilder();
        var grey = Color.FromHex("#8d949b");
        float x0 = r.X - r.Width * 0.5f + 0.3f, x1 = r.X + r.Width * 0.5f - 0.3f;
        var p0 = a - up * thick; var p1 = c - up * thick;
        var q1 = new Vector3(r.X, y0, z0 + r.Length);
        Quad(wedge, new Vector3(x1, p1.Y, p1.Z), new Vector3(x1, q1.Y, q1.Z), new Vector3(x0, q1.Y, q1.Z), new Vector3(x0, p1.Y, p1.Z), Vector3.UnitZ, grey);
        Tri(wedge, new Vector3(x0, p0.Y, p0.Z), new Vector3(x0, p1.Y, p1.Z), new Vector3(x0, q1.Y, q1.Z), -Vector3.UnitX, Shade(grey, 0.85f));
        Tri(wedge, new Vector3(x1, p0.Y, p0.Z), new Vector3(x1, q1.Y, q1.Z), new Vector3(x1, p1.Y, p1.Z), Vector3.UnitX, Shade(grey, 0.85f));
        Visual(holder, "ramp_base", TrackMaterials.LayersObstacles, wedge, null);

        Trigger(holder, EndRampName, EndRoofTag, c + new Vector3(0, 1.5f, -1f), new Vector3(r.Width, 3f, 2f));
    }

    void BuildBounce(PartContext ctx, GameObject holder, BounceDef bo)
    {
        float z0 = Along(ctx, bo.On, bo.Z);
        float y0 = BaseOf(ctx, bo.On, z0, bo.Y);
        float s = bo.Size;
        var center = new Vector3(bo.X, y0 + 1.5f, z0 + s * 0.5f);
        var frame = new MeshBuilder();
        Box(frame, new Vector3(bo.X, y0 + 0.6f, center.Z), new Vector3(s, 1.2f, s), Color.FromHex("#3b4250"), Faces.NoBottom);
        foreach (var dx in new[] { -s * 0.3f, 0f, s * 0.3f })
            foreach (var dz in new[] { -s * 0.3f, s * 0.3f })
                Cylinder(frame, new Vector3(bo.X + dx, y0 + 1.2f, center.Z + dz), new Vector3(bo.X + dx, y0 + 1.3f, center.Z + dz), 0.35f, Color.FromHex("#c0c4ca"), 6);
        Visual(holder, "bounce_frame", TrackMaterials.LayersObstacles, frame, null);

        var pad = new MeshBuilder();
        var color = bo.Color ?? (bo.BoostUp ? Color.FromHex("#ff4fa3") : Color.FromHex("#2ed3c6"));
        Box(pad, Vector3.Zero, new Vector3(s * 0.95f, 0.6f, s * 0.95f), color, Faces.NoBottom);
        Box(pad, new Vector3(0, 0.31f, 0), new Vector3(s * 0.5f, 0.02f, s * 0.5f), Shade(color, 1.3f), Faces.Top);
        var go = Child(holder, BouncePlatform);
        go.Tag = ObstacleTag;
        go.Transform.LocalPosition = center;
        AddMesh(go, pad.ToMesh(BouncePlatform), bo.Material ?? TrackMaterials.Bounce);
        go.AddComponent<BoxCollider>().Size = new Vector3(s * 0.95f, 0.6f, s * 0.95f);

        Trigger(holder, bo.BoostUp ? "bounce_platform_trigger_BUP" : "bounce_platform_trigger", BounceTriggerTag,
            center + new Vector3(0, 1.5f, 0), new Vector3(s, 2.4f, s));
    }

    void BuildHoleWall(PartContext ctx, GameObject holder, HoleWallDef h)
    {
        float z0 = Along(ctx, h.On, h.Z);
        float y0 = BaseOf(ctx, h.On, z0, h.Y);
        float zc = z0 + h.Thickness * 0.5f;
        float hx0 = h.X - h.HoleWidth * 0.5f, hx1 = h.X + h.HoleWidth * 0.5f;
        float wx0 = h.X - h.Width * 0.5f, wx1 = h.X + h.Width * 0.5f;
        float hy0 = y0 + h.HoleY, hy1 = hy0 + h.HoleHeight, top = y0 + h.Height;
        var color = h.Color ?? Color.FromHex("#6c7a89");
        var b = new MeshBuilder();
        (Vector3 C, Vector3 S)[] parts =
        [
            (new((wx0 + hx0) * 0.5f, (y0 + top) * 0.5f, zc), new(hx0 - wx0, h.Height, h.Thickness)),
            (new((hx1 + wx1) * 0.5f, (y0 + top) * 0.5f, zc), new(wx1 - hx1, h.Height, h.Thickness)),
            (new(h.X, (y0 + hy0) * 0.5f, zc), new(h.HoleWidth, hy0 - y0, h.Thickness)),
            (new(h.X, (hy1 + top) * 0.5f, zc), new(h.HoleWidth, top - hy1, h.Thickness)),
        ];
        foreach (var (c, s) in parts)
        {
            if (s.X < 0.01f || s.Y < 0.01f) continue;
            Box(b, c, s, color, Faces.All);
            Solid(holder, "hole_wall", ObstacleTag, c, Quaternion.Identity, s);
        }
        // A bright rim round the hole.
        var rim = Color.FromHex("#ffd23f");
        Box(b, new Vector3(h.X, hy0 + 0.2f, zc), new Vector3(h.HoleWidth, 0.4f, h.Thickness + 0.3f), rim, Faces.All);
        Box(b, new Vector3(h.X, hy1 - 0.2f, zc), new Vector3(h.HoleWidth, 0.4f, h.Thickness + 0.3f), rim, Faces.All);
        Box(b, new Vector3(hx0 + 0.2f, (hy0 + hy1) * 0.5f, zc), new Vector3(0.4f, h.HoleHeight, h.Thickness + 0.3f), rim, Faces.All);
        Box(b, new Vector3(hx1 - 0.2f, (hy0 + hy1) * 0.5f, zc), new Vector3(0.4f, h.HoleHeight, h.Thickness + 0.3f), rim, Faces.All);
        Visual(holder, "hole_wall_mesh", h.Material ?? TrackMaterials.LayersObstacles, b, null);
        Trigger(holder, "hole", HoleTriggerTag, new Vector3(h.X, (hy0 + hy1) * 0.5f, zc), new Vector3(h.HoleWidth, h.HoleHeight, h.Thickness + 2f));
    }

    MovingObstacleController BuildMover(PartContext ctx, GameObject holder, MoverDef m)
    {
        float z0 = Along(ctx, m.On, m.Z);
        float y0 = BaseOf(ctx, m.On, z0, m.Y);
        var start = new Vector3(m.X, y0 + m.Size.Y * 0.5f, z0);
        var go = Child(holder, m.Name ?? (m.Blade ? "_blade" : "moving_block"));
        go.Tag = MovingTag;
        go.Transform.LocalPosition = start;
        var mc = go.AddComponent<MovingObstacleController>();
        mc.speed = m.Speed;
        mc.start_distance = m.StartDistance;
        mc.isSmoothStart = m.SmoothStart;
        var b = new MeshBuilder();
        var color = m.Color ?? Color.FromHex("#d7263d");
        var collider = go.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        if (m.Mode == "turn")
        {
            // A bar turning about its end.
            mc.isMoving = false;
            mc.angle_from = m.AngleFrom;
            mc.angle_to = m.AngleTo;
            var c = new Vector3(m.Size.X * 0.5f, 0, 0);
            Box(b, c, m.Size, color, Faces.All);
            for (float x = 1f; x < m.Size.X; x += 2.4f)
                Box(b, new Vector3(x, 0, 0), new Vector3(1.2f, m.Size.Y + 0.04f, m.Size.Z + 0.04f), Color.FromHex("#f4f4f4"), Faces.Top | Faces.Front | Faces.Back);
            Cylinder(b, new Vector3(0, -m.Size.Y * 0.5f - m.Y, 0), new Vector3(0, m.Size.Y * 0.5f + 0.4f, 0), 0.6f, HazardDark, 10);
            collider.Center = c;
            collider.Size = m.Size;
            go.Transform.LocalRotation = Rot.Euler(0, m.AngleFrom, 0);
        }
        else
        {
            // Sizes are across, up and along the way it travels (it turns to face along its path).
            mc.isMoving = true;
            Box(b, Vector3.Zero, m.Size, color, Faces.All);
            Box(b, new Vector3(0, m.Size.Y * 0.5f + 0.02f, 0), new Vector3(m.Size.X * 0.7f, 0.04f, m.Size.Z * 0.7f), Color.FromHex("#f4f4f4"), Faces.Top);
            collider.Size = m.Size;
            var from = Child(holder, "from");
            from.Transform.LocalPosition = start;
            var to = Child(holder, "to");
            to.Transform.LocalPosition = start + m.Travel;
            mc.from_point = from.Transform;
            mc.to_point = to.Transform;
            // A guide rail on the ground under its path.
            var rail = new MeshBuilder();
            var a = new Vector3(start.X, y0 + 0.1f, start.Z);
            var e = a + new Vector3(m.Travel.X, 0, m.Travel.Z);
            if ((e - a).LengthSquared() > 0.01f)
            {
                var rot = Rot.LookRotation(Vector3.Normalize(e - a), Vec3.Up);
                Box(rail, (a + e) * 0.5f, rot, new Vector3(1.2f, 0.2f, (e - a).Length() + m.Size.Z), HazardDark, Faces.NoBottom);
                Visual(holder, "mover_rail", TrackMaterials.LayersObstacles, rail, null);
            }
        }
        AddMesh(go, b.ToMesh(go.Name), m.Material ?? TrackMaterials.Moving);
        return mc;
    }

    // ----- rings, money, traffic -----

    RingController BuildRing(PartContext ctx, RingDef r, GameObject parent, int index)
    {
        var go = Child(parent, r.Name ?? $"ring_{index}");
        go.Tag = RingController.RING_TAG;
        float rz = Along(ctx, r.On, r.Z);
        go.Transform.LocalPosition = new Vector3(r.X, BaseOf(ctx, r.On, rz, r.Y), rz);
        var ring = go.AddComponent<RingController>();
        ring.isMainRing = r.Main;
        ring.max_shift = r.MaxShift;
        go.Transform.LocalScale = ring.std_scale * RingController.SHOW_SCALE;
        go.Transform.LocalRotation = Rot.Euler(0f, 180f, 0f);
        ring.ring_mr = AddMesh(go, RingMesh, TrackMaterials.Ring);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = RingController.TRIGGER_SIZE;
        ring.ring_bounds = box;
        return ring;
    }

    IEnumerable<MoneyItem> BuildMoney(PartContext ctx, MoneyDef m, GameObject parent, int index)
    {
        var row = Child(parent, m.Name ?? $"money_{index}");
        for (int i = 0; i < m.Count; i++)
        {
            float z = Along(ctx, m.On, m.Z) + i * m.Spacing;
            var item = MoneyObject(row, $"money_{i}", m.Type);
            item.Transform.LocalPosition = new Vector3(m.X, BaseOf(ctx, m.On, z, m.Y), z);
            item.GameObject.SetActive(false);
            yield return item;
        }
    }

    MoneyItem MoneyObject(GameObject parent, string name, MoneyItem.MoneyType type)
    {
        var go = Child(parent, name);
        go.Tag = MoneyItem.MONEY_TAG;
        var item = go.AddComponent<MoneyItem>();
        item.TYPE = type;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.4f, 1.4f, 1.4f);
        var sphere = Child(go, "money_sphere");
        item.sphere_mr = AddMesh(sphere, MoneyMesh, TrackMaterials.Money);
        return item;
    }

    GameObject BuildMoneyTemplate()
    {
        var holder = new GameObject("money_template");
        var item = MoneyObject(holder, "money", MoneyItem.MoneyType.STANDART);
        item.Transform.SetParent(null, false);
        return item.GameObject;
    }

    TargetCheckPoint CheckPoint(PartContext ctx, CheckPointDef p, string name)
    {
        var go = Child(ctx.Traffic, name);
        go.Transform.LocalPosition = new Vector3(p.X, _ground.Height(MathX.Clamp(p.Z, 0f, _length)) + p.Y, p.Z);
        var cp = go.AddComponent<TargetCheckPoint>();
        cp.x_shift = p.XShift;
        cp.isSmallZone = p.SmallZone;
        return cp;
    }

    // ----- objects -----

    static GameObject Child(GameObject parent, string name) => new(name, parent.Transform);

    GameObject? Visual(GameObject parent, string name, string material, MeshBuilder b, string? tag)
    {
        if (b.VertexCount == 0) return null;
        // A mesh holds at most 65,535 vertices; a piece larger than that is split.
        if (b.VertexCount > Mesh.MaxVertices) throw new InvalidOperationException($"Piece '{parent.Name}' makes {b.VertexCount} vertices in one mesh; split it.");
        var go = Child(parent, name);
        if (tag is not null) go.Tag = tag;
        AddMesh(go, b.ToMesh(name), material);
        return go;
    }

    MeshRenderer AddMesh(GameObject go, Mesh mesh, string material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = _materials[material];
        return r;
    }

    static void Solid(GameObject parent, string name, string tag, Vector3 center, Quaternion rotation, Vector3 size)
    {
        var go = Child(parent, name);
        go.Tag = tag;
        go.Transform.LocalPosition = center;
        go.Transform.LocalRotation = rotation;
        go.AddComponent<BoxCollider>().Size = size;
    }

    static void Trigger(GameObject parent, string name, string tag, Vector3 center, Vector3 size)
    {
        var go = Child(parent, name);
        go.Tag = tag;
        go.Transform.LocalPosition = center;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
    }

    static int Hash(string text)
    {
        unchecked
        {
            int h = 17;
            foreach (var c in text) h = h * 31 + c;
            return h & 0x7fffffff;
        }
    }
}
