namespace Tetherdash.Platform;

/// <summary>The shape of a tween's progress over its duration.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    OutExpo,
    OutElastic,
    InOutSine,
}

/// <summary>Ease functions: pure maps of linear progress 0..1 to eased progress.</summary>
public static class Easing
{
    // The usual overshoot of the back eases (about 10 %).
    const float BackOvershoot = 1.70158f;
    const float BackCubic = BackOvershoot + 1f;
    const float ElasticPeriod = 2f * MathF.PI / 3f;

    /// <summary>
    /// Eased progress for linear progress <paramref name="t"/>, which is clamped to 0..1. Every ease
    /// gives exactly 0 at 0 and exactly 1 at 1; the back and elastic eases leave 0..1 in between.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0)) return 0; // also NaN
        if (t >= 1) return 1;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: { float u = 1 - t; return 1 - u * u; }
            case Ease.InOutQuad: { if (t < 0.5f) return 2 * t * t; float u = 2 - 2 * t; return 1 - u * u / 2; }
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1 - t; return 1 - u * u * u; }
            case Ease.InOutCubic: { if (t < 0.5f) return 4 * t * t * t; float u = 2 - 2 * t; return 1 - u * u * u / 2; }
            case Ease.InBack: return BackCubic * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack: { float u = t - 1; return 1 + BackCubic * u * u * u + BackOvershoot * u * u; }
            case Ease.OutExpo: return 1 - MathF.Pow(2, -10 * t);
            case Ease.OutElastic: return MathF.Pow(2, -10 * t) * MathF.Sin((10 * t - 0.75f) * ElasticPeriod) + 1;
            case Ease.InOutSine: return (1 - MathF.Cos(MathF.PI * t)) / 2;
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
    }
}
