namespace Knockabout.Game.Ads;

/// <summary>How the local ad stand-in serves ads in a run (the command line's --ads).</summary>
public enum AdMode
{
    /// <summary>Ads load after about a second, nine in ten requests fill, and the player closes them.</summary>
    Normal,

    /// <summary>Ads load at once and always fill; a shown ad closes itself after one frame and a rewarded video grants its reward (tests, the autoplay bot).</summary>
    Instant,

    /// <summary>No fill: every load fails.</summary>
    Never,
}
