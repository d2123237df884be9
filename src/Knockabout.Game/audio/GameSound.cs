namespace Knockabout.Game.Audio;

/// <summary>The game's sound effects, played through <see cref="SoundManager.Play"/>.</summary>
public enum GameSound
{
    /// <summary>A blow landing on a body: a punchy thud with a click (several variations).</summary>
    Hit,

    /// <summary>A limb torn off: a crunchy snap.</summary>
    LimbBreak,

    /// <summary>A coin picked up: a bright two-note chime.</summary>
    Coin,

    /// <summary>Riding a zipline: a whirring rope swoosh.</summary>
    Zipline,

    /// <summary>The purple enemy's slam: a deep boom.</summary>
    PurpleSlam,

    /// <summary>A shot: a short laser pop.</summary>
    Shot,

    /// <summary>An explosion: a noise burst over a low rumble.</summary>
    Explosion,

    /// <summary>A tap in a mini-game: a tick.</summary>
    Tap,

    /// <summary>A button pressed: a soft pop.</summary>
    UiClick,

    /// <summary>The level won: a short rising major arpeggio.</summary>
    Win,

    /// <summary>The level lost: a descending minor phrase.</summary>
    Fail,

    /// <summary>A weapon bought: a cash chime with a sparkle.</summary>
    Purchase,

    /// <summary>An enemy gone: a bubbly pop.</summary>
    EnemyPop,
}
