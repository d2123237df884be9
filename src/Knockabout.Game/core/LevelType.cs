namespace Knockabout.Game.Core;

/// <summary>The kind of a level, set on the <see cref="Level.LevelFacade"/> of every level template.</summary>
public enum LevelType
{
    /// <summary>An ordinary level.</summary>
    BaseLevel = 0,

    /// <summary>A timed bonus level.</summary>
    BonusLevel = 1,

    /// <summary>The boss level of the Pink enemy.</summary>
    PinkBoss = 2,

    /// <summary>The boss level of the Green enemy.</summary>
    GreenBoss = 3,

    /// <summary>The boss level of the Purple enemy.</summary>
    PurpleBoss = 4,
}
