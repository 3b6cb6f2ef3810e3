using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Tetherdash.Game.Core;
using Tetherdash.Game.Motion;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Core;

/// <summary>The racer, rig, curve, skin and camera files read through build-time metadata exactly as through reflection.</summary>
public class ContentJsonTests
{
    [Fact]
    public void The_readers_use_the_generated_metadata()
    {
        foreach (var (options, type) in new (JsonSerializerOptions, Type)[]
                 {
                     (ContentFiles.Json, typeof(RacerTuning)), (ContentFiles.Json, typeof(CharacterRigDefinition.RigFile)),
                     (ContentFiles.Json, typeof(ContentFiles.CurveFile)), (SkinContent.Json, typeof(SkinContent.SkinsFile)),
                 })
            Assert.Same(ContentJsonContext.Default, options.GetTypeInfo(type).OriginatingResolver);
        Assert.Same(ContentLibraryRecordsJsonContext.Default, ContentFiles.LibraryJson.GetTypeInfo(typeof(ContentFiles.CurveFileData)).OriginatingResolver);
        Assert.Same(ContentLibraryJsonContext.Default, ContentLibrary.JsonOptions.GetTypeInfo(typeof(CameraSequenceFile)).OriginatingResolver);
        Assert.Same(ContentLibraryJsonContext.Default, ContentFiles.LibraryJson.GetTypeInfo(typeof(CameraSequenceFile)).OriginatingResolver);
    }

    public static TheoryData<string, string> Files() => new()
    {
        { "racers/racer.json", nameof(RacerTuning) },
        { "racers/character.json", nameof(CharacterRigDefinition.RigFile) },
        { "skins/skins.json", nameof(SkinContent.SkinsFile) },
        { "curves/city_track_curve.json", nameof(ContentFiles.CurveFile) },
        { "curves/slow_mo_curve.json", nameof(ContentFiles.CurveFile) },
        { "curves/city_track_curve.json", nameof(ContentFiles.CurveFileData) },
        { "curves/diff_swing_scale.json", nameof(ContentFiles.CurveFileData) },
        { "cameras/start_race.json", nameof(CameraSequenceFile) },
        { "cameras/finish_race.json", nameof(CameraSequenceFile) },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_shipped_file_reads_the_same_as_through_reflection(string file, string record)
    {
        var (options, type) = record switch
        {
            nameof(RacerTuning) => (ContentFiles.Json, typeof(RacerTuning)),
            nameof(CharacterRigDefinition.RigFile) => (ContentFiles.Json, typeof(CharacterRigDefinition.RigFile)),
            nameof(SkinContent.SkinsFile) => (SkinContent.Json, typeof(SkinContent.SkinsFile)),
            nameof(ContentFiles.CurveFileData) => (ContentFiles.LibraryJson, typeof(ContentFiles.CurveFileData)),
            nameof(CameraSequenceFile) => (ContentLibrary.JsonOptions, typeof(CameraSequenceFile)),
            _ => (ContentFiles.Json, typeof(ContentFiles.CurveFile)),
        };
        AssertReadsAlike(File.ReadAllText(Path.Combine(GameRun.ContentFolder, file)), type, options);
    }

    [Fact]
    public void Tuning_a_file_leaves_out_keeps_its_defaults()
    {
        const string sparse = """{ "ball": { "mass": 2 }, "rope": {} }""";
        AssertReadsAlike(sparse, typeof(RacerTuning), ContentFiles.Json);
        var tuning = JsonSerializer.Deserialize<RacerTuning>(sparse, ContentFiles.Json)!;
        Assert.Equal((2f, 0.5f, 9), (tuning.Ball.Mass, tuning.Ball.Radius, tuning.Ball.Layer));
        Assert.Equal(new[] { 0f, 1.15f, 0f }, tuning.GroundBody.CapsuleCenter);
    }

    static void AssertReadsAlike(string json, Type type, JsonSerializerOptions options)
    {
        var reflection = new JsonSerializerOptions(options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
        var generated = JsonSerializer.Deserialize(json, type, options);
        var reflected = JsonSerializer.Deserialize(json, type, reflection);
        Assert.Equal(JsonSerializer.Serialize(reflected, type, reflection), JsonSerializer.Serialize(generated, type, reflection));
    }
}
