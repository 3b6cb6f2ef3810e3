/*
 * Starts the game on deliberately damaged content and checks that the failure reaches the user as
 * one readable line, with the stack trace kept in the log. ContentCopy duplicates the shipped
 * folder, and a test damages that copy before the run, so the shipped files stay as they are. The
 * headless test calls Program.Run in this process for each kind of damage, while the window test
 * starts the built executable on a virtual display.
 */
using Tetherdash.Desktop;
using Tetherdash.Desktop.Hosting;
using Tetherdash.Platform;
using Tetherdash.Tests.Platform.Services;

namespace Tetherdash.Tests.Desktop;

/// <summary>A copy of the shipped content folder, damaged by the test, for --content-dir.</summary>
public sealed class ContentCopy : IDisposable
{
    readonly TempFolder _folder = new();

    public ContentCopy()
    {
        var shipped = ContentLibrary.FindDirectory() ?? throw new DirectoryNotFoundException("the shipped content folder");
        // The Path property hides System.IO.Path inside this class, which is why the calls here
        // spell out the full name.
        Path = System.IO.Path.Combine(_folder.Path, ContentLibrary.FolderName);
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the subfolders, so a file such as tracks/railway.json is
            // found under the same name in the copy.
            var copy = System.IO.Path.Combine(Path, System.IO.Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public string Path { get; }

    /// <summary>Replaces the first occurrence of a text in a content file; the text must be there.</summary>
    public void Replace(string relativePath, string text, string with)
    {
        var file = System.IO.Path.Combine(Path, relativePath);
        var content = File.ReadAllText(file);
        int at = content.IndexOf(text, StringComparison.Ordinal);
        // Without this check, a shipped file whose wording had changed would leave the copy
        // undamaged, and the test would fail later for a misleading reason.
        Assert.True(at >= 0, $"'{text}' is not in {relativePath}");
        File.WriteAllText(file, content[..at] + with + content[(at + text.Length)..]);
    }

    /// <summary>
    /// File.Delete does not complain about a missing file, so the name has to match a shipped one
    /// for any damage to be done.
    /// </summary>
    public void Delete(string relativePath) => File.Delete(System.IO.Path.Combine(Path, relativePath));

    public void Dispose() => _folder.Dispose();
}

/// <summary>
/// xUnit does not run the classes of one collection in parallel; ReplayRunTests is in this one too,
/// and both run the game inside the test process.
/// </summary>
[Collection("Game")]
public class StartFailureTests
{
    public static TheoryData<string, Action<ContentCopy>, string> DamagedContent => new()
    {
        { "a value out of range", c => c.Replace("tracks/railway.json", "\"track_width\": 10", "\"track_width\": -3"),
            "content/tracks/railway.json: track 'railway': track_width -3 is outside 1..60 (17 more in that file; see " },
        { "a missing track file", c => c.Delete("tracks/railway.json"),
            "content/tracks/railway.json: the file does not exist, and no other track file is set in RAILWAY (see " },
        { "a racer file", c => c.Replace("racers/racer.json", "\"radius\": 0.5", "\"radius\": -1"),
            "content/racers/racer.json: ball.radius: must be above 0 (see " },
        { "a broken text", c => c.Replace("tracks/railway.json", "\"name\": \"railway\"", "\"name\": \"\\ud800\""),
            "content/tracks/railway.json: line 4 at $.name: the text holds bytes that are not UTF-8 or a broken \\u escape (see " },
    };

    [Theory]
    [MemberData(nameof(DamagedContent))]
    public void A_damaged_content_file_is_one_line_naming_the_file_and_the_field_with_the_trace_in_the_log(string what, Action<ContentCopy> damage, string expected)
    {
        using var content = new ContentCopy();
        using var data = new TempFolder();
        damage(content);
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = Program.Run(["--headless", "--content-dir", content.Path, "--data-dir", data.Path], output, errors);

        Assert.True(code == ExitCodes.GameError, $"{what}: exit {code}\n{errors}");
        // Exactly one non-empty line may reach the error writer, so a stack trace printed there
        // would fail the test.
        var line = Assert.Single(errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("tetherdash: ", line);
        Assert.Contains(expected + data.File(GameLog.FileName) + ")", line);
        var log = File.ReadAllText(data.File(GameLog.FileName));
        Assert.Contains("ContentException", log);
        // .NET starts each stack frame with this text, so finding it shows that the log holds the
        // trace and not just the message.
        Assert.Contains("   at ", log);
    }

    [SkippableFact]
    public void In_the_window_a_damaged_content_file_is_the_same_one_line_and_exit_1()
    {
        using var display = VirtualDisplay.TryStart(out var why);
        Skip.If(display is null, why);
        using var content = new ContentCopy();
        using var data = new TempFolder();
        content.Replace("tracks/railway.json", "\"track_width\": 10", "\"track_width\": -3");

        // The frame limit makes the game end by itself even if it accepts the damaged content; the
        // exit code then fails the test.
        var run = Executable.Run(["--frames", "600", "--width", "320", "--height", "240", "--content-dir", content.Path, "--data-dir", data.Path],
            new() { ["DISPLAY"] = display!.Name });

        Assert.True(run.ExitCode == ExitCodes.GameError, $"exit {run.ExitCode}\n{run.Output}");
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Output joins both streams of the child process. Other lines are allowed beside the
        // content error, but the next check requires the game's own prefix on them, which rules
        // out raw library output or a trace.
        Assert.Single(lines, l => l.StartsWith("tetherdash: content/tracks/railway.json: track 'railway': track_width -3", StringComparison.Ordinal));
        Assert.All(lines, l => Assert.StartsWith("tetherdash: ", l));
        Assert.Contains("   at ", File.ReadAllText(data.File(GameLog.FileName)));
    }
}
