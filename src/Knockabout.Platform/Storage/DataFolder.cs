namespace Knockabout.Platform.Storage;

/// <summary>
/// The per-user persistent data folder: <c>$XDG_DATA_HOME/knockabout</c> (or
/// <c>~/.local/share/knockabout</c>) on Linux, the roaming application data folder on Windows,
/// Application Support on macOS. An explicit folder (the command line's --data-dir) overrides it.
/// The folder is created if missing. A program that runs the game on it holds its lock
/// (<see cref="Lock"/>), so a second copy cannot write over the first one's files.
/// </summary>
public sealed class DataFolder
{
    /// <summary>The name of the game's folder inside the OS's data folder.</summary>
    public const string AppFolderName = "knockabout";

    /// <summary>The file whose lock marks the folder as in use; it stays when the game ends, the lock does not.</summary>
    public const string LockFileName = "knockabout.lock";

    /// <summary>Resolves and creates the folder.</summary>
    /// <exception cref="DataFolderException">A file is where the folder should be, or the folder cannot be made.</exception>
    public DataFolder(string? overridePath = null)
    {
        Path = System.IO.Path.GetFullPath(overridePath ?? DefaultPath());
        if (File.Exists(Path))
        {
            throw new DataFolderException($"the data folder {Path} is a file, not a folder", inUse: false);
        }
        try
        {
            Directory.CreateDirectory(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"the data folder {Path} cannot be made: {e.Message}", inUse: false, e);
        }
    }

    /// <summary>The absolute path of the folder.</summary>
    public string Path { get; }

    /// <summary>The absolute path of a file inside the folder; a leading slash is ignored, so "/SaveData.json" works.</summary>
    /// <exception cref="ArgumentException">The name would leave the folder.</exception>
    public string PathOf(string fileName)
    {
        var name = fileName.TrimStart('/', '\\');
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(Path, name));
        var root = Path.EndsWith(System.IO.Path.DirectorySeparatorChar) ? Path : Path + System.IO.Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
        {
            throw new ArgumentException($"'{fileName}' is outside the data folder", nameof(fileName));
        }
        return full;
    }

    /// <summary>
    /// Takes the folder's lock for as long as the returned handle lives (the system drops it when
    /// the process ends, however it ends). Null when no lock can be taken on this folder (a
    /// read-only folder without a lock file): then no copy of the game can take it, and a copy
    /// that cannot write there cannot spoil another's files either.
    /// </summary>
    /// <exception cref="DataFolderException">Another program holds the lock.</exception>
    public IDisposable? Lock()
    {
        var path = PathOf(LockFileName);
        try
        {
            return OpenLocked(path, FileMode.OpenOrCreate, FileAccess.ReadWrite);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException and not DataFolderException)
        {
            // a read-only folder or disk: the lock file of an earlier run can still carry the lock
        }
        try
        {
            return File.Exists(path) ? OpenLocked(path, FileMode.Open, FileAccess.Read) : null;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException and not DataFolderException)
        {
            return null;
        }
    }

    private FileStream OpenLocked(string path, FileMode mode, FileAccess access)
    {
        try
        {
            // no sharing: an exclusive lock on the file, released with the handle
            return new FileStream(path, mode, access, FileShare.None);
        }
        catch (IOException e) when (HeldByAnother(e))
        {
            throw new DataFolderException($"another copy of the game is using the data folder {Path}; close it first", inUse: true, e);
        }
    }

    // The lock is taken: EWOULDBLOCK (Linux 11, macOS 35), or a sharing or lock violation (Windows).
    private static bool HeldByAnother(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    /// <summary>The OS's per-user data folder for the game.</summary>
    public static string DefaultPath()
    {
        if (OperatingSystem.IsWindows())
        {
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolderName);
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return System.IO.Path.Combine(home, "Library", "Application Support", AppFolderName);
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg) ? xdg : System.IO.Path.Combine(home, ".local", "share");
        return System.IO.Path.Combine(baseDir, AppFolderName);
    }
}
