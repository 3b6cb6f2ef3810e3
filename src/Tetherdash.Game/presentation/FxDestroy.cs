using System.Collections;
using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game.Presentation;

/// <summary>
/// Bursts of breakable objects: wood and glass with an explosion and coins. Hits in the same moment are
/// counted and shown as one bigger burst a fixed step later. Scene events drive it; the race flow does not.
/// </summary>
public class FxDestroy : Component
{
    public ParticleSystem? explosion;
    public ParticleSystem? coinsPs;
    public ParticleSystem? wood_ps;
    public ParticleSystem? glass_ps;
    public bool isInit;
    public bool isReady = true;
    public float wood_psMain;
    public float wood_psEmission;
    public float coins_psEmission;
    public int objects_count;

    public void Init()
    {
        if (!isInit)
        {
            wood_psEmission = wood_ps?.RateOverTime ?? 0f;
            coins_psEmission = coinsPs?.RateOverTime ?? 0f;
            isInit = true;
        }
        objects_count = 0;
    }

    public void WoodDestroy(Vector3 _pos)
    {
        if (!isReady) return;
        if (objects_count++ > 0) return;   // a later hit of the same moment only counts
        Transform.Position = _pos;
        explosion?.GameObject.SetActive(true);
        wood_ps?.GameObject.SetActive(true);
        StartRoutine(_WoodBurst());
    }

    IEnumerator _WoodBurst()
    {
        yield return Wait.FixedStep;
        int n = objects_count;
        Emit(wood_ps, n * 100 + 200);
        if (explosion is not null)
        {
            explosion.Transform.LocalScale = Vector3.One * (1.5f + 0.3f * n);
            Emit(explosion, 30);
        }
        Emit(coinsPs, n * 2 + 8);
        objects_count = 0;
    }

    public void GlassDestroy(Vector3 _pos)
    {
        Transform.Position = _pos;
        explosion?.GameObject.SetActive(true);
        glass_ps?.GameObject.SetActive(true);
        if (explosion is not null) explosion.Transform.LocalScale = Vector3.One * 1.5f;
        Emit(explosion, 30);
        Emit(glass_ps, 60);
        Emit(coinsPs, 15);
    }

    public void EmptyPass() => Emit(coinsPs, 30);

    /// <summary>Ready for the next burst after <paramref name="_delay"/> seconds.</summary>
    public void ResetPS(float _delay)
    {
        isReady = false;
        StartRoutine(_Ready(_delay));
    }

    IEnumerator _Ready(float delay)
    {
        yield return Wait.Seconds(delay);
        isReady = true;
    }

    // A rate per second is played as one burst of that many.
    static void Emit(ParticleSystem? ps, int count)
    {
        if (ps is null || !EffectsQuality.IsOn) return;
        ps.Emit(EffectsQuality.Count(count));
    }
}

/// <summary>A node's coloured burst. Scene events drive it; the race flow does not.</summary>
public class FxNodePoint : Component
{
    public ParticleSystem? std_explode;
    public Color std_explode_main = Color.White;
    public bool isInit;

    public void Init(Color _col)
    {
        std_explode_main = _col;
        if (std_explode is not null) std_explode.StartColor = _col;
        isInit = true;
    }

    public void StdExplode(Vector3 _pos)
    {
        if (std_explode is null || !EffectsQuality.IsOn) return;
        std_explode.Transform.Position = _pos;
        std_explode.Emit(EffectsQuality.Count(40));
    }
}
