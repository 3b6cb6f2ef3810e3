/*
 * Builds a track as a detached object tree from its definition. BuildTrack makes the root with its
 * LevelTrack, runs the part definitions through BuildPart, and then hangs the traffic on the root.
 * BuildPart first records the roofs and decks that can carry other pieces, then builds the static
 * pieces, rings, money, obstacle layers and traffic points. Static pieces and layers share
 * BuildPiece, which tells them apart by whether it gets a list for movers. The definition,
 * materials, ground probe and length stay fixed for a builder, while the state of one part travels
 * in a PartContext.
 */
using System.Numerics;
using Tetherdash.Game.Track;
using Tetherdash.Platform;
using static Tetherdash.Game.Track.Content.TrackMeshes;

namespace Tetherdash.Game.Track.Content;

/// <summary>
/// Turns a track file into a detached track template: a <see cref="LevelTrack"/> root and its three part
/// templates, each with its road and ground colliders, buildings, scenery, obstacle layers, rings, money
/// and traffic points. Pieces become meshes coloured per vertex and box colliders named and tagged as
/// the racers' contacts expect. Everything drawn from a seed is drawn from the piece's own seed, so a
/// file always builds the same template.
/// </summary>
public sealed partial class TrackTemplateBuilder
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
    /// <summary>How far above the river's surface its water trigger reaches.</summary>
    public const float RIVER_TRIGGER_TOP = 0.5f;
    /// <summary>Thickness of road and water colliders below their surface.</summary>
    public const float ROAD_THICKNESS = 2f;

    /// <summary>
    /// Created once for the class, not per builder, so changing the mesh in place would show
    /// wherever it is drawn.
    /// </summary>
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
        // Only the z component of the part shift counts as length; the road centre line is sampled
        // over it and needs it above zero.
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
        track.atmosphere = _def.Atmosphere ?? AtmosphereDef.Default;
        track.track_width = _def.TrackWidth;
        track.track_part_shift = _def.PartShift;
        // The gate's height comes from the ground probe at its own z, so it follows the curve of
        // the ground.
        track.finish_gate_shift = new Vector3(0f, _ground.Height(_def.FinishGateZ), _def.FinishGateZ);
        track.isCarTraffic = _def.CarTraffic;
        track.isTrain = _def.Train;
        track.isBigCityTraffic = _def.BigCityTraffic;
        track.money_prefab = BuildMoneyTemplate();
        // Select also passes the index of each part, which enters the part's seed, so reordering
        // parts changes what is drawn from it.
        track.track_parts_prefabs = [.. _def.Parts.Select(BuildPart)];
        BuildTraffic(root, track);
        return root;
    }

    // ----- parts -----

    sealed class PartContext(GameObject root)
    {
        public readonly GameObject Root = root;
        /// <summary>
        /// Null only until BuildPart has created the groups, which it does before it builds any
        /// piece.
        /// </summary>
        public GameObject Static = null!, Road = null!, Buildings = null!, Scenery = null!, Obstacles = null!, Rings = null!, Money = null!, Traffic = null!;
        /// <summary>
        /// Keyed by piece name with ordinal comparison, so "Roof" and "roof" are two hosts. A
        /// repeated name replaces the earlier entry.
        /// </summary>
        public readonly Dictionary<string, Host> Hosts = new(StringComparer.Ordinal);
        public int Seed;
    }

    /// <summary>Something other pieces stand on: a roof or a deck, possibly sloping down along z.</summary>
    readonly record struct Host(float Top, float Slope, float Z0, float Z1)
    {
        /// <summary>
        /// A positive slope falls towards +z, and z is clamped to the host's ends. With Top 10,
        /// Slope 0.1, Z0 20 and Z1 60, z 40 gives 8, z 80 gives 6 and z 10 gives 10.
        /// </summary>
        public float TopAt(float z) => Top - (MathX.Clamp(z, Z0, Z1) - Z0) * Slope;
    }

    public GameObject BuildPart(PartDef def, int index)
    {
        var root = new GameObject(def.Name);
        // Index and name both count, so parts with the same name still get different seeds. Index
        // 2 with the name "A" gives 2000 + 592 = 2592.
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
        // Batching covers the static group only; obstacles, rings, money and traffic are its
        // siblings and stay outside it.
        part.batching_root = ctx.Static;
        part.CTA_Vis_Objects = [ctx.Road, ctx.Obstacles, ctx.Rings, ctx.Buildings, ctx.Scenery];

        // Hosts first, so that pieces anywhere in the part can stand on them.
        foreach (var piece in def.Pieces)
            if (piece is BuildingDef b && !b.Scenery) ctx.Hosts[b.Name ?? $"building_{ctx.Hosts.Count}"] = BuildingHost(b);
            else if (piece is BargeDef bg && bg.Name is { } bn) ctx.Hosts[bn] = BargeHost(bg);

        // The index feeds both the fallback name and the seed, so inserting a piece shifts the
        // seeds of those after it. The null at the end marks these pieces as static.
        int i = 0;
        foreach (var piece in def.Pieces) BuildPiece(ctx, piece, ctx.Static, i++, null);

        part.rings = [.. def.Rings.Select((r, k) => BuildRing(ctx, r, ctx.Rings, k))];
        part.money_items = [.. def.Money.SelectMany((m, k) => BuildMoney(ctx, m, ctx.Money, k))];

        var layers = new List<ObstacleLayerController>();
        for (int l = 0; l < def.Layers.Length; l++) layers.Add(BuildLayer(ctx, def.Layers[l], l));
        part.obst_layers = [.. layers];
        // A tutorial layer of its own wins over an index and stays out of obst_layers. An index
        // reuses one of the layers above, and one out of range leaves tutorial_layer unassigned.
        if (def.Tutorial is { } tutorial) part.tutorial_layer = BuildLayer(ctx, tutorial, layers.Count);
        else if (def.TutorialLayer >= 0 && def.TutorialLayer < layers.Count) part.tutorial_layer = layers[def.TutorialLayer];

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
        // Numbering restarts for each layer, so pieces at the same position in two layers of a
        // part share a seed.
        int i = 0;
        foreach (var piece in def.Pieces) BuildPiece(ctx, piece, go, i++, movers);
        layer.m_obstacles = [.. movers];
        layer.isMovingObstacles = movers.Count > 0;
        // Indices start at 100 here and at 0 for the part's own rings, so the third ring of a
        // layer gets 102.
        layer.layer_rings = [.. def.Rings.Select((r, k) => BuildRing(ctx, r, go, 100 + k))];
        layer.layer_money = [.. def.Money.SelectMany((m, k) => BuildMoney(ctx, m, go, 100 + k))];
        // Layers leave here inactive, the tutorial one included, so their obstacles stay off until
        // a layer is activated.
        go.SetActive(false);
        return layer;
    }

    void BuildPiece(PartContext ctx, PieceDef piece, GameObject layerOrStatic, int index, List<MovingObstacleController>? movers)
    {
        // Pieces of a layer stay under its object, so they switch on and off with it. Static
        // pieces are sorted by type, and wagons or containers count as buildings only when solid.
        var parent = movers is not null ? layerOrStatic : piece switch
        {
            RoadDef or GroundDef or RailsDef => ctx.Road,
            BuildingDef { Scenery: false } or BargeDef => ctx.Buildings,
            WagonsDef { Solid: true } or ContainersDef { Solid: true } => ctx.Buildings,
            _ => ctx.Scenery,
        };
        var holder = Child(parent, piece.Name ?? $"{piece.Kind}_{index}");
        // Spreads the seeds of neighbouring pieces: with a part seed of 2592, piece 3 gets 2592 +
        // 23757 = 26349.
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
            // With no list the null-conditional call skips its argument too, so a mover among the
            // static pieces leaves just an empty holder.
            case MoverDef m: movers?.Add(BuildMover(ctx, holder, m)); break;
        }
        if (piece.Visibility is { } vis)
        {
            var v = holder.AddComponent<ObstacleVersionController>();
            v.IS_VX_2_0 = true;
            v.VisType = vis;
        }
    }

    // ----- objects -----

    static GameObject Child(GameObject parent, string name) => new(name, parent.Transform);

    GameObject? Visual(GameObject parent, string name, string material, MeshBuilder b, string? tag)
    {
        // Nothing is created for an empty builder, so callers must allow for a null result.
        if (b.VertexCount == 0) return null;
        // A mesh holds at most 65,535 vertices; a piece larger than that is split.
        if (b.VertexCount > Mesh.MaxVertices) throw new InvalidOperationException($"Piece '{parent.Name}' makes {b.VertexCount} vertices in one mesh; split it.");
        var go = Child(parent, name);
        if (tag is not null) go.Tag = tag;
        AddMesh(go, b.ToMesh(name), material);
        return go;
    }

    /// <summary>
    /// Returns the renderer so that a caller can replace the material, as CarTemplate does for a
    /// car with a fixed paint.
    /// </summary>
    MeshRenderer AddMesh(GameObject go, Mesh mesh, string material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = _materials[material];
        return r;
    }

    /// <summary>
    /// Center and rotation are relative to the parent, and size is the full extent. A sedan 1.48
    /// high with 0.3 clearance gets a box 1.18 high centred at 0.89, spanning 0.3 to 1.48.
    /// </summary>
    static GameObject Solid(GameObject parent, string name, string tag, Vector3 center, Quaternion rotation, Vector3 size)
    {
        var go = Child(parent, name);
        go.Tag = tag;
        go.Transform.LocalPosition = center;
        go.Transform.LocalRotation = rotation;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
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

    /// <summary>
    /// string.GetHashCode differs between runs in .NET, which would change the seeds each time;
    /// this sum depends on the characters alone.
    /// </summary>
    static int Hash(string text)
    {
        // Long names overflow int, and here the product wraps instead of throwing, even in a
        // checked build.
        unchecked
        {
            int h = 17;
            foreach (var c in text) h = h * 31 + c;
            // Clearing the sign bit keeps the result at zero or above; an empty name gives 17.
            return h & 0x7fffffff;
        }
    }
}
