using System.Diagnostics;
using System.Numerics;
using Tetherdash.Desktop.Hosting;
using Tetherdash.Desktop.UI;
using Tetherdash.Platform;
using Tetherdash.Tests.Platform.Services;

namespace Tetherdash.Tests.Desktop;

/// <summary>
/// Runs the real executable in a real window on a private virtual X display (Xvfb), renders the showcase
/// at a fixed step and checks the picture. Skipped, saying why, where Xvfb is not installed.
/// </summary>
public class WindowSmokeTests
{
    [SkippableFact]
    public void The_showcase_renders_a_lit_scene_into_a_screenshot()
    {
        using var display = VirtualDisplay.TryStart(out var why);
        Skip.If(display is null, why);

        var png = Path.Combine(Path.GetTempPath(), $"tetherdash-smoke-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
        try
        {
            var run = Executable.Run(["--scene", "showcase", "--frames", "30", "--screenshot", png, "--width", "640", "--height", "360"],
                new() { ["DISPLAY"] = display!.Name });
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");
            Assert.True(File.Exists(png), $"no screenshot at {png}\n{run.Output}");

            var picture = PngReader.Read(png);
            Assert.Equal((640, 360), (picture.Width, picture.Height));
            int distinct = picture.Pixels.Distinct().Count();
            Assert.True(distinct > 300, $"only {distinct} colours: a blank or flat frame");

            // The sky at the top is blue, brighter than it is red.
            var (r, g, b) = PngReader.Picture.Rgb(picture.At(320, 2));
            Assert.True(b > r + 40 && b > 150, $"sky pixel is {r},{g},{b}");
            // The glowing ring and its sparks: plenty of warm orange in the middle of the view.
            int orange = 0;
            for (int y = 60; y < 300; y++)
                for (int x = 100; x < 540; x++)
                {
                    var (pr, pg, pb) = PngReader.Picture.Rgb(picture.At(x, y));
                    if (pr > 200 && pg is > 90 and < 210 && pb < 110) orange++;
                }
            Assert.True(orange > 300, $"{orange} ring pixels");

            // The interface title: light letters on the dark panel, where the layout puts it.
            var title = ShowcaseUi.TitleScreenRect(new Vector2(picture.Width, picture.Height));
            int light = 0, dark = 0, total = 0;
            for (int y = (int)title.Y; y < (int)title.YMax; y++)
                for (int x = (int)title.X; x < (int)title.XMax; x++)
                {
                    var (tr, tg, tb) = PngReader.Picture.Rgb(picture.At(x, y));
                    total++;
                    if (tr > 200 && tg > 200 && tb > 200) light++;
                    if (tr + tg + tb < 200) dark++;
                }
            Assert.True(light > 40 && dark > total / 3, $"title region: {light} light and {dark} dark of {total} pixels");
        }
        finally
        {
            File.Delete(png);
        }
    }

    [SkippableFact]
    public void The_window_opens_on_a_display_whose_last_client_leaving_ends_it()
    {
        // An X server resets (here: quits) when its last client leaves; the display check must not be that client,
        // or the window finds no display and raylib crashes (exit 139).
        using var display = VirtualDisplay.TryStart(out var why, "-terminate");
        Skip.If(display is null, why);
        using var data = new TempFolder();

        var run = Executable.Run(["--scene", "showcase", "--frames", "5", "--width", "320", "--height", "240", "--data-dir", data.Path],
            new() { ["DISPLAY"] = display!.Name });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");
    }

    [Fact]
    public void Without_a_display_it_says_so_and_exits_with_an_error_instead_of_crashing_and_leaves_the_data_alone()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var data = new TempFolder();
        var run = Executable.Run(["--race", "3", "--data-dir", data.Path], new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(ExitCodes.NoDisplay, run.ExitCode);
        Assert.Equal("tetherdash: no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run it on a desktop, or under xvfb-run).", run.Output.Trim());
        Assert.Empty(Directory.EnumerateFileSystemEntries(data.Path));
    }

    [SkippableFact]
    public void A_display_without_OpenGL_is_refused_before_the_window_opens_and_leaves_the_data_alone()
    {
        using var display = VirtualDisplay.TryStart(out var why, "-extension", "GLX");
        Skip.If(display is null, why);
        using var data = new TempFolder();

        var run = Executable.Run(["--race", "3", "--frames", "5", "--data-dir", data.Path], new() { ["DISPLAY"] = display!.Name });

        Assert.True(run.ExitCode == ExitCodes.NoDisplay, $"exit {run.ExitCode}\n{run.Output}");
        Assert.Equal($"tetherdash: no OpenGL: the X display '{display.Name}' lacks the GLX extension the window draws through " +
                     "(use a display with OpenGL; under Xvfb leave out '-extension GLX').", run.Output.Trim());
        Assert.Empty(Directory.EnumerateFileSystemEntries(data.Path));
    }

    [SkippableFact]
    public void What_the_command_line_adds_to_the_game_reaches_the_window()
    {
        using var display = VirtualDisplay.TryStart(out var why);
        Skip.If(display is null, why);
        using var data = new TempFolder();

        // The studio stores its three set-ups as it starts: only a game that has it in its play scene writes them.
        var run = Executable.Run(["--studio", "--frames", "240", "--width", "320", "--height", "240", "--data-dir", data.Path],
            new() { ["DISPLAY"] = display!.Name });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");
        Assert.Contains("\"cta_current_pid\"", File.ReadAllText(data.File("save.json")));
    }

    [SkippableFact]
    public void Without_a_sound_device_the_terminal_shows_the_game_s_own_line_and_the_log_keeps_the_library_s()
    {
        using var display = VirtualDisplay.TryStart(out var why);
        Skip.If(display is null, why);
        using var data = new TempFolder();

        // No sound server to be found, so the library goes looking through ALSA.
        var run = Executable.Run(["--scene", "showcase", "--frames", "2", "--width", "320", "--height", "240", "--data-dir", data.Path],
            new() { ["DISPLAY"] = display!.Name, ["PULSE_SERVER"] = "unix:/nonexistent/tetherdash-test" });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.All(lines, l => Assert.StartsWith("tetherdash: ", l));
        if (lines.Contains("tetherdash: no sound device; the game runs silent."))
            Assert.Single(File.ReadAllLines(data.File(GameLog.FileName)), l => l.StartsWith("warning: no sound device; the game runs silent", StringComparison.Ordinal));
    }
}

/// <summary>The built desktop executable, run as a child process.</summary>
static class Executable
{
    public sealed record Result(int ExitCode, string Output);

    static string Locate()
    {
        // The test project references the desktop project, so its build sits beside the tests.
        var here = Path.Combine(AppContext.BaseDirectory, "tetherdash.dll");
        if (File.Exists(here) && File.Exists(Path.Combine(AppContext.BaseDirectory, "tetherdash.runtimeconfig.json"))) return here;
        throw new FileNotFoundException($"the desktop build was not found next to the tests ({here})");
    }

    /// <summary>
    /// Runs the executable to its end. A run not given --data-dir gets a fresh folder of its own, so
    /// tests never touch the player's files nor wait on a game the player (or a parallel run) has open.
    /// </summary>
    public static Result Run(string[] args, Dictionary<string, string?>? environment = null, int timeoutSeconds = 120)
    {
        string? scratch = args.Contains("--data-dir") ? null : Directory.CreateTempSubdirectory("tetherdash-exe-").FullName;
        try
        {
            using var p = Start(scratch is null ? args : [.. args, "--data-dir", scratch], environment);
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeoutSeconds * 1000))
            {
                p.Kill(entireProcessTree: true);
                return new Result(-1, $"timed out after {timeoutSeconds} s\n{stdout.Result}{stderr.Result}");
            }
            return new Result(p.ExitCode, stdout.Result + stderr.Result);
        }
        finally
        {
            if (scratch is not null) Game.GameRun.TryDelete(scratch);
        }
    }

    /// <summary>Starts the executable and leaves it running, its output redirected (the caller reads or ignores it).</summary>
    public static Process Start(string[] args, Dictionary<string, string?>? environment = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Locate());
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? [])
        {
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        return Process.Start(psi)!;
    }
}

/// <summary>A private Xvfb server on a display number it chooses itself (so parallel runs never share one).</summary>
sealed class VirtualDisplay : IDisposable
{
    readonly Process _server;

    VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    public string Name { get; }

    /// <param name="serverOptions">More options for the server, e.g. "-extension", "GLX" for a display without OpenGL,
    /// or "-terminate" for one that quits when its last client leaves.</param>
    public static VirtualDisplay? TryStart(out string why, params string[] serverOptions)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) { why = "the window smoke test runs on Linux under Xvfb"; return null; }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null) { why = "Xvfb is not installed (apt-get install xvfb xauth); the real-window smoke test was not run"; return null; }

        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -displayfd makes the server pick a free display and print its number when it is ready.
        foreach (var a in (string[])["-displayfd", "1", "-screen", "0", "1280x1280x24", "-nolisten", "tcp", .. serverOptions]) psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        _ = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out int number))
        {
            try { server.Kill(); } catch (InvalidOperationException) { }
            why = "Xvfb did not start";
            return null;
        }
        return new VirtualDisplay(server, $":{number}");
    }

    static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
