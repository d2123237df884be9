/*
 * Checks the start-up pieces one at a time on a bare services fixture: the routine runner, the
 * Singleton lookup and GameInitializer. Objects are created directly on the fixture's engine and
 * frames are stepped by hand, because destruction, scene loads and the remote configuration take
 * effect in later frames. Singleton lookups and events go to whichever engine is running, so
 * creating or stepping another fixture changes what they find.
 */
using Knockabout.Game.Ads;
using Knockabout.Game.Core;
using Knockabout.Game.Persistence;
using Knockabout.Game.Core.Startup;
using Knockabout.Game.Tests.Persistence;
using Knockabout.Platform.Scene;
using Vortan;

namespace Knockabout.Game.Tests.Core.Startup;

public class StartUpTests : IDisposable
{
    private readonly ServicesFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// An empty singleton type of the test's own, so no object made by the fixture can turn up in
    /// the lookups.
    /// </summary>
    private sealed class Probe : Singleton<Probe>
    {
    }

    [Fact]
    public void RoutineRunner_SecondOneLogsAAndRemovesItself_FirstSurvivesALoadAndReadsTheRemoteConfiguration()
    {
        // Written before the service is created, so the values are on disk whenever it reads them.
        File.WriteAllText(Path.Combine(_f.DataDir, LocalRemoteConfigService.FileName), "{\"EnemyMultiX3\":1,\"SlowmoOff\":1}");
        var first = _f.Engine.CreateObject("RoutineRunner").AddComponent<RoutineRunner>();
        first.RemoteConfigService = new LocalRemoteConfigService(_f.Engine, readyDelaySeconds: 0.5f);
        var second = _f.Engine.CreateObject("RoutineRunner (2)").AddComponent<RoutineRunner>();
        _f.Frames(2);

        Assert.Same(first, RoutineRunner.instance);
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        // The duplicate logs the bare text "a", and the next check proves it is the one error
        // logged.
        Assert.Contains("a", _f.Errors);
        Assert.Single(_f.Errors);

        _f.Engine.Scenes.LoadSingle("Game"); // the configuration arrives after the scene change
        // The frames must outlast the 0.5 second ready delay; at 60 frames a second, 40 frames are
        // about 0.67 seconds.
        _f.Frames(40);
        Assert.False(first.IsDestroyed);
        Assert.Equal((1, 1), (RemoteConfigs.EnemyMultiX3, RemoteConfigs.SlowmoOff));
    }

    [Fact]
    public void Singleton_IsEmptyWhileNoObjectExists_ThenTheSameInstanceOnEveryCall_AndSearchesAgainOnceDestroyed()
    {
        Assert.Null(Probe.instance);

        var probe = _f.Engine.CreateObject("probe").AddComponent<Probe>();
        // A second live instance must not displace the first one found; it takes over once the
        // first is destroyed.
        var other = _f.Engine.CreateObject("other").AddComponent<Probe>();
        Assert.Same(probe, Probe.instance);
        Assert.Same(probe, Probe.instance);

        _f.Engine.Destroy(probe.SceneObject);
        // The lookup is checked after a frame has passed, which gives the destruction time to
        // complete.
        _f.Frames(1);
        Assert.Same(other, Probe.instance);
        _f.Engine.Destroy(other.SceneObject);
        _f.Frames(1);
        Assert.Null(Probe.instance);
    }

    [Fact]
    public void Singleton_IsTheRunningGamesOwn()
    {
        var probe = _f.Engine.CreateObject("probe").AddComponent<Probe>();
        Assert.Same(probe, Probe.instance);
        using var other = new ServicesFixture();
        Assert.Null(Probe.instance); // the newest engine runs, and has none
        var second = other.Engine.CreateObject("probe").AddComponent<Probe>();
        Assert.Same(second, Probe.instance);
        // Stepping a fixture makes its engine the running one again, so the same property goes
        // back to the first probe.
        _f.Frames(1);
        Assert.Same(probe, Probe.instance);
    }

    [Fact]
    public void GameInitializer_Init_SetsSixtyFramesCreatesTheBusAndLoadsTheGameScene()
    {
        // Starts from a value other than 60, so the later check proves that Init set it.
        _f.Engine.TargetFrameRate = 30;
        var loader = _f.Engine.CreateObject("ContentLoader").AddComponent<ContentLoader>();
        var initializer = _f.Engine.CreateObject("GameInitializer").AddComponent<GameInitializer>();
        initializer.Construct(loader);
        SceneObject? parent = null;
        // The callback stands for the scene's content and runs when the scene loads. The loader
        // must end up with the object tagged ContentParent as its contentParent.
        loader.gameScene = new SceneReference("Game", _ =>
        {
            parent = _f.Engine.CreateObject("Content");
            parent.Tag = "ContentParent";
        });

        initializer.Init();
        Assert.Equal(60, _f.Engine.TargetFrameRate);
        Assert.Equal("Untitled", _f.Engine.Scenes.Active.Name); // loads like an asynchronous load, not inside Init
        _f.Frames(2);

        Assert.Equal("Game", _f.Engine.Scenes.Active.Name);
        // The initializer goes with the old scene while the loader, created the same way, has to
        // survive to serve later loads.
        Assert.True(initializer.IsDestroyed); // the start-up scene is gone
        Assert.False(loader.IsDestroyed);
        Assert.NotNull(parent);
        Assert.Same(parent, loader.contentParent);
        Assert.Contains(_f.Infos, l => l.StartsWith("Game scene loaded in ", StringComparison.Ordinal) && l.EndsWith(" sec.", StringComparison.Ordinal));
        // Subscribing and raising work here because Init created the bus; one raise must be heard
        // exactly once.
        var heard = new RaiseCounter(EventName.LevelStart);
        EventManager.Raise(EventName.LevelStart);
        Assert.Equal(1, heard.Count);
    }
}
