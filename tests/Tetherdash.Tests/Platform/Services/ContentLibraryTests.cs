/*
 * Checks how JSON content files become typed records and how failures are reported. Each test
 * writes files into a temporary content folder and loads them through a ContentLibrary rooted
 * there. Parsing comes first and the record's own Validate second, and problems from either arrive
 * in a ContentException naming the file and field. LoadOr turns such a failure into a log entry
 * and a fallback value.
 */
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.Services;

public sealed class ContentLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees another's
    /// files.
    /// </summary>
    readonly TempFolder _dir = new();
    readonly ContentLibrary _content;

    public ContentLibraryTests()
    {
        // The folder's name matters: it reappears as the "content/" prefix in the expected
        // messages.
        Directory.CreateDirectory(_dir.File("content"));
        _content = new ContentLibrary(_dir.File("content"));
    }

    public void Dispose() => _dir.Dispose();

    public enum Surface { road, water }

    public sealed class TrackFile : IValidatedContent
    {
        public string name = "";
        public Surface surface;
        public PartFile[] parts = [];

        public void Validate(ContentCheck check)
        {
            check.NotEmpty(name, "name");
            check.NotEmpty(parts, "parts");
            for (int i = 0; i < parts.Length; i++)
            {
                // Item gives a checker that prefixes its field names, so "length" at index 2 is
                // reported as "parts[2].length".
                var part = check.Item("parts", i);
                part.Positive(parts[i].length, "length");
                // The reported name is whatever text is passed here. The upper limit is inclusive,
                // since the default alpha of 1 passes.
                part.InRange(parts[i].alpha, 0, 1, "color.alpha");
            }
        }
    }

    public sealed class PartFile
    {
        public float length;
        public float alpha = 1;
    }

    void Write(string relative, string json)
    {
        var path = Path.Combine(_dir.File("content"), relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    [Fact]
    public void A_file_loads_into_its_record()
    {
        // The capitalised "Length" shows that field names match regardless of case, and the first
        // part leaves out alpha to keep its default.
        Write("tracks/city.json", """
            {
              // comments and trailing commas are fine in content
              "name": "city", "surface": "water",
              "parts": [ { "length": 355 }, { "Length": 10, "alpha": 0.5 }, ],
            }
            """);

        var track = _content.Load<TrackFile>("tracks/city.json");

        Assert.Equal(("city", Surface.water, 2), (track.name, track.surface, track.parts.Length));
        Assert.Equal((10f, 0.5f), (track.parts[1].length, track.parts[1].alpha));
        Assert.Equal(["tracks/city.json"], _content.Files("tracks"));
    }

    [Fact]
    public void Validation_names_the_file_and_every_field_at_fault()
    {
        // The first two parts are valid, so the index 2 in the messages is a real position. All
        // three problems must be collected; validation does not stop at the first.
        Write("tracks/city.json", """{ "name": "", "parts": [ { "length": 1 }, { "length": 1 }, { "length": -3, "alpha": 2 } ] }""");

        var e = Assert.Throws<ContentException>(() => _content.Load<TrackFile>("tracks/city.json"));

        Assert.Equal("content/tracks/city.json", e.File);
        Assert.Equal(
            ["name must not be empty", "parts[2].length must be > 0, not -3", "parts[2].color.alpha must be within 0..1, not 2"],
            e.Problems);
        Assert.StartsWith("content/tracks/city.json: name must not be empty", e.Message);
        Assert.Contains("content/tracks/city.json: parts[2].length must be > 0, not -3", e.Message);
    }

    /// <summary>
    /// Lines count from 1, and the misspelt field sits after a newline to prove it. The "lava"
    /// sample also lacks parts, yet one problem is expected, because a parse failure ends the load
    /// before Validate runs.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "a", "parts": [ { "length": "long" } ] }""", "parts[0].length must be a number", "(line 1)")]
    [InlineData("{ \"name\": \"a\",\n  \"parts\": [ { \"lenght\": 3 } ] }", "parts[0].lenght is not a known field", "(line 2)")]
    [InlineData("""{ "name": "a", "surface": "lava" }""", "surface must be a valid Surface", "(line 1)")]
    [InlineData("""{ "name": "a", """, "end of data", "(line 1)")]
    public void Malformed_json_names_the_field_and_the_line(string json, string field, string line)
    {
        Write("tracks/bad.json", json);

        var e = Assert.Throws<ContentException>(() => _content.Load<TrackFile>("tracks/bad.json"));

        var problem = Assert.Single(e.Problems);
        Assert.Equal("content/tracks/bad.json", e.File);
        Assert.Contains(field, problem);
        Assert.Contains(line, problem);
    }

    [Fact]
    public void Missing_files_and_paths_outside_the_folder_are_refused()
    {
        var missing = Assert.Throws<ContentException>(() => _content.Load<TrackFile>("tracks/none.json"));
        Assert.Equal("content/tracks/none.json: the file does not exist", missing.Message);
        Assert.False(_content.Exists("tracks/none.json"));
        // Listing a folder that does not exist gives an empty result, unlike loading a missing
        // file, which throws.
        Assert.Empty(_content.Files("no such folder"));

        // A path that climbs out of the folder or is absolute is a caller's error, hence
        // ArgumentException and not ContentException.
        Assert.Throws<ArgumentException>(() => _content.PathOf("../secrets.json"));
        Assert.Throws<ArgumentException>(() => _content.PathOf("/etc/passwd"));
    }

    [Fact]
    public void Load_or_reports_the_problem_and_gives_the_fallback()
    {
        Write("tracks/city.json", """{ "name": "city", "parts": [] }""");
        var log = new RecordingLog();
        var fallback = new TrackFile { name = "built-in" };

        // The very instance passed in comes back. It has no parts and would fail Validate itself,
        // so a fallback is not validated.
        Assert.Same(fallback, _content.LoadOr("tracks/city.json", fallback, log.Log));
        Assert.Contains("content/tracks/city.json: parts must have at least one element", Assert.Single(log.Errors));
    }

    [Fact]
    public void The_folder_comes_from_the_options_else_from_beside_the_program_or_the_repository()
    {
        Assert.Equal(_dir.Path, ContentLibrary.FindDirectory(new EngineOptions { ContentDirectory = _dir.Path }));

        // Without options the search must find the real content folder, so this test depends on
        // where it runs; the phrase table serves as proof of the right folder.
        var found = ContentLibrary.FindDirectory();
        Assert.NotNull(found);
        Assert.True(File.Exists(Path.Combine(found, "phrases", "phrases.json")), found);
    }
}
