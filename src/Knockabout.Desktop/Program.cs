using Knockabout.Game;
using Knockabout.Game.Core.Startup;
using Knockabout.Platform.Storage;

namespace Knockabout.Desktop;

/// <summary>The executable: parses the command line, then runs the game in a window or headless.</summary>
internal static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        var (options, error) = CommandLine.Parse(args);
        if (options == null)
        {
            Console.Error.WriteLine($"Knockabout: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitOk;
        }
        if (options.InputScriptPath != null && ScriptError(options.InputScriptPath) is { } scriptError)
        {
            Console.Error.WriteLine($"Knockabout: {scriptError}");
            return ExitUsage;
        }
        try
        {
            if (options.Headless)
            {
                return HeadlessRun.Run(options);
            }
            if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
            {
                Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
                return ExitFailure;
            }
            return WindowRun.Run(options);
        }
        catch (DataFolderException e)
        {
            // thrown as the game starts, before it has written anything to the folder
            Console.Error.WriteLine($"Knockabout: {e.Message}");
            if (!e.InUse)
            {
                return ExitUsage;
            }
            if (!options.Headless)
            {
                MessageWindow.Show(char.ToUpperInvariant(e.Message[0]) + e.Message[1..], options);
            }
            return ExitFailure;
        }
    }

    // read once up front so a broken script is refused in one line before anything starts
    private static string? ScriptError(string path)
    {
        try
        {
            Knockabout.Platform.Input.InputScript.Load(path);
            return null;
        }
        catch (FormatException e)
        {
            return e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"--input-script: '{path}' could not be read: {e.Message}";
        }
    }

    /// <summary>The host options both modes share.</summary>
    public static GameHostOptions HostOptions(DesktopOptions o, bool headless) => new()
    {
        DataDir = o.DataDir,
        LockDataFolder = true,
        Seed = o.Seed,
        Debug = o.Debug,
        InputScriptPath = o.InputScriptPath,
        LogToConsole = true,
        DeterministicLoading = headless,
        ScreenWidth = o.Width,
        ScreenHeight = o.Height,
        RemoteOverrides = o.RemoteOverrides,
        Offline = o.Offline,
        Showcase = o.Showcase,
        Autoplay = o.Autoplay,
        Levels = o.Levels ?? 0,
        Soak = o.Soak,
        // nobody sits at a headless run to press the curtain's retry (a bot's run ends there too)
        QuitOnLoadFailure = headless,
        SoakWarmupLoads = o.SoakWarmupLoads,
        // nobody can close an ad in a headless run: unless asked otherwise, they close themselves
        Ads = o.Ads ?? (headless ? Knockabout.Game.Ads.AdMode.Instant : Knockabout.Game.Ads.AdMode.Normal),
    };
}
