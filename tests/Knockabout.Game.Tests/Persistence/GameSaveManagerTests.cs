/*
 * Checks the stored progress of GameSaveManager: currencies, weapon states, level counters and the
 * save file that mirrors them. ServicesFixture supplies the save path, the logged errors and a
 * store built over a catalogue of given prices. A typical test optionally writes a save, creates
 * the store, calls its operations and then compares the record in memory with the text on disk.
 * Two wider tests reopen the same data folder with a second fixture and build the services through
 * the dependency container.
 */
using Knockabout.Game.Core;
using Knockabout.Game.Persistence;
using Knockabout.Game.Shop;
using Knockabout.Platform.Injection;
using Knockabout.Platform.Scene;
using Vortan;
using VortanSerialization;

namespace Knockabout.Game.Tests.Persistence;

public class GameSaveManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a case starts with its own
    /// fixture, and Dispose releases it afterwards.
    /// </summary>
    private readonly ServicesFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Writes the states as numbers in list order: 0 is locked, 1 owned but put away, 2 in use.
    /// "1,0,2" thus means that the first weapon is owned, the second locked and the third in hand.
    /// </summary>
    private static string States(GameSaveManager store) => string.Join(",", store.GameSaveData.WeaponData.Select(w => (int)w.WeaponState));

    /// <summary>
    /// Has to run before CreateStore, since the store reads the file when it is created.
    /// </summary>
    private void WriteSave(string json) => File.WriteAllText(_f.SavePath, json);

    /// <summary>
    /// The default catalogue has three weapons. The first starts in use and the others locked, so a
    /// new player has something in hand before anything is saved.
    /// </summary>
    [Fact]
    public void Creation_FillsTheWeaponListFromTheCatalogue_WithoutWritingIt()
    {
        var store = _f.CreateStore();
        Assert.Equal([0, 1, 2], store.GameSaveData.WeaponData.Select(w => w.SkinID));
        Assert.Equal("2,0,0", States(store));
        Assert.Equal(0, store.GameSaveData.currentWeaponID);
        Assert.Empty(store.GameSaveData.Currencies);
        Assert.False(File.Exists(_f.SavePath)); // the fill reaches the file with the next save
    }

    /// <summary>
    /// The save knows two weapons and the catalogue has four prices, so entries 2 and 3 are added
    /// as locked while the saved states 1 and 2 stay. The saved balance of 12.5 reads as 12,
    /// because reading rounds down.
    /// </summary>
    [Fact]
    public void Creation_ResumesTheSavedProgress_AndAppendsWeaponsTheCatalogueGainedSince()
    {
        WriteSave("{\"tutorialLevel\":3,\"startingLevel\":1,\"overallLevel\":4,\"currentWeaponID\":1,\"Currencies\":[{\"CurrencyType\":0,\"Amount\":12.5}],"
            + "\"WeaponData\":[{\"SkinID\":0,\"WeaponState\":1},{\"SkinID\":1,\"WeaponState\":2}]}");
        var store = _f.CreateStore(prices: [0, 100, 300, 500]);
        Assert.Equal(4, store.GameSaveData.overallLevel);
        Assert.Equal(12, store.GetCurrency(CurrencyType.Soft));
        Assert.Equal("1,2,0,0", States(store));
        Assert.Equal([0, 1, 2, 3], store.GameSaveData.WeaponData.Select(w => w.SkinID));
        Assert.Equal(1, store.GameSaveData.currentWeaponID);
    }

    /// <summary>
    /// Purchases with real money are no balance: adding to IAP returns 0, makes no entry and writes
    /// no file. The list of exactly two entries further down also shows that reading IAP added
    /// none.
    /// </summary>
    [Fact]
    public void AddCurrency_CountsPerCurrency_AndSavesEachChange_ButNeverCountsPurchases()
    {
        var store = _f.CreateStore();
        Assert.Equal(0, store.AddCurrency(CurrencyType.IAP, 100));
        Assert.Empty(store.GameSaveData.Currencies);
        Assert.False(File.Exists(_f.SavePath));
        Assert.Equal(0, store.GetCurrency(CurrencyType.IAP));

        Assert.Equal(10, store.AddCurrency(CurrencyType.Soft, 10));
        Assert.Equal(15, store.AddCurrency(CurrencyType.Soft, 5));
        Assert.Equal(2, store.AddCurrency(CurrencyType.Hard, 2));
        Assert.Equal([new CurrencyData(CurrencyType.Soft, 15), new CurrencyData(CurrencyType.Hard, 2)], store.GameSaveData.Currencies);
        Assert.Contains("\"Currencies\":[{\"CurrencyType\":0,\"Amount\":15.0},{\"CurrencyType\":1,\"Amount\":2.0}]", _f.ReadSave());
    }

    /// <summary>
    /// The size of the amount is subtracted, whatever its sign: 10 - 30 = -20, then -20 - 30 = -50.
    /// Neither an empty balance nor a negative amount stops the spending, so callers have to check
    /// the funds beforehand.
    /// </summary>
    [Fact]
    public void SpendCurrency_LowersTheBalanceWhateverTheSign_EvenBelowZero()
    {
        var store = _f.CreateStore();
        store.AddCurrency(CurrencyType.Soft, 10);
        Assert.Equal(-20, store.SpendCurrency(CurrencyType.Soft, 30));
        Assert.Equal(-50, store.SpendCurrency(CurrencyType.Soft, -30));
        Assert.Contains("\"Amount\":-50.0", _f.ReadSave());
    }

    /// <summary>
    /// Adding returns the exact balance while reading returns its floor, so -0.5 reads as -1 and
    /// not 0. The last case is 2^24 + 1, the first whole number that a float cannot hold, and would
    /// come back as 16,777,216 if the amount passed through one.
    /// </summary>
    [Theory]
    [InlineData(99.99, 99)]
    [InlineData(12.7, 12)]
    [InlineData(-0.5, -1)]
    [InlineData(16_777_217, 16_777_217)] // beyond single precision: every digit kept
    public void GetCurrency_RoundsTheExactBalanceDown(double amount, double read)
    {
        var store = _f.CreateStore();
        Assert.Equal(amount, store.AddCurrency(CurrencyType.Soft, amount));
        Assert.Equal(read, store.GetCurrency(CurrencyType.Soft));
    }

    /// <summary>
    /// Reading has a side effect: it appends a zero entry to the record but does not save. The file
    /// is therefore unchanged right after the read, and the entry reaches it with the next change
    /// that saves.
    /// </summary>
    [Fact]
    public void GetCurrency_OfAnUntouchedCurrency_AddsAZeroEntryInMemoryOnly()
    {
        var store = _f.CreateStore();
        store.AddCurrency(CurrencyType.Soft, 1);
        var before = _f.ReadSave();
        Assert.Equal(0, store.GetCurrency(CurrencyType.Hard));
        Assert.Equal(new CurrencyData(CurrencyType.Hard, 0), store.GameSaveData.Currencies[^1]);
        Assert.Equal(before, _f.ReadSave());
        store.AddCurrency(CurrencyType.Soft, 1);
        Assert.Contains("{\"CurrencyType\":1,\"Amount\":0.0}", _f.ReadSave());
    }

    /// <summary>
    /// NaN or infinity added to a balance would stay in it for good, and JSON has no number for
    /// either. The store refuses both, returns the unchanged 40 and logs an error.
    /// </summary>
    [Fact]
    public void AddCurrency_OfANonNumber_ChangesNothing_AndKeepsTheFileValid()
    {
        var store = _f.CreateStore();
        store.AddCurrency(CurrencyType.Soft, 40);
        Assert.Equal(40, store.AddCurrency(CurrencyType.Soft, double.NaN));
        Assert.Equal(40, store.AddCurrency(CurrencyType.Soft, double.PositiveInfinity));
        Assert.Equal(40, store.GetCurrency(CurrencyType.Soft));
        Assert.Contains(_f.Errors, e => e.StartsWith("AddCurrency: NaN", StringComparison.Ordinal));
        Assert.Contains("\"Amount\":40.0", _f.ReadSave());
    }

    [Fact]
    public void BuyWeapon_SpendsThePrice_AnnouncesTheNewBalance_AndTakesTheWeaponInHand()
    {
        var store = _f.CreateStore(prices: [0, 100, 300]);
        store.AddCurrency(CurrencyType.Soft, 500);
        // The callback samples the balance at the moment of the raise. Seeing 500 - 300 = 200
        // proves that the price was already taken when listeners were told; an earlier raise would
        // have recorded 500.
        var currency = new RaiseCounter(EventName.UpdateCurrency, () => store.GetCurrency(CurrencyType.Soft));
        var weapon = new RaiseCounter(EventName.UpdateWeapon);

        store.BuyWeapon(2);

        Assert.Equal([200.0], currency.Seen); // raised once, after the spending
        Assert.Equal(0, weapon.Count); // the shop announces the weapon itself
        Assert.Equal("1,0,2", States(store));
        Assert.Equal(2, store.GameSaveData.currentWeaponID);
        // Comparing the whole text with the record in memory shows that the purchase was saved
        // after its last change, with balance, states and weapon in hand together.
        Assert.Equal(SaveJson.Write(store.GameSaveData), _f.ReadSave());
        Assert.Contains("\"WeaponData\":[{\"SkinID\":0,\"WeaponState\":1},{\"SkinID\":1,\"WeaponState\":0},{\"SkinID\":2,\"WeaponState\":2}]", _f.ReadSave());
    }

    /// <summary>
    /// The event is raised although the balance stays at 50, so listeners must not take it as proof
    /// of a change. Unlocking also takes the weapon in hand and puts the first one away.
    /// </summary>
    [Fact]
    public void UnlockWeapon_GivesTheWeaponForFree_AndAnnouncesTheBalance()
    {
        var store = _f.CreateStore();
        store.AddCurrency(CurrencyType.Soft, 50);
        var currency = new RaiseCounter(EventName.UpdateCurrency);
        store.UnlockWeapon(1);
        Assert.Equal(1, currency.Count);
        Assert.Equal(50, store.GetCurrency(CurrencyType.Soft));
        Assert.Equal("1,2,0", States(store));
        Assert.Equal(1, store.GameSaveData.currentWeaponID);
    }

    /// <summary>
    /// Using the weapon already in hand is the edge case: if the old weapon were put away after the
    /// new one was marked, both steps would hit the same entry and leave "1,1,0" with nothing in
    /// use.
    /// </summary>
    [Fact]
    public void UseWeapon_OfTheWeaponInHand_KeepsItInUse_AndSwitchingPutsTheOldOneAway()
    {
        var store = _f.CreateStore();
        store.UnlockWeapon(1);
        store.UseWeapon(1);
        Assert.Equal("1,2,0", States(store));
        store.UseWeapon(0);
        Assert.Equal("2,1,0", States(store));
        Assert.Equal(0, store.GameSaveData.currentWeaponID);
        Assert.Equal(SaveJson.Write(store.GameSaveData), _f.ReadSave());
    }

    /// <summary>
    /// With three weapons the valid ids are 0 to 2, so -1 and 3 are the nearest values outside.
    /// Four refused calls must give four errors, no currency event and an untouched file, even
    /// though the balance could pay.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void WeaponOperations_WithAnIdOutsideTheList_ChangeNothing_AndLogIt(int id)
    {
        var store = _f.CreateStore();
        store.AddCurrency(CurrencyType.Soft, 1000);
        var before = _f.ReadSave();
        var currency = new RaiseCounter(EventName.UpdateCurrency);
        store.BuyWeapon(id);
        store.UnlockWeapon(id);
        store.UseWeapon(id);
        store.TryOnWeapon(id);
        Assert.Equal(before, _f.ReadSave());
        Assert.Equal(0, currency.Count);
        Assert.Equal(4, _f.Errors.Count(e => e.Contains($"{id} is not a weapon of the list")));
    }

    /// <summary>
    /// Trying on changes the weapon id and saves it, but leaves the states alone. That is what
    /// makes the restore possible: UpdateWeaponID finds the weapon in use by its state, sets the id
    /// back to it and saves.
    /// </summary>
    [Fact]
    public void TryOn_ThenRestore_LeavesTheSavedRecordAsItWas()
    {
        var store = _f.CreateStore();
        store.AddCurrency(CurrencyType.Soft, 5);
        var before = _f.ReadSave();
        int? seenInHand = null;
        // The listener reads the id during the raise, which the test makes between the try-on and
        // the restore, so it must see the tried weapon 2.
        EventManager.Subscribe(EventName.UpdateWeapon, () => seenInHand = store.GameSaveData.currentWeaponID);

        store.TryOnWeapon(2);
        Assert.Contains("\"currentWeaponID\":2", _f.ReadSave());
        EventManager.Raise(EventName.UpdateWeapon);
        store.UpdateWeaponID();

        Assert.Equal(2, seenInHand);
        Assert.Equal(before, _f.ReadSave());
    }

    /// <summary>
    /// The save names weapon 2 as in hand although its state is locked, as a game closed during a
    /// try-on leaves it. Creation goes by the states and puts weapon 0 back.
    /// </summary>
    [Fact]
    public void ASaveLeftMidTryOn_PutsTheOwnedWeaponBackInHand_AndNeverGivesTheTriedOneAway()
    {
        WriteSave("{\"tutorialLevel\":0,\"startingLevel\":0,\"overallLevel\":0,\"currentWeaponID\":2,\"Currencies\":[],"
            + "\"WeaponData\":[{\"SkinID\":0,\"WeaponState\":2},{\"SkinID\":1,\"WeaponState\":1},{\"SkinID\":2,\"WeaponState\":0}]}");
        var store = _f.CreateStore();
        Assert.Equal(0, store.GameSaveData.currentWeaponID);
        store.TryOnWeapon(2);
        // The weapon to put away must be found by its state and not by the current id. Going by
        // the id would turn the tried weapon 2 from locked into owned, giving it away for free.
        store.UseWeapon(1); // as if the restore never came
        Assert.Equal("1,2,0", States(store));
    }

    /// <summary>
    /// Weapon 0 is already in use, so marking weapon 2 as well makes two candidates, and the later
    /// one wins. With none in use there is nothing to point at, and the id stays at the tried
    /// weapon 1.
    /// </summary>
    [Fact]
    public void UpdateWeaponID_PointsAtTheLastWeaponInUse_OrStaysWithNone()
    {
        var store = _f.CreateStore();
        var list = store.GameSaveData.WeaponData;
        list[2].SetState(WeaponState.Use);
        store.UpdateWeaponID();
        Assert.Equal(2, store.GameSaveData.currentWeaponID);
        foreach (var w in list)
        {
            w.SetState(WeaponState.Lock);
        }
        store.TryOnWeapon(1);
        store.UpdateWeaponID();
        Assert.Equal(1, store.GameSaveData.currentWeaponID);
    }

    /// <summary>
    /// An unknown id yields the first entry rather than null, so a caller gets a usable weapon and
    /// the mistake shows in the log alone.
    /// </summary>
    [Fact]
    public void GetWeapon_FindsBySkinId_OrLogsAndFallsBackToTheFirstEntry()
    {
        var store = _f.CreateStore();
        Assert.Same(store.GameSaveData.WeaponData[2], store.GetWeapon(2));
        Assert.Empty(_f.Errors);
        Assert.Same(store.GameSaveData.WeaponData[0], store.GetWeapon(7));
        Assert.Equal(["GetWeapon"], _f.Errors);
    }

    [Fact]
    public void GetRandomWeapon_DrawsOnlyLockedWeapons_AndNothingOnceAllAreOwned()
    {
        var store = _f.CreateStore(prices: [0, 10, 20, 30, 40]);
        store.UnlockWeapon(2);
        // Leaves weapon 2 owned but put away and weapon 0 in use, so the draw has to pass over
        // both kinds of owned weapon.
        store.UseWeapon(0);
        // With three equally likely candidates, the chance that 200 draws miss one of them is
        // negligible, so the set should hold exactly 1, 3 and 4.
        var drawn = Enumerable.Range(0, 200).Select(_ => store.GetRandomWeapon()!.SkinID).ToHashSet();
        Assert.Equal([1, 3, 4], drawn.Order());
        foreach (var id in new[] { 1, 3, 4 })
        {
            store.UnlockWeapon(id);
        }
        Assert.Null(store.GetRandomWeapon());
    }

    /// <summary>
    /// With 3 tutorial and 5 starting levels, the tutorial counter is the overall level capped at
    /// 3, and the starting counter is the overall level minus 3, capped at 5. Level 1 gives 1 and
    /// -2, level 8 gives 3 and 5, and level 12 stays at those caps.
    /// </summary>
    [Theory]
    [InlineData(1, 1, -2)]
    [InlineData(3, 3, 0)]
    [InlineData(8, 3, 5)]
    [InlineData(12, 3, 5)]
    public void IncreaseLevel_KeepsTheTutorialAndStartingCountersInStep(int overall, int tutorial, int starting)
    {
        var store = _f.CreateStore(tutorial: 3, starting: 5);
        for (var i = 0; i < overall; i++)
        {
            store.IncreaseLevel();
        }
        var d = store.GameSaveData;
        Assert.Equal((overall, tutorial, starting), (d.overallLevel, d.tutorialLevel, d.startingLevel));
        Assert.StartsWith($"{{\"tutorialLevel\":{tutorial},\"startingLevel\":{starting},\"overallLevel\":{overall},", _f.ReadSave());
    }

    [Fact]
    public void DecreaseLevel_StopsAtZero_AndStillSaves()
    {
        var store = _f.CreateStore(tutorial: 3, starting: 5);
        store.IncreaseLevel();
        store.IncreaseLevel();
        store.DecreaseLevel();
        Assert.Equal((1, 1, -2), (store.GameSaveData.overallLevel, store.GameSaveData.tutorialLevel, store.GameSaveData.startingLevel));
        store.DecreaseLevel();
        // Deleting the file makes the next save visible: at level 0 the call changes no counter,
        // so a file that exists again proves that it was written anyway. The starting counter
        // stands at 0 - 3 = -3.
        File.Delete(_f.SavePath);
        store.DecreaseLevel();
        Assert.Equal(0, store.GameSaveData.overallLevel);
        Assert.StartsWith("{\"tutorialLevel\":0,\"startingLevel\":-3,\"overallLevel\":0,", _f.ReadSave());
    }

    /// <summary>
    /// Before each increase the loop asks at levels 0 to 5. The answer is yes at the odd levels 1,
    /// 3 and 5, and ShowInterstitial is called at those same moments.
    /// </summary>
    [Fact]
    public void CheckShowInterstitialCondition_AsksAfterEverySecondLevel()
    {
        var store = _f.CreateStore();
        var asked = new List<int>();
        store.ShowInterstitial = () => asked.Add(store.GameSaveData.overallLevel);
        for (var level = 0; level <= 5; level++)
        {
            Assert.Equal(level % 2 == 1, store.CheckShowInterstitialCondition());
            store.IncreaseLevel();
        }
        Assert.Equal([1, 3, 5], asked);
    }

    /// <summary>
    /// Gives the record a balance, a bought weapon and a finished level first, so that every part
    /// of it has something to lose. The weapon list keeps its three entries and goes back to its
    /// first state.
    /// </summary>
    [Fact]
    public void Reset_StartsOverWithSkinZeroInHand_AndSaves()
    {
        var store = _f.CreateStore();
        store.AddCurrency(CurrencyType.Soft, 900);
        store.BuyWeapon(2);
        store.IncreaseLevel();
        store.Reset();
        Assert.Equal("2,0,0", States(store));
        Assert.Equal(0, store.GameSaveData.overallLevel);
        Assert.Empty(store.GameSaveData.Currencies);
        Assert.Equal(
            "{\"tutorialLevel\":0,\"startingLevel\":0,\"overallLevel\":0,\"currentWeaponID\":0,\"Currencies\":[],"
            + "\"WeaponData\":[{\"SkinID\":0,\"WeaponState\":2},{\"SkinID\":1,\"WeaponState\":0},{\"SkinID\":2,\"WeaponState\":0}]}",
            _f.ReadSave());
    }

    /// <summary>
    /// Both fixtures share one folder, and the first is disposed before the second opens it, as
    /// with a game closed and started again. The second is disposed when the try block ends, before
    /// the folder is deleted.
    /// </summary>
    [Fact]
    public void Progress_SurvivesARestartOfTheGame()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "knockabout-restart-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new ServicesFixture(dataDir))
            {
                var store = first.CreateStore();
                store.AddCurrency(CurrencyType.Soft, 123.25);
                store.UnlockWeapon(1);
                store.IncreaseLevel();
            }
            using var second = new ServicesFixture(dataDir);
            var again = second.CreateStore();
            Assert.Equal(123, again.GetCurrency(CurrencyType.Soft));
            Assert.Equal("1,2,0", States(again));
            Assert.Equal((1, 1), (again.GameSaveData.overallLevel, again.GameSaveData.currentWeaponID));
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    [Fact]
    public void ProjectServices_FromContentTemplates_InTheirBindingOrder_SizeTheWeaponListFromTheCatalogue()
    {
        using var host = GameHost.CreateHeadless(contentRoot: ServicesFixture.ContentRoot);
        host.Start();
        var engine = host.Engine;
        var storeTemplate = SceneObject.CreateTemplate("GameSaveManager");
        storeTemplate.AddComponent<GameSaveManager>();
        var settingsTemplate = SceneObject.CreateTemplate("SettingsSaveManager");
        settingsTemplate.AddComponent<SettingsSaveManager>();
        var project = new DiContainer(engine);
        // The level manager is bound under its own type and as ILevelCounts, which lets the
        // store's counters follow the real level lists.
        project.BindFromNewTemplateInstance<LevelManager>(LevelManager.CreateTemplate(engine.Assets, engine.Log));
        project.Bind<ILevelCounts, LevelManager>();
        project.BindFromNewTemplateInstance<GameSaveManager>(storeTemplate);
        project.BindFromNewTemplateInstance<SettingsSaveManager>(settingsTemplate);
        project.BindInstance(engine.CreateObject("ContentLoader").AddComponent<ContentLoader>());
        project.BindFromNewTemplateInstance<TransitionScreen>(TransitionScreen.CreateTemplate());
        project.BindFromNewTemplateInstance<ShopService>(ShopService.CreateTemplate(engine.Assets, engine.Log)); // created after the store
        project.Start();

        var store = project.Resolve<GameSaveManager>();
        var shop = project.Resolve<ShopService>();
        Assert.True(shop.Weapons.Count >= 8);
        // The sizes must match although the shop service is bound after the store, so the list
        // cannot depend on the shop having been created first.
        Assert.Equal(shop.Weapons.Count, store.GameSaveData.WeaponData.Count);
        Assert.Equal(WeaponState.Use, store.GameSaveData.WeaponData[0].WeaponState);

        // Adds exactly the price of the second weapon, so the purchase must bring the balance to
        // 0.
        store.AddCurrency(CurrencyType.Soft, shop.Weapons[1].Price);
        store.BuyWeapon(1);
        for (var i = 0; i < 4; i++)
        {
            store.IncreaseLevel();
        }
        // Four finished levels fill the three tutorial levels and leave 4 - 3 = 1 for the starting
        // counter.
        Assert.Equal((3, 1), (store.GameSaveData.tutorialLevel, store.GameSaveData.startingLevel)); // 3 tutorial levels in the lists
        Assert.Equal(0, store.GetCurrency(CurrencyType.Soft));
        var saved = File.ReadAllText(engine.DataFolder.PathOf(SerializationManager.GameSaveFileName));
        Assert.Equal(SaveJson.Write(store.GameSaveData), saved);
        Assert.DoesNotContain(engine.Log.Recent, e => e.Level == Knockabout.Platform.Logging.LogLevel.Error);
    }
}
