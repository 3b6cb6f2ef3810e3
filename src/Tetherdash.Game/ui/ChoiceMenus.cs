using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Platform;
using static Tetherdash.Game.UI.ScreenKit;

namespace Tetherdash.Game.UI;

/// <summary>
/// The language menu, opened from the settings column: a button per language of the phrase table, by
/// its own name, and a last one that closes the menu. A language chosen is in force at once and
/// stored, so the next launch speaks it too.
/// </summary>
public class LanguagesDebugMenu : MenuWindow
{
    /// <summary>Settings key of the chosen language code.</summary>
    public const string KEY_LANGUAGE = "lang";
    public const string ClosingButtonMagicString = "862545443";

    public RectTransform? content;
    public bool isCreated;
    /// <summary>The table's language codes, in its order.</summary>
    public string[] lang_arr = [];
    public readonly List<UiButton> _buttons = [];

    public void Show()
    {
        if (!isCreated && _buttons.Count == 0 && content is not null)
        {
            lang_arr = [.. Engine.Phrases.Languages];
            foreach (var code in lang_arr) AddButton(code);
            AddButton(ClosingButtonMagicString);
            isCreated = true;
        }
        MarkCurrent();
        GameObject.SetActive(true);
        PopMainWindow();
    }

    void AddButton(string entry)
    {
        bool closes = entry == ClosingButtonMagicString;
        // Each language keeps its own name; the closing button speaks the language in force.
        var button = closes
            ? ChoiceList.Add(content!, entry, "Close Menu", _buttons.Count, Danger, "language_close")
            : ChoiceList.Add(content!, entry, Engine.Phrases.LanguageName(entry), _buttons.Count, Color.White);
        if (closes) button.OnClick.AddListener(OnCloseButton);
        else button.OnClick.AddListener(() => UpdateLanguage(entry));
        _buttons.Add(button);
    }

    /// <summary>The language in force at once, and stored.</summary>
    public void UpdateLanguage(string _lang_name)
    {
        Engine.Phrases.Language = _lang_name;
        Engine.Settings.SetString(KEY_LANGUAGE, Engine.Phrases.Language);
        MarkCurrent();
    }

    /// <summary>The stored language, when the phrase table has it (one it lost is left alone).</summary>
    public static void RestoreLanguage(Engine engine)
    {
        var stored = engine.Settings.GetString(KEY_LANGUAGE, "");
        if (engine.Phrases.Languages.Contains(stored)) engine.Phrases.Language = stored;
    }

    void MarkCurrent()
    {
        for (int i = 0; i < lang_arr.Length && i < _buttons.Count; i++)
            ChoiceList.Mark(_buttons[i], lang_arr[i] == Engine.Phrases.Language);
    }

    public void OnCloseButton() => Close();
}

/// <summary>
/// The game-mode menu, opened from the settings column: classic, incremental or challenges. Choosing
/// another mode stores it and starts the game over in it (the modes build different tracks and screens).
/// </summary>
public class GameModeMenu : MenuWindow
{
    static readonly string[] LABELS = ["CLASSIC", "INCREMENTAL", "CHALLENGES"];

    public RectTransform? content;
    public readonly List<UiButton> _buttons = [];

    public void Show()
    {
        if (_buttons.Count == 0 && content is not null)
        {
            foreach (var mode in GameModes.All)
            {
                var button = ChoiceList.Add(content, mode.Name(), LABELS[(int)mode], _buttons.Count, Color.White, "mode_" + mode.Name());
                button.OnClick.AddListener(() => Choose(mode));
                _buttons.Add(button);
            }
            var close = ChoiceList.Add(content, "Close", "CLOSE", _buttons.Count, Danger, "menu_close");
            close.OnClick.AddListener(Close);
        }
        for (int i = 0; i < _buttons.Count; i++) ChoiceList.Mark(_buttons[i], GameModes.All[i] == Constants.GAME_MODE);
        GameObject.SetActive(true);
        PopMainWindow();
    }

    public void Choose(GameMode mode)
    {
        Close();
        if (mode == Constants.GAME_MODE) return;
        GameModes.Store(Engine.Settings, mode);
        TetherdashGame.Restart(Engine);
    }
}

/// <summary>The column of wide buttons the choice menus are made of, and the window that holds it.</summary>
public static class ChoiceList
{
    public const float ROW = 150f;
    static readonly Vector2 BUTTON = new(640, 120);

    /// <summary>A button of the column; with a <paramref name="key"/>, its text is that phrase, <paramref name="text"/> its fallback.</summary>
    public static UiButton Add(RectTransform content, string name, string text, int row, Color color, string? key = null)
    {
        var button = Button(content.Transform, name, color, BUTTON);
        button.RectTransform.Place(new Vector2(0.5f, 1f), BUTTON, new Vector2(0, -row * ROW), new Vector2(0.5f, 1f));
        var label = Label(button.Transform, "Text", text, 52, Ink, bold: true);
        label.RectTransform.Stretch(20, 0, 20, 0);
        label.BestFit = true;
        label.MinSize = 20;
        label.MaxSize = 52;
        if (key is not null) label.Translated(key, text);
        return button;
    }

    /// <summary>The choice in force is gold.</summary>
    public static void Mark(UiButton button, bool current)
    {
        if (button.TargetGraphic is UiImage image) image.Color = current ? Gold : Color.White;
    }

    /// <summary>A window with a title over a column of <paramref name="rows"/> buttons.</summary>
    public static T Build<T>(Transform parent, string name, string titleKey, string title, int rows, out RectTransform content) where T : MenuWindow, new()
    {
        var window = UpgradeScreens.Window<T>(parent, name, titleKey, title, new Vector2(760, 180 + rows * ROW + 40), out var panel);
        content = UiFactory.CreateRect(panel.Transform, "Content");
        content.Place(new Vector2(0.5f, 1f), new Vector2(700, rows * ROW), new Vector2(0, -180), new Vector2(0.5f, 1f));
        return window;
    }
}
