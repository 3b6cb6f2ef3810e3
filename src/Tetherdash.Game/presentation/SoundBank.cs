/*
 * Builds the game's clips in one constructor run, reached through a shared instance that is
 * created on first use. A recipe opens a SynthBuffer of a set length, mixes tones and noise into
 * it at given start times, and turns the result into a named clip. Shapes used with different
 * numbers have static helpers, while one-off effects are written inline or in their own Make
 * method. Four worker tasks build the music, jingles, wind and chimes while the constructing
 * thread makes the rest. The constructor waits for them before it returns, so the properties are
 * filled by then.
 */
using Tetherdash.Platform;

namespace Tetherdash.Game.Presentation;

/// <summary>
/// Every sound and both music loops of the game, synthesised at start-up (nothing is loaded from disk).
/// Clips never change once made, so one bank serves every game in the process.
/// </summary>
public sealed class SoundBank
{
    /// <summary>
    /// The factory must stay lazy. Run during static initialisation, the constructor would start
    /// before ChimeNotes is set, and its chime worker would wait for an initialiser that is itself
    /// waiting for that worker. Lazy also lets one thread build while others wait, and it keeps an
    /// exception from the factory, so a failed build throws again at each later read.
    /// </summary>
    static readonly Lazy<SoundBank> _shared = new(() => new SoundBank());

    /// <summary>The bank, synthesised on first use.</summary>
    public static SoundBank Shared => _shared.Value;

    /// <summary>A major pentatonic run that a chain of rings climbs, one note a ring.</summary>
    static readonly float[] ChimeNotes = [523.25f, 587.33f, 659.25f, 783.99f, 880f, 1046.5f, 1174.66f, 1318.51f];

    public AudioClip Click { get; }
    public AudioClip RopeThrow { get; }
    public AudioClip RopeAttach { get; }
    public AudioClip SwingLoop { get; }
    public AudioClip Release { get; }
    /// <summary>
    /// Index 0 holds the lowest chime, named ring_chime_1; the order is that of ChimeNotes.
    /// </summary>
    public IReadOnlyList<AudioClip> RingChimes { get; }
    public AudioClip Boost { get; }
    public AudioClip Landing { get; }
    public AudioClip Roll { get; }
    public AudioClip WallStep { get; }
    public AudioClip Bounce { get; }
    public AudioClip Splash { get; }
    public AudioClip HeadHit { get; }
    public AudioClip KnockBack { get; }
    /// <summary>The praises "NEAR", "BRAVE!" and "FEARLESS", each a note brighter.</summary>
    public IReadOnlyList<AudioClip> NearMiss { get; }
    public AudioClip CountdownTick { get; }
    public AudioClip CountdownGo { get; }
    public AudioClip Finish { get; }
    public AudioClip Victory { get; }
    public AudioClip Defeat { get; }
    public AudioClip WindLoop { get; }
    public AudioClip MenuMusic { get; }
    public AudioClip RaceMusic { get; }
    /// <summary>The felt cue of each haptic pattern, by <see cref="HapticPattern"/>.</summary>
    public IReadOnlyList<AudioClip> HapticCues { get; }

    /// <summary>Every clip of the bank.</summary>
    public IEnumerable<AudioClip> All =>
        new[] { Click, RopeThrow, RopeAttach, SwingLoop, Release, Boost, Landing, Roll, WallStep, Bounce, Splash, HeadHit, KnockBack,
                CountdownTick, CountdownGo, Finish, Victory, Defeat, WindLoop, MenuMusic, RaceMusic }
            .Concat(RingChimes).Concat(NearMiss).Concat(HapticCues);

    internal SoundBank()
    {
        // The music loops and the longer jingles take most of the synthesis: they are made on workers while
        // the effects are made here, so the bank is ready in the time of its longest part (a launch waits for
        // it). Every clip comes from its own constants and seed, so where it is made changes nothing.
        var menuMusic = Task.Run(Music.Menu);
        var raceMusic = Task.Run(Music.Race);
        var jingles = Task.Run(() => (Victory: MakeVictory(), Defeat: MakeDefeat(), Wind: LoopedNoise("wind", 2.4f, 31, 420, 60, 0.7f)));
        // Select and ToArray keep the order of the notes, so a clip's index is its step in the
        // climb. The name counts from 1.
        var chimes = Task.Run(() => ChimeNotes.Select((hz, i) => Bell("ring_chime_" + (i + 1), hz, 0.9f)).ToArray());

        Click = new SynthBuffer(0.07f).Tone(0, 0.07f, 1400, 700, wave: Waveform.Triangle, decay: 30).ToClip("ui_click", 0.5f);

        RopeThrow = new SynthBuffer(0.24f, seed: 11)
            .Noise(0, 0.24f, 700, 4500, highHz: 500, attack: 0.06f, decay: 6, release: 0.08f)
            .Tone(0, 0.2f, 300, 600, wave: Waveform.Triangle, gain: 0.08f, attack: 0.05f, release: 0.1f)
            .ToClip("rope_throw", 0.55f);
        RopeAttach = new SynthBuffer(0.16f, seed: 12)
            .Tone(0, 0.12f, 240, 120, wave: Waveform.Square, gain: 0.25f, decay: 35)
            .Tone(0, 0.05f, 1760, gain: 0.2f, decay: 70)
            .Noise(0, 0.05f, 5000, highHz: 1500, gain: 0.4f, decay: 90)
            .ToClip("rope_attach", 0.6f);
        SwingLoop = LoopedNoise("swing_whoosh", 1.2f, 21, 1100, 250, 0.6f);
        Release = new SynthBuffer(0.3f, seed: 13).Noise(0, 0.3f, 3500, 500, highHz: 300, attack: 0.01f, decay: 9).ToClip("release", 0.6f);

        // Both tones glide over the same 0.45 s and by the same ratio, 170 to 760 and 340 to 1520,
        // so they stay an octave apart all the way up. Change their pitches together.
        Boost = new SynthBuffer(0.5f, seed: 14)
            .Tone(0, 0.45f, 170, 760, wave: Waveform.Sawtooth, gain: 0.18f, attack: 0.02f, release: 0.15f)
            .Tone(0, 0.45f, 340, 1520, wave: Waveform.Triangle, gain: 0.12f, attack: 0.02f, release: 0.15f)
            .Noise(0, 0.5f, 400, 6000, highHz: 300, gain: 0.5f, attack: 0.05f, release: 0.2f)
            .ToClip("boost", 0.7f);

        Landing = Thud("landing", 120, 45, 0.22f, 15, 0.7f);
        // Three knocks over a steady rumble, each lower and quieter than the last. The third
        // starts at 0.53 s and ends at 0.65 s, inside the 0.8 s buffer.
        Roll = new SynthBuffer(0.8f, seed: 16)
            .Noise(0, 0.8f, 260, 140, highHz: 40, attack: 0.03f, decay: 2.5f, release: 0.2f)
            .Tone(0.0f, 0.12f, 110, 60, gain: 0.5f, decay: 25)
            .Tone(0.27f, 0.12f, 100, 55, gain: 0.35f, decay: 25)
            .Tone(0.53f, 0.12f, 90, 50, gain: 0.25f, decay: 25)
            .ToClip("roll", 0.6f);
        WallStep = new SynthBuffer(0.07f, seed: 17)
            .Tone(0, 0.07f, 190, 95, gain: 0.6f, decay: 45)
            .Noise(0, 0.04f, 2400, highHz: 700, gain: 0.3f, decay: 70)
            .ToClip("wall_step", 0.5f);
        Bounce = new SynthBuffer(0.45f)
            .Tone(0, 0.45f, 140, 620, gain: 0.6f, decay: 4, release: 0.12f)
            .Tone(0, 0.35f, 280, 1240, wave: Waveform.Triangle, gain: 0.15f, decay: 6, release: 0.1f)
            .ToClip("bounce", 0.7f);
        Splash = MakeSplash();
        HeadHit = new SynthBuffer(0.18f, seed: 18)
            .Tone(0, 0.15f, 640, 300, gain: 0.5f, decay: 22)
            .Tone(0, 0.08f, 180, 120, wave: Waveform.Square, gain: 0.2f, decay: 40)
            .Noise(0, 0.05f, 3000, highHz: 600, gain: 0.4f, decay: 60)
            .ToClip("head_hit", 0.7f);
        KnockBack = new SynthBuffer(0.5f, seed: 19)
            .Noise(0, 0.5f, 3200, 250, highHz: 60, gain: 0.6f, decay: 7)
            .Tone(0, 0.35f, 95, 38, gain: 0.6f, decay: 9)
            .ToClip("knock_back", 0.75f);
        // The three grades start on the same 880 Hz and end higher or take more steps: two, three
        // and four notes, lasting 0.49, 0.56 and 0.63 s with the default tail.
        NearMiss = [Arpeggio("near_1", [880f, 1318.5f], 0.07f), Arpeggio("near_2", [880f, 1108.7f, 1318.5f], 0.07f),
                    Arpeggio("near_3", [880f, 1108.7f, 1318.5f, 1760f], 0.07f)];

        CountdownTick = new SynthBuffer(0.2f).Tone(0, 0.2f, 880, gain: 0.5f, decay: 14).Tone(0, 0.2f, 1760, gain: 0.12f, decay: 20).ToClip("countdown_tick", 0.6f);
        // The main tone is 1760 Hz, an octave above the tick's 880 Hz, and rings for 0.7 s instead
        // of 0.2 s, which sets the go apart from the ticks.
        CountdownGo = new SynthBuffer(0.7f)
            .Tone(0, 0.7f, 1760, gain: 0.4f, decay: 4).Tone(0, 0.7f, 2217.5f, gain: 0.2f, decay: 4).Tone(0, 0.7f, 880, wave: Waveform.Triangle, gain: 0.25f, decay: 3)
            .ToClip("countdown_go", 0.7f);
        Finish = Arpeggio("finish", [523.25f, 659.25f, 783.99f, 1046.5f], 0.09f, 0.6f);

        // A cue is found by its position, so this order has to match the values of HapticPattern.
        // A pattern added in the middle there needs its cue at the same place here.
        HapticCues = new AudioClip[]
        {
            Pulses("haptic_selection", [(0f, 320f)], 0.025f, 120, 0.35f),
            Pulses("haptic_success", [(0f, 150f), (0.09f, 225f)], 0.07f, 45, 0.5f),
            Pulses("haptic_warning", [(0f, 120f), (0.085f, 120f)], 0.06f, 50, 0.5f),
            Pulses("haptic_failure", [(0f, 110f), (0.08f, 90f), (0.16f, 70f)], 0.07f, 40, 0.55f),
            Pulses("haptic_light", [(0f, 95f)], 0.05f, 60, 0.35f),
            Pulses("haptic_medium", [(0f, 75f)], 0.09f, 35, 0.5f),
            Pulses("haptic_heavy", [(0f, 58f)], 0.15f, 22, 0.65f),
        };

        // GetResult blocks until the worker is done and rethrows its own exception rather than an
        // AggregateException, so a failed synthesis fails the constructor.
        RingChimes = chimes.GetAwaiter().GetResult();
        (Victory, Defeat, WindLoop) = jingles.GetAwaiter().GetResult();
        MenuMusic = menuMusic.GetAwaiter().GetResult();
        RaceMusic = raceMusic.GetAwaiter().GetResult();
    }

    /// <summary>Filtered noise that loops seamlessly: its tail overlaps its rise across the join.</summary>
    static AudioClip LoopedNoise(string name, float seconds, uint seed, float lowHz, float highHz, float peak) =>
        new SynthBuffer(seconds, loop: true, seed: seed)
            .Noise(0, seconds + 0.3f, lowHz, highHz: highHz, attack: 0.3f, release: 0.3f)
            .Noise(0, seconds + 0.3f, lowHz * 3, highHz: lowHz, gain: 0.15f, attack: 0.3f, release: 0.3f)
            .ToClip(name, peak);

    /// <summary>A struck bell: a sine with two inharmonic partials that die away faster.</summary>
    static AudioClip Bell(string name, float hz, float seconds) =>
        new SynthBuffer(seconds)
            .Tone(0, seconds, hz, gain: 0.5f, attack: 0.002f, decay: 5)
            .Tone(0, seconds, hz * 2.76f, gain: 0.18f, attack: 0.002f, decay: 9)
            .Tone(0, seconds * 0.5f, hz * 5.4f, gain: 0.08f, attack: 0.002f, decay: 16)
            .ToClip(name, 0.6f);

    /// <summary>
    /// The noise lasts half as long as the tone and decays twice as fast, so it marks only the
    /// impact: for the landing, 0.11 s of noise under a 0.22 s tone falling from 120 to 45 Hz. The
    /// seed is fixed here, so each caller gets the same noise sequence.
    /// </summary>
    static AudioClip Thud(string name, float hz, float toHz, float seconds, float decay, float peak) =>
        new SynthBuffer(seconds, seed: 15)
            .Tone(0, seconds, hz, toHz, gain: 0.7f, decay: decay)
            .Noise(0, seconds * 0.5f, 500, highHz: 60, gain: 0.4f, decay: decay * 2)
            .ToClip(name, peak);

    /// <summary>Bright bell notes one after another, <paramref name="gap"/> s apart.</summary>
    static AudioClip Arpeggio(string name, float[] notes, float gap, float tail = 0.35f)
    {
        // The last note starts one gap before gap * Length, so it ends a gap before the buffer
        // does. For finish that is 4 * 0.09 + 0.6 = 0.96 s, with the last note over at 0.87 s.
        var b = new SynthBuffer(gap * notes.Length + tail);
        for (int i = 0; i < notes.Length; i++)
        {
            // A note lasts for the tail, not the gap, so notes ring over one another: in near_3
            // the fourth starts at 0.21 s while the first sounds until 0.35 s.
            b.Tone(i * gap, tail, notes[i], wave: Waveform.Triangle, gain: 0.4f, decay: 8, release: 0.1f);
            b.Tone(i * gap, tail, notes[i] * 2, gain: 0.12f, decay: 12, release: 0.1f);
        }
        return b.ToClip(name, 0.6f);
    }

    /// <summary>Low, short pulses that read as a vibration rather than a note.</summary>
    static AudioClip Pulses(string name, (float At, float Hz)[] pulses, float length, float decay, float peak)
    {
        // The length comes from the last pulse, so the pulses must be in time order and there must
        // be at least one; an empty array throws here. For haptic_failure it is 0.16 + 0.07 = 0.23
        // s.
        var b = new SynthBuffer(pulses[^1].At + length);
        // Each pulse sags by a fifth, such as 150 to 120 Hz. Starts must lie further apart than
        // the length for pulses to be felt singly: haptic_success leaves 0.02 s of silence between
        // its two.
        foreach (var (at, hz) in pulses)
            b.Tone(at, length, hz, hz * 0.8f, gain: 0.6f, attack: 0.002f, decay: decay, release: 0.01f)
             .Tone(at, length * 0.6f, hz * 2, wave: Waveform.Triangle, gain: 0.15f, attack: 0.002f, decay: decay * 2, release: 0.01f);
        return b.ToClip(name, peak);
    }

    static AudioClip MakeSplash()
    {
        var b = new SynthBuffer(0.8f, seed: 41).Noise(0, 0.7f, 7000, 700, highHz: 250, gain: 0.6f, attack: 0.005f, decay: 5);
        float[] bubbles = [620, 910, 760, 1180, 840];
        // Bubbles start 0.09 s apart and last 0.08 s, so they don't overlap. The fifth ends at
        // 0.56 s, while the noise still runs, and each rises by half, as from 620 to 930 Hz.
        for (int i = 0; i < bubbles.Length; i++)
            b.Tone(0.12f + i * 0.09f, 0.08f, bubbles[i], bubbles[i] * 1.5f, gain: 0.15f, decay: 30);
        return b.ToClip("splash", 0.65f);
    }

    static AudioClip MakeVictory()
    {
        // The length is the chord's start plus its duration, 0.6 + 1.6 s; moving or stretching the
        // chord means changing this too.
        var b = new SynthBuffer(2.2f);
        float[] run = [523.25f, 659.25f, 783.99f, 1046.5f, 1318.51f];
        for (int i = 0; i < run.Length; i++)
            b.Tone(i * 0.11f, 0.4f, run[i], wave: Waveform.Triangle, gain: 0.3f, decay: 6, release: 0.1f);
        // The chord enters at 0.6 s, under the run's last notes, which sound until 0.84 s. The
        // factor 2.001 puts the lowest note's overtone at about 1047.0 Hz against the chord's own
        // 1046.5 Hz, a slow beat of about one every two seconds.
        foreach (float hz in new[] { 523.25f, 659.25f, 783.99f, 1046.5f })
            b.Tone(0.6f, 1.6f, hz, wave: Waveform.Triangle, gain: 0.18f, attack: 0.02f, decay: 1.8f, release: 0.5f)
             .Tone(0.6f, 1.6f, hz * 2.001f, gain: 0.05f, attack: 0.02f, decay: 3, release: 0.5f);
        b.Tone(0.6f, 1.4f, 130.81f, wave: Waveform.Triangle, gain: 0.3f, decay: 2, release: 0.5f);
        return b.ToClip("victory", 0.75f);
    }

    static AudioClip MakeDefeat()
    {
        var b = new SynthBuffer(1.9f);
        float[] fall = [392f, 369.99f, 349.23f];
        // Each note lasts 0.32 s but the next comes after 0.3 s, so the fall has no gaps; the
        // third runs 0.02 s into the closing note at 0.9 s.
        for (int i = 0; i < fall.Length; i++)
            b.Tone(i * 0.3f, 0.32f, fall[i], wave: Waveform.Triangle, gain: 0.35f, decay: 2, release: 0.08f);
        // The two layers sink together, 293.66 to 277 Hz and half of that below, and end with the
        // buffer at 1.9 s.
        b.Tone(0.9f, 1.0f, 293.66f, 277f, wave: Waveform.Triangle, gain: 0.35f, decay: 1.5f, release: 0.4f)
         .Tone(0.9f, 1.0f, 146.83f, 138.5f, wave: Waveform.Sawtooth, gain: 0.06f, decay: 2, release: 0.4f);
        return b.ToClip("defeat", 0.7f);
    }
}
