/*
 * Checks how clips and tracks interpolate between keys and how tracks find their bones. Bind walks
 * a rig and returns one target per track, in track order, with null where the rig has no such
 * bone; Sample then writes the pose for a given time into those targets. Some tests take that
 * path, some hand Sample a target list built by hand, and the curve tests read SampleRotation
 * without any transform. Rotations are compared as angles with a tolerance, since they pass
 * through quaternions.
 */
using System.Numerics;
using Knockabout.Platform.Animation;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Tests.Animation;

public class AnimationClipTests
{
    /// <summary>
    /// Turn sets keys of 0° at 0 s and 90° at 1 s and does not loop by default, so 0.25 s gives
    /// 22.5° and times outside the clip are held at its ends.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(0.25f, 22.5f)]
    [InlineData(1f, 90f)]
    [InlineData(-1f, 0f)]    // before the clip: the first key
    [InlineData(7f, 90f)]    // after it: the last key
    public void Sample_SlerpsBetweenKeys_AndHoldsOutsideThem(float time, float expectedYaw)
    {
        var clip = AnimationFixtures.Turn("turn", "Arm", 90f);
        var arm = SceneObject.CreateTemplate("Arm").Transform;
        // The clip has one track, so a list of one transform stands where the result of Bind would
        // go.
        clip.Sample(time, [arm]);
        Assert.Equal(expectedYaw, AnimationFixtures.Yaw(arm), 2);
    }

    [Fact]
    public void Sample_TakesTheShortWayRound_AndLerpsPositions()
    {
        // 170° to −170° is a 20° turn through 180°, not 340° back through 0°
        var clip = new AnimationClip("wrap", 1f, false,
        [
            new AnimationTrack("Hips",
                [new RotationKey(0f, MathX.Euler(0, 170, 0)), new RotationKey(1f, MathX.Euler(0, -170, 0))],
                [new PositionKey(0f, new Vector3(0, 1, 0)), new PositionKey(1f, new Vector3(2, 1, 4))]),
        ]);
        var hips = SceneObject.CreateTemplate("Hips").Transform;
        clip.Sample(0.5f, [hips]);
        // At exactly half a turn the yaw can come out as 180° or just above −180° depending on
        // rounding, so the sign is dropped.
        Assert.Equal(180f, MathF.Abs(AnimationFixtures.Yaw(hips)), 2);
        Assert.Equal(new Vector3(1, 1, 2), hips.LocalPosition);
    }

    [Fact]
    public void SmoothTrack_PassesThroughKeys_AndEasesWhereLinearDoesNot()
    {
        Quaternion Y(float d) => MathX.Euler(0, d, 0);
        RotationKey[] keys = [new(0f, Y(0)), new(1f, Y(90)), new(2f, Y(90))];
        var smooth = new AnimationTrack("Arm", keys, null, AnimationInterpolation.Smooth);
        var linear = new AnimationTrack("Arm", keys, null, AnimationInterpolation.Linear);
        foreach (var k in keys)
        {
            // The curve has to go through its keys, not merely near them; 0.05° leaves room for
            // float error only.
            Assert.True(MathX.Angle(k.Value, smooth.SampleRotation(k.Time)) < 0.05f);
        }
        // a plateau after the rise: the smooth curve stays on the plateau, and starts gently
        Assert.True(MathX.Angle(Y(90), smooth.SampleRotation(1.5f)) < 0.5f);
        // Linear has turned 9° by 0.1 s (a tenth of 90°), and the smooth curve must have turned
        // less.
        Assert.True(MathX.Angle(Y(0), smooth.SampleRotation(0.1f)) < MathX.Angle(Y(0), linear.SampleRotation(0.1f)));
    }

    [Fact]
    public void SmoothLoopingTrack_KeepsItsSpeedAcrossTheSeam()
    {
        // 0° at the seam lies between −30° before it and +30° after it: the loop passes through
        // the seam still turning (about 60°/s), which only a tangent taken across the seam gives
        var clip = new AnimationClip("sway", 2f, true,
        [
            new AnimationTrack("Arm",
                [new RotationKey(0f, Quaternion.Identity), new RotationKey(0.5f, MathX.Euler(0, 30, 0)),
                 new RotationKey(1.5f, MathX.Euler(0, -30, 0)), new RotationKey(2f, Quaternion.Identity)],
                null, AnimationInterpolation.Smooth),
        ]);
        // Angle over 0.01 s gives degrees per second. The expected 60 comes from the neighbours of
        // the seam: −30° at 1.5 s, which is 0.5 s before it, and +30° at 0.5 s after it, so 60° in
        // one second. The first and last keys are equal, so it makes no difference whether 2 s
        // reads as the end or as the start.
        var endRate = MathX.Angle(clip.SampleRotation(0, 1.99f), clip.SampleRotation(0, 2f)) / 0.01f;
        var startRate = MathX.Angle(clip.SampleRotation(0, 0f), clip.SampleRotation(0, 0.01f)) / 0.01f;
        Assert.InRange(startRate, 50f, 70f);
        Assert.InRange(endRate, 50f, 70f);
    }

    [Fact]
    public void Bind_FindsBonesDepthFirstInPreOrder_FirstMatchWins_RootIncluded()
    {
        // rig ─ a ─ deep "Arm"     (found first in pre-order: a's subtree comes before b)
        //     └ b "Arm"
        var rig = SceneObject.CreateTemplate("Spine");
        var a = rig.CreateChild("a");
        var deep = a.CreateChild("Arm");
        // Created after "a", so it comes behind the whole subtree of "a"; a breadth-first search
        // would pick this one instead.
        rig.CreateChild("Arm");
        var clip = new AnimationClip("c", 1f, false,
        [
            new AnimationTrack("Arm", [new RotationKey(0f, Quaternion.Identity)]),
            new AnimationTrack("Spine", [new RotationKey(0f, Quaternion.Identity)]),
            new AnimationTrack("Tail", [new RotationKey(0f, Quaternion.Identity)]),
        ]);
        // The result is indexed like the clip's tracks, not like the rig: "Arm" is 0 although the
        // root "Spine" is visited first.
        var targets = clip.Bind(rig.Transform);
        Assert.Same(deep.Transform, targets[0]);
        Assert.Same(rig.Transform, targets[1]);
        Assert.Null(targets[2]); // a bone the rig lacks is simply not driven
    }

    [Fact]
    public void Sample_LeavesBonesWithoutTrack_AndPositionlessTracks_Alone()
    {
        var rig = SceneObject.CreateTemplate("rig");
        var arm = rig.CreateChild("Arm").Transform;
        var leg = rig.CreateChild("Leg").Transform;
        // Neither this position nor the leg's rotation below is a default, so a sampler that wrote
        // zero or identity for missing data would be caught.
        arm.LocalPosition = new Vector3(0.3f, 0, 0);
        leg.LocalRotation = MathX.Euler(20, 0, 0);
        var clip = AnimationFixtures.Turn("turn", "Arm", 90f);
        clip.Sample(1f, clip.Bind(rig.Transform));
        Assert.Equal(90f, AnimationFixtures.Yaw(arm), 2);
        Assert.Equal(new Vector3(0.3f, 0, 0), arm.LocalPosition);
        Assert.True(MathX.Angle(MathX.Euler(20, 0, 0), leg.LocalRotation) < 0.01f);
    }

    /// <summary>
    /// Assert.Throws wants the exact type, so a derived exception such as
    /// ArgumentOutOfRangeException for the zero length would fail here.
    /// </summary>
    [Fact]
    public void Constructors_RejectBadData()
    {
        Assert.Throws<ArgumentException>(() => new AnimationClip("c", 0f, false, []));
        Assert.Throws<ArgumentException>(() => new AnimationTrack("Arm", [new RotationKey(1f, Quaternion.Identity), new RotationKey(0.5f, Quaternion.Identity)]));
        Assert.Throws<ArgumentException>(() => new AnimationTrack("Arm", null, null));
        var t = new AnimationTrack("Arm", [new RotationKey(0f, Quaternion.Identity)]);
        // The same track twice means two tracks for one bone, which would both drive the same
        // transform.
        Assert.Throws<ArgumentException>(() => new AnimationClip("c", 1f, false, [t, t]));
    }
}
