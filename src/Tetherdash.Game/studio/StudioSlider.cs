/*
 * Turns a held press on a bar into a number, shows it as the bar's fill and knob, and tells
 * listeners. Create builds the bar and wires up its parts. While the bar is pressed, Update maps
 * the pointer to a number and assigns Value, which cleans it, draws it through
 * SetValueWithoutNotify and raises OnValueChanged. Set the limits before the value, since changing
 * them alone redraws nothing.
 */
using System.Numerics;
using Tetherdash.Game.UI;
using Tetherdash.Platform;

namespace Tetherdash.Game.Studio;

/// <summary>
/// A horizontal slider: press anywhere on its bar and drag; the value follows the pointer between
/// <see cref="minValue"/> and <see cref="maxValue"/> (whole numbers when asked).
/// </summary>
public sealed class StudioSlider : Component, IUpdatable
{
    /// <summary>
    /// The minimum must not exceed the maximum, or Math.Clamp throws in Clean.
    /// </summary>
    public float minValue, maxValue = 1f;
    public bool wholeNumbers;
    public UiButton? bar;
    public UiImage? fill;
    public RectTransform? handle;
    /// <summary>Length of the bar in canvas units.</summary>
    public float BarWidth;

    float _value;
    [NotCopied] UiEvent<float>? _onValueChanged;

    public UiEvent<float> OnValueChanged => _onValueChanged ??= new UiEvent<float>();

    public float Value
    {
        get => _value;
        set
        {
            float v = Clean(value);
            // Compared after cleaning, so a still pointer, or a drag within one whole number,
            // raises no event.
            if (v == _value) return;
            SetValueWithoutNotify(v);
            OnValueChanged.Invoke(v);
        }
    }

    public bool Interactable
    {
        get => bar?.Interactable ?? false;
        set { if (bar is not null) bar.Interactable = value; }
    }

    public void SetValueWithoutNotify(float value)
    {
        _value = Clean(value);
        // Equal limits give 0 here instead of a division by zero.
        float t = maxValue > minValue ? (_value - minValue) / (maxValue - minValue) : 0f;
        if (fill is not null) fill.FillAmount = t;
        if (handle is not null) handle.AnchoredPosition = new Vector2((t - 0.5f) * BarWidth, 0f);
    }


    float Clean(float v)
    {
        // Math.Clamp would let NaN through, so non-finite input becomes the minimum first.
        if (!float.IsFinite(v)) v = minValue;
        v = Math.Clamp(v, minValue, maxValue);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    public void Update()
    {
        if (bar is not { IsPressed: true } || !bar.RectTransform.ScreenToLocal(Input.PointerPosition, out var local)) return;
        // Local x counts from the bar's centre: 215 on an 860 wide bar gives 0.75.
        float t = BarWidth > 0 ? Math.Clamp(local.X / BarWidth + 0.5f, 0f, 1f) : 0f;
        Value = minValue + t * (maxValue - minValue);
    }

    public static StudioSlider Create(Transform parent, Vector2 size)
    {
        var root = UiFactory.CreateRect(parent, "Slider");
        root.SizeDelta = size;
        var back = ScreenKit.FilledBar(root.Transform, "Bar", new Color(1f, 1f, 1f, 0.18f), size.Y / 2f, 6f, out var fill);
        back.RectTransform.Stretch();
        back.RaycastTarget = true;
        var bar = back.GameObject.AddComponent<UiButton>();
        bar.TargetGraphic = back;
        var knob = UiFactory.CreateImage(back.Transform, "Handle", Color.White);
        knob.CornerRadius = size.Y * 0.6f;
        // Presses on the knob must reach the bar, whose button Update watches.
        knob.RaycastTarget = false;
        knob.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size.Y * 1.2f, size.Y * 1.2f));
        var slider = root.GameObject.AddComponent<StudioSlider>();
        slider.bar = bar;
        slider.fill = fill;
        slider.handle = knob.RectTransform;
        slider.BarWidth = size.X;
        slider.SetValueWithoutNotify(0f);
        return slider;
    }
}
