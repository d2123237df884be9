using System.Globalization;
using System.Text;

namespace Knockabout.Platform.Storage;

/// <summary>
/// Whole-file writes that survive a crash or power loss at any moment: the new content goes to a
/// temporary file in the same folder, is flushed to the disk, and then replaces the old file by
/// a rename, so a reader always finds either the old or the new complete file. The previous
/// content is kept as "<c>name.bak</c>", which readers can fall back to. The temporary file's name
/// carries the process ID, so two programs writing the same file never write into one another's.
/// </summary>
public static class SafeFile
{
    /// <summary>Suffix of the temporary file written before the rename.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Suffix of the copy of the previous content.</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>Writes <paramref name="text"/> as UTF-8 (no byte-order mark) to <paramref name="path"/>.</summary>
    /// <param name="path">The file.</param>
    /// <param name="text">Its new content.</param>
    /// <param name="keepPrevious">False when the file there now is damaged: it is replaced without becoming the backup, so the backup keeps the last good copy.</param>
    /// <exception cref="IOException">The write failed; the previous file is untouched.</exception>
    public static void WriteAllText(string path, string text, bool keepPrevious = true) =>
        WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text), keepPrevious);

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> crash-safely (see <see cref="WriteAllText"/>).</summary>
    /// <exception cref="IOException">The write failed; the previous file is untouched.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool keepPrevious = true)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = TempPathOf(full);
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            if (File.Exists(full) && keepPrevious)
            {
                // keep the last good copy; Replace is one rename on the same volume
                File.Replace(temp, full, full + BackupSuffix, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(temp, full, overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a full disk leaves a part-written temporary file: it would only take more room
            TryDelete(temp);
            throw;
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

    /// <summary>The temporary file this process writes before it renames it to <paramref name="path"/>.</summary>
    public static string TempPathOf(string path) =>
        Path.GetFullPath(path) + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + TempSuffix;

    /// <summary>
    /// A name beside <paramref name="path"/> for a kept copy, dated by <paramref name="when"/>:
    /// "<c>name.2026-12-22T23-40-00{suffix}</c>", with "-2", "-3" ... when that name is taken.
    /// </summary>
    public static string DatedPathOf(string path, string suffix, DateTime when)
    {
        var full = Path.GetFullPath(path);
        var stamp = when.ToString("yyyy-MM-dd'T'HH-mm-ss", CultureInfo.InvariantCulture);
        var copy = $"{full}.{stamp}{suffix}";
        for (var n = 2; File.Exists(copy); n++)
        {
            copy = $"{full}.{stamp}-{n}{suffix}";
        }
        return copy;
    }

    /// <summary>
    /// Why a write failed, in words for a player: the disk is full, the folder cannot be written
    /// to, or the system's own message.
    /// </summary>
    public static string Reason(Exception e)
    {
        const int enospc = 28, erofs = 30;
        const int diskFull = unchecked((int)0x80070070), handleDiskFull = unchecked((int)0x80070027);
        return e switch
        {
            UnauthorizedAccessException => "the data folder cannot be written to",
            IOException { HResult: enospc or diskFull or handleDiskFull } => "the disk is full",
            IOException { HResult: erofs } => "the disk is read-only",
            _ => e.Message,
        };
    }

    /// <summary>
    /// Deletes the temporary files writes in <paramref name="folder"/> left behind when their
    /// process was killed. Only for a folder no other program is writing in (its lock held).
    /// </summary>
    public static void DeleteTempFiles(string folder)
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*" + TempSuffix))
            {
                // name.{process ID}.tmp, the form TempPathOf gives
                var stem = Path.GetFileNameWithoutExtension(file);
                var id = Path.GetExtension(stem).TrimStart('.');
                if (id.Length > 0 && id.All(char.IsAsciiDigit))
                {
                    TryDelete(file);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a folder that cannot be listed has nothing we could delete either
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // nothing more to do about it
        }
    }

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
