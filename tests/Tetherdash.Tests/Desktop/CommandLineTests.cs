using Tetherdash.Desktop;
using Tetherdash.Tests.Platform.Services;

namespace Tetherdash.Tests.Desktop;

public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var o = CommandLine.Parse([
            "--headless", "--frames", "120", "--seed=-7", "--data-dir", "saves",
            "--screenshot", "shot.png", "--width", "1920", "--height=1080", "--fullscreen",
            "--scene", "GamePlay", "--autoplay", "--bench",
        ]);

        Assert.True(o.Headless && o.Autoplay && o.Bench && !o.Help);
        Assert.Equal((120, -7, 1920, 1080, true), (o.Frames, o.Seed, o.Width, o.Height, o.Fullscreen));
        Assert.Equal((Path.GetFullPath("saves"), "shot.png", "GamePlay"), (o.DataDirectory, o.ScreenshotPath, o.Scene));

        var plain = CommandLine.Parse([]);
        Assert.Equal(new CommandLineOptions(), plain);
        Assert.False(CommandLine.Parse(["--fullscreen", "--windowed"]).Fullscreen);
    }

    [Fact]
    public void The_window_keeps_its_data_where_the_command_line_says()
    {
        var request = Program.ToLaunchRequest(CommandLine.Parse(["--data-dir", "saves", "--seed", "4"]));
        Assert.Equal((Path.GetFullPath("saves"), 4), (request.DataDirectory, request.Seed));
        Assert.Null(Program.ToLaunchRequest(CommandLine.Parse([])).DataDirectory);
    }

    [Theory]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a value", "--frames", "--headless")]
    [InlineData("--frames needs a whole number, not 'ten'", "--frames", "ten")]
    [InlineData("--frames needs a whole number, not '1.5'", "--frames", "1.5")]
    [InlineData("--frames must be at least 0, not '-1'", "--frames", "-1")]
    [InlineData("--seed needs a whole number, not '99999999999999999999'", "--seed", "99999999999999999999")]
    [InlineData("--seed must be between -2147483648 and 2147483647, not '4294967296'", "--seed=4294967296")]
    [InlineData("--width must be between 1 and 16384, not '0'", "--width", "0")]
    [InlineData("--data-dir needs a value", "--data-dir", "")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("unknown option '--speed'", "--speed", "2")]
    [InlineData("unexpected argument 'GamePlay' (options begin with --)", "GamePlay")]
    public void Bad_command_lines_say_what_is_wrong_and_exit_with_2(string message, params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        Assert.Equal(2, Program.Run(args, output, errors));

        Assert.Equal("", output.ToString());
        Assert.StartsWith("tetherdash: " + message + Environment.NewLine, errors.ToString());
        Assert.Equal(message, Assert.Throws<CommandLineException>(() => CommandLine.Parse(args)).Message);
    }

    [Fact]
    public void A_file_is_not_a_data_folder()
    {
        using var dir = new TempFolder();
        var file = dir.File("save.json");
        File.WriteAllText(file, "");

        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--data-dir", file]));
        Assert.Contains("must be a folder", e.Message);
    }

    [Fact]
    public void Help_lists_the_options()
    {
        var output = new StringWriter();
        Assert.Equal(0, Program.Run(["--help"], output, new StringWriter()));
        foreach (var option in new[] { "--headless", "--frames N", "--seed N", "--data-dir DIR", "--help" })
            Assert.Contains(option, output.ToString());
    }
}

[Collection("Game")]
public class HeadlessRunTests
{
    [Fact]
    public void Six_hundred_headless_frames_print_the_frames_and_steps_run_and_keep_the_data_in_the_given_folder()
    {
        using var dir = new TempFolder();
        var output = new StringWriter();

        int code = Program.Run(["--headless", "--frames", "600", "--seed", "3", "--data-dir", dir.Path], output, new StringWriter());

        // The game's clock runs at 1.35 from launch: 10 real seconds are 13.5 game seconds, 675 steps of 0.02 s.
        Assert.Equal(0, code);
        Assert.Equal("600 frames, 675 fixed steps" + Environment.NewLine, output.ToString());
        Assert.True(File.Exists(dir.File("settings.json")), "the launch is counted in the given folder's settings");
    }
}
