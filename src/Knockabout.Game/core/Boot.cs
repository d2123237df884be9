using Knockabout.Platform.Scene;

namespace Knockabout.Game.Core;

/// <summary>Opens the first scene of a run.</summary>
internal static class Boot
{
    /// <summary>The name of the first scene.</summary>
    public const string SceneName = "Showcase";

    public static void Open(GameHost host)
    {
        if (host.Options.StartGame)
        {
            GameStartup.Open(host);
            return;
        }
        host.Engine.Scenes.LoadSingle(SceneName, scene => Build(host, scene));
    }

    private static void Build(GameHost host, Scene scene)
    {
        // the showcase stands in until the game's own start-up scene exists
        Showcase.Build(host.Engine, scene);
        ShowcaseRagdolls.Build(host.Engine);
    }
}
