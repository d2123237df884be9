/*
 * Tests the shipped animation data by posing a character and measuring where its joints and limb
 * ends land. The skeleton and the library are loaded once into static fields, while each pose test
 * makes its own Body, which builds a template character and samples clips straight onto its bones.
 * A test calls Pose first and then reads Joint, Tip or KneeBend, since these report whatever the
 * transforms hold at that moment. The two Animator tests leave Body aside and run the component on
 * a TestEngine character, covering state changes, time and allocation.
 */
using System.Numerics;
using Knockabout.Platform.Animation;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;
using B = Knockabout.Platform.Animation.HumanoidBone;

namespace Knockabout.Platform.Tests.Animation;

// The shipped skeleton, clips and controller: they load, agree with each other, and the poses
// look like their names when measured in world space (character at the origin facing +Z,
// its left at −X).
public class HumanoidContentTests
{
    /// <summary>
    /// Static fields initialise in textual order, so Content has to stay above the two fields that
    /// read it.
    /// </summary>
    private static readonly string Content = AnimationFixtures.ContentRoot();
    private static readonly HumanoidSkeleton Skeleton = HumanoidSkeleton.LoadFromContent(Content);
    private static readonly AnimationLibrary Library = AnimationLibrary.Load(Content);

    /// <summary>
    /// Poses a character with no engine or Animator involved, so a range that fails here points at
    /// the skeleton or clip data and not at state logic.
    /// </summary>
    private sealed class Body
    {
        public Body()
        {
            Root = SceneObject.CreateTemplate("character");
            Bones = Skeleton.Build(Root);
        }

        public SceneObject Root { get; }
        public IReadOnlyDictionary<string, Transform> Bones { get; }

        /// <summary>
        /// Binds the clip to this root on each call and writes the pose into the bone transforms.
        /// Nothing is put back afterwards, so later reads see this pose until the next call.
        /// </summary>
        public void Pose(string clip, float time)
        {
            var c = Library.Clip(clip);
            c.Sample(time, c.Bind(Root.Transform));
        }

        public Vector3 Joint(string bone) => Bones[bone].Position;

        /// <summary>
        /// The skeleton stores Tip in the bone's own space, and TransformPoint carries it to world
        /// space. Hands and feet have no bones of their own, so the tips of the LowerArm and
        /// LowerLeg bones stand for them.
        /// </summary>
        public Vector3 Tip(string bone) => Bones[bone].TransformPoint(Skeleton.Find(bone)!.Value.Tip);

        /// <summary>
        /// Compares the direction from hip to knee with that from knee to foot, in degrees: 0 is a
        /// straight leg, 90 a right angle. The angle has no sign, so it cannot tell which way the
        /// knee bends. The side is "Left" or "Right", put before the bone name.
        /// </summary>
        public float KneeBend(string side)
        {
            var thigh = Joint(side + "LowerLeg") - Joint(side + "UpperLeg");
            var shin = Tip(side + "LowerLeg") - Joint(side + "LowerLeg");
            return MathX.Angle(thigh, shin);
        }
    }

    [Fact]
    public void Skeleton_HasTheElevenBones_WithTheirParents()
    {
        var expected = new Dictionary<string, string?>
        {
            [B.Hips] = null, [B.Spine] = B.Hips, [B.Head] = B.Spine,
            [B.LeftUpperArm] = B.Spine, [B.LeftLowerArm] = B.LeftUpperArm,
            [B.RightUpperArm] = B.Spine, [B.RightLowerArm] = B.RightUpperArm,
            [B.LeftUpperLeg] = B.Hips, [B.LeftLowerLeg] = B.LeftUpperLeg,
            [B.RightUpperLeg] = B.Hips, [B.RightLowerLeg] = B.RightUpperLeg,
        };
        // The loop visits just the bones that exist and would miss an absent one, so the count is
        // compared first. A bone with an unexpected name makes the dictionary lookup throw.
        Assert.Equal(expected.Count, Skeleton.Bones.Count);
        foreach (var bone in Skeleton.Bones)
        {
            Assert.Equal(expected[bone.Name], bone.Parent);
        }
        var body = new Body();
        // The parent names in the data must also hold in the built transforms, where the hips hang
        // from the character's own transform.
        Assert.Same(body.Bones[B.Hips].Parent, body.Root.Transform);
        Assert.Same(body.Bones[B.Spine], body.Bones[B.LeftUpperArm].Parent);
    }

    [Fact]
    public void RestPose_IsATPose_OfATallCharacterStandingOnTheGround()
    {
        var body = new Body();
        // Measured before any clip is sampled, so these numbers come from the skeleton alone.
        Assert.InRange(body.Joint(B.Hips).Y, 0.9f, 1.0f);
        Assert.InRange(body.Tip(B.Head).Y, 1.7f, 1.9f);
        foreach (var foot in new[] { B.LeftLowerLeg, B.RightLowerLeg })
        {
            Assert.InRange(body.Tip(foot).Y, -0.01f, 0.01f);
        }
        Assert.True(body.Tip(B.LeftLowerArm).X < -0.6f && body.Tip(B.RightLowerArm).X > 0.6f);
        Assert.InRange(body.Tip(B.LeftLowerArm).Y, 1.35f, 1.55f);
        Assert.True(body.Joint(B.LeftUpperLeg).X < 0f && body.Joint(B.RightUpperLeg).X > 0f);
        // Sampling TPose must leave the arm at the height and reach it has at rest.
        body.Pose("TPose", 0f);
        Assert.InRange(body.Tip(B.RightLowerArm).Y, 1.35f, 1.55f);
        Assert.True(body.Tip(B.RightLowerArm).X > 0.6f);
    }

    [Fact]
    public void ShippedContent_Loads_AndEveryTrackNamesASkeletonBone()
    {
        // Subset takes the superset first: the library may hold more clips, but these three must
        // be there.
        Assert.Subset(Library.Clips.Keys.ToHashSet(), new HashSet<string> { "Idle2", "TPose", "Walking1" });
        var controller = Library.Controller("humanoid");
        Assert.Equal("Idle2", controller.DefaultState.Name);
        foreach (var state in new[] { "TPose", "Idle2", "Walking1" })
        {
            Assert.Same(Library.Clip(state), controller.FindState(state)!.Clip);
            Assert.True(controller.FindState(state)!.Loop);
        }
        foreach (var clip in Library.Clips.Values)
        {
            foreach (var track in clip.Tracks)
            {
                Assert.True(Skeleton.Find(track.Bone) != null, $"{clip.Name} has a track for '{track.Bone}', which the skeleton lacks");
            }
            // every bone driven, so switching states never leaves a limb in the previous pose
            foreach (var bone in B.All)
            {
                // The index is tested before it is used, so a missing track fails with the clip
                // and bone named instead of indexing Tracks out of range.
                Assert.True(clip.IndexOfTrack(bone) >= 0 && clip.Tracks[clip.IndexOfTrack(bone)].HasRotation, $"{clip.Name} does not drive {bone}");
            }
        }
    }

    [Theory]
    [InlineData("Idle2")]
    [InlineData("Walking1")]
    public void LoopingClip_EndsInThePoseItStartsIn(string name)
    {
        var clip = Library.Clip(name);
        // Compares rotations alone, track by track; a difference would show as a jerk each time
        // the loop wraps.
        for (var i = 0; i < clip.Tracks.Count; i++)
        {
            Assert.True(MathX.Angle(clip.SampleRotation(i, 0f), clip.SampleRotation(i, clip.Length)) < 0.01f, clip.Tracks[i].Bone);
        }
    }

    [Fact]
    public void Idle2_IsAFightReadyStance_ThatBreathes()
    {
        var body = new Body();
        var hipsHeights = new List<float>();
        for (var t = 0f; t <= 1.6f; t += 0.1f)
        {
            body.Pose("Idle2", t);
            foreach (var side in new[] { "Left", "Right" })
            {
                var hand = body.Tip(side + "LowerArm");
                Assert.True(hand.Z > 0.3f, $"{side} hand at {hand} is not held forward (t={t})");
                Assert.InRange(hand.Y, 1.15f, 1.45f); // chest height
                Assert.InRange(MathF.Abs(hand.X), 0.1f, 0.4f);
                Assert.InRange(body.KneeBend(side), 15f, 60f);
                var foot = body.Tip(side + "LowerLeg");
                Assert.InRange(foot.Y, -0.03f, 0.03f);
                Assert.InRange(foot.Z, -0.15f, 0.15f); // under the body
            }
            Assert.True(body.Tip(B.LeftLowerArm).X < 0f && body.Tip(B.LeftLowerLeg).X < 0f, "left limbs on the left (−X)");
            Assert.True(body.Tip(B.Head).Y > 1.65f && body.Tip(B.Head).Z > 0f); // upright, leaning a little forward
            hipsHeights.Add(body.Joint(B.Hips).Y);
        }
        // The lower bound proves that the hips move at all, the upper one that they move little.
        Assert.InRange(hipsHeights.Max() - hipsHeights.Min(), 0.005f, 0.04f); // a gentle bob
    }

    [Fact]
    public void Walking1_AlternatesTheLegs_WithTheArmsSwingingAgainstThem()
    {
        var body = new Body();
        for (var t = 0f; t <= 1f; t += 0.05f)
        {
            body.Pose("Walking1", t);
            // The lower foot must stay between -0.03 and 0.06 at each sample, so neither foot
            // sinks and at least one is near the ground, while the other may lift freely.
            Assert.True(MathF.Min(body.Tip(B.LeftLowerLeg).Y, body.Tip(B.RightLowerLeg).Y) > -0.03f, $"a foot sinks into the ground at t={t}");
            Assert.True(MathF.Min(body.Tip(B.LeftLowerLeg).Y, body.Tip(B.RightLowerLeg).Y) < 0.06f, $"both feet off the ground at t={t}");
            Assert.True(body.Tip(B.LeftLowerArm).Y < 1.05f && body.Tip(B.RightLowerArm).Y < 1.05f, "arms hang down");
        }
        // Half a cycle swaps the sides: at 0 the right foot and left hand are in front, at 0.5 the
        // left foot and right hand.
        foreach (var (t, lead) in new[] { (0f, "Right"), (0.5f, "Left") })
        {
            var trail = lead == "Right" ? "Left" : "Right";
            body.Pose("Walking1", t);
            Assert.True(body.Tip(lead + "LowerLeg").Z - body.Tip(trail + "LowerLeg").Z > 0.4f, $"{lead} foot leads at t={t}");
            Assert.True(body.Tip(trail + "LowerArm").Z - body.Tip(lead + "LowerArm").Z > 0.3f, $"{trail} hand swings forward at t={t}");
        }
        // The quarter points fall between those strides. The left foot trails at 0 and leads at
        // 0.5, so at 0.25 it is passing the other, lifted and with the knee bent.
        foreach (var (t, swing) in new[] { (0.25f, "Left"), (0.75f, "Right") })
        {
            body.Pose("Walking1", t);
            Assert.True(body.Tip(swing + "LowerLeg").Y > 0.08f, $"{swing} foot is lifted mid-swing at t={t}");
            Assert.True(body.KneeBend(swing) > 40f);
        }
    }

    [Fact]
    public void Animator_PlaysTheHumanoidController_OnABuiltSkeleton()
    {
        using var t = new TestEngine();
        var character = t.Engine.CreateObject("player");
        var bones = Skeleton.Build(character);
        var animator = character.AddComponent<Animator>();
        animator.Controller = Library.Controller("humanoid");
        // One frame is enough to enter the default state and write its pose, so the hand is
        // already held forward.
        t.Frames(1);
        Assert.Equal("Idle2", animator.CurrentState);
        Assert.True(bones[B.RightLowerArm].TransformPoint(Skeleton.Find(B.RightLowerArm)!.Value.Tip).Z > 0.3f);
        animator.Play("Walking1");
        t.Frames(30);
        // 30 frames of 1/60 s are 0.5 s, half of the one second clip, which is the moment when the
        // left foot leads.
        Assert.Equal(0.5f, animator.NormalizedTime, 2);
        var left = bones[B.LeftLowerLeg].TransformPoint(Skeleton.Find(B.LeftLowerLeg)!.Value.Tip);
        var right = bones[B.RightLowerLeg].TransformPoint(Skeleton.Find(B.RightLowerLeg)!.Value.Tip);
        Assert.True(left.Z > right.Z + 0.4f);
    }

    [Fact]
    public void AnimatorFrame_AllocatesNothing_OnceBound()
    {
        using var t = new TestEngine();
        var character = t.Engine.CreateObject("enemy");
        Skeleton.Build(character);
        var animator = character.AddComponent<Animator>();
        animator.Controller = Library.Controller("humanoid");
        animator.Play("Walking1");
        t.Frames(3); // binds the bones
        // Calls OnUpdate directly instead of stepping the engine, so allocations elsewhere in a
        // frame do not count.
        var allocated = AllocationProbe.LeastAllocated(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                animator.OnUpdate(); // one frame's work of the animator, through loop wraps
            }
        });
        Assert.Equal(0, allocated);
        // Proves that the measured calls really played: 200 updates of 1/60 s add about 3.33
        // loops, and NormalizedTime keeps counting past 1.
        Assert.True(animator.NormalizedTime > 3f);
    }
}
