using Knockabout.Game.Core;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Core.Startup;

/// <summary>Opens the first scene of a run.</summary>
internal static class Boot
{
    /// <summary>The name of the showcase scene.</summary>
    public const string SceneName = "Showcase";

    public static void Open(GameHost host)
    {
        if (!host.Options.Showcase)
        {
            GameStartup.Open(host);
            return;
        }
        host.Engine.Scenes.LoadSingle(SceneName, scene => Build(host, scene));
    }

    private static void Build(GameHost host, Scene scene)
    {
        Showcase.Build(host.Engine, scene);
        ShowcaseRagdolls.Build(host.Engine);
    }
}
