using System.Numerics;

namespace Tetherdash.Platform;

/// <summary>
/// Tweens of a transform's position, rotation and scale. Each reads its start value when it starts
/// (after its delay), targets the transform (so <see cref="TweenRunner.KillAll"/> with the transform or
/// its object kills it) and stops silently when the object is destroyed. The transform must be on an
/// object in a live scene.
/// </summary>
public static class TransformTweens
{
    public static Tween TweenPosition(this Transform transform, Vector3 to, float duration) =>
        Make(transform, duration, () => transform.Position, (from, t) => transform.Position = Tween.Lerp(from, to, t));

    public static Tween TweenLocalPosition(this Transform transform, Vector3 to, float duration) =>
        Make(transform, duration, () => transform.LocalPosition, (from, t) => transform.LocalPosition = Tween.Lerp(from, to, t));

    public static Tween TweenPositionX(this Transform transform, float to, float duration) =>
        Make(transform, duration, () => transform.Position.X, (from, t) => transform.Position = transform.Position with { X = Tween.Lerp(from, to, t) });

    public static Tween TweenPositionY(this Transform transform, float to, float duration) =>
        Make(transform, duration, () => transform.Position.Y, (from, t) => transform.Position = transform.Position with { Y = Tween.Lerp(from, to, t) });

    public static Tween TweenPositionZ(this Transform transform, float to, float duration) =>
        Make(transform, duration, () => transform.Position.Z, (from, t) => transform.Position = transform.Position with { Z = Tween.Lerp(from, to, t) });

    public static Tween TweenLocalPositionX(this Transform transform, float to, float duration) =>
        Make(transform, duration, () => transform.LocalPosition.X, (from, t) => transform.LocalPosition = transform.LocalPosition with { X = Tween.Lerp(from, to, t) });

    public static Tween TweenLocalPositionY(this Transform transform, float to, float duration) =>
        Make(transform, duration, () => transform.LocalPosition.Y, (from, t) => transform.LocalPosition = transform.LocalPosition with { Y = Tween.Lerp(from, to, t) });

    public static Tween TweenLocalPositionZ(this Transform transform, float to, float duration) =>
        Make(transform, duration, () => transform.LocalPosition.Z, (from, t) => transform.LocalPosition = transform.LocalPosition with { Z = Tween.Lerp(from, to, t) });

    /// <summary>Turns to a world rotation along the shorter arc.</summary>
    public static Tween TweenRotation(this Transform transform, Quaternion to, float duration) =>
        Make(transform, duration, () => transform.Rotation, (from, t) => transform.Rotation = Slerp(from, to, t));

    /// <summary>Turns to a local rotation along the shorter arc.</summary>
    public static Tween TweenLocalRotation(this Transform transform, Quaternion to, float duration) =>
        Make(transform, duration, () => transform.LocalRotation, (from, t) => transform.LocalRotation = Slerp(from, to, t));

    /// <summary>
    /// Turns the local Euler angles (degrees) linearly to <paramref name="to"/>: unlike a rotation tween it
    /// can spin more than half a turn (from (0, 0, 0) to (0, 360, 0) is one full turn).
    /// </summary>
    public static Tween TweenLocalEulerAngles(this Transform transform, Vector3 to, float duration) =>
        Make(transform, duration, () => transform.LocalEulerAngles, (from, t) => transform.LocalRotation = Rot.Euler(Tween.Lerp(from, to, t)));

    public static Tween TweenScale(this Transform transform, Vector3 to, float duration) =>
        Make(transform, duration, () => transform.LocalScale, (from, t) => transform.LocalScale = Tween.Lerp(from, to, t));

    /// <summary>Scales uniformly to <paramref name="to"/> on every axis.</summary>
    public static Tween TweenScale(this Transform transform, float to, float duration) =>
        transform.TweenScale(new Vector3(to), duration);

    /// <summary>Kills the tweens of this transform; see <see cref="TweenRunner.KillAll"/>.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) =>
        EngineOf(transform).Tweens.KillAll(transform, complete);

    static Tween Make<T>(Transform transform, float duration, Func<T> read, Action<T, float> write)
    {
        var engine = EngineOf(transform);
        T from = default!;
        return new Tween(engine.Tweens, duration, t => write(from, t), () => from = read(), transform);
    }

    static Engine EngineOf(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.GameObject.Scene?.Engine ?? throw new InvalidOperationException(
            $"Cannot tween '{transform.Name}': it is not in a live scene (a template, a detached part or a destroyed object).");
    }

    static Quaternion Slerp(Quaternion from, Quaternion to, float t) =>
        t == 0 ? from : t == 1 ? to : Quaternion.Normalize(Quaternion.Slerp(from, to, t));
}
