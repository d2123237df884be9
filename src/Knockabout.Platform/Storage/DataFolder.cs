namespace Knockabout.Platform.Storage;

/// <summary>
/// The per-user persistent data folder: <c>$XDG_DATA_HOME/knockabout</c> (or
/// <c>~/.local/share/knockabout</c>) on Linux, the roaming application data folder on Windows,
/// Application Support on macOS. An explicit folder (the command line's --data-dir) overrides it.
/// The folder is created if missing.
/// </summary>
public sealed class DataFolder
{
    /// <summary>The name of the game's folder inside the OS's data folder.</summary>
    public const string AppFolderName = "knockabout";

    /// <summary>Resolves and creates the folder.</summary>
    public DataFolder(string? overridePath = null)
    {
        Path = System.IO.Path.GetFullPath(overridePath ?? DefaultPath());
        Directory.CreateDirectory(Path);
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
