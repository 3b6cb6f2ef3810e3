namespace Tetherdash.Platform;

/// <summary>
/// The bundled icon sheet (content "sprites/icons.png", 64 × 64 icons, eight to a row, drawn by
/// tools/make_icons.py), the default sheet of rich-text sprite tags: "&lt;sprite=0&gt;" is a star. The
/// icons from <see cref="Gear"/> on are white, for the interface to tint.
/// </summary>
public static class UiIcons
{
    public const string Texture = "sprites/icons.png";
    public const int Star = 0, Coin = 1, Cup = 2, Flag = 3, Check = 4, Cross = 5, Arrow = 6, Bolt = 7;
    public const int Gear = 8, SoundOn = 9, SoundOff = 10, HapticsOn = 11, HapticsOff = 12, Sun = 13, Moon = 14,
        Shield = 15, Lock = 16, Video = 17, Pencil = 18, Chevron = 19, Drone = 20, Close = 21;

    public static readonly SpriteSheet Sheet = SpriteSheet.Grid(Texture, 64, 64, 8, 22,
        ["star", "coin", "cup", "flag", "check", "cross", "arrow", "bolt",
         "gear", "sound_on", "sound_off", "haptics_on", "haptics_off", "sun", "moon", "shield",
         "lock", "video", "pencil", "chevron", "drone", "close"]);

    public static Sprite Get(int index) => Sheet[index] ?? throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {Sheet.Count} icons.");
}
