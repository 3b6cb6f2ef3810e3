using System.Numerics;
using Tetherdash.Game.UI;
using Tetherdash.Platform;

namespace Tetherdash.Game.Studio;

/// <summary>
/// The widgets the studio's pages are made of, in the look of the game's screens: rows of buttons,
/// toggles, hexadecimal colour fields, sliders and drop-downs, placed from the top of their page.
/// </summary>
public static class StudioKit
{
    public const float PAGE_WIDTH = 1000f;
    public const float ROW_WIDTH = 900f, ROW_HEIGHT = 76f, ROW_STEP = 88f, ROW_GAP = ROW_STEP - ROW_HEIGHT;
    /// <summary>A slider row: its caption and bar.</summary>
    public const float SLIDER_HEIGHT = 104f, SLIDER_STEP = SLIDER_HEIGHT + ROW_GAP;
    public const float FONT = 36f;
    public static readonly Color RowColor = new(1f, 1f, 1f, 0.13f);
    public static readonly Color AccentColor = Color.FromHex("#3fb8ff");

    /// <summary>The swatches offered beside the plain-colour fields, as hexadecimal texts.</summary>
    public static readonly string[] Swatches = ["31F647", "00B140", "0047BB", "FF00FF", "FFFFFF", "000000"];

    /// <summary>A text is a colour field's when it reads as a hexadecimal colour of six or eight digits (no '#').</summary>
    public static bool IsHex(string? text) => TryParseHex(text, out _);

    /// <summary>The colour a studio colour text names, or <paramref name="fallback"/> when it is not one (<see cref="IsHex"/>).</summary>
    public static Color ColorOr(string? hex, Color fallback) => TryParseHex(hex, out var color) ? color : fallback;

    // Six or eight digits only, as the fields take them: Color.TryParseHex alone also reads three.
    static bool TryParseHex(string? text, out Color color)
    {
        color = default;
        return text is { Length: 6 or 8 } && Color.TryParseHex(text, out color);
    }

    /// <summary>Places an element with its top centre at (x, y) below the top centre of its parent.</summary>
    public static T AtTop<T>(this T element, float x, float y, Vector2 size) where T : Component
    {
        element.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), size, new Vector2(x, y), new Vector2(0.5f, 1f));
        return element;
    }

    public static UiButton TextButton(Transform parent, string name, string text, Color? color = null, float font = FONT)
    {
        var button = ScreenKit.Button(parent, name, color ?? RowColor, new Vector2(ROW_WIDTH, ROW_HEIGHT));
        button.GetComponent<UiImage>()!.CornerRadius = 22;
        ScreenKit.Label(button.Transform, "Label", text, font, Color.White, bold: true).ShrinkToFit().RectTransform.Stretch(16, 0, 16, 0);
        return button;
    }

    public static void SetText(this UiButton button, string text)
    {
        if (button.Transform.Find("Label")?.GameObject.GetComponent<UiText>() is { } label) label.Text = text;
    }

    public static UiToggle Toggle(Transform parent, string name, string text)
    {
        var toggle = UiFactory.CreateToggle(parent, name, text, isOn: false, fontSize: FONT);
        var box = toggle.Transform.Find("Background")!.GameObject.GetComponent<RectTransform>()!;
        box.Place(new Vector2(0, 0.5f), new Vector2(60, 60), new Vector2(0, 0), new Vector2(0, 0.5f));
        box.GetComponent<UiImage>()!.CornerRadius = 12;
        toggle.Transform.Find("Background/Checkmark")!.GameObject.GetComponent<RectTransform>()!.Stretch(12, 12, 12, 12);
        toggle.Transform.Find("Label")!.GameObject.GetComponent<RectTransform>()!.Stretch(80, 0, 0, 0);
        // The whole row takes the click, its label included.
        var row = toggle.GameObject.AddComponent<UiImage>();
        row.Color = new Color(1f, 1f, 1f, 0.05f);
        row.CornerRadius = 16;
        return toggle;
    }

    /// <summary>A caption on the left and a one-line field on the right of a row.</summary>
    public static UiInputField Field(Transform parent, string name, string caption, float fieldWidth = 300f, int characterLimit = 8)
    {
        var row = UiFactory.CreateRect(parent, name);
        Caption(row.Transform, caption).RectTransform.Stretch(0, 0, fieldWidth + 20, 0);
        var field = UiFactory.CreateInputField(row.Transform, "Field", "", FONT, characterLimit);
        field.GetComponent<UiImage>()!.CornerRadius = 14;
        field.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(fieldWidth, ROW_HEIGHT - 8), Vector2.Zero, new Vector2(1f, 0.5f));
        field.SelectAllOnFocus = true;
        return field;
    }

    public static UiText Caption(Transform parent, string text, TextAlign align = TextAlign.MiddleLeft) =>
        ScreenKit.Label(parent, "Caption", text, FONT, Color.White, align).ShrinkToFit();

    /// <summary>A row of small colour buttons; a click passes the swatch's hexadecimal text on.</summary>
    public static UiButton[] SwatchRow(Transform parent, string name, Action<string> chosen)
    {
        var row = UiFactory.CreateRect(parent, name);
        var buttons = new UiButton[Swatches.Length];
        float step = 96f, x0 = -step * (Swatches.Length - 1) / 2f;
        for (int i = 0; i < Swatches.Length; i++)
        {
            string hex = Swatches[i];
            var b = ScreenKit.Button(row.Transform, "Swatch" + hex, Color.FromHex("#" + hex), new Vector2(76, 64));
            b.GetComponent<UiImage>()!.CornerRadius = 14;
            b.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(76, 64), new Vector2(x0 + i * step, 0));
            b.OnClick.AddListener(() => chosen(hex));
            buttons[i] = b;
        }
        return buttons;
    }

    /// <summary>A titled slider: its label above (the caller writes it) and the bar below.</summary>
    public static StudioSlider Slider(Transform parent, string name, float min, float max, bool wholeNumbers, out UiText label)
    {
        var row = UiFactory.CreateRect(parent, name);
        label = Caption(row.Transform, "");
        label.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(ROW_WIDTH, 44), Vector2.Zero, new Vector2(0.5f, 1f));
        var slider = StudioSlider.Create(row.Transform, new Vector2(ROW_WIDTH - 40, 44));
        slider.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(ROW_WIDTH - 40, 44), new Vector2(0, 6), new Vector2(0.5f, 0f));
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = wholeNumbers;
        return slider;
    }
}
