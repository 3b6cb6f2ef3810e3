/*
 * Turns a track template's JSON into a TrackFileDef, or throws a ContentException that lists what
 * is wrong with it. LoadFile gets the bytes and both Parse overloads lead to the same path:
 * TrackFileReader builds the definition, then Validate checks it from the track as a whole down to
 * parts, layers and single pieces. The checks share one list of problems, which they append to
 * instead of throwing, so an author sees the problems of a readable file in one run. Each message
 * is prefixed with a path such as "part 'a' > layer 'b' > block 'c'", built up as the calls go
 * deeper. Named buildings and barges of a part are collected before its pieces, rings and money
 * are checked, because those may be measured from them.
 */
using System.Numerics;
using System.Text.Json;
using Tetherdash.Game.Track;
using Tetherdash.Platform;

namespace Tetherdash.Game.Track.Content;

/// <summary>Reads and checks track template files.</summary>
public static class TrackContentLoader
{
    /// <summary>Tags the racers and the mesh batching know; a piece may carry no other.</summary>
    public static readonly IReadOnlySet<string> KnownTags = new HashSet<string>(StringComparer.Ordinal)
    {
        "Untagged", "obstacle", "moving_obstacle", "end_roof_trigger", "ring_bounds", "bounce_platform_trigger",
        "money", "hole_trigger", "props", "road", "no_batch",
    };

    /// <summary>
    /// Counted in UTF-16 chars, as string.Length gives them; a name of exactly this length still
    /// passes in CheckName.
    /// </summary>
    public const int MAX_NAME_LENGTH = 80;
    /// <summary>Files larger than this are not track templates.</summary>
    public const long MAX_FILE_BYTES = 4 << 20;

    /// <summary>Reads and validates one file; <paramref name="file"/> names it in errors ("content/tracks/railway.json").</summary>
    public static TrackFileDef LoadFile(string path, string file)
    {
        return Parse(ContentLibrary.ReadBytes(path, file, MAX_FILE_BYTES), file);
    }

    /// <summary>Parses and validates one file's text; <paramref name="file"/> names it in errors.</summary>
    public static TrackFileDef Parse(string json, string file) => Parse(System.Text.Encoding.UTF8.GetBytes(json), file);

    /// <summary>Parses and validates one file's UTF-8 bytes; <paramref name="file"/> names it in errors.</summary>
    public static TrackFileDef Parse(ReadOnlySpan<byte> utf8, string file)
    {
        // Declared outside the try so that the catch covers the reading alone; validation problems
        // are thrown further down under their own messages.
        TrackFileDef def;
        try
        {
            def = TrackFileReader.Read(utf8);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $"line {line + 1}" : "the file";
            var path = string.IsNullOrEmpty(e.Path) ? "" : $" at {e.Path}";
            throw new ContentException(file, [$"{where}{path}: {e.Message}"]);
        }
        // Validation runs only on a definition that was read completely, so a syntax error is
        // reported alone and never mixed with rule problems.
        var problems = Validate(def);
        if (problems.Count > 0) throw new ContentException(file, problems);
        return def;
    }

    /// <summary>Every rule the track assembly and the ground probe rely on; the problems found, each naming its object.</summary>
    public static List<string> Validate(TrackFileDef def)
    {
        // The list is handed to the helpers below, which add to it. An empty list on return means
        // the definition passed; the method itself does not throw for a broken rule, Parse does.
        var p = new List<string>();
        if (string.IsNullOrWhiteSpace(def.Name)) p.Add("track: has no name");
        // An enum variable can hold a number that has no member, so the value is checked against
        // the declared ones. The cast to int makes the message show the raw number.
        if (!Enum.IsDefined(def.Location)) p.Add($"track '{def.Name}': location {(int)def.Location} is not a location");
        if (def.TrackWidth is < 1 or > 60) p.Add($"track '{def.Name}': track_width {def.TrackWidth} is outside 1..60");

        // Parts of the flat city follow each other on one level, while those of the other
        // locations also drop by SEGMENT_DROP per part. A location that is not defined is compared
        // with the sloping shift.
        var expectedShift = def.Location == TrackLocationType.BIG_CITY_FLAT
            ? new Vector3(0f, 0f, TrackGround.SEGMENT_LENGTH)
            : new Vector3(0f, -TrackGround.SEGMENT_DROP, TrackGround.SEGMENT_LENGTH);
        // The shift is compared by distance with a small tolerance, so rounding of decimal numbers
        // in the file does not count as a difference.
        if (Vector3.Distance(def.PartShift, expectedShift) > 1e-3f)
            p.Add($"track '{def.Name}': part_shift {Fmt(def.PartShift)} differs from the ground probe's segment {Fmt(expectedShift)} for {def.Location}");
        // Written as a negated range so that NaN, for which every comparison is false, is reported
        // too. The end is exclusive: a gate at exactly PartShift.Z would stand at the start of the
        // next part.
        if (!(def.FinishGateZ >= 0f && def.FinishGateZ < def.PartShift.Z)) p.Add($"track '{def.Name}': finish_gate_z {def.FinishGateZ} lies outside the finish part (0..{def.PartShift.Z})");

        if (def.Parts.Length < 3) p.Add($"track '{def.Name}': has {def.Parts.Length} part templates; layouts use three (0 to 2)");
        foreach (var (name, m) in def.Materials)
        {
            if (string.IsNullOrWhiteSpace(name)) p.Add($"track '{def.Name}': a material has no name");
            // NaN needs its own test here, because it is neither below 0 nor above 1 and would
            // slip through the pattern.
            if (m.Alpha is < 0f or > 1f || float.IsNaN(m.Alpha)) p.Add($"material '{name}': alpha {m.Alpha} is outside 0..1");
        }

        if (def.Atmosphere is { } a) ValidateAtmosphere(p, def.Name, a);
        ValidateTraffic(p, def);

        float length = def.PartShift.Z;
        // Ordinal comparison makes names case-sensitive: "Bridge" and "bridge" count as two
        // different parts.
        var partNames = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < def.Parts.Length; i++)
        {
            var part = def.Parts[i];
            // A part without a name is called by its index, so the third one appears as "#2" in
            // the messages of this part and of all that lies inside it.
            var where = $"part '{(string.IsNullOrEmpty(part.Name) ? "#" + i : part.Name)}'";
            CheckName(p, part.Name, where, required: true);
            if (!string.IsNullOrEmpty(part.Name) && !partNames.Add(part.Name)) p.Add($"{where}: the name is used by another part");
            ValidatePart(p, def, part, where, length);
        }
        return p;
    }

    /// <summary>Most cars a road's pool may hold: each is drawn on its own.</summary>
    public const int MAX_ROAD_CARS = 40;

    /// <summary>
    /// Checks what moves on the track apart from the obstacles: road cars, the train, the big
    /// city's traffic points and the passages. Road traffic and the train path are optional and are
    /// skipped when absent.
    /// </summary>
    static void ValidateTraffic(List<string> p, TrackFileDef def)
    {
        var where = $"track '{def.Name}'";
        if (def.RoadTraffic is { } r)
        {
            if (r.CarsCount is < 1 or > MAX_ROAD_CARS) p.Add($"{where} > road_traffic: cars_count {r.CarsCount} is outside 1..{MAX_ROAD_CARS}");
            if (r.LinesCount is < 1 or > 8) p.Add($"{where} > road_traffic: lines_count {r.LinesCount} is outside 1..8");
            if (!(float.IsFinite(r.LineShift) && r.LineShift > 0f)) p.Add($"{where} > road_traffic: line_shift {r.LineShift} must be above 0");
            if (!float.IsFinite(r.XShift) || !IsFinite(r.SimplePathShift)) p.Add($"{where} > road_traffic: x_shift and simple_path_shift must be finite numbers");
        }
        // The end must have the larger z because TrainController counts an overtake only for a
        // train whose direction has a positive z. The path is checked even if the track has no
        // train.
        if (def.TrainPath is { } t && !(IsFinite(t.From) && IsFinite(t.To) && t.To.Z > t.From.Z))
            p.Add($"{where} > train_path: from {Fmt(t.From)} to {Fmt(t.To)} must be finite and run forward (a larger z at its end)");
        if (def.Train && def.TrainPath is null) p.Add($"{where}: has a train but no train_path");
        // The pattern fails for a part without traffic as well as for one with an empty direction,
        // so a single message covers both cases. Each failing part gets its own.
        if (def.BigCityTraffic)
            for (int i = 0; i < def.Parts.Length; i++)
                if (def.Parts[i].Traffic is not { Forward.Length: > 0, Backward.Length: > 0 })
                    p.Add($"{where} > part '{def.Parts[i].Name}': big city traffic needs forward and backward traffic points in every part");
        for (int i = 0; i < def.Passages.Length; i++)
        {
            var g = def.Passages[i];
            if (!(float.IsFinite(g.X) && float.IsFinite(g.Width) && float.IsFinite(g.Height) && g.Width > 0f && g.Height > 0f))
                p.Add($"{where} > passage #{i}: x must be finite, width and height above 0");
        }
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    static void ValidateAtmosphere(List<string> p, string track, AtmosphereDef a)
    {
        var where = $"track '{track}' > atmosphere";
        if (!(float.IsFinite(a.FogStart) && a.FogStart >= 0f)) p.Add($"{where}: fog_start {a.FogStart} must be 0 or more");
        // The fog needs a range of some length: an end equal to the start is rejected. If
        // fog_start is NaN this comparison fails as well, and both lines are reported.
        if (!(float.IsFinite(a.FogEnd) && a.FogEnd > a.FogStart)) p.Add($"{where}: fog_end {a.FogEnd} must lie beyond fog_start {a.FogStart}");
        var d = a.SunDirection;
        // A horizontal sun, with y exactly 0, is rejected along with one that points upwards.
        if (!(float.IsFinite(d.X) && float.IsFinite(d.Y) && float.IsFinite(d.Z)) || d.Y >= 0f)
            p.Add($"{where}: sun_direction {Fmt(d)} must point down (a negative y)");
        if (!(a.Clouds is >= 0f and <= 1f)) p.Add($"{where}: clouds {a.Clouds} must lie from 0 to 1");
        if (!(a.Skyline is >= 0f and <= 1f)) p.Add($"{where}: skyline {a.Skyline} must lie from 0 to 1");
    }

    /// <summary>
    /// Checks one part template. The order matters in one place: the table of hosts must be filled
    /// before pieces, rings and money are checked, since their "on" names are looked up in it.
    /// </summary>
    static void ValidatePart(List<string> p, TrackFileDef def, PartDef part, string where, float length)
    {
        // The road (or the river) must run the whole part, or the ground the probe reports is missing.
        var roads = part.Pieces.OfType<RoadDef>().ToList();
        if (roads.Count == 0) p.Add($"{where}: has no road");
        else
        {
            // The cover grows from z 0 while some road starts within it and ends beyond it.
            float covered = 0f;
            // Roads may be listed in any order, so the list is passed over until nothing grows. In
            // a part 355 long with roads 190 to the end and 0 to 200, the first pass skips the
            // former and covers 200, the second reaches 355, the third changes nothing and ends
            // the loop. It must end, since covered only rises and only to the end of some road.
            for (bool grew = true; grew;)
            {
                grew = false;
                foreach (var r in roads)
                {
                    // A negative z_to stands for the end of the part, whatever its length.
                    float to = r.ZTo < 0 ? length : r.ZTo;
                    // The 0.01 lets roads that meet with a rounding gap count as joined. The
                    // second condition makes each step a real gain; without it the loop would
                    // repeat forever on a road already counted.
                    if (r.ZFrom <= covered + 0.01f && to > covered)
                    {
                        covered = to;
                        grew = true;
                    }
                }
            }
            if (covered < length - 0.01f) p.Add($"{where}: its road leaves z {covered:0.##}..{length:0.##} uncovered");
            // The rule works both ways: in the river port every road must be water, and elsewhere
            // none may be. A mixed part therefore gets one message for each road on the wrong
            // side.
            bool water = def.Location == TrackLocationType.RIVER_PORT;
            foreach (var r in roads)
                if ((r.Surface == "water") != water)
                    p.Add($"{where} > road '{r.Name ?? "road"}': " + (water ? $"surface \"{r.Surface}\" must be \"water\" in the river port" : "surface \"water\" belongs to the river port"));
        }

        // With 3 layers, -1 to 2 pass. TrackLevelPartController.Init shows no layer at all when
        // the minimum lies beyond the last one, so a wrong number would otherwise go unnoticed
        // until the part is seen empty.
        if (part.MinLayerId < -1 || part.MinLayerId >= part.Layers.Length && part.MinLayerId != -1)
            p.Add($"{where}: min_layer_id {part.MinLayerId} is out of range for its {part.Layers.Length} layers");
        if (part.TutorialLayer < -1 || part.TutorialLayer >= part.Layers.Length)
            p.Add($"{where}: tutorial_layer {part.TutorialLayer} is out of range for its {part.Layers.Length} layers");
        // A part names its tutorial either by a layer of its own under "tutorial" or by the index
        // of a normal layer; -1 leaves the index unset.
        if (part.Tutorial is not null && part.TutorialLayer != -1)
            p.Add($"{where}: tutorial and tutorial_layer both choose the tutorial's layer; keep one");

        // Pieces can stand on a building's roof or a barge's deck; their z then counts from its front.
        var buildings = new Dictionary<string, Roof>(StringComparer.Ordinal);
        // A full pass before any piece is checked, so that a piece may stand on a building listed
        // after it. Layers get the same table, which holds pieces of the part alone: a building
        // inside a layer cannot be a host.
        foreach (var piece in part.Pieces)
        {
            // Scenery buildings fall to the last arm and get no name, so nothing can stand on
            // them. The third element is called Depth in one arm and Length in the other, which
            // leaves the tuple no common name for it; hence Item3 below.
            var host = piece switch
            {
                BuildingDef { Scenery: false } b => (b.Name, b.Z, b.Depth),
                BargeDef g => (g.Name, g.Z, g.Length),
                _ => (null, 0f, 0f),
            };
            // On a repeated name the first building stays in the table, and pieces that name it
            // are measured from that one.
            if (host.Name is { Length: > 0 } n && !buildings.TryAdd(n, new Roof(host.Z, host.Item3)))
                p.Add($"{where} > {piece.Kind} '{n}': the name is used twice");
        }

        ValidatePieces(p, def, part.Pieces, where, length, buildings, inLayer: false);
        ValidateRings(p, def, part.Rings, where, length, buildings);
        ValidateMoney(p, part.Money, where, length, buildings);

        // Shared by the layers and the tutorial through the local function below, so the tutorial
        // may not reuse the name of a layer. Being checked last, it is the one reported. Unnamed
        // layers are never compared.
        var layerNames = new HashSet<string>(StringComparer.Ordinal);
        for (int l = 0; l < part.Layers.Length; l++)
            ValidateLayer(part.Layers[l], $"{where} > layer '{(string.IsNullOrEmpty(part.Layers[l].Name) ? "#" + l : part.Layers[l].Name)}'");
        if (part.Tutorial is { } tutorial) ValidateLayer(tutorial, $"{where} > tutorial");

        void ValidateLayer(LayerDef layer, string lw)
        {
            CheckName(p, layer.Name, lw, required: false);
            if (!string.IsNullOrEmpty(layer.Name) && !layerNames.Add(layer.Name)) p.Add($"{lw}: the name is used by another layer");
            ValidatePieces(p, def, layer.Pieces, lw, length, buildings, inLayer: true);
            ValidateRings(p, def, layer.Rings, lw, length, buildings);
            ValidateMoney(p, layer.Money, lw, length, buildings);
        }

        // Equal z values are allowed, only a step back is reported: z 10, 50, 40 gives a message
        // for point 2. Lists with no point or a single one pass here.
        if (part.Traffic is { } t)
            foreach (var (points, dir) in new[] { (t.Forward, "forward"), (t.Backward, "backward") })
                for (int i = 1; i < points.Length; i++)
                    if (points[i].Z < points[i - 1].Z)
                        p.Add($"{where} > {dir} traffic point {i}: z {points[i].Z} lies before the point ahead of it; points run along z");
    }

    /// <summary>
    /// Checks the pieces of a part or of one of its layers; inLayer tells which, because some kinds
    /// are allowed in only one of the two. Tag, material and visibility are optional and checked
    /// only when given.
    /// </summary>
    static void ValidatePieces(List<string> p, TrackFileDef def, PieceDef[] pieces, string where, float length, Dictionary<string, Roof> buildings, bool inLayer)
    {
        for (int i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            var pw = $"{where} > {piece.Kind} '{piece.Name ?? "#" + i}'";
            CheckName(p, piece.Name, pw, required: false);
            if (piece.Tag is { } tag && !KnownTags.Contains(tag)) p.Add($"{pw}: unknown tag \"{tag}\"");
            // A material may come from the file's own table or from the built-in ones, so a
            // template need not define the latter.
            if (piece.Material is { } mat && !def.Materials.ContainsKey(mat) && !TrackMaterials.IsBuiltIn(mat))
                p.Add($"{pw}: material \"{mat}\" is not defined");
            if (piece.Visibility is { } vis && !Enum.IsDefined(vis)) p.Add($"{pw}: visibility {(int)vis} is not known");

            // These kinds must be in a layer, and the ground and scenery kinds tested below must
            // not. Kinds in neither list, such as buildings, wagons or containers, may be in both
            // places.
            bool obstacleKind = piece is BlockDef or RampDef or BounceDef or HoleWallDef or MoverDef;
            if (obstacleKind && !inLayer) p.Add($"{pw}: obstacles belong in a layer");
            if (inLayer && piece is RoadDef or GroundDef or SkylineDef or RailsDef or FenceDef)
                p.Add($"{pw}: ground and scenery belong to the part, not to a layer");

            string? on = (piece as HostedPieceDef)?.On;
            Roof? host = null;
            // With an unknown host the variable stays null, and the z check below then measures
            // from the start of the part.
            if (on is not null && !buildings.TryGetValue(on, out host))
                p.Add($"{pw}: stands on building '{on}', which the part does not have");

            CheckNumbers(p, pw, piece);

            if (piece is SpotPieceDef { Z: var zz })
            {
                // Two separate limits: the piece must stay on its host, and the resulting spot
                // inside the part. On a building at z 100 with depth 40, z 30 lands at 130 and
                // passes, while z 50 is beyond the roof although 150 may well lie inside the part.
                if (host is not null && (zz < 0f || zz > host.Depth)) p.Add($"{pw}: z {zz} lies beyond the {host.Depth} of building '{on}' it stands on");
                float abs = (host?.Z ?? 0f) + zz;
                if (abs < 0f || abs > length) p.Add($"{pw}: z {abs} lies outside its part (0..{length})");
            }

            // The first matching case wins, so a piece gets at most one message here: a building
            // with a wrong style and wrong windows shows the second problem only once the first is
            // corrected. A null style or surface matches "is not" and is reported too.
            switch (piece)
            {
                case RoadDef r when r.Surface is not ("asphalt" or "water" or "gravel" or "plaza"):
                    p.Add($"{pw}: surface \"{r.Surface}\" is not asphalt, water, gravel or plaza"); break;
                case BuildingDef b when b.Style is not ("tower" or "block" or "warehouse" or "station" or "house" or "bridge"):
                    p.Add($"{pw}: style \"{b.Style}\" is not tower, block, warehouse, station, house or bridge"); break;
                case BuildingDef b when b.Windows is not ("grid" or "bands" or "none"):
                    p.Add($"{pw}: windows \"{b.Windows}\" is not grid, bands or none"); break;
                case SkylineDef s when s.Side is not ("left" or "right" or "both"):
                    p.Add($"{pw}: side \"{s.Side}\" is not left, right or both"); break;
                case SkylineDef s when s.Count is < 0 or > 200 || !Range2(s.Height) || !Range2(s.Width) || !Range2(s.Depth) || s.XTo <= s.XFrom:
                    p.Add($"{pw}: count must be 0..200 and height, width, depth two increasing sizes above 0, x_to beyond x_from"); break;
                case WagonsDef w when w.Count is < 1 or > 40 || w.Style is not ("box" or "tank" or "flat"):
                    p.Add($"{pw}: count must be 1..40 and style box, tank or flat"); break;
                case ContainersDef c when c.Rows is < 1 or > 20 || c.Cols is < 1 or > 20 || c.Levels is < 1 or > 8:
                    p.Add($"{pw}: rows and cols must be 1..20, levels 1..8"); break;
                case PropsDef pr when pr.Style is not ("lamp" or "tree" or "bollard" or "crate" or "signal"):
                    p.Add($"{pw}: style \"{pr.Style}\" is not lamp, tree, bollard, crate or signal"); break;
                // BillboardAds.Poster wraps its index, so an ad of 9 would quietly become poster
                // 1; the range is therefore enforced here.
                case BillboardDef bb when bb.Ad is < 0 or >= BillboardAds.Count:
                    p.Add($"{pw}: ad {bb.Ad} is not a poster of the sheet (0 to {BillboardAds.Count - 1})"); break;
                case BlockDef b when b.UpBoost is < 0 or > 9:
                    p.Add($"{pw}: up_boost {b.UpBoost} must be a single digit 0..9"); break;
                // Equality is rejected as well, as it leaves no wall beside or above the hole: in
                // a wall 10 high, a hole 4 high at y 6 reaches the top and fails.
                case HoleWallDef h when h.HoleWidth >= h.Width || h.HoleY + h.HoleHeight >= h.Height:
                    p.Add($"{pw}: the hole must lie inside the wall"); break;
                case MoverDef m when m.Mode is not ("slide" or "turn"):
                    p.Add($"{pw}: mode \"{m.Mode}\" is not slide or turn"); break;
                // The threshold is on the squared length, so a travel shorter than 0.001 counts as
                // none. A mover that turns is not asked for a travel.
                case MoverDef m when m.Mode == "slide" && m.Travel.LengthSquared() < 1e-6f:
                    p.Add($"{pw}: a slide needs a travel"); break;
            }
        }
    }

    static void ValidateRings(List<string> p, TrackFileDef def, RingDef[] rings, string where, float length, Dictionary<string, Roof> buildings)
    {
        for (int i = 0; i < rings.Length; i++)
        {
            var r = rings[i];
            var rw = $"{where} > ring '{r.Name ?? "#" + i}'";
            CheckName(p, r.Name, rw, required: false);
            // The range check sits in the else branch, so a ring with a broken number is not also
            // reported as lying outside its part.
            if (!float.IsFinite(r.X) || !float.IsFinite(r.Y) || !float.IsFinite(r.Z) || !Finite(r.MaxShift)) p.Add($"{rw}: a position is not a finite number");
            else
            {
                float z = AlongPart(r, buildings);
                // The end is exclusive, unlike for pieces: a ring at exactly the part's length
                // would belong to the next part.
                if (z < 0f || z >= length) p.Add($"{rw}: z {z} lies outside its part (0..{length})");
            }
            if (MathF.Abs(r.X) > def.TrackWidth) p.Add($"{rw}: x {r.X} lies beyond the track width {def.TrackWidth}");
            if (r.MaxShift.Y < 0f || r.MaxShift.Z < 0f) p.Add($"{rw}: max_shift must not be negative");
            CheckHost(p, r, rw, buildings);
        }
    }

    static void ValidateMoney(List<string> p, MoneyDef[] money, string where, float length, Dictionary<string, Roof> buildings)
    {
        for (int i = 0; i < money.Length; i++)
        {
            var m = money[i];
            var mw = $"{where} > money '{m.Name ?? "#" + i}'";
            CheckName(p, m.Name, mw, required: false);
            if (!Enum.IsDefined(m.Type)) p.Add($"{mw}: type {(int)m.Type} is not a money type");
            if (m.Count is < 1 or > 100) p.Add($"{mw}: count {m.Count} is outside 1..100");
            float start = AlongPart(m, buildings);
            // The last item stands Count - 1 spacings after the first. In a part 355 long, 4 items
            // from 340 with spacing 5 would end at 355 and are rejected; 3 of them end at 350 and
            // pass.
            if (!float.IsFinite(start) || !float.IsFinite(m.Spacing) || start < 0f || start + m.Spacing * (m.Count - 1) >= length) p.Add($"{mw}: the row lies outside its part (0..{length})");
            CheckHost(p, m, mw, buildings);
        }
    }

    /// <summary>A pickup's z from the part's start, through the building it is measured from.</summary>
    static float AlongPart(PickupDef d, Dictionary<string, Roof> buildings) =>
        d.Z + (d.On is not null && buildings.TryGetValue(d.On, out var roof) ? roof.Z : 0f);

    /// <summary>
    /// Needed beside AlongPart, which takes an unknown building as standing at z 0 and gives no
    /// sign of it.
    /// </summary>
    static void CheckHost(List<string> p, PickupDef d, string where, Dictionary<string, Roof> buildings)
    {
        if (d.On is not null && !buildings.ContainsKey(d.On)) p.Add($"{where}: is measured from building '{d.On}', which the part does not have");
    }

    /// <summary>
    /// An empty name counts as missing and is reported only where one is required: parts must have
    /// one, while layers, pieces, rings and money may go without.
    /// </summary>
    static void CheckName(List<string> p, string? name, string where, bool required)
    {
        if (name is null || name.Length == 0)
        {
            if (required) p.Add($"{where}: has no name");
            return;
        }
        if (name.Length > MAX_NAME_LENGTH) p.Add($"{where}: the name is longer than {MAX_NAME_LENGTH} characters");
        foreach (char c in name)
            if (c == '/' || char.IsControl(c))
            {
                // The loop stops at the first bad character, so a name gets this message once
                // however many it holds.
                p.Add($"{where}: the name holds '/' or a control character");
                break;
            }
    }

    /// <summary>
    /// Exactly two sizes, smallest first; equal ones are allowed and give a fixed size. Testing the
    /// second for finiteness is enough, since the first is not larger than it.
    /// </summary>
    static bool Range2(float[] r) => r.Length == 2 && r[0] > 0f && r[1] >= r[0] && float.IsFinite(r[1]);
    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    static string Fmt(Vector3 v) => $"({v.X:0.##}, {v.Y:0.##}, {v.Z:0.##})";

    /// <summary>Where a building's roof (or a barge's deck) starts along its part, and how deep it is.</summary>
    sealed record Roof(float Z, float Depth);

    /// <summary>Each number of a piece that is not finite, then each size that is not above 0.</summary>
    static void CheckNumbers(List<string> p, string pw, PieceDef piece)
    {
        // Inside this method the name hides the static Finite that takes a vector. It checks
        // positions and angles, which may be zero or negative.
        void Finite(string field, float value)
        {
            if (!float.IsFinite(value)) p.Add($"{pw}: {field} is not a finite number");
        }
        void Size(string field, float value)
        {
            // The negated comparison also catches NaN, which "value <= 0" would let through.
            if (!(value > 0f)) p.Add($"{pw}: {field} {value} must be above 0");
        }

        // Field names are passed as text, spelled as in the file, so that the author can find
        // them. Skyline sizes are not handled here but by Range2 in ValidatePieces.
        switch (piece)
        {
            case RoadDef r: Finite("x", r.X); Finite("z_from", r.ZFrom); Finite("z_to", r.ZTo); Size("width", r.Width); break;
            case GroundDef g: Finite("x", g.X); Finite("y", g.Y); Finite("z_from", g.ZFrom); Finite("z_to", g.ZTo); Size("width", g.Width); Size("thickness", g.Thickness); break;
            case BuildingDef b:
                Finite("x", b.X);
                Size("width", b.Width); Size("depth", b.Depth); Size("height", b.Height);
                foreach (var t in b.Tops) { Size("top width", t.Width); Size("top depth", t.Depth); Size("top height", t.Height); }
                break;
            case BlockDef b: Finite("x", b.X); Finite("y", b.Y); Size("width", b.Width); Size("height", b.Height); Size("depth", b.Depth); break;
            case RampDef r: Finite("x", r.X); Finite("y", r.Y); Size("length", r.Length); Size("width", r.Width); Size("height", r.Height); break;
            case BounceDef b: Finite("x", b.X); Finite("y", b.Y); Size("size", b.Size); break;
            case HoleWallDef h:
                Finite("x", h.X); Finite("y", h.Y); Finite("hole_y", h.HoleY);
                Size("width", h.Width); Size("height", h.Height); Size("thickness", h.Thickness); Size("hole_width", h.HoleWidth); Size("hole_height", h.HoleHeight);
                break;
            case MoverDef m:
                // The three components are added to test them in one call: if one is NaN or
                // infinite, so is the sum, or it becomes NaN when opposite infinities meet.
                Finite("x", m.X); Finite("y", m.Y); Finite("travel", m.Travel.X + m.Travel.Y + m.Travel.Z); Finite("start_distance", m.StartDistance);
                Finite("angle_from", m.AngleFrom); Finite("angle_to", m.AngleTo);
                Size("size x", m.Size.X); Size("size y", m.Size.Y); Size("size z", m.Size.Z); Size("speed", m.Speed);
                break;
            case CraneDef c: Finite("x", c.X); Finite("y", c.Y); Finite("angle", c.Angle); Size("height", c.Height); Size("boom", c.Boom); break;
            case ContainersDef c: Finite("x", c.X); Finite("y", c.Y); break;
            case BillboardDef b: Finite("x", b.X); Finite("y", b.Y); Size("width", b.Width); Size("height", b.Height); break;
            case BargeDef b: Finite("x", b.X); Size("width", b.Width); Size("length", b.Length); Size("height", b.Height); break;
            case WagonsDef w: Finite("x", w.X); Size("length", w.Length); break;
            case FenceDef f: Finite("x", f.X); Size("height", f.Height); break;
            case PropsDef pr: Finite("y", pr.Y); foreach (var x in pr.X) Finite("x", x); Size("spacing", pr.Spacing); break;
            case RailsDef r: foreach (var x in r.X) Finite("x", x); break;
        }
    }
}
