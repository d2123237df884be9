namespace Knockabout.Game.UI;

/// <summary>The gold enemy's timing mini-game.</summary>
public sealed class LevelCompleteMiniGameScreen : BaseMenuScreen
{
    /// <summary>Closes the screen.</summary>
    public override void Reset() => Close();
}
