/*
 * Turns a label's laid-out text runs into textured quads in the caller's batch. Draw returns early
 * when nothing would show, has the runs placed into two position arrays, then calls DrawRuns for
 * the shadow, for each outline direction and last for the text itself, so later passes cover
 * earlier ones. The arrays are scratch space that DrawRuns reads back and the next label
 * overwrites, so an instance handles one label at a time. For a clipped label, one scissor box
 * encloses these passes.
 */
using System.Numerics;
using Knockabout.Platform.UI;
using Raylib_cs;
using GameColor = Knockabout.Platform.Mathematics.Color;

namespace Knockabout.Desktop.Rendering;

/// <summary>
/// Draws labels glyph by glyph from the UI atlas: each run of a laid-out label at its own size,
/// the runs of a line on one baseline, with a drop shadow and an outline (offset copies) when
/// set, turned with the label, and clipped to its rectangle for <see cref="TextOverflow.Clip"/>.
/// </summary>
internal sealed class UiTextDrawer
{
    private static readonly Vector2[] Around = Directions(8);
    private static readonly Vector2[] Diagonals = [new(-0.7071f, -0.7071f), new(0.7071f, -0.7071f), new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f)];
    /// <summary>
    /// Left edge of each run, by run index. It is kept the same length as _tops, so Draw tests only
    /// that one; entries past the current label's run count are stale.
    /// </summary>
    private float[] _lefts = new float[16];
    private float[] _tops = new float[16];

    public void Draw(Label label, UiAtlas atlas, UiBatch batch, int screenWidth, int screenHeight)
    {
        var colour = label.EffectiveColor;
        if (colour.A < UiRenderer.MinAlpha || label.Text.Length == 0)
        {
            return;
        }
        var layout = label.GetLayout();
        var runs = layout.Runs;
        if (runs.Length == 0)
        {
            return;
        }
        var rt = label.RectTransform;
        var xf = UiXform.Of(rt);
        var scale = MathF.Abs(rt.ScreenScale.Y);
        var glyphs = atlas.Glyphs(label.Bold);
        if (_tops.Length < runs.Length)
        {
            // At least doubles, so that labels of slowly rising run counts do not reallocate each
            // time: 20 runs against 16 slots give 32.
            _tops = new float[Math.Max(runs.Length, _tops.Length * 2)];
            _lefts = new float[_tops.Length];
        }
        // Snapping is asked for only when the label is not turned, as the rotation applied
        // afterwards would move snapped positions off the pixel grid again.
        UiGeometry.PlaceOnBaselines(runs, glyphs.Ascent, snap: !xf.Rotated, _lefts, _tops);
        var clip = label.Overflow == TextOverflow.Clip;
        // On false no scissor mode was begun, so returning here leaves none to end.
        if (clip && !BeginClip(rt, xf, screenWidth, screenHeight))
        {
            return;
        }
        batch.Use(atlas.TextureId);
        var shadow = label.ShadowColor;
        if (shadow.A * colour.A >= UiRenderer.MinAlpha)
        {
            // The label's offset counts y upwards and the screen downwards, hence the minus: (2,
            // -2) at scale 1.5 becomes (3, 3), right and down. It is added before the rotation, so
            // the shadow turns with the label.
            var offset = new Vector2(label.ShadowOffset.X, -label.ShadowOffset.Y) * scale;
            DrawRuns(layout, runs, glyphs, atlas, batch, xf, offset, Faded(shadow, colour.A));
        }
        var outline = label.OutlineColor;
        // In screen pixels: a width of 2 at scale 0.5 gives 1, so the four diagonals are used,
        // each about 0.71 pixels off on both axes.
        var width = label.OutlineWidth * scale;
        if (outline.A * colour.A >= UiRenderer.MinAlpha && width >= 0.25f)
        {
            // a thin outline needs only the diagonals; a thick one would show gaps between them
            var directions = width < 1.5f ? Diagonals : Around;
            var oc = Faded(outline, colour.A);
            foreach (var d in directions)
            {
                DrawRuns(layout, runs, glyphs, atlas, batch, xf, d * width, oc);
            }
        }
        DrawRuns(layout, runs, glyphs, atlas, batch, xf, Vector2.Zero, ColorConvert.ToRaylib(colour));
        if (clip)
        {
            Raylib.EndScissorMode();
        }
    }

    private void DrawRuns(TextLayout layout, ReadOnlySpan<PlacedTextRun> runs, UiGlyphs glyphs, UiAtlas atlas, UiBatch batch, in UiXform xf, Vector2 offset, Raylib_cs.Color colour)
    {
        var texel = atlas.TexelSize;
        for (var r = 0; r < runs.Length; r++)
        {
            var size = runs[r].FontSizePixels;
            if (size <= 0f)
            {
                continue;
            }
            // Glyph metrics are in pixels at the base size: with a base of 64, a run of size 32
            // halves them.
            var s = size / glyphs.BaseSize;
            var spacing = RaylibTextMeasurer.SpacingFor(size);
            var x = _lefts[r] + offset.X;
            var top = _tops[r] + offset.Y;
            var text = layout.TextOf(runs[r]);
            for (var k = 0; k < text.Length; k++)
            {
                int codepoint = text[k];
                // A surrogate pair is one glyph, so its second half is skipped; an unpaired half
                // is looked up as it stands.
                if (char.IsHighSurrogate(text[k]) && k + 1 < text.Length && char.IsLowSurrogate(text[k + 1]))
                {
                    codepoint = char.ConvertToUtf32(text[k], text[k + 1]);
                    k++;
                }
                if (codepoint == '\n')
                {
                    continue;
                }
                var g = glyphs.IndexOf(codepoint);
                // Blanks get no quad but still move the pen on below.
                if (codepoint != ' ' && codepoint != '\t')
                {
                    glyphs.Get(g, out var ox, out var oy, out var sx, out var sy, out var sw, out var sh);
                    var gx = x + ox * s;
                    var gy = top + oy * s;
                    batch.Quad(xf, gx, gy, gx + sw * s, gy + sh * s, sx * texel.X, sy * texel.Y, (sx + sw) * texel.X, (sy + sh) * texel.Y, colour);
                }
                x += glyphs.Advance(g) * s + spacing;
            }
        }
    }

    // the scissor box: the label's rectangle, or for a turned label the box around its corners
    private static bool BeginClip(RectTransform rt, in UiXform xf, int screenWidth, int screenHeight)
    {
        float x0, y0, x1, y1;
        if (!xf.Rotated)
        {
            var r = rt.GetScreenRect();
            (x0, y0, x1, y1) = (r.XMin, r.YMin, r.XMax, r.YMax);
        }
        else
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            rt.GetScreenCorners(corners);
            x0 = y0 = float.PositiveInfinity;
            x1 = y1 = float.NegativeInfinity;
            foreach (var c in corners)
            {
                x0 = MathF.Min(x0, c.X);
                y0 = MathF.Min(y0, c.Y);
                x1 = MathF.Max(x1, c.X);
                y1 = MathF.Max(y1, c.Y);
            }
        }
        // Rounded outwards so partly covered pixels stay, then cut to the screen: 10.4 to 50.2
        // gives 10 to 51, a width of 41.
        var left = (int)MathF.Max(0f, MathF.Floor(x0));
        var topEdge = (int)MathF.Max(0f, MathF.Floor(y0));
        var right = (int)MathF.Min(screenWidth, MathF.Ceiling(x1));
        var bottom = (int)MathF.Min(screenHeight, MathF.Ceiling(y1));
        if (right <= left || bottom <= topEdge)
        {
            return false;
        }
        Raylib.BeginScissorMode(left, topEdge, right - left, bottom - topEdge);
        return true;
    }

    private static Raylib_cs.Color Faded(GameColor c, float alpha) => ColorConvert.ToRaylib(c with { A = c.A * alpha });

    private static Vector2[] Directions(int count)
    {
        var d = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            // Even steps round the circle: with a count of 8, index 1 is 45 degrees, about (0.71,
            // 0.71).
            var a = i * 2f * MathF.PI / count;
            d[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return d;
    }
}
