using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Progression;
using Tetherdash.Game.Replay;
using Tetherdash.Game.Services;
using Tetherdash.Platform;
using Tetherdash.Tools.Autoplay;

namespace Tetherdash.Tests.Game.Replay;

/// <summary>
/// A stage played by the autopilot is kept as a replay, and the replay played in a new game (with another
/// seed, after the file is written and read again) ends the stage with the same standings, the same
/// finishing steps and the racers in the same places, to the bit: a race's first stage and its later ones.
/// </summary>
[Collection("Game")]
public sealed class StageReplayTests
{
    /// <summary>Plays <paramref name="stages"/> stages with the autopilot; each stage's record line and replay.</summary>
    static List<(string Line, StageReplay Replay)> Record(int seed, int stages, Action<GameRun>? prepare = null, Action<GameRun>? watch = null)
    {
        var lines = new List<string>();
        var replays = new List<StageReplay>();
        AutoplayDirector? director = null;
        using var run = new GameRun(seed: seed, sceneRacers: true);
        prepare?.Invoke(run);
        AutoplayDirector.AttachOnLoad(run.Engine, d =>
        {
            director = d;
            d.stages_to_play = stages;
            d.GameObject.AddComponent<RaceReproducibilityTests.StageRecorder>().stages = lines;
        });
        run.Launch();
        Assert.True(run.Host.RunUntil(() =>
        {
            if (Managers.IsLiveIn(run.Engine) && Managers.Replays.LastReplay is { } last && replays.LastOrDefault() != last)
                replays.Add(last);
            if (Managers.IsLiveIn(run.Engine)) watch?.Invoke(run);
            return director is { isDone: true };
        }, 600 * stages), "the autopilot did not play the stages");
        Assert.Equal(stages, replays.Count);
        return [.. lines.Select((l, i) => (director!.lines[i] + " | " + l, replays[i]))];
    }

    /// <summary>Plays <paramref name="replay"/> in a new game; the stage's record line.</summary>
    static string Play(StageReplay replay, int seed = 99)
    {
        var lines = new List<string>();
        AutoplayDirector? director = null;
        using var run = new GameRun(seed: seed, sceneRacers: true, prepare: engine => ReplaySession.Begin(engine, replay));
        AutoplayDirector.AttachOnLoad(run.Engine, d =>
        {
            director = d;
            d.isPlaying = false;
            d.stages_to_play = 1;
            if (d.autopilot is { } pilot) pilot.Enabled = false;
            d.GameObject.AddComponent<RaceReproducibilityTests.StageRecorder>().stages = lines;
        });
        run.Launch();
        Assert.True(run.Host.RunUntil(() => director is { isDone: true }, 600), "the replay did not reach its end screen");
        ReplaySession.End(run.Engine);
        return director!.lines[0] + " | " + lines[0];
    }

    [Theory]
    [InlineData(5)]
    [InlineData(8)]
    public void A_recorded_stage_replays_to_the_same_standings_and_times_after_a_restart(int seed)
    {
        var (line, replay) = Record(seed, stages: 1)[0];
        var again = StageReplay.FromBytes(replay.ToBytes());
        Assert.Equal(line, Play(again));
        Assert.InRange(replay.ToBytes().Length, 100, 8 * 1024);
    }

    [Fact]
    public void A_frame_of_any_length_is_kept_as_one_the_replay_reads_and_plays_the_same()
    {
        // A stall or a wake from sleep in mid-race: far longer than a replay's frame may be.
        const double Stall = 3000;
        bool stalled = false;
        var (line, replay) = Record(5, stages: 1, watch: run =>
        {
            bool now = !stalled && Managers.World.isRaceBegan;
            stalled |= now;
            run.Host.FrameSeconds = now ? Stall : 1.0 / 60.0;
        })[0];
        Assert.True(stalled);
        Assert.Contains(replay.Frames, f => f.Seconds == StageReplay.MaxFrameSeconds);
        Assert.Equal(line, Play(StageReplay.FromBytes(replay.ToBytes())));
    }

    [Fact]
    public void Every_stage_of_a_race_replays_in_a_new_game_as_it_was_played()
    {
        // A later stage starts from racers that have played the ones before it, and bots that may be out:
        // none of that may reach the replay, which sets the stage up in a game that never played them.
        var stages = Record(5, stages: 4);
        Assert.Equal([(1, 1), (1, 2), (1, 3), (1, 4)], stages.Select(s => (s.Replay.Race, s.Replay.Stage)));
        Assert.Contains(stages, s => s.Replay.Bots.Any(b => b.IsOut));
        foreach (var (line, replay) in stages)
            Assert.Equal(line, Play(StageReplay.FromBytes(replay.ToBytes())));
    }

    [Fact]
    public void The_ghost_of_the_best_run_flies_beside_the_racer_and_changes_nothing_in_the_race()
    {
        var (plain, best) = Record(5, stages: 1, prepare: run => GhostRacer.SetOn(run.Engine.Settings, false))[0];
        Assert.True(best.Path.Count > 20);
        bool seen = false, apart = false;
        var (withGhost, _) = Record(5, stages: 1, prepare: run =>
        {
            var folder = Path.Combine(run.DataDirectory, ReplayStore.FolderName);
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, ReplayStore.BestName(best.Race, best.Stage)), best.ToBytes());
        }, watch: run =>
        {
            var ghost = Managers.Replays.Ghost;
            if (!ghost.IsShowing || Managers.World.player?.moving_controller is not { } mover) return;
            seen = true;
            // The ghost is drawn where the best run was, step for step: here the very racer of that run.
            float d = Vector3.Distance(ghost.Transform.Find("GhostRacer")!.Position, mover.char_trancform!.Position);
            apart |= d > 3f;
        })[0];
        Assert.True(seen, "the ghost was never shown");
        Assert.False(apart, "the ghost strayed from the run it replays");
        Assert.Equal(plain, withGhost);
    }

    [Fact]
    public void Settings_changed_while_watching_are_kept_and_the_replays_own_are_not()
    {
        using var run = new GameRun(seed: 5);
        var settings = run.Engine.Settings;
        GameModes.Store(settings, GameMode.Incremental);
        settings.DeleteKey(UserGameData.KEY_LEVEL_MAP);
        int games = settings.GetInt(TessmarTools.KEY_GAME_COUNT);

        ReplaySession.Begin(run.Engine, new StageReplay { Race = 1, Stage = 1, Mode = "classic", LevelMap = "2,1,3" });
        Assert.Equal(GameMode.Classic, GameModes.Load(settings));
        Assert.Equal("2,1,3", settings.GetString(UserGameData.KEY_LEVEL_MAP, ""));
        // While watching the player turns the ghost off, and the replay's stage is played through.
        GhostRacer.SetOn(settings, false);
        TessmarTools.OnGameStarted(1);
        ReplaySession.End(run.Engine);

        // The same in the store and in its file, read afresh.
        foreach (var store in new[] { settings, new SettingsStore(run.DataDirectory) })
        {
            Assert.False(GhostRacer.IsOn(store));
            Assert.Equal(GameMode.Incremental, GameModes.Load(store));
            Assert.False(store.HasKey(UserGameData.KEY_LEVEL_MAP));
            Assert.Equal(games, store.GetInt(TessmarTools.KEY_GAME_COUNT));
        }
    }

    [Fact]
    public void Watching_again_from_the_end_screen_replays_the_stage_and_comes_back_to_the_race_untouched()
    {
        using var run = new GameRun(seed: 5, sceneRacers: true);
        AutoplayDirector? director = null;
        AutoplayDirector.AttachOnLoad(run.Engine, d =>
        {
            director ??= d;
            d.isPlaying = d == director;
            d.stages_to_play = 1;
        });
        run.Launch();
        Assert.True(run.Host.RunUntil(() => director is { isDone: true }, 600), "the stage was not played");
        Assert.True(run.Host.RunUntil(() => run.EndScreen.isReady, 10));
        var save = File.ReadAllText(run.Engine.SaveFile.FilePath);
        int race = UserGameData.current_race;
        var played = Managers.Replays.LastReplay!;
        Assert.True(run.EndScreen.watch_again_button!.GameObject.ActiveSelf);
        run.Click(run.EndScreen.watch_again_button);
        Assert.True(run.Host.RunUntil(() => Managers.IsLiveIn(run.Engine) && Managers.Replays.IsPlaying && Managers.World.isRaceBegan, 60));
        Assert.True(Managers.UI.inGame_UI!.replay_mark!.ActiveSelf);

        Assert.True(run.Host.RunUntil(() => Managers.IsLiveIn(run.Engine) && Managers.Replays.IsPlaying && Managers.Game.State is GameOverState, 600),
            "the replay did not reach its end screen");
        Assert.Equal(played.Result, Managers.Replays.PlaybackResult);
        Assert.False(Managers.UI.inGame_UI!.replay_mark!.ActiveSelf);
        Assert.False(run.EndScreen.watch_again_button!.GameObject.ActiveSelf);
        Assert.True(run.Host.RunUntil(() => run.EndScreen.isReady, 10));
        // Nothing of the replay reached the player's save.
        Assert.Equal(save, File.ReadAllText(run.Engine.SaveFile.FilePath));
        run.EndScreen.OnCollectButton();

        Assert.True(run.Host.RunUntil(() => Managers.IsLiveIn(run.Engine) && !Managers.Replays.IsPlaying && Managers.Game.State is GamePlayState
            && Managers.Score.current_race_stage == 2, 20), "the game did not come back to the race's next stage");
        // The progress is the player's own again (a new launch credits the race's stars to the level bar, as any does).
        Assert.Equal(race, UserGameData.current_race);
        Assert.Equal(played.Bots.Select(b => b.Name), Managers.World.bots.Select(b => b.bot_name));
        Assert.False(Managers.UI.inGame_UI!.replay_mark!.ActiveSelf);
    }
}
