/*
 * Plays the incremental mode end to end: upgrade prices and strengths, the upgrades window, and
 * the bonus for time spent away. Folder writes a save before any game exists, and Home launches on
 * it with the local clock set to a chosen moment, so that each absence has an exact length. Tests
 * then click, press keys or call the upgrade manager, and compare the score's money with what the
 * save file holds. The last test runs without the stored mode to show that classic play leaves all
 * this alone.
 */
using Tetherdash.Game.Core;
using Tetherdash.Game.Progression;
using Tetherdash.Game.Track;
using Tetherdash.Game.UI;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Progression;

/// <summary>The incremental mode through the real game: prices and scales, buying, and the offline bonus.</summary>
[Collection("Game")]
public sealed class UpgradeTests
{
    /// <summary>
    /// The fixed launch moment from which the absences are counted back; a real clock would make
    /// the bonuses vary.
    /// </summary>
    static readonly DateTime Noon = new(2026, 12, 24, 12, 0, 0, DateTimeKind.Local);

    /// <summary>A data folder in the incremental mode with this money, these levels and, when given, a stored "oe_time".</summary>
    static string Folder(int money = 0, int[]? levels = null, long? offlineTime = null)
    {
        var folder = GameRun.NewTempFolder();
        GameModes.Store(new SettingsStore(folder), GameMode.Incremental);
        var save = new SaveFile(folder);
        save.SetInt(UserGameData.KEY_MONEY, money);
        save.SetInt(UserGameData.KEY_RACE, 3);
        // Without levels the key is left unwritten, and the game starts with level 1 for all three
        // upgrades.
        if (levels is not null) save.SetIntArray(UpgradeManager.KEY_LEVELS, levels);
        if (offlineTime is { } ticks) save.SetLong(UpgradeManager.KEY_OFFLINE_TIME, ticks);
        return folder;
    }

    /// <summary>The game launched at <paramref name="now"/> on the local clock, with the home screen up.</summary>
    static GameRun Home(string folder, DateTime now, bool sceneRacers = false)
    {
        var run = new GameRun(folder, sceneRacers: sceneRacers);
        // The clock must be set before the launch, because the absence is measured while the game
        // starts.
        run.Engine.LocalClock.Set(now);
        run.Launch();
        run.WaitForCover();
        run.Host.RunFrame();
        return run;
    }

    static UiButton ButtonOf(Component c) => c.GetComponentInChildren<UiButton>()!;

    /// <summary>
    /// Up to level 10 the prices fit level × (250 + 20 × level), so level 5 costs 5 × 350 = 1750;
    /// levels 11 and 12 fit 450 × level. Swing starts at 0.5 and gains 0.045 a level, ring at 0.6
    /// with 0.036, until both have come near 1 at level 11. From level 12 on they are equal and
    /// rise more slowly.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0.5f, 0.6f)]
    [InlineData(1, 270, 0.545f, 0.636f)]
    [InlineData(2, 580, 0.59f, 0.672f)]
    [InlineData(5, 1750, 0.725f, 0.78f)]
    [InlineData(10, 4500, 0.95f, 0.96f)]
    [InlineData(11, 4950, 0.995f, 0.996f)]
    [InlineData(12, 5400, 1.02f, 1.02f)]
    [InlineData(UpgradeManager.MAX_LEVEL, 22500, 1.78f, 1.78f)]
    public void Prices_and_scales_by_level(int level, int price, float swing, float ring)
    {
        Assert.Equal(price, UpgradeManager.GetPiceAtLevel(level));
        Assert.Equal(swing, UpgradeManager.SwingScaleAt(level), 4);
        Assert.Equal(ring, UpgradeManager.RingScaleAt(level), 4);
    }

    /// <summary>
    /// Follows one purchase through every place that must agree: 300 - 270 leaves 30 in the score
    /// and in the save, the stored level becomes 2, the row offers the next price of 580, and the
    /// racer gets the new strength when the race starts.
    /// </summary>
    [Fact]
    public void Buying_the_swing_upgrade_in_its_window_pays_stores_the_level_and_speeds_up_the_racer()
    {
        using var run = Home(Folder(money: 300), Noon, sceneRacers: true);
        var menu = run.Menu;
        var upgrades = run.Registry.Upgrades;
        Assert.True(menu.UpgradesBlock!.GameObject.ActiveSelf);
        Assert.Contains("300 $", run.Engine.Ui.Snapshot.AllText());

        run.Click(menu.UpgradesBlock.GetComponentInChildren<UiButton>()!);
        var window = upgrades.UpgradesWindow!;
        Assert.True(window.IsOpen);
        // Gives the window time to open before its rows are read and clicked.
        run.Host.RunFor(1);
        var rows = window.u_blocks;
        Assert.Equal(["270 $", "270 $", "270 $"], rows.Select(r => r.price_button_label!.Text));
        run.Click(rows[0].upgrade_button!);

        Assert.Equal(30, run.Score.total_money);
        Assert.Equal(30, run.Engine.SaveFile.GetInt(UserGameData.KEY_MONEY));
        // The list is ordered by upgrade: the first entry is swing strength, the second ring
        // boost.
        Assert.Equal([2, 1, 1], run.Engine.SaveFile.GetIntArray(UpgradeManager.KEY_LEVELS));
        Assert.Equal(("LEVEL 2", "580 $"), (rows[0].level_label!.Text, rows[0].price_button_label!.Text));
        Assert.All(rows, r => Assert.False(r.upgrade_button!.Interactable)); // 30 buys nothing
        // The home screen's label is checked after a second of frames, whereas the score and the
        // save are right at once.
        run.Host.RunFor(1);
        Assert.Contains("30 $", menu.UpgradesBlock.money_label!.Text);

        run.PressKey(Key.Escape);
        Assert.False(window.IsOpen);
        Assert.False(run.Registry.UI.pause_UI!.isOpen); // Escape closed the window, not opened the pause menu
        run.StartRace();
        // Only swing was bought, so it runs at level 2 (0.59) while ring stays at level 1 (0.636).
        Assert.Equal(UpgradeManager.SwingScaleAt(2), run.World.player!.swing_strength_scale, 5);
        Assert.Equal(UpgradeManager.RingScaleAt(1), run.World.player.ring_boost_scale, 5);
    }

    [Theory]
    [InlineData(270, true)]  // exactly the price: bought, nothing left
    [InlineData(269, false)] // one short: refused, nothing changes
    public void Buying_with_the_price_or_one_short(int money, bool bought)
    {
        using var run = Home(Folder(money), Noon);
        Assert.Equal(bought, run.Registry.Upgrades.BuyUpgrade(UpgradeManager.RING_BOOST));
        // The literal 269 serves only the refused row, since the other one ends at 0.
        Assert.Equal(bought ? 0 : 269, run.Score.total_money);
        Assert.Equal(bought ? [1, 2, 1] : [1, 1, 1], run.Engine.SaveFile.GetIntArray(UpgradeManager.KEY_LEVELS));
    }

    /// <summary>
    /// The stored list is one entry short and holds a negative level. Loading keeps the valid
    /// maximum, raises -4 to 1 and fills the missing entry with 1.
    /// </summary>
    [Fact]
    public void The_last_level_is_not_for_sale_and_a_list_edited_by_hand_is_mended()
    {
        using var run = Home(Folder(money: 1_000_000, levels: [UpgradeManager.MAX_LEVEL, -4]), Noon);
        var upgrades = run.Registry.Upgrades;
        Assert.Equal([UpgradeManager.MAX_LEVEL, 1, 1], upgrades.upgrades_levels_data);
        // With a million in hand the refusal cannot come from the price, only from the level
        // having reached its maximum.
        Assert.False(upgrades.BuyUpgrade(UpgradeManager.SWING_STRENGTH));
        // An index outside the three upgrades is refused with false instead of throwing.
        Assert.False(upgrades.BuyUpgrade(7));
        Assert.Equal(1_000_000, run.Score.total_money);
    }

    /// <summary>
    /// Each row holds a label, the stored ticks and the expected bonus. The rate is about 0.33 a
    /// minute with the fraction dropped: 90 minutes give about 29.5, so 29, and 3 hours reach the
    /// cap of 59. Less than 6 minutes earns nothing. A moment in the future, or one that is no
    /// valid date, also counts as no absence, while tick 1 is a valid date and earns the cap.
    /// </summary>
    public static TheoryData<string, long, int> Absences => new()
    {
        { "first launch", 0, 0 },
        { "0 s", Noon.Ticks, 0 },
        { "one minute", Noon.AddMinutes(-1).Ticks, 0 },
        { "5 min 59 s", Noon.AddSeconds(-359).Ticks, 0 },
        { "6 min", Noon.AddMinutes(-6).Ticks, 5 },       // 1.97 raised to 5
        { "90 min", Noon.AddMinutes(-90).Ticks, 29 },
        { "3 h: the cap", Noon.AddHours(-3).Ticks, 59 },
        { "10 years", Noon.AddYears(-10).Ticks, 59 },
        { "clock set back an hour", Noon.AddHours(1).Ticks, 0 },
        { "garbled: negative", -5, 0 },
        { "garbled: beyond the calendar", long.MaxValue, 0 },
        { "year 1: long ago, still the cap", 1, 59 },
    };

    [Theory]
    [MemberData(nameof(Absences))]
    public void The_offline_bonus_after_an_absence_and_its_stored_moment(string absence, long stored, int bonus)
    {
        // The 0 of the first row means that nothing is stored, so the key is left out rather than
        // written as 0.
        using var run = Home(Folder(offlineTime: stored == 0 ? null : stored), Noon);
        var window = run.Registry.Upgrades.OfflineEarningsWindow!;
        // With no bonus due the window must stay closed and its reward is not looked at; the label
        // only names the row when the check fails.
        Assert.True(bonus == 0 ? !window.IsOpen : window.IsOpen && window.reward == bonus, absence);
        // Whatever was stored, the next absence counts from now.
        Assert.Equal(Noon.Ticks, run.Engine.SaveFile.GetLong(UpgradeManager.KEY_OFFLINE_TIME));
    }

    [Fact]
    public void The_offline_bonus_window_offers_the_bonus_and_collect_adds_it()
    {
        // Five hours is past the cap, so the offer is 59 and collecting it turns 10 into 69.
        using var run = Home(Folder(money: 10, offlineTime: Noon.AddHours(-5).Ticks), Noon);
        var window = run.Registry.Upgrades.OfflineEarningsWindow!;
        Assert.False(window.main_window!.GameObject.ActiveSelf); // it waits a moment
        // The window appears after a delay and then pops up, so both times must pass before its
        // button can be clicked.
        run.Host.RunFor(OfflineBonusWindow.SHOW_DELAY + UpgradesWindow.POP_TIME);
        Assert.Equal(("59 $", "<size=50>COLLECT</size>\n59 $", "<size=50>DOUBLE</size>\n118 $"),
                     (window.earnings_label!.Text, window.collect_button_label!.Text, window.double_button_label!.Text));
        // The double amount is shown as 2 × 59 = 118, but the button cannot be pressed here.
        Assert.False(window.double_button!.Interactable);

        run.Click(window.collect_button!);
        Assert.False(window.IsOpen);
        Assert.Equal(69, run.Score.total_money);
        Assert.Equal(69, run.Engine.SaveFile.GetInt(UserGameData.KEY_MONEY));
    }

    /// <summary>
    /// The save starts with no money, so a total of exactly 59 shows that closing by key pays the
    /// bonus, and pays it once.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    public void The_offline_bonus_closed_from_the_keyboard_is_collected_all_the_same(Key key)
    {
        using var run = Home(Folder(offlineTime: Noon.AddHours(-5).Ticks), Noon);
        var window = run.Registry.Upgrades.OfflineEarningsWindow!;
        run.Host.RunFor(OfflineBonusWindow.SHOW_DELAY + UpgradesWindow.POP_TIME);
        run.PressKey(key);
        Assert.False(window.IsOpen);
        Assert.False(run.Registry.UI.pause_UI!.isOpen);
        Assert.True(run.Menu.isActive && run.World.isTimerReady); // Enter collected and did not start the race
        Assert.Equal(59, run.Score.total_money);
    }

    [Fact]
    public void An_absence_during_a_race_earns_its_bonus_on_the_home_screen()
    {
        using var run = Home(Folder(), Noon);
        var window = run.Registry.Upgrades.OfflineEarningsWindow!;
        run.Track.length = 5000; // the stage lasts
        run.StartRace();
        run.Engine.SetPaused(true);
        // A frame runs after each change of the pause state so that the game notices it; the clock
        // moves only in between, which makes the absence 90 minutes.
        run.Host.RunFrame();
        run.Engine.LocalClock.Advance(TimeSpan.FromMinutes(90));
        run.Engine.SetPaused(false);
        run.Host.RunFrame();
        Assert.False(window.IsOpen);                                    // held back while racing
        // The amount is kept here until the home screen can offer it.
        Assert.Equal(29, run.Registry.Upgrades.waiting_reward);

        // QUIT TO HOME from the pause menu (the fourth choice) brings the home screen, and the bonus with it.
        run.PressKey(Key.Escape);
        // Three steps down from the first choice reach the fourth.
        foreach (var _ in Enumerable.Range(0, 3)) run.PressKey(Key.Down);
        run.PressKey(Key.Enter);
        Assert.True(run.Host.RunUntil(() => run.Menu.isActive && window.IsOpen, 5), "the bonus was not offered on the home screen");
        Assert.Equal(29, window.reward);
    }

    [Fact]
    public void Money_on_the_racers_way_counts_once_per_showing_on_the_race_counter()
    {
        using var run = Home(Folder(), Noon, sceneRacers: true);
        run.StartRace();
        var item = run.Engine.Scene.FindObjectsOfType<MoneyItem>().First(i => i.GameObject.ActiveInHierarchy);
        var body = run.World.player!.ragdoll!.main_rb!.Transform;
        // Held on the racer for half a second: one pickup, as the item stays hidden for a second.
        for (int f = 0; f < 30; f++)
        {
            // The racer moves, so the item is put back on its body before every frame; 30 frames
            // at 60 a second make the half second.
            item.Transform.Position = body.Position;
            run.Host.RunFrame();
        }
        Assert.Equal(2, run.Score.race_money); // 1.5 rounded
        Assert.Equal("2 $", run.Registry.UI.inGame_UI!.race_money!.Text);
    }

    /// <summary>
    /// The folder gets no stored mode, which means classic. A five-hour absence is saved all the
    /// same, so only the mode can explain the missing bonus and the unchanged moment.
    /// </summary>
    [Fact]
    public void Classic_mode_has_no_money_block_no_bonus_and_racers_at_scale_one()
    {
        var folder = GameRun.NewTempFolder();
        new SaveFile(folder).SetLong(UpgradeManager.KEY_OFFLINE_TIME, Noon.AddHours(-5).Ticks);
        using var run = Home(folder, Noon, sceneRacers: true);
        Assert.False(run.Menu.UpgradesBlock!.GameObject.ActiveSelf);
        Assert.False(run.Registry.Upgrades.OfflineEarningsWindow!.IsOpen);
        Assert.Equal(Noon.AddHours(-5).Ticks, run.Engine.SaveFile.GetLong(UpgradeManager.KEY_OFFLINE_TIME)); // untouched
        run.StartRace();
        Assert.Equal((1f, 1f), (run.World.player!.swing_strength_scale, run.World.player.ring_boost_scale));
    }
}
