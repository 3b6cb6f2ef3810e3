namespace Tetherdash.Platform;

/// <summary>
/// The stored settings: ints, floats and strings under string keys, kept in "settings.json" in the
/// user's data folder and written through at once (see <see cref="KeyValueStore"/> for the format).
/// </summary>
public sealed class SettingsStore : KeyValueStore
{
    public const string FileName = "settings.json";

    public SettingsStore(string directory, GameLog? log = null)
        : base(directory, FileName, "settings file", log) { }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, StoredType.Int, out var v) ? (int)v : defaultValue;

    public void SetInt(string key, int value) => Set(key, StoredType.Int, value);

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, StoredType.Float, out var v) ? (float)v : defaultValue;

    public void SetFloat(string key, float value) => Set(key, StoredType.Float, value);

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, StoredType.String, out var v) ? (string)v : defaultValue;

    public void SetString(string key, string value) => Set(key, StoredType.String, value);
}
