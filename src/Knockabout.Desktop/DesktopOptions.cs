using Knockabout.Game.Core.Startup;

namespace Knockabout.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>The data folder, or null for the per-user folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>No window: the game runs in the terminal on the fixed clock.</summary>
    public bool Headless { get; init; }

    /// <summary>Quit after this many seconds of game time.</summary>
    public double? Seconds { get; init; }

    /// <summary>Quit after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Write the last frame to this PNG on quitting (window only).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Seed of every random draw.</summary>
    public int Seed { get; init; }

    /// <summary>Debug tools on.</summary>
    public bool Debug { get; init; }

    /// <summary>An input script to replay.</summary>
    public string? InputScriptPath { get; init; }

    /// <summary>Window width in pixels.</summary>
    public int Width { get; init; } = DefaultWidth;

    /// <summary>Window height in pixels.</summary>
    public int Height { get; init; } = DefaultHeight;

    /// <summary>--width was given: it wins over the saved window size for this run.</summary>
    public bool WidthGiven { get; init; }

    /// <summary>--height was given: it wins over the saved window size for this run.</summary>
    public bool HeightGiven { get; init; }

    /// <summary>Frame rate the window aims for instead of the game's (0: as fast as it can); null keeps the game's.</summary>
    public int? Fps { get; init; }

    /// <summary>Print the usage and stop.</summary>
    public bool ShowHelp { get; init; }

    /// <summary>Remote configuration overrides, KEY=VALUE (--remote, repeatable).</summary>
    public IReadOnlyList<string> RemoteOverrides { get; init; } = [];

    /// <summary>Open the showcase scene instead of the game (--showcase).</summary>
    public bool Showcase { get; init; }

    /// <summary>No network: the remote configuration never becomes ready (--offline).</summary>
    public bool Offline { get; init; }

    /// <summary>Where to write the state dump on quitting (--dump-state), or null.</summary>
    public string? DumpStatePath { get; init; }

    /// <summary>The autoplay bot plays (--autoplay).</summary>
    public bool Autoplay { get; init; }

    /// <summary>With the bot: quit after this many levels (--levels), or null to play on.</summary>
    public int? Levels { get; init; }

    /// <summary>With the bot: watch the run for leaks and broken numbers (--soak).</summary>
    public bool Soak { get; init; }

    /// <summary>With --soak: level loads before the heap must stay flat (--soak-warmup).</summary>
    public int SoakWarmupLoads { get; init; } = 25;

    /// <summary>Write a screenshot every this many seconds of game time (--screenshot-every), or null.</summary>
    public double? ScreenshotEvery { get; init; }

    /// <summary>The folder of the --screenshot-every pictures.</summary>
    public string? ScreenshotDir { get; init; }

    /// <summary>How the local ads behave (--ads); null: normal in the window, instant headless.</summary>
    public Knockabout.Game.Ads.AdMode? Ads { get; init; }
}
