/*
 * Checks where a virtual camera puts the main camera, and how follow offsets, damping, aiming and
 * noise shape that pose. A test builds a brain and one shot through RigFixture, steps frames, then
 * reads the brain's transform, since the shot's result shows up there after a frame has run.
 * Expected poses are worked out by hand from the offsets, so they depend on Euler order and on
 * forward being +Z. The damping and noise tests compare runs across frame rates and seeds, using a
 * new engine for each run.
 */
using System.Numerics;
using Knockabout.Platform.CameraRig;
using Knockabout.Platform.Mathematics;
using static Knockabout.Platform.Tests.CameraRig.RigFixture;

namespace Knockabout.Platform.Tests.CameraRig;

public class VirtualCameraTests
{
    [Theory]
    [InlineData(BindingMode.World, 0f, 2f, -5f)]
    // the target is rolled 90° and turned 90° right: its own axes carry the offset round fully,
    // its heading alone only swings the offset behind it
    [InlineData(BindingMode.TargetLocal, -5f, 0f, 2f)]
    [InlineData(BindingMode.LockToTargetYaw, -5f, 2f, 0f)]
    public void FollowOffset_IsReadInTheBindingSpace(BindingMode mode, float x, float y, float z)
    {
        using var t = new TestEngine();
        var brain = Brain(t);
        var target = Target(t, new Vector3(1, 1, 1));
        // For TargetLocal the roll takes the offset (0, 2, -5) to (-2, 0, -5), and the yaw then
        // takes that to (-5, 0, 2). With yaw alone it becomes (-5, 2, 0), so height stays
        // vertical.
        target.Rotation = MathX.Euler(0, 90, 90);
        var shot = Shot(t, "follow", Vector3.Zero, 10);
        shot.Follow = target;
        shot.FollowOffset = new Vector3(0, 2, -5);
        shot.BindingMode = mode;
        // Without damping the camera must reach the goal at once, so two frames are enough for an
        // exact check.
        shot.FollowDamping = Vector3.Zero;

        t.Frames(2);

        var expected = new Vector3(1, 1, 1) + new Vector3(x, y, z);
        Assert.True(Vector3.Distance(expected, brain.Transform.Position) < 1e-4f, $"{mode}: {brain.Transform.Position}, expected {expected}");
    }

    [Fact]
    public void Damping_ClosesAbout95PercentInTheDampingTime_AndConverges()
    {
        using var t = new TestEngine();
        var brain = Brain(t);
        var target = Target(t, Vector3.Zero);
        var shot = Shot(t, "follow", Vector3.Zero, 10);
        shot.Follow = target;
        shot.FollowOffset = new Vector3(0, 2, -5);
        shot.FollowDamping = new Vector3(1f, 1f, 1f);
        t.Frames(2);
        // The shot began at the origin with one second of damping, yet it already sits exactly on
        // the offset: the first placement snaps instead of easing in.
        Assert.Equal(new Vector3(0, 2, -5), brain.Transform.Position);

        target.Position = new Vector3(10, 0, 0);
        t.Frames(60);
        // The remaining gap decays as exp(-3 · time / damping), so after one damping time about 5%
        // is left: 10 · 0.0498 ≈ 0.498 units.
        Assert.Equal(10f * MathF.Exp(-3f), 10f - brain.Transform.Position.X, 2);
        Assert.Equal(2f, brain.Transform.Position.Y, 4);

        // Five more damping times shrink the gap to about 10 · exp(-18), far below the tolerance.
        t.Frames(300);
        Assert.True(Vector3.Distance(new Vector3(10, 2, -5), brain.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Damping_GivesTheSamePose_At30And120FramesPerSecond()
    {
        // Runs one second after a jump and one second of steady motion, in steps of 1 / fps, so
        // both rates cover equal game time.
        static (Vector3 afterJump, Vector3 whileMoving, Vector3 aim) Run(int fps)
        {
            using var t = new TestEngine();
            var brain = Brain(t);
            var target = Target(t, Vector3.Zero);
            var shot = Shot(t, "follow", Vector3.Zero, 10);
            shot.Follow = target;
            shot.LookAt = target;
            shot.FollowDamping = new Vector3(0.4f, 1f, 0.7f);
            shot.LookAtDamping = 0.5f;
            var dt = 1f / fps;
            t.Frames(2, dt);
            target.Position = new Vector3(10, 3, 4);
            t.Frames(fps, dt);
            var afterJump = brain.Transform.Position;
            target.SceneObject.AddComponent<Mover>().Velocity = new Vector3(4, 0, 2);
            t.Frames(fps, dt);
            return (afterJump, brain.Transform.Position, brain.Transform.Forward);
        }

        var slow = Run(30);
        var fast = Run(120);

        Assert.True(Vector3.Distance(slow.afterJump, fast.afterJump) < 0.01f, $"{slow.afterJump} vs {fast.afterJump}");
        // The target covers √(4² + 2²) ≈ 4.47 units per second, or about 0.149 in one 30 fps
        // frame. A moving target is sampled once per frame, so the tolerance allows roughly one
        // slow frame of travel.
        Assert.True(Vector3.Distance(slow.whileMoving, fast.whileMoving) < 0.15f, $"{slow.whileMoving} vs {fast.whileMoving}");
        Assert.True(MathX.Angle(slow.aim, fast.aim) < 1f, $"{slow.aim} vs {fast.aim}");
    }

    [Fact]
    public void LookAt_AimsAtTheTargetPlusOffset_AndAFixedShotKeepsItsPose()
    {
        using var t = new TestEngine();
        var brain = Brain(t, blend: 0f);
        var target = Target(t, new Vector3(3, 0, 0));
        var shot = Shot(t, "aim", new Vector3(0, 0, -10), 10);
        shot.LookAt = target;
        shot.LookAtOffset = new Vector3(0, 1, 0);
        t.Frames(2);

        Assert.Equal(new Vector3(0, 0, -10), brain.Transform.Position);
        // The aim point is (3, 0, 0) + (0, 1, 0), and seen from (0, 0, -10) it lies along (3, 1,
        // 10).
        var expected = Vector3.Normalize(new Vector3(3, 1, 10));
        Assert.True(Vector3.Distance(expected, brain.Transform.Forward) < 1e-4f, $"{brain.Transform.Forward}");

        // With no aim target the shot's own rotation must take over, not the last aimed one.
        shot.LookAt = null;
        shot.Transform.Rotation = MathX.Euler(0, -30, 0);
        t.Frames(1);
        Assert.True(MathX.Angle(MathX.Euler(0, -30, 0), brain.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void Noise_DoesNothingAtZeroGain_AndStaysSmoothAndWithinItsAmplitude()
    {
        using var t = new TestEngine();
        var brain = Brain(t);
        var shot = Shot(t, "shaky", Vector3.Zero, 10);
        var noise = shot.SceneObject.AddComponent<CameraNoise>();
        noise.PositionAmplitude = new Vector3(0.5f, 0.3f, 0.2f);
        noise.RotationAmplitude = new Vector3(2f, 2f, 1f);
        noise.AmplitudeGain = 0f;
        for (var i = 0; i < 120; i++)
        {
            t.Frames(1);
            Assert.Equal(Vector3.Zero, brain.Transform.Position);
            Assert.Equal(Quaternion.Identity, brain.Transform.Rotation);
        }

        noise.AmplitudeGain = 2f;
        // Gain multiplies amplitude, so the limits per axis are 1, 0.6 and 0.4. The bound's length
        // is about 1.23, which makes the per-frame jump limit below about 0.62.
        var bound = noise.PositionAmplitude * 2f;
        var largest = Vector3.Zero;
        t.Frames(1); // a step of the gain is a step of the shake: tweens smooth it in the game
        var previous = brain.Transform.Position;
        var maxTurn = 0f;
        for (var i = 0; i < 600; i++)
        {
            t.Frames(1);
            var p = brain.Transform.Position;
            var a = Vector3.Abs(p);
            Assert.True(a.X <= bound.X + 1e-5f && a.Y <= bound.Y + 1e-5f && a.Z <= bound.Z + 1e-5f, $"{p} leaves {bound}");
            // a wandering shake, not a jitter: each frame moves a small part of the range
            Assert.True(Vector3.Distance(p, previous) < 0.5f * bound.Length(), $"jumped from {previous} to {p}");
            largest = Vector3.Max(largest, a);
            maxTurn = MathF.Max(maxTurn, MathX.Angle(Quaternion.Identity, brain.Transform.Rotation));
            previous = p;
        }
        Assert.True(largest.X > 0.3f * bound.X && largest.Y > 0.3f * bound.Y, $"barely moved: {largest}");
        // The angle of a combined rotation can't exceed the sum of its axis angles, so gain 2
        // times (2 + 2 + 1) caps the turn at 10 degrees.
        Assert.InRange(maxTurn, 0.5f, 2f * (2f + 2f + 1f));
    }

    [Fact]
    public void Noise_RepeatsWithTheSameSeed()
    {
        static Vector3 Run(int seed)
        {
            using var t = new TestEngine(seed);
            var brain = Brain(t);
            Shot(t, "shaky", Vector3.Zero, 10).SceneObject.AddComponent<CameraNoise>();
            t.Frames(37);
            return brain.Transform.Position;
        }

        // Exact equality is intended: the shake must depend on the seed and the elapsed frames,
        // with nothing carried over from an earlier engine.
        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }
}
