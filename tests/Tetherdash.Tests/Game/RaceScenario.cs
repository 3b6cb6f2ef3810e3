using Tetherdash.Game.Flow;
using Tetherdash.Game.Progression;

namespace Tetherdash.Tests.Game;

/// <summary>
/// A race on a fresh <see cref="GameRun"/> described in one line: which race and stage, how long the test
/// track is and how fast the racers run; then set up, started or run to the end of the stage.
/// <code>using var run = new RaceScenario().AtStage(4).OnTrack(700).WithSpeeds(140, 100, 90, 80, 70).RunToGameOver();</code>
/// </summary>
public sealed class RaceScenario(string? dataDirectory = null, bool sceneRacers = false)
{
    int? _race;
    int? _stage;
    float? _trackLength;
    (float Player, float[] Bots)? _speeds;
    Action? _switches;

    /// <summary>Switches this run sets once the game has reset them (a launch option's).</summary>
    public RaceScenario WithSwitches(Action switches)
    {
        _switches = switches;
        return this;
    }

    public RaceScenario AtRace(int race)
    {
        _race = race;
        return this;
    }

    public RaceScenario AtStage(int stage)
    {
        _stage = stage;
        return this;
    }

    /// <summary>The test track's length, from its first set-up on.</summary>
    public RaceScenario OnTrack(float length)
    {
        _trackLength = length;
        return this;
    }

    /// <summary>Racer speeds: the player's, then bots 0 to 3.</summary>
    public RaceScenario WithSpeeds(float player, params float[] bots)
    {
        _speeds = (player, bots);
        return this;
    }

    /// <summary>Launches the game and sets up the race and stage asked for, up to the start button.</summary>
    public GameRun SetUp()
    {
        var run = new GameRun(dataDirectory, beforeInstall: _switches, sceneRacers: sceneRacers) { TrackLength = _trackLength }.Launch();
        if (_race is not null || _stage is not null)
        {
            // The launch set up the saved race at stage 1; set up the one asked for in its place.
            if (_race is { } race) UserGameData.current_race = race;
            if (_stage is { } stage) UserGameData.current_race_stage = stage;
            run.Registry.Game.SetState<GamePlayState>();
        }
        if (_speeds is { } speeds) run.SetSpeeds(speeds.Player, speeds.Bots);
        return run;
    }

    /// <summary>Sets up and starts: the race is live.</summary>
    public GameRun Start()
    {
        var run = SetUp();
        run.StartRace();
        return run;
    }

    /// <summary>Sets up, starts and runs until the stage is over and the end screen is up.</summary>
    public GameRun RunToGameOver()
    {
        var run = Start();
        run.RunToGameOver();
        return run;
    }
}
