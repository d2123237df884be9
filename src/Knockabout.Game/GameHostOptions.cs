using Knockabout.Game.Core.Startup;

namespace Knockabout.Game;

/// <summary>How a <see cref="GameHost"/> starts.</summary>
public sealed class GameHostOptions
{
    /// <summary>The data folder; null uses the per-user folder of the OS.</summary>
    public string? DataDir { get; init; }

    /// <summary>
    /// Hold the data folder's lock while the host lives, refusing a folder another copy of the
    /// game holds before writing anything there (the desktop program; tests leave it off).
    /// </summary>
    public bool LockDataFolder { get; init; }

    /// <summary>When true the host makes a fresh temporary data folder and deletes it on dispose (tests).</summary>
    public bool TemporaryDataDir { get; init; }

    /// <summary>Seed of every random draw.</summary>
    public int Seed { get; init; }

    /// <summary>The content folder; null uses "content" beside the program.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>
    /// Open the showcase scene (the engine's look and physics on display, the command line's
    /// --showcase) instead of the game's own start-up.
    /// </summary>
    public bool Showcase { get; init; }

    /// <summary>Debug tools on (the command line's --debug).</summary>
    public bool Debug { get; init; }

    /// <summary>An input script file to replay.</summary>
    public string? InputScriptPath { get; init; }

    /// <summary>Length of one frame of the fixed clock used by <see cref="GameHost.Step()"/>.</summary>
    public float FixedDeltaSeconds { get; init; } = 1f / 60f;

    /// <summary>Whether log lines go to the console too.</summary>
    public bool LogToConsole { get; init; } = true;

    /// <summary>Loads finish at fixed frames and the physics solver runs in its deterministic mode, so a seeded run repeats (headless runs).</summary>
    public bool DeterministicLoading { get; init; }

    /// <summary>Remote configuration values that override the data folder's file, as KEY=VALUE (the command line's --remote).</summary>
    public IReadOnlyList<string> RemoteOverrides { get; init; } = [];

    /// <summary>No network: the remote configuration never becomes ready, so its switches stay 0 (--offline).</summary>
    public bool Offline { get; init; }

    /// <summary>Size of the screen for a headless run (the window sets its own).</summary>
    public int ScreenWidth { get; init; } = 540;

    /// <summary>Size of the screen for a headless run (the window sets its own).</summary>
    public int ScreenHeight { get; init; } = 960;

    /// <summary>The autoplay bot plays the game through the pointer (the command line's --autoplay).</summary>
    public bool Autoplay { get; init; }

    /// <summary>With <see cref="Autoplay"/>: quit after this many levels have been played (0: play on; the command line's --levels).</summary>
    public int Levels { get; init; }

    /// <summary>With <see cref="Autoplay"/>: watch the run with a <see cref="Knockabout.Game.Bot.SoakMonitor"/> (the command line's --soak).</summary>
    public bool Soak { get; init; }

    /// <summary>With <see cref="Soak"/>: level loads before the heap is expected to stay flat (the command line's --soak-warmup).</summary>
    public int SoakWarmupLoads { get; init; } = 25;

    /// <summary>
    /// Quit when a level fails to load instead of leaving the curtain's retry to a player (a run
    /// nobody sits at, such as a headless one); a host with the bot always does. See
    /// <see cref="GameHost.LoadFailure"/>.
    /// </summary>
    public bool QuitOnLoadFailure { get; init; }

    /// <summary>How the local ad SDK serves ads (the command line's --ads).</summary>
    public Knockabout.Game.Ads.AdMode Ads { get; init; } = Knockabout.Game.Ads.AdMode.Normal;
}
