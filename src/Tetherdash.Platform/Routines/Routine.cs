using System.Collections;

namespace Tetherdash.Platform;

/// <summary>
/// A running routine: the handle <see cref="Component.StartRoutine"/> returns. Stop it with
/// <see cref="Component.StopRoutine"/> or <see cref="Stop"/>; another routine can wait for it to finish
/// by yielding it. A handle is used once: a finished routine does not start again.
/// </summary>
public sealed class Routine
{
    // What the routine is waiting for. Kept here, not in the yielded Wait, so waits can be shared.
    internal enum State { Frames, GameDeadline, RealDeadline, Until, While, Routine, Tween, EndOfFrame, FixedStep }

    readonly RoutineScheduler? _scheduler;
    IEnumerator? _top;
    Stack<IEnumerator>? _outer; // enclosing iterators of a nested one, innermost on top
    bool _executing;

    internal State WaitState;
    internal long YieldFrame;   // frame in which the current wait was yielded
    internal long ResumeFrame;
    internal double Deadline;
    internal Func<bool>? Condition;
    internal Routine? AwaitedRoutine;
    internal Tween? AwaitedTween;

    // The moments a wait yielded right after this routine ended would count from (see RoutineScheduler).
    internal double FinishedGameTime;
    internal double FinishedRealTime;

    internal Routine(RoutineScheduler? scheduler, Component owner, IEnumerator body)
    {
        _scheduler = scheduler;
        Owner = owner;
        Name = NameOf(body);
        _top = scheduler is null ? null : body;
        IsRunning = scheduler is not null;
    }

    /// <summary>The component the routine belongs to; it stops when that component is disabled or destroyed.</summary>
    public Component Owner { get; }

    /// <summary>The iterator method's name (for messages).</summary>
    public string Name { get; }

    public bool IsRunning { get; private set; }
    public bool IsFinished => !IsRunning;

    /// <summary>Stops the routine where it waits; its <c>finally</c> blocks run. Stopping a finished routine does nothing.</summary>
    public void Stop() => _scheduler?.Stop(this);

    public override string ToString() => $"routine '{Name}' of {Owner}";

    /// <summary>
    /// Runs the routine until it yields a wait or ends. Returns the wait (or null for the next frame);
    /// <paramref name="ended"/> tells that it ran out. Exceptions propagate with the routine ended.
    /// </summary>
    internal object? Step(out bool ended)
    {
        ended = false;
        _executing = true;
        try
        {
            while (true)
            {
                var it = _top!;
                bool moved = it.MoveNext();
                if (!IsRunning) { ended = true; return null; } // stopped from inside its own step
                if (!moved)
                {
                    if (_outer is null || _outer.Count == 0) { _top = null; MarkEnded(); ended = true; return null; }
                    _top = _outer.Pop();
                    continue;
                }
                switch (it.Current)
                {
                    case IEnumerator nested:
                        (_outer ??= new Stack<IEnumerator>()).Push(it);
                        _top = nested;
                        continue;
                    case Routine other when other == this:
                        throw new InvalidOperationException($"{this} waits for itself and would never resume.");
                    case Routine { IsFinished: true }:
                        continue;
                    case Tween { IsPlaying: false }:
                        continue;
                    case var wait:
                        return wait;
                }
            }
        }
        catch
        {
            MarkEnded();
            DisposeIterators(swallow: true);
            throw;
        }
        finally
        {
            _executing = false;
            if (!IsRunning) DisposeIterators(swallow: false);
        }
    }

    /// <summary>Ends the routine; the iterators are disposed now, or after the step that stopped it.</summary>
    internal void Halt()
    {
        if (!IsRunning) return;
        MarkEnded();
        if (!_executing) DisposeIterators(swallow: false);
    }

    void MarkEnded()
    {
        IsRunning = false;
        Condition = null;
        AwaitedRoutine = null;
        AwaitedTween = null;
        if (_scheduler is not null) (FinishedGameTime, FinishedRealTime) = _scheduler.CurrentBase();
    }

    void DisposeIterators(bool swallow)
    {
        // Innermost first, so finally blocks run in the order the code nests them.
        while (_top is not null)
        {
            var it = _top;
            _top = _outer is { Count: > 0 } ? _outer.Pop() : null;
            try { (it as IDisposable)?.Dispose(); }
            catch when (swallow) { }
        }
    }

    static string NameOf(IEnumerator body)
    {
        // An iterator method compiles to a class named "<Method>d__N"; a local iterator function to
        // "<<Enclosing>g__Local|N_M>d".
        var name = body.GetType().Name;
        int local = name.IndexOf(">g__", StringComparison.Ordinal);
        if (local >= 0)
        {
            int start = local + 4, end = name.IndexOf('|', start);
            return end > start ? name[start..end] : name;
        }
        int close = name.IndexOf('>', StringComparison.Ordinal);
        return name.StartsWith('<') && close > 1 ? name[1..close] : name;
    }
}
