namespace Tetherdash.Platform;

/// <summary>
/// What a routine yields to say how long it waits. <c>yield return null</c> waits for the next frame,
/// yielding another <see cref="System.Collections.IEnumerator"/> runs it to its end first, and yielding
/// a <see cref="Routine"/> or a <see cref="Tween"/> waits until it has finished.
/// </summary>
/// <remarks>
/// Waits hold no state of their own, so one instance may be kept and yielded again and again. Every
/// wait but <see cref="EndOfFrame"/> and <see cref="FixedStep"/> is checked once a frame, right after
/// the updates, and never in the frame it was yielded in.
/// </remarks>
public sealed class Wait
{
    internal enum Kind { Frames, GameSeconds, RealSeconds, Until, While, EndOfFrame, FixedStep }

    internal readonly Kind WaitKind;
    internal readonly double Duration;
    internal readonly int FrameCount;
    internal readonly Func<bool>? Condition;

    Wait(Kind kind, double duration = 0, int frames = 1, Func<bool>? condition = null)
    {
        WaitKind = kind;
        Duration = duration;
        FrameCount = frames;
        Condition = condition;
    }

    /// <summary>Resumes in the next frame's routine pass (the same as yielding null).</summary>
    public static readonly Wait NextFrame = new(Kind.Frames);

    /// <summary>Resumes at the end of this frame, after the late updates and before objects are destroyed.</summary>
    public static readonly Wait EndOfFrame = new(Kind.EndOfFrame);

    /// <summary>
    /// Resumes right after the next fixed step's physics and its contact callbacks. Yielded from a fixed
    /// update, that is the step being run; frames without a fixed step keep it waiting.
    /// </summary>
    public static readonly Wait FixedStep = new(Kind.FixedStep);

    /// <summary>
    /// Waits <paramref name="seconds"/> of game time, so slow motion lengthens the wait. The deadline is
    /// counted from the moment the routine was due, not from the (later) frame it actually ran in; see
    /// <see cref="RoutineScheduler"/>. Zero or less resumes next frame.
    /// </summary>
    public static Wait Seconds(float seconds) => new(Kind.GameSeconds, TimeMath.Seconds(seconds));

    /// <summary>Waits <paramref name="seconds"/> of real time, whatever the time scale (pause menus, slow motion itself).</summary>
    public static Wait RealSeconds(float seconds) => new(Kind.RealSeconds, TimeMath.Seconds(seconds));

    /// <summary>Resumes <paramref name="frames"/> frames later; 1 (or less) is the next frame.</summary>
    public static Wait Frames(int frames) => frames <= 1 ? NextFrame : new(Kind.Frames, frames: frames);

    /// <summary>Resumes in the first frame, from the next one on, in which <paramref name="condition"/> holds.</summary>
    public static Wait Until(Func<bool> condition) =>
        new(Kind.Until, condition: condition ?? throw new ArgumentNullException(nameof(condition)));

    /// <summary>Resumes in the first frame, from the next one on, in which <paramref name="condition"/> no longer holds.</summary>
    public static Wait While(Func<bool> condition) =>
        new(Kind.While, condition: condition ?? throw new ArgumentNullException(nameof(condition)));

    public override string ToString() => WaitKind switch
    {
        Kind.GameSeconds => $"Wait.Seconds({Duration})",
        Kind.RealSeconds => $"Wait.RealSeconds({Duration})",
        Kind.Frames => FrameCount == 1 ? "Wait.NextFrame" : $"Wait.Frames({FrameCount})",
        _ => $"Wait.{WaitKind}",
    };
}
