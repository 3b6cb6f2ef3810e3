/*
 * Builds the named materials of one track when constructed and hands them out by name afterwards.
 * The static table holds a definition for each name constant, and a track's own definitions can
 * replace those or add new names. Make turns a definition into a Material once per name, so
 * everyone who asks one instance for a name gets the same object. Names are compared by case
 * throughout.
 */
using Tetherdash.Platform;

namespace Tetherdash.Game.Track.Content;

/// <summary>
/// The materials of a track template, shared by all its pieces and all copies of it. Pieces colour their
/// meshes per vertex, so one material (one name the mesh batching sorts by) serves many colours.
/// </summary>
public sealed class TrackMaterials
{
    // Names the mesh batching sorts by.
    public const string CityMain = "city_world_main";
    public const string CityWindows = "city_bld_windows";
    public const string Trains = "sTrains_mat_01";
    public const string Fence = "fence_alpha_mat";
    public const string Port = "SimplePort";
    public const string CityGround = "city_ground_mat";
    public const string LayersObstacles = "layers_obstacles";
    public const string SpeedRamp = "speed_ramp_mat";
    public const string Billboard = "Billboard_Mat";
    // Our own.
    public const string Road = "road_mat";
    public const string Ground = "ground_mat";
    public const string Water = "water_mat";
    public const string RiverBed = "river_bed_mat";
    public const string Rails = "rails_mat";
    public const string Ring = "ring_mat";
    public const string Money = "money_mat";
    public const string Bounce = "bounce_mat";
    public const string Moving = "moving_obstacle_mat";
    public const string GateFrame = "finish_gate_mat";
    public const string GateWall = "finish_wall_mat";
    public const string GateText = "finish_text_mat";
    public const string Traffic = "traffic_mat";

    /// <summary>
    /// Shared by all instances and only read after it is built. Each constant above needs an entry,
    /// or the indexer would throw for tracks that do not define that name themselves.
    /// </summary>
    static readonly Dictionary<string, MaterialDef> BuiltIn = new(StringComparer.Ordinal)
    {
        [CityMain] = new(),
        [CityWindows] = new() { Emission = Color.FromHex("#1a2430") },
        [Trains] = new(),
        [Fence] = new() { Alpha = 0.6f, DoubleSided = true },
        [Port] = new(),
        [CityGround] = new(),
        [LayersObstacles] = new(),
        [SpeedRamp] = new() { Emission = Color.FromHex("#301000") },
        [Billboard] = new() { Emission = Color.FromHex("#202020") },
        [Road] = new(),
        [Ground] = new(),
        [Water] = new() { Color = Color.FromHex("#ffffff"), Alpha = 0.82f },
        [RiverBed] = new(),
        [Rails] = new(),
        [Ring] = new() { Color = Color.FromHex("#ffd84a"), Emission = Color.FromHex("#c89000") },
        [Money] = new() { Color = Color.FromHex("#5dd36b"), Emission = Color.FromHex("#1e5a24") },
        [Bounce] = new() { Emission = Color.FromHex("#202040") },
        [Moving] = new() { Emission = Color.FromHex("#300808") },
        [GateFrame] = new(),
        [GateWall] = new() { Color = Color.FromHex("#ffffff"), Alpha = 0.35f, DoubleSided = true, Emission = Color.FromHex("#202020") },
        [GateText] = new() { Unlit = true, DoubleSided = true },
        [Traffic] = new(),
    };

    readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);

    public TrackMaterials(IReadOnlyDictionary<string, MaterialDef>? overrides = null)
    {
        // An override replaces the built-in definition as a whole and is not merged with it. If a
        // track gives "water_mat" only a colour, the built-in alpha of 0.82 is gone and the alpha
        // of a plain MaterialDef applies.
        foreach (var (name, def) in BuiltIn) _materials[name] = Make(name, overrides is not null && overrides.TryGetValue(name, out var o) ? o : def);
        if (overrides is null) return;
        // Adds the names the table does not know. Built-in names are skipped because the loop
        // above has already made them, with their overrides applied.
        foreach (var (name, def) in overrides)
            if (!_materials.ContainsKey(name)) _materials[name] = Make(name, def);
    }

    /// <summary>
    /// Looks only at the static table, so it needs no instance and returns false for names a track
    /// adds itself.
    /// </summary>
    public static bool IsBuiltIn(string name) => BuiltIn.ContainsKey(name);

    /// <summary>
    /// Throws with the name in the message where a null would only fail later, at the point of use.
    /// </summary>
    public Material this[string name] =>
        _materials.TryGetValue(name, out var m) ? m : throw new KeyNotFoundException($"Material '{name}' is not defined.");

    public IEnumerable<Material> All => _materials.Values;

    static Material Make(string name, MaterialDef def)
    {
        // The two alphas multiply: a colour with A of 1 and a def alpha of 0.6, as for the fence,
        // gives 0.6.
        var m = new Material(name)
        {
            Color = def.Color.WithAlpha(def.Color.A * def.Alpha),
            Unlit = def.Unlit,
            DoubleSided = def.DoubleSided,
        };
        if (def.Emission is { } e) m.EmissionColor = e;
        // The boards' posters: their faces map into the sheet, other pieces never take this material.
        if (name == Billboard) m.MainTexture = BillboardAds.Sheet;
        // Blending is turned on only for a def alpha below 1; at exactly 1 the material keeps its
        // initial blend mode.
        if (def.Alpha < 1f) m.Blend = BlendMode.Alpha;
        return m;
    }
}
