/*
 * Checks autoplay from the reading of its options to whole stages played without a window. The
 * option tests only call CommandLine.Parse; the others run Program.Run inside the test process
 * with string writers for its two outputs, then judge the exit code and the printed lines. Each
 * run has a fixed seed and a temporary data folder of its own.
 */
using Tetherdash.Desktop;
using Tetherdash.Game.Progression;
using Tetherdash.Tests.Platform.Services;

namespace Tetherdash.Tests.Desktop;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these runs never overlap those of
/// HeadlessRunTests, which has the same collection name.
/// </summary>
[Collection("Game")]
public class AutoplayRunTests
{
    /// <summary>
    /// In the last case the argument after --autoplay begins with dashes, so it is read as the next
    /// option and idle stays false. Stages is null, not 0, when it is not given.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay" }, true, false, null)]
    [InlineData(new[] { "--autoplay", "idle" }, true, true, null)]
    [InlineData(new[] { "--autoplay=idle", "--stages", "4" }, true, true, 4)]
    [InlineData(new[] { "--autoplay", "--headless", "--stages=2" }, true, false, 2)]
    public void The_autoplay_options_are_read(string[] args, bool autoplay, bool idle, int? stages)
    {
        var o = CommandLine.Parse(args);
        Assert.Equal((autoplay, idle, stages), (o.Autoplay, o.AutoplayIdle, o.Stages));
    }

    [Theory]
    [InlineData("--autoplay takes no value or 'idle', not 'fast'", "--autoplay", "fast")]
    [InlineData("--stages must be between 1 and 100000, not '0'", "--stages", "0")]
    public void Bad_autoplay_options_say_what_is_wrong(string message, params string[] args) =>
        Assert.Equal(message, Assert.Throws<CommandLineException>(() => CommandLine.Parse(args)).Message);

    [Theory]
    [InlineData(false, "stage 2.1: finished place ")]
    [InlineData(true, "stage 2.1: eliminated")]
    public void A_headless_autoplay_stage_prints_its_result_and_the_simulation_speed(bool idle, string line)
    {
        using var dir = new TempFolder();
        var output = new StringWriter();
        var errors = new StringWriter();
        // The spread puts "idle" directly behind --autoplay, where it is read as that option's
        // value. Without it --race follows, and --autoplay has no value.
        string[] args = ["--headless", "--autoplay", .. (idle ? new[] { "idle" } : []), "--race", "2", "--stage", "1", "--seed", "3", "--data-dir", dir.Path];

        int code = Program.Run(args, output, errors);

        Assert.True(code == 0, errors.ToString());
        // The output ends with a line break, so without RemoveEmptyEntries the last entry would be
        // empty and the check of lines[^1] would fail.
        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith(line, lines[0]);
        if (!idle) Assert.Matches(@"^stage 2\.1: finished place [1-5] in \d+\.\d s$", lines[0]);
        // The real time taken differs from machine to machine, so only the shape of the line is
        // checked.
        Assert.Matches(@"^simulated \d+\.\d s of game time in \d+\.\d s \(\d+\.\d times real time\)$", lines[^1]);
        // The race was written into the data folder in use.
        Assert.Contains("\"" + UserGameData.KEY_RACE + "\"", File.ReadAllText(dir.File("save.json")));
    }

    [Fact]
    public void The_autopilot_follows_the_guided_first_race_to_its_finish()
    {
        using var dir = new TempFolder();
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = Program.Run(["--headless", "--autoplay", "--first-generation", "--race", "0", "--seed", "4", "--data-dir", dir.Path], output, errors);

        Assert.True(code == 0, errors.ToString());
        Assert.Matches(@"^stage 0\.1: finished place 1 in \d+\.\d s$", output.ToString().Split(Environment.NewLine)[0]);
    }

    [Fact]
    public void A_headless_autoplay_takes_every_end_screen_s_way_on_and_closes_the_advert_cards_through_a_whole_race()
    {
        using var dir = new TempFolder();
        var output = new StringWriter();
        var errors = new StringWriter();

        // Five stages, with a break card or two on the way (the first may come 80 s into the game).
        int code = Program.Run(["--headless", "--autoplay", "--stages", "5", "--seed", "2", "--data-dir", dir.Path], output, errors);

        Assert.True(code == 0, errors.ToString());
        // The prefix keeps the stage results and drops other lines, such as the closing one about
        // simulation speed.
        var stages = output.ToString().Split(Environment.NewLine).Where(l => l.StartsWith("stage ")).ToArray();
        Assert.Equal(5, stages.Length);
    }
}
