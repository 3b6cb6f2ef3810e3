using Tetherdash.Platform;

namespace Tetherdash.Desktop.Hosting;

/// <summary>
/// Holds a run's data folder until it ends, so a second game started on it is refused instead of writing
/// over the progress of the first.
/// </summary>
public static class DataFolderGuard
{
    /// <summary>The folder's lock, or null: when another game holds it (<paramref name="inUse"/>, said on
    /// <paramref name="errors"/>), or when the folder cannot be locked at all.</summary>
    public static DataFolderLock? Hold(string folder, TextWriter errors, out bool inUse)
    {
        inUse = false;
        DataFolderLock? held;
        try
        {
            held = DataFolderLock.TryTake(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing can be written to such a folder, by this game or another: play on, the stores say what they cannot keep.
            errors.WriteLine($"tetherdash: warning: the data folder {folder} cannot be locked ({e.Message}); a second game on it would not be noticed");
            return null;
        }
        if (held is null)
        {
            inUse = true;
            errors.WriteLine($"tetherdash: the data folder {folder} is in use by another running game; close that game first, or start this one with --data-dir and another folder");
        }
        return held;
    }
}
