using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Assets;

/// <summary>
/// Loads content files from <see cref="ContentRoot"/>: the engine's <see cref="Engine.Assets"/>.
/// Asynchronous loads do their reading and parsing on a worker thread, then finish on the main
/// thread at a frame start, where the handle's status changes and its
/// <see cref="AssetLoadHandle{T}.Completed"/> event is raised. Synchronous forms serve tools and
/// start-up code. Every method is meant to be called from the main thread.
/// </summary>
/// <remarks>
/// <para>When a load finishes: in deterministic mode (<see cref="Deterministic"/>, headless hosts)
/// at the first frame start after the request, the engine waiting there for the worker if it is
/// not done yet, so a seeded run repeats exactly. Otherwise at the first frame start after the
/// worker finished. With <see cref="MinimumLoadSeconds"/> above zero, a load also waits until that
/// much game time has passed since the request. Loads finishing at the same frame start finish in
/// the order they were asked for; a load asked for during a frame start (from a completion
/// handler) finishes at a later one.</para>
/// <para>A load never hangs on a fault: a missing file, unreadable text, invalid JSON or an
/// exception in either part makes it fail with an error naming the file.</para>
/// </remarks>
public sealed class AssetLoader : IEngineSystem
{
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Engine _engine;
    private readonly List<AssetLoadHandle> _pending = [];
    private readonly List<AssetLoadHandle> _kept = [];
    private readonly Dictionary<string, Func<JsonElement, AssetReference, SceneObject>> _builders = new(StringComparer.Ordinal);
    private float _minimumLoadSeconds;

    internal AssetLoader(Engine engine, string contentRoot, bool deterministic)
    {
        _engine = engine;
        ContentRoot = Path.GetFullPath(contentRoot);
        Deterministic = deterministic;
    }

    /// <summary>
    /// The options JSON loads use when given none: property names in any case, comments and
    /// trailing commas allowed, public fields included, enums by name or number. Read-only.
    /// </summary>
    public static JsonSerializerOptions DefaultJsonOptions { get; } = CreateDefaultJsonOptions();

    /// <summary>The folder content paths are relative to (a full path).</summary>
    public string ContentRoot { get; }

    /// <summary>Whether loads finish at fixed frames (see the remarks on <see cref="AssetLoader"/>).</summary>
    public bool Deterministic { get; }

    /// <summary>
    /// Game time every load takes at least, counted from its request (0, the default, adds
    /// nothing); lets a loading screen show its progress bar. Read when a load is asked for.
    /// </summary>
    public float MinimumLoadSeconds
    {
        get => _minimumLoadSeconds;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the minimum load time is a finite number of seconds, 0 or more");
            }
            _minimumLoadSeconds = value;
        }
    }

    /// <summary>
    /// In deterministic mode, the longest the engine waits at a frame start for a load's worker;
    /// past it the load fails rather than freezing the game. One minute by default.
    /// </summary>
    public TimeSpan DeterministicWaitLimit { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>Number of loads asked for whose completion has not been reported yet.</summary>
    public int PendingCount => _pending.Count;

    internal Engine Engine => _engine;

    internal long FrameStarts { get; private set; }

    // ---------------------------------------------------------------- synchronous

    /// <summary>The full path of <paramref name="reference"/> under <see cref="ContentRoot"/>.</summary>
    public string PathOf(AssetReference reference) => Path.Combine(ContentRoot, Checked(reference).Id);

    /// <summary>Whether the file (or folder) of <paramref name="reference"/> exists.</summary>
    public bool Exists(AssetReference reference)
    {
        var path = PathOf(reference);
        return File.Exists(path) || Directory.Exists(path);
    }

    /// <summary>Reads a text file now (UTF-8).</summary>
    /// <exception cref="AssetLoadException">The file is missing or cannot be read.</exception>
    public string LoadText(AssetReference reference) => ReadText(reference, PathOf(reference), null, 1f, CancellationToken.None);

    /// <summary>Reads and parses a JSON file now.</summary>
    /// <exception cref="AssetLoadException">The file is missing, unreadable or not valid JSON for <typeparamref name="T"/> (the message names the file, path and line).</exception>
    public T LoadJson<T>(AssetReference reference, JsonSerializerOptions? options = null)
    {
        var text = LoadText(reference);
        try
        {
            return ParseJson<T>(reference, text, options);
        }
        catch (JsonException e)
        {
            throw JsonError(reference, e);
        }
    }

    /// <summary>Reads a template file now and builds its template with the registered builder.</summary>
    /// <exception cref="AssetLoadException">The file is missing or invalid, no builder fits, or the builder failed.</exception>
    public SceneObject LoadTemplate(AssetReference reference)
    {
        var root = ParseDocument(reference, LoadText(reference));
        try
        {
            return BuildTemplate(reference, root);
        }
        catch (Exception e) when (e is not AssetLoadException)
        {
            throw new AssetLoadException(reference, "", $"loading failed: {e.GetType().Name}: {e.Message}", e);
        }
    }

    // ---------------------------------------------------------------- asynchronous

    /// <summary>Reads a text file (UTF-8) on a worker thread.</summary>
    public AssetLoadHandle<string> LoadTextAsync(AssetReference reference) =>
        Begin(reference, (path, h) => ReadText(reference, path, h, 1f, h.Token), static text => text);

    /// <summary>Reads and parses a JSON file on a worker thread.</summary>
    public AssetLoadHandle<T> LoadJsonAsync<T>(AssetReference reference, JsonSerializerOptions? options = null) =>
        Begin(reference, (path, h) =>
        {
            var text = ReadText(reference, path, h, 0.8f, h.Token);
            h.Token.ThrowIfCancellationRequested();
            return ParseJson<T>(reference, text, options);
        }, static value => value);

    /// <summary>
    /// Runs <paramref name="backgroundWork"/> on a worker thread with the file's full path and a
    /// cancellation token, then <paramref name="mainThreadFinish"/> with its result on the main
    /// thread (where scene objects may be built). A missing file fails the load before the work runs.
    /// </summary>
    public AssetLoadHandle<TResult> LoadAsync<TData, TResult>(
        AssetReference reference,
        Func<string, CancellationToken, TData> backgroundWork,
        Func<TData, TResult> mainThreadFinish)
    {
        ArgumentNullException.ThrowIfNull(backgroundWork);
        ArgumentNullException.ThrowIfNull(mainThreadFinish);
        return Begin(reference, (path, h) =>
        {
            if (!File.Exists(path) && !Directory.Exists(path))
            {
                throw NotFound(reference, path);
            }
            return backgroundWork(path, h.Token);
        }, mainThreadFinish);
    }

    /// <summary>Runs <paramref name="backgroundWork"/> on a worker thread; its result is the load's result.</summary>
    public AssetLoadHandle<T> LoadAsync<T>(AssetReference reference, Func<string, CancellationToken, T> backgroundWork) =>
        LoadAsync(reference, backgroundWork, static value => value);

    /// <summary>
    /// Registers the builder of templates of one kind. A template file is handed to the builder
    /// registered under the value of its root "kind" property; a file without one goes to the
    /// builder whose key is the longest prefix of its path ("enemies/" for "enemies/purple.json").
    /// The builder runs on the main thread and returns a template made with
    /// <see cref="SceneObject.CreateTemplate"/>; a later registration under the same key replaces it.
    /// </summary>
    public void RegisterTemplateBuilder(string kindOrPathPrefix, Func<JsonElement, AssetReference, SceneObject> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(kindOrPathPrefix);
        ArgumentNullException.ThrowIfNull(builder);
        _builders[kindOrPathPrefix] = builder;
    }

    /// <summary>
    /// Reads and parses a template file on a worker thread, then builds the template on the main
    /// thread with the registered builder (see <see cref="RegisterTemplateBuilder"/>). The result
    /// is a template to pass to <see cref="Engine.Instantiate(SceneObject, Transform?)"/>.
    /// </summary>
    public AssetLoadHandle<SceneObject> LoadTemplateAsync(AssetReference reference) =>
        Begin(reference, (path, h) =>
        {
            var text = ReadText(reference, path, h, 0.8f, h.Token);
            h.Token.ThrowIfCancellationRequested();
            return ParseDocument(reference, text);
        }, root => BuildTemplate(reference, root));

    /// <summary>Reports the loads whose time has come (see the remarks on <see cref="AssetLoader"/>).</summary>
    void IEngineSystem.FrameStart()
    {
        FrameStarts++;
        if (_pending.Count == 0)
        {
            return;
        }
        var batch = _pending.ToArray();
        _pending.Clear();
        _kept.Clear();
        var now = _engine.Time.Time;
        foreach (var h in batch)
        {
            if (!IsDue(h, now))
            {
                _kept.Add(h);
                continue;
            }
            var timedOut = false;
            if (!h.IsCancelled && !h.BackgroundFinished)
            {
                // Deterministic mode only: wait for the worker. The wait handle never runs the
                // task inline, so the work stays off the main thread.
                timedOut = !((IAsyncResult)h.Background).AsyncWaitHandle.WaitOne(DeterministicWaitLimit);
                if (timedOut)
                {
                    h.Cancel();
                }
            }
            h.Finish(timedOut);
        }
        // Loads asked for by completion handlers were appended meanwhile; keep request order.
        _pending.InsertRange(0, _kept);
        _kept.Clear();
    }

    // ---------------------------------------------------------------- internals

    private bool IsDue(AssetLoadHandle h, double now)
    {
        if (h.RequestFrame >= FrameStarts)
        {
            return false;
        }
        if (h.IsCancelled)
        {
            return true;
        }
        if (h.MinimumSeconds > 0f && now - h.RequestTime < h.MinimumSeconds)
        {
            return false;
        }
        return Deterministic || h.BackgroundFinished;
    }

    private AssetLoadHandle<TResult> Begin<TData, TResult>(AssetReference reference, Func<string, AssetLoadHandle, TData> work, Func<TData, TResult> finish)
    {
        var path = PathOf(reference);
        var h = new AssetLoadHandle<TResult>(this, reference);
        var task = Task.Run(() =>
        {
            h.Token.ThrowIfCancellationRequested();
            var data = work(path, h);
            h.ReportWorkProgress(1f);
            return data;
        });
        h.SetBackground(task);
        h.SetFinish(() => finish(task.Result));
        _pending.Add(h);
        return h;
    }

    private static AssetReference Checked(AssetReference reference) =>
        reference.IsValid ? reference : throw new ArgumentException("The asset reference is empty", nameof(reference));

    private static string ReadText(AssetReference reference, string path, AssetLoadHandle? progress, float progressShare, CancellationToken token)
    {
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var length = stream.Length;
            if (length > Array.MaxLength)
            {
                throw new AssetLoadException(reference, "", $"is too large to load as text ({length} bytes)");
            }
            bytes = new byte[length];
            var read = 0;
            while (read < bytes.Length)
            {
                token.ThrowIfCancellationRequested();
                var n = stream.Read(bytes, read, Math.Min(64 * 1024, bytes.Length - read));
                if (n == 0)
                {
                    Array.Resize(ref bytes, read); // the file shrank while we read it
                    break;
                }
                read += n;
                progress?.ReportWorkProgress(progressShare * read / bytes.Length);
            }
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw NotFound(reference, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetLoadException(reference, "", $"could not be read: {e.Message}", e);
        }
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble))
        {
            span = span[Encoding.UTF8.Preamble.Length..];
        }
        return Encoding.UTF8.GetString(span);
    }

    private static T ParseJson<T>(AssetReference reference, string text, JsonSerializerOptions? options)
    {
        var value = JsonSerializer.Deserialize<T>(text, options ?? DefaultJsonOptions);
        return value ?? throw new AssetLoadException(reference, "", $"holds JSON null, not a {typeof(T).Name}");
    }

    private static JsonElement ParseDocument(AssetReference reference, string text)
    {
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(text, DocumentOptions);
            root = doc.RootElement.Clone(); // outlives the document
        }
        catch (JsonException e)
        {
            throw JsonError(reference, e);
        }
        // before any builder (or the search for one) trips over a name it cannot read
        if (JsonText.FindUnreadable(root) is { } bad)
        {
            throw new AssetLoadException(reference, bad, ContentReader.UnreadableText);
        }
        return root;
    }

    private SceneObject BuildTemplate(AssetReference reference, JsonElement root)
    {
        var builder = FindBuilder(reference, root, out var key)
            ?? throw new AssetLoadException(reference, KindText(root), $"no template builder fits{KindName(root)}; registered: {string.Join(", ", _builders.Keys.Order(StringComparer.Ordinal))}");
        SceneObject? template;
        try
        {
            template = builder(root, reference);
        }
        catch (Exception e) when (e is not AssetLoadException)
        {
            throw new AssetLoadException(reference, "", $"building the template with builder '{key}' failed: {e.GetType().Name}: {e.Message}", e);
        }
        if (template == null)
        {
            throw new AssetLoadException(reference, "", $"template builder '{key}' returned nothing");
        }
        if (!template.IsTemplate)
        {
            throw new AssetLoadException(reference, "", $"template builder '{key}' returned the live object '{template.Name}'; builders return templates");
        }
        return template;
    }

    private Func<JsonElement, AssetReference, SceneObject>? FindBuilder(AssetReference reference, JsonElement root, out string key)
    {
        if (root.ValueKind == JsonValueKind.Object
            && root.TryGetProperty("kind", out var kind)
            && kind.ValueKind == JsonValueKind.String
            && _builders.TryGetValue(kind.GetString()!, out var byKind))
        {
            key = kind.GetString()!;
            return byKind;
        }
        Func<JsonElement, AssetReference, SceneObject>? best = null;
        key = "";
        foreach (var (prefix, builder) in _builders)
        {
            if (reference.Id.StartsWith(prefix, StringComparison.Ordinal) && prefix.Length > key.Length)
            {
                key = prefix;
                best = builder;
            }
        }
        return best;
    }

    private static string KindText(JsonElement root) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String ? "kind" : "";

    private static string KindName(JsonElement root) =>
        KindText(root).Length > 0 ? $" '{root.GetProperty("kind").GetString()}'" : "";

    private static AssetLoadException NotFound(AssetReference reference, string path) =>
        new(reference, "", $"not found: {path}");

    /// <summary>The error text of a failed load.</summary>
    internal static string Describe(AssetReference reference, Exception e) => e switch
    {
        AssetLoadException a => a.Message,
        JsonException j => JsonError(reference, j).Message,
        OperationCanceledException => new AssetLoadException(reference, "", "the load was cancelled").Message,
        _ => new AssetLoadException(reference, "", $"loading failed: {e.GetType().Name}: {e.Message}").Message,
    };

    // The field is the serializer's path to the fault ("weapons[0].price"), or the line when the
    // text is not JSON at all; the problem keeps the line and position, one-based.
    private static AssetLoadException JsonError(AssetReference reference, JsonException e)
    {
        var path = e.Path is { Length: > 0 } p && p != "$" ? p.StartsWith("$.", StringComparison.Ordinal) ? p[2..] : p.TrimStart('$') : null;
        if (path == null)
        {
            return ContentReader.NotJson(reference.Id, e);
        }
        var message = e.Message;
        foreach (var marker in new[] { " Path:", " LineNumber:" })
        {
            var cut = message.IndexOf(marker, StringComparison.Ordinal);
            if (cut > 0)
            {
                message = message[..cut];
            }
        }
        var where = new StringBuilder();
        if (e.LineNumber is { } line)
        {
            where.Append(" (line ").Append(line + 1);
            if (e.BytePositionInLine is { } column)
            {
                where.Append(", position ").Append(column + 1);
            }
            where.Append(')');
        }
        return new AssetLoadException(reference, path, $"{message.Trim()}{where}", e);
    }

    private static JsonSerializerOptions CreateDefaultJsonOptions()
    {
        var o = new JsonSerializerOptions
        {
            PropertyNameCaseInsensitive = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            IncludeFields = true,
        };
        o.Converters.Add(new JsonStringEnumConverter());
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }
}
