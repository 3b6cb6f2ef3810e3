using System.Runtime.CompilerServices;
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Progression;
using Tetherdash.Game.Services;
using Tetherdash.Platform;

namespace Tetherdash.Game.Replay;

/// <summary>
/// A replay played in an engine: the game installed next plays <see cref="Replay"/> on a copy of the save it was
/// recorded with, so that nothing of the player's progress is read or written, and with its own mode and level
/// map held back from the player's settings (<see cref="KeptFromReplay"/>); settings the player changes while
/// watching are kept. Coming back, the stores are the player's again and the race the player left
/// (<see cref="WayBack"/>) opens at the stage it was at. A session belongs to its engine, and outlives the game's restarts.
/// </summary>
public sealed class ReplaySession
{
    static readonly ConditionalWeakTable<Engine, ReplaySession> Sessions = [];

    ReplaySession(StageReplay? replay, StageReplay? wayBack)
    {
        Replay = replay;
        WayBack = wayBack;
    }

    /// <summary>The replay to play; null when the session only brings the player back to a race.</summary>
    public StageReplay? Replay { get; }
    /// <summary>The race to come back to, as it stood when the replay was asked for.</summary>
    public StageReplay? WayBack { get; }
    IDisposable? _save, _settings;

    /// <summary>
    /// The settings a replay must not leave behind: the switches it sets, and the records of play it adds to (a
    /// replay is not a game the player played).
    /// </summary>
    static readonly string[] KeptFromReplay =
    [
        GameModes.KEY_GAME_MODE, UserGameData.KEY_LEVEL_MAP,
        TessmarTools.KEY_APP_LAUNCH_COUNT, TessmarTools.KEY_GAME_COUNT, TessmarTools.KEY_HIGH_SCORE, LocalLeaderboard.KEY_BEST_TOTAL,
    ];

    public static ReplaySession? Of(Engine engine) => Sessions.TryGetValue(engine, out var session) ? session : null;

    /// <summary>Before the game is installed: the game plays <paramref name="replay"/> on a copy of its save.</summary>
    public static void Begin(Engine engine, StageReplay replay, StageReplay? wayBack = null)
    {
        End(engine);
        var session = new ReplaySession(replay, wayBack);
        session._settings = engine.Settings.HoldBack(KeptFromReplay);
        session._save = engine.SaveFile.Sandbox(replay.Save);
        if (GameModes.TryParse(replay.Mode, out var mode))
        {
            GameModes.Store(engine.Settings, mode);
            GameModes.Apply(mode);
        }
        if (replay.LevelMap.Length > 0) engine.Settings.SetString(UserGameData.KEY_LEVEL_MAP, replay.LevelMap);
        // The newcomer's wait for a hold at the countdown stood still in the recording: nothing to wait for here.
        engine.SaveFile.SetInt(UserGameData.KEY_CONTROLS_LEARNED, 1);
        Sessions.AddOrUpdate(engine, session);
    }

    /// <summary>The stores are the player's again and no replay is played.</summary>
    public static void End(Engine engine)
    {
        if (Of(engine) is not { } session) return;
        session._save?.Dispose();
        session._settings?.Dispose();
        Sessions.Remove(engine);
    }

    /// <summary>From the end screen: the game starts over playing <paramref name="replay"/>, and comes back to this race after.</summary>
    public static void Watch(Engine engine, StageReplay replay)
    {
        var world = Managers.Of(engine).World;
        var wayBack = new StageReplay { Race = UserGameData.current_race, Stage = UserGameData.current_race_stage };
        RaceCarry.Capture(world, wayBack);
        _pending.AddOrUpdate(engine, () => Begin(engine, replay, wayBack));
        TetherdashGame.Restart(engine);
    }

    /// <summary>The replay is over: the game starts over with the player's stores, at the race the player left.</summary>
    public static void Return(Engine engine)
    {
        var wayBack = Of(engine)?.WayBack;
        _pending.AddOrUpdate(engine, () =>
        {
            End(engine);
            if (wayBack is not null) Sessions.AddOrUpdate(engine, new ReplaySession(null, wayBack));
        });
        TetherdashGame.Restart(engine);
    }

    /// <summary>The way back has been taken: later restarts open the game as usual.</summary>
    public static void WayBackTaken(Engine engine)
    {
        if (Of(engine) is { Replay: null }) Sessions.Remove(engine);
    }

    static readonly ConditionalWeakTable<Engine, Action> _pending = [];

    /// <summary>Between the old game's shutdown and the new one's install: the session asked for takes effect.</summary>
    public static void ApplyPending(Engine engine)
    {
        if (!_pending.TryGetValue(engine, out var apply)) return;
        _pending.Remove(engine);
        apply();
    }
}
