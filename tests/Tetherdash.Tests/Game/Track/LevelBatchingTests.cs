/*
 * Checks how track meshes are sorted into groups and merged, by building small scenes or a real
 * track and asking each renderer whether it is batched and under which root. Combine handles one
 * part at a time and may hold meshes in the tool's lists until a later part;
 * CombineLayersObstacles then merges what is left, together with the fixed obstacle meshes. The
 * same tool must therefore see the parts in order and the final pass last. Further tests cover the
 * tool for single objects and the density component.
 */
using System.Numerics;
using System.Reflection;
using Tetherdash.Game.Track;
using Tetherdash.Game.Track.Content;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Track;

/// <summary>The track's mesh batching: groups by material name, tag and name, draw orders, grouping over parts, the obstacle pass.</summary>
public sealed class LevelBatchingTests
{
    static readonly Mesh Box = Meshes.Box(1f);
    /// <summary>
    /// One material instance per name, shared by the tests, so pieces with the same name really
    /// share a material and a replaced material can be told from the original by reference.
    /// </summary>
    static readonly Dictionary<string, Material> Materials = new(StringComparer.Ordinal);

    static Material MaterialNamed(string name)
    {
        if (!Materials.TryGetValue(name, out var m)) Materials[name] = m = new Material(name);
        return m;
    }

    /// <summary>
    /// Builds the smallest thing the tool sorts: an object with name, optional tag and a renderer.
    /// The tag is left at its default when null, which is the "untagged" case in the rules.
    /// </summary>
    static MeshRenderer Piece(Transform parent, string name, string material, string? tag = null, float z = 0f)
    {
        var go = new GameObject(name, parent);
        if (tag is not null) go.Tag = tag;
        go.Transform.LocalPosition = new Vector3(0f, 0f, z);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Box;
        r.Material = MaterialNamed(material);
        return r;
    }

    /// <summary>
    /// Found by reflection, so a public list of objects added to the tool is included in these
    /// checks without a change here. The field names double as the group names in the rules table.
    /// </summary>
    static readonly FieldInfo[] Lists = [.. typeof(LevelStaticBatchingTool).GetFields().Where(f => f.FieldType == typeof(List<GameObject>))];

    /// <summary>The tool's list holding the object, "merged" when it was merged with its part and is in none, "none" when neither.</summary>
    static string GroupOf(LevelStaticBatchingTool tool, MeshRenderer r)
    {
        // All holding lists are joined, so a mesh that landed in two groups gives "a,b" and fails
        // the comparison instead of passing on the first match.
        var held = Lists.Where(f => ((List<GameObject>)f.GetValue(tool)!).Contains(r.GameObject)).Select(f => f.Name).ToList();
        if (held.Count > 0) return string.Join(",", held);
        return r.IsStaticBatched ? "merged" : "none";
    }

    const string CityMain = TrackMaterials.CityMain, Windows = TrackMaterials.CityWindows, Trains = TrackMaterials.Trains,
        Fence = TrackMaterials.Fence, Port = TrackMaterials.Port, Ground = TrackMaterials.CityGround, Road = TrackMaterials.Road;

    /// <summary>
    /// Rows often differ in one input to show which one decides. In the curved city "bld_c_LOD0"
    /// goes to the buildings and "kiosk" to the props, so the name decides; "bld_b_LOD0" tagged
    /// "props" goes to the props, so the tag comes before the name. "merged" rows are not held for
    /// later parts.
    /// </summary>
    public static TheoryData<TrackLocationType, string, string?, string, string, int> PartRules => new()
    {
        // location, material, tag, name → group, draw order
        { TrackLocationType.CITY_CURVED, Windows, null, "bld_a_windows", "windows_list", 0 },
        { TrackLocationType.CITY_CURVED, CityMain, "props", "bld_b_LOD0", "props_list", 0 },
        { TrackLocationType.CITY_CURVED, CityMain, null, "bld_c_LOD0", "buildings_list", 0 },
        { TrackLocationType.CITY_CURVED, CityMain, null, "kiosk", "props_list", 0 },
        { TrackLocationType.CITY_CURVED, Road, "road", "road", "merged", 0 },
        { TrackLocationType.RAILWAY, Trains, "props", "crates", "merged", 3 },
        { TrackLocationType.RAILWAY, Trains, "road", "rails_bed", "merged", 5 },
        { TrackLocationType.RAILWAY, Trains, null, "wagon_0", "buildings_list", 0 },
        { TrackLocationType.RAILWAY, Fence, null, "fence", "global_list", 0 },
        { TrackLocationType.RAILWAY, Port, null, "shed", "merged", 4 },
        { TrackLocationType.RIVER_PORT, Port, null, "crane", "windows_list", 4 },
        { TrackLocationType.RIVER_PORT, Fence, null, "fence", "global_list", 0 },
        { TrackLocationType.RIVER_PORT, Trains, null, "barge", "buildings_list", 0 },
        { TrackLocationType.RIVER_PORT, TrackMaterials.Rails, null, "fence_posts", "merged", 0 },
        { TrackLocationType.BIG_CITY_FLAT, Windows, null, "bld_d_windows", "windows_list", 0 },
        { TrackLocationType.BIG_CITY_FLAT, Ground, "road", "road", "global_road_list", 0 },
        { TrackLocationType.BIG_CITY_FLAT, CityMain, "props", "bench", "global_props_list", 0 },
        { TrackLocationType.BIG_CITY_FLAT, CityMain, "no_batch", "bld_e_LOD0", "none", 0 },
        { TrackLocationType.BIG_CITY_FLAT, CityMain, null, "bld_f_LOD0", "lod_0_list", 36 },
        { TrackLocationType.BIG_CITY_FLAT, CityMain, null, "bld_g_LOD1", "lod_1_list", 37 },
        { TrackLocationType.BIG_CITY_FLAT, CityMain, null, "bld_h_LOD2", "lod_2_list", 38 },
        { TrackLocationType.BIG_CITY_FLAT, CityMain, null, "bld_i_LOD", "no_lods_buildings_list", 3 },
    };

    [Theory]
    [MemberData(nameof(PartRules))]
    public void A_part_mesh_goes_to_its_group_by_material_tag_and_name_with_its_draw_order(
        TrackLocationType location, string material, string? tag, string name, string group, int order)
    {
        var host = new HeadlessHost(new EngineOptions { LogToStandardError = false });
        var part = host.Engine.Scene.Create("static");
        // The piece sits one level below the part's child, so the tool has to search all
        // descendants and still use the part itself as the merge root.
        var holder = new GameObject("holder", part.Transform);
        var r = Piece(holder.Transform, name, material, tag);
        // A part in the middle of a group over parts: what gathers is held, not merged yet.
        var tool = new LevelStaticBatchingTool { iteration_id = 1 };

        tool.Combine(part.Transform, location);

        Assert.Equal(group, GroupOf(tool, r));
        Assert.Equal(order, r.SortingOrder);
        // City props share one copy of the city material, drawn early; everything else keeps its own.
        bool prop = group is "props_list" or "global_props_list";
        Assert.Equal(prop ? LevelStaticBatchingTool.PROPS_RENDER_QUEUE : RenderQueue.Geometry, r.Material!.RenderQueue);
        Assert.Equal(material, r.Material.Name);
        // The name stays the same while the instance differs for props: the tool must copy the
        // material, since changing the draw queue on the shared one would move the buildings too.
        Assert.Equal(prop, r.Material != MaterialNamed(material));
        // Meshes merged with the part are merged under the part's root.
        if (r.IsStaticBatched) Assert.Equal(part, r.Batch!.GameObject);
    }

    /// <summary>
    /// Each array gives, per part, the index of the part whose root holds the merge. Details merge
    /// at parts 0, 2, 4, 6 and windows at 0, 3, 6, so the windows of parts 1 and 2 wait for part 3.
    /// With six parts there is no part 6: the details of part 5 and the windows of parts 4 and 5
    /// stay held, marked -1.
    /// </summary>
    [Theory]
    [InlineData(7, new[] { 0, 2, 2, 4, 4, 6, 6 }, new[] { 0, 3, 3, 3, 6, 6, 6 })]
    [InlineData(6, new[] { 0, 2, 2, 4, 4, -1 }, new[] { 0, 3, 3, 3, -1, -1 })]
    public void Big_city_levels_of_detail_merge_in_twos_of_parts_and_windows_in_threes_the_rest_at_the_last_pass(
        int parts, int[] lodRootPart, int[] windowsRootPart)
    {
        var host = new HeadlessHost(new EngineOptions { LogToStandardError = false });
        var track = host.Engine.Scene.Create("track");
        var tool = new LevelStaticBatchingTool();
        var roots = new GameObject[parts];
        var lods = new MeshRenderer[parts];
        var windows = new MeshRenderer[parts];
        for (int k = 0; k < parts; k++)
        {
            roots[k] = new GameObject($"static_{k}", track.Transform);
            // Pieces are placed one part length apart, as on a real track; each is a child of its
            // own part, so a group over parts has to bring together meshes from different roots.
            lods[k] = Piece(roots[k].Transform, $"bld_{k}_LOD1", CityMain, z: k * 355f);
            windows[k] = Piece(roots[k].Transform, $"bld_{k}_windows", Windows, z: k * 355f);
            tool.Combine(roots[k].Transform, TrackLocationType.BIG_CITY_FLAT);
        }

        // -1: not merged until the pass after the build, then under the track's root.
        GameObject Expected(int part) => part < 0 ? track : roots[part];
        // Only merged renderers are compared, in part order. A mesh merged too early makes the
        // actual sequence longer than the expected one, so this also proves that the -1 entries
        // are still waiting.
        Assert.Equal(lodRootPart.Where(p => p >= 0).Select(p => roots[p]), lods.Where(r => r.IsStaticBatched).Select(r => r.Batch!.GameObject));
        Assert.Equal(windowsRootPart.Where(p => p >= 0).Select(p => roots[p]), windows.Where(r => r.IsStaticBatched).Select(r => r.Batch!.GameObject));

        // Flushes the incomplete groups. Without this step the tail of a track whose length is no
        // multiple of the stride would stay unmerged.
        tool.CombineLayersObstacles(track);

        Assert.Equal(lodRootPart.Select(Expected), lods.Select(r => r.Batch!.GameObject));
        Assert.Equal(windowsRootPart.Select(Expected), windows.Select(r => r.Batch!.GameObject));
        // Held objects must be let go after the last pass, or a later use of the tool would merge
        // them again.
        Assert.All(Lists, f => Assert.Empty((List<GameObject>)f.GetValue(tool)!));
    }

    [Fact]
    public void The_obstacle_pass_runs_a_frame_after_the_build_and_merges_only_the_fixed_meshes_of_the_shown_layers()
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1, ContentDirectory = TrackTestSupport.ContentFolder, LogToStandardError = false });
        var go = host.Engine.Scene.Instantiate(TrackTestSupport.Templates.Tracks[0]);
        var track = go.GetComponent<LevelTrack>()!;
        track.CreateLevel(TrackTestSupport.Layout([0, 1, 2, 0, 1, 2], [-1, 0, 1, 2, 0, 1]), 0, false);

        // Hidden layers are included, because the test must also show that they are left alone.
        var layerMeshes = track.track_parts.SelectMany(p => p.obst_layers)
            .SelectMany(l => l.GetComponentsInChildren<MeshRenderer>(includeInactive: true)).ToList();
        // Obstacles, speed ramps and billboards are merged; moving obstacles, bounce pads, rings and money are not.
        string[] mergedMaterials = [TrackMaterials.LayersObstacles, TrackMaterials.SpeedRamp, TrackMaterials.Billboard];
        // Both conditions are needed: a moving obstacle can use the same material as a fixed one,
        // so the material alone would freeze it into a merged mesh.
        bool Fixed(MeshRenderer r) => r.GetComponentInParent<MovingObstacleController>() is null && mergedMaterials.Contains(r.Material!.Name);
        // Guards the checks after the frame: there is something to merge, and none of it is merged
        // yet.
        Assert.Contains(layerMeshes, r => r.GameObject.ActiveInHierarchy && Fixed(r));
        Assert.DoesNotContain(layerMeshes, r => r.IsStaticBatched);
        var staticMeshes = track.track_parts.SelectMany(p => p.batching_root!.GetComponentsInChildren<MeshRenderer>(includeInactive: true)).ToList();
        // At least one static mesh is still held by an unfinished group, so the later check that
        // all are merged tests the final pass and not just the build.
        Assert.Contains(staticMeshes, r => !r.IsStaticBatched);

        // The pass runs in this frame and not inside CreateLevel, so code that needs merged
        // obstacles must wait for a frame after building.
        host.RunFrame();

        foreach (var r in layerMeshes)
        {
            bool shownFixed = r.GameObject.ActiveInHierarchy && Fixed(r);
            // Compares in both directions: a shown fixed mesh must be merged, and a hidden or
            // moving one must not.
            Assert.True(shownFixed == r.IsStaticBatched, $"{r.GameObject.Name}: shown and fixed {shownFixed}, merged {r.IsStaticBatched}");
            if (r.IsStaticBatched) Assert.Equal(go, r.Batch!.GameObject);
        }
        // After the pass nothing static is left to draw on its own.
        Assert.All(staticMeshes, r => Assert.True(r.IsStaticBatched, r.GameObject.Name));
        Assert.Contains(layerMeshes, r => r.IsStaticBatched);

        // A merged layer hidden later is drawn no more; a layer hidden at the pass can be shown and moved later.
        // (The merged meshes are made over the frames after the build.)
        while (track.levelBatching!.merges.Any(m => m.HasPending)) host.RunFrame();
        // Triangles are counted by way of a render snapshot, so the scene gets a camera first.
        host.Engine.Scene.Create("camera").AddComponent<Camera>();
        var merged = go.GetComponent<CombinedMeshes>()!;
        var snapshot = new RenderSnapshot();
        // Builds the snapshot before summing, so the count is taken after the renderer has met the
        // current visibility. Reading the sums alone could return the state before Hide.
        int DrawnTriangles()
        {
            host.Engine.Rendering.BuildSnapshot(snapshot, 1280, 720);
            return merged.Meshes.Sum(m => m.TriangleCount);
        }
        int before = DrawnTriangles();
        // Needs a part that serves both halves of the check: a shown layer with merged meshes to
        // hide, and another layer with moving obstacles to show afterwards.
        var part = track.track_parts.First(p => p.CurrentLayer is { } l && l.GetComponentsInChildren<MeshRenderer>().Any(r => r.IsStaticBatched)
                                                && p.obst_layers.Any(o => o != l && o.isMovingObstacles));
        // Counted before hiding, because this search skips inactive objects and would find nothing
        // once the layer is hidden.
        var shownTriangles = part.CurrentLayer!.GetComponentsInChildren<MeshRenderer>().Where(r => r.IsStaticBatched).Sum(r => r.Mesh!.TriangleCount);
        part.CurrentLayer.Hide();
        // The drop must equal the hidden layer's own triangles, so hiding one layer takes nothing
        // else out of the merged meshes.
        Assert.Equal(before - shownTriangles, DrawnTriangles());

        var later = part.obst_layers.First(l => l != part.CurrentLayer && l.isMovingObstacles);
        later.Show();
        Assert.All(later.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.IsVisible && !r.IsStaticBatched));
        var mover = later.m_obstacles[0];
        // The obstacle must leave its start point when driven, which shows that a layer skipped by
        // the pass still moves as separate objects.
        mover.UpdateObstacle(mover.p_from.Z + 1f, false);
        Assert.NotEqual(mover.p_from, mover.Transform.Position);
    }

    [Theory]
    [InlineData(true, -1)]
    [InlineData(true, 6)]
    [InlineData(false, 6)]
    public void A_local_tool_merges_its_object_at_its_first_frame(bool combineAll, int renderOrder)
    {
        var host = new HeadlessHost(new EngineOptions { LogToStandardError = false });
        var root = host.Engine.Scene.Create("prop");
        var shown = Piece(root.Transform, "body", CityMain);
        // Attached to the shown body rather than the root, so leaving it out depends on its own
        // tag and not on its place in the tree.
        var noBatch = Piece(shown.Transform, "sign", CityMain, tag: "no_batch");
        var hidden = Piece(root.Transform, "spare", CityMain);
        hidden.GameObject.SetActive(false);
        var tool = root.AddComponent<LocalStaticBatchingTool>();
        tool.isCombineAll = combineAll;
        tool.RenderOrder = renderOrder;
        // Adding the component merges nothing yet, which leaves time to set its fields before the
        // first frame reads them.
        Assert.False(shown.IsStaticBatched);

        host.RunFrame();

        // Merging everything takes the hidden and "no_batch" meshes too; otherwise only the shown others.
        Assert.True(shown.IsStaticBatched);
        Assert.Equal(combineAll, noBatch.IsStaticBatched);
        Assert.Equal(combineAll, hidden.IsStaticBatched);
        // A positive order goes to the active meshes only.
        int order = Math.Max(0, renderOrder);
        // With order 6 the result is 6, 6, 0, and with -1 it is 0, 0, 0. The "no_batch" mesh gets
        // the order even when it is not merged, while the inactive one keeps 0 even when it is.
        Assert.Equal([order, order, 0], new[] { shown, noBatch, hidden }.Select(r => r.SortingOrder));
        Assert.Null(tool.gos);
    }

    [Fact]
    public void A_density_change_makes_its_body_weigh_5000_per_unit_of_solid_volume()
    {
        var host = new HeadlessHost(new EngineOptions { LogToStandardError = false });
        var go = host.Engine.Scene.Create("crate");
        var body = go.AddComponent<Rigidbody>();
        // The box holds 1 × 2 × 0.5 = 1 unit of volume, so mass and density must both come to
        // 5000.
        go.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 0.5f);
        go.AddComponent<LocalDensityChange>();

        // The mass follows at the next physics step.
        host.RunFrames(3);

        Assert.Equal(5000f, body.Density);
        Assert.Equal(5000f, body.Mass, 1);
    }
}
