using System.Numerics;
using Tetherdash.Game.Track;
using Tetherdash.Game.Track.Content;
using Tetherdash.Platform;
using Tetherdash.Tests.Desktop;

namespace Tetherdash.Tests.Game.Track;

/// <summary>The billboards' faces map into the poster sheet the way the sheet is drawn.</summary>
public class BillboardPosterTests
{
    [Fact]
    public void Each_board_shows_its_poster_upright_and_unmirrored_and_its_back_takes_the_white_rim()
    {
        var sheet = PngReader.Read(Path.Combine(GameRun.ContentFolder, BillboardAds.SheetPath));
        Assert.Equal(BillboardAds.SheetSize, (sheet.Width, sheet.Height));
        uint Texel(Vector2 uv) => sheet.At(Math.Clamp((int)(uv.X * sheet.Width), 0, sheet.Width - 1),
                                           Math.Clamp((int)((1f - uv.Y) * sheet.Height), 0, sheet.Height - 1));
        const uint White = 0xffffff;
        Assert.Equal(White, Texel(BillboardAds.Plain));

        var boards = TrackTestSupport.Templates.Tracks
            .SelectMany(t => t.GetComponent<LevelTrack>()!.track_parts_prefabs)
            .SelectMany(p => p.SelfAndDescendants())
            .Where(g => g.Name == "billboard")
            .Select(g => g.GetComponent<MeshRenderer>()!).ToList();
        Assert.NotEmpty(boards);
        foreach (var board in boards)
        {
            Assert.Same(BillboardAds.Sheet, board.Material!.MainTexture);
            var mesh = board.Mesh!;
            var face = Enumerable.Range(0, mesh.VertexCount).Where(i => mesh.Normals[i].Z < -0.5f).ToList();
            var back = Enumerable.Range(0, mesh.VertexCount).Where(i => mesh.Normals[i].Z > 0.5f).ToList();
            Assert.Equal(4, face.Count);
            Assert.All(back, i => Assert.Equal(BillboardAds.Plain, mesh.UV[i]));

            // Seen from the front (looking along +z, +x on the right) the top left corner shows the
            // poster's top left: the lowest u and, as v runs up, the highest v.
            int topLeft = face.OrderByDescending(i => mesh.Vertices[i].Y).ThenBy(i => mesh.Vertices[i].X).First();
            var poster = Enumerable.Range(0, BillboardAds.Count).Select(BillboardAds.Poster)
                .Single(p => new Vector2(p.BottomLeft.X, p.TopRight.Y) == mesh.UV[topLeft]);
            Assert.Equal(poster.TopRight, mesh.UV[face.OrderByDescending(i => mesh.Vertices[i].Y).ThenByDescending(i => mesh.Vertices[i].X).First()]);
            // Inside the rim: the poster's own art, not the white it is framed by.
            Assert.NotEqual(White, Texel(poster.BottomLeft + new Vector2(0.002f)));
        }
    }
}
