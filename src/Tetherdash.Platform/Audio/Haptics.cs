namespace Tetherdash.Platform;

/// <summary>The short vibrations a phone can play.</summary>
public enum HapticPattern : byte { Selection, Success, Warning, Failure, LightImpact, MediumImpact, HeavyImpact }

/// <summary>The device's vibration service (<see cref="Engine.Haptics"/>).</summary>
public interface IHaptics
{
    /// <summary>The device can vibrate.</summary>
    bool IsSupported { get; }

    void Play(HapticPattern pattern);
}

/// <summary>No vibration (desktops, headless runs): every pattern is ignored.</summary>
public sealed class NullHaptics : IHaptics
{
    public static readonly NullHaptics Instance = new();

    public bool IsSupported => false;
    public void Play(HapticPattern pattern) { }
}

/// <summary>Keeps every pattern asked for, in order, for tests and tools.</summary>
public sealed class RecordingHaptics : IHaptics
{
    readonly List<HapticPattern> _played = [];

    public bool IsSupported => true;
    public IReadOnlyList<HapticPattern> Played => _played;
    public void Play(HapticPattern pattern) => _played.Add(pattern);
    public void Clear() => _played.Clear();
}
