namespace Tetherdash.Desktop.Hosting;

/// <summary>Process exit codes of the desktop executable.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>The game stopped on an error (a content file that cannot be used, a fault).</summary>
    public const int GameError = 1;
    /// <summary>A command line that cannot be run.</summary>
    public const int BadArguments = 2;
    /// <summary>No display to open the window on, or one without OpenGL.</summary>
    public const int NoDisplay = 3;
    public const int ScreenshotFailed = 4;
    /// <summary>Another running game holds the data folder (see <see cref="Platform.DataFolderLock"/>).</summary>
    public const int DataFolderInUse = 5;
}
