using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Tetherdash.Game.Motion;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;

namespace Tetherdash.Game.Core;

/// <summary>Finds and reads the game's own content files: the racers' rig, clips and tuning, the skins and the curves.</summary>
public static class ContentFiles
{
    /// <summary>
    /// The racer, rig, curve and skin files are read through metadata generated at build time (no
    /// reflection or emitted code at launch); any other record falls back to reflection.
    /// </summary>
    internal static IJsonTypeInfoResolver Resolver { get; } = JsonTypeInfoResolver.Combine(ContentJsonContext.Default, new DefaultJsonTypeInfoResolver());

    // Declared after the resolver it uses: static fields are set in the order they are written.
    internal static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        TypeInfoResolver = Resolver,
    };

    /// <summary>The content library's reading, with the game's own records in it generated at build time.</summary>
    internal static readonly JsonSerializerOptions LibraryJson = ContentLibrary.JsonOptionsWith(ContentLibraryRecordsJsonContext.Default);

    /// <summary>The content folder: the engine's setting, else the one beside the program or in the repository above it.</summary>
    public static string ContentDirectory(Engine? engine = null) =>
        ContentLibrary.FindDirectory(engine?.Options) ?? Path.Combine(AppContext.BaseDirectory, ContentLibrary.FolderName);

    /// <summary>Reads a curve file of the form {"keys": [{"time", "value", "inTangent", "outTangent"}, ...]}.</summary>
    public static AnimationCurve ReadCurve(string path)
    {
        var file = ReadText(path);
        CurveFile? data;
        try { data = JsonSerializer.Deserialize<CurveFile>(file, Json); }
        catch (JsonException e) { throw new ContentException(path, $"{(e.Path is { } p ? p + ": " : "")}{e.Message}", e); }
        if (data?.Keys is not { Count: > 0 } keys) throw new ContentException(path, $"keys: a curve needs at least one key");
        try { return new AnimationCurve(keys); }
        catch (ArgumentException e) { throw new ContentException(path, $"keys: {e.Message.Split(" (Parameter")[0]}", e); }
    }

    /// <summary>The curved city's drop profile from content, or a plain ease from 0 to -1 when the file is missing.</summary>
    public static AnimationCurve CityTrackCurve(Engine? engine = null)
    {
        var path = Path.Combine(ContentDirectory(engine), "curves", "city_track_curve.json");
        return File.Exists(path) ? ReadCurve(path) : AnimationCurve.EaseInOut(0f, 0f, 1f, -1f);
    }

    internal static string ReadText(string path)
    {
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, $"cannot be read ({e.Message})", e);
        }
    }

    internal static T Deserialize<T>(string path) where T : class
    {
        var text = ReadText(path);
        try { return JsonSerializer.Deserialize<T>(text, Json) ?? throw new ContentException(path, $"empty"); }
        catch (JsonException e) { throw new ContentException(path, $"{(e.Path is { } p ? p + ": " : "")}{e.Message}", e); }
    }

    /// <summary>The curve of content/curves/<paramref name="name"/>.json, or <paramref name="fallback"/> when it cannot be used.</summary>
    public static AnimationCurve Curve(Engine engine, string name, AnimationCurve fallback)
    {
        var file = engine.Content.LoadOr<CurveFileData?>("curves/" + name + ".json", null, engine.Log, options: LibraryJson);
        return file?.ToCurve() ?? fallback;
    }

    /// <summary>A curve file: {"keys": [{"time", "value", "inTangent", "outTangent"}, …]}; tangents default to 0.</summary>
    public sealed class CurveFileData : IValidatedContent
    {
        public string? _comment;
        public Keyframe[]? keys;

        public void Validate(ContentCheck check)
        {
            if (!check.NotEmpty(keys, "keys")) return;
            for (int i = 0; i < keys!.Length; i++)
            {
                var key = check.Item("keys", i);
                var k = keys[i];
                key.Finite(k.Time, "time");
                key.Finite(k.Value, "value");
                key.Require(!float.IsNaN(k.InTangent), "inTangent", "must be a number");
                key.Require(!float.IsNaN(k.OutTangent), "outTangent", "must be a number");
            }
        }

        public AnimationCurve ToCurve() => new(keys ?? []);
    }

    internal sealed class CurveFile
    {
        public List<Keyframe>? Keys { get; set; }
    }
}

/// <summary>The reading code of the game's own content records, generated at build time; names and settings come from the options in use.</summary>
[JsonSerializable(typeof(ContentFiles.CurveFile))]
[JsonSerializable(typeof(CharacterRigDefinition.RigFile))]
[JsonSerializable(typeof(RacerTuning))]
[JsonSerializable(typeof(SkinContent.SkinsFile))]
internal sealed partial class ContentJsonContext : JsonSerializerContext;

/// <summary>The game's records read by the content library, generated at build time with their public fields, as the library reads them.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ContentFiles.CurveFileData))]
internal sealed partial class ContentLibraryRecordsJsonContext : JsonSerializerContext;
