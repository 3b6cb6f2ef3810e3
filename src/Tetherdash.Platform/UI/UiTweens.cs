using System.Numerics;

namespace Tetherdash.Platform;

/// <summary>
/// Tweens of interface values: colours and alphas of graphics and canvas groups, fill amounts, sizes and
/// anchored positions. Like the transform tweens, each reads its start value when it starts (after its
/// delay), targets its component (<c>component.KillTweens()</c> stops them) and stops silently when the
/// component is destroyed. Interface tweens usually run during menus: add <c>.SetUnscaled()</c> to make
/// them ignore slow motion.
/// </summary>
public static class UiTweens
{
    public static Tween TweenColor(this UiGraphic graphic, Color to, float duration) =>
        Make(graphic, duration, () => graphic.Color, (from, t) => graphic.Color = Color.LerpUnclamped(from, to, t));

    /// <summary>Fades the colour's alpha, keeping its hue.</summary>
    public static Tween TweenAlpha(this UiGraphic graphic, float to, float duration) =>
        Make(graphic, duration, () => graphic.Color.A, (from, t) => graphic.Color = graphic.Color with { A = Lerp(from, to, t) });

    public static Tween TweenAlpha(this CanvasGroup group, float to, float duration) =>
        Make(group, duration, () => group.Alpha, (from, t) => group.Alpha = Lerp(from, to, t));

    public static Tween TweenFillAmount(this UiImage image, float to, float duration) =>
        Make(image, duration, () => image.FillAmount, (from, t) => image.FillAmount = Lerp(from, to, t));

    public static Tween TweenSizeDelta(this RectTransform rect, Vector2 to, float duration) =>
        Make(rect, duration, () => rect.SizeDelta, (from, t) => rect.SizeDelta = Vector2.Lerp(from, to, t));

    public static Tween TweenAnchoredPosition(this RectTransform rect, Vector2 to, float duration) =>
        Make(rect, duration, () => rect.AnchoredPosition, (from, t) => rect.AnchoredPosition = Vector2.Lerp(from, to, t));

    public static Tween TweenAnchoredPositionX(this RectTransform rect, float to, float duration) =>
        Make(rect, duration, () => rect.AnchoredPosition.X, (from, t) => rect.AnchoredPosition = rect.AnchoredPosition with { X = Lerp(from, to, t) });

    public static Tween TweenAnchoredPositionY(this RectTransform rect, float to, float duration) =>
        Make(rect, duration, () => rect.AnchoredPosition.Y, (from, t) => rect.AnchoredPosition = rect.AnchoredPosition with { Y = Lerp(from, to, t) });

    public static Tween TweenFontSize(this UiText text, float to, float duration) =>
        Make(text, duration, () => text.FontSize, (from, t) => text.FontSize = Lerp(from, to, t));

    /// <summary>Kills the tweens that target this component (not those of its transform); see <see cref="TweenRunner.KillAll"/>.</summary>
    public static int KillTweens(this Component component, bool complete = false) =>
        EngineOf(component).Tweens.KillAll(component, complete);

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static Tween Make<T>(Component target, float duration, Func<T> read, Action<T, float> write)
    {
        var engine = EngineOf(target);
        T from = default!;
        return new Tween(engine.Tweens, duration, t => write(from, t), () => from = read(), target);
    }

    static Engine EngineOf(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.GameObject.Scene?.Engine ?? throw new InvalidOperationException(
            $"Cannot tween {component}: it is not in a live scene (a template, a detached part or a destroyed object).");
    }
}
