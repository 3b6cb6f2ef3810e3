namespace Tetherdash.Platform;

/// <summary>
/// A back end that mixes every voice itself, in mono, into a recording that grows with the given clock:
/// what a race sounds like, rendered offline (a tool writes it to a WAV file) and measured in tests. The
/// samples are summed unclamped, so the recording shows any clipping the mix would have.
/// </summary>
public sealed class SoftwareMixer(Func<double> clock, int sampleRate = 44100) : IAudioBackend
{
    sealed class Voice
    {
        public required AudioClip Clip;
        public double Position;
        public float Volume, Pitch;
        public bool Loop, Paused;
    }

    readonly Dictionary<int, Voice> _voices = [];
    readonly List<int> _ended = [];
    readonly List<float> _output = [];
    readonly double _start = clock();
    int _next;

    public bool IsAvailable => true;
    public int SampleRate => sampleRate;

    /// <summary>Everything mixed so far.</summary>
    public IReadOnlyList<float> Output => _output;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (clip.Frames == 0) return 0;
        _voices[++_next] = new Voice { Clip = clip, Volume = volume, Pitch = pitch, Loop = loop };
        return _next;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Volume = volume;
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Pitch = pitch;
    }

    public void SetPaused(int voice, bool paused)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Paused = paused;
    }

    /// <summary>Mixes up to the clock's present.</summary>
    public void Update()
    {
        long due = (long)Math.Round((clock() - _start) * sampleRate);
        int count = (int)Math.Max(0, due - _output.Count);
        int from = _output.Count;
        for (int i = 0; i < count; i++) _output.Add(0f);
        foreach (var (id, v) in _voices)
            if (!v.Paused && !MixInto(v, from, count)) _ended.Add(id);
        foreach (int id in _ended) _voices.Remove(id);
        _ended.Clear();
    }

    /// <summary>Adds <paramref name="count"/> samples of a voice from <paramref name="from"/>; false once it has ended.</summary>
    bool MixInto(Voice v, int from, int count)
    {
        var s = v.Clip.Samples;
        int channels = v.Clip.Channels, frames = v.Clip.Frames;
        double step = (double)v.Clip.SampleRate / sampleRate * v.Pitch;
        for (int i = 0; i < count; i++)
        {
            // A loop blends its last frame into its first; a one-shot stops at its last frame.
            if (v.Loop) { if (v.Position >= frames) v.Position -= frames; }
            else if (v.Position >= frames - 1) return false;
            int a = (int)v.Position;
            float t = (float)(v.Position - a);
            int b = a + 1 < frames ? a + 1 : 0;
            float x = channels == 1 ? s[a] : (s[a * 2] + s[a * 2 + 1]) * 0.5f;
            float y = channels == 1 ? s[b] : (s[b * 2] + s[b * 2 + 1]) * 0.5f;
            _output[from + i] += (x + (y - x) * t) * v.Volume;
            v.Position += step;
        }
        return true;
    }

    /// <summary>The recording as a clip (clamped to -1..1, as a file holds it).</summary>
    public AudioClip ToClip(string name) => AudioClip.FromSamples(name, _output.ToArray(), sampleRate);

    public void Dispose() => _voices.Clear();
}
