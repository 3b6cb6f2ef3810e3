namespace Tetherdash.Platform;

/// <summary>The shape of a blend between two virtual cameras over its duration.</summary>
public enum CameraBlendStyle
{
    /// <summary>No blend: the new camera shows at once.</summary>
    Cut,
    /// <summary>Starts and ends gently (the standard blend).</summary>
    EaseInOut,
    /// <summary>Starts gently and arrives at full speed.</summary>
    EaseIn,
    /// <summary>Leaves at full speed and arrives gently.</summary>
    EaseOut,
    /// <summary>A stronger <see cref="EaseIn"/>.</summary>
    HardIn,
    /// <summary>A stronger <see cref="EaseOut"/>.</summary>
    HardOut,
    Linear,
    /// <summary>The definition's own curve of linear progress 0..1 to weight 0..1.</summary>
    Custom,
}

/// <summary>How a director blends to a newly shown camera: the style, the time in seconds and an optional curve.</summary>
public readonly record struct CameraBlendDefinition(CameraBlendStyle Style, float Time, AnimationCurve? CustomCurve = null)
{
    /// <summary>A blend ease in-out of 2 s.</summary>
    public static CameraBlendDefinition Standard { get; } = new(CameraBlendStyle.EaseInOut, 2f);

    public static CameraBlendDefinition Cut { get; } = new(CameraBlendStyle.Cut, 0f);

    /// <summary>Whether switching with this definition shows the new camera at once.</summary>
    public bool IsCut => Style == CameraBlendStyle.Cut || !(Time > 0f) || !float.IsFinite(Time)
                         || (Style == CameraBlendStyle.Custom && CustomCurve is null);

    /// <summary>The weight of the new camera at linear progress <paramref name="t"/> (clamped to 0..1).</summary>
    public float Evaluate(float t)
    {
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        switch (Style)
        {
            case CameraBlendStyle.EaseInOut: return t * t * (3f - 2f * t);
            case CameraBlendStyle.EaseIn: return t * t;
            case CameraBlendStyle.EaseOut: { float u = 1f - t; return 1f - u * u; }
            case CameraBlendStyle.HardIn: return t * t * t;
            case CameraBlendStyle.HardOut: { float u = 1f - t; return 1f - u * u * u; }
            case CameraBlendStyle.Linear: return t;
            case CameraBlendStyle.Custom:
                {
                    float w = CustomCurve?.Evaluate(t) ?? t;
                    return float.IsFinite(w) ? w : t;
                }
            default: return 1f;
        }
    }
}

/// <summary>
/// A blend in progress from what was shown (a camera, or an earlier blend still running) to a camera.
/// The source keeps moving while the blend runs, so a blend away from a following camera follows too.
/// </summary>
public sealed class CameraBlend
{
    // A director switching cameras faster than its blends finish nests blends; beyond this depth the
    // oldest part is frozen into a still picture so the chain stays short.
    const int MaxDepth = 4;

    readonly VirtualCamera? _fromCamera;
    readonly CameraBlend? _fromBlend;
    readonly CameraState _fromStill;

    internal CameraBlend(VirtualCamera from, VirtualCamera to, CameraBlendDefinition definition, float duration)
        : this(to, definition, duration) => _fromCamera = from;

    internal CameraBlend(CameraBlend from, VirtualCamera to, CameraBlendDefinition definition, float duration)
        : this(to, definition, duration)
    {
        if (from.Depth >= MaxDepth) _fromStill = from.State;
        else _fromBlend = from;
    }

    internal CameraBlend(CameraState from, VirtualCamera to, CameraBlendDefinition definition, float duration)
        : this(to, definition, duration) => _fromStill = from;

    CameraBlend(VirtualCamera to, CameraBlendDefinition definition, float duration)
    {
        To = to;
        Definition = definition;
        Duration = duration;
    }

    /// <summary>The camera being blended to.</summary>
    public VirtualCamera To { get; }

    /// <summary>The camera being blended from, when the source is a single camera.</summary>
    public VirtualCamera? From => _fromCamera;

    /// <summary>The blend being blended from, when a switch came during a blend.</summary>
    public CameraBlend? FromBlend => _fromBlend;

    public CameraBlendDefinition Definition { get; }

    /// <summary>Seconds the blend takes (of the director's time).</summary>
    public float Duration { get; }

    /// <summary>Seconds run so far.</summary>
    public float Elapsed { get; internal set; }

    /// <summary>Linear progress 0..1.</summary>
    public float Progress => Duration > 0f ? MathX.Clamp01(Elapsed / Duration) : 1f;

    /// <summary>The weight of <see cref="To"/>, after the blend's curve.</summary>
    public float Weight => Definition.Evaluate(Progress);

    public bool IsComplete => Elapsed >= Duration - 1e-4f;

    /// <summary>Whether <paramref name="camera"/> takes part in this blend (at any depth).</summary>
    public bool Uses(VirtualCamera camera) =>
        ReferenceEquals(To, camera) || ReferenceEquals(_fromCamera, camera) || (_fromBlend?.Uses(camera) ?? false);

    int Depth => _fromBlend is null ? 1 : _fromBlend.Depth + 1;

    internal void Advance(float dt)
    {
        if (dt > 0f) Elapsed += dt;
        _fromBlend?.Advance(dt);
    }

    /// <summary>The picture of the blend now.</summary>
    public CameraState State
    {
        get
        {
            var from = _fromCamera?.State ?? _fromBlend?.State ?? _fromStill;
            return CameraState.Lerp(from, To.State, Weight);
        }
    }

    public override string ToString() =>
        $"Blend({_fromCamera?.Name ?? (_fromBlend is null ? "still" : "blend")} -> {To.Name}, {Definition.Style} {Elapsed:0.##}/{Duration:0.##}s)";
}
