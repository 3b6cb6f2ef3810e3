using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Platform;

namespace Tetherdash.Game.Presentation;

/// <summary>
/// A racer's own effects: two hand trails that lengthen and colour with ring boosts, risky swings,
/// speed ramps and bounce platforms and fade back with timed tweens; a third trail for bounces and
/// ramp exits; a wake with waves while swimming; and, on the human racer, a spark burst in the
/// ring's colour. The movement code calls it; nothing here reaches back into the race. The length
/// changes and the waits before a fade are functions of game time kept in fields, so boosting again
/// and again allocates nothing.
/// </summary>
public class FxPlayerTrailController : Component, IUpdatable
{
    /// <summary>Length in time of the speed trails at rest, after a fade, after a boost or swing at full, at a ramp or bounce.</summary>
    public const float REST_TIME = 0.03f, FADED_TIME = 0.04f, BOOST_TIME_PER = 0.2f, BOUNCE_TIME = 0.22f;
    public const float STD_WIDTH = 0.06f, RED_WIDTH = 0.1f, BOUNCE_WIDTH = 0.115f;
    public const float BOOST_GROW = 0.25f, BOOST_HOLD = 3f, BOOST_FADE = 2.3f;
    public const float BOUNCE_GROW = 0.1f, BOUNCE_HOLD = 1.5f, BOUNCE_FADE = 1.4f;
    /// <summary>The bounce trail stays this much shorter than the speed trails as they fade.</summary>
    public const float BOUNCE_TRAIL_SHORTER = 0.06f;
    public const int SPARK_COUNT = 36;

    /// <summary>This is the human racer (sparks and red trails only for it).</summary>
    public bool isPlayer;
    public ParticleSystem? sprak_ps;
    public ParticleSystem? water_wave_ps;
    public Gradient std_gradient = TrailLooks.Standard;
    public Gradient red_gradient = TrailLooks.Red;
    public Gradient blue_gradient = TrailLooks.Blue;
    public Gradient green_gradient = TrailLooks.Green;
    public Gradient boost_gradient = TrailLooks.Boost;
    public TrailRenderer? trail_lh;
    public TrailRenderer? trail_rh;
    public TrailRenderer? bounce_trail;
    public TrailRenderer? water_swim_trail;
    public bool isInit;
    /// <summary>A bounce or ramp-exit effect is running; ring boosts leave the trails alone meanwhile.</summary>
    public bool isBounceFx;
    public bool isSpeedBoostActive;
    /// <summary>The gradient the speed trails return to.</summary>
    public Gradient current_std_gradient = TrailLooks.Standard;
    /// <summary>The spark burst's start colour as set up (the burst takes each ring's colour over it).</summary>
    public Color spark_ps_main = Color.White;
    /// <summary>Trail boosts asked for since the last <see cref="Init"/> (the frame timeline reads it).</summary>
    public int boost_count;

    /// <summary>What follows the running length change or the wait.</summary>
    enum Next { Nothing, BoostFade, BoostFaded, BounceFade, BounceFaded }

    // The running change of the speed trails' length (the tweening library's default ease).
    [NotCopied] bool _changing;
    [NotCopied] float _from, _to, _bounceShorter;
    [NotCopied] double _changeStart;
    [NotCopied] float _changeTime;
    [NotCopied] bool _withBounce;
    [NotCopied] Next _afterChange;
    // The wait before a fade (the end routine of a boost or a bounce).
    [NotCopied] double _waitUntil = double.NaN;
    [NotCopied] Next _afterWait;

    /// <summary>Racer set-up, bot set-up and hiding: every trail back to rest.</summary>
    public virtual void Init()
    {
        if (!isInit && isPlayer && sprak_ps is not null) spark_ps_main = sprak_ps.StartColor;
        isInit = true;
        StopFx();
        isBounceFx = isSpeedBoostActive = false;
        boost_count = 0;
        water_swim_trail?.GameObject.SetActive(false);
        water_wave_ps?.GameObject.SetActive(false);
        trail_lh?.Clear();
        trail_rh?.Clear();
        bounce_trail?.Clear();
        SetSpeedTime(REST_TIME);
        EnbleTrail(true);
        if (bounce_trail is not null) bounce_trail.Emitting = false;
        current_std_gradient = std_gradient;
        if (isPlayer) SetSpeedLook(std_gradient, null);
        ApplyEffectsLevel();
    }

    /// <summary>Shows or hides every trail and particle of this racer for the stored effects level.</summary>
    public void ApplyEffectsLevel()
    {
        bool on = EffectsQuality.IsOn;
        if (trail_lh is not null) trail_lh.Enabled = on;
        if (trail_rh is not null) trail_rh.Enabled = on;
        if (bounce_trail is not null) bounce_trail.Enabled = on;
        if (water_swim_trail is not null) water_swim_trail.Enabled = on;
        if (water_wave_ps is not null) water_wave_ps.Enabled = on;
        if (sprak_ps is not null) sprak_ps.Enabled = on;
    }

    /// <summary>Lengthens the speed trails to <paramref name="_per"/> of a full boost; red for a risky swing (the human's only).</summary>
    public virtual void RingBoost(float _per, bool isRed)
    {
        boost_count++;
        if (isBounceFx) return;
        if (isPlayer && isRed) SetSpeedLook(red_gradient, RED_WIDTH);
        else SetSpeedLook(current_std_gradient, STD_WIDTH);
        float t = _per * BOOST_TIME_PER;
        if (trail_lh is null || t <= trail_lh.Time) return;   // a longer trail is already showing
        if (bounce_trail is not null) bounce_trail.Emitting = false;
        StopFx();
        ChangeSpeedTime(t, BOOST_GROW, false);
        WaitThen(BOOST_HOLD, Next.BoostFade);
    }

    /// <summary>Spark burst in the colour of ring type <paramref name="_ring_type"/> (the human racer's only).</summary>
    public virtual void RingBoostFx(int _ring_type)
    {
        if (!isPlayer || sprak_ps is null || !EffectsQuality.IsOn) return;
        sprak_ps.StartColor = Managers.IsLiveIn(Engine) ? Managers.Palette.GetSparkFxColor(_ring_type) : spark_ps_main;
        sprak_ps.Emit(EffectsQuality.Count(SPARK_COUNT));
    }

    public virtual void OnStart_SpeedRamp()
    {
        SetSpeedLook(green_gradient, BOUNCE_WIDTH);
        StopFx();
        ChangeSpeedTime(BOUNCE_TIME, BOUNCE_GROW, false);
    }

    public virtual void OnEnd_SpeedRamp() => BounceTrails(green_gradient);

    public virtual void BounceFx() => BounceTrails(blue_gradient);

    void BounceTrails(Gradient look)
    {
        isBounceFx = true;
        SetSpeedLook(look, BOUNCE_WIDTH);
        if (bounce_trail is not null)
        {
            bounce_trail.ColorGradient = look;
            bounce_trail.WidthMultiplier = BOUNCE_WIDTH;
        }
        StopFx();
        if (bounce_trail is not null) bounce_trail.Emitting = true;
        ChangeSpeedTime(BOUNCE_TIME, BOUNCE_GROW, true);
        WaitThen(BOUNCE_HOLD, Next.BounceFade);
    }

    public virtual void SwimFx_Start()
    {
        water_swim_trail?.GameObject.SetActive(true);
        water_wave_ps?.GameObject.SetActive(true);
        if (water_swim_trail is not null) water_swim_trail.Emitting = true;
        if (EffectsQuality.IsOn) water_wave_ps?.Play();
    }

    public virtual void SwimFx_Stop()
    {
        if (water_swim_trail is not null) water_swim_trail.Emitting = false;
        water_wave_ps?.Stop();
        water_wave_ps?.GameObject.SetActive(false);
    }

    /// <summary>The speed trails emit or not (off after an obstacle hit, on at respawn).</summary>
    public virtual void EnbleTrail(bool _b)
    {
        if (trail_lh is not null) trail_lh.Emitting = _b;
        if (trail_rh is not null) trail_rh.Emitting = _b;
    }

    /// <summary>A booster keeps the colouring in force; without one the trails return to the standard gradient.</summary>
    public virtual void UpdateTrailSetup(float _boost_val)
    {
        isSpeedBoostActive = _boost_val > 0f;
        if (!isSpeedBoostActive) current_std_gradient = std_gradient;
        SetSpeedLook(current_std_gradient, null);
    }

    /// <summary>The ad-creative studio shows or hides the speed trails.</summary>
    public virtual void CTA_SetupTrails(bool _b)
    {
        trail_lh?.GameObject.SetActive(_b);
        trail_rh?.GameObject.SetActive(_b);
    }

    // ----- helpers -----

    /// <summary>Stops the wait for a fade and the running change of the trails' length.</summary>
    void StopFx()
    {
        _changing = false;
        _waitUntil = double.NaN;
    }

    void WaitThen(float seconds, Next next)
    {
        _waitUntil = Time.TimeAsDouble + seconds;
        _afterWait = next;
    }

    public void Update()
    {
        double now = Time.TimeAsDouble;
        if (_changing)
        {
            float p = _changeTime <= 0f ? 1f : MathX.Clamp01((float)((now - _changeStart) / _changeTime));
            float v = _from + (_to - _from) * Easing.Evaluate(Ease.OutQuad, p);
            if (p >= 1f) v = _to;
            SetSpeedTime(v);
            if (_withBounce && bounce_trail is not null) bounce_trail.Time = v - _bounceShorter;
            if (p >= 1f)
            {
                _changing = false;
                Then(_afterChange);
            }
        }
        if (now >= _waitUntil)
        {
            _waitUntil = double.NaN;
            Then(_afterWait);
        }
    }

    void Then(Next next)
    {
        switch (next)
        {
            case Next.BoostFade:
                ChangeSpeedTime(FADED_TIME, BOOST_FADE, false, then: Next.BoostFaded);
                break;
            case Next.BoostFaded:
                if (isPlayer) SetSpeedLook(current_std_gradient, null);
                break;
            case Next.BounceFade:
                isBounceFx = false;
                ChangeSpeedTime(FADED_TIME, BOUNCE_FADE, true, BOUNCE_TRAIL_SHORTER, Next.BounceFaded);
                break;
            case Next.BounceFaded:
                SetSpeedLook(current_std_gradient, null);
                if (bounce_trail is not null) bounce_trail.Emitting = false;
                break;
        }
    }

    void SetSpeedLook(Gradient look, float? width)
    {
        foreach (var t in (ReadOnlySpan<TrailRenderer?>)[trail_lh, trail_rh])
        {
            if (t is null) continue;
            t.ColorGradient = look;
            if (width is { } w) t.WidthMultiplier = w;
        }
    }

    void SetSpeedTime(float time)
    {
        if (trail_lh is not null) trail_lh.Time = time;
        if (trail_rh is not null) trail_rh.Time = time;
    }

    /// <summary>Changes the speed trails' length (and the bounce trail's, less <paramref name="bounceShorter"/>) from where it is.</summary>
    void ChangeSpeedTime(float to, float duration, bool withBounce, float bounceShorter = 0f, Next then = Next.Nothing)
    {
        _from = trail_lh?.Time ?? to;
        _to = to;
        _changeStart = Time.TimeAsDouble;
        _changeTime = duration;
        _withBounce = withBounce;
        _bounceShorter = bounceShorter;
        _afterChange = then;
        _changing = true;
    }

    // ----- building -----

    /// <summary>
    /// Adds the controller with its trails and particles to a racer: speed trails on the hands, the bounce
    /// trail on the hips, wake and waves at the feet of the moving body, sparks at its chest (the human's).
    /// </summary>
    public static FxPlayerTrailController AddTo(GameObject root, bool isPlayer, Transform? leftHand, Transform? rightHand, Transform? hips, Transform body)
    {
        var fx = root.AddComponent<FxPlayerTrailController>();
        fx.isPlayer = isPlayer;
        fx.trail_lh = TrailLooks.SpeedTrail(leftHand ?? body, "trail_lh");
        fx.trail_rh = TrailLooks.SpeedTrail(rightHand ?? body, "trail_rh");
        fx.bounce_trail = TrailLooks.BounceTrail(hips ?? body);
        fx.water_swim_trail = TrailLooks.Wake(body);
        fx.water_wave_ps = TrailLooks.Waves(body);
        if (isPlayer) fx.sprak_ps = TrailLooks.Sparks(body);
        return fx;
    }
}

/// <summary>The racers' trail and particle looks: gradients from head to tail, widths and particle recipes.</summary>
public static class TrailLooks
{
    static readonly Material Glow = new("racer_fx_glow") { Blend = BlendMode.Additive, Unlit = true };
    static readonly Material Foam = new("racer_fx_foam") { Blend = BlendMode.Alpha, Unlit = true };

    static Gradient Fade(Color head, Color tail) =>
        new(new GradientKey(0f, head), new GradientKey(0.35f, Color.Lerp(head, tail, 0.6f)), new GradientKey(1f, tail.WithAlpha(0f)));

    public static readonly Gradient Standard = Fade(new Color(1f, 1f, 1f, 0.9f), new Color(0.45f, 0.8f, 1f));
    public static readonly Gradient Red = Fade(new Color(1f, 0.95f, 0.8f, 0.95f), new Color(1f, 0.22f, 0.12f));
    public static readonly Gradient Blue = Fade(new Color(0.85f, 0.95f, 1f, 0.95f), new Color(0.2f, 0.45f, 1f));
    public static readonly Gradient Green = Fade(new Color(0.9f, 1f, 0.85f, 0.95f), new Color(0.25f, 1f, 0.35f));
    public static readonly Gradient Boost = Fade(new Color(1f, 0.96f, 0.7f, 0.95f), new Color(1f, 0.6f, 0.1f));

    /// <summary>Width of a trail's head per unit of its width multiplier (the Part's widths are multipliers).</summary>
    public const float TRAIL_WIDTH_SCALE = 3f;

    static TrailRenderer Trail(Transform parent, string name, Vector3 local, Material material)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = local;
        var t = go.AddComponent<TrailRenderer>();
        t.Material = material;
        t.StartWidth = TRAIL_WIDTH_SCALE;
        t.EndWidth = 0f;
        t.MinVertexDistance = 0.25f;
        t.MaxPoints = 96;
        return t;
    }

    public static TrailRenderer SpeedTrail(Transform hand, string name)
    {
        var t = Trail(hand, name, Vector3.Zero, Glow);
        t.Time = FxPlayerTrailController.REST_TIME;
        t.WidthMultiplier = FxPlayerTrailController.STD_WIDTH;
        t.ColorGradient = Standard;
        return t;
    }

    public static TrailRenderer BounceTrail(Transform hips)
    {
        var t = Trail(hips, "bounce_trail", Vector3.Zero, Glow);
        t.StartWidth = TRAIL_WIDTH_SCALE * 2.5f;
        t.WidthMultiplier = FxPlayerTrailController.BOUNCE_WIDTH;
        t.Time = 0f;
        t.Emitting = false;
        t.ColorGradient = Blue;
        return t;
    }

    public static TrailRenderer Wake(Transform body)
    {
        var t = Trail(body, "water_swim_trail", new Vector3(0f, 0.05f, 0f), Foam);
        t.StartWidth = 1.6f;
        t.EndWidth = 3.2f;
        t.Time = 0.9f;
        t.ColorGradient = new Gradient(new GradientKey(0f, new Color(1f, 1f, 1f, 0.75f)), new GradientKey(1f, new Color(0.8f, 0.95f, 1f, 0f)));
        t.GameObject.SetActive(false);
        return t;
    }

    public static ParticleSystem Waves(Transform body)
    {
        var go = new GameObject("water_wave_ps", body);
        go.Transform.LocalPosition = new Vector3(0f, 0.1f, 0.4f);
        go.Transform.LocalRotation = Rot.Euler(-90f, 0f, 0f);   // the cone opens upwards
        var ps = go.AddComponent<ParticleSystem>();
        ps.Material = Foam;
        ps.PlayOnAwake = false;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeRadius = 0.6f;
        ps.ShapeAngle = 55f;
        ps.RateOverTime = 40f;
        ps.StartLifetime = new FloatRange(0.35f, 0.6f);
        ps.StartSpeed = new FloatRange(3f, 6f);
        ps.StartSize = new FloatRange(0.25f, 0.5f);
        ps.StartColor = new Color(0.95f, 0.98f, 1f, 0.85f);
        ps.GravityModifier = 1.6f;
        ps.ColorOverLifetime = new Gradient(Color.White, Color.White.WithAlpha(0f));
        ps.MaxParticles = 200;
        go.SetActive(false);
        return ps;
    }

    public static ParticleSystem Sparks(Transform body)
    {
        var go = new GameObject("sprak_ps", body);
        go.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Material = Glow;
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.RateOverTime = 0f;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.4f;
        ps.StartLifetime = new FloatRange(0.35f, 0.7f);
        ps.StartSpeed = new FloatRange(6f, 14f);
        ps.StartSize = new FloatRange(0.12f, 0.25f);
        ps.Drag = 2.5f;
        ps.RenderMode = ParticleRenderMode.Stretched;
        ps.LengthScale = 2f;
        ps.SpeedScale = 0.08f;
        ps.ColorOverLifetime = new Gradient(new GradientKey(0f, Color.White), new GradientKey(1f, Color.White.WithAlpha(0f)));
        ps.SizeOverLifetime = LinearCurve.Line(1f, 0.2f);
        ps.MaxParticles = 128;
        return ps;
    }
}
