using System.Buffers.Binary;

namespace Tetherdash.Platform;

public enum Waveform : byte { Sine, Square, Triangle, Sawtooth, Noise }

/// <summary>
/// A sound held in memory as PCM samples (interleaved when stereo, -1..1). Clips are made in code:
/// from samples, or as generated tones, sweeps and sequences of them. A clip never changes once made.
/// </summary>
public sealed class AudioClip
{
    public const int MinSampleRate = 8000;
    public const int MaxSampleRate = 192000;

    /// <summary>Longest clip, in seconds.</summary>
    public const float MaxSeconds = 600f;

    readonly float[] _samples;

    AudioClip(string name, float[] samples, int sampleRate, int channels)
    {
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Samples per channel.</summary>
    public int Frames => _samples.Length / Channels;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>
    /// A clip from samples (copied). Values outside -1..1 are clamped and NaN becomes silence; a
    /// trailing partial frame of a stereo clip is dropped.
    /// </summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> samples, int sampleRate = 44100, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Audio clip '{name}' must be mono or stereo.");
        if (sampleRate is < MinSampleRate or > MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Audio clip '{name}' needs a sample rate of {MinSampleRate}..{MaxSampleRate} Hz.");
        int frames = samples.Length / channels;
        if (frames > MaxSeconds * sampleRate)
            throw new ArgumentException($"Audio clip '{name}' is longer than {MaxSeconds} s.", nameof(samples));
        var copy = new float[frames * channels];
        for (int i = 0; i < copy.Length; i++)
        {
            float v = samples[i];
            copy[i] = float.IsNaN(v) ? 0 : Math.Clamp(v, -1f, 1f);
        }
        return new AudioClip(name, copy, sampleRate, channels);
    }

    /// <summary>
    /// A tone of one frequency, with a short fade in (<paramref name="attack"/>) and a fade out
    /// (<paramref name="release"/>) so that it starts and ends without a click.
    /// </summary>
    public static AudioClip Tone(string name, float frequency, float seconds, Waveform waveform = Waveform.Sine, float volume = 0.5f,
        float attack = 0.005f, float release = 0.05f, int sampleRate = 44100) =>
        Sweep(name, frequency, frequency, seconds, waveform, volume, attack, release, sampleRate);

    /// <summary>A tone gliding from one frequency to another (exponentially, as the ear hears pitch).</summary>
    public static AudioClip Sweep(string name, float fromHz, float toHz, float seconds, Waveform waveform = Waveform.Sine, float volume = 0.5f,
        float attack = 0.005f, float release = 0.05f, int sampleRate = 44100)
    {
        if (!float.IsFinite(seconds) || seconds < 0 || seconds > MaxSeconds)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"Audio clip '{name}' must last 0..{MaxSeconds} s.");
        if (!(fromHz > 0 && toHz > 0 && float.IsFinite(fromHz) && float.IsFinite(toHz)))
            throw new ArgumentOutOfRangeException(nameof(fromHz), $"Audio clip '{name}' needs positive frequencies, not {fromHz} and {toHz} Hz.");
        if (sampleRate is < MinSampleRate or > MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Audio clip '{name}' needs a sample rate of {MinSampleRate}..{MaxSampleRate} Hz.");
        volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        attack = float.IsFinite(attack) ? Math.Max(0, attack) : 0;
        release = float.IsFinite(release) ? Math.Max(0, release) : 0;

        int n = (int)Math.Round(seconds * sampleRate);
        var samples = new float[n];
        double phase = 0;
        uint noise = 0x9E3779B9u;
        double ratio = toHz / (double)fromHz;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / sampleRate;
            double f = fromHz * Math.Pow(ratio, n > 1 ? (double)i / (n - 1) : 0);
            phase += f / sampleRate;
            phase -= Math.Floor(phase);
            double v = waveform switch
            {
                Waveform.Square => phase < 0.5 ? 1 : -1,
                Waveform.Triangle => 4 * Math.Abs(phase - 0.5) - 1,
                Waveform.Sawtooth => 2 * phase - 1,
                Waveform.Noise => NextNoise(ref noise),
                _ => Math.Sin(2 * Math.PI * phase),
            };
            double env = 1;
            if (attack > 0 && t < attack) env = t / attack;
            double left = seconds - t;
            if (release > 0 && left < release) env = Math.Min(env, left / release);
            samples[i] = (float)(v * env * volume);
        }
        return new AudioClip(name, samples, sampleRate, 1);
    }

    /// <summary>Clips played one after another (all mono or all stereo, at one sample rate).</summary>
    public static AudioClip Concat(string name, params AudioClip[] parts)
    {
        if (parts.Length == 0) return new AudioClip(name, [], 44100, 1);
        int rate = parts[0].SampleRate, channels = parts[0].Channels;
        foreach (var p in parts)
            if (p.SampleRate != rate || p.Channels != channels)
                throw new ArgumentException($"Audio clip '{name}': '{p.Name}' has {p.Channels} channels at {p.SampleRate} Hz, the first part {channels} at {rate} Hz.");
        var samples = new float[parts.Sum(p => p._samples.Length)];
        int at = 0;
        foreach (var p in parts) { p._samples.CopyTo(samples, at); at += p._samples.Length; }
        return FromSamples(name, samples, rate, channels);
    }

    /// <summary>The clip as a 16-bit PCM WAV file in memory (what sound back ends load).</summary>
    public byte[] ToWav()
    {
        int dataBytes = _samples.Length * 2;
        var wav = new byte[44 + dataBytes];
        var s = wav.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], SampleRate * Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < _samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)Math.Round(_samples[i] * 32767f));
        return wav;
    }

    static double NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (double)uint.MaxValue * 2 - 1;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {SampleRate} Hz, {(Channels == 1 ? "mono" : "stereo")})";
}
