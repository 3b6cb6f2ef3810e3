/*
 * Holds TrackFileReader to the result System.Text.Json gives when it reads the same model by
 * reflection. Each text from Files, two written here and the shipped tracks, is read both ways,
 * and both results are written out with the same options and compared as text. That comparison is
 * only as good as its input, so another test walks the model and requires Full to move each
 * writable property off its default. The remaining tests pin literal defaults, error messages with
 * line and path, letter case and the byte order mark.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Tetherdash.Game.Track;
using Tetherdash.Game.Track.Content;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Track;

/// <summary>The hand-written track reader reads every file exactly as the serializer reads the model by reflection.</summary>
public class TrackJsonTests
{
    /// <summary>The serializer reading the model as the files are written: the reference the reader is held to.</summary>
    static readonly JsonSerializerOptions Reflection = CreateReflection();

    static JsonSerializerOptions CreateReflection()
    {
        // Maps TrackWidth to track_width and throws on a field the model lacks. Metadata may come
        // late because a piece may give its type after other fields, as the road in Full does
        // after z_to. Comments and trailing commas are let through because the reader accepts them
        // too.
        var o = new JsonSerializerOptions
        {
            PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            AllowOutOfOrderMetadataProperties = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        };
        // With integers refused, an enum has to be written by name, such as river_port; a number
        // in its place throws.
        o.Converters.Add(new JsonStringEnumConverter(JsonNamingPolicy.SnakeCaseLower, allowIntegerValues: false));
        o.Converters.Add(new Vector3Converter());
        o.Converters.Add(new ColorConverter());
        return o;
    }

    /// <summary>
    /// Needed for comparing as well as reading: X, Y and Z are fields of Vector3, which the
    /// serializer skips by default, so without this converter vectors would be written without
    /// their numbers and differences would go unseen.
    /// </summary>
    sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // Default options are enough for a bare list of numbers. The array must hold at least
            // three, as the next step indexes 0 to 2.
            var v = JsonSerializer.Deserialize<float[]>(ref reader)!;
            return new Vector3(v[0], v[1], v[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, new[] { value.X, value.Y, value.Z });
    }

    /// <summary>
    /// Goes through hex text in both directions, so two colours count as equal when ToHex gives the
    /// same string for both.
    /// </summary>
    sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => Color.FromHex(reader.GetString()!);
        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToHex());
    }

    /// <summary>Every kind of piece with nothing but its type, and a part with every list left out.</summary>
    const string Sparse = """
        {
          "name": "sparse", "location": "railway",
          "parts": [
            { "name": "a", "pieces": [ { "type": "building" }, { "type": "skyline" }, { "type": "mover" }, { "type": "billboard" },
                                       { "type": "road" }, { "type": "ramp" }, { "type": "hole_wall" }, { "type": "wagons" } ],
              "rings": [ {} ], "money": [ {} ], "layers": [ { "name": "l" } ] },
            { "name": "b" }
          ]
        }
        """;

    /// <summary>Every field of every record set to something other than its default.</summary>
    const string Full = """
        {
          "name": "full", "location": "river_port", "track_width": 12, "part_shift": [1, -2, 300], "finish_gate_z": 90,
          "car_traffic": true, "train": true, "big_city_traffic": true,
          "road_traffic": { "line_shift": 2, "lines_count": 3, "cars_count": 4, "x_shift": 5, "simple_path": false, "simple_path_shift": [1, 2, 3] },
          "train_path": { "from": [1, 2, 3], "to": [4, 5, 6] },
          "passages": [ { "x": 1, "width": 2, "height": 3 } ],
          "materials": { "m": { "color": "#102030", "emission": "#405060", "alpha": 0.5, "unlit": true, "double_sided": true } },
          "atmosphere": { "sky_top": "#010203", "sky_bottom": "#040506", "fog": "#070809", "fog_start": 1, "fog_end": 2, "ambient": "#0a0b0c",
                          "sun": "#0d0e0f", "sun_direction": [0, -1, 0], "clouds": 0.2, "skyline": 0.3 },
          "parts": [ {
            "name": "p", "min_layer_id": 0, "tutorial_layer": 1,
            "tutorial": { "name": "t", "pieces": [], "rings": [], "money": [] },
            "rings": [ { "name": "r", "x": 1, "y": 2, "z": 3, "on": "b", "max_shift": [1, 1, 1], "main": false } ],
            "money": [ { "name": "c", "x": 1, "y": 2, "z": 3, "on": "b", "count": 4, "spacing": 5, "type": "gold" } ],
            "traffic": { "forward": [ { "x": 1, "y": 2, "z": 3, "x_shift": 4, "small_zone": true } ], "backward": [ { "x": 5 } ] },
            "layers": [ { "name": "l", "rings": [ { "z": 1 } ], "money": [ { "z": 2 } ], "pieces": [
              { "type": "block", "name": "k", "tag": "obstacle", "material": "m", "color": "#aabbcc", "visibility": "ramp_replace",
                "x": 1, "y": 2, "z": 3, "on": "b", "width": 4, "height": 5, "depth": 6, "up_boost": 7, "small_top": true },
              { "type": "ramp", "length": 1, "width": 2, "height": 3 },
              { "type": "bounce", "size": 1, "boost_up": true },
              { "type": "hole_wall", "width": 1, "height": 2, "thickness": 3, "hole_width": 4, "hole_height": 5, "hole_y": 6 },
              { "type": "mover", "mode": "turn", "size": [1, 2, 3], "travel": [4, 5, 6], "start_distance": 7, "speed": 8,
                "smooth_start": true, "angle_from": 9, "angle_to": 10, "blade": true }
            ] } ],
            "pieces": [
              { "z_to": 355, "type": "road", "x": 1, "width": 2, "surface": "water", "lanes": 3, "z_from": 4 },
              { "type": "ground", "x": 1, "width": 2, "y": 3, "thickness": 4 },
              { "type": "building", "name": "b", "x": 1, "z": 2, "width": 3, "depth": 4, "height": 5, "style": "house", "windows": "bands",
                "window_color": "#111111", "roof_color": "#222222", "wall": false, "end_roof": false, "scenery": true,
                "tops": [ { "x": 1, "z": 2, "width": 6, "depth": 4, "height": 5 } ] },
              { "type": "skyline", "side": "left", "x_from": 1, "x_to": 2, "count": 3, "height": [1, 2], "width": [3, 4], "depth": [5, 6],
                "colors": ["#333333"], "windows": "none", "style": "block", "seed": 7 },
              { "type": "rails", "x": [1, 2] },
              { "type": "wagons", "count": 1, "length": 2, "gap": 3, "colors": ["#444444"], "style": "tank", "solid": true, "seed": 4 },
              { "type": "fence", "x": 1, "height": 2 },
              { "type": "crane", "height": 1, "boom": 2, "angle": 3, "y": 4 },
              { "type": "containers", "rows": 1, "cols": 5, "levels": 3, "colors": ["#555555"], "solid": true, "seed": 4 },
              { "type": "barge", "width": 1, "length": 2, "height": 3 },
              { "type": "props", "style": "tree", "x": [1], "spacing": 2, "y": 3 },
              { "type": "billboard", "width": 1, "height": 2, "ad": 3 }
            ]
          } ]
        }
        """;

    public static TheoryData<string> Files()
    {
        var files = new TheoryData<string> { Sparse, Full };
        // GetFiles promises no order, so the ordinal sort gives the cases the same order on each
        // machine. A track file added to the folder is compared without a change here.
        foreach (var path in Directory.GetFiles(Path.Combine(TrackTestSupport.ContentFolder, TrackTemplates.TRACKS_FOLDER), "*.json").Order(StringComparer.Ordinal))
            files.Add(File.ReadAllText(path));
        return files;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_reads_the_same_as_through_reflection(string json)
    {
        var read = TrackFileReader.Read(System.Text.Encoding.UTF8.GetBytes(json));
        var reflected = JsonSerializer.Deserialize<TrackFileDef>(json, Reflection);
        // Comparing the written JSON reaches into nested arrays and records without needing
        // equality on the model classes, and the first differing character points to the field
        // that was read differently.
        Assert.Equal(JsonSerializer.Serialize(reflected, Reflection), JsonSerializer.Serialize(read, Reflection));
    }

    [Fact]
    public void The_full_file_sets_every_field_of_the_model()
    {
        // So that the comparison above covers every field: each field of each record is away from its
        // default somewhere in the full file (a field added to the model and not to the file shows here).
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Collects each property met, while seen collects those found off their default in at
        // least one record. A nearly empty record, such as the ring with only z, therefore does no
        // harm.
        var fields = new SortedSet<string>(StringComparer.Ordinal);
        // Notes the properties of one record and calls itself for the records inside it. The
        // recursion stops at values from other namespaces, such as strings and numbers, and relies
        // on the objects forming a tree, as they do when read from JSON.
        void Walk(object record)
        {
            var type = record.GetType();
            // A new instance supplies the defaults to compare with, so a model class needs a
            // parameterless constructor.
            var fresh = Activator.CreateInstance(type);
            foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite))
            {
                // Named after the declaring class, so a property inherited by several piece kinds
                // is one entry and is covered once any kind sets it.
                var field = property.DeclaringType!.Name + "." + property.Name;
                fields.Add(field);
                var value = property.GetValue(record);
                // Compared as JSON because arrays would otherwise differ by identity: two separate
                // empty arrays both give [] and count as unchanged.
                if (JsonSerializer.Serialize(value, Reflection) != JsonSerializer.Serialize(property.GetValue(fresh), Reflection))
                    seen.Add(field);
                // The dictionary arm has to come first. A dictionary is enumerable too, but yields
                // key and value pairs, whose namespace is not the model's, so the records in it
                // would be skipped. A string is kept whole and not split into characters, and a
                // single value becomes a list of one.
                IEnumerable<object?> children = value switch
                {
                    System.Collections.IDictionary d => d.Values.Cast<object?>(),
                    System.Collections.IEnumerable e and not string => e.Cast<object?>(),
                    _ => [value],
                };
                foreach (var child in children)
                    if (child is not null && child.GetType().Namespace == typeof(TrackFileDef).Namespace) Walk(child);
            }
        }
        Walk(JsonSerializer.Deserialize<TrackFileDef>(Full, Reflection)!);
        // What is left are the properties no record in Full changed, so a failure prints the names
        // to add to the text.
        Assert.Empty(fields.Except(seen));
        // A walk that found nothing would pass the line above, so this checks that it went down
        // through part, layer and piece to a mover's own property.
        Assert.Contains("MoverDef.Blade", fields);
    }

    [Fact]
    public void Fields_a_file_leaves_out_keep_their_defaults()
    {
        var def = TrackFileReader.Read(System.Text.Encoding.UTF8.GetBytes(Sparse));
        Assert.Equal((10, 120f, 0), (def.TrackWidth, def.FinishGateZ, def.Passages.Length));
        Assert.Empty(def.Materials);
        var (a, b) = (def.Parts[0], def.Parts[1]);
        // Zero is a valid layer index, so a field left out has to read as -1 and not as 0.
        Assert.Equal((-1, -1), (a.MinLayerId, a.TutorialLayer));
        // Part b gives only its name. Its lists must be empty arrays and not null, as Length is
        // read without a check.
        Assert.Equal((0, 0, 0, 0), (b.Pieces.Length, b.Rings.Length, b.Money.Length, b.Layers.Length));
        Assert.Empty(a.Layers[0].Pieces);
        // The positions used here follow the order in Sparse: building 0, skyline 1, billboard 3
        // and road 4.
        var building = Assert.IsType<BuildingDef>(a.Pieces[0]);
        Assert.Equal((24f, "tower", true, 0), (building.Width, building.Style, building.Wall, building.Tops.Length));
        Assert.Equal(new[] { 30f, 90f }, Assert.IsType<SkylineDef>(a.Pieces[1]).Height);
        // A road without z_to keeps -1, where 0 would be a position a file could ask for.
        Assert.Equal(-1f, Assert.IsType<RoadDef>(a.Pieces[4]).ZTo);
        // Defaults set by a constructor survive too.
        Assert.Equal(8f, Assert.IsType<BillboardDef>(a.Pieces[3]).Y);
        Assert.Equal((1.5f, 1), (a.Money[0].Y, a.Money[0].Count));
        Assert.True(a.Rings[0].Main);
    }

    public static TheoryData<string, string> BrokenTexts => new()
    {
        { """{ "name": 5 }""", "line 1 at $.name: a text in quotes was expected" },
        { "{\n  \"name\": \"t\",\n  \"track_width\": 2.5\n}", "line 3 at $.track_width: a whole number was expected" },
        { """{ "part_shift": [1, 2] }""", "at $.part_shift: a vector is written [x, y, z]" },
        { """{ "materials": { "m": { "color": "red" } } }""", "at $.materials.m.color: a colour is written \"#rrggbb\"" },
        { """{ "parts": [ { "pieces": [ { "type": "road" }, { "name": "x" } ] } ] }""", "at $.parts[0].pieces[1]: a piece names its kind in \"type\"" },
        { """{ "parts": [ { "pieces": [ { "type": "road", "height": 3 } ] } ] }""", "at $.parts[0].pieces[0].height: 'height' is not a field of a road" },
        { """{ "parts": [ { "name": null } ] }""", "at $.parts[0].name: a text in quotes was expected" },
        { """{ "finish_gate_z": 1e60 }""", "at $.finish_gate_z: the number is out of range" },
        { """{ "name": "t", }  // a comment and a trailing comma are fine, a second value is not""" + "\n{}", "line 2 at $: '{' is invalid after a single JSON value" },
        { """{ "parts": [ { "rings": [ { "x": 1 } """, "at $.parts[0].rings[0]" },
        { """{ "name": "\ud800" }""", "at $.name: the text holds bytes that are not UTF-8 or a broken \\u escape" },
        { "{ \"parts\": [ { \"pieces\": [ {\n  \"name\": \"a\"\n  \"type\": \"road\" } ] } ] }", "line 3 at $.parts[0].pieces[0]: '\"' is invalid after a value" },
        { """{ "parts": [ { "pieces": [ { "type": "road", "type": "ramp" } ] } ] }""", "at $.parts[0].pieces[0].type: a piece names its kind once" },
    };

    [Theory]
    [MemberData(nameof(BrokenTexts))]
    public void A_broken_file_is_refused_with_its_line_and_path(string text, string expected)
    {
        // Goes through the loader and not the reader alone, so a reading error must arrive as a
        // ContentException.
        var e = Assert.Throws<ContentException>(() => TrackContentLoader.Parse(text, "t.json"));
        // Only the first entry is examined, so the reading error has to come ahead of any other
        // problem.
        Assert.Contains(expected, e.Problems[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Names_of_kinds_read_in_any_case()
    {
        // The u8 suffix gives the UTF-8 bytes the reader takes, without a conversion from a
        // string.
        var def = TrackFileReader.Read("""{ "location": "RIVER_PORT", "parts": [ { "money": [ { "type": "Gold" } ] } ] }"""u8);
        Assert.Equal((TrackLocationType.RIVER_PORT, MoneyItem.MoneyType.GOLD), (def.Location, def.Parts[0].Money[0].Type));
    }

    [Fact]
    public void A_byte_order_mark_is_passed_over()
    {
        var text = File.ReadAllBytes(Path.Combine(TrackTestSupport.ContentFolder, TrackTemplates.TRACKS_FOLDER, "railway.json"));
        // EF BB BF is the UTF-8 byte order mark. ReadAllText strips it when Files loads the
        // tracks, so the comparison above never meets one and it is put in by hand here.
        var marked = TrackFileReader.Read([0xEF, 0xBB, 0xBF, .. text]);
        Assert.Equal(TrackLocationType.RAILWAY, marked.Location);
    }
}
