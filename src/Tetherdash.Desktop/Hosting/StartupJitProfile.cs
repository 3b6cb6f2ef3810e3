using System.Runtime;

namespace Tetherdash.Desktop.Hosting;

/// <summary>
/// A launch of the game notes which methods it had to compile while starting (the generic code the ahead-of-time
/// images cannot hold, most of it under the content readers) into a small file beside the program; the
/// next launch of the same kind reads it and compiles those methods on spare cores before the game asks
/// for them. A missing, stale or unwritable file only costs that head start: the runtime checks the file
/// and records afresh, and the game runs the same either way. Only the game's own launches record: a
/// bench, a report or a replay compiles other code and would leave the next launch no head start.
/// </summary>
public static class StartupJitProfile
{
    public const string Extension = ".jitprofile";

    /// <summary>Starts recording, and compiling ahead from the last launch of this kind (headless or window).</summary>
    public static void Start(bool headless)
    {
        ProfileOptimization.SetProfileRoot(AppContext.BaseDirectory);
        ProfileOptimization.StartProfile(FileName(headless));
    }

    /// <summary>"headless.jitprofile" or "window.jitprofile": the two kinds compile different code at start.</summary>
    public static string FileName(bool headless) => (headless ? "headless" : "window") + Extension;
}
