namespace Knockabout.Platform;

/// <summary>How an <see cref="Engine"/> is set up.</summary>
public sealed class EngineOptions
{
    /// <summary>Seed of every random draw.</summary>
    public int Seed { get; init; }

    /// <summary>
    /// The persistent data folder (saves, key-value store, log); null uses the per-user folder of
    /// the OS (see <see cref="Storage.DataFolder"/>).
    /// </summary>
    public string? DataFolder { get; init; }

    /// <summary>
    /// When true the engine holds the data folder's lock for its lifetime and refuses a folder
    /// another program holds (see <see cref="Storage.DataFolder.Lock"/>), before it writes anything.
    /// </summary>
    public bool LockDataFolder { get; init; }

    /// <summary>The folder holding the game's content files; null uses "content" beside the program.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Whether log lines also go to the console.</summary>
    public bool LogToConsole { get; init; } = true;

    /// <summary>File name of the log inside the data folder; null writes no log file.</summary>
    public string? LogFileName { get; init; } = "knockabout.log";

    /// <summary>
    /// When true, asynchronous loads finish at a fixed point (at the start of the frame after they
    /// were asked for: the engine waits for the background work there) instead of whenever the
    /// work ends, so a seeded run repeats exactly. Headless hosts turn this on.
    /// </summary>
    public bool DeterministicLoading { get; init; }
}
