using Knockabout.Platform;

namespace Knockabout.Game.Core;

/// <summary>
/// Marks an engine as running with the developer tools on (the command line's --debug). The
/// start-up turns it on when <see cref="GameHostOptions.Debug"/> is set; the debug keys and the
/// debug screen do nothing on an engine without it, so a player's run never reacts to them.
/// </summary>
/// <remarks>
/// It is kept on the engine (as a system that steps nothing) rather than in a static, so two
/// hosts in one process, one with the tools and one without, never see each other's switch.
/// </remarks>
public sealed class DebugTools : IEngineSystem
{
    private DebugTools()
    {
    }

    /// <summary>True when the developer tools are on for <paramref name="engine"/>.</summary>
    public static bool IsOn(Engine? engine) => engine?.GetSystem<DebugTools>() != null;

    /// <summary>Turns the developer tools on for <paramref name="engine"/>; a second call changes nothing.</summary>
    public static void TurnOn(Engine engine)
    {
        if (!IsOn(engine))
        {
            engine.AddSystem(new DebugTools());
        }
    }
}
