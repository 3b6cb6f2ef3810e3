/*
 * Checks that PersistentSingleton keeps one instance per engine, using bare engines with no game
 * installed. The first engine covers repeated lookups, a scene load and a rival copy; the second
 * shows that instances are not shared between engines. Both use the same options, so the one data
 * folder is deleted last.
 */
using Tetherdash.Game.Core;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Core;

/// <summary>The recorded instances are class-wide and the game's reset empties them, so these run with the game's tests.</summary>
[Collection("Game")]
public sealed class PersistentSingletonTests
{
    public sealed class Probe : PersistentSingleton<Probe>;

    [Fact]
    public void One_instance_per_engine_survives_scene_loads_and_a_second_copy_removes_itself()
    {
        var options = new EngineOptions { DataDirectory = GameRun.NewTempFolder(), LogToStandardError = false };
        var engine = new Engine(options);
        engine.Scenes.Register("Empty", _ => { });

        var first = Probe.Instance(engine);
        Assert.Same(first, Probe.Instance(engine));
        Assert.True(first.GameObject.IsPersistent);

        // Added as a plain component, past Instance, which would have returned the first one.
        var copy = engine.Scene.Create("Copy").AddComponent<Probe>();
        engine.Scenes.Load("Empty");
        engine.RunFrame(1 / 60.0);
        Assert.True(copy.GameObject.IsDestroyed);
        Assert.False(first.GameObject.IsDestroyed);
        Assert.Same(first, Probe.Instance(engine));

        // Another engine gets its own.
        var other = new Engine(options);
        var second = Probe.Instance(other);
        Assert.NotSame(first, second);
        Assert.Same(other, second.Engine);
        GameRun.TryDelete(options.DataDirectory!);
    }
}
