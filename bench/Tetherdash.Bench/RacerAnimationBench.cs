using BenchmarkDotNet.Attributes;
using Tetherdash.Game.Core;
using Tetherdash.Game.Motion;
using Tetherdash.Platform;

namespace Tetherdash.Bench;

/// <summary>
/// The animation system with five racers (a race's worth) and with fifty, each playing the racer's
/// swing loop and grabbing now and then, to watch the per-frame cost of sampling and blending the
/// clips and to check that a steady frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class RacerAnimationBench
{
    [Params(5, 50)]
    public int Racers;

    HeadlessHost _host = null!;
    PlayerAnimationController[] _drivers = [];
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new EngineOptions { Seed = 1 });
        var content = RacerContent.Load(ContentFiles.ContentDirectory());
        _drivers = new PlayerAnimationController[Racers];
        for (int i = 0; i < Racers; i++)
        {
            var go = RacerCharacter.Build(content.Rig, content.Controller, new Material("body"));
            var driver = go.AddComponent<PlayerAnimationController>();
            driver.char_animator = go.Transform.Find(RacerCharacter.ModelName)!.GameObject.GetComponent<Animator>();
            _host.Engine.Scene.Add(go);
            driver.Init();
            _drivers[i] = driver;
        }
        for (int i = 0; i < 120; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        // Every racer grabs and lets go on its own beat, so fades and events keep happening.
        int f = _frame++;
        for (int i = 0; i < _drivers.Length; i++)
        {
            int beat = (f + i * 17) % 150;
            if (beat == 0) _drivers[i].A_Fly_StartSwing((i & 1) == 0);
            else if (beat == 100) _drivers[i].A_Fly_EndSwing(i % 3);
        }
        _host.RunFrame();
    }
}
