namespace Tetherdash.Platform;

/// <summary>Which clock moves a <see cref="CameraSequencePlayer"/> while it plays.</summary>
public enum SequenceClock
{
    /// <summary>Game time: slow motion slows the move.</summary>
    GameTime,
    /// <summary>Real time.</summary>
    UnscaledTime,
    /// <summary>Only <see cref="CameraSequencePlayer.CurrentTime"/> set by a script (scrubbing).</summary>
    Manual,
}

/// <summary>
/// Plays or scrubs a <see cref="CameraSequence"/> on one virtual camera. <see cref="Play"/> runs it
/// from the start on its clock (once per frame, before the director looks); a script can instead set
/// <see cref="CurrentTime"/> and call <see cref="Evaluate"/>. Poses are taken relative to
/// <see cref="Anchor"/> when it is set.
/// </summary>
public sealed class CameraSequencePlayer : Component, IUpdatable
{
    double _time;

    public CameraSequence? Sequence { get; set; }

    /// <summary>The camera the sequence moves.</summary>
    public VirtualCamera? Camera { get; set; }

    /// <summary>The object the pose track is relative to; world space when null.</summary>
    public Transform? Anchor { get; set; }

    public SequenceClock Clock { get; set; } = SequenceClock.GameTime;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the sequence, 0..its duration (wrapped for a looping one).</summary>
    public double CurrentTime
    {
        get => _time;
        set => _time = Wrap(value);
    }

    public double Duration => Sequence?.Duration ?? 0;

    /// <summary>Raised when a held sequence reaches its end while playing.</summary>
    public event Action? Finished;

    /// <summary>Plays from the start, applying the first moment at once.</summary>
    public void Play()
    {
        _time = 0;
        IsPlaying = Sequence is not null;
        Evaluate();
    }

    /// <summary>Goes on playing from <see cref="CurrentTime"/>.</summary>
    public void Resume() => IsPlaying = Sequence is not null;

    /// <summary>Stops where it is; what was applied stays.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Applies the moment <see cref="CurrentTime"/> of the sequence to the bound camera.</summary>
    public void Evaluate()
    {
        var seq = Sequence;
        var cam = Camera;
        if (seq is null || cam is null) return;
        float t = (float)_time;

        if (seq.Dolly is { } dolly && cam.GetComponent<CameraDolly>() is { } d) d.PathPosition = dolly.Evaluate(t);
        if (seq.Poses is { } poses)
        {
            var (position, rotation, fov) = poses.Evaluate(t);
            var ct = cam.Transform;
            ct.Position = Anchor is null ? position : Anchor.TransformPoint(position);
            ct.Rotation = Anchor is null ? rotation : System.Numerics.Quaternion.Normalize(Anchor.Rotation * rotation);
            if (fov is { } f) cam.FieldOfView = f;
        }
        if (seq.FieldOfView is { } lens) cam.FieldOfView = lens.Evaluate(t);
        if (seq.Priority?.Step(t) is { } p) cam.Priority = (int)MathF.Round(p);
    }

    /// <summary>Puts the sequence's path, if it has one, on the bound camera's dolly path.</summary>
    public void ApplyPath()
    {
        if (Sequence is not { Path.Count: >= 2 } seq) return;
        if (Camera?.GetComponent<CameraDolly>()?.Path is { } path) path.SetWayPoints(seq.Path);
    }

    public void Update()
    {
        if (!IsPlaying || Sequence is null || Clock == SequenceClock.Manual) return;
        double dt = Clock == SequenceClock.UnscaledTime ? Time.UnscaledDeltaTime : Time.FrameDeltaTime;
        double next = _time + dt;
        if (next >= Sequence.Duration && Sequence.Wrap == SequenceWrap.Hold)
        {
            _time = Sequence.Duration;
            Evaluate();
            IsPlaying = false;
            Finished?.Invoke();
            return;
        }
        _time = Wrap(next);
        Evaluate();
    }

    double Wrap(double t)
    {
        if (!double.IsFinite(t)) t = 0;
        double d = Sequence?.Duration ?? 0;
        if (d <= 0) return Math.Max(0, t);
        if (Sequence!.Wrap == SequenceWrap.Loop) return t - Math.Floor(t / d) * d;
        return Math.Clamp(t, 0, d);
    }
}
