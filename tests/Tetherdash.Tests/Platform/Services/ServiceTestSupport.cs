using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.Services;

/// <summary>A fresh folder under the temporary folder, removed with everything in it at the end of the test.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tetherdash-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A log that writes nowhere and keeps its lines for the test to read.</summary>
public sealed class RecordingLog
{
    public RecordingLog(string? directory = null)
    {
        Log = new GameLog(directory, toStandardError: false);
        Log.LineWritten += (level, line) => Lines.Add((level, line));
    }

    public GameLog Log { get; }
    public List<(LogLevel Level, string Text)> Lines { get; } = [];

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);
}
