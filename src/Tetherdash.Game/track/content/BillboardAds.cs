using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game.Track.Content;

/// <summary>
/// The billboards' poster sheet (drawn by tools/make_ads.py): eight posters of the city's own brands in
/// 2 columns by 4 rows, each inside a white rim that the boards' backs sample so the board's colour shows.
/// </summary>
public static class BillboardAds
{
    public const string SheetPath = "sprites/ads.png";
    public const int Columns = 2, Rows = 4, Count = Columns * Rows;
    const int SheetWidth = 768, SheetHeight = 512, Rim = 4;

    /// <summary>One texture for every board, so the renderer keeps a single copy.</summary>
    public static Texture Sheet { get; } = Texture.FromFile(SheetPath);

    /// <summary>The poster's corners inside its rim, as mesh texture coordinates (v runs up from the sheet's bottom).</summary>
    public static (Vector2 BottomLeft, Vector2 TopRight) Poster(int index)
    {
        int i = ((index % Count) + Count) % Count;
        float cw = SheetWidth / (float)Columns, ch = SheetHeight / (float)Rows;
        float left = i % Columns * cw, top = i / Columns * ch;
        return (new Vector2((left + Rim) / SheetWidth, 1f - (top + ch - Rim) / SheetHeight),
                new Vector2((left + cw - Rim) / SheetWidth, 1f - (top + Rim) / SheetHeight));
    }

    /// <summary>A point of the white rim, for faces that show only their vertex colour.</summary>
    public static Vector2 Plain => new(1.5f / SheetWidth, 1f - 1.5f / SheetHeight);

    /// <summary>The sheet's size in pixels, as the generator draws it.</summary>
    public static (int Width, int Height) SheetSize => (SheetWidth, SheetHeight);
}
