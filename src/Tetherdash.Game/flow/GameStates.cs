/*
 * Moves a stage between being played and being over. Activating the play state restores the clock
 * and sets up score, world, camera and screens; its update then drives the world's time effects.
 * WorldManager switches to the game-over state once a stage ends.
 */
using Tetherdash.Game.Core;
using Tetherdash.Game.Services;
using Tetherdash.Game.UI;
using Tetherdash.Platform;

namespace Tetherdash.Game.Flow;

/// <summary>A game state: a component under the game manager's object, one per state type.</summary>
public abstract class _StatesBase : Component
{
    public override string ToString() => GetType().Name;
    public virtual void OnActivate() { }
    public virtual void OnDeactivate() { }
    public virtual void OnUpdate() { }
}

/// <summary>A race being set up or run.</summary>
public sealed class GamePlayState : _StatesBase
{
    public override void OnActivate()
    {
        Managers.Replays.OnStageSetUp();
        // The slow motion that ends a stage leaves the clock slowed, so the race's pace is
        // restored here.
        Engine.Time.TimeScale = Constants.CURRENT_TIME_SCALE;
        Engine.Time.FixedDeltaTime = Constants.CURRENT_FIXED_DELTA_TIME;
        // Must precede InitWorld, which reads the tutorial flag, stage and last place from the
        // score.
        Managers.Score.Init();
        Managers.World.InitWorld();
        Managers.Cam.InGame();
        Managers.Messages.Init();
        Managers.UI.endGame_UI?.InitLocalization();
        Managers.UI.SetState(MenuUIState.HOME_SCREEN);
        Managers.UI.HideCoverPanel();
        Managers.Vibro.Init();
        Managers.Palette.UpdateAmbientColor();
    }

    /// <summary>
    /// Slow motion advances per call, not per second: an ordinary finish adds 0.012, passing 1
    /// after 84 calls.
    /// </summary>
    public override void OnUpdate() => Managers.World.WorldUpdate();
}

/// <summary>A stage is over: its result is kept and the end screen is up.</summary>
public sealed class GameOverState : _StatesBase
{
    public override void OnActivate()
    {
        // RestartLevel can lead here without EndGame, which otherwise switches input off.
        Managers.Input.isActive = false;
        Managers.Replays.OnStageOver();
        var score = Managers.Score;
        score.OnEndGame();
        TessmarTools.OnGameFinished(score.isFinished, score.current_race_stars, score.race_id, score.my_place);
        Managers.Cam.OnEndGame();
        Managers.Audio.Race.OnStageEnd(!Managers.World.isEliminated);
        Managers.UI.SetState(MenuUIState.END_GAME);
    }

    public override void OnDeactivate()
    {
        Managers.World.ResetWorld();
        Engine.ReclaimMemory();
    }
}
