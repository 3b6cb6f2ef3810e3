using System.Collections;
using Tetherdash.Game.Core;
using Tetherdash.Game.Progression;
using Tetherdash.Game.UI;
using Tetherdash.Platform;

namespace Tetherdash.Game.Presentation;

/// <summary>
/// Haptics: race events become short patterns on the platform's haptics service (a gamepad's rumble on the
/// desktop) and, since a desktop has no motor to feel, a felt-like cue of each pattern on the effects
/// source. The player's haptics switch gates both.
/// </summary>
public class VibroManager : Component
{
    /// <summary>1 = haptics on, 0 = off; mirrors the stored switch.</summary>
    public int haptic_state;
    /// <summary>The menu's haptics toggle.</summary>
    public HapticButton? hButton;
    public bool isInit;
    /// <summary>The device is taken to support haptics (from the first set-up on).</summary>
    public bool isSupport;
    /// <summary>Pulses still to come in an interval series.</summary>
    public int interval_count;
    /// <summary>Shortest gap between the pulses of a series, in seconds.</summary>
    public float min_sec_interval = 0.12f;

    readonly List<Routine> _series = [];

    /// <summary>Race set-up: takes the stored haptics switch and shows it on the toggle.</summary>
    public virtual void Init()
    {
        haptic_state = UserGameData.haptic;
        if (!isInit)
        {
            isInit = true;
            isSupport = true;
        }
        hButton?.Init(haptic_state);
    }

    /// <summary>The haptics toggle: flips and stores the switch and returns it (1 on, 0 off).</summary>
    public int SetState()
    {
        haptic_state = haptic_state == 1 ? 0 : 1;
        UserGameData.haptic = haptic_state;
        UserGameData.SaveSettings();
        return haptic_state;
    }

    /// <summary>The success pattern (the human racer finishing).</summary>
    public virtual void TriggerSuccess() => Trigger(HapticPattern.Success);
    /// <summary>Ring boost, bounce platform.</summary>
    public void TriggerWarning() => Trigger(HapticPattern.Warning);
    /// <summary>Landings, jumps, wall runs, holes, ramps.</summary>
    public void TriggerLightImpact() => Trigger(HapticPattern.LightImpact);
    /// <summary>The racer's body hitting an obstacle volume.</summary>
    public void TriggerMediumImpact() => Trigger(HapticPattern.MediumImpact);
    /// <summary>The end of a risky swing.</summary>
    public virtual void TriggerHeavyImpact() => Trigger(HapticPattern.HeavyImpact);
    /// <summary>An obstacle collision of the human racer.</summary>
    public void TriggerFailure() => Trigger(HapticPattern.Failure);
    /// <summary>The hand throwing the rope.</summary>
    public virtual void RopeConnect() => Trigger(HapticPattern.Selection);
    public void TriggerSellect() => Trigger(HapticPattern.Selection);

    /// <summary>
    /// A series of light pulses: the first after <paramref name="_sec_interval"/> s, then <paramref name="_count"/>
    /// more, each gap <paramref name="_decrease"/> s shorter down to <see cref="min_sec_interval"/>. Once started,
    /// a series plays out whatever the switch says.
    /// </summary>
    public void TriggerLightInterval(float _sec_interval, int _count, float _decrease)
    {
        interval_count = _count;
        if (!IsOn) return;
        _series.RemoveAll(r => !r.IsRunning);
        _series.Add(StartRoutine(_LightInterval(_sec_interval, _decrease)));
    }

    /// <summary>Stops every series still waiting.</summary>
    public void StopIntervals()
    {
        foreach (var r in _series) StopRoutine(r);
        _series.Clear();
    }

    IEnumerator _LightInterval(float _wait, float _decrease)
    {
        while (true)
        {
            yield return Wait.Seconds(_wait);
            Pulse(HapticPattern.LightImpact);
            if (interval_count <= 0) yield break;
            _wait = Math.Max(_wait - _decrease, min_sec_interval);
            interval_count -= 1;
        }
    }

    bool IsOn => haptic_state == 1 && isSupport;

    void Trigger(HapticPattern pattern)
    {
        if (IsOn) Pulse(pattern);
    }

    void Pulse(HapticPattern pattern)
    {
        Engine.Haptics.Play(pattern);
        if (Managers.IsLiveIn(Engine)) Managers.Audio.PlayHapticCue(pattern);
    }
}
