using System.Text;

namespace Tetherdash.Platform;

/// <summary>
/// File operations the stores rely on: an atomic replace (write a temporary file in the same folder,
/// flush it to disk, rename it over the old one) and keeping a file aside (moved when it cannot be read,
/// copied before the game replaces something in it) under a name that no earlier file holds, so
/// nothing is ever overwritten or deleted.
/// </summary>
public static class StoreFiles
{
    /// <summary>Larger files are not read (they cannot be ours) and are moved aside like damaged ones.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    public static string TemporaryPathOf(string path) => path + ".tmp";

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="text"/> in one step: a crash at any point
    /// leaves either the old file or the new one, never a mix. A temporary file left over by a crash is
    /// ignored by readers and overwritten by the next write.
    /// </summary>
    public static void WriteAtomically(string path, string text) =>
        WriteAtomically(path, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text));

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/> in one step, as the text form does.</summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temporary = TemporaryPathOf(path);
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>Reads a whole file as UTF-8; throws <see cref="IOException"/> for one that is too large to be ours.</summary>
    public static string ReadText(string path)
    {
        var length = new FileInfo(path).Length;
        if (length > MaxFileBytes)
            throw new IOException($"the file is {length} bytes, more than the {MaxFileBytes} a store may hold");
        return File.ReadAllText(path, Encoding.UTF8);
    }

    /// <summary>
    /// Moves the file to the first free name "name.corrupt-1", "name.corrupt-2", … and returns that
    /// name. Throws when the file cannot be moved.
    /// </summary>
    public static string MoveAside(string path) => KeepAside(path, n => path + ".corrupt-" + n, copy: false);

    /// <summary>
    /// Moves the file to the first free name "stem.TAG-1.ext", "stem.TAG-2.ext", … and returns that name: for
    /// a readable file set aside, which still opens as what it is. Throws when the file cannot be moved.
    /// </summary>
    public static string MoveAsideKeepingExtension(string path, string tag) =>
        KeepAside(path, n => Path.ChangeExtension(path, null) + "." + tag + "-" + n + Path.GetExtension(path), copy: false);

    /// <summary>
    /// Copies the file to the first free name "name.TAG-1", "name.TAG-2", … and returns that name; the
    /// file itself stays. Throws when the copy cannot be made.
    /// </summary>
    public static string CopyAside(string path, string tag) => KeepAside(path, n => path + "." + tag + "-" + n, copy: true);

    static string KeepAside(string path, Func<int, string> nameOf, bool copy)
    {
        for (int n = 1; ; n++)
        {
            var aside = nameOf(n);
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                if (copy) File.Copy(path, aside, overwrite: false);
                else File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Another process took this name between the check and the move: try the next one.
            }
        }
    }
}
