using Tetherdash.Game.Progression;
using Tetherdash.Game.UI;
using Tetherdash.Platform;

namespace Tetherdash.Game.Presentation;

/// <summary>
/// Haptics, as far as the race reaches them (stand-in: follows the stored switch and counts the
/// patterns it is asked for; the haptics service is called once the haptics are built).
/// </summary>
public class VibroManager : Component
{
    /// <summary>Haptics on (the stored switch).</summary>
    public bool isActive;
    /// <summary>Patterns asked for since start-up, by name.</summary>
    public readonly Dictionary<string, int> requested = new(StringComparer.Ordinal);

    /// <summary>The menu's haptics toggle.</summary>
    public HapticButton? hButton;

    /// <summary>Race set-up: takes the stored haptics switch and shows it on the toggle.</summary>
    public virtual void Init()
    {
        isActive = UserGameData.haptic == 1;
        hButton?.Init(UserGameData.haptic);
    }

    /// <summary>The haptics toggle: flips and stores the switch and returns it (1 on, 0 off).</summary>
    public int SetState()
    {
        UserGameData.haptic = UserGameData.haptic == 1 ? 0 : 1;
        UserGameData.SaveSettings();
        isActive = UserGameData.haptic == 1;
        return UserGameData.haptic;
    }

    /// <summary>How many times the pattern <paramref name="name"/> was asked for.</summary>
    public int Count(string name) => requested.TryGetValue(name, out int n) ? n : 0;

    /// <summary>The success pattern (the human racer finishing).</summary>
    public virtual void TriggerSuccess() => Note(nameof(TriggerSuccess));
    /// <summary>Ring boost, bounce platform.</summary>
    public virtual void TriggerWarning() => Note(nameof(TriggerWarning));
    /// <summary>Landings, jumps, wall runs, holes, ramps.</summary>
    public virtual void TriggerLightImpact() => Note(nameof(TriggerLightImpact));
    /// <summary>The racer's body hitting an obstacle volume.</summary>
    public virtual void TriggerMediumImpact() => Note(nameof(TriggerMediumImpact));
    /// <summary>The end of a risky swing.</summary>
    public virtual void TriggerHeavyImpact() => Note(nameof(TriggerHeavyImpact));
    public virtual void TriggerFailure() => Note(nameof(TriggerFailure));
    /// <summary>The hand throwing the rope.</summary>
    public virtual void RopeConnect() => Note(nameof(RopeConnect));

    void Note(string name) => requested[name] = Count(name) + 1;
}
