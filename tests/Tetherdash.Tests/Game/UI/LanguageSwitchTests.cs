using Tetherdash.Game.UI;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.UI;

/// <summary>The home screen, its menus and the pause menu change language the moment it is chosen, and back.</summary>
[Collection("Game")]
public sealed class LanguageSwitchTests
{
    /// <summary>Where a label is (under the home screen or the pause menu's panel), its English and its Russian.</summary>
    static readonly (bool Pause, string Path, string En, string Ru)[] Labels =
    [
        (false, "StartButton/Label", "START", "СТАРТ"),
        (false, "StartBoosterButton/Caption", "SPEED", "СКОРОСТИ"),
        (false, "MenuBlock/Title/Premise", "HOLD TO SWING  ·  LET GO TO FLY", "ДЕРЖИ — КАЧАЙСЯ  ·  ОТПУСТИ — ЛЕТИ"),
        (false, "MainRank/Caption", "LEVEL", "УРОВЕНЬ"),
        (false, "ControlsHelp/Title", "HOW TO PLAY", "КАК ИГРАТЬ"),
        (false, "ControlsHelp/Hold", "HOLD SPACE", "ДЕРЖИ ПРОБЕЛ"), // the keyboard came last, with Escape
        (false, "ControlsHelp/Pause", "ESC pauses", "ESC — пауза"),
        (false, "LanguagesMenu/MainWindow/Title", "LANGUAGE", "ЯЗЫК"),
        (false, $"LanguagesMenu/MainWindow/Content/{LanguagesDebugMenu.ClosingButtonMagicString}/Text", "Close Menu", "Закрыть меню"),
        (false, "LanguagesMenu/MainWindow/Content/ru/Text", "Русский", "Русский"), // a language keeps its own name
        (false, "GameModeMenu/MainWindow/Title", "GAME MODE", "РЕЖИМ ИГРЫ"),
        (false, "GameModeMenu/MainWindow/Content/incremental/Text", "INCREMENTAL", "ПРОКАЧКА"),
        (false, "GameModeMenu/MainWindow/Content/Close/Text", "CLOSE", "ЗАКРЫТЬ"),
        (true, "Title", "PAUSED", "ПАУЗА"),
        (true, "ResumeButton/Label", "RESUME", "ПРОДОЛЖИТЬ"),
        (true, "QuitGameButton/Label", "QUIT GAME", "ВЫЙТИ ИЗ ИГРЫ"),
        (true, "SoundEffectsSetting/Label", "SOUND EFFECTS", "ЗВУКОВЫЕ ЭФФЕКТЫ"),
        (true, "BackSetting/Label", "BACK", "НАЗАД"),
    ];

    static UiButton Named(Component root, string name) => root.GetComponentsInChildren<UiButton>(true).First(b => b.GameObject.Name == name);

    [Fact]
    public void Every_listed_label_follows_the_language_menu_in_the_same_frame_and_back()
    {
        using var run = new GameRun(controlsHelp: true).Launch();
        run.WaitForCover();
        run.Host.RunFrame();
        var menu = run.Menu;
        // Each menu once opened and closed, and the pause menu open with its settings page seen.
        foreach (var (row, window) in new (string, MenuWindow)[] { ("LanguageButton", menu.languages_menu!), ("GameModeButton", menu.mode_menu!) })
        {
            run.Click(Named(menu.settings_button!, "SettingsGear"));
            run.Host.RunFor(0.5);
            run.Click(Named(menu.settings_button!, row));
            run.Host.RunFor(0.5);
            Assert.True(window.IsOpen);
            run.PressKey(Key.Escape);
            Assert.False(window.IsOpen);
        }
        run.Host.RunFor(0.5);
        var pause = run.Registry.UI.pause_UI!;
        run.PressKey(Key.Escape);
        run.Host.RunFrames(60); // the game stands still: the menu's guard runs on real time
        Assert.True(pause.isOpen);
        var panel = pause.menu!.Transform.Find("Panel")!.GameObject.GetComponent<UiImage>()!;
        run.Click(Named(panel, "SettingsButton"));
        run.Click(Named(panel, "BackSetting"));

        string Text(bool inPause, string path)
        {
            var root = inPause ? pause.menu!.Transform.Find("Panel")! : menu.Transform;
            return (root.Find(path) ?? throw new Xunit.Sdk.XunitException($"no label at {path}")).GameObject.GetComponent<UiText>()!.Text;
        }
        Assert.Equal(Labels.Select(l => l.En), Labels.Select(l => Text(l.Pause, l.Path)));

        menu.languages_menu!.UpdateLanguage("ru"); // no frame waited from here on
        Assert.Equal(Labels.Select(l => l.Ru), Labels.Select(l => Text(l.Pause, l.Path)));
        Assert.Equal("ГОНКА 1", menu.race_num!.Text);

        menu.languages_menu.UpdateLanguage("en");
        Assert.Equal(Labels.Select(l => l.En), Labels.Select(l => Text(l.Pause, l.Path)));
    }
}
