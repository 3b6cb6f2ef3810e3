namespace Tetherdash.Platform;

/// <summary>
/// The game's clock. Game time is real time times <see cref="TimeScale"/>; physics runs in fixed
/// steps of <see cref="FixedDeltaTime"/> game seconds. The frame loop advances it; nothing reads a wall clock.
/// </summary>
public sealed class GameClock
{
    // Slow motion can push the scale to zero; a frame never counts more than this much game time,
    // so a hitch does not make the simulation jump.
    public const float DefaultMaximumDeltaTime = 1f / 3f;
    const double StepEpsilon = 1e-7;

    float _fixedDeltaTime = 0.02f;
    float _timeScale = 1f;
    double _accumulatedFixedTime;
    bool _inFixedStep;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Length of one physics step in game seconds.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value >= 0.0001f ? value : 0.0001f;
    }

    /// <summary>The most game time one frame may advance.</summary>
    public float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    /// <summary>The most fixed steps one frame may run; debt beyond it is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 20;

    /// <summary>Game time at the start of this frame (or of the current fixed step inside one).</summary>
    public float Time => (float)(_inFixedStep ? FixedTimeAsDouble : TimeAsDouble);
    public double TimeAsDouble { get; private set; }

    /// <summary>Game seconds of this frame; inside a fixed step it is the step length, as components expect.</summary>
    public float DeltaTime => _inFixedStep ? _fixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds the game has run, slow motion or not; it stands still while the game is paused.</summary>
    public float UnscaledTime => (float)UnscaledTimeAsDouble;
    public double UnscaledTimeAsDouble { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>
    /// The host's seconds, which run on while the game is paused: only the interface's own fades and
    /// the caret read them, so a menu over a frozen game still answers the pointer.
    /// </summary>
    public float RealTime => (float)RealTimeAsDouble;
    public double RealTimeAsDouble { get; private set; }
    public float RealDeltaTime { get; private set; }

    public float FixedTime => (float)FixedTimeAsDouble;
    public double FixedTimeAsDouble { get; private set; }

    public long FrameCount { get; private set; }
    public long FixedStepCount { get; private set; }
    public bool InFixedStep => _inFixedStep;

    /// <summary>
    /// How far game time lies between the last fixed step and the next, 0..1, for drawing: the time not yet
    /// stepped over the step length. Debt dropped by a long frame is not owed, so it does not count.
    /// </summary>
    public float InterpolationFactor =>
        _fixedDeltaTime <= 0 ? 1f : (float)Math.Clamp(_accumulatedFixedTime / _fixedDeltaTime, 0, 1);

    /// <summary>Starts a frame of <paramref name="realSeconds"/> and returns how many fixed steps it runs.</summary>
    internal int BeginFrame(double realSeconds)
    {
        realSeconds = AdvanceRealTime(realSeconds);
        FrameCount++;
        UnscaledDeltaTime = (float)realSeconds;
        UnscaledTimeAsDouble += realSeconds;

        double scaled = Math.Min(realSeconds * _timeScale, MaximumDeltaTime);
        FrameDeltaTime = (float)scaled;
        TimeAsDouble += scaled;

        _accumulatedFixedTime += scaled;
        int steps = (int)Math.Floor((_accumulatedFixedTime + StepEpsilon) / _fixedDeltaTime);
        if (steps > MaxFixedStepsPerFrame)
        {
            steps = MaxFixedStepsPerFrame;
            _accumulatedFixedTime = steps * (double)_fixedDeltaTime;
        }
        return steps;
    }

    /// <summary>
    /// The next frame's fixed steps start from a whole step at the game time of now: time not yet stepped
    /// over is dropped and the fixed time is set to the game time. A stage starts so, and its steps then fall
    /// on the same frames and times, relative to its start, whatever ran before it.
    /// </summary>
    public void RestartFixedStepPhase()
    {
        _accumulatedFixedTime = 0;
        FixedTimeAsDouble = TimeAsDouble;
    }

    /// <summary>A frame of a paused game: only real time passes; game time, unscaled time and the frame count hold.</summary>
    internal void BeginPausedFrame(double realSeconds) => AdvanceRealTime(realSeconds);

    double AdvanceRealTime(double realSeconds)
    {
        if (double.IsNaN(realSeconds) || realSeconds < 0) realSeconds = 0;
        RealDeltaTime = (float)realSeconds;
        RealTimeAsDouble += realSeconds;
        return realSeconds;
    }

    internal void BeginFixedStep()
    {
        _inFixedStep = true;
        FixedTimeAsDouble += _fixedDeltaTime;
        _accumulatedFixedTime = Math.Max(0, _accumulatedFixedTime - _fixedDeltaTime);
        FixedStepCount++;
    }

    internal void EndFixedStep() => _inFixedStep = false;
}
