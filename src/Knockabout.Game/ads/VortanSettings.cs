using Knockabout.Platform.Assets;

namespace Knockabout.Game.Ads;

/// <summary>
/// The publisher settings asset ("Vortan/Settings", the content file "vortan/settings.json"):
/// the keys and IDs handed to the outside SDKs when they start, and the ad unit IDs of the ad
/// manager. Keys and IDs live here, never in code.
/// </summary>
public sealed class VortanSettings
{
    /// <summary>The resource path the publisher start-up loads the asset from.</summary>
    public const string ResourcePath = "Vortan/Settings";

    /// <summary>The content file behind <see cref="ResourcePath"/>.</summary>
    public const string ContentPath = "vortan/settings.json";

    /// <summary>Length of the attribution service's API key.</summary>
    public const int AttributionApiKeyLength = 32;

    /// <summary>The analytics service's game key of an iOS build.</summary>
    public string analyticsIosGameKey = "";

    /// <summary>The analytics service's secret key of an iOS build.</summary>
    public string analyticsIosSecretKey = "";

    /// <summary>The analytics service's game key of this build.</summary>
    public string analyticsAndroidGameKey = "";

    /// <summary>The analytics service's secret key of this build.</summary>
    public string analyticsAndroidSecretKey = "";

    /// <summary>The social SDK's application ID.</summary>
    public string socialAppId = "";

    /// <summary>When the daily local notification is due ("HH:mm"), or "skip" for none.</summary>
    public string pushNotificationTime = "";

    /// <summary>The conversion value the attribution SDK reports for a fresh install (0–63).</summary>
    public int skadnetworkConversionRate;

    /// <summary>The genre the publisher files the game under.</summary>
    public GameGenre gameGenre;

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

    /// <summary>The attribution service's API key: 32 capital letters and digits.</summary>
    public string attributionApiKey = "";

    /// <summary>Whether <paramref name="key"/> has the form of an attribution API key (32 capital letters and digits).</summary>
    public static bool IsValidAttributionApiKey(string? key)
    {
        if (key == null || key.Length != AttributionApiKeyLength)
        {
            return false;
        }
        foreach (var c in key)
        {
            if (c is not ((>= 'A' and <= 'Z') or (>= '0' and <= '9')))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Reads the asset from <paramref name="assets"/>; null when it is missing or unreadable, with
    /// the reason in <paramref name="error"/> (a missing file gives no reason: the caller reports that).
    /// </summary>
    public static VortanSettings? TryLoad(AssetLoader assets, out string? error)
    {
        ArgumentNullException.ThrowIfNull(assets);
        error = null;
        var reference = new AssetReference(ContentPath);
        if (!assets.Exists(reference))
        {
            return null;
        }
        try
        {
            return Load(assets);
        }
        catch (AssetLoadException e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>Reads the asset from <paramref name="assets"/>.</summary>
    /// <exception cref="AssetLoadException">The file is missing or malformed; the message names the file and the field.</exception>
    public static VortanSettings Load(AssetLoader assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var reference = new AssetReference(ContentPath);
        return ContentReader.Read(reference.Id, assets.LoadText(reference), Read);
    }

    // Every field is optional (absent keys stay empty); unknown fields are left alone, as the
    // publisher's tool writes more than this build reads.
    private static VortanSettings Read(ContentReader r) => new()
    {
        analyticsIosGameKey = r.Text(nameof(analyticsIosGameKey), ""),
        analyticsIosSecretKey = r.Text(nameof(analyticsIosSecretKey), ""),
        analyticsAndroidGameKey = r.Text(nameof(analyticsAndroidGameKey), ""),
        analyticsAndroidSecretKey = r.Text(nameof(analyticsAndroidSecretKey), ""),
        socialAppId = r.Text(nameof(socialAppId), ""),
        pushNotificationTime = r.Text(nameof(pushNotificationTime), ""),
        skadnetworkConversionRate = r.Int(nameof(skadnetworkConversionRate), 0),
        gameGenre = r.Enum(nameof(gameGenre), GameGenre.Hypercasual),
        iosBannerAdUnitIds = r.Texts(nameof(iosBannerAdUnitIds), []),
        androidBannerAdUnitIds = r.Texts(nameof(androidBannerAdUnitIds), []),
        iosInterstitialAdUnitIds = r.Texts(nameof(iosInterstitialAdUnitIds), []),
        androidInterstitialAdUnitIds = r.Texts(nameof(androidInterstitialAdUnitIds), []),
        iosRewardedAdUnitIds = r.Texts(nameof(iosRewardedAdUnitIds), []),
        androidRewardedAdUnitIds = r.Texts(nameof(androidRewardedAdUnitIds), []),
        attributionApiKey = r.Text(nameof(attributionApiKey), ""),
    };
}
