using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game.Studio;

/// <summary>
/// A page of the studio menu. Showing it copies the set-up being edited into its controls, with
/// <see cref="isActive"/> off meanwhile so the controls' change events do not write back; from then on
/// each control writes its field at once. Controls are laid out downwards from the page's top.
/// </summary>
public abstract class CTA_MenuWindow : Component
{
    /// <summary>The controls write into the set-up (off while the page copies the set-up in).</summary>
    public bool isActive;

    [NotCopied] readonly List<Action> _copyIn = [];
    /// <summary>Where the next row goes, in canvas units below the page's top.</summary>
    [NotCopied] protected float cursor = -10f;
    /// <summary>The toggles that the page's Show all and Hide all set (<see cref="AddToggle"/>).</summary>
    protected readonly List<UiToggle> toggles = [];

    protected static ref CTA_Profile Profile => ref CreativesTestApp.current_profile;

    public virtual void Show()
    {
        GameObject.SetActive(true);
        isActive = false;
        foreach (var copy in _copyIn) copy();
        Init();
        isActive = true;
        Refresh();
    }

    public virtual void Hide() => GameObject.SetActive(false);

    /// <summary>Copies what the bound controls do not hold into the page's own controls.</summary>
    protected virtual void Init() { }

    /// <summary>Which controls can be used, from the set-up as it now is.</summary>
    protected virtual void Refresh() { }

    /// <summary>The top of the next row; <paramref name="height"/> units are taken.</summary>
    protected float NextRow(float height = StudioKit.ROW_STEP)
    {
        float y = cursor;
        cursor -= height;
        return y;
    }

    /// <summary>Lays <paramref name="row"/> across the page as the next row, <paramref name="height"/> high, with the rows' gap below it.</summary>
    protected RectTransform PlaceRow(RectTransform row, float height = StudioKit.ROW_HEIGHT) =>
        row.AtTop(0, NextRow(height + StudioKit.ROW_GAP), new Vector2(StudioKit.ROW_WIDTH, height));

    protected UiToggle BindToggle(string name, string text, Func<bool> get, Action<bool> set, float x = 0f, float width = StudioKit.ROW_WIDTH, bool sameRow = false)
    {
        float y = sameRow ? cursor + StudioKit.ROW_STEP : NextRow();
        var toggle = StudioKit.Toggle(Transform, name, text).AtTop(x, y, new Vector2(width, StudioKit.ROW_HEIGHT));
        _copyIn.Add(() => toggle.SetIsOnWithoutNotify(get()));
        toggle.OnValueChanged.AddListener(v =>
        {
            if (!isActive) return;
            set(v);
            Refresh();
        });
        return toggle;
    }

    protected UiButton AddButton(string name, string text, Action click, float x = 0f, float width = StudioKit.ROW_WIDTH, bool sameRow = false, Color? color = null)
    {
        float y = sameRow ? cursor + StudioKit.ROW_STEP : NextRow();
        var button = StudioKit.TextButton(Transform, name, text, color).AtTop(x, y, new Vector2(width, StudioKit.ROW_HEIGHT));
        button.OnClick.AddListener(() =>
        {
            click();
            Refresh();
        });
        return button;
    }

    /// <summary>A colour field: a text that is not a hexadecimal colour empties it; an accepted one goes to <paramref name="accepted"/>.</summary>
    protected UiInputField AddHexField(string name, string caption, Action<string>? accepted = null)
    {
        var field = StudioKit.Field(Transform, name, caption);
        PlaceRow(field.Transform.Parent!.GameObject.GetComponent<RectTransform>()!);
        field.OnEndEdit.AddListener(text =>
        {
            if (!isActive) return;
            if (!StudioKit.IsHex(text)) field.SetTextWithoutNotify("");
            else accepted?.Invoke(text.ToUpperInvariant());
            Refresh();
        });
        return field;
    }

    protected UiButton[] AddSwatches(string name, Action<string> chosen)
    {
        var row = PlaceRow(UiFactory.CreateRect(Transform, name));
        return StudioKit.SwatchRow(row.Transform, "Swatches", hex =>
        {
            if (!isActive) return;
            chosen(hex);
            Refresh();
        });
    }

    protected StudioSlider AddSlider(string name, float min, float max, bool whole, out UiText label, Action<float> changed)
    {
        var slider = StudioKit.Slider(Transform, name, min, max, whole, out label);
        PlaceRow(slider.Transform.Parent!.GameObject.GetComponent<RectTransform>()!, StudioKit.SLIDER_HEIGHT);
        slider.OnValueChanged.AddListener(v =>
        {
            if (!isActive) return;
            changed(v);
            Refresh();
        });
        return slider;
    }

    protected UiText AddCaption(string text, TextAlign align = TextAlign.MiddleCenter)
    {
        var label = StudioKit.Caption(Transform, text, align);
        PlaceRow(label.RectTransform);
        return label;
    }

    /// <summary>A bound toggle that Show all and Hide all set with the page's others.</summary>
    protected UiToggle AddToggle(string name, string text, Func<bool> get, Action<bool> set)
    {
        var toggle = BindToggle(name, text, get, set);
        toggles.Add(toggle);
        return toggle;
    }

    /// <summary>The Show all and Hide all row: every toggle of <see cref="AddToggle"/> set through its own change event.</summary>
    protected void AddShowHideAll()
    {
        AddButton("ShowAll", "Show all", () => SetAll(true), -230, 440);
        AddButton("HideAll", "Hide all", () => SetAll(false), 230, 440, sameRow: true);
    }

    void SetAll(bool on)
    {
        foreach (var t in toggles) t.IsOn = on;
    }
}
