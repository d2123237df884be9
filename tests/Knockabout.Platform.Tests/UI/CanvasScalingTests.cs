/*
 * Checks how a canvas turns its reference resolution and the screen size into a scale factor, and
 * that rectangles follow when either one changes. Sizes in canvas units times the factor give
 * screen pixels.
 */
using System.Numerics;
using Knockabout.Platform.UI;

namespace Knockabout.Platform.Tests.UI;

public sealed class CanvasScalingTests
{
    [Theory]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    // landscape 1280 × 720: width ratio 1.185, height ratio 0.375
    [InlineData(1280, 720, 0f, 1.185185f)]
    [InlineData(1280, 720, 1f, 0.375f)]
    [InlineData(1280, 720, 0.5f, 0.666667f)] // geometric mean: sqrt(1.185185 × 0.375)
    [InlineData(1280, 720, 0.25f, 0.888889f)] // 1.185185^0.75 × 0.375^0.25
    public void ScaleFactor_BlendsWidthAndHeightInLogSpace_WhenMatchVaries(int width, int height, float match, float expected)
    {
        using var f = new UiFixture(width, height);
        var canvas = f.Canvas();
        canvas.MatchWidthOrHeight = match;

        // The factor is widthRatio^(1 - match) × heightRatio^match, with ratios taken against a
        // 1080 × 1920 reference: match 0 uses the width alone, match 1 the height alone.
        Assert.Equal(expected, canvas.ScaleFactor, 4);
    }

    [Fact]
    public void CanvasRect_CoversScreenInCanvasUnits_AndFollowsScreenResize()
    {
        using var f = new UiFixture(540, 960);
        var canvas = f.Canvas();
        var rt = canvas.RectTransform;

        Assert.Equal(new Vector2(1080, 1920), rt.Rect.Size);
        Assert.Equal(new Rect(0, 0, 540, 960), rt.GetScreenRect());

        f.Engine.Screen.SetSize(1280, 720);

        Assert.Equal(2f / 3f, canvas.ScaleFactor, 4);
        // Dividing by the factor 2/3 is multiplying by 1.5, so the canvas becomes 1920 × 1080
        // units while still covering the same pixels as the screen.
        Assert.Equal(1280f * 1.5f, rt.Rect.Width, 2);
        Assert.Equal(720f * 1.5f, rt.Rect.Height, 2);
        Assert.Equal(new Rect(0, 0, 1280, 720), rt.GetScreenRect());
    }

    [Fact]
    public void ChildLayout_Rescales_WhenReferenceResolutionChanges()
    {
        using var f = new UiFixture(540, 960);
        var canvas = f.Canvas();
        var box = f.Rect("box", canvas, Vector2.Zero, new Vector2(200, 100));
        // This read lays the box out at scale 0.5 first, so the later one shows that a new
        // reference, giving scale 1, reaches a layout already in use.
        Assert.Equal(new Vector2(100, 50), box.GetScreenRect().Size);

        canvas.ReferenceResolution = new Vector2(540, 960);

        Assert.Equal(new Vector2(200, 100), box.GetScreenRect().Size);
    }
}
