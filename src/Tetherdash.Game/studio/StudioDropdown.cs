/*
 * Keeps a chosen index, the head button's caption and a list of option buttons in step. Create
 * wires them up; a click on an option sets Value, which closes the list and, if the index changed,
 * stores it and tells the listeners. SetValueWithoutNotify updates index and caption silently.
 */
using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game.Studio;

/// <summary>
/// A drop-down: a button showing the option chosen; a click lists every option below it, and a click
/// on one chooses it. Built after its page's other controls so that the open list lies over them.
/// </summary>
public sealed class StudioDropdown : Component
{
    public UiButton? head;
    public GameObject? list;
    public readonly List<UiButton> option_buttons = [];
    public string[] options = [];

    int _value;
    [NotCopied] UiEvent<int>? _onValueChanged;

    public UiEvent<int> OnValueChanged => _onValueChanged ??= new UiEvent<int>();

    public int Value
    {
        get => _value;
        set
        {
            // The inner Max keeps the upper bound at 0 when there are no options, since Math.Clamp
            // throws if the maximum is below the minimum. With three options, 7 becomes 2.
            int v = Math.Clamp(value, 0, Math.Max(0, options.Length - 1));
            // Closing comes before the comparison, so choosing the current option again still
            // closes the list, without an event.
            Close();
            if (v == _value) return;
            SetValueWithoutNotify(v);
            OnValueChanged.Invoke(v);
        }
    }

    public bool IsOpen => list?.ActiveSelf == true;

    public void SetValueWithoutNotify(int value)
    {
        _value = Math.Clamp(value, 0, Math.Max(0, options.Length - 1));
        head?.SetText(options.Length == 0 ? "-" : options[_value] + "  <sprite=19>");
    }

    public void Close() => list?.SetActive(false);

    /// <summary>The options offered; the list is built again for them.</summary>
    public void SetOptions(string[] _options)
    {
        options = _options;
        foreach (var b in option_buttons) b.GameObject.Scene?.Destroy(b.GameObject);
        option_buttons.Clear();
        if (list is null) return;
        for (int i = 0; i < options.Length; i++)
        {
            // Each handler needs its own copy: the loop variable is shared, so with three options
            // every button would otherwise set 3, clamped to 2.
            int id = i;
            var b = StudioKit.TextButton(list.Transform, "Option" + i, options[i], new Color(0.12f, 0.16f, 0.32f, 0.97f));
            b.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(StudioKit.ROW_WIDTH - 60, StudioKit.ROW_HEIGHT - 8),
                new Vector2(0, -i * (StudioKit.ROW_HEIGHT - 4)), new Vector2(0.5f, 1f));
            b.OnClick.AddListener(() => Value = id);
            option_buttons.Add(b);
        }
        // Holds the old choice to the new options: index 4 becomes 1 when only two are offered.
        SetValueWithoutNotify(_value);
    }

    public static StudioDropdown Create(Transform parent, string name, string[] options)
    {
        var head = StudioKit.TextButton(parent, name, "", StudioKit.AccentColor.WithAlpha(0.55f));
        var dropdown = head.GameObject.AddComponent<StudioDropdown>();
        dropdown.head = head;
        var list = UiFactory.CreateRect(head.Transform, "List");
        list.Place(new Vector2(0.5f, 0f), new Vector2(StudioKit.ROW_WIDTH - 60, 10), new Vector2(0, -6), new Vector2(0.5f, 1f));
        dropdown.list = list.GameObject;
        head.OnClick.AddListener(() => list.GameObject.SetActive(!list.GameObject.ActiveSelf));
        // Needs the list assigned above, or SetOptions returns before making any buttons.
        dropdown.SetOptions(options);
        list.GameObject.SetActive(false);
        return dropdown;
    }
}
