namespace Tetherdash.Platform;

/// <summary>
/// Advances every enabled <see cref="Animator"/> of the scene once a frame, in the order they were
/// enabled: in game time (so slow motion slows the characters) unless an animator asks for the unscaled clock.
/// </summary>
public sealed class AnimationSystem
{
    readonly Engine _engine;
    readonly List<Animator> _animators = [];
    Animator[] _scratch = [];

    internal AnimationSystem(Engine engine) => _engine = engine;

    /// <summary>Animators currently enabled.</summary>
    public int Count => _animators.Count;

    internal void Add(Animator animator)
    {
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    internal void Remove(Animator animator) => _animators.Remove(animator);

    /// <summary>
    /// Every animator starts its state over: what the characters do next no longer depends on how long
    /// they idled before (a race's start, so that a replay of it poses them alike).
    /// </summary>
    public void RestartStates()
    {
        foreach (var animator in _animators) animator.RestartState();
    }

    internal void Tick()
    {
        int n = _animators.Count;
        if (n == 0) return;
        if (_scratch.Length < n) _scratch = new Animator[Math.Max(n, _scratch.Length * 2)];
        _animators.CopyTo(_scratch);
        float scaled = _engine.Time.FrameDeltaTime;
        float unscaled = _engine.Time.UnscaledDeltaTime;
        for (int i = 0; i < n; i++)
        {
            var a = _scratch[i];
            _scratch[i] = null!;
            if (a.IsActiveAndEnabled) a.Advance(a.UseUnscaledTime ? unscaled : scaled);
        }
    }
}
