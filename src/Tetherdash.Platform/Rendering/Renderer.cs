using System.Numerics;

namespace Tetherdash.Platform;

/// <summary>
/// Something drawn with a material: meshes, lines, trails, particles. It is drawn while it is enabled
/// and its object is active, and the main camera's culling mask holds its object's layer.
/// Per-object values ("_Color", "_EmissionColor", "_TintColor", "_FogColor", "_MainTex" and others) set
/// here override the shared material's for this renderer only.
/// </summary>
public abstract class Renderer : Component
{
    static long s_sequence;

    MaterialPropertyBlock? _block; // cloned for copies in OnCopied

    protected Renderer() => Sequence = Interlocked.Increment(ref s_sequence);

    /// <summary>The shared material; null draws nothing for meshes and a plain colour for lines and effects.</summary>
    public Material? Material { get; set; }

    /// <summary>Order within the material's queue: lower first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Creation order, to keep sorting stable from frame to frame.</summary>
    internal long Sequence { get; private set; }

    /// <summary>True while it takes part in drawing (enabled on an active object in a live scene).</summary>
    public bool IsVisible => IsActiveAndEnabled;

    public bool HasPropertyBlock => _block is { IsEmpty: false };

    /// <summary>Copies this renderer's per-object values into <paramref name="block"/> (cleared first).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block)
    {
        block.Clear();
        if (_block is not null) block.CopyFrom(_block);
    }

    /// <summary>Replaces this renderer's per-object values with a copy of <paramref name="block"/> (null clears them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null || block.IsEmpty) { _block = null; return; }
        _block ??= new MaterialPropertyBlock();
        _block.Clear();
        _block.CopyFrom(block);
    }

    public void SetColor(string name, Color value) => (_block ??= new()).SetColor(name, value);
    public void SetFloat(string name, float value) => (_block ??= new()).SetFloat(name, value);
    public void SetTexture(string name, Texture? value) => (_block ??= new()).SetTexture(name, value);

    /// <summary>A per-object colour, else the material's, else <paramref name="fallback"/>.</summary>
    public Color GetColor(string name, Color fallback)
    {
        if (_block is not null && _block.TryGetColor(name, out var c)) return c;
        if (Material is not null && Material.TryGetColor(name, out c)) return c;
        return fallback;
    }

    public float GetFloat(string name, float fallback)
    {
        if (_block is not null && _block.TryGetFloat(name, out var f)) return f;
        if (Material is not null && Material.TryGetFloat(name, out f)) return f;
        return fallback;
    }

    public Texture? GetTexture(string name)
    {
        if (_block is not null && _block.TryGetTexture(name, out var t)) return t;
        if (Material is not null && Material.TryGetTexture(name, out t)) return t;
        return null;
    }

    internal MaterialPropertyBlock? Block => _block;

    /// <summary>The look a draw of this renderer gets: material values overridden per object.</summary>
    internal SurfaceLook ResolveLook(Color fallbackColor) => SurfaceLook.Resolve(Material, _block, fallbackColor);

    protected internal override void OnEnable() => Engine.Rendering.Register(this);
    protected internal override void OnDisable() => Engine.Rendering.Unregister(this);

    protected internal override void OnCopied()
    {
        Sequence = Interlocked.Increment(ref s_sequence);
        if (_block is not null)
        {
            var copy = new MaterialPropertyBlock();
            copy.CopyFrom(_block);
            _block = copy;
        }
    }

    /// <summary>Where the renderer is drawn this frame (its pose between fixed steps when interpolated).</summary>
    public Matrix4x4 DrawMatrix => FixedStepInterpolation.DrawMatrixOf(Transform);
}

/// <summary>A resolved look of one draw.</summary>
public readonly record struct SurfaceLook(
    Color Color,
    Color Emission,
    Texture? Texture,
    Color? FogColor,
    BlendMode Blend,
    int Queue,
    bool Unlit,
    bool DoubleSided,
    bool ReceivesFog,
    int MaterialId,
    Color Rim = default)
{
    /// <summary>The look of a material with per-object overrides; no material gives an unlit, blended plain colour.</summary>
    public static SurfaceLook Resolve(Material? m, MaterialProperties? overrides, Color fallbackColor)
    {
        Color Pick(string name, Color fallback) =>
            overrides is not null && overrides.TryGetColor(name, out var c) ? c
            : m is not null && m.TryGetColor(name, out c) ? c : fallback;

        Texture? texture = overrides is not null && overrides.TryGetTexture(MaterialProperties.MainTexName, out var t) ? t : m?.MainTexture;
        Color? fog = overrides is not null && overrides.TryGetColor(MaterialProperties.FogColorName, out var f) ? f
            : m is not null && m.TryGetColor(MaterialProperties.FogColorName, out f) ? f : null;
        return new SurfaceLook(
            Pick(MaterialProperties.ColorName, fallbackColor) * Pick(MaterialProperties.TintName, Color.White),
            Pick(MaterialProperties.EmissionName, Color.Black),
            texture,
            fog,
            m?.Blend ?? BlendMode.Alpha,
            m?.RenderQueue ?? RenderQueue.Transparent,
            m?.Unlit ?? true,
            m?.DoubleSided ?? true,
            m?.ReceivesFog ?? true,
            m?.Id ?? 0,
            Pick(MaterialProperties.RimName, Color.Clear));
    }
}

/// <summary>Draws a mesh with a material at its object's place.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    /// <summary>Casts a sharp shadow from the sun on whatever is below it (moving things: racers, drones).</summary>
    public bool CastsShadow { get; set; }

    /// <summary>The merged mesh this renderer was combined into; it is then not drawn on its own.</summary>
    [NotCopied] internal CombinedMeshes? Batch;

    public bool IsStaticBatched => Batch is not null;

    /// <summary>The mesh's box in world space (at the drawn pose).</summary>
    public Bounds Bounds => Mesh is null ? new Bounds(Transform.Position, Vector3.Zero) : Mesh.Bounds.Transformed(DrawMatrix);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Batch?.SourceChanged();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Batch?.SourceChanged();
    }
}
