using Tetherdash.Platform;

namespace Tetherdash.Desktop.Hosting;

/// <summary>
/// How a run that stops on an error is reported, the same for every start, in the window or headless.
/// A content file that cannot be used is one line naming the file and the field (players and modders
/// read it; the trace would only bury it); any other error is printed with its trace. Either way the
/// whole error goes to the log and the run exits with <see cref="ExitCodes.GameError"/>.
/// </summary>
public static class StartFailure
{
    public static int Report(Exception error, string? logDirectory, TextWriter errors)
    {
        // The engine's own log may be gone with its engine; this one writes the same file and keeps quiet.
        var log = new GameLog(logDirectory, toStandardError: false);
        log.Error("the game stopped on an error: " + error);
        if (ContentErrorIn(error) is { } content)
            errors.WriteLine("tetherdash: " + OneLine(content, log.FilePath));
        else
        {
            errors.WriteLine("tetherdash: the game stopped on an error:");
            errors.WriteLine(error.ToString());
        }
        return ExitCodes.GameError;
    }

    /// <summary>The content error behind an error, however deep the layers that rethrew it wrapped it.</summary>
    static ContentException? ContentErrorIn(Exception? error)
    {
        for (; error is not null; error = error.InnerException)
            if (error is ContentException content) return content;
        return null;
    }

    /// <summary>"content/tracks/railway.json: track_width -3 is outside 1..60 (17 more in that file; see …/tetherdash.log)".</summary>
    static string OneLine(ContentException e, string? logFile)
    {
        string line = (e.Problems.Count > 0 ? e.File + ": " + e.Problems[0] : e.Message).ReplaceLineEndings(" ");
        string? more = e.Problems.Count > 1 ? $"{e.Problems.Count - 1} more in that file" : null;
        string? see = logFile is null ? null : "see " + logFile;
        string notes = string.Join("; ", new[] { more, see }.OfType<string>());
        return notes.Length == 0 ? line : $"{line} ({notes})";
    }
}
