namespace Tetherdash.Platform;

/// <summary>
/// A picture for the interface: a region of a texture. Textures are named by their path under the
/// content folder ("sprites/icons.png"); the back end loads each once. <see cref="Rect"/> is in texture
/// pixels with the origin at the top-left corner.
/// </summary>
public sealed class Sprite
{
    public Sprite(string texture, UiRect rect, string name = "")
    {
        ArgumentException.ThrowIfNullOrEmpty(texture);
        if (!(rect.Width > 0 && rect.Height > 0) || !float.IsFinite(rect.X) || !float.IsFinite(rect.Y))
            throw new ArgumentException($"Sprite '{name}' of '{texture}' needs a positive, finite rectangle, not {rect}.", nameof(rect));
        Texture = texture;
        Rect = rect;
        Name = name;
    }

    public string Texture { get; }
    public UiRect Rect { get; }
    public string Name { get; }

    /// <summary>Width over height.</summary>
    public float Aspect => Rect.Width / Rect.Height;

    public override string ToString() => Name.Length > 0 ? Name : $"{Texture} {Rect}";
}

/// <summary>
/// Numbered sprites cut from one texture; rich-text sprite tags ("&lt;sprite=3&gt;") pick from one.
/// </summary>
public sealed class SpriteSheet
{
    readonly Sprite[] _sprites;

    public SpriteSheet(string texture, IEnumerable<Sprite> sprites)
    {
        ArgumentException.ThrowIfNullOrEmpty(texture);
        Texture = texture;
        _sprites = sprites.ToArray();
    }

    public string Texture { get; }
    public int Count => _sprites.Length;
    public IReadOnlyList<Sprite> Sprites => _sprites;

    /// <summary>The sprite at <paramref name="index"/>, or null when there is none.</summary>
    public Sprite? this[int index] => (uint)index < (uint)_sprites.Length ? _sprites[index] : null;

    public Sprite? Find(string name) => Array.Find(_sprites, s => s.Name == name);

    /// <summary>
    /// A sheet laid out as a grid of equal cells, numbered row by row from the top-left;
    /// <paramref name="names"/> (optional) names the cells in the same order.
    /// </summary>
    public static SpriteSheet Grid(string texture, int cellWidth, int cellHeight, int columns, int count, IReadOnlyList<string>? names = null)
    {
        if (cellWidth <= 0 || cellHeight <= 0 || columns <= 0 || count < 0)
            throw new ArgumentException($"Sprite sheet '{texture}': cells {cellWidth}x{cellHeight}, {columns} columns and {count} sprites do not make a grid.");
        var sprites = new Sprite[count];
        for (int i = 0; i < count; i++)
        {
            var rect = new UiRect(i % columns * cellWidth, i / columns * cellHeight, cellWidth, cellHeight);
            string name = names is not null && i < names.Count ? names[i] : "";
            sprites[i] = new Sprite(texture, rect, name);
        }
        return new SpriteSheet(texture, sprites);
    }
}
