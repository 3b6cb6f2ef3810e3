/*
 * Checks that content files give the same values whichever way they are read: through generated
 * JSON metadata, through the hand-written readers or through reflection, which serves as the
 * reference. Objects read both ways are serialised again and their texts compared, while curves
 * are compared key by key. ReadByHand runs one hand-written reader over a text, and
 * AssertReadsAlike compares generated metadata with reflection. The remaining tests pin down
 * defaults, refused fields and the fallback to a built-in curve with its log line.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Tetherdash.Game.Core;
using Tetherdash.Game.Motion;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Core;

/// <summary>The skin and camera files read through build-time metadata exactly as through reflection; the racer, rig and curve files by hand alike.</summary>
public class ContentJsonTests
{
    /// <summary>
    /// A type resolved by reflection would still read correctly, so comparing values can't reveal
    /// it. OriginatingResolver names the resolver that supplied the metadata, and it must be the
    /// generated context itself.
    /// </summary>
    [Fact]
    public void The_readers_use_the_generated_metadata()
    {
        foreach (var (options, type) in new (JsonSerializerOptions, Type)[]
                 {
                     (SkinContent.Json, typeof(SkinContent.SkinsFile)),
                 })
            Assert.Same(ContentJsonContext.Default, options.GetTypeInfo(type).OriginatingResolver);
        Assert.Same(ContentLibraryJsonContext.Default, ContentLibrary.JsonOptions.GetTypeInfo(typeof(CameraSequenceFile)).OriginatingResolver);
    }

    /// <summary>
    /// Pairs each file with the name of its record type. The theory below turns the name back into
    /// a type and its options.
    /// </summary>
    public static TheoryData<string, string> Files() => new()
    {
        { "skins/skins.json", nameof(SkinContent.SkinsFile) },
        { "cameras/start_race.json", nameof(CameraSequenceFile) },
        { "cameras/finish_race.json", nameof(CameraSequenceFile) },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_shipped_file_reads_the_same_as_through_reflection(string file, string record)
    {
        // Any name other than SkinsFile falls to the camera record, so a file of a further type
        // needs an arm of its own here.
        var (options, type) = record switch
        {
            nameof(SkinContent.SkinsFile) => (SkinContent.Json, typeof(SkinContent.SkinsFile)),
            _ => (ContentLibrary.JsonOptions, typeof(CameraSequenceFile)),
        };
        AssertReadsAlike(File.ReadAllText(Path.Combine(GameRun.ContentFolder, file)), type, options);
    }

    /// <summary>
    /// The reader is passed by ref so that End acts on the same reader, at the place where reading
    /// the value stopped.
    /// </summary>
    static T ReadByHand<T>(string text, ContentReading<T> read)
    {
        var reader = JsonContentReader.OfText(text);
        var value = read(ref reader);
        reader.End();
        return value;
    }

    [Fact]
    public void The_shipped_tuning_reads_every_field_it_writes()
    {
        var tuning = RacerContent.Load(GameRun.ContentFolder).Tuning;
        // The multi-word fields are written in snake case ("end_colour"); each reaches the game.
        Assert.Equal(("#e9dfc6", "#ffcf3a", 0.08f), (tuning.Rope.Colour, tuning.Rope.EndColour, tuning.Rope.Width));
        Assert.Equal((0.1f, 9, 8), (tuning.Ball.Drag, tuning.Ball.Layer, tuning.GroundBody.Layer));
        Assert.Equal(new[] { 1.2f, 2f, 1.2f }, tuning.GroundBody.TriggerSize);
        Assert.Equal((2.2f, "#3ee0ff", "#ffffff"), (tuning.Drone.Scale, tuning.Drone.LightEmission, tuning.BodyMaterial.Colour));
    }

    [Fact]
    public void Tuning_a_file_leaves_out_keeps_its_defaults_and_a_misspelt_field_is_refused()
    {
        // Mixes naming styles on purpose: "Ball", "EndColour", "groundBody" and "capsule_height"
        // must all find their fields, and "_note" must be passed over.
        var tuning = ReadByHand("""{ "Ball": { "mass": 2 }, "rope": { "_note": "names in any style", "EndColour": "#000000" }, "groundBody": { "capsule_height": 2 } }""", RacerTuning.Read);
        // Only the mass comes from the text. Radius 0.5 and layer 9 are defaults, which a partly
        // filled "Ball" must not reset to zero.
        Assert.Equal((2f, 0.5f, 9), (tuning.Ball.Mass, tuning.Ball.Radius, tuning.Ball.Layer));
        Assert.Equal(("#000000", 2f), (tuning.Rope.EndColour, tuning.GroundBody.CapsuleHeight));
        Assert.Equal(new[] { 0f, 1.15f, 0f }, tuning.GroundBody.CapsuleCenter);
        // The field is spelt "colour", so "end_color" is unknown. It must raise an error that
        // gives its path, instead of silently leaving the default in place.
        var e = Assert.Throws<JsonException>(() => ReadByHand("""{ "rope": { "end_color": "#ffffff" } }""", RacerTuning.Read));
        Assert.Equal(("$.rope.end_color", "'end_color' is not a field of the rope"), (e.Path, e.Message));
    }

    [Fact]
    public void A_curve_key_leaving_out_a_value_reads_it_as_zero()
    {
        var reader = JsonContentReader.OfText("""{ "keys": [ { "time": 0.5 } ] }""");
        Assert.Equal([new Keyframe(0.5f, 0f)], ContentFiles.ReadCurve(ref reader).Keys);
    }

    [Fact]
    public void The_shipped_rig_reads_by_hand_as_through_reflection()
    {
        var text = File.ReadAllText(Path.Combine(GameRun.ContentFolder, RacerContent.CharacterFile));
        // Gives the reflection side leniency about letter case, trailing commas and comments, so
        // that it can read the shipped text as the hand reader does.
        var options = new JsonSerializerOptions { PropertyNameCaseInsensitive = true, AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip };
        var reflected = JsonSerializer.Deserialize<CharacterRigDefinition.RigFile>(text, options);
        // Comparing serialised text covers nested values, where comparing the objects could come
        // down to identity.
        Assert.Equal(JsonSerializer.Serialize(reflected), JsonSerializer.Serialize(ReadByHand(text, CharacterRigDefinition.ReadRig)));
    }

    /// <summary>
    /// Reads the text twice with options that differ only in their resolver. Both results are then
    /// written with the reflection options, so a difference in the output can come only from
    /// reading.
    /// </summary>
    static void AssertReadsAlike(string json, Type type, JsonSerializerOptions options)
    {
        var reflection = new JsonSerializerOptions(options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
        var generated = JsonSerializer.Deserialize(json, type, options);
        var reflected = JsonSerializer.Deserialize(json, type, reflection);
        Assert.Equal(JsonSerializer.Serialize(reflected, type, reflection), JsonSerializer.Serialize(generated, type, reflection));
    }

    /// <summary>A curve file as the serializer reads it by reflection: the reference the hand reading is held to.</summary>
    sealed class CurveRecord
    {
        /// <summary>
        /// Takes up the files' comment field; only the keys are compared.
        /// </summary>
        public string? _comment { get; set; }
        public Keyframe[]? keys { get; set; }
    }

    [Fact]
    public void Every_shipped_curve_reads_the_same_by_hand_as_through_reflection()
    {
        var files = Directory.GetFiles(Path.Combine(GameRun.ContentFolder, "curves"), "*.json");
        // Without this an empty or wrong folder would let the loop pass with nothing checked.
        Assert.NotEmpty(files);
        foreach (var path in files)
        {
            var text = File.ReadAllText(path);
            var reflected = JsonSerializer.Deserialize<CurveRecord>(text, new JsonSerializerOptions(ContentLibrary.JsonOptions) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() })!;
            var reader = JsonContentReader.OfText(text);
            // The reflected keys go through AnimationCurve first, so both sides are compared as a
            // curve holds them.
            Assert.Equal(new AnimationCurve(reflected.keys!).Keys, ContentFiles.ReadCurve(ref reader).Keys);
        }
    }

    /// <summary>
    /// An empty problem marks a text that must be accepted: names in any letter case, a skipped
    /// "_note", and tangents left out of the first key. The others must be refused. The last case
    /// gives only "keys[0]", leaving the parser's own wording open.
    /// </summary>
    [Theory]
    [InlineData("""{ "KEYS": [ { "Time": 0, "VALUE": 1, "_note": "any case" }, { "time": 1, "value": 2, "inTangent": 3, "OutTangent": 4 } ] }""", "")]
    [InlineData("""{ "keys": [] }""", "keys: a curve needs at least one key")]
    [InlineData("""{ "keys": [ { "time": 0, "value": "\ud800" } ] }""", "keys[0].value: a number was expected (line 1)")]
    [InlineData("""{ "keys": [ { "time": 0, "value": "1" } ] }""", "keys[0].value: a number was expected (line 1)")]
    [InlineData("""{ "keys": [ { "time": 0, "value": 1, "weight": 2 } ] }""", "keys[0].weight: 'weight' is not a field of a key")]
    [InlineData("""{ "keys": [ { "time": 0, "value": 1 ] }""", "keys[0]")]
    public void A_curve_file_that_cannot_be_used_leaves_the_built_in_curve_and_says_why(string text, string problem)
    {
        // Each case gets its own content folder, which the finally block deletes even when an
        // assertion fails.
        var dir = GameRun.NewTempFolder();
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "curves"));
            File.WriteAllText(Path.Combine(dir, "curves", "c.json"), text);
            var engine = new HeadlessHost(new EngineOptions { ContentDirectory = dir, LogToStandardError = false }).Engine;
            var lines = new List<string>();
            // Subscribed before the curve is read, since the reason for a refusal is given only as
            // a log line.
            engine.Log.LineWritten += (_, line) => lines.Add(line);
            // A flat curve at 5, unlike anything in the test texts, so it can't be mistaken for
            // keys read from the file.
            var fallback = AnimationCurve.Linear(0f, 5f, 1f, 5f);
            var curve = ContentFiles.Curve(engine, "c", fallback);
            if (problem.Length == 0)
            {
                Assert.Equal([new Keyframe(0, 1), new Keyframe(1, 2, 3, 4)], curve.Keys);
                return;
            }
            // The very same instance must come back, not a copy or a curve built from the keys
            // read before the error.
            Assert.Same(fallback, curve);
            Assert.Contains(lines, line => line.Contains("curves/c.json: " + problem, StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
