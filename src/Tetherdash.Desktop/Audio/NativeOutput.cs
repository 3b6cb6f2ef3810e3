using System.Runtime.InteropServices;

namespace Tetherdash.Desktop.Audio;

/// <summary>
/// Keeps what native code prints off the terminal: its standard output and error go to a scratch file
/// for the length of one call, and the text is handed back. The sound library's device search writes
/// dozens of lines there on a machine without sound; the game says it once in its own words instead.
/// Where the streams cannot be moved (not Linux, no scratch file) the call simply runs.
/// </summary>
static partial class NativeOutput
{
    const int StandardOutput = 1, StandardError = 2;

    public static string Capture(Action call)
    {
        FileStream? scratch = null;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                var path = Path.Combine(Path.GetTempPath(), $"tetherdash-native-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
                scratch = new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite, 4096, FileOptions.DeleteOnClose);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        if (scratch is null)
        {
            call();
            return "";
        }

        using (scratch)
        {
            int target = (int)scratch.SafeFileHandle.DangerousGetHandle();
            fflush(0);
            int savedOutput = dup(StandardOutput), savedError = dup(StandardError);
            bool moved = savedOutput >= 0 && savedError >= 0 && dup2(target, StandardOutput) >= 0 && dup2(target, StandardError) >= 0;
            try
            {
                call();
            }
            finally
            {
                // Whatever the C library still buffers belongs to the scratch file, not to the terminal.
                fflush(0);
                if (savedOutput >= 0) { dup2(savedOutput, StandardOutput); close(savedOutput); }
                if (savedError >= 0) { dup2(savedError, StandardError); close(savedError); }
            }
            if (!moved) return "";
            scratch.Position = 0;
            using var reader = new StreamReader(scratch, leaveOpen: true);
            return reader.ReadToEnd();
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int fd, int fd2);

    [LibraryImport("libc")]
    private static partial int close(int fd);

    [LibraryImport("libc")]
    private static partial int fflush(nint stream);
}
