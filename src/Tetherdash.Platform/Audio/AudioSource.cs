namespace Tetherdash.Platform;

/// <summary>
/// Plays clips from a scene object: one main sound at a time (<see cref="Play"/> restarts it) and any
/// number of overlapping one-shots. Disabling or destroying the source stops all of its sounds.
/// </summary>
public sealed class AudioSource : Component
{
    float _volume = 1, _pitch = 1;
    bool _mute;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set { _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; Refresh(); }
    }

    /// <summary>Playback speed (and pitch), 0.05..4.</summary>
    public float Pitch
    {
        get => _pitch;
        set { _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 4f) : 1f; Refresh(); }
    }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; Refresh(); }
    }

    public bool Loop { get; set; }

    /// <summary>Starts <see cref="Clip"/> when the source is first enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The main sound is playing (one-shots do not count).</summary>
    public bool IsPlaying => GameObject.Scene is not null && IsActiveAndEnabled && Engine.Audio.IsPlaying(this);

    /// <summary>Plays <see cref="Clip"/> from its start; nothing without a clip or while disabled.</summary>
    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled) return;
        Engine.Audio.Play(this, Clip, _volume, _pitch, Loop, oneShot: false);
    }

    public void Stop()
    {
        if (GameObject.Scene is not null) Engine.Audio.StopMain(this);
    }

    /// <summary>
    /// Plays a clip over whatever else plays, at the source's volume times <paramref name="volumeScale"/> and
    /// its pitch times <paramref name="pitchScale"/>.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f, float pitchScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        float scale = float.IsFinite(volumeScale) ? Math.Clamp(volumeScale, 0f, 1f) : 1f;
        float pitch = float.IsFinite(pitchScale) ? Math.Clamp(_pitch * pitchScale, 0.05f, 4f) : _pitch;
        Engine.Audio.Play(this, clip, _volume * scale, pitch, loop: false, oneShot: true);
    }

    void Refresh()
    {
        if (GameObject.Scene is not null && IsActiveAndEnabled) Engine.Audio.Refresh(this);
    }

    [NotCopied] bool _autoPlayed;

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && !_autoPlayed) { _autoPlayed = true; Play(); }
    }

    protected internal override void OnDisable() => Engine.Audio.StopAll(this);
}
