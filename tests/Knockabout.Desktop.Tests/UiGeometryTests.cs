using System.Numerics;
using Knockabout.Desktop.Rendering;
using Knockabout.Game;
using Knockabout.Platform.UI;
using UiRect = Knockabout.Platform.UI.Rect;

namespace Knockabout.Desktop.Tests;

/// <summary>The UI renderer's shape arithmetic, which must agree with the toolkit's y-up canvas and y-down screen.</summary>
public class UiGeometryTests
{
    // a 100 × 100 pixel square at the screen origin: centre (50, 50), y down
    private static readonly UiRect Square = new(0, 0, 100, 100);

    [Theory]
    // a clockwise quarter from the top (origin 2) covers the top-right of the screen
    [InlineData(90f, -90f, new[] { 50f, 0f, 100f, 0f, 100f, 50f })]
    // counter-clockwise from the bottom (origin 0) it covers the bottom-right
    [InlineData(270f, 90f, new[] { 50f, 100f, 100f, 100f, 100f, 50f })]
    // a sweep that ends between two corners ends on the side, at the ray's exit point
    [InlineData(0f, -30f, new[] { 100f, 50f, 100f, 78.8675f })]
    [InlineData(180f, 45f, new[] { 0f, 50f, 0f, 100f })]
    public void RadialRim_RunsFromTheStartAlongTheRectangle(float start, float sweep, float[] expected)
    {
        Span<Vector2> rim = stackalloc Vector2[UiGeometry.MaxRimPoints];

        var count = UiGeometry.RadialRim(Square, start, sweep, rim);

        Assert.Equal(expected.Length / 2, count);
        for (var i = 0; i < count; i++)
        {
            Assert.Equal(expected[2 * i], rim[i].X, 3);
            Assert.Equal(expected[2 * i + 1], rim[i].Y, 3);
        }
    }

    [Theory]
    [InlineData(270f, 0.25f)]
    [InlineData(0f, 0.5f)]
    [InlineData(90f, 0.625f)]
    [InlineData(180f, 1f)]
    public void RadialRim_FanCoversTheFillFraction_InEighths(float start, float fill)
    {
        Span<Vector2> rim = stackalloc Vector2[UiGeometry.MaxRimPoints];
        var wide = new UiRect(10, 20, 300, 80);
        foreach (var direction in new[] { -1f, 1f })
        {
            var count = UiGeometry.RadialRim(wide, start, direction * fill * 360f, rim);
            var area = 0f;
            for (var i = 1; i < count; i++)
            {
                var a = rim[i - 1] - wide.Center;
                var b = rim[i] - wide.Center;
                area += MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
            }
            Assert.True(count <= UiGeometry.MaxRimPoints);
            Assert.Equal(fill, area / (wide.Width * wide.Height), 4);
        }
    }

    [Fact]
    public void RadialRim_WritesNothing_ForNoSweep()
    {
        Span<Vector2> rim = stackalloc Vector2[UiGeometry.MaxRimPoints];
        Assert.Equal(0, UiGeometry.RadialRim(Square, 90f, 0f, rim));
    }

    [Fact]
    public void PlaceOnBaselines_PutsTheRunsOfALineOnTheBaselineOfItsLargestRun()
    {
        const float ascent = 0.8f;
        // as the layout places them: bottom-aligned boxes of the runs' sizes, line 1 below line 0
        PlacedTextRun[] runs =
        [
            new(0, 4, 40f, new Vector2(10.4f, 60f), new Vector2(100f, 40f), 0),
            new(4, 4, 100f, new Vector2(110.4f, 0f), new Vector2(200f, 100f), 0),
            new(8, 4, 50f, new Vector2(0f, 100f), new Vector2(80f, 50f), 1),
        ];
        var lefts = new float[3];
        var tops = new float[3];

        UiGeometry.PlaceOnBaselines(runs, ascent, snap: false, lefts, tops);

        // line 0: 20 % of the large run's size below the baseline; line 1 alone
        Assert.Equal(80f, tops[0] + ascent * 40f, 3);
        Assert.Equal(80f, tops[1] + ascent * 100f, 3);
        Assert.Equal(140f, tops[2] + ascent * 50f, 3);
        Assert.Equal([10.4f, 110.4f, 0f], lefts);

        UiGeometry.PlaceOnBaselines(runs, 0.77f, snap: true, lefts, tops);

        Assert.Equal([10f, 110f, 0f], lefts);
        Assert.Equal(MathF.Round(100f - 0.23f * 100f), tops[0] + 0.77f * 40f, 3);
    }

    [Fact]
    public void Xform_TurnsTheScreenRect_OntoTheToolkitsCorners()
    {
        using var host = GameHost.CreateHeadless(showcase: true);
        var engine = host.Engine;
        var canvasObject = engine.CreateObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        var rt = UiUtility.CreateUiObject(engine, "Turned", canvasObject.Transform);
        rt.SizeDelta = new Vector2(300, 120);
        rt.Pivot = new Vector2(0.2f, 0.7f);
        rt.AnchoredPosition = new Vector2(40, -90);
        rt.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetScreenCorners(corners);

        var xf = UiXform.Of(rt);
        var r = rt.GetScreenRect();

        Assert.True(xf.Rotated);
        // bottom-left, top-left, top-right, bottom-right of the element, with y down on screen
        Vector2[] mine = [xf.Apply(r.XMin, r.YMax), xf.Apply(r.XMin, r.YMin), xf.Apply(r.XMax, r.YMin), xf.Apply(r.XMax, r.YMax)];
        for (var i = 0; i < 4; i++)
        {
            Assert.True(Vector2.Distance(corners[i], mine[i]) < 0.01f, $"corner {i}: toolkit {corners[i]}, renderer {mine[i]}");
        }
        // counter-clockwise on screen: the top-right corner rose above the top-left one
        Assert.True(mine[2].Y < mine[1].Y);
    }
}
