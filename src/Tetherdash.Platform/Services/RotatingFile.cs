using System.Text;

namespace Tetherdash.Platform;

/// <summary>
/// A file that only grows by appended lines and is kept to a size: a line that would take it past
/// the cap first moves it to "name.1" (replacing the one before), so at most twice the cap is kept.
/// The diagnostic log and the local analytics are written this way.
/// </summary>
public static class RotatingFile
{
    public const long DefaultMaxBytes = 1024 * 1024;

    /// <summary>Appends one line (a line break is added), creating the folder when needed; throws when the file cannot be written.</summary>
    public static void AppendLine(string path, string line, long maxBytes = DefaultMaxBytes)
    {
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var info = new FileInfo(path);
        if (info.Exists && info.Length > 0 && info.Length + bytes.Length > maxBytes)
            File.Move(path, PreviousPathOf(path), overwrite: true);
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        stream.Write(bytes);
    }

    /// <summary>Where the file's previous part is kept.</summary>
    public static string PreviousPathOf(string path) => path + ".1";
}
