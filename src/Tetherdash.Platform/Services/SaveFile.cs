using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tetherdash.Platform;

/// <summary>
/// The save file: ints, longs, int arrays and arrays of plain records under string keys, kept in
/// "save.json" in the user's data folder and written through at once (see <see cref="KeyValueStore"/>
/// for the format). Records are stored as JSON objects of their public fields and properties.
/// </summary>
public sealed class SaveFile : KeyValueStore
{
    public const string FileName = "save.json";

    /// <summary>How records are turned into JSON: public fields and properties, NaN and infinities allowed.</summary>
    public static readonly JsonSerializerOptions RecordOptions = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public SaveFile(string directory, GameLog? log = null)
        : base(directory, FileName, "save file", log) { }

    public long GetLong(string key, long defaultValue = 0) =>
        TryGet(key, StoredType.Long, out var v) ? (long)v : defaultValue;

    public void SetLong(string key, long value) => Set(key, StoredType.Long, value);

    /// <summary>A copy of the stored array, or <paramref name="defaultValue"/> (empty when null) when there is none.</summary>
    public int[] GetIntArray(string key, int[]? defaultValue = null) =>
        TryGet(key, StoredType.IntArray, out var v) ? [.. (int[])v] : defaultValue ?? [];

    public void SetIntArray(string key, int[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        Set(key, StoredType.IntArray, values.ToArray());
    }

    /// <summary>
    /// Fresh copies of the stored records, or <paramref name="defaultValue"/> (empty when null) when
    /// there are none or they do not read as <typeparamref name="T"/> (reported once).
    /// </summary>
    public T[] GetRecords<T>(string key, T[]? defaultValue = null)
    {
        if (!TryGet(key, StoredType.Records, out var v)) return defaultValue ?? [];
        try
        {
            return JsonSerializer.Deserialize<T[]>((JsonElement)v, RecordOptions) ?? defaultValue ?? [];
        }
        catch (JsonException e)
        {
            ReportUnreadableRecords(key, typeof(T), e.Message);
            return defaultValue ?? [];
        }
    }

    public void SetRecords<T>(string key, IEnumerable<T> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        Set(key, StoredType.Records, JsonSerializer.SerializeToElement(records.ToArray(), RecordOptions));
    }

    readonly HashSet<(string, Type)> _reportedRecords = [];

    void ReportUnreadableRecords(string key, Type type, string reason)
    {
        if (_reportedRecords.Add((key, type)))
            Log.Warning("save file " + FilePath + ": " + Quote(key) + " does not read as records of " + type.Name +
                        " (" + reason + "); the default is used");
    }
}
