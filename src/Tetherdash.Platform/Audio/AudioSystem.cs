namespace Tetherdash.Platform;

/// <summary>
/// What plays sound. The engine keeps the bookkeeping (which voice plays what, until when) itself, so
/// the game sees the same behaviour with or without a sound device; a back end only makes the sound.
/// Voice ids are positive; 0 means the back end did not start one (no device), which is not an error.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>A sound device is open and sounds are heard.</summary>
    bool IsAvailable { get; }

    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    /// <summary>Holds a voice where it is (true) or lets it play on from there (false).</summary>
    void SetPaused(int voice, bool paused);

    /// <summary>Called once a frame (streams refill, finished voices are let go).</summary>
    void Update();
}

/// <summary>No sound: every call does nothing. The engine starts with it; headless runs keep it.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend Instance = new();

    public bool IsAvailable => false;
    public int Play(AudioClip clip, float volume, float pitch, bool loop) => 0;
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public void SetPaused(int voice, bool paused) { }
    public void Update() { }
    public void Dispose() { }
}

/// <summary>
/// The engine's sound (<see cref="Engine.Audio"/>): the back end, the master volume and the voices of
/// the audio sources. Sounds run on unscaled time (slow motion does not slow them) and hold while the
/// game is paused (<see cref="Pause"/>). The host hands its back end over at start (<see cref="UseBackend"/>)
/// and calls <see cref="Shutdown"/> when it closes.
/// </summary>
public sealed class AudioSystem
{
    readonly Engine _engine;
    readonly List<Voice> _voices = [];
    float _master = 1;
    bool _focused = true;

    /// <summary>
    /// The share of its volume the game keeps while its window is in the background: a race pauses
    /// there, but the menus' music stays faintly audible instead of stopping mid-note.
    /// </summary>
    public const float BackgroundVolume = 0.25f;

    internal AudioSystem(Engine engine) => _engine = engine;

    public IAudioBackend Backend { get; private set; } = NullAudioBackend.Instance;

    /// <summary>Sounds are heard (a device is open).</summary>
    public bool IsAvailable => Backend.IsAvailable;

    /// <summary>0..1, multiplies every source's volume.</summary>
    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            ApplyVolumes();
        }
    }

    /// <summary>The window has the focus; without it every sound plays at <see cref="BackgroundVolume"/>.</summary>
    public bool IsFocused
    {
        get => _focused;
        set
        {
            if (_focused == value) return;
            _focused = value;
            ApplyVolumes();
        }
    }

    void ApplyVolumes()
    {
        foreach (var v in _voices) Backend.SetVolume(v.Id, EffectiveVolume(v));
    }

    /// <summary>Sounds are held by <see cref="Pause"/>.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>
    /// Holds every sound playing now where it is, until <see cref="Resume"/>. Unscaled time stands still
    /// during a pause, so the held voices end as late as they would have. Sounds started while paused
    /// (the menu's clicks) play at once.
    /// </summary>
    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            v.Held = true;
            _voices[i] = v;
            Backend.SetPaused(v.Id, true);
        }
    }

    /// <summary>The sounds <see cref="Pause"/> held play on from where they were.</summary>
    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.Held) continue;
            v.Held = false;
            _voices[i] = v;
            Backend.SetPaused(v.Id, false);
        }
    }

    /// <summary>Voices playing now (one-shots included).</summary>
    public int PlayingCount => _voices.Count;

    /// <summary>Switches to another back end; sounds playing on the old one stop.</summary>
    public void UseBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (backend == Backend) return;
        foreach (var v in _voices) Backend.Stop(v.Id);
        var old = Backend;
        Backend = backend;
        if (old != NullAudioBackend.Instance) old.Dispose();
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            v.Id = Backend.Play(v.Clip, EffectiveVolume(v), v.Pitch, v.Loop);
            if (v.Held) Backend.SetPaused(v.Id, true);
            _voices[i] = v;
        }
    }

    /// <summary>Stops every sound and closes the back end (the host calls it when the window closes).</summary>
    public void Shutdown()
    {
        foreach (var v in _voices) Backend.Stop(v.Id);
        _voices.Clear();
        var old = Backend;
        Backend = NullAudioBackend.Instance;
        old.Dispose();
    }

    struct Voice
    {
        public int Id;
        public AudioSource Source;
        public AudioClip Clip;
        public float Volume, Pitch;
        public bool Loop, OneShot;
        /// <summary>Held by a pause.</summary>
        public bool Held;
        public double EndsAt;
    }

    float EffectiveVolume(in Voice v) => v.Source.Mute ? 0 : v.Volume * _master * (_focused ? 1 : BackgroundVolume);

    internal void Play(AudioSource source, AudioClip clip, float volume, float pitch, bool loop, bool oneShot)
    {
        if (!oneShot) StopMain(source);
        var v = new Voice { Source = source, Clip = clip, Volume = volume, Pitch = pitch, Loop = loop, OneShot = oneShot };
        v.EndsAt = loop ? double.PositiveInfinity : _engine.Time.UnscaledTime + clip.Length / pitch;
        v.Id = Backend.Play(clip, EffectiveVolume(v), pitch, loop);
        _voices.Add(v);
    }

    internal void StopMain(AudioSource source)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Source == source && !_voices[i].OneShot) StopAt(i);
    }

    internal void StopAll(AudioSource source)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Source == source) StopAt(i);
    }

    void StopAt(int i)
    {
        Backend.Stop(_voices[i].Id);
        _voices.RemoveAt(i);
    }

    internal bool IsPlaying(AudioSource source)
    {
        foreach (var v in _voices)
            if (v.Source == source && !v.OneShot) return true;
        return false;
    }

    /// <summary>Volume, pitch or mute of a source changed: its voices follow (one-shots keep their own volume scale).</summary>
    internal void Refresh(AudioSource source)
    {
        double now = _engine.Time.UnscaledTime;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.Source != source) continue;
            if (!v.OneShot)
            {
                if (!v.Loop && v.Pitch != source.Pitch)
                    v.EndsAt = now + (v.EndsAt - now) * v.Pitch / source.Pitch;
                v.Volume = source.Volume;
                v.Pitch = source.Pitch;
            }
            _voices[i] = v;
            Backend.SetVolume(v.Id, EffectiveVolume(v));
            Backend.SetPitch(v.Id, v.Pitch);
        }
    }

    /// <summary>Lets finished voices go; the frame loop calls it once a frame.</summary>
    internal void Tick()
    {
        double now = _engine.Time.UnscaledTime;
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].EndsAt <= now) StopAt(i);
        Backend.Update();
    }
}
