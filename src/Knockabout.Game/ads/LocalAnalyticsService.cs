using System.Text;
using System.Text.Json;
using Knockabout.Platform;

namespace Knockabout.Game.Ads;

/// <summary>
/// The analytics service of a local run: every event is logged, kept in <see cref="Events"/> and
/// appended as one JSON line to "analytics.jsonl" in the data folder, for example
/// <c>{"time":12.5,"category":"progression","action":"start","name":"level1"}</c>.
/// </summary>
/// <remarks>
/// <para>Once its impression forwarding is on, the interstitial and banner impressions of the ad
/// SDK are recorded as ad "show" events with the ad unit as placement; rewarded videos are left
/// to the screens, which report them with their own placements.</para>
/// <para>Each line is appended and flushed on its own, so a crash loses at most the event being
/// written. A failing write is logged once and the events still reach the log and the list.</para>
/// </remarks>
public sealed class LocalAnalyticsService : IAnalyticsService, IAnalyticsStartup
{
    /// <summary>The events file inside the data folder.</summary>
    public const string FileName = "analytics.jsonl";

    private readonly Engine _engine;
    private readonly List<AnalyticsEvent> _events = [];
    private bool _writeFailed;
    private IAdSdk? _forwarding;

    /// <summary>Records the events of <paramref name="engine"/>'s run in its data folder.</summary>
    public LocalAnalyticsService(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        FilePath = engine.DataFolder.PathOf(FileName);
    }

    /// <summary>The file the events are appended to.</summary>
    public string FilePath { get; }

    /// <summary>Every event sent in this run, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => _events;

    /// <inheritdoc />
    public string BuildVersion { get; private set; } = "";

    /// <inheritdoc />
    public bool IsInitialized { get; private set; }

    /// <inheritdoc />
    public void SetBuildVersion(string version) => BuildVersion = version ?? "";

    /// <inheritdoc />
    public void Initialize(string gameKey, string secretKey)
    {
        if (string.IsNullOrEmpty(gameKey) || string.IsNullOrEmpty(secretKey))
        {
            _engine.Log.Error("[Analytics] The game key or the secret key is missing");
        }
        IsInitialized = true;
        _engine.Log.Info($"[Analytics] Initialized, build {BuildVersion}, game key {gameKey}");
    }

    /// <inheritdoc />
    public void ForwardAdImpressions(IAdSdk adSdk)
    {
        ArgumentNullException.ThrowIfNull(adSdk);
        if (_forwarding == adSdk)
        {
            return;
        }
        if (_forwarding != null)
        {
            _forwarding.ImpressionTracked -= OnImpression;
        }
        _forwarding = adSdk;
        adSdk.ImpressionTracked += OnImpression;
    }

    /// <inheritdoc />
    public void AddProgressionEvent(ProgressionStatus status, string progression) =>
        Record(new AnalyticsEvent(_engine.Time.Time, "progression", SnakeCase(status.ToString()), progression ?? ""));

    /// <inheritdoc />
    public void AddAdEvent(AdAction action, AdType adType, string adSdkName, string placement) =>
        Record(new AnalyticsEvent(_engine.Time.Time, "ad", SnakeCase(action.ToString()), placement ?? "", SnakeCase(adType.ToString()), adSdkName ?? ""));

    private void OnImpression(AdImpression impression)
    {
        if (impression.AdType != AdType.RewardedVideo)
        {
            AddAdEvent(AdAction.Show, impression.AdType, impression.NetworkName, impression.AdUnitId);
        }
    }

    private void Record(AnalyticsEvent e)
    {
        _events.Add(e);
        _engine.Log.Info(e.Category == "ad"
            ? $"[Analytics] ad {e.Action} {e.AdType} {e.AdSdkName} {e.Name}"
            : $"[Analytics] progression {e.Action} {e.Name}");
        try
        {
            var line = ToJsonLine(e);
            using var fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            fs.Write(line);
            fs.Flush(true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailed)
            {
                _writeFailed = true;
                _engine.Log.Error($"The analytics events could not be written to {FilePath}: {ex.Message}");
            }
        }
    }

    private static byte[] ToJsonLine(AnalyticsEvent e)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("time", Math.Round(e.Time, 4));
            w.WriteString("category", e.Category);
            w.WriteString("action", e.Action);
            w.WriteString("name", e.Name);
            if (e.AdType != null)
            {
                w.WriteString("adType", e.AdType);
                w.WriteString("adSdk", e.AdSdkName);
            }
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static string SnakeCase(string name)
    {
        var sb = new StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            if (char.IsUpper(name[i]) && i > 0)
            {
                sb.Append('_');
            }
            sb.Append(char.ToLowerInvariant(name[i]));
        }
        return sb.ToString();
    }
}
