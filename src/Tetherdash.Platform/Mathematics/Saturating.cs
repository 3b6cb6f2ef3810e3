namespace Tetherdash.Platform;

/// <summary>
/// Arithmetic for counters that only grow (races, levels, stars, money, launches): at the end of the
/// int range they stay there instead of wrapping round to a negative number, which a save would then
/// keep for good.
/// </summary>
public static class Saturating
{
    /// <summary><paramref name="value"/> + <paramref name="amount"/>, held to the int range.</summary>
    public static int Add(int value, int amount) => ToInt((long)value + amount);

    /// <summary>A wider result held to the int range.</summary>
    public static int ToInt(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
