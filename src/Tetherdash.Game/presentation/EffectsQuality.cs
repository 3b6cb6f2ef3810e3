using Tetherdash.Game.Progression;

namespace Tetherdash.Game.Presentation;

/// <summary>How much of the effects the player wants: all, fewer (motion-sick players, slow machines), none.</summary>
public enum EffectsLevel
{
    Full = 0,
    /// <summary>No air-speed streaks, half the particles.</summary>
    Reduced = 1,
    Off = 2,
}

/// <summary>The stored effects level, as the effects players read it when they play.</summary>
public static class EffectsQuality
{
    public static EffectsLevel Level => (EffectsLevel)Math.Clamp(UserGameData.effects_level, 0, 2);

    public static bool IsOn => Level != EffectsLevel.Off;

    /// <summary>Particles to emit for a burst of <paramref name="full"/> at this level.</summary>
    public static int Count(int full) => Level switch
    {
        EffectsLevel.Full => full,
        EffectsLevel.Reduced => (full + 1) / 2,
        _ => 0,
    };

    /// <summary>Emission rate for a rate of <paramref name="full"/> a second at this level.</summary>
    public static float Rate(float full) => Level switch
    {
        EffectsLevel.Full => full,
        EffectsLevel.Reduced => full * 0.5f,
        _ => 0f,
    };
}
