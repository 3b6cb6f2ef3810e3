using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;
using Tetherdash.Tools.Autoplay;

namespace Tetherdash.Bench;

/// <summary>
/// One autopilot stage from launch to the end screen, headless, on each of the four track templates (races 1,
/// 2, 3 and 5 open on them): the whole game in frames of 1/60 s, racers, bots, physics, track streaming,
/// animation and the interface model. The set-up prints how many seconds of game time a stage takes, so that
/// game seconds per wall second follow from the measured time.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
[MemoryDiagnoser]
public class AutopilotStageBench
{
    [Params(1, 2, 3, 5)]
    public int Race;

    string _content = null!;

    [GlobalSetup]
    public void Setup()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tetherdash.slnx"))) { _content = Path.Combine(dir.FullName, "content"); break; }
        var (game, line) = Stage();
        Console.WriteLine($"// race {Race}: {line}, {game:0.0} s of game time from launch");
    }

    [Benchmark]
    public double Stage1() => Stage().game;

    (double game, string line) Stage()
    {
        var data = Path.Combine(Path.GetTempPath(), "tetherdash-bench-autopilot");
        if (Directory.Exists(data)) Directory.Delete(data, true);
        var host = new HeadlessHost(new EngineOptions { Seed = 3, ContentDirectory = _content, DataDirectory = data, LogDirectory = data, LogToStandardError = false });
        var engine = host.Engine;
        engine.SaveFile.SetInt(UserGameData.KEY_RACE, Race);
        string line = "";
        AutoplayDirector.AttachOnLoad(engine, d =>
        {
            d.stages_to_play = 1;
            d.output = l => line = l;
        });
        TetherdashGame.Install(engine);
        while (!engine.QuitRequested && host.Frame < 60 * 600) host.RunFrame();
        double game = engine.Time.TimeAsDouble;
        TetherdashGame.Shutdown(engine);
        return (game, line);
    }
}
