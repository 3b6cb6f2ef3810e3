namespace Tetherdash.Platform;

/// <summary>
/// A one-line text entry (the player's name). A click focuses it with the caret at the end; typed
/// characters are inserted at the caret, up to <see cref="CharacterLimit"/>; Backspace deletes before the
/// caret, Left and Right move it. Enter submits (<see cref="OnSubmit"/>, then <see cref="OnEndEdit"/>);
/// Escape or a press anywhere else ends the edit (<see cref="OnEndEdit"/>); after Escape
/// <see cref="WasCanceled"/> is true, so the owner can put the previous text back. With
/// <see cref="SelectAllOnFocus"/> a click selects the whole text, so typing replaces it and Backspace
/// clears it, while an arrow key keeps it and moves the caret to that end. Keys arrive as the host's
/// typed-character stream (<see cref="InputState.TextEntered"/>): '\b' is Backspace and '\n' or '\r'
/// is Enter; other control characters are ignored. The text shows in <see cref="TextComponent"/> with
/// rich text off, and <see cref="Placeholder"/> shows while the text is empty.
/// </summary>
public sealed class UiInputField : UiSelectable
{
    string _text = "";
    int _limit;
    [NotCopied] UiEvent<string>? _onValueChanged, _onEndEdit, _onSubmit;
    [NotCopied] double _focusTime;

    public UiText? TextComponent { get; set; }
    public UiText? Placeholder { get; set; }

    /// <summary>Longest text in characters; 0 means no limit.</summary>
    public int CharacterLimit
    {
        get => _limit;
        set
        {
            _limit = Math.Max(0, value);
            if (_limit > 0 && _text.Length > _limit) SetText(Truncate(_text), notify: true);
        }
    }

    public Color CaretColor { get; set; } = new(0.15f, 0.15f, 0.15f);

    /// <summary>Caret blinks per second; 0 keeps it steady.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    /// <summary>Caret width in layout units.</summary>
    public float CaretWidth { get; set; } = 3f;

    public UiEvent<string> OnValueChanged => _onValueChanged ??= new UiEvent<string>();
    public UiEvent<string> OnEndEdit => _onEndEdit ??= new UiEvent<string>();
    public UiEvent<string> OnSubmit => _onSubmit ??= new UiEvent<string>();

    public bool IsFocused { get; private set; }

    /// <summary>The last edit was ended by Escape (until the next one begins).</summary>
    public bool WasCanceled { get; private set; }

    /// <summary>Focusing selects the whole text.</summary>
    public bool SelectAllOnFocus { get; set; }

    /// <summary>The whole text is selected: the next character typed replaces it.</summary>
    public bool IsAllSelected { get; private set; }

    public Color SelectionColor { get; set; } = new(0.35f, 0.6f, 1f, 0.35f);

    /// <summary>Index in the text before which typing goes.</summary>
    public int CaretPosition { get; private set; }

    /// <summary>The text; setting it cuts it to the limit and raises <see cref="OnValueChanged"/> when it changes.</summary>
    public string Text
    {
        get => _text;
        set => SetText(Truncate(value ?? ""), notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(Truncate(value ?? ""), notify: false);

    /// <summary>Focuses the field (as a click does), the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled) return;
        var ui = Engine.Ui;
        if (ui.FocusedField is { } other && other != this) other.EndEdit();
        IsFocused = true;
        WasCanceled = false;
        IsAllSelected = SelectAllOnFocus && _text.Length > 0;
        CaretPosition = _text.Length;
        _focusTime = Time.RealTime;
        ui.FocusedField = this;
        Refresh();
    }

    /// <summary>Ends the edit (as Escape does), raising <see cref="OnEndEdit"/>.</summary>
    public void DeactivateInputField() => EndEdit();

    internal override void Click()
    {
        if (!IsFocused) ActivateInputField();
    }

    internal void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        IsAllSelected = false;
        if (GameObject.Scene?.Engine.Ui is { } ui && ui.FocusedField == this) ui.FocusedField = null;
        Refresh();
        OnEndEdit.Invoke(_text);
    }

    internal void ProcessKeyboard(InputState input)
    {
        if (!IsFocused) return;
        if (!IsInteractable) { EndEdit(); return; }
        if (input.GetKeyDown(Key.Escape))
        {
            input.UseKey(Key.Escape);
            WasCanceled = true;
            EndEdit();
            return;
        }
        if (IsAllSelected && (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Right)))
        {
            IsAllSelected = false;
            CaretPosition = input.GetKeyDown(Key.Left) ? 0 : _text.Length;
        }
        else if (input.GetKeyDown(Key.Left)) Move(-1);
        else if (input.GetKeyDown(Key.Right)) Move(1);

        var typed = input.TextEntered;
        for (int i = 0; i < typed.Count && IsFocused; i++)
        {
            char c = typed[i];
            if (IsAllSelected && c != '\n' && c != '\r' && (c == '\b' || !char.IsControl(c)))
            {
                IsAllSelected = false;
                CaretPosition = 0;
                SetText("", notify: true);
                if (c == '\b') continue;
            }
            if (c == '\b') Backspace();
            else if (c == '\n' || c == '\r')
            {
                string text = _text;
                OnSubmit.Invoke(text);
                EndEdit();
            }
            else if (char.IsHighSurrogate(c) && i + 1 < typed.Count && char.IsLowSurrogate(typed[i + 1]))
            {
                Insert(string.Concat(c, typed[i + 1]));
                i++;
            }
            else if (!char.IsControl(c) && !char.IsSurrogate(c)) Insert(c.ToString());
        }
        CaretPosition = Math.Clamp(CaretPosition, 0, _text.Length);
    }

    void Move(int step)
    {
        int p = Math.Clamp(CaretPosition + step, 0, _text.Length);
        if (p > 0 && p < _text.Length && char.IsLowSurrogate(_text[p])) p += step;
        CaretPosition = Math.Clamp(p, 0, _text.Length);
        _focusTime = Time.RealTime;
    }

    void Insert(string piece)
    {
        if (_limit > 0 && _text.Length + piece.Length > _limit) return;
        int at = Math.Clamp(CaretPosition, 0, _text.Length);
        SetText(_text.Insert(at, piece), notify: true);
        CaretPosition = at + piece.Length;
        _focusTime = Time.RealTime;
    }

    void Backspace()
    {
        int at = Math.Clamp(CaretPosition, 0, _text.Length);
        if (at == 0) return;
        int n = at >= 2 && char.IsLowSurrogate(_text[at - 1]) && char.IsHighSurrogate(_text[at - 2]) ? 2 : 1;
        SetText(_text.Remove(at - n, n), notify: true);
        CaretPosition = at - n;
        _focusTime = Time.RealTime;
    }

    string Truncate(string value)
    {
        if (_limit <= 0 || value.Length <= _limit) return value;
        int n = _limit;
        if (char.IsHighSurrogate(value[n - 1])) n--;
        return value[..n];
    }

    void SetText(string value, bool notify)
    {
        if (value == _text) { Refresh(); return; }
        _text = value;
        CaretPosition = Math.Clamp(CaretPosition, 0, _text.Length);
        Refresh();
        if (notify) OnValueChanged.Invoke(_text);
    }

    /// <summary>Shows the text, the placeholder and the caret.</summary>
    internal void Refresh()
    {
        if (TextComponent is { } t)
        {
            t.RichTextEnabled = false;
            t.Text = _text;
            t.CaretOwner = IsFocused ? this : null;
            t.ScrollX = IsFocused ? KeepCaretInView(t) : 0;
        }
        if (Placeholder is { } p) p.Enabled = _text.Length == 0;
    }

    /// <summary>The text's shift that keeps the caret inside the text's rectangle, moving as little as it can.</summary>
    static float KeepCaretInView(UiText t)
    {
        if (t.GameObject.Scene is null) return 0;
        var rect = t.RectTransform.Rect;
        float x = t.CaretPosition(t.CaretOwner!.CaretPosition).Bottom.X - rect.X;
        float width = t.Layout.ContentSize.X;
        float scroll = Math.Clamp(t.ScrollX, 0, Math.Max(0, width - rect.Width));
        if (x - scroll > rect.Width) scroll = x - rect.Width;
        else if (x - scroll < 0) scroll = x;
        return Math.Max(0, scroll);
    }

    /// <summary>Whether the blinking caret is lit at this moment (real time).</summary>
    internal bool CaretVisible(double now)
    {
        if (!IsFocused) return false;
        if (CaretBlinkRate <= 0) return true;
        double phase = (now - _focusTime) * CaretBlinkRate;
        return phase - Math.Floor(phase) < 0.5;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        EndEdit();
        base.OnDisable();
    }
}
