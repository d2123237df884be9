/*
 * Checks that overrides given in the host's options reach the static RemoteConfigs switches
 * through the host's service, and that an offline host leaves them at 0 and never becomes ready.
 */
using Knockabout.Game.Ads;
using Knockabout.Game.Persistence;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Tests.Core;

public class RemoteConfigHostTests
{
    private sealed class Reader : Component
    {
        public Knockabout.Game.Ads.IRemoteConfigService? Service;

        /// <summary>
        /// The routine needs a component to run on. Service has to be set before the first frame
        /// starts this one, which the test does right after adding it.
        /// </summary>
        protected override void OnStart() => StartRoutine(RemoteConfigs.InitializeRemoteConfig(Service!, Engine.Log));
    }

    [Theory]
    [InlineData(false, 1, 1)]
    [InlineData(true, 0, 0)]
    public void HostOverrides_ReachTheSwitches_UnlessOffline(bool offline, int multi, int slowmo)
    {
        using var host = new GameHost(new GameHostOptions
        {
            TemporaryDataDir = true,
            LogToConsole = false,
            RemoteOverrides = ["EnemyMultiX3=1", "SlowmoOff=1"],
            Offline = offline,
        });
        host.Start();
        host.Engine.CreateObject("reader").AddComponent<Reader>().Service = host.RemoteConfig;
        // Gives the routine time to run before the switches are read.
        host.RunFor(2f);
        Assert.Equal(multi, RemoteConfigs.EnemyMultiX3);
        Assert.Equal(slowmo, RemoteConfigs.SlowmoOff);
        Assert.Equal(!offline, host.RemoteConfig.IsReady);
    }
}
