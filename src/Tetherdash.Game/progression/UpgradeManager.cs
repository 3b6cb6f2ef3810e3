using Tetherdash.Game.Core;
using Tetherdash.Game.UI;
using Tetherdash.Platform;

namespace Tetherdash.Game.Progression;

/// <summary>One upgrade: its id (0 swing strength, 1 ring boost, 2 offline earnings), level and the price of the next level.</summary>
public record struct UpgradeData(int id, int level, int price);

/// <summary>
/// Upgrades and offline earnings of the incremental mode: the three upgrade levels and their prices,
/// the racers' swing and ring scales, and the money earned while the game was left. Off in the other
/// modes, where every racer keeps the scale 1.
/// <para>
/// The offline bonus counts the time since "oe_time", the local moment of the last pause, quit or
/// bonus check. That moment comes from the save file and the device clock, so neither is trusted: a
/// stored time that is not a date, a clock set back or a stored time in the future give no bonus
/// (and the clock is stored afresh), and a long absence gives no more than the cap.
/// </para>
/// </summary>
public class UpgradeManager : Component
{
    public const string KEY_LEVELS = "ulevdata";
    public const string KEY_OFFLINE_TIME = "oe_time";
    public const int SWING_STRENGTH = 0, RING_BOOST = 1, OFFLINE_EARNINGS = 2, UPGRADES_COUNT = 3;
    /// <summary>The highest level of an upgrade: the scales stop at 1.78 and the price at 22,500.</summary>
    public const int MAX_LEVEL = 50;
    /// <summary>An absence shorter than this earns nothing.</summary>
    public static readonly TimeSpan MIN_ABSENCE = TimeSpan.FromMinutes(6);
    /// <summary>The bonus grows over this many minutes away, then stays at its cap.</summary>
    public const int FULL_BONUS_MINUTES = 180;
    public const int MIN_BONUS = 5;
    public const float BONUS_CAP_SHARE = 0.22f;

    public int current_ring_boost_level = 1;
    public int current_swing_strength_level = 1;
    public int current_offline_earnings_level = 1;
    public float ring_boost_scale, swing_strength_scale;
    public OfflineBonusWindow? OfflineEarningsWindow;
    public UpgradesWindow? UpgradesWindow;
    public UpgradeData[] upgrades_data = [];
    public int[] upgrades_levels_data = [1, 1, 1];
    /// <summary>A bonus held back until the home screen is up.</summary>
    public int waiting_reward;
    public bool isInit;
    public bool isWaitForShowOfflineWindow;

    /// <summary>Start-up in the incremental mode: the stored levels, then the offline bonus.</summary>
    public virtual void Init()
    {
        isWaitForShowOfflineWindow = false;
        if (isInit) return;
        var save = Engine.SaveFile;
        if (save.HasKey(KEY_LEVELS)) upgrades_levels_data = ReadLevels(save.GetIntArray(KEY_LEVELS, [1, 1, 1]));
        else
        {
            upgrades_levels_data = [1, 1, 1];
            save.SetIntArray(KEY_LEVELS, upgrades_levels_data);
        }
        SetLevelFields();
        upgrades_data = new UpgradeData[UPGRADES_COUNT];
        for (int i = 0; i < UPGRADES_COUNT; i++) upgrades_data[i] = new UpgradeData(i, upgrades_levels_data[i], GetPiceAtLevel(upgrades_levels_data[i]));
        CheckOfflineBonus(false);
        isInit = true;
    }

    /// <summary>Three levels in 1..<see cref="MAX_LEVEL"/>; a list edited by hand (short, long, out of range) is mended entry by entry.</summary>
    static int[] ReadLevels(int[] stored)
    {
        var levels = new int[UPGRADES_COUNT];
        for (int i = 0; i < UPGRADES_COUNT; i++) levels[i] = i < stored.Length ? Math.Clamp(stored[i], 1, MAX_LEVEL) : 1;
        return levels;
    }

    void SetLevelFields()
    {
        current_swing_strength_level = upgrades_levels_data[SWING_STRENGTH];
        current_ring_boost_level = upgrades_levels_data[RING_BOOST];
        current_offline_earnings_level = upgrades_levels_data[OFFLINE_EARNINGS];
    }

    // ----- prices and scales -----

    /// <summary>L × (250 + the level's share of 200, full from level 10): 270, 580, … 4500 at 10, then 450 a level.</summary>
    public static int GetPiceAtLevel(int _level)
    {
        int level = Math.Clamp(_level, 0, MAX_LEVEL);
        int extra = (int)Math.Round(MathX.Clamp01(0.1f * level) * 200f, MidpointRounding.ToEven);
        return level * (extra + 250);
    }

    /// <summary>0.545 at level 1, about 1 at level 11, then 0.02 a level.</summary>
    public static float SwingScaleAt(int _level) => _level <= 11 ? 0.5f + 0.045f * _level : 1f + 0.02f * (_level - 11);

    /// <summary>0.636 at level 1, about 1 at level 11, then 0.02 a level.</summary>
    public static float RingScaleAt(int _level) => _level <= 11 ? 0.6f + 0.036f * _level : 1f + 0.02f * (_level - 11);

    public virtual float Get_SwingBoostPlayer() => swing_strength_scale = SwingScaleAt(current_swing_strength_level);
    public virtual float Get_RingBoostPlayer() => ring_boost_scale = RingScaleAt(current_ring_boost_level);

    /// <summary>A bot's scales: the player's level give or take one (from the game's generator).</summary>
    public float GetBot_SwingStrengthScale() => SwingScaleAt(Math.Max(0, current_swing_strength_level + Random.Range(-1, 2)));
    public float GetBot_RingBoostScale() => RingScaleAt(Math.Max(0, current_ring_boost_level + Random.Range(-1, 2)));

    public bool IsMaxLevel(int _id) => upgrades_data[_id].level >= MAX_LEVEL;

    // ----- buying -----

    /// <summary>Pays for the next level of upgrade <paramref name="_id"/>; false (nothing changed) when the money is short or the level is the last.</summary>
    public bool BuyUpgrade(int _id)
    {
        if ((uint)_id >= (uint)upgrades_data.Length || IsMaxLevel(_id)) return false;
        var upgrade = upgrades_data[_id];
        if (!Managers.Score.BuyUpgrade(upgrade.price)) return false;
        int level = upgrade.level + 1;
        upgrades_data[_id] = upgrade with { level = level, price = GetPiceAtLevel(level) };
        SaveUpgradeLevels();
        UpgradesWindow?.CheckAvailableButtons();
        return true;
    }

    public void SaveUpgradeLevels()
    {
        for (int i = 0; i < upgrades_data.Length; i++) upgrades_levels_data[i] = upgrades_data[i].level;
        SetLevelFields();
        Engine.SaveFile.SetIntArray(KEY_LEVELS, upgrades_levels_data);
    }

    // ----- offline earnings -----

    /// <summary>The most an absence earns at the offline level: 22% of the level's price (59 at level 1).</summary>
    public int MaxOfflineBonus => (int)MathF.Floor(GetPiceAtLevel(current_offline_earnings_level) * BONUS_CAP_SHARE);

    /// <summary>
    /// The bonus for <paramref name="away"/>: nothing under six minutes (or for a negative span), then
    /// the cap's share of 180 minutes per whole minute, at least 5, at most the cap.
    /// </summary>
    public int OfflineBonusFor(TimeSpan away)
    {
        if (away < MIN_ABSENCE) return 0;
        int max = MaxOfflineBonus;
        long minutes = (long)away.TotalMinutes;
        double bonus = Math.Clamp((double)max / FULL_BONUS_MINUTES * minutes, 0d, max);
        return Math.Max((int)bonus, MIN_BONUS);
    }

    /// <summary>
    /// The bonus since the stored moment: shown at once, or after a resume during a race held back for
    /// the home screen. Now is stored in every case, so the next bonus counts from here.
    /// </summary>
    public virtual void CheckOfflineBonus(bool _is_after_pause)
    {
        var now = Engine.LocalClock.Now;
        waiting_reward = 0;
        int bonus = StoredOfflineTime() is { } saved ? OfflineBonusFor(now - saved) : 0;
        if (bonus > 0)
        {
            if (_is_after_pause && !IsHomeScreenUp)
            {
                isWaitForShowOfflineWindow = true;
                waiting_reward = bonus;
            }
            else OfflineEarningsWindow?.Show(bonus);
        }
        SaveOETime();
    }

    /// <summary>The stored moment, or null when there is none or it is not a date (0, negative, beyond the calendar).</summary>
    DateTime? StoredOfflineTime()
    {
        long ticks = Engine.SaveFile.GetLong(KEY_OFFLINE_TIME, 0);
        if (ticks > 0 && ticks <= DateTime.MaxValue.Ticks) return new DateTime(ticks, DateTimeKind.Local);
        if (ticks != 0) Engine.Log.Write("save file: " + KEY_OFFLINE_TIME + " " + ticks + " is not a date; no offline bonus this time");
        return null;
    }

    bool IsHomeScreenUp => Managers.UI.mainMenu_UI is { isActive: true };

    /// <summary>The home screen is up: a bonus held back is shown now.</summary>
    public void CheckWaitingOfflineBonus()
    {
        if (!isWaitForShowOfflineWindow) return;
        isWaitForShowOfflineWindow = false;
        OfflineEarningsWindow?.Show(waiting_reward);
    }

    /// <summary>Stores now as the moment the game was left.</summary>
    public virtual void SaveOETime() => Engine.SaveFile.SetLong(KEY_OFFLINE_TIME, Engine.LocalClock.Now.Ticks);
}
