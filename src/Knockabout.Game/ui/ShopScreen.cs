namespace Knockabout.Game.UI;

/// <summary>The weapon shop.</summary>
public sealed class ShopScreen : BaseMenuScreen
{
    /// <summary>Closes the screen.</summary>
    public override void Reset() => Close();
}
