namespace Knockabout.Game.UI;

/// <summary>The coin counter shown over every screen.</summary>
public sealed class CurrencyScreen : BaseMenuScreen
{
}
