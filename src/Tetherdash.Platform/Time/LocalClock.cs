namespace Tetherdash.Platform;

/// <summary>
/// The local date and time of the player's machine, for what the game counts in calendar days.
/// It reads the device clock unless a date is set (tests, tools), so a test can move the calendar
/// on without waiting for midnight. Nothing in a race reads it.
/// </summary>
public sealed class LocalClock
{
    DateTime? _fixed;

    /// <summary>The local date and time now.</summary>
    public DateTime Now => _fixed ?? ReadDevice();

    /// <summary>Today at midnight, local time.</summary>
    public DateTime Today => Now.Date;

    /// <summary>From now on the clock says <paramref name="local"/> and stands there until set again.</summary>
    public void Set(DateTime local) => _fixed = DateTime.SpecifyKind(local, DateTimeKind.Local);

    /// <summary>A set clock moves on by <paramref name="span"/>; the device clock is first fixed at its reading.</summary>
    public void Advance(TimeSpan span) => Set(Now + span);

    /// <summary>Back to the device clock.</summary>
    public void UseDevice() => _fixed = null;

#pragma warning disable RS0030 // the one reader of the device's calendar
    static DateTime ReadDevice() => DateTime.Now;
#pragma warning restore RS0030
}
