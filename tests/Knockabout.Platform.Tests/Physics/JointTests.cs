/*
 * Exercises ConfigurableJoint: how its drive holds or turns a body, and how it limits, breaks,
 * lets go and joins again. The joint sits on the body it moves and ties it to ConnectedBody, or to
 * the world when that is null. Arm builds the shoulder and forearm scene shared by several tests,
 * and Local gives the forearm's rotation relative to the upper arm. Those tests take the start
 * rotation before stepping, because targets and limits count from the pose in which the joint was
 * made.
 */
using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;

namespace Knockabout.Platform.Tests.Physics;

public sealed class JointTests
{
    /// <summary>
    /// The forearm's weight turns the elbow with about 2 × 9.81 × 0.3 = 5.9 N·m, which this drive
    /// must hold to within 1.5° below.
    /// </summary>
    private static readonly JointDrive Firm = new(2000f, 60f, 2000f);

    // A fixed (kinematic) upper arm at shoulder height and a 2 kg forearm held out horizontally
    // from the elbow at (0.3, 2, 0): gravity tries to swing it down.
    private static (RigidBody upper, RigidBody forearm, ConfigurableJoint elbow) Arm(TestEngine t, JointDrive drive)
    {
        var upper = PhysicsKit.Box(t.Engine, "upper", new Vector3(0f, 2f, 0f), new Vector3(0.6f, 0.1f, 0.1f), 3f);
        upper.IsKinematic = true;
        var forearm = PhysicsKit.Box(t.Engine, "forearm", new Vector3(0.6f, 2f, 0f), new Vector3(0.6f, 0.08f, 0.08f), 2f, upper.Transform);
        // The two boxes meet end to end at the elbow and would overlap as soon as the forearm
        // turns. Sharing a nonzero group keeps contacts from pushing against the joint.
        forearm.SelfCollisionGroup = upper.SelfCollisionGroup = 1;
        var elbow = forearm.SceneObject.AddComponent<ConfigurableJoint>();
        // The anchor is in the forearm's own space: 0.6 - 0.3 puts it at x = 0.3, the end of the
        // upper arm.
        elbow.Anchor = new Vector3(-0.3f, 0f, 0f);
        elbow.ConnectedBody = upper;
        elbow.AngularDrive = drive;
        return (upper, forearm, elbow);
    }

    /// <summary>
    /// The conjugate of a unit quaternion is its inverse, so this takes the parent's rotation out
    /// of the child's.
    /// </summary>
    private static Quaternion Local(RigidBody parent, RigidBody child) => Quaternion.Conjugate(parent.Rotation) * child.Rotation;

    [Fact]
    public void Drive_HoldsStartPose_WithIdentityTarget_WhereAnUndrivenJointSags()
    {
        using var t = new TestEngine();
        var (upper, forearm, elbow) = Arm(t, Firm);
        var start = Local(upper, forearm);
        t.Steps(100);
        Assert.True(elbow.IsConnected);
        Assert.True(MathX.Angle(start, Local(upper, forearm)) < 1.5f, $"held at {MathX.Angle(start, Local(upper, forearm))}°");

        // An all-zero drive gives no torque but leaves the anchor locked, so the forearm swings
        // about the elbow and does not fall away.
        elbow.AngularDrive = default;
        t.Steps(50);
        Assert.True(MathX.Angle(start, Local(upper, forearm)) > 30f, "without a drive the forearm hangs down");
    }

    [Theory]
    [InlineData(0f, 0f, 60f)]
    [InlineData(-45f, 20f, 0f)]
    [InlineData(30f, 30f, -30f)]
    public void Drive_ConvergesOnTargetRotation_WithinASecond(float x, float y, float z)
    {
        using var t = new TestEngine();
        var (upper, forearm, elbow) = Arm(t, Firm);
        var start = Local(upper, forearm);
        var target = MathX.Euler(x, y, z);

        elbow.TargetRotation = target;
        t.Steps(50);

        // The joint applies the target inversely: a target of 60° about Z leaves the forearm at
        // -60° about Z from its start.
        var wanted = start * Quaternion.Inverse(target);
        var error = MathX.Angle(wanted, Local(upper, forearm));
        Assert.True(error < 2f, $"{error}° off after 1 s");
        // the elbow stays together while the forearm turns
        var elbowOnForearm = forearm.Transform.TransformPoint(elbow.Anchor);
        Assert.True(Vector3.Distance(elbowOnForearm, new Vector3(0.3f, 2f, 0f)) < 0.01f);
    }

    [Fact]
    public void Drive_WithoutConnectedBody_HoldsTheWorldRotation()
    {
        using var t = new TestEngine();
        PhysicsKit.Ground(t.Engine);
        var post = PhysicsKit.Box(t.Engine, "post", new Vector3(0f, 1f, 0f), new Vector3(0.2f, 2f, 0.2f), 20f);
        var upright = post.SceneObject.AddComponent<ConfigurableJoint>();
        // With the position free, the joint holds only the rotation, and the post can slide along
        // the ground.
        upright.LinearLocked = false;
        upright.AngularDrive = new JointDrive(5000f, 300f, 5000f);
        // The push is 200 N·s on 20 kg, enough for 10 m/s, and acts at the top of the post, 1 m
        // above its centre, so it tips the post as well as moving it.
        post.AddForceAtPosition(new Vector3(200f, 0f, 0f), new Vector3(0f, 2f, 0f), ForceMode.Impulse);

        t.Steps(100);

        Assert.True(MathX.Angle(post.Rotation, Quaternion.Identity) < 2f);
        Assert.True(post.Position.X > 0.1f, "the post slid: its position is free");
    }

    [Fact]
    public void DestroyedOrDisabledJoint_LetsTheBodyFallAway()
    {
        using var t = new TestEngine();
        // The anchor lies 0.5 m above the lamp and no body is connected, so the lamp hangs from a
        // fixed point in the world at y = 3.5.
        RigidBody Hanging(float x, out ConfigurableJoint joint)
        {
            var lamp = PhysicsKit.Box(t.Engine, "lamp", new Vector3(x, 3f, 0f), new Vector3(0.3f));
            joint = lamp.SceneObject.AddComponent<ConfigurableJoint>();
            joint.Anchor = new Vector3(0f, 0.5f, 0f);
            return lamp;
        }
        var destroyed = Hanging(0f, out var j1);
        var disabled = Hanging(2f, out var j2);
        t.Steps(30);
        Assert.True(destroyed.Position.Y > 2.9f && disabled.Position.Y > 2.9f, "hanging from the world");
        Assert.Equal(2, t.Engine.Physics.ConnectedJointCount);

        t.Engine.Destroy(j1);
        j2.Enabled = false;
        // In 0.6 s a free body falls about 1.8 m, from 3 to roughly 1.2, which is below the limit
        // of 1.5.
        t.Steps(30);

        Assert.True(destroyed.Position.Y < 1.5f);
        Assert.True(disabled.Position.Y < 1.5f);
        Assert.False(j2.IsConnected);
        Assert.Equal(0, t.Engine.Physics.ConnectedJointCount);

        j2.Enabled = true; // joins again where the body is now
        var y = disabled.Position.Y;
        t.Steps(20);
        // Without the joint, 20 more steps would drop the lamp by at least 0.78 m, so 0.1 m is
        // enough to tell the two cases apart.
        Assert.True(disabled.Position.Y > y - 0.1f);
    }

    [Fact]
    public void Anchor_StaysPut_WhenAColliderJoinsABodyAfterItsJointWasMade()
    {
        using var t = new TestEngine();
        var (upper, forearm, _) = Arm(t, Firm);
        // These steps let the joint work before the collider is added, so the elbow position taken
        // next is that of a settled joint.
        t.Steps(5);
        var elbow = forearm.Transform.TransformPoint(new Vector3(-0.3f, 0f, 0f));
        // a second, off-centre collider moves the upper arm's centre of mass
        var pad = t.Engine.CreateObject("pad", upper.Transform);
        // Joint anchors have to stay fixed to the object. If they moved along with the centre of
        // mass, this pad would drag the elbow away.
        pad.Transform.LocalPosition = new Vector3(-0.4f, 0.2f, 0f);
        pad.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
        t.Steps(60);
        var after = forearm.Transform.TransformPoint(new Vector3(-0.3f, 0f, 0f));
        Assert.True(Vector3.Distance(elbow, after) < 0.01f, $"the elbow slid from {elbow} to {after}");
    }

    [Fact]
    public void ChangingConnectedBody_RecreatesTheJoint()
    {
        using var t = new TestEngine();
        var left = PhysicsKit.Box(t.Engine, "left", new Vector3(-1f, 3f, 0f), new Vector3(0.3f));
        left.IsKinematic = true;
        var right = PhysicsKit.Box(t.Engine, "right", new Vector3(1f, 3f, 0f), new Vector3(0.3f));
        right.IsKinematic = true;
        var weight = PhysicsKit.Box(t.Engine, "weight", new Vector3(-1f, 2f, 0f), new Vector3(0.3f));
        var rope = weight.SceneObject.AddComponent<ConfigurableJoint>();
        // The anchor is 1 m above the weight, which is exactly the centre of the left body.
        rope.Anchor = new Vector3(0f, 1f, 0f);
        rope.ConnectedBody = left;
        t.Steps(20);

        rope.ConnectedBody = right;
        for (var i = 1; i <= 50; i++)
        {
            // The right body travels 2 m in one second. The left one never moves, so a weight
            // still tied to it would stay near x = -1.
            right.MovePosition(new Vector3(1f + 0.04f * i, 3f, 0f));
            t.Steps(1);
        }

        Assert.True(weight.Position.X > 0f, "it follows the body it is now joined to");
        Assert.True(weight.Position.Y > 1.5f);
    }

    [Fact]
    public void SwingLimit_StopsTheForearmFromHangingDown()
    {
        using var t = new TestEngine();
        // With no drive, the limit alone has to hold the forearm up.
        var (upper, forearm, elbow) = Arm(t, default);
        elbow.Axis = Vector3.UnitX;
        elbow.SwingLimit = 20f;
        elbow.LimitsEnabled = true;
        var start = Local(upper, forearm);

        t.Steps(100);

        var swing = MathX.Angle(start, Local(upper, forearm));
        // The lower bound shows that the forearm did sag towards its limit; the upper one allows
        // 3° of give beyond 20.
        Assert.InRange(swing, 10f, 23f);
    }

    [Fact]
    public void BreakForce_BreaksTheJointUnderLoad()
    {
        using var t = new TestEngine();
        var light = PhysicsKit.Box(t.Engine, "light", new Vector3(0f, 3f, 0f), new Vector3(0.3f), 1f);
        var heavy = PhysicsKit.Box(t.Engine, "heavy", new Vector3(2f, 3f, 0f), new Vector3(0.3f), 20f);
        ConfigurableJoint Hook(RigidBody rb)
        {
            var j = rb.SceneObject.AddComponent<ConfigurableJoint>();
            j.Anchor = new Vector3(0f, 0.5f, 0f);
            j.BreakForce = 60f; // holds ~6 kg
            return j;
        }
        // The light box pulls with about 10 N and the heavy one with about 196 N, on either side
        // of the 60 N limit.
        var holds = Hook(light);
        var breaks = Hook(heavy);

        t.Steps(20);

        Assert.True(holds.IsConnected && !holds.IsBroken);
        Assert.True(breaks.IsBroken && !breaks.IsConnected);
        Assert.True(heavy.Position.Y < light.Position.Y - 0.5f);
    }
}
