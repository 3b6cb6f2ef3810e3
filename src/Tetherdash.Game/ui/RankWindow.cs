using System.Globalization;
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;

namespace Tetherdash.Game.UI;

/// <summary>
/// The standings board of the end screen: a row per racer in the order they finished, each with its
/// place and the stars it earned; the racer eliminated in this stage is struck through once the
/// screen is up, and the racers out since an earlier stage stay struck through below the others.
/// </summary>
public class RankWindow : Component
{
    public RankPlayerItem[] player_items = [];
    public RectTransform? cont;
    public bool isCreated;
    public int user_count = 5;

    /// <summary>The standings the board was last filled from, and the racer eliminated in them.</summary>
    public List<PlayerScoreData>? data;
    public int current_last_place_id = -1;

    /// <summary>Fills the rows from the sorted standings and shows the board.</summary>
    public virtual void Init(List<PlayerScoreData> _data, int _current_last_place_id)
    {
        data = _data;
        current_last_place_id = _current_last_place_id;
        int rows = Math.Min(user_count, player_items.Length);
        for (int i = 0; i < player_items.Length; i++)
        {
            if (i < rows && i < _data.Count) player_items[i].Init(i, _data[i], _current_last_place_id);
            else player_items[i].GameObject.SetActive(false);
        }
        isCreated = true;
        GameObject.SetActive(true);
    }

    /// <summary>Strikes through the racer eliminated in this stage (the screen has come up).</summary>
    public void AnimateEliminationCrossingLine()
    {
        foreach (var item in player_items)
            if (item.isCurrentEliminated && item.GameObject.ActiveSelf) item.AnimateCrossingLine();
    }
}

/// <summary>One row of the standings board.</summary>
public class RankPlayerItem : Component
{
    public const float CROSS_DELAY = 0.8f, CROSS_TIME = 0.5f;
    public const float OUT_MARK_POP = 1.8f, OUT_MARK_TIME = 0.27f;
    /// <summary>How much the row of a racer out since an earlier stage is faded.</summary>
    public const float OUT_ROW_ALPHA = 0.55f;
    public const float BOT_NAME_SIZE = 50f;
    public static readonly Vector2 BOT_NAME_POS = new(-7f, 0f);

    public RectTransform? r_transform;
    /// <summary>The player's name: shown as typed (no rich text).</summary>
    public UiText? user_name_label_std;
    public UiText? user_name_label_tmpro;
    public UiText? user_place_label;
    public UiText? user_score_label;
    /// <summary>The star beside the stars earned.</summary>
    public UiImage? score_star;
    public GameObject? out_mark;
    public RectTransform? crossing_line;
    public UiImage? main_bkg;
    public Color gold_color = Color.FromHex("#ffc93c");
    public Color grey_color = Color.FromHex("#5b6275");
    public Color[] bkg_colors = [Color.FromHex("#2c3a66"), Color.FromHex("#24305a")];
    /// <summary>The place and stars on a bot's row, and on the player's gold one.</summary>
    public Color text_color = Color.White;
    public Color player_text_color = Color.FromHex("#1a2240");
    public Color default_color;
    /// <summary>Fades the whole row (racers out since an earlier stage).</summary>
    public CanvasGroup? row_group;
    public bool isInit;
    public bool isCurrentEliminated;

    [NotCopied] Routine? _cross;

    /// <summary>The row of <paramref name="_data"/> at 0-based <paramref name="_place"/>.</summary>
    public virtual void Init(int _place, PlayerScoreData _data, int _current_last_place_id)
    {
        StopCrossing();
        GameObject.SetActive(true);
        if (!isInit)
        {
            if (main_bkg is not null) default_color = main_bkg.Color;
            isInit = true;
        }
        isCurrentEliminated = false;
        if (row_group is not null) row_group.Alpha = 1f;
        SetPlaceText(_place);

        bool isOut = _data.pos < 0f || _data.isOutOfRace;
        if (isOut)
        {
            SetScore("");
            if (_data.id == _current_last_place_id)
            {
                // Struck through when the screen comes up; until then it still shows its place.
                isCurrentEliminated = true;
                out_mark?.SetActive(false);
                user_place_label?.GameObject.SetActive(true);
                crossing_line?.GameObject.SetActive(false);
            }
            else
            {
                out_mark?.SetActive(true);
                if (out_mark is not null) out_mark.Transform.LocalScale = Vector3.One;
                user_place_label?.GameObject.SetActive(false);
                ShowCrossingLine(1f);
                if (row_group is not null) row_group.Alpha = OUT_ROW_ALPHA;
            }
        }
        else
        {
            user_place_label?.GameObject.SetActive(true);
            SetScore("+" + _data.reward.ToString(CultureInfo.InvariantCulture));
            out_mark?.SetActive(false);
            crossing_line?.GameObject.SetActive(false);
        }

        bool isPlayer = _data.id == WorldManager.PLAYER_ID;
        var ink = isPlayer ? player_text_color : text_color;
        if (user_place_label is not null) user_place_label.Color = ink;
        if (user_score_label is not null) user_score_label.Color = ink;
        // On the gold row the gold star is drawn dark, to stand out.
        if (score_star is not null) score_star.Color = isPlayer ? player_text_color : Color.White;
        if (isPlayer)
        {
            user_name_label_tmpro?.GameObject.SetActive(false);
            if (user_name_label_std is not null)
            {
                user_name_label_std.Text = UserGameData.user_name ?? UserGameData.DEFAULT_USER_NAME;
                user_name_label_std.GameObject.SetActive(true);
            }
            if (main_bkg is not null) main_bkg.Color = gold_color;
        }
        else
        {
            user_name_label_std?.GameObject.SetActive(false);
            if (user_name_label_tmpro is not null)
            {
                user_name_label_tmpro.Text = _data.name;
                user_name_label_tmpro.FontSize = BOT_NAME_SIZE;
                user_name_label_tmpro.RectTransform.AnchoredPosition = BOT_NAME_POS;
                user_name_label_tmpro.GameObject.SetActive(true);
            }
            if (main_bkg is not null)
                main_bkg.Color = isOut && !isCurrentEliminated ? grey_color
                    : bkg_colors.Length > 0 ? bkg_colors[_place % bkg_colors.Length] : default_color;
        }
    }

    /// <summary>The line grows across the row after a moment; the out mark pops in as it starts.</summary>
    public void AnimateCrossingLine()
    {
        StopCrossing();
        ShowCrossingLine(0f);
        _cross = StartRoutine(_CrossOut());
    }

    System.Collections.IEnumerator _CrossOut()
    {
        yield return Wait.RealSeconds(CROSS_DELAY);
        _cross = null;
        crossing_line?.Transform.TweenScale(Vector3.One, CROSS_TIME).SetUnscaled();
        if (out_mark is not null)
        {
            out_mark.SetActive(true);
            out_mark.Transform.LocalScale = new Vector3(OUT_MARK_POP);
            out_mark.Transform.TweenScale(1f, OUT_MARK_TIME).SetEase(Ease.InBack).SetUnscaled();
        }
        user_place_label?.GameObject.SetActive(false);
        if (main_bkg is not null) main_bkg.TweenColor(grey_color, CROSS_TIME).SetUnscaled();
    }

    void ShowCrossingLine(float width)
    {
        if (crossing_line is null) return;
        crossing_line.Transform.KillTweens();
        crossing_line.GameObject.SetActive(true);
        crossing_line.Transform.LocalScale = new Vector3(width, 1f, 1f);
    }

    void StopCrossing()
    {
        if (_cross is not null) StopRoutine(_cross);
        _cross = null;
        crossing_line?.Transform.KillTweens();
        out_mark?.Transform.KillTweens();
        main_bkg?.KillTweens();
    }

    void SetPlaceText(int _place)
    {
        if (user_place_label is not null)
            user_place_label.Text = "<size=47>#</size> " + (_place + 1).ToString(CultureInfo.InvariantCulture);
    }

    void SetScore(string _text)
    {
        if (user_score_label is null) return;
        user_score_label.Text = _text;
        score_star?.GameObject.SetActive(_text.Length > 0);
    }
}
