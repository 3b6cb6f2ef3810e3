using Tetherdash.Platform;

namespace Tetherdash.Game.Presentation;

/// <summary>
/// Height-fog tinting of the meshes that carry a <see cref="FogController"/>, with three timed colour
/// changes (back to the standard fog, the perfect fog, and a short perfect flash). Scene events drive it;
/// the race flow does not.
/// </summary>
public class FogManager : Component
{
    public Camera? cam;
    /// <summary>Its colour is the animated fog colour.</summary>
    public Material? mat;
    public float FOG_HEIGHT_MIN = -60f;
    public float FOG_HEIGHT_MAX = -20f;
    public float FOG_HEIGHT_FALLOF = 2f;
    public bool isInit;
    public bool isCreated;
    public Color perfect_fog_color = new(1f, 0.85f, 0.55f);
    public Color current_fog_color = new(0.72f, 0.8f, 0.9f);
    /// <summary>The colour in force.</summary>
    public Color fog_color = new(0.72f, 0.8f, 0.9f);
    public List<FogController>? controllers_list;
    public FogController[] controllers = [];
    public int count;

    [NotCopied] Routine? _smallPerfectBack;

    public void Init()
    {
        if (isInit) return;
        controllers_list = [];
        isInit = true;
    }

    /// <summary>A fog mesh registers while the manager is still collecting.</summary>
    public void AddFogObject(FogController _fc)
    {
        if (isCreated || controllers_list is null) return;
        controllers_list.Add(_fc);
    }

    /// <summary>Closes the collection; later registrations are ignored.</summary>
    public void CheckForObjects()
    {
        controllers = controllers_list?.ToArray() ?? [];
        count = controllers.Length;
        isCreated = true;
        if (mat is not null) mat.Color = fog_color;
    }

    public void SetUpFogColor()
    {
        if (cam is not null) cam.BackgroundColor = fog_color;
        foreach (var c in controllers) c.SetSettings(fog_color, FOG_HEIGHT_MIN, FOG_HEIGHT_MAX, FOG_HEIGHT_FALLOF);
    }

    public void StdFog() => TweenTo(current_fog_color, 0.3f);

    public void PerfectFog()
    {
        StopFog();
        TweenTo(perfect_fog_color, 0.5f);
    }

    public void SmallPerfect()
    {
        StopFog();
        TweenTo(perfect_fog_color, 0.25f);
        _smallPerfectBack = StartRoutine(_SmallPerfectBack());
    }

    System.Collections.IEnumerator _SmallPerfectBack()
    {
        yield return Wait.Seconds(0.26f);
        TweenTo(current_fog_color, 0.2f);
    }

    void StopFog()
    {
        if (mat is not null) Engine.Tweens.KillAll(mat);
        StopRoutine(_smallPerfectBack);
    }

    void TweenTo(Color to, float duration)
    {
        if (mat is not null)
            Tween.Color(Engine, mat.Color, to, duration, c => mat.Color = c).SetTarget(mat).OnUpdate(CopyColor);
        else
            Tween.Color(Engine, fog_color, to, duration, c => fog_color = c).OnUpdate(CopyColor);
    }

    // Every step of a change: the material's colour becomes the fog in force, the background and every mesh's fog.
    void CopyColor()
    {
        if (mat is not null) fog_color = mat.Color;
        if (cam is not null) cam.BackgroundColor = fog_color;
        foreach (var c in controllers) c.AdjustFogColor(fog_color);
    }
}

/// <summary>A mesh whose material has height-fog values; it keeps them per object.</summary>
public class FogController : Component
{
    public const string FogColorName = MaterialProperties.FogColorName;
    public const string FogMinName = "_FogMin";
    public const string FogMaxName = "_FogMax";
    public const string FogFalloffName = "_FogFalloff";

    public bool isInit;
    public MeshRenderer? mr;
    public MaterialPropertyBlock? mpb;

    public void Init()
    {
        if (isInit) return;
        mr ??= GetComponent<MeshRenderer>();
        mpb = new MaterialPropertyBlock();
        mr?.GetPropertyBlock(mpb);
        isInit = true;
    }

    public void AdjustFogColor(Color _col)
    {
        if (mr is null || mpb is null) return;
        mpb.SetColor(FogColorName, _col);
        mr.SetPropertyBlock(mpb);
    }

    public void SetSettings(Color _col, float _fog_min, float _fog_max, float _fog_fallof)
    {
        if (mr is null || mpb is null) return;
        mpb.SetColor(FogColorName, _col);
        mpb.SetFloat(FogMinName, _fog_min);
        mpb.SetFloat(FogMaxName, _fog_max);
        mpb.SetFloat(FogFalloffName, _fog_fallof);
        mr.SetPropertyBlock(mpb);
    }
}
