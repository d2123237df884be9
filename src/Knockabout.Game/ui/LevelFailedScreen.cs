namespace Knockabout.Game.UI;

/// <summary>The screen of a lost level, with its restart control.</summary>
public sealed class LevelFailedScreen : BaseMenuScreen
{
    /// <summary>Closes the screen.</summary>
    public override void Reset() => Close();
}
