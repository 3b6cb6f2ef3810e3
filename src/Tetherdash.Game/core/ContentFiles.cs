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
    /// The skin file is read through metadata generated at build time (no reflection or emitted code at
    /// launch); any other record falls back to reflection.
    /// </summary>
    internal static IJsonTypeInfoResolver Resolver { get; } = JsonTypeInfoResolver.Combine(ContentJsonContext.Default, new DefaultJsonTypeInfoResolver());

    /// <summary>The content folder: the engine's setting, else the one beside the program or in the repository above it.</summary>
    public static string ContentDirectory(Engine? engine = null) =>
        ContentLibrary.FindDirectory(engine?.Options) ?? Path.Combine(AppContext.BaseDirectory, ContentLibrary.FolderName);

    internal static string ReadText(string path)
    {
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, $"cannot be read ({e.Message})", e);
        }
    }

    /// <summary>The curve of content/curves/<paramref name="name"/>.json, or <paramref name="fallback"/> when it cannot be used.</summary>
    public static AnimationCurve Curve(Engine engine, string name, AnimationCurve fallback) =>
        engine.Content.ReadOr("curves/" + name + ".json", fallback, engine.Log, ReadCurve);

    /// <summary>
    /// A curve file: {"keys": [{"time", "value", "inTangent", "outTangent"}, …]}, names in any case; a value
    /// left out is 0, members starting with "_" are notes. Read by hand: the first content a launch reads, it would otherwise pay for setting up
    /// the serializer.
    /// </summary>
    public static AnimationCurve ReadCurve(ref JsonContentReader r)
    {
        Keyframe[] keys = [];
        r.BeginObject("a curve");
        while (r.NextField(out var field))
            if (field == "keys") keys = r.ListOf("keys", ReadKey);
            else throw r.Unknown("a curve");
        if (keys.Length == 0) throw r.Error("keys: a curve needs at least one key");
        return new AnimationCurve(keys);
    }

    static Keyframe ReadKey(ref JsonContentReader r)
    {
        float time = 0f, value = 0f, inTangent = 0f, outTangent = 0f;
        r.BeginObject("a key");
        while (r.NextField(out var field))
            switch (field)
            {
                case "time": time = r.Float(); break;
                case "value": value = r.Float(); break;
                case "intangent": inTangent = r.Float(); break;
                case "outtangent": outTangent = r.Float(); break;
                default: throw r.Unknown("a key");
            }
        return new Keyframe(time, value, inTangent, outTangent);
    }
}

/// <summary>The reading code of the game's own content records, generated at build time; names and settings come from the options in use.</summary>
[JsonSerializable(typeof(SkinContent.SkinsFile))]
internal sealed partial class ContentJsonContext : JsonSerializerContext;
