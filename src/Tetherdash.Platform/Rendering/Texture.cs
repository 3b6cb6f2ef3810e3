namespace Tetherdash.Platform;

/// <summary>
/// An image for materials and the interface: either a file under the content folder (loaded by the back
/// end) or RGBA pixels made in code. A file that is missing or unreadable is drawn plain white and
/// reported once in the log by the back end.
/// </summary>
public sealed class Texture
{
    public const int MaxSize = 8192;

    byte[]? _pixels;

    Texture(string name) => Name = name;

    public string Name { get; }

    /// <summary>Path relative to the content folder, for file textures.</summary>
    public string? ContentPath { get; private init; }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Rows from the top, four bytes (R, G, B, A) a pixel; null for file textures.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;
    public bool HasPixels => _pixels is not null;

    /// <summary>Smooth (bilinear) sampling, or nearest pixel when false.</summary>
    public bool Smooth { get; set; } = true;

    public int Version { get; private set; }

    public static Texture FromFile(string contentPath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(contentPath);
        if (Path.IsPathRooted(contentPath) || contentPath.Split('/', '\\').Contains(".."))
            throw new ArgumentException($"Texture path '{contentPath}' must stay inside the content folder.", nameof(contentPath));
        return new Texture(Path.GetFileNameWithoutExtension(contentPath)) { ContentPath = contentPath };
    }

    /// <summary>A texture from RGBA bytes (rows from the top); the texture keeps the array.</summary>
    public static Texture FromPixels(string name, int width, int height, byte[] rgba)
    {
        var t = new Texture(name);
        t.SetPixels(width, height, rgba);
        return t;
    }

    /// <summary>A texture of one colour, for tests and fallbacks.</summary>
    public static Texture Solid(string name, Color color, int size = 2)
    {
        var (r, g, b, a) = color.ToBytes();
        var px = new byte[size * size * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return FromPixels(name, size, size, px);
    }

    public void SetPixels(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || width > MaxSize || height > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{Name}' size {width}x{height} must be 1..{MaxSize} on each side.");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Texture '{Name}' of {width}x{height} needs {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        if (ContentPath is not null)
            throw new InvalidOperationException($"Texture '{Name}' is loaded from '{ContentPath}'; its pixels cannot be set.");
        Width = width;
        Height = height;
        _pixels = rgba;
        Version++;
    }

    public override string ToString() => ContentPath ?? $"{Name} ({Width}x{Height})";
}
