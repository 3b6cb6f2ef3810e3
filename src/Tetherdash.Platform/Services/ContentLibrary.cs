using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tetherdash.Platform;

/// <summary>
/// The game's content files (JSON) and the typed records read from them. The folder is
/// <see cref="EngineOptions.ContentDirectory"/> when set, else a "content" folder next to the
/// executable, else the repository's content/ found by walking up from the executable (a run from a
/// checkout). Every error names the file and the field:
/// "content/tracks/city.json: parts[2].length must be > 0, not -3".
/// </summary>
public sealed class ContentLibrary
{
    public const string FolderName = "content";
    const string RepositoryMarker = "Tetherdash.slnx";

    /// <summary>Content files larger than this are refused.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>
    /// How content JSON maps to records: public fields and properties, names matched without regard
    /// to case, enums by name, comments and trailing commas allowed, and an unknown field is an error
    /// (it is nearly always a misspelt one). The engine's own records are read through metadata generated
    /// at build time, any other through reflection (see <see cref="JsonOptionsWith"/>).
    /// </summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter() },
        TypeInfoResolver = JsonTypeInfoResolver.Combine(ContentLibraryJsonContext.Default, new DefaultJsonTypeInfoResolver()),
    };

    /// <summary>
    /// <see cref="JsonOptions"/> reading the records <paramref name="generated"/> knows through it (metadata a
    /// game generates at build time for its own records, with public fields included), the rest as before.
    /// </summary>
    public static JsonSerializerOptions JsonOptionsWith(IJsonTypeInfoResolver generated) =>
        new(JsonOptions) { TypeInfoResolver = JsonTypeInfoResolver.Combine(generated, JsonOptions.TypeInfoResolver) };

    readonly EngineOptions? _options;
    string? _directory;

    /// <summary>Content found from the engine's options (or the default places).</summary>
    public ContentLibrary(EngineOptions? options = null) => _options = options;

    /// <summary>Content in exactly this folder.</summary>
    public ContentLibrary(string directory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        _directory = Path.GetFullPath(directory);
    }

    /// <summary>The content folder; throws <see cref="ContentException"/> when there is none.</summary>
    public string Directory => _directory ??= FindDirectory(_options) ?? throw new ContentException(
        FolderName, "no content folder was found (looked next to " + AppContext.BaseDirectory +
                    " and in the repository above it); pass one in the engine options");

    /// <summary>The content folder of these options, or null when there is none.</summary>
    public static string? FindDirectory(EngineOptions? options = null)
    {
        if (!string.IsNullOrWhiteSpace(options?.ContentDirectory)) return Path.GetFullPath(options.ContentDirectory);
        var beside = Path.Combine(AppContext.BaseDirectory, FolderName);
        if (System.IO.Directory.Exists(beside)) return Path.GetFullPath(beside);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (File.Exists(Path.Combine(dir.FullName, RepositoryMarker)) && System.IO.Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// The full path of a file given relative to the content folder ("phrases/phrases.json"). Paths
    /// that leave the folder are refused.
    /// </summary>
    public string PathOf(string relativePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(relativePath);
        var root = Directory;
        var full = Path.GetFullPath(Path.Combine(root, relativePath));
        var inside = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(inside, StringComparison.Ordinal))
            throw new ArgumentException("content paths stay inside the content folder: " + relativePath, nameof(relativePath));
        return full;
    }

    /// <summary>How a content file is named in messages: "content/phrases/phrases.json".</summary>
    public string DisplayName(string relativePath) =>
        Path.GetFileName(Directory.TrimEnd(Path.DirectorySeparatorChar)) + "/" +
        Path.GetRelativePath(Directory, PathOf(relativePath)).Replace(Path.DirectorySeparatorChar, '/');

    /// <summary>Whether a content folder was found at all.</summary>
    public bool IsAvailable => (_directory ??= FindDirectory(_options)) is not null;

    public bool Exists(string relativePath) => IsAvailable && File.Exists(PathOf(relativePath));

    /// <summary>The files of a content sub-folder matching the pattern, relative to the content folder, in name order.</summary>
    public IReadOnlyList<string> Files(string folder, string pattern = "*.json")
    {
        var dir = PathOf(folder);
        if (!System.IO.Directory.Exists(dir)) return [];
        return [.. System.IO.Directory.EnumerateFiles(dir, pattern)
            .Select(f => Path.GetRelativePath(Directory, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal)];
    }

    /// <summary>The text of a content file; a missing, unreadable or oversized file is a <see cref="ContentException"/>.</summary>
    public string ReadText(string relativePath) => ReadChecked(PathOf(relativePath), DisplayName(relativePath), MaxFileBytes, File.ReadAllText);

    /// <summary>
    /// The bytes of the file at <paramref name="path"/>, named <paramref name="name"/> in errors; a missing,
    /// unreadable or oversized (above <paramref name="maxBytes"/>) file is a <see cref="ContentException"/>.
    /// </summary>
    public static byte[] ReadBytes(string path, string name, long maxBytes = MaxFileBytes) => ReadChecked(path, name, maxBytes, File.ReadAllBytes);

    static T ReadChecked<T>(string path, string name, long maxBytes, Func<string, T> read)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ContentException(name, "the file does not exist");
            if (info.Length > maxBytes)
                throw new ContentException(name, "the file is " + info.Length + " bytes; at most " + maxBytes + " are read");
            return read(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(name, "the file cannot be read (" + e.Message + ")", e);
        }
    }

    /// <summary>
    /// Reads a content file into a record, then runs its own check when it is an
    /// <see cref="IValidatedContent"/> and the extra <paramref name="validate"/> when given.
    /// </summary>
    public T Load<T>(string relativePath, Action<T, ContentCheck>? validate = null, JsonSerializerOptions? options = null)
    {
        var name = DisplayName(relativePath);
        var value = Parse<T>(ReadText(relativePath), name, options);
        var check = new ContentCheck(name);
        (value as IValidatedContent)?.Validate(check);
        validate?.Invoke(value, check);
        check.ThrowIfInvalid();
        return value;
    }

    /// <summary>
    /// <see cref="Load{T}"/>, but a file that cannot be used is reported to the log (every problem)
    /// and <paramref name="fallback"/> is returned.
    /// </summary>
    public T LoadOr<T>(string relativePath, T fallback, GameLog log, Action<T, ContentCheck>? validate = null, JsonSerializerOptions? options = null)
    {
        try
        {
            return Load(relativePath, validate, options);
        }
        catch (ContentException e)
        {
            log.Error(e.Message + Environment.NewLine + "  (built-in values are used instead)");
            return fallback;
        }
    }

    /// <summary>
    /// Reads a content file with a hand-written <paramref name="read"/> (see <see cref="JsonContentReader"/>);
    /// a missing, oversized or broken file is a <see cref="ContentException"/> naming the field and the line.
    /// </summary>
    public T Read<T>(string relativePath, ContentReading<T> read) => ReadFile(PathOf(relativePath), DisplayName(relativePath), read);

    /// <summary>
    /// Reads the file at <paramref name="path"/> with a hand-written <paramref name="read"/>; every error is a
    /// <see cref="ContentException"/> naming the file as <paramref name="name"/>, with the field and the line.
    /// </summary>
    public static T ReadFile<T>(string path, string name, ContentReading<T> read)
    {
        var utf8 = ReadBytes(path, name);
        try
        {
            var reader = new JsonContentReader(utf8);
            var value = read(ref reader);
            reader.End();
            return value;
        }
        catch (JsonException e)
        {
            throw new ContentException(name, Describe(e), e);
        }
    }

    /// <summary><see cref="Read{T}"/>, but a file that cannot be used is reported to the log and <paramref name="fallback"/> is returned.</summary>
    public T ReadOr<T>(string relativePath, T fallback, GameLog log, ContentReading<T> read)
    {
        try
        {
            return Read(relativePath, read);
        }
        catch (ContentException e)
        {
            log.Error(e.Message + Environment.NewLine + "  (built-in values are used instead)");
            return fallback;
        }
    }

    /// <summary>Deserializes JSON text; errors name <paramref name="name"/>, the field path and the line.</summary>
    public static T Parse<T>(string json, string name, JsonSerializerOptions? options = null)
    {
        T? value;
        try
        {
            value = JsonSerializer.Deserialize<T>(json, options ?? JsonOptions);
        }
        catch (JsonException e)
        {
            throw new ContentException(name, Describe(e), e);
        }
        catch (NotSupportedException e)
        {
            throw new ContentException(name, e.Message, e);
        }
        return value ?? throw new ContentException(name, "the file holds null");
    }

    /// <summary>"parts[2].length must be a number (line 14)" from a serializer error.</summary>
    static string Describe(JsonException e)
    {
        var field = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? ""
            : e.Path.StartsWith("$.", StringComparison.Ordinal) ? e.Path[2..]
            : e.Path.TrimStart('$');
        var message = e.Message;
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        message = message.TrimEnd();
        var line = e.LineNumber is { } l ? " (line " + (l + 1) + ")" : "";

        const string conversion = "The JSON value could not be converted to ";
        if (field.Length > 0 && message.StartsWith(conversion, StringComparison.Ordinal))
            return field + " must be " + Expected(message[conversion.Length..].TrimEnd('.')) + line;
        if (field.Length > 0 && message.StartsWith("The JSON property ", StringComparison.Ordinal) && message.Contains("could not be mapped", StringComparison.Ordinal))
            return field + " is not a known field" + line;
        return (field.Length > 0 ? field + ": " : "") + message + line;
    }

    static string Expected(string type) => type switch
    {
        "System.Single" or "System.Double" or "System.Decimal" => "a number",
        "System.Int32" or "System.Int64" or "System.Int16" or "System.Byte" or "System.UInt32" or "System.UInt64" => "a whole number",
        "System.String" => "a text",
        "System.Boolean" => "true or false",
        _ when type.EndsWith("[]", StringComparison.Ordinal) || type.StartsWith("System.Collections", StringComparison.Ordinal) => "an array",
        _ => "a valid " + type[(type.LastIndexOfAny(['.', '+']) + 1)..],
    };
}

/// <summary>Reads one record with a <see cref="JsonContentReader"/> standing on its first token, leaving it on its last.</summary>
public delegate T ContentReading<T>(ref JsonContentReader reader);

/// <summary>The reading code of the engine's own content records, generated at build time (public fields included, as <see cref="ContentLibrary.JsonOptions"/> reads them).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(CameraSequenceFile))]
internal sealed partial class ContentLibraryJsonContext : JsonSerializerContext;
