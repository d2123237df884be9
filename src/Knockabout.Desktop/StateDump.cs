/*
 * Saves the host's state dump to the path given in the options, or does nothing without one.
 */
using Knockabout.Game;

namespace Knockabout.Desktop;

/// <summary>Writes the --dump-state file when a run ends.</summary>
internal static class StateDump
{
    public static void Write(GameHost host, DesktopOptions options)
    {
        if (options.DumpStatePath == null)
        {
            return;
        }
        try
        {
            host.WriteStateDump(options.DumpStatePath);
            Console.WriteLine($"State written to {Path.GetFullPath(options.DumpStatePath)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Only reported: the caller gets no result, so its exit code stays as it was. Other
            // exception types pass through.
            Console.Error.WriteLine($"The state could not be written to {options.DumpStatePath}: {e.Message}");
        }
    }
}
