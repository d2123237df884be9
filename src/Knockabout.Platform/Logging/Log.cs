namespace Knockabout.Platform.Logging;

/// <summary>The two levels of the game's log.</summary>
public enum LogLevel
{
    /// <summary>Normal progress.</summary>
    Info,
    /// <summary>Something failed and was replaced by a safe default.</summary>
    Error,
}

/// <summary>One line of the log.</summary>
/// <param name="Level">Information or error.</param>
/// <param name="Message">The text, exactly as logged.</param>
/// <param name="Time">Game time in seconds when it was logged.</param>
public readonly record struct LogEntry(LogLevel Level, string Message, double Time);

/// <summary>
/// The log: information and error lines written to the console and to a log file in the data
/// folder. Thread safe, so background loaders may log. Observers (tests, the soak run) can
/// watch <see cref="Logged"/> or read <see cref="Recent"/>.
/// </summary>
/// <remarks>
/// Logging never takes the game down: a log file that cannot be written (a full disk) is said so
/// once on standard error and dropped, and the lines go on to the console and the observers.
/// </remarks>
public sealed class Log : IDisposable
{
    private readonly object _gate = new();
    private readonly HashSet<string> _onceKeys = [];
    private readonly Queue<LogEntry> _recent = new();
    private StreamWriter? _file;
    private Func<double> _clock = static () => 0;

    /// <summary>How many recent lines <see cref="Recent"/> keeps.</summary>
    public const int RecentCapacity = 512;

    /// <summary>Whether lines are also written to the console (standard output, errors to standard error).</summary>
    public bool WriteToConsole { get; set; } = true;

    /// <summary>Number of error lines logged since start.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Path of the log file, when one is open.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public event Action<LogEntry>? Logged;

    /// <summary>Sets where the time stamp of each line comes from (game time).</summary>
    public void SetClock(Func<double> clock) => _clock = clock;

    /// <summary>Starts appending to a log file (the previous run's file is replaced).</summary>
    public void OpenFile(string path)
    {
        lock (_gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            FilePath = path;
        }
    }

    /// <summary>Logs an information line.</summary>
    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Logs an error line.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an error line followed by the exception's type, message and stack.</summary>
    public void Error(string message, Exception exception) => Write(LogLevel.Error, $"{message}\n{exception}");

    /// <summary>Logs an error line only the first time <paramref name="key"/> is seen; returns whether it logged.</summary>
    public bool ErrorOnce(string key, string message)
    {
        lock (_gate)
        {
            if (!_onceKeys.Add(key))
            {
                return false;
            }
        }
        Error(message);
        return true;
    }

    /// <summary>A copy of the most recent lines, oldest first.</summary>
    public IReadOnlyList<LogEntry> Recent
    {
        get
        {
            lock (_gate)
            {
                return [.. _recent];
            }
        }
    }

    private void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, _clock());
        lock (_gate)
        {
            if (level == LogLevel.Error)
            {
                ErrorCount++;
            }
            _recent.Enqueue(entry);
            if (_recent.Count > RecentCapacity)
            {
                _recent.Dequeue();
            }
            var line = $"[{entry.Time,9:F3}] {(level == LogLevel.Error ? "ERROR" : "INFO ")} {message}";
            if (WriteToConsole)
            {
                (level == LogLevel.Error ? Console.Error : Console.Out).WriteLine(line);
            }
            try
            {
                _file?.WriteLine(line);
            }
            catch (IOException e)
            {
                DropFile(e);
            }
        }
        Logged?.Invoke(entry);
    }

    /// <summary>Closes the log file.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                // the last lines still buffered are written here, and may not fit either
                _file?.Dispose();
                _file = null;
            }
            catch (IOException e)
            {
                DropFile(e);
            }
        }
    }

    // Under the gate: the file failed; say so once and write no more to it.
    private void DropFile(IOException e)
    {
        var file = _file;
        _file = null;
        if (file != null)
        {
            Console.Error.WriteLine($"The log file {FilePath} cannot be written ({e.Message}); the log goes on in the console only");
        }
        try
        {
            file?.Dispose();
        }
        catch (IOException)
        {
            // the same failure again, from the buffer it could not write; the handle is closed all the same
        }
    }
}
