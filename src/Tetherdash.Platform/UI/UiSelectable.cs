namespace Tetherdash.Platform;

/// <summary>The tints of a selectable's graphic in each of its states (they multiply the graphic's colour).</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float FadeDuration)
{
    public static readonly ColorBlock Default = new(
        Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f), new Color(0.78f, 0.78f, 0.78f, 0.5f), 0.1f);
}

/// <summary>
/// An element the pointer can work: pressed when the primary pointer goes down on it, clicked when it
/// is released still over it. It reacts only while <see cref="IsInteractable"/>: its own switch and
/// every <see cref="CanvasGroup"/> above it allow it. Its <see cref="TargetGraphic"/> (by default the
/// first graphic on its object) shows the state by a tint.
/// </summary>
public abstract class UiSelectable : Component
{
    UiGraphic? _target;
    [NotCopied] Color _tint = Color.White;
    [NotCopied] bool _tintStarted;

    public bool Interactable { get; set; } = true;

    public UiGraphic? TargetGraphic
    {
        get => _target is { IsDestroyed: false } t ? t : _target = GetComponent<UiGraphic>();
        set
        {
            if (_target is not null && _target != value) _target.Tint = Color.White;
            _target = value;
        }
    }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The pointer went down on it and has not been released.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The pointer is over it (and it is interactable).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>Its own switch, its object's activity and every canvas group above it allow it.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled) return false;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var components = t.GameObject.Components;
                for (int ci = 0; ci < components.Count; ci++)
                    if (components[ci] is CanvasGroup { Enabled: true } g)
                    {
                        if (!g.Interactable) return false;
                        if (g.IgnoreParentGroups) return true;
                    }
            }
            return true;
        }
    }

    internal virtual void PointerDown() { }
    internal virtual void PointerUp() { }
    internal virtual void Click() { }

    internal void UpdateTint(float deltaSeconds)
    {
        var graphic = TargetGraphic;
        if (graphic is null) return;
        var colors = Colors;
        var target = !IsInteractable ? colors.Disabled : IsPressed && IsHovered ? colors.Pressed : IsHovered ? colors.Highlighted : colors.Normal;
        if (!_tintStarted || colors.FadeDuration <= 0) { _tint = target; _tintStarted = true; }
        else
        {
            float t = MathX.Clamp01(deltaSeconds / colors.FadeDuration);
            _tint = Color.Lerp(_tint, target, t);
        }
        graphic.Tint = _tint;
    }

    protected internal override void OnEnable() => Engine.Ui.Register(this);

    protected internal override void OnDisable()
    {
        IsPressed = IsHovered = false;
        Engine.Ui.Unregister(this);
    }
}

/// <summary>A button: <see cref="OnClick"/> runs when a press that began on it is released over it.</summary>
public sealed class UiButton : UiSelectable
{
    [NotCopied] UiEvent? _onClick;

    public UiEvent OnClick => _onClick ??= new UiEvent();

    internal override void Click() => OnClick.Invoke();
}

/// <summary>An on/off switch flipped by a click; its <see cref="Graphic"/> (a check mark) shows only while on.</summary>
public sealed class UiToggle : UiSelectable
{
    bool _isOn = true;
    [NotCopied] UiEvent<bool>? _onValueChanged;

    public UiGraphic? Graphic { get; set; }

    public UiEvent<bool> OnValueChanged => _onValueChanged ??= new UiEvent<bool>();

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (Graphic is { } g) g.Enabled = value;
    }

    internal override void Click() => IsOn = !IsOn;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (Graphic is { } g) g.Enabled = _isOn;
    }
}
