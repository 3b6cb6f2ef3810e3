using System.Runtime.InteropServices;
using Raylib_cs;
using Tetherdash.Desktop.Hosting;
using Tetherdash.Platform;

namespace Tetherdash.Desktop.Audio;

/// <summary>
/// Opens the sound device with the window and hands the engine a raylib back end; closes both at
/// shutdown. Without a sound device the game says so in one line, keeps the sound library's own last
/// word in the log, and every sound is silently skipped.
/// </summary>
public sealed class RaylibAudioHost : IHostAudio
{
    Engine? _engine;
    RaylibAudioBackend? _backend;

    public void Start(Engine engine)
    {
        _engine = engine;
        string said = NativeOutput.Capture(Raylib.InitAudioDevice);
        _backend = new RaylibAudioBackend(Raylib.IsAudioDeviceReady());
        if (!_backend.IsAvailable)
        {
            Console.Error.WriteLine("tetherdash: no sound device; the game runs silent.");
            engine.Log.WarningInFileOnly("no sound device; the game runs silent" + LastWord(said));
        }
        engine.Audio.UseBackend(_backend);
    }

    /// <summary>" (the sound library said, last of 37 lines: …)", from what it printed while looking for a device.</summary>
    static string LastWord(string said)
    {
        var lines = said.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length == 0 ? "" : $" (the sound library said{(lines.Length > 1 ? $", last of {lines.Length} lines" : "")}: {lines[^1]})";
    }

    public void Dispose()
    {
        if (_backend is null) return;
        _engine?.Audio.Shutdown();
        _backend.Dispose();
        if (_backend.IsAvailable) Raylib.CloseAudioDevice();
        _backend = null;
    }
}

/// <summary>
/// Plays engine clips through raylib. Each clip becomes one sound, loaded on its first play from its
/// WAV bytes; every voice plays an alias of it, so one clip can overlap itself. Looping voices are
/// music streams (which loop without a gap) over a native copy of the WAV bytes.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Voice> _voices = [];
    readonly List<int> _finished = [];
    int _next;
    bool _disposed;

    public RaylibAudioBackend(bool deviceReady) => IsAvailable = deviceReady;

    public bool IsAvailable { get; }

    sealed class Voice
    {
        public Sound Sound;
        public Music Music;
        public bool IsMusic, Paused;
        public unsafe byte* Data;
    }

    public unsafe int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!IsAvailable || _disposed || clip.Frames == 0) return 0;
        var voice = new Voice();
        if (loop)
        {
            var wav = clip.ToWav();
            voice.Data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>(voice.Data, wav.Length));
            sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
            voice.Music = Raylib.LoadMusicStreamFromMemory(type, voice.Data, wav.Length);
            if (!Raylib.IsMusicValid(voice.Music)) { NativeMemory.Free(voice.Data); return 0; }
            voice.IsMusic = true;
            voice.Music.Looping = true;
            Raylib.SetMusicVolume(voice.Music, volume);
            Raylib.SetMusicPitch(voice.Music, pitch);
            Raylib.PlayMusicStream(voice.Music);
        }
        else
        {
            if (!_sounds.TryGetValue(clip, out var sound))
            {
                var wave = Raylib.LoadWaveFromMemory(".wav", clip.ToWav());
                sound = Raylib.LoadSoundFromWave(wave);
                Raylib.UnloadWave(wave);
                if (!Raylib.IsSoundValid(sound)) return 0;
                _sounds[clip] = sound;
            }
            voice.Sound = Raylib.LoadSoundAlias(sound);
            Raylib.SetSoundVolume(voice.Sound, volume);
            Raylib.SetSoundPitch(voice.Sound, pitch);
            Raylib.PlaySound(voice.Sound);
        }
        int id = ++_next;
        _voices[id] = voice;
        return id;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v)) Release(v);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) Raylib.SetMusicVolume(v.Music, volume);
        else Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) Raylib.SetMusicPitch(v.Music, pitch);
        else Raylib.SetSoundPitch(v.Sound, pitch);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = paused;
        if (v.IsMusic)
        {
            if (paused) Raylib.PauseMusicStream(v.Music);
            else Raylib.ResumeMusicStream(v.Music);
        }
        else if (paused) Raylib.PauseSound(v.Sound);
        else Raylib.ResumeSound(v.Sound);
    }

    public void Update()
    {
        if (!IsAvailable) return;
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.IsMusic) Raylib.UpdateMusicStream(v.Music);
            else if (!v.Paused && !Raylib.IsSoundPlaying(v.Sound)) _finished.Add(id);
        }
        foreach (int id in _finished) Stop(id);
    }

    static unsafe void Release(Voice v)
    {
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            NativeMemory.Free(v.Data);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
    }
}
