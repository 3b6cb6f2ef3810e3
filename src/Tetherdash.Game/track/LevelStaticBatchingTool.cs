using Tetherdash.Game.Track.Content;
using Tetherdash.Platform;

namespace Tetherdash.Game.Track;

/// <summary>
/// Merges a track's static meshes into few draws. Each part, right after it is placed, is walked and its
/// meshes sorted by material name, tag and name into groups with their draw orders; each group is merged
/// by the engine's static batching (which also cuts it into chunks along z that the renderer culls).
/// Groups that gain from being long (levels of detail, windows, plain buildings, city props) gather over
/// two or three parts before they are merged. One frame after the build a second pass merges the fixed
/// meshes of the obstacle layers shown, and whatever the groups still hold. Only what is drawn is
/// merged: colliders and triggers stay on their objects, and a merged piece shown or hidden later still
/// shows or hides on its own.
/// </summary>
public sealed class LevelStaticBatchingTool
{
    public const string PROPS_TAG = "props";
    public const string ROAD_TAG = "road";
    public const string NO_BATCH_TAG = "no_batch";
    public const string BLADE_NAME = "_blade";
    /// <summary>City props are drawn before the buildings: they are small and mostly hidden behind them.</summary>
    public const int PROPS_RENDER_QUEUE = 1050;

    /// <summary>The material city props are given (one for the whole track, so they merge together).</summary>
    public Material? props_material;
    public List<GameObject> windows_list = [];
    public List<GameObject> buildings_list = [];
    public List<GameObject> no_lods_buildings_list = [];
    public List<GameObject> props_list = [];
    public List<GameObject> lod_0_list = [];
    public List<GameObject> lod_1_list = [];
    public List<GameObject> lod_2_list = [];
    public List<GameObject> layers_obstacles_list = [];
    public List<GameObject> speed_ramps_list = [];
    public List<GameObject> billboards_list = [];
    public List<GameObject> global_list = [];
    public List<GameObject> global_road_list = [];
    public List<GameObject> global_props_list = [];
    /// <summary>Parts combined so far.</summary>
    public int iteration_id;

    /// <summary>
    /// When set, the merges only claim their meshes and the merged meshes are made later, a share at a time
    /// (<see cref="CombinedMeshes.BuildPending"/> over <see cref="merges"/>), by the track that owns the tool.
    /// </summary>
    public bool makeMeshesLater;
    /// <summary>The merges this tool has put meshes into, in order.</summary>
    public readonly List<CombinedMeshes> merges = [];

    // Meshes of the part being combined that no group keeps (roads, ground, scenery of other materials):
    // merged with their part, so nothing static is left to draw on its own.
    readonly List<GameObject> _part_rest = [];

    /// <param name="_main_city_material">The palette's city material, copied for the props; without one the
    /// props' own material is copied at the first prop.</param>
    public LevelStaticBatchingTool(Material? _main_city_material = null)
    {
        if (_main_city_material is not null) props_material = PropsMaterialFrom(_main_city_material);
    }

    /// <summary>Sorts and merges the static meshes under a part's <paramref name="_rt"/>, right after the part is placed.</summary>
    public void Combine(Transform _rt, TrackLocationType _track_type)
    {
        ArgumentNullException.ThrowIfNull(_rt);
        buildings_list = [];
        props_list = [];
        _part_rest.Clear();
        Walk(_rt, onlyShown: false, r => SortPartMesh(r, _track_type));

        var root = _rt.GameObject;
        Merge(props_list, root, sorted: true);
        Merge(buildings_list, root, sorted: true);
        Merge(_part_rest, root, sorted: false);
        _part_rest.Clear();

        // Levels of detail gather over two parts; windows, big city props and plain buildings over three.
        if (iteration_id % 2 == 0)
        {
            MergeAndClear(lod_0_list, root, sorted: false);
            MergeAndClear(lod_1_list, root, sorted: false);
            MergeAndClear(lod_2_list, root, sorted: false);
        }
        if (iteration_id % 3 == 0)
        {
            MergeAndClear(no_lods_buildings_list, root, sorted: false);
            MergeAndClear(windows_list, root, sorted: false);
            MergeAndClear(global_props_list, root, sorted: false);
        }
        iteration_id++;
    }

    /// <summary>Collects the fixed meshes of the obstacle layers shown under a part's <paramref name="_rt"/> (one frame after the build).</summary>
    public void PrepareLayersObstacles(Transform _rt)
    {
        ArgumentNullException.ThrowIfNull(_rt);
        Walk(_rt, onlyShown: true, SortLayerMesh);
    }

    /// <summary>Merges what the obstacle pass collected and what the part groups still hold, under <paramref name="_root_go"/>.</summary>
    public void CombineLayersObstacles(GameObject _root_go)
    {
        ArgumentNullException.ThrowIfNull(_root_go);
        MergeAndClear(layers_obstacles_list, _root_go, sorted: true);
        MergeAndClear(speed_ramps_list, _root_go, sorted: true);
        MergeAndClear(billboards_list, _root_go, sorted: false);
        MergeAndClear(global_list, _root_go, sorted: true);
        MergeAndClear(windows_list, _root_go, sorted: true);
        MergeAndClear(no_lods_buildings_list, _root_go, sorted: true);
        MergeAndClear(global_road_list, _root_go, sorted: true);
        // What a last part left in the groups that gather over parts would otherwise be drawn piece by piece.
        MergeAndClear(lod_0_list, _root_go, sorted: true);
        MergeAndClear(lod_1_list, _root_go, sorted: true);
        MergeAndClear(lod_2_list, _root_go, sorted: true);
        MergeAndClear(global_props_list, _root_go, sorted: true);
    }

    /// <summary>Orders two objects by their world z, ascending.</summary>
    public static int SortByZ(GameObject a, GameObject b) => a.Transform.Position.Z.CompareTo(b.Transform.Position.Z);

    // ----- sorting -----

    void SortPartMesh(MeshRenderer r, TrackLocationType type)
    {
        var go = r.GameObject;
        string material = r.Material?.Name ?? "";
        bool props = go.CompareTag(PROPS_TAG);
        switch (type)
        {
            case TrackLocationType.CITY_CURVED:
                if (material == TrackMaterials.CityWindows) windows_list.Add(go);
                else if (material != TrackMaterials.CityMain) _part_rest.Add(go);
                else if (!props && go.Name.Contains("LOD", StringComparison.Ordinal)) buildings_list.Add(go);
                else AddProp(props_list, r);
                break;

            case TrackLocationType.RAILWAY:
            case TrackLocationType.RIVER_PORT:
                bool port = type == TrackLocationType.RIVER_PORT;
                if (props) Ordered(r, 3, _part_rest);
                else if (go.CompareTag(ROAD_TAG)) Ordered(r, 5, _part_rest);
                else if (material == TrackMaterials.Trains) buildings_list.Add(go);
                else if (port && material == TrackMaterials.Port) Ordered(r, 4, windows_list);
                else if (material == TrackMaterials.Fence) global_list.Add(go);
                else if (port) _part_rest.Add(go);
                else Ordered(r, 4, _part_rest);
                break;

            case TrackLocationType.BIG_CITY_FLAT:
                if (material == TrackMaterials.CityWindows) windows_list.Add(go);
                else if (material == TrackMaterials.CityGround) global_road_list.Add(go);
                else if (material != TrackMaterials.CityMain) _part_rest.Add(go);
                else if (props) AddProp(global_props_list, r);
                else if (go.CompareTag(NO_BATCH_TAG)) { }
                else if (LodLevel(go.Name) is { } lod) Ordered(r, 36 + lod, lod switch { 0 => lod_0_list, 1 => lod_1_list, _ => lod_2_list });
                else Ordered(r, 3, no_lods_buildings_list);
                break;

            default:
                _part_rest.Add(go);
                break;
        }
    }

    void SortLayerMesh(MeshRenderer r)
    {
        var go = r.GameObject;
        switch (r.Material?.Name)
        {
            case TrackMaterials.LayersObstacles:
                if (go.Name == BLADE_NAME) r.SortingOrder = 2;
                else layers_obstacles_list.Add(go);
                break;
            case TrackMaterials.SpeedRamp: speed_ramps_list.Add(go); break;
            case TrackMaterials.Port: r.SortingOrder = 7; break;
            case TrackMaterials.Billboard: billboards_list.Add(go); break;
        }
    }

    /// <summary>0, 1 or 2 for a name ending in "_LOD0", "_LOD1" or "_LOD2"; null otherwise.</summary>
    static int? LodLevel(string name) =>
        name.EndsWith("_LOD0", StringComparison.Ordinal) ? 0
        : name.EndsWith("_LOD1", StringComparison.Ordinal) ? 1
        : name.EndsWith("_LOD2", StringComparison.Ordinal) ? 2
        : null;

    static void Ordered(MeshRenderer r, int order, List<GameObject> list)
    {
        r.SortingOrder = order;
        list.Add(r.GameObject);
    }

    void AddProp(List<GameObject> list, MeshRenderer r)
    {
        if (r.Material is { } own) r.Material = props_material ??= PropsMaterialFrom(own);
        list.Add(r.GameObject);
    }

    static Material PropsMaterialFrom(Material source) => new(source) { RenderQueue = PROPS_RENDER_QUEUE };

    // ----- walking and merging -----

    /// <summary>
    /// Visits every mesh renderer below <paramref name="root"/>, depth first in child order, each before
    /// its children. Moving obstacles and what they carry are never visited: merged meshes cannot move.
    /// With <paramref name="onlyShown"/> only the meshes of active objects are.
    /// </summary>
    static void Walk(Transform root, bool onlyShown, Action<MeshRenderer> visit)
    {
        var children = root.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (go.CompareTag(TrackTemplateBuilder.MovingTag) || go.GetComponent<MovingObstacleController>() is not null) continue;
            if (onlyShown && !go.ActiveInHierarchy) continue;
            if (go.GetComponent<MeshRenderer>() is { Mesh: not null } r) visit(r);
            Walk(children[i], onlyShown, visit);
        }
    }

    void Merge(List<GameObject> list, GameObject root, bool sorted)
    {
        if (list.Count == 0) return;
        if (sorted) list.Sort(SortByZ);
        var merged = makeMeshesLater ? StaticBatching.Claim(list, root) : StaticBatching.Combine(list, root);
        if (!merges.Contains(merged)) merges.Add(merged);
    }

    void MergeAndClear(List<GameObject> list, GameObject root, bool sorted)
    {
        Merge(list, root, sorted);
        list.Clear();
    }
}
