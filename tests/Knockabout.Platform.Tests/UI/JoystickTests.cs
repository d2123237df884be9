/*
 * Drives a Joystick with simulated presses, moves and releases, and checks the input it reports
 * and where it puts its handle. MakeStick builds the usual stick at the screen centre, and the
 * tests give pointer positions as pixel offsets from there. A derived stick that carries its
 * background to the finger is tested apart, with a full-screen area taking the touch.
 */
using System.Numerics;
using Knockabout.Platform.UI;

namespace Knockabout.Platform.Tests.UI;

public sealed class JoystickTests
{
    private static readonly Vector2 Centre = new(270, 480);

    // a 200 × 200 unit stick (radius 50 px) in the middle of the screen
    private static Joystick MakeStick(UiFixture f, out RectTransform handle)
    {
        var canvas = f.Canvas();
        var background = f.Image("background", canvas, Vector2.Zero, new Vector2(200)).RectTransform;
        handle = f.Image("handle", background, new Vector2(30, 30), new Vector2(80)).RectTransform;
        // The handle lies on top of the background, so it must not catch presses meant for the
        // object that holds the stick.
        handle.Image().RaycastTarget = false;
        var stick = background.SceneObject.AddComponent<Joystick>();
        stick.background = background;
        stick.handle = handle;
        // The frame lets the stick start with its fields already set; starting is what moves the
        // handle from (30, 30) to the centre.
        f.Host.Frames(1);
        return stick;
    }

    /// <summary>
    /// Expected values are the offset divided by 50 px, with Y flipped. 20 px gives 0.4 with a dead
    /// zone of 0.3, so input past the zone is not rescaled from its edge. In the last row 80 px
    /// would be 1.6 and is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(25, 0, AxisOptions.Both, 0f, 0.5f, 0f)]
    [InlineData(0, -25, AxisOptions.Both, 0f, 0f, 0.5f)] // up the screen is positive
    [InlineData(-100, 0, AxisOptions.Both, 0f, -1f, 0f)]
    [InlineData(60, -80, AxisOptions.Both, 0f, 0.6f, 0.8f)] // beyond the rim: normalised
    [InlineData(10, 0, AxisOptions.Both, 0.3f, 0f, 0f)] // inside the dead zone
    [InlineData(20, 0, AxisOptions.Both, 0.3f, 0.4f, 0f)]
    [InlineData(30, -40, AxisOptions.Horizontal, 0f, 0.6f, 0f)]
    [InlineData(30, -40, AxisOptions.Vertical, 0f, 0f, 0.8f)]
    [InlineData(80, -20, AxisOptions.Horizontal, 0f, 1f, 0f)]
    public void Drag_SetsAxes(float dx, float dy, AxisOptions axes, float deadZone, float horizontal, float vertical)
    {
        using var f = new UiFixture();
        var stick = MakeStick(f, out _);
        stick.axisOptions = axes;
        stick.deadZone = deadZone;

        f.Press(Centre);
        f.Move(Centre + new Vector2(dx, dy));

        Assert.Equal(horizontal, stick.Horizontal, 4);
        Assert.Equal(vertical, stick.Vertical, 4);
        Assert.True(stick.Direction.Length() <= 1.0001f);
    }

    [Fact]
    public void Handle_FollowsInputTimesRadiusTimesRange_AndRecentresOnRelease()
    {
        using var f = new UiFixture();
        var stick = MakeStick(f, out var handle);
        stick.handleRange = 0.5f;
        Assert.Equal(Vector2.Zero, handle.AnchoredPosition); // centred on start

        f.Press(Centre + new Vector2(30, -40)); // on the rim: input (0.6, 0.8)
        Assert.Equal(30f, handle.AnchoredPosition.X, 3); // 0.6 × 100 units × 0.5
        Assert.Equal(40f, handle.AnchoredPosition.Y, 3);

        f.Move(Centre + new Vector2(-25, 0));
        Assert.Equal(-0.5f, stick.Horizontal, 4);
        // -0.5 × 100 units × 0.5. The match with the -25 px of the move is chance, as this is in
        // canvas units.
        Assert.Equal(-25f, handle.AnchoredPosition.X, 3);

        f.Release(Centre + new Vector2(-25, 0));
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, handle.AnchoredPosition);
    }

    private sealed class FollowingStick : Joystick
    {
        public override void OnPointerDown(PointerEventData eventData)
        {
            // Moves the background before the base call, so that the press is measured from the
            // new centre and reads as zero instead of a deflection.
            background!.AnchoredPosition = ScreenPointToAnchoredPosition(eventData.Position);
            background.SceneObject.SetActive(true);
            base.OnPointerDown(eventData);
        }

        public override void OnPointerUp(PointerEventData eventData)
        {
            background!.SceneObject.SetActive(false);
            base.OnPointerUp(eventData);
        }
    }

    [Fact]
    public void DerivedStick_CanMoveItsBackgroundUnderTheFinger()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var area = f.FullScreen("area", canvas);
        // The Image gives touches something to hit over the full screen; the background here is a
        // plain rect.
        area.SceneObject.AddComponent<Image>();
        var background = f.Rect("background", area, Vector2.Zero, new Vector2(200));
        var stick = area.SceneObject.AddComponent<FollowingStick>();
        stick.background = background;
        var finger = new Vector2(100, 700);

        f.Press(finger);
        Assert.Equal(finger.X, background.ScreenPivot.X, 3);
        Assert.Equal(finger.Y, background.ScreenPivot.Y, 3);
        Assert.Equal(Vector2.Zero, stick.Direction);

        f.Move(finger + new Vector2(25, 0));
        Assert.Equal(0.5f, stick.Horizontal, 4);

        f.Release(finger + new Vector2(25, 0));
        Assert.False(background.SceneObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }
}

internal static class RectTransformTestExtensions
{
    /// <summary>
    /// The ! checks nothing at run time, so the object must carry an Image.
    /// </summary>
    public static Image Image(this RectTransform rt) => rt.SceneObject.GetComponent<Image>()!;
}
