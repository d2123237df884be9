using Knockabout.Game;
using Knockabout.Platform.Storage;

namespace Knockabout.Desktop;

/// <summary>Writes the --dump-state file when a run ends.</summary>
internal static class StateDump
{
    /// <summary>Writes the dump when one was asked for; false (said on stderr) when it could not be written.</summary>
    public static bool Write(GameHost host, DesktopOptions options)
    {
        if (options.DumpStatePath is not { } path)
        {
            return true;
        }
        var full = "";
        try
        {
            full = Path.GetFullPath(path);
            if (Problem(path, full) is { } problem)
            {
                return Failed(path, problem);
            }
            host.WriteStateDump(full);
            Console.WriteLine($"State written to {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // a write that got as far as its temporary file leaves nothing behind
            try
            {
                File.Delete(full + SafeFile.TempSuffix);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
            }
            return Failed(path, e.Message);
        }
    }

    // What rules the path out before anything is written. A typo in a long path should fail the
    // run, not grow a tree of folders: only the file's own folder may be made, under one that exists.
    private static string? Problem(string path, string full)
    {
        if (Path.EndsInDirectorySeparator(path) || Directory.Exists(full))
        {
            return "that is a folder; name the file to write";
        }
        var folder = Path.GetDirectoryName(full);
        if (folder == null || Directory.Exists(folder))
        {
            return null;
        }
        var parent = Path.GetDirectoryName(folder);
        if (parent != null && !Directory.Exists(parent))
        {
            return $"there is no folder {parent}";
        }
        Directory.CreateDirectory(folder);
        return null;
    }

    private static bool Failed(string path, string reason)
    {
        Console.Error.WriteLine($"The state could not be written to {path}: {reason}");
        return false;
    }
}
