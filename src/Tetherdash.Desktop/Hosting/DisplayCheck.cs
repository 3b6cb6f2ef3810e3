using System.Runtime.InteropServices;

namespace Tetherdash.Desktop.Hosting;

/// <summary>
/// Whether a window can be opened. Raylib's window call crashes the process when there is no display
/// or the display has no OpenGL, so the host asks first: on Linux an X display must be named, answer and
/// offer GLX (Wayland sessions provide one through XWayland); Windows and macOS always have a desktop.
/// </summary>
public static partial class DisplayCheck
{
    public static bool IsAvailable(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
            reason = string.IsNullOrWhiteSpace(wayland)
                ? "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run it on a desktop, or under xvfb-run)"
                : $"no X display: WAYLAND_DISPLAY is '{wayland}' but DISPLAY is not set (the window needs X11 or XWayland)";
            return false;
        }

        try
        {
            nint handle = XOpenDisplay(display);
            if (handle == 0)
            {
                reason = $"no display: the X display '{display}' does not answer";
                return false;
            }
            try
            {
                if (XQueryExtension(handle, "GLX", out _, out _, out _) == 0)
                {
                    reason = $"no OpenGL: the X display '{display}' lacks the GLX extension the window draws through " +
                             "(use a display with OpenGL; under Xvfb leave out '-extension GLX')";
                    return false;
                }
            }
            finally
            {
                XCloseDisplay(handle);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without libX11 we cannot ask; raylib needs it too, so this will fail later with its own message.
        }
        return true;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
