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

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, StoredType.Float, out var v) ? (float)v : defaultValue;

    /// <summary>The float under a key when it is a number in [min, max]; an implausible one (NaN, out of range) is reported and replaced by the default.</summary>
    public float GetFloat(string key, float defaultValue, float min, float max) => GetFloatInRange(key, defaultValue, min, max);

    public void SetFloat(string key, float value) => Set(key, StoredType.Float, value);

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, StoredType.String, out var v) ? (string)v : defaultValue;

    public void SetString(string key, string value) => Set(key, StoredType.String, value);
}
