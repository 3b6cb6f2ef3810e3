using System.Diagnostics;

namespace Tetherdash.Bench;

/// <summary>
/// <c>--physics-side-by-side</c>: steps the raw and the layer's race scene in turns, in one process, in batches of
/// one cycle, and prints the median step of each and their ratio. Turns keep a busy machine's ups and downs out of
/// the ratio better than two separate runs.
/// </summary>
static class PhysicsSideBySide
{
    public static void Run(int rounds = 200)
    {
        var raw = new RawRaceScene();
        var layer = new LayerRaceScene();
        for (int i = 0; i < 4 * RaceSceneLayout.Cycle; i++)
        {
            raw.Step();
            layer.Step();
        }
        layer.TakeMeetings();

        var rawTimes = new List<double>(rounds);
        var layerTimes = new List<double>(rounds);
        for (int round = 0; round < rounds; round++)
        {
            rawTimes.Add(Time(raw.Step));
            layerTimes.Add(Time(layer.Step));
        }
        double rawMedian = Median(rawTimes), layerMedian = Median(layerTimes);
        Console.WriteLine($"raw Jitter2 {rawMedian:F2} us/step, our layer {layerMedian:F2} us/step, ratio {layerMedian / rawMedian:F3}");
        Console.WriteLine($"the layer's racers met {layer.TakeMeetings()} in {rounds} cycles");
    }

    static double Time(Action step)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < RaceSceneLayout.Cycle; i++) step();
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds / RaceSceneLayout.Cycle;
    }

    static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
