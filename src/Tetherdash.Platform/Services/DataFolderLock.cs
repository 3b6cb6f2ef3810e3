using System.Globalization;
using System.Text;

namespace Tetherdash.Platform;

/// <summary>
/// One running game per data folder. The holder keeps "tetherdash.lock" in the folder open with an
/// exclusive lock of the operating system, which lets it go when the process ends however it ends, so
/// a game that crashed or was killed never blocks the next start. The file itself stays in the folder
/// (deleting it on the way out would let two later games lock two different files); it holds the
/// process id of the last holder, for a person looking into the folder.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tetherdash.lock";

    FileStream? _stream;

    DataFolderLock(string path, FileStream stream)
    {
        FilePath = path;
        _stream = stream;
    }

    public string FilePath { get; }

    /// <summary>
    /// Takes the folder's lock, creating the folder when needed; null when another running game holds
    /// it. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the lock
    /// file cannot be made at all (a folder that cannot be written to).
    /// </summary>
    public static DataFolderLock? TryTake(string directory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        var dir = Path.GetFullPath(directory);
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, FileName);
        FileStream stream;
        try
        {
            // FileShare.None is the exclusive lock: flock on Unix, a sharing lock on Windows.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return null;
        }
        try
        {
            var note = Encoding.UTF8.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.SetLength(0);
            stream.Write(note);
            stream.Flush();
        }
        catch (IOException)
        {
            // The note is only for people; the lock is what counts.
        }
        return new DataFolderLock(path, stream);
    }

    /// <summary>Whether an open failed because another handle holds the file's lock (not for any other reason).</summary>
    static bool IsHeldElsewhere(IOException e)
    {
        if (e is FileNotFoundException or DirectoryNotFoundException or PathTooLongException) return false;
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) is 32 or 33;   // sharing or lock violation
        // On Unix the error is the errno of the refused flock: EWOULDBLOCK (11 on Linux, 35 on the BSDs and macOS).
        return e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }

    /// <summary>Lets the folder go; the file stays.</summary>
    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
