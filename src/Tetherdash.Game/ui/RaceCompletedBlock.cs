using System.Collections;
using System.Globalization;
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;

namespace Tetherdash.Game.UI;

/// <summary>
/// The celebration of a completed race on the end screen: the cup pops up over turning rays with a
/// burst of confetti, the race's stars count up, the level bar fills with them (through a level gained,
/// when they reach it) and what the race opened is named: the skins of a level gained, or the next race.
/// It only shows what the next set-up will credit; the crediting itself stays with the score keeper.
/// </summary>
public class RaceCompletedBlock : Component
{
    public const float CUP_POP_TIME = 0.5f, RAYS_TURN_TIME = 9f;
    public const float STARS_DELAY = 0.5f, STARS_TIME = 0.9f;
    public const float BAR_DELAY = 1.1f, BAR_TIME = 1.1f, LEVEL_POP_TIME = 0.25f, BAR_REFILL_TIME = 0.6f;
    public const float UNLOCK_FADE = 0.35f;
    public const int CONFETTI = 28;

    public RectTransform? cup;
    public RectTransform? rays;
    public UiText? stars_label;
    public UiText? level_label;
    public UiImage? level_fill;
    public UiText? level_score_label;
    public UiText? unlocked_label;
    /// <summary>The unlocked line with its backing, shown and hidden together.</summary>
    public GameObject? unlocked_row;
    public RectTransform? confetti;

    /// <summary>What the celebration shows: the stars, the level and bar before and after them, and what opened.</summary>
    public int race_stars;
    public int level_from, level_to;
    public int stars_to, target_to;
    public float fill_from, fill_to;
    public string unlocked_text = "";
    public bool isPlaying;

    [NotCopied] Routine? _play;

    GameObject? UnlockedRow => unlocked_row ?? unlocked_label?.GameObject;

    /// <summary>Shows the race just completed: <paramref name="score"/> holds its stars, not yet credited.</summary>
    public virtual void Play(ScoreManager score)
    {
        Hide();
        race_stars = score.current_race_stars;
        level_from = score.current_level;
        int stars = score.current_stars;
        int target = ScoreManager.TargetStars(level_from);
        fill_from = Fraction(stars, target);
        level_to = level_from;
        stars_to = stars;
        target_to = ScoreManager.CreditStars(ref level_to, ref stars_to, race_stars);
        fill_to = Fraction(stars_to, target_to);
        unlocked_text = UnlockedText(score.current_race);

        GameObject.SetActive(true);
        isPlaying = true;
        _play = StartRoutine(_Play(stars, target));
    }

    public virtual void Hide()
    {
        if (_play is not null) StopRoutine(_play);
        _play = null;
        isPlaying = false;
        foreach (var t in new[] { cup?.Transform, rays?.Transform, level_label?.Transform }) t?.KillTweens();
        level_fill?.KillTweens();
        unlocked_label?.KillTweens();
        if (confetti is not null)
            for (int i = 0; i < confetti.Transform.ChildCount; i++)
            {
                var piece = confetti.Transform.GetChild(i);
                piece.KillTweens();
                piece.GameObject.GetComponent<RectTransform>()?.KillTweens();
                piece.GameObject.SetActive(false);
            }
        GameObject.SetActive(false);
    }

    IEnumerator _Play(int _stars_from, int _target_from)
    {
        SetLevel(level_from);
        SetBar(fill_from, _stars_from, _target_from);
        if (stars_label is not null) stars_label.Text = StarsText(0);
        UnlockedRow?.SetActive(false);

        if (cup is not null)
        {
            cup.Transform.LocalScale = Vector3.Zero;
            cup.Transform.TweenScale(1f, CUP_POP_TIME).SetEase(Ease.OutBack).SetUnscaled();
        }
        rays?.Transform.TweenLocalEulerAngles(new Vector3(0f, 0f, -360f), RAYS_TURN_TIME).SetEase(Ease.Linear).SetLoops(-1).SetUnscaled();
        BurstConfetti();

        yield return Wait.RealSeconds(STARS_DELAY);
        if (stars_label is not null)
        {
            var label = stars_label;
            Tween.Float(Engine, 0f, race_stars, STARS_TIME, v => label.Text = StarsText((int)MathF.Round(v)))
                .SetEase(Ease.OutCubic).SetUnscaled().SetTarget(label);
        }

        yield return Wait.RealSeconds(BAR_DELAY - STARS_DELAY);
        if (level_to > level_from)
        {
            // Up to the top, the new level, then on from empty with what is left over.
            yield return FillBar(1f, _target_from, _target_from, BAR_TIME * (1f - fill_from));
            SetLevel(level_to);
            if (level_label is not null)
            {
                var t = level_label.Transform;
                t.LocalScale = new Vector3(1.6f);
                t.TweenScale(1f, LEVEL_POP_TIME).SetEase(Ease.OutBack).SetUnscaled();
            }
            SetBar(0f, 0, target_to);
            yield return FillBar(fill_to, stars_to, target_to, BAR_REFILL_TIME);
        }
        else yield return FillBar(fill_to, stars_to, target_to, BAR_TIME);

        if (unlocked_label is not null)
        {
            unlocked_label.Text = unlocked_text;
            var c = unlocked_label.Color;
            unlocked_label.Color = c with { A = 0f };
            UnlockedRow?.SetActive(true);
            unlocked_label.TweenAlpha(1f, UNLOCK_FADE).SetUnscaled();
            var row = UnlockedRow!.Transform;
            row.LocalScale = new Vector3(1.3f);
            row.TweenScale(1f, UNLOCK_FADE).SetEase(Ease.OutBack).SetUnscaled();
        }
        _play = null;
        isPlaying = false;
    }

    /// <summary>Fills the bar to <paramref name="_to"/>, its label counting up to <paramref name="_score"/> of <paramref name="_target"/>.</summary>
    IEnumerator FillBar(float _to, int _score, int _target, float _time)
    {
        if (level_fill is null) yield break;
        float from = level_fill.FillAmount;
        int scoreFrom = (int)MathF.Round(from * _target);
        var fill = level_fill;
        var tween = Tween.Float(Engine, 0f, 1f, Math.Max(_time, 0.05f), t =>
        {
            fill.FillAmount = MathX.Lerp(from, _to, t);
            SetScoreText((int)MathF.Round(MathX.Lerp(scoreFrom, _score, t)), _target);
        }).SetEase(Ease.OutCubic).SetUnscaled().SetTarget(fill);
        yield return tween;
    }

    void SetBar(float _fill, int _score, int _target)
    {
        if (level_fill is not null) level_fill.FillAmount = _fill;
        SetScoreText(_score, _target);
    }

    void SetScoreText(int _score, int _target)
    {
        if (level_score_label is not null)
            level_score_label.Text = BraskTools.GetDotedString(_score) + " / " + BraskTools.GetDotedString(_target);
    }

    void SetLevel(int _level)
    {
        if (level_label is not null)
            level_label.Text = Engine.Phrases.Translate("level_num", "LEVEL #").ToUpperInvariant().Replace("#", _level.ToString(CultureInfo.InvariantCulture));
    }

    static string StarsText(int _stars) => "+" + BraskTools.GetDotedString(_stars) + " <sprite=0>";

    /// <summary>The skins the level gained opens (not those already unlocked by video); else the next race.</summary>
    string UnlockedText(int _next_race)
    {
        var phrases = Engine.Phrases;
        var names = new List<string>();
        if (level_to > level_from && Managers.IsLiveIn(Engine))
            foreach (var skin in Managers.Of(Engine).Spawner.SkinsBase)
                if (skin.unlockLevel > level_from && skin.unlockLevel <= level_to && !skin.isUnlocked)
                    names.Add(skin.skin_name.ToUpperInvariant());
        if (names.Count > 0)
            return phrases.Translate("new_skin_unlocked", "NEW SKIN UNLOCKED: #").ToUpperInvariant().Replace("#", string.Join(", ", names));
        return phrases.Translate("race_unlocked", "RACE # UNLOCKED").ToUpperInvariant().Replace("#", _next_race.ToString(CultureInfo.InvariantCulture));
    }

    static float Fraction(int _stars, int _target) => _target > 0 ? MathX.Clamp01((float)_stars / _target) : 0f;

    /// <summary>
    /// Confetti falls from above the cup. The pieces are spread by a fixed pattern, not by the game's
    /// random generator, which belongs to the race.
    /// </summary>
    void BurstConfetti()
    {
        if (confetti is null) return;
        var t = confetti.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var piece = t.GetChild(i);
            var rect = piece.GameObject.GetComponent<RectTransform>();
            if (rect is null) continue;
            float u = Fract(i * 0.618034f), v = Fract(i * 0.41421f + 0.3f);
            var from = new Vector2(MathX.Lerp(-460f, 460f, u), 80f + 160f * v);
            var to = new Vector2(from.X + MathX.Lerp(-120f, 120f, v), -520f - 200f * u);
            float time = 1.6f + 1.1f * v, delay = 0.15f * Fract(i * 0.7548f);
            rect.AnchoredPosition = from;
            piece.LocalEulerAngles = new Vector3(0f, 0f, 360f * u);
            piece.GameObject.SetActive(true);
            rect.TweenAnchoredPosition(to, time).SetDelay(delay).SetEase(Ease.InQuad).SetUnscaled()
                .OnComplete(() => piece.GameObject.SetActive(false));
            piece.TweenLocalEulerAngles(new Vector3(0f, 0f, 360f * u + (i % 2 == 0 ? 540f : -540f)), time).SetDelay(delay).SetEase(Ease.Linear).SetUnscaled();
        }
    }

    static float Fract(float x) => x - MathF.Floor(x);
}
