using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game.UI;

/// <summary>
/// Lays out what the player reads during a race, in the units of the screens' canvas (1920 high, with y
/// up from the centre): the in-race overlay (<see cref="InGameUI"/>) and, over it, the layer of race
/// messages (<see cref="MessageManager"/>). The racer flies in the upper middle of the picture with the
/// rings ahead above it, so the overlay keeps to the corners, the edges and the bottom.
/// </summary>
public static class InGameUIBuilder
{
    public const string OverlayName = "InGameUI";
    public const string MessagesName = "Messages";

    /// <summary>Where the booster badge sits from the top-right corner: in the corner, or left of the money counter.</summary>
    public static readonly Vector2 BOOSTER_POS = new(-183f, -100f);
    public static readonly Vector2 BOOSTER_POS_BESIDE_MONEY = new(-497f, -100f);

    static readonly Color Pill = new(0.06f, 0.07f, 0.11f, 0.55f);
    static readonly Color Shadow = new(0f, 0f, 0f, 0.6f);
    static readonly Color BoosterOrange = Color.FromHex("#ff8a2b");

    /// <summary>Builds the overlay and the message layer under <paramref name="canvas"/> and wires them to <paramref name="messages"/>.</summary>
    public static InGameUI Build(Transform canvas, MessageManager messages)
    {
        var overlayRect = UiFactory.CreateRect(canvas, OverlayName).Stretch();
        var ui = overlayRect.GameObject.AddComponent<InGameUI>();
        var overlay = overlayRect.Transform;

        BuildTopPanel(ui, overlay);
        BuildLearning(ui, overlay);
        BuildHints(ui, overlay);
        ui.progress_bar = BuildProgressBar(overlay);
        ui.player_pos_sticker_prefab = BuildStickerTemplate();
        BuildMessages(messages, overlay);
        return ui;
    }

    // ----- the top panel: counters and booster -----

    static void BuildTopPanel(InGameUI ui, Transform overlay)
    {
        var panel = UiFactory.CreateRect(overlay, "TopPanel");
        panel.AnchorMin = new Vector2(0f, 1f);
        panel.AnchorMax = new Vector2(1f, 1f);
        panel.Pivot = new Vector2(0.5f, 1f);
        panel.SizeDelta = new Vector2(0f, 240f);
        panel.AnchoredPosition = InGameUI.TOP_PANEL_PARKED;
        ui.topPanel = panel;

        ui.race_scores = Counter(panel.Transform, "RaceScores", UiIcons.Star, new Vector2(0f, 1f), new Vector2(48f, -48f));
        ui.race_money = Counter(panel.Transform, "RaceMoney", UiIcons.Coin, new Vector2(1f, 1f), new Vector2(-48f, -48f));
        ui.race_scores.Transform.Parent!.GameObject.SetActive(false);
        ui.race_money.Transform.Parent!.GameObject.SetActive(false);
        ui.booster_icon = BuildBooster(panel.Transform);

        // Over a replay, the top says so.
        var replay = UiFactory.CreateImage(panel.Transform, "ReplayMark", Pill);
        replay.RaycastTarget = false;
        replay.CornerRadius = 40f;
        replay.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(300f, 84f), new Vector2(0f, -60f));
        Text(replay.Transform, "Label", "REPLAY", 52f, TextAlign.MiddleCenter).Translated("replay_mark", "REPLAY").RectTransform.Stretch();
        replay.GameObject.SetActive(false);
        ui.replay_mark = replay.GameObject;
    }

    /// <summary>A pill in a top corner with an icon and a number; returns the number's text.</summary>
    static UiText Counter(Transform parent, string name, int icon, Vector2 corner, Vector2 offset)
    {
        var pill = UiFactory.CreateImage(parent, name, Pill);
        pill.RaycastTarget = false;
        pill.CornerRadius = 52f;
        pill.RectTransform.Place(corner, new Vector2(290f, 104f), offset);
        var image = UiFactory.CreateImage(pill.Transform, "Icon", Color.White, UiIcons.Get(icon));
        image.RaycastTarget = false;
        image.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(88f, 88f), new Vector2(58f, 0f), new Vector2(0.5f, 0.5f));
        var text = Text(pill.Transform, "Value", "0", 66f, TextAlign.MiddleLeft);
        text.RectTransform.Stretch(112f, 0f, 20f, 0f);
        text.RectTransform.Pivot = new Vector2(0.3f, 0.5f);
        return text;
    }

    /// <summary>
    /// The booster badge: a pill like the counters' in the top-right corner (left of the money counter in
    /// the incremental mode), a pulsing bolt and the bonus, over a strip that empties with the booster's time.
    /// </summary>
    static BoosterIcon BuildBooster(Transform parent)
    {
        var pill = Image(parent, "BoosterIcon", Pill, 52f);
        pill.RectTransform.Place(new Vector2(1f, 1f), new Vector2(270f, 104f), BOOSTER_POS, new Vector2(0.5f, 0.5f));
        var icon = pill.GameObject.AddComponent<BoosterIcon>();
        var fill = Image(pill.Transform, "Time", BoosterOrange, 4f);
        fill.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(190f, 8f), new Vector2(0f, 10f));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        var bolt = UiFactory.CreateImage(pill.Transform, "Bolt", Color.White, UiIcons.Get(UiIcons.Bolt));
        bolt.RaycastTarget = false;
        bolt.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(84f, 84f), new Vector2(56f, 2f), new Vector2(0.5f, 0.5f));
        var label = Text(pill.Transform, "Label", "", 58f, TextAlign.MiddleLeft);
        label.Wrap = false;
        label.RectTransform.Stretch(100f, 8f, 12f, 0f);
        label.Color = BoosterOrange;
        icon.fill = fill;
        icon.star = bolt.Transform;
        icon.label = label;
        pill.GameObject.SetActive(false);
        return icon;
    }

    // ----- learning panel and hints -----

    static void BuildLearning(InGameUI ui, Transform overlay)
    {
        var panel = UiFactory.CreateRect(overlay, "Learning");
        panel.Place(new Vector2(0.5f, 0f), new Vector2(940f, 230f), new Vector2(0f, 250f));
        ui.learning_cg = panel.GameObject.AddComponent<CanvasGroup>();
        ui.learning_cg.BlocksRaycasts = false;
        ui.learning_hold_label = LearningStep(panel.Transform, "Hold", -245f);
        ui.learning_release_label = LearningStep(panel.Transform, "Release", 245f);
        var arrow = UiFactory.CreateImage(panel.Transform, "Arrow", Color.White, UiIcons.Get(UiIcons.Arrow));
        arrow.RaycastTarget = false;
        arrow.RectTransform.SizeDelta = new Vector2(64f, 64f);
        panel.GameObject.SetActive(false);
    }

    static UiText LearningStep(Transform parent, string name, float x)
    {
        var pill = Image(parent, name, Pill, 40f);
        pill.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(400f, 210f), new Vector2(x, 0f));
        var label = Text(pill.Transform, "Label", "", 60f, TextAlign.MiddleCenter);
        label.RectTransform.Stretch(16f, 8f, 16f, 8f);
        Fit(label, 60f);
        return label;
    }

    static void BuildHints(InGameUI ui, Transform overlay)
    {
        ui.l_hold_to_swing = Hint(overlay, "HoldToSwing", InGameUI.HOLD_TO_SWING, out var holdLabel);
        ui.l_hold_label = holdLabel;
        ui.l_release_to_fly = Hint(overlay, "ReleaseToFly", "RELEASE TO FLY", out _);
    }

    static GameObject Hint(Transform overlay, string name, string text, out UiText label)
    {
        var pill = Image(overlay, name, Pill, 50f);
        pill.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(760f, 130f), new Vector2(0f, 520f));
        label = Text(pill.Transform, "Label", text, 68f, TextAlign.MiddleCenter);
        label.RectTransform.Stretch(20f, 0f, 20f, 0f);
        Fit(label, 68f);
        pill.GameObject.SetActive(false);
        return pill.GameObject;
    }

    // ----- the stage's progress -----

    static RaceProgressBar BuildProgressBar(Transform overlay)
    {
        var root = UiFactory.CreateRect(overlay, "RaceProgress");
        root.Place(new Vector2(0.5f, 0f), new Vector2(840f, 80f), new Vector2(0f, 100f), new Vector2(0.5f, 0.5f));
        var bar = root.GameObject.AddComponent<RaceProgressBar>();

        var track = Image(root.Transform, "Track", Pill, 12f);
        track.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(780f, 24f), new Vector2(-20f, 0f));
        var fill = Image(track.Transform, "Fill", new Color(1f, 1f, 1f, 0.55f), 0f);
        fill.RectTransform.Stretch(4f, 4f, 4f, 4f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var flag = UiFactory.CreateImage(root.Transform, "Finish", Color.White, UiIcons.Get(UiIcons.Flag));
        flag.RaycastTarget = false;
        flag.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(70f, 70f), new Vector2(-10f, 14f), new Vector2(0.5f, 0.5f));

        // One marker per racer id; the player's (4) last, so it is drawn over the bots'. The bar fits them to the window.
        bar.markers = new RectTransform[5];
        bar.dots = new UiImage[5];
        for (int id = 0; id < 5; id++)
        {
            bool player = id == 4;
            var marker = Image(track.Transform, player ? "Player" : "Bot_" + id, Color.White, player ? 26f : 17f);
            marker.RectTransform.SizeDelta = new Vector2(player ? 52f : 34f, player ? 52f : 34f);
            bar.markers[id] = marker.RectTransform;
            bar.dots[id] = marker;
            if (!player) continue;
            // The player's dot sits in a white ring and is named above the pack: not told by colour alone.
            var dot = Image(marker.Transform, "Dot", Color.White, 17f);
            dot.RectTransform.SizeDelta = new Vector2(34f, 34f);
            bar.dots[id] = dot;
            var you = ScreenKit.Label(marker.Transform, "You", "YOU", 30, Color.White, bold: true).Translated("hud_you", "YOU");
            you.ShadowColor = Shadow;
            you.ShadowOffset = new Vector2(2f, -2f);
            you.RaycastTarget = false;
            // Above the bots' dots: the bar sits on the bottom edge, where the banner may cover what is under it.
            you.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(160f, 40f), new Vector2(0f, 44f), new Vector2(0.5f, 0.5f));
        }
        bar.track = track.RectTransform;
        bar.fill = fill;
        root.GameObject.SetActive(false);
        return bar;
    }

    // ----- the bots' edge stickers -----

    /// <summary>The template of one edge sticker (copied four times at the first set-up).</summary>
    static PlayerPosSticker BuildStickerTemplate()
    {
        var root = new GameObject("PlayerPosSticker");
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(150f, 150f);
        var sticker = root.AddComponent<PlayerPosSticker>();

        var turn = UiFactory.CreateRect(root.Transform, "Arrow");
        turn.SizeDelta = new Vector2(150f, 150f);
        var arrow = UiFactory.CreateImage(turn.Transform, "Image", Color.White, UiIcons.Get(UiIcons.Arrow));
        arrow.RaycastTarget = false;
        arrow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(64f, 64f), new Vector2(0f, 92f));
        arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);   // the icon points right; the sticker's arrow points up

        var back = Image(root.Transform, "Back", new Color(0.06f, 0.07f, 0.11f, 0.72f), 64f);
        back.RectTransform.SizeDelta = new Vector2(128f, 128f);
        var label = Text(root.Transform, "Place", "", 46f, TextAlign.MiddleCenter);
        label.RectTransform.SizeDelta = new Vector2(128f, 128f);

        sticker.main_rt = rect;
        sticker.str = turn;
        sticker.str_img = arrow;
        sticker.name_txt = label;
        return sticker;
    }

    // ----- race messages -----

    static void BuildMessages(MessageManager messages, Transform overlay)
    {
        var layer = UiFactory.CreateRect(overlay, MessagesName).Stretch();

        var praise = Text(layer.Transform, "PerfectMess", "", 100f, TextAlign.MiddleCenter);
        praise.Wrap = false;   // a long word of another language runs wider rather than breaking
        praise.RectTransform.SizeDelta = new Vector2(720f, 300f);
        praise.ShadowOffset = new Vector2(5f, -5f);
        praise.GameObject.SetActive(false);

        var finish = Text(layer.Transform, "FinishMess", "", 100f, TextAlign.MiddleCenter);
        finish.RectTransform.SizeDelta = new Vector2(1000f, 460f);
        finish.ShadowOffset = new Vector2(6f, -6f);
        finish.GameObject.SetActive(false);

        var numbers = UiFactory.CreateRect(layer.Transform, "EarningMessages").Stretch();

        // One floating number: the text ends at the object's centre and its icon follows it.
        var template = new GameObject("EarningMess");
        var rect = template.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(400f, 120f);
        var controller = template.AddComponent<EarningMessageController>();
        controller.group = template.AddComponent<CanvasGroup>();
        controller.group.BlocksRaycasts = false;
        var text = Text(template.Transform, "Label", "", 92f, TextAlign.MiddleRight);
        text.Wrap = false;
        text.ShadowOffset = new Vector2(5f, -5f);
        text.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(300f, 120f), new Vector2(-4f, 0f), new Vector2(1f, 0.5f));
        var icon = UiFactory.CreateImage(template.Transform, "Icon", Color.White, UiIcons.Get(UiIcons.Star));
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(90f, 90f), new Vector2(4f, 4f), new Vector2(0f, 0.5f));
        controller.label = text;
        controller.icon = icon;
        controller.r_transform = rect;

        messages.perfect_mess = praise;
        messages.finish_mess = finish;
        messages.messCont = numbers.Transform;
        messages.pfb_earninmg_mess = controller;
    }

    // ----- pieces -----

    static UiText Text(Transform parent, string name, string text, float size, TextAlign align)
    {
        var label = UiFactory.CreateText(parent, name, text, size, Color.White, align);
        label.Bold = true;
        label.ShadowColor = Shadow;
        return label;
    }

    /// <summary>A translation longer than the English one shrinks to its box.</summary>
    static void Fit(UiText label, float size)
    {
        label.BestFit = true;
        label.MinSize = size * 0.5f;
        label.MaxSize = size;
    }

    static UiImage Image(Transform parent, string name, Color color, float corner)
    {
        var image = UiFactory.CreateImage(parent, name, color);
        image.CornerRadius = corner;
        image.RaycastTarget = false;
        return image;
    }
}
