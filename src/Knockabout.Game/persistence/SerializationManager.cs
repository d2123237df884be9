using System.Text;
using Knockabout.Platform.Logging;
using Knockabout.Platform.Storage;

namespace VortanSerialization;

/// <summary>
/// Reads and writes the two save files, "/SaveData.json" (progress) and "/Settings.json"
/// (settings), in the persistent data folder: plain compact JSON, UTF-8 without a byte-order mark,
/// written whole and crash-safely (temporary file, flush, rename; the previous file is kept as
/// ".bak").
/// </summary>
/// <remarks>
/// <para>A missing or empty file gives a fresh record. A file that cannot be read or is not a JSON
/// object logs "The save file in " + path + " was invalid!" and gives a fresh record too, but its
/// bytes are first copied beside it as "SaveData.json.{date}T{time}.corrupt": the next save replaces
/// the file, and a player's progress must never be lost to a damaged file without a trace. A value
/// of the wrong kind keeps its key's initial value, logs an error and keeps a copy the same way.</para>
/// <para>When the file is missing, empty or damaged and the previous copy (".bak") is there, that
/// copy's record is used instead of a fresh one, with the information line "The save file in " +
/// path + " is missing" (or "is empty", "was invalid") + "; its previous copy is read".</para>
/// <para>A failed write is logged and reported by the result; the caller's record is unchanged
/// and the next save tries again.</para>
/// </remarks>
public static class SerializationManager
{
    /// <summary>The progress file, relative to the data folder.</summary>
    public const string GameSaveFileName = "/SaveData.json";

    /// <summary>The settings file, relative to the data folder.</summary>
    public const string SettingsFileName = "/Settings.json";

    /// <summary>Suffix of the kept copy of a damaged save file.</summary>
    public const string CorruptSuffix = ".corrupt";

    private static string? gameSaveDataPath;
    private static string? settingsSaveDataPath;
    private static Log? _log;

    // The wall clock names the kept copies only; nothing of the game reads it.
    internal static Func<DateTime> WallClock { get; set; } = static () => DateTime.Now;

    /// <summary>The full path of the progress file (null before <see cref="Init"/>).</summary>
    public static string? GameSaveDataPath => gameSaveDataPath;

    /// <summary>The full path of the settings file (null before <see cref="Init"/>).</summary>
    public static string? SettingsSaveDataPath => settingsSaveDataPath;

    /// <summary>
    /// Computes the two paths in <paramref name="dataFolder"/> and logs to <paramref name="log"/>.
    /// The stores call it when they are created; calling it again with another engine's folder
    /// re-points the files (one engine per process in the game, one per test in the tests).
    /// </summary>
    public static void Init(DataFolder dataFolder, Log log)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        gameSaveDataPath = dataFolder.PathOf(GameSaveFileName);
        settingsSaveDataPath = dataFolder.PathOf(SettingsFileName);
        _log = log;
    }

    /// <summary>Writes <paramref name="gameSaveData"/> to the progress file, replacing it whole; false (logged) when it could not be written.</summary>
    public static bool SaveGameData(GameSaveData gameSaveData) =>
        gameSaveData != null ? Write(gameSaveDataPath, SaveJson.Write(gameSaveData)) : Refuse("SaveGameData");

    /// <summary>Writes <paramref name="settingsSaveData"/> to the settings file, replacing it whole; false (logged) when it could not be written.</summary>
    public static bool SaveSettingsData(SettingsSaveData settingsSaveData) =>
        settingsSaveData != null ? Write(settingsSaveDataPath, SaveJson.Write(settingsSaveData)) : Refuse("SaveSettingsData");

    /// <summary>The record in the progress file, or a fresh one (see the remarks on the class).</summary>
    public static GameSaveData LoadGameData()
    {
        if (gameSaveDataPath == null)
        {
            NotInitialized("LoadGameData");
            return new GameSaveData();
        }
        return Load<GameSaveData>(gameSaveDataPath, SaveJson.ReadGame) ?? new GameSaveData();
    }

    /// <summary>The record in the settings file, or a fresh one (sound on, music on, vibrations off).</summary>
    public static SettingsSaveData LoadSettingsData()
    {
        if (settingsSaveDataPath == null)
        {
            NotInitialized("LoadSettingsData");
            return new SettingsSaveData();
        }
        return Load<SettingsSaveData>(settingsSaveDataPath, SaveJson.ReadSettings) ?? new SettingsSaveData();
    }

    private delegate T? RecordReader<T>(string text, out string? rejected);

    // The record of the file; when the file is missing, empty or damaged, the record of its
    // previous copy (the ".bak" the last save kept), since a fresh record would throw away the
    // player's progress while a good copy of it lies beside the file. Null: start fresh.
    private static T? Load<T>(string path, RecordReader<T> read) where T : BaseSaveData
    {
        var backup = SafeFile.BackupPathOf(path);
        string why;
        if (File.Exists(path))
        {
            var text = GetByteStringFromSaveFile(path, path, out var unreadable);
            if (text.Length > 0 && Parse(path, path, text, read) is { } data)
            {
                return data;
            }
            if (!File.Exists(backup))
            {
                return null;
            }
            why = text.Length == 0 && !unreadable ? "is empty" : "was invalid";
        }
        else if (File.Exists(backup))
        {
            why = "is missing";
        }
        else
        {
            return null;
        }
        _log?.Info($"The save file in {path} {why}; its previous copy is read");
        var previous = GetByteStringFromSaveFile(path, backup, out _);
        return previous.Length > 0 ? Parse(path, backup, previous, read) : null;
    }

    // The whole text of `source` (the file at `path` or its previous copy); "" after the logged
    // error when it cannot be read.
    private static string GetByteStringFromSaveFile(string path, string source, out bool unreadable)
    {
        unreadable = false;
        try
        {
            if (!File.Exists(source))
            {
                return "";
            }
            var bytes = File.ReadAllBytes(source);
            var text = new UTF8Encoding(false).GetString(bytes);
            return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log?.Error("The save file in " + path + " was invalid!");
            _log?.Error($"({e.GetType().Name}: {e.Message})");
            KeepCorruptCopy(path, source);
            unreadable = true;
            return "";
        }
    }

    private static T? Parse<T>(string path, string source, string text, RecordReader<T> read) where T : BaseSaveData
    {
        var data = read(text, out var rejected);
        if (data == null)
        {
            _log?.Error("The save file in " + path + " was invalid!");
            KeepCorruptCopy(path, source);
            return null;
        }
        if (rejected != null)
        {
            _log?.Error($"The save file in {path} has an unusable value for '{rejected}'; its initial value is used");
            KeepCorruptCopy(path, source);
        }
        return data;
    }

    // Copies the damaged bytes of `source` beside `path` under a dated name, once per distinct content.
    private static void KeepCorruptCopy(string path, string source)
    {
        try
        {
            if (!File.Exists(source))
            {
                return;
            }
            var dir = Path.GetDirectoryName(path)!;
            var name = Path.GetFileName(path);
            var bytes = File.ReadAllBytes(source);
            foreach (var existing in Directory.EnumerateFiles(dir, name + ".*" + CorruptSuffix))
            {
                if (new FileInfo(existing).Length == bytes.Length && File.ReadAllBytes(existing).AsSpan().SequenceEqual(bytes))
                {
                    return; // this content is kept already (a launch that only loads the file)
                }
            }
            var stamp = WallClock().ToString("yyyy-MM-dd'T'HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture);
            var copy = Path.Combine(dir, $"{name}.{stamp}{CorruptSuffix}");
            for (var n = 2; File.Exists(copy); n++)
            {
                copy = Path.Combine(dir, $"{name}.{stamp}-{n}{CorruptSuffix}");
            }
            SafeFile.WriteAllBytes(copy, bytes);
            _log?.Error($"The damaged save file is kept as {copy}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log?.Error($"The damaged save file {source} could not be copied aside: {e.Message}");
        }
    }

    private static bool Write(string? path, string json)
    {
        if (path == null)
        {
            NotInitialized("a save");
            return false;
        }
        try
        {
            SafeFile.WriteAllText(path, json);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log?.Error($"The save file in {path} could not be written: {e.Message}");
            return false;
        }
    }

    private static bool Refuse(string what)
    {
        _log?.Error($"SerializationManager.{what} was given no record; nothing was written");
        return false;
    }

    private static void NotInitialized(string what)
    {
        // nothing to log to yet either: the console is all there is
        Console.Error.WriteLine($"SerializationManager: {what} before Init; the data folder is not known");
    }
}
