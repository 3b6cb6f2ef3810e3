namespace Tetherdash.Platform;

/// <summary>
/// Where the game keeps the player's files. On Linux the data (stored settings, save file) goes to
/// $XDG_DATA_HOME/tetherdash (else ~/.local/share/tetherdash) and the state (diagnostic log) to
/// $XDG_STATE_HOME/tetherdash (else ~/.local/state/tetherdash). Elsewhere both live under the
/// platform's local application data, the log in a "logs" folder beside the data.
/// </summary>
public static class UserFolders
{
    public const string AppFolderName = "tetherdash";

    /// <summary>The folder of the stored settings and the save file.</summary>
    public static string DataDirectory(EngineOptions? options = null) =>
        Choose(options?.DataDirectory, () => DefaultDataDirectory(Environment.GetEnvironmentVariable, HomeDirectory()));

    /// <summary>The folder of the diagnostic log.</summary>
    public static string StateDirectory(EngineOptions? options = null) =>
        Choose(options?.LogDirectory, () => DefaultStateDirectory(Environment.GetEnvironmentVariable, HomeDirectory()));

    internal static string DefaultDataDirectory(Func<string, string?> env, string home) =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
            ? Path.Combine(XdgBase(env("XDG_DATA_HOME"), home, Path.Combine(".local", "share")), AppFolderName)
            : Path.Combine(LocalAppData(home), AppFolderName);

    internal static string DefaultStateDirectory(Func<string, string?> env, string home) =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
            ? Path.Combine(XdgBase(env("XDG_STATE_HOME"), home, Path.Combine(".local", "state")), AppFolderName)
            : Path.Combine(LocalAppData(home), AppFolderName, "logs");

    /// <summary>An XDG base folder: the variable when it holds an absolute path (relative ones are ignored, as the convention asks), else the default under home.</summary>
    internal static string XdgBase(string? variable, string home, string defaultUnderHome) =>
        !string.IsNullOrWhiteSpace(variable) && Path.IsPathFullyQualified(variable)
            ? variable
            : Path.Combine(home, defaultUnderHome);

    static string Choose(string? configured, Func<string> fallback) =>
        string.IsNullOrWhiteSpace(configured) ? fallback() : Path.GetFullPath(configured);

    static string HomeDirectory()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // No home at all (a bare service account): keep the files somewhere writable rather than fail.
        return string.IsNullOrWhiteSpace(home) ? Path.Combine(Path.GetTempPath(), AppFolderName + "-home") : home;
    }

    static string LocalAppData(string home)
    {
        var dir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return string.IsNullOrWhiteSpace(dir) ? home : dir;
    }
}

/// <summary>The folder for the game's own state files (the log, local analytics) of an engine.</summary>
public static class StateFolder
{
    public static string Resolve(Engine engine) => engine.Log.Directory ?? UserFolders.StateDirectory(engine.Options);
}
