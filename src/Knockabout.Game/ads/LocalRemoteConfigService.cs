using System.Text;
using System.Text.Json;
using Knockabout.Platform;

namespace Knockabout.Game.Ads;

/// <summary>
/// The remote configuration of a local run: values from "remote-config.json" in the data folder
/// (a JSON object; strings, numbers and booleans are kept as their text), overridden by
/// <c>KEY=VALUE</c> pairs from the host's command line. Ready once <see cref="ReadyDelaySeconds"/>
/// of game time have passed since it was made, as if downloaded; offline it is never ready, so
/// the game keeps its defaults for the whole run.
/// </summary>
public sealed class LocalRemoteConfigService : IRemoteConfigService
{
    /// <summary>The configuration file inside the data folder.</summary>
    public const string FileName = "remote-config.json";

    private readonly Engine _engine;
    private readonly OrderedDictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly double _readyAt;
    private string? _content;

    /// <summary>
    /// Reads the file at once (a missing file gives no values; a malformed one is logged and gives
    /// none), then applies <paramref name="overrides"/> (a pair without "=" or key is logged and skipped).
    /// </summary>
    public LocalRemoteConfigService(Engine engine, IEnumerable<string>? overrides = null, bool offline = false, float readyDelaySeconds = 0.5f)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        Offline = offline;
        ReadyDelaySeconds = float.IsFinite(readyDelaySeconds) ? Math.Max(0f, readyDelaySeconds) : 0f;
        _readyAt = engine.Time.Time + ReadyDelaySeconds;
        FilePath = engine.DataFolder.PathOf(FileName);
        ReadFile();
        foreach (var pair in overrides ?? [])
        {
            var eq = pair?.IndexOf('=') ?? -1;
            if (eq < 0 || pair![..eq].Trim().Length == 0)
            {
                engine.Log.Error($"The remote configuration override '{pair}' is not KEY=VALUE; it is ignored");
                continue;
            }
            _values[pair[..eq].Trim()] = pair[(eq + 1)..].Trim();
        }
    }

    /// <summary>The configuration file read.</summary>
    public string FilePath { get; }

    /// <summary>True when the configuration never arrives.</summary>
    public bool Offline { get; }

    /// <summary>Game time from creation until the configuration is ready.</summary>
    public float ReadyDelaySeconds { get; }

    /// <inheritdoc />
    public bool IsReady => !Offline && _engine.Time.Time >= _readyAt;

    /// <inheritdoc />
    public string GetValue(string key, string defaultValue) =>
        IsReady && key != null && _values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <inheritdoc />
    public string GetContent() => IsReady ? _content ??= Content() : "";

    private void ReadFile()
    {
        string text;
        try
        {
            if (!File.Exists(FilePath))
            {
                return;
            }
            text = File.ReadAllText(FilePath, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Error($"The remote configuration {FilePath} could not be read: {e.Message}");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                _engine.Log.Error($"The remote configuration {FilePath} is not a JSON object; it is ignored");
                return;
            }
            // all or nothing: a file that fails half-way must not leave half its values
            var values = new List<(string, string)>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                values.Add((p.Name, p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText()));
            }
            foreach (var (key, value) in values)
            {
                _values[key] = value;
            }
        }
        catch (JsonException e)
        {
            _engine.Log.Error($"The remote configuration {FilePath} is not valid JSON ({e.Message}); it is ignored");
        }
        catch (InvalidOperationException)
        {
            // parses, but a name or text escaped as half a surrogate pair cannot be read
            _engine.Log.Error($"The remote configuration {FilePath} holds text that is not valid Unicode; it is ignored");
        }
    }

    private string Content()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var (k, v) in _values)
            {
                w.WriteString(k, v);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
