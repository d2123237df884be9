using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;

namespace Knockabout.Platform.Tests.Rendering;

public class EffectsIndicatorTests
{
    [Theory]
    // camera at the origin looking along +Z, 800×600, margin 40: the edge rectangle is 40..760 × 40..560
    [InlineData(0f, 0f, 10f, true, 400f, 300f, 90f)]     // straight ahead
    [InlineData(100f, 0f, 10f, false, 760f, 300f, 0f)]   // far right
    [InlineData(-100f, 0f, 10f, false, 40f, 300f, 180f)] // far left
    [InlineData(0f, 100f, 10f, false, 400f, 40f, -90f)]  // high above
    [InlineData(100f, 100f, 10f, false, 660f, 40f, -45f)] // up and right: the top edge comes first
    [InlineData(-5f, 0f, -10f, false, 40f, 300f, 180f)]  // behind, to the left: still pointed at on the left
    [InlineData(5f, -1f, -10f, false, 760f, 372f, 11.3099f)] // behind, right and a little low
    [InlineData(0f, 0f, -10f, false, 400f, 560f, 90f)]   // straight behind: pointed at downward
    [InlineData(0f, 0f, 0.05f, false, 400f, 560f, 90f)]  // inside the near plane counts as behind
    public void ComputeEdgePoint_PlacesTheArrowOnTheEdgeTowardTheTarget(float x, float y, float z, bool expectOnScreen, float px, float py, float expectAngle)
    {
        using var t = new TestEngine();
        var camera = t.Engine.CreateObject("camera").AddComponent<Camera>();
        var screen = new Screen();
        screen.SetSize(800, 600);

        OffscreenIndicator.ComputeEdgePoint(camera, screen, new Vector3(x, y, z), 40f, out var point, out var angle, out var onScreen);

        Assert.Equal(expectOnScreen, onScreen);
        Assert.Equal(px, point.X, 1);
        Assert.Equal(py, point.Y, 1);
        Assert.Equal(expectAngle, angle, 2);
    }

    [Fact]
    public void ComputeEdgePoint_FollowsTheCamerasTurn()
    {
        using var t = new TestEngine();
        var camera = t.Engine.CreateObject("camera").AddComponent<Camera>();
        camera.Transform.Rotation = MathX.Euler(0, 90, 0); // looks along +X; +Z is now on its left
        var screen = new Screen();
        screen.SetSize(540, 960);

        OffscreenIndicator.ComputeEdgePoint(camera, screen, new Vector3(0, 0, 20), 30f, out var point, out var angle, out var onScreen);

        Assert.False(onScreen);
        Assert.Equal(30f, point.X, 2);
        Assert.Equal(480f, point.Y, 2);
        Assert.Equal(180f, angle, 2);
    }

    [Fact]
    public void Locate_UsesTheOffsetAndMargin_AndEnablingTogglesTheMarker()
    {
        using var t = new TestEngine();
        var camera = t.Engine.CreateObject("camera").AddComponent<Camera>();
        var screen = new Screen();
        screen.SetSize(800, 600);
        var marker = t.Engine.CreateObject("coin").AddComponent<OffscreenIndicator>();
        marker.Transform.Position = new Vector3(0, 0, 10);
        marker.Offset = new Vector3(200, 0, 0);
        marker.Margin = 25f;
        var world = RenderWorld.Of(t.Engine);
        Assert.Contains(marker, world.Indicators);

        marker.Locate(camera, screen, out var point, out _, out var onScreen);
        Assert.False(onScreen);
        Assert.Equal(new Vector2(775f, 300f), point);

        marker.Enabled = false;
        Assert.DoesNotContain(marker, world.Indicators);
    }
}
