using Tetherdash.Game.Bots;
using Tetherdash.Game.Core;
using Tetherdash.Game.Motion;
using Tetherdash.Game.Progression;
using Tetherdash.Game.Services;
using Tetherdash.Game.Studio;

namespace Tetherdash.Game.Flow;

/// <summary>
/// Every class-wide store of the game that a launch changes, listed once. Install resets them before
/// the game starts and Shutdown after it ends, so a second game in the same process (a restart, a
/// test) sees nothing of the first. A store added to the game belongs in <see cref="Reset"/>. The
/// content caches (racer content, track templates) stay: they hold only what their files say.
/// </summary>
public static class GameStatics
{
    /// <summary>Puts every class-wide store back to its start value and lets go of the last game's objects.</summary>
    public static void Reset()
    {
        Managers.Clear();
        PersistentSingletons.Clear();
        TessmarTools.Uninstall();
        TessmarPerformance.Reset();
        Constants.Reset();
        UserGameData.Reset();
        NicknameBase.Reset();
        FakeRaycastTool.Reset();
        CreativesTestApp.ResetStatics();
    }
}
