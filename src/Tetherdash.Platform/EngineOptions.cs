namespace Tetherdash.Platform;

/// <summary>What a host decides about the engine it builds.</summary>
public sealed record EngineOptions
{
    /// <summary>Seed of the global generator; null draws a fresh one (play).</summary>
    public int? Seed { get; init; }

    /// <summary>Folder of the stored settings and the save file; null uses the user's data folder.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Folder of the diagnostic log file; null uses the user's state folder.</summary>
    public string? LogDirectory { get; init; }

    /// <summary>Folder of the game's content files.</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>Also write diagnostic lines to standard error.</summary>
    public bool LogToStandardError { get; init; } = true;
}
