using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Game.UI;

namespace Tetherdash.Tests.Game;

/// <summary>The flow with the scene's own racers, track and screens, as the desktop game runs it.</summary>
[Collection("Game")]
public sealed class SceneRaceTests
{
    [Fact]
    public void The_scene_s_own_racers_and_track_run_a_stage_to_its_end()
    {
        using var run = new GameRun(sceneRacers: true).Launch();
        run.WaitForCover();
        run.Menu.OnStartButton();
        Assert.True(run.Host.RunUntil(() => run.World.isRaceBegan, 20), "the race did not begin");
        Assert.True(run.Host.RunUntil(() => Managers.Game.State is GameOverState, 600), "the stage did not end");
        Assert.True(run.World.isFinished || run.World.isEliminated);
        run.NextRace();
        Assert.Equal(MenuUIState.HOME_SCREEN, Managers.UI.currentState);
    }
}
