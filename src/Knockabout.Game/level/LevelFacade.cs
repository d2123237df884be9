using Knockabout.Game.Core;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Level;

/// <summary>
/// On the root of every level template: what kind of level this is, and the environment the
/// level brings of its own, if any (otherwise the rotation chooses one).
/// </summary>
public sealed class LevelFacade : Component, ILevelEnvironment
{
    [TemplateField]
    private EnvironmentData? _customEnvironment;

    /// <summary>The kind of this level.</summary>
    public LevelType LevelType;

    /// <summary>The level's own environment, or null when the rotation decides.</summary>
    public EnvironmentData? CustomEnvironment => _customEnvironment;

    // set by the level builder from the file's "customEnvironment"
    internal void SetCustomEnvironment(EnvironmentData? environment) => _customEnvironment = environment;
}
