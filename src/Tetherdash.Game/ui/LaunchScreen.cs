using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game.UI;

/// <summary>
/// The game's name as a title: a drone hanging its rope down to "TETHERDASH" (the second half in gold)
/// over a dark shadow, and the one-line premise below it.
/// </summary>
public static class TitleArt
{
    public const string Name = "TETHER<color=#ffd23f>DASH</color>";
    public static readonly Vector2 Size = new(1000, 330);
    static readonly Color Shadow = Color.FromHex("#14204d");
    static readonly Color Rope = Color.FromHex("#e8ecf6");

    /// <summary>The title, <see cref="Size"/> big, centred in <paramref name="parent"/> (place it after).</summary>
    public static RectTransform Build(Transform parent, string name = "Title")
    {
        var root = UiFactory.CreateRect(parent, name);
        root.SizeDelta = Size;

        // The drone over the middle of the name, its rope running down to the letters.
        var rope = UiFactory.CreateImage(root.Transform, "Rope", Rope);
        rope.RaycastTarget = false;
        rope.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(5, 44), new Vector2(0, -84), new Vector2(0.5f, 1f));
        var drone = UiFactory.CreateImage(root.Transform, "Drone", Color.White, UiIcons.Get(UiIcons.Drone));
        drone.RaycastTarget = false;
        drone.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(120, 120), new Vector2(0, 6), new Vector2(0.5f, 1f));

        var shadow = UiFactory.CreateText(root.Transform, "Shadow", "TETHERDASH", 150, Shadow);
        shadow.Bold = true;
        shadow.Wrap = false;
        shadow.RichTextEnabled = false;
        shadow.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(Size.X, 170), new Vector2(8, -118), new Vector2(0.5f, 1f));
        var title = UiFactory.CreateText(root.Transform, "Name", Name, 150, Color.White);
        title.Bold = true;
        title.Wrap = false;
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(Size.X, 170), new Vector2(0, -110), new Vector2(0.5f, 1f));

        var premise = UiFactory.CreateText(root.Transform, "Premise", "", 40, Color.FromHex("#cfe2ff"))
            .Translated("title_premise", "HOLD TO SWING  ·  LET GO TO FLY").ShrinkToFit();
        premise.Bold = true;
        premise.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(Size.X, 56), new Vector2(0, 0), new Vector2(0.5f, 0f));
        return root;
    }
}

/// <summary>
/// The screen the game opens on: a night-blue sky over a city skyline with a few lit windows, the
/// title, and a progress bar with its label. The loading scene fills the bar while the race loads;
/// the home screen's launch cover shows it full and fades away when the race is ready.
/// </summary>
public sealed class LaunchScreen : Component
{
    public const int SORTING_ORDER = 110;
    /// <summary>The title fits the narrowest screen (1080 units across).</summary>
    public const float TITLE_SCALE = 0.85f;
    /// <summary>The skyline's blocks, the same width on every screen, from the middle out far enough for 21:9.</summary>
    const int BLOCKS = 44;
    const float BLOCK_WIDTH = 110f;
    static readonly Color SkyTop = Color.FromHex("#0a1433"), SkyBottom = Color.FromHex("#2f6fc4");
    static readonly Color Skyline = Color.FromHex("#0c1430"), Window = Color.FromHex("#ffd98a");
    static readonly Color BarBack = new(1f, 1f, 1f, 0.16f), BarFill = Color.FromHex("#ffd23f");

    public UiImage? progress_fill;
    public UiText? progress_label;

    /// <summary>0..1; the label reads "LOADING" until the bar is full, then "READY".</summary>
    public float Progress
    {
        get => progress_fill?.FillAmount ?? 0f;
        set
        {
            if (progress_fill is not null) progress_fill.FillAmount = value;
            if (progress_label is not null) progress_label.Text = value >= 1f ? "READY" : "LOADING";
        }
    }

    /// <summary>A full-screen canvas of its own, drawn over everything else.</summary>
    public static LaunchScreen Build(Scene scene, string name, Transform? parent = null)
    {
        var canvas = UiFactory.CreateCanvas(scene, name, SORTING_ORDER, parent);
        var screen = canvas.GameObject.AddComponent<LaunchScreen>();
        var root = canvas.Transform;

        // The sky in bands from top to bottom (the toolkit draws flat colours).
        const int bands = 24;
        for (int i = 0; i < bands; i++)
        {
            var band = UiFactory.CreateImage(root, "Sky" + i, Color.Lerp(SkyTop, SkyBottom, i / (bands - 1f)));
            band.RectTransform.AnchorMin = new Vector2(0f, 1f - (i + 1f) / bands);
            band.RectTransform.AnchorMax = new Vector2(1f, 1f - (float)i / bands);
            band.RectTransform.SizeDelta = new Vector2(0f, 2f);
        }
        BuildSkyline(root);

        var title = TitleArt.Build(root);
        title.Place(new Vector2(0.5f, 0.5f), TitleArt.Size, new Vector2(0, 280));
        title.Transform.LocalScale = new Vector3(TITLE_SCALE);

        var bar = UiFactory.CreateImage(root, "ProgressBar", BarBack);
        bar.CornerRadius = 22;
        bar.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(620, 44), new Vector2(0, -20));
        var fill = UiFactory.CreateImage(bar.Transform, "Fill", BarFill);
        fill.CornerRadius = 22;
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0f;
        fill.RectTransform.Stretch(4, 4, 4, 4);
        screen.progress_fill = fill;
        var label = UiFactory.CreateText(root, "ProgressLabel", "LOADING", 38, Color.FromHex("#cfe2ff"));
        label.Bold = true;
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(620, 60), new Vector2(0, -90));
        screen.progress_label = label;
        screen.Progress = 0f;
        return screen;
    }

    /// <summary>Blocks of varied height along the bottom, the same every launch, with a scatter of lit windows.</summary>
    static void BuildSkyline(Transform root)
    {
        var skyline = UiFactory.CreateRect(root, "Skyline");
        skyline.AnchorMin = Vector2.Zero;
        skyline.AnchorMax = new Vector2(1f, 0f);
        skyline.Pivot = new Vector2(0.5f, 0f);
        skyline.SizeDelta = new Vector2(0f, 700f);
        for (int i = 0; i < BLOCKS; i++)
        {
            // A fixed hash keeps the skyline the same without drawing from the game's generator.
            uint h = (uint)(i * 2654435761u) ^ 0x9e37u;
            float height = 180f + h % 460u;
            var block = UiFactory.CreateImage(skyline.Transform, "Block" + i, Skyline);
            block.RaycastTarget = false;
            block.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(BLOCK_WIDTH - 6f, height),
                new Vector2((i - BLOCKS / 2 + 0.5f) * BLOCK_WIDTH, 0f), new Vector2(0.5f, 0f));
            for (int w = 0; w < 3; w++)
            {
                uint k = h >> (w * 5);
                if (k % 3u != 0u) continue;
                var window = UiFactory.CreateImage(block.Transform, "Window" + w, Window with { A = 0.75f });
                window.RaycastTarget = false;
                window.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(16, 22),
                    new Vector2((k % 5u) * 12f - 24f, 40f + (k % 7u) * (height - 90f) / 7f), new Vector2(0.5f, 0f));
            }
        }
    }
}
