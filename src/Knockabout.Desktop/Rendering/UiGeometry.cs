using System.Numerics;
using Knockabout.Platform.UI;

namespace Knockabout.Desktop.Rendering;

/// <summary>The arithmetic of the UI renderer's shapes, in screen pixels (y down), apart from the drawing.</summary>
internal static class UiGeometry
{
    /// <summary>Most rim points a pie needs: its two ends and a corner or side middle every 45°.</summary>
    public const int MaxRimPoints = 10;

    /// <summary>
    /// The rim of a pie fill, from its start to its end, for triangles from the centre: where a
    /// ray at each angle (degrees counter-clockwise from +x as seen on screen, taken in the
    /// rectangle's own proportions) leaves the rectangle. Between two neighbours the rim is
    /// straight, because a point is added at every multiple of 45° (the corners and the side
    /// middles) on the way. Returns the number of points written (0 for no sweep).
    /// </summary>
    public static int RadialRim(Rect rect, float startDegrees, float sweepDegrees, Span<Vector2> rim)
    {
        sweepDegrees = Math.Clamp(sweepDegrees, -360f, 360f);
        if (MathF.Abs(sweepDegrees) < 0.01f)
        {
            return 0;
        }
        var end = startDegrees + sweepDegrees;
        var forward = sweepDegrees > 0f;
        var angle = startDegrees;
        var count = 0;
        rim[count++] = RimPoint(rect, angle);
        while (forward ? angle < end : angle > end)
        {
            var next = forward ? (MathF.Floor(angle / 45f + 1e-4f) + 1f) * 45f : (MathF.Ceiling(angle / 45f - 1e-4f) - 1f) * 45f;
            angle = forward ? MathF.Min(next, end) : MathF.Max(next, end);
            rim[count++] = RimPoint(rect, angle);
        }
        return count;
    }

    /// <summary>
    /// Where each run's glyphs go: its left edge and the top of its line box, so that the runs of
    /// a line share the baseline its largest run sets (runs of a line are bottom-aligned in their
    /// boxes; the baseline lies <paramref name="ascent"/> × size below a box's top). Un-turned text
    /// is snapped to whole pixels.
    /// </summary>
    public static void PlaceOnBaselines(ReadOnlySpan<PlacedTextRun> runs, float ascent, bool snap, Span<float> lefts, Span<float> tops)
    {
        var i = 0;
        while (i < runs.Length)
        {
            var line = runs[i].Line;
            var bottom = runs[i].Position.Y + runs[i].Size.Y;
            var largest = 0f;
            var end = i;
            while (end < runs.Length && runs[end].Line == line)
            {
                largest = MathF.Max(largest, runs[end].FontSizePixels);
                end++;
            }
            var baseline = bottom - (1f - ascent) * largest;
            if (snap)
            {
                baseline = MathF.Round(baseline);
            }
            for (var k = i; k < end; k++)
            {
                tops[k] = baseline - ascent * runs[k].FontSizePixels;
                lefts[k] = snap ? MathF.Round(runs[k].Position.X) : runs[k].Position.X;
            }
            i = end;
        }
    }

    /// <summary>The texture coordinates at a point of the rectangle, for a sprite drawn over it from <paramref name="uv"/>.</summary>
    public static Vector2 UvAt(Rect rect, Rect uv, Vector2 point) =>
        new(uv.X + (point.X - rect.X) / rect.Width * uv.Width, uv.Y + (point.Y - rect.Y) / rect.Height * uv.Height);

    private static Vector2 RimPoint(Rect rect, float degrees)
    {
        var a = degrees * (MathF.PI / 180f);
        var dx = MathF.Cos(a);
        var dy = MathF.Sin(a);
        var m = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        var centre = rect.Center;
        return new Vector2(centre.X + rect.Width * 0.5f * dx / m, centre.Y - rect.Height * 0.5f * dy / m);
    }
}
