using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tetherdash.Platform;

namespace Tetherdash.Bench;

/// <summary>
/// One frame with many routines waiting and many tweens playing, to watch the per-frame cost of the
/// scheduler and the tween runner and to check that the steady state allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class RoutineTweenBench
{
    [Params(1000)]
    public int Count;

    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new EngineOptions { Seed = 1 });
        var scene = _host.Engine.Scene;
        for (int i = 0; i < Count; i++)
        {
            var go = scene.Create($"item {i}");
            var owner = go.AddComponent<Owner>();
            // Long waits of every kind that are checked each frame, plus one that resumes often.
            owner.StartRoutine(Waiting(i));
            go.Transform.TweenPosition(new Vector3(i, 1, 2), 1f).SetEase(Ease.OutCubic).SetLoops(-1, LoopType.Yoyo);
        }
        _host.RunFrames(10);
    }

    static IEnumerator Waiting(int i)
    {
        var wait = (i % 3) switch
        {
            0 => Wait.Seconds(1e6f),
            1 => Wait.RealSeconds(1e6f),
            _ => Wait.Until(static () => false),
        };
        yield return wait;
    }

    [Benchmark]
    public void Frame() => _host.RunFrame();

    sealed class Owner : Component { }
}
