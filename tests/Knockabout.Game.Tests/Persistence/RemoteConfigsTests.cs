/*
 * Runs the remote configuration routine on an engine fixture and checks what the two static
 * switches hold before and after the service becomes ready. The tests write a configuration file,
 * build a LocalRemoteConfigService over the same data folder and hand it to StartReading, which
 * hosts the routine on a component. Where readiness depends on time, the test steps frames through
 * the fixture; values are then read from RemoteConfigs and log lines from the fixture's lists.
 */
using System.Collections;
using System.Text.Json;
using Knockabout.Game.Ads;
using Knockabout.Game.Persistence;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Tests.Persistence;

public class RemoteConfigsTests : IDisposable
{
    private readonly ServicesFixture _f = new();

    public void Dispose() => _f.Dispose();

    private sealed class Runner : Component
    {
    }

    /// <summary>
    /// With a service that is ready at once, the routine runs to its end inside StartRoutine, so a
    /// caller with a zero delay can assert without stepping a frame.
    /// </summary>
    private Routine StartReading(IRemoteConfigService service) =>
        _f.Engine.CreateObject("RoutineRunner").AddComponent<Runner>().StartRoutine(RemoteConfigs.InitializeRemoteConfig(service, _f.Engine.Log))!;

    private void WriteConfig(string json) => File.WriteAllText(Path.Combine(_f.DataDir, LocalRemoteConfigService.FileName), json);

    private List<string> ConfigLines() => _f.Infos.Where(l => l.StartsWith("[Remote Configs] ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Switches_ReadZeroUntilReady_ThenTakeTheFileAndCommandLineValues()
    {
        WriteConfig("{\"EnemyMultiX3\":1,\"SlowmoOff\":\"0\",\"Other\":true}");
        var service = new LocalRemoteConfigService(_f.Engine, ["SlowmoOff=1"], readyDelaySeconds: 0.5f);
        var routine = StartReading(service);

        _f.Frames(20); // a third of a second
        Assert.Equal((0, 0), (RemoteConfigs.EnemyMultiX3, RemoteConfigs.SlowmoOff));
        Assert.True(routine.IsRunning);

        // Forty frames in all make two thirds of a second, which is past the 0.5 second delay.
        _f.Frames(20);
        // SlowmoOff is "0" in the file, so the 1 can only come from the command-line pair.
        Assert.Equal((1, 1), (RemoteConfigs.EnemyMultiX3, RemoteConfigs.SlowmoOff));
        Assert.False(routine.IsRunning);
        var line = Assert.Single(ConfigLines());
        var content = JsonDocument.Parse(line["[Remote Configs] ".Length..]).RootElement;
        // The logged content holds every value here as text whatever its JSON kind: the number 1
        // becomes "1" and true becomes "true".
        Assert.Equal("1", content.GetProperty("EnemyMultiX3").GetString());
        Assert.Equal("1", content.GetProperty("SlowmoOff").GetString());
        Assert.Equal("true", content.GetProperty("Other").GetString());
    }

    /// <summary>
    /// Blanks round a number are accepted, but an empty text and 99999999999, which is beyond the
    /// int range, each cost an error line. A missing key costs none.
    /// </summary>
    [Theory]
    [InlineData("{\"EnemyMultiX3\":\"abc\",\"SlowmoOff\":\"1\"}", 0, 1, 1)]
    [InlineData("{\"EnemyMultiX3\":\"1\",\"SlowmoOff\":\"1.5\"}", 1, 0, 1)]
    [InlineData("{\"EnemyMultiX3\":\"\",\"SlowmoOff\":\"99999999999\"}", 0, 0, 2)]
    [InlineData("{\"EnemyMultiX3\":\" 2 \",\"SlowmoOff\":\"-1\"}", 2, -1, 0)]
    [InlineData("{\"Unrelated\":\"x\"}", 0, 0, 0)]
    public void Switches_KeepZeroForAValueThatIsNotAnInteger_AndStillReadTheOther(string json, int enemy, int slowmo, int errors)
    {
        WriteConfig(json);
        StartReading(new LocalRemoteConfigService(_f.Engine, readyDelaySeconds: 0f));
        Assert.Equal((enemy, slowmo), (RemoteConfigs.EnemyMultiX3, RemoteConfigs.SlowmoOff));
        Assert.Equal(errors, _f.Errors.Count(e => e.StartsWith("[Remote Configs] ", StringComparison.Ordinal)));
        Assert.Single(ConfigLines()); // the content is logged either way
    }

    [Fact]
    public void Offline_TheConfigurationNeverArrives_AndTheSwitchesStayZero()
    {
        WriteConfig("{\"EnemyMultiX3\":\"1\",\"SlowmoOff\":\"1\"}");
        var service = new LocalRemoteConfigService(_f.Engine, ["EnemyMultiX3=1"], offline: true, readyDelaySeconds: 0f);
        var routine = StartReading(service);
        // The delay is zero, so only the offline flag can keep the routine waiting through these
        // frames.
        _f.Frames(600);
        Assert.False(service.IsReady);
        Assert.True(routine.IsRunning);
        Assert.Equal((0, 0), (RemoteConfigs.EnemyMultiX3, RemoteConfigs.SlowmoOff));
        // The caller's default comes back although the file and the pair both say 1.
        Assert.Equal("0", service.GetValue("EnemyMultiX3", "0"));
        Assert.Equal("", service.GetContent());
        Assert.Empty(ConfigLines());
    }

    [Fact]
    public void LocalService_LogsAMalformedFileAndOverride_AndKeepsTheRest()
    {
        WriteConfig("{\"EnemyMultiX3\":");
        var service = new LocalRemoteConfigService(_f.Engine, ["SlowmoOff", "=3", "EnemyMultiX3 = 1"], readyDelaySeconds: 0f);
        Assert.True(service.IsReady);
        Assert.Equal("1", service.GetValue("EnemyMultiX3", "0"));
        Assert.Equal("7", service.GetValue("SlowmoOff", "7"));
        // One error each for the cut-off file, the pair without "=" and the pair without a key;
        // blanks round "=" are trimmed, so the third pair counts.
        Assert.Equal(3, _f.Errors.Count);
    }
}
