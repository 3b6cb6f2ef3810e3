using System.Collections;
using System.Globalization;
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Platform;

namespace Tetherdash.Game.UI;

/// <summary>
/// The rank block of the home screen: the player's level and the star bar towards the next level.
/// Credited stars grow the bar; a level gained shows the new number with a pop and the bar starts
/// again from empty towards the stars left over.
/// </summary>
public class MainRankController : Component
{
    /// <summary>Wait between the bar's growth and the level's change, and after it.</summary>
    public const float LEVEL_STEP_DELAY = 2.3f;
    public const float LEVEL_POP_SCALE = 1.7f, LEVEL_POP_TIME = 0.22f, LEVEL_BACK_TIME = 0.32f;
    /// <summary>The block's size (narrower in the incremental mode, where the money block sits beside it).</summary>
    public static readonly Vector2 BLOCK_SIZE = new(720, 130), BLOCK_SIZE_INCREMENTAL = new(650, 130);

    public UiText? current_level;
    public RankProgressBar? p_bar;
    public RectTransform? r_transform;
    public bool isInit;
    public bool isHide = true;
    /// <summary>The level shown.</summary>
    public int c_level;

    [NotCopied] Routine? _update;

    /// <summary>Shows a level and its bar as they are; <paramref name="_isUpdated"/> also stops a crediting under way.</summary>
    public virtual void Init(int _level, int _score, int _target_score, bool _isUpdated)
    {
        c_level = _level;
        SetLevelText(_level);
        p_bar?.Init(_score, _target_score);
        Show();
        if (_isUpdated && _update is not null)
        {
            StopRoutine(_update);
            _update = null;
        }
        if (isInit) return;
        r_transform?.SetSize(Constants.IS_INCREMENTAL ? BLOCK_SIZE_INCREMENTAL : BLOCK_SIZE);
        isInit = true;
    }

    /// <summary>Stars credited: the bar grows by them, then the level (if gained) and the bar catch up.</summary>
    public virtual void UpdateStars(int _add_stars, int _new_scores, int _new_target_scores, int _new_level)
    {
        Show();
        p_bar?.ProgressUpdate(_add_stars, 0);
        if (_update is not null) StopRoutine(_update);
        _update = StartRoutine(_UpdateLevel(_new_scores, _new_target_scores, _new_level));
    }

    IEnumerator _UpdateLevel(int _new_scores, int _new_target_scores, int _new_level)
    {
        yield return Wait.Seconds(LEVEL_STEP_DELAY);
        if (c_level < _new_level)
        {
            SetLevelText(_new_level);
            if (current_level is not null)
            {
                var t = current_level.Transform;
                t.KillTweens();
                t.TweenScale(LEVEL_POP_SCALE, LEVEL_POP_TIME).OnComplete(() => t.TweenScale(1f, LEVEL_BACK_TIME));
            }
            c_level = _new_level;
            p_bar?.ProgressUpdate(_new_scores, _new_target_scores);
            yield return Wait.Seconds(LEVEL_STEP_DELAY);
        }
        _update = null;
        Init(_new_level, _new_scores, _new_target_scores, true);
    }

    void SetLevelText(int _level)
    {
        if (current_level is not null) current_level.Text = _level.ToString(CultureInfo.InvariantCulture);
    }

    public virtual void Show()
    {
        isHide = false;
        GameObject.SetActive(true);
    }

    public virtual void Hide()
    {
        isHide = true;
        GameObject.SetActive(false);
    }
}

/// <summary>The star bar: its fill and the label "stars / target".</summary>
public class RankProgressBar : Component
{
    public const float GROW_DELAY = 1f, GROW_TIME = 1.23f;

    public UiText? score_label;
    public UiImage? fill_bar;
    public int score;
    public int target_score;
    public float per;

    [NotCopied] Tween? _grow;

    public void Init(int _score, int _target_score)
    {
        _grow?.Kill();
        _grow = null;
        score = _score;
        target_score = _target_score;
        per = Fraction(score);
        if (fill_bar is not null) fill_bar.FillAmount = per;
        UpdateScoreLabel();
    }

    public void UpdateScoreLabel()
    {
        if (score_label is not null)
            score_label.Text = BraskTools.GetDotedString(score) + " / " + BraskTools.GetDotedString(target_score);
    }

    /// <summary>
    /// The bar grows by <paramref name="_add_scores"/> after a moment; a new target above 0 first
    /// empties it for the next level.
    /// </summary>
    public void ProgressUpdate(int _add_scores, int _new_target_score)
    {
        _grow?.Kill();
        if (_new_target_score > 0)
        {
            score = 0;
            target_score = _new_target_score;
            per = 0f;
            if (fill_bar is not null) fill_bar.FillAmount = 0f;
            UpdateScoreLabel();
        }
        if (fill_bar is not null)
        {
            float to = Fraction(_add_scores + score);
            _grow = fill_bar.TweenFillAmount(to, GROW_TIME).SetDelay(GROW_DELAY).SetEase(Ease.OutCubic)
                .OnUpdate(() =>
                {
                    per = fill_bar.FillAmount;
                    score = (int)(per * target_score);
                    UpdateScoreLabel();
                })
                .OnComplete(() => _grow = null);
        }
    }

    float Fraction(int _score) => target_score > 0 ? MathX.Clamp01((float)_score / target_score) : 0f;
}
