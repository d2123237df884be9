using System.Numerics;
using System.Text;
using Knockabout.Platform.UI;
using Raylib_cs;

namespace Knockabout.Desktop.Rendering;

/// <summary>
/// Measures label text with the window's own fonts, so what a label lays out is what the UI
/// renderer draws. The window installs it on <see cref="UiSystem.TextMeasurer"/>; headless runs
/// keep the approximate measurer.
/// </summary>
/// <remarks>
/// Layout measures every word, so this must not allocate: the characters are encoded into one
/// reused UTF-8 buffer and measured through the pointer overload (the string overload would
/// marshal a new copy on every call).
/// </remarks>
internal sealed class RaylibTextMeasurer : ITextMeasurer
{
    /// <summary>Extra space after each character, as a fraction of the font size; the UI renderer draws with the same.</summary>
    public const float Tracking = 0.02f;

    private readonly FontLibrary _fonts;
    private byte[] _utf8 = new byte[256];

    public RaylibTextMeasurer(FontLibrary fonts)
    {
        _fonts = fonts;
    }

    /// <summary>The character spacing, in pixels, for a font size in pixels.</summary>
    public static float SpacingFor(float fontSizePixels) => fontSizePixels * Tracking;

    /// <inheritdoc />
    public unsafe Vector2 Measure(ReadOnlySpan<char> text, float fontSizePixels, bool bold)
    {
        if (fontSizePixels <= 0f)
        {
            return Vector2.Zero;
        }
        if (text.IsEmpty)
        {
            // raylib reports nothing for an empty text; the layout wants one empty line
            return new Vector2(0f, fontSizePixels);
        }
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed)
        {
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        }
        var length = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[length] = 0;
        fixed (byte* p = _utf8)
        {
            return Raylib.MeasureTextEx(_fonts.Get(bold), (sbyte*)p, fontSizePixels, SpacingFor(fontSizePixels));
        }
    }
}
