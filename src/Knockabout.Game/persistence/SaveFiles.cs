using System.Text;
using Knockabout.Platform.Logging;
using Knockabout.Platform.Storage;

namespace VortanSerialization;

/// <summary>
/// Reads and writes one game's two save files, "/SaveData.json" (progress) and "/Settings.json"
/// (settings), in its persistent data folder: plain compact JSON, UTF-8 without a byte-order mark,
/// written whole and crash-safely (temporary file, flush, rename; the previous file is kept as
/// ".bak").
/// </summary>
/// <remarks>
/// <para>A missing or empty file gives a fresh record. A file that cannot be read or is not a JSON
/// object logs "The save file in " + path + " was invalid!" and gives a fresh record too, but its
/// bytes are first copied beside it as "SaveData.json.{date}T{time}.corrupt": the next save replaces
/// the file, and a player's progress must never be lost to a damaged file without a trace. A value
/// of the wrong kind is damage too: it logs an error and keeps a copy the same way.</para>
/// <para>When the file is empty or damaged and the previous copy (".bak") reads cleanly, that
/// copy's record is used, with the information line "The save file in " + path + " is empty" (or
/// "was invalid") + "; its previous copy is read"; without one, what could be read of the file is
/// used, a wrong value keeping its key's initial value. The next save then replaces the damaged
/// file without making it the previous copy, so the good copy stays until a good save follows.
/// When the file is missing, the fresh record starts and the previous copy is first moved to
/// "SaveData.json.{date}T{time}.bak", where later saves cannot replace it.</para>
/// <para>A failed write is logged, reported by the result and by <see cref="SaveProblem"/>; the
/// caller's record is unchanged and the next save tries again.</para>
/// </remarks>
public sealed class SaveFiles
{
    private string? gameSaveDataPath;
    private string? settingsSaveDataPath;
    private Log? _log;

    // files whose content on disk did not read cleanly: never to be kept as the previous copy
    private readonly HashSet<string> _damaged = new(StringComparer.Ordinal);

    // why the last write of each file failed, until one succeeds
    private readonly Dictionary<string, string> _problems = new(StringComparer.Ordinal);

    // The wall clock names the kept copies only; nothing of the game reads it.
    internal Func<DateTime> WallClock { get; set; } = static () => DateTime.Now;

    /// <summary>The full path of the progress file (null before <see cref="Init"/>).</summary>
    public string? GameSaveDataPath => gameSaveDataPath;

    /// <summary>The full path of the settings file (null before <see cref="Init"/>).</summary>
    public string? SettingsSaveDataPath => settingsSaveDataPath;

    /// <summary>
    /// Computes the two paths in <paramref name="dataFolder"/> and logs to <paramref name="log"/>.
    /// The stores call it when they are created.
    /// </summary>
    public void Init(DataFolder dataFolder, Log log)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        gameSaveDataPath = dataFolder.PathOf(SerializationManager.GameSaveFileName);
        settingsSaveDataPath = dataFolder.PathOf(SerializationManager.SettingsFileName);
        _log = log;
        _damaged.Clear();
        _problems.Clear();
    }

    /// <summary>
    /// Why progress or settings cannot be saved ("the disk is full"), while the last write of
    /// either file failed; null once every file's last write succeeded. Each change tries again.
    /// </summary>
    public string? SaveProblem
    {
        get
        {
            foreach (var problem in _problems.Values)
            {
                return problem;
            }
            return null;
        }
    }

    /// <summary>Writes <paramref name="gameSaveData"/> to the progress file, replacing it whole; false (logged) when it could not be written.</summary>
    public bool SaveGameData(GameSaveData gameSaveData) =>
        gameSaveData != null ? Write(gameSaveDataPath, SaveJson.Write(gameSaveData)) : Refuse("SaveGameData");

    /// <summary>Writes <paramref name="settingsSaveData"/> to the settings file, replacing it whole; false (logged) when it could not be written.</summary>
    public bool SaveSettingsData(SettingsSaveData settingsSaveData) =>
        settingsSaveData != null ? Write(settingsSaveDataPath, SaveJson.Write(settingsSaveData)) : Refuse("SaveSettingsData");

    /// <summary>The record in the progress file, or a fresh one (see the remarks on the class).</summary>
    public GameSaveData LoadGameData()
    {
        if (gameSaveDataPath == null)
        {
            NotInitialized("LoadGameData");
            return new GameSaveData();
        }
        return Load<GameSaveData>(gameSaveDataPath, SaveJson.ReadGame) ?? new GameSaveData();
    }

    /// <summary>The record in the settings file, or a fresh one (sound on, music on, vibrations off).</summary>
    public SettingsSaveData LoadSettingsData()
    {
        if (settingsSaveDataPath == null)
        {
            NotInitialized("LoadSettingsData");
            return new SettingsSaveData();
        }
        return Load<SettingsSaveData>(settingsSaveDataPath, SaveJson.ReadSettings) ?? new SettingsSaveData();
    }

    private delegate T? RecordReader<T>(string text, out string? rejected);

    // The record of the file when it reads cleanly in every key. When it does not (or is empty),
    // the record of its previous copy (the ".bak" the last save kept) if that one reads cleanly,
    // since a fresh or half-read record would throw away the player's progress while a good copy
    // of it lies beside the file; else what could be read of the file. A missing file starts
    // fresh, its previous copy first set aside so the fresh record's saves cannot replace it.
    // Null: start fresh.
    private T? Load<T>(string path, RecordReader<T> read) where T : BaseSaveData
    {
        var backup = SafeFile.BackupPathOf(path);
        if (!File.Exists(path))
        {
            if (File.Exists(backup))
            {
                SetAside(path, backup);
            }
            return null;
        }
        var text = GetByteStringFromSaveFile(path, path, out var unreadable);
        T? data = null;
        if (text.Length > 0)
        {
            data = Parse(path, path, text, read, out var clean);
            if (clean)
            {
                return data;
            }
        }
        // a damaged file must never become the previous copy: the next save replaces it outright
        _damaged.Add(path);
        if (!File.Exists(backup))
        {
            return data;
        }
        var previous = GetByteStringFromSaveFile(path, backup, out _);
        var copyClean = false;
        var copy = previous.Length > 0 ? Parse(path, backup, previous, read, out copyClean) : null;
        if (copy == null || (!copyClean && data != null))
        {
            return data;
        }
        var why = text.Length == 0 && !unreadable ? "is empty" : "was invalid";
        _log?.Info($"The save file in {path} {why}; its previous copy is read");
        return copy;
    }

    // The whole text of `source` (the file at `path` or its previous copy); "" after the logged
    // error when it cannot be read.
    private string GetByteStringFromSaveFile(string path, string source, out bool unreadable)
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

    // The record in `text`, null when it is no record at all; `clean` when every key read as it
    // should. A value of the wrong kind keeps its key's initial value.
    private T? Parse<T>(string path, string source, string text, RecordReader<T> read, out bool clean) where T : BaseSaveData
    {
        var data = read(text, out var rejected);
        clean = data != null && rejected == null;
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
    private void KeepCorruptCopy(string path, string source)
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
            foreach (var existing in Directory.EnumerateFiles(dir, name + ".*" + SerializationManager.CorruptSuffix))
            {
                if (new FileInfo(existing).Length == bytes.Length && File.ReadAllBytes(existing).AsSpan().SequenceEqual(bytes))
                {
                    return; // this content is kept already (a launch that only loads the file)
                }
            }
            var copy = SafeFile.DatedPathOf(path, SerializationManager.CorruptSuffix, WallClock());
            SafeFile.WriteAllBytes(copy, bytes);
            _log?.Error($"The damaged save file is kept as {copy}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log?.Error($"The damaged save file {source} could not be copied aside: {e.Message}");
        }
    }

    // The file is gone but its previous copy is not: the fresh record starts, and the copy moves
    // to a dated name, where the saves of the fresh record cannot replace it.
    private void SetAside(string path, string backup)
    {
        try
        {
            var aside = SafeFile.DatedPathOf(path, SafeFile.BackupSuffix, WallClock());
            File.Move(backup, aside);
            _log?.Info($"The save file in {path} is missing; it starts fresh, and its previous copy is kept as {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"The previous copy {backup} could not be set aside: {e.Message}");
        }
    }

    private bool Write(string? path, string json)
    {
        if (path == null)
        {
            NotInitialized("a save");
            return false;
        }
        try
        {
            SafeFile.WriteAllText(path, json, keepPrevious: !_damaged.Contains(path));
            _damaged.Remove(path);
            _problems.Remove(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log?.Error($"The save file in {path} could not be written: {e.Message}");
            _problems[path] = SafeFile.Reason(e);
            return false;
        }
    }

    private bool Refuse(string what)
    {
        _log?.Error($"SerializationManager.{what} was given no record; nothing was written");
        return false;
    }

    private void NotInitialized(string what)
    {
        // nothing to log to yet either: the console is all there is
        Console.Error.WriteLine($"SerializationManager: {what} before Init; the data folder is not known");
    }
}
