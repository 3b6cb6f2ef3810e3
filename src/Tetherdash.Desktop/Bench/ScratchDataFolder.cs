namespace Tetherdash.Desktop.Bench;

/// <summary>
/// The benches write a save and a log: each runs on a data folder of its own, removed afterwards, so a
/// bench never meets a game being played (nor its progress).
/// </summary>
public static class ScratchDataFolder
{
    public static int Run(string name, Func<string, int> run)
    {
        var folder = Directory.CreateTempSubdirectory($"tetherdash-{name}-");
        try
        {
            return run(folder.FullName);
        }
        finally
        {
            try { folder.Delete(recursive: true); }
            catch (IOException) { }
        }
    }
}
