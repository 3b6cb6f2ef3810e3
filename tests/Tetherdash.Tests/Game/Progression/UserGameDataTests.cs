/*
 * Checks how the player's record is saved, loaded, moved from older keys and repaired, using real
 * files in a temporary folder. The tests write through UserGameData or straight into an engine's
 * Settings and SaveFile, then call Launch, which opens a new engine on the same folder and loads
 * from it. UserGameData is static, so its values outlive an engine and the class shares a test
 * collection to keep it from running in parallel with others that use it. Log lines above or below
 * Info level gather in one list across the launches of a test.
 */
using Tetherdash.Game.Progression;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Progression;

/// <summary>The saved record over real stores in a fresh folder; each "launch" is a new engine on that folder.</summary>
[Collection("Game")]
public sealed class UserGameDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so launches share this folder and the warning
    /// list within a test but not between tests.
    /// </summary>
    readonly string _dir = GameRun.NewTempFolder();
    readonly List<string> _warnings = [];

    public void Dispose() => GameRun.TryDelete(_dir);

    Engine Launch()
    {
        var engine = new Engine(new EngineOptions { Seed = 1, DataDirectory = _dir, LogDirectory = _dir, LogToStandardError = false });
        // Subscribed before LoadData, otherwise the warnings raised while loading would be missed.
        engine.Log.LineWritten += (level, line) => { if (level != LogLevel.Info) _warnings.Add(line); };
        UserGameData.LoadData(engine);
        return engine;
    }

    [Fact]
    public void A_fresh_install_starts_at_race_one()
    {
        Launch();
        Assert.Equal((1, 1, 1, 0, 0, 0, 0), (UserGameData.current_race, UserGameData.current_level, UserGameData.current_race_stage,
            UserGameData.current_stars, UserGameData.current_race_stars, UserGameData.total_money, UserGameData.fail_count));
        Assert.Equal(("Player 1", 0, 1, 1, 0), (UserGameData.user_name, UserGameData.skin_id, UserGameData.haptic, UserGameData.sound_fx,
            UserGameData.color_theme));
        Assert.Equal(new[] { 0 }, UserGameData.UnlockedSkins);
        // A folder with no save yet is a normal start and must not be reported.
        Assert.Empty(_warnings);
    }

    [Fact]
    public void Progress_and_settings_survive_a_restart_but_the_stage_does_not()
    {
        Launch();
        UserGameData.current_race = 4;
        // Set to 3 before saving and expected back as 1. The static field would still hold 3 if
        // loading left it alone, so the 1 shows that LoadData resets it.
        UserGameData.current_race_stage = 3;
        UserGameData.total_money = 250;
        UserGameData.SaveData();
        // Of these arguments, 60 comes back as the current stars, 2 as the level and 210 as the
        // total score.
        UserGameData.SaveStars(0, 60, 2, 0, 210);
        UserGameData.SaveUnlockedSkin(5);
        // A repeated save is appended, not merged, so the list reads 0, 5, 5 after the restart.
        // Code that counts unlocked skins has to allow for duplicates.
        UserGameData.SaveUnlockedSkin(5);
        UserGameData.haptic = 0;
        UserGameData.sound_fx = 0;
        UserGameData.color_theme = 1;
        // SaveSettings takes no arguments and stores what the static fields hold, so they must be
        // assigned before the call; SaveUserName works the same way.
        UserGameData.SaveSettings();
        UserGameData.user_name = "Ada";
        UserGameData.SaveUserName();

        Launch();
        Assert.Equal((4, 1, 2, 60, 210, 250), (UserGameData.current_race, UserGameData.current_race_stage, UserGameData.current_level,
            UserGameData.current_stars, UserGameData.total_scores, UserGameData.total_money));
        Assert.Equal(new[] { 0, 5, 5 }, UserGameData.UnlockedSkins);
        Assert.Contains(5, UserGameData.UnlockedSkins);
        Assert.Equal((0, "Ada", 0, 1), (UserGameData.haptic, UserGameData.user_name, UserGameData.sound_fx, UserGameData.color_theme));
    }

    [Fact]
    public void An_older_record_is_moved_to_the_save_file_once()
    {
        // This engine only plants the old keys and never loads the record. Nothing flushes or
        // closes it before the next launch, so the test relies on each Set call having reached the
        // folder.
        var first = new Engine(new EngineOptions { DataDirectory = _dir, LogToStandardError = false });
        first.Settings.SetInt("cr4", 7);
        first.Settings.SetInt("cl4", 3);
        first.Settings.SetInt("us", 2);
        first.Settings.SetInt("hptc", 0);
        first.Settings.SetString("un", "Old Hand");

        var engine = Launch();
        Assert.Equal((7, 3, 2, 0, "Old Hand"), (UserGameData.current_race, UserGameData.current_level, UserGameData.skin_id,
            UserGameData.haptic, UserGameData.user_name));
        var save = engine.SaveFile;
        // The fallback of -1 tells a missing key from a stored 0. Money, fails and total score
        // were absent from the old record, yet the move writes them as 0.
        Assert.Equal((7, 3, 0, 0, 0, 2, 0), (save.GetInt("cr", -1), save.GetInt("cl", -1), save.GetInt("ttm", -1),
            save.GetInt("flc", -1), save.GetInt("tot_sc", -1), save.GetInt("us", -1), save.GetInt("hptc", -1)));
        // The move copies: the old key stays in the settings.
        Assert.True(engine.Settings.HasKey("cr4"));

        // The old keys are never read again once the save file has the race.
        engine.Settings.SetInt("cr4", 9);
        Launch();
        Assert.Equal((7, 3, 2, 0), (UserGameData.current_race, UserGameData.current_level, UserGameData.skin_id, UserGameData.haptic));
    }

    [Fact]
    public void Values_edited_by_hand_load_as_the_game_would_have_kept_them()
    {
        var first = new Engine(new EngineOptions { DataDirectory = _dir, LogToStandardError = false });
        // The direction mark goes, outer spaces are trimmed, the newline and tab shrink to one
        // space, and the result is cut to 16 characters: 3 + 1 + 8 + 1 leaves room for three of
        // the x's.
        first.Settings.SetString("un", "\u202e  Ada\n\tLovelace " + new string('x', 200));
        first.SaveFile.SetInt("sfx", 7);
        first.SaveFile.SetInt("thm", -3);
        first.SaveFile.SetInt("hptc", 9);

        Launch();
        Assert.Equal("Ada Lovelace xxx", UserGameData.user_name);
        // 7 and 9 load as 1, and -3 loads as 0.
        Assert.Equal((1, 0, 1), (UserGameData.sound_fx, UserGameData.color_theme, UserGameData.haptic));

        // A control character, a zero-width space and a blank leave nothing to show, so the
        // default name is used. The first engine writes to the same folder, which is how the next
        // launch sees the change.
        first.Settings.SetString("un", "\u0007\u200b ");
        Launch();
        Assert.Equal(UserGameData.DEFAULT_USER_NAME, UserGameData.user_name);
    }

    [Fact]
    public void A_damaged_save_file_is_reported_and_kept_aside_and_play_starts_afresh()
    {
        // The JSON stops right after the key, so there is no value to recover.
        File.WriteAllText(Path.Combine(_dir, SaveFile.FileName), "{ \"version\": 1, \"values\": { \"cr\": ");
        Launch();
        Assert.Equal((1, 1), (UserGameData.current_race, UserGameData.current_level));
        Assert.NotEmpty(_warnings);
        Assert.Single(Directory.GetFiles(_dir, SaveFile.FileName + ".corrupt*"));

        // Moving the damaged file aside must leave the store writable: a new save has to survive
        // the next launch.
        UserGameData.current_race = 2;
        UserGameData.SaveData();
        Launch();
        Assert.Equal(2, UserGameData.current_race);
    }

    [Fact]
    public void Implausible_progress_is_reported_by_key_and_replaced_and_the_rest_loads()
    {
        var first = new Engine(new EngineOptions { DataDirectory = _dir, LogToStandardError = false });
        first.SaveFile.SetInt("cr", -3);
        first.SaveFile.SetInt("cl", 0);
        first.SaveFile.SetInt("ttm", -50);
        // 40 and the skin 2 below are plausible values among the bad ones, and show that a repair
        // touches only the key at fault.
        first.SaveFile.SetInt("tot_sc", 40);
        first.SaveFile.SetInt("us", 2);
        first.Settings.SetInt("fxl", 7);
        first.Settings.SetInt("aa", 9);

        var engine = Launch();
        Assert.Equal((1, 1, 0, 40, 2, 0, UserGameData.DEFAULT_ANTI_ALIASING), (UserGameData.current_race, UserGameData.current_level, UserGameData.total_money,
            UserGameData.total_scores, UserGameData.skin_id, UserGameData.effects_level, UserGameData.anti_aliasing));
        foreach (var key in new[] { "\"cr\" holds -3", "\"cl\" holds 0", "\"ttm\" holds -50", "\"fxl\" holds 7", "\"aa\" holds 9" })
            Assert.Single(_warnings, w => w.Contains(key));
        // Together with the single match per key above, this rules out a sixth warning, such as
        // one for a plausible value.
        Assert.Equal(5, _warnings.Count);

        // What was wrong is not written back: the save holds the defaults in its place, and the file as it was is kept.
        Assert.Equal((1, 1, 0, 40), (engine.SaveFile.GetInt("cr"), engine.SaveFile.GetInt("cl"), engine.SaveFile.GetInt("ttm"), engine.SaveFile.GetInt("tot_sc")));
        Assert.Contains("\"value\": -3", File.ReadAllText(Path.Combine(_dir, SaveFile.FileName + ".corrupt-1")));
        Launch();
        // The list carries over between launches, so an unchanged count means the second load
        // found nothing to report in either store.
        Assert.Equal(5, _warnings.Count);
    }

    [Theory]
    [InlineData(new[] { 2, 2, 2 }, "2,2,2")]
    [InlineData(new[] { 14 }, "14")]
    [InlineData(new[] { -1, 0, 31 }, "-1,0,31")]
    public void The_level_map_is_stored_as_comma_separated_numbers(int[] map, string text)
    {
        var engine = Launch();
        UserGameData.SaveLevelMap(map);
        Assert.Equal(text, engine.Settings.GetString(UserGameData.KEY_LEVEL_MAP, ""));
        // Cleared so that the map can only come back from the stored text, not from the static
        // field.
        UserGameData.level_map = null;
        UserGameData.LoadLevelMap();
        Assert.Equal(map, UserGameData.level_map);
    }

    [Fact]
    public void A_level_map_that_does_not_parse_keeps_its_length()
    {
        // Missing text gives three zeros. "x,3," splits into three pieces, and the unreadable
        // first and empty last become 0 in place, so the 3 keeps its index.
        Assert.Equal(new[] { 0, 0, 0 }, UserGameData.ParseLevelMap(null));
        Assert.Equal(new[] { 0, 3, 0 }, UserGameData.ParseLevelMap("x,3,"));
    }
}
