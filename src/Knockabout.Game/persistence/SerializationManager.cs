using System.Text;
using Knockabout.Platform.Logging;
using Knockabout.Platform.Storage;

namespace VortanSerialization;

/// <summary>
/// Reads and writes the two save files, "/SaveData.json" (progress) and "/Settings.json"
/// (settings), in the persistent data folder: plain compact JSON, UTF-8 without a byte-order mark,
/// written whole and crash-safely (temporary file, flush, rename; the previous file is kept as
/// ".bak" and read when the file itself is missing).
/// </summary>
/// <remarks>
/// <para>A missing or empty file gives a fresh record. A file that cannot be read or is not a JSON
/// object logs "The save file in " + path + " was invalid!" and gives a fresh record too, but its
/// bytes are first copied beside it as "SaveData.json.{date}T{time}.corrupt": the next save replaces
/// the file, and a player's progress must never be lost to a damaged file without a trace. A value
/// of the wrong kind keeps its key's initial value, logs an error and keeps a copy the same way.</para>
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
        var text = GetByteStringFromSaveFile(gameSaveDataPath);
        if (text.Length == 0)
        {
            return new GameSaveData();
        }
        var data = SaveJson.ReadGame(text, out var rejected);
        return Checked(gameSaveDataPath, data, rejected) ?? new GameSaveData();
    }

    /// <summary>The record in the settings file, or a fresh one (sound on, music on, vibrations off).</summary>
    public static SettingsSaveData LoadSettingsData()
    {
        if (settingsSaveDataPath == null)
        {
            NotInitialized("LoadSettingsData");
            return new SettingsSaveData();
        }
        var text = GetByteStringFromSaveFile(settingsSaveDataPath);
        if (text.Length == 0)
        {
            return new SettingsSaveData();
        }
        var data = SaveJson.ReadSettings(text, out var rejected);
        return Checked(settingsSaveDataPath, data, rejected) ?? new SettingsSaveData();
    }

    // The whole text of the file (or of its backup when the file itself is missing); "" when
    // neither exists, and "" after the logged error when it cannot be read.
    private static string GetByteStringFromSaveFile(string filePath)
    {
        try
        {
            var source = File.Exists(filePath) ? filePath : SafeFile.BackupPathOf(filePath);
            if (!File.Exists(source))
            {
                return "";
            }
            if (source != filePath)
            {
                _log?.Info($"The save file in {filePath} is missing; its previous copy is read");
            }
            var bytes = File.ReadAllBytes(source);
            var text = new UTF8Encoding(false).GetString(bytes);
            return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log?.Error("The save file in " + filePath + " was invalid!");
            _log?.Error($"({e.GetType().Name}: {e.Message})");
            KeepCorruptCopy(filePath);
            return "";
        }
    }

    private static T? Checked<T>(string path, T? data, string? rejected) where T : BaseSaveData
    {
        if (data == null)
        {
            _log?.Error("The save file in " + path + " was invalid!");
            KeepCorruptCopy(path);
            return null;
        }
        if (rejected != null)
        {
            _log?.Error($"The save file in {path} has an unusable value for '{rejected}'; its initial value is used");
            KeepCorruptCopy(path);
        }
        return data;
    }

    // Copies the damaged file's bytes beside it under a dated name, once per distinct content.
    private static void KeepCorruptCopy(string path)
    {
        var source = File.Exists(path) ? path : SafeFile.BackupPathOf(path);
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
