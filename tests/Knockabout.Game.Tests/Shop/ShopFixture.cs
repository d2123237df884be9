using Knockabout.Game.Ads;
using Knockabout.Game.Shop;
using Knockabout.Game.Tests.Core;
using Knockabout.Game.UI;
using Knockabout.Platform.UI;
using Knockabout.Platform.Logging;
using VortanSerialization;

namespace Knockabout.Game.Tests.Shop;

/// <summary>The game booted to the main menu, with the shop's parts at hand and analytics recorded, ads included.</summary>
internal sealed class ShopFixture : IDisposable
{
    public ShopFixture()
    {
        G.Analytics.Also = Analytics;
        Screen = G.Facade.shopScreen!;
        Shop = Screen.Shop!;
        Reward = Screen.Reward!;
    }

    public GameFixture G { get; } = new();

    public AdRecordingAnalytics Analytics { get; } = new();

    public ShopScreen Screen { get; }

    public Game.UI.Shop Shop { get; }

    public ShopReward Reward { get; }

    public IReadOnlyList<ShopItem> Items => Shop.Items;

    public GameSaveData Record => G.Saves.GameSaveData;

    public double Balance => G.Saves.GetCurrency(CurrencyType.Soft);

    public List<WeaponState> States => Record.WeaponData.Select(w => w.WeaponState).ToList();

    public List<string> Errors => G.Host.Engine.Log.Recent.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    /// <summary>Opens the shop from the menu, as its button does, and lets the open fade finish.</summary>
    public void OpenShop()
    {
        G.Facade.OpenShopScreen();
        G.Host.RunFor(0.5f);
    }

    /// <summary>Sets the coin balance.</summary>
    public void SetBalance(double amount) => G.Saves.AddCurrency(CurrencyType.Soft, amount - G.Saves.GetCurrency(CurrencyType.Soft));

    /// <summary>A finger press and release on the middle of <paramref name="rect"/>, held two frames, then one more frame.</summary>
    public void Tap(RectTransform rect)
    {
        var input = G.Host.Engine.Input;
        var at = rect.ScreenPivot;
        input.SetPointer(true, at);
        G.Host.Step();
        G.Host.Step();
        input.SetPointer(false, at);
        G.Host.Step();
        G.Host.Step();
    }

    /// <summary>The tile's body (its try-on control).</summary>
    public static RectTransform TileBody(ShopItem item) => item.SceneObject.GetComponent<RectTransform>()!;

    /// <summary>The tile's price tag (its buy control).</summary>
    public static RectTransform PriceTag(ShopItem item) => item._priceTag!.SceneObject.GetComponent<RectTransform>()!;

    public void Dispose() => G.Dispose();
}

internal sealed class AdRecordingAnalytics : IAnalyticsService
{
    public List<string> Progressions { get; } = [];

    public List<string> AdEvents { get; } = [];

    public void AddProgressionEvent(ProgressionStatus status, string progression) => Progressions.Add($"{status}:{progression}");

    public void AddAdEvent(AdAction action, AdType adType, string adSdkName, string placement) =>
        AdEvents.Add($"{action}:{adType}:{adSdkName}:{placement}");
}
