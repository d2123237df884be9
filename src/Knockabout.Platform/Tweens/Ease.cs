namespace Knockabout.Platform.Tweens;

/// <summary>
/// The named easing curves. "In" curves start slowly, "Out" curves end slowly, "InOut" curves
/// do both. Every curve maps 0 to 0 and 1 to 1 exactly; Back and Elastic overshoot in between.
/// </summary>
public enum Ease
{
    /// <summary>Constant speed.</summary>
    Linear,

    /// <summary>Quarter sine wave, slow start.</summary>
    InSine,

    /// <summary>Quarter sine wave, slow end.</summary>
    OutSine,

    /// <summary>Half sine wave, slow start and end.</summary>
    InOutSine,

    /// <summary>Second power, slow start.</summary>
    InQuad,

    /// <summary>Second power, slow end (the library default).</summary>
    OutQuad,

    /// <summary>Second power, slow start and end.</summary>
    InOutQuad,

    /// <summary>Third power, slow start.</summary>
    InCubic,

    /// <summary>Third power, slow end.</summary>
    OutCubic,

    /// <summary>Third power, slow start and end.</summary>
    InOutCubic,

    /// <summary>Fourth power, slow start.</summary>
    InQuart,

    /// <summary>Fourth power, slow end.</summary>
    OutQuart,

    /// <summary>Fourth power, slow start and end.</summary>
    InOutQuart,

    /// <summary>Fifth power, slow start.</summary>
    InQuint,

    /// <summary>Fifth power, slow end.</summary>
    OutQuint,

    /// <summary>Fifth power, slow start and end.</summary>
    InOutQuint,

    /// <summary>Exponential, very slow start.</summary>
    InExpo,

    /// <summary>Exponential, very slow end.</summary>
    OutExpo,

    /// <summary>Exponential, very slow start and end.</summary>
    InOutExpo,

    /// <summary>Circular arc, slow start.</summary>
    InCirc,

    /// <summary>Circular arc, slow end.</summary>
    OutCirc,

    /// <summary>Circular arc, slow start and end.</summary>
    InOutCirc,

    /// <summary>Pulls back below 0 before moving (overshoot 1.70158).</summary>
    InBack,

    /// <summary>Overshoots above 1 and settles back (overshoot 1.70158).</summary>
    OutBack,

    /// <summary>Pulls back at the start and overshoots at the end.</summary>
    InOutBack,

    /// <summary>A growing spring wobble at the start.</summary>
    InElastic,

    /// <summary>A dying spring wobble at the end.</summary>
    OutElastic,

    /// <summary>Spring wobbles at both ends.</summary>
    InOutElastic,

    /// <summary>Bounces at the start.</summary>
    InBounce,

    /// <summary>Bounces at the end, like a dropped ball.</summary>
    OutBounce,

    /// <summary>Bounces at both ends.</summary>
    InOutBounce,
}
