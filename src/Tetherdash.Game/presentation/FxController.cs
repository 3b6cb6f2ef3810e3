using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Platform;

namespace Tetherdash.Game.Presentation;

/// <summary>
/// The race world's player of shared effects: air-speed streaks round the camera, ring bursts, money and
/// coin bursts, jump dust, the finish fireworks, and the spray and splash of racers in the river. Each
/// effect is one particle system, moved to where it is needed and played. Particles draw from the
/// renderer's own generator, so effects never touch the race; the stored effects level thins them out.
/// </summary>
public class FxController : Component, ILateUpdatable
{
    /// <summary>The river's part step, for the water height.</summary>
    public static readonly Vector3 PART_SHIFT = new(0f, -30f, 355f);
    /// <summary>Drop of the river surface per unit of z within a part, and its depth under the ground line.</summary>
    public const float WATER_SLOPE = -0.0844997f, WATER_LEVEL = -2.5f;
    public const float AIR_SPEED_RATE = 28f, AIR_SPEED_SPEED = 14f, AIR_SPEED_BASE_SPEED = 5f;
    public const float WATER_SLIDE_RATE = 150f;
    /// <summary>Splash requests closer together than this are one splash.</summary>
    public const float SPLASH_GAP = 0.1f;
    public const int RING_BURST = 90, PERFECT_BURST = 120, MONEY_BURST = 30, COINS_BURST = 20, DUST_BURST = 24, SPLASH_BURST = 70;
    public const int FIREWORK_ROCKETS = 9, FIREWORK_SPARKS = 60;
    /// <summary>Where the fireworks' launcher stands from the finishing racer: a little ahead and below.</summary>
    public static readonly Vector3 FIREWORKS_SHIFT = new(0f, -3f, 6f);
    float _fireworks_until = float.NegativeInfinity;
    /// <summary>Where the streaks are born, ahead of the camera.</summary>
    public const float AIR_SPEED_AHEAD = 26f;

    public ParticleSystem? ring_explode;
    public ParticleSystem? ring_perfect;
    public ParticleSystem? water_slide_ps;
    public ParticleSystem? water_splash_ps;
    public ParticleSystem? money_ps;
    public ParticleSystem? coins_ps;
    public ParticleSystem? jump_dust_ps;
    public ParticleSystem? finish_ps;
    public ParticleSystem? air_speed_ps;
    public bool isInit;
    public bool isSplashed;
    public bool isWaterSlide;
    public float last_splash_time;
    public Vector3 _shift = PART_SHIFT;

    /// <summary>Last air-speed intensity asked for, 0..1.</summary>
    public float air_speed_scale;
    /// <summary>Water splashes since the last <see cref="Init"/> (the frame timeline reads it).</summary>
    public int splash_count;

    /// <summary>Race set-up: the streaks start once and play from then on; the water state is cleared.</summary>
    public virtual void Init()
    {
        if (!isInit)
        {
            air_speed_ps?.Play();
            isInit = true;
        }
        last_splash_time = 0f;
        isSplashed = isWaterSlide = false;
        splash_count = 0;
        if (water_slide_ps is not null) water_slide_ps.RateOverTime = 0f;
        AirSpeedUpdate(0f);
        ApplyEffectsLevel();
    }

    /// <summary>Shows or hides the effects for the stored level (the settings call it when the level changes).</summary>
    public void ApplyEffectsLevel()
    {
        bool on = EffectsQuality.IsOn;
        foreach (var ps in (ReadOnlySpan<ParticleSystem?>)[ring_explode, ring_perfect, water_slide_ps, water_splash_ps, money_ps, coins_ps, jump_dust_ps, finish_ps, finish_ps?.DeathSubEmitter])
            if (ps is not null) ps.Enabled = on;
        if (air_speed_ps is not null) air_speed_ps.Enabled = EffectsQuality.Level == EffectsLevel.Full;
        if (finish_ps?.DeathSubEmitter is { }) finish_ps.DeathSubEmitterCount = EffectsQuality.Count(FIREWORK_SPARKS);
        AirSpeedUpdate(air_speed_scale);
    }

    /// <summary>The streaks keep round the camera, born ahead of it and flying back past it; the fireworks keep pace with the finisher.</summary>
    public void LateUpdate()
    {
        if (Time.UnscaledTime < _fireworks_until) FollowFinisher();
        if (air_speed_ps is null || !air_speed_ps.Enabled || Engine.Rendering.MainCamera is not { } cam) return;
        var t = cam.Transform;
        var forward = t.Forward;
        air_speed_ps.Transform.Position = t.Position + forward * AIR_SPEED_AHEAD;
        air_speed_ps.Transform.Rotation = Rot.LookRotation(-forward, Vec3.Up);
    }

    /// <summary>Air-speed streaks of the human racer, 0 (none) to 1 (full); the streaks themselves never stop.</summary>
    public virtual void AirSpeedUpdate(float _scale)
    {
        air_speed_scale = _scale;
        if (air_speed_ps is null) return;
        air_speed_ps.RateOverTime = EffectsQuality.Level == EffectsLevel.Full ? _scale * AIR_SPEED_RATE : 0f;
        air_speed_ps.StartSpeed = _scale * AIR_SPEED_SPEED + AIR_SPEED_BASE_SPEED;
    }

    /// <summary>Ring burst in the ring type's colour (shown bots passing rings).</summary>
    public virtual void RingExplode(Vector3 _pos, int _ring_type)
    {
        if (ring_explode is null) return;
        ring_explode.StartColor = Managers.IsLiveIn(Engine) ? Managers.Palette.GetSparkFxColor(_ring_type) : Color.White;
        Burst(ring_explode, _pos + new Vector3(0f, 0f, 2f), RING_BURST);
    }

    public virtual void RingPerfect(Vector3 _pos) => Burst(ring_perfect, _pos + new Vector3(0f, 0f, 2f), PERFECT_BURST);

    /// <summary>Pickup bursts of the human racer's body.</summary>
    public virtual void MoneyCollectFx(Vector3 _pos) => Burst(money_ps, _pos + new Vector3(0f, 0f, 1f), MONEY_BURST);
    public virtual void CoinsCollectFx(Vector3 _pos) => Burst(coins_ps, _pos, COINS_BURST);

    /// <summary>Dust of a racer jumping up from the ground.</summary>
    public virtual void JumpDust(Vector3 _pos) => Burst(jump_dust_ps, _pos + new Vector3(0f, 0.3f, 2f), DUST_BURST);

    /// <summary>
    /// The finish fireworks, rising round the human racer as it crosses the line. The launcher keeps pace
    /// with the racer while the rockets go up, so they burst where the finish views are looking, not at a
    /// gate the racer has long left behind.
    /// </summary>
    public virtual void Finish()
    {
        if (finish_ps is null || !EffectsQuality.IsOn) return;
        FollowFinisher();
        finish_ps.Restart();
        _fireworks_until = Time.UnscaledTime + finish_ps.Duration;
    }

    void FollowFinisher()
    {
        if (finish_ps is not null && Managers.IsLiveIn(Engine) && Managers.World.player?.char_body is { } body)
            finish_ps.Transform.Position = body.Position + FIREWORKS_SHIFT;
    }

    /// <summary>Spray while the human racer skims the water, the fuller the lower it flies.</summary>
    public virtual void WaterSlide(Vector3 _pos, float _distance, bool isSlide)
    {
        var ps = water_slide_ps;
        if (ps is not null)
        {
            if (isSlide)
            {
                if (!ps.IsEmitting && EffectsQuality.IsOn) ps.Play();
                ps.Transform.Position = new Vector3(_pos.X, WaterHeight(_pos.Z), _pos.Z);
                ps.RateOverTime = EffectsQuality.Rate(WaterSlideRate(_distance));
            }
            else
            {
                ps.RateOverTime = 0f;
                ps.Stop();
            }
        }
        isWaterSlide = isSlide;
    }

    /// <summary>Spray particles a second at a height of <paramref name="distance"/> over the water: full up to 1.45, none from 2.45.</summary>
    public static float WaterSlideRate(float distance) => MathX.Clamp01(2f - distance + 0.45f) * WATER_SLIDE_RATE;

    /// <summary>A racer entering the water: the spray stops and the splash plays on the surface.</summary>
    public virtual void WaterSplash(Vector3 _pos)
    {
        var p = _pos + new Vector3(0f, 0f, 1f);
        water_slide_ps?.Stop();
        // A landing reports the water twice (the movement and the body's water trigger): one splash.
        if (isSplashed && Time.Time - last_splash_time < SPLASH_GAP) return;
        splash_count++;
        Burst(water_splash_ps, new Vector3(p.X, WaterHeight(p.Z), p.Z), SPLASH_BURST);
        isSplashed = true;
        last_splash_time = Time.Time;
    }

    /// <summary>The river surface at <paramref name="z"/>: down a part's step every part, sloping within each.</summary>
    public float WaterHeight(float z) => _shift.Y * MathF.Truncate(z / PART_SHIFT.Z) + (z % PART_SHIFT.Z) * WATER_SLOPE + WATER_LEVEL;

    void Burst(ParticleSystem? ps, Vector3 at, int count)
    {
        if (ps is null || !EffectsQuality.IsOn) return;
        ps.Transform.Position = at;
        ps.Emit(EffectsQuality.Count(count));
    }
}
