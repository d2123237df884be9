/*
 * Tests how the camera brain picks among virtual cameras and moves the real camera to the chosen
 * shot. The Brain and Shot helpers from RigFixture build the rig; changes to priority or enabling
 * are then made between frames, and their effect is read after the next Frames call. The choice
 * goes by priority and then by recency, and the view either cuts or blends over the brain's blend
 * time. Frames last a sixtieth of a second, so a half-second blend takes 30.
 */
using System.Numerics;
using Knockabout.Platform.Mathematics;
using static Knockabout.Platform.Tests.CameraRig.RigFixture;

namespace Knockabout.Platform.Tests.CameraRig;

public class CameraBrainTests
{
    [Fact]
    public void Brain_ShowsTheHighestPriority_AndTheLastEnabledOnTies()
    {
        using var t = new TestEngine();
        // With no blend time the camera lands on the chosen shot in the same frame, so its
        // position also shows which one won.
        var brain = Brain(t, blend: 0f);
        var a = Shot(t, "a", new Vector3(1, 0, 0), priority: 10);
        var b = Shot(t, "b", new Vector3(2, 0, 0), priority: 20);
        var c = Shot(t, "c", new Vector3(3, 0, 0), priority: 20);
        t.Frames(1);
        Assert.Same(c, brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(3, 0, 0), brain.Transform.Position);

        // re-enabling b makes it the most recent of the two tied at 20
        b.Enabled = false;
        b.Enabled = true;
        t.Frames(1);
        Assert.Same(b, brain.ActiveVirtualCamera);

        // Losing b hands the view back to c, the other camera at 20, and not to a at 10.
        b.Enabled = false;
        t.Frames(1);
        Assert.Same(c, brain.ActiveVirtualCamera);

        a.Priority = 30;
        t.Frames(1);
        Assert.Same(a, brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(1, 0, 0), brain.Transform.Position);

        // Deactivating the scene object takes its camera out of the choice just as disabling the
        // component does, even at the top priority of 30.
        a.SceneObject.SetActive(false);
        t.Frames(1);
        Assert.Same(c, brain.ActiveVirtualCamera);
    }

    [Fact]
    public void Brain_GivesATie_ToTheCameraWhosePriorityChangedLast()
    {
        using var t = new TestEngine();
        var brain = Brain(t, blend: 0f);
        var gameplay = Shot(t, "gameplay", new Vector3(1, 0, 0), priority: 10);
        var won = Shot(t, "won", new Vector3(2, 0, 0), priority: 10);
        t.Frames(1);
        Assert.Same(won, brain.ActiveVirtualCamera);

        // a level restart lowers the first and raises it again; the second keeps its 10 throughout
        gameplay.Priority = 1;
        t.Frames(1);
        gameplay.Priority = 10;
        t.Frames(1);
        Assert.Same(gameplay, brain.ActiveVirtualCamera);

        // setting the priority it already has is no change and takes nothing
        won.Priority = 10;
        t.Frames(1);
        Assert.Same(gameplay, brain.ActiveVirtualCamera);
    }

    [Fact]
    public void Brain_LeavesTheCameraAlone_WhenNoVirtualCameraIsEnabled()
    {
        using var t = new TestEngine();
        var brain = Brain(t);
        // The position is set by hand and must survive: with nothing to show, the brain writes no
        // pose of its own.
        brain.Transform.Position = new Vector3(4, 5, 6);
        var a = Shot(t, "a", Vector3.Zero, 10);
        a.Enabled = false;

        t.Frames(3);

        Assert.Null(brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(4, 5, 6), brain.Transform.Position);
    }

    [Fact]
    public void Blend_PassesBetweenTheShots_AndEndsExactlyOnTheNewOne()
    {
        using var t = new TestEngine();
        var brain = Brain(t, blend: 0.5f);
        var a = Shot(t, "a", Vector3.Zero, 10, fov: 40f);
        var b = Shot(t, "b", new Vector3(10, 0, 0), 5, fov: 80f, rotation: MathX.Euler(0, 90, 0));
        // The first shot is taken without a blend, as there is no earlier one to come from.
        t.Frames(2);
        Assert.Equal(40f, brain.Camera!.FieldOfView);
        Assert.False(brain.IsBlending);

        b.Priority = 20;
        t.Frames(1); // the switch: the blend starts from a
        Assert.True(brain.IsBlending);
        Assert.Same(b, brain.ActiveVirtualCamera);
        Assert.Equal(Vector3.Zero, brain.Transform.Position);

        t.Frames(15); // a quarter of a second: halfway
        var p = brain.Transform.Position;
        Assert.True(brain.IsBlending);
        // Halfway would be X 5, a field of view of 60 and 45 degrees from either shot. The ranges
        // are loose so that the test does not depend on the easing curve.
        Assert.InRange(p.X, 3f, 7f);
        Assert.Equal(0f, p.Y, 5);
        Assert.Equal(0f, p.Z, 5);
        Assert.InRange(brain.Camera.FieldOfView, 50f, 70f);
        var toA = MathX.Angle(brain.Transform.Rotation, a.Transform.Rotation);
        var toB = MathX.Angle(brain.Transform.Rotation, b.Transform.Rotation);
        Assert.InRange(toA, 20f, 70f);
        Assert.InRange(toB, 20f, 70f);

        // With the 15 frames before, this makes 31 after the switch, one more than the blend
        // needs. The end position and field of view are compared exactly, so a blend that stopped
        // just short would fail.
        t.Frames(16);
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(10, 0, 0), brain.Transform.Position);
        Assert.Equal(80f, brain.Camera.FieldOfView);
        Assert.True(MathX.Angle(brain.Transform.Rotation, b.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void Blend_ContinuesFromTheCurrentView_WhenInterrupted()
    {
        using var t = new TestEngine();
        var brain = Brain(t, blend: 1f);
        var a = Shot(t, "a", Vector3.Zero, 10);
        var b = Shot(t, "b", new Vector3(10, 0, 0), 5);
        t.Frames(1);
        b.Priority = 20;
        // The first of these frames only starts the blend, so 29 sixtieths of the second have
        // passed and the view is near the middle.
        t.Frames(30);
        var before = brain.Transform.Position;

        b.Priority = 0; // back to a in the middle of the blend
        t.Frames(1);
        var after = brain.Transform.Position;

        Assert.Same(a, brain.ActiveVirtualCamera);
        Assert.InRange(before.X, 2f, 8f);
        // The new blend has to start from the view on screen. Starting from b's own pose would
        // throw the camera several units in one frame.
        Assert.True(Vector3.Distance(before, after) < 0.01f, $"the view jumped from {before} to {after}");
        // The return takes the full second again, 60 frames, plus one to be past its end.
        t.Frames(61);
        Assert.Equal(Vector3.Zero, brain.Transform.Position);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 10f)]
    public void Blend_FollowsTheChosenClock_WhenTimeIsStopped(bool ignoreTimeScale, float expectedX)
    {
        using var t = new TestEngine();
        var brain = Brain(t, blend: 0.5f);
        brain.IgnoreTimeScale = ignoreTimeScale;
        Shot(t, "a", Vector3.Zero, 10);
        var b = Shot(t, "b", new Vector3(10, 0, 0), 5);
        t.Frames(1);
        // Time is stopped only after the first shot has settled, so the blend is the one thing the
        // clock choice can affect.
        t.Engine.Time.TimeScale = 0f;

        b.Priority = 20;
        // Forty frames outlast the half-second blend. On scaled time it starts but gains no time,
        // leaving X at 0; on unscaled time it finishes at 10.
        t.Frames(40);

        Assert.Equal(expectedX, brain.Transform.Position.X);
    }

    [Fact]
    public void DefaultBlendOfZero_Cuts()
    {
        using var t = new TestEngine();
        var brain = Brain(t, blend: 0f);
        Shot(t, "a", Vector3.Zero, 10);
        var b = Shot(t, "b", new Vector3(10, 0, 0), 5, fov: 75f);
        t.Frames(1);

        b.Priority = 20;
        t.Frames(1);

        // One frame is enough for the new position and field of view, and no blend may be left
        // running behind the cut.
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(10, 0, 0), brain.Transform.Position);
        Assert.Equal(75f, brain.Camera!.FieldOfView);
    }
}
