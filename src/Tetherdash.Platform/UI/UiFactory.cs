using System.Numerics;

namespace Tetherdash.Platform;

/// <summary>
/// Shortcuts that build common interface elements. Each returns the main component; its
/// <see cref="RectTransform"/> starts centred in the parent at 100 × 100 (buttons and fields at a size
/// that reads well on the reference resolution) and is placed by the caller. Under a live parent the
/// elements are live at once; under a detached tree (a template, a racer not yet added to the scene)
/// they come to life with it:
/// <code>
/// var canvas = UiFactory.CreateCanvas(engine.Scene, "Menu");
/// var panel = UiFactory.CreateImage(canvas.Transform, "Panel", new Color(0, 0, 0, 0.6f));
/// panel.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(900, 400), new Vector2(0, -120));
/// panel.CornerRadius = 32;
/// var title = UiFactory.CreateText(panel.Transform, "Title", "&lt;size=78&gt;RACE&lt;/size&gt; 1", 48);
/// title.RectTransform.Stretch(24, 24, 24, 24);
/// var start = UiFactory.CreateButton(panel.Transform, "Start", "START");
/// start.OnClick.AddListener(OnStartButton);
/// </code>
/// </summary>
public static class UiFactory
{
    public static Canvas CreateCanvas(Scene scene, string name, int sortingOrder = 0, Transform? parent = null)
    {
        var go = scene.Create(name, parent);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A canvas placed in the world (a label over a racer): <paramref name="unitsPerWorldUnit"/> canvas units make one world unit.</summary>
    public static Canvas CreateWorldCanvas(Scene scene, string name, Vector2 size, float unitsPerWorldUnit = 100, Transform? parent = null)
    {
        var go = scene.Create(name, parent);
        go.AddComponent<RectTransform>().SizeDelta = size;
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        go.Transform.LocalScale = new Vector3(1f / unitsPerWorldUnit);
        return canvas;
    }

    /// <summary>An empty element (a group to place and fade others together).</summary>
    public static RectTransform CreateRect(Transform parent, string name)
    {
        var go = parent.GameObject.Scene is { } scene ? scene.Create(name, parent) : new GameObject(name, parent);
        return go.AddComponent<RectTransform>();
    }

    public static UiImage CreateImage(Transform parent, string name, Color color, Sprite? sprite = null)
    {
        var image = CreateRect(parent, name).GameObject.AddComponent<UiImage>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    public static UiText CreateText(Transform parent, string name, string text, float fontSize, Color? color = null,
        TextAlign alignment = TextAlign.MiddleCenter)
    {
        var label = CreateRect(parent, name).GameObject.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.White;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A button with a rounded background and a centred label child named "Label".</summary>
    public static UiButton CreateButton(Transform parent, string name, string label, float fontSize = 56,
        Color? background = null, Color? labelColor = null)
    {
        var image = CreateImage(parent, name, background ?? new Color(0.16f, 0.62f, 0.96f));
        image.CornerRadius = 28;
        image.RectTransform.SizeDelta = new Vector2(480, 150);
        var button = image.GameObject.AddComponent<UiButton>();
        button.TargetGraphic = image;
        CreateText(image.Transform, "Label", label, fontSize, labelColor ?? Color.White).RectTransform.Stretch(16, 8, 16, 8);
        return button;
    }

    /// <summary>A toggle: a box ("Background") with a check mark ("Checkmark") and a label ("Label") to its right.</summary>
    public static UiToggle CreateToggle(Transform parent, string name, string label, bool isOn = true, float fontSize = 44)
    {
        var root = CreateRect(parent, name);
        root.SizeDelta = new Vector2(480, 90);
        var box = CreateImage(root.Transform, "Background", Color.White);
        box.CornerRadius = 14;
        box.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(80, 80), new Vector2(0, 0), new Vector2(0, 0.5f));
        var check = CreateImage(box.Transform, "Checkmark", new Color(0.16f, 0.62f, 0.96f));
        check.CornerRadius = 8;
        check.RaycastTarget = false;
        check.RectTransform.Stretch(16, 16, 16, 16);
        var text = CreateText(root.Transform, "Label", label, fontSize, Color.White, TextAlign.MiddleLeft);
        text.RectTransform.Stretch(104, 0, 0, 0);
        var toggle = root.GameObject.AddComponent<UiToggle>();
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A one-line field: a rounded background, a clipped text area with "Text" and "Placeholder".</summary>
    public static UiInputField CreateInputField(Transform parent, string name, string placeholder = "", float fontSize = 52, int characterLimit = 0)
    {
        var background = CreateImage(parent, name, Color.White);
        background.CornerRadius = 20;
        background.RectTransform.SizeDelta = new Vector2(640, 120);
        var area = CreateRect(background.Transform, "Text Area");
        area.Stretch(28, 10, 28, 10);
        area.GameObject.AddComponent<RectMask>();
        var hint = CreateText(area.Transform, "Placeholder", placeholder, fontSize, new Color(0.2f, 0.2f, 0.2f, 0.45f), TextAlign.MiddleLeft);
        hint.RectTransform.Stretch();
        hint.Wrap = false;
        var text = CreateText(area.Transform, "Text", "", fontSize, new Color(0.1f, 0.1f, 0.12f), TextAlign.MiddleLeft);
        text.RectTransform.Stretch();
        text.Wrap = false;
        var field = background.GameObject.AddComponent<UiInputField>();
        field.TargetGraphic = background;
        field.TextComponent = text;
        field.Placeholder = hint;
        field.CharacterLimit = characterLimit;
        field.Refresh();
        return field;
    }
}
