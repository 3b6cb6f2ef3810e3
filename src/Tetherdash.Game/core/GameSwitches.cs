namespace Tetherdash.Game.Core;

/// <summary>
/// Switch sets a launch may choose for itself (the command line's options), applied once the game has put
/// every switch to its start value. They are stored nowhere, so a default game never sees them.
/// </summary>
public static class GameSwitches
{
    /// <summary>The first-generation racer: its own rope ball, crash into a limp ragdoll and respawn, and the guided tutorial.</summary>
    public static void FirstGeneration() => Constants.IS_VX_2_0 = false;
}
