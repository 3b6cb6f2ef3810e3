using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game.Presentation;

/// <summary>
/// World effects of the race (stand-in: the effects themselves come later; the calls the racers make
/// are here and remember the last air-speed intensity and how many splashes were asked for).
/// </summary>
public class FxController : Component
{
    /// <summary>Last air-speed streak intensity asked for, 0..1.</summary>
    public float air_speed_scale;
    /// <summary>Water splashes asked for since the last <see cref="Init"/>.</summary>
    public int splash_count;

    public virtual void Init()
    {
        air_speed_scale = 0f;
        splash_count = 0;
    }

    /// <summary>The finish effects.</summary>
    public virtual void Finish() { }

    /// <summary>Air-speed streaks of the human racer, 0 (none) to 1 (full).</summary>
    public virtual void AirSpeedUpdate(float _scale) => air_speed_scale = _scale;

    /// <summary>Ring burst in the ring type's colour (shown bots passing rings).</summary>
    public virtual void RingExplode(Vector3 _pos, int _ring_type) { }

    public virtual void RingPerfect(Vector3 _pos) { }

    /// <summary>Pickup bursts of the human racer's body.</summary>
    public virtual void MoneyCollectFx(Vector3 _pos) { }
    public virtual void CoinsCollectFx(Vector3 _pos) { }

    /// <summary>Dust of a racer jumping up from the ground.</summary>
    public virtual void JumpDust(Vector3 _pos) { }

    /// <summary>Spray while the human racer skims water.</summary>
    public virtual void WaterSlide(Vector3 _pos, float _distance, bool isSlide) { }

    /// <summary>A racer entering the water.</summary>
    public virtual void WaterSplash(Vector3 _pos) => splash_count++;
}
