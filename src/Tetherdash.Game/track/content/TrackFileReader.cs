/*
 * Turns the UTF-8 bytes of one track file into a TrackFileDef by recursive descent, looking ahead
 * only for a piece's type. Read starts it, Track reads the root object, and nested objects are
 * read by methods that return a filled def. Objects with a fixed set of fields loop over their
 * members and throw on a name they lack; pieces and pickups go through methods that try one field
 * and return false, so that a name can be passed on to shared fields. They all advance one reader
 * passed by ref, so a value must be dealt with before the next member is asked for. Values are
 * stored as read, with no range checks in these methods.
 */
using System.Text.Json;
using Tetherdash.Platform;

namespace Tetherdash.Game.Track.Content;

/// <summary>
/// Reads a track file into the model, field by field: snake_case names, unknown fields refused, a piece's
/// kind in its "type" (anywhere in the piece), vectors as [x, y, z], colours as "#rrggbb". A field left out
/// keeps the model's default. Errors are <see cref="JsonException"/>s with the line and the path.
/// </summary>
/// <remarks>
/// Written out by hand rather than left to the serializer: its metadata for this model was most of the
/// launch's first content read (some 40 ms of type loading and compiling), while this is compiled ahead
/// of time with the game. A new field needs its line here; the reading tests compare every shipped file
/// with the serializer's reflection reading of the model, so one left out shows there.
/// </remarks>
public static class TrackFileReader
{
    /// <summary>
    /// Name tables for the enum fields, built once and shared by all reads. The table given to
    /// r.Enum and the cast around it must name the same enum; the compiler does not tie the two
    /// together, so a mismatched pair would still build.
    /// </summary>
    static readonly JsonEnumNames Locations = new(typeof(TrackLocationType));
    static readonly JsonEnumNames Visibilities = new(typeof(ObstacleVisibilityType));
    static readonly JsonEnumNames MoneyTypes = new(typeof(MoneyItem.MoneyType));

    /// <summary>The piece kinds by their "type" name.</summary>
    static readonly (string Kind, Func<PieceDef> Make)[] PieceKinds =
    [
        ("road", () => new RoadDef()), ("ground", () => new GroundDef()), ("building", () => new BuildingDef()),
        ("skyline", () => new SkylineDef()), ("rails", () => new RailsDef()), ("wagons", () => new WagonsDef()),
        ("fence", () => new FenceDef()), ("crane", () => new CraneDef()), ("containers", () => new ContainersDef()),
        ("barge", () => new BargeDef()), ("props", () => new PropsDef()), ("billboard", () => new BillboardDef()),
        ("block", () => new BlockDef()), ("ramp", () => new RampDef()), ("bounce", () => new BounceDef()),
        ("hole_wall", () => new HoleWallDef()), ("mover", () => new MoverDef()),
    ];

    /// <summary>
    /// The caller gets a whole model or an exception: an error at any depth leaves through here,
    /// and the half-filled def is dropped with it.
    /// </summary>
    public static TrackFileDef Read(ReadOnlySpan<byte> utf8)
    {
        var r = new JsonContentReader(utf8);
        var def = Track(ref r);
        // Has to follow Track, which returns only when NextMember finds no more members of the
        // root object. Called any earlier, End would meet the reader in the middle of the track.
        r.End();
        return def;
    }

    /// <summary>
    /// Takes the reader by ref, as do the methods below, so that the position reached inside a
    /// nested object is the position the caller goes on from.
    /// </summary>
    static TrackFileDef Track(ref JsonContentReader r)
    {
        // The def is created before any member is read, so its own initial values stand for
        // whatever the file leaves out; there is no later pass that fills gaps or asks for
        // required fields.
        var d = new TrackFileDef();
        r.BeginObject("a track");
        // Each turn handles one member, in whatever order the file has them. The break in a case
        // leaves the switch, not the loop; the loop ends when NextMember returns false.
        while (r.NextMember(out var name))
            switch (name)
            {
                case "name": d.Name = r.String(); break;
                // Locations is the table of TrackLocationType, matching the cast. TrackGround
                // later picks its slope and height shift by this kind of value.
                case "location": d.Location = (TrackLocationType)r.Enum(Locations); break;
                case "track_width": d.TrackWidth = r.Int(); break;
                case "part_shift": d.PartShift = r.Vector3(); break;
                case "finish_gate_z": d.FinishGateZ = r.Float(); break;
                case "car_traffic": d.CarTraffic = r.Bool(); break;
                case "train": d.Train = r.Bool(); break;
                case "big_city_traffic": d.BigCityTraffic = r.Bool(); break;
                // An explicit null stores null, which differs from leaving the field out, where
                // the def's initial value stays. The null token is not read here, so NextMember is
                // what moves past it. The other IsNull branches work the same way.
                case "road_traffic": d.RoadTraffic = r.IsNull ? null : RoadTraffic(ref r); break;
                case "train_path": d.TrainPath = r.IsNull ? null : TrainPath(ref r); break;
                // ListOf is handed the element reader as a method group. It takes the reader by
                // ref, so a lambda that captured r could not stand in for it, because C# forbids
                // capturing a ref parameter.
                case "passages": d.Passages = r.ListOf("passages", Passage); break;
                case "materials": d.Materials = Materials(ref r); break;
                case "atmosphere": d.Atmosphere = r.IsNull ? null : Atmosphere(ref r); break;
                case "parts": d.Parts = r.ListOf("parts", Part); break;
                default: throw r.Unknown("a track");
            }
        return d;
    }

    /// <summary>
    /// Unlike the other objects, the member names here are data: each becomes a material's key, so
    /// there is no default branch that refuses one. Both built-in names and new ones are accepted,
    /// and TrackMaterials tells them apart.
    /// </summary>
    static Dictionary<string, MaterialDef> Materials(ref JsonContentReader r)
    {
        // Ordinal comparison makes keys case-sensitive, as in the dictionaries of TrackMaterials,
        // so "Road_mat" would be a new material and not an override of "road_mat".
        var materials = new Dictionary<string, MaterialDef>(StringComparer.Ordinal);
        r.BeginObject("materials");
        while (r.NextMember(out var key)) materials[key] = Material(ref r);
        return materials;
    }

    /// <summary>
    /// Starts from a plain MaterialDef, not from the built-in material of the same name. An entry
    /// that gives only "color" for "ring_mat" therefore does not inherit the built-in emission.
    /// </summary>
    static MaterialDef Material(ref JsonContentReader r)
    {
        var d = new MaterialDef();
        r.BeginObject("a material");
        while (r.NextMember(out var name))
            switch (name)
            {
                case "color": d.Color = r.Color(); break;
                // Null is allowed here and not for "color", because emission is optional in the
                // model: TrackMaterials sets an emission colour only when this one is present.
                case "emission": d.Emission = r.IsNull ? null : r.Color(); break;
                // Kept apart from the colour, whose "#rrggbb" form has no alpha digits.
                // TrackMaterials multiplies it into the colour's alpha and turns on blending when
                // it is below 1.
                case "alpha": d.Alpha = r.Float(); break;
                case "unlit": d.Unlit = r.Bool(); break;
                case "double_sided": d.DoubleSided = r.Bool(); break;
                default: throw r.Unknown("a material");
            }
        return d;
    }

    /// <summary>
    /// Called only for a non-null value, since Track handles null itself. The text given to
    /// BeginObject and Unknown is the same, so both kinds of error name the object alike; the other
    /// object readers keep to this too.
    /// </summary>
    static AtmosphereDef Atmosphere(ref JsonContentReader r)
    {
        var d = new AtmosphereDef();
        r.BeginObject("the atmosphere");
        while (r.NextMember(out var name))
            switch (name)
            {
                case "sky_top": d.SkyTop = r.Color(); break;
                case "sky_bottom": d.SkyBottom = r.Color(); break;
                case "fog": d.Fog = r.Color(); break;
                case "fog_start": d.FogStart = r.Float(); break;
                case "fog_end": d.FogEnd = r.Float(); break;
                case "ambient": d.Ambient = r.Color(); break;
                case "sun": d.Sun = r.Color(); break;
                case "sun_direction": d.SunDirection = r.Vector3(); break;
                case "clouds": d.Clouds = r.Float(); break;
                case "skyline": d.Skyline = r.Float(); break;
                default: throw r.Unknown("the atmosphere");
            }
        return d;
    }

    /// <summary>
    /// A flat object: every field is a number, a flag or a vector, and none accepts null through a
    /// branch of its own. A track may leave the whole object out or set it to null, which Track
    /// deals with before calling this.
    /// </summary>
    static RoadTrafficDef RoadTraffic(ref JsonContentReader r)
    {
        var d = new RoadTrafficDef();
        r.BeginObject("the road traffic");
        while (r.NextMember(out var name))
            switch (name)
            {
                case "line_shift": d.LineShift = r.Float(); break;
                case "lines_count": d.LinesCount = r.Int(); break;
                case "cars_count": d.CarsCount = r.Int(); break;
                case "x_shift": d.XShift = r.Float(); break;
                case "simple_path": d.SimplePath = r.Bool(); break;
                case "simple_path_shift": d.SimplePathShift = r.Vector3(); break;
                default: throw r.Unknown("the road traffic");
            }
        return d;
    }

    /// <summary>
    /// Either end may be missing and then keeps the def's initial value; the two are not compared
    /// with each other here.
    /// </summary>
    static TrainPathDef TrainPath(ref JsonContentReader r)
    {
        var d = new TrainPathDef();
        r.BeginObject("the train's path");
        while (r.NextMember(out var name))
            switch (name)
            {
                case "from": d.From = r.Vector3(); break;
                case "to": d.To = r.Vector3(); break;
                default: throw r.Unknown("the train's path");
            }
        return d;
    }

    /// <summary>
    /// Reads one element of "passages". ListOf calls it once per element, and the order of the list
    /// is the order in which the defs are made.
    /// </summary>
    static PassageDef Passage(ref JsonContentReader r)
    {
        var d = new PassageDef();
        r.BeginObject("a passage");
        while (r.NextMember(out var name))
            switch (name)
            {
                case "x": d.X = r.Float(); break;
                case "width": d.Width = r.Float(); break;
                case "height": d.Height = r.Float(); break;
                default: throw r.Unknown("a passage");
            }
        return d;
    }

    /// <summary>
    /// A part holds pieces, rings and money of its own, and also layers holding the same three. The
    /// same element readers serve both levels, so a new piece field works in either place without
    /// further change.
    /// </summary>
    static PartDef Part(ref JsonContentReader r)
    {
        var d = new PartDef();
        r.BeginObject("a part");
        while (r.NextMember(out var name))
            switch (name)
            {
                case "name": d.Name = r.String(); break;
                case "min_layer_id": d.MinLayerId = r.Int(); break;
                // Two fields with similar names and different shapes: "tutorial_layer" is a whole
                // number, while "tutorial" is a full layer object read by Layer, or null.
                case "tutorial_layer": d.TutorialLayer = r.Int(); break;
                case "tutorial": d.Tutorial = r.IsNull ? null : Layer(ref r); break;
                case "pieces": d.Pieces = r.ListOf("pieces", Piece); break;
                case "rings": d.Rings = r.ListOf("rings", Ring); break;
                case "money": d.Money = r.ListOf("money", MoneyRow); break;
                case "layers": d.Layers = r.ListOf("layers", Layer); break;
                case "traffic": d.Traffic = r.IsNull ? null : TrafficPath(ref r); break;
                default: throw r.Unknown("a part");
            }
        return d;
    }

    /// <summary>
    /// Serves both the "layers" list and the single "tutorial" object of a part. It has no "layers"
    /// or "traffic" case, so layers cannot be nested and a traffic path belongs to a part only.
    /// </summary>
    static LayerDef Layer(ref JsonContentReader r)
    {
        var d = new LayerDef();
        r.BeginObject("a layer");
        while (r.NextMember(out var name))
            switch (name)
            {
                case "name": d.Name = r.String(); break;
                case "pieces": d.Pieces = r.ListOf("pieces", Piece); break;
                case "rings": d.Rings = r.ListOf("rings", Ring); break;
                case "money": d.Money = r.ListOf("money", MoneyRow); break;
                default: throw r.Unknown("a layer");
            }
        return d;
    }

    // ---- rings and money

    static RingDef Ring(ref JsonContentReader r)
    {
        var d = new RingDef();
        r.BeginObject("a ring");
        while (r.NextMember(out var name))
            switch (name)
            {
                case "max_shift": d.MaxShift = r.Vector3(); break;
                case "main": d.Main = r.Bool(); break;
                // Names that are not special to rings go to Pickup, which either stores the value
                // or returns false with nothing read. For example, "x" is stored there, while
                // "count" comes back false and is refused as unknown in a ring.
                default: if (!Pickup(ref r, d, name)) throw r.Unknown("a ring"); break;
            }
        return d;
    }

    /// <summary>
    /// Built like Ring, with the shared fields behind the default branch. One def describes a whole
    /// row by count and spacing, so the file lists rows and not single items.
    /// </summary>
    static MoneyDef MoneyRow(ref JsonContentReader r)
    {
        var d = new MoneyDef();
        r.BeginObject("a money row");
        while (r.NextMember(out var name))
            switch (name)
            {
                case "count": d.Count = r.Int(); break;
                case "spacing": d.Spacing = r.Float(); break;
                case "type": d.Type = (MoneyItem.MoneyType)r.Enum(MoneyTypes); break;
                default: if (!Pickup(ref r, d, name)) throw r.Unknown("a money row"); break;
            }
        return d;
    }

    /// <summary>
    /// The fields that rings and money rows share. True means the value has been dealt with; false
    /// means the reader has not moved, so the caller can still report the name as unknown at its
    /// place.
    /// </summary>
    static bool Pickup(ref JsonContentReader r, PickupDef d, string name)
    {
        switch (name)
        {
            case "name": d.Name = r.IsNull ? null : r.String(); return true;
            case "x": d.X = r.Float(); return true;
            case "y": d.Y = r.Float(); return true;
            case "z": d.Z = r.Float(); return true;
            case "on": d.On = r.IsNull ? null : r.String(); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Both directions use the same element reader and pass ListOf the same label. They are
    /// separate lists, and nothing here asks that they be equally long or that both be given.
    /// </summary>
    static TrafficPathDef TrafficPath(ref JsonContentReader r)
    {
        var d = new TrafficPathDef();
        r.BeginObject("a traffic path");
        while (r.NextMember(out var name))
            switch (name)
            {
                case "forward": d.Forward = r.ListOf("check points", CheckPoint); break;
                case "backward": d.Backward = r.ListOf("check points", CheckPoint); break;
                default: throw r.Unknown("a traffic path");
            }
        return d;
    }

    /// <summary>
    /// A check point has its own x, y and z cases and does not use Pickup, so the pickup fields
    /// "name" and "on" are refused here.
    /// </summary>
    static CheckPointDef CheckPoint(ref JsonContentReader r)
    {
        var d = new CheckPointDef();
        r.BeginObject("a check point");
        while (r.NextMember(out var name))
            switch (name)
            {
                case "x": d.X = r.Float(); break;
                case "y": d.Y = r.Float(); break;
                case "z": d.Z = r.Float(); break;
                case "x_shift": d.XShift = r.Float(); break;
                case "small_zone": d.SmallZone = r.Bool(); break;
                default: throw r.Unknown("a check point");
            }
        return d;
    }

    // ---- pieces

    static PieceDef Piece(ref JsonContentReader r)
    {
        // Checked before the look ahead, so that a number, a string or null in a list of pieces
        // gets this message and not one about a missing type.
        if (r.Token != JsonTokenType.StartObject) throw r.Error("a piece is written as an object { … }");
        // The kind decides which class to create and which fields are legal, so it must be known
        // before the first member is read. Looking ahead lets "type" stand last: in { "x": 3,
        // "type": "ramp" } the RampDef exists before x is stored.
        var kind = r.PeekString("type") ?? throw r.Error("a piece names its kind in \"type\"");
        Func<PieceDef>? make = null;
        // A plain scan over the short table. The kind names differ from one another, so at most
        // one entry matches, and running on to the end does no harm. The comparison is
        // case-sensitive.
        foreach (var k in PieceKinds)
            if (k.Kind == kind) make = k.Make;
        if (make is null) throw r.Error($"\"{kind}\" is not a kind of piece ({string.Join(", ", PieceKinds.Select(k => k.Kind))})");
        // The table holds factories and not instances, so every piece in the file gets an object
        // of its own.
        var piece = make();
        var what = "a " + kind;
        bool typed = false;
        r.BeginObject(what);
        while (r.NextMember(out var name))
        {
            if (name == "type")
            {
                // Its kind was read ahead; a second one would contradict it.
                if (typed) throw r.Error("a piece names its kind once");
                // The look ahead did not use up the member, so "type" turns up again in the loop.
                // Its string is read and dropped to move the reader on; passing it to PieceField
                // would end in an unknown-field error.
                typed = true;
                r.String();
            }
            else if (!PieceField(ref r, piece, name)) throw r.Unknown(what);
        }
        return piece;
    }

    /// <summary>Reads field <paramref name="name"/> of a piece of any kind; false when its kind has no such field.</summary>
    static bool PieceField(ref JsonContentReader r, PieceDef piece, string name)
    {
        // Fields common to all kinds are tried first, so a case with one of these names in a
        // kind's own method would never be reached.
        switch (name)
        {
            case "name": piece.Name = r.IsNull ? null : r.String(); return true;
            case "tag": piece.Tag = r.IsNull ? null : r.String(); return true;
            case "material": piece.Material = r.IsNull ? null : r.String(); return true;
            case "color": piece.Color = r.IsNull ? null : r.Color(); return true;
            case "visibility": piece.Visibility = r.IsNull ? null : (ObstacleVisibilityType)r.Enum(Visibilities); return true;
        }
        // Picks the method by the class that the factory in PieceKinds made. A new kind needs an
        // entry there and an arm here; with the entry alone it would be created, but its own
        // fields would fall to the last arm and be refused.
        return piece switch
        {
            RoadDef d => Road(ref r, d, name),
            GroundDef d => Ground(ref r, d, name),
            BuildingDef d => Building(ref r, d, name),
            SkylineDef d => Skyline(ref r, d, name),
            RailsDef d => Rails(ref r, d, name),
            WagonsDef d => Wagons(ref r, d, name),
            FenceDef d => Fence(ref r, d, name),
            CraneDef d => Crane(ref r, d, name),
            ContainersDef d => Containers(ref r, d, name),
            BargeDef d => Barge(ref r, d, name),
            PropsDef d => Props(ref r, d, name),
            BillboardDef d => Billboard(ref r, d, name),
            BlockDef d => Block(ref r, d, name),
            RampDef d => Ramp(ref r, d, name),
            BounceDef d => Bounce(ref r, d, name),
            HoleWallDef d => HoleWall(ref r, d, name),
            MoverDef d => Mover(ref r, d, name),
            _ => false,
        };
    }

    /// <summary>
    /// End of the chain for kinds that run along z between two values. It returns false for other
    /// names without reading, and that result travels back up to Piece, which throws.
    /// </summary>
    static bool Strip(ref JsonContentReader r, StripPieceDef d, string name)
    {
        switch (name)
        {
            case "z_from": d.ZFrom = r.Float(); return true;
            case "z_to": d.ZTo = r.Float(); return true;
            default: return false;
        }
    }

    /// <summary>
    /// End of the chain for kinds placed at one point. It knows no y; kinds that have a height of
    /// their own add it, through Hosted or by a case of their own.
    /// </summary>
    static bool Spot(ref JsonContentReader r, SpotPieceDef d, string name)
    {
        switch (name)
        {
            case "x": d.X = r.Float(); return true;
            case "z": d.Z = r.Float(); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Adds a height and the optional "on" to a spot. The chain for "x" on a block runs PieceField,
    /// Block, Hosted, Spot, where it is stored; "z_from" takes the same way, gets false from Spot
    /// and is refused as unknown in "a block".
    /// </summary>
    static bool Hosted(ref JsonContentReader r, HostedPieceDef d, string name)
    {
        switch (name)
        {
            case "y": d.Y = r.Float(); return true;
            case "on": d.On = r.IsNull ? null : r.String(); return true;
            default: return Spot(ref r, d, name);
        }
    }

    /// <summary>
    /// Has an x of its own because Strip holds only the z range. The same goes for the ground and
    /// the fence.
    /// </summary>
    static bool Road(ref JsonContentReader r, RoadDef d, string name)
    {
        switch (name)
        {
            case "x": d.X = r.Float(); return true;
            case "width": d.Width = r.Float(); return true;
            case "surface": d.Surface = r.String(); return true;
            case "lanes": d.Lanes = r.Int(); return true;
            default: return Strip(ref r, d, name);
        }
    }

    static bool Ground(ref JsonContentReader r, GroundDef d, string name)
    {
        switch (name)
        {
            case "x": d.X = r.Float(); return true;
            case "width": d.Width = r.Float(); return true;
            case "y": d.Y = r.Float(); return true;
            case "thickness": d.Thickness = r.Float(); return true;
            default: return Strip(ref r, d, name);
        }
    }

    /// <summary>
    /// Stands on Spot and not on Hosted, so "y" and "on" are refused for a building.
    /// </summary>
    static bool Building(ref JsonContentReader r, BuildingDef d, string name)
    {
        switch (name)
        {
            case "width": d.Width = r.Float(); return true;
            case "depth": d.Depth = r.Float(); return true;
            case "height": d.Height = r.Float(); return true;
            case "style": d.Style = r.String(); return true;
            case "windows": d.Windows = r.String(); return true;
            case "window_color": d.WindowColor = r.IsNull ? null : r.Color(); return true;
            case "roof_color": d.RoofColor = r.IsNull ? null : r.Color(); return true;
            case "wall": d.Wall = r.Bool(); return true;
            case "end_roof": d.EndRoof = r.Bool(); return true;
            case "tops": d.Tops = r.ListOf("tops", Top); return true;
            case "scenery": d.Scenery = r.Bool(); return true;
            default: return Spot(ref r, d, name);
        }
    }

    /// <summary>
    /// An object reader inside the pieces' section: it is an element of a building's "tops", has no
    /// kind and no shared fields, and so throws on unknown names itself.
    /// </summary>
    static TopDef Top(ref JsonContentReader r)
    {
        var d = new TopDef();
        r.BeginObject("a roof top");
        while (r.NextMember(out var name))
            switch (name)
            {
                case "x": d.X = r.Float(); break;
                case "z": d.Z = r.Float(); break;
                case "width": d.Width = r.Float(); break;
                case "depth": d.Depth = r.Float(); break;
                case "height": d.Height = r.Float(); break;
                default: throw r.Unknown("a roof top");
            }
        return d;
    }

    static bool Skyline(ref JsonContentReader r, SkylineDef d, string name)
    {
        switch (name)
        {
            case "side": d.Side = r.String(); return true;
            case "x_from": d.XFrom = r.Float(); return true;
            case "x_to": d.XTo = r.Float(); return true;
            case "count": d.Count = r.Int(); return true;
            // Here height, width and depth are lists of numbers, while other kinds use the same
            // names for single numbers. The field's name is passed along as the label for the
            // list.
            case "height": d.Height = r.Floats(name); return true;
            case "width": d.Width = r.Floats(name); return true;
            case "depth": d.Depth = r.Floats(name); return true;
            case "colors": d.Colors = r.Colors(name); return true;
            case "windows": d.Windows = r.String(); return true;
            case "style": d.Style = r.String(); return true;
            case "seed": d.Seed = r.Int(); return true;
            default: return Strip(ref r, d, name);
        }
    }

    static bool Rails(ref JsonContentReader r, RailsDef d, string name)
    {
        // With a single field of its own, anything but "x" goes straight to Strip. The x is a
        // list, so one piece can carry several positions across the track.
        if (name != "x") return Strip(ref r, d, name);
        d.X = r.Floats(name);
        return true;
    }

    /// <summary>
    /// A row is placed by the one x and z from Spot and described by count, length and gap; the
    /// wagons have no entries of their own in the file.
    /// </summary>
    static bool Wagons(ref JsonContentReader r, WagonsDef d, string name)
    {
        switch (name)
        {
            case "count": d.Count = r.Int(); return true;
            case "length": d.Length = r.Float(); return true;
            case "gap": d.Gap = r.Float(); return true;
            case "colors": d.Colors = r.Colors(name); return true;
            case "style": d.Style = r.String(); return true;
            case "solid": d.Solid = r.Bool(); return true;
            case "seed": d.Seed = r.Int(); return true;
            default: return Spot(ref r, d, name);
        }
    }

    static bool Fence(ref JsonContentReader r, FenceDef d, string name)
    {
        switch (name)
        {
            case "x": d.X = r.Float(); return true;
            case "height": d.Height = r.Float(); return true;
            default: return Strip(ref r, d, name);
        }
    }

    static bool Crane(ref JsonContentReader r, CraneDef d, string name)
    {
        switch (name)
        {
            case "height": d.Height = r.Float(); return true;
            case "boom": d.Boom = r.Float(); return true;
            case "angle": d.Angle = r.Float(); return true;
            // A crane takes a y without being a hosted piece, so its chain ends in Spot and "on"
            // is refused for it.
            case "y": d.Y = r.Float(); return true;
            default: return Spot(ref r, d, name);
        }
    }

    static bool Containers(ref JsonContentReader r, ContainersDef d, string name)
    {
        switch (name)
        {
            case "rows": d.Rows = r.Int(); return true;
            case "cols": d.Cols = r.Int(); return true;
            case "levels": d.Levels = r.Int(); return true;
            case "colors": d.Colors = r.Colors(name); return true;
            case "solid": d.Solid = r.Bool(); return true;
            case "seed": d.Seed = r.Int(); return true;
            default: return Hosted(ref r, d, name);
        }
    }

    static bool Barge(ref JsonContentReader r, BargeDef d, string name)
    {
        switch (name)
        {
            case "width": d.Width = r.Float(); return true;
            case "length": d.Length = r.Float(); return true;
            case "height": d.Height = r.Float(); return true;
            default: return Spot(ref r, d, name);
        }
    }

    static bool Props(ref JsonContentReader r, PropsDef d, string name)
    {
        switch (name)
        {
            case "style": d.Style = r.String(); return true;
            // A list, as with the rails, whereas the y below is one number for the whole piece.
            case "x": d.X = r.Floats(name); return true;
            case "spacing": d.Spacing = r.Float(); return true;
            case "y": d.Y = r.Float(); return true;
            default: return Strip(ref r, d, name);
        }
    }

    static bool Billboard(ref JsonContentReader r, BillboardDef d, string name)
    {
        switch (name)
        {
            case "width": d.Width = r.Float(); return true;
            case "height": d.Height = r.Float(); return true;
            // Null is a legal value apart from any number, so 0 stays usable as a real entry.
            // "up_boost" of a block is read in the same way.
            case "ad": d.Ad = r.IsNull ? null : r.Int(); return true;
            default: return Hosted(ref r, d, name);
        }
    }

    static bool Block(ref JsonContentReader r, BlockDef d, string name)
    {
        switch (name)
        {
            case "width": d.Width = r.Float(); return true;
            case "height": d.Height = r.Float(); return true;
            case "depth": d.Depth = r.Float(); return true;
            case "up_boost": d.UpBoost = r.IsNull ? null : r.Int(); return true;
            case "small_top": d.SmallTop = r.Bool(); return true;
            default: return Hosted(ref r, d, name);
        }
    }

    static bool Ramp(ref JsonContentReader r, RampDef d, string name)
    {
        switch (name)
        {
            case "length": d.Length = r.Float(); return true;
            case "width": d.Width = r.Float(); return true;
            case "height": d.Height = r.Float(); return true;
            default: return Hosted(ref r, d, name);
        }
    }

    static bool Bounce(ref JsonContentReader r, BounceDef d, string name)
    {
        switch (name)
        {
            case "size": d.Size = r.Float(); return true;
            case "boost_up": d.BoostUp = r.Bool(); return true;
            default: return Hosted(ref r, d, name);
        }
    }

    /// <summary>
    /// The hole has a width, a height and a y of its own. They are stored without being compared
    /// with the wall's size.
    /// </summary>
    static bool HoleWall(ref JsonContentReader r, HoleWallDef d, string name)
    {
        switch (name)
        {
            case "width": d.Width = r.Float(); return true;
            case "height": d.Height = r.Float(); return true;
            case "thickness": d.Thickness = r.Float(); return true;
            case "hole_width": d.HoleWidth = r.Float(); return true;
            case "hole_height": d.HoleHeight = r.Float(); return true;
            case "hole_y": d.HoleY = r.Float(); return true;
            default: return Hosted(ref r, d, name);
        }
    }

    /// <summary>
    /// Fields for all modes are read alike: the mode is kept as a string and is not checked against
    /// the other fields, so a file may give angles and travel together.
    /// </summary>
    static bool Mover(ref JsonContentReader r, MoverDef d, string name)
    {
        switch (name)
        {
            case "mode": d.Mode = r.String(); return true;
            case "size": d.Size = r.Vector3(); return true;
            case "travel": d.Travel = r.Vector3(); return true;
            case "start_distance": d.StartDistance = r.Float(); return true;
            case "speed": d.Speed = r.Float(); return true;
            case "smooth_start": d.SmoothStart = r.Bool(); return true;
            case "angle_from": d.AngleFrom = r.Float(); return true;
            case "angle_to": d.AngleTo = r.Float(); return true;
            case "blade": d.Blade = r.Bool(); return true;
            default: return Hosted(ref r, d, name);
        }
    }
}
