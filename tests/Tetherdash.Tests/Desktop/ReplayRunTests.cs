/*
 * Runs the game in this process through Program.Run and judges its replays by exit code, printed
 * text and the files in the data folder. One test records a self-played race and plays its replay
 * back on the same folder, so the files the first run leaves are the baseline for the second. The
 * others cover a run that must keep no replay and a replay file that cannot be played.
 */
using Tetherdash.Desktop;
using Tetherdash.Game.Replay;
using Tetherdash.Tests.Platform.Services;

namespace Tetherdash.Tests.Desktop;

[Collection("Game")]
public class ReplayRunTests
{
    [Fact]
    public void A_headless_replay_prints_the_stage_line_of_the_run_that_made_it_and_changes_nothing()
    {
        using var dir = new TempFolder();
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(0, Program.Run(["--headless", "--autoplay", "--race", "2", "--seed", "3", "--data-dir", dir.Path], output, errors));
        // Only the first printed line is compared between the two runs; whatever follows it is
        // free to differ.
        string recorded = output.ToString().Split(Environment.NewLine)[0];
        var file = Path.Combine(dir.Path, ReplayStore.FolderName, "recent-1.tdr");
        // Both files are read between the two runs, so they hold the state after recording that
        // playback must leave untouched.
        var save = File.ReadAllText(dir.File("save.json"));
        var settings = File.ReadAllText(dir.File("settings.json"));

        output = new StringWriter();
        // Seed 99 differs from the recording's seed 3, so equal stage lines show that the replay
        // file decides the stage and not the command line.
        int code = Program.Run(["--headless", "--replay", file, "--seed", "99", "--data-dir", dir.Path], output, errors);

        Assert.True(code == 0, errors.ToString());
        Assert.StartsWith("stage 2.1: ", recorded);
        Assert.Equal(recorded, output.ToString().Split(Environment.NewLine)[0]);
        Assert.Equal(save, File.ReadAllText(dir.File("save.json")));
        Assert.Equal(settings, File.ReadAllText(dir.File("settings.json")));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(file)!, "recent-*"));
    }

    [Fact]
    public void A_first_generation_run_keeps_no_replay()
    {
        using var dir = new TempFolder();
        Assert.Equal(0, Program.Run(["--headless", "--autoplay", "--race", "2", "--seed", "3", "--first-generation", "--data-dir", dir.Path], TextWriter.Null, TextWriter.Null));
        var folder = Path.Combine(dir.Path, ReplayStore.FolderName);
        // A folder that was never made passes just like an empty one.
        Assert.Empty(Directory.Exists(folder) ? Directory.GetFiles(folder) : []);
    }

    [Fact]
    public void A_damaged_replay_is_named_and_kept_and_a_replay_takes_no_stage_of_its_own()
    {
        using var dir = new TempFolder();
        var file = dir.File("broken.tdr");
        // The four letters and the current format version open the file, so what is left to refuse
        // is the three bytes after them.
        File.WriteAllBytes(file, [(byte)'T', (byte)'D', (byte)'R', (byte)'P', StageReplay.FormatVersion, 1, 2, 3]);
        var errors = new StringWriter();

        Assert.Equal(2, Program.Run(["--headless", "--replay", file, "--data-dir", dir.Path], TextWriter.Null, errors));
        Assert.Contains("the replay " + file + " cannot be played: it is damaged", errors.ToString());
        Assert.True(File.Exists(file));
        Assert.Equal("--replay plays the stage its file holds (its race, stage and mode), so it takes no --race: leave it out",
            Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--replay", file, "--race", "3"])).Message);
    }
}
