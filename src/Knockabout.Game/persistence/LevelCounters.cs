namespace Knockabout.Game.Persistence;

/// <summary>
/// The level counters of the progress record: the overall level, moved on and back, and the
/// tutorial and starting counters kept in step with it from the level lists' counts.
/// </summary>
internal sealed class LevelCounters
{
    private readonly GameSaveManager _owner;

    public LevelCounters(GameSaveManager owner) => _owner = owner;

    /// <summary>Moves on to the next level; saves.</summary>
    public void Increase()
    {
        _owner.GameSaveData.overallLevel++;
        Update();
        _owner.Save();
    }

    /// <summary>Goes back one level, never below 0; saves.</summary>
    public void Decrease()
    {
        var data = _owner.GameSaveData;
        data.overallLevel = Math.Max(0, data.overallLevel - 1);
        Update();
        _owner.Save();
    }

    private void Update()
    {
        var t = _owner.LevelCounts?.TutorialLevelCount ?? 0;
        var s = _owner.LevelCounts?.StartingLevelCount ?? 0;
        var data = _owner.GameSaveData;
        var overall = data.overallLevel;
        data.tutorialLevel = Math.Min(overall, t);
        data.startingLevel = Math.Min(overall - t, s);
    }
}
