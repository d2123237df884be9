using Knockabout.Game.Ads;
using Knockabout.Game.Core;
using Knockabout.Game.Persistence;
using Knockabout.Game.Player;
using Knockabout.Game.UI;
using Vortan;

namespace Knockabout.Game.Tests.Core;

/// <summary>The whole game booted headless up to its first loaded level, curtain open, on the main menu.</summary>
internal sealed class GameFixture : IDisposable
{
    public GameFixture()
    {
        Host = GameHost.CreateHeadless(contentRoot: Path.Combine(AppContext.BaseDirectory, "content"));
        // before the start: the game's components are given the analytics service when they are made
        AnalyticsSdk.Current = Analytics;
        Host.Start();
        var loaded = false;
        EventManager.Subscribe(EventName.LevelLoaded, () => loaded = true);
        Assert.True(Host.RunUntil(() => loaded, 10f), "the first level never loaded");
        State = Host.Find<GameStateManager>()!;
        Facade = Host.Find<UIFacade>()!;
        Cameras = Host.Find<CameraController>()!;
        Saves = Host.Find<GameSaveManager>()!;
        // let the screens' open fades finish
        Host.RunFor(0.5f);
    }

    public GameHost Host { get; }

    public RecordingAnalytics Analytics { get; } = new();

    public GameStateManager State { get; }

    public UIFacade Facade { get; }

    public CameraController Cameras { get; }

    public GameSaveManager Saves { get; }

    /// <summary>
    /// The returned list stays live: each later raise of a listed event is appended to it, in the
    /// order raised.
    /// </summary>
    public List<EventName> Record(params EventName[] events)
    {
        var raised = new List<EventName>();
        foreach (var e in events)
        {
            EventManager.Subscribe(e, () => raised.Add(e));
        }
        return raised;
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}

internal sealed class RecordingAnalytics : IAnalyticsService
{
    public List<string> Progressions { get; } = [];

    /// <summary>A test's own recorder, handed every event from the moment it is set.</summary>
    public IAnalyticsService? Also { get; set; }

    public void AddProgressionEvent(ProgressionStatus status, string progression)
    {
        Progressions.Add($"{status}:{progression}");
        Also?.AddProgressionEvent(status, progression);
    }

    public void AddAdEvent(AdAction action, AdType adType, string adSdkName, string placement) =>
        Also?.AddAdEvent(action, adType, adSdkName, placement);
}
