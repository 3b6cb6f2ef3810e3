using System.Collections;
using System.Globalization;
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Platform;

namespace Tetherdash.Game.UI;

/// <summary>
/// The short texts that pop up over the race: the praise of a near miss (and the other praises the race
/// may offer), the floating "+N" of every star (and of money in the incremental mode) from a ring of six
/// floating numbers that several can share at once, and the finish message. Side positions are given for
/// the 1080-wide reference overlay and keep their share of the width on wider windows, so the texts
/// stay beside the racer rather than on it.
/// </summary>
public class MessageManager : Component
{
    public const float REFERENCE_WIDTH = 1080f;
    public static readonly Vector2 PRAISE_POS = new(-300f, 200f);
    public static readonly Vector2 PERFECT_START_POS = new(0f, 520f);
    /// <summary>Below the middle: the finish views frame the racer in the upper half.</summary>
    public static readonly Vector2 FINISH_POS = new(0f, -260f);
    public const float PRAISE_SCALE = 0.92f, PRAISE_GROW_TIME = 0.3f, PRAISE_FADE_TIME = 0.3f, PRAISE_CUT_TIME = 0.2f;
    public const float FINISH_SCALE = 1.35f, FINISH_GROW_TIME = 0.35f, FINISH_HIDE_DELAY = 1.5f;
    /// <summary>Floating numbers start this share of the overlay's width off its centre.</summary>
    public const float EARNING_SIDE = 0.35f;
    public const float STARS_Y = -650f, MONEY_Y = -550f, MONEY_SEQ_STEP = -35f;

    public const string NEAR_FALLBACK = "NEAR|BRAVE!|FEARLESS";
    public const string VICTORY_FALLBACK = "VICTORY";
    public const string PLACED_FALLBACK = "<size=60><color=#ffffff>YOU PLACED</color></SIZE><size=80> {#}</size>";

    // ----- scene references -----
    public EarningMessageController? pfb_earninmg_mess;
    public UiText? perfect_mess;
    public UiText? finish_mess;
    public Transform? messCont;

    // ----- scene settings -----
    /// <summary>Entry 0: star numbers; entry 1 + type: money numbers of that type.</summary>
    public Color[] msg_colors = [Color.FromHex("#ffd23f"), Color.FromHex("#ffd23f"), Color.FromHex("#7bd94a"), Color.FromHex("#3fb8ff")];
    /// <summary>Colour of the praise and finish messages (their white parts are tagged white).</summary>
    public Color default_color = Color.FromHex("#ffd23f");
    public int max_earning_mess = 6;
    public Vector2 defaulst_emess_pos = new(0f, 120f);

    // ----- state -----
    public string[] near_miss_mess = ["NEAR", "BRAVE!", "FEARLESS"];
    public string tr_str_victory = "";
    public string tr_str_placed = "";
    public EarningMessageController[] earning_mess = [];
    public bool isPerfectMess;
    public bool isCreated;
    /// <summary>Messages enabled; only the ad-creative studio clears it.</summary>
    public bool isActive = true;
    public int current_mess_id;

    [NotCopied] Routine? _praiseHide;
    [NotCopied] Routine? _finishHide;
    /// <summary>The messages' own draws (which praise, a number's sideways jitter), so showing them never moves the race's generator.</summary>
    [NotCopied] GameRandom? _looks;

    // ----- set-up -----

    public virtual void Init()
    {
        if (!isCreated)
        {
            CreateEarningMess();
            ReadPhrases();
            Engine.Phrases.LanguageChanged += UpdateLocalization;
            isCreated = true;
        }
        StopPraise();
        perfect_mess?.GameObject.SetActive(false);
        StopFinish();
        finish_mess?.GameObject.SetActive(false);
        isPerfectMess = false;
        current_mess_id = 0;
        for (int i = 0; i < earning_mess.Length; i++) earning_mess[i].Init(i, defaulst_emess_pos);
    }

    void CreateEarningMess()
    {
        if (pfb_earninmg_mess is null || messCont is null) return;
        earning_mess = new EarningMessageController[Math.Max(1, max_earning_mess)];
        for (int i = 0; i < earning_mess.Length; i++)
        {
            earning_mess[i] = Scene.Instantiate(pfb_earninmg_mess, messCont);
            earning_mess[i].GameObject.Name = "EarningMess_" + i;
        }
    }

    void ReadPhrases()
    {
        var phrases = Engine.Phrases;
        near_miss_mess = Upper(phrases.Translate("near_msgs", NEAR_FALLBACK)).Split('|');
        tr_str_victory = Upper(phrases.Translate("victory", VICTORY_FALLBACK));
        tr_str_placed = Upper(phrases.Translate("you_placed", PLACED_FALLBACK));
    }

    /// <summary>Every change of language reads the texts again.</summary>
    void UpdateLocalization(string _language) => ReadPhrases();

    protected override void OnDestroy()
    {
        if (isCreated) Engine.Phrases.LanguageChanged -= UpdateLocalization;
    }

    static string Upper(string text) => text.ToUpper(CultureInfo.InvariantCulture);

    /// <summary>An x of the reference overlay, at the same share of the actual overlay's width.</summary>
    float SideX(float x)
    {
        float width = messCont?.GameObject.GetComponent<RectTransform>()?.Rect.Width ?? REFERENCE_WIDTH;
        return x * MathF.Max(1f, width / REFERENCE_WIDTH);
    }

    // ----- praise -----

    public virtual void ShowNearMiss()
    {
        if (!isActive || near_miss_mess.Length == 0) return;
        PlaceMessage(PRAISE_POS);
        int praise = Looks.Range(0, near_miss_mess.Length);
        ShowPerfectMess(near_miss_mess[praise], 1f, PRAISE_SCALE);
        Managers.Audio.Race.OnNearMiss(praise);
    }

    public virtual void RingSpeedUp()
    {
        PlaceMessage(PRAISE_POS);
        ShowPerfectMess("SPEED UP", 1f, PRAISE_SCALE);
    }

    public virtual void BackFlip()
    {
        PlaceMessage(PRAISE_POS);
        ShowPerfectMess("<size=55>BACKFLIP</size>", 1.6f, PRAISE_SCALE);
    }

    public virtual void RingPerfect()
    {
        PlaceMessage(PRAISE_POS);
        ShowPerfectMess("<color=#ffffff>PERFECT!</color>\n<size=48>SPEED UP<color=#ffffff> X2</color></size>", 1f, PRAISE_SCALE);
    }

    public virtual void PerfectStart()
    {
        PlaceMessage(PERFECT_START_POS);
        ShowPerfectMess("PERFECT START!", 1.3f, 1.25f);
    }

    GameRandom Looks => _looks ??= new GameRandom(Engine.Random.Seed);

    void PlaceMessage(Vector2 pos)
    {
        if (perfect_mess is not null) perfect_mess.RectTransform.AnchoredPosition = new Vector2(SideX(pos.X), pos.Y);
    }

    /// <summary>A praise replaces the one on screen: grows in, stays <paramref name="_delay"/> s, fades out.</summary>
    public void ShowPerfectMess(string _mess, float _delay, float _scale)
    {
        if (perfect_mess is null) return;
        if (isPerfectMess) StopPraise();
        perfect_mess.Text = _mess;
        perfect_mess.Transform.LocalScale = Vector3.Zero;
        perfect_mess.Color = default_color;
        perfect_mess.GameObject.SetActive(true);
        perfect_mess.Transform.TweenScale(_scale, PRAISE_GROW_TIME);
        isPerfectMess = true;
        _praiseHide = StartRoutine(_HidePraise(_delay));
    }

    IEnumerator _HidePraise(float _delay)
    {
        yield return Wait.Seconds(_delay);
        FadePraise(PRAISE_FADE_TIME);
    }

    void FadePraise(float time)
    {
        perfect_mess?.TweenAlpha(0f, time).OnComplete(() =>
        {
            perfect_mess.GameObject.SetActive(false);
            isPerfectMess = false;
        });
    }

    void StopPraise()
    {
        StopRoutine(_praiseHide);
        _praiseHide = null;
        if (perfect_mess is null) return;
        perfect_mess.KillTweens();
        perfect_mess.Transform.KillTweens();
    }

    // ----- floating numbers -----

    public virtual void ShowEarningMess(int _value, bool _is_money, int _msg_color_type, float _seq_scale)
    {
        if (!isActive || earning_mess.Length == 0) return;
        current_mess_id = (current_mess_id + 1) % earning_mess.Length;
        string text;
        Vector2 pos;
        Color color;
        if (_is_money)
        {
            text = "+" + _value.ToString(CultureInfo.InvariantCulture) + " $";
            pos = new Vector2(SideX(EARNING_SIDE * REFERENCE_WIDTH), MONEY_SEQ_STEP * _seq_scale + MONEY_Y);
            color = ColorAt(_msg_color_type + 1);
        }
        else
        {
            text = "+" + _value.ToString(CultureInfo.InvariantCulture);
            pos = new Vector2(SideX(-EARNING_SIDE * REFERENCE_WIDTH), STARS_Y);
            color = ColorAt(0);
        }
        var number = earning_mess[current_mess_id];
        if (number.icon is not null) number.icon.Sprite = UiIcons.Get(_is_money ? UiIcons.Coin : UiIcons.Star);
        number.Show(text, pos, color, Looks.Range(-15, 15));
    }

    Color ColorAt(int index) => msg_colors.Length == 0 ? default_color : msg_colors[Math.Clamp(index, 0, msg_colors.Length - 1)];

    // ----- finish and hiding -----

    /// <summary>The finish message; <paramref name="_pos"/> is the player's 0-based place.</summary>
    public virtual void OnFinish(int _pos)
    {
        if (!isActive) return;
        bool victory = _pos == 0 && Managers.Score.isFinalRace;
        string text = victory
            ? "<color=#ffffff>" + tr_str_victory + "</color>\n<size=130>#1</size>"
            : tr_str_placed.Replace("{#}", "#" + (_pos + 1).ToString(CultureInfo.InvariantCulture));
        ShowFinishMess(text, FINISH_HIDE_DELAY);
    }

    public void ShowFinishMess(string _text, float _delay)
    {
        if (finish_mess is null) return;
        StopFinish();
        finish_mess.Text = _text;
        finish_mess.RectTransform.AnchoredPosition = FINISH_POS;
        finish_mess.Transform.LocalScale = Vector3.Zero;
        finish_mess.Color = default_color;
        finish_mess.GameObject.SetActive(true);
        finish_mess.Transform.TweenScale(FINISH_SCALE, FINISH_GROW_TIME);
        _finishHide = StartRoutine(_HideFinish(_delay));
    }

    IEnumerator _HideFinish(float _delay)
    {
        yield return Wait.Seconds(_delay);
        finish_mess?.TweenAlpha(0f, PRAISE_FADE_TIME).OnComplete(() => finish_mess.GameObject.SetActive(false));
    }

    void StopFinish()
    {
        StopRoutine(_finishHide);
        _finishHide = null;
        if (finish_mess is null) return;
        finish_mess.KillTweens();
        finish_mess.Transform.KillTweens();
    }

    /// <summary>The current floating number and the praise go; the finish message stays.</summary>
    public virtual void HideAllMessages()
    {
        if (earning_mess.Length > 0) earning_mess[current_mess_id % earning_mess.Length].Hide();
        if (!isPerfectMess) return;
        StopPraise();
        FadePraise(PRAISE_CUT_TIME);
    }

    public void CTA_Setup_Messages(bool _is_active) => isActive = _is_active;
}

/// <summary>
/// One floating "+N" with the icon of what was earned after it: rises 450 in 2 s from where it is shown
/// and fades out over its last 0.6 s.
/// </summary>
public class EarningMessageController : Component
{
    public const float RISE = 450f, RISE_TIME = 2f, HIDE_DELAY = 1.4f, FADE_TIME = 0.6f, CUT_TIME = 0.15f;

    public UiText? label;
    /// <summary>A star or a coin after the number.</summary>
    public UiImage? icon;
    /// <summary>Fades the number and its icon together.</summary>
    public CanvasGroup? group;
    public RectTransform? r_transform;
    public int id;
    public Vector2 default_pos;
    public float default_y;
    /// <summary>On screen.</summary>
    public bool isShow;
    /// <summary>Fading out.</summary>
    public bool isStartHide;

    [NotCopied] Routine? _fade;

    public virtual void Init(int _id, Vector2 _pos)
    {
        id = _id;
        default_pos = _pos;
        default_y = _pos.Y;
        Stop();
        if (r_transform is not null) r_transform.AnchoredPosition = _pos;
        Close();
    }

    /// <summary>Shows <paramref name="_mess"/> at <paramref name="_pos"/> moved <paramref name="_jitter"/> sideways; a number in flight starts again.</summary>
    public virtual void Show(string _mess, Vector2 _pos, Color _col, int _jitter)
    {
        if (label is null || r_transform is null) return;
        Stop();
        label.Text = _mess;
        label.Color = _col with { A = 1f };
        if (group is not null) group.Alpha = 1f;
        Transform.LocalScale = Vector3.One;
        r_transform.AnchoredPosition = new Vector2(_pos.X + _jitter, _pos.Y);
        r_transform.TweenAnchoredPositionY(_pos.Y + RISE, RISE_TIME).SetEase(Ease.Linear);
        isShow = true;
        isStartHide = false;
        GameObject.SetActive(true);
        _fade = StartRoutine(_Fade());
    }

    IEnumerator _Fade()
    {
        yield return Wait.Seconds(HIDE_DELAY);
        isStartHide = true;
        group?.TweenAlpha(0f, FADE_TIME).OnComplete(Close);
    }

    /// <summary>A number still rising and not yet fading goes quickly.</summary>
    public virtual void Hide()
    {
        if (!isShow || isStartHide) return;
        Stop();
        isStartHide = true;
        group?.TweenAlpha(0f, CUT_TIME).OnComplete(Close);
    }

    void Stop()
    {
        StopRoutine(_fade);
        _fade = null;
        group?.KillTweens();
        r_transform?.KillTweens();
        if (GameObject.Scene is not null) Transform.KillTweens();
    }

    void Close()
    {
        isShow = false;
        isStartHide = false;
        GameObject.SetActive(false);
    }
}
