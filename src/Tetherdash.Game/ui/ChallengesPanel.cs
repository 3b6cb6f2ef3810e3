using System.Globalization;
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;
using static Tetherdash.Game.UI.ScreenKit;

namespace Tetherdash.Game.UI;

/// <summary>
/// The daily challenges on the home screen, in the challenges mode: a button under the settings gear
/// (with the stars waiting to be collected on its badge), C or a gamepad's Y opens a card listing each
/// challenge with what it asks, how far it has come and its reward, and COLLECT (or Enter), which
/// credits the stars earned. Escape, the cross or the same key again closes the card.
/// </summary>
public sealed class ChallengesPanel : Component
{
    public const float CARD_WIDTH = 900f, ROW_HEIGHT = 190f, HEAD_HEIGHT = 150f, FOOT_HEIGHT = 200f;
    public static readonly Color DoneColor = Color.FromHex("#2fbf71");

    public UiButton? open_button;
    public UiText? badge_label;
    public GameObject? badge;
    public RectTransform? card;
    public readonly List<Row> rows = [];
    public UiButton? collect_button;
    public UiText? collect_label;
    public UiText? status_label;

    public sealed class Row
    {
        public required GameObject root;
        public required UiText description;
        public required UiImage fill;
        public required UiText progress;
        public required UiText reward;
        public required GameObject check;
    }

    public static bool IsOn => Constants.CHALLENGES_MODE;
    public bool IsOpen => card is { GameObject.ActiveSelf: true };

    ChallengesManager? _listened;

    /// <summary>The home screen is up: the button shows (in the challenges mode), the card stays shut.</summary>
    public void Show()
    {
        if (!IsOn)
        {
            Hide();
            return;
        }
        Listen();
        // A new day may have come while the game ran.
        Managers.Challenges.CheckForNewChallenges();
        open_button?.GameObject.SetActive(true);
        card?.GameObject.SetActive(false);
        Refresh();
    }

    public void Hide()
    {
        open_button?.GameObject.SetActive(false);
        card?.GameObject.SetActive(false);
    }

    public void Arrange(bool wide)
    {
        // Under the gear when wide; tall windows have the rank block and the help there, so it sits below the right arrow.
        open_button?.RectTransform.Place(wide ? new Vector2(1f, 1f) : new Vector2(1f, 0.5f), new Vector2(140, 140),
            wide ? new Vector2(-40, -200) : new Vector2(-40, -110), wide ? new Vector2(1f, 1f) : new Vector2(1f, 0.5f));
    }

    public void OnOpenButton()
    {
        if (card is null) return;
        card.GameObject.SetActive(!card.GameObject.ActiveSelf);
        Refresh();
    }

    public void Close() => card?.GameObject.SetActive(false);

    /// <summary>C on the keyboard, Y (the top face button) on a gamepad: opens or closes the card.</summary>
    public static bool TogglePressed(InputState input) => input.GetKeyDown(Key.C) || input.GetGamepadButtonDown(GamepadButton.FaceUp);

    /// <summary>
    /// The keys of the open card: Enter, Space or A collect; C, Y or B close it. Escape is the pause
    /// menu's, which closes the card before it would open itself.
    /// </summary>
    public void HandleKeys(InputState input)
    {
        if (GameControls.Confirm(input))
        {
            if (collect_button is { IsInteractable: true }) OnCollectButton();
        }
        else if (TogglePressed(input) || input.GetGamepadButtonDown(GamepadButton.FaceRight)) Close();
    }

    /// <summary>Collects the stars; a set done on an earlier day gives way to the next at once.</summary>
    public void OnCollectButton()
    {
        var challenges = Managers.Challenges;
        challenges.CollectAllRewards();
        if (!challenges.isCreated) challenges.CheckForNewChallenges();
        Refresh();
    }

    void Listen()
    {
        var manager = Managers.Challenges;
        if (_listened == manager) return;
        StopListening();
        manager.Changed += Refresh;
        manager.Completed += OnCompleted;
        _listened = manager;
    }

    void StopListening()
    {
        if (_listened is null) return;
        _listened.Changed -= Refresh;
        _listened.Completed -= OnCompleted;
        _listened = null;
    }

    protected override void OnDestroy() => StopListening();

    public const float DONE_MESS_TIME = 1.6f;

    /// <summary>A challenge done mid-race is praised where the race's praises go.</summary>
    void OnCompleted(ChallengeObject challenge)
    {
        var world = Managers.World;
        if (!world.isRaceBegan || world.isFinished || world.isEliminated) return;
        string text = Engine.Phrases.Translate("challenges/done", "CHALLENGE DONE!") + " +" +
                      challenge.data.reward.ToString(CultureInfo.InvariantCulture) + " <color=#ffd23f><sprite=0></color>";
        Managers.Messages.ShowPerfectMess(text, DONE_MESS_TIME, 1f);
    }

    /// <summary>Shows the set as it stands.</summary>
    public void Refresh()
    {
        if (!IsOn || !Managers.IsLiveIn(Engine)) return;
        var manager = Managers.Challenges;
        var phrases = Engine.Phrases;
        var set = manager.isCreated ? manager.active_challenges : [];
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            row.root.SetActive(i < set.Count);
            if (i >= set.Count) continue;
            var c = set[i];
            row.description.Text = c.description;
            row.fill.FillAmount = c.target_val <= 0 ? 1f : Math.Clamp(c.current_val / (float)c.target_val, 0f, 1f);
            row.fill.Color = c.isCompleted ? DoneColor : Gold;
            row.progress.Text = c.current_val.ToString(CultureInfo.InvariantCulture) + " / " + c.target_val.ToString(CultureInfo.InvariantCulture);
            // A collected challenge keeps its row, done, with its reward spent (a set pays out as it goes).
            bool collected = c.isCompleted && c.data.reward == 0;
            row.reward.Text = collected
                ? phrases.Translate("challenges/collected", "COLLECTED")
                : "+" + c.data.reward.ToString(CultureInfo.InvariantCulture) + " <color=#ffd23f><sprite=0></color>";
            row.reward.Color = collected ? DoneColor : Color.White;
            row.check.SetActive(c.isCompleted && !collected);
        }
        if (card is not null)
        {
            float height = HEAD_HEIGHT + Math.Max(1, set.Count) * ROW_HEIGHT + FOOT_HEIGHT;
            card.SizeDelta = new Vector2(CARD_WIDTH, height);
        }

        int reward = manager.isCreated ? manager.current_reward : 0;
        bool collectable = reward > 0;
        badge?.SetActive(collectable);
        if (badge_label is not null) badge_label.Text = "+" + reward.ToString(CultureInfo.InvariantCulture);
        collect_button?.GameObject.SetActive(collectable);
        if (collect_label is not null)
            collect_label.Text = phrases.Translate("challenges/collect", "COLLECT") + " +" + reward.ToString(CultureInfo.InvariantCulture) + " <sprite=0>";
        if (status_label is not null)
        {
            status_label.GameObject.SetActive(!collectable);
            status_label.Text = !manager.isCreated || manager.isAllCompleted
                ? phrases.Translate("challenges/tomorrow", "NEW CHALLENGES TOMORROW")
                : phrases.Translate("challenges/keep_racing", "RACE TO COMPLETE THEM");
        }
    }

    // ----- building -----

    public static ChallengesPanel Build(Transform parent)
    {
        var root = UiFactory.CreateRect(parent, "Challenges").Stretch();
        var panel = root.GameObject.AddComponent<ChallengesPanel>();

        var open = Button(root.Transform, "ChallengesButton", Panel, new Vector2(140, 140));
        ((UiImage)open.TargetGraphic!).CornerRadius = 70;
        Icon(open.Transform, "Cup", UiIcons.Cup, 84, Gold);
        open.OnClick.AddListener(panel.OnOpenButton);
        panel.open_button = open;
        var badge = Pill(open.Transform, "Badge", new Vector2(96, 52));
        badge.Color = Danger;
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(0f, 0f), new Vector2(96, 52), new Vector2(-10, -6), new Vector2(0f, 0f));
        panel.badge = badge.GameObject;
        panel.badge_label = Label(badge.Transform, "Reward", "+0", 34, Color.White, bold: true);
        panel.badge_label.RectTransform.Stretch();

        var card = Pill(root.Transform, "Card", new Vector2(CARD_WIDTH, 600));
        card.CornerRadius = 48;
        // Nearly opaque: the card is read over the racer and the skin arrows.
        card.Color = new Color(0.05f, 0.08f, 0.2f, 0.93f);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(CARD_WIDTH, 600), new Vector2(0, 60));
        panel.card = card.RectTransform;
        Label(card.Transform, "Title", panel.Engine.Phrases.Translate("challenges/title", "DAILY CHALLENGES"), 56, Gold, bold: true).RectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(CARD_WIDTH - 200, 100), new Vector2(0, -30), new Vector2(0.5f, 1f));
        var close = Button(card.Transform, "Close", new Color(1f, 1f, 1f, 0.12f), new Vector2(90, 90));
        ((UiImage)close.TargetGraphic!).CornerRadius = 45;
        close.RectTransform.Place(new Vector2(1f, 1f), new Vector2(90, 90), new Vector2(-30, -30), new Vector2(1f, 1f));
        Icon(close.Transform, "Cross", UiIcons.Close, 56, Color.White);
        close.OnClick.AddListener(panel.Close);

        for (int i = 0; i < ChallengesManager.MAX_SET; i++) panel.rows.Add(BuildRow(card.Transform, i));

        var collect = Button(card.Transform, "CollectButton", UnlockColor, new Vector2(520, 130));
        collect.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(520, 130), new Vector2(0, 40), new Vector2(0.5f, 0f));
        panel.collect_label = Label(collect.Transform, "Label", "COLLECT", 52, Color.White, bold: true);
        panel.collect_label.RectTransform.Stretch(20, 0, 20, 0);
        collect.OnClick.AddListener(panel.OnCollectButton);
        panel.collect_button = collect;
        panel.status_label = Label(card.Transform, "Status", "", 40, Pale, bold: true);
        panel.status_label.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(CARD_WIDTH - 80, 130), new Vector2(0, 40), new Vector2(0.5f, 0f));

        panel.Hide();
        return panel;
    }

    static Row BuildRow(Transform card, int index)
    {
        var back = UiFactory.CreateImage(card, "Row" + index, new Color(1f, 1f, 1f, 0.08f));
        back.CornerRadius = 30;
        back.RaycastTarget = false;
        back.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(CARD_WIDTH - 60, ROW_HEIGHT - 20),
            new Vector2(0, -(HEAD_HEIGHT + index * ROW_HEIGHT)), new Vector2(0.5f, 1f));
        var t = back.Transform;
        var description = Label(t, "Description", "", 42, Color.White, TextAlign.MiddleLeft, bold: true);
        description.BestFit = true;
        description.MaxSize = 42;
        description.MinSize = 24;
        description.RectTransform.Place(new Vector2(0f, 1f), new Vector2(560, 70), new Vector2(30, -16), new Vector2(0f, 1f));

        var bar = FilledBar(t, "Bar", new Color(1f, 1f, 1f, 0.18f), 22, 4, out var fill);
        bar.RectTransform.Place(new Vector2(0f, 0f), new Vector2(600, 44), new Vector2(30, 24), Vector2.Zero);
        var progress = Label(bar.Transform, "Progress", "0 / 1", 30, Color.White, bold: true);
        progress.RectTransform.Stretch();

        var reward = Label(t, "Reward", "+5", 48, Color.White, TextAlign.MiddleRight, bold: true);
        reward.BestFit = true;
        reward.MaxSize = 48;
        reward.MinSize = 24;
        reward.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(170, 80), new Vector2(-30, 0), new Vector2(1f, 0.5f));
        var check = Icon(t, "Done", UiIcons.Check, 60, DoneColor);
        check.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(60, 60), new Vector2(-185, 0), new Vector2(1f, 0.5f));
        return new Row { root = back.GameObject, description = description, fill = fill, progress = progress, reward = reward, check = check.GameObject };
    }
}
