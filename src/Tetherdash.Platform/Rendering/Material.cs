namespace Tetherdash.Platform;

/// <summary>How a material's colour is combined with what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Writes depth and covers what is behind it.</summary>
    Opaque,
    /// <summary>Mixed by its alpha; drawn after opaque things, far to near, without writing depth.</summary>
    Alpha,
    /// <summary>Added to what is behind it (glows, sparks); drawn like <see cref="Alpha"/>.</summary>
    Additive,
}

/// <summary>Draw queues: lower queues are drawn first.</summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    public const int Transparent = 3000;
    public const int Overlay = 4000;
}

/// <summary>
/// Named values of a material or of one renderer. The names the renderer understands are
/// <see cref="ColorName"/> ("_Color", the base colour), <see cref="EmissionName"/> ("_EmissionColor",
/// added light), <see cref="TintName"/> ("_TintColor", multiplies the colour; the sky's tint),
/// <see cref="FogColorName"/> ("_FogColor", fog colour for this object), <see cref="RimName"/> ("_RimColor",
/// a glow along the outline as seen from the camera, its alpha the strength; the player's racer) and
/// <see cref="MainTexName"/> ("_MainTex"). Any other name is kept for game code and effects that read it.
/// </summary>
public class MaterialProperties
{
    public const string ColorName = "_Color";
    public const string EmissionName = "_EmissionColor";
    public const string TintName = "_TintColor";
    public const string FogColorName = "_FogColor";
    public const string RimName = "_RimColor";
    public const string MainTexName = "_MainTex";

    readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);

    public int Version { get; private set; }
    public bool IsEmpty => _colors.Count == 0 && _floats.Count == 0 && _textures.Count == 0;

    public void SetColor(string name, Color value) { _colors[Check(name)] = value; Version++; }
    public void SetFloat(string name, float value) { _floats[Check(name)] = value; Version++; }
    public void SetTexture(string name, Texture? value) { _textures[Check(name)] = value; Version++; }

    public bool TryGetColor(string name, out Color value) => _colors.TryGetValue(name, out value);
    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);
    public bool TryGetTexture(string name, out Texture? value) => _textures.TryGetValue(name, out value);

    public bool HasProperty(string name) => _colors.ContainsKey(name) || _floats.ContainsKey(name) || _textures.ContainsKey(name);

    public void Clear()
    {
        _colors.Clear();
        _floats.Clear();
        _textures.Clear();
        Version++;
    }

    /// <summary>Copies every value of <paramref name="source"/> over this one's.</summary>
    public void CopyFrom(MaterialProperties source)
    {
        if (ReferenceEquals(source, this)) return;
        foreach (var (k, v) in source._colors) _colors[k] = v;
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._textures) _textures[k] = v;
        Version++;
    }

    static string Check(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return name;
    }
}

/// <summary>Per-renderer values that override the material's, without copying the material.</summary>
public sealed class MaterialPropertyBlock : MaterialProperties;

/// <summary>
/// The look of a surface: a name (by which scene tools group meshes), a base colour, emission, an
/// optional texture, a blend mode, a draw queue and named values. Renderers share materials; copy one
/// with <see cref="Material(Material)"/> to change it for some of them.
/// </summary>
public sealed class Material : MaterialProperties
{
    static int s_nextId;
    int? _renderQueue;

    public Material(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Id = Interlocked.Increment(ref s_nextId);
        SetColor(ColorName, Color.White);
        SetColor(EmissionName, Color.Black);
    }

    /// <summary>A copy with the same name and values, which can then be changed on its own.</summary>
    public Material(Material source) : this(source.Name)
    {
        CopyFrom(source);
        _renderQueue = source._renderQueue;
        Blend = source.Blend;
        Unlit = source.Unlit;
        DoubleSided = source.DoubleSided;
        ReceivesFog = source.ReceivesFog;
    }

    public string Name { get; set; }

    /// <summary>Unique per material, for sorting and caches.</summary>
    public int Id { get; }

    /// <summary>The base colour ("_Color").</summary>
    public Color Color
    {
        get => TryGetColor(ColorName, out var c) ? c : Color.White;
        set => SetColor(ColorName, value);
    }

    /// <summary>Light the surface gives off by itself ("_EmissionColor"); black for none.</summary>
    public Color EmissionColor
    {
        get => TryGetColor(EmissionName, out var c) ? c : Color.Black;
        set => SetColor(EmissionName, value);
    }

    /// <summary>The texture ("_MainTex"); null for plain colour.</summary>
    public Texture? MainTexture
    {
        get => TryGetTexture(MainTexName, out var t) ? t : null;
        set => SetTexture(MainTexName, value);
    }

    public BlendMode Blend { get; set; } = BlendMode.Opaque;

    /// <summary>The draw queue: <see cref="Platform.RenderQueue.Geometry"/> for opaque materials and
    /// <see cref="Platform.RenderQueue.Transparent"/> for blended ones unless set.</summary>
    public int RenderQueue
    {
        get => _renderQueue ?? (Blend == BlendMode.Opaque ? Platform.RenderQueue.Geometry : Platform.RenderQueue.Transparent);
        set => _renderQueue = value;
    }

    public bool IsTransparent => Blend != BlendMode.Opaque;

    /// <summary>Not lit by the sun or ambient light: drawn in its colour (effects, lines, sky props).</summary>
    public bool Unlit { get; set; }

    /// <summary>Both sides of each triangle are drawn.</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Fades into the fog with distance.</summary>
    public bool ReceivesFog { get; set; } = true;

    public override string ToString() => Name;
}
