namespace Knockabout.Game.UI;

/// <summary>The start screen over a freshly loaded level; a touch on the play field starts the level.</summary>
public sealed class MainMenuScreen : BaseMenuScreen
{
    /// <summary>A freshly loaded level starts on the main menu.</summary>
    public override void Reset() => Open();
}
