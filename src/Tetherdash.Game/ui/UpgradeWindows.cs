/*
 * Runs and builds the home-screen money pieces of the incremental mode: a money block, a window
 * that sells upgrades and a window that hands over an offline bonus. UpgradeScreens creates the
 * objects, wires their buttons to component methods and leaves the three roots inactive until a
 * Show method runs; the block takes the upgrades window as an argument, so that window is built
 * first. Money is read from and paid through Managers.Score, and purchases go through
 * Managers.Upgrades. The components hold only display copies, which must be refreshed after a
 * change. MenuWindow supplies the pop and the closing, which the bonus window extends.
 */
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;
using static Tetherdash.Game.UI.ScreenKit;

namespace Tetherdash.Game.UI;

/// <summary>
/// The home screen's money block of the incremental mode: the player's money, counted up or down
/// after a purchase or a bonus, and the button that opens the upgrades window. Hidden in the other modes.
/// </summary>
public class UpgradesBlockController : Component
{
    public UiText? money_label;
    /// <summary>The amount shown (animated towards the money).</summary>
    public int current_money;
    /// <summary>
    /// Opened by OnUpgradesButton; while it is null, a tap on the button does nothing.
    /// </summary>
    public UpgradesWindow? window;

    public virtual void Show()
    {
        // The mode is tested here, so a caller can call Show in any mode and the block hides
        // itself where it does not belong.
        if (!Constants.IS_INCREMENTAL)
        {
            Hide();
            return;
        }
        // A count still running would overwrite the exact amount set below on its next step.
        this.KillTweens();
        current_money = Managers.Score.total_money;
        ShowMoney();
        GameObject.SetActive(true);
    }

    public virtual void Hide() => GameObject.SetActive(false);

    /// <summary>After <paramref name="_delay"/> s the amount shown counts to the money in <paramref name="_speed"/> s.</summary>
    public virtual void UpdateMoney(float _delay, float _speed)
    {
        // Replaces a count in progress. The new one starts from the amount on screen at this
        // moment, so the figure does not jump back to an older start.
        this.KillTweens();
        // Both ends are fixed at the call, before the delay: money that changes later is shown
        // only after another UpdateMoney or Show.
        int from = current_money, to = Managers.Score.total_money;
        // The tween runs a fraction from 0 to 1, not the money itself. The target set at the end
        // ties it to this component, which is how KillTweens here and in Show reaches it.
        Tween.Float(Engine, 0f, 1f, _speed, t =>
            {
                // Works in both directions, as the difference may be negative: from 1000 to 730, t
                // = 0.5 gives 1000 - 135 = 865.
                current_money = (int)MathF.Round(from + (to - from) * t);
                ShowMoney();
            })
            .SetDelay(_delay).SetTarget(this);
    }

    void ShowMoney()
    {
        if (money_label is not null) money_label.Text = BraskTools.GetMoneyString(current_money);
    }

    public void OnUpgradesButton() => window?.Show();
}

/// <summary>A window that pops up over the home screen: a dim backdrop that takes every click, and its panel.</summary>
public abstract class MenuWindow : Component
{
    /// <summary>
    /// Seconds the pop lasts, and the share of full size it starts from.
    /// </summary>
    public const float POP_TIME = 0.8f, POP_FROM_SCALE = 0.5f;

    /// <summary>
    /// The panel inside the backdrop. The component sits on the backdrop, so switching its own
    /// object off hides both.
    /// </summary>
    public RectTransform? main_window;

    /// <summary>
    /// Follows the backdrop, not the panel, so the bonus window already counts as open during the
    /// delay before its panel appears.
    /// </summary>
    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>
    /// Call it after the window's own object is active. It also switches the panel on, which the
    /// bonus window relies on because its Show hides the panel first.
    /// </summary>
    protected void PopMainWindow()
    {
        if (main_window is null) return;
        main_window.GameObject.SetActive(true);
        var t = main_window.Transform;
        // If the window is reopened during a pop, the earlier tween must end before the scale is
        // reset, or two tweens would write the same scale.
        t.KillTweens();
        t.LocalScale = new Vector3(POP_FROM_SCALE);
        t.TweenScale(1f, POP_TIME).SetEase(Ease.OutElastic);
    }

    public virtual void Close() => GameObject.SetActive(false);

    /// <summary>Escape, the gamepad's B or leaving the home screen: the window goes as its player would want.</summary>
    public virtual void Dismiss() => Close();
}

/// <summary>The upgrades window: one row per upgrade with its level, price and buy button.</summary>
public class UpgradesWindow : MenuWindow
{
    /// <summary>
    /// Used for both the payment and the text on the button, so the two agree.
    /// </summary>
    public const int FREE_MONEY = 400;

    public UiButton? free_money_buuton;
    public UiText? free_money_buuton_label;
    /// <summary>
    /// A row's position here is its upgrade's index in upgrades_data, and becomes its id at the
    /// first Init.
    /// </summary>
    public UpgradesWindowBlock[] u_blocks = [];
    /// <summary>Moment of the last free-money reward (local ticks).</summary>
    public long time_get_free_money;

    /// <summary>
    /// Reloads the rows from the upgrade manager before the window becomes visible, so levels and
    /// prices are current at each opening.
    /// </summary>
    public void Show()
    {
        var upgrades = Managers.Upgrades;
        // Stops at the shorter array: three rows with two data entries would fill rows 0 and 1 and
        // leave row 2 as it was.
        for (int i = 0; i < u_blocks.Length && i < upgrades.upgrades_data.Length; i++) u_blocks[i].Init(i, upgrades.upgrades_data[i]);
        if (free_money_buuton is not null) free_money_buuton.Interactable = false;
        GameObject.SetActive(true);
        PopMainWindow();
    }

    /// <summary>
    /// Tests the rows against the present money without reloading levels or prices; meant for money
    /// that changes while the window is open.
    /// </summary>
    public void CheckAvailableButtons()
    {
        foreach (var block in u_blocks) block.CheckForAvailable();
    }

    public void OnCloseButton() => Close();

    public void OnFreeMoneyButton()
    {
        if (free_money_buuton is not null) free_money_buuton.Interactable = false;
    }

    /// <summary>A free-money video's end: watched, 400 money.</summary>
    public void RV_DoubleMoney_Callback(bool _success)
    {
        // An unsuccessful video changes nothing, the stored moment included.
        if (!_success) return;
        time_get_free_money = Engine.LocalClock.Now.Ticks;
        Managers.Score.CollectOfflineEarnings(FREE_MONEY, 0.5f, 0.6f);
        // The reward may have made a row affordable, so the buttons are tested once it has been
        // handed over.
        CheckAvailableButtons();
    }
}

/// <summary>One upgrade's row: title, level, and the button with the next level's price (usable while the money suffices).</summary>
public class UpgradesWindowBlock : Component
{
    /// <summary>
    /// Indexed by upgrade id, and the fallback when a phrase is missing. BuildUpgradesWindow reads
    /// an entry for each row, so there must be at least UPGRADES_COUNT of them.
    /// </summary>
    public static readonly string[] TITLES = ["Swing acceleration", "Hoop Sped up", "Offline earnings"];
    /// <summary>
    /// Runs parallel to TITLES. Init checks the id against TITLES only, so a title added there
    /// needs its key here at the same position.
    /// </summary>
    static readonly string[] TITLE_KEYS = ["upgrade_swing", "upgrade_ring", "upgrade_offline"];

    public UiText? level_label;
    public UiText? title_label;
    public UiText? price_button_label;
    public UiButton? upgrade_button;
    public bool isInit;
    public int id;
    /// <summary>
    /// The row's own copies of level and price, loaded by Init and moved on by OnUpgradeButton.
    /// </summary>
    public int level;
    public int price;

    /// <summary>
    /// Reaching MAX_LEVEL is enough: the row then shows the maximum text in place of a price and
    /// its button stays off.
    /// </summary>
    bool IsMax => level >= UpgradeManager.MAX_LEVEL;

    /// <summary>
    /// The first call fixes the id; later calls ignore theirs and refresh the rest. The title is
    /// translated again each time, so a language change shows at the next opening.
    /// </summary>
    public void Init(int _id, UpgradeData _u_data)
    {
        if (!isInit)
        {
            id = _id;
            isInit = true;
        }
        // The unsigned comparison rejects negative ids as well as those past the end: -1 becomes
        // 4294967295.
        if (title_label is not null && (uint)id < (uint)TITLES.Length) title_label.Text = Engine.Phrases.Translate(TITLE_KEYS[id], TITLES[id]);
        level = _u_data.level;
        price = _u_data.price;
        UpdateInfo();
    }

    /// <summary>
    /// Redraws from the row's copies, so level and price must both be set before the call.
    /// </summary>
    public void UpdateInfo()
    {
        if (level_label is not null) level_label.Text = Engine.Phrases.Translate("upgrade_level", "LEVEL") + " " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (price_button_label is not null) price_button_label.Text = IsMax ? Engine.Phrases.Translate("upgrade_max", "MAX") : BraskTools.GetMoneyStringShorted(price);
        CheckForAvailable();
    }

    public void CheckForAvailable()
    {
        // Money equal to the price suffices: 270 buys an upgrade priced at 270.
        if (upgrade_button is not null) upgrade_button.Interactable = !IsMax && Managers.Score.total_money >= price;
    }

    public void OnUpgradeButton()
    {
        // The manager has the last word on the purchase; when it refuses, the row keeps its level
        // and price.
        if (!Managers.Upgrades.BuyUpgrade(id)) return;
        level++;
        // Must follow the increment: after buying from level 1 to 2, the row needs the price
        // listed for level 2.
        price = UpgradeManager.GetPiceAtLevel(level);
        UpdateInfo();
    }
}

/// <summary>The money earned while away, offered with COLLECT (and DOUBLE, for a rewarded video no control asks for yet).</summary>
public class OfflineBonusWindow : MenuWindow
{
    public const float SHOW_DELAY = 1.2f;

    public UiText? earnings_label;
    public UiText? collect_button_label;
    public UiText? double_button_label;
    public UiButton? collect_button;
    public UiButton? double_button;
    /// <summary>
    /// Kept from Show until collection, since the labels and both ways of collecting work from it.
    /// </summary>
    public int reward;

    /// <summary>
    /// Zero or a negative amount opens nothing. The backdrop comes up at once and takes the clicks,
    /// while the panel follows after SHOW_DELAY.
    /// </summary>
    public void Show(int _reward)
    {
        if (_reward <= 0) return;
        reward = _reward;
        main_window?.GameObject.SetActive(false);
        GameObject.SetActive(true);
        // A second Show during the delay restarts the wait with the new reward, so only one
        // routine opens the panel.
        StopAllRoutines();
        StartRoutine(_Open());
    }

    System.Collections.IEnumerator _Open()
    {
        yield return Wait.Seconds(SHOW_DELAY);
        var phrases = Engine.Phrases;
        if (earnings_label is not null) earnings_label.Text = BraskTools.GetMoneyString(reward);
        // The caption is set at size 50 above the amount, which keeps the label's own size of 60.
        if (collect_button_label is not null)
            collect_button_label.Text = "<size=50>" + phrases.Translate("offline_collect", "COLLECT") + "</size>\n" + BraskTools.GetMoneyString(reward);
        if (double_button_label is not null)
            double_button_label.Text = "<size=50>" + phrases.Translate("offline_double", "DOUBLE") + "</size>\n" + BraskTools.GetMoneyString(2L * reward);
        if (collect_button is not null) collect_button.Interactable = true;
        if (double_button is not null) double_button.Interactable = false;
        PopMainWindow();
    }

    /// <summary>
    /// Also the path taken by Dismiss. If it runs during the opening delay, the reward is paid and
    /// Close cancels the panel still to come.
    /// </summary>
    public void OnCollectButton()
    {
        Managers.Score.CollectOfflineEarnings(reward, 0.4f, 0.5f);
        Close();
    }

    /// <summary>A bonus is never lost: closing the window any way but COLLECT collects it all the same.</summary>
    public override void Dismiss() => OnCollectButton();

    public void OnDoubleCollectButton()
    {
        if (double_button is not null) double_button.Interactable = false;
    }

    public void RV_DoubleMoney_Callback(bool _success)
    {
        // Success pays the doubled sum in place of the plain one and closes; failure leaves the
        // window open with COLLECT usable.
        if (_success)
        {
            // Doubled as a long and only then converted, because a plain int product would wrap:
            // twice 1,500,000,000 would become -1,294,967,296.
            Managers.Score.CollectOfflineEarnings(Saturating.ToInt(2L * reward), 0.4f, 0.5f);
            Close();
        }
        else if (collect_button is not null) collect_button.Interactable = true;
    }

    public override void Close()
    {
        // Without this, a window closed during the delay would still have its routine pop the
        // panel later.
        StopAllRoutines();
        base.Close();
    }
}

/// <summary>Builds the incremental mode's home-screen pieces: the money block and the two windows.</summary>
public static class UpgradeScreens
{
    public static readonly Vector2 BLOCK_SIZE = new(600, 130);
    /// <summary>
    /// Shared by both windows; the row and button positions below are worked out for this size.
    /// </summary>
    static readonly Vector2 WINDOW_SIZE = new(960, 1080);
    /// <summary>Nearly opaque, so the rows read clearly over the racer.</summary>
    static readonly Color WindowColor = new(0.05f, 0.08f, 0.2f, 0.94f);

    public static UpgradesBlockController BuildBlock(Transform parent, UpgradesWindow window)
    {
        var panel = Pill(parent, "UpgradesBlock", BLOCK_SIZE);
        var block = panel.GameObject.AddComponent<UpgradesBlockController>();
        block.window = window;
        Icon(panel.Transform, "Coin", UiIcons.Coin, 90, Gold).RectTransform
            .Place(new Vector2(0f, 0.5f), new Vector2(90, 90), new Vector2(24, 0), new Vector2(0f, 0.5f));
        block.money_label = Label(panel.Transform, "Money", "0 $", 52, Color.White, TextAlign.MiddleLeft, bold: true);
        block.money_label.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(250, 90), new Vector2(126, 0), new Vector2(0f, 0.5f));
        // The amount varies in length, so the text scales between 24 and 52 to stay inside its
        // box.
        block.money_label.BestFit = true;
        block.money_label.MinSize = 24;
        block.money_label.MaxSize = 52;
        // ScreenKit's buttons have a corner radius of 40; it is raised to 52 below, half of the
        // height of 104, for fully round ends.
        var open = Button(panel.Transform, "UpgradesButton", UnlockColor, new Vector2(220, 104));
        open.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(220, 104), new Vector2(-14, 0), new Vector2(1f, 0.5f));
        ((UiImage)open.TargetGraphic!).CornerRadius = 52;
        Label(open.Transform, "Label", "UPGRADE", 38, Color.White, bold: true).Translated("upgrades_open", "UPGRADE").ShrinkToFit().RectTransform.Stretch(8, 0, 8, 0);
        open.OnClick.AddListener(block.OnUpgradesButton);
        // Stays hidden until Show has checked the mode.
        panel.GameObject.SetActive(false);
        return block;
    }

    /// <summary>A window over everything: the backdrop, its panel (hidden with the window) and the panel's title.</summary>
    public static T Window<T>(Transform parent, string name, string titleKey, string title, Vector2 size, out RectTransform panel) where T : MenuWindow, new()
    {
        var root = UiFactory.CreateImage(parent, name, new Color(0f, 0f, 0.05f, 0.55f));
        root.RectTransform.Stretch();
        // The component goes on the backdrop, so IsOpen and Close act on the backdrop and
        // everything inside it.
        var window = root.GameObject.AddComponent<T>();
        var main = UiFactory.CreateImage(root.Transform, "MainWindow", WindowColor);
        main.CornerRadius = 60;
        main.RectTransform.Place(new Vector2(0.5f, 0.5f), size);
        // The same panel goes to the field, which PopMainWindow animates, and to the caller, which
        // fills it with content.
        window.main_window = panel = main.RectTransform;
        Label(main.Transform, "Title", title, 72, Gold, bold: true).Translated(titleKey, title).ShrinkToFit().RectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(size.X - 100, 110), new Vector2(0, -40), new Vector2(0.5f, 1f));
        root.GameObject.SetActive(false);
        return window;
    }

    public static UpgradesWindow BuildUpgradesWindow(Transform parent)
    {
        var window = Window<UpgradesWindow>(parent, "UpgradesWindow", "upgrades_title", "UPGRADES", WINDOW_SIZE, out var panel);
        var blocks = new UpgradesWindowBlock[UpgradeManager.UPGRADES_COUNT];
        for (int i = 0; i < blocks.Length; i++)
        {
            var row = UiFactory.CreateImage(panel.Transform, "Upgrade" + i, new Color(1f, 1f, 1f, 0.1f));
            row.CornerRadius = 40;
            // Rows are 220 high at a pitch of 245, leaving gaps of 25: rows 0, 1 and 2 start 180,
            // 425 and 670 below the panel's top.
            row.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(880, 220), new Vector2(0, -180 - i * 245), new Vector2(0.5f, 1f));
            var block = row.GameObject.AddComponent<UpgradesWindowBlock>();
            // Untranslated until Init runs from the window's Show; the level and price texts below
            // are likewise replaced then.
            block.title_label = Label(row.Transform, "Title", UpgradesWindowBlock.TITLES[i], 48, Color.White, TextAlign.MiddleLeft, bold: true);
            block.title_label.RectTransform.Place(new Vector2(0f, 1f), new Vector2(540, 80), new Vector2(40, -30), new Vector2(0f, 1f));
            block.title_label.BestFit = true;
            block.title_label.MinSize = 24;
            block.title_label.MaxSize = 48;
            block.level_label = Label(row.Transform, "Level", "LEVEL 1", 40, Pale, TextAlign.MiddleLeft, bold: true);
            block.level_label.RectTransform.Place(new Vector2(0f, 0f), new Vector2(540, 70), new Vector2(40, 30), Vector2.Zero);
            var buy = Button(row.Transform, "UpgradeButton", StartColor, new Vector2(280, 150));
            buy.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(280, 150), new Vector2(-35, 0), new Vector2(1f, 0.5f));
            block.price_button_label = Label(buy.Transform, "Price", "270 $", 52, Ink, bold: true);
            block.price_button_label.RectTransform.Stretch(10, 0, 10, 0);
            block.price_button_label.BestFit = true;
            block.price_button_label.MinSize = 24;
            block.price_button_label.MaxSize = 52;
            block.upgrade_button = buy;
            // The handler belongs to this row's block and buys by its id, which Init sets before
            // the window can be seen.
            buy.OnClick.AddListener(block.OnUpgradeButton);
            blocks[i] = block;
        }
        window.u_blocks = blocks;

        // The free-money offer waits for a rewarded video of its own; until then it shows, greyed.
        var free = Button(panel.Transform, "FreeMoneyButton", BoosterColor, new Vector2(420, 120));
        free.RectTransform.Place(new Vector2(0f, 0f), new Vector2(420, 120), new Vector2(50, 50), Vector2.Zero);
        window.free_money_buuton_label = Label(free.Transform, "Label", "+" + BraskTools.GetMoneyString(UpgradesWindow.FREE_MONEY), 44, Color.White, bold: true);
        window.free_money_buuton_label.RectTransform.Stretch(80, 0, 10, 0);
        Icon(free.Transform, "Video", UiIcons.Video, 56, Color.White).RectTransform
            .Place(new Vector2(0f, 0.5f), new Vector2(56, 56), new Vector2(28, 0), new Vector2(0f, 0.5f));
        free.OnClick.AddListener(window.OnFreeMoneyButton);
        window.free_money_buuton = free;

        var close = Button(panel.Transform, "CloseButton", Danger, new Vector2(380, 120));
        close.RectTransform.Place(new Vector2(1f, 0f), new Vector2(380, 120), new Vector2(-50, 50), new Vector2(1f, 0f));
        Label(close.Transform, "Label", "CLOSE", 48, Color.White, bold: true).Translated("menu_close", "CLOSE").ShrinkToFit().RectTransform.Stretch(8, 0, 8, 0);
        close.OnClick.AddListener(window.OnCloseButton);
        return window;
    }

    public static OfflineBonusWindow BuildOfflineBonusWindow(Transform parent)
    {
        var window = Window<OfflineBonusWindow>(parent, "OfflineBonusWindow", "offline_title", "WELCOME BACK!", WINDOW_SIZE, out var panel);
        Label(panel.Transform, "Caption", "While you were away you earned", 44, Pale, bold: true).Translated("offline_caption", "While you were away you earned").ShrinkToFit().RectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(860, 80), new Vector2(0, -190), new Vector2(0.5f, 1f));
        Icon(panel.Transform, "Coin", UiIcons.Coin, 200, Gold).RectTransform
            .Place(new Vector2(0.5f, 0.5f), new Vector2(200, 200), new Vector2(0, 110));
        window.earnings_label = Label(panel.Transform, "Earnings", "0 $", 110, Color.White, bold: true);
        window.earnings_label.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(860, 140), new Vector2(0, -70));

        var collect = Button(panel.Transform, "CollectButton", UnlockColor, new Vector2(400, 190));
        collect.RectTransform.Place(new Vector2(0f, 0f), new Vector2(400, 190), new Vector2(60, 60), Vector2.Zero);
        // Left empty because _Open writes the text at each opening. That text has two lines, so
        // the wrapping that Label turns off is turned on again.
        window.collect_button_label = Label(collect.Transform, "Label", "", 60, Color.White, bold: true);
        window.collect_button_label.Wrap = true;
        window.collect_button_label.RectTransform.Stretch(10, 10, 10, 10);
        collect.OnClick.AddListener(window.OnCollectButton);
        window.collect_button = collect;

        // Two buttons 400 wide with side margins of 60 leave a gap of 40 between them in the 960
        // panel.
        var doubled = Button(panel.Transform, "DoubleButton", BoosterColor, new Vector2(400, 190));
        doubled.RectTransform.Place(new Vector2(1f, 0f), new Vector2(400, 190), new Vector2(-60, 60), new Vector2(1f, 0f));
        window.double_button_label = Label(doubled.Transform, "Label", "", 60, Color.White, bold: true);
        window.double_button_label.Wrap = true;
        window.double_button_label.RectTransform.Stretch(10, 10, 10, 10);
        doubled.OnClick.AddListener(window.OnDoubleCollectButton);
        window.double_button = doubled;
        return window;
    }
}
