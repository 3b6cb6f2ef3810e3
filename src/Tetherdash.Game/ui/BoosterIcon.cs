using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game.UI;

/// <summary>
/// The badge of a running booster: it pops in, its ring empties over the booster's time (a booster for the
/// whole stage keeps it full) and then it shrinks away; while it is up its bolt pulses.
/// </summary>
public class BoosterIcon : Component, IUpdatable
{
    public const float POP_TIME = 0.4f;
    public const float PULSE_BASE = 0.9f, PULSE_AMPLITUDE = 0.15f, PULSE_STEP = 0.05f;

    public UiImage? fill;
    public Transform? star;
    public UiText? label;
    public bool isShown;
    public float phase;

    /// <summary>Shows the badge with <paramref name="_label"/>; it runs <paramref name="_time"/> s, or until hidden when that is infinite.</summary>
    public virtual void Show(string _label, float _time)
    {
        Transform.KillTweens();
        fill?.KillTweens();
        if (label is not null) label.Text = _label;
        if (fill is not null) fill.FillAmount = 1f;
        Transform.LocalScale = Vector3.Zero;
        GameObject.SetActive(true);
        isShown = true;
        Transform.TweenScale(1f, POP_TIME).SetEase(Ease.OutBack);
        if (float.IsFinite(_time) && _time > 0f) fill?.TweenFillAmount(0f, _time).SetEase(Ease.Linear).OnComplete(Hide);
    }

    public virtual void Hide()
    {
        if (!isShown) return;
        isShown = false;
        fill?.KillTweens();
        Transform.KillTweens();
        Transform.TweenScale(0f, POP_TIME).SetEase(Ease.InBack).OnComplete(() => GameObject.SetActive(false));
    }

    /// <summary>Off at once (a new race).</summary>
    public void HideNow()
    {
        isShown = false;
        fill?.KillTweens();
        Transform.KillTweens();
        GameObject.SetActive(false);
    }

    public void Update()
    {
        if (!isShown || star is null) return;
        phase = MathX.Repeat(phase + PULSE_STEP, MathF.Tau);
        star.LocalScale = new Vector3(PULSE_BASE + PULSE_AMPLITUDE * MathF.Sin(phase));
    }
}
