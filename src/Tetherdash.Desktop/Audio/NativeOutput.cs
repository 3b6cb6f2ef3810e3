using System.Runtime.InteropServices;

namespace Tetherdash.Desktop.Audio;

/// <summary>
/// Keeps what native code prints off the terminal: its standard output and error go to a scratch file
/// for the length of one call, and the text is handed back. The sound library's device search writes
/// dozens of lines there on a machine without sound; the game says it once in its own words instead.
/// Where the streams cannot be moved (not Linux, no scratch file, no C library to call) the call simply runs.
/// </summary>
static partial class NativeOutput
{
    const int StandardOutput = 1, StandardError = 2;

    public static string Capture(Action call)
    {
        using var scratch = OpenScratch();
        if (scratch is null || !TryMoveStreams(scratch, out int savedOutput, out int savedError))
        {
            call();
            return "";
        }
        try
        {
            call();
        }
        finally
        {
            // Whatever the C library still buffers belongs to the scratch file, not to the terminal.
            fflush(0);
            dup2(savedOutput, StandardOutput);
            dup2(savedError, StandardError);
            close(savedOutput);
            close(savedError);
        }
        scratch.Position = 0;
        using var reader = new StreamReader(scratch);
        return reader.ReadToEnd();
    }

    static FileStream? OpenScratch()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var path = Path.Combine(Path.GetTempPath(), $"tetherdash-native-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
            return new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite, 4096, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Points standard output and error at the scratch file, keeping copies of where they pointed.</summary>
    static bool TryMoveStreams(FileStream scratch, out int savedOutput, out int savedError)
    {
        savedOutput = savedError = -1;
        try
        {
            int target = (int)scratch.SafeFileHandle.DangerousGetHandle();
            fflush(0);
            savedOutput = dup(StandardOutput);
            savedError = dup(StandardError);
            if (savedOutput >= 0 && savedError >= 0 && dup2(target, StandardOutput) >= 0 && dup2(target, StandardError) >= 0) return true;
            if (savedOutput >= 0) { dup2(savedOutput, StandardOutput); close(savedOutput); }
            if (savedError >= 0) { dup2(savedError, StandardError); close(savedError); }
            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc")]
    private static partial int dup(int fd);

    [LibraryImport("libc")]
    private static partial int dup2(int fd, int fd2);

    [LibraryImport("libc")]
    private static partial int close(int fd);

    /// <summary>fflush(NULL): every C stream.</summary>
    [LibraryImport("libc")]
    private static partial int fflush(nint stream);
}
