namespace Knockabout.Platform.UI;

/// <summary>What a label does with text that does not fit its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>The text runs past the rectangle.</summary>
    Overflow,

    /// <summary>The renderer clips the text to the rectangle.</summary>
    Clip,

    /// <summary>The text shrinks, no smaller than <see cref="Label.MinFontSize"/>, until it fits.</summary>
    Shrink,
}
