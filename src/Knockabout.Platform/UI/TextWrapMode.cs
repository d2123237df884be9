namespace Knockabout.Platform.UI;

/// <summary>Whether a label breaks lines that are wider than its rectangle.</summary>
public enum TextWrapMode
{
    /// <summary>Lines break only at '\n'.</summary>
    NoWrap,

    /// <summary>Lines also break between words to fit the width (a single word wider than the rectangle stays whole).</summary>
    Wrap,
}
