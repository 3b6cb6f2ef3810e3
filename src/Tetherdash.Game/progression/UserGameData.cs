using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Tetherdash.Game.Core;
using Tetherdash.Platform;

namespace Tetherdash.Game.Progression;

/// <summary>
/// The player's saved record: race, level, stars, money, name, skin, unlocked skins and the settings
/// (haptics, sound and the colour theme). One record per launch: <see cref="LoadData"/> reads it once at start-up (moving an older
/// record out of the stored settings the first time), and every save operation writes through at once.
/// The progress lives in the save file; the name and the level map live in the stored settings.
/// </summary>
public static class UserGameData
{
    // Save-file keys.
    public const string KEY_RACE = "cr";
    public const string KEY_LEVEL = "cl";
    public const string KEY_LEVEL_RACE = "clr";
    public const string KEY_MONEY = "ttm";
    public const string KEY_FAIL_COUNT = "flc";
    public const string KEY_STARS = "cs";
    public const string KEY_RACE_STARS = "crs";
    public const string KEY_REWARDED_STARS = "ch_rs";
    public const string KEY_TOTAL_SCORES = "tot_sc";
    public const string KEY_SKIN = "us";
    public const string KEY_HAPTIC = "hptc";
    public const string KEY_UNLOCKED_SKINS = "ulks";
    public const string KEY_SOUND = "sfx";
    public const string KEY_COLOR_THEME = "thm";
    /// <summary>1 once the player has held at the start of a race with the controls help up.</summary>
    public const string KEY_CONTROLS_LEARNED = "ctl";
    /// <summary>Effects level, in the settings store: 0 full, 1 reduced, 2 off.</summary>
    public const string KEY_EFFECTS = "fxl";
    public const string KEY_ANTI_ALIASING = "aa";
    // Stored-settings keys.
    public const string KEY_USER_NAME = "un";
    public const string KEY_LEVEL_MAP = "lm";
    // Keys of the earlier data version, in the stored settings; read only by the migration.
    public const string OLD_KEY_RACE = "cr4";
    public const string OLD_KEY_LEVEL = "cl4";
    public const string OLD_KEY_LEVEL_RACE = "clr4";
    public const string OLD_KEY_STARS = "cs4";
    public const string OLD_KEY_RACE_STARS = "crs4";

    public const string DEFAULT_USER_NAME = "Player 1";
    public const string DEFAULT_LEVEL_MAP = "0,0,0";

    public static int current_level;
    public static int current_race;
    public static int current_level_race;
    public static int total_money;
    public static int fail_count;
    public static int current_stars;
    public static int current_race_stars;
    public static int ch_rewarded_stars;
    /// <summary>Stage of the current race; not stored, so a restart resumes the race at stage 1.</summary>
    public static int current_race_stage;
    public static int total_scores;
    public static bool is_golden_pass;
    public static string? user_name;
    public static int skin_id;
    public static List<int> UnlockedSkins;
    public static int[]? level_map;
    /// <summary>Sound switch: 1 on, 0 off.</summary>
    public static int sound_fx;
    /// <summary>Haptics switch: 1 on, 0 off.</summary>
    public static int haptic;
    /// <summary>Colour theme: 0 day, 1 night.</summary>
    public static int color_theme;
    /// <summary>Effects level: 0 full, 1 reduced (no air-speed streaks, half the particles), 2 off.</summary>
    public static int effects_level;
    /// <summary>Edge smoothing of the 3D view: 0 off, 1 low, 2 high.</summary>
    public static int anti_aliasing = DEFAULT_ANTI_ALIASING;
    public const int DEFAULT_ANTI_ALIASING = 1;
    /// <summary>The player has held at the start of a race while the controls help was up: 1, else 0.</summary>
    public static int controls_learned;

    /// <summary>
    /// The controls help is for a fresh save: the first race, no stars yet, and the player has not yet
    /// held at a start with the help up.
    /// </summary>
    public static bool NeedsControlsHelp => controls_learned == 0 && current_race == 1 && total_scores == 0;

    static SettingsStore? _settings;
    static SaveFile? _save;

    static UserGameData() => Reset();

    /// <summary>An empty record with no stores, as before the first <see cref="LoadData"/>.</summary>
    [MemberNotNull(nameof(UnlockedSkins))]
    public static void Reset()
    {
        current_level = 0;
        current_race = 0;
        current_level_race = 0;
        total_money = 0;
        fail_count = 0;
        current_stars = 0;
        current_race_stars = 0;
        ch_rewarded_stars = 0;
        current_race_stage = 0;
        total_scores = 0;
        is_golden_pass = false;
        user_name = null;
        skin_id = 0;
        UnlockedSkins = [];
        level_map = null;
        sound_fx = 0;
        haptic = 0;
        color_theme = 0;
        effects_level = 0;
        anti_aliasing = DEFAULT_ANTI_ALIASING;
        controls_learned = 0;
        _settings = null;
        _save = null;
        AccessibilitySettings.Reset();
    }

    static SettingsStore Settings => _settings ?? throw NotLoaded();
    static SaveFile Save => _save ?? throw NotLoaded();

    static InvalidOperationException NotLoaded() =>
        new("The user data has no stores: call UserGameData.LoadData with the engine first.");

    /// <summary>Loads every field from the engine's stores, migrating an older record once.</summary>
    public static void LoadData(Engine engine)
    {
        _settings = engine.Settings;
        _save = engine.SaveFile;
        is_golden_pass = false;

        var settings = Settings;
        var save = Save;
        if (settings.HasKey(OLD_KEY_RACE) && !save.HasKey(KEY_RACE))
        {
            current_race = settings.GetInt(OLD_KEY_RACE, 1, min: 0);
            current_level = settings.GetInt(OLD_KEY_LEVEL, 1, min: 1);
            current_level_race = settings.GetInt(OLD_KEY_LEVEL_RACE, 0, min: 0);
            current_stars = settings.GetInt(OLD_KEY_STARS, 0, min: 0);
            current_race_stars = settings.GetInt(OLD_KEY_RACE_STARS, 0, min: 0);
            skin_id = settings.GetInt(KEY_SKIN, 0, min: 0);
            haptic = settings.GetInt(KEY_HAPTIC, 1, 0, 1);
            ch_rewarded_stars = 0;
            user_name = settings.GetString(KEY_USER_NAME, DEFAULT_USER_NAME);
            total_money = 0;
            fail_count = 0;
            total_scores = 0;
            using (save.Batch())
            {
                SaveData();
                Write((KEY_SKIN, skin_id), (KEY_HAPTIC, haptic));
            }
            engine.Log.Write("user data moved to the save file: race " + current_race + ", level " + current_level);
        }
        else
        {
            // Every number is checked as it is read: one the game can never have written (a negative
            // race, a level of 0) is reported and gives way to its default, the others load as stored.
            current_race = save.GetInt(KEY_RACE, 1, min: 0);
            current_level = save.GetInt(KEY_LEVEL, 1, min: 1);
            current_level_race = save.GetInt(KEY_LEVEL_RACE, 0, min: 0);
            total_money = save.GetInt(KEY_MONEY, 0, min: 0);
            fail_count = save.GetInt(KEY_FAIL_COUNT, 0, min: 0);
            current_stars = save.GetInt(KEY_STARS, 0, min: 0);
            current_race_stars = save.GetInt(KEY_RACE_STARS, 0, min: 0);
            ch_rewarded_stars = save.GetInt(KEY_REWARDED_STARS, 0, min: 0);
            total_scores = save.GetInt(KEY_TOTAL_SCORES, 0, min: 0);
            skin_id = save.GetInt(KEY_SKIN, 0, min: 0);
            haptic = save.GetInt(KEY_HAPTIC, 1, 0, 1);
            user_name = settings.GetString(KEY_USER_NAME, DEFAULT_USER_NAME);
        }
        // A name edited by hand outside the game is shown as the menu would have kept it.
        user_name = UserNames.Clean(user_name);
        if (user_name.Length == 0) user_name = DEFAULT_USER_NAME;
        sound_fx = save.GetInt(KEY_SOUND, 1, 0, 1);
        color_theme = save.GetInt(KEY_COLOR_THEME, 0, 0, 1);
        effects_level = settings.GetInt(KEY_EFFECTS, 0, 0, 2);
        anti_aliasing = settings.GetInt(KEY_ANTI_ALIASING, DEFAULT_ANTI_ALIASING, 0, 2);
        controls_learned = save.GetInt(KEY_CONTROLS_LEARNED, 0, 0, 1);
        AccessibilitySettings.Load(engine);
        LoadSkinsData();
        current_race_stage = 1;
    }

    /// <summary>Writes the progress to the save file.</summary>
    public static void SaveData() =>
        Write((KEY_RACE, current_race), (KEY_LEVEL, current_level), (KEY_LEVEL_RACE, current_level_race),
              (KEY_STARS, current_stars), (KEY_RACE_STARS, current_race_stars), (KEY_REWARDED_STARS, ch_rewarded_stars),
              (KEY_TOTAL_SCORES, total_scores), (KEY_MONEY, total_money), (KEY_FAIL_COUNT, fail_count));

    public static void LoadSkinsData() => UnlockedSkins = [.. Save.GetIntArray(KEY_UNLOCKED_SKINS, [0])];

    public static void SaveLost(int _fail_count) => Store(ref fail_count, _fail_count, KEY_FAIL_COUNT);

    public static void SaveTotalMoney(int _total_money) => Store(ref total_money, _total_money, KEY_MONEY);

    public static void SaveSkin(int _s_id) => Store(ref skin_id, _s_id, KEY_SKIN);

    /// <summary>Adds a skin unlocked by video (no duplicate check) and writes the whole list.</summary>
    public static void SaveUnlockedSkin(int skinId)
    {
        UnlockedSkins.Add(skinId);
        Save.SetIntArray(KEY_UNLOCKED_SKINS, [.. UnlockedSkins]);
    }

    public static void SaveStars(int _race_stars, int _current_stars, int _level, int _rewarded_stars, int _total_scores)
    {
        current_race_stars = _race_stars;
        current_stars = _current_stars;
        current_level = _level;
        total_scores = _total_scores;
        ch_rewarded_stars = _rewarded_stars;
        Write((KEY_STARS, current_stars), (KEY_RACE_STARS, current_race_stars), (KEY_LEVEL, current_level),
              (KEY_TOTAL_SCORES, total_scores), (KEY_REWARDED_STARS, ch_rewarded_stars));
    }

    public static void SaveUserName() => Settings.SetString(KEY_USER_NAME, user_name ?? DEFAULT_USER_NAME);

    /// <summary>Writes the settings: haptics, sound and the colour theme.</summary>
    public static void SaveSettings() => Write((KEY_HAPTIC, haptic), (KEY_SOUND, sound_fx), (KEY_COLOR_THEME, color_theme));

    public static void SaveControlsLearned() => Store(ref controls_learned, 1, KEY_CONTROLS_LEARNED);

    public static void SaveEffectsLevel(int _level)
    {
        effects_level = Math.Clamp(_level, 0, 2);
        Settings.SetInt(KEY_EFFECTS, effects_level);
    }

    public static void SaveAntiAliasing(int _level)
    {
        anti_aliasing = Math.Clamp(_level, 0, 2);
        Settings.SetInt(KEY_ANTI_ALIASING, anti_aliasing);
    }

    public static void SaveLevelMap(int[] _lm)
    {
        level_map = [.. _lm];
        Settings.SetString(KEY_LEVEL_MAP, FormatLevelMap(level_map));
    }

    public static void LoadLevelMap() => level_map = ParseLevelMap(Settings.GetString(KEY_LEVEL_MAP, DEFAULT_LEVEL_MAP));

    /// <summary>Sets one field and writes it under its key.</summary>
    static void Store(ref int field, int value, string key)
    {
        field = value;
        Write((key, value));
    }

    /// <summary>The one writer of the progress: the values go to the save file together, in the order given.</summary>
    static void Write(params ReadOnlySpan<(string Key, int Value)> values)
    {
        var save = Save;
        using var batch = save.Batch();
        foreach (var (key, value) in values) save.SetInt(key, value);
    }

    /// <summary>The values joined with "," and no spaces.</summary>
    public static string FormatLevelMap(int[] _lm) =>
        string.Join(",", _lm.Select(v => v.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// The comma-separated ints of a level-map text. A piece that is not an int reads as 0, so a
    /// damaged text still gives a map of the same length.
    /// </summary>
    public static int[] ParseLevelMap(string? text)
    {
        if (string.IsNullOrEmpty(text)) text = DEFAULT_LEVEL_MAP;
        var pieces = text.Split(',');
        var map = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            map[i] = int.TryParse(pieces[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
        return map;
    }
}
