using Tetherdash.Game.Progression;
using Tetherdash.Platform;

namespace Tetherdash.Game.Presentation;

/// <summary>
/// Music and sound effects: one music source and one effects source, and the player's sound switch,
/// which mutes or unmutes everything the game plays.
/// </summary>
public class AudioManager : Component
{
    /// <summary>The interface click.</summary>
    public AudioClip? sound_1;
    public AudioClip? sound_2;
    public AudioClip? music_1;
    public AudioSource? musicSource;
    public AudioSource? soundSource;

    /// <summary>
    /// Start-up, after the user data is loaded: the stored sound switch takes effect. Without clips
    /// from the scene the effects source plays the interface's own click, a short falling blip.
    /// </summary>
    public void Init()
    {
        soundSource ??= GameObject.AddComponent<AudioSource>();
        sound_1 ??= AudioClip.Sweep("ui_click", 1400f, 700f, 0.06f, Waveform.Triangle, 0.35f, 0.002f, 0.03f);
        ApplySoundSetting();
    }

    /// <summary>Turns every sound of the game on or off and stores the choice.</summary>
    public void SetSound(bool _isOn)
    {
        UserGameData.sound_fx = _isOn ? 1 : 0;
        UserGameData.SaveSettings();
        ApplySoundSetting();
    }

    public bool IsSoundOn => UserGameData.sound_fx == 1;

    void ApplySoundSetting() => Engine.Audio.MasterVolume = IsSoundOn ? 1f : 0f;

    /// <summary>Stops the music and plays the first effect (the interface's buttons use it).</summary>
    public void PlaySound1()
    {
        musicSource?.Stop();
        if (sound_1 is not null) soundSource?.PlayOneShot(sound_1);
    }

    public void PlaySound2()
    {
        musicSource?.Stop();
        if (sound_2 is not null) soundSource?.PlayOneShot(sound_2);
    }
}
