namespace Tetherdash.Platform;

public enum AnimatorParameterType { Trigger, Bool, Int, Float }

/// <summary>A named input of a state machine with its default value (bools and triggers: 0 or 1).</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f);

public enum ConditionMode
{
    /// <summary>A bool is true or a trigger is set.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Equals,
    NotEqual,
    Greater,
    Less,
}

/// <summary>One test of a transition on a parameter.</summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f)
{
    public override string ToString() => Mode switch
    {
        ConditionMode.If => Parameter,
        ConditionMode.IfNot => "!" + Parameter,
        ConditionMode.Equals => $"{Parameter} == {Threshold}",
        ConditionMode.NotEqual => $"{Parameter} != {Threshold}",
        ConditionMode.Greater => $"{Parameter} > {Threshold}",
        _ => $"{Parameter} < {Threshold}",
    };
}

/// <summary>A state of the machine: a clip played at a speed.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip, float speed = 1f)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A state needs a name.", nameof(name));
        if (!float.IsFinite(speed) || speed < 0) throw new ArgumentException($"State '{name}' has an impossible speed {speed}.", nameof(speed));
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; }
    public float Speed { get; }
    /// <summary>Seconds of clip; a state without a clip counts as length 0 (it is over at once).</summary>
    public float Length => Clip?.Length ?? 0f;
    internal int Index { get; set; }
}

/// <summary>
/// A way from one state (or from any state, when <see cref="From"/> is null) to another. It is taken when
/// every condition holds and, with <see cref="HasExitTime"/>, once the source has played to
/// <see cref="ExitTime"/> (a fraction of its length; in a looping state each pass of that point counts).
/// Triggers it tests are consumed when it is taken.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string? from, string to, IEnumerable<AnimatorCondition>? conditions = null,
        bool hasExitTime = false, float exitTime = 1f, float duration = 0.1f, bool fixedDuration = true,
        float offset = 0f, bool canTransitionToSelf = false)
    {
        if (string.IsNullOrWhiteSpace(to)) throw new ArgumentException("A transition needs a target state.", nameof(to));
        if (!float.IsFinite(exitTime) || exitTime < 0) throw new ArgumentException($"Transition to '{to}' has an impossible exit time {exitTime}.", nameof(exitTime));
        if (!float.IsFinite(duration) || duration < 0) throw new ArgumentException($"Transition to '{to}' has an impossible duration {duration}.", nameof(duration));
        if (!float.IsFinite(offset) || offset < 0) throw new ArgumentException($"Transition to '{to}' has an impossible offset {offset}.", nameof(offset));
        From = from;
        To = to;
        Conditions = (conditions ?? []).ToArray();
        HasExitTime = hasExitTime;
        ExitTime = exitTime;
        Duration = duration;
        FixedDuration = fixedDuration;
        Offset = offset;
        CanTransitionToSelf = canTransitionToSelf;
        if (!hasExitTime && Conditions.Count == 0)
            throw new ArgumentException($"Transition {from ?? "*"} -> {to} has neither conditions nor an exit time.", nameof(conditions));
    }

    public string? From { get; }
    public string To { get; }
    public IReadOnlyList<AnimatorCondition> Conditions { get; }
    public bool HasExitTime { get; }
    public float ExitTime { get; }
    /// <summary>Cross-fade length: seconds when <see cref="FixedDuration"/>, else a fraction of the target state's length.</summary>
    public float Duration { get; }
    public bool FixedDuration { get; }
    /// <summary>Where the target starts, as a fraction of its length.</summary>
    public float Offset { get; }
    /// <summary>For any-state transitions: may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; }

    internal int FromIndex = -1;
    internal int ToIndex;
    internal int[] ConditionParameters = [];

    public override string ToString() => $"{From ?? "*"} -> {To} [{string.Join(", ", Conditions)}]{(HasExitTime ? $" exit {ExitTime}" : "")}";
}

/// <summary>
/// The shape of a state machine: parameters, states and transitions. Immutable once built and shared by
/// every animator that uses it; the values of the parameters live in each animator.
/// </summary>
public sealed class AnimatorController
{
    readonly AnimatorParameter[] _parameters;
    readonly AnimatorState[] _states;
    readonly AnimatorTransition[] _anyState;
    readonly AnimatorTransition[][] _fromState;
    readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);

    public AnimatorController(string name, IEnumerable<AnimatorParameter> parameters, IEnumerable<AnimatorState> states,
        IEnumerable<AnimatorTransition> transitions, string? defaultState = null)
    {
        Name = name;
        _parameters = parameters.ToArray();
        _states = states.ToArray();
        if (_states.Length == 0) throw new ArgumentException($"Controller '{name}' has no states.", nameof(states));

        for (int i = 0; i < _parameters.Length; i++)
        {
            var p = _parameters[i];
            if (string.IsNullOrWhiteSpace(p.Name)) throw new ArgumentException($"Controller '{name}' has a parameter without a name.", nameof(parameters));
            if (!_parameterIndex.TryAdd(p.Name, i)) throw new ArgumentException($"Controller '{name}' has two parameters named '{p.Name}'.", nameof(parameters));
        }
        for (int i = 0; i < _states.Length; i++)
        {
            if (!_stateIndex.TryAdd(_states[i].Name, i)) throw new ArgumentException($"Controller '{name}' has two states named '{_states[i].Name}'.", nameof(states));
            _states[i].Index = i;
        }

        var any = new List<AnimatorTransition>();
        var from = _states.Select(_ => new List<AnimatorTransition>()).ToArray();
        foreach (var t in transitions)
        {
            if (!_stateIndex.TryGetValue(t.To, out t.ToIndex))
                throw new ArgumentException($"Controller '{name}': transition {t} leads to an unknown state '{t.To}'.", nameof(transitions));
            t.ConditionParameters = new int[t.Conditions.Count];
            for (int c = 0; c < t.Conditions.Count; c++)
            {
                var cond = t.Conditions[c];
                if (!_parameterIndex.TryGetValue(cond.Parameter, out int pi))
                    throw new ArgumentException($"Controller '{name}': transition {t} tests an unknown parameter '{cond.Parameter}'.", nameof(transitions));
                var type = _parameters[pi].Type;
                bool fits = cond.Mode switch
                {
                    ConditionMode.If => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
                    ConditionMode.IfNot => type is AnimatorParameterType.Bool,
                    ConditionMode.Equals or ConditionMode.NotEqual => type is AnimatorParameterType.Int,
                    _ => type is AnimatorParameterType.Int or AnimatorParameterType.Float,
                };
                if (!fits) throw new ArgumentException($"Controller '{name}': transition {t} cannot test {type} parameter '{cond.Parameter}' that way.", nameof(transitions));
                t.ConditionParameters[c] = pi;
            }
            if (t.From is null) { any.Add(t); continue; }
            if (!_stateIndex.TryGetValue(t.From, out t.FromIndex))
                throw new ArgumentException($"Controller '{name}': transition {t} starts from an unknown state '{t.From}'.", nameof(transitions));
            from[t.FromIndex].Add(t);
        }
        _anyState = any.ToArray();
        _fromState = from.Select(l => l.ToArray()).ToArray();

        DefaultState = defaultState is null ? _states[0]
            : _stateIndex.TryGetValue(defaultState, out int d) ? _states[d]
            : throw new ArgumentException($"Controller '{name}' has no default state '{defaultState}'.", nameof(defaultState));
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorState> States => _states;
    public AnimatorState DefaultState { get; }
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;
    public IReadOnlyList<AnimatorTransition> TransitionsFrom(AnimatorState state) => _fromState[state.Index];

    public AnimatorState? FindState(string name) => _stateIndex.TryGetValue(name, out int i) ? _states[i] : null;
    public int ParameterIndex(string name) => _parameterIndex.TryGetValue(name, out int i) ? i : -1;
    public bool HasParameter(string name, AnimatorParameterType type) =>
        _parameterIndex.TryGetValue(name, out int i) && _parameters[i].Type == type;

    /// <summary>Every clip the states play, once each.</summary>
    public IEnumerable<AnimationClip> Clips => _states.Where(s => s.Clip is not null).Select(s => s.Clip!).Distinct();

    internal AnimatorState StateAt(int index) => _states[index];
    internal AnimatorTransition[] AnyStateArray => _anyState;
    internal AnimatorTransition[] FromStateArray(int state) => _fromState[state];
}
