using Vec = System.Numerics.Vector3;

namespace Tetherdash.Platform;

/// <summary>How a looping tween starts each new round.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value.</summary>
    Restart,
    /// <summary>Goes back and forth: every second round runs from the end value to the start value.</summary>
    Yoyo,
}

/// <summary>
/// A value moving from one end to the other over a time. A tween is a function of time: each frame it
/// is evaluated at (now − start) / duration, where start is its creation time plus its delay, so a long
/// frame lands on exactly the value due and completion fires exactly once. It runs on game time unless
/// made <see cref="SetUnscaled">unscaled</see>. Configure it fluently right after creating it:
/// <code>transform.TweenScale(1f, 0.4f).SetEase(Ease.OutBack).SetDelay(0.2f).OnComplete(Show);</code>
/// </summary>
/// <remarks>
/// Transform tweens read their start value when they start (after the delay), so a delayed tween
/// continues from wherever the object is by then. A tween whose target has been destroyed stops
/// without its completion callback. The default ease is <see cref="Ease.OutQuad"/>.
/// </remarks>
public sealed class Tween
{
    readonly TweenRunner _runner;
    readonly Action<float> _apply;  // takes the eased progress
    readonly Action? _begin;        // reads the start value, once, when the delay is over
    readonly double _createdGame, _createdReal;
    double _delay, _duration;
    int _loops = 1;
    Action? _onUpdate, _onComplete;
    bool _started;

    internal Tween(TweenRunner runner, float duration, Action<float> apply, Action? begin, object? target)
    {
        _runner = runner;
        _apply = apply;
        _begin = begin;
        Target = target;
        _duration = TimeMath.Seconds(duration);
        Duration = (float)_duration;
        (_createdGame, _createdReal) = runner.Now();
        IsPlaying = true;
        runner.Add(this);
    }

    public float Duration { get; }
    public float Delay => (float)_delay;
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public bool IsUnscaled { get; private set; }
    /// <summary>Rounds to play; -1 plays forever.</summary>
    public int Loops => _loops;
    public LoopType LoopType { get; private set; }

    /// <summary>The object the tween animates (a transform, or what <see cref="SetTarget"/> named); may be null.</summary>
    public object? Target { get; private set; }

    /// <summary>True from creation (its delay included) until it completes or is killed.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True once it reached its end (naturally or through <c>Kill(complete: true)</c>).</summary>
    public bool IsComplete { get; private set; }

    // ----- configuration -----

    public Tween SetEase(Ease ease)
    {
        if (!Enum.IsDefined(ease)) throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        Ease = ease;
        return this;
    }

    /// <summary>Waits this long (in the tween's own time) before starting. Negative counts as none.</summary>
    public Tween SetDelay(float seconds)
    {
        _delay = TimeMath.Seconds(seconds);
        return this;
    }

    /// <summary>Runs on real time, so the time scale (slow motion, a pause) does not touch it.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        IsUnscaled = unscaled;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> rounds (-1 or any negative: forever; 0 counts as 1).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        _loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }

    /// <summary>Names the object the tween belongs to, for <see cref="TweenRunner.KillAll"/>; a destroyed target stops it.</summary>
    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Called after every frame's new value (replaces an earlier callback).</summary>
    public Tween OnUpdate(Action? callback)
    {
        _onUpdate = callback;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (replaces an earlier callback); not when killed without completing.</summary>
    public Tween OnComplete(Action? callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end value and runs its
    /// update and completion callbacks (a tween looping forever ends on its end value).
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsPlaying) return;
        if (!complete || TargetIsGone()) { IsPlaying = false; return; }
        if (!_started) { _started = true; _begin?.Invoke(); }
        Finish(LoopType == LoopType.Yoyo && _loops > 0 && _loops % 2 == 0 ? 0f : 1f);
    }

    // ----- evaluation -----

    internal void Advance(double gameNow, double realNow)
    {
        if (!IsPlaying) return;
        if (TargetIsGone()) { IsPlaying = false; return; }

        double elapsed = (IsUnscaled ? realNow - _createdReal : gameNow - _createdGame) - _delay;
        if (elapsed < -TimeMath.Epsilon) return;
        if (!_started) { _started = true; _begin?.Invoke(); }
        if (!IsPlaying) return;

        if (_duration <= 0 || (_loops > 0 && elapsed >= _duration * _loops - TimeMath.Epsilon))
        {
            Finish(LoopType == LoopType.Yoyo && _loops % 2 == 0 ? 0f : 1f);
            return;
        }

        double round = Math.Floor(Math.Max(0, elapsed) / _duration);
        float t = (float)Math.Clamp(elapsed / _duration - round, 0, 1);
        if (LoopType == LoopType.Yoyo && round % 2 == 1) t = 1 - t;
        _apply(Easing.Evaluate(Ease, t));
        _onUpdate?.Invoke();
    }

    void Finish(float t)
    {
        _apply(Easing.Evaluate(Ease, t));
        _onUpdate?.Invoke();
        if (!IsPlaying) return; // killed by its own update callback
        IsPlaying = false;
        IsComplete = true;
        _onComplete?.Invoke();
    }

    bool TargetIsGone() => Target switch
    {
        Transform t => t.GameObject.IsDestroyed,
        GameObject go => go.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };

    internal bool BelongsTo(object target) =>
        ReferenceEquals(Target, target) || (Target is Transform t && ReferenceEquals(t.GameObject, target));

    public override string ToString() => $"Tween({Duration}s, {Ease}{(Target is null ? "" : $", {Target}")})";

    // ----- plain values -----

    /// <summary>The building block: <paramref name="apply"/> receives the eased progress, 0 to 1 (beyond, for back and elastic eases).</summary>
    public static Tween To(Engine engine, float duration, Action<float> apply)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(apply);
        return new Tween(engine.Tweens, duration, apply, null, null);
    }

    /// <summary>Any value with a lerp of its own (which should return the ends exactly at 0 and 1).</summary>
    public static Tween To<T>(Engine engine, T from, T to, float duration, Func<T, T, float, T> lerp, Action<T> setter)
    {
        ArgumentNullException.ThrowIfNull(lerp);
        ArgumentNullException.ThrowIfNull(setter);
        return To(engine, duration, t => setter(lerp(from, to, t)));
    }

    public static Tween Float(Engine engine, float from, float to, float duration, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return To(engine, duration, t => setter(Lerp(from, to, t)));
    }

    public static Tween Vector3(Engine engine, Vec from, Vec to, float duration, Action<Vec> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return To(engine, duration, t => setter(Lerp(from, to, t)));
    }

    public static Tween Color(Engine engine, Color from, Color to, float duration, Action<Color> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return To(engine, duration, t => setter(Lerp(from, to, t)));
    }

    // Unclamped (the back and elastic eases overshoot) and exact at both ends.
    internal static float Lerp(float a, float b, float t) => a * (1 - t) + b * t;
    internal static Vec Lerp(Vec a, Vec b, float t) => a * (1 - t) + b * t;
    internal static Color Lerp(Color a, Color b, float t) =>
        new(Lerp(a.R, b.R, t), Lerp(a.G, b.G, t), Lerp(a.B, b.B, t), Lerp(a.A, b.A, t));
}
