namespace Knockabout.Platform.UI;

/// <summary>An axis of a <see cref="RectTransform"/>.</summary>
public enum RectAxis
{
    /// <summary>The x axis (left to right).</summary>
    Horizontal,

    /// <summary>The y axis (bottom to top in canvas space).</summary>
    Vertical,
}
