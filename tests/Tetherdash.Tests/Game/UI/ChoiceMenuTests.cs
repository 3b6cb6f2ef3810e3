/*
 * Opens the language and game-mode menus through clicks and checks what a choice changes at once
 * and what survives a new launch. Home brings the game to its home screen, OpenFromSettings goes
 * by the gear to the row that opens a menu, and Choice finds a button by its object name. The
 * language test starts two runs on one data folder, while the mode test launches again within the
 * same run.
 */
using Tetherdash.Game.Core;
using Tetherdash.Game.UI;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.UI;

/// <summary>The settings column's language and game-mode menus, driven through the pointer.</summary>
[Collection("Game")]
public sealed class ChoiceMenuTests
{
    static GameRun Home(string? folder = null)
    {
        var run = new GameRun(folder).Launch();
        run.WaitForCover();
        run.Host.RunFrame();
        return run;
    }

    static void OpenFromSettings(GameRun run, string row)
    {
        var settings = run.Menu.settings_button!;
        run.Click(settings.GetComponentsInChildren<UiButton>().First(b => b.GameObject.Name == "SettingsGear"));
        // The waits give the settings column time to open before its row is clicked, and the menu
        // time to open before it is used.
        run.Host.RunFor(0.5);
        run.Click(settings.GetComponentsInChildren<UiButton>().First(b => b.GameObject.Name == row));
        run.Host.RunFor(1);
    }

    static UiButton Choice(MenuWindow menu, string name) => menu.GetComponentsInChildren<UiButton>().First(b => b.GameObject.Name == name);

    [Fact]
    public void The_language_menu_lists_the_phrase_table_once_switches_the_home_screen_at_once_and_is_remembered()
    {
        var folder = GameRun.NewTempFolder();
        // The block disposes the first run before the second opens the same folder, so the
        // language has to come from what was saved.
        using (var run = Home(folder))
        {
            var menu = run.Menu.languages_menu!;
            OpenFromSettings(run, "LanguageButton");
            Assert.True(menu.IsOpen);
            Assert.Equal(["English", "Русский", "Close Menu"], menu._buttons.Select(b => b.GetComponentInChildren<UiText>()!.Text));

            run.Click(Choice(menu, "ru"));
            Assert.Equal("ru", run.Engine.Phrases.Language);
            Assert.Equal("ГОНКА 1", run.Menu.race_num!.Text); // no frame waited

            run.Click(Choice(menu, LanguagesDebugMenu.ClosingButtonMagicString));
            Assert.False(menu.IsOpen);
            OpenFromSettings(run, "LanguageButton");
            Assert.Equal(3, menu._buttons.Count); // the second opening makes none
        }
        using var again = Home(folder);
        Assert.Equal(("ru", "ГОНКА 1"), (again.Engine.Phrases.Language, again.Menu.race_num!.Text));
    }

    [Fact]
    public void Choosing_a_game_mode_stores_it_and_starts_the_game_over_in_it()
    {
        using var run = Home();
        var modes = run.Menu.mode_menu!;
        OpenFromSettings(run, "GameModeButton");
        Assert.True(modes.IsOpen);

        run.Click(Choice(modes, "classic")); // the mode in force: the menu closes and nothing restarts
        Assert.False(modes.IsOpen);
        // The same menu object is still in place, which shows that no restart replaced it.
        Assert.Same(modes, run.Menu.mode_menu);

        OpenFromSettings(run, "GameModeButton");
        run.Click(Choice(modes, "incremental"));
        Assert.Equal("incremental", run.Engine.Settings.GetString(GameModes.KEY_GAME_MODE));
        // The stored mode is checked before this launch; the menu and registry are fetched anew
        // through run afterwards, since the modes variable belongs to the earlier start.
        run.Launch();
        run.WaitForCover();
        run.Host.RunFrame();
        Assert.True(Constants.IS_INCREMENTAL);
        Assert.True(run.Registry.Upgrades.isInit);
        Assert.True(run.Menu.UpgradesBlock!.GameObject.ActiveSelf);
    }
}
