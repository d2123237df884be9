namespace Vortan;

/// <summary>
/// The game-wide happenings announced through <see cref="EventManager"/>. The values are fixed and
/// contiguous; listeners and content may rely on the numbers.
/// </summary>
public enum EventName
{
    /// <summary>A level and its environment have been loaded and the curtain is gone.</summary>
    LevelLoaded = 0,

    /// <summary>Play has started (the state machine entered gameplay).</summary>
    LevelStart = 1,

    /// <summary>The level has been won.</summary>
    LevelComplete = 2,

    /// <summary>The level has been lost.</summary>
    LevelFail = 3,

    /// <summary>The level is being reset to its freshly loaded state.</summary>
    Reset = 4,

    /// <summary>Shake the camera (kept for listeners; nothing raises it).</summary>
    CameraShake = 5,

    /// <summary>Slow-motion zoom of the camera (kept for listeners; nothing raises it).</summary>
    CameraZoom = 6,

    /// <summary>An enemy has been destroyed.</summary>
    EnemyDeath = 7,

    /// <summary>The player's money changed.</summary>
    UpdateCurrency = 8,

    /// <summary>The weapon in the player's hands changed.</summary>
    UpdateWeapon = 9,

    /// <summary>A weapon has been bought in the shop.</summary>
    BuyNewWeapon = 10,

    /// <summary>The player reached the gold enemy; the timing mini-game starts.</summary>
    StartMiniGame = 11,
}
