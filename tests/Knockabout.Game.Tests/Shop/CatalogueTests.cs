/*
 * Loads the weapon catalogue and the level lists through their CreateTemplate factories, once from
 * the shipped content and once from deliberately broken JSON, and checks the resulting values and
 * the logged errors. xUnit builds a new instance for each test case, so each one starts with its
 * own temporary root, engine and log. The broken-file tests must write their JSON before calling
 * CreateTemplate and read Errors after it. The shipped-content tests use a second engine and look
 * at that engine's log instead.
 */
using Knockabout.Game.Core;
using Knockabout.Game.Shop;
using Knockabout.Game.UI;
using Knockabout.Platform;
using Knockabout.Platform.Logging;

namespace Knockabout.Game.Tests.Shop;

public class CatalogueTests : IDisposable
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>
    /// The Guid keeps cases that run at the same time out of each other's folders.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "knockabout-content-" + Guid.NewGuid().ToString("N"));
    private readonly Engine _engine;

    public CatalogueTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "weapons"));
        Directory.CreateDirectory(Path.Combine(_root, "levels"));
        _engine = new Engine(new EngineOptions { DataFolder = Path.Combine(_root, "data"), ContentRoot = _root, LogToConsole = false });
    }

    public void Dispose()
    {
        // The engine goes first because its data folder lies inside the root that is deleted next.
        _engine.Dispose();
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// Evaluated afresh on each read and only for _engine; a test with its own engine has to query
    /// that engine's log.
    /// </summary>
    private List<string> Errors => _engine.Log.Recent.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    [Fact]
    public void ShippedCatalogue_HasEightOrMoreWeapons_IdentifiedByPosition_TheFirstFree()
    {
        using var engine = new Engine(new EngineOptions { DataFolder = Path.Combine(_root, "data2"), ContentRoot = ContentRoot, LogToConsole = false });
        var weapons = ShopService.CreateTemplate(engine.Assets, engine.Log).GetComponent<ShopService>()!.Weapons;
        Assert.InRange(weapons.Count, 8, 100);
        // An id is the weapon's index, so the ids must run 0, 1, 2 and on without a gap. Save
        // records refer to weapons by this number, so reordering the catalogue changes which
        // weapon a saved id means.
        Assert.Equal(Enumerable.Range(0, weapons.Count), weapons.Select(w => w.ID));
        Assert.Equal(0, weapons[0].Price);
        Assert.All(weapons.Skip(1), w => Assert.True(w.Price > 0, w.Key));
        Assert.Equal(weapons.Count, weapons.Select(w => w.Key).Distinct().Count());
        Assert.All(weapons, w => Assert.Matches("^[a-z][a-z0-9_]*$", w.Key));
        Assert.All(weapons, w => Assert.False(string.IsNullOrWhiteSpace(w.Name)));
        Assert.DoesNotContain(engine.Log.Recent, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The second column is a fragment the error message must contain. A repeated key is blamed on
    /// the later entry, hence index 1 for the second "bat". The last row is cut off in the middle
    /// of the JSON, so there is no field to name and only the file name is expected.
    /// </summary>
    [Theory]
    [InlineData("{\"weapons\":[{\"key\":\"bat\",\"price\":0},{\"name\":\"Axe\",\"price\":5}]}", "weapons[1].key")]
    [InlineData("{\"weapons\":[{\"key\":\"bat\",\"price\":0},{\"key\":\"bat\",\"price\":5}]}", "weapons[1].key")]
    [InlineData("{\"weapons\":[{\"key\":\"bat\",\"price\":-1}]}", "weapons[0].price")]
    [InlineData("{\"weapons\":[]}", "weapons")]
    [InlineData("{\"weapons\":[{\"key\":5,\"price\":0}]}", "catalogue.json: weapons[0].key: must be text")]
    [InlineData("{\"weapons\":[null]}", "catalogue.json: weapons[0]: must be an object")]
    [InlineData("{\"weapons\":[{\"key\":\"bat\",\"price\":\"free\"}]}", "catalogue.json: weapons[0].price: must be a number")]
    [InlineData("{\"weapons\":[{\"key\":\"bat\",", "catalogue.json")]
    public void BrokenCatalogue_IsLoggedNamingTheField_AndLeavesOneFreeWeapon(string json, string field)
    {
        File.WriteAllText(Path.Combine(_root, "weapons", "catalogue.json"), json);
        var weapons = ShopService.CreateTemplate(_engine.Assets, _engine.Log).GetComponent<ShopService>()!.Weapons;
        // The empty list and the price of -1 also end with one weapon at id 0 and price 0, so the
        // survivor can't simply be what was parsed.
        var only = Assert.Single(weapons);
        Assert.Equal((0, 0.0), (only.ID, only.Price));
        // Single also rejects a second message, so falling back must not log an error of its own.
        var error = Assert.Single(Errors);
        Assert.Contains(field, error);
    }

    [Fact]
    public void ShippedLevelLists_AreThreeTutorialTenStartingTwelveRandom_NamingLevelFiles()
    {
        using var engine = new Engine(new EngineOptions { DataFolder = Path.Combine(_root, "data3"), ContentRoot = ContentRoot, LogToConsole = false });
        var levels = LevelManager.CreateTemplate(engine.Assets, engine.Log).GetComponent<LevelManager>()!;
        // 3 + 10 + 12 = 25, which agrees with level_001 opening the first list and level_025
        // closing the last.
        Assert.Equal((3, 10, 12), (levels.TutorialLevelCount, levels.StartingLevelCount, levels.randomLevels.Count));
        Assert.Equal("levels/level_001.json", levels.tutorialLevels[0].Id);
        Assert.Equal("levels/level_025.json", levels.randomLevels[^1].Id);
        var all = levels.tutorialLevels.Concat(levels.startingLevels).Concat(levels.randomLevels).ToList();
        // Compares across the three lists joined together, so a level repeated in another list
        // fails as well as one repeated within its own.
        Assert.Equal(all.Count, all.Distinct().Count());
    }

    [Fact]
    public void BrokenLevelLists_AreLoggedNamingTheField_AndLeaveTheListsEmpty()
    {
        // Only the starting entry, a path that climbs out of the folder, draws an error, yet the
        // tutorial list must come out empty too: one bad entry discards all three lists.
        File.WriteAllText(Path.Combine(_root, "levels", "lists.json"), "{\"tutorialLevels\":[\"level_001\"],\"startingLevels\":[\"../x\"],\"randomLevels\":[]}");
        var levels = LevelManager.CreateTemplate(_engine.Assets, _engine.Log).GetComponent<LevelManager>()!;
        // Counts can't be negative, so a sum of zero proves each list empty.
        Assert.Equal(0, levels.TutorialLevelCount + levels.StartingLevelCount + levels.randomLevels.Count);
        Assert.Contains("startingLevels[0]", Assert.Single(Errors));
    }
}
