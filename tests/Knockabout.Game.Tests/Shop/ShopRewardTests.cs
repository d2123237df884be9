/*
 * Taps the shop's free-coins button and checks what it pays, shows, stores and reports. The nested
 * Ads class replaces the reward's two ad delegates and keeps the callbacks of each show, so a test
 * decides when a video pays out and when it closes. A tap with a video ready starts a show and
 * marks it pending; the reward callback pays the current amount and raises the next one by 500,
 * and the refresh callback clears the pending mark. Attach has to run before the first tap.
 */
using Knockabout.Game.Ads;
using Knockabout.Game.Shop;
using Knockabout.Game.UI;
using Knockabout.Platform.UI;
using Vortan;

namespace Knockabout.Game.Tests.Shop;

public class ShopRewardTests
{
    /// <summary>
    /// The format is the one AdRecordingAnalytics writes: action, ad type, SDK name and placement,
    /// joined by colons.
    /// </summary>
    private const string Show = "Show:RewardedVideo:mopub:FreeCoins";
    private const string Rewarded = "RewardReceived:RewardedVideo:mopub:FreeCoins";

    // stands in for the ad manager: a video is ready, and each show hands over its two callbacks
    private sealed class Ads
    {
        /// <summary>
        /// Read through a lambda at each query, so changing it after Attach still takes effect.
        /// </summary>
        public bool Ready = true;
        public List<(AdManager.RewardFunc Reward, AdManager.RewardFunc Refresh)> Shown { get; } = [];

        /// <summary>
        /// Showing only records the pair. Nothing is paid or refreshed until the test invokes a
        /// callback from Shown, where index 0 is the first show.
        /// </summary>
        public void Attach(ShopReward reward)
        {
            reward.isRewardedVideoReady = () => Ready;
            reward.showRewarded = (getFunc, refreshFunc) => Shown.Add((getFunc, refreshFunc));
        }
    }

    private static RectTransform Button(ShopFixture f) => f.Reward.SceneObject.GetComponent<RectTransform>()!;

    [Fact]
    public void FreeCoins_ArePaidOnlyByTheRewardCallback_OncePerVideo_AndTheNextRewardPaysMore()
    {
        using var f = new ShopFixture();
        var ads = new Ads();
        ads.Attach(f.Reward);
        f.OpenShop();
        Assert.Equal("+500", f.Reward._rewardButtonText!.Text);
        // Recording starts after the shop is open, and the list keeps filling, so the same
        // variable is checked both before and after the payment.
        var raised = f.G.Record(EventName.UpdateCurrency);

        f.Tap(Button(f));
        f.Tap(Button(f));
        // the second tap found a video pending: no second show, no second event
        Assert.Single(ads.Shown);
        Assert.Equal([Show], f.Analytics.AdEvents);
        Assert.True(f.Reward.IsRewardButtonPress);

        // closed before the reward: only the refresh runs, nothing is paid
        ads.Shown[0].Refresh();
        Assert.False(f.Reward.IsRewardButtonPress);
        Assert.Equal(0, f.Balance);
        Assert.Empty(raised);
        Assert.Equal(500f, f.Reward.CoinCountPerRewarded);

        f.Tap(Button(f));
        Assert.Equal(2, ads.Shown.Count);
        // Pays 500 and moves the next reward to 500 + 500 = 1000, which is stored in the
        // preferences as well as shown.
        ads.Shown[1].Reward();
        ads.Shown[1].Refresh();
        Assert.Equal(500, f.Balance);
        Assert.Equal([EventName.UpdateCurrency], raised);
        Assert.Equal([Show, Show, Rewarded], f.Analytics.AdEvents);
        Assert.Equal("+1000", f.Reward._rewardButtonText.Text);
        Assert.Equal(1000f, f.G.Host.Engine.Prefs.GetFloat(ShopReward.CoinCountKey));

        f.Tap(Button(f));
        ads.Shown[2].Reward();
        // 500 + 1000 = 1500 in the balance, while the label's 1500 is the next reward, 1000 + 500.
        // No refresh has run for this show, so payment doesn't depend on it.
        Assert.Equal(1500, f.Balance);
        Assert.Equal("+1500", f.Reward._rewardButtonText.Text);
    }

    [Fact]
    public void FreeCoins_RepaintThePriceTags_TheyNowCover()
    {
        using var f = new ShopFixture();
        var ads = new Ads();
        ads.Attach(f.Reward);
        var tile = f.Items[1]; // 150 coins
        f.OpenShop();
        // The balance is 0, below the tile's price of 150. The later 500 covers it, and the tag
        // must change while the shop stays open.
        Assert.Equal(ShopItem.UnaffordableOutline, tile._priceBgOutline!.Color);

        f.Tap(Button(f));
        ads.Shown[0].Reward();

        Assert.Equal(500, f.Balance);
        Assert.Equal(Knockabout.Platform.Mathematics.Color.White, tile._priceBgOutline.Color);
        Assert.Equal(f.Shop.ShopData.CoinActiveIcon.Color, tile._coinIcon!.Color);
        // the dearest weapons are still out of reach
        Assert.Equal(ShopItem.UnaffordableOutline, f.Items[^1]._priceBgOutline!.Color);
    }

    [Fact]
    public void FreeCoinsTap_DoesNothing_WhenNoVideoIsReady()
    {
        using var f = new ShopFixture();
        f.OpenShop();
        var ads = new Ads { Ready = false };
        ads.Attach(f.Reward);
        f.Tap(Button(f));
        Assert.Empty(ads.Shown);
        // The pending mark must stay off when nothing was shown, since no refresh callback would
        // come to clear it and later taps would be ignored.
        Assert.False(f.Reward.IsRewardButtonPress);
        Assert.Empty(f.Analytics.AdEvents);
        Assert.Equal(0, f.Balance);
    }

    [Theory]
    [InlineData(null, 500f, "+500")]
    [InlineData(0f, 500f, "+500")]
    [InlineData(2500f, 2500f, "+2500")]
    [InlineData(-1500f, 500f, "+500")] // not an amount a reward can pay
    public void OpeningTheShop_ShowsTheStoredAmount_WithNothingOrZeroOrLessStoredMeaning500(float? stored, float amount, string text)
    {
        using var f = new ShopFixture();
        if (stored is { } value)
        {
            // Written after the game has booted but before the shop opens, so an amount read only
            // at boot would fail here.
            f.G.Host.Engine.Prefs.SetFloat(ShopReward.CoinCountKey, value);
        }
        f.OpenShop();
        Assert.Equal(amount, f.Reward.CoinCountPerRewarded);
        Assert.Equal(text, f.Reward._rewardButtonText!.Text);

        var ads = new Ads();
        ads.Attach(f.Reward);
        f.Tap(Button(f));
        ads.Shown.Single().Reward();
        Assert.Equal(amount, f.Balance);
        // The step is added to the amount actually paid, not to the raw stored value: a stored
        // -1500 pays 500 and leaves 1000, and 2500 leaves 3000.
        Assert.Equal(amount + 500f, f.G.Host.Engine.Prefs.GetFloat(ShopReward.CoinCountKey));
    }
}
