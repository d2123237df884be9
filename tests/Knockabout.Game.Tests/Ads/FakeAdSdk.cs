/*
 * Replaces a real ad SDK with one the test drives by hand. The manager's calls are only written
 * down as text; nothing loads, shows or completes by itself. The test fills the ready sets to
 * answer the manager's questions and calls the Raise methods to play the SDK's replies, so it
 * decides the order and timing of each event.
 */
using Knockabout.Game.Ads;

namespace Knockabout.Game.Tests.Ads;

/// <summary>
/// An ad SDK whose readiness the test sets and whose events the test raises; it records every
/// call in <see cref="Calls"/> as short text ("RequestRewardedVideo u2 lat=99999 ...").
/// </summary>
internal sealed class FakeAdSdk : IAdSdk
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Ids stay here until the test removes them: showing an ad does not use up its readiness.
    /// </summary>
    public HashSet<string> ReadyInterstitials { get; } = [];

    public HashSet<string> ReadyRewarded { get; } = [];

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Matches whole words, by an exact match or the prefix followed by a space.
    /// "RequestInterstitial i1" counts requests for i1 but not for i10, and "Initialize" matches
    /// although that entry has no arguments.
    /// </summary>
    public int Count(string prefix) => Calls.Count(c => c.StartsWith(prefix + " ", StringComparison.Ordinal) || c == prefix);

    /// <summary>
    /// Reads the handlers of one event, RewardedVideoLoadFailed, as a sign of whether a manager is
    /// attached. An event without handlers is null, which gives 0.
    /// </summary>
    public int SubscriberCount => RewardedVideoLoadFailed?.GetInvocationList().Length ?? 0;

    /// <summary>
    /// Leaves IsInitialized false, so a test can look at the time between the request and its
    /// completion.
    /// </summary>
    public void Initialize() => Calls.Add("Initialize");

    /// <summary>
    /// Sets the flag before raising the event, so a handler that reads IsInitialized already sees
    /// true. A second call raises the event again.
    /// </summary>
    public void FinishInitializing()
    {
        IsInitialized = true;
        Initialized?.Invoke();
    }

    public void LoadBannerPlugins(IReadOnlyList<string> adUnitIds) => Calls.Add("LoadBannerPlugins " + string.Join(",", adUnitIds));

    public void LoadInterstitialPlugins(IReadOnlyList<string> adUnitIds) => Calls.Add("LoadInterstitialPlugins " + string.Join(",", adUnitIds));

    public void LoadRewardedVideoPlugins(IReadOnlyList<string> adUnitIds) => Calls.Add("LoadRewardedVideoPlugins " + string.Join(",", adUnitIds));

    /// <summary>
    /// The quotes keep empty keywords visible: an empty string is recorded as kw=''.
    /// </summary>
    public void RequestBanner(string adUnitId, BannerPosition position, int maxWidth, int maxHeight, string keywords, string userDataKeywords) =>
        Calls.Add($"RequestBanner {adUnitId} {position} {maxWidth}x{maxHeight} kw='{keywords}' ud='{userDataKeywords}'");

    public void ShowBanner(string adUnitId, bool shown) => Calls.Add($"ShowBanner {adUnitId} {shown}");

    public float BannerHeight => 0f;

    public void RequestInterstitial(string adUnitId, string keywords, string userDataKeywords) =>
        Calls.Add($"RequestInterstitial {adUnitId} kw='{keywords}' ud='{userDataKeywords}'");

    public bool IsInterstitialReady(string adUnitId) => ReadyInterstitials.Contains(adUnitId);

    public void ShowInterstitial(string adUnitId) => Calls.Add("ShowInterstitial " + adUnitId);

    /// <summary>
    /// Writes "none" for null, which sets it apart from an empty string (kw= with nothing after
    /// it). Mediation settings are recorded by their count only, so an empty dictionary gives ms=0
    /// and null gives ms=none.
    /// </summary>
    public void RequestRewardedVideo(string adUnitId, IReadOnlyDictionary<string, string>? mediationSettings, string? keywords, string? userDataKeywords, double latitude, double longitude, string? customerId) =>
        Calls.Add($"RequestRewardedVideo {adUnitId} ms={mediationSettings?.Count.ToString() ?? "none"} kw={keywords ?? "none"} ud={userDataKeywords ?? "none"} lat={latitude} lon={longitude} customer={customerId ?? "none"}");

    public bool HasRewardedVideo(string adUnitId) => ReadyRewarded.Contains(adUnitId);

    /// <summary>
    /// Records the call and raises nothing; the test follows up with RaiseReward or
    /// RaiseRewardedClosed as its case needs.
    /// </summary>
    public void ShowRewardedVideo(string adUnitId, string? customData) => Calls.Add($"ShowRewardedVideo {adUnitId} data={customData ?? "none"}");

    public void RaiseRewardedLoaded(string id) => RewardedVideoLoaded?.Invoke(id);

    /// <summary>
    /// The reason is always "No fill"; only the ad unit varies.
    /// </summary>
    public void RaiseRewardedFailed(string id) => RewardedVideoLoadFailed?.Invoke(id, "No fill");

    /// <summary>
    /// The reward is fixed at "coins" and 1, so tests can tell only which unit paid out.
    /// </summary>
    public void RaiseReward(string id) => RewardedVideoRewardReceived?.Invoke(id, "coins", 1f);

    public void RaiseRewardedClosed(string id) => RewardedVideoClosed?.Invoke(id);

    public void RaiseRewardedLeaving(string id) => RewardedVideoLeavingApplication?.Invoke(id);

    public void RaiseRewardedExpired(string id) => RewardedVideoExpired?.Invoke(id);

    /// <summary>
    /// Picks the event by name, so a theory can pass it as inline data.
    /// </summary>
    public void RaiseInterstitial(string which, string id)
    {
        switch (which)
        {
            case "shown":
                InterstitialShown?.Invoke(id);
                break;
            case "dismissed":
                InterstitialDismissed?.Invoke(id);
                break;
            case "expired":
                InterstitialExpired?.Invoke(id);
                break;
            case "failed":
                InterstitialLoadFailed?.Invoke(id, "No fill");
                break;
            case "loaded":
                InterstitialLoaded?.Invoke(id);
                break;
            default:
                // A mistyped name fails the test instead of quietly raising nothing.
                throw new ArgumentException(which);
        }
    }

    public event Action? Initialized;
    /// <summary>
    /// Empty accessors satisfy the interface without a backing field: handlers are dropped, and the
    /// event cannot be raised from here.
    /// </summary>
    public event Action<string>? BannerLoaded { add { } remove { } } // the manager does not listen
    public event Action<string, string>? BannerLoadFailed { add { } remove { } } // the manager does not listen
    public event Action<string>? InterstitialLoaded;
    public event Action<string, string>? InterstitialLoadFailed;
    public event Action<string>? InterstitialShown;
    public event Action<string>? InterstitialDismissed;
    public event Action<string>? InterstitialExpired;
    public event Action<string>? RewardedVideoLoaded;
    /// <summary>
    /// Must stay a field-like event, because SubscriberCount reads its invocation list.
    /// </summary>
    public event Action<string, string>? RewardedVideoLoadFailed;
    public event Action<string>? RewardedVideoShown { add { } remove { } } // the manager does not listen
    public event Action<string, string, float>? RewardedVideoRewardReceived;
    public event Action<string>? RewardedVideoClosed;
    public event Action<string>? RewardedVideoLeavingApplication;
    public event Action<string>? RewardedVideoExpired;
    public event Action<AdImpression>? ImpressionTracked { add { } remove { } } // the manager does not listen
}
