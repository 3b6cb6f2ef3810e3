using System.Collections;
using System.Globalization;
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Platform;

namespace Tetherdash.Game.UI;

/// <summary>
/// The in-race overlay: the star counter (and the money counter of the incremental mode) in the top panel,
/// the learning panel of the countdown swing, the tutorial's hold and release hints, a badge at the edge
/// for every bot just behind the player, the stage's progress bar and the booster badge. The race world
/// and the racers drive it; <see cref="InGameUIBuilder"/> lays it out.
/// </summary>
public class InGameUI : Component
{
    /// <summary>The top panel waits above the top edge until the race is live.</summary>
    public static readonly Vector2 TOP_PANEL_PARKED = new(0f, 320f);
    public const float TOP_PANEL_SLIDE_TIME = 0.35f;
    /// <summary>Closest two edge badges may sit, centre to centre.</summary>
    public const float STICKER_SPACING = 140f;
    public const float LEARNING_DELAY = 0.45f, LEARNING_FADE_TIME = 0.4f;
    public const float FINISH_SCORES_DELAY = 0.75f, FINISH_SCORES_SCALE = 1.8f, FINISH_SCORES_UP = 0.1f, FINISH_SCORES_DOWN = 0.25f;
    public const string HOLD_TO_SWING = "HOLD TO SWING", CONTINUE_TO_HOLD = "CONTINUE TO HOLD";
    public const string PLACES_FALLBACK = "1ST|2ND|3RD|4TH|5TH";
    public const string LEARNING_FALLBACK = "Hold to\nswing|release\nto fly";

    // ----- scene references -----
    public PlayerPosSticker? player_pos_sticker_prefab;
    public UiText? race_scores;
    /// <summary>Shown at the top while a replay plays.</summary>
    public GameObject? replay_mark;
    public UiText? race_money;
    public RectTransform? topPanel;
    public CanvasGroup? learning_cg;
    public GameObject? l_hold_to_swing;
    public UiText? l_hold_label;
    public GameObject? l_release_to_fly;
    public UiText? learning_hold_label;
    public UiText? learning_release_label;
    public RaceProgressBar? progress_bar;
    public BoosterIcon? booster_icon;

    // ----- studio switches -----
    public bool CTA_isScoreVis = true;
    public bool CTA_isRaceIbfoVis = true;

    // ----- state -----
    public string[] place_str = PLACES_FALLBACK.Split('|');
    /// <summary>Index = bot id.</summary>
    public PlayerPosSticker[] players_stickers = [];
    public UiRect world_rect;
    public float radius;
    public bool isInit;
    /// <summary>The player has finished: the stickers are no longer updated.</summary>
    public bool isEndGame;

    [NotCopied] Routine? _finishScores;
    readonly List<Vector2> _taken = [];

    // ----- set-up -----

    public virtual void Init(int _current_score, int _current_level, int _current_stage)
    {
        if (!isInit)
        {
            MeasureOverlay();
            CreateStickers();
            progress_bar?.Init(Managers.Palette.RacerColors);
            ReadPhrases();
            Engine.Phrases.LanguageChanged += UpdateLocalization;
            isInit = true;
        }
        foreach (var sticker in players_stickers) sticker.ResetSticker();
        replay_mark?.SetActive(Managers.Replays.IsPlaying);

        isEndGame = false;
        if (topPanel is not null)
        {
            topPanel.KillTweens();
            topPanel.AnchoredPosition = TOP_PANEL_PARKED;
        }
        learning_cg?.KillTweens();
        learning_cg?.GameObject.SetActive(false);
        Hide_Tut_lerarning();
        if (race_money is not null) race_money.Text = BraskTools.GetMoneyString(0);
        progress_bar?.Hide();
        booster_icon?.HideNow();
    }

    /// <summary>The racer colours changed: the progress bar's dots and the badges take them.</summary>
    public void SetRacerColors(Color[] _colors)
    {
        progress_bar?.SetColors(_colors);
        foreach (var sticker in players_stickers) sticker.SetColor(_colors);
    }

    void CreateStickers()
    {
        if (player_pos_sticker_prefab is null) return;
        int bots = Math.Max(0, Managers.World.all_players - 1);
        players_stickers = new PlayerPosSticker[bots];
        for (int id = 0; id < bots; id++)
        {
            var sticker = Scene.Instantiate(player_pos_sticker_prefab, Transform);
            sticker.GameObject.Name = "PlayerPosSticker_" + id;
            sticker.Init(id, world_rect, radius);
            players_stickers[id] = sticker;
        }
    }

    /// <summary>The overlay's rectangle and height, which the stickers clamp to.</summary>
    void MeasureOverlay()
    {
        world_rect = GetComponent<RectTransform>()?.Rect ?? default;
        radius = world_rect.Height;
    }

    /// <summary>A window resized or turned during the race: the stickers take the new shape.</summary>
    void FollowOverlaySize()
    {
        var rect = GetComponent<RectTransform>()?.Rect ?? default;
        if (rect == world_rect) return;
        MeasureOverlay();
        foreach (var sticker in players_stickers) sticker.SetBounds(world_rect, radius);
    }

    void ReadPhrases()
    {
        var phrases = Engine.Phrases;
        place_str = Pieces(phrases.Translate("places_num", PLACES_FALLBACK), PLACES_FALLBACK);
        var learning = Pieces(phrases.Translate("learning", LEARNING_FALLBACK), LEARNING_FALLBACK);
        if (learning_hold_label is not null) learning_hold_label.Text = learning[0];
        if (learning_release_label is not null) learning_release_label.Text = learning[1];
    }

    /// <summary>Every change of language reads the texts again.</summary>
    void UpdateLocalization(string _language) => ReadPhrases();

    protected override void OnDestroy()
    {
        if (isInit) Engine.Phrases.LanguageChanged -= UpdateLocalization;
    }

    /// <summary>The upper-cased pieces of a "|" list; a translation with pieces missing keeps the fallback's for them.</summary>
    static string[] Pieces(string text, string fallback)
    {
        var pieces = text.ToUpper(CultureInfo.InvariantCulture).Split('|');
        var defaults = fallback.ToUpper(CultureInfo.InvariantCulture).Split('|');
        if (pieces.Length >= defaults.Length) return pieces;
        var filled = (string[])defaults.Clone();
        pieces.CopyTo(filled, 0);
        return filled;
    }

    string PlaceLabel(int index) =>
        index < place_str.Length ? place_str[index] : (index + 1).ToString(CultureInfo.InvariantCulture);

    // ----- counters -----

    /// <summary>The start of a race's first stage: both counters from zero, the money one only in the incremental mode.</summary>
    public virtual void ShowRaceScores()
    {
        if (!CTA_isScoreVis) return;
        if (race_scores is not null) race_scores.Text = "0";
        if (race_money is not null) race_money.Text = BraskTools.GetMoneyString(0);
        SetCounterShown(race_scores, true);
        SetCounterShown(race_money, Constants.IS_INCREMENTAL);
    }

    public virtual void HideRaceScores()
    {
        SetCounterShown(race_scores, false);
        SetCounterShown(race_money, false);
    }

    /// <summary>A counter is its text on a pill with an icon: the pill comes and goes.</summary>
    static void SetCounterShown(UiText? counter, bool shown) => counter?.Transform.Parent?.GameObject.SetActive(shown);

    public virtual void UpdateStars(int _stars)
    {
        if (race_scores is null) return;
        race_scores.Text = _stars.ToString(CultureInfo.InvariantCulture);
        Pop(race_scores.Transform);
    }

    public virtual void UpdateMoney(int _money)
    {
        if (race_money is null) return;
        race_money.Text = BraskTools.GetMoneyString(_money);
        Pop(race_money.Transform);
    }

    /// <summary>A counter that changed swells for a moment, so the change is noticed.</summary>
    static void Pop(Transform t)
    {
        t.KillTweens();
        t.LocalScale = new Vector3(1.3f);
        t.TweenScale(1f, 0.25f);
    }

    /// <summary>
    /// The end screen of a finished stage: the counter swells and takes the stars with the place reward.
    /// It runs on real time, as the clock is still slowed by the finish.
    /// </summary>
    public virtual void UpdateFinishScores()
    {
        StopRoutine(_finishScores);
        _finishScores = StartRoutine(_UpdateFinishScores());
    }

    IEnumerator _UpdateFinishScores()
    {
        yield return Wait.RealSeconds(FINISH_SCORES_DELAY);
        if (race_scores is not { } label) yield break;
        label.Transform.KillTweens();
        label.Transform.TweenScale(FINISH_SCORES_SCALE, FINISH_SCORES_UP).SetUnscaled().OnComplete(() =>
        {
            label.Text = Managers.Score.current_race_stars.ToString(CultureInfo.InvariantCulture);
            label.Transform.TweenScale(1f, FINISH_SCORES_DOWN).SetUnscaled();
        });
    }

    // ----- the race -----

    public virtual void Show() { }
    public virtual void Hide() { }

    /// <summary>
    /// The race is live: the top panel slides in with the progress bar, and the booster badge when the player
    /// has one. A race resumed at a later stage (the game was closed in between) never showed its counters
    /// at a first stage: they come now, with the stars the race has so far.
    /// </summary>
    public virtual void ShowTopPanel()
    {
        topPanel?.TweenAnchoredPosition(Vector2.Zero, TOP_PANEL_SLIDE_TIME).SetEase(Ease.OutCubic);
        if (CTA_isScoreVis && race_scores is not null && race_scores.Transform.Parent?.GameObject.ActiveSelf == false)
        {
            var score = Managers.Score;
            race_scores.Text = score.current_race_stars.ToString(CultureInfo.InvariantCulture);
            SetCounterShown(race_scores, true);
            if (race_money is not null) race_money.Text = BraskTools.GetMoneyString(score.race_money);
            SetCounterShown(race_money, Constants.IS_INCREMENTAL);
        }
        progress_bar?.Show();
        float booster = Managers.World.player?.RACE_SPEED_UP_BOOSTER ?? 0f;
        if (booster > 0f && booster_icon is not null)
        {
            booster_icon.GetComponent<RectTransform>()!.AnchoredPosition =
                Constants.IS_INCREMENTAL ? InGameUIBuilder.BOOSTER_POS_BESIDE_MONEY : InGameUIBuilder.BOOSTER_POS;
            booster_icon.Show("+" + MathF.Round(booster * 100f).ToString(CultureInfo.InvariantCulture) + "%", float.PositiveInfinity);
        }
    }

    /// <summary>The player has finished: the badges and the bar go.</summary>
    public virtual void HideTopPanel()
    {
        isEndGame = true;
        foreach (var sticker in players_stickers) sticker.ResetSticker();
        progress_bar?.Hide();
        booster_icon?.Hide();
    }

    /// <summary>Every physics step of the live race, after the places.</summary>
    public virtual void UpdateProgress(int _per, int _current_pos, List<PlayerScoreData> _player_data)
    {
        if (!isInit || isEndGame) return;
        progress_bar?.UpdateProgress(_player_data, Managers.World.finish_pos_z, IsOutOfRace);
        if (!CTA_isRaceIbfoVis) return;
        FollowOverlaySize();
        _taken.Clear();
        for (int i = 0; i < _player_data.Count; i++)
        {
            var r = _player_data[i];
            if (r.id == WorldManager.PLAYER_ID || (uint)r.id >= (uint)players_stickers.Length) continue;
            var sticker = players_stickers[r.id];
            sticker.UpdateSticker(r.delta_pos, PlaceLabel(i));
            if (sticker.GameObject.ActiveSelf) KeepApart(sticker);
        }
    }

    static bool IsOutOfRace(int _id)
    {
        var bots = Managers.World.bots;
        return _id >= 0 && _id < bots.Length && bots[_id].isOutOfRace;
    }

    /// <summary>
    /// Bots in nearly the same direction would put their badges on top of each other: the later place
    /// slides along the edge beside the badges already placed (its arrow still points at its bot).
    /// </summary>
    void KeepApart(PlayerPosSticker sticker)
    {
        if (sticker.main_rt is not { } rt) return;
        var p = rt.AnchoredPosition;
        for (int pass = 0; pass < 2; pass++)
            foreach (var taken in _taken)
                if (Vector2.Distance(p, taken) < STICKER_SPACING) p = Beside(sticker, taken, p);
        rt.AnchoredPosition = p;
        _taken.Add(p);
    }

    static Vector2 Beside(PlayerPosSticker s, Vector2 taken, Vector2 p)
    {
        // On a side edge the badges stack up and down, on the top or bottom edge side by side.
        bool onSide = MathF.Abs(p.X) >= s.maxX - 1f;
        float from = onSide ? taken.Y : taken.X, at = onSide ? p.Y : p.X;
        float min = onSide ? s.minY : s.minX, max = onSide ? s.maxY : s.maxX;
        float dir = at >= from ? 1f : -1f;
        float moved = from + dir * STICKER_SPACING;
        if (moved > max || moved < min) moved = from - dir * STICKER_SPACING;
        return onSide ? new Vector2(p.X, moved) : new Vector2(moved, p.Y);
    }

    // ----- learning and the tutorial's hints -----

    /// <summary>The countdown's learning panel: it fades in after a short wait.</summary>
    public virtual void ShowLearning()
    {
        if (!CTA_isScoreVis || learning_cg is null) return;
        learning_cg.KillTweens();
        learning_cg.Alpha = 0f;
        learning_cg.GameObject.SetActive(true);
        learning_cg.TweenAlpha(1f, LEARNING_FADE_TIME).SetDelay(LEARNING_DELAY);
    }

    public virtual void HideLearning()
    {
        learning_cg?.KillTweens();
        learning_cg?.GameObject.SetActive(false);
    }

    public virtual void Show_Hold_to_Swing(bool _isContinue)
    {
        if (l_hold_label is not null) l_hold_label.Text = _isContinue ? CONTINUE_TO_HOLD : HOLD_TO_SWING;
        l_hold_to_swing?.SetActive(true);
    }

    public virtual void Show_Release_to_Fly() => l_release_to_fly?.SetActive(true);

    public virtual void Hide_Tut_lerarning()
    {
        l_hold_to_swing?.SetActive(false);
        l_release_to_fly?.SetActive(false);
    }

    // ----- other controls -----

    public virtual void RestartLevel() => Managers.World.RestartLevel(false);

    public virtual void CTA_Setup_IngameUI(bool _is_vis_scores, bool _is_vis_race_info)
    {
        CTA_isScoreVis = _is_vis_scores;
        CTA_isRaceIbfoVis = _is_vis_race_info;
        SetCounterShown(race_scores, _is_vis_scores);
    }
}
