/*
 * Checks the showcase's interface layout without a window, and the reading of measures from a font
 * file. The layout test builds the interface in a HeadlessHost, runs one frame and compares the
 * title's rectangle with the one ShowcaseUi works out from the screen size alone.
 */
using System.Numerics;
using Tetherdash.Desktop.UI;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Desktop;

public class InterfaceTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(640, 360)]
    public void The_showcase_title_region_is_where_the_layout_puts_the_title(int w, int h)
    {
        var host = new HeadlessHost();
        host.Engine.Input.ScreenSize = new Vector2(w, h);
        ShowcaseUi.Build(host.Engine);
        host.RunFrame();
        var title = host.Engine.Scene.Find("Title")!.GetComponent<UiText>()!;
        // WindowSmokeTests uses this same rectangle to find the title in a screenshot, so if the
        // two drift apart that check counts pixels in the wrong place.
        var expected = ShowcaseUi.TitleScreenRect(new Vector2(w, h));
        var actual = title.RectTransform.ScreenRect;
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
        Assert.Contains("RACE 1", host.Engine.Ui.Snapshot.AllText());
        Assert.Contains("ГОНКА 1", host.Engine.Ui.Snapshot.AllText());
    }

    [Fact]
    public void Font_measures_come_from_the_bundled_file_and_a_bad_file_gives_none()
    {
        var font = Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans.ttf");
        // The figures belong to the bundled font, so replacing that file means changing them too.
        Assert.Equal(new FontFileMetrics(2048, 1901, -483, 0), FontFileMetrics.Read(font));

        var bad = Path.Combine(Path.GetTempPath(), $"tetherdash-font-{Guid.NewGuid():N}.ttf");
        try
        {
            // Nine bytes cannot hold a font. Read must answer null here, and also for a path
            // without a file, instead of throwing.
            File.WriteAllBytes(bad, [0, 1, 0, 0, 0, 200, 1, 2, 3]);
            Assert.Null(FontFileMetrics.Read(bad));
            Assert.Null(FontFileMetrics.Read(bad + ".missing"));
        }
        finally { File.Delete(bad); }
    }
}
