namespace Tetherdash.Platform;

/// <summary>
/// A small synthesiser that draws sounds into a buffer, voice by voice: tones that glide and decay, and
/// filtered noise. Sounds are computed, never loaded, and the noise has its own seed, so a sound comes out
/// the same on every run. A looping buffer wraps what runs past its end back to its start, so a music loop
/// joins without a gap.
/// </summary>
public sealed class SynthBuffer
{
    readonly float[] _data;
    readonly bool _loop;
    uint _noise;

    public SynthBuffer(float seconds, bool loop = false, uint seed = 1, int sampleRate = 44100)
    {
        if (!float.IsFinite(seconds) || seconds <= 0 || seconds > AudioClip.MaxSeconds)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"A synthesised sound lasts 0..{AudioClip.MaxSeconds} s.");
        SampleRate = sampleRate;
        _data = new float[(int)Math.Round(seconds * sampleRate)];
        _loop = loop;
        _noise = seed == 0 ? 0x9E3779B9u : seed;
    }

    public int SampleRate { get; }
    public float Seconds => (float)_data.Length / SampleRate;

    /// <summary>
    /// A tone from <paramref name="at"/> s for <paramref name="length"/> s, gliding from <paramref name="hz"/> to
    /// <paramref name="toHz"/> (0: no glide), rising over <paramref name="attack"/>, dying away at
    /// <paramref name="decay"/> per second and fading out over the last <paramref name="release"/> s.
    /// </summary>
    public SynthBuffer Tone(float at, float length, float hz, float toHz = 0, Waveform wave = Waveform.Sine, float gain = 0.5f,
        float attack = 0.004f, float decay = 0, float release = 0.03f)
    {
        if (toHz <= 0) toHz = hz;
        int start = Index(at), n = (int)(length * SampleRate);
        if (n <= 0) return this;
        double step = hz / SampleRate, glide = Math.Pow(toHz / hz, 1.0 / n), phase = 0;
        var env = new Envelope(this, n, attack, decay, release);
        for (int i = 0; i < n; i++)
        {
            double v = wave switch
            {
                Waveform.Square => phase < 0.5 ? 1 : -1,
                Waveform.Triangle => 4 * Math.Abs(phase - 0.5) - 1,
                Waveform.Sawtooth => 2 * phase - 1,
                Waveform.Noise => NextNoise(),
                _ => Math.Sin(2 * Math.PI * phase),
            };
            Add(start + i, (float)(v * gain * env.Next()));
            phase += step;
            phase -= Math.Floor(phase);
            step *= glide;
        }
        return this;
    }

    /// <summary>
    /// Noise through a low-pass whose corner moves from <paramref name="lowHz"/> to <paramref name="toLowHz"/>
    /// (0: stays), with what lies below <paramref name="highHz"/> taken out (0: nothing).
    /// </summary>
    public SynthBuffer Noise(float at, float length, float lowHz, float toLowHz = 0, float highHz = 0, float gain = 0.5f,
        float attack = 0.004f, float decay = 0, float release = 0.03f)
    {
        if (toLowHz <= 0) toLowHz = lowHz;
        int start = Index(at), n = (int)(length * SampleRate);
        if (n <= 0) return this;
        double corner = lowHz, glide = Math.Pow(toLowHz / lowHz, 1.0 / n);
        double hp = highHz > 0 ? 1 - Math.Exp(-2 * Math.PI * highHz / SampleRate) : 0;
        double low = 0, bass = 0, k = 0;
        var env = new Envelope(this, n, attack, decay, release);
        for (int i = 0; i < n; i++)
        {
            if ((i & 15) == 0) k = 1 - Math.Exp(-2 * Math.PI * Math.Min(corner, SampleRate * 0.45) / SampleRate);
            low += k * (NextNoise() - low);
            bass += hp * (low - bass);
            Add(start + i, (float)((low - bass) * gain * env.Next()));
            corner *= glide;
        }
        return this;
    }

    /// <summary>The sound as a clip, scaled so that its loudest sample is <paramref name="peak"/>.</summary>
    public AudioClip ToClip(string name, float peak = 0.8f)
    {
        float max = 0;
        foreach (float v in _data) max = Math.Max(max, Math.Abs(v));
        if (max > 0)
        {
            float scale = peak / max;
            for (int i = 0; i < _data.Length; i++) _data[i] *= scale;
        }
        return AudioClip.FromSamples(name, _data, SampleRate);
    }

    int Index(float at) => (int)Math.Round(at * SampleRate);

    void Add(int i, float v)
    {
        if (_loop) i %= _data.Length;
        else if (i >= _data.Length) return;
        if (i >= 0) _data[i] += v;
    }

    double NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return _noise / (double)uint.MaxValue * 2 - 1;
    }

    /// <summary>Linear rise, exponential fall, linear fade at the end; stepped once a sample.</summary>
    struct Envelope(SynthBuffer buffer, int n, float attack, float decay, float release)
    {
        readonly int _attack = Math.Max(1, (int)(attack * buffer.SampleRate));
        readonly int _release = Math.Max(1, (int)(release * buffer.SampleRate));
        readonly double _fall = Math.Exp(-Math.Max(0, decay) / buffer.SampleRate);
        double _level = 1;
        int _i;

        public double Next()
        {
            int i = _i++;
            double e = _level;
            _level *= _fall;
            if (i < _attack) e *= (double)i / _attack;
            int left = n - i;
            if (left < _release) e *= (double)left / _release;
            return e;
        }
    }
}
