/*
 * Checks the two ways a game mode is chosen. The stored way writes text into a data folder's
 * settings and then builds a GameRun, whose constructor installs the game and leaves the result in
 * three class-wide Constants. The settings must be written first, because nothing is launched
 * afterwards. The --mode way only parses arguments and starts no game.
 */
using Tetherdash.Desktop;
using Tetherdash.Game.Core;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Core;

/// <summary>The stored game mode and the switches it sets at launch.</summary>
[Collection("Game")]
public sealed class GameModeTests
{
    [Theory]
    [InlineData(null, GameMode.Classic)]              // a fresh data folder
    [InlineData("classic", GameMode.Classic)]
    [InlineData("incremental", GameMode.Incremental)]
    [InlineData(" Challenges ", GameMode.Challenges)] // edited by hand
    [InlineData("arcade", GameMode.Classic)]          // a mode the game never wrote
    [InlineData("", GameMode.Classic)]
    public void The_stored_mode_sets_the_switches_at_launch(string? stored, GameMode expected)
    {
        var folder = GameRun.NewTempFolder();
        // A null row writes no key, so it tests a missing setting instead of an unknown text.
        if (stored is not null) new SettingsStore(folder).SetString(GameModes.KEY_GAME_MODE, stored);

        using var run = new GameRun(folder);

        Assert.Equal((expected, expected == GameMode.Incremental, expected == GameMode.Challenges),
                     (Constants.GAME_MODE, Constants.IS_INCREMENTAL, Constants.CHALLENGES_MODE));
    }

    [Fact]
    public void The_command_line_chooses_the_mode_and_refuses_an_unknown_one()
    {
        // No argument gives null, which stays distinct from an explicit choice of classic.
        Assert.Null(CommandLine.Parse([]).Mode);
        Assert.Equal(GameMode.Incremental, CommandLine.Parse(["--mode", "incremental"]).Mode);
        Assert.Equal(GameMode.Challenges, Program.ToLaunchRequest(CommandLine.Parse(["--mode=challenges"])).Mode);
        var error = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--mode", "arcade"]));
        Assert.Equal("--mode must be classic, incremental, challenges, not 'arcade'", error.Message);
    }
}
