namespace Vortan;

/// <summary>The one current state of the game scene, owned by the state machine.</summary>
public enum GameState
{
    /// <summary>Start screen; also the state after every reset.</summary>
    MainMenu = 0,

    /// <summary>A level is being played.</summary>
    Gameplay = 1,

    /// <summary>The level has been won; reward screens follow.</summary>
    LevelComplete = 2,

    /// <summary>The player died.</summary>
    LevelFailed = 3,

    /// <summary>The weapon shop is open.</summary>
    Shop = 4,
}
