/*
 * Checks that a Joystick with an extra axis source takes its direction from that source until a
 * touch lands on it, and goes back to the source after the release.
 */
using System.Numerics;
using Knockabout.Platform.UI;

namespace Knockabout.Platform.Tests.UI;

public sealed class JoystickExtraSourceTests
{
    private sealed class FixedSource(Vector2 axis) : Knockabout.Platform.Input.IAxisSource
    {
        public Vector2 Axis { get; set; } = axis;
    }

    [Fact]
    public void ExtraSource_SteersWhileNoTouchIsOnTheStick_AndATouchTakesOver()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var background = f.Image("background", canvas, Vector2.Zero, new Vector2(200)).RectTransform;
        var stick = background.SceneObject.AddComponent<Joystick>();
        stick.background = background;
        var source = new FixedSource(new Vector2(3f, 4f));
        stick.ExtraSource = source;
        f.Host.Frames(1);

        Assert.Equal(0.6f, stick.Horizontal, 4); // cut to length 1
        Assert.Equal(0.8f, stick.Vertical, 4);
        // Axes are filtered before the length is cut: (3, 4) loses its Y to become (3, 0) and then
        // shortens to (1, 0). Cutting first would leave 0.6.
        stick.axisOptions = AxisOptions.Horizontal;
        Assert.Equal(new Vector2(1f, 0f), stick.Direction);
        stick.axisOptions = AxisOptions.Both;

        f.Press(new Vector2(270, 480)); // a touch in the centre: zero input, but the touch's
        Assert.True(stick.IsTouched);
        Assert.Equal(Vector2.Zero, stick.Direction);

        f.Release(new Vector2(270, 480));
        // Length 0.5 is within the limit, so the value passes through unscaled.
        source.Axis = new Vector2(-0.5f, 0f);
        Assert.Equal(-0.5f, stick.Horizontal, 4);
    }
}
