using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.UI;

public class LayoutTests
{
    [Theory]
    // Reference 1080 x 1920 always fits whole (Expand): the scale is the smaller ratio.
    [InlineData(1080, 1920, 1f, 1080, 1920)]
    [InlineData(720, 1280, 0.6667f, 1080, 1920)]
    [InlineData(1280, 720, 0.375f, 3413.3f, 1920)]   // landscape: the full height, extra room at the sides
    [InlineData(900, 1950, 0.8333f, 1080, 2340)]     // taller than 9:16: the full width, extra room above and below
    public void Screen_canvas_scales_the_reference_to_the_window(float w, float h, float scale, float cw, float ch)
    {
        var ui = new UiFixture(w, h);
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 3);
        Assert.Equal(cw, ui.Canvas.Size.X, 0);
        Assert.Equal(ch, ui.Canvas.Size.Y, 0);
    }

    [Theory]
    // window, the interface scale asked for, the canvas it leaves with a least canvas of 960 x 1500
    [InlineData(1280, 720, 0.8f, 4266.7f, 2400)]    // smaller: always as asked
    [InlineData(1280, 720, 1.2f, 2844.4f, 1600)]
    [InlineData(1280, 720, 1.5f, 2666.7f, 1500)]    // cut back to the least height
    [InlineData(720, 1280, 1.5f, 960, 1706.7f)]     // cut back to the least width
    [InlineData(1080, 1920, float.NaN, 1080, 1920)] // nonsense counts as 1
    public void The_interface_scale_multiplies_the_canvas_scale_but_leaves_the_least_canvas(float w, float h, float scale, float cw, float ch)
    {
        var ui = new UiFixture(w, h);
        ui.Engine.Ui.InterfaceScale = scale;
        ui.Engine.Ui.MinimumCanvasSize = new Vector2(960, 1500);
        Assert.Equal(cw, ui.Canvas.Size.X, 0);
        Assert.Equal(ch, ui.Canvas.Size.Y, 0);
        // What is drawn and pressed follows: a full-screen element covers the window.
        var overlay = UiFactory.CreateRect(ui.Root, "Overlay").Stretch();
        Assert.Equal(w, overlay.ScreenRect.Width, 1);
    }

    [Fact]
    public void Other_scale_modes()
    {
        var ui = new UiFixture(1280, 720);
        ui.Canvas.ScaleMode = CanvasScaleMode.Shrink;
        Assert.Equal(1280f / 1080, ui.Canvas.ScaleFactor, 3);
        ui.Canvas.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
        ui.Canvas.MatchWidthOrHeight = 0;
        Assert.Equal(1280f / 1080, ui.Canvas.ScaleFactor, 3);
        ui.Canvas.MatchWidthOrHeight = 1;
        Assert.Equal(720f / 1920, ui.Canvas.ScaleFactor, 3);
        ui.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        ui.Canvas.ConstantScale = 2;
        Assert.Equal(new Vector2(640, 360), ui.Canvas.Size);
    }

    [Fact]
    public void Anchors_pivot_and_offsets_place_the_rectangle()
    {
        var ui = new UiFixture();
        // Top-centre anchor, pivot at the top: (0, -260) hangs the block 260 below the top edge.
        var block = UiFactory.CreateRect(ui.Root, "Block").Place(new Vector2(0.5f, 1), new Vector2(400, 100), new Vector2(0, -260));
        Assert.Equal(new UiRect(-200, -100, 400, 100), block.Rect);
        Assert.Equal(new UiRect(340, 260, 400, 100), block.ScreenRect);

        // Stretched with margins inside it, then a child anchored at its bottom-right corner.
        var inner = UiFactory.CreateRect(block.Transform, "Inner").Stretch(10, 20, 30, 40);
        Assert.Equal(new Vector2(360, 40), inner.Size);
        Assert.Equal(new Vector2(10, 20), inner.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), inner.OffsetMax);
        var corner = UiFactory.CreateRect(inner.Transform, "Corner").Place(new Vector2(1, 0), new Vector2(50, 50));
        Assert.Equal(new UiRect(340 + 10 + 360 - 50, 260 + 40 + 40 - 50, 50, 50), corner.ScreenRect);

        // A centred full-screen element has a centred rectangle: x and y are minus half its size.
        var overlay = UiFactory.CreateRect(ui.Root, "Overlay").Stretch();
        Assert.Equal(new UiRect(-540, -960, 1080, 1920), overlay.Rect);

        inner.SetSize(100, 10);
        Assert.Equal(new Vector2(100, 10), inner.Size);
    }

    [Fact]
    public void Scale_and_turn_apply_about_the_pivot_to_the_element_and_its_children()
    {
        var ui = new UiFixture();
        var arrow = UiFactory.CreateRect(ui.Root, "Arrow").Place(new Vector2(0.5f, 0.5f), new Vector2(200, 20));
        arrow.Transform.LocalEulerAngles = new Vector3(0, 0, 90);   // counter-clockwise: now upright
        Assert.Equal(20f, arrow.ScreenRect.Width, 2);
        Assert.Equal(200f, arrow.ScreenRect.Height, 2);
        Assert.True(arrow.ContainsScreenPoint(ui.Screen(new Vector2(0, 90))));
        Assert.False(arrow.ContainsScreenPoint(ui.Screen(new Vector2(90, 0))));

        var tip = UiFactory.CreateRect(arrow.Transform, "Tip").Place(new Vector2(1, 0.5f), new Vector2(10, 10), pivot: new Vector2(0.5f, 0.5f));
        Assert.Equal(ui.Screen(new Vector2(0, 100)).X, tip.ScreenRect.Center.X, 2);
        Assert.Equal(ui.Screen(new Vector2(0, 100)).Y, tip.ScreenRect.Center.Y, 2);

        arrow.Transform.LocalScale = new Vector3(0.5f, 2, 1);
        Assert.Equal(new Vector2(40, 100), arrow.ScreenRect.Size);
    }
}
