namespace Tetherdash.Platform;

/// <summary>Arithmetic shared by routine deadlines and tween clocks.</summary>
internal static class TimeMath
{
    /// <summary>
    /// How close to a deadline counts as reaching it. Frame times are summed in doubles, so six frames
    /// of 1/60 s come to a hair under 0.1; a wait of 0.1 s must still end on the sixth frame.
    /// </summary>
    public const double Epsilon = 1e-6;

    /// <summary>
    /// A duration given as a float, as the decimal number it was written as: 0.1f becomes 0.1 rather
    /// than 0.100000001490116, so long chains of deadlines land where their authors added them up.
    /// </summary>
    public static double Seconds(float seconds)
    {
        if (float.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "A duration cannot be NaN.");
        if (seconds <= 0) return 0;
        if (float.IsPositiveInfinity(seconds)) return double.PositiveInfinity;
        return seconds < 1e9f ? (double)(decimal)seconds : seconds;
    }
}
