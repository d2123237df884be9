using System.Collections;
using System.Globalization;
using Knockabout.Platform.Logging;
using Vortan;

namespace Knockabout.Game.Ads;

/// <summary>
/// The two switches the publisher can flip from the analytics service's remote configuration.
/// Both read 0 until the configuration has arrived; only the value 1 switches a behaviour. Each
/// game has its own two (kept in its engine's services); the names read the running game's.
/// </summary>
public static class RemoteConfigs
{
    /// <summary>1: the stage sequencer triples its enemy multiplier and the camera's slow-motion zoom is suppressed.</summary>
    public static int EnemyMultiX3
    {
        get => GameContext.Find<Switches>()?.EnemyMultiX3 ?? 0;
        set => GameContext.Get<Switches>().EnemyMultiX3 = value;
    }

    /// <summary>1: the camera's slow-motion zoom and with it the praise word are suppressed.</summary>
    public static int SlowmoOff
    {
        get => GameContext.Find<Switches>()?.SlowmoOff ?? 0;
        set => GameContext.Get<Switches>().SlowmoOff = value;
    }

    /// <summary>
    /// The readiness routine, started once per run on the persistent routine runner: checks the
    /// service every frame (without a time limit; offline the switches stay 0 for the whole run)
    /// and, the first frame it is ready, reads the two values and ends.
    /// </summary>
    public static IEnumerator InitializeRemoteConfig(IRemoteConfigService service, Log log)
    {
        ArgumentNullException.ThrowIfNull(service);
        ArgumentNullException.ThrowIfNull(log);
        while (!service.IsReady)
        {
            yield return null;
        }
        LoadRemotes(service, log);
    }

    private static void LoadRemotes(IRemoteConfigService service, Log log)
    {
        EnemyMultiX3 = ReadInt(service, "EnemyMultiX3", log);
        SlowmoOff = ReadInt(service, "SlowmoOff", log);
        log.Info("[Remote Configs] " + service.GetContent());
    }

    // A value that is not a decimal integer keeps the switch at 0; the other key is still read.
    private static int ReadInt(IRemoteConfigService service, string key, Log log)
    {
        var text = service.GetValue(key, "0");
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }
        log.Error($"[Remote Configs] {key} = '{text}' is not an integer; 0 is used");
        return 0;
    }

    private sealed class Switches
    {
        public int EnemyMultiX3;
        public int SlowmoOff;
    }
}
