using BenchmarkDotNet.Attributes;
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Presentation;
using Tetherdash.Platform;
using Tetherdash.Tools.Autoplay;

namespace Tetherdash.Bench;

/// <summary>
/// The sound's cost. <see cref="SynthesiseEverything"/>: every clip and both music loops made at start-up.
/// <see cref="BusyRaceSecond"/>: the main thread's sound work over 60 frames of a live race with the swing's
/// whoosh, the wind, the race music, a ring chime every quarter second and a haptic cue each frame, through
/// the engine's voice bookkeeping (the device mixes on its own thread).
/// </summary>
[MemoryDiagnoser]
public class SoundBench
{
    HeadlessHost _host = null!;
    RaceSounds _sounds = null!;
    AudioManager _audio = null!;

    [GlobalSetup]
    public void Setup()
    {
        string content = "";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tetherdash.slnx"))) { content = Path.Combine(dir.FullName, "content"); break; }
        var data = Path.Combine(Path.GetTempPath(), "tetherdash-bench-sound");
        if (Directory.Exists(data)) Directory.Delete(data, true);
        _host = new HeadlessHost(new EngineOptions { Seed = 3, ContentDirectory = content, DataDirectory = data, LogDirectory = data, LogToStandardError = false });
        var engine = _host.Engine;
        AutoplayDirector.AttachOnLoad(engine, d => d.stages_to_play = 1);
        TetherdashGame.Install(engine);
        // Into the race until the racer hangs on its rope.
        _host.RunUntil(() => Managers.IsLiveIn(engine) && Managers.World.isRaceBegan && Managers.World.player?.moving_controller?.isConnected == true, 120);
        _audio = Managers.Audio;
        _sounds = _audio.Race;
    }

    /// <summary>The clock stands still in here, so the one-shots of the last second are let go by hand.</summary>
    [IterationCleanup]
    public void LetGo()
    {
        _audio.soundSource!.Enabled = false;
        _audio.soundSource.Enabled = true;
    }

    [GlobalCleanup]
    public void Cleanup() => TetherdashGame.Shutdown(_host.Engine);

    [Benchmark]
    public SoundBank SynthesiseEverything() => new();

    [Benchmark]
    public void BusyRaceSecond()
    {
        var engine = _host.Engine;
        for (int frame = 0; frame < 60; frame++)
        {
            _sounds.FixedUpdate();
            _sounds.Update();
            _audio.SetWindLoop(0.4f, 1.1f);
            if (frame % 15 == 0) _sounds.OnRingPassed();
            _audio.PlayHapticCue(HapticPattern.LightImpact);
            engine.Audio.Tick();
        }
    }
}
