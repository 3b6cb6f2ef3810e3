using System.Globalization;
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Presentation;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;
using Tetherdash.Tools.Autoplay;

namespace Tetherdash.Tests.Game;

/// <summary>
/// A whole race with the scene's own racers, played by the autopilot, repeats exactly for a seed: run again in
/// the same process, and after another game has run in it, every stage ends with the same standings, the same
/// finishing steps and the racers in the same places, to the bit.
/// </summary>
[Collection("Game")]
public sealed class RaceReproducibilityTests
{
    const int Seed = 5;
    const int Stages = 4;

    /// <summary>Writes down, at the end of every stage, everything a replay has to agree on.</summary>
    internal sealed class StageRecorder : Component, IFixedUpdatable, IUpdatable
    {
        public List<string> stages = null!;
        long _began = -1;
        readonly HashSet<int> _racing = [];
        readonly SortedDictionary<int, long> _finishedAt = [];
        bool _recorded;

        public void FixedUpdate()
        {
            if (!Managers.IsLiveIn(Engine) || Managers.Game.State is not GamePlayState) return;
            var world = Managers.World;
            if (!world.isRaceBegan) return;
            long step = Time.FixedStepCount;
            if (_began < 0) _began = step;
            // A bot counts as finished once it has been seen racing (it waits at the start marked finished).
            foreach (var bot in world.bots)
                if (!bot.isFinished) _racing.Add(bot.id);
                else if (_racing.Contains(bot.id)) _finishedAt.TryAdd(bot.id, step - _began);
            if (world.isFinished) _finishedAt.TryAdd(WorldManager.PLAYER_ID, step - _began);
        }

        public void Update()
        {
            if (!Managers.IsLiveIn(Engine)) return;
            if (Managers.Game.State is not GameOverState)
            {
                _recorded = false;
                return;
            }
            if (_recorded) return;
            _recorded = true;
            var world = Managers.World;
            var c = CultureInfo.InvariantCulture;
            var line = new List<string>
            {
                "standings " + string.Join(", ", world.playersData.Select(p => string.Create(c, $"{p.id} '{p.name}' {p.race_place}{(p.isOutOfRace ? " out" : "")}"))),
                "finished at " + string.Join(" ", _finishedAt.Select(kv => string.Create(c, $"{kv.Key}@{kv.Value}"))),
                "player " + Exact(world.player!.player_pos),
            };
            foreach (var bot in world.bots) line.Add($"bot {bot.id} " + Exact(bot.player_pos));
            stages.Add(string.Join(" | ", line));
            _began = -1;
            _racing.Clear();
            _finishedAt.Clear();
        }

        static string Exact(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:R}, {v.Y:R}, {v.Z:R})");
    }

    /// <summary>
    /// Launches the game and lets the autopilot play until <paramref name="done"/> holds, then
    /// <paramref name="runOn"/> seconds more; each stage played, as the director reported it and as it ended.
    /// <paramref name="beforeLaunch"/> prepares the run before its first frame.
    /// </summary>
    internal static List<string> Autoplay(int seed, int stages, Func<AutoplayDirector, bool> done, double runOn = 0, Action<GameRun>? beforeLaunch = null)
    {
        var records = new List<string>();
        AutoplayDirector? director = null;
        using var run = new GameRun(seed: seed, sceneRacers: true);
        AutoplayDirector.AttachOnLoad(run.Engine, d =>
        {
            director = d;
            d.stages_to_play = stages;
            d.GameObject.AddComponent<StageRecorder>().stages = records;
        });
        beforeLaunch?.Invoke(run);
        run.Launch();
        Assert.True(run.Host.RunUntil(() => director is not null && done(director), 600 * Stages), "the autopilot did not get there");
        run.Host.RunFor(runOn);
        return [.. records.Select((r, i) => director!.lines[i] + " | " + r)];
    }

    // The effects level and the other stored settings are read when the play scene loads the user data.
    static List<string> PlayRace(int seed, EffectsLevel effects = EffectsLevel.Full, bool watched = true, params (string Key, int Value)[] settings) =>
        Autoplay(seed, Stages, d => d.isDone, beforeLaunch: run =>
        {
            run.Engine.Settings.SetInt(UserGameData.KEY_EFFECTS, (int)effects);
            foreach (var (key, value) in settings) run.Engine.Settings.SetInt(key, value);
            run.Engine.Rendering.IsWatched = watched;
        });

    static void AssertSameRace(List<string> expected, List<string> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++) Assert.Equal(expected[i], actual[i]);
    }

    [Fact]
    public void The_same_seed_replays_a_four_stage_race_exactly_again_and_after_another_game()
    {
        var first = PlayRace(Seed);
        Assert.Equal(Stages, first.Count);
        Assert.StartsWith("stage 1.1: finished place", first[0]);

        AssertSameRace(first, PlayRace(Seed));

        // Another game, with its own seed and names, left in the middle of its second stage.
        Autoplay(Seed + 1, 0, d => d.stages_played == 1 && Managers.World.isRaceBegan, runOn: 10);
        AssertSameRace(first, PlayRace(Seed));
    }

    [Fact]
    public void An_incremental_race_with_upgrades_and_money_replays_exactly()
    {
        List<string> Play() => Autoplay(Seed, 2, d => d.isDone, beforeLaunch: run =>
        {
            // Read by the play scene's start, which comes after this.
            GameModes.Apply(GameMode.Incremental);
            run.Engine.SaveFile.SetIntArray(UpgradeManager.KEY_LEVELS, [14, 6, 1]);
        });
        var first = Play();
        Assert.Equal(2, first.Count);
        AssertSameRace(first, Play());
    }

    [Fact]
    public void Only_the_picture_changes_with_the_effects_level_or_with_nobody_watching()
    {
        var full = PlayRace(Seed, EffectsLevel.Full);
        AssertSameRace(full, PlayRace(Seed, EffectsLevel.Off));
        AssertSameRace(full, PlayRace(Seed, EffectsLevel.Reduced));
        // What a headless run skips because nobody sees it must not reach the race.
        AssertSameRace(full, PlayRace(Seed, watched: false));
        // Nor do the camera's reduced motion, the colour-blind colours and a larger interface.
        AssertSameRace(full, PlayRace(Seed, settings:
            [(AccessibilitySettings.KEY_REDUCED_MOTION, 1), (AccessibilitySettings.KEY_COLOUR_BLIND, 1), (AccessibilitySettings.KEY_INTERFACE_SCALE, 150)]));
    }
}
