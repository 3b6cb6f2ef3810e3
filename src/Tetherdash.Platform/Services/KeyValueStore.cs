using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tetherdash.Platform;

/// <summary>
/// A key-value store kept in one human-readable JSON file and written through at once: every change
/// replaces the file atomically before the call returns (unless inside a <see cref="Batch"/>).
/// <para>
/// The file looks like this; each value carries its type ("int", "float", "string", "long", "int[]"
/// or "records"):
/// <code>
/// {
///   "version": 1,
///   "values": {
///     "cr": { "type": "int", "value": 7 },
///     "un": { "type": "string", "value": "Player 1" }
///   }
/// }
/// </code>
/// A file that cannot be read or parsed is reported, moved aside to "name.corrupt-N" and the defaults
/// are used. When only some entries are damaged, the rest are kept, the damaged ones are reported and
/// the original file is moved aside as well, so nothing is lost.
/// </para>
/// A value read with the wrong type (an int asked for under a string key) gives the default, reported
/// once per key. A value read with a plausible range that lies outside it (a negative race, a score of
/// NaN) is reported by key and replaced by the default, in memory and in the file, after the file as
/// it was has been copied aside as "name.corrupt-N"; every other entry stays as it is. A file written
/// by a newer version of the game (a higher "version") is read as far as it can be and copied aside
/// as "name.newer-N" before this version first writes over it. Keys and strings may hold any text of
/// any length.
/// </summary>
public abstract class KeyValueStore
{
    public const int FormatVersion = 1;

    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Names and texts in any script stay readable in the file; it is never embedded in a web page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    static readonly JsonDocumentOptions ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    readonly HashSet<(string, StoredType)> _reportedMismatches = [];
    readonly string _description;
    bool _loaded;
    bool _blocked;
    bool _dirty;
    bool _writeFailing;
    int _batchDepth;
    /// <summary>The format of a file from a newer version, until a copy of it is kept; 0 otherwise.</summary>
    int _newerFormat;
    /// <summary>A copy of the file as it was loaded exists (or it was moved aside whole).</summary>
    bool _originalKept;

    private protected KeyValueStore(string directory, string fileName, string description, GameLog? log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        FilePath = Path.Combine(Path.GetFullPath(directory), fileName);
        _description = description;
        Log = log ?? new GameLog(null);
    }

    /// <summary>The store's file; it is created by the first change.</summary>
    public string FilePath { get; }

    protected GameLog Log { get; }

    /// <summary>The keys held, in no particular order.</summary>
    public IReadOnlyCollection<string> Keys
    {
        get
        {
            EnsureLoaded();
            return [.. _values.Keys];
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        if (_values.Remove(key)) Changed();
    }

    public void DeleteAll()
    {
        EnsureLoaded();
        if (_values.Count == 0) return;
        _values.Clear();
        Changed();
    }

    /// <summary>
    /// Holds back the writes until the returned scope is disposed, then writes once: for a save
    /// operation that changes several keys together.
    /// </summary>
    public IDisposable Batch()
    {
        EnsureLoaded();
        _batchDepth++;
        return new Scope(EndBatch);
    }

    /// <summary>Every value held, as the store's file would hold them (a copy to play on elsewhere).</summary>
    public string ExportText()
    {
        EnsureLoaded();
        return Serialize(_values);
    }

    /// <summary>
    /// Plays on a copy: until the returned scope is disposed the store holds the values of
    /// <paramref name="text"/> (a store file's text, as <see cref="ExportText"/> gives) in memory, every change
    /// stays in memory and nothing reaches the file; then the store's own values are back as they were.
    /// Values of the text that cannot be read are left out.
    /// </summary>
    public IDisposable Sandbox(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        EnsureLoaded();
        if (_sandboxed is not null) throw new InvalidOperationException(_description + " is already played on a copy");
        _sandboxed = new Dictionary<string, Entry>(_values, StringComparer.Ordinal);
        _dirtyBeforeSandbox = _dirty;
        _values.Clear();
        foreach (var (key, entry) in Parse(text, out _, out _, out _)) _values[key] = entry;
        return new Scope(EndSandbox);
    }

    Dictionary<string, Entry>? _sandboxed;
    // What the copy changed never reaches the file, so it leaves the store as clean or as dirty as it found it.
    bool _dirtyBeforeSandbox;

    void EndSandbox()
    {
        if (_sandboxed is null) return;
        _values.Clear();
        foreach (var (key, entry) in _sandboxed) _values[key] = entry;
        _sandboxed = null;
        _dirty = _dirtyBeforeSandbox;
    }

    /// <summary>
    /// Until the returned scope is disposed, what is set under <paramref name="keys"/> stays in memory: the file goes
    /// on holding the values they have now, and the store has them back at the end. Every other change is written
    /// through as usual. For a run that must leave its own values of a few keys behind, and nothing else.
    /// </summary>
    public IDisposable HoldBack(params string[] keys)
    {
        EnsureLoaded();
        if (_heldBack is not null) throw new InvalidOperationException(_description + " already holds keys back");
        _heldBack = keys.Distinct(StringComparer.Ordinal).ToDictionary(k => k, k => _values.TryGetValue(k, out var e) ? e : (Entry?)null, StringComparer.Ordinal);
        return new Scope(EndHoldBack);
    }

    /// <summary>The keys held back and their values before (null: not there).</summary>
    Dictionary<string, Entry?>? _heldBack;

    void EndHoldBack()
    {
        if (_heldBack is null) return;
        PutBack(_values, _heldBack);
        _heldBack = null;
    }

    /// <summary>The values as the file holds them.</summary>
    IReadOnlyDictionary<string, Entry> FileValues()
    {
        if (_heldBack is null) return _values;
        var values = new Dictionary<string, Entry>(_values, StringComparer.Ordinal);
        PutBack(values, _heldBack);
        return values;
    }

    static void PutBack(Dictionary<string, Entry> values, Dictionary<string, Entry?> held)
    {
        foreach (var (key, entry) in held)
        {
            if (entry is { } e) values[key] = e;
            else values.Remove(key);
        }
    }

    private protected bool TryGet(string key, StoredType type, out object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        value = null!;
        if (!_values.TryGetValue(key, out var entry)) return false;
        if (entry.Type == type)
        {
            value = entry.Value;
            return true;
        }
        if (_reportedMismatches.Add((key, type)))
            Log.Warning(_description + " " + FilePath + ": " + Quote(key) + " holds " + Article(entry.Type) +
                        ", not " + Article(type) + "; the default is used");
        return false;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, StoredType.Int, out var v) ? (int)v : defaultValue;

    /// <summary>
    /// The int under a key when it lies in [<paramref name="min"/>, <paramref name="max"/>]. One
    /// outside is reported, replaced by <paramref name="defaultValue"/> in the store and the default is
    /// returned.
    /// </summary>
    public int GetInt(string key, int defaultValue, int min, int max = int.MaxValue)
    {
        RequireInRange(defaultValue >= min && defaultValue <= max, defaultValue, min, max);
        int value = GetInt(key, defaultValue);
        if (value >= min && value <= max) return value;
        ReplaceImplausible(key, StoredType.Int, value, defaultValue, Range(min, max, max == int.MaxValue));
        return defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, StoredType.Int, value);

    /// <summary>The float under a key when it is a number in [min, max] (NaN never is); otherwise as <see cref="GetInt(string, int, int, int)"/>.</summary>
    private protected float GetFloatInRange(string key, float defaultValue, float min, float max)
    {
        RequireInRange(defaultValue >= min && defaultValue <= max, defaultValue, min, max);
        float value = TryGet(key, StoredType.Float, out var v) ? (float)v : defaultValue;
        if (value >= min && value <= max) return value;
        ReplaceImplausible(key, StoredType.Float, value, defaultValue, Range(min, max, max >= float.MaxValue));
        return defaultValue;
    }

    static void RequireInRange(bool inRange, object defaultValue, object min, object max)
    {
        if (!inRange) throw new ArgumentOutOfRangeException(nameof(defaultValue), defaultValue, $"the default lies outside {min} to {max}");
    }

    static string Range(object min, object max, bool unbounded) =>
        unbounded ? "at least " + Shown(min) : Shown(min) + " to " + Shown(max);

    static string Shown(object value) => value is float f
        ? f.ToString("R", System.Globalization.CultureInfo.InvariantCulture)
        : Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "";

    /// <summary>An implausible value gives way to the default; the file as it was is kept first.</summary>
    void ReplaceImplausible(string key, StoredType type, object value, object defaultValue, string range)
    {
        // A newer version's file is copied as such when the default is written, just below.
        string kept = "";
        try
        {
            if (_newerFormat == 0 && KeepOriginal("corrupt") is { } copy) kept = " and the file as it was is kept as " + copy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The value this line names is all the copy would have saved.
            kept = " (the file as it was cannot be copied aside: " + e.Message + ")";
        }
        Log.Warning(_description + " " + FilePath + ": " + Quote(key) + " holds " + Shown(value) + ", which is not plausible (" +
                    range + "); " + Shown(defaultValue) + " is used in its place" + kept);
        Set(key, type, defaultValue);
    }

    /// <summary>
    /// Copies the file aside as "name.TAG-N", once a session, before the game changes what it read.
    /// Returns the copy's name when one was made now. Throws when the copy cannot be made.
    /// </summary>
    string? KeepOriginal(string tag)
    {
        if (_originalKept || !File.Exists(FilePath)) return null;
        var kept = StoreFiles.CopyAside(FilePath, tag);
        _originalKept = true;
        return kept;
    }

    /// <summary>The raw value under a key whatever its type, without any report.</summary>
    internal object? Peek(string key)
    {
        EnsureLoaded();
        return _values.TryGetValue(key, out var entry) ? entry.Value : null;
    }

    private protected void Set(string key, StoredType type, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        EnsureLoaded();
        if (!_dirty && _values.TryGetValue(key, out var old) && old.Type == type && IsScalar(type) && Equals(old.Value, value))
            return;
        _values[key] = new Entry(type, value);
        Changed();
    }

    void Changed()
    {
        _dirty = true;
        if (_batchDepth == 0) Persist();
    }

    void EndBatch()
    {
        if (--_batchDepth == 0 && _dirty) Persist();
    }

    void Persist()
    {
        if (_blocked || _sandboxed is not null) return;
        if (_newerFormat > 0 && !KeepNewerFile()) return;
        try
        {
            StoreFiles.WriteAtomically(FilePath, Serialize(FileValues()));
            _dirty = false;
            if (_writeFailing) Log.Warning(_description + " " + FilePath + " is written again");
            _writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailing)
                Log.Error(_description + " " + FilePath + " cannot be written (" + e.Message +
                          "); the values are kept in memory and every change tries again");
            _writeFailing = true;
        }
    }

    /// <summary>Before the first write over a newer version's file: a copy of it is kept, or nothing is written.</summary>
    bool KeepNewerFile()
    {
        int format = _newerFormat;
        try
        {
            var kept = KeepOriginal("newer");
            _newerFormat = 0;
            if (kept is not null)
                Log.Warning(_description + " " + FilePath + " was written by a newer version of the game (format " + format +
                            "); it is kept as " + kept + " before this version writes it in its own format " + FormatVersion);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _blocked = true;
            Log.Error(_description + " " + FilePath + " was written by a newer version of the game (format " + format +
                      ") and cannot be copied aside (" + e.Message + "), so nothing is written to it in this session");
            return false;
        }
    }

    void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        if (!File.Exists(FilePath)) return;

        string text;
        try
        {
            text = StoreFiles.ReadText(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside("it cannot be read: " + e.Message);
            return;
        }

        var parsed = Parse(text, out var problems, out var fatal, out int version);
        if (fatal is not null)
        {
            SetAside(fatal);
            return;
        }
        foreach (var (key, entry) in parsed) _values[key] = entry;
        if (version > FormatVersion) _newerFormat = version;
        if (problems.Count == 0) return;

        var aside = TryMoveAside(out var moveError);
        if (aside is not null) (_originalKept, _newerFormat) = (true, 0);
        var what = string.Join("; ", problems);
        if (aside is null)
        {
            _blocked = true;
            Log.Error(_description + " " + FilePath + ": " + what + "; these values are ignored, and as the file cannot be moved aside (" +
                      moveError + ") nothing is written to it in this session");
            return;
        }
        Log.Error(_description + " " + FilePath + ": " + what + "; these values are dropped and the file as it was is kept as " + aside);
        Persist();
    }

    void SetAside(string reason)
    {
        var aside = TryMoveAside(out var moveError);
        if (aside is null)
        {
            _blocked = true;
            Log.Error(_description + " " + FilePath + " " + reason + "; it cannot be moved aside (" + moveError +
                      "), so the defaults are used and nothing is written to it in this session");
            return;
        }
        Log.Error(_description + " " + FilePath + " " + reason + "; it was moved to " + aside + " and the defaults are used");
    }

    string? TryMoveAside(out string? error)
    {
        error = null;
        try
        {
            return StoreFiles.MoveAside(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    // ----- format -----

    internal static string Serialize(IReadOnlyDictionary<string, Entry> values)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("values");
            foreach (var key in values.Keys.Order(StringComparer.Ordinal))
            {
                var entry = values[key];
                w.WriteStartObject(key);
                w.WriteString("type", TypeName(entry.Type));
                w.WritePropertyName("value");
                WriteValue(w, entry);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    static void WriteValue(Utf8JsonWriter w, Entry entry)
    {
        switch (entry.Type)
        {
            case StoredType.Int: w.WriteNumberValue((int)entry.Value); break;
            case StoredType.Long: w.WriteNumberValue((long)entry.Value); break;
            case StoredType.Float:
                float f = (float)entry.Value;
                if (float.IsFinite(f)) w.WriteNumberValue(f);
                else w.WriteStringValue(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
                break;
            case StoredType.String: w.WriteStringValue((string)entry.Value); break;
            case StoredType.IntArray:
                w.WriteStartArray();
                foreach (int v in (int[])entry.Value) w.WriteNumberValue(v);
                w.WriteEndArray();
                break;
            case StoredType.Records: ((JsonElement)entry.Value).WriteTo(w); break;
            default: throw new InvalidOperationException("unknown stored type " + entry.Type);
        }
    }

    /// <summary>Reads a store file. <paramref name="fatal"/> tells why the whole file is unusable; <paramref name="problems"/> list the entries that are.</summary>
    internal static Dictionary<string, Entry> Parse(string text, out List<string> problems, out string? fatal, out int version)
    {
        var values = new Dictionary<string, Entry>(StringComparer.Ordinal);
        problems = [];
        fatal = null;
        version = 0;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, ReaderOptions);
        }
        catch (JsonException e)
        {
            fatal = "is not valid JSON (" + FirstSentence(e.Message) + ")";
            return values;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { fatal = "does not hold a JSON object"; return values; }
            if (!root.TryGetProperty("version", out var versionElement) || versionElement.ValueKind != JsonValueKind.Number ||
                !versionElement.TryGetInt32(out int v) || v < 1)
            {
                fatal = "has no valid \"version\" field";
                return values;
            }
            version = v;
            if (!root.TryGetProperty("values", out var entries) || entries.ValueKind != JsonValueKind.Object)
            {
                fatal = "has no \"values\" object";
                return values;
            }
            foreach (var property in entries.EnumerateObject())
            {
                if (TryReadEntry(property.Value, out var entry, out var problem)) values[property.Name] = entry;
                else problems.Add("values." + Quote(property.Name) + " " + problem);
            }
            if (v > FormatVersion && problems.Count > 0)
                problems.Add("the file was written by a newer version of the game (format " + v + ")");
        }
        return values;
    }

    static bool TryReadEntry(JsonElement e, out Entry entry, out string problem)
    {
        entry = default;
        problem = "";
        if (e.ValueKind != JsonValueKind.Object) { problem = "is not an object with \"type\" and \"value\""; return false; }
        if (!e.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String ||
            !TryParseType(typeElement.GetString()!, out var type))
        {
            problem = "has no known \"type\" (int, float, string, long, int[] or records)";
            return false;
        }
        if (!e.TryGetProperty("value", out var value)) { problem = "has no \"value\""; return false; }
        object? result = type switch
        {
            StoredType.Int => value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i) ? i : null,
            StoredType.Long => value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out long l) ? l : null,
            StoredType.Float => ReadFloat(value),
            StoredType.String => value.ValueKind == JsonValueKind.String ? value.GetString() : null,
            StoredType.IntArray => ReadIntArray(value),
            StoredType.Records => value.ValueKind == JsonValueKind.Array ? value.Clone() : null,
            _ => null,
        };
        if (result is null)
        {
            problem = "does not hold " + Article(type);
            return false;
        }
        entry = new Entry(type, result);
        return true;
    }

    static object? ReadFloat(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Number when value.TryGetSingle(out float f) => f,
        JsonValueKind.String => value.GetString() switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => null,
        },
        _ => null,
    };

    static int[]? ReadIntArray(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Array) return null;
        var result = new int[value.GetArrayLength()];
        int n = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out result[n++])) return null;
        }
        return result;
    }

    static bool IsScalar(StoredType type) => type is StoredType.Int or StoredType.Long or StoredType.Float or StoredType.String;

    static string TypeName(StoredType type) => type switch
    {
        StoredType.Int => "int",
        StoredType.Float => "float",
        StoredType.String => "string",
        StoredType.Long => "long",
        StoredType.IntArray => "int[]",
        StoredType.Records => "records",
        _ => type.ToString(),
    };

    static bool TryParseType(string name, out StoredType type)
    {
        foreach (var t in Enum.GetValues<StoredType>())
        {
            if (TypeName(t) == name) { type = t; return true; }
        }
        type = default;
        return false;
    }

    static string Article(StoredType type) => type switch
    {
        StoredType.Int => "an int",
        StoredType.IntArray => "an int array",
        StoredType.Records => "an array of records",
        _ => "a " + TypeName(type),
    };

    /// <summary>A key for a message: quoted, and shortened when it is very long.</summary>
    internal static string Quote(string key) =>
        "\"" + (key.Length <= 80 ? key : string.Concat(key.AsSpan(0, 80), "…")) + "\"";

    static string FirstSentence(string message)
    {
        int cut = message.IndexOf(". ", StringComparison.Ordinal);
        return cut < 0 ? message.TrimEnd('.') : message[..cut];
    }

    internal readonly record struct Entry(StoredType Type, object Value);

    /// <summary>Ends what it was opened for once, however often it is disposed.</summary>
    sealed class Scope(Action end) : IDisposable
    {
        Action? _end = end;

        public void Dispose()
        {
            _end?.Invoke();
            _end = null;
        }
    }
}

/// <summary>The kinds of value a store holds.</summary>
internal enum StoredType
{
    Int,
    Float,
    String,
    Long,
    IntArray,
    Records,
}
