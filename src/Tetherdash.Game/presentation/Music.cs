using Tetherdash.Platform;

namespace Tetherdash.Game.Presentation;

/// <summary>
/// The two music loops, written as four bars of chords and drawn by the synthesiser: a calm one for the
/// menu and a driving one for the race. Each loops without a seam (tails wrap round to the start).
/// </summary>
static class Music
{
    /// <summary>A chord as semitones from A4, its first note the root.</summary>
    static readonly int[] Am = [0, 3, 7], F = [-4, 0, 3], C = [3, 7, 10], G = [-2, 2, 5];

    static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    /// <summary>90 beats a minute: soft pads, a bell line and a light pulse.</summary>
    public static AudioClip Menu()
    {
        const float beat = 60f / 90f;
        int[][] bars = [C, Am, F, G];
        var b = new SynthBuffer(bars.Length * 4 * beat, loop: true, seed: 51);
        int[] bellSteps = [0, 3, 5, 6];
        for (int bar = 0; bar < bars.Length; bar++)
        {
            var chord = bars[bar];
            float t0 = bar * 4 * beat;
            foreach (int n in chord)
                b.Tone(t0, 4 * beat + 0.3f, Note(n - 12), wave: Waveform.Triangle, gain: 0.09f, attack: 0.6f, release: 0.6f)
                 .Tone(t0, 4 * beat + 0.3f, Note(n - 12) * 1.003f, gain: 0.05f, attack: 0.8f, release: 0.6f);
            b.Tone(t0, 2 * beat, Note(chord[0] - 24), wave: Waveform.Triangle, gain: 0.22f, attack: 0.02f, decay: 1.2f, release: 0.3f)
             .Tone(t0 + 2 * beat, 2 * beat, Note(chord[0] - 24), wave: Waveform.Triangle, gain: 0.18f, attack: 0.02f, decay: 1.2f, release: 0.3f);
            for (int k = 0; k < 4; k += 2)
                b.Tone(t0 + k * beat, 0.25f, 120, 50, gain: 0.35f, decay: 14);
            for (int e = 0; e < 8; e++)
                b.Noise(t0 + e * beat / 2, 0.05f, 10000, highHz: 6000, gain: e % 2 == 1 ? 0.12f : 0.06f, decay: 70);
            for (int i = 0; i < bellSteps.Length; i++)
            {
                int n = chord[(bar + i) % chord.Length] + 12;
                b.Tone(t0 + bellSteps[i] * beat / 2, 1.2f, Note(n), gain: 0.12f, attack: 0.003f, decay: 3.5f, release: 0.3f)
                 .Tone(t0 + bellSteps[i] * beat / 2, 0.6f, Note(n) * 2.76f, gain: 0.03f, attack: 0.003f, decay: 8, release: 0.2f);
            }
        }
        return b.ToClip("music_menu", 0.7f);
    }

    /// <summary>128 beats a minute: kick, snare and hats, an octave bass and a running arpeggio.</summary>
    public static AudioClip Race()
    {
        const float beat = 60f / 128f;
        int[][] bars = [Am, F, C, G];
        var b = new SynthBuffer(bars.Length * 4 * beat, loop: true, seed: 52);
        for (int bar = 0; bar < bars.Length; bar++)
        {
            var chord = bars[bar];
            float t0 = bar * 4 * beat;
            foreach (int n in chord)
                b.Tone(t0, 4 * beat + 0.2f, Note(n - 12), wave: Waveform.Triangle, gain: 0.05f, attack: 0.25f, release: 0.4f);
            for (int k = 0; k < 4; k++)
            {
                float t = t0 + k * beat;
                b.Tone(t, 0.3f, 150, 45, gain: 0.8f, decay: 10);
                if (k % 2 == 1)
                    b.Noise(t, 0.2f, 6500, highHz: 1200, gain: 0.45f, decay: 20).Tone(t, 0.1f, 220, 170, gain: 0.2f, decay: 30);
                b.Noise(t + beat / 2, 0.05f, 12000, highHz: 7000, gain: 0.22f, decay: 60);
            }
            for (int e = 0; e < 8; e++)
            {
                float root = Note(chord[0] - 24 + (e % 2 == 1 ? 12 : 0));
                b.Tone(t0 + e * beat / 2, beat / 2, root, wave: Waveform.Triangle, gain: 0.32f, attack: 0.005f, decay: 5, release: 0.04f)
                 .Tone(t0 + e * beat / 2, beat / 2, root, wave: Waveform.Sawtooth, gain: 0.05f, attack: 0.005f, decay: 8, release: 0.04f);
            }
            for (int s = 0; s < 16; s++)
            {
                int n = chord[s % chord.Length] + 12 * (s / chord.Length % 2);
                b.Tone(t0 + s * beat / 4, 0.14f, Note(n), wave: Waveform.Square, gain: 0.035f, attack: 0.003f, decay: 18, release: 0.03f);
            }
        }
        return b.ToClip("music_race", 0.7f);
    }
}
