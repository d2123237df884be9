using System.Numerics;

namespace Knockabout.Platform.UI;

/// <summary>
/// Measures text for layout. Headless runs use <see cref="HeadlessTextMeasurer"/>; the window
/// installs one backed by its real font on <see cref="UiSystem.TextMeasurer"/>.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>
    /// The size in pixels of <paramref name="text"/> drawn at <paramref name="fontSizePixels"/>:
    /// the width of its widest line and the height of all its lines ('\n' separates lines; an
    /// empty text is one empty line tall). Must not allocate.
    /// </summary>
    Vector2 Measure(ReadOnlySpan<char> text, float fontSizePixels, bool bold);
}
