namespace Tetherdash.Platform;

public enum LogLevel
{
    /// <summary>An ordinary diagnostic line; written only while the log switch is on.</summary>
    Info,
    /// <summary>Something went wrong and the game carries on with a fallback; always written.</summary>
    Warning,
    /// <summary>Something failed (a store or content file is damaged, a file cannot be written); always written.</summary>
    Error,
}

/// <summary>
/// The diagnostic log: plain lines to "tetherdash.log" in the user's state folder and to standard
/// error. Ordinary lines (<see cref="Write"/>) pass only while the stored setting "LogsDisplaySetting"
/// is on ("EnableLogs", or the int 1); on a fresh install it is off, so players get a quiet log that
/// still holds every warning and error. The file is rotated to "tetherdash.log.1" at about 1 MB.
/// A log that cannot be written says so once on standard error and stops trying.
/// </summary>
public sealed class GameLog
{
    public const string FileName = "tetherdash.log";
    public const string SwitchKey = "LogsDisplaySetting";
    public const string SwitchOn = "EnableLogs";
    public const string SwitchOff = "DisableLogs";
    public const long DefaultMaxFileBytes = RotatingFile.DefaultMaxBytes;

    readonly object _gate = new();
    readonly bool _toStandardError;
    SettingsStore? _settings;
    bool _fileFailed;

    /// <param name="directory">Folder of the log file; null writes no file.</param>
    /// <param name="toStandardError">Also write every line that passes to standard error.</param>
    public GameLog(string? directory, bool toStandardError = true)
    {
        Directory = string.IsNullOrWhiteSpace(directory) ? null : Path.GetFullPath(directory);
        FilePath = Directory is null ? null : Path.Combine(Directory, FileName);
        _toStandardError = toStandardError;
    }

    /// <summary>The state folder the log lives in; null when the log writes no file.</summary>
    public string? Directory { get; }

    public string? FilePath { get; }

    /// <summary>Size at which the file is rotated.</summary>
    public long MaxFileBytes { get; init; } = DefaultMaxFileBytes;

    /// <summary>Every line that passes the switch, with its level, as written (tools and tests listen here).</summary>
    public event Action<LogLevel, string>? LineWritten;

    /// <summary>Whether ordinary lines are written: the stored switch, read at each line.</summary>
    public bool IsEnabled => _settings?.Peek(SwitchKey) switch
    {
        string s => string.Equals(s, SwitchOn, StringComparison.OrdinalIgnoreCase),
        int i => i == 1,
        _ => false,
    };

    /// <summary>Reads the log switch from these stored settings from now on.</summary>
    public void UseSwitch(SettingsStore settings) => _settings = settings;

    /// <summary>An ordinary diagnostic line, written only while the switch is on.</summary>
    public void Write(string? line)
    {
        if (IsEnabled) Emit(LogLevel.Info, line ?? "");
    }

    public void Warning(string? line) => Emit(LogLevel.Warning, "warning: " + line);

    public void Error(string? line) => Emit(LogLevel.Error, "error: " + line);

    /// <summary>A warning for the file alone, never echoed: the terminal has had its own line in the game's words.</summary>
    public void WarningInFileOnly(string? line) => Emit(LogLevel.Warning, "warning: " + line, echo: false);

    void Emit(LogLevel level, string line, bool echo = true)
    {
        lock (_gate)
        {
            if (FilePath is not null && !_fileFailed) AppendToFile(line);
            if (_toStandardError && echo) Console.Error.WriteLine(line);
        }
        LineWritten?.Invoke(level, line);
    }

    void AppendToFile(string line)
    {
        var path = FilePath!;
        try
        {
            RotatingFile.AppendLine(path, line, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _fileFailed = true;
            Console.Error.WriteLine("error: the log file " + path + " cannot be written (" + e.Message + "); logging to standard error only");
        }
    }
}
