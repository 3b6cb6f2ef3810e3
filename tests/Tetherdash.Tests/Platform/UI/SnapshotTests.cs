/*
 * Checks the list of draw commands the UI produces for a frame: their order, pixel geometry,
 * colours, clipping and fills. Each test builds elements on a fixture, then uses a helper that
 * runs one frame and returns the resulting commands. A change to an element is therefore seen only
 * through another call to that helper. Tests that take a single command rely on the scene holding
 * just one visible graphic.
 */
using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.UI;

public class SnapshotTests
{
    /// <summary>
    /// Input queued beforehand is handled in the same frame, so a press and its effect on the
    /// drawing can be checked with one call.
    /// </summary>
    static IReadOnlyList<UiDrawCommand> Frame(UiFixture ui)
    {
        ui.Host.RunFrame();
        return ui.Engine.Ui.Snapshot.Commands;
    }

    [Fact]
    public void Commands_follow_the_hierarchy_and_canvases_their_sorting_order()
    {
        var ui = new UiFixture();
        var panel = ui.Image("Panel", Vector2.Zero, new Vector2(600, 400));
        UiFactory.CreateText(panel.Transform, "Title", "TITLE", 40).RectTransform.Stretch();
        ui.Image("After", Vector2.Zero, new Vector2(10, 10));
        var top = UiFactory.CreateCanvas(ui.Engine.Scene, "Top", sortingOrder: 5);
        UiFactory.CreateText(top.Transform, "Cover", "COVER", 40);
        var back = UiFactory.CreateCanvas(ui.Engine.Scene, "Back", sortingOrder: -1);
        UiFactory.CreateText(back.Transform, "Behind", "BEHIND", 20);
        ui.Image("Hidden", Vector2.Zero, new Vector2(10, 10)).GameObject.SetActive(false);

        // Images have no text, so their width identifies them: 600 is the panel and 10 the later
        // sibling. The inactive image is 10 wide too and would show up as an extra entry. The back
        // canvas is created last but comes first because it sorts at -1.
        var order = Frame(ui).Select(c => c.Kind == UiDrawKind.Text ? c.Text! : $"{c.Size.X}").ToArray();
        Assert.Equal(["BEHIND", "600", "TITLE", "10", "COVER"], order);
    }

    [Fact]
    public void Nothing_is_painted_while_nobody_watches_and_buttons_still_take_presses()
    {
        var ui = new UiFixture();
        var button = ui.Button("Start", Vector2.Zero, new Vector2(200, 100));
        UiFactory.CreateText(button.Transform, "Label", "GO", 30).RectTransform.Stretch();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // One command for the button's image and one for its label.
        Assert.Equal(2, Frame(ui).Count);

        ui.Engine.Rendering.IsWatched = false;
        Assert.Empty(Frame(ui));
        // Hit testing must not depend on the painted commands, since there are none at this point.
        ui.Tap(Vector2.Zero);
        Assert.Equal(1, clicks);

        ui.Engine.Rendering.IsWatched = true;
        Assert.Equal(2, Frame(ui).Count);
    }

    [Fact]
    public void Quads_are_in_screen_pixels_and_texts_at_their_pixel_size()
    {
        // The scale is 720 / 1080, or 2/3. The box centre is 200 pixels above the middle of the
        // window, at (360, 440), and its size is 200 by 100, so its top-left corner is (260, 390).
        // The radius goes from 30 to 20, and the tagged size of 60, which overrides the 30,
        // becomes 40.
        var ui = new UiFixture(720, 1280);   // two thirds of the reference
        var image = ui.Image("Box", new Vector2(0, 300), new Vector2(300, 150));
        image.CornerRadius = 30;
        UiFactory.CreateText(image.Transform, "Label", "<size=60>GO</size>", 30, alignment: TextAlign.UpperLeft).RectTransform.Stretch();
        var cmds = Frame(ui);
        var box = cmds[0];
        Assert.Equal(UiDrawKind.Rect, box.Kind);
        Assert.Equal(new Vector2(260, 390), box.Position);
        Assert.Equal(new Vector2(200, 100), box.Size);
        Assert.Equal(20f, box.CornerRadius, 3);
        var label = cmds[1];
        Assert.Equal(40f, label.FontSize, 3);
        Assert.Equal(box.Position, label.Position);
    }

    [Fact]
    public void Canvas_groups_fade_the_branch_and_coloured_runs_fade_with_the_text()
    {
        var ui = new UiFixture();
        var panel = UiFactory.CreateRect(ui.Root, "Panel").Stretch();
        var outer = panel.GameObject.AddComponent<CanvasGroup>();
        outer.Alpha = 0.5f;
        var inner = UiFactory.CreateRect(panel.Transform, "Inner").Stretch();
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var text = UiFactory.CreateText(inner.Transform, "Text", "a<color=#ff0000>b</color>", 40, new Color(1, 1, 1, 0.8f));

        var cmds = Frame(ui);
        // The alphas multiply: 0.5 x 0.5 x 0.8 = 0.2. The red run names no alpha of its own and
        // takes the text's 0.8, so it fades equally.
        Assert.Equal([0.2f, 0.2f], cmds.Select(c => MathF.Round(c.Color.A, 3)));
        Assert.Equal(new Color(1, 0, 0, 0.2f), cmds[1].Color);

        // A branch faded out completely gives no commands at all, not invisible ones.
        outer.Alpha = 0;
        Assert.Empty(Frame(ui));
        // Restored so that the empty result below can come only from the disabled text.
        outer.Alpha = 1;
        text.Enabled = false;
        Assert.Empty(Frame(ui));
    }

    [Fact]
    public void A_recoloured_text_draws_in_its_new_colour_its_tagged_runs_in_theirs_over_its_shadow()
    {
        var ui = new UiFixture();
        var text = UiFactory.CreateText(ui.Root, "Text", "a<color=#ff0000>b</color>", 40, Color.White);
        text.ShadowColor = new Color(0, 0, 0, 0.5f);
        // Draws the text once in white, so the new colour has to reach a text that has already
        // been painted.
        Frame(ui);

        text.Color = new Color(0.2f, 0.4f, 1f);
        var cmds = Frame(ui);
        // Shadow copies first, then the text: its own run in the new colour, the tagged one still red.
        Assert.Equal(["a", "b", "a", "b"], cmds.Select(c => c.Text));
        Assert.Equal(new Color(0, 0, 0, 0.5f), cmds[0].Color);
        Assert.Equal(new Color(0.2f, 0.4f, 1f), cmds[2].Color);
        Assert.Equal(new Color(1, 0, 0), cmds[3].Color);
    }

    /// <summary>
    /// A quarter of the 100-pixel bar is 25 and a quarter of the 64-pixel sprite is 16. From the
    /// right or the bottom, the kept part starts at 75% of the length: 75 into the bar and 48 into
    /// the sprite. Cutting both alike keeps the picture from being squeezed.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 100, 0, 25, 100, 0, 0, 16, 64)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 175, 0, 25, 100, 48, 0, 16, 64)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 100, 75, 100, 25, 0, 48, 64, 16)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 100, 0, 100, 25, 0, 0, 64, 16)]
    public void Bar_fills_cut_the_quad_and_the_sprite_from_their_origin(FillMethod method, FillOrigin origin,
        float x, float y, float w, float h, float sx, float sy, float sw, float sh)
    {
        var ui = new UiFixture(1080, 1920);
        ui.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var bar = UiFactory.CreateImage(ui.Root, "Bar", Color.White, new Sprite("sprites/bar.png", new UiRect(0, 0, 64, 64)));
        // Layout counts upwards from the bottom-left corner while commands count down from the
        // top. The bar's lower edge at 1820 plus its height of 100 reaches 1920, the top of the
        // window.
        bar.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(100, 1820), Vector2.Zero);   // top-left at (100, 0)
        bar.Type = ImageType.Filled;
        bar.FillMethod = method;
        bar.FillOrigin = origin;
        bar.FillAmount = 0.25f;
        var cmd = Frame(ui).Single();
        Assert.Equal(new Vector2(x, y), cmd.Position);
        Assert.Equal(new Vector2(w, h), cmd.Size);
        Assert.Equal(new UiRect(sx, sy, sw, sh), cmd.Source);
        Assert.Equal("sprites/bar.png", cmd.Texture);
    }

    [Fact]
    public void Radial_fills_and_empty_fills()
    {
        var ui = new UiFixture();
        var timer = ui.Image("Timer", Vector2.Zero, new Vector2(100, 100));
        timer.Type = ImageType.Filled;
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = FillOrigin.Top;
        timer.FillAmount = 0.25f;
        timer.FillClockwise = false;
        var cmd = Frame(ui).Single();
        Assert.True(cmd.IsRadial);
        // The top origin is a start of -90 degrees. A quarter turn is 90, negative because the
        // fill runs counter-clockwise.
        Assert.Equal((-90f, -90f), (cmd.FillStart, cmd.FillSweep));

        // An amount that is not a number counts as empty, while one above 1 counts as full.
        timer.FillAmount = float.NaN;
        Assert.Empty(Frame(ui));
        timer.FillAmount = 7;
        Assert.False(Frame(ui).Single().IsRadial);   // full: a plain quad
    }

    [Fact]
    public void A_rect_mask_clips_its_children_for_drawing_and_the_pointer()
    {
        var ui = new UiFixture();
        var area = UiFactory.CreateRect(ui.Root, "Area").Place(new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        area.GameObject.AddComponent<RectMask>();
        // The button reaches 500 to either side but the mask only 100, so a tap at 400 is on the
        // button yet clipped away. The mask's area has no graphic of its own, which leaves the
        // button as the single command.
        var wide = ui.Button("Wide", Vector2.Zero, new Vector2(1000, 50), area.Transform);
        var cmd = Frame(ui).Single();
        Assert.True(cmd.IsClipped);
        // The mask is centred in 1080 x 1920, so it starts at 540 - 100 = 440 and 960 - 100 = 860.
        Assert.Equal(new UiRect(440, 860, 200, 200), cmd.Clip);

        int clicks = 0;
        wide.OnClick.AddListener(() => clicks++);
        ui.Tap(new Vector2(400, 0));       // on the button, outside the mask
        ui.Tap(new Vector2(50, 0));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_pressed_button_darkens_and_a_disabled_one_greys_out()
    {
        var ui = new UiFixture();
        var button = ui.Button("B", Vector2.Zero, new Vector2(200, 100));
        // Without a fade the tint is complete in the first frame; otherwise the colour would be
        // caught part of the way.
        button.Colors = ColorBlock.Default with { FadeDuration = 0 };
        ui.MoveTo(Vector2.Zero);
        ui.Engine.Input.QueuePointer(0, true);
        Assert.Equal(ColorBlock.Default.Pressed, Frame(ui).Single().Color);
        // The pointer is still down here, so the disabled colour has to win over the pressed one.
        button.Interactable = false;
        Assert.Equal(ColorBlock.Default.Disabled, Frame(ui).Single().Color);
    }

    [Fact]
    public void World_labels_follow_their_point_and_hide_behind_the_camera()
    {
        var ui = new UiFixture(1280, 720);
        var cam = ui.Engine.Scene.Create("Camera");
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 90;
        var label = UiFactory.CreateWorldCanvas(ui.Engine.Scene, "Name", new Vector2(200, 50), unitsPerWorldUnit: 100);
        UiFactory.CreateText(label.Transform, "Text", "BOT", 50, alignment: TextAlign.UpperLeft).RectTransform.Stretch();
        label.Transform.Position = new Vector3(0, 0, 10);
        ui.Engine.Ui.Camera = camera;

        // At 10 units the view reaches 10 units above its centre, which fills 360 pixels, hence 36
        // per unit. The label is 72 by 18 pixels, so its corner lies 36 left and 9 above the
        // window's centre. The text size of 50 is half a world unit, or 18 pixels.
        var text = Frame(ui).Single();
        // 10 units ahead with a 90 degree view: 36 pixels per world unit; the label is 2 x 0.5 units.
        Assert.Equal(new Vector2(640 - 36, 360 - 9), text.Position);
        Assert.Equal(18f, text.FontSize, 3);

        // The camera stays at the origin looking along positive Z, so a negative Z puts the label
        // behind it.
        label.Transform.Position = new Vector3(0, 0, -5);
        Assert.Empty(Frame(ui));
    }
}
