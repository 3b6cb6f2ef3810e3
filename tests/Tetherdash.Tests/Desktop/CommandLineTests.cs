/*
 * Checks how arguments become options, then a launch request, or else an error message. Tests of
 * plain values stop at CommandLine.Parse; those about what the game is started with pass the
 * result on to Program.ToLaunchRequest; those about exit codes and printed text go through
 * Program.Run with string writers. The last class runs the game itself for a set number of frames.
 */
using Tetherdash.Desktop;
using Tetherdash.Tests.Platform.Services;

namespace Tetherdash.Tests.Desktop;

public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // Mixes the two spellings, "--name value" and "--name=value". The options also have to be
        // allowed together: --screenshot needs --frames of 1 or more, and --race needs --scene to
        // be the track or absent. The content folder must exist, which "." always does.
        var o = CommandLine.Parse([
            "--frames", "120", "--seed=-7", "--data-dir", "saves", "--content-dir", ".",
            "--screenshot", "shot.png", "--width", "1920", "--height=1080", "--fullscreen",
            "--scene", "track", "--race", "3", "--stage", "4", "--bench",
        ]);

        Assert.True(o.Bench && !o.Headless && !o.Help);
        Assert.Equal((120, -7, 1920, 1080, true, 3, 4), (o.Frames, o.Seed, o.Width, o.Height, o.Fullscreen, o.Race, o.Stage));
        // Both folders come back as full paths, resolved against the current directory, while the
        // screenshot path stays as it was typed.
        Assert.Equal((Path.GetFullPath("saves"), Path.GetFullPath("."), "shot.png", "track"), (o.DataDirectory, o.ContentDirectory, o.ScreenshotPath, o.Scene));

        // This takes a second parse because --headless is refused beside window options such as
        // --scene, --width and --bench. In turn --stages is accepted here only because --headless
        // and --autoplay are both present.
        var headless = CommandLine.Parse(["--headless", "--autoplay", "idle", "--stages", "2"]);
        Assert.True(headless.Headless && headless.Autoplay && headless.AutoplayIdle);
        Assert.Equal(2, headless.Stages);

        var plain = CommandLine.Parse([]);
        // The two objects are separate instances, so this compares them by value: an empty command
        // line must leave each compared option at its initial value.
        Assert.Equal(new CommandLineOptions(), plain);
        // Giving both is no error; here the later --windowed undoes --fullscreen.
        Assert.False(CommandLine.Parse(["--fullscreen", "--windowed"]).Fullscreen);
    }

    [Fact]
    public void The_first_generation_racer_is_a_switch_of_this_run_only()
    {
        var o = CommandLine.Parse(["--first-generation", "--race", "0"]);
        Assert.Equal((true, 0), (o.FirstGeneration, o.Race));
        Assert.Equal(Tetherdash.Game.Core.GameSwitches.FirstGeneration, o.Switches);
        Assert.Equal(o.Switches, Program.ToLaunchRequest(o).Switches);
        // Without the option the switches are null, not a set of default ones, so a reader of the
        // options can tell that nothing was asked for.
        Assert.Null(CommandLine.Parse([]).Switches);
        Assert.Contains("--first-generation", CommandLine.Usage);
    }

    [Fact]
    public void The_studio_is_added_only_when_asked_for_and_a_recording_brings_it()
    {
        Assert.False(CommandLine.Parse([]).Launch.Studio);
        Assert.Equal(Tetherdash.Game.Flow.GameLaunch.Default, Program.ToLaunchRequest(CommandLine.Parse([])).Launch);
        var studio = CommandLine.Parse(["--studio", "--headless"]).Launch;
        Assert.True(studio.Studio && !studio.ApplyStudioProfile);
        // Recording turns the studio on without --studio being given, and also applies the studio
        // profile, which --studio alone leaves off.
        var request = Program.ToLaunchRequest(CommandLine.Parse(["--studio-record", "clip", "--frames", "60"]));
        Assert.True(request.Launch.Studio && request.Launch.ApplyStudioProfile);
        Assert.Equal(Path.GetFullPath("clip"), request.RecordFolder);
        // The space at the end matters: without it the text "--studio-record" would satisfy this
        // check even if --studio were missing from the usage.
        Assert.Contains("--studio ", CommandLine.Usage);
        Assert.Contains("--studio-record DIR", CommandLine.Usage);
    }

    [Fact]
    public void The_window_keeps_its_data_where_the_command_line_says()
    {
        var request = Program.ToLaunchRequest(CommandLine.Parse(["--data-dir", "saves", "--seed", "4"]));
        Assert.Equal((Path.GetFullPath("saves"), 4), (request.DataDirectory, request.Seed));
        Assert.Null(Program.ToLaunchRequest(CommandLine.Parse([])).DataDirectory);
    }

    /// <summary>
    /// The number cases reach past the integer types. 4294967296 is 2^32, which a plain cast to int
    /// would turn into 0, and 99999999999999999999 does not fit in 64 bits either, yet both must be
    /// reported as out of range and not as something other than a whole number. An empty value
    /// counts as a missing one, and so does a following option. The pairs that exclude each other
    /// come in both orders, since the message must not depend on which was typed first.
    /// </summary>
    [Theory]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a value", "--frames", "--headless")]
    [InlineData("--frames needs a whole number, not 'ten'", "--frames", "ten")]
    [InlineData("--frames needs a whole number, not '1.5'", "--frames", "1.5")]
    [InlineData("--frames must be between 0 and 2147483647, not '-1'", "--frames", "-1")]
    [InlineData("--frames must be between 0 and 2147483647, not '999999999999'", "--frames", "999999999999")]
    [InlineData("--seed must be between -2147483648 and 2147483647, not '99999999999999999999'", "--seed", "99999999999999999999")]
    [InlineData("--seed must be between -2147483648 and 2147483647, not '4294967296'", "--seed=4294967296")]
    [InlineData("--stage must be between 1 and 4, not '9'", "--stage", "9")]
    [InlineData("--race 0 is the tutorial, which has one stage: leave out --stage", "--race", "0", "--stage", "2")]
    [InlineData("--width must be between 1 and 16384, not '0'", "--width", "0")]
    [InlineData("--data-dir needs a value", "--data-dir", "")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("unknown option '--speed'", "--speed", "2")]
    [InlineData("unexpected argument 'GamePlay' (options begin with --)", "GamePlay")]
    [InlineData("--content-dir must be a folder that exists, and 'no-such-folder' is not one", "--content-dir", "no-such-folder")]
    // Options that would do nothing together.
    [InlineData("--scene needs the window, and --headless runs without one: leave out --headless", "--headless", "--scene", "showcase")]
    [InlineData("--bench needs the window, and --headless runs without one: leave out --headless (the engine's own costs are timed headless by bench/Tetherdash.Bench)", "--bench", "--headless")]
    [InlineData("--bench-effects needs the window, and --headless runs without one: leave out --headless (the engine's own costs are timed headless by bench/Tetherdash.Bench)", "--headless", "--bench-effects")]
    [InlineData("--bench-race needs the window, and --record-sound runs without one: leave out --record-sound (the engine's own costs are timed headless by bench/Tetherdash.Bench)", "--bench-race", "--record-sound", "a.wav")]
    [InlineData("--screenshot needs the window, and --headless runs without one: leave out --headless", "--headless", "--frames", "5", "--screenshot", "a.png")]
    [InlineData("--width needs the window, and --camera-report runs without one: leave out --camera-report", "--camera-report", "--width", "640")]
    [InlineData("--windowed needs the window, and --record-sound runs without one: leave out --record-sound", "--record-sound", "a.wav", "--windowed")]
    [InlineData("--stages needs --autoplay with --headless (without the window nobody plays the stages): add --autoplay", "--headless", "--stages", "2")]
    [InlineData("--screenshot needs --frames N of 1 or more: the picture is taken of the last frame", "--screenshot", "a.png")]
    [InlineData("--screenshot needs --frames N of 1 or more: the picture is taken of the last frame", "--screenshot", "a.png", "--frames", "0")]
    [InlineData("--autoplay plays the game, and --scene opens another scene: leave out --scene", "--scene", "showcase", "--autoplay")]
    [InlineData("--race chooses the track of --scene track (or the game's start without --scene), and --scene 'showcase' has none", "--scene", "showcase", "--race", "2")]
    [InlineData("--studio-record needs the window, and --headless runs without one: leave out --headless", "--headless", "--studio-record", "frames")]
    [InlineData("--studio is part of the game, and --scene opens another scene: leave out --scene", "--studio", "--scene", "showcase")]
    [InlineData("--studio takes no value", "--studio=on")]
    public void Bad_command_lines_say_what_is_wrong_and_exit_with_2(string message, params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        Assert.Equal(2, Program.Run(args, output, errors));

        Assert.Equal("", output.ToString());
        // Only the start is compared, so more text may follow the message. The line break in the
        // expected text still makes sure that the first line ends where the message does.
        Assert.StartsWith("tetherdash: " + message + Environment.NewLine, errors.ToString());
        // Parsing again without Program.Run gives the bare message, which shows that the
        // "tetherdash: " prefix is not part of the exception.
        Assert.Equal(message, Assert.Throws<CommandLineException>(() => CommandLine.Parse(args)).Message);
    }

    [Fact]
    public void A_file_is_not_a_data_folder()
    {
        using var dir = new TempFolder();
        var file = dir.File("save.json");
        // The file has to be there before parsing, so that the path names an existing file and not
        // merely a folder yet to be made.
        File.WriteAllText(file, "");

        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--data-dir", file]));
        Assert.Contains("must be a folder", e.Message);
    }

    [Fact]
    public void Help_lists_the_options()
    {
        var output = new StringWriter();
        // Help that was asked for is a success: it exits with 0 and goes to the normal output,
        // whereas a bad command line exits with 2 and leaves that output empty.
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
        // The exact count holds on a slow or a fast machine only if each frame advances the clock
        // by a fixed 1/60 s: 600 / 60 = 10 s, times 1.35 is 13.5 s, divided by 0.02 s is 675. A
        // change to the time scale or the step length changes this number.
        Assert.Equal("600 frames, 675 fixed steps" + Environment.NewLine, output.ToString());
        Assert.True(File.Exists(dir.File("settings.json")), "the launch is counted in the given folder's settings");
    }
}
