using Tetherdash.Game.Core;
using Tetherdash.Game.Presentation;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Presentation;

/// <summary>The game's sound and haptics: the switches, the interval series, the volume steps, what plays when, and that sound never steers a race.</summary>
[Collection("Game")]
public sealed class SoundTests
{
    /// <summary>Names of the clips that reached the sound device, in order.</summary>
    sealed class HeardBackend : IAudioBackend
    {
        public readonly List<string> Heard = [];
        int _next;
        public bool IsAvailable => true;
        /// <summary>
        /// A clip started at zero volume is left out of the list, so Heard holds only clips that
        /// could be heard. Voice numbers count up from 1, which gives each start its own handle.
        /// </summary>
        public int Play(AudioClip clip, float volume, float pitch, bool loop) { if (volume > 0) Heard.Add(clip.Name); return ++_next; }
        public void Stop(int voice) { }
        public void SetVolume(int voice, float volume) { }
        public void SetPitch(int voice, float pitch) { }
        public void SetPaused(int voice, bool paused) { }
        public void Update() { }
        public void Dispose() { }
    }

    /// <summary>Patterns with the game time at which they reached the haptics service.</summary>
    sealed class TimedHaptics(Engine engine) : IHaptics
    {
        public readonly List<(HapticPattern Pattern, double At)> Played = [];
        public bool IsSupported => true;
        /// <summary>
        /// The clock is read at the moment of the call, so the differences between entries are the
        /// gaps the interval routine really left.
        /// </summary>
        public void Play(HapticPattern pattern) => Played.Add((pattern, engine.Time.TimeAsDouble));
    }

    /// <summary>
    /// Both recorders are in place before run.Launch, so sounds made during the launch are recorded
    /// too, and a test that wants only later ones clears the list first. The caller disposes the
    /// run. Passing the same data folder again lets a second launch read what the first one saved.
    /// </summary>
    static (GameRun Run, HeardBackend Heard, TimedHaptics Haptics) Launch(string? data = null)
    {
        var run = new GameRun(data);
        var heard = new HeardBackend();
        run.Engine.Audio.UseBackend(heard);
        var haptics = new TimedHaptics(run.Engine);
        run.Engine.Haptics = haptics;
        run.Launch();
        return (run, heard, haptics);
    }

    [Fact]
    public void With_haptics_off_no_trigger_reaches_the_service_or_the_speaker_and_switching_on_works_at_the_next_event()
    {
        var (run, heard, haptics) = Launch();
        using var _ = run;
        var vibro = Managers.Vibro;
        Assert.Equal(1, vibro.haptic_state);
        Assert.Equal(0, vibro.SetState());
        // Drops all that was recorded up to now, so that any haptic clip found below must come
        // from the triggers that follow.
        heard.Heard.Clear();

        vibro.TriggerWarning();
        vibro.TriggerHeavyImpact();
        vibro.RopeConnect();
        vibro.TriggerLightInterval(0.1f, 2, 0f);
        // The interval series fires after a delay, so time has to pass before an empty list proves
        // anything about it.
        run.Host.RunFor(1);
        Assert.Empty(haptics.Played);
        Assert.DoesNotContain(heard.Heard, n => n.StartsWith("haptic_", StringComparison.Ordinal));

        Assert.Equal(1, vibro.SetState());
        vibro.TriggerSuccess();
        Assert.Equal([HapticPattern.Success], haptics.Played.Select(p => p.Pattern));
        Assert.Contains("haptic_success", heard.Heard);
        Assert.Equal(1, UserGameData.haptic);
    }

    [Fact]
    public void A_light_interval_series_speeds_up_to_its_shortest_gap_and_stops_when_asked()
    {
        var (run, _, haptics) = Launch();
        using var __ = run;
        var vibro = Managers.Vibro;
        double start = run.Engine.Time.TimeAsDouble;
        vibro.TriggerLightInterval(0.5f, 3, 0.2f);
        run.Host.RunFor(3);
        var times = haptics.Played.Select(p => p.At - start).ToArray();
        // The gaps are 0.5, 0.3, 0.12 and 0.12: each is 0.2 shorter than the last until 0.3 - 0.2
        // = 0.1 falls below the shortest gap of 0.12. A count of 3 gives four pulses, the first
        // one and three more.
        double[] expected = [0.5, 0.8, 0.92, 1.04];
        Assert.Equal(expected.Length, times.Length);
        // Routines resume at the first frame at or after their time: within one frame of game time.
        double frame = run.Engine.Time.TimeScale / 60.0;
        // Each wait begins at the frame that ended the one before, so lateness adds up and pulse i
        // may be i + 1 frames late. The tiny margin only absorbs rounding.
        for (int i = 0; i < expected.Length; i++) Assert.InRange(times[i] - expected[i], -1e-9, frame * (i + 1) + 1e-9);
        Assert.All(haptics.Played, p => Assert.Equal(HapticPattern.LightImpact, p.Pattern));

        haptics.Played.Clear();
        vibro.TriggerLightInterval(0.5f, 5, 0f);
        // The first pulse is due after 0.5 and has not come yet, so the empty list at the end
        // shows that a wait already running was cancelled.
        run.Host.RunFor(0.3);
        vibro.StopIntervals();
        run.Host.RunFor(3);
        Assert.Empty(haptics.Played);
    }

    /// <summary>
    /// A step that would pass a bound is dropped whole, not cut to fit: 0.1 - 0.2 leaves 0.1.
    /// Landing exactly on a bound is allowed, as 0.5 - 0.5 = 0 shows.
    /// </summary>
    public static TheoryData<string, float, float, float> VolumeSteps => new()
    {
        { "fx", 0.8f, 0.3f, 0.8f },      // would leave 0..1: unchanged
        { "fx", 0.6f, 0.3f, 0.9f },
        { "music", 0.1f, -0.2f, 0.1f },
        { "music", 0.5f, -0.5f, 0f },
        { "master", 0.9f, 0.1f, 1f },    // the top itself is reached despite rounding
        { "master", 0.3f, -0.1f, 0.2f },
    };

    [Theory]
    [MemberData(nameof(VolumeSteps))]
    public void A_volume_step_stays_inside_0_to_1_and_is_kept_for_the_next_launch(string which, float from, float step, float expected)
    {
        var data = GameRun.NewTempFolder();
        var (run, _, _) = Launch(data);
        using (run)
        {
            var audio = Managers.Audio;
            Func<float> volume = which switch
            {
                "fx" => () => audio.FxVolume,
                "music" => () => audio.MusicVolume,
                _ => () => audio.master_volume,
            };
            Action<float> change = which switch
            {
                "fx" => audio.SetSoundFxVolume,
                "music" => audio.SetSoundMusicVolume,
                _ => audio.SetMasterVolume,
            };
            // The starting value is written straight to the source or field, so that only the step
            // itself goes through the method under test.
            if (which == "fx") audio.soundSource!.Volume = from;
            else if (which == "music") audio.musicSource!.Volume = from;
            else audio.master_volume = from;
            change(step);
            Assert.Equal(expected, volume(), 4);
            if (which == "master") Assert.Equal(expected, run.Engine.Audio.MasterVolume, 4);
            // A refused step ends the test here, because its starting value was only set on the
            // live object and the next launch need not know it.
            if (expected == from) return;
        }
        // The first run is disposed by now, so this launch can take the volume only from what was
        // saved in the shared folder.
        var (again, _, _) = Launch(data);
        using (again)
        {
            var audio = Managers.Audio;
            float stored = which switch { "fx" => audio.FxVolume, "music" => audio.MusicVolume, _ => audio.master_volume };
            Assert.Equal(expected, stored, 4);
        }
    }

    [Fact]
    public void A_stage_sounds_its_events_from_the_menu_music_to_the_stinger()
    {
        var heard = new HeardBackend();
        RaceReproducibilityTests.Autoplay(5, 1, d => d.isDone, runOn: 1, beforeLaunch: run => run.Engine.Audio.UseBackend(heard));
        var names = heard.Heard;
        // This list is checked for presence only, not for order; the order is tested below for
        // just three of the clips.
        string[] expected = ["music_menu", "countdown_tick", "countdown_go", "music_race", "rope_throw", "rope_attach",
                             "release", "ring_chime_1", "haptic_selection", "haptic_warning", "finish"];
        Assert.All(expected, n => Assert.Contains(n, names));
        // Either ending will do, since which one plays depends on how the race went.
        Assert.Contains(names, n => n is "victory" or "defeat");
        Assert.True(names.Count(n => n == "countdown_tick") == 3, "three ticks before go");
        // IndexOf finds the first start of each clip. A missing clip would give -1 and pass as
        // early, but the presence check above has ruled that out.
        Assert.True(names.IndexOf("music_menu") < names.IndexOf("countdown_go") && names.IndexOf("countdown_go") < names.IndexOf("music_race"));
        // The whoosh plays while swinging and the wind while flying.
        Assert.Contains("swing_whoosh", names);
        Assert.Contains("wind", names);
    }

    [Fact]
    public void A_race_repeats_exactly_with_sound_on_and_off()
    {
        var withSound = RaceReproducibilityTests.Autoplay(5, 2, d => d.isDone, beforeLaunch: run =>
            run.Engine.Audio.UseBackend(new SoftwareMixer(() => run.Engine.Time.UnscaledTime)));
        var silent = RaceReproducibilityTests.Autoplay(5, 2, d => d.isDone, beforeLaunch: run =>
            run.Engine.SaveFile.SetInt(UserGameData.KEY_SOUND, 0));
        // Without this count, two empty result lists would compare as equal and the test would
        // prove nothing.
        Assert.Equal(2, withSound.Count);
        Assert.Equal(withSound, silent);
    }

    [Fact]
    public void A_ring_chain_climbs_the_chime_and_a_gap_starts_it_again()
    {
        var (run, heard, _) = Launch();
        using var _ = run;
        var sounds = Managers.Audio.Race;
        heard.Heard.Clear();
        // Ten rings half a second apart stay in one chain. The chime climbs to its eighth step,
        // and the ninth and tenth rings repeat that step.
        for (int i = 0; i < 10; i++) { sounds.OnRingPassed(); run.Host.RunFor(0.5); }
        // The chain time is in game time while RunFor takes host time, hence the division: at a
        // scale of 2, half the wait is enough. The extra 0.5 puts the next ring clearly past the
        // limit.
        run.Host.RunFor(RaceSounds.RING_CHAIN_TIME / run.Engine.Time.TimeScale + 0.5);
        sounds.OnRingPassed();
        var chimes = heard.Heard.Where(n => n.StartsWith("ring_chime_", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["ring_chime_1", "ring_chime_2", "ring_chime_3", "ring_chime_4", "ring_chime_5", "ring_chime_6", "ring_chime_7",
                      "ring_chime_8", "ring_chime_8", "ring_chime_8", "ring_chime_1"], chimes);
    }
}
