/*
 * Plays the shop screen through simulated taps and checks that the painted tiles, the raised
 * events and the weapon record agree. A test builds its own ShopFixture, usually sets a balance
 * and opens the shop, then presses a tile's price tag to buy or its body to try on. The two tile
 * assertions compare a ShopItem with the colours of ShopData, so one call covers a whole tile.
 * Event lists are recorded only once the shop is open. Tile positions and weapon ids coincide in
 * these tests, so index 3 is both the fourth tile and weapon 3.
 */
using Knockabout.Game.Shop;
using Knockabout.Game.UI;
using Knockabout.Platform.Mathematics;
using Knockabout.Game.Persistence;
using Vortan;
using VortanSerialization;

namespace Knockabout.Game.Tests.Shop;

public class ShopTests
{
    /// <summary>
    /// Expected colours come from a default ShopData instead of literals, so a changed default
    /// palette colour needs no edit here.
    /// </summary>
    private static readonly ShopData Pictures = new();

    /// <summary>
    /// An owned tile hides its price by painting: the text is empty and the outline, background and
    /// coin have alpha 0. The two owned states differ only in the background colour and the state
    /// text, which is why one flag is enough.
    /// </summary>
    private static void AssertOwnedTile(ShopItem item, bool inUse)
    {
        Assert.Equal(inUse ? Pictures.WeaponBgUse.Color : Pictures.WeaponBgUnused.Color, item._weaponBg!.Color);
        Assert.Equal("", item._priceText!.Text);
        Assert.Equal(0f, item._priceBgOutline!.Color.A);
        Assert.Equal(0f, item._priceBg!.Color.A);
        Assert.Equal(0f, item._coinIcon!.Color.A);
        Assert.Equal(Color.White, item._weaponIcon!.Color);
        Assert.Equal(inUse ? "\u2713 EQUIPPED" : "OWNED", item._stateText!.Text);
    }

    /// <summary>
    /// Whether the price is affordable changes just the outline and the coin. The background is the
    /// same as on an owned but unused tile, so the tint and the visible price tell those two apart.
    /// The price is the shortened text, such as "1.1K", not the number.
    /// </summary>
    private static void AssertLockedTile(ShopItem item, string price, bool affordable)
    {
        Assert.Equal(Pictures.WeaponBgUnused.Color, item._weaponBg!.Color);
        Assert.Equal(price, item._priceText!.Text);
        Assert.Equal(affordable ? Color.White : ShopItem.UnaffordableOutline, item._priceBgOutline!.Color);
        Assert.Equal(affordable ? Pictures.CoinActiveIcon.Color : Pictures.CoinInactiveIcon.Color, item._coinIcon!.Color);
        Assert.Equal(ShopItem.LockedIconTint, item._weaponIcon!.Color);
        Assert.Equal(ShopItem.LockedIconTint, item.IconFigure!.Tint);
        Assert.Equal("", item._stateText!.Text);
    }

    [Fact]
    public void Tiles_ShowEveryCatalogueWeaponInOrder_PaintedFromTheRecord()
    {
        using var f = new ShopFixture();
        var weapons = f.G.Host.Find<ShopService>()!.Weapons;
        Assert.Equal(weapons.Select(w => w.ID), f.Items.Select(i => i.ID));
        Assert.Equal(weapons.Select(w => w.Name.ToUpperInvariant()), f.Items.Select(i => i._nameText!.Text));
        // every shipped weapon has a figure of its own, drawn for its key
        Assert.All(weapons, w => Assert.True(WeaponIcon.HasFigure(w.Key), w.Key));
        Assert.Equal(weapons.Select(w => w.Key), f.Items.Select(i => i.IconFigure!.Key));

        // No balance has been set, so weapon 0 is in use and both sampled prices are out of reach.
        AssertOwnedTile(f.Items[0], inUse: true);
        AssertLockedTile(f.Items[3], "400", affordable: false);
        AssertLockedTile(f.Items[6], "1.1K", affordable: false);
        Assert.Equal([0], f.Items.Where(i => i.InHand).Select(i => i.ID));
    }

    /// <summary>
    /// The argument is added to the price to probe the boundary: 0 leaves a balance equal to the
    /// price, which must buy, and -1 leaves one coin too few, which must be refused.
    /// </summary>
    [Theory]
    [InlineData(0.0, true)]
    [InlineData(-1.0, false)]
    public void BuyTap_OnALockedWeapon_BuysItOnlyWhenTheBalanceCoversThePrice(double overPrice, bool bought)
    {
        using var f = new ShopFixture();
        var price = f.G.Host.Find<ShopService>()!.Weapons[3].Price;
        f.SetBalance(price + overPrice);
        f.OpenShop();
        // the shop's opening repaints the tiles for the balance of the moment
        AssertLockedTile(f.Items[3], "400", affordable: bought);
        var before = f.States;
        // Recording starts after the balance is set and the shop opened, so the list holds what
        // the tap raises and nothing from the preparation.
        var raised = f.G.Record(EventName.UpdateCurrency, EventName.UpdateWeapon, EventName.BuyNewWeapon);

        f.Tap(ShopFixture.PriceTag(f.Items[3]));

        if (bought)
        {
            // The comparison is ordered: the currency event comes first, then the weapon change,
            // then the purchase. Listeners of a later event can therefore count on the earlier
            // ones having gone out.
            Assert.Equal([EventName.UpdateCurrency, EventName.UpdateWeapon, EventName.BuyNewWeapon], raised);
            Assert.Equal(["Complete:BuyingSkin"], f.Analytics.Progressions);
            Assert.Equal(0, f.Balance);
            // Three values have to move together to keep one weapon in use: the old weapon falls
            // back to Unlock, the new one becomes Use and the current id follows it.
            Assert.Equal((WeaponState.Unlock, WeaponState.Use, 3), (f.States[0], f.States[3], f.Record.currentWeaponID));
            AssertOwnedTile(f.Items[3], inUse: true);
            AssertOwnedTile(f.Items[0], inUse: false);
            // the balance is 0 now: every other price reads as out of reach
            AssertLockedTile(f.Items[1], "150", affordable: false);
            Assert.Equal([3], f.Items.Where(i => i.InHand).Select(i => i.ID));
            // the purchase raised the free-coins amount at once
            Assert.Equal(1000f, f.Reward.CoinCountPerRewarded);
            Assert.Equal("+1000", f.Reward._rewardButtonText!.Text);
        }
        else
        {
            // A refused tap must leave no trace: no event, no progression, the same balance and
            // states, and a reward still at +500 where a purchase lifts it to +1000.
            Assert.Empty(raised);
            Assert.Empty(f.Analytics.Progressions);
            Assert.Equal(price - 1, f.Balance);
            Assert.Equal(before, f.States);
            AssertLockedTile(f.Items[3], "400", affordable: false);
            Assert.Equal("+500", f.Reward._rewardButtonText!.Text);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EitherControl_OnAnOwnedWeapon_EquipsIt_AndOnTheWeaponInUseOnlyRepaints(bool buyControl)
    {
        using var f = new ShopFixture();
        // Using weapon 2 and then weapon 0 again leaves 2 owned but idle without a purchase, so no
        // buying is mixed into what follows.
        f.G.Saves.UseWeapon(2);
        f.G.Saves.UseWeapon(0);
        // With money in hand a mistaken charge for an owned weapon would show, because the balance
        // must still be 5000 at the end.
        f.SetBalance(5000);
        f.OpenShop();
        AssertOwnedTile(f.Items[2], inUse: false);
        var raised = f.G.Record(EventName.UpdateCurrency, EventName.UpdateWeapon, EventName.BuyNewWeapon);
        // Both controls run through the same assertions, since on an owned weapon the price tag
        // has to equip just as the tile body does.
        void Press() => f.Tap(buyControl ? ShopFixture.PriceTag(f.Items[2]) : ShopFixture.TileBody(f.Items[2]));

        Press();
        Assert.Equal([EventName.UpdateWeapon], raised);
        Assert.Equal((WeaponState.Unlock, WeaponState.Use, 2), (f.States[0], f.States[2], f.Record.currentWeaponID));
        AssertOwnedTile(f.Items[2], inUse: true);
        AssertOwnedTile(f.Items[0], inUse: false);
        Assert.Equal([2], f.Items.Where(i => i.InHand).Select(i => i.ID));

        var states = f.States;
        Press();
        // The list keeps growing across both presses, so two entries mean one event each. Pressing
        // the weapon already in use still announces it, while states and balance stay put.
        Assert.Equal([EventName.UpdateWeapon, EventName.UpdateWeapon], raised);
        Assert.Equal(states, f.States);
        Assert.Equal(5000, f.Balance);
        Assert.Empty(f.Analytics.Progressions);
    }

    [Fact]
    public void TryOn_ShowsTheLockedWeaponUntilTheShopIsLeft_AndStoresNothing()
    {
        using var f = new ShopFixture();
        f.SetBalance(100);
        f.OpenShop();
        // The camera pair swaps its priorities between menu and shop: (1, 10) while the shop is
        // open and (10, 1) after leaving it.
        Assert.Equal((1, 10), (f.G.Cameras.mainMenuCamera!.Priority, f.G.Cameras.shopCamera!.Priority));
        // Read after the shop has opened, so the later comparisons concern the try-on and the way
        // back alone.
        var saved = File.ReadAllText(SerializationManager.GameSaveDataPath!);
        var shown = new List<int>();
        // The id is captured while the event is being raised, because the record points at the
        // tried weapon only for that moment. Reading it after the tap would give 0 and miss the
        // try-on.
        EventManager.Subscribe(EventName.UpdateWeapon, () => shown.Add(f.Record.currentWeaponID));

        f.Tap(ShopFixture.TileBody(f.Items[5]));

        // the player was shown holding weapon 5, while the record points at the weapon in use again
        Assert.Equal([5], shown);
        Assert.Equal(0, f.Record.currentWeaponID);
        Assert.Equal(WeaponState.Lock, f.States[5]);
        Assert.Equal(saved, File.ReadAllText(SerializationManager.GameSaveDataPath!));
        Assert.Equal([5], f.Items.Where(i => i.InHand).Select(i => i.ID));
        AssertLockedTile(f.Items[5], "850", affordable: false);

        // Single throws when no button or more than one has this name, so a renamed or duplicated
        // back button fails here.
        var back = f.Screen.SceneObject.GetComponentsInChildren<Knockabout.Platform.UI.Button>().Single(b => b.Name == "BackButton");
        f.Tap(back.RectTransform);

        // leaving the shop puts the weapon in use back in the player's hands
        Assert.Equal([5, 0], shown);
        Assert.Equal([0], f.Items.Where(i => i.InHand).Select(i => i.ID));
        Assert.Equal(GameState.MainMenu, f.G.State.CurrentGameState);
        Assert.Equal((10, 1), (f.G.Cameras.mainMenuCamera.Priority, f.G.Cameras.shopCamera.Priority));
        Assert.Equal(100, f.Balance);
        Assert.Equal(saved, File.ReadAllText(SerializationManager.GameSaveDataPath!));
    }

    [Fact]
    public void Controls_OfATileWhoseWeaponIsNotInTheCatalogue_ChangeNothing_AndNameTheWeapon()
    {
        using var f = new ShopFixture();
        // The balance is large so that a lack of coins cannot be what stops the purchase; the
        // unknown id has to do it.
        f.SetBalance(100000);
        f.OpenShop();
        var item = f.Items[9];
        // The tile is repainted for id 42, which the catalogue lacks, before the save text and the
        // event list are taken as the baseline.
        item.SetItemData(new WeaponData { ID = 42, Key = "katana", Name = "Katana" });
        var saved = File.ReadAllText(SerializationManager.GameSaveDataPath!);
        var raised = f.G.Record(EventName.UpdateCurrency, EventName.UpdateWeapon, EventName.BuyNewWeapon);

        // The handlers are called directly instead of through taps. Each of the three calls is
        // expected to report the id, which gives the count of 3 below.
        item.BuyClick();
        item.TryOnClick();
        item.UpdateDate(new WeaponDataSave(42, WeaponState.Lock));

        Assert.Empty(raised);
        Assert.Empty(f.Analytics.Progressions);
        Assert.Equal(saved, File.ReadAllText(SerializationManager.GameSaveDataPath!));
        Assert.Equal(3, f.Errors.Count(e => e.Contains("weapon 42 is not in the catalogue")));
    }
}
