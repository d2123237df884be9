/*
 * Drives rigid bodies through a test engine and compares poses, velocities and log counts with
 * hand-worked figures. Each test builds its own TestEngine, sets up bodies, advances time with
 * Steps and then reads the body and, where write-back matters, the scene Transform. A step lasts
 * 0.02 s, so 50 steps make one second, and several expected values rest on that. Tests that count
 * errors read ErrorCount before the bad input and compare against it, so errors from setup don't
 * matter.
 */
using System.Numerics;
using Jitter2.LinearMath;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Tests.Physics;

public sealed class RigidBodyTests
{
    /// <summary>
    /// The height is compared with no tolerance after each step, so a solver that merely pulls the
    /// body back to its height would fail. The pushes are random but seeded, so every run sees the
    /// same sequence.
    /// </summary>
    [Fact]
    public void FreezePositionY_KeepsHeightExact_UnderImpulsesAndCollisions()
    {
        using var t = new TestEngine();
        PhysicsKit.Ground(t.Engine);
        var hip = PhysicsKit.Box(t.Engine, "hip", new Vector3(0f, 1.1f, 0f), new Vector3(0.4f, 0.3f, 0.3f), 10f);
        hip.Constraints = RigidBodyConstraints.FreezePositionY;
        var wall = PhysicsKit.StaticBox(t.Engine, "wall", new Vector3(3f, 1f, 0f), new Vector3(0.5f, 3f, 3f));
        var startY = hip.Position.Y;
        var random = new Random(3);

        for (var i = 0; i < 200; i++)
        {
            // X runs from -0.2 to 0.8 before scaling, so the kicks drive the body towards the wall
            // at x = 3, while Y pushes up or down with equal chance. The largest X kick, 32 N·s on
            // 10 kg, adds 3.2 m/s.
            var kick = new Vector3(random.NextSingle() - 0.2f, random.NextSingle() * 2f - 1f, random.NextSingle() - 0.5f) * 40f;
            hip.AddForceAtPosition(kick, hip.Position + new Vector3(0.2f, 0.1f, 0f), ForceMode.Impulse);
            t.Steps(1);
            Assert.Equal(startY, hip.Position.Y);
        }
        Assert.True(MathF.Abs(hip.Position.X) > 0.5f, "the free axes still move");
        Assert.True(MathX.Angle(hip.Rotation, Quaternion.Identity) > 5f, "rotation stays free");
        Assert.Equal(startY, hip.Transform.Position.Y);
        _ = wall;
    }

    /// <summary>
    /// Contact with a 30° slope would turn an upright crate, so an unchanged orientation after 2.4
    /// s shows the lock holds. The height check rules out a crate that never fell from y = 2.
    /// </summary>
    [Fact]
    public void FreezeRotation_KeepsOrientation_WhileFalling()
    {
        using var t = new TestEngine();
        PhysicsKit.Ground(t.Engine);
        var ramp = PhysicsKit.StaticBox(t.Engine, "ramp", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 0.2f, 2f));
        ramp.Transform.Rotation = MathX.Euler(0f, 0f, 30f);
        var crate = PhysicsKit.Box(t.Engine, "crate", new Vector3(0.3f, 2f, 0f), new Vector3(0.5f), 2f);
        crate.Constraints = RigidBodyConstraints.FreezeRotation;

        t.Steps(120);

        Assert.True(MathX.Angle(crate.Rotation, Quaternion.Identity) < 0.01f);
        Assert.True(crate.Position.Y < 1.5f, "it fell onto the ramp");
    }

    /// <summary>
    /// Each step gets a new target 0.04 m further on, which is 2 m/s, and the pusher must reach it
    /// within that same step. The crate is moved along X only by the pusher's contact.
    /// </summary>
    [Fact]
    public void KinematicMovePosition_ReachesTarget_AndPushesDynamicBody()
    {
        using var t = new TestEngine();
        PhysicsKit.Ground(t.Engine);
        var pusher = PhysicsKit.Box(t.Engine, "pusher", new Vector3(-2f, 0.5f, 0f), new Vector3(1f, 1f, 1f));
        pusher.IsKinematic = true;
        var crate = PhysicsKit.Box(t.Engine, "crate", new Vector3(0f, 0.5f, 0f), new Vector3(0.8f), 5f);
        t.Steps(5);

        for (var i = 1; i <= 100; i++)
        {
            pusher.MovePosition(new Vector3(-2f + 0.04f * i, 0.5f, 0f));
            t.Steps(1);
            Assert.Equal(-2f + 0.04f * i, pusher.Position.X, 3);
        }
        // No move is requested during these steps, so the pusher must hold its last target, -2 +
        // 0.04 * 100 = 2, and not coast on with the speed of the last move.
        t.Steps(10);

        Assert.Equal(2f, pusher.Position.X, 3);
        Assert.Equal(0.5f, pusher.Position.Y, 3);
        Assert.Equal(Vector3.Zero, pusher.Velocity); // stops once no move is asked for
        // The pusher's front face ends at 2 + 0.5 = 2.5, which puts a touching crate of half-width
        // 0.4 at about 2.9. The limit of 2.3 leaves slack for overlap.
        Assert.True(crate.Position.X > 2.3f, $"crate at {crate.Position.X}");
    }

    /// <summary>
    /// The whole quarter turn has to be complete after a single step, both in the body and in the
    /// Transform.
    /// </summary>
    [Fact]
    public void KinematicMoveRotation_TurnsInOneStep()
    {
        using var t = new TestEngine();
        var door = PhysicsKit.Box(t.Engine, "door", Vector3.Zero, new Vector3(1f, 2f, 0.1f));
        door.IsKinematic = true;
        var target = MathX.Euler(0f, 90f, 0f);

        door.MoveRotation(target);
        t.Steps(1);

        Assert.True(MathX.Angle(door.Rotation, target) < 0.05f);
        Assert.True(MathX.Angle(door.Transform.Rotation, target) < 0.05f);
    }

    /// <summary>
    /// A Transform written between steps relocates the body without changing its speed. The next
    /// step then adds 1 m/s * 0.02 s, so x becomes 10.02, and y stays 5 because gravity is off.
    /// </summary>
    [Fact]
    public void MovedTransform_TeleportsBody_AndKeepsItsVelocity()
    {
        using var t = new TestEngine();
        var rb = PhysicsKit.Box(t.Engine, "crate", Vector3.Zero, Vector3.One);
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1f, 0f, 0f);
        t.Steps(5);

        rb.Transform.Position = new Vector3(10f, 5f, 0f);
        t.Steps(1);

        Assert.Equal(10.02f, rb.Position.X, 4);
        Assert.Equal(5f, rb.Position.Y, 4);
        Assert.Equal(1f, rb.Velocity.X, 4);
    }

    /// <summary>
    /// The child is parented in the scene but simulated as a body of its own. If its Transform were
    /// written before the parent's, moving and turning the parent afterwards would drag the child
    /// away from its simulated pose.
    /// </summary>
    [Fact]
    public void NestedBodies_WriteBackParentsFirst_SoChildWorldPoseIsRight()
    {
        using var t = new TestEngine();
        var parent = PhysicsKit.Box(t.Engine, "pelvis", new Vector3(0f, 10f, 0f), new Vector3(0.5f));
        var child = PhysicsKit.Box(t.Engine, "chest", new Vector3(0f, 12f, 0f), new Vector3(0.5f), parent: parent.Transform);
        parent.UseGravity = false;
        parent.Velocity = new Vector3(3f, 0f, 0f);
        parent.AngularVelocity = new Vector3(0f, 2f, 0f);
        child.Velocity = new Vector3(0f, 0f, -2f);

        t.Steps(50);

        Assert.True(Vector3.Distance(child.Transform.Position, child.WorldCenterOfMass) < 1e-4f);
        Assert.True(Vector3.Distance(parent.Transform.Position, new Vector3(3f, 10f, 0f)) < 1e-3f);
        Assert.True(MathX.Angle(child.Transform.Rotation, child.Rotation) < 0.01f);
    }

    /// <summary>
    /// Each round puts NaN into the velocity and expects the next step to restore the resting pose
    /// with zero velocity. Only the first round logs, so three rounds raise the error count by one.
    /// </summary>
    [Fact]
    public void NonFiniteState_IsResetToLastGoodPose_AndLoggedOncePerBody()
    {
        using var t = new TestEngine();
        PhysicsKit.Ground(t.Engine);
        var rb = PhysicsKit.Box(t.Engine, "crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        t.Steps(10);
        var rest = rb.Position;
        var errors = t.Engine.Log.ErrorCount;

        for (var round = 0; round < 3; round++)
        {
            // no public setter lets a NaN in: reach into the library's state
            rb.Body!.Native.Velocity = new JVector(float.NaN, 0f, 0f);
            t.Steps(1);
            Assert.True(Vector3.Distance(rest, rb.Position) < 1e-3f);
            Assert.Equal(Vector3.Zero, rb.Velocity);
        }
        Assert.Equal(errors + 1, t.Engine.Log.ErrorCount);
        Assert.Contains(t.Engine.Log.Recent, e => e.Message.Contains("'crate' reached a non-finite state"));

        t.Steps(50);
        Assert.InRange(rb.Position.Y, 0.45f, 0.52f); // still standing on the ground afterwards
    }

    /// <summary>
    /// Linear speed goes over its limit twice and angular speed once, yet one error is expected for
    /// the body. The linear limit is set to 50 here; the angular one is left alone, and the
    /// asserted range places it at about 100.
    /// </summary>
    [Fact]
    public void RunawaySpeed_IsClamped_AndLoggedOnce()
    {
        using var t = new TestEngine();
        t.Engine.Physics.MaxLinearSpeed = 50f;
        var rb = PhysicsKit.Box(t.Engine, "bullet", Vector3.Zero, new Vector3(0.1f));
        rb.UseGravity = false;
        var errors = t.Engine.Log.ErrorCount;

        rb.Velocity = new Vector3(400f, 0f, 0f);
        rb.AngularVelocity = new Vector3(0f, 500f, 0f);
        t.Steps(2);
        rb.Velocity = new Vector3(0f, 300f, 0f);
        t.Steps(1);

        Assert.Equal(50f, rb.Velocity.Length(), 2);
        Assert.InRange(rb.AngularVelocity.Length(), 99f, 100.001f); // clamped, then a little angular drag
        Assert.Equal(errors + 1, t.Engine.Log.ErrorCount);
    }

    /// <summary>
    /// Four bad calls give four errors, and each call is dropped whole: the step that follows runs
    /// with the earlier velocity and the mass of 1 the box started with.
    /// </summary>
    [Fact]
    public void NonFiniteInput_IsRefusedWithALoggedError()
    {
        using var t = new TestEngine();
        var rb = PhysicsKit.Box(t.Engine, "crate", Vector3.Zero, Vector3.One);
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1f, 0f, 0f);
        var errors = t.Engine.Log.ErrorCount;

        rb.AddForce(new Vector3(float.NaN, 0f, 0f));
        rb.AddTorque(new Vector3(0f, float.PositiveInfinity, 0f), ForceMode.Impulse);
        rb.Velocity = new Vector3(float.NaN, 0f, 0f);
        rb.Mass = -3f;
        t.Steps(1);

        Assert.Equal(4, t.Engine.Log.ErrorCount - errors);
        Assert.Equal(new Vector3(1f, 0f, 0f), rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        Assert.Equal(1f, rb.Mass);
    }

    /// <summary>
    /// Force and Impulse are divided by the 4 kg mass and the other two modes are not, while Force
    /// and Acceleration also scale with the step time. That is why four different amounts reach the
    /// same speed.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f, 1f)]           // 10 N on 4 kg for 0.4 s: 1 m/s
    [InlineData(ForceMode.Acceleration, 2.5f, 1f)]   // 2.5 m/s² for 0.4 s
    [InlineData(ForceMode.Impulse, 0.2f, 1f)]        // 0.2 N·s per step, 20 steps, on 4 kg
    [InlineData(ForceMode.VelocityChange, 0.05f, 1f)] // 0.05 m/s per step, 20 steps
    public void AddForce_ChangesVelocityByItsMode(ForceMode mode, float amount, float expectedSpeed)
    {
        using var t = new TestEngine();
        var rb = PhysicsKit.Box(t.Engine, "crate", Vector3.Zero, Vector3.One, 4f);
        rb.UseGravity = false;

        for (var i = 0; i < 20; i++)
        {
            // Added again before each step because a force lasts for one step only; one that
            // persisted would pile up and overshoot 1 m/s.
            rb.AddForce(new Vector3(amount, 0f, 0f), mode);
            t.Steps(1);
        }

        Assert.Equal(expectedSpeed, rb.Velocity.X, 3);
    }

    /// <summary>
    /// The forces are set once and act on every step. On 2 kg, the 4 N world force gives 2 m/s²
    /// along Y and the 2 N local force gives 1 m/s² along world X, so after one second the speeds
    /// have those same values.
    /// </summary>
    [Fact]
    public void ConstantForce_PushesEveryStep_InWorldAndLocalAxes()
    {
        using var t = new TestEngine();
        var rb = PhysicsKit.Box(t.Engine, "rocket", Vector3.Zero, Vector3.One, 2f);
        rb.UseGravity = false;
        rb.Transform.Rotation = MathX.Euler(0f, 90f, 0f); // local +Z is world +X
        var thrust = rb.SceneObject.AddComponent<Knockabout.Platform.Physics.ConstantForce>();
        thrust.Force = new Vector3(0f, 4f, 0f);
        thrust.RelativeForce = new Vector3(0f, 0f, 2f);

        t.Steps(50); // 1 s

        Assert.Equal(2f, rb.Velocity.Y, 2);
        Assert.Equal(1f, rb.Velocity.X, 2);
    }

    /// <summary>
    /// The centre of mass follows the collider's Center and not the object's origin, so an object
    /// at (0, 2, 0) has it at (0.3, 2, 0). It is read before any step, so it must be right as soon
    /// as the components are set up.
    /// </summary>
    [Fact]
    public void MassAndInertia_ComeFromColliders_AboutTheirCentreOfMass()
    {
        using var t = new TestEngine();
        // a limb whose origin is its joint: the collider hangs below the origin
        var limb = t.Engine.CreateObject("forearm");
        limb.Transform.Position = new Vector3(0f, 2f, 0f);
        var rb = limb.AddComponent<RigidBody>();
        rb.Mass = 3f;
        var capsule = limb.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.05f;
        capsule.Height = 0.6f;
        capsule.Direction = CapsuleDirection.X;
        capsule.Center = new Vector3(0.3f, 0f, 0f);
        var elbow = limb.AddComponent<ConfigurableJoint>(); // to the world, at the origin

        Assert.Equal(new Vector3(0.3f, 0f, 0f), rb.CenterOfMass);
        Assert.Equal(new Vector3(0.3f, 2f, 0f), rb.WorldCenterOfMass);
        t.Steps(25);

        // gravity acts at the centre of mass, so the horizontal forearm swings down about the elbow
        Assert.True(Vector3.Distance(limb.Transform.Position, new Vector3(0f, 2f, 0f)) < 0.01f);
        Assert.True(rb.WorldCenterOfMass.Y < 1.85f, $"centre of mass at {rb.WorldCenterOfMass}");
        Assert.Equal(0.3f, Vector3.Distance(rb.WorldCenterOfMass, limb.Transform.Position), 2);
        _ = elbow;
    }

    /// <summary>
    /// Plain settings are carried over by value, but ConnectedBody points at the template's pelvis
    /// and has to be redirected to the copy's own. Copied as it stands, it would tie the new thigh
    /// to a body outside the world.
    /// </summary>
    [Fact]
    public void Template_CopiesBodyColliderAndJointSettings_WithJointMappedToTheCopy()
    {
        using var t = new TestEngine();
        var template = SceneObject.CreateTemplate("ragdoll");
        var pelvis = template.AddComponent<RigidBody>();
        pelvis.Mass = 12f;
        pelvis.Drag = 0.5f;
        pelvis.SelfCollisionGroup = 4;
        pelvis.Constraints = RigidBodyConstraints.FreezeRotationY;
        template.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.2f, 0.2f);
        var thigh = template.CreateChild("thigh");
        thigh.Transform.LocalPosition = new Vector3(0f, -0.4f, 0f);
        thigh.AddComponent<RigidBody>().Mass = 6f;
        var capsule = thigh.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.08f;
        capsule.Height = 0.45f;
        var hip = thigh.AddComponent<ConfigurableJoint>();
        hip.ConnectedBody = pelvis;
        hip.Anchor = new Vector3(0f, 0.2f, 0f);
        hip.AngularDrive = new JointDrive(800f, 40f, 500f);
        hip.TargetRotation = MathX.Euler(10f, 0f, 0f);

        var copy = t.Engine.Instantiate(template, new Vector3(0f, 3f, 0f), Quaternion.Identity);

        var body = copy.GetComponent<RigidBody>()!;
        Assert.Equal(12f, body.Mass);
        Assert.Equal(0.5f, body.Drag);
        Assert.Equal(4, body.SelfCollisionGroup);
        Assert.Equal(RigidBodyConstraints.FreezeRotationY, body.Constraints);
        // No step has run yet, so the body must have joined the world during Instantiate.
        Assert.True(body.IsInWorld);
        Assert.Equal(new Vector3(0.3f, 0.2f, 0.2f), copy.GetComponent<BoxCollider>()!.Size);
        var joint = copy.Transform.Find("thigh")!.SceneObject.GetComponent<ConfigurableJoint>()!;
        Assert.Same(body, joint.ConnectedBody);
        Assert.Equal(800f, joint.AngularDrive.PositionSpring);
        Assert.True(MathX.Angle(joint.TargetRotation, MathX.Euler(10f, 0f, 0f)) < 0.01f);
        Assert.True(joint.IsConnected);
        Assert.Equal(0.45f, copy.Transform.Find("thigh")!.SceneObject.GetComponent<CapsuleCollider>()!.Height);
        // The template is only a source for copies, so its own body must stay out of the
        // simulation.
        Assert.False(pelvis.IsInWorld);
    }
}
