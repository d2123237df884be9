using System.Globalization;
using Knockabout.Game.Shop;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Ads;

/// <summary>
/// The ad-mediation SDK of a local run. It initialises after <see cref="initializeDelaySeconds"/>,
/// loads each requested ad after <see cref="loadDelaySeconds"/> with a chance of
/// <see cref="fillRate"/> (drawn from the engine's seeded random source when the request is made)
/// and shows real ads in the window: full-screen interstitials and rewarded videos on a canvas
/// above everything that blocks every touch below it, and a banner strip at the bottom centre.
/// </summary>
/// <remarks>
/// <para>All its timing is real (unscaled) time, so slow motion does not stretch an ad. While a
/// full-screen ad is up the game's time scale is 0, so the game does not run on behind it; the
/// scale it had is restored when the ad closes, before the closing events are raised.</para>
/// <para>A request for an ad unit whose plug-in was not loaded, or before initialisation, fails.
/// A request for an ad already loading or loaded changes nothing. Loaded ads expire after
/// <see cref="expirySeconds"/> (0: never).</para>
/// </remarks>
public sealed class LocalAdSdk : Component, IAdSdk
{
    /// <summary>The ad network name the stand-in reports in impressions.</summary>
    public const string NetworkName = "local";

    /// <summary>Sort order of the full-screen ads' canvas: above everything, the loading curtain included.</summary>
    public const int OverlaySortOrder = 30000;

    /// <summary>Sort order of the banner's canvas: above the game's screens, below the loading curtain.</summary>
    public const int BannerSortOrder = 900;

    /// <summary>Real seconds from start-up until initialisation has finished.</summary>
    public float initializeDelaySeconds = 0.5f;

    /// <summary>Real seconds a load takes.</summary>
    public float loadDelaySeconds = 1f;

    /// <summary>Chance, 0 to 1, that a load fills.</summary>
    public float fillRate = 0.9f;

    /// <summary>Real seconds before an interstitial's close control appears.</summary>
    public float closeDelaySeconds = 1.5f;

    /// <summary>Real seconds a rewarded video runs before its reward is earned.</summary>
    public float rewardedVideoSeconds = 10f;

    /// <summary>Real seconds a loaded ad stays showable (0: forever).</summary>
    public float expirySeconds = 3600f;

    /// <summary>Shown ads close themselves after one frame, a rewarded video with its reward.</summary>
    public bool autoClose;

    /// <summary>Starts initialising when the component starts.</summary>
    public bool initializeOnStart = true;

    /// <summary>The reward label the rewarded videos report.</summary>
    public string rewardLabel = "reward";

    /// <summary>The reward amount the rewarded videos report.</summary>
    public float rewardAmount = 1f;

    private readonly Dictionary<(AdType, string), Slot> _slots = [];
    private readonly List<Slot> _due = [];
    private readonly HashSet<(AdType, string)> _plugins = [];
    private double _initializeAt = double.PositiveInfinity;
    private float _savedTimeScale = 1f;
    private string _bannerUnit = "";
    private bool _bannerWanted;
    private SceneObject? _banner;
    private int _impressions;
    private ShopService? _shopService;

    /// <summary>The mode whose timings and fill the stand-in uses.</summary>
    public AdMode Mode { get; private set; } = AdMode.Normal;

    /// <summary>The full-screen ad on the screen, or null.</summary>
    public LocalAdOverlay? Overlay { get; private set; }

    /// <summary>The banner strip while it is on the screen, or null.</summary>
    public SceneObject? Banner => _banner is { ActiveSelf: true, IsDestroyed: false } ? _banner : null;

    /// <inheritdoc />
    public bool IsInitialized { get; private set; }

    /// <inheritdoc />
    /// <remarks>From the strip's top edge down, its margin above the screen edge included.</remarks>
    public float BannerHeight
    {
        get
        {
            if (Banner is not { } banner || banner.Transform.ChildCount == 0
                || banner.Transform.GetChild(0).SceneObject.GetComponent<Knockabout.Platform.UI.RectTransform>() is not { } strip)
            {
                return 0f;
            }
            return MathF.Max(0f, Engine.Screen.Height - strip.GetScreenRect().YMin);
        }
    }

    /// <summary>Injection: the catalogue the house ad shows weapons of.</summary>
    public void Construct(ShopService shopService) => _shopService = shopService;

    /// <summary>Sets the timings and fill of <paramref name="mode"/> (see <see cref="AdMode"/>).</summary>
    public void UseMode(AdMode mode)
    {
        Mode = mode;
        (initializeDelaySeconds, loadDelaySeconds, fillRate, autoClose) = mode switch
        {
            AdMode.Instant => (0f, 0f, 1f, true),
            AdMode.Never => (0.5f, 1f, 0f, false),
            _ => (0.5f, 1f, 0.9f, false),
        };
    }

    protected override void OnStart()
    {
        if (initializeOnStart)
        {
            Initialize();
        }
    }

    protected override void OnUpdate()
    {
        var now = Engine.Time.UnscaledTime;
        if (!IsInitialized && now >= _initializeAt)
        {
            IsInitialized = true;
            Engine.Log.Info("[Ads] Local ad SDK initialized (" + Mode.ToString().ToLowerInvariant() + ")");
            Initialized?.Invoke();
        }
        _due.Clear();
        foreach (var slot in _slots.Values)
        {
            if (!slot.Loaded ? now >= slot.DueAt : expirySeconds > 0f && now - slot.DueAt >= expirySeconds)
            {
                _due.Add(slot);
            }
        }
        // handlers request new ads while these run, so the slots are walked from a copy
        foreach (var slot in _due)
        {
            if (_slots.TryGetValue((slot.AdType, slot.AdUnitId), out var current) && current == slot)
            {
                if (slot.Loaded)
                {
                    Expire(slot);
                }
                else
                {
                    Finish(slot);
                }
            }
        }
    }

    protected override void OnDestroy()
    {
        if (Overlay != null)
        {
            Engine.Time.TimeScale = _savedTimeScale;
            Overlay = null;
        }
    }

    /// <inheritdoc />
    public void Initialize()
    {
        if (IsInitialized || !double.IsPositiveInfinity(_initializeAt))
        {
            return;
        }
        _initializeAt = Engine.Time.UnscaledTime + Math.Max(0f, initializeDelaySeconds);
    }

    /// <inheritdoc />
    public void LoadBannerPlugins(IReadOnlyList<string> adUnitIds) => AddPlugins(AdType.Banner, adUnitIds);

    /// <inheritdoc />
    public void LoadInterstitialPlugins(IReadOnlyList<string> adUnitIds) => AddPlugins(AdType.Interstitial, adUnitIds);

    /// <inheritdoc />
    public void LoadRewardedVideoPlugins(IReadOnlyList<string> adUnitIds) => AddPlugins(AdType.RewardedVideo, adUnitIds);

    /// <inheritdoc />
    public void RequestBanner(string adUnitId, BannerPosition position, int maxWidth, int maxHeight, string keywords, string userDataKeywords)
    {
        _bannerUnit = adUnitId ?? "";
        Request(AdType.Banner, _bannerUnit);
    }

    /// <inheritdoc />
    public void ShowBanner(string adUnitId, bool shown)
    {
        _bannerWanted = shown;
        _bannerUnit = adUnitId ?? "";
        UpdateBanner();
    }

    /// <inheritdoc />
    public void RequestInterstitial(string adUnitId, string keywords, string userDataKeywords) => Request(AdType.Interstitial, adUnitId ?? "");

    /// <inheritdoc />
    public bool IsInterstitialReady(string adUnitId) => IsLoaded(AdType.Interstitial, adUnitId);

    /// <inheritdoc />
    public void ShowInterstitial(string adUnitId)
    {
        if (!TakeForShow(AdType.Interstitial, adUnitId))
        {
            return;
        }
        var overlay = LocalAdArt.BuildInterstitial(Engine, Transform, ShopItems());
        Open(overlay, AdType.Interstitial, adUnitId);
        InterstitialShown?.Invoke(adUnitId);
        ReportImpression(AdType.Interstitial, adUnitId);
    }

    /// <inheritdoc />
    public void RequestRewardedVideo(string adUnitId, IReadOnlyDictionary<string, string>? mediationSettings, string? keywords, string? userDataKeywords, double latitude, double longitude, string? customerId) =>
        Request(AdType.RewardedVideo, adUnitId ?? "");

    /// <inheritdoc />
    public bool HasRewardedVideo(string adUnitId) => IsLoaded(AdType.RewardedVideo, adUnitId);

    /// <inheritdoc />
    public void ShowRewardedVideo(string adUnitId, string? customData)
    {
        if (!TakeForShow(AdType.RewardedVideo, adUnitId))
        {
            return;
        }
        var overlay = LocalAdArt.BuildRewarded(Engine, Transform);
        Open(overlay, AdType.RewardedVideo, adUnitId);
        RewardedVideoShown?.Invoke(adUnitId);
        ReportImpression(AdType.RewardedVideo, adUnitId);
    }

    // ---------------------------------------------------------------- events

    /// <inheritdoc />
    public event Action? Initialized;

    /// <inheritdoc />
    public event Action<string>? BannerLoaded;

    /// <inheritdoc />
    public event Action<string, string>? BannerLoadFailed;

    /// <inheritdoc />
    public event Action<string>? InterstitialLoaded;

    /// <inheritdoc />
    public event Action<string, string>? InterstitialLoadFailed;

    /// <inheritdoc />
    public event Action<string>? InterstitialShown;

    /// <inheritdoc />
    public event Action<string>? InterstitialDismissed;

    /// <inheritdoc />
    public event Action<string>? InterstitialExpired;

    /// <inheritdoc />
    public event Action<string>? RewardedVideoLoaded;

    /// <inheritdoc />
    public event Action<string, string>? RewardedVideoLoadFailed;

    /// <inheritdoc />
    public event Action<string>? RewardedVideoShown;

    /// <inheritdoc />
    public event Action<string, string, float>? RewardedVideoRewardReceived;

    /// <inheritdoc />
    public event Action<string>? RewardedVideoClosed;

    /// <inheritdoc />
    /// <remarks>A local ad never leaves the application, so this is never raised.</remarks>
    public event Action<string>? RewardedVideoLeavingApplication
    {
        add { }
        remove { }
    }

    /// <inheritdoc />
    public event Action<string>? RewardedVideoExpired;

    /// <inheritdoc />
    public event Action<AdImpression>? ImpressionTracked;

    // ---------------------------------------------------------------- private steps

    private void AddPlugins(AdType type, IReadOnlyList<string>? adUnitIds)
    {
        foreach (var id in adUnitIds ?? [])
        {
            if (!string.IsNullOrEmpty(id))
            {
                _plugins.Add((type, id));
            }
        }
    }

    private void Request(AdType type, string adUnitId)
    {
        if (_slots.ContainsKey((type, adUnitId)))
        {
            return;
        }
        string? error = null;
        if (!IsInitialized)
        {
            error = "The ad SDK is not initialized";
        }
        else if (adUnitId.Length == 0)
        {
            error = "No ad unit ID";
        }
        else if (!_plugins.Contains((type, adUnitId)))
        {
            error = $"The ad unit {adUnitId} was not set up";
        }
        // the draw happens at the request, so a seeded run fills the same requests every time
        var fills = error == null && (fillRate >= 1f || (fillRate > 0f && Engine.Random.Value < fillRate));
        _slots[(type, adUnitId)] = new Slot(type, adUnitId, Engine.Time.UnscaledTime + Math.Max(0f, loadDelaySeconds), fills, error ?? "No fill");
    }

    private void Finish(Slot slot)
    {
        if (slot.Fills)
        {
            slot.Loaded = true;
            slot.DueAt = Engine.Time.UnscaledTime; // from now on: when it was loaded
            switch (slot.AdType)
            {
                case AdType.Banner:
                    BannerLoaded?.Invoke(slot.AdUnitId);
                    UpdateBanner();
                    break;
                case AdType.Interstitial:
                    InterstitialLoaded?.Invoke(slot.AdUnitId);
                    break;
                default:
                    RewardedVideoLoaded?.Invoke(slot.AdUnitId);
                    break;
            }
            return;
        }
        _slots.Remove((slot.AdType, slot.AdUnitId));
        switch (slot.AdType)
        {
            case AdType.Banner:
                BannerLoadFailed?.Invoke(slot.AdUnitId, slot.Error);
                break;
            case AdType.Interstitial:
                InterstitialLoadFailed?.Invoke(slot.AdUnitId, slot.Error);
                break;
            default:
                RewardedVideoLoadFailed?.Invoke(slot.AdUnitId, slot.Error);
                break;
        }
    }

    private void Expire(Slot slot)
    {
        if (slot.AdType == AdType.Banner)
        {
            return; // a banner refreshes itself in place
        }
        _slots.Remove((slot.AdType, slot.AdUnitId));
        if (slot.AdType == AdType.Interstitial)
        {
            InterstitialExpired?.Invoke(slot.AdUnitId);
        }
        else
        {
            RewardedVideoExpired?.Invoke(slot.AdUnitId);
        }
    }

    private bool IsLoaded(AdType type, string adUnitId) =>
        adUnitId != null && _slots.TryGetValue((type, adUnitId), out var slot) && slot.Loaded;

    private bool TakeForShow(AdType type, string adUnitId)
    {
        if (Overlay != null)
        {
            Engine.Log.Info($"[Ads] A full-screen ad is already showing; {adUnitId} is not shown");
            return false;
        }
        if (!IsLoaded(type, adUnitId))
        {
            return false;
        }
        _slots.Remove((type, adUnitId));
        return true;
    }

    private void Open(LocalAdOverlay overlay, AdType type, string adUnitId)
    {
        overlay.adType = type;
        overlay.adUnitId = adUnitId;
        overlay.closeDelaySeconds = closeDelaySeconds;
        overlay.videoSeconds = rewardedVideoSeconds;
        overlay.autoClose = autoClose;
        overlay.Closed = OnOverlayClosed;
        Overlay = overlay;
        _savedTimeScale = Engine.Time.TimeScale;
        Engine.Time.TimeScale = 0f;
        Engine.Log.Info($"[Ads] Showing {(type == AdType.Interstitial ? "interstitial" : "rewarded video")} {adUnitId}");
    }

    private void OnOverlayClosed(LocalAdOverlay overlay, bool complete)
    {
        if (overlay != Overlay)
        {
            return;
        }
        Overlay = null;
        Engine.Destroy(overlay.SceneObject);
        Engine.Time.TimeScale = _savedTimeScale;
        var id = overlay.adUnitId;
        if (overlay.adType == AdType.Interstitial)
        {
            Engine.Log.Info($"[Ads] Interstitial {id} closed");
            InterstitialDismissed?.Invoke(id);
            return;
        }
        Engine.Log.Info($"[Ads] Rewarded video {id} closed {(complete ? "after its end" : "early, without reward")}");
        if (complete)
        {
            RewardedVideoRewardReceived?.Invoke(id, rewardLabel, rewardAmount);
        }
        RewardedVideoClosed?.Invoke(id);
    }

    private void UpdateBanner()
    {
        var show = _bannerWanted && IsLoaded(AdType.Banner, _bannerUnit);
        if (show && _banner is not { IsDestroyed: false })
        {
            _banner = LocalAdArt.BuildBanner(Engine, Transform, BannerSortOrder);
        }
        if (_banner is not { IsDestroyed: false } || _banner.ActiveSelf == show)
        {
            return;
        }
        _banner.SetActive(show);
        if (show)
        {
            ReportImpression(AdType.Banner, _bannerUnit);
        }
    }

    private void ReportImpression(AdType type, string adUnitId)
    {
        _impressions++;
        var format = type switch { AdType.Banner => "banner", AdType.Interstitial => "interstitial", _ => "rewarded_video" };
        var json = string.Create(CultureInfo.InvariantCulture,
            $"{{\"adUnitId\":\"{Escape(adUnitId)}\",\"adFormat\":\"{format}\",\"networkName\":\"{NetworkName}\",\"revenue\":0,\"impressionNumber\":{_impressions}}}");
        ImpressionTracked?.Invoke(new AdImpression(adUnitId, type, NetworkName, 0, json));
    }

    private static string Escape(string s) => System.Text.Json.JsonEncodedText.Encode(s).ToString();

    // Three weapons of the shop for the house ad: the dearest ones, the best bait.
    private List<LocalAdArt.ShopItem> ShopItems()
    {
        var shop = _shopService;
        var items = new List<LocalAdArt.ShopItem>(3);
        if (shop != null)
        {
            foreach (var w in shop.Weapons.OrderByDescending(w => w.Price).Take(3).OrderBy(w => w.Price))
            {
                items.Add(new LocalAdArt.ShopItem(w.Name, w.Price));
            }
        }
        return items;
    }

    private sealed class Slot(AdType adType, string adUnitId, double dueAt, bool fills, string error)
    {
        public AdType AdType { get; } = adType;
        public string AdUnitId { get; } = adUnitId;
        public bool Fills { get; } = fills;
        public string Error { get; } = error;
        public bool Loaded { get; set; }

        // when the load finishes; once loaded, when it finished
        public double DueAt { get; set; } = dueAt;
    }
}
