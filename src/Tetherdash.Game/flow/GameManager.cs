using Tetherdash.Game.Core;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;

namespace Tetherdash.Game.Flow;

/// <summary>Start-up of the play scene and the game-state machine.</summary>
public sealed class GameManager : Component, IUpdatable, IApplicationListener
{
    /// <summary>True until the first state has been entered.</summary>
    public bool isFirstStart = true;
    _StatesBase? currentState;

    public _StatesBase? State => currentState;

    protected override void Start()
    {
        // 60 frames a second, in step with the display where it offers vertical sync (no tearing).
        Engine.TargetFrameRate = 60;
        Engine.VSync = true;
        UserGameData.LoadData(Engine);
        UI.LanguagesDebugMenu.RestoreLanguage(Engine);
        Managers.Audio.Init();
        Managers.UI.Init();
        Managers.Spawner.InitSkinsBase();
        if (Constants.CHALLENGES_MODE) Managers.Challenges.Create();
        if (Constants.IS_INCREMENTAL) Managers.Upgrades.Init();
        SetState(typeof(GamePlayState));
        isFirstStart = false;
    }

    public void Update() => currentState?.OnUpdate();

    public void SetState<T>() where T : _StatesBase => SetState(typeof(T));

    /// <summary>
    /// Leaves the current state and enters the first component of the requested type under this
    /// object; with none there, no state is current.
    /// </summary>
    public void SetState(Type newStateType)
    {
        currentState?.OnDeactivate();
        currentState = null;
        foreach (var c in GetComponentsInChildren<Component>())
        {
            if (!newStateType.IsInstanceOfType(c)) continue;
            currentState = c as _StatesBase;
            break;
        }
        currentState?.OnActivate();
    }

    public void OnApplicationPause(bool paused)
    {
        if (Constants.CHALLENGES_MODE && !paused && !isFirstStart) Managers.Challenges.CheckForNewChallenges();
        if (!Constants.IS_INCREMENTAL) return;
        if (paused) Managers.Upgrades.SaveOETime();
        else if (!isFirstStart) Managers.Upgrades.CheckOfflineBonus(true);
    }

    public void OnApplicationQuit()
    {
        if (Constants.IS_INCREMENTAL) Managers.Upgrades.SaveOETime();
    }

    /// <summary>Kept for the publisher's test groups; this build runs none.</summary>
    public void CheckABTestingCohorts() { }
}
