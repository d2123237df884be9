namespace Knockabout.Game.UI;

/// <summary>The in-level HUD.</summary>
public sealed class GameplayScreen : BaseMenuScreen
{
    /// <summary>The HUD goes away until the next level starts.</summary>
    public override void Reset() => Close();
}
