namespace Knockabout.Platform.Tweens;

/// <summary>How a looping tween starts its next cycle.</summary>
public enum LoopType
{
    /// <summary>Every cycle plays from the start value to the end value again.</summary>
    Restart,

    /// <summary>Cycles alternate forwards and backwards, so an even loop count ends at the start value.</summary>
    Yoyo,

    /// <summary>
    /// Every cycle continues from where the previous one ended, moving by the same change again
    /// (a value tween from 0 to 1 with three loops ends at 3). Sequences loop as with
    /// <see cref="Restart"/>.
    /// </summary>
    Incremental,
}
