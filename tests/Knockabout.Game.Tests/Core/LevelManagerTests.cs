/*
 * Checks how the level manager turns the saved level counter into a level reference and an
 * environment. Each test has the services fixture create a store with a given number of tutorial,
 * starting and random levels, moves the counter on with IncreaseLevel, then asks the manager.
 * Debug overrides, a loaded level's own environment and empty lists are covered as well.
 */
using Knockabout.Game.Core;
using Knockabout.Game.Level;
using Knockabout.Game.Tests.Persistence;
using Knockabout.Platform.Assets;

namespace Knockabout.Game.Tests.Core;

public class LevelManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the counter starts from zero
    /// for every row of a theory.
    /// </summary>
    private readonly ServicesFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Moves the counter on by this many levels from where it stands; it does not set it. Calls
    /// with 0, 4 and 9 in a row leave it at 13.
    /// </summary>
    private void PlayUpTo(int overallLevel)
    {
        for (var i = 0; i < overallLevel; i++)
        {
            _f.Store.IncreaseLevel(); // keeps the tutorial and starting counters in step, as in play
        }
    }

    private static List<EnvironmentData> Rotation(int count) =>
        Enumerable.Range(0, count).Select(i => new EnvironmentData { Name = $"env{i}", environmentTemplate = EnvironmentData.ReferenceOf($"env{i}") }).ToList();

    // the fixture numbers its level ids 1, 2, 3 … across the tutorial, starting and random lists
    [Theory]
    [InlineData(3, 5, 4, 0, 1)]
    [InlineData(3, 5, 4, 2, 3)]
    [InlineData(3, 5, 4, 3, 4)]
    [InlineData(3, 5, 4, 7, 8)]
    [InlineData(3, 5, 4, 8, 9)] // T + S: random level 0
    [InlineData(3, 5, 4, 11, 12)]
    [InlineData(3, 5, 4, 12, 9)] // T + S + count: random level 0 again
    [InlineData(3, 5, 4, 29, 10)]
    [InlineData(0, 0, 4, 0, 1)] // no tutorial or starting levels: random level 0 first
    [InlineData(0, 0, 3, 4, 2)]
    [InlineData(2, 0, 1, 5, 3)]
    public void GetCurrentLevel_PlaysTutorialThenStartingThenLoopsTheRandomLevels(int tutorial, int starting, int random, int overall, int expectedId)
    {
        // With T = 3, S = 5 and 4 random levels, overall 29 gives (29 - 8) % 4 = 1, the second
        // random level. Its id is 3 + 5 + 1 + 1 = 10.
        _f.CreateStore(tutorial, starting, random);
        PlayUpTo(overall);
        Assert.Equal(LevelManager.LevelReference($"level_{expectedId:000}"), _f.Levels.GetCurrentLevel());
    }

    [Fact]
    public void GetCurrentLevel_WithADebugLevel_ReturnsItWhateverTheCounters()
    {
        _f.CreateStore(3, 5, 4);
        _f.Levels.debugLevel = new AssetReference("levels/debug.json");
        foreach (var overall in new[] { 0, 4, 9 })
        {
            PlayUpTo(overall);
            Assert.Equal("levels/debug.json", _f.Levels.GetCurrentLevel().Id);
        }
    }

    [Fact]
    public void GetCurrentLevel_WithNoRandomLevelsLeft_GivesNoLevelAndSaysWhy()
    {
        // Counters 0 and 1 use up the tutorial and the starting level, so at 2 the choice falls to
        // the empty random list. The answer is then an invalid reference and a logged error, not
        // an exception.
        _f.CreateStore(1, 1, 0);
        Assert.True(_f.Levels.GetCurrentLevel().IsValid);
        PlayUpTo(2);
        Assert.False(_f.Levels.GetCurrentLevel().IsValid);
        Assert.Contains(_f.Errors, e => e.Contains("no random levels", StringComparison.Ordinal));
    }

    [Fact]
    public void GetEnvironmentData_SharesEachEntryForTheIntervalAndWrapsAround()
    {
        _f.CreateStore(3, 5, 4);
        var rotation = Rotation(3);
        _f.Levels.environmentDatas = rotation;
        _f.Levels.environmentChangeInterval = 2;
        var seen = new List<string>();
        // The entry is (level / interval) % count: level 5 gives 2, so env2, and level 6 gives 3 %
        // 3 = 0, so env0 again. The counter also moves after the last reading and ends at 7.
        for (var level = 0; level <= 6; level++)
        {
            seen.Add(_f.Levels.GetEnvironmentData()!.Name);
            _f.Store.IncreaseLevel();
        }
        Assert.Equal(["env0", "env0", "env1", "env1", "env2", "env2", "env0"], seen);

        // With an interval of 1 the same rule gives 7 % 3 = 1.
        _f.Levels.environmentChangeInterval = 1; // the initial interval: a new one every level (now at 7)
        Assert.Equal("env1", _f.Levels.GetEnvironmentData()!.Name);
    }

    [Fact]
    public void GetEnvironmentData_DebugEnvironmentFirst_ThenTheLoadedLevelsOwn_ThenTheRotation()
    {
        _f.CreateStore(3, 5, 4);
        var rotation = Rotation(2);
        _f.Levels.environmentDatas = rotation;
        var own = new EnvironmentData { Name = "own" };
        var levelObject = _f.Engine.CreateObject("Level");
        levelObject.AddComponent<LevelFacade>().SetCustomEnvironment(own);

        Assert.Same(rotation[0], _f.Levels.GetEnvironmentData()); // no level loaded yet
        // The level's own environment counts only once the loader holds that level; its mere
        // presence in the scene changed nothing above.
        _f.Loader.loadedLevel = levelObject;
        Assert.Same(own, _f.Levels.GetEnvironmentData());
        var debug = new EnvironmentData { Name = "debug" };
        _f.Levels.debugEnvironment = debug;
        Assert.Same(debug, _f.Levels.GetEnvironmentData());
    }

    [Fact]
    public void GetEnvironmentData_WithAnEmptyRotation_GivesNoneAndSaysWhy()
    {
        _f.CreateStore(3, 5, 4);
        Assert.Null(_f.Levels.GetEnvironmentData());
        Assert.Contains(_f.Errors, e => e.Contains("no environment", StringComparison.Ordinal));
    }
}
