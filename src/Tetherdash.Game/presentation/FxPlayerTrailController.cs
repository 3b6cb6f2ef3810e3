using Tetherdash.Platform;

namespace Tetherdash.Game.Presentation;

/// <summary>
/// A racer's own effects: speed trails, ring sparks, bounce and ramp trails, the swimming wake
/// (stand-in: the effects come later; it remembers the last trail burst it was asked for).
/// </summary>
public class FxPlayerTrailController : Component
{
    /// <summary>Length of the last trail burst asked for, and whether it was red.</summary>
    public float last_boost_per;
    public bool last_boost_red;
    /// <summary>Trail bursts asked for since the last <see cref="Init"/>.</summary>
    public int boost_count;
    public bool isSwimFx;
    public bool isTrailEnabled = true;

    /// <summary>Racer set-up: every trail back to rest.</summary>
    public virtual void Init()
    {
        last_boost_per = 0f;
        last_boost_red = false;
        boost_count = 0;
        isSwimFx = false;
        isTrailEnabled = true;
    }

    /// <summary>Lengthens and colours the speed trails by <paramref name="_per"/> (0..1), red for a risky swing.</summary>
    public virtual void RingBoost(float _per, bool isRed)
    {
        last_boost_per = _per;
        last_boost_red = isRed;
        boost_count++;
    }

    /// <summary>Spark burst in the colour of ring type <paramref name="_ring_type"/>.</summary>
    public virtual void RingBoostFx(int _ring_type) { }
    public virtual void OnStart_SpeedRamp() { }
    public virtual void OnEnd_SpeedRamp() { }
    public virtual void BounceFx() { }
    public virtual void SwimFx_Start() => isSwimFx = true;
    public virtual void SwimFx_Stop() => isSwimFx = false;
    public virtual void EnbleTrail(bool _b) => isTrailEnabled = _b;
    public virtual void UpdateTrailSetup(float _boost_val) { }
    public virtual void CTA_SetupTrails(bool _b) { }
}
