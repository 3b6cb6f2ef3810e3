using Tetherdash.Game.Core;
using Tetherdash.Game.UI;

namespace Tetherdash.Tests.Game;

/// <summary>The flow with the scene's own racers, track and screens, as the desktop game runs it.</summary>
[Collection("Game")]
public sealed class SceneRaceTests
{
    [Fact]
    public void The_scene_s_own_racers_and_track_run_a_stage_to_its_end()
    {
        using var run = new RaceScenario(sceneRacers: true).RunToGameOver();
        Assert.True(run.World.isFinished || run.World.isEliminated);
        run.NextRace();
        Assert.Equal(MenuUIState.HOME_SCREEN, Managers.UI.currentState);
    }
}
