using System.Text.Json;
using System.Text.Json.Nodes;
using Knockabout.Platform.Logging;

namespace Knockabout.Platform.Storage;

/// <summary>
/// The persistent key-value store: integers, floats and strings by string key, with a default
/// for a missing key. Changes are written crash-safely to one JSON file in the data folder at the
/// end of the frame they happened in (or at once with <see cref="Flush"/>). A value read with the
/// wrong kind reads as the default.
/// </summary>
/// <remarks>
/// A file that is not a JSON object gives way to its previous copy, else to an empty store; an
/// entry of no usable kind (a float beyond the float range, for one) is left out, so it reads as
/// the default. Each of these logs an error line naming the file, and the entries, and keeps the
/// damaged file beside it as "prefs.json.{date}T{time}.corrupt"; the next write replaces it
/// without making it the previous copy. A failed write is logged once until a write succeeds,
/// and tried again at the next change.
/// </remarks>
public sealed class KeyValueStore : IEngineSystem
{
    /// <summary>File name of the store inside the data folder.</summary>
    public const string FileName = "prefs.json";

    /// <summary>Suffix of the kept copy of a damaged store file.</summary>
    public const string CorruptSuffix = ".corrupt";

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private bool _dirty;
    private bool _fileDamaged;
    private bool _writeFailed;

    /// <summary>Opens the store kept at <paramref name="path"/> (created on the first write).</summary>
    public KeyValueStore(string path, Log log)
    {
        FilePath = path;
        _log = log;
        Load();
    }

    /// <summary>Where the store is kept.</summary>
    public string FilePath { get; }

    /// <summary>Why the store cannot be written ("the disk is full") while its last write failed; null otherwise.</summary>
    public string? WriteProblem { get; private set; }

    /// <summary>Whether the key holds a value of any kind.</summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The integer at <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    /// <summary>The float at <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    /// <summary>The string at <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.String! : defaultValue;

    /// <summary>Stores an integer.</summary>
    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));

    /// <summary>Stores a float (non-finite values are refused and logged).</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            _log.Error($"The key-value store refused a non-finite float for '{key}'");
            return;
        }
        Set(key, new Entry(Kind.Float, 0, value, null));
    }

    /// <summary>Stores a string.</summary>
    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0f, value ?? ""));

    /// <summary>Removes a key.</summary>
    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            _dirty = true;
            _writeFailed = false;
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        _values.Clear();
        _dirty = true;
        _writeFailed = false;
    }

    /// <summary>Writes pending changes now.</summary>
    public void Flush()
    {
        if (!_dirty)
        {
            return;
        }
        var root = new JsonObject();
        foreach (var (k, e) in _values)
        {
            root[k] = e.Kind switch
            {
                Kind.Int => new JsonObject { ["i"] = e.Int },
                Kind.Float => new JsonObject { ["f"] = e.Float },
                _ => new JsonObject { ["s"] = e.String },
            };
        }
        try
        {
            SafeFile.WriteAllText(FilePath, root.ToJsonString(), keepPrevious: !_fileDamaged);
            _dirty = false;
            _fileDamaged = false;
            WriteProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (WriteProblem == null)
            {
                _log.Error($"The key-value store could not be written to {FilePath}: {e.Message}");
            }
            WriteProblem = SafeFile.Reason(e);
        }
        _writeFailed = _dirty;
    }

    // a failed write waits for the next change rather than failing again every frame
    void IEngineSystem.FrameEnd()
    {
        if (!_writeFailed)
        {
            Flush();
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        // floats compared by their bits: 0 after -0 is a change (float equality calls them equal)
        if (_values.TryGetValue(key, out var old) && old.Kind == entry.Kind && old.Int == entry.Int
            && BitConverter.SingleToInt32Bits(old.Float) == BitConverter.SingleToInt32Bits(entry.Float) && old.String == entry.String)
        {
            return;
        }
        _values[key] = entry;
        _dirty = true;
        _writeFailed = false;
    }

    private void Load()
    {
        string? text;
        try
        {
            text = SafeFile.ReadAllText(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The key-value store could not be read from {FilePath}: {e.Message}");
            return;
        }
        if (text == null)
        {
            return;
        }
        if (Use(text, FilePath))
        {
            return;
        }
        KeepCorruptCopy();
        string? previous = null;
        try
        {
            var backup = SafeFile.BackupPathOf(FilePath);
            previous = File.Exists(backup) ? File.ReadAllText(backup) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // an unreadable copy is no copy
        }
        if (previous != null && Use(previous, SafeFile.BackupPathOf(FilePath)))
        {
            _log.Error($"The key-value store in {FilePath} was invalid; its previous copy is used");
            return;
        }
        _log.Error($"The key-value store in {FilePath} was invalid; it starts empty");
    }

    // Takes the entries of `text` when it is a JSON object; an entry whose value cannot be used
    // (of no known kind, a float out of range, text that cannot be read) is left out and logged,
    // so it reads as the default, as a value of the wrong kind does.
    private bool Use(string text, string source)
    {
        var values = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var unusable = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var key = p.Name;
                if (Read(p.Value) is { } entry)
                {
                    values[key] = entry; // a key written twice: the last one counts
                }
                else
                {
                    values.Remove(key);
                    unusable.Add(key);
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // not JSON, or a key escaped as half a surrogate pair
            return false;
        }
        _values.Clear();
        foreach (var (k, e) in values)
        {
            _values[k] = e;
        }
        if (unusable.Count > 0)
        {
            _log.Error($"The key-value store in {source} has unusable values for {string.Join(", ", unusable.Select(k => $"'{k}'"))}; they read as their defaults");
            if (source == FilePath)
            {
                KeepCorruptCopy();
            }
        }
        return true;
    }

    // Keeps the damaged bytes of the store's file under a dated name (a second launch that finds
    // the same damage keeps no second copy), and makes sure the next write does not keep them as
    // the previous copy. The damage itself has its error line already.
    private void KeepCorruptCopy()
    {
        _fileDamaged = true;
        try
        {
            if (!File.Exists(FilePath))
            {
                return;
            }
            var bytes = File.ReadAllBytes(FilePath);
            var dir = Path.GetDirectoryName(FilePath)!;
            foreach (var existing in Directory.EnumerateFiles(dir, Path.GetFileName(FilePath) + ".*" + CorruptSuffix))
            {
                if (File.ReadAllBytes(existing).AsSpan().SequenceEqual(bytes))
                {
                    return;
                }
            }
            var copy = SafeFile.DatedPathOf(FilePath, CorruptSuffix, DateTime.Now);
            SafeFile.WriteAllBytes(copy, bytes);
            _log.Info($"The damaged key-value store is kept as {copy}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The damaged key-value store {FilePath} could not be copied aside: {e.Message}");
        }
    }

    private static Entry? Read(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            return null;
        }
        try
        {
            if (value.TryGetProperty("i", out var i) && i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out var iv))
            {
                return new Entry(Kind.Int, iv, 0f, null);
            }
            if (value.TryGetProperty("f", out var f) && f.ValueKind == JsonValueKind.Number && f.TryGetSingle(out var fv) && float.IsFinite(fv))
            {
                return new Entry(Kind.Float, 0, fv, null);
            }
            if (value.TryGetProperty("s", out var s) && s.ValueKind == JsonValueKind.String)
            {
                return new Entry(Kind.String, 0, 0f, s.GetString());
            }
        }
        catch (InvalidOperationException)
        {
            // text escaped as half a surrogate pair
        }
        return null;
    }

    private enum Kind
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? String);
}
