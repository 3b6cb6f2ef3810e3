using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Tetherdash.Game.Track;
using Tetherdash.Game.Track.Content;

namespace Tetherdash.Tests.Game.Track;

/// <summary>The track reader's build-time metadata reads every file exactly as reflection over the model does.</summary>
public class TrackJsonTests
{
    static readonly JsonSerializerOptions Reflection = new(TrackJson.Options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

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

    public static TheoryData<string> Files()
    {
        var files = new TheoryData<string> { Sparse };
        foreach (var path in Directory.GetFiles(Path.Combine(TrackTestSupport.ContentFolder, TrackTemplates.TRACKS_FOLDER), "*.json").Order(StringComparer.Ordinal))
            files.Add(File.ReadAllText(path));
        return files;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_reads_the_same_as_through_reflection(string json)
    {
        var generated = JsonSerializer.Deserialize<TrackFileDef>(json, TrackJson.Options);
        var reflected = JsonSerializer.Deserialize<TrackFileDef>(json, Reflection);
        Assert.Equal(JsonSerializer.Serialize(reflected, Reflection), JsonSerializer.Serialize(generated, Reflection));
    }

    [Fact]
    public void Fields_a_file_leaves_out_keep_their_defaults()
    {
        Assert.Same(TrackJsonContext.Default, TrackJson.Options.GetTypeInfo(typeof(TrackFileDef)).OriginatingResolver);
        var def = JsonSerializer.Deserialize<TrackFileDef>(Sparse, TrackJson.Options)!;
        Assert.Equal((10, 120f, 0), (def.TrackWidth, def.FinishGateZ, def.Passages.Length));
        Assert.Empty(def.Materials);
        var (a, b) = (def.Parts[0], def.Parts[1]);
        Assert.Equal((-1, -1), (a.MinLayerId, a.TutorialLayer));
        Assert.Equal((0, 0, 0, 0), (b.Pieces.Length, b.Rings.Length, b.Money.Length, b.Layers.Length));
        Assert.Empty(a.Layers[0].Pieces);
        var building = Assert.IsType<BuildingDef>(a.Pieces[0]);
        Assert.Equal((24f, "tower", true, 0), (building.Width, building.Style, building.Wall, building.Tops.Length));
        Assert.Equal(new[] { 30f, 90f }, Assert.IsType<SkylineDef>(a.Pieces[1]).Height);
        Assert.Equal(-1f, Assert.IsType<RoadDef>(a.Pieces[4]).ZTo);
        // Defaults set by a constructor survive too.
        Assert.Equal(8f, Assert.IsType<BillboardDef>(a.Pieces[3]).Y);
        Assert.Equal((1.5f, 1), (a.Money[0].Y, a.Money[0].Count));
        Assert.True(a.Rings[0].Main);
    }
}
