/*
 * Game code writes parameters and asks for fades between frames; those calls only change fields of
 * a lazily built Runtime. Advance then does the work: it binds bones, tests transitions, cuts the
 * frame into pieces at exit times and fade ends, dispatches events after each piece and writes the
 * blended pose once at the end. Both code-driven and controller-driven fades go through StartFade,
 * so the two obey the same rules. Replacing the Runtime object is how a new controller or Rebind
 * takes hold, and running methods compare references to notice it.
 */
using System.Numerics;

namespace Tetherdash.Platform;

/// <summary>
/// Plays a state machine of clips on the bones below its object. Game code talks to it through named
/// parameters (triggers, bools, integers, floats), <see cref="CrossFade"/> and <see cref="Play"/>; the
/// animation system advances it once a frame in game time (after tweens, before late updates), moves the
/// bones, and calls the handlers of every clip event passed on the way, in time order. A long frame is
/// played in pieces, so transitions on clip end happen at the right moment and no event is skipped or
/// repeated. Unknown names are ignored (and counted in <see cref="IgnoredRequests"/>), as game logic
/// expects of its character assets.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// Bounds the loop in Advance, which could otherwise spin on states whose exits are due at
    /// once, such as two zero-length states leading to each other. Time still unplayed after the
    /// last piece is dropped.
    /// </summary>
    const int MaxPiecesPerFrame = 64;
    /// <summary>
    /// Slack in seconds for sums of doubles, so that a fade or exit that rounding leaves a hair
    /// short still counts as reached.
    /// </summary>
    const double TimeEpsilon = 1e-9;

    AnimatorController? _controller;
    /// <summary>
    /// Null means "build afresh on the next access through Rt". It is kept out of copies so that
    /// two animators do not advance one set of times and parameters.
    /// </summary>
    [NotCopied] Runtime? _runtime;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            // Assigning the same controller keeps playback going; a different one discards state,
            // parameter values and bone bindings together, since their indices belong to the old
            // controller.
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _runtime = null;
        }
    }

    /// <summary>Playback rate of the whole machine (0 pauses it; negative counts as 0).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Runs on the unscaled clock (menus); racers run in game time.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Requests with an unknown name or the wrong parameter type, ignored so far.</summary>
    public int IgnoredRequests { get; private set; }

    /// <summary>Events that fired with no handler registered for them.</summary>
    public int UnhandledEvents { get; private set; }

    /// <summary>
    /// During a fade this is still the state being left; the target takes its place only when the
    /// fade completes.
    /// </summary>
    public AnimatorState? CurrentState => Rt is { } rt ? rt.Controller.StateAt(rt.Current) : null;
    public string CurrentStateName => CurrentState?.Name ?? "";
    /// <summary>Played fraction of the current state (above 1 once a one-shot clip is over or a loop has cycled).</summary>
    public double NormalizedTime => Rt is { } rt ? Normalized(rt.Controller.StateAt(rt.Current), rt.CurrentTime) : 0;
    public bool IsInTransition => Rt?.Fading ?? false;
    public AnimatorState? NextState => Rt is { Fading: true } rt ? rt.Controller.StateAt(rt.Next) : null;
    public string NextStateName => NextState?.Name ?? "";
    public double NextNormalizedTime => Rt is { Fading: true } rt ? Normalized(rt.Controller.StateAt(rt.Next), rt.NextTime) : 0;
    /// <summary>How far the running cross-fade has come, 0..1 (0 when none runs).</summary>
    public float TransitionProgress => Rt is { Fading: true } rt && rt.FadeDuration > 0 ? (float)Math.Clamp(rt.FadeElapsed / rt.FadeDuration, 0, 1) : 0f;

    public bool HasState(string name) => _controller?.FindState(name) is not null;

    // ----- parameters -----

    public void SetTrigger(string name) => SetValue(name, AnimatorParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => SetValue(name, AnimatorParameterType.Trigger, 0f);
    public bool IsTriggerSet(string name) => GetValue(name, AnimatorParameterType.Trigger) != 0f;
    public void SetBool(string name, bool value) => SetValue(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public bool GetBool(string name) => GetValue(name, AnimatorParameterType.Bool) != 0f;
    /// <summary>
    /// Values are stored as floats, so integers are exact only up to 16,777,216 in magnitude.
    /// </summary>
    public void SetInteger(string name, int value) => SetValue(name, AnimatorParameterType.Int, value);
    public int GetInteger(string name) => (int)GetValue(name, AnimatorParameterType.Int);
    public void SetFloat(string name, float value) => SetValue(name, AnimatorParameterType.Float, float.IsFinite(value) ? value : 0f);
    public float GetFloat(string name) => GetValue(name, AnimatorParameterType.Float);

    /// <summary>
    /// Only stores the value; transitions look at it during Advance. A trigger therefore stays set
    /// until a transition consumes it or ResetTrigger clears it. The type must match exactly:
    /// SetFloat on an integer parameter changes nothing and is counted as ignored.
    /// </summary>
    void SetValue(string name, AnimatorParameterType type, float value)
    {
        var rt = Rt;
        int i = rt?.Controller.ParameterIndex(name) ?? -1;
        if (rt is null || i < 0 || rt.Controller.Parameters[i].Type != type) { IgnoredRequests++; return; }
        rt.Values[i] = value;
    }

    /// <summary>
    /// Unknown names and mismatched types read as 0, and unlike writes they are not counted.
    /// </summary>
    float GetValue(string name, AnimatorParameterType type)
    {
        var rt = Rt;
        int i = rt?.Controller.ParameterIndex(name) ?? -1;
        return rt is null || i < 0 || rt.Controller.Parameters[i].Type != type ? 0f : rt.Values[i];
    }

    // ----- state changes from code -----

    /// <summary>
    /// Fades into <paramref name="stateName"/> over <paramref name="normalizedDuration"/> of that state's
    /// length, starting it at <paramref name="normalizedOffset"/>. A fade that interrupts another starts
    /// from the pose shown at that moment.
    /// </summary>
    public void CrossFade(string stateName, float normalizedDuration, float normalizedOffset = 0f)
    {
        var rt = Rt;
        var state = rt?.Controller.FindState(stateName);
        if (rt is null || state is null) { IgnoredRequests++; return; }
        float d = float.IsFinite(normalizedDuration) ? Math.Max(0f, normalizedDuration) : 0f;
        // The duration is a fraction of the target state's length: 0.25 into a 2-second state
        // fades for 0.5 seconds. A zero duration or a zero-length target switches at once.
        StartFade(rt, state.Index, d * state.Length, Offset(normalizedOffset));
    }

    /// <summary>As <see cref="CrossFade"/> with the fade given in seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, float normalizedOffset = 0f)
    {
        var rt = Rt;
        var state = rt?.Controller.FindState(stateName);
        if (rt is null || state is null) { IgnoredRequests++; return; }
        StartFade(rt, state.Index, float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f, Offset(normalizedOffset));
    }

    /// <summary>Switches to <paramref name="stateName"/> at once, at <paramref name="normalizedTime"/>.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var rt = Rt;
        var state = rt?.Controller.FindState(stateName);
        if (rt is null || state is null) { IgnoredRequests++; return; }
        // Any running fade is dropped with its frozen source, but the bones keep their old pose
        // until the next Advance writes one.
        rt.Fading = false;
        rt.SourceFrozen = false;
        rt.Current = state.Index;
        rt.CurrentTime = Offset(normalizedTime) * state.Length;
    }

    /// <summary>The state playing (or being faded to) starts over from its beginning, with no fade.</summary>
    public void RestartState()
    {
        if (Rt is not { } rt) return;
        // In a fade the target wins, so the machine ends up where it was heading. Parameters are
        // left alone, and a trigger already set can still fire afterwards.
        rt.Current = rt.Fading ? rt.Next : rt.Current;
        rt.Fading = false;
        rt.SourceFrozen = false;
        rt.CurrentTime = 0;
    }

    /// <summary>Back to the default state with default parameters; bones are found again.</summary>
    public void Rebind() => _runtime = null;

    /// <summary>
    /// There is no upper limit: an offset of 1.5 starts a looping clip halfway through its second
    /// pass and a one-shot clip at its held end.
    /// </summary>
    static float Offset(float normalized) => float.IsFinite(normalized) ? Math.Max(0f, normalized) : 0f;

    // ----- lifecycle -----

    protected internal override void OnEnable() => Engine.Animation.Add(this);
    /// <summary>
    /// The runtime is kept, so an animator enabled again carries on from the state and time it had.
    /// </summary>
    protected internal override void OnDisable() => Engine.Animation.Remove(this);

    /// <summary>
    /// Null only when no controller is set. Even reading a property such as CurrentState can create
    /// the runtime here, with default parameters and no bones bound yet.
    /// </summary>
    Runtime? Rt
    {
        get
        {
            if (_runtime is null && _controller is not null) _runtime = new Runtime(_controller);
            return _runtime;
        }
    }

    // ----- the frame -----

    /// <summary>Plays <paramref name="deltaTime"/> seconds and poses the bones.</summary>
    internal void Advance(float deltaTime)
    {
        var rt = Rt;
        if (rt is null) return;
        if (!rt.Bound) Bind(rt);
        // The stored count starts at -1, which forces a scan on the first frame; later scans
        // follow a change in the number of components.
        if (rt.ReceiverScanCount != GameObject.Components.Count) ScanReceivers(rt);

        // Counted in animator seconds, meaning frame time multiplied by Speed. A zero, negative or
        // non-finite delta gives 0, yet the loop below still runs, so transitions already due are
        // taken and the pose is written even while paused.
        double remaining = float.IsFinite(deltaTime) && deltaTime > 0 && Speed > 0 ? (double)deltaTime * Speed : 0;
        double frameOffset = 0;
        // Conditions are tested at the start of a frame and when a fade ends, not during a fade,
        // so a trigger set in mid-fade waits for its end.
        if (!rt.Fading) TryConditionTransitions(rt);

        // For example, a 0.5 s frame at 0.8 s of a 1 s state with an exit at its end and a 0.1 s
        // fade plays 0.2 s to the exit, 0.1 s of fade, then 0.2 s of the target alone.
        for (int piece = 0; piece < MaxPiecesPerFrame; piece++)
        {
            double step = remaining;
            AnimatorTransition? exit = null;
            if (rt.Fading)
                step = Math.Min(step, Math.Max(0, rt.FadeDuration - rt.FadeElapsed));
            else if (NextExit(rt, out double cut) is { } due && cut <= step)
            {
                step = cut;
                exit = due;
            }

            if (step > 0)
            {
                PlayPiece(rt, step, frameOffset);
                frameOffset += step;
                remaining -= step;
                if (!ReferenceEquals(_runtime, rt)) return; // a handler swapped the controller
            }

            // The target keeps the time it reached while fading in, so its clip runs on without a
            // jump.
            if (rt.Fading && rt.FadeElapsed >= rt.FadeDuration - TimeEpsilon)
            {
                rt.Current = rt.Next;
                rt.CurrentTime = rt.NextTime;
                rt.Fading = false;
                rt.SourceFrozen = false;
                TryConditionTransitions(rt);
                continue;
            }
            if (exit is not null)
            {
                // Taken only after the piece has played, so events before the exit moment fire
                // while the old state is still current.
                Take(rt, exit);
                continue;
            }
            if (remaining <= TimeEpsilon) break;
        }
        // Written once, after all pieces, so event handlers still see the bones as the previous
        // frame left them.
        WritePose(rt);
    }

    void PlayPiece(Runtime rt, double step, double frameOffset)
    {
        var events = rt.Events;
        events.Clear();
        // A frozen source is a still pose: its time stands and it fires no events. Otherwise both
        // states of a fade advance and both fire theirs.
        if (!rt.SourceFrozen) rt.CurrentTime = PlayState(rt, rt.Current, rt.CurrentTime, step, frameOffset);
        if (rt.Fading)
        {
            rt.NextTime = PlayState(rt, rt.Next, rt.NextTime, step, frameOffset);
            rt.FadeElapsed += step;
        }
        if (events.Count == 0) return;
        // Merges the events of the two states by the moment they fall in the frame; equal moments
        // have no guaranteed order.
        if (events.Count > 1) events.Sort(static (a, b) => a.Offset.CompareTo(b.Offset));
        // Copy out: a handler may start another piece of this animator (it should not, but must not corrupt the list).
        var pending = rt.Dispatch;
        pending.Clear();
        foreach (var e in events) pending.Add(e.Name);
        foreach (var name in pending)
        {
            if (!rt.Handlers.Invoke(name)) UnhandledEvents++;
            // A handler that swapped the controller or called Rebind made this runtime stale, so
            // its remaining events are dropped.
            if (!ReferenceEquals(_runtime, rt)) return;
        }
    }

    double PlayState(Runtime rt, int stateIndex, double time, double step, double frameOffset)
    {
        var state = rt.Controller.StateAt(stateIndex);
        if (state.Speed <= 0) return time;
        // The time is not wrapped at the clip's end. Sampling wraps it later, while NormalizedTime
        // and the exit-time sums need the full running value.
        double to = time + step * state.Speed;
        if (state.Clip is { } clip && clip.Events.Count > 0)
        {
            rt.ClipEvents.Clear();
            // The interval excludes its end, so an event exactly at the cut fires in the next
            // piece and not twice. Dividing by the state's speed turns clip time into animator
            // time: at speed 2, an event 0.4 s ahead in the clip comes 0.2 s into the piece.
            clip.CollectEvents(time, to, rt.ClipEvents);
            foreach (var (at, name) in rt.ClipEvents)
                rt.Events.Add((frameOffset + (at - time) / state.Speed, name));
        }
        return to;
    }

    /// <summary>
    /// All conditions must hold, and a transition without conditions passes. ConditionParameters[c]
    /// is the slot in Values that Conditions[c] tests.
    /// </summary>
    bool Holds(Runtime rt, AnimatorTransition t)
    {
        var values = rt.Values;
        for (int c = 0; c < t.ConditionParameters.Length; c++)
        {
            var cond = t.Conditions[c];
            float v = values[t.ConditionParameters[c]];
            bool ok = cond.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Equals => v == cond.Threshold,
                ConditionMode.NotEqual => v != cond.Threshold,
                ConditionMode.Greater => v > cond.Threshold,
                _ => v < cond.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// A negative FromIndex marks a transition from any state. Unless it may target itself, it is
    /// barred while its target is current; otherwise a bool left true would restart that state
    /// again and again.
    /// </summary>
    bool Allowed(Runtime rt, AnimatorTransition t) =>
        t.FromIndex >= 0 || t.CanTransitionToSelf || t.ToIndex != rt.Current;

    void TryConditionTransitions(Runtime rt)
    {
        // Any-state transitions go before the state's own, and the first match in array order
        // wins. One call takes at most one, so a chain of instant condition transitions is not run
        // through in a single call.
        foreach (var t in rt.Controller.AnyStateArray)
            if (!t.HasExitTime && Allowed(rt, t) && Holds(rt, t)) { Take(rt, t); return; }
        foreach (var t in rt.Controller.FromStateArray(rt.Current))
            if (!t.HasExitTime && Holds(rt, t)) { Take(rt, t); return; }
    }

    /// <summary>The first exit-time transition of the current state that is or falls due, and how far away (animator seconds).</summary>
    AnimatorTransition? NextExit(Runtime rt, out double cut)
    {
        double best = double.PositiveInfinity;
        AnimatorTransition? found = null;
        var state = rt.Controller.StateAt(rt.Current);
        Consider(rt.Controller.AnyStateArray);
        Consider(rt.Controller.FromStateArray(rt.Current));
        cut = best;
        return found;

        void Consider(AnimatorTransition[] list)
        {
            foreach (var t in list)
            {
                if (!t.HasExitTime || !Allowed(rt, t) || !Holds(rt, t)) continue;
                double c = UntilExit(state, rt.CurrentTime, t.ExitTime);
                // The strict comparison leaves ties to the transition considered first, so
                // any-state ones win over the state's own.
                if (c < best) { best = c; found = t; }
            }
        }
    }

    static double UntilExit(AnimatorState state, double time, float exitTime)
    {
        double length = state.Length;
        // A state without length has no moment to wait for, so its exit is due at once.
        if (length <= 0) return 0;
        double at = exitTime * length;
        double due;
        if (state.Clip is { IsLooping: true } && time > at + TimeEpsilon)
        {
            // A loop already past the exit point waits for the next pass. With length 2, exit time
            // 0.75 and time 4, the point is 1.5, (4 - 1.5) / 2 rounds up to 2 cycles, and the exit
            // falls at 5.5. The small subtraction keeps rounding from skipping a pass when time
            // sits right on the point.
            double cycles = Math.Ceiling((time - at) / length - 1e-9);
            due = at + cycles * length;
        }
        else due = at;
        // A one-shot state past its exit point stays due, so a condition that becomes true late
        // still lets it leave.
        if (due <= time + TimeEpsilon) return 0;
        // A stopped state never reaches a later exit, and infinity keeps it from being chosen.
        return state.Speed > 0 ? (due - time) / state.Speed : double.PositiveInfinity;
    }

    void Take(Runtime rt, AnimatorTransition t)
    {
        for (int c = 0; c < t.ConditionParameters.Length; c++)
        {
            int p = t.ConditionParameters[c];
            // Only triggers named by the transition taken are consumed; bools and numbers keep
            // their values.
            if (rt.Controller.Parameters[p].Type == AnimatorParameterType.Trigger) rt.Values[p] = 0f;
        }
        var target = rt.Controller.StateAt(t.ToIndex);
        // Without a fixed duration the fade is a share of the target's length, not the source's:
        // 0.1 into a 3-second state lasts 0.3 seconds.
        double seconds = t.FixedDuration ? t.Duration : t.Duration * target.Length;
        StartFade(rt, t.ToIndex, seconds, t.Offset);
    }

    void StartFade(Runtime rt, int target, double seconds, float normalizedOffset)
    {
        double start = normalizedOffset * rt.Controller.StateAt(target).Length;
        if (seconds <= 0)
        {
            rt.Fading = false;
            rt.SourceFrozen = false;
            rt.Current = target;
            rt.CurrentTime = start;
            return;
        }
        if (rt.Fading || target == rt.Current)
        {
            // Interrupted fade or a restart: fade from the pose as it stands.
            if (!rt.Bound) Bind(rt);
            // Must run before the fade fields below are overwritten, because it reads the old fade
            // to get the pose. If the source was already frozen, the snapshot is both input and
            // output, which works because the target is sampled into the separate Tmp arrays.
            EvaluatePose(rt, rt.SnapPos, rt.SnapRot, rt.SnapScale);
            rt.SourceFrozen = true;
        }
        else rt.SourceFrozen = false;
        rt.Fading = true;
        rt.Next = target;
        rt.NextTime = start;
        rt.FadeElapsed = 0;
        rt.FadeDuration = seconds;
    }

    /// <summary>
    /// A zero-length state counts as fully played, which also avoids dividing by zero.
    /// </summary>
    static double Normalized(AnimatorState state, double time) => state.Length > 0 ? time / state.Length : 1;

    // ----- bones -----

    void Bind(Runtime rt)
    {
        var names = new List<string>();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var channels = new List<byte>();
        foreach (var clip in rt.Controller.Clips)
            foreach (var track in clip.Tracks)
            {
                if (!index.TryGetValue(track.Bone, out int i))
                {
                    i = names.Count;
                    index[track.Bone] = i;
                    names.Add(track.Bone);
                    channels.Add(0);
                }
                // Bit 1 stands for rotation, 2 for position and 4 for scale, gathered over all
                // clips. WritePose leaves the other channels alone, so other code may drive them.
                channels[i] |= (byte)((track.Rotation is null ? 0 : 1) | (track.Position is null ? 0 : 2) | (track.Scale is null ? 0 : 4));
            }

        int n = names.Count;
        rt.Bones = new Transform?[n];
        rt.Channels = channels.ToArray();
        rt.BindPos = new Vector3[n];
        rt.BindRot = new Quaternion[n];
        rt.BindScale = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            // A bone that is not found keeps a null slot, so indices stay aligned and WritePose
            // passes over it.
            var bone = Transform.Name == names[i] ? Transform : Transform.FindDeep(names[i]);
            rt.Bones[i] = bone;
            // The bone's values at this moment become the rest pose that sampling starts from.
            rt.BindPos[i] = bone?.LocalPosition ?? Vector3.Zero;
            rt.BindRot[i] = bone?.LocalRotation ?? Quaternion.Identity;
            rt.BindScale[i] = bone?.LocalScale ?? Vector3.One;
        }
        rt.AllocatePoses(n);
        rt.TrackBones.Clear();
        foreach (var clip in rt.Controller.Clips)
            rt.TrackBones[clip] = clip.Tracks.Select(t => index[t.Bone]).ToArray();
        rt.Bound = true;
    }

    void ScanReceivers(Runtime rt)
    {
        // The table chains handlers added under one name, so scanning without clearing would call
        // them twice.
        rt.Handlers.Clear();
        foreach (var c in GameObject.Components)
            if (c is IAnimationEventReceiver receiver && !c.IsDestroyed) receiver.RegisterAnimationEvents(rt.Handlers);
        rt.ReceiverScanCount = GameObject.Components.Count;
    }

    void SampleState(Runtime rt, int stateIndex, double time, Vector3[] pos, Quaternion[] rot, Vector3[] scale)
    {
        // Starting from the rest pose keeps a bone this clip does not move from holding the pose
        // of another state. A state without a clip shows the rest pose itself.
        Array.Copy(rt.BindPos, pos, pos.Length);
        Array.Copy(rt.BindRot, rot, rot.Length);
        Array.Copy(rt.BindScale, scale, scale.Length);
        if (rt.Controller.StateAt(stateIndex).Clip is not { } clip) return;
        float t = clip.ClipTime(time);
        // A loop length of 0 tells the curves to hold their end values instead of wrapping.
        float loop = clip.IsLooping ? clip.Length : 0f;
        var bones = rt.TrackBones[clip];
        var tracks = clip.Tracks;
        for (int k = 0; k < tracks.Count; k++)
        {
            var track = tracks[k];
            int b = bones[k];
            if (track.Rotation is { } r) rot[b] = Rot.Euler(r.Evaluate(t, loop));
            if (track.Position is { } p) pos[b] = p.Evaluate(t, loop);
            if (track.Scale is { } s) scale[b] = s.Evaluate(t, loop);
        }
    }

    void EvaluatePose(Runtime rt, Vector3[] pos, Quaternion[] rot, Vector3[] scale)
    {
        // The base is either the snapshot or the live source state; the target is then blended
        // over it. At 0.1 s of a 0.4 s fade the weight is 0.25, a quarter of the way to the
        // target.
        if (rt.SourceFrozen)
        {
            Array.Copy(rt.SnapPos, pos, pos.Length);
            Array.Copy(rt.SnapRot, rot, rot.Length);
            Array.Copy(rt.SnapScale, scale, scale.Length);
        }
        else SampleState(rt, rt.Current, rt.CurrentTime, pos, rot, scale);
        if (!rt.Fading) return;

        SampleState(rt, rt.Next, rt.NextTime, rt.TmpPos, rt.TmpRot, rt.TmpScale);
        float w = rt.FadeDuration > 0 ? (float)Math.Clamp(rt.FadeElapsed / rt.FadeDuration, 0, 1) : 1f;
        for (int i = 0; i < pos.Length; i++)
        {
            pos[i] = Vector3.Lerp(pos[i], rt.TmpPos[i], w);
            rot[i] = Quaternion.Slerp(rot[i], rt.TmpRot[i], w);
            scale[i] = Vector3.Lerp(scale[i], rt.TmpScale[i], w);
        }
    }

    void WritePose(Runtime rt)
    {
        EvaluatePose(rt, rt.OutPos, rt.OutRot, rt.OutScale);
        var bones = rt.Bones;
        for (int i = 0; i < bones.Length; i++)
        {
            if (bones[i] is not { } bone) continue;
            byte ch = rt.Channels[i];
            if ((ch & 1) != 0) bone.LocalRotation = rt.OutRot[i];
            if ((ch & 2) != 0) bone.LocalPosition = rt.OutPos[i];
            if ((ch & 4) != 0) bone.LocalScale = rt.OutScale[i];
        }
    }

    /// <summary>Everything that changes while playing; never shared by a copied object.</summary>
    sealed class Runtime
    {
        public Runtime(AnimatorController controller)
        {
            Controller = controller;
            // Defaults are brought to the form the setters store: bools and triggers become 0 or
            // 1, and integers lose their fraction, so 2.7 becomes 2.
            Values = controller.Parameters.Select(p => p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger
                ? (p.DefaultValue != 0 ? 1f : 0f) : p.Type == AnimatorParameterType.Int ? MathF.Truncate(p.DefaultValue) : p.DefaultValue).ToArray();
            Current = controller.DefaultState.Index;
        }

        public readonly AnimatorController Controller;
        /// <summary>
        /// Runs parallel to Controller.Parameters: the same index gives a parameter's type there
        /// and its value here.
        /// </summary>
        public readonly float[] Values;
        public int Current;
        /// <summary>
        /// Running time in clip seconds, beyond the clip's length once it has looped or ended.
        /// </summary>
        public double CurrentTime;
        public bool Fading;
        public bool SourceFrozen;
        public int Next;
        public double NextTime;
        /// <summary>
        /// Fade times are in animator seconds, so Speed stretches or shortens a fade along with the
        /// clips.
        /// </summary>
        public double FadeElapsed;
        public double FadeDuration;

        public bool Bound;
        public Transform?[] Bones = [];
        public byte[] Channels = [];
        public Vector3[] BindPos = [], BindScale = [];
        public Quaternion[] BindRot = [];
        /// <summary>
        /// For each clip, the bone slot of each track in track order, which spares a name lookup
        /// per track and frame.
        /// </summary>
        public readonly Dictionary<AnimationClip, int[]> TrackBones = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Out holds the pose to write, Tmp the fade's target and Snap the frozen source. They must
        /// stay separate arrays, since blending reads one while writing another.
        /// </summary>
        public Vector3[] OutPos = [], TmpPos = [], SnapPos = [], OutScale = [], TmpScale = [], SnapScale = [];
        public Quaternion[] OutRot = [], TmpRot = [], SnapRot = [];

        public readonly AnimationEventTable Handlers = new();
        public int ReceiverScanCount = -1;
        public readonly List<(double Offset, string Name)> Events = [];
        public readonly List<(double Time, string Name)> ClipEvents = [];
        public readonly List<string> Dispatch = [];

        public void AllocatePoses(int n)
        {
            OutPos = new Vector3[n]; TmpPos = new Vector3[n]; SnapPos = new Vector3[n];
            OutScale = new Vector3[n]; TmpScale = new Vector3[n]; SnapScale = new Vector3[n];
            OutRot = new Quaternion[n]; TmpRot = new Quaternion[n]; SnapRot = new Quaternion[n];
        }
    }
}
