namespace Knockabout.Game.Ads;

/// <summary>
/// The ad-mediation SDK: serves banners, interstitials and rewarded videos by ad unit ID, loads
/// them in the background and reports what happened through its events, always on the main
/// thread. An ad unit must have its plug-in loaded before it can be requested.
/// </summary>
public interface IAdSdk
{
    /// <summary>True once the SDK has finished initialising.</summary>
    bool IsInitialized { get; }

    /// <summary>Raised once, when initialisation has finished.</summary>
    event Action? Initialized;

    /// <summary>Starts initialisation; <see cref="Initialized"/> follows when it is done. Later calls do nothing.</summary>
    void Initialize();

    /// <summary>Sets up the banner ad units of <paramref name="adUnitIds"/>.</summary>
    void LoadBannerPlugins(IReadOnlyList<string> adUnitIds);

    /// <summary>Sets up the interstitial ad units of <paramref name="adUnitIds"/>.</summary>
    void LoadInterstitialPlugins(IReadOnlyList<string> adUnitIds);

    /// <summary>Sets up the rewarded video ad units of <paramref name="adUnitIds"/>.</summary>
    void LoadRewardedVideoPlugins(IReadOnlyList<string> adUnitIds);

    /// <summary>Loads a banner of at most <paramref name="maxWidth"/> × <paramref name="maxHeight"/> (device-independent pixels) at <paramref name="position"/>.</summary>
    void RequestBanner(string adUnitId, BannerPosition position, int maxWidth, int maxHeight, string keywords, string userDataKeywords);

    /// <summary>Shows (or hides) the banner of <paramref name="adUnitId"/>; a banner still loading appears once it has loaded.</summary>
    void ShowBanner(string adUnitId, bool shown);

    /// <summary>Screen pixels the banner covers, measured up from the bottom edge of the screen; 0 while no banner shows.</summary>
    float BannerHeight { get; }

    /// <summary>Loads an interstitial; <see cref="InterstitialLoaded"/> or <see cref="InterstitialLoadFailed"/> follows.</summary>
    void RequestInterstitial(string adUnitId, string keywords, string userDataKeywords);

    /// <summary>Whether an interstitial of <paramref name="adUnitId"/> is loaded and can be shown.</summary>
    bool IsInterstitialReady(string adUnitId);

    /// <summary>Shows the loaded interstitial of <paramref name="adUnitId"/>; does nothing when none is ready.</summary>
    void ShowInterstitial(string adUnitId);

    /// <summary>
    /// Loads a rewarded video; <see cref="RewardedVideoLoaded"/> or <see cref="RewardedVideoLoadFailed"/>
    /// follows. A latitude and longitude of 99999 mean that no location is given.
    /// </summary>
    void RequestRewardedVideo(string adUnitId, IReadOnlyDictionary<string, string>? mediationSettings, string? keywords, string? userDataKeywords, double latitude, double longitude, string? customerId);

    /// <summary>Whether a rewarded video of <paramref name="adUnitId"/> is loaded and can be shown.</summary>
    bool HasRewardedVideo(string adUnitId);

    /// <summary>Shows the loaded rewarded video of <paramref name="adUnitId"/>; does nothing when none is loaded.</summary>
    void ShowRewardedVideo(string adUnitId, string? customData);

    /// <summary>A banner has loaded (ad unit ID).</summary>
    event Action<string>? BannerLoaded;

    /// <summary>A banner failed to load (ad unit ID, error message).</summary>
    event Action<string, string>? BannerLoadFailed;

    /// <summary>An interstitial has loaded (ad unit ID).</summary>
    event Action<string>? InterstitialLoaded;

    /// <summary>An interstitial failed to load (ad unit ID, error message).</summary>
    event Action<string, string>? InterstitialLoadFailed;

    /// <summary>An interstitial is on the screen (ad unit ID).</summary>
    event Action<string>? InterstitialShown;

    /// <summary>The player closed an interstitial (ad unit ID).</summary>
    event Action<string>? InterstitialDismissed;

    /// <summary>A loaded interstitial grew too old to be shown and was dropped (ad unit ID).</summary>
    event Action<string>? InterstitialExpired;

    /// <summary>A rewarded video has loaded (ad unit ID).</summary>
    event Action<string>? RewardedVideoLoaded;

    /// <summary>A rewarded video failed to load (ad unit ID, error message).</summary>
    event Action<string, string>? RewardedVideoLoadFailed;

    /// <summary>A rewarded video is on the screen (ad unit ID).</summary>
    event Action<string>? RewardedVideoShown;

    /// <summary>A rewarded video was watched to its reward (ad unit ID, reward label, reward amount).</summary>
    event Action<string, string, float>? RewardedVideoRewardReceived;

    /// <summary>A rewarded video was closed, watched or not (ad unit ID).</summary>
    event Action<string>? RewardedVideoClosed;

    /// <summary>The player left the application from a rewarded video (ad unit ID).</summary>
    event Action<string>? RewardedVideoLeavingApplication;

    /// <summary>A loaded rewarded video grew too old to be shown and was dropped (ad unit ID).</summary>
    event Action<string>? RewardedVideoExpired;

    /// <summary>An ad of any format made an impression.</summary>
    event Action<AdImpression>? ImpressionTracked;
}
