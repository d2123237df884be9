using System.Collections;
using Knockabout.Game.Persistence;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;
using Vortan;

namespace Knockabout.Game.Ads;

/// <summary>
/// The one persistent owner of the game's advertising: the banner, interstitials between levels
/// and rewarded videos. It keeps one interstitial and one rewarded video loaded, retries failed
/// rewarded loads with a back-off of 2^min(6, n) seconds of game time, and hands each rewarded
/// video's outcome back to the screen that asked through two callbacks. Screens reach it
/// through <see cref="instance"/>.
/// </summary>
/// <remarks>
/// The SDK is <see cref="Sdk"/>, or, when that is left empty, an <see cref="IAdSdk"/> component
/// on the same object. Its initialisation hook is wired to <see cref="OnAdSdkInitialized"/> on
/// creation; its ad events are subscribed while the manager is enabled.
/// </remarks>
public sealed class AdManager : Component
{
    /// <summary>Callback of a rewarded video: no arguments, no result.</summary>
    public delegate void RewardFunc();

    // The value by which the SDK means that no location is given.
    private const double NoLocation = 99999;

    /// <summary>The shared instance: the first ad manager created in the running game.</summary>
    public static AdManager? instance { get => GameSlot<AdManager>.Value; set => GameSlot<AdManager>.Value = value; }

    /// <summary>Reward callback of the last <see cref="ShowRewarded"/> call; empty until the first.</summary>
    public RewardFunc? GetReward;

    /// <summary>Refresh callback of the last <see cref="ShowRewarded"/> call (lets the screen update its reward button).</summary>
    public RewardFunc? RefreshButton;

    /// <summary>Interstitial failure counter; not used (interstitial failures are retried at once).</summary>
    public int interRetryAttempt;

    /// <summary>Number of failed rewarded loads so far in this run; never reset.</summary>
    public int rewardRetryAttempt;

    /// <summary>Banner ad unit IDs of an iOS build.</summary>
    public List<string> iosBannerAdUnitIds = [];

    /// <summary>Banner ad unit IDs of this build.</summary>
    public List<string> androidBannerAdUnitIds = [];

    /// <summary>Interstitial ad unit IDs of an iOS build.</summary>
    public List<string> iosInterstitialAdUnitIds = [];

    /// <summary>Interstitial ad unit IDs of this build.</summary>
    public List<string> androidInterstitialAdUnitIds = [];

    /// <summary>Rewarded video ad unit IDs of an iOS build.</summary>
    public List<string> iosRewardedAdUnitIds = [];

    /// <summary>Rewarded video ad unit IDs of this build.</summary>
    public List<string> androidRewardedAdUnitIds = [];

    /// <summary>The banner unit in use; empty until the SDK has initialised.</summary>
    public string bannerAdUnitID = "";

    /// <summary>The interstitial unit in use; empty until the SDK has initialised.</summary>
    public string interstitialAdUnitID = "";

    /// <summary>The rewarded video unit in use; empty until the SDK has initialised.</summary>
    public string rewardedAdUnitID = "";

    /// <summary>Scene data; not read by the game.</summary>
    public int adDeathCount;

    private bool _subscribed;
    private IAdSdk? _initHooked;
    private GameSaveManager? _gameSaveManager;

    /// <summary>The ad-mediation SDK; set before the manager is created, or found on its object.</summary>
    public IAdSdk? Sdk { get; set; }

    /// <summary>Screen pixels the banner covers at the bottom of the screen; 0 while none shows.</summary>
    public float BannerHeight => Sdk?.BannerHeight ?? 0f;

    /// <summary>Whether the SDK has a rewarded video loaded for <see cref="rewardedAdUnitID"/>.</summary>
    public bool IsRewardedVideoReady => Sdk != null && Sdk.HasRewardedVideo(rewardedAdUnitID);

    /// <summary>Injection.</summary>
    public void Construct(GameSaveManager gameSaveManager) => _gameSaveManager = gameSaveManager;

    /// <summary>Copies the six ad unit lists of the publisher settings into the manager.</summary>
    public void UseAdUnitsOf(VortanSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        iosBannerAdUnitIds = [.. settings.iosBannerAdUnitIds ?? []];
        androidBannerAdUnitIds = [.. settings.androidBannerAdUnitIds ?? []];
        iosInterstitialAdUnitIds = [.. settings.iosInterstitialAdUnitIds ?? []];
        androidInterstitialAdUnitIds = [.. settings.androidInterstitialAdUnitIds ?? []];
        iosRewardedAdUnitIds = [.. settings.iosRewardedAdUnitIds ?? []];
        androidRewardedAdUnitIds = [.. settings.androidRewardedAdUnitIds ?? []];
    }

    protected override void OnCreate()
    {
        // a manager of another engine belongs to an earlier run (a test's host left undisposed)
        if (instance == null || instance.IsDestroyed || instance.EngineOrNull != Engine)
        {
            Engine.MarkSurvivesLoads(SceneObject);
            instance = this;
        }
        else if (instance != this)
        {
            // the first ad manager stays the shared one
            Engine.Destroy(SceneObject);
            return;
        }
        Sdk ??= GetComponent<IAdSdk>();
        if (Sdk == null)
        {
            Engine.Log.Error("AdManager has no ad SDK; no ads will be shown");
            return;
        }
        _initHooked = Sdk;
        Sdk.Initialized += OnAdSdkInitialized;
        if (Sdk.IsInitialized)
        {
            OnAdSdkInitialized(); // it finished before we were made: the hook would never come
        }
    }

    protected override void OnEnable()
    {
        if (SceneObject.IsDestroying || Sdk == null || _subscribed)
        {
            return;
        }
        _subscribed = true;
        Sdk.RewardedVideoLoaded += OnRewardedVideoLoaded;
        Sdk.RewardedVideoLoadFailed += OnRewardedVideoLoadFailed;
        Sdk.RewardedVideoRewardReceived += OnRewardedVideoRewardReceived;
        Sdk.RewardedVideoClosed += OnRewardedVideoClosed;
        Sdk.RewardedVideoLeavingApplication += OnRewardedVideoClosed;
        Sdk.RewardedVideoExpired += OnRewardedVideoExpired;
        Sdk.RewardedVideoExpired += OnRewardedVideoClosed;
        Sdk.InterstitialShown += OnInterstitialShown;
        Sdk.InterstitialDismissed += OnInterstitialDismissed;
        Sdk.InterstitialExpired += OnInterstitialExpired;
        Sdk.InterstitialLoadFailed += OnInterstitialLoadFailed;
    }

    protected override void OnStart()
    {
        if (instance != this)
        {
            return;
        }
        // the progress store's every-second-level rule shows its interstitials through us
        if (_gameSaveManager != null)
        {
            _gameSaveManager.ShowInterstitial = ShowInterstitial;
        }
    }

    protected override void OnDisable()
    {
        if (Sdk == null || !_subscribed)
        {
            return;
        }
        _subscribed = false;
        Sdk.RewardedVideoLoaded -= OnRewardedVideoLoaded;
        Sdk.RewardedVideoLoadFailed -= OnRewardedVideoLoadFailed;
        Sdk.RewardedVideoRewardReceived -= OnRewardedVideoRewardReceived;
        Sdk.RewardedVideoClosed -= OnRewardedVideoClosed;
        Sdk.RewardedVideoLeavingApplication -= OnRewardedVideoClosed;
        Sdk.RewardedVideoExpired -= OnRewardedVideoExpired;
        Sdk.RewardedVideoExpired -= OnRewardedVideoClosed;
        Sdk.InterstitialShown -= OnInterstitialShown;
        Sdk.InterstitialDismissed -= OnInterstitialDismissed;
        Sdk.InterstitialExpired -= OnInterstitialExpired;
        Sdk.InterstitialLoadFailed -= OnInterstitialLoadFailed;
    }

    protected override void OnDestroy()
    {
        if (_initHooked != null)
        {
            _initHooked.Initialized -= OnAdSdkInitialized;
            _initHooked = null;
        }
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Tells the SDK to show the banner of <see cref="bannerAdUnitID"/>.</summary>
    public void ShowBanner() => Sdk?.ShowBanner(bannerAdUnitID, true);

    /// <summary>Shows the interstitial when one is ready; otherwise requests one and shows nothing now.</summary>
    public void ShowInterstitial()
    {
        if (Sdk == null)
        {
            return;
        }
        if (Sdk.IsInterstitialReady(interstitialAdUnitID))
        {
            Sdk.ShowInterstitial(interstitialAdUnitID);
        }
        else
        {
            RequestInterstitial();
        }
    }

    /// <summary>
    /// Keeps <paramref name="getFunc"/> and <paramref name="refreshFunc"/> as the rewarded callbacks
    /// (replacing earlier ones), then shows the rewarded video when one is loaded, or requests one.
    /// </summary>
    public void ShowRewarded(RewardFunc getFunc, RewardFunc refreshFunc)
    {
        GetReward = getFunc;
        RefreshButton = refreshFunc;
        if (Sdk == null)
        {
            return;
        }
        if (Sdk.HasRewardedVideo(rewardedAdUnitID))
        {
            Sdk.ShowRewardedVideo(rewardedAdUnitID, null);
        }
        else
        {
            RequestRewarded();
        }
    }

    /// <summary>Requests a rewarded video unless one is already loaded.</summary>
    public void RequestRewardedVideo()
    {
        if (Sdk == null || Sdk.HasRewardedVideo(rewardedAdUnitID))
        {
            return;
        }
        RequestRewarded();
        Engine.Log.Info("Reward video requested");
    }

    /// <summary>The SDK's initialisation-finished hook: sets up the ad units and loads the first ads.</summary>
    public void OnAdSdkInitialized()
    {
        if (Sdk == null || IsDestroyed)
        {
            return;
        }
        Engine.Log.Info("Ad SDK initialized: setting up the ad units");
        Sdk.LoadBannerPlugins(androidBannerAdUnitIds);
        Sdk.LoadInterstitialPlugins(androidInterstitialAdUnitIds);
        Sdk.LoadRewardedVideoPlugins(androidRewardedAdUnitIds);
        interstitialAdUnitID = androidInterstitialAdUnitIds.Count > 0 ? androidInterstitialAdUnitIds[0] : "";
        rewardedAdUnitID = androidRewardedAdUnitIds.Count > 0 ? androidRewardedAdUnitIds[0] : "";
        if (androidBannerAdUnitIds.Count > 0)
        {
            bannerAdUnitID = androidBannerAdUnitIds[0];
        }
        else
        {
            Engine.Log.Error("AdManager: the banner ad unit list is empty; the banner has no ad unit");
            bannerAdUnitID = "";
        }
        RequestInterstitial();
        Sdk.RequestBanner(bannerAdUnitID, BannerPosition.BottomCenter, 320, 50, "", "");
        RequestRewarded();
        Engine.Log.Info("Ad SDK initialization handled");
    }

    // ---------------------------------------------------------------- SDK events

    private void OnRewardedVideoLoaded(string adUnitId) => Engine.Log.Info("Loaded Reward Event " + adUnitId);

    private void OnRewardedVideoLoadFailed(string adUnitId, string errorMessage)
    {
        rewardRetryAttempt++;
        var delay = MathF.Pow(2f, Math.Min(6, rewardRetryAttempt));
        StartRoutine(RetryRewarded(delay));
        Engine.Log.Info("Reward video load is failed");
        RefreshButton?.Invoke();
    }

    private void OnRewardedVideoRewardReceived(string adUnitId, string label, float amount)
    {
        GetReward?.Invoke();
        RefreshButton?.Invoke();
        Engine.Log.Info("Shown Reward Event");
    }

    private void OnRewardedVideoClosed(string adUnitId)
    {
        RefreshButton?.Invoke();
        RequestRewarded();
    }

    private void OnRewardedVideoExpired(string adUnitId) => RequestRewarded();

    private void OnInterstitialShown(string adUnitId) => RequestInterstitial();

    private void OnInterstitialDismissed(string adUnitId) => RequestInterstitial();

    private void OnInterstitialExpired(string adUnitId) => RequestInterstitial();

    private void OnInterstitialLoadFailed(string adUnitId, string errorMessage) => RequestInterstitial();

    // ---------------------------------------------------------------- private steps

    private IEnumerator RetryRewarded(float seconds)
    {
        yield return Wait.Seconds(seconds);
        RequestRewardedVideo();
    }

    private void RequestInterstitial() => Sdk?.RequestInterstitial(interstitialAdUnitID, "", "");

    private void RequestRewarded() =>
        Sdk?.RequestRewardedVideo(rewardedAdUnitID, null, null, null, NoLocation, NoLocation, null);
}
