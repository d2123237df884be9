/*
 * Checks how a RectTransform turns anchors, pivot, offsets, scale and rotation into screen pixels,
 * and how a pixel is turned back into an anchored position. Each test builds a small tree on a
 * fresh canvas and compares it with numbers worked out by hand. Several read a result, change a
 * transform or the screen and read again, so a stale layout would show. Canvas Y grows upwards and
 * pixel Y downwards, so a move up lowers the pixel Y.
 */
using System.Numerics;
using Knockabout.Platform.UI;

namespace Knockabout.Platform.Tests.UI;

// Screen 540 × 960 with scale 0.5: canvas point (x, y) from the bottom-left is pixel (x/2, 960 − y/2).
public sealed class RectTransformTests
{
    /// <summary>
    /// Compares to three decimals, because the values come out of float arithmetic.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    private static void AssertPoint(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    [Fact]
    public void NestedRects_FollowAnchorsPivotAndOffsets()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        // 200 × 100 panel hung from the top-right corner, 20 in from the right and 40 down
        var panel = f.Rect("panel", canvas, new Vector2(-20, -40), new Vector2(200, 100), anchor: Vector2.One, pivot: Vector2.One);
        var inner = f.FullScreen("inner", panel);
        // Offsets are measured from the anchors, so an inset is positive at the minimum corner and
        // negative at the maximum. 10 units on each side are 5 px.
        inner.OffsetMin = new Vector2(10, 10);
        inner.OffsetMax = new Vector2(-10, -10);
        var corner = f.Rect("corner", inner, Vector2.Zero, new Vector2(20, 20), anchor: Vector2.Zero, pivot: Vector2.Zero);

        // The right edge is 1080 - 20 = 1060 units, or 530 px, and the width of 100 px puts X at
        // 430. The top is 40 units, or 20 px, down.
        AssertRect(new Rect(430, 20, 100, 50), panel.GetScreenRect());
        AssertRect(new Rect(435, 25, 90, 40), inner.GetScreenRect());
        // The inner rect ends at 25 + 40 = 65 px, so a 10 px box on its bottom edge starts at 55.
        AssertRect(new Rect(435, 55, 10, 10), corner.GetScreenRect());
        Assert.Equal(new Vector2(180, 80), inner.Rect.Size);
        Assert.Equal(new Rect(0, 0, 20, 20), corner.Rect); // pivot at its bottom-left
    }

    [Fact]
    public void Layout_IsRecomputed_WhenParentScaleAnchoredPositionOrScreenChange()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var panel = f.Rect("panel", canvas, new Vector2(-20, -40), new Vector2(200, 100), anchor: Vector2.One, pivot: Vector2.One);
        var inner = f.FullScreen("inner", panel);
        inner.OffsetMin = new Vector2(10, 10);
        inner.OffsetMax = new Vector2(-10, -10);
        AssertRect(new Rect(435, 25, 90, 40), inner.GetScreenRect());

        panel.Transform.LocalScale = new Vector3(2, 2, 1); // grows about its top-right pivot
        // The pivot stays at pixel (530, 20). The 10-unit inset now counts 10 px, so the right
        // edge is at 520, and a width of 180 px starts at 340.
        AssertRect(new Rect(340, 30, 180, 80), inner.GetScreenRect());

        panel.AnchoredPosition = new Vector2(-120, -40);
        // 100 units to the left are 50 px: the panel's own scale enlarges its content but not its
        // own move.
        AssertRect(new Rect(290, 30, 180, 80), inner.GetScreenRect());

        f.Engine.Screen.SetSize(1080, 1920); // scale 1
        // Twice the screen size doubles the canvas scale, so each pixel value doubles while the
        // sizes in units stay.
        AssertRect(new Rect(580, 60, 360, 160), inner.GetScreenRect());
    }

    [Fact]
    public void SetSizeWithCurrentAnchors_SetsSizeOfStretchedRect()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var panel = f.Rect("panel", canvas, Vector2.Zero, new Vector2(400, 200));
        var bar = f.FullScreen("bar", panel);
        bar.AnchorMax = new Vector2(0.5f, 1f);

        bar.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 300);

        Assert.Equal(300, bar.Rect.Width, 3);
        // The anchors span half of the 400-unit panel, and SizeDelta is what goes beyond that
        // span: 300 - 200 = 100.
        Assert.Equal(100, bar.SizeDelta.X, 3);
    }

    [Fact]
    public void ContainsScreenPoint_FollowsRotation()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var bar = f.Rect("bar", canvas, Vector2.Zero, new Vector2(400, 20)); // 200 × 10 px around (270, 480)
        // Both points are 80 px from the centre, within the half length of 100 px but beyond the
        // half thickness of 5 px. A quarter turn swaps which one is hit.
        var right = new Vector2(350, 480);
        var above = new Vector2(270, 400);
        Assert.True(bar.ContainsScreenPoint(right));
        Assert.False(bar.ContainsScreenPoint(above));

        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);

        Assert.False(bar.ContainsScreenPoint(right));
        Assert.True(bar.ContainsScreenPoint(above));
        Assert.Equal(90, bar.ScreenRotation, 3);
        // The caller provides the buffer, with one slot for each corner.
        Span<Vector2> corners = stackalloc Vector2[4];
        bar.GetScreenCorners(corners);
        // counter-clockwise: the local bottom-left (−200, −10) turns to (10, −200), which is pixel (275, 580)
        AssertPoint(new Vector2(275, 580), corners[0]);
        // the un-rotated screen rect stays what the renderer turns about the pivot
        AssertRect(new Rect(170, 475, 200, 10), bar.GetScreenRect());
    }

    [Fact]
    public void ChildOfRotatedParent_IsPlacedAndHitInTheTurnedFrame()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var arm = f.Rect("arm", canvas, Vector2.Zero, new Vector2(40, 40));
        arm.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var tip = f.Rect("tip", arm, new Vector2(100, 0), new Vector2(20, 60)); // 100 to the arm's right

        // the arm's +x points up the screen after a quarter turn counter-clockwise
        AssertPoint(new Vector2(270, 430), tip.ScreenPivot);
        // The tip has no rotation of its own; the 90 degrees come from the arm.
        Assert.Equal(90, tip.ScreenRotation, 3);
        // the tip's 60-unit height now lies along the screen's x
        Assert.True(tip.ContainsScreenPoint(new Vector2(270 + 14, 430)));
        // The tip is 10 × 30 px before the turn, so afterwards it reaches 15 px sideways and 5 px
        // up or down. 14 px is inside one way and outside the other.
        Assert.False(tip.ContainsScreenPoint(new Vector2(270, 430 + 14)));
    }

    [Fact]
    public void ContainsScreenPoint_FollowsNonUniformScale()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var box = f.Rect("box", canvas, Vector2.Zero, new Vector2(200, 200)); // 100 × 100 px
        var point = new Vector2(270 + 80, 480);
        Assert.False(box.ContainsScreenPoint(point));

        // The half width grows from 50 to 100 px and the half height stays at 50, so 80 px across
        // is now inside while 60 px down is still outside.
        box.Transform.LocalScale = new Vector3(2, 1, 1);

        Assert.True(box.ContainsScreenPoint(point));
        Assert.False(box.ContainsScreenPoint(new Vector2(270, 480 + 60)));
    }

    [Fact]
    public void ScreenPointToAnchoredPosition_PutsPivotUnderThePoint()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var panel = f.Rect("panel", canvas, new Vector2(100, 100), new Vector2(600, 600), anchor: Vector2.Zero, pivot: Vector2.Zero);
        var knob = f.Rect("knob", panel, Vector2.Zero, new Vector2(50, 50));
        var target = new Vector2(200, 800);

        // The result is relative to the knob's own anchor in its parent, so it holds for this
        // parent and these anchors. The call moves nothing; the value has to be assigned.
        Assert.True(knob.ScreenPointToAnchoredPosition(target, out var anchored));
        knob.AnchoredPosition = anchored;

        // pixel (200, 800) is canvas (400, 320); the panel's centre is canvas (400, 400)
        AssertPoint(new Vector2(0, -80), anchored);
        // Closes the round trip: once the value is assigned, the pivot is back at the pixel that
        // was asked for.
        AssertPoint(target, knob.ScreenPivot);
    }
}
