/*
 * Runs small scenes through real physics steps to check what contact reports say and which
 * settings stop two colliders from touching. Each test builds its own TestEngine, places bodies
 * with PhysicsKit, steps a fixed number of 0.02 s frames and then reads the positions and the
 * ContactLog lists. Logs are attached before the first step, so that the first touch is among the
 * reports they collect. Where a contact must not happen, the tests read positions too: a body that
 * falls through the ground or keeps its overlap shows that nothing pushed it.
 */
using System.Numerics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Tests.Physics;

public sealed class ContactReportTests
{
    /// <summary>Keeps the body's vertical velocity as it was right before each step.</summary>
    private sealed class VelocityProbe : Component
    {
        public float LastY;

        /// <summary>
        /// The body is looked up on the probe's own object, so the probe needs a RigidBody beside
        /// it; without one this throws.
        /// </summary>
        protected internal override void OnPhysicsStep() => LastY = GetComponent<RigidBody>()!.Velocity.Y;
    }

    [Fact]
    public void ContactBegin_ReportsImpulseOfFirstStepOnce_ThenNothingWhileResting()
    {
        using var t = new TestEngine();
        // Layer 5 differs from the default 0, so the OtherLayer check below cannot pass on an
        // unset value.
        var ground = PhysicsKit.Ground(t.Engine, layer: 5);
        var groundLog = ground.AddComponent<ContactLog>();
        const float mass = 2f;
        var box = PhysicsKit.Box(t.Engine, "crate", new Vector3(0f, 1.2f, 0f), Vector3.One, mass);
        var boxLog = box.SceneObject.AddComponent<ContactLog>();
        var probe = box.SceneObject.AddComponent<VelocityProbe>();
        box.Velocity = new Vector3(0f, -6f, 0f);
        var speedBeforeImpact = 0f;
        // Stepping one frame at a time leaves the probe with the speed from just before the step
        // that made the contact. The box's underside starts 0.7 m up and covers at least 0.12 m a
        // step, so it lands in about six steps; the cap of 30 only ends the loop if no contact
        // comes.
        for (var i = 0; i < 30 && boxLog.Reports.Count == 0; i++)
        {
            t.Steps(1);
            speedBeforeImpact = -probe.LastY;
        }

        var report = Assert.Single(boxLog.Reports);
        Assert.True(speedBeforeImpact > 5.5f, $"hit at {speedBeforeImpact} m/s");
        // the contact stops the box and holds it against gravity for the rest of the step
        var expected = mass * (speedBeforeImpact + 9.81f * PhysicsKit.Step);
        // A hit at 7 m/s, for example, gives 2 × (7 + 9.81 × 0.02) = 14.4 N·s, and 5 percent of
        // that allows about 0.7 either way.
        Assert.InRange(report.Impulse, expected * 0.95f, expected * 1.05f);
        Assert.Equal("ground", report.Other.Name);
        // The ground has a collider but no RigidBody, so only Other identifies it.
        Assert.Null(report.OtherBody);
        Assert.Equal(5, report.OtherLayer);
        Assert.Same(box.GetComponent<BoxCollider>(), report.Collider);
        // The normal points towards the object that receives the report: up for the box here, down
        // for the ground below.
        Assert.Equal(1f, report.Normal.Y, 3);
        Assert.InRange(report.PointCount, 1, 4);
        for (var i = 0; i < report.PointCount; i++)
        {
            Assert.InRange(report.GetPoint(i).Y, -0.1f, 0.1f);
        }
        Assert.True(report.RelativeVelocity.Y < -5.5f);

        // One touch is reported to both objects, each with the other as its partner and with the
        // same impulse.
        var seenByGround = Assert.Single(groundLog.Reports);
        Assert.Same(box, seenByGround.OtherBody);
        Assert.Equal(-1f, seenByGround.Normal.Y, 3);
        Assert.Equal(report.Impulse, seenByGround.Impulse);

        // Three more seconds at rest must add no report, since only the beginning of a contact is
        // reported.
        t.Steps(150);
        Assert.Single(boxLog.Reports);
        Assert.Single(groundLog.Reports);
        Assert.InRange(box.Position.Y, 0.45f, 0.52f);
    }

    [Fact]
    public void ContactBegin_ReachesBodyObject_WhenColliderSitsOnAChild()
    {
        using var t = new TestEngine();
        PhysicsKit.Ground(t.Engine);
        var root = t.Engine.CreateObject("robot");
        root.Transform.Position = new Vector3(0f, 1f, 0f);
        root.AddComponent<RigidBody>().Mass = 10f;
        var rootLog = root.AddComponent<ContactLog>();
        var foot = t.Engine.CreateObject("foot", root.Transform);
        // The sphere's centre starts at 1 - 0.4 = 0.6, which leaves 0.4 m to fall. At rest it sits
        // one radius up, at 0.2, and the root 0.4 above it, at 0.6.
        foot.Transform.LocalPosition = new Vector3(0f, -0.4f, 0f);
        foot.AddComponent<SphereCollider>().Radius = 0.2f;
        var footLog = foot.AddComponent<ContactLog>();

        t.Steps(60);

        Assert.Equal("ground", Assert.Single(footLog.Reports).Other.Name);
        // The body's object hears of the contact too, but the report names the child's collider as
        // the one that was hit.
        Assert.Equal("foot", Assert.Single(rootLog.Reports).Collider.Name);
        // the body rests on its child's sphere: the centre of mass sits at the sphere
        Assert.Equal(0.6f, root.Transform.Position.Y, 1);
    }

    [Fact]
    public void LayerMatrix_PreventsContacts_AndDropsAnExistingOne()
    {
        using var t = new TestEngine();
        var physics = t.Engine.Physics;
        PhysicsKit.Ground(t.Engine);
        var ghost = PhysicsKit.Box(t.Engine, "ghost", new Vector3(-2f, 1f, 0f), Vector3.One);
        ghost.SceneObject.Layer = 8;
        var ghostLog = ghost.SceneObject.AddComponent<ContactLog>();
        var crate = PhysicsKit.Box(t.Engine, "crate", new Vector3(2f, 1f, 0f), Vector3.One);
        crate.SceneObject.Layer = 9;
        // The pair is set as (8, 0) and read back as (0, 8) below, so the matrix has to be
        // symmetric.
        physics.SetLayerCollision(8, 0, false);

        t.Steps(60);
        Assert.Empty(ghostLog.Reports);
        Assert.True(ghost.Position.Y < -2f);
        Assert.False(physics.GetLayerCollision(0, 8));
        Assert.True(physics.GetLayerCollision(0, 9));
        Assert.InRange(crate.Position.Y, 0.45f, 0.52f);

        // The crate is already resting here, so the change has to end a live contact and also wake
        // the crate if it has gone to sleep.
        physics.SetLayerCollision(0, 9, false);
        t.Steps(30);
        Assert.True(crate.Position.Y < 0f, "the resting contact was kept");
    }

    [Fact]
    public void LayerChange_MovesColliderToItsNewLayerFilter()
    {
        using var t = new TestEngine();
        PhysicsKit.Ground(t.Engine);
        // The crate is still on layer 0 at this point, so this setting does not affect it until
        // its layer changes.
        t.Engine.Physics.SetLayerCollision(0, 4, false);
        var crate = PhysicsKit.Box(t.Engine, "crate", new Vector3(0f, 1f, 0f), Vector3.One);
        t.Steps(40);
        Assert.InRange(crate.Position.Y, 0.45f, 0.52f);

        crate.SceneObject.Layer = 4;
        t.Steps(30);

        Assert.True(crate.Position.Y < 0f);
    }

    [Fact]
    public void SelfCollisionGroup_PreventsContactsBetweenBodiesOfOneGroup()
    {
        using var t = new TestEngine();
        // Without gravity, only the solver pushing overlapping boxes apart can change the distance
        // within a pair.
        t.Engine.Physics.Gravity = Vector3.Zero;
        // The boxes are 1 m wide with centres 0.5 m apart, so each pair starts half overlapped.
        // The pairs lie 5 m apart in z and cannot touch one another.
        RigidBody[] Pair(float z, int group)
        {
            var a = PhysicsKit.Box(t.Engine, "a", new Vector3(0f, 0f, z), Vector3.One);
            var b = PhysicsKit.Box(t.Engine, "b", new Vector3(0.5f, 0f, z), Vector3.One);
            a.SelfCollisionGroup = group;
            b.SelfCollisionGroup = group;
            return [a, b];
        }
        var limbs = Pair(0f, 7);
        // Both strangers carry group 0 and must still collide: an equal group of 0 does not count
        // as a shared one.
        var strangers = Pair(5f, 0);
        var limbLog = limbs[0].SceneObject.AddComponent<ContactLog>();
        var strangerLog = strangers[0].SceneObject.AddComponent<ContactLog>();

        t.Steps(20);

        Assert.Empty(limbLog.Reports);
        Assert.Equal(0.5f, limbs[1].Position.X - limbs[0].Position.X, 4);
        Assert.Single(strangerLog.Reports);
        Assert.True(strangers[1].Position.X - strangers[0].Position.X > 0.9f, "overlapping strangers are pushed apart");
    }

    [Fact]
    public void IgnoreCollision_LetsTwoCollidersPassThrough_UntilRestored()
    {
        using var t = new TestEngine();
        var ground = PhysicsKit.Ground(t.Engine);
        var crate = PhysicsKit.Box(t.Engine, "crate", new Vector3(0f, 1f, 0f), Vector3.One);
        var crateCollider = crate.GetComponent<BoxCollider>()!;
        var groundCollider = ground.GetComponent<BoxCollider>()!;
        t.Steps(40);
        Assert.InRange(crate.Position.Y, 0.45f, 0.52f);

        t.Engine.Physics.IgnoreCollision(crateCollider, groundCollider);
        // The colliders are passed in the opposite order to show that the ignored pair has no
        // direction.
        Assert.True(t.Engine.Physics.IsCollisionIgnored(groundCollider, crateCollider));
        t.Steps(10);
        // Ten steps are 0.2 s, in which the crate falls about 0.2 m from 0.5, clearly past the
        // limit.
        Assert.True(crate.Position.Y < 0.4f);

        t.Engine.Physics.IgnoreCollision(crateCollider, groundCollider, false);
        Assert.False(t.Engine.Physics.IsCollisionIgnored(crateCollider, groundCollider));
    }

    [Fact]
    public void Material_SetsFrictionOfTheContactPair()
    {
        using var t = new TestEngine();
        var ground = PhysicsKit.Ground(t.Engine);
        // The ground has no friction, yet the rubber box must stop. The pair's friction therefore
        // cannot be the smaller of the two values or their product, as both would be 0.
        ground.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial(0f, 0f);
        RigidBody Slider(float z, float friction)
        {
            var rb = PhysicsKit.Box(t.Engine, "slider", new Vector3(0f, 0.5f, z), Vector3.One);
            rb.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial(friction, 0f);
            rb.Velocity = new Vector3(4f, 0f, 0f);
            return rb;
        }
        var ice = Slider(-3f, 0f);
        var rubber = Slider(3f, 2f);

        // In this one second a box without friction covers 4 m. A box braked with a friction of 1
        // would stop after 16 / (2 × 9.81) = 0.8 m, so the two limits below leave room on both
        // sides.
        t.Steps(50);

        Assert.True(ice.Position.X > 3.5f, $"ice slid {ice.Position.X} m");
        Assert.True(rubber.Position.X < 1.5f, $"rubber slid {rubber.Position.X} m");
    }
}
