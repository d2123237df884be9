using System.Numerics;

namespace Knockabout.Platform.UI;

/// <summary>
/// An approximate measurer for runs without a font: every character is 0.55 × the size wide
/// (5 % wider when bold) and a line is 1.2 × the size tall.
/// </summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    /// <summary>Character width as a fraction of the font size.</summary>
    public const float CharWidth = 0.55f;

    /// <summary>Line height as a fraction of the font size.</summary>
    public const float LineHeight = 1.2f;

    /// <summary>The shared instance.</summary>
    public static HeadlessTextMeasurer Instance { get; } = new();

    /// <inheritdoc />
    public Vector2 Measure(ReadOnlySpan<char> text, float fontSizePixels, bool bold)
    {
        var lines = 1;
        var widest = 0;
        var current = 0;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                lines++;
                current = 0;
                continue;
            }
            current++;
            widest = Math.Max(widest, current);
        }
        var charWidth = fontSizePixels * CharWidth * (bold ? 1.05f : 1f);
        return new Vector2(widest * charWidth, lines * fontSizePixels * LineHeight);
    }
}
