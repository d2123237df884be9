namespace Knockabout.Game.Core;

/// <summary>
/// What the game flow asks of a loaded level: the environment it brings with it, if any. The level
/// sits above the flow, so the flow finds this on the level's root (<c>LevelFacade</c> implements
/// it) instead of the level's own type.
/// </summary>
public interface ILevelEnvironment
{
    /// <summary>The level's own environment, played instead of the rotation's; null when it has none.</summary>
    EnvironmentData? CustomEnvironment { get; }
}
