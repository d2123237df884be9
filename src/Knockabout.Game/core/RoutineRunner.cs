using Knockabout.Game.Core;
using Knockabout.Game.Ads;
using Knockabout.Game.Persistence;
using Knockabout.Platform.Scene;
using Vortan;

namespace Knockabout.Game.Core;

/// <summary>
/// A persistent object that owns the remote-configuration readiness routine, so the routine keeps
/// running while scenes change. Only the first one created lives; a second one removes itself.
/// </summary>
public sealed class RoutineRunner : Component
{
    /// <summary>The first runner created in the running game.</summary>
    public static RoutineRunner? instance { get => GameSlot<RoutineRunner>.Value; set => GameSlot<RoutineRunner>.Value = value; }

    /// <summary>
    /// The analytics service's remote configuration, filled by the start-up scene; when it is left
    /// empty the runner reads the local configuration of the data folder.
    /// </summary>
    public IRemoteConfigService? RemoteConfigService;

    protected override void OnCreate()
    {
        if (instance == null || instance.IsDestroyed)
        {
            instance = this;
        }
        if (Engine.FindObjectsOfType<RoutineRunner>().Count > 1)
        {
            Engine.Log.Error("a");
            Engine.Destroy(SceneObject);
            return;
        }
        Engine.MarkSurvivesLoads(SceneObject);
    }

    protected override void OnStart()
    {
        if (SceneObject.IsDestroying)
        {
            return; // the removed second runner: its destruction waits for the frame's end
        }
        RemoteConfigService ??= new LocalRemoteConfigService(Engine);
        StartRoutine(RemoteConfigs.InitializeRemoteConfig(RemoteConfigService, Engine.Log));
    }
}
