namespace Tetherdash.Platform;

/// <summary>
/// The engine's running tweens, advanced once a frame after the routines. Tweens created during the
/// pass (in a callback) are first evaluated in the next frame. Nothing is allocated per frame.
/// </summary>
public sealed class TweenRunner
{
    readonly GameClock _clock;
    readonly List<Tween> _tweens = [];

    internal TweenRunner(Engine engine) => _clock = engine.Time;

    /// <summary>Tweens still playing (delayed ones included).</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.IsPlaying) n++;
            return n;
        }
    }

    /// <summary>
    /// Kills every tween of <paramref name="target"/> (a tween's target, or the object whose transform it
    /// moves) and returns how many. With <paramref name="complete"/> they jump to their end values first.
    /// </summary>
    public int KillAll(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        for (int i = 0; i < _tweens.Count; i++) // by index: completion callbacks may add tweens
        {
            var t = _tweens[i];
            if (!t.IsPlaying || !t.BelongsTo(target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    internal void Add(Tween tween) => _tweens.Add(tween);

    internal (double Game, double Real) Now() => (_clock.TimeAsDouble, _clock.UnscaledTimeAsDouble);

    internal void Tick()
    {
        double game = _clock.TimeAsDouble, real = _clock.UnscaledTimeAsDouble;
        int count = _tweens.Count;
        int i = 0;
        try
        {
            for (; i < count; i++) _tweens[i].Advance(game, real);
        }
        catch
        {
            // A callback threw: that tween is dropped so it does not throw every frame from now on.
            _tweens[i].Kill();
            throw;
        }
        finally
        {
            _tweens.RemoveAll(static t => !t.IsPlaying);
        }
    }
}
