using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tetherdash.Desktop.Hosting;

/// <summary>
/// Whether a window can be opened. Raylib's window call crashes the process when there is no display
/// or the display has no OpenGL, so the host asks first: on Linux an X display must be named, answer and
/// offer GLX (Wayland sessions provide one through XWayland); Windows and macOS always have a desktop.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>Time a display may take to answer, for one that is resetting.</summary>
    static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(1);

    /// <summary>
    /// A connection to the display, to hold until the window is open; null, with the reason, when no window
    /// can be opened. An X server resets when its last client leaves (Xvfb does by default) and turns new
    /// clients away meanwhile, so a check that let go of the display before the window opened could leave
    /// the window with no display, which raylib answers with a crash. Holding this connection keeps the
    /// server from resetting.
    /// </summary>
    public static DisplayConnection? Connect(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new DisplayConnection(0);

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
            reason = string.IsNullOrWhiteSpace(wayland)
                ? "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run it on a desktop, or under xvfb-run)"
                : $"no X display: WAYLAND_DISPLAY is '{wayland}' but DISPLAY is not set (the window needs X11 or XWayland)";
            return null;
        }

        try
        {
            // A server in the middle of a reset (another program's last client just left) answers a moment later.
            var waited = Stopwatch.StartNew();
            nint handle;
            while ((handle = XOpenDisplay(display)) == 0 && waited.Elapsed < AnswerTimeout) Thread.Sleep(50);
            if (handle == 0)
            {
                reason = $"no display: the X display '{display}' does not answer";
                return null;
            }
            var connection = new DisplayConnection(handle);
            if (XQueryExtension(handle, "GLX", out _, out _, out _) == 0)
            {
                connection.Dispose();
                reason = $"no OpenGL: the X display '{display}' lacks the GLX extension the window draws through " +
                         "(use a display with OpenGL; under Xvfb leave out '-extension GLX')";
                return null;
            }
            return connection;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without libX11 we cannot ask; raylib needs it too, so this will fail later with its own message.
            return new DisplayConnection(0);
        }
    }

    /// <summary>An open connection to the X display (or nothing to hold, elsewhere); closed when disposed.</summary>
    public sealed class DisplayConnection : IDisposable
    {
        nint _handle;

        internal DisplayConnection(nint handle) => _handle = handle;

        public void Dispose()
        {
            if (_handle != 0) XCloseDisplay(_handle);
            _handle = 0;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
