/*
 * Loads the three tutorial levels one after another from the shipped content, to show that real
 * files and the registered builders work together without errors. The store supplies the level
 * counters, the loader runs its routine on engine frames, and a counter on LevelLoaded tells the
 * test when to move on.
 */
using Knockabout.Game.Core;
using Knockabout.Game.Level;
using Knockabout.Game.Tests.Persistence;
using Vortan;

namespace Knockabout.Game.Tests.Core;

/// <summary>The content loader on the game's own level and environment files and their builders.</summary>
public class ContentLevelLoadingTests : IDisposable
{
    private readonly ServicesFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void TutorialLevels_FromContent_LoadWithTheirEnvironments_WithoutErrors()
    {
        LevelTemplateBuilder.Register(_f.Engine.Assets);
        EnvironmentTemplateBuilder.Register(_f.Engine.Assets);
        _f.CreateStore(3, 5, 4); // level_001 … level_003 are the tutorial
        _f.Levels.environmentDatas = [EnvironmentData.Load(_f.Engine.Assets, "meadow"), EnvironmentData.Load(_f.Engine.Assets, "sunset")];
        _f.Loader.contentParent = _f.Engine.CreateObject("Content");
        // The delegate runs at each raise, so every entry shows what was in place at that moment,
        // not at the end of the test.
        var loaded = new RaiseCounter(EventName.LevelLoaded, () => (_f.Loader.loadedLevel?.GetComponent<LevelFacade>() != null, _f.Loader.loadedEnvironment?.Name));

        _f.Loader.StartRoutine(_f.Loader.LoadLevelRoutine(true));
        for (var level = 1; level <= 3; level++)
        {
            // loads finish once their worker has, so the bound is real time, not frames
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (loaded.Count < level && DateTime.UtcNow < deadline)
            {
                _f.Frames(1);
                Thread.Sleep(1);
            }
            Assert.Equal(level, loaded.Count);
            Assert.Contains(_f.Infos, l => l.StartsWith("Level [", StringComparison.Ordinal) && l.Contains("] loaded in ", StringComparison.Ordinal));
            if (level < 3)
            {
                // The counter has to move first: LoadNextLevel with unchanged counters loads the
                // same level again.
                _f.Store.IncreaseLevel();
                _f.Loader.LoadNextLevel();
            }
        }

        Assert.Empty(_f.Errors);
        Assert.All(loaded.Seen, s => Assert.True(((ValueTuple<bool, string?>)s!).Item1));
        Assert.All(loaded.Seen, s => Assert.NotNull(((ValueTuple<bool, string?>)s!).Item2));
        // Earlier levels must be gone. One marked for destruction may still be listed until its
        // frame ends, so it is not counted.
        Assert.Single(_f.Loader.contentParent.Transform.Children, c => c.SceneObject.GetComponent<LevelFacade>() != null && !c.SceneObject.IsDestroying);
    }
}
