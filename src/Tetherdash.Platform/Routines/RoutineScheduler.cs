using System.Collections;

namespace Tetherdash.Platform;

/// <summary>
/// Runs the waiting routines of components. The frame loop calls it three times a frame: after each
/// fixed step (routines waiting for <see cref="Wait.FixedStep"/>), after the updates (every other wait)
/// and after the late updates (routines waiting for <see cref="Wait.EndOfFrame"/>).
/// </summary>
/// <remarks>
/// <para>
/// A timed wait stores an absolute deadline and resumes in the first frame whose time is at or past it
/// (to within a microsecond). The time lost between the deadline and that frame is not lost to the
/// routine: while a routine runs because its deadline came, "now" for the waits it yields is that
/// deadline. A chain of 0.1 s waits therefore ends at 0.1, 0.2, 0.3… exactly however the frames fall,
/// and five ticks of 1.17 s take 5.85 s, not five frames' overshoot more. A routine started while
/// another runs on a deadline counts from that deadline too, so a countdown whose every tick starts the
/// next keeps time as well.
/// </para>
/// <para>
/// Game-time deadlines are compared with game time, so a change of time scale in the middle of a wait
/// stretches or shortens what is left of it; real-time deadlines ignore the scale.
/// </para>
/// <para>
/// A routine resumes at most once per pass. After a long frame, a chain of short waits that fell behind
/// catches up one wait per frame over the next frames, still on its own deadlines. Nothing here
/// allocates in the steady state; only the iterators and the waits they yield do.
/// </para>
/// <para>
/// An exception thrown by a routine ends that routine and is rethrown as a <see cref="RoutineException"/>
/// naming the routine and its component.
/// </para>
/// </remarks>
public sealed class RoutineScheduler
{
    readonly GameClock _clock;
    readonly List<Routine> _routines = [];
    readonly List<Routine> _endOfFrame = [];
    readonly List<Routine> _fixedStep = [];

    // The logical "now" of the routine being run, while one is.
    bool _inStep;
    double _baseGame, _baseReal;

    internal RoutineScheduler(Engine engine) => _clock = engine.Time;

    /// <summary>Routines still running.</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var r in _routines) if (r.IsRunning) n++;
            return n;
        }
    }

    /// <summary>Stops every routine of <paramref name="owner"/> (its component was disabled or destroyed).</summary>
    public void StopAll(Component owner)
    {
        // By index: a stopped routine's finally blocks may start others.
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && r.Owner == owner) Stop(r);
        }
    }

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(this, owner, body);
        _routines.Add(routine);
        var (game, real) = CurrentBase();
        Run(routine, game, real);
        return routine;
    }

    /// <summary>A handle for a routine that never ran (its component was inactive).</summary>
    internal static Routine NotStarted(Component owner, IEnumerator body) => new(null, owner, body);

    internal void Stop(Routine routine)
    {
        try { routine.Halt(); }
        catch (Exception e) { throw new RoutineException(routine, e); }
    }

    /// <summary>The moment waits yielded now count from: the running routine's due time, or the clock.</summary>
    internal (double Game, double Real) CurrentBase() =>
        _inStep ? (_baseGame, _baseReal) : (GameNow, _clock.UnscaledTimeAsDouble);

    double GameNow => _clock.InFixedStep ? _clock.FixedTimeAsDouble : _clock.TimeAsDouble;

    /// <summary>Every wait but the end of frame and the fixed step; called after the updates.</summary>
    internal void Tick()
    {
        long frame = _clock.FrameCount;
        double game = _clock.TimeAsDouble, real = _clock.UnscaledTimeAsDouble;
        int count = _routines.Count; // routines started during this pass wait for the next
        try
        {
            for (int i = 0; i < count; i++)
            {
                var r = _routines[i];
                if (!r.IsRunning || r.YieldFrame >= frame) continue;
                switch (r.WaitState)
                {
                    case Routine.State.Frames when frame >= r.ResumeFrame:
                        Run(r, game, real);
                        break;
                    case Routine.State.GameDeadline when game >= r.Deadline - TimeMath.Epsilon:
                        Run(r, r.Deadline, real);
                        break;
                    case Routine.State.RealDeadline when real >= r.Deadline - TimeMath.Epsilon:
                        Run(r, game, r.Deadline);
                        break;
                    case Routine.State.Until when Check(r, expected: true):
                    case Routine.State.While when Check(r, expected: false):
                        Run(r, game, real);
                        break;
                    case Routine.State.Routine when r.AwaitedRoutine!.IsFinished:
                        Run(r, r.AwaitedRoutine.FinishedGameTime, r.AwaitedRoutine.FinishedRealTime);
                        break;
                    case Routine.State.Tween when !r.AwaitedTween!.IsPlaying:
                        Run(r, game, real);
                        break;
                }
            }
        }
        finally
        {
            _routines.RemoveAll(static r => !r.IsRunning);
        }
    }

    /// <summary>Routines waiting for the end of the frame; called after the late updates.</summary>
    internal void EndOfFrame() => RunWaiting(_endOfFrame, Routine.State.EndOfFrame);

    /// <summary>Routines waiting for a fixed step; called after each step's physics callbacks.</summary>
    internal void AfterFixedStep() => RunWaiting(_fixedStep, Routine.State.FixedStep);

    void RunWaiting(List<Routine> waiting, Routine.State state)
    {
        int count = waiting.Count, i = 0; // those that wait again join the next pass
        try
        {
            for (; i < count; i++)
            {
                var r = waiting[i];
                if (r.IsRunning && r.WaitState == state) Run(r, GameNow, _clock.UnscaledTimeAsDouble);
            }
        }
        finally
        {
            waiting.RemoveRange(0, Math.Min(i + 1, count));
        }
    }

    bool Check(Routine r, bool expected)
    {
        try { return r.Condition!() == expected; }
        catch (Exception e)
        {
            r.Halt();
            throw new RoutineException(r, e);
        }
    }

    /// <summary>Runs one step of <paramref name="r"/> with "now" set to its due time, and files its next wait.</summary>
    void Run(Routine r, double baseGame, double baseReal)
    {
        bool wasInStep = _inStep;
        double savedGame = _baseGame, savedReal = _baseReal;
        _inStep = true;
        _baseGame = baseGame;
        _baseReal = baseReal;
        try
        {
            object? yielded;
            try { yielded = r.Step(out bool ended); if (ended) return; }
            catch (Exception e) { throw new RoutineException(r, e); }
            File(r, yielded, baseGame, baseReal);
        }
        finally
        {
            _inStep = wasInStep;
            _baseGame = savedGame;
            _baseReal = savedReal;
        }
    }

    void File(Routine r, object? yielded, double baseGame, double baseReal)
    {
        long frame = _clock.FrameCount;
        r.YieldFrame = frame;
        r.Condition = null;
        r.AwaitedRoutine = null;
        r.AwaitedTween = null;
        switch (yielded)
        {
            case null:
                r.WaitState = Routine.State.Frames;
                r.ResumeFrame = frame + 1;
                break;
            case Wait w:
                switch (w.WaitKind)
                {
                    case Wait.Kind.Frames:
                        r.WaitState = Routine.State.Frames;
                        r.ResumeFrame = frame + w.FrameCount;
                        break;
                    case Wait.Kind.GameSeconds:
                        r.WaitState = Routine.State.GameDeadline;
                        r.Deadline = baseGame + w.Duration;
                        break;
                    case Wait.Kind.RealSeconds:
                        r.WaitState = Routine.State.RealDeadline;
                        r.Deadline = baseReal + w.Duration;
                        break;
                    case Wait.Kind.Until:
                        r.WaitState = Routine.State.Until;
                        r.Condition = w.Condition;
                        break;
                    case Wait.Kind.While:
                        r.WaitState = Routine.State.While;
                        r.Condition = w.Condition;
                        break;
                    case Wait.Kind.EndOfFrame:
                        r.WaitState = Routine.State.EndOfFrame;
                        _endOfFrame.Add(r);
                        break;
                    case Wait.Kind.FixedStep:
                        r.WaitState = Routine.State.FixedStep;
                        _fixedStep.Add(r);
                        break;
                }
                break;
            case Routine other:
                r.WaitState = Routine.State.Routine;
                r.AwaitedRoutine = other;
                break;
            case Tween tween:
                r.WaitState = Routine.State.Tween;
                r.AwaitedTween = tween;
                break;
            default:
                r.Halt();
                throw new RoutineException(r, new InvalidOperationException(
                    $"it yielded a {yielded.GetType().Name}; a routine yields null, a Wait, an IEnumerator, a Routine or a Tween."));
        }
    }
}

/// <summary>A routine threw; the routine has ended. The original exception is the inner one.</summary>
public sealed class RoutineException : Exception
{
    public RoutineException(Routine routine, Exception inner)
        : base($"Routine '{routine.Name}' of {routine.Owner} failed: {inner.Message}", inner)
    {
        Routine = routine;
    }

    public Routine Routine { get; }
}
