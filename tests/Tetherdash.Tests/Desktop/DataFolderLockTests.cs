using System.Diagnostics;
using Tetherdash.Desktop.Hosting;
using Tetherdash.Game.Services;
using Tetherdash.Platform;
using Tetherdash.Tests.Platform.Services;

namespace Tetherdash.Tests.Desktop;

/// <summary>One running game per data folder: real games started on one folder, and what a killed one leaves behind.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void One_holder_at_a_time_and_the_lock_file_outlives_it()
    {
        using (var first = DataFolderLock.TryTake(_dir.Path))
        {
            Assert.NotNull(first);
            Assert.Null(DataFolderLock.TryTake(_dir.Path));
        }
        using var next = DataFolderLock.TryTake(_dir.Path);
        Assert.NotNull(next);
        Assert.True(File.Exists(_dir.File(DataFolderLock.FileName)));

        // A folder that does not exist yet is made.
        using var fresh = DataFolderLock.TryTake(_dir.File("new"));
        Assert.NotNull(fresh);
    }

    [Fact]
    public void A_second_game_on_a_folder_in_use_is_refused_and_leaves_it_to_the_first()
    {
        using var first = StartGame();

        var second = Executable.Run(["--headless", "--frames", "5", "--data-dir", _dir.Path]);

        Assert.Equal(ExitCodes.DataFolderInUse, second.ExitCode);
        var line = Assert.Single(second.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"tetherdash: the data folder {_dir.Path} is in use by another running game; " +
                     "close that game first, or start this one with --data-dir and another folder", line);
        // Had it started, it would have counted its launch in the settings the first game wrote.
        Assert.Equal(1, new SettingsStore(_dir.Path).GetInt(TessmarTools.KEY_APP_LAUNCH_COUNT));
        Assert.False(first.HasExited);
    }

    [Fact]
    public void A_game_that_was_killed_does_not_block_the_next_start()
    {
        using (var killed = StartGame())
        {
            killed.Kill();
            killed.WaitForExit();
        }
        Assert.True(File.Exists(_dir.File(DataFolderLock.FileName)));

        var next = Executable.Run(["--headless", "--frames", "5", "--data-dir", _dir.Path]);
        Assert.True(next.ExitCode == 0, $"exit {next.ExitCode}\n{next.Output}");
        Assert.Contains("5 frames", next.Output);
    }

    /// <summary>A headless game that runs until it is killed, once it holds the folder (it has written its first setting).</summary>
    RunningGame StartGame()
    {
        var game = new RunningGame(Executable.Start(["--headless", "--frames", "100000000", "--data-dir", _dir.Path]));
        var settings = _dir.File(SettingsStore.FileName);
        var clock = Stopwatch.StartNew();
        while (!File.Exists(settings))
        {
            Assert.False(game.Process.HasExited, "the first game ended early:\n" + game.Output());
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the first game did not start");
            Thread.Sleep(50);
        }
        return game;
    }

    /// <summary>A game process the test ends (killed, with its process tree) however the test goes.</summary>
    sealed class RunningGame : IDisposable
    {
        readonly Task<string> _stdout, _stderr;

        public RunningGame(Process process)
        {
            Process = process;
            _stdout = process.StandardOutput.ReadToEndAsync();
            _stderr = process.StandardError.ReadToEndAsync();
        }

        public Process Process { get; }
        public bool HasExited => Process.HasExited;

        public void Kill() => Process.Kill(entireProcessTree: true);
        public void WaitForExit() => Process.WaitForExit();

        public string Output() => Process.HasExited ? _stdout.Result + _stderr.Result : "";

        public void Dispose()
        {
            if (!Process.HasExited) Kill();
            Process.WaitForExit();
            Process.Dispose();
        }
    }
}
