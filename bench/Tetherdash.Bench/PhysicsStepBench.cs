using BenchmarkDotNet.Attributes;

namespace Tetherdash.Bench;

/// <summary>
/// One fixed physics step of a race-sized scene (<see cref="RaceSceneLayout"/>), built straight in Jitter2 and
/// through our physics layer: the ratio column is the layer's own cost. Racers enter rings, land on roofs and are
/// hit by cars in every cycle of the run, so the layer's contact and trigger work is part of what is timed; the
/// setup refuses to run a scene in which they do not.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsStepBench
{
    RawRaceScene _raw = null!;
    LayerRaceScene _layer = null!;
    int _layerSteps;

    [GlobalSetup(Target = nameof(RawJitter))]
    public void SetupRaw()
    {
        _raw = new RawRaceScene();
        for (int i = 0; i < RaceSceneLayout.Cycle; i++) _raw.Step();
    }

    [GlobalSetup(Target = nameof(Layer))]
    public void SetupLayer()
    {
        _layer = new LayerRaceScene();
        for (int cycle = 0; cycle < 2; cycle++)
        {
            for (int i = 0; i < RaceSceneLayout.Cycle; i++) _layer.Step();
            var met = _layer.TakeMeetings();
            Console.WriteLine($"// cycle {cycle + 1}: {met}");
            if (met.RingsEntered == 0 || met.RoofsLanded == 0 || met.CarsHit == 0)
                throw new InvalidOperationException($"The race scene no longer does what races do: {met} in a cycle.");
        }
    }

    [GlobalCleanup(Target = nameof(Layer))]
    public void ReportLayer() =>
        Console.WriteLine($"// timed: {_layer.TakeMeetings()} in {_layerSteps} steps ({_layerSteps / RaceSceneLayout.Cycle} cycles)");

    [Benchmark(Baseline = true)]
    public void RawJitter() => _raw.Step();

    [Benchmark]
    public void Layer()
    {
        _layer.Step();
        _layerSteps++;
    }
}
