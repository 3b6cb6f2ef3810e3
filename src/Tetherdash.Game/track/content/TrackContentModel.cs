using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tetherdash.Game.Track;
using Tetherdash.Platform;

namespace Tetherdash.Game.Track.Content;

// The track templates as they are written in content/tracks/*.json. A file describes one location:
// its settings, its materials and three part templates. A part is a list of parametric pieces (roads,
// buildings, scenery), its rings and money, and its obstacle layers, each again a list of pieces.
// Positions are part-local: x across the track, z along it from the part's start (0 to the part
// length), y above the ground at that z, or above a building's roof for pieces placed "on" one.
// TrackFileReader reads the files; a field left out keeps the default written here. The serializer
// attributes (the piece kinds by "type") let the serializer write and read the same model.

/// <summary>One track template file.</summary>
public sealed class TrackFileDef
{
    public string Name { get; set; } = "";
    public TrackLocationType Location { get; set; }
    /// <summary>Half-width racers may move across; above 10 the wide finish gate is used.</summary>
    public int TrackWidth { get; set; } = 10;
    public Vector3 PartShift { get; set; } = new(0f, -30f, 355f);
    /// <summary>Where in the finish part the gate stands; it stands on the ground there.</summary>
    public float FinishGateZ { get; set; } = 120f;
    public bool CarTraffic { get; set; }
    public bool Train { get; set; }
    public bool BigCityTraffic { get; set; }
    public RoadTrafficDef? RoadTraffic { get; set; }
    public TrainPathDef? TrainPath { get; set; }
    /// <summary>Openings at street level through the buildings standing over the traffic's lanes or the train's line.</summary>
    public PassageDef[] Passages { get; set; } = [];
    public Dictionary<string, MaterialDef> Materials { get; set; } = [];
    public AtmosphereDef? Atmosphere { get; set; }
    public PartDef[] Parts { get; set; } = [];
}

public sealed class MaterialDef
{
    public Color Color { get; set; } = Color.White;
    public Color? Emission { get; set; }
    /// <summary>Below 1 the material is blended by its alpha.</summary>
    public float Alpha { get; set; } = 1f;
    public bool Unlit { get; set; }
    public bool DoubleSided { get; set; }
}

/// <summary>Sky, fog and light the track is shown under.</summary>
public sealed class AtmosphereDef
{
    /// <summary>The look of a track whose file has no atmosphere block.</summary>
    public static readonly AtmosphereDef Default = new();

    public Color SkyTop { get; set; } = Color.FromHex("#6fb7ff");
    public Color SkyBottom { get; set; } = Color.FromHex("#dff1ff");
    public Color Fog { get; set; } = Color.FromHex("#cfe6ff");
    public float FogStart { get; set; } = 120f;
    public float FogEnd { get; set; } = 520f;
    public Color Ambient { get; set; } = Color.FromHex("#8090a8");
    public Color Sun { get; set; } = Color.FromHex("#fff4e0");
    public Vector3 SunDirection { get; set; } = new(-0.4f, -1f, 0.6f);
    /// <summary>The share of the sky the clouds cover, 0 to 1, before the atmosphere preset scales it.</summary>
    public float Clouds { get; set; } = 0.45f;
    /// <summary>The height of the far skyline at the horizon, 0 (open country) to 1 (tall towers).</summary>
    public float Skyline { get; set; }
}

public sealed class RoadTrafficDef
{
    public float LineShift { get; set; } = 3.5f;
    public int LinesCount { get; set; } = 2;
    public int CarsCount { get; set; } = 10;
    public float XShift { get; set; }
    public bool SimplePath { get; set; } = true;
    public Vector3 SimplePathShift { get; set; }
}

public sealed class TrainPathDef
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }
}

/// <summary>An opening through every building over it: centred on x, <see cref="Width"/> wide and <see cref="Height"/> high.</summary>
public sealed class PassageDef
{
    public float X { get; set; }
    public float Width { get; set; } = 8f;
    public float Height { get; set; } = 4.5f;
}

/// <summary>One part template.</summary>
public sealed class PartDef
{
    public string Name { get; set; } = "";
    public int MinLayerId { get; set; } = -1;
    /// <summary>Index of the layer shown on the tutorial track; -1 for none.</summary>
    public int TutorialLayer { get; set; } = -1;
    /// <summary>A layer of its own shown only on the tutorial track (in place of <see cref="TutorialLayer"/>); races never show it.</summary>
    public LayerDef? Tutorial { get; set; }
    public PieceDef[] Pieces { get; set; } = [];
    public RingDef[] Rings { get; set; } = [];
    public MoneyDef[] Money { get; set; } = [];
    public LayerDef[] Layers { get; set; } = [];
    public TrafficPathDef? Traffic { get; set; }
}

public sealed class LayerDef
{
    public string Name { get; set; } = "";
    public PieceDef[] Pieces { get; set; } = [];
    public RingDef[] Rings { get; set; } = [];
    public MoneyDef[] Money { get; set; } = [];
}

/// <summary>A ring or a row of money, at a point of its part or measured from a building's roof.</summary>
public abstract class PickupDef
{
    public string? Name { get; set; }
    public float X { get; set; }
    public float Y { get; set; }
    public float Z { get; set; }
    /// <summary>The building whose roof <see cref="Y"/> and <see cref="Z"/> are measured from.</summary>
    public string? On { get; set; }
}

public sealed class RingDef : PickupDef
{
    /// <summary>Half-range of the random placement (y and z are used).</summary>
    public Vector3 MaxShift { get; set; } = new(0f, 2f, 4f);
    public bool Main { get; set; } = true;
}

public sealed class MoneyDef : PickupDef
{
    /// <summary>Money floats 1.5 above the ground unless the file says otherwise.</summary>
    public MoneyDef() => Y = 1.5f;

    public int Count { get; set; } = 1;
    public float Spacing { get; set; } = 3f;
    public MoneyItem.MoneyType Type { get; set; }
}

public sealed class TrafficPathDef
{
    public CheckPointDef[] Forward { get; set; } = [];
    public CheckPointDef[] Backward { get; set; } = [];
}

public sealed class CheckPointDef
{
    public float X { get; set; }
    public float Y { get; set; }
    public float Z { get; set; }
    public float XShift { get; set; }
    public bool SmallZone { get; set; }
}

/// <summary>A parametric piece; "type" picks the kind.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "type", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(RoadDef), "road")]
[JsonDerivedType(typeof(GroundDef), "ground")]
[JsonDerivedType(typeof(BuildingDef), "building")]
[JsonDerivedType(typeof(SkylineDef), "skyline")]
[JsonDerivedType(typeof(RailsDef), "rails")]
[JsonDerivedType(typeof(WagonsDef), "wagons")]
[JsonDerivedType(typeof(FenceDef), "fence")]
[JsonDerivedType(typeof(CraneDef), "crane")]
[JsonDerivedType(typeof(ContainersDef), "containers")]
[JsonDerivedType(typeof(BargeDef), "barge")]
[JsonDerivedType(typeof(PropsDef), "props")]
[JsonDerivedType(typeof(BillboardDef), "billboard")]
[JsonDerivedType(typeof(BlockDef), "block")]
[JsonDerivedType(typeof(RampDef), "ramp")]
[JsonDerivedType(typeof(BounceDef), "bounce")]
[JsonDerivedType(typeof(HoleWallDef), "hole_wall")]
[JsonDerivedType(typeof(MoverDef), "mover")]
public abstract class PieceDef
{
    /// <summary>Object name; each kind has its default.</summary>
    public string? Name { get; set; }
    /// <summary>Tag of the visible pieces (the colliders carry the tags the racers read).</summary>
    public string? Tag { get; set; }
    public string? Material { get; set; }
    public Color? Color { get; set; }
    /// <summary>When the piece is shown: "everything", "ramp" or "ramp_replace".</summary>
    public ObstacleVisibilityType? Visibility { get; set; }

    /// <summary>Kind name as written in the file.</summary>
    [JsonIgnore] public abstract string Kind { get; }
}

/// <summary>A piece laid along its part over [z_from, z_to].</summary>
public abstract class StripPieceDef : PieceDef
{
    public float ZFrom { get; set; }
    /// <summary>Negative: to the end of the part.</summary>
    public float ZTo { get; set; } = -1f;
}

/// <summary>A piece standing at one spot of its part.</summary>
public abstract class SpotPieceDef : PieceDef
{
    public float X { get; set; }
    public float Z { get; set; }
}

/// <summary>A spot piece that may stand on a building's roof: then z is along the roof and y above it.</summary>
public abstract class HostedPieceDef : SpotPieceDef
{
    /// <summary>Height above the ground at its z, or above the roof.</summary>
    public float Y { get; set; }
    /// <summary>The building it stands on.</summary>
    public string? On { get; set; }
}

/// <summary>A street (or the river, with surface "water") following the ground over [z_from, z_to].</summary>
public sealed class RoadDef : StripPieceDef
{
    public override string Kind => "road";
    public float X { get; set; }
    public float Width { get; set; } = 24f;
    public string Surface { get; set; } = "asphalt";
    /// <summary>Lanes drawn with dashed markings; 0 for none.</summary>
    public int Lanes { get; set; } = 2;
}

/// <summary>A strip of ground beside the track: pavement, grass, gravel, a quay.</summary>
public sealed class GroundDef : StripPieceDef
{
    public override string Kind => "ground";
    public float X { get; set; }
    public float Width { get; set; } = 8f;
    /// <summary>Height of its top above the ground line.</summary>
    public float Y { get; set; }
    public float Thickness { get; set; } = 2f;
}

public sealed class BuildingDef : SpotPieceDef
{
    public override string Kind => "building";
    public float Width { get; set; } = 24f;
    public float Depth { get; set; } = 30f;
    /// <summary>Roof height above the ground at the building's front.</summary>
    public float Height { get; set; } = 16f;
    /// <summary>"tower", "block", "warehouse", "station" or "house".</summary>
    public string Style { get; set; } = "tower";
    /// <summary>"grid", "bands" or "none".</summary>
    public string Windows { get; set; } = "grid";
    public Color? WindowColor { get; set; }
    public Color? RoofColor { get; set; }
    /// <summary>Its faces can be run up ("_building_wall").</summary>
    public bool Wall { get; set; } = true;
    /// <summary>A trigger at the far edge of the roof.</summary>
    public bool EndRoof { get; set; } = true;
    public TopDef[] Tops { get; set; } = [];
    /// <summary>Only beside the track: no colliders.</summary>
    public bool Scenery { get; set; }
}

/// <summary>A small box on a roof (air unit, water tank): landing on it jumps at once.</summary>
public sealed class TopDef
{
    public float X { get; set; }
    /// <summary>From the front edge of the roof.</summary>
    public float Z { get; set; }
    public float Width { get; set; } = 3f;
    public float Depth { get; set; } = 3f;
    public float Height { get; set; } = 1.5f;
}

/// <summary>Background buildings drawn from a seed, beside the track; no colliders.</summary>
public sealed class SkylineDef : StripPieceDef
{
    public override string Kind => "skyline";
    public string Side { get; set; } = "both";
    public float XFrom { get; set; } = 22f;
    public float XTo { get; set; } = 90f;
    public int Count { get; set; } = 12;
    public float[] Height { get; set; } = [30f, 90f];
    public float[] Width { get; set; } = [12f, 22f];
    public float[] Depth { get; set; } = [12f, 24f];
    public Color[] Colors { get; set; } = [];
    public string Windows { get; set; } = "grid";
    public string Style { get; set; } = "tower";
    public int Seed { get; set; } = 1;
}

public sealed class RailsDef : StripPieceDef
{
    public override string Kind => "rails";
    public float[] X { get; set; } = [0f];
}

/// <summary>A row of railway wagons on a track; solid ones can be landed on.</summary>
public sealed class WagonsDef : SpotPieceDef
{
    public override string Kind => "wagons";
    public int Count { get; set; } = 4;
    public float Length { get; set; } = 13f;
    public float Gap { get; set; } = 1.4f;
    public Color[] Colors { get; set; } = [];
    /// <summary>"box", "tank" or "flat".</summary>
    public string Style { get; set; } = "box";
    public bool Solid { get; set; }
    public int Seed { get; set; } = 1;
}

public sealed class FenceDef : StripPieceDef
{
    public override string Kind => "fence";
    public float X { get; set; }
    public float Height { get; set; } = 2.4f;
}

public sealed class CraneDef : SpotPieceDef
{
    public override string Kind => "crane";
    public float Height { get; set; } = 34f;
    public float Boom { get; set; } = 34f;
    /// <summary>Direction of the boom about the vertical, degrees (0 points to -x).</summary>
    public float Angle { get; set; }
    /// <summary>Height of its feet above the ground line (on a quay).</summary>
    public float Y { get; set; }
}

public sealed class ContainersDef : HostedPieceDef
{
    public override string Kind => "containers";
    /// <summary>Containers one behind another along z.</summary>
    public int Rows { get; set; } = 2;
    /// <summary>Containers side by side across x.</summary>
    public int Cols { get; set; } = 2;
    public int Levels { get; set; } = 2;
    public Color[] Colors { get; set; } = [];
    public bool Solid { get; set; }
    public int Seed { get; set; } = 1;
}

/// <summary>A flat barge floating on the river, its deck solid.</summary>
public sealed class BargeDef : SpotPieceDef
{
    public override string Kind => "barge";
    public float Width { get; set; } = 16f;
    public float Length { get; set; } = 48f;
    /// <summary>Deck height above the water.</summary>
    public float Height { get; set; } = 2.5f;
}

public sealed class PropsDef : StripPieceDef
{
    public override string Kind => "props";
    /// <summary>"lamp", "tree", "bollard", "crate" or "signal".</summary>
    public string Style { get; set; } = "lamp";
    public float[] X { get; set; } = [];
    public float Spacing { get; set; } = 24f;
    public float Y { get; set; }
}

public sealed class BillboardDef : HostedPieceDef
{
    /// <summary>Its board stands on posts 8 high unless the file says otherwise.</summary>
    public BillboardDef() => Y = 8f;

    public override string Kind => "billboard";
    public float Width { get; set; } = 12f;
    public float Height { get; set; } = 5f;
    /// <summary>The poster of the sheet it shows (0 to 7); none picks one from the piece's seed.</summary>
    public int? Ad { get; set; }
}

/// <summary>An obstacle box; with "up_boost" its face gives extra climb height.</summary>
public sealed class BlockDef : HostedPieceDef
{
    public override string Kind => "block";
    public float Width { get; set; } = 8f;
    public float Height { get; set; } = 3f;
    public float Depth { get; set; } = 3f;
    /// <summary>Extra climb height 0 to 9 for its face ("up_boost" + digit).</summary>
    public int? UpBoost { get; set; }
    /// <summary>A small top: landing on it jumps at once ("_top_sc").</summary>
    public bool SmallTop { get; set; }
}

/// <summary>A speed ramp rising along z, with its end trigger.</summary>
public sealed class RampDef : HostedPieceDef
{
    public override string Kind => "ramp";
    public float Length { get; set; } = 14f;
    public float Width { get; set; } = 8f;
    public float Height { get; set; } = 4f;
}

public sealed class BounceDef : HostedPieceDef
{
    public override string Kind => "bounce";
    public float Size { get; set; } = 7f;
    /// <summary>A boost-up platform ("BUP" in its trigger's name).</summary>
    public bool BoostUp { get; set; }
}

/// <summary>A wall across the track with a hole to fly through.</summary>
public sealed class HoleWallDef : HostedPieceDef
{
    public override string Kind => "hole_wall";
    public float Width { get; set; } = 26f;
    public float Height { get; set; } = 22f;
    public float Thickness { get; set; } = 1.5f;
    public float HoleWidth { get; set; } = 9f;
    public float HoleHeight { get; set; } = 8f;
    /// <summary>Height of the hole's bottom above the wall's base.</summary>
    public float HoleY { get; set; } = 8f;
}

/// <summary>A moving obstacle: slides along <see cref="Travel"/> or turns between two angles.</summary>
public sealed class MoverDef : HostedPieceDef
{
    public override string Kind => "mover";
    /// <summary>"slide" or "turn".</summary>
    public string Mode { get; set; } = "slide";
    public Vector3 Size { get; set; } = new(6f, 3f, 3f);
    /// <summary>Offset from the start point to the end point of a slide.</summary>
    public Vector3 Travel { get; set; } = new(12f, 0f, 0f);
    public float StartDistance { get; set; } = 60f;
    public float Speed { get; set; } = 10f;
    public bool SmoothStart { get; set; }
    public float AngleFrom { get; set; }
    public float AngleTo { get; set; } = 90f;
    /// <summary>A turning blade ("_blade": drawn on its own, never merged).</summary>
    public bool Blade { get; set; }
}
