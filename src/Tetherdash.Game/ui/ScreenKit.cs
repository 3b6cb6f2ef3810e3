using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Platform;

namespace Tetherdash.Game.UI;

/// <summary>
/// The look the game's screens share: the palette and the few widgets they are built from (rounded
/// panels, buttons that click, bold labels, tinted icons). Sizes are in the canvas's reference units.
/// </summary>
public static class ScreenKit
{
    public static readonly Color Panel = new(0.05f, 0.08f, 0.2f, 0.62f);
    public static readonly Color PanelStrong = new(0.05f, 0.08f, 0.2f, 0.78f);
    public static readonly Color Ink = Color.FromHex("#1a2240");
    public static readonly Color Gold = Color.FromHex("#ffd23f");
    public static readonly Color StartColor = Color.FromHex("#ffcf33");
    public static readonly Color BoosterColor = Color.FromHex("#7b5cff");
    public static readonly Color UnlockColor = Color.FromHex("#2fbf71");
    public static readonly Color Pale = Color.FromHex("#cfe2ff");
    public static readonly Color Danger = Color.FromHex("#e5484d");

    /// <summary>A rounded panel, as round as its shorter side allows.</summary>
    public static UiImage Pill(Transform parent, string name, Vector2 size)
    {
        var image = UiFactory.CreateImage(parent, name, Panel);
        image.CornerRadius = Math.Min(size.X, size.Y) / 2;
        image.RectTransform.SizeDelta = size;
        return image;
    }

    /// <summary>A rounded button that blips when clicked.</summary>
    public static UiButton Button(Transform parent, string name, Color color, Vector2 size)
    {
        var image = UiFactory.CreateImage(parent, name, color);
        image.CornerRadius = 40;
        image.RectTransform.SizeDelta = size;
        var button = image.GameObject.AddComponent<UiButton>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(() => { if (Managers.IsLiveIn(button.Engine)) Managers.Of(button.Engine).Audio.PlayClick(); });
        return button;
    }

    public static UiText Label(Transform parent, string name, string text, float size, Color color, TextAlign align = TextAlign.MiddleCenter, bool bold = false)
    {
        var label = UiFactory.CreateText(parent, name, text, size, color, align);
        label.Bold = bold;
        label.Wrap = false;
        return label;
    }

    /// <summary>
    /// The label in the words of the phrase <paramref name="key"/> (<paramref name="fallback"/> when the
    /// table has none), passed through <paramref name="shape"/> when given, following the language.
    /// </summary>
    public static UiText Translated(this UiText label, string key, string fallback, Func<string, string>? shape = null)
    {
        label.Text = shape is null ? fallback : shape(fallback);
        return PhraseLabel.Bind(label, shape is null ? p => p.Translate(key, fallback) : p => shape(p.Translate(key, fallback)));
    }

    /// <summary>The label showing what <paramref name="compose"/> makes from the phrases in force, following the language.</summary>
    public static UiText Translated(this UiText label, Func<Phrases, string> compose) => PhraseLabel.Bind(label, compose);

    /// <summary>A label that cannot grow past its box: a longer text shrinks to fit on one line.</summary>
    public static UiText ShrinkToFit(this UiText label, float minSize = 14)
    {
        label.Wrap = false;
        label.BestFit = true;
        label.MaxSize = label.FontSize;
        label.MinSize = minSize;
        return label;
    }

    /// <summary>
    /// A rounded bar with a gold fill inside it that grows from the left (progress, a level, a countdown),
    /// neither taking the pointer; the caller places the bar and sets the fill's amount.
    /// </summary>
    public static UiImage FilledBar(Transform parent, string name, Color back, float radius, float inset, out UiImage fill)
    {
        var bar = UiFactory.CreateImage(parent, name, back);
        bar.CornerRadius = radius;
        bar.RaycastTarget = false;
        fill = UiFactory.CreateImage(bar.Transform, "Fill", Gold);
        fill.CornerRadius = radius - inset;
        fill.Type = ImageType.Filled;
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch(inset, inset, inset, inset);
        return bar;
    }

    /// <summary>An icon of the interface's sheet that lets the pointer through.</summary>
    public static UiImage Icon(Transform parent, string name, int icon, float size, Color color)
    {
        var image = UiFactory.CreateImage(parent, name, color, UiIcons.Get(icon));
        image.RaycastTarget = false;
        image.RectTransform.SizeDelta = new Vector2(size, size);
        return image;
    }
}
