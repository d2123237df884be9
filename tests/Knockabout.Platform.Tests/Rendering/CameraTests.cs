/*
 * Checks the camera's mapping between world points and screen pixels in both directions. Expected
 * values follow from simple geometry: pixel (0, 0) is the top left corner, Y grows downwards, and
 * the Z of a projected point is its distance along the view direction. MakeCamera places a camera
 * by position and Euler angles in degrees, and a Screen supplies the size in pixels.
 */
using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;

namespace Knockabout.Platform.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(TestEngine t, Vector3 position, Vector3 euler, float fov = 60f)
    {
        var o = t.Engine.CreateObject("camera");
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var c = o.AddComponent<Camera>();
        c.FieldOfView = fov;
        return c;
    }

    /// <summary>
    /// On a 540 by 960 screen the view axis lands on (270, 480). A point behind the camera is still
    /// projected but gets a negative Z, which is how a caller can tell it apart.
    /// </summary>
    [Fact]
    public void WorldToScreen_PutsPlusXOnTheRight_AndPlusYAtTheTop_WhenLookingAlongPlusZ()
    {
        using var t = new TestEngine();
        var screen = new Screen();
        screen.SetSize(540, 960);
        var cam = MakeCamera(t, Vector3.Zero, Vector3.Zero);

        var centre = cam.WorldToScreen(new Vector3(0, 0, 10), screen);
        var right = cam.WorldToScreen(new Vector3(2, 0, 10), screen);
        var up = cam.WorldToScreen(new Vector3(0, 2, 10), screen);
        var behind = cam.WorldToScreen(new Vector3(0, 0, -3), screen);

        Assert.Equal(270f, centre.X, 3);
        Assert.Equal(480f, centre.Y, 3);
        Assert.Equal(10f, centre.Z, 4);
        Assert.True(right.X > 270f + 1f, $"+X appeared at {right.X}");
        Assert.True(up.Y < 480f - 1f, $"+Y appeared at {up.Y}");
        Assert.True(behind.Z < 0f);
        // the top edge of the view is fov / 2 above the axis
        var edge = cam.WorldToScreen(new Vector3(0, 10 * MathF.Tan(30f * MathX.Deg2Rad), 10), screen);
        Assert.Equal(0f, edge.Y, 2);
    }

    [Fact]
    public void WorldToScreen_PutsTheCamerasRightOnTheRight_WhenTurned()
    {
        using var t = new TestEngine();
        var screen = new Screen();
        screen.SetSize(800, 600);
        // turned 90° about Y: looks along +X, its right is −Z
        var cam = MakeCamera(t, new Vector3(0, 1, 0), new Vector3(0, 90, 0));
        Assert.True(Vector3.Distance(Vector3.UnitX, cam.Transform.Forward) < 1e-5f);

        // Seen from (0, 1, 0) looking along +X, this point is 10 ahead, 2 to the right and level
        // with the camera. It therefore lands right of centre at half the screen height, with a
        // depth of 10.
        var p = cam.WorldToScreen(new Vector3(10, 1, -2), screen);

        Assert.True(p.X > 400f + 1f, $"{p}");
        Assert.Equal(300f, p.Y, 2);
        Assert.Equal(10f, p.Z, 3);
    }

    /// <summary>
    /// Every point on a pixel's ray must project back to that pixel, whatever its distance. The
    /// camera is turned about all three axes, so a mix-up in axis order or sign would show.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(270f, 480f)]
    [InlineData(539f, 17f)]
    [InlineData(12f, 955f)]
    [InlineData(400f, 300f)]
    public void ScreenToWorldRay_RoundTripsThroughWorldToScreen(float x, float y)
    {
        using var t = new TestEngine();
        var screen = new Screen();
        screen.SetSize(540, 960);
        var cam = MakeCamera(t, new Vector3(3, 8, -12), new Vector3(25, -20, 5), fov: 50f);

        var ray = cam.ScreenToWorldRay(new Vector2(x, y), screen);
        Assert.InRange(ray.Direction.Length(), 0.9999f, 1.0001f);
        foreach (var distance in new[] { 0f, 1f, 30f })
        {
            var back = cam.WorldToScreen(ray.GetPoint(distance), screen);
            Assert.Equal(x, back.X, 1);
            Assert.Equal(y, back.Y, 1);
        }
        // the ray starts on the near plane, in front of the camera
        Assert.Equal(cam.Near, cam.WorldToScreen(ray.Origin, screen).Z, 3);
    }

    [Fact]
    public void ScreenToWorldRay_HitsTheGroundUnderTheCentre()
    {
        using var t = new TestEngine();
        var screen = new Screen();
        // 45° down from 10 up: the centre pixel sees the ground 10 ahead
        var cam = MakeCamera(t, new Vector3(0, 10, 0), new Vector3(45, 0, 0));

        var ray = cam.ScreenToWorldRay(new Vector2(screen.Width / 2f, screen.Height / 2f), screen);
        // The distance counts from the ray's origin on the near plane, so it is shorter than the
        // 14.14 from the camera to the ground by the near distance.
        var d = ray.IntersectHorizontalPlane(0f);

        Assert.NotNull(d);
        var hit = ray.GetPoint(d!.Value);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 10), hit) < 1e-3f, hit.ToString());
        // The ray starts below y = 20 and heads down, so it never meets that plane and the result
        // is null.
        Assert.Null(ray.IntersectHorizontalPlane(20f));
    }
}
