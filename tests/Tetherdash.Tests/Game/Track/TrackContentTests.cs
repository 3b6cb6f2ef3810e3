/*
 * Checks the shipped track templates and the rules a track file must pass before it loads. The
 * first three tests walk the built templates and compare part counts, names, tags and materials
 * with the literal text that other code looks up. The rest work on JSON: ValidFile makes a small
 * correct file, a row of BrokenFiles spoils it through P, Road or Block, and
 * TrackContentLoader.Parse must throw a ContentException that names the file and the object. The
 * last test asks the same of a whole folder through TrackTemplates.LoadFiles.
 */
using System.Text.Json.Nodes;
using Tetherdash.Game.Track;
using Tetherdash.Game.Track.Content;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Track;

/// <summary>The shipped track files and the rules every track file is held to.</summary>
public class TrackContentTests
{
    [Fact]
    public void Shipped_tracks_are_one_per_location_with_three_parts_each()
    {
        var t = TrackTestSupport.Templates;
        Assert.Equal(4, t.Tracks.Length);
        for (int i = 0; i < 4; i++)
        {
            var track = t.Tracks[i].GetComponent<LevelTrack>()!;
            // The position in the built list has to equal the numeric value of the location, so
            // reordering either the enum or the templates fails here.
            Assert.Equal((TrackLocationType)i, track.Location);
            Assert.Equal(3, track.track_parts_prefabs.Length);
            foreach (var partGo in track.track_parts_prefabs)
            {
                var part = partGo.GetComponent<TrackLevelPartController>()!;
                // Three is a lower limit for layers and rings, so a part may have more of them,
                // while CTA_Vis_Objects is held to exactly five.
                Assert.True(part.obst_layers.Length >= 3, $"{partGo.Name} has {part.obst_layers.Length} layers");
                Assert.True(part.rings.Length >= 3, $"{partGo.Name} has {part.rings.Length} rings");
                Assert.Equal(5, part.CTA_Vis_Objects.Length);
                Assert.NotNull(part.batching_root);
                Assert.Contains(partGo.SelfAndDescendants(), g => g.Name == TrackTemplateBuilder.RoadCollider);
            }
        }
        // The flat big city is level from part to part; it is also the one wide enough for the wide gate.
        var big = t.Tracks[3].GetComponent<LevelTrack>()!;
        // A step of (0, 0, 355) has no y component, so each following part begins 355 further on
        // at the same height.
        Assert.Equal(new System.Numerics.Vector3(0, 0, 355), big.track_part_shift);
        Assert.True(big.track_width > TrackLevelManager.WIDE_GATE_WIDTH);
    }

    [Fact]
    public void Pieces_carry_the_names_tags_and_materials_racers_and_batching_read()
    {
        // Flattens the parts of all four locations into one list. The presence checks below
        // therefore pass when any one location has the object, while the Assert.All checks bind
        // each object.
        var all = TrackTestSupport.Templates.Tracks
            .SelectMany(t => t.GetComponent<LevelTrack>()!.track_parts_prefabs)
            .SelectMany(p => p.SelfAndDescendants()).ToList();
        var colliders = all.SelectMany(g => g.GetComponents<BoxCollider>()).ToList();

        // Every solid piece is an obstacle to the racers; the river's water is a trigger that only splashes.
        foreach (var c in colliders.Where(c => !c.IsTrigger))
            Assert.True(c.GameObject.CompareTag("obstacle"), $"solid '{c.GameObject.Name}' is tagged '{c.GameObject.Tag}'");
        Assert.All(colliders.Where(c => c.GameObject.Name == TrackTemplateBuilder.RiverBottom), c => Assert.True(c.IsTrigger));
        string[] triggerTags = ["end_roof_trigger", "ring_bounds", "bounce_platform_trigger", "money", "hole_trigger", "moving_obstacle"];
        // River water is told apart by its name and left out. Any other trigger must carry one of
        // the listed tags, so a new kind of trigger needs its tag added to the list.
        foreach (var c in colliders.Where(c => c.IsTrigger && c.GameObject.Name != TrackTemplateBuilder.RiverBottom))
            Assert.Contains(c.GameObject.Tag, triggerTags);

        var names = all.Select(g => g.Name).ToHashSet();
        Assert.Contains("_main_road_collider", names);
        Assert.Contains("_building_wall", names);
        Assert.Contains("_river_bottom", names);
        Assert.Contains("speed_ramp_collider", names);
        Assert.Contains("end_ramp_trigger", names);
        Assert.Contains("bounce_platform", names);
        Assert.Contains(names, n => n.Contains("_top_sc"));
        Assert.Contains(names, n => n.StartsWith("bounce_platform_trigger") && n.Contains("BUP"));
        var boosts = names.Where(n => n.Contains("up_boost")).ToList();
        // Assert.All passes on an empty list, so this keeps the digit check below from succeeding
        // when no boost piece was built at all.
        Assert.NotEmpty(boosts);
        // Only the last character is looked at, which fits the rule that refuses an up_boost of
        // 12: one character could carry just the 2.
        Assert.All(boosts, n => Assert.True(char.IsDigit(n[^1]), $"'{n}' does not end in a digit"));
        Assert.All(all.Where(g => g.CompareTag("moving_obstacle")), g => Assert.NotNull(g.GetComponent<MovingObstacleController>()));

        // A renderer without a material fails the test here with a null reference, before any name
        // is compared.
        var materials = all.SelectMany(g => g.GetComponents<MeshRenderer>()).Select(r => r.Material!.Name).ToHashSet();
        foreach (var m in new[] { "city_world_main", "city_bld_windows", "sTrains_mat_01", "fence_alpha_mat", "SimplePort", "city_ground_mat", "layers_obstacles", "speed_ramp_mat", "Billboard_Mat" })
            Assert.Contains(m, materials);
        var tags = all.Select(g => g.Tag).ToHashSet();
        Assert.Contains("props", tags);
        Assert.Contains("road", tags);
    }

    [Fact]
    public void City_buildings_carry_level_of_detail_names_by_location()
    {
        var t = TrackTestSupport.Templates.Tracks;
        // Picks the objects of track i whose renderer uses the given material. The
        // null-conditional chain yields null for an object without a renderer or material, which
        // equals no name, so such objects drop out.
        IEnumerable<GameObject> Meshes(int i, string material) => t[i].GetComponent<LevelTrack>()!.track_parts_prefabs
            .SelectMany(p => p.SelfAndDescendants()).Where(g => g.GetComponent<MeshRenderer>()?.Material?.Name == material);
        // Curved city: every building mesh holds "LOD"; flat big city: tall ones end in _LOD0, low ones have no suffix.
        Assert.All(Meshes(0, "city_world_main").Where(g => g.Tag != "props" && g.Name.StartsWith("bld_")), g => Assert.Contains("LOD", g.Name));
        // The flat city is only asked for existence: at least one name with the _LOD0 ending and
        // at least one without _LOD, so both forms must be present but their numbers are free.
        var big = Meshes(3, "city_world_main").Where(g => g.Tag != "props").ToList();
        Assert.Contains(big, g => g.Name.EndsWith("_LOD0"));
        Assert.Contains(big, g => !g.Name.Contains("_LOD"));
    }

    // ----- rules -----

    const string File = "t.json";

    /// <summary>
    /// Returns a new tree on each call, so an edit made by one case cannot reach another. Each part
    /// holds a road at index 0, building 'b' at index 1 and one layer whose crate stands on 'b';
    /// the helpers at the end and the expected '#2' of an appended piece rely on that order.
    /// </summary>
    static JsonObject ValidFile()
    {
        // Builds new nodes for each part because a JsonNode can have only one parent, so the three
        // parts cannot share any.
        JsonObject Part(string name) => new()
        {
            ["name"] = name,
            ["pieces"] = new JsonArray(
                new JsonObject { ["type"] = "road", ["surface"] = "gravel" },
                new JsonObject { ["type"] = "building", ["name"] = "b", ["z"] = 20 }),
            ["rings"] = new JsonArray(new JsonObject { ["z"] = 50, ["y"] = 10 }),
            ["layers"] = new JsonArray(new JsonObject
            {
                ["name"] = "l0",
                ["pieces"] = new JsonArray(new JsonObject { ["type"] = "block", ["name"] = "crate", ["z"] = 5, ["on"] = "b" }),
            }),
        };
        return new JsonObject { ["name"] = "t", ["location"] = "railway", ["parts"] = new JsonArray(Part("p0"), Part("p1"), Part("p2")) };
    }

    /// <summary>
    /// Shows that the base file passes, so a refusal in the broken cases comes from the edit alone.
    /// </summary>
    [Fact]
    public void A_valid_file_loads() => Assert.Equal(3, TrackContentLoader.Parse(ValidFile().ToJsonString(), File).Parts.Length);

    /// <summary>
    /// Each row gives a label, an edit to a fresh valid file and a fragment of the expected
    /// problem. Objects with a name are quoted by it and others by index, so a bounce appended
    /// after road and building is '#2'. Several limits are tried just outside: a single layer has
    /// only index 0, so min_layer_id 1 fails, and posters end at 7, so 8 fails. A road cut off at
    /// 200 leaves 200..355 of its part open.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> BrokenFiles => new()
    {
        { "part without a road", f => P(f, 1)["pieces"]!.AsArray().RemoveAt(0), "part 'p1': has no road" },
        { "road leaves a gap", f => Road(f)["z_to"] = 200, "part 'p0': its road leaves z 200..355 uncovered" },
        { "ring beyond its part", f => P(f, 2)["rings"]![0]!["z"] = 400, "part 'p2' > ring '#0': z 400 lies outside its part" },
        { "minimum layer out of range", f => P(f, 0)["min_layer_id"] = 1, "part 'p0': min_layer_id 1 is out of range for its 1 layers" },
        { "tutorial layer out of range", f => P(f, 0)["tutorial_layer"] = 3, "part 'p0': tutorial_layer 3 is out of range" },
        { "two tutorial layers", f => { P(f, 0)["tutorial_layer"] = 0; P(f, 0)["tutorial"] = new JsonObject { ["name"] = "tut" }; }, "part 'p0': tutorial and tutorial_layer both choose" },
        { "tutorial layer's broken piece", f => P(f, 0)["tutorial"] = new JsonObject { ["pieces"] = new JsonArray(new JsonObject { ["type"] = "block", ["z"] = 5, ["on"] = "nope" }) }, "part 'p0' > tutorial > block '#0': stands on building 'nope'" },
        { "unknown tag", f => Block(f)["tag"] = "shiny", "part 'p0' > layer 'l0' > block 'crate': unknown tag \"shiny\"" },
        { "standing on a missing building", f => Block(f)["on"] = "nope", "block 'crate': stands on building 'nope'" },
        { "up boost of two digits", f => Block(f)["up_boost"] = 12, "block 'crate': up_boost 12 must be a single digit" },
        { "obstacle outside a layer", f => P(f, 0)["pieces"]!.AsArray().Add(new JsonObject { ["type"] = "bounce", ["z"] = 30 }), "part 'p0' > bounce '#2': obstacles belong in a layer" },
        { "ground step not the probe's", f => f["part_shift"] = new JsonArray(0, -20, 355), "part_shift (0, -20, 355) differs from the ground probe's segment" },
        { "water outside the river port", f => Road(f)["surface"] = "water", "surface \"water\" belongs to the river port" },
        { "two part templates", f => f["parts"]!.AsArray().RemoveAt(2), "has 2 part templates" },
        { "unknown piece kind", f => P(f, 0)["pieces"]!.AsArray().Add(new JsonObject { ["type"] = "spaceship" }), "$.parts[0].pieces[2]" },
        { "misspelt field", f => Block(f)["colour"] = "#ff0000", "colour" },
        { "unknown location", f => f["location"] = "moon", "$.location" },
        { "negative size", f => Block(f)["width"] = -2, "block 'crate': width -2 must be above 0" },
        { "clouds beyond full cover", f => f["atmosphere"] = new JsonObject { ["clouds"] = 1.5 }, "atmosphere: clouds 1.5 must lie from 0 to 1" },
        { "negative skyline", f => f["atmosphere"] = new JsonObject { ["skyline"] = -0.2 }, "atmosphere: skyline -0.2 must lie from 0 to 1" },
        { "poster past the sheet", f => P(f, 0)["pieces"]!.AsArray().Add(new JsonObject { ["type"] = "billboard", ["name"] = "ad", ["z"] = 30, ["ad"] = 8 }),
          "billboard 'ad': ad 8 is not a poster of the sheet (0 to 7)" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_files_are_refused_naming_the_file_and_the_object(string what, Action<JsonObject> breakIt, string expected)
    {
        var f = ValidFile();
        breakIt(f);
        // The edited tree is turned back into text, so a case runs the reader as well as the
        // rules. An unknown kind is reported by its JSON path, a broken rule by part, layer and
        // piece.
        var e = Assert.Throws<ContentException>(() => TrackContentLoader.Parse(f.ToJsonString(), File));
        Assert.Equal(File, e.File);
        Assert.StartsWith(File + ": ", e.Message);
        // The fragment may sit in any entry of Problems, so an edit that raises further problems
        // still passes.
        Assert.True(e.Problems.Any(p => p.Contains(expected, StringComparison.Ordinal)), $"{what}: {e.Message}");
    }

    /// <summary>
    /// Covers no text, a cut-off object, a value of the wrong kind and the literal null, which is
    /// valid JSON and so has to be refused by more than a syntax check.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    public void Text_that_is_not_a_track_is_refused(string text)
    {
        var e = Assert.Throws<ContentException>(() => TrackContentLoader.Parse(text, File));
        Assert.Equal(File, e.File);
    }

    [Fact]
    public void A_content_folder_missing_a_location_names_the_file_that_is_missing()
    {
        var dir = GameRun.NewTempFolder();
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "tracks"));
            // File alone would mean the constant of this class, hence the full name. The content
            // says railway while the file is called rail.json, so the location has to come from
            // the content.
            System.IO.File.WriteAllText(Path.Combine(dir, "tracks", "rail.json"), ValidFile().ToJsonString());
            // Errors are expected to give the path from the content folder's own name onwards,
            // with forward slashes on any platform.
            var folder = Path.GetFileName(dir) + "/tracks/";
            var e = Assert.Throws<ContentException>(() => TrackTemplates.LoadFiles(dir));
            // With only the railway present three locations are missing, and the curved city,
            // location 0, is the one reported.
            Assert.Equal(folder + "city_curved.json", e.File);
            Assert.Contains("does not exist, and no other track file is set in CITY_CURVED", e.Message);
            // Both files now claim the railway. The curved city is still missing, yet the clash is
            // expected as the error, so duplicates must be found before gaps.
            System.IO.File.WriteAllText(Path.Combine(dir, "tracks", "rail2.json"), ValidFile().ToJsonString());
            e = Assert.Throws<ContentException>(() => TrackTemplates.LoadFiles(dir));
            Assert.Equal(folder + "rail2.json", e.File);
            Assert.Contains("is already the location of " + folder + "rail.json", e.Message);
        }
        finally { GameRun.TryDelete(dir); }
    }

    /// <summary>
    /// Gives the live node of part i and not a copy, so assigning to it changes the file the case
    /// is about to parse.
    /// </summary>
    static JsonObject P(JsonObject f, int i) => f["parts"]![i]!.AsObject();
    static JsonObject Road(JsonObject f) => P(f, 0)["pieces"]![0]!.AsObject();
    static JsonObject Block(JsonObject f) => P(f, 0)["layers"]![0]!["pieces"]![0]!.AsObject();
}
