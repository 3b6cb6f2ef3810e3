/*
 * Checks the in-race overlay and the labels carried by the racers by playing short races and
 * reading the UI objects afterwards. A test launches a GameRun, puts stage, speeds or positions in
 * place, starts the race where it needs one, and lets the host run frames so that the overlay can
 * catch up before the asserts. The first class places racers by hand and looks at the overlay. The
 * second asks for the scene's own racers, whose name stickers, crown and countdown it inspects.
 * Both work through static game state such as Managers and UserGameData, so they share the "Game"
 * collection, which xUnit runs one test at a time.
 */
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Progression;
using Tetherdash.Game.UI;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.UI;

/// <summary>The in-race overlay through the race flow, with racers the tests place.</summary>
[Collection("Game")]
public sealed class InGameDisplayTests
{
    /// <summary>
    /// Looked up through the static Managers on every use, so it gives the overlay of the game now
    /// installed and can be read only after Launch.
    /// </summary>
    static InGameUI Overlay => Managers.UI.inGame_UI!;

    /// <summary>
    /// A counter is switched on and off by its parent object, so the parent is asked and not the
    /// text. ActiveSelf reads that object's own switch and ignores whatever stands above it.
    /// </summary>
    static bool Shown(UiText? counter) => counter!.Transform.Parent!.GameObject.ActiveSelf;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_overlay_starts_hidden_shows_the_learning_panel_at_the_countdown_and_the_top_panel_when_live(bool incremental)
    {
        // The mode flag is static and is set in the beforeInstall callback, so the game is already
        // installed in the wanted mode. It decides below whether the money counter shows.
        using var run = new GameRun(beforeInstall: () => Constants.IS_INCREMENTAL = incremental).Launch();
        var ui = Overlay;
        Assert.Equal(4, ui.players_stickers.Length);
        Assert.All(ui.players_stickers, s => Assert.False(s.GameObject.ActiveSelf));
        // The top panel waits at its parked position, off its live place at zero, until the race
        // begins.
        Assert.Equal(InGameUI.TOP_PANEL_PARKED, ui.topPanel!.AnchoredPosition);
        Assert.False(ui.learning_cg!.GameObject.ActiveSelf || ui.l_hold_to_swing!.ActiveSelf || ui.l_release_to_fly!.ActiveSelf);
        Assert.False(Shown(ui.race_scores) || Shown(ui.race_money) || ui.progress_bar!.GameObject.ActiveSelf);

        run.WaitForCover();
        run.Menu.OnStartButton();
        Assert.True(Shown(ui.race_scores));
        Assert.Equal("0", ui.race_scores!.Text);
        Assert.Equal(incremental, Shown(ui.race_money));
        // The money text is checked in both modes: it is filled in even where its counter stays
        // hidden.
        Assert.Equal(BraskTools.GetMoneyString(0), ui.race_money!.Text);

        // Race 1: the learning panel fades in from 0.45 s to 0.85 s after the tap.
        Assert.True(ui.learning_cg.GameObject.ActiveSelf);
        // 0.4 s is still before the fade starts at 0.45 s, so alpha must be exactly 0. The next
        // 0.5 s makes 0.9 s, past the end at 0.85 s, so alpha must be exactly 1.
        run.Host.RunFor(0.4);
        Assert.Equal(0f, ui.learning_cg.Alpha);
        run.Host.RunFor(0.5);
        Assert.Equal(1f, ui.learning_cg.Alpha);
        Assert.Equal("HOLD TO\nSWING", ui.learning_hold_label!.Text);
        Assert.Equal("RELEASE\nTO FLY", ui.learning_release_label!.Text);

        // RunUntil gives false when its limit runs out, so the assert also fails a countdown that
        // never ends. It stops as the race begins, when the panel has not moved yet; half a second
        // later the panel has arrived.
        Assert.True(run.Host.RunUntil(() => run.World.isRaceBegan, 20));
        Assert.Equal(InGameUI.TOP_PANEL_PARKED, ui.topPanel.AnchoredPosition);
        run.Host.RunFor(0.5);
        Assert.Equal(Vector2.Zero, ui.topPanel.AnchoredPosition);
        Assert.True(ui.progress_bar.GameObject.ActiveSelf);
        Assert.False(ui.booster_icon!.isShown);
    }

    // Offsets from the player; the overlay of a 1280 × 720 window is 3413.3 × 1920 units, so the clamp
    // frame is ±1280 across and ±720 up and down.
    [Theory]
    [InlineData(0f, -50f, -50f, true, 0f, -720f, 180f)]    // straight below: bottom clamp, arrow turned half round
    [InlineData(0f, 0f, -50f, true, 0f, -720f, 180f)]      // straight behind counts as below
    [InlineData(30f, 0f, -20f, true, 1280f, 0f, 270f)]     // to the right: right clamp, arrow pointing right
    [InlineData(-10f, 10f, -30f, true, -1280f, 720f, 45f)] // up and to the left: the corner
    [InlineData(0f, -50f, -1.5f, false, 0f, 0f, 0f)]       // too close behind
    [InlineData(0f, -50f, -150f, false, 0f, 0f, 0f)]       // too far behind
    [InlineData(0f, -50f, 20f, false, 0f, 0f, 0f)]         // ahead
    public void A_bot_just_behind_gets_a_sticker_at_the_edge_pointing_at_it(float dx, float dy, float dz, bool shown, float x, float y, float turn)
    {
        // The clamp frame is three quarters of half the overlay: 3413.3 / 2 × 0.75 = 1280 and 1920
        // / 2 × 0.75 = 720. In these rows dz settles whether the sticker shows, while dx and dy
        // give the edge and the turn. Turns count from up through left: 0 up, 90 left, 180 down,
        // 270 right, so up and to the left is 45.
        using var run = new GameRun().Launch();
        // Equal speeds for all five keep the offset set below from drifting through a difference
        // in pace while the frames run.
        run.SetSpeeds(100, 100, 100, 100, 100);
        run.StartRace();
        var bot = run.Bots[2];
        // The bot is moved once the race is live, and the frames that follow let the overlay read
        // the new position.
        bot.player_pos = run.Player.player_pos + new Vector3(dx, dy, dz);
        run.Host.RunFrames(2);

        var sticker = Overlay.players_stickers[2];
        Assert.Equal(shown, sticker.GameObject.ActiveSelf);
        // A hidden sticker has no place to check; the zeros in those rows are only fillers.
        if (!shown) return;
        Assert.Equal(x, sticker.main_rt!.AnchoredPosition.X, 1);
        Assert.Equal(y, sticker.main_rt.AnchoredPosition.Y, 1);
        // Angles are compared by their difference round the circle, so 270 and -90 count as the
        // same turn.
        Assert.Equal(0f, MathX.DeltaAngle(turn, sticker.str!.Transform.LocalEulerAngles.Z), 1);
        // The bot's colour on its place and arrow; the place is the bot's in the sorted standings.
        Assert.Equal(Managers.Palette.GetUserColor(2), sticker.name_txt!.Color);
        Assert.Equal(sticker.name_txt.Color, sticker.str_img!.Color);
        // playersData is kept in race order, so the index is the place less one: index 0 is first
        // place, and place_str is read with the same index.
        int index = run.World.playersData.FindIndex(r => r.id == 2);
        Assert.Equal(Overlay.place_str[index], sticker.name_txt.Text);
    }

    [Fact]
    public void Badges_of_bots_in_one_direction_sit_side_by_side_the_nearer_bot_s_at_its_point()
    {
        using var run = new GameRun().Launch();
        run.SetSpeeds(100, 100, 100, 100, 100);
        run.StartRace();
        // Both bots are straight below the player and differ only in how far behind they are, 20
        // and 40. Both stickers would therefore land on (0, -720).
        run.Bots[0].player_pos = run.Player.player_pos + new Vector3(0f, -30f, -20f);
        run.Bots[1].player_pos = run.Player.player_pos + new Vector3(0f, -30f, -40f);
        run.Host.RunFrames(2);
        var (near, far) = (Overlay.players_stickers[0], Overlay.players_stickers[1]);
        Assert.Equal(new Vector2(0f, -720f), near.main_rt!.AnchoredPosition);
        // The farther bot's badge gives way by one spacing to the right and stays on the same
        // edge. Only its position shifts; the arrow's turn is still worked out from the bot's real
        // direction.
        Assert.Equal(new Vector2(InGameUI.STICKER_SPACING, -720f), far.main_rt!.AnchoredPosition);
        Assert.Equal(0f, MathX.DeltaAngle(180f, far.str!.Transform.LocalEulerAngles.Z), 1);   // still pointing at its bot
    }

    [Fact]
    public void A_race_resumed_at_a_later_stage_shows_its_stars_so_far_when_it_goes_live()
    {
        using var run = new GameRun().Launch();
        UserGameData.current_race_stage = 3;           // as after closing the game in the middle of a race
        Managers.Game.SetState<GamePlayState>();
        // Set straight on the field, after the state is entered and without AddRaceStars, so the
        // counter can only have got its 45 from the start of the race.
        run.Score.current_race_stars = 45;
        run.StartRace();
        Assert.True(Shown(Overlay.race_scores));
        Assert.Equal("45", Overlay.race_scores!.Text);
    }

    [Fact]
    public void Place_labels_follow_the_standings_and_every_language_change()
    {
        using var run = new GameRun().Launch();
        run.SetSpeeds(100, 100, 100, 100, 100);
        run.StartRace();
        // Bots behind the player and below it, at different distances: 0 nearest, 3 farthest.
        for (int id = 0; id < 4; id++) run.Bots[id].player_pos = run.Player.player_pos + new Vector3(0f, -20f, -10f * (id + 1));
        // The loop put the bots 10, 20, 30 and 40 behind, so the standings are the player, id 4,
        // and then bots 0 to 3.
        run.Host.RunFrames(2);
        Assert.Equal(new[] { 4, 0, 1, 2, 3 }, run.World.playersData.Select(r => r.id));
        // Stickers are indexed by bot id and not by place. Here the two run in step: bot 0 is
        // second, bot 3 is fifth.
        Assert.Equal(new[] { "2ND", "3RD", "4TH", "5TH" }, Overlay.players_stickers.Select(s => s.name_txt!.Text));

        // Only the language is changed, and one frame is allowed for the labels to follow. Sticker
        // 1 belongs to the bot in third place, so its label must turn from 3RD to the Russian
        // form.
        run.Engine.Phrases.Language = "ru";
        run.Host.RunFrames(1);
        Assert.Equal("3-Й", Overlay.players_stickers[1].name_txt!.Text);
        Assert.Equal("ДЕРЖИ,\nЧТОБЫ КАЧНУТЬСЯ", Overlay.learning_hold_label!.Text);
        Assert.True(Overlay.learning_hold_label.DrawnFontSize < 60f);   // the longer text shrinks to its box
        Assert.Equal("БЛИЗКО", Managers.Messages.near_miss_mess[0]);

        // A later change is followed too (the labels do not stay in the first language changed to).
        run.Engine.Phrases.Language = "en";
        run.Host.RunFrames(1);
        Assert.Equal("3RD", Overlay.players_stickers[1].name_txt!.Text);
        Assert.Equal("NEAR", Managers.Messages.near_miss_mess[0]);
    }

    [Fact]
    public void A_window_turned_during_the_race_moves_the_stickers_to_the_new_frame()
    {
        using var run = new GameRun().Launch();
        run.SetSpeeds(100, 100, 100, 100, 100);
        run.StartRace();
        // The offset to the right puts the sticker on the side edge, the one whose distance
        // changes most when the window is turned.
        run.Bots[0].player_pos = run.Player.player_pos + new Vector3(30f, 0f, -20f);
        run.Host.RunFrames(2);
        var sticker = Overlay.players_stickers[0];
        Assert.Equal(1280f, sticker.main_rt!.AnchoredPosition.X, 1);

        // Portrait 720 × 1280: the overlay is 1080 × 1920, the frame ±405 across.
        run.Engine.Input.ScreenSize = new Vector2(720, 1280);
        // The bot is not touched again, so the move comes from the new screen size alone: 1080 / 2
        // × 0.75 = 405.
        run.Host.RunFrames(2);
        Assert.Equal(405f, sticker.main_rt.AnchoredPosition.X, 1);
        Assert.Equal(1920f, Overlay.radius);
    }

    [Fact]
    public void The_progress_bar_places_every_racer_still_in_the_race_and_the_finish_hides_it()
    {
        using var run = new GameRun().Launch();
        UserGameData.current_race_stage = 2;
        Managers.Game.SetState<GamePlayState>();
        // Bot 3 is taken out after the state is entered and before the race starts, so the bar has
        // one racer it must leave off.
        run.Bots[3].isOutOfRace = true;
        run.Track.length = 700;
        run.SetSpeeds(100, 130, 80, 80, 0);
        run.StartRace();
        run.Host.RunFor(2);

        var bar = Overlay.progress_bar!;
        float width = bar.track!.Rect.Width;
        foreach (var r in run.World.playersData.Where(r => r.id != 3))
        {
            float share = r.pos / run.World.finish_pos_z;
            Assert.Equal(share, bar.progress[r.id], 3);
            // Markers are anchored at the middle of the track, hence the half taken off: a share
            // of 0 sits at -width / 2, 0.5 at 0 and 1 at width / 2.
            Assert.Equal((share - 0.5f) * width, bar.markers[r.id].AnchoredPosition.X, 1);
            Assert.True(bar.markers[r.id].GameObject.ActiveSelf);
        }
        Assert.False(bar.markers[3].GameObject.ActiveSelf);
        // Id 4 is the player, whose progress alone drives the fill.
        Assert.Equal(bar.progress[4], bar.fill!.FillAmount, 3);

        // The host stops as soon as the race counts as finished, and no more frames are run: the
        // bar and stickers must be gone by then.
        Assert.True(run.Host.RunUntil(() => run.World.isFinished, 30));
        Assert.True(Overlay.isEndGame);
        Assert.False(bar.GameObject.ActiveSelf);
        Assert.All(Overlay.players_stickers, s => Assert.False(s.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_player_with_the_speed_booster_gets_the_booster_badge_until_the_finish()
    {
        using var run = new GameRun().Launch();
        // Set before the start, because the badge is looked for as soon as the race is live. A
        // booster of 0.25 reads as +25%.
        run.Player.RACE_SPEED_UP_BOOSTER = 0.25f;
        run.Track.length = 500;
        run.SetSpeeds(150, 100, 100, 100, 100);
        run.StartRace();
        var badge = Overlay.booster_icon!;
        Assert.True(badge.isShown && badge.GameObject.ActiveSelf);
        Assert.Equal("+25%", badge.label!.Text);
        run.Host.RunFor(0.3);
        Assert.Equal(1f, badge.fill!.FillAmount);     // a booster for the whole stage keeps its ring full

        Assert.True(run.Host.RunUntil(() => run.World.isFinished, 30));
        // The badge gets a second after the finish to go away, unlike the progress bar, which is
        // gone at once.
        run.Host.RunFor(1);
        Assert.False(badge.isShown || badge.GameObject.ActiveSelf);
    }

    [Fact]
    public void Stars_count_up_in_the_race_and_the_end_screen_adds_the_place_reward()
    {
        using var run = new GameRun().Launch();
        run.Track.length = 500;
        run.SetSpeeds(150, 100, 100, 100, 100);
        run.StartRace();
        // Each call changes the counter at once, so no frame is run before the text is read.
        run.Score.AddRaceStars(1);
        run.Score.AddRaceStars(1);
        Assert.Equal("2", Overlay.race_scores!.Text);

        run.RunToGameOver();
        Assert.Equal(32, run.Score.current_race_stars);   // 2 near misses and 30 for the win
        // The counter does not jump to the total when this is called. It still reads 2 after 50
        // frames, reads 32 by frame 60, and is back at its normal size by frame 90.
        Overlay.UpdateFinishScores();
        // Real time: the clock is still slowed by the finish.
        run.Host.RunFrames(50);
        Assert.Equal("2", Overlay.race_scores.Text);
        run.Host.RunFrames(10);
        Assert.Equal("32", Overlay.race_scores.Text);
        run.Host.RunFrames(30);
        Assert.Equal(Vector3.One, Overlay.race_scores.Transform.LocalScale);
    }

    [Fact]
    public void The_tutorial_hints_say_hold_continue_or_release()
    {
        using var run = new GameRun().Launch();
        var ui = Overlay;
        // The hints are called directly, with no race under way; the flag picks between the first
        // wording and the one for a hold already begun.
        ui.Show_Hold_to_Swing(false);
        Assert.Equal("HOLD TO SWING", ui.l_hold_label!.Text);
        ui.Show_Hold_to_Swing(true);
        Assert.Equal("CONTINUE TO HOLD", ui.l_hold_label.Text);
        ui.Show_Release_to_Fly();
        // The release hint joins the hold hint and does not replace it, so one hide call has to
        // clear both.
        Assert.True(ui.l_hold_to_swing!.ActiveSelf && ui.l_release_to_fly!.ActiveSelf);
        ui.Hide_Tut_lerarning();
        Assert.False(ui.l_hold_to_swing.ActiveSelf || ui.l_release_to_fly.ActiveSelf);
    }
}

/// <summary>The name stickers, the crown and the countdown over the scene's own racers.</summary>
[Collection("Game")]
public sealed class RacerLabelTests
{
    /// <summary>
    /// PLAYER_ID is no index into the bots, so the player has to be told apart first. The stickers
    /// belong to the scene's racers, which is why the tests using this launch with sceneRacers:
    /// true.
    /// </summary>
    static NameSticker StickerOf(GameRun run, int id) =>
        (id == WorldManager.PLAYER_ID ? run.World.player!.name_sticker : run.World.bots[id].name_sticker)!;

    [Fact]
    public void Every_racer_carries_its_name_and_place_the_eliminated_place_is_marked_and_the_leader_wears_the_crown()
    {
        using var run = new GameRun(sceneRacers: true).Launch();
        UserGameData.current_race_stage = 4;          // the last stage: place 2 of the five is out
        // The state is entered again after the stage is set, so that the race is prepared for
        // stage 4 and not for the stage the launch began with.
        Managers.Game.SetState<GamePlayState>();
        run.StartRace();
        run.Host.RunFor(3);

        var world = run.World;
        foreach (var r in world.playersData)
        {
            var sticker = StickerOf(run, r.id);
            Assert.True(sticker.isShown);
            Assert.Equal(r.name, sticker.name_label!.Text);
            // The label text carries markup that gives the # a size of its own, so the whole
            // string is compared and not just the number.
            Assert.Equal("<size=2.8>#</size>" + r.race_place, sticker.pos_label!.Text);
            Assert.Equal(r.race_place == 2, sticker.x_mark!.GameObject.ActiveSelf);
            // The colour of the marked place flashes, so the expected value is read from the
            // sticker's current colour instead of being written down here.
            Assert.Equal(r.race_place == 2 ? sticker.w_color_b : Color.White, sticker.pos_label.Color);
            if (r.id == WorldManager.PLAYER_ID) Assert.Equal(Color.White, sticker.name_label.Color);
            else
            {
                Assert.Equal(Managers.Palette.GetUserColor(r.id), sticker.name_label.Color);
                Assert.StartsWith("<sprite=", sticker.name_label.Text);   // the name's flag, from the flag sheet
                Assert.Same(Tetherdash.Game.Bots.NameFlags.Sheet, sticker.name_label.SpriteSheet);
            }
        }

        // The crown sits over the leader, a little higher over a bot.
        var crown = world.crown!;
        Assert.True(crown.ActiveSelf);
        var leader = world.playersData[0].id;
        Assert.Equal(world.win_id, leader);
        var expected = leader == WorldManager.PLAYER_ID
            ? world.player!.player_pos + new Vector3(0f, 2.4f, 0f)
            : world.bots[leader].player_pos + new Vector3(0f, 2.65f, 0f);
        Assert.True(Vector3.Distance(expected, crown.Transform.Position) < 1e-3f);
        // A crown with an empty mesh would pass the checks above, so this one asks for real
        // geometry.
        Assert.True(crown.GetComponentInChildren<MeshRenderer>()!.Mesh!.Vertices.Length > 100);
    }

    [Fact]
    public void The_x_mark_flashes_from_red_to_light_pink_and_back_with_the_place_updates()
    {
        using var run = new GameRun(sceneRacers: true).Launch();
        var sticker = StickerOf(run, 0);
        float Green() => sticker.x_mark!.Color.G;

        // The phase moves by 0.2 with every call and not with time, so the test can step the flash
        // exactly without running a frame.
        sticker.UpdatePlace(2, true);
        Assert.InRange(Green(), 0.3f, 0.32f);         // phase 0.2: all but red
        // 15 more calls make 16 in all: 16 × 0.2 = 3.2, about half a turn (π), where the colour is
        // at its lightest.
        for (int i = 0; i < 15; i++) sticker.UpdatePlace(2, true);
        Assert.InRange(Green(), 0.88f, 0.9f);         // phase 3.2: light pink
        // The 32nd call brings the phase to 6.4, past a full turn of 2π ≈ 6.283, and it is put
        // back to exactly 0. One call fewer would leave it at 6.2.
        for (int i = 0; i < 16; i++) sticker.UpdatePlace(2, true);
        Assert.Equal(0f, sticker.w_color_per);        // a full turn starts again

        // With the flag false the mark goes and the place returns to white, whatever phase the
        // flash was in.
        sticker.UpdatePlace(3, false);
        Assert.False(sticker.x_mark!.GameObject.ActiveSelf);
        Assert.Equal(Color.White, sticker.pos_label!.Color);
    }

    [Fact]
    public void A_bot_passing_right_by_the_camera_carries_a_sticker_no_larger_on_screen_than_the_player_s()
    {
        using var run = new GameRun(sceneRacers: true).Launch();
        var sticker = StickerOf(run, 1);
        var cam = sticker.cam_transform!.Position;
        var near = cam + new Vector3(0f, 0f, 2f);
        var far = cam + new Vector3(0f, 0f, 60f);

        // POS_SHIFT is taken off because UpdatePos adds it, which puts the sticker exactly 2 units
        // from the camera. Close up, the scale falls in proportion to the distance, so the size on
        // screen stays level and the 3 asked for is not reached.
        sticker.UpdatePos(near - NameSticker.POS_SHIFT, 3f, false);
        Assert.Equal(2f / NameSticker.READABLE_CAMERA_DISTANCE, sticker.Transform.LocalScale.X, 1e-4f);
        // At distance 0 the proportion would give a scale of 0; the lower limit holds instead.
        sticker.UpdatePos(cam - NameSticker.POS_SHIFT, 3f, false);      // at the lens itself
        Assert.Equal(NameSticker.MIN_NEAR_SCALE, sticker.Transform.LocalScale.X, 1e-4f);
        sticker.UpdatePos(far - NameSticker.POS_SHIFT, 3f, false);      // far ahead: grown as before
        Assert.Equal(3f, sticker.Transform.LocalScale.X, 1e-4f);
    }

    [Theory]
    [InlineData("<sprite=3>Kitty", false)]
    [InlineData("<sprite=3>A name far too long for any sticker to hold at its size", true)]
    [InlineData("<size=900>HUGE</size>", true)]
    [InlineData("<sprite=1>Злой Гусь", false)]
    public void A_name_too_wide_or_too_tall_is_shrunk_to_the_plate(string name, bool shrunk)
    {
        using var run = new GameRun(sceneRacers: true).Launch();
        var sticker = StickerOf(run, 1);
        sticker.ChangeName(name);
        float scale = sticker.name_label!.Transform.LocalScale.X;
        // A name that fits keeps a scale of 1. The limit just under 1 leaves room for rounding.
        Assert.Equal(shrunk, scale < 0.999f);
        // ContentSize is the width before scaling, so it has to be multiplied by the scale to get
        // the width seen on the plate.
        Assert.True(sticker.name_label.Layout.ContentSize.X * scale <= NameSticker.MAX_NAME_WIDTH + 1e-3f);
        Assert.True(sticker.plate!.RectTransform.SizeDelta.X <= NameSticker.MAX_NAME_WIDTH + 10f);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_countdown_digits_stay_clear_of_the_player_s_racer(int width, int height)
    {
        using var run = new GameRun(sceneRacers: true);
        var screen = new Vector2(width, height);
        // The size is set before Launch, so the layout is made for this window from its first
        // frame.
        run.Engine.Input.ScreenSize = screen;
        run.Launch();
        run.WaitForCover();
        run.Menu.OnStartButton();
        var label = run.Menu.start_timer!;
        var camera = run.Engine.Rendering.MainCamera!;
        var character = run.World.player!.char_body!;
        var seen = new List<string>();
        while (!run.World.isRaceBegan)
        {
            run.Host.RunFrame();
            // Frames without a digit have nothing to compare. The list checked at the end proves
            // that the others were not all skipped too.
            if (!label.GameObject.ActiveSelf) continue;
            // A text is noted only when it differs from the last one, so a digit standing for many
            // frames counts once.
            if (seen.Count == 0 || seen[^1] != label.Text) seen.Add(label.Text);
            // The racer: the box round its joints on the screen, with a margin for the limbs' thickness.
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var part in character.GameObject.SelfAndDescendants())
            {
                // The position drawn is used, interpolated between fixed steps, since that is
                // where the player sees the joint; the transform itself can be a little off from
                // it.
                var p = camera.WorldToScreenPoint(FixedStepInterpolation.DrawPositionOf(part.Transform), screen);
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
            var racer = UiRect.FromMinMax(min - new Vector2(10f), max + new Vector2(10f));
            // The boxes are clear of each other when their intersection has no width or no height,
            // so touching edges are allowed.
            var overlap = label.RectTransform.ScreenRect.Intersect(racer);
            Assert.True(overlap.Width == 0 || overlap.Height == 0, $"'{label.Text}' at {label.RectTransform.ScreenRect} covers the racer at {racer}");
            // The race block hangs from the top edge above the racer and its name, never over them.
            var sticker = run.World.player!.name_sticker!.Transform;
            var name = camera.WorldToScreenPoint(FixedStepInterpolation.DrawPositionOf(sticker), screen);
            var named = UiRect.FromMinMax(min - new Vector2(10f), Vector2.Max(max, new Vector2(name.X, name.Y)) + new Vector2(10f));
            // The box is first stretched to take in the name's point with 10 on the upper side,
            // then here by 10 to the left and 30 on the lower side, to cover the text round that
            // point.
            named = UiRect.FromMinMax(Vector2.Min(named.Min, new Vector2(name.X, name.Y) - new Vector2(10f, 30f)), named.Max);
            var block = run.Menu.race_info!;
            // ActiveInHierarchy also counts the parents' switches, so a block hidden along with
            // its parent is passed over.
            if (block.GameObject.ActiveInHierarchy)
            {
                var covered = block.main_rt!.ScreenRect.Intersect(named);
                Assert.True(covered.Width == 0 || covered.Height == 0, $"the race block at {block.main_rt.ScreenRect} covers the racer or its name at {named}");
            }
        }
        // Besides the order, this shows that the label did appear, and so that the overlap checks
        // in the loop were run.
        Assert.Equal(new[] { "3", "2", "1", "Go!" }, seen);
    }
}
