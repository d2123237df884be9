using Raylib_cs;

namespace Knockabout.Desktop.Rendering;

/// <summary>
/// One font's glyph table, copied out of raylib's font so the UI renderer can draw glyphs from
/// its own atlas (where the font's pixels were copied) with the same metrics raylib measures with.
/// </summary>
internal sealed class UiGlyphs
{
    // codepoints below this are found through a flat table; the rest by search
    private const int DirectCodepoints = 0x2800;

    private readonly int[] _direct = new int[DirectCodepoints];
    private readonly int[] _codepoints;
    private readonly float[] _advance;
    private readonly float[] _offsetX;
    private readonly float[] _offsetY;
    private readonly float[] _srcX;
    private readonly float[] _srcY;
    private readonly float[] _srcW;
    private readonly float[] _srcH;
    private readonly int _fallback;

    /// <summary>Copies the tables of <paramref name="font"/>, whose pixels sit at (<paramref name="atlasX"/>, <paramref name="atlasY"/>) in the atlas.</summary>
    public unsafe UiGlyphs(Font font, int atlasX, int atlasY)
    {
        var n = Math.Max(0, font.GlyphCount);
        BaseSize = Math.Max(1, font.BaseSize);
        Padding = font.GlyphPadding;
        _codepoints = new int[n];
        _advance = new float[n];
        _offsetX = new float[n];
        _offsetY = new float[n];
        _srcX = new float[n];
        _srcY = new float[n];
        _srcW = new float[n];
        _srcH = new float[n];
        Array.Fill(_direct, -1);
        for (var i = 0; i < n; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            _codepoints[i] = g.Value;
            // as raylib draws: a glyph without an advance moves on by its width
            _advance[i] = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
            _offsetX[i] = g.OffsetX - Padding;
            _offsetY[i] = g.OffsetY - Padding;
            _srcX[i] = atlasX + r.X - Padding;
            _srcY[i] = atlasY + r.Y - Padding;
            _srcW[i] = r.Width + 2f * Padding;
            _srcH[i] = r.Height + 2f * Padding;
            if (g.Value >= 0 && g.Value < DirectCodepoints && _direct[g.Value] < 0)
            {
                _direct[g.Value] = i;
            }
        }
        // raylib draws '?' for a codepoint the font lacks (or the first glyph when '?' is missing too)
        var question = Find('?');
        _fallback = question >= 0 ? question : 0;
        Ascent = ComputeAscent(font);
    }

    /// <summary>The pixel size the glyphs were rasterised at.</summary>
    public int BaseSize { get; }

    /// <summary>Transparent pixels raylib keeps around each glyph in its atlas.</summary>
    public int Padding { get; }

    /// <summary>The baseline's distance below the top of a line, as a fraction of the font size.</summary>
    public float Ascent { get; }

    /// <summary>Number of glyphs.</summary>
    public int Count => _codepoints.Length;

    /// <summary>The glyph drawn for a codepoint (the fallback when the font lacks it).</summary>
    public int IndexOf(int codepoint)
    {
        if (codepoint >= 0 && codepoint < DirectCodepoints)
        {
            var i = _direct[codepoint];
            return i >= 0 ? i : _fallback;
        }
        var found = Find(codepoint);
        return found >= 0 ? found : _fallback;
    }

    /// <summary>Horizontal advance of a glyph at the base size, in pixels.</summary>
    public float Advance(int glyph) => _advance[glyph];

    /// <summary>
    /// Where the glyph's padded picture goes relative to the pen (x) and the line top (y), at
    /// the base size, and which texels of the atlas it comes from.
    /// </summary>
    public void Get(int glyph, out float offsetX, out float offsetY, out float srcX, out float srcY, out float srcW, out float srcH)
    {
        offsetX = _offsetX[glyph];
        offsetY = _offsetY[glyph];
        srcX = _srcX[glyph];
        srcY = _srcY[glyph];
        srcW = _srcW[glyph];
        srcH = _srcH[glyph];
    }

    private int Find(int codepoint)
    {
        if (codepoint >= 0 && codepoint < DirectCodepoints && _direct[codepoint] >= 0)
        {
            return _direct[codepoint];
        }
        return Array.IndexOf(_codepoints, codepoint);
    }

    // raylib places a glyph's picture by its offset below the line top, which holds the font's
    // ascent; a flat-bottomed capital's picture ends on the baseline, so it tells the ascent
    private unsafe float ComputeAscent(Font font)
    {
        var h = Find('H');
        if (h < 0 || font.Recs[h].Height <= 0)
        {
            return 0.8f;
        }
        var baseline = font.Glyphs[h].OffsetY + font.Recs[h].Height;
        return Math.Clamp(baseline / BaseSize, 0.5f, 1f);
    }
}
