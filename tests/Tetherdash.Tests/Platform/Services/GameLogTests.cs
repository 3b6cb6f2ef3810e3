/*
 * Checks which lines a GameLog writes to its file, how the file is rotated, and what happens when
 * it cannot be written. Ordinary lines depend on a switch held in a SettingsStore, while warnings
 * and errors bypass it.
 */
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.Services;

public sealed class GameLogTests : IDisposable
{
    readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Text is matched without regard to case, and anything but the "on" word counts as off. Null
    /// leaves the key unset, which is also off.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("EnableLogs", true)]
    [InlineData("enablelogs", true)]
    [InlineData("DisableLogs", false)]
    [InlineData("yes", false)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Ordinary_lines_follow_the_stored_switch_and_problems_always_pass(object? setting, bool ordinaryLines)
    {
        var settings = new SettingsStore(_dir.Path);
        if (setting is string s) settings.SetString(GameLog.SwitchKey, s);
        if (setting is int i) settings.SetInt(GameLog.SwitchKey, i);
        var log = new GameLog(_dir.Path, toStandardError: false);
        log.UseSwitch(settings);

        log.Write("unlock current skin id = " + 3);
        log.Warning("a warning");
        log.Error("an error");

        var lines = File.ReadAllLines(Path.Combine(_dir.Path, GameLog.FileName));
        string[] expected = ordinaryLines
            ? ["unlock current skin id = 3", "warning: a warning", "error: an error"]
            : ["warning: a warning", "error: an error"];
        Assert.Equal(expected, lines);
    }

    [Fact]
    public void The_switch_is_read_at_every_line()
    {
        var settings = new SettingsStore(_dir.Path);
        var log = new GameLog(_dir.Path, toStandardError: false);
        log.UseSwitch(settings);

        // A line written while the switch is off is dropped, not held back: it does not appear
        // once the switch is turned on.
        log.Write("hidden");
        settings.SetString(GameLog.SwitchKey, GameLog.SwitchOn);
        log.Write("shown");
        settings.SetString(GameLog.SwitchKey, GameLog.SwitchOff);
        log.Write("hidden again");

        Assert.Equal(["shown"], File.ReadAllLines(log.FilePath!));
    }

    [Fact]
    public void The_file_is_rotated_at_its_cap()
    {
        var log = new GameLog(_dir.Path, toStandardError: false) { MaxFileBytes = 1000 };
        // Each line takes about 55 bytes, so 100 of them pass the 1000-byte cap several times.
        for (int i = 0; i < 100; i++) log.Error("line " + i + " " + new string('.', 40));

        var current = new FileInfo(log.FilePath!);
        var previous = new FileInfo(log.FilePath + ".1");
        Assert.True(previous.Exists);
        Assert.InRange(current.Length, 1, 1000);
        // A file is rotated only when the next line would not fit. With one-byte line ends, 17
        // lines of 56 bytes make 952, hence the lower bound of 900.
        Assert.InRange(previous.Length, 900, 1000);
        Assert.EndsWith("line 99 " + new string('.', 40), File.ReadAllLines(current.FullName)[^1]);
    }

    [Fact]
    public void A_log_that_cannot_be_written_does_not_stop_the_game()
    {
        // A plain file stands where the log expects its folder, so every write to disk fails.
        var blocked = _dir.File("blocked");
        File.WriteAllText(blocked, "");
        var log = new GameLog(blocked, toStandardError: false);
        var heard = new List<string>();
        log.LineWritten += (_, line) => heard.Add(line);

        log.Error("first");
        log.Error("second");

        // Listeners still get both lines, so neither the first failure nor the second may throw or
        // silence the event.
        Assert.Equal(["error: first", "error: second"], heard);
    }
}
