using System.Globalization;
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
public sealed class KeyValueStore : IEngineSystem
{
    /// <summary>File name of the store inside the data folder.</summary>
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private bool _dirty;

    /// <summary>Opens the store kept at <paramref name="path"/> (created on the first write).</summary>
    public KeyValueStore(string path, Log log)
    {
        FilePath = path;
        _log = log;
        Load();
    }

    /// <summary>Where the store is kept.</summary>
    public string FilePath { get; }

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
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        _values.Clear();
        _dirty = true;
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
            SafeFile.WriteAllText(FilePath, root.ToJsonString());
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The key-value store could not be written to {FilePath}: {e.Message}");
        }
    }

    void IEngineSystem.FrameEnd() => Flush();

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == entry)
        {
            return;
        }
        _values[key] = entry;
        _dirty = true;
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
        if (!TryParse(text) && File.Exists(SafeFile.BackupPathOf(FilePath)))
        {
            _log.Error($"The key-value store in {FilePath} was invalid; its previous copy is used");
            TryParse(File.ReadAllText(SafeFile.BackupPathOf(FilePath)));
        }
    }

    private bool TryParse(string text)
    {
        try
        {
            if (JsonNode.Parse(text) is not JsonObject root)
            {
                return false;
            }
            _values.Clear();
            foreach (var (k, node) in root)
            {
                if (node is not JsonObject o)
                {
                    continue;
                }
                if (o["i"] is JsonValue i && i.TryGetValue<int>(out var iv))
                {
                    _values[k] = new Entry(Kind.Int, iv, 0f, null);
                }
                else if (o["f"] is JsonValue f)
                {
                    _values[k] = new Entry(Kind.Float, 0, float.Parse(f.ToJsonString(), CultureInfo.InvariantCulture), null);
                }
                else if (o["s"] is JsonValue s && s.TryGetValue<string>(out var sv))
                {
                    _values[k] = new Entry(Kind.String, 0, 0f, sv);
                }
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            return false;
        }
    }

    private enum Kind
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? String);
}
