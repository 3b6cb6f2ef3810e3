using System.Globalization;
using Tetherdash.Game.Presentation;
using Tetherdash.Platform;

namespace Tetherdash.Tools.Sound;

/// <summary>Which part of the game's sound a recording keeps.</summary>
public enum SoundMix { All, Music, Effects }

/// <summary>
/// Records what a run of the game sounds like through the game's own mixer (no device needed), and
/// measures it. Attach before the game is installed; the mixer follows the engine's real-time clock.
/// </summary>
public static class SoundRecording
{
    /// <summary>Makes a mixer the engine's sound and, for a part of the mix, silences the other part.</summary>
    public static SoftwareMixer Attach(Engine engine, SoundMix mix)
    {
        var mixer = new SoftwareMixer(() => engine.Time.UnscaledTime);
        engine.Audio.UseBackend(mixer);
        if (mix == SoundMix.Music) engine.Settings.SetFloat(AudioManager.KEY_FX_VOLUME, 0f);
        if (mix == SoundMix.Effects) engine.Settings.SetFloat(AudioManager.KEY_MUSIC_VOLUME, 0f);
        return mixer;
    }

    public static void WriteWav(SoftwareMixer mixer, string path) => File.WriteAllBytes(path, mixer.ToClip(Path.GetFileName(path)).ToWav());

    public static SoundLevels Measure(IReadOnlyList<float> samples, int sampleRate)
    {
        int window = Math.Max(1, (int)(0.4 * sampleRate));
        double sum = 0, windowSum = 0, loudest = 0;
        float peak = 0;
        int clipped = 0;
        for (int i = 0; i < samples.Count; i++)
        {
            float v = samples[i];
            double sq = (double)v * v;
            peak = Math.Max(peak, Math.Abs(v));
            if (Math.Abs(v) > 1f) clipped++;
            sum += sq;
            windowSum += sq;
            if (i >= window) windowSum -= (double)samples[i - window] * samples[i - window];
            if (i >= window - 1) loudest = Math.Max(loudest, windowSum / window);
        }
        double rms = samples.Count > 0 ? Math.Sqrt(sum / samples.Count) : 0;
        return new SoundLevels((double)samples.Count / sampleRate, peak, rms, Math.Sqrt(Math.Max(0, loudest)), clipped);
    }
}

/// <summary>Levels of a recording: the peak, the mean loudness (RMS), the loudest 0.4 s and the samples beyond full scale.</summary>
public readonly record struct SoundLevels(double Seconds, double Peak, double Rms, double LoudestRms, int Clipped)
{
    public static double Db(double amplitude) => amplitude > 0 ? 20 * Math.Log10(amplitude) : double.NegativeInfinity;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Seconds:0.0} s, peak {Db(Peak):0.0} dBFS, RMS {Db(Rms):0.0} dBFS, loudest 0.4 s {Db(LoudestRms):0.0} dBFS, {Clipped} samples clipped");
}
