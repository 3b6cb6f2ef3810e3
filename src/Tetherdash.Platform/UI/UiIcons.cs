namespace Tetherdash.Platform;

/// <summary>
/// The bundled icon sheet (content "sprites/icons.png", eight 64 × 64 icons in a row), the default
/// sheet of rich-text sprite tags: "&lt;sprite=0&gt;" is a star.
/// </summary>
public static class UiIcons
{
    public const string Texture = "sprites/icons.png";
    public const int Star = 0, Coin = 1, Cup = 2, Flag = 3, Check = 4, Cross = 5, Arrow = 6, Bolt = 7;

    public static readonly SpriteSheet Sheet = SpriteSheet.Grid(Texture, 64, 64, 8, 8,
        ["star", "coin", "cup", "flag", "check", "cross", "arrow", "bolt"]);

    public static Sprite Get(int index) => Sheet[index] ?? throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {Sheet.Count} icons.");
}
