/*
 * Creates the end screen's objects once under a canvas and returns the `EndGameUI` that will run
 * them. `Build` puts that component and an `EndScreenLayout` on a root object, then passes both to
 * the block builders, which create the controls, store references in the two components and hook
 * the buttons to the screen's handlers. The layout has to exist before the builders run, and the
 * cup before the celebration block, which looks up its children by name. Nothing here reacts to a
 * result: the window is left switched off, and `EndGameUI` later picks which blocks show and fills
 * in their texts.
 */
using System.Numerics;
using Tetherdash.Game.Bots;
using Tetherdash.Platform;
using static Tetherdash.Game.UI.ScreenKit;

namespace Tetherdash.Game.UI;

/// <summary>
/// Builds the end screen on the interface toolkit and wires its controls to the screen's handlers:
/// the eliminated banner; the finished-stage block with its heading, the cup, the standings board and
/// the celebration of a completed race; the road map; the skip offer; the next-track, speed-bonus,
/// continue and "no thanks" controls and a message line. Sizes are in the canvas's reference units
/// (1080 × 1920); <see cref="EndScreenLayout"/> places the column and the blocks.
/// </summary>
public static class EndScreen
{
    /// <summary>
    /// At 28% opacity the scene still shows through, which is why texts standing directly on it
    /// carry `TextShadow`.
    /// </summary>
    static readonly Color Dim = new(0.02f, 0.04f, 0.1f, 0.28f);
    static readonly Color RowText = Color.White;
    static readonly Color LineBack = new(1f, 1f, 1f, 0.16f);
    /// <summary>Under the texts that stand on the scene, so that they read over a bright sky.</summary>
    static readonly Color TextShadow = new(0f, 0f, 0f, 0.6f);
    /// <summary>
    /// Pieces take these in turn by index. Since the wide shape goes to each third piece, wide
    /// pieces come only in the first and fourth colours here; reordering the list changes which
    /// colours are wide.
    /// </summary>
    static readonly Color[] ConfettiColors =
        [Gold, Color.FromHex("#ff5a8a"), Color.FromHex("#4cc9f0"), Color.FromHex("#2fbf71"), Color.White, BoosterColor];
    /// <summary>
    /// A row is 84 high and the next starts 94 below it, which leaves a gap of 10. Changing the
    /// height without `ROW_STEP` closes or widens that gap.
    /// </summary>
    public static readonly Vector2 ROW_SIZE = new(900, 84);
    public const float ROW_STEP = 94f;
    /// <summary>The celebration's cup, drawn large by tools/make_icons.py.</summary>
    public const string CUP_TEXTURE = "sprites/cup.png";
    /// <summary>
    /// Width and height of the area read from the cup texture, in its own pixels. It has to agree
    /// with the picture; the size on screen comes from the 300-unit cup holder instead.
    /// </summary>
    public const int CUP_SIZE = 256;

    /// <summary>
    /// Called with the canvas to build under. The root stays active and only the window inside it
    /// is switched off, so the eliminated banner can appear while the rest of the screen is hidden.
    /// </summary>
    public static EndGameUI Build(Transform canvas)
    {
        var rootRect = UiFactory.CreateRect(canvas, "EndGameUI").Stretch();
        var screen = rootRect.GameObject.AddComponent<EndGameUI>();
        var layout = rootRect.GameObject.AddComponent<EndScreenLayout>();
        // Set before any block is built, because the builders below write their rectangles into
        // this same layout object.
        screen.layout = layout;
        var root = rootRect.Transform;

        var windowRect = UiFactory.CreateRect(root, "Window").Stretch();
        // `EndGameUI` fades the whole window through this group and uses it to hold back presses
        // during the first half second, so whatever must obey both belongs under the window.
        screen.egWindow_cg = windowRect.GameObject.AddComponent<CanvasGroup>();
        var dim = UiFactory.CreateImage(windowRect.Transform, "Dim", Dim);
        dim.RectTransform.Stretch();
        var column = UiFactory.CreateRect(windowRect.Transform, "Column").Transform;
        // The eliminated banner comes up during the race's slow motion, before the screen itself, and
        // stays over the screen's dimming once it is up.
        var bannerColumn = UiFactory.CreateRect(root, "BannerColumn");
        screen.eliminated_mess = BuildEliminatedBanner(bannerColumn.Transform, screen);
        // The banner sits outside the window, so its column is handed over beside the main one;
        // left out, it would not be placed along with the rest.
        layout.columns = [column.GameObject.GetComponent<RectTransform>()!, bannerColumn];

        BuildCompletedPart(column, screen, layout);
        screen.road_map_progress = BuildRoadMap(column);
        layout.road_map = screen.road_map_progress.GetComponent<RectTransform>();
        BuildSkipBlock(column, screen, layout);
        BuildButtons(column, screen);
        // Goes on the window rather than the column, so that it keeps to the window's corner
        // wherever the layout puts the column.
        BuildWatchAgain(windowRect.Transform, screen);

        var message = Label(column, "Message", "", 46, Color.FromHex("#ffb0a8"), bold: true);
        message.RectTransform.SizeDelta = new Vector2(1000, 70);
        message.ShadowColor = TextShadow;
        message.GameObject.SetActive(false);
        screen.message_label = message;
        layout.message = message.RectTransform;

        // Switched off last, once all is wired; `EndGameUI.Show` switches it on and starts the
        // fade from zero.
        windowRect.GameObject.SetActive(false);
        return screen;
    }

    // ----- blocks -----

    static RectTransform BuildEliminatedBanner(Transform parent, EndGameUI screen)
    {
        var ribbon = UiFactory.CreateImage(parent, "EliminatedMess", Danger);
        ribbon.CornerRadius = 30;
        // The banner is only a notice, so it must not catch presses meant for what lies under it.
        ribbon.RaycastTarget = false;
        // Only the starting place: `ShowEliminatedMess` puts the banner back here at each showing,
        // before the drop moves it down to -340.
        ribbon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(760, 150), new Vector2(0, EndGameUI.ELIMINATED_Y));
        Icon(ribbon.Transform, "Cross", UiIcons.Cross, 96, Color.White).RectTransform
            .Place(new Vector2(0f, 0.5f), new Vector2(96, 96), new Vector2(40, 0), new Vector2(0f, 0.5f));
        var text = Label(ribbon.Transform, "Text", "ELIMINATED", 84, Color.White, bold: true);
        text.RectTransform.Stretch(120, 0, 20, 0);
        // The word is replaced by a translation of unknown length, so the text may shrink from 84
        // down to 40 to stay inside the ribbon.
        text.BestFit = true;
        text.MinSize = 40;
        text.MaxSize = 84;
        screen.eliminated_label = text;
        ribbon.GameObject.SetActive(false);
        return ribbon.RectTransform;
    }

    /// <summary>
    /// Holds what belongs to a won stage alone, so `EndGameUI` can switch it all off at once for a
    /// lost one. The road map serves both results and is therefore built on the column, outside
    /// this part.
    /// </summary>
    static void BuildCompletedPart(Transform column, EndGameUI screen, EndScreenLayout layout)
    {
        var part = UiFactory.CreateRect(column, "CompletedPart").Stretch();
        screen.complited_part = part.GameObject;
        var p = part.Transform;

        // The cup over turning rays (a completed race only).
        var cup = UiFactory.CreateRect(p, "CupIcon");
        cup.SizeDelta = new Vector2(300, 300);
        var rays = UiFactory.CreateRect(cup.Transform, "Rays");
        rays.SizeDelta = new Vector2(620, 620);
        // Twelve rays at 30 degrees fill the circle: ray 3 stands at 90 degrees and ray 11 at 330.
        // Another count needs another angle.
        for (int i = 0; i < 12; i++)
        {
            var ray = UiFactory.CreateImage(rays.Transform, "Ray", Gold with { A = 0.22f });
            ray.RaycastTarget = false;
            // The pivot is the middle of the ray's foot, placed on the centre, so the rotation
            // below swings each ray out from the centre. Its length of 310 is half the 620 square,
            // so the tips lie on one circle touching the square's sides.
            ray.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(46, 310), Vector2.Zero, new Vector2(0.5f, 0f));
            ray.Transform.LocalEulerAngles = new Vector3(0f, 0f, i * 30f);
        }
        // Created after the rays so that it is drawn over them. The name matters, as
        // `BuildRaceCompleted` finds this object by it.
        var cupImage = UiFactory.CreateImage(cup.Transform, "Cup", Color.White, new Sprite(CUP_TEXTURE, new UiRect(0, 0, CUP_SIZE, CUP_SIZE), "cup"));
        cupImage.RaycastTarget = false;
        cupImage.PreserveAspect = true;
        cupImage.RectTransform.Stretch();
        screen.cup_icon = cup.GameObject;
        layout.cup = cup;

        var heading = Label(p, "TrackCompletedMess", "", 60, Gold, bold: true);
        heading.RectTransform.SizeDelta = new Vector2(1000, 190);
        heading.LineSpacing = 0.95f;
        heading.ShadowColor = TextShadow;
        screen.track_complited_mess = heading;
        layout.track_complited_mess = heading.RectTransform;

        // The size of 47 suits the count of players left; `SetTrackMess` raises it to 77 for the
        // win text and back again.
        var mess = Label(p, "TrackMess", "", 47, Color.White, bold: true);
        mess.RectTransform.SizeDelta = new Vector2(1000, 100);
        mess.ShadowColor = TextShadow;
        screen.track_mess = mess;
        layout.track_mess = mess.RectTransform;

        var rivals = Label(p, "RivalsUnlockedMess", "", 40, Pale, bold: true);
        rivals.GameObject.SetActive(false);
        screen.rivals_unlocked_mess = rivals;

        screen.rank_window = BuildRankWindow(p);
        layout.rank_window = screen.rank_window.GetComponent<RectTransform>();
        // Needs the cup holder with its image and rays already in place, so it cannot move above
        // them.
        screen.race_completed = BuildRaceCompleted(p, cup);
        layout.race_completed = screen.race_completed.GetComponent<RectTransform>();
        // Shown again by `ShowFinishedStage` only when the whole race is completed.
        cup.GameObject.SetActive(false);
    }

    static RankWindow BuildRankWindow(Transform parent)
    {
        var rect = UiFactory.CreateRect(parent, "RankWindow");
        // Height for five rows, 5 × 94 = 470. The number of rows built comes from `user_count`, so
        // if that changes this 5 has to follow.
        rect.SizeDelta = new Vector2(ROW_SIZE.X, ROW_STEP * 5);
        var window = rect.GameObject.AddComponent<RankWindow>();
        window.cont = rect;
        var rows = new RankPlayerItem[window.user_count];
        for (int i = 0; i < rows.Length; i++) rows[i] = BuildRow(rect.Transform, i);
        window.player_items = rows;
        // Stays off after a tutorial stage, and otherwise comes on only if the board reports
        // `isCreated`.
        rect.GameObject.SetActive(false);
        return window;
    }

    static RankPlayerItem BuildRow(Transform parent, int index)
    {
        var bkg = UiFactory.CreateImage(parent, "RankPlayerItem_" + (index + 1), Panel);
        // Half the height, 42, rounds the ends of the row into half circles.
        bkg.CornerRadius = ROW_SIZE.Y / 2;
        bkg.RaycastTarget = false;
        // Anchor and pivot are both at the top, so rows hang down from the board's upper edge:
        // index 0 at 0, index 2 at -188.
        bkg.RectTransform.Place(new Vector2(0.5f, 1f), ROW_SIZE, new Vector2(0, -ROW_STEP * index), new Vector2(0.5f, 1f));
        var item = bkg.GameObject.AddComponent<RankPlayerItem>();
        item.r_transform = bkg.RectTransform;
        item.main_bkg = bkg;
        // One group on the row lets its background, texts and marks fade together.
        item.row_group = bkg.GameObject.AddComponent<CanvasGroup>();
        var t = bkg.Transform;

        item.user_place_label = Label(t, "Place", "", 54, RowText, bold: true);
        item.user_place_label.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(130, 80), new Vector2(24, 0), new Vector2(0f, 0.5f));
        var outMark = Icon(t, "OutMark", UiIcons.Cross, 66, Color.White);
        outMark.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(66, 66), new Vector2(56, 0));
        item.out_mark = outMark.GameObject;

        var botName = Label(t, "BotName", "", RankPlayerItem.BOT_NAME_SIZE, RowText, TextAlign.MiddleLeft, bold: true);
        botName.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(520, 70));
        botName.BestFit = true;
        botName.MinSize = 28;
        botName.MaxSize = RankPlayerItem.BOT_NAME_SIZE;
        // Lets bot names hold flag pictures inside the text. The player's name has a label of its
        // own without this.
        botName.SpriteSheet = NameFlags.Sheet;
        item.user_name_label_tmpro = botName;
        var playerName = Label(t, "PlayerName", "", RankPlayerItem.BOT_NAME_SIZE, Ink, TextAlign.MiddleLeft, bold: true);
        // The player's name is shown exactly as written: with rich text on, a name containing
        // something like a bold tag would be read as formatting.
        playerName.RichTextEnabled = false;
        playerName.BestFit = true;
        playerName.MinSize = 28;
        playerName.MaxSize = RankPlayerItem.BOT_NAME_SIZE;
        playerName.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(520, 70), RankPlayerItem.BOT_NAME_POS);
        item.user_name_label_std = playerName;

        var score = Label(t, "Score", "", 50, RowText, TextAlign.MiddleRight, bold: true);
        score.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(160, 70), new Vector2(-96, 0), new Vector2(1f, 0.5f));
        item.score_star = Icon(score.Transform, "Star", UiIcons.Star, 56, Color.White);
        // A child of the score, starting 8 past its right edge, so it moves and hides with the
        // number. The score ends 96 from the row's right end, so the star runs from 88 to 32 from
        // that end.
        item.score_star.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(56, 56), new Vector2(8, 0), new Vector2(0f, 0.5f));
        item.user_score_label = score;

        var line = UiFactory.CreateImage(t, "CrossingLine", Danger);
        line.RaycastTarget = false;
        line.CornerRadius = 4;
        // 840 wide and starting at 30, which leaves 30 free at both ends. The pivot on the left
        // keeps that end still if the line is stretched, so it grows to the right across the row.
        line.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(ROW_SIZE.X - 60, 8), new Vector2(30, 0), new Vector2(0f, 0.5f));
        item.crossing_line = line.RectTransform;
        item.player_text_color = Ink;
        item.text_color = RowText;
        return item;
    }

    static RaceCompletedBlock BuildRaceCompleted(Transform parent, RectTransform cup)
    {
        var rect = UiFactory.CreateRect(parent, "RaceCompleted");
        // The 250 units hold three bands, measured from the top: stars 0 to 90, level bar 107 to
        // 163, unlock pill 178 to 250. A taller band needs a taller block.
        rect.SizeDelta = new Vector2(900, 250);
        var block = rect.GameObject.AddComponent<RaceCompletedBlock>();
        // Finds the picture inside the holder, not the holder itself. Renaming "Cup" or "Rays" in
        // `BuildCompletedPart` makes the lookup return nothing and the build fail here.
        block.cup = cup.Transform.Find("Cup")!.GameObject.GetComponent<RectTransform>();
        block.rays = cup.Transform.Find("Rays")!.GameObject.GetComponent<RectTransform>();
        var t = rect.Transform;

        var stars = Label(t, "Stars", "", 74, Gold, bold: true);
        stars.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(600, 90), new Vector2(0, 0), new Vector2(0.5f, 1f));
        stars.ShadowColor = TextShadow;
        block.stars_label = stars;

        var level = Label(t, "Level", "", 40, Pale, TextAlign.MiddleRight, bold: true);
        level.ShadowColor = TextShadow;
        level.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(230, 60), new Vector2(0, -10), new Vector2(0f, 0.5f));
        block.level_label = level;
        var bar = FilledBar(t, "Bar", LineBack, 28, 4, out var fill);
        // Starts 20 after the level text, which ends at 230, and ends at 890 of the block's 900.
        bar.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(640, 56), new Vector2(250, -10), new Vector2(0f, 0.5f));
        block.level_fill = fill;
        var barScore = Label(bar.Transform, "Score", "", 32, Color.White, bold: true);
        barScore.RectTransform.Stretch();
        block.level_score_label = barScore;

        var unlockedPill = Pill(t, "UnlockedPill", new Vector2(820, 72));
        unlockedPill.Color = PanelStrong;
        unlockedPill.RaycastTarget = false;
        unlockedPill.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(820, 72), Vector2.Zero, new Vector2(0.5f, 0f));
        var unlocked = Label(unlockedPill.Transform, "Unlocked", "", 42, Color.FromHex("#6df5a4"), bold: true);
        unlocked.RectTransform.Stretch(24, 0, 24, 0);
        unlocked.BestFit = true;
        unlocked.MinSize = 26;
        unlocked.MaxSize = 42;
        block.unlocked_label = unlocked;
        // The pill rather than its label, so that background and text appear and vanish together.
        block.unlocked_row = unlockedPill.GameObject;

        // Confetti over the cup, falling through the heading.
        var confetti = UiFactory.CreateRect(cup.Transform, "Confetti");
        // No size of its own: the holder is only a common origin for the pieces. Being the cup's
        // last child, it is drawn over the rays and the cup.
        confetti.SizeDelta = Vector2.Zero;
        // All pieces are made once and left hidden, ready for `RaceCompletedBlock` to use, so a
        // celebration need not create any.
        for (int i = 0; i < RaceCompletedBlock.CONFETTI; i++)
        {
            var piece = UiFactory.CreateImage(confetti.Transform, "Piece", ConfettiColors[i % ConfettiColors.Length]);
            piece.RaycastTarget = false;
            piece.CornerRadius = 3;
            piece.RectTransform.SizeDelta = i % 3 == 0 ? new Vector2(26, 14) : new Vector2(16, 30);
            piece.GameObject.SetActive(false);
        }
        block.confetti = confetti;
        rect.GameObject.SetActive(false);
        return block;
    }

    static RoadMapProgress BuildRoadMap(Transform column)
    {
        var rect = UiFactory.CreateRect(column, "RoadMapProgress");
        rect.SizeDelta = new Vector2(900, 130);
        var map = rect.GameObject.AddComponent<RoadMapProgress>();
        // The markers spread over 600 units from the middle out.
        map.START_X_POS = -RoadMapProgress.MAP_WIDTH / 2f;

        // The line first, so the markers are drawn over it.
        var line = FilledBar(rect.Transform, "Line", LineBack, 10, 2, out var fill);
        // At 800 wide the line runs 100 past each end of the 600 units the markers spread over, so
        // it shows beyond the outer markers.
        line.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(800, 20));
        map.fill_progress = fill;

        // The pattern for the map's markers, kept hidden and passed on as `rm_item_prefab`. A
        // radius of half its size makes it a circle.
        var marker = UiFactory.CreateImage(rect.Transform, "RoadMapItem", map.std_col);
        marker.CornerRadius = 50;
        marker.RaycastTarget = false;
        marker.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        var item = marker.GameObject.AddComponent<RoadMapItem>();
        item.bkg = marker;
        item.num_label = Label(marker.Transform, "Num", "1", 52, Color.White, bold: true);
        item.num_label.RectTransform.Stretch();
        // Number, flag, check and cross all sit on the same marker and none is switched off here;
        // which one shows is left to `RoadMapItem`.
        item.race_flag = Icon(marker.Transform, "Flag", UiIcons.Flag, 64, Color.White).GameObject;
        item.check_mark = Icon(marker.Transform, "Check", UiIcons.Check, 100, Color.White).GameObject;
        item.lost_mark = Icon(marker.Transform, "Lost", UiIcons.Cross, 100, Color.White).GameObject;
        marker.GameObject.SetActive(false);
        map.rm_item_prefab = marker.GameObject;
        rect.GameObject.SetActive(false);
        return map;
    }

    /// <summary>
    /// The holder and the button are stored separately: `ShowLostStage` shows or hides the holder,
    /// while the button is only made pressable or not.
    /// </summary>
    static void BuildSkipBlock(Transform column, EndGameUI screen, EndScreenLayout layout)
    {
        var block = UiFactory.CreateRect(column, "SkipRaceBlock");
        block.SizeDelta = new Vector2(560, 124);
        var skip = Button(block.Transform, "SkipRaceButton", BoosterColor, new Vector2(560, 124));
        skip.RectTransform.Stretch();
        Icon(skip.Transform, "Video", UiIcons.Video, 62, Color.White).RectTransform
            .Place(new Vector2(0f, 0.5f), new Vector2(62, 62), new Vector2(40, 0), new Vector2(0f, 0.5f));
        var label = Label(skip.Transform, "Label", "SKIP RACE", 50, Color.White, bold: true);
        // Shifted 40 to the right to clear the video icon: the icon ends 102 from the button's
        // left edge and this text begins at 110.
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(420, 60), new Vector2(40, 16));
        screen.skip_race_label = label;
        var caption = Label(skip.Transform, "Caption", "", 30, Pale, bold: true);
        caption.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(420, 40), new Vector2(40, -32));
        screen.skip_race_caption = caption;
        skip.OnClick.AddListener(screen.OnSkipRaceButton);
        screen.skip_race_button = skip;
        screen.skip_race_block = block.GameObject;
        layout.skip_block = block;
        block.GameObject.SetActive(false);
    }

    /// <summary>The replay of the stage just played, in the window's top right corner.</summary>
    static void BuildWatchAgain(Transform window, EndGameUI screen)
    {
        var size = new Vector2(400, 110);
        var watch = Button(window, "WatchAgainButton", UnlockColor, size);
        // Anchor and pivot are both the top right corner, so the offset is simply a margin of 40
        // from the top and right edges.
        watch.RectTransform.Place(new Vector2(1f, 1f), size, new Vector2(-40, -40), new Vector2(1f, 1f));
        var label = Label(watch.Transform, "Label", "WATCH AGAIN", 46, Color.White, bold: true);
        label.RectTransform.Stretch(20, 6, 20, 6);
        label.BestFit = true;
        label.MinSize = 24;
        label.MaxSize = 46;
        watch.OnClick.AddListener(screen.OnWatchAgainButton);
        screen.watch_again_button = watch;
        screen.watch_again_label = label;
        // `Show` decides at each showing: it appears only if a replay is stored and none is being
        // played.
        watch.GameObject.SetActive(false);
    }

    /// <summary>
    /// The wide next button and the continue button are built on the same spot, so they must not
    /// show together; `ShowLostStage` hides the next and bonus buttons when it offers the second
    /// chance.
    /// </summary>
    static void BuildButtons(Transform column, EndGameUI screen)
    {
        // Anchored to the bottom but pivoted in the middle, so a row height is that of the
        // button's centre: at 260, a button 175 high spans 172.5 to 347.5. `SetUpEndRaceButtons`
        // changes only size and position and relies on these anchors.
        var bottom = new Vector2(0.5f, 0f);
        var middle = new Vector2(0.5f, 0.5f);

        var next = Button(column, "NextTrackButton", StartColor, EndGameUI.WIDE_BUTTON);
        next.RectTransform.Place(bottom, EndGameUI.WIDE_BUTTON, new Vector2(0, EndGameUI.BUTTON_ROW_Y), middle);
        var nextLabel = Label(next.Transform, "Label", "NEXT TRACK", 60, Ink, bold: true);
        nextLabel.RectTransform.Stretch(16, 6, 16, 6);
        // The starting font size is set by `ApplyNextTrackLabel`, 60 on the wide button and 55 on
        // the narrow one; fitting then keeps longer translations inside.
        nextLabel.BestFit = true;
        nextLabel.MinSize = 30;
        next.OnClick.AddListener(screen.OnCollectButton);
        // `EndGameUI` keeps the rectangle and gets the button from the same object, so the two
        // must stay together.
        screen.next_track_button = next.RectTransform;
        screen.next_track_button_label = nextLabel;

        var bonus = Button(column, "DoubleButton", BoosterColor, EndGameUI.DOUBLE_BUTTON);
        // Beside the narrow next button this leaves a gap of 29: that one spans -455 to -135 and
        // this one -106 to 456.
        bonus.RectTransform.Place(bottom, EndGameUI.DOUBLE_BUTTON, new Vector2(EndGameUI.DOUBLE_BUTTON_X, EndGameUI.BUTTON_ROW_Y), middle);
        var bonusLabel = Label(bonus.Transform, "Label", "", 46, Color.White, bold: true);
        // The wide right inset keeps the text off the video icon, which takes up 30 to 96 from the
        // right edge.
        bonusLabel.RectTransform.Stretch(24, 6, 110, 6);
        bonusLabel.BestFit = true;
        bonusLabel.MinSize = 26;
        bonusLabel.MaxSize = 46;
        Icon(bonus.Transform, "Video", UiIcons.Video, 66, Color.White).RectTransform
            .Place(new Vector2(1f, 0.5f), new Vector2(66, 66), new Vector2(-30, 0), new Vector2(1f, 0.5f));
        bonus.OnClick.AddListener(screen.OnDoubleCollectButton);
        screen.double_button = bonus.RectTransform;
        screen.double_button_label = bonusLabel;
        bonus.GameObject.SetActive(false);

        var money = Label(column, "TotalMoneyLabel", "", 56, Gold, bold: true);
        money.RectTransform.Place(bottom, new Vector2(400, 90), new Vector2(0, EndGameUI.BUTTON_ROW_Y), middle);
        money.GameObject.SetActive(false);
        screen.total_money_label = money;

        var cont = Button(column, "ContinueRaceButton", UnlockColor, EndGameUI.WIDE_BUTTON);
        cont.RectTransform.Place(bottom, EndGameUI.WIDE_BUTTON, new Vector2(0, EndGameUI.BUTTON_ROW_Y), middle);
        Icon(cont.Transform, "Video", UiIcons.Video, 72, Color.White).RectTransform
            .Place(new Vector2(0f, 0.5f), new Vector2(72, 72), new Vector2(48, 0), new Vector2(0f, 0.5f));
        var contLabel = Label(cont.Transform, "Label", "CONTINUE", 66, Color.White, bold: true);
        // The text begins at 120, just where the icon ends (48 + 72).
        contLabel.RectTransform.Stretch(120, 6, 30, 6);
        contLabel.BestFit = true;
        contLabel.MinSize = 30;
        contLabel.MaxSize = 66;
        screen.continue_label = contLabel;
        cont.OnClick.AddListener(screen.OnContinueButton);
        screen.continue_race_button = cont;
        cont.GameObject.SetActive(false);

        var noThanks = Label(column, "NoThanksButton", "No thanks", 46, Pale, bold: true);
        // Its centre is at 260 - 150 = 110, so its top at 150 stays below the continue button's
        // lower edge at 172.5.
        noThanks.RectTransform.Place(bottom, new Vector2(420, 80), new Vector2(0, EndGameUI.BUTTON_ROW_Y - 150), middle);
        // A text used as a button has to catch presses itself, as there is no background behind it
        // to do so.
        noThanks.RaycastTarget = true;
        noThanks.ShadowColor = TextShadow;
        // Must be on the label's own object, because `EndGameUI` looks the button up from the
        // label to hold it back until the text has faded in.
        var noThanksButton = noThanks.GameObject.AddComponent<UiButton>();
        noThanksButton.TargetGraphic = noThanks;
        noThanksButton.OnClick.AddListener(screen.OnNoThanksButton);
        screen.no_thanks_button = noThanks;
        noThanks.GameObject.SetActive(false);
    }
}
