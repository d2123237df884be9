using System.Text;

namespace Knockabout.Platform.Storage;

/// <summary>
/// Whole-file writes that survive a crash or power loss at any moment: the new content goes to a
/// temporary file in the same folder, is flushed to the disk, and then replaces the old file by
/// a rename, so a reader always finds either the old or the new complete file. The previous
/// content is kept as "<c>name.bak</c>", which readers can fall back to.
/// </summary>
public static class SafeFile
{
    /// <summary>Suffix of the temporary file written before the rename.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Suffix of the copy of the previous content.</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>Writes <paramref name="text"/> as UTF-8 (no byte-order mark) to <paramref name="path"/>.</summary>
    /// <exception cref="IOException">The write failed; the previous file is untouched.</exception>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> crash-safely.</summary>
    /// <exception cref="IOException">The write failed; the previous file is untouched.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = full + TempSuffix;
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
        {
            fs.Write(bytes);
            fs.Flush(true);
        }
        if (File.Exists(full))
        {
            // keep the last good copy; Replace is one rename on the same volume
            File.Replace(temp, full, full + BackupSuffix, ignoreMetadataErrors: true);
        }
        else
        {
            File.Move(temp, full);
        }
        FlushDirectory(dir);
    }

    /// <summary>
    /// Reads a file written by <see cref="WriteAllText"/>: the file itself, or, when it is missing
    /// (a crash between the two renames of a replace), its backup. Null when neither exists.
    /// </summary>
    public static string? ReadAllText(string path)
    {
        var full = Path.GetFullPath(path);
        if (File.Exists(full))
        {
            return File.ReadAllText(full, Encoding.UTF8);
        }
        var bak = full + BackupSuffix;
        return File.Exists(bak) ? File.ReadAllText(bak, Encoding.UTF8) : null;
    }

    /// <summary>The backup path of a file written by this class.</summary>
    public static string BackupPathOf(string path) => Path.GetFullPath(path) + BackupSuffix;

    // Makes the rename itself durable on file systems that need the directory synced.
    private static void FlushDirectory(string dir)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        try
        {
            using var handle = File.OpenHandle(dir, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, FileOptions.None);
            RandomAccess.FlushToDisk(handle);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // not every file system lets a folder be opened; the rename is still atomic
        }
    }
}
