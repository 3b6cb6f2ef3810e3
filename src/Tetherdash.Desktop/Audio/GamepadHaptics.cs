using Raylib_cs;
using Tetherdash.Platform;

namespace Tetherdash.Desktop.Audio;

/// <summary>
/// The desktop's haptics: each pattern rumbles the first connected gamepad (where its driver takes
/// rumble), with the heavy motor for impacts and both for the notices. Without a gamepad nothing happens;
/// the game's own sound cues carry the pattern either way.
/// </summary>
public sealed class GamepadHaptics : IHaptics
{
    const int Pad = 0;

    public bool IsSupported => true;

    public void Play(HapticPattern pattern)
    {
        if (!Raylib.IsGamepadAvailable(Pad)) return;
        var (low, high, seconds) = pattern switch
        {
            HapticPattern.Selection => (0f, 0.25f, 0.03f),
            HapticPattern.LightImpact => (0.2f, 0.3f, 0.05f),
            HapticPattern.MediumImpact => (0.5f, 0.4f, 0.08f),
            HapticPattern.HeavyImpact => (1f, 0.6f, 0.15f),
            HapticPattern.Success => (0.3f, 0.6f, 0.18f),
            HapticPattern.Warning => (0.5f, 0.5f, 0.15f),
            _ => (0.8f, 0.3f, 0.25f),
        };
        Raylib.SetGamepadVibration(Pad, low, high, seconds);
    }
}
