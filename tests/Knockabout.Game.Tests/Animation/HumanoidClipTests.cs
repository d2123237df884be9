/*
 * Poses the shipped humanoid skeleton with the clips of the "humanoid" controller and measures the
 * result in world space, so that a changed clip fails by joint, state and time. The skeleton,
 * library and controller are loaded once and shared, while each test that poses builds its own
 * Body. Times supplies the sample moments, Body.Pose applies a clip at one of them, and Joint, Tip
 * and Direction read the pose just applied. Readings must therefore be taken before the next Pose
 * call, which overwrites the same transforms.
 */
using System.Numerics;
using Knockabout.Platform.Animation;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;
using B = Knockabout.Platform.Animation.HumanoidBone;

namespace Knockabout.Game.Tests.Animation;

// The states the player and the enemies ask the humanoid controller for, measured on the shipped
// skeleton in world space: the character at the origin facing +Z, its left at −X, standing on y = 0.
public class HumanoidClipTests
{
    /// <summary>
    /// Static initialisers run from top to bottom: the skeleton and the library need this path, and
    /// the controller needs the library, so these four fields must keep their order.
    /// </summary>
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    private static readonly HumanoidSkeleton Skeleton = HumanoidSkeleton.LoadFromContent(Content);
    private static readonly AnimationLibrary Library = AnimationLibrary.Load(Content);
    private static readonly AnimatorController Controller = Library.Controller("humanoid");

    // Every state the game requests by name: whether it loops, and where a one-shot goes when it
    // ends (null: it holds its last pose until the game asks for another).
    public static TheoryData<string, bool, string?> States => new()
    {
        { "Dance1", true, null }, { "Dance2", true, null }, { "Dance3", true, null },
        { "HangingIdle", true, null }, { "FallingIdle", true, null }, { "Walking2", true, null },
        { "Shooting(walking)", true, null }, { "EnemyGoldJoking", true, null },
        { "Landing", false, "Walking1" }, { "Fight1", false, "Walking1" }, { "Fight2", false, "Walking1" },
        { "ThrowBomb", false, "Walking1" }, { "BigEnemyAttack", false, null },
        { "EnemyGoldHit", false, null }, { "RunUp", false, null },
    };

    // States in which a foot carries the body: the lower foot may rise this far and no further.
    public static TheoryData<string, float> Grounded => new()
    {
        { "Idle2", 0.03f }, { "Walking1", 0.06f }, { "Walking2", 0.04f }, { "Shooting(walking)", 0.04f },
        { "Dance1", 0.03f }, { "Dance2", 0.04f }, { "Dance3", 0.03f }, { "Landing", 0.03f },
        { "Fight1", 0.03f }, { "Fight2", 0.03f }, { "BigEnemyAttack", 0.03f }, { "ThrowBomb", 0.04f },
        { "EnemyGoldJoking", 0.03f }, { "EnemyGoldHit", 0.03f },
        { "RunUp", 0.1f }, // a sprint has a short flight between strides
    };

    /// <summary>
    /// One character built from the shared skeleton. It holds a single pose at a time, and tests
    /// reuse it for several clips by calling Pose again.
    /// </summary>
    private sealed class Body
    {
        private readonly SceneObject _root = SceneObject.CreateTemplate("character");
        private readonly IReadOnlyDictionary<string, Transform> _bones;
        /// <summary>
        /// Belongs to the clip in _bound; the two are replaced together, because targets bound for
        /// one clip must not be sampled with another.
        /// </summary>
        private Transform?[] _targets = [];
        private AnimationClip? _bound;

        public Body() => _bones = Skeleton.Build(_root);

        public void Pose(AnimationClip clip, float time)
        {
            // Binding is repeated only when a different clip instance arrives, so stepping through
            // one clip sample by sample binds it once.
            if (_bound != clip)
            {
                _targets = clip.Bind(_root.Transform);
                _bound = clip;
            }
            clip.Sample(time, _targets);
        }

        public Transform Bone(string name) => _bones[name];

        public Vector3 Joint(string bone) => _bones[bone].Position;

        /// <summary>
        /// The skeleton stores the tip in the bone's own space, so it is carried through the bone's
        /// current transform into the world. The tip of a lower arm serves as the hand and that of
        /// a lower leg as the foot. An unknown bone name throws.
        /// </summary>
        public Vector3 Tip(string bone) => _bones[bone].TransformPoint(Skeleton.Find(bone)!.Value.Tip);

        /// <summary>
        /// Unit vector from the joint to the tip, in world space; a bone whose tip coincided with
        /// its joint would have no direction and give NaN.
        /// </summary>
        public Vector3 Direction(string bone) => Vector3.Normalize(Tip(bone) - Joint(bone));

        /// <summary>
        /// Taking the minimum means one foot may swing freely as long as the other stays down, and
        /// it also exposes whichever foot sinks too far.
        /// </summary>
        public float LowestFoot => MathF.Min(Tip(B.LeftLowerLeg).Y, Tip(B.RightLowerLeg).Y);
    }

    private static IEnumerable<float> Times(AnimationClip clip)
    {
        // Samples at 60 per second including both ends. Rounding up and then clamping puts the
        // last sample on the clip's end: a length of 1.01 s gives n = 61, and 61/60 = 1.017 is cut
        // back to 1.01.
        var n = (int)MathF.Ceiling(clip.Length * 60f);
        for (var i = 0; i <= n; i++)
        {
            yield return MathF.Min(clip.Length, i / 60f);
        }
    }

    /// <summary>
    /// Fails with the missing state's name, which tells more than a null reference would at the
    /// caller.
    /// </summary>
    private static AnimationClip ClipOf(string state) => (Controller.FindState(state) ?? throw new Xunit.Sdk.XunitException($"no state '{state}'")).Clip;

    [Theory]
    [MemberData(nameof(States))]
    public void State_IsRegistered_WithItsLoopAndNext(string state, bool loop, string? next)
    {
        var s = Controller.FindState(state);
        Assert.True(s != null, $"the humanoid controller has no state '{state}'");
        Assert.Equal(loop, s.Loop);
        Assert.Equal(next, s.Next);
        // The bounds are inclusive, and they hold for looping states and one-shots alike.
        Assert.InRange(s.Clip.Length, 0.5f, 4f);
    }

    [Fact]
    public void LoopingStates_EndOnThePoseTheyStartOn()
    {
        // Takes the looping states from the controller itself, so a newly added loop is covered
        // without being listed here.
        foreach (var state in Controller.States.Where(s => s.Loop))
        {
            var clip = state.Clip;
            for (var i = 0; i < clip.Tracks.Count; i++)
            {
                var bone = clip.Tracks[i].Bone;
                // Compares the tracks directly, without a Body, at time zero and at the full
                // length. A wrap from one to the other would show any difference as a jump.
                var turn = MathX.Angle(clip.SampleRotation(i, 0f), clip.SampleRotation(i, clip.Length));
                Assert.True(turn < 0.5f, $"{state.Name}: {bone} ends {turn:F1}° away from where it starts");
                // Position is compared only when the track yields one at both ends; otherwise the
                // rotation check stands alone.
                if (clip.TrySamplePosition(i, 0f, out var first) && clip.TrySamplePosition(i, clip.Length, out var last))
                {
                    Assert.True(Vector3.Distance(first, last) < 0.001f, $"{state.Name}: {bone} ends at {last}, starts at {first}");
                }
            }
        }
    }

    [Fact]
    public void EveryState_KeepsTheJointsInHumanRanges()
    {
        var body = new Body();
        foreach (var state in Controller.States)
        {
            var clip = state.Clip;
            foreach (var t in Times(clip))
            {
                // Moving on to the next state's clip rebinds the same body, so one skeleton serves
                // the whole controller.
                body.Pose(clip, t);
                var at = $"{state.Name} at {t:F2} s";
                foreach (var side in new[] { "Left", "Right" })
                {
                    // the shin seen from the thigh: a knee only folds backwards (−Z), not forwards or sideways
                    var thigh = body.Bone(side + "UpperLeg");
                    // Working in the thigh's frame removes the pose of the rest of the body: a
                    // straight leg gives (0, −1, 0), and a knee bent 90° backwards gives (0, 0,
                    // −1).
                    var shin = Vector3.Normalize(thigh.InverseTransformDirection(body.Direction(side + "LowerLeg")));
                    // For a unit vector 0.035 is the sine of about 2°, which leaves a nearly
                    // straight knee that much play forwards.
                    Assert.True(shin.Z < 0.035f, $"{at}: the {side} knee bends the wrong way (shin {shin} in the thigh's frame)");
                    // A sideways component of 0.2 corresponds to about 11.5° out of the plane in
                    // which the knee folds.
                    Assert.True(MathF.Abs(shin.X) < 0.2f, $"{at}: the {side} knee bends sideways (shin {shin})");
                    Assert.True(MathX.Angle(-Vector3.UnitY, shin) < 150f, $"{at}: the {side} knee folds past 150°");

                    // Measured against the hips rather than the world, so a leaning or turning
                    // body does not count as a leg swing.
                    var leg = Vector3.Normalize(body.Bone(B.Hips).InverseTransformDirection(body.Direction(side + "UpperLeg")));
                    var legAngle = MathX.Angle(-Vector3.UnitY, leg);
                    Assert.True(legAngle < 125f, $"{at}: the {side} thigh swings {legAngle:F0}° up from hanging");
                    // The limit of 125° applies to forward swings; behind the body a thigh may
                    // reach less than 60°. A thigh pointing straight back, (0, 0, −1), is at 90°
                    // and passes the check above but fails here.
                    Assert.True(leg.Z > -0.05f || legAngle < 60f, $"{at}: the {side} thigh reaches {legAngle:F0}° behind the body");

                    // Zero is a straight arm. The angle between the two segments has no sign, so
                    // this limits how far the elbow folds but not in which direction.
                    var elbow = MathX.Angle(body.Direction(side + "UpperArm"), body.Direction(side + "LowerArm"));
                    Assert.True(elbow < 155f, $"{at}: the {side} elbow folds {elbow:F0}°");
                }
                // The local rotation is relative to the parent bone, so its angle from identity is
                // the turn at this joint alone, whatever the bones above it do.
                var waist = MathX.Angle(Quaternion.Identity, body.Bone(B.Spine).LocalRotation);
                Assert.True(waist < 60f, $"{at}: the spine turns {waist:F0}° on the hips");
                var neck = MathX.Angle(Quaternion.Identity, body.Bone(B.Head).LocalRotation);
                Assert.True(neck < 60f, $"{at}: the head turns {neck:F0}° on the spine");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Grounded))]
    public void GroundedState_KeepsAFootOnTheGround_AndNoneBelowIt(string state, float maxLift)
    {
        var body = new Body();
        var clip = ClipOf(state);
        foreach (var t in Times(clip))
        {
            body.Pose(clip, t);
            // The lower bound allows 3 cm below the ground in every state, while the upper one
            // comes from the table because strides lift the body by different amounts.
            Assert.InRange(body.LowestFoot, -0.03f, maxLift);
        }
    }

    [Fact]
    public void AirStates_LookLikeTheirNames()
    {
        var body = new Body();
        var hang = ClipOf("HangingIdle");
        foreach (var t in Times(hang))
        {
            body.Pose(hang, t);
            var l = body.Tip(B.LeftLowerArm);
            var r = body.Tip(B.RightLowerArm);
            // both hands on one handle above the head, the arms nearly straight
            Assert.True(MathF.Min(l.Y, r.Y) > body.Tip(B.Head).Y + 0.1f, $"HangingIdle at {t:F2}: hands {l}, {r} are not above the head");
            // Distance is taken in all three axes, so hands at different heights or depths count
            // as apart too.
            Assert.True(Vector3.Distance(l, r) < 0.4f, $"HangingIdle at {t:F2}: the hands are {Vector3.Distance(l, r):F2} m apart");
            // The angle between upper and lower arm is zero when the arm is straight, so this
            // permits a bend of less than 20°.
            Assert.True(MathX.Angle(body.Direction(B.LeftUpperArm), body.Direction(B.LeftLowerArm)) < 20f);
            // the legs hang below the hips
            Assert.True(body.Tip(B.LeftLowerLeg).Y < body.Joint(B.Hips).Y - 0.7f && body.Tip(B.RightLowerLeg).Y < body.Joint(B.Hips).Y - 0.7f);
        }
        var fall = ClipOf("FallingIdle");
        foreach (var t in Times(fall))
        {
            body.Pose(fall, t);
            // The left shoulder joint gives the reference height for both hands, and it is read
            // again for each sample because the clip may move it.
            var shoulders = body.Joint(B.LeftUpperArm).Y;
            // The character's left is at −X, so spread arms mean a clearly negative X for the left
            // hand and a clearly positive one for the right.
            Assert.True(body.Tip(B.LeftLowerArm).X < -0.45f && body.Tip(B.RightLowerArm).X > 0.45f, $"FallingIdle at {t:F2}: the arms are not spread");
            Assert.True(MathF.Min(body.Tip(B.LeftLowerArm).Y, body.Tip(B.RightLowerArm).Y) > shoulders, $"FallingIdle at {t:F2}: a hand is below the shoulders");
            Assert.True(body.Tip(B.RightLowerLeg).X - body.Tip(B.LeftLowerLeg).X > 0.6f, $"FallingIdle at {t:F2}: the legs are not spread");
        }
    }

    [Fact]
    public void Attacks_ReachWhereTheirNamesSay()
    {
        var body = new Body();
        // Besides returning the hand's position, this leaves the body in that pose. The checks
        // after a call depend on it when they read other bones, so no second Hand call may come
        // between.
        Vector3 Hand(string state, string side, float t)
        {
            body.Pose(ClipOf(state), t);
            return body.Tip(side + "LowerArm");
        }

        // the straight right lands in front at head height with the arm out; the hook crosses the front
        var jab = Hand("Fight1", "Right", 0.28f);
        Assert.True(jab.Z > 0.55f && jab.Y > 1.3f, $"Fight1's fist at {jab}");
        // Reads the pose left by the jab above; it has to stay ahead of the next Hand call.
        Assert.True(MathX.Angle(body.Direction(B.RightUpperArm), body.Direction(B.RightLowerArm)) < 25f);
        var windUp = Hand("Fight2", "Left", 0.22f);
        var hook = Hand("Fight2", "Left", 0.45f);
        // The left fist starts well out on its own side, at negative X, and must have crossed the
        // centre line to positive X while still being in front of the body.
        Assert.True(windUp.X < -0.5f && hook.X > 0f && hook.Z > 0.3f, $"Fight2's fist {windUp} → {hook}");

        // the slam: both fists over the head, then down in front by the impact at 2.1 s
        foreach (var side in new[] { "Left", "Right" })
        {
            var up = Hand("BigEnemyAttack", side, 1.7f);
            // The head is measured in the same raised pose, so this must run before the fist is
            // sampled on its way down.
            Assert.True(up.Y > body.Tip(B.Head).Y, $"BigEnemyAttack raises the {side} fist only to {up}");
            var down = Hand("BigEnemyAttack", side, 2.15f);
            Assert.True(down.Y < 0.6f && down.Z > 0.3f, $"BigEnemyAttack brings the {side} fist down to {down}");
        }

        // the throw: the bomb hand behind the head, then over the top and in front as it lets go at 0.83 s
        var back = Hand("ThrowBomb", "Right", 0.55f);
        Assert.True(back.Z < -0.2f && back.Y > body.Joint(B.RightUpperArm).Y, $"ThrowBomb winds up to {back}");
        var release = Hand("ThrowBomb", "Right", 0.83f);
        Assert.True(release.Z > 0.25f && release.Y > body.Joint(B.Head).Y, $"ThrowBomb lets go at {release}");

        // the shooter's arm points ahead at shoulder height through the whole walk
        var shoot = ClipOf("Shooting(walking)");
        foreach (var t in Times(shoot))
        {
            body.Pose(shoot, t);
            var aim = body.Direction(B.RightLowerArm);
            // The direction has unit length, so a Z above 0.95 keeps the forearm within about 18°
            // of straight ahead.
            Assert.True(aim.Z > 0.95f, $"Shooting(walking) at {t:F2}: the arm points {aim}");
            Assert.InRange(body.Tip(B.RightLowerArm).Y, 1.25f, 1.6f);
        }
    }

    [Fact]
    public void Walks_AlternateTheFeet_AndTheHeavyOneIsSlowerAndWider()
    {
        var body = new Body();
        foreach (var state in new[] { "Walking2", "Shooting(walking)" })
        {
            var clip = ClipOf(state);
            var leftLeads = false;
            var rightLeads = false;
            foreach (var t in Times(clip))
            {
                body.Pose(clip, t);
                // Positive when the left foot is in front and negative when the right one is. The
                // two flags gather over the whole clip, so a limp that only ever leads with one
                // foot fails.
                var lead = body.Tip(B.LeftLowerLeg).Z - body.Tip(B.RightLowerLeg).Z;
                leftLeads |= lead > 0.3f;
                rightLeads |= lead < -0.3f;
            }
            Assert.True(leftLeads && rightLeads, $"{state} does not step out with both feet");
        }
        // Mean sideways distance between the feet over the clip. It is signed, so samples with
        // crossed feet reduce it.
        float Width(string state)
        {
            var clip = ClipOf(state);
            return Times(clip).Average(t =>
            {
                body.Pose(clip, t);
                return body.Tip(B.RightLowerLeg).X - body.Tip(B.LeftLowerLeg).X;
            });
        }
        // Both are looping walks, so a longer clip means a slower cycle; at least a fifth longer
        // is demanded.
        Assert.True(ClipOf("Walking2").Length > ClipOf("Walking1").Length * 1.2f);
        Assert.True(Width("Walking2") > Width("Walking1") + 0.08f);
    }

    [Fact]
    public void Dances_AreThreeDifferentMoves()
    {
        var body = new Body();
        // Dance1: hands overhead the whole time while the hips sway from side to side
        var d1 = ClipOf("Dance1");
        var sway = new List<float>();
        foreach (var t in Times(d1))
        {
            body.Pose(d1, t);
            Assert.True(MathF.Min(body.Tip(B.LeftLowerArm).Y, body.Tip(B.RightLowerArm).Y) > body.Tip(B.Head).Y, $"Dance1 at {t:F2}: a hand is down");
            sway.Add(body.Joint(B.Hips).X);
        }
        // The span between the extremes is compared, so the sway need not be centred on X = 0.
        Assert.True(sway.Max() - sway.Min() > 0.1f);
        // Dance2: the hands meet in a clap twice a cycle and open wide between
        var d2 = ClipOf("Dance2");
        // ToArray runs the query once. Left deferred, each later Count, Max and Min would pose the
        // body through the whole clip again.
        var gaps = Times(d2).Select(t =>
        {
            body.Pose(d2, t);
            return Vector3.Distance(body.Tip(B.LeftLowerArm), body.Tip(B.RightLowerArm));
        }).ToArray();
        Assert.True(gaps.Count(g => g < 0.12f) >= 2 && gaps.Max() > 0.8f, $"Dance2's hands come within {gaps.Min():F2} m and open to {gaps.Max():F2} m");
        // Dance3: the hips twist both ways, and the body turns a full circle on the spot
        var d3 = ClipOf("Dance3");
        var headings = Times(d3).Select(t =>
        {
            body.Pose(d3, t);
            var f = body.Bone(B.Hips).Forward;
            // The heading is 0° towards +Z, 90° towards +X and ±180° towards −Z.
            return MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
        }).ToArray();
        Assert.True(headings.Max() > 20f && headings.Min() < -20f, "Dance3 does not twist both ways");
        // A turn through the back flips from +180° to −180°, so the absolute value is used to
        // recognise facing backwards from either side.
        Assert.True(headings.Count(h => MathF.Abs(h) > 150f) > 0, "Dance3 never faces backwards on its turn");
    }

    [Fact]
    public void Landing_CrouchesUnderTheImpact_ThenStandsForTheWalk()
    {
        var body = new Body();
        var clip = ClipOf("Landing");
        body.Pose(clip, 0f);
        var start = body.Joint(B.Hips).Y;
        // Only the first half second is searched, so a dip later in the clip cannot pass for the
        // crouch at the impact.
        var lowest = Times(clip).Where(t => t < 0.5f).Min(t =>
        {
            body.Pose(clip, t);
            return body.Joint(B.Hips).Y;
        });
        // The search above left the body in its last sampled pose, so the end pose has to be
        // applied before the hips are read again.
        body.Pose(clip, clip.Length);
        Assert.True(start - lowest > 0.2f, $"the hips only drop from {start:F2} to {lowest:F2}");
        Assert.True(body.Joint(B.Hips).Y > 0.88f, "the landing does not end standing");
    }
}
