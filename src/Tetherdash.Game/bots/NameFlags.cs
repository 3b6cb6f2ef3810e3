using Tetherdash.Platform;

namespace Tetherdash.Game.Bots;

/// <summary>
/// The flag sheet of the name stickers (content "bots/flags.png", drawn by tools/make_flags.py):
/// 26 made-up flags of 48 × 32 in two rows of 13, numbered row by row. The "&lt;sprite=N&gt;" tag in
/// front of a bot's name (<see cref="NicknameBase"/>) picks flag N; a sticker's text sets this sheet
/// as its sprite sheet.
/// </summary>
public static class NameFlags
{
    public const string Texture = "bots/flags.png";
    public const int Count = 26;
    public const int CellWidth = 48, CellHeight = 32, Columns = 13;

    public static readonly SpriteSheet Sheet = SpriteSheet.Grid(Texture, CellWidth, CellHeight, Columns, Count);

    public static Sprite Get(int index) =>
        Sheet[index] ?? throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {Count} flags.");
}
