using Knockabout.Game.Shop;
using System.Globalization;
using Knockabout.Game.Ads;
using Knockabout.Game.Persistence;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;
using Vortan;
using VortanSerialization;

namespace Knockabout.Game.UI;

/// <summary>
/// The shop's free-coins button: a rewarded video pays a fixed number of coins, 500 at first and
/// 500 more after every free-coins reward and every weapon purchase, remembered across runs
/// under "CoinCountPerRewarded".
/// </summary>
public sealed class ShopReward : Component
{
    /// <summary>Key of the amount in the persistent key-value store.</summary>
    public const string CoinCountKey = "CoinCountPerRewarded";

    /// <summary>The amount of the first reward, and the step it grows by.</summary>
    public const float CoinStep = 500f;

    /// <summary>Analytics placement of the button's videos.</summary>
    public const string Placement = "FreeCoins";

    private const string AdSdkName = "mopub";

    private GameSaveManager? _gameSaveManager;
    private IAnalyticsService? _analytics;

    // the button's amount text (scene data)
    internal Label? _rewardButtonText;

    private float _coinCountPerRewarded;
    private bool _isRewardButtonPress;

    /// <summary>Whether a rewarded video can be shown now: the shared ad manager's answer unless replaced.</summary>
    internal Func<bool> isRewardedVideoReady = () => AdManager.instance?.IsRewardedVideoReady ?? false;

    /// <summary>Shows a rewarded video with a reward and a refresh callback: through the shared ad manager unless replaced.</summary>
    internal Action<AdManager.RewardFunc, AdManager.RewardFunc> showRewarded =
        (getFunc, refreshFunc) => AdManager.instance?.ShowRewarded(getFunc, refreshFunc);

    /// <summary>Injection.</summary>
    public void Construct(GameSaveManager gameSaveManager, IAnalyticsService analytics)
    {
        _gameSaveManager = gameSaveManager;
        _analytics = analytics;
    }

    /// <summary>Coins the next free-coins reward pays.</summary>
    public float CoinCountPerRewarded => _coinCountPerRewarded;

    /// <summary>Whether a free-coins video has been asked for and has not yet closed or failed.</summary>
    public bool IsRewardButtonPress => _isRewardButtonPress;

    protected override void OnCreate() => SetCoinCountPerRewarded();

    protected override void OnStart() => EventManager.Subscribe(EventName.BuyNewWeapon, UpdateCoinCountPerRewarded);

    protected override void OnDestroy() => EventManager.Unsubscribe(EventName.BuyNewWeapon, UpdateCoinCountPerRewarded);

    /// <summary>
    /// Reads the amount from the key-value store (a stored 0, or none, is 500; so is anything
    /// that is not a positive amount, which only a damaged store holds) and writes it on the button.
    /// </summary>
    public void SetCoinCountPerRewarded()
    {
        var stored = Engine.Prefs.GetFloat(CoinCountKey);
        if (stored < 0f || !float.IsFinite(stored))
        {
            Engine.Log.Error($"The stored free-coins amount {stored.ToString(CultureInfo.InvariantCulture)} is not an amount; {CoinStep.ToString(CultureInfo.InvariantCulture)} is used");
        }
        _coinCountPerRewarded = stored > 0f && float.IsFinite(stored) ? stored : CoinStep;
        WriteButtonText();
    }

    /// <summary>
    /// The button's target: asks for a rewarded video, unless one is already pending or none is
    /// ready. The coins come only from the video's reward callback.
    /// </summary>
    public void GetFreeCoinsRewardCall()
    {
        if (_isRewardButtonPress || !isRewardedVideoReady())
        {
            return;
        }
        _isRewardButtonPress = true;
        _analytics?.AddAdEvent(AdAction.Show, AdType.RewardedVideo, AdSdkName, Placement);
        // the refresh runs after the reward, when the video closes and when loading fails
        showRewarded(GetFreeCoins, () => _isRewardButtonPress = false);
    }

    private void UpdateCoinCountPerRewarded()
    {
        _coinCountPerRewarded += CoinStep;
        Engine.Prefs.SetFloat(CoinCountKey, _coinCountPerRewarded);
        WriteButtonText();
    }

    private void GetFreeCoins()
    {
        _analytics?.AddAdEvent(AdAction.RewardReceived, AdType.RewardedVideo, AdSdkName, Placement);
        _gameSaveManager?.AddCurrency(CurrencyType.Soft, _coinCountPerRewarded);
        EventManager.Raise(EventName.UpdateCurrency);
        UpdateCoinCountPerRewarded();
    }

    private void WriteButtonText()
    {
        if (_rewardButtonText != null)
        {
            _rewardButtonText.Text = "+" + _coinCountPerRewarded.ToString(CultureInfo.InvariantCulture);
        }
    }
}
