/*
 * Checks that analytics events reach three places: the log as readable lines, the service's own
 * event list, and a file with one JSON object per line. Two services share one engine from the
 * fixture, the second standing for a later run, so the file collects the events of both while the
 * first service's list holds just its own.
 */
using System.Text.Json;
using Knockabout.Game.Ads;

namespace Knockabout.Game.Tests.Persistence;

public class LocalAnalyticsServiceTests : IDisposable
{
    private readonly ServicesFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Events_AreLogged_AndAppendedAsJsonLines_AcrossRuns()
    {
        var analytics = new LocalAnalyticsService(_f.Engine);
        // Thirty frames before the first event give it a time other than zero: at 60 frames a
        // second, 30 / 60 = 0.5, checked below to three decimals.
        _f.Frames(30);
        analytics.AddProgressionEvent(ProgressionStatus.Start, "level1");
        analytics.AddAdEvent(AdAction.RewardReceived, AdType.RewardedVideo, "test-network", "FreeCoins");
        new LocalAnalyticsService(_f.Engine).AddProgressionEvent(ProgressionStatus.Fail, "level1"); // a later run appends

        var lines = File.ReadAllLines(analytics.FilePath);
        Assert.Equal(3, lines.Length);
        var first = JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal(("progression", "start", "level1"), (first.GetProperty("category").GetString(), first.GetProperty("action").GetString(), first.GetProperty("name").GetString()));
        Assert.Equal(0.5, first.GetProperty("time").GetDouble(), 3);
        var ad = JsonDocument.Parse(lines[1]).RootElement;
        Assert.Equal(("ad", "reward_received", "FreeCoins", "rewarded_video", "test-network"),
            (ad.GetProperty("category").GetString(), ad.GetProperty("action").GetString(), ad.GetProperty("name").GetString(),
             ad.GetProperty("adType").GetString(), ad.GetProperty("adSdk").GetString()));
        Assert.Equal("fail", JsonDocument.Parse(lines[2]).RootElement.GetProperty("action").GetString());

        // Two here against three lines in the file: the event added through the second service
        // does not show up in this one's list.
        Assert.Equal(2, analytics.Events.Count);
        Assert.Contains("[Analytics] progression start level1", _f.Infos);
        Assert.Contains("[Analytics] ad reward_received rewarded_video test-network FreeCoins", _f.Infos);
    }
}
