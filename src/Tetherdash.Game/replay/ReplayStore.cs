using System.Globalization;
using Tetherdash.Platform;

namespace Tetherdash.Game.Replay;

/// <summary>
/// The replays/ folder of the data folder: the last <see cref="RecentKept"/> stages played ("recent-N.tdr",
/// N counting up) and the best run of each stage of each race ("best-RACE-STAGE.tdr"). Files are written
/// atomically like the stores. Only this version's own readable recent replays are ever removed; a file
/// that cannot be read is reported by name and left alone, and a damaged best run or one from another
/// version is kept under another name when a new best takes its place.
/// </summary>
public sealed class ReplayStore(string dataFolder, GameLog log)
{
    public const string FolderName = "replays";
    public const string Extension = ".tdr";
    public const int RecentKept = 5;
    const string RecentPrefix = "recent-";

    public string Folder { get; } = Path.Combine(dataFolder, FolderName);

    public static string BestName(int race, int stage) => string.Create(CultureInfo.InvariantCulture, $"best-{race}-{stage}{Extension}");

    /// <summary>Reads a replay; a file that cannot be read is reported with its name and null is returned.</summary>
    public StageReplay? TryLoad(string path)
    {
        try
        {
            return File.Exists(path) ? StageReplay.ReadFile(path) : null;
        }
        catch (Exception e) when (e is ReplayFormatException or IOException or UnauthorizedAccessException)
        {
            log.Warning("replay " + path + " is ignored: " + e.Message);
            return null;
        }
    }

    /// <summary>The best run kept for the stage, if one can be read.</summary>
    public StageReplay? Best(int race, int stage) => TryLoad(Path.Combine(Folder, BestName(race, stage)));

    /// <summary>
    /// Keeps a stage just played: as the newest recent replay, and as the stage's best when it beats the one
    /// kept. Returns the recent replay's path, or null when nothing could be written (the reason is logged).
    /// </summary>
    public string? Keep(StageReplay replay)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var recents = Recents();
            int next = recents.Count == 0 ? 1 : recents[^1].Number + 1;
            var path = Path.Combine(Folder, RecentPrefix + next.ToString(CultureInfo.InvariantCulture) + Extension);
            var bytes = replay.ToBytes();
            StoreFiles.WriteAtomically(path, bytes);
            PruneRecents();
            KeepIfBest(replay, bytes);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error("the replay of stage " + replay.Race + "." + replay.Stage + " cannot be written to " + Folder + " (" + e.Message + ")");
            return null;
        }
    }

    void KeepIfBest(StageReplay replay, byte[] bytes)
    {
        if (!replay.Result.IsFinished) return;
        var path = Path.Combine(Folder, BestName(replay.Race, replay.Stage));
        if (File.Exists(path))
        {
            var kept = TryLoad(path);
            if (kept is { IsFromAnotherVersion: false } && !replay.IsBetterThan(kept)) return;
            // A damaged best would block every later one: it is moved aside like a damaged store.
            if (kept is null) log.Warning("the unreadable best replay " + path + " is kept as " + StoreFiles.MoveAside(path));
            else if (kept.IsFromAnotherVersion) SetAside(path, kept.GameVersion);
        }
        StoreFiles.WriteAtomically(path, bytes);
    }

    /// <summary>Moves an older version's best run to "best-R-S.vVERSION-N.tdr".</summary>
    static void SetAside(string path, string version) =>
        StoreFiles.MoveAsideKeepingExtension(path, "v" + string.Concat(version.Where(c => char.IsAsciiLetterOrDigit(c) || c == '.')));

    /// <summary>The recent replays by number, oldest first.</summary>
    List<(int Number, string Path)> Recents()
    {
        var found = new List<(int, string)>();
        if (!Directory.Exists(Folder)) return found;
        foreach (var path in Directory.EnumerateFiles(Folder, RecentPrefix + "*" + Extension))
        {
            var digits = Path.GetFileNameWithoutExtension(path)[RecentPrefix.Length..];
            if (int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) found.Add((n, path));
        }
        found.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return found;
    }

    /// <summary>
    /// Removes this version's readable recent replays beyond the newest <see cref="RecentKept"/>. Files that are
    /// never removed (damaged, another version's) are not counted, or they would crowd out the new ones.
    /// </summary>
    void PruneRecents()
    {
        var ours = Recents().Where(r => TryLoad(r.Path) is { IsFromAnotherVersion: false }).ToList();
        foreach (var (_, path) in ours.Take(ours.Count - RecentKept)) File.Delete(path);
    }
}
