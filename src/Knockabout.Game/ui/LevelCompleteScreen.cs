namespace Knockabout.Game.UI;

/// <summary>The reward screen of a won level.</summary>
public sealed class LevelCompleteScreen : BaseMenuScreen
{
    /// <summary>Closes the screen.</summary>
    public override void Reset() => Close();
}
