namespace Knockabout.Game.Persistence;

/// <summary>The sizes of the designer's level lists, which the progress store's level counters are kept against.</summary>
public interface ILevelCounts
{
    /// <summary>Number of tutorial levels.</summary>
    int TutorialLevelCount { get; }

    /// <summary>Number of starting levels.</summary>
    int StartingLevelCount { get; }
}
