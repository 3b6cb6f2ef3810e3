using System.Numerics;
using Tetherdash.Desktop.UI;
using Tetherdash.Platform;

namespace Tetherdash.Desktop.UI
{
    /// <summary>
    /// The interface part of the showcase scene: a panel in the bottom-left corner with a rich-text title
    /// (an icon from the sprite sheet, Latin and Cyrillic), a line of names with Latin-1, Latin
    /// Extended-A and Cyrillic letters, a filled bar with its label, a radial timer, and a button that
    /// counts its clicks; a name label floats above the swinging racer.
    /// </summary>
    public static class ShowcaseUi
    {
        /// <summary>The panel's place on the canvas: anchored bottom-left, this far in from the corner, this big.</summary>
        public static readonly Vector2 PanelOffset = new(40, 40);
        public static readonly Vector2 PanelSize = new(980, 640);

        /// <summary>The title's rectangle inside the panel (from the panel's top-left corner, y down).</summary>
        public static readonly UiRect TitleArea = new(44, 36, 892, 110);

        public static readonly Color Background = new(0.07f, 0.09f, 0.16f, 0.82f);

        public static void Build(Engine engine)
        {
            var scene = engine.Scene;
            var canvas = UiFactory.CreateCanvas(scene, "Showcase UI");

            var panel = UiFactory.CreateImage(canvas.Transform, "Panel", Background);
            panel.CornerRadius = 40;
            panel.RectTransform.Place(Vector2.Zero, PanelSize, PanelOffset);

            var title = UiFactory.CreateText(panel.Transform, "Title",
                "<color=#ffd84a><sprite=0></color> <b>RACE 1</b> <size=50><color=#9fd8ff>· ГОНКА 1</color></size>", 72,
                Color.White, TextAlign.MiddleLeft);
            Place(title.RectTransform, TitleArea);

            var body = UiFactory.CreateText(panel.Transform, "Body",
                "Hold to swing, release to fly!\n<color=#ff9a9a>Держи, чтобы качаться, отпусти — лети!</color>\n" +
                "<size=36><color=#c8d0e0>Zoë · Jürgen · Łukasz · Алексей · Богдана</color></size>", 40,
                new Color(0.93f, 0.95f, 1f), TextAlign.UpperLeft);
            body.LineSpacing = 1.12f;
            Place(body.RectTransform, new UiRect(44, 160, 892, 180));

            var label = UiFactory.CreateText(panel.Transform, "Bar Label", "TRACK <b>2</b> / 4  <sprite=3>", 38, Color.White, TextAlign.MiddleLeft);
            Place(label.RectTransform, new UiRect(44, 356, 600, 52));
            var barBack = UiFactory.CreateImage(panel.Transform, "Bar", new Color(1, 1, 1, 0.14f));
            barBack.CornerRadius = 20;
            Place(barBack.RectTransform, new UiRect(44, 416, 720, 40));
            var fill = UiFactory.CreateImage(barBack.Transform, "Fill", new Color(0.3f, 0.86f, 0.5f));
            fill.CornerRadius = 20;
            fill.Type = ImageType.Filled;
            fill.FillAmount = 0.62f;
            fill.RectTransform.Stretch();

            var timerBack = UiFactory.CreateImage(panel.Transform, "Timer Back", new Color(1, 1, 1, 0.14f), UiIcons.Get(UiIcons.Coin));
            Place(timerBack.RectTransform, new UiRect(820, 352, 116, 116));
            var timer = UiFactory.CreateImage(timerBack.Transform, "Timer", Color.White, UiIcons.Get(UiIcons.Coin));
            timer.Type = ImageType.Filled;
            timer.FillMethod = FillMethod.Radial360;
            timer.FillOrigin = FillOrigin.Top;
            timer.FillAmount = 0.7f;
            timer.RectTransform.Stretch();

            var button = UiFactory.CreateButton(panel.Transform, "Start", "START  <sprite=6>", 52);
            Place(button.RectTransform, new UiRect(44, 496, 420, 104));
            var counter = UiFactory.CreateText(panel.Transform, "Clicks", "<color=#9fd8ff>0</color> clicks", 40, Color.White, TextAlign.MiddleLeft);
            Place(counter.RectTransform, new UiRect(500, 496, 436, 104));
            int clicks = 0;
            button.OnClick.AddListener(() => counter.Text = $"<color=#9fd8ff>{++clicks}</color> click{(clicks == 1 ? "" : "s")}");

            if (scene.Find("Racer") is { } racer)
            {
                var sticker = UiFactory.CreateWorldCanvas(scene, "Name Sticker", new Vector2(300, 80), 100, racer.Transform);
                sticker.Transform.LocalPosition = new Vector3(0, 1.9f, 0);
                sticker.Transform.LocalRotation = Quaternion.Identity;
                var back = UiFactory.CreateImage(sticker.Transform, "Background", new Color(0.95f, 0.25f, 0.35f, 0.9f));
                back.CornerRadius = 40;
                back.RectTransform.Stretch();
                UiFactory.CreateText(sticker.Transform, "Name", "<b>ALEX</b> <size=40>#2</size>", 50, Color.White).RectTransform.Stretch();
            }
        }

        /// <summary>Places a child by its rectangle measured from the parent's top-left corner, y down.</summary>
        static void Place(RectTransform rt, UiRect fromTopLeft) =>
            rt.Place(new Vector2(0, 1), fromTopLeft.Size, new Vector2(fromTopLeft.X, -fromTopLeft.Y));

        /// <summary>
        /// The title's rectangle on a screen of this size, in pixels from the top-left corner (for the
        /// smoke test, which checks that the text there differs from the panel's background).
        /// </summary>
        public static UiRect TitleScreenRect(Vector2 screen)
        {
            float s = new Canvas().ComputeScale(screen);
            float panelTop = screen.Y - (PanelOffset.Y + PanelSize.Y) * s;
            return new UiRect((PanelOffset.X + TitleArea.X) * s, panelTop + TitleArea.Y * s, TitleArea.Width * s, TitleArea.Height * s);
        }
    }
}

namespace Tetherdash.Desktop.Showcase
{
    public static partial class ShowcaseScene
    {
        static partial void AddInterfacePanel(Engine engine) => ShowcaseUi.Build(engine);
    }
}
