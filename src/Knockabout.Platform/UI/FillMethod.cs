namespace Knockabout.Platform.UI;

/// <summary>How a filled <see cref="Image"/> reveals itself as <see cref="Image.FillAmount"/> grows.</summary>
public enum FillMethod
{
    /// <summary>Grows along x; <see cref="Image.FillOrigin"/> 0 starts at the left, 1 at the right.</summary>
    Horizontal,

    /// <summary>Grows along y; <see cref="Image.FillOrigin"/> 0 starts at the bottom, 1 at the top.</summary>
    Vertical,

    /// <summary>
    /// A pie sweep about the centre; <see cref="Image.FillOrigin"/> 0 starts at the bottom,
    /// 1 the right, 2 the top, 3 the left, turning as <see cref="Image.FillClockwise"/> says.
    /// </summary>
    Radial360,
}
