using Tetherdash.Game.Progression;
using Tetherdash.Platform;

namespace Tetherdash.Game.Presentation;

/// <summary>
/// Music and sound effects: one music source and one effects source (with two looping layers beside it for
/// the swing's whoosh and the wind), the volumes and the player's sound switch, which mutes everything.
/// </summary>
public class AudioManager : Component
{
    /// <summary>The settings' volume buttons move a volume by this much.</summary>
    public const float VOLUME_STEP = 0.1f;
    public const string KEY_MASTER_VOLUME = "vol_master", KEY_MUSIC_VOLUME = "vol_music", KEY_FX_VOLUME = "vol_fx";
    public const float DEFAULT_MASTER_VOLUME = 1f, DEFAULT_MUSIC_VOLUME = 0.5f, DEFAULT_FX_VOLUME = 0.65f;

    /// <summary>The interface click.</summary>
    public AudioClip? sound_1;
    /// <summary>The finish fanfare.</summary>
    public AudioClip? sound_2;
    /// <summary>The race music.</summary>
    public AudioClip? music_1;
    /// <summary>The menu music.</summary>
    public AudioClip? menu_music;
    public AudioSource? musicSource;
    public AudioSource? soundSource;
    /// <summary>Looping effects whose level follows the race (the swing's whoosh, the wind).</summary>
    public AudioSource? swingSource, windSource;
    public float master_volume = DEFAULT_MASTER_VOLUME;

    float _swingLevel, _windLevel;

    public SoundBank Bank { get; private set; } = null!;
    /// <summary>What the race sounds like.</summary>
    public RaceSounds Race { get; private set; } = null!;

    /// <summary>
    /// Start-up, after the user data is loaded: the clips are made, the stored volumes and sound switch take
    /// effect. Clips given by the scene are kept.
    /// </summary>
    public void Init()
    {
        Bank = SoundBank.Shared;
        musicSource ??= NewSource("Music");
        soundSource ??= NewSource("Effects");
        swingSource ??= NewSource("SwingLoop");
        windSource ??= NewSource("WindLoop");
        sound_1 ??= Bank.Click;
        sound_2 ??= Bank.Finish;
        music_1 ??= Bank.RaceMusic;
        menu_music ??= Bank.MenuMusic;
        Race = GetComponent<RaceSounds>() ?? GameObject.AddComponent<RaceSounds>();

        var settings = Engine.Settings;
        master_volume = settings.GetFloat(KEY_MASTER_VOLUME, DEFAULT_MASTER_VOLUME, 0f, 1f);
        musicSource.Volume = settings.GetFloat(KEY_MUSIC_VOLUME, DEFAULT_MUSIC_VOLUME, 0f, 1f);
        soundSource.Volume = settings.GetFloat(KEY_FX_VOLUME, DEFAULT_FX_VOLUME, 0f, 1f);
        ApplySoundSetting();
        if (!Engine.Audio.IsAvailable) Engine.Log.Write("sound: no sound device, the game plays silent");
    }

    AudioSource NewSource(string name) => Engine.Scene.Create(name, Transform).AddComponent<AudioSource>();

    /// <summary>Turns every sound of the game on or off and stores the choice.</summary>
    public void SetSound(bool _isOn)
    {
        UserGameData.sound_fx = _isOn ? 1 : 0;
        UserGameData.SaveSettings();
        ApplySoundSetting();
    }

    public bool IsSoundOn => UserGameData.sound_fx == 1;

    void ApplySoundSetting() => Engine.Audio.MasterVolume = IsSoundOn ? master_volume : 0f;

    // ----- the Part's operations -----

    /// <summary>Stops the music and plays the first effect.</summary>
    public void PlaySound1()
    {
        musicSource?.Stop();
        soundSource?.PlayOneShot(sound_1);
    }

    /// <summary>Stops the music and plays the second effect.</summary>
    public void PlaySound2()
    {
        musicSource?.Stop();
        soundSource?.PlayOneShot(sound_2);
    }

    public void PlayGameMusic() => PlayMusic(music_1);
    public void StopGameMusic() => musicSource?.Stop();
    public void PlayMenuMusic() => PlayMusic(menu_music);

    /// <summary>The interface click over whatever plays (the music goes on).</summary>
    public void PlayClick() => soundSource?.PlayOneShot(sound_1);

    public void PlaySplashScreenSound() { }
    public void PlayPopUpOpenSound() { }
    public void PlayPopUpCloseSound() { }

    /// <summary>Adds <paramref name="value"/> to the effects volume unless that would leave 0..1; stored.</summary>
    public void SetSoundFxVolume(float value)
    {
        if (soundSource is null || !Step(soundSource.Volume, value, out float v)) return;
        soundSource.Volume = v;
        Engine.Settings.SetFloat(KEY_FX_VOLUME, v);
        ApplyLoopLevels();
    }

    /// <summary>Adds <paramref name="value"/> to the music volume unless that would leave 0..1; stored.</summary>
    public void SetSoundMusicVolume(float value)
    {
        if (musicSource is null || !Step(musicSource.Volume, value, out float v)) return;
        musicSource.Volume = v;
        Engine.Settings.SetFloat(KEY_MUSIC_VOLUME, v);
    }

    /// <summary>Adds <paramref name="value"/> to the master volume unless that would leave 0..1; stored.</summary>
    public void SetMasterVolume(float value)
    {
        if (!Step(master_volume, value, out float v)) return;
        master_volume = v;
        Engine.Settings.SetFloat(KEY_MASTER_VOLUME, v);
        ApplySoundSetting();
    }

    public float MusicVolume => musicSource?.Volume ?? 0f;
    public float FxVolume => soundSource?.Volume ?? 0f;

    /// <summary>A step stays when it would leave 0..1; a hair of rounding at the ends is let through.</summary>
    static bool Step(float volume, float value, out float result)
    {
        float v = MathF.Round((volume + value) * 1000f) / 1000f;
        result = v;
        return float.IsFinite(v) && v >= 0f && v <= 1f;
    }

    static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    // ----- the game's effects -----

    /// <summary>An effect on the effects source, at a share of its volume and a pitch.</summary>
    public void PlayEffect(AudioClip clip, float volume = 1f, float pitch = 1f) => soundSource?.PlayOneShot(clip, volume, pitch);

    /// <summary>The felt cue of a haptic pattern.</summary>
    public void PlayHapticCue(HapticPattern pattern) => PlayEffect(Bank.HapticCues[(int)pattern], 0.7f);

    /// <summary>Level (0..1) and pitch of the swing's whoosh; at 0 the loop stops.</summary>
    public void SetSwingLoop(float level, float pitch) => SetLoop(swingSource, Bank.SwingLoop, ref _swingLevel, level, pitch);

    /// <summary>Level (0..1) and pitch of the wind; at 0 the loop stops.</summary>
    public void SetWindLoop(float level, float pitch) => SetLoop(windSource, Bank.WindLoop, ref _windLevel, level, pitch);

    void SetLoop(AudioSource? source, AudioClip clip, ref float current, float level, float pitch)
    {
        if (source is null) return;
        current = Math.Clamp(level, 0f, 1f);
        if (current <= 0.001f)
        {
            if (source.IsPlaying) source.Stop();
            return;
        }
        source.Volume = current * FxVolume;
        source.Pitch = pitch;
        if (!source.IsPlaying)
        {
            source.Clip = clip;
            source.Loop = true;
            source.Play();
        }
    }

    void ApplyLoopLevels()
    {
        if (swingSource is { IsPlaying: true }) swingSource.Volume = _swingLevel * FxVolume;
        if (windSource is { IsPlaying: true }) windSource.Volume = _windLevel * FxVolume;
    }

    void PlayMusic(AudioClip? clip)
    {
        if (musicSource is null || clip is null) return;
        if (musicSource.IsPlaying && musicSource.Clip == clip) return;
        musicSource.Clip = clip;
        musicSource.Loop = true;
        musicSource.Play();
    }

    /// <summary>The music that plays now, if any.</summary>
    public AudioClip? CurrentMusic => musicSource is { IsPlaying: true } ? musicSource.Clip : null;
}
