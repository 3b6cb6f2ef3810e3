using System.Globalization;
using System.Text.RegularExpressions;
using Tetherdash.Desktop.Hosting;
using Tetherdash.Tests.Platform.Services;

namespace Tetherdash.Tests.Desktop;

/// <summary>
/// A long headless run keeps its memory flat: what one stage builds is let go when the next replaces it.
/// The run is a child process, so the heap it reports holds that game alone and not the other tests.
/// </summary>
public partial class MemoryGrowthTests
{
    const int Stages = 12;

    /// <summary>Live heap a stage may add on average; a leaked track is about ten times as much.</summary>
    const double MaxGrowthPerStageMB = 3;

    [Fact]
    public void The_live_heap_does_not_grow_from_stage_to_stage()
    {
        using var dir = new TempFolder();
        var run = Executable.Run(
            ["--headless", "--autoplay", "--stages", Stages.ToString(CultureInfo.InvariantCulture), "--seed", "4", "--data-dir", dir.Path],
            new() { [AutoplayRun.MemoryVariable] = "1" }, timeoutSeconds: 600);
        Assert.True(run.ExitCode == 0, run.Output);

        var heap = HeapFigure().Matches(run.Output).Select(m => double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(Stages, heap.Length);
        double growth = SlopePerStage(heap);
        Assert.True(growth < MaxGrowthPerStageMB,
            string.Create(CultureInfo.InvariantCulture, $"the heap grows {growth:0.0} MB a stage: {string.Join(", ", heap)} MB"));
    }

    /// <summary>The least-squares slope of the figures against their stage number.</summary>
    static double SlopePerStage(double[] y)
    {
        double meanX = (y.Length - 1) / 2.0, meanY = y.Average();
        double covariance = 0, variance = 0;
        for (int i = 0; i < y.Length; i++)
        {
            covariance += (i - meanX) * (y[i] - meanY);
            variance += (i - meanX) * (i - meanX);
        }
        return covariance / variance;
    }

    [GeneratedRegex(@"^stage .*; heap (\d+\.\d) MB, working set \d+\.\d MB$", RegexOptions.Multiline)]
    private static partial Regex HeapFigure();
}
