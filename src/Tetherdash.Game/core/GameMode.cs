using Tetherdash.Platform;

namespace Tetherdash.Game.Core;

/// <summary>The way the game is played; the player picks it in the settings (or with --mode).</summary>
public enum GameMode
{
    /// <summary>Races, stars and skins: the game as it always played.</summary>
    Classic,
    /// <summary>Classic plus money on the tracks, upgrades bought with it and offline earnings.</summary>
    Incremental,
    /// <summary>Classic plus the daily challenges.</summary>
    Challenges,
}

/// <summary>
/// The one home of the game-mode choice: its stored form under "game_mode" in the settings, and the
/// switches it turns on. The mode is read once at launch (<see cref="Apply"/> from the game's install),
/// so a change takes effect at the next start of the play scene.
/// </summary>
public static class GameModes
{
    /// <summary>Settings key of the chosen mode; its value is the mode's name ("classic", …).</summary>
    public const string KEY_GAME_MODE = "game_mode";

    public static readonly GameMode[] All = [GameMode.Classic, GameMode.Incremental, GameMode.Challenges];

    /// <summary>"classic", "incremental" or "challenges": the stored and command-line name.</summary>
    public static string Name(this GameMode mode) => mode switch
    {
        GameMode.Incremental => "incremental",
        GameMode.Challenges => "challenges",
        _ => "classic",
    };

    /// <summary>The mode of a name, ignoring case and surrounding blanks; false for any other text.</summary>
    public static bool TryParse(string? text, out GameMode mode)
    {
        var name = text?.Trim() ?? "";
        foreach (var m in All)
        {
            if (!string.Equals(m.Name(), name, StringComparison.OrdinalIgnoreCase)) continue;
            mode = m;
            return true;
        }
        mode = GameMode.Classic;
        return false;
    }

    /// <summary>The stored mode; none, or a name the game never wrote, is classic (the latter reported in the log).</summary>
    public static GameMode Load(SettingsStore settings, GameLog? log = null)
    {
        if (!settings.HasKey(KEY_GAME_MODE)) return GameMode.Classic;
        var stored = settings.GetString(KEY_GAME_MODE, "");
        if (TryParse(stored, out var mode)) return mode;
        log?.Write("settings: game mode '" + stored + "' is unknown; playing classic");
        return GameMode.Classic;
    }

    public static void Store(SettingsStore settings, GameMode mode) => settings.SetString(KEY_GAME_MODE, mode.Name());

    /// <summary>Sets the mode in force and the feature switches that follow from it.</summary>
    public static void Apply(GameMode mode)
    {
        Constants.GAME_MODE = mode;
        Constants.IS_INCREMENTAL = mode == GameMode.Incremental;
        Constants.CHALLENGES_MODE = mode == GameMode.Challenges;
    }
}
