using System.Text.Json;
using Tetherdash.Platform;

namespace Tetherdash.Game.Motion;

/// <summary>A content file that cannot be used; the message names the file and the field.</summary>
public sealed class ContentFormatException(string message, Exception? inner = null) : FormatException(message, inner);

/// <summary>Finds and reads the content files of the racers' motion and looks.</summary>
public static class MotionContent
{
    static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The content folder: the engine's setting, else the one beside the program or in the repository above it.</summary>
    public static string ContentDirectory(Engine? engine = null) =>
        ContentLibrary.FindDirectory(engine?.Options) ?? Path.Combine(AppContext.BaseDirectory, ContentLibrary.FolderName);

    /// <summary>Reads a curve file of the form {"keys": [{"time", "value", "inTangent", "outTangent"}, ...]}.</summary>
    public static AnimationCurve ReadCurve(string path)
    {
        var file = ReadText(path);
        CurveFile? data;
        try { data = JsonSerializer.Deserialize<CurveFile>(file, Json); }
        catch (JsonException e) { throw new ContentFormatException($"{path}: {(e.Path is { } p ? p + ": " : "")}{e.Message}", e); }
        if (data?.Keys is not { Count: > 0 } keys) throw new ContentFormatException($"{path}: keys: a curve needs at least one key");
        try { return new AnimationCurve(keys); }
        catch (ArgumentException e) { throw new ContentFormatException($"{path}: keys: {e.Message.Split(" (Parameter")[0]}", e); }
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
            throw new ContentFormatException($"{path}: cannot be read ({e.Message})", e);
        }
    }

    internal static T Deserialize<T>(string path) where T : class
    {
        var text = ReadText(path);
        try { return JsonSerializer.Deserialize<T>(text, Json) ?? throw new ContentFormatException($"{path}: empty"); }
        catch (JsonException e) { throw new ContentFormatException($"{path}: {(e.Path is { } p ? p + ": " : "")}{e.Message}", e); }
    }

    sealed class CurveFile
    {
        public List<Keyframe>? Keys { get; set; }
    }
}
