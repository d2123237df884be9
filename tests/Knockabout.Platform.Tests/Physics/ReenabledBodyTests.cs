/*
 * Switches bodies off and on, by object or by component, and checks what the rest of the physics
 * world sees of them. Ball builds the body most tests use, and contact logs, trigger logs, ray
 * queries and body counts serve as evidence. Many checks follow a switch directly, without a step
 * between, because leaving and joining the world has to take effect at once. Other results, such
 * as new contacts, trigger events and destroyed objects, are read after further steps.
 */
using System.Numerics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Tests.Physics;

/// <summary>
/// A body whose object is switched off and on again (a pooled object's life): while off it is
/// nowhere, and back on it collides, triggers and joins its joints as a new body would.
/// </summary>
public sealed class ReenabledBodyTests
{
    /// <summary>
    /// With a radius of 0.25, a ball at rest on the ground has its centre near y = 0.25.
    /// </summary>
    private static RigidBody Ball(TestEngine t, string name, Vector3 position)
    {
        var o = t.Engine.CreateObject(name);
        o.Transform.Position = position;
        var rb = o.AddComponent<RigidBody>();
        o.AddComponent<SphereCollider>().Radius = 0.25f;
        return rb;
    }

    [Fact]
    public void DisabledBody_TouchesNothing_AndComesBackStillWithFreshContacts()
    {
        using var t = new TestEngine();
        PhysicsKit.Ground(t.Engine);
        var ball = Ball(t, "ball", new Vector3(0f, 1f, 0f));
        var ballLog = ball.SceneObject.AddComponent<ContactLog>();
        var collider = ball.GetComponent<SphereCollider>()!;
        t.Steps(60);
        Assert.Single(ballLog.Reports);
        Assert.InRange(ball.Position.Y, 0.2f, 0.27f);

        // switched off while moving
        ball.Velocity = new Vector3(4f, 0f, 0f);
        ball.SceneObject.SetActive(false);
        Assert.False(ball.IsInWorld);
        Assert.False(collider.IsInWorld);
        Assert.True(t.Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("ground", hit.Collider.Name);
        var overlaps = new List<Collider>();
        // The query sphere reaches down only to y = 0.05, so the ground stays out of it and the
        // expected count is 0.
        Assert.Equal(0, t.Engine.Physics.OverlapSphere(new Vector3(0f, 0.25f, 0f), 0.2f, overlaps));
        // a crate dropped where the ball lay lands on the ground, not on the ball
        var crate = PhysicsKit.Box(t.Engine, "crate", new Vector3(0f, 2f, 0f), Vector3.One);
        var crateLog = crate.SceneObject.AddComponent<ContactLog>();
        t.Steps(90);
        Assert.Equal(["ground"], crateLog.Reports.Select(r => r.Other.Name));
        Assert.InRange(crate.Position.Y, 0.45f, 0.52f);
        Assert.Single(ballLog.Reports);
        t.Engine.Destroy(crate.SceneObject);
        // The step lets the destroyed crate leave the world before the ball returns to the same
        // place.
        t.Steps(1);

        // back where it lay: still, and a new contact with the ground is reported (an old one
        // left behind would report nothing)
        ball.SceneObject.SetActive(true);
        Assert.True(ball.IsInWorld);
        Assert.Equal(Vector3.Zero, ball.Velocity);
        Assert.Equal(Vector3.Zero, ball.AngularVelocity);
        t.Steps(3);
        Assert.Equal(2, ballLog.Reports.Count);
        Assert.Equal("ground", ballLog.Reports[1].Other.Name);
        // Had the old 4 m/s survived, three steps would have carried the ball about 0.24 m.
        Assert.InRange(ball.Position.X, -0.01f, 0.01f);

        // off, moved, on: it starts from its new place at rest and falls from there
        ball.SceneObject.SetActive(false);
        ball.Transform.Position = new Vector3(3f, 1.5f, 1f);
        ball.SceneObject.SetActive(true);
        // Read without a step, so the body has to take over the transform's position at the moment
        // it is switched on.
        Assert.Equal(new Vector3(3f, 1.5f, 1f), ball.Position);
        t.Steps(2);
        Assert.True(ball.Position.Y < 1.5f && ball.Velocity.Y < 0f, "gravity acts again");
        Assert.Equal(0f, ball.Velocity.X);
        t.Steps(60);
        Assert.Equal(3, ballLog.Reports.Count);
        Assert.InRange(ball.Position.Y, 0.2f, 0.27f);
        Assert.Equal(3f, ball.Position.X, 2);
    }

    [Fact]
    public void DisabledBody_LeavesItsTrigger_AndEntersAgain_WhenEnabledInside()
    {
        using var t = new TestEngine();
        var zone = PhysicsKit.StaticBox(t.Engine, "zone", Vector3.Zero, new Vector3(3f, 3f, 3f), trigger: true);
        var zoneLog = zone.AddComponent<TriggerLog>();
        var ball = Ball(t, "ball", Vector3.Zero);
        // Without gravity the ball stays at the centre of the zone, so only the switching can
        // cause events.
        ball.UseGravity = false;
        t.Steps(3);
        Assert.Equal(["enter:ball"], zoneLog.Events);

        ball.SceneObject.SetActive(false);
        // The exit is reported although the ball never moved: being switched off counts as
        // leaving.
        t.Steps(3);
        Assert.Equal(["enter:ball", "exit:ball"], zoneLog.Events);

        ball.SceneObject.SetActive(true);
        t.Steps(3);
        Assert.Equal(["enter:ball", "exit:ball", "enter:ball"], zoneLog.Events);

        // enabled again outside: nothing enters
        ball.SceneObject.SetActive(false);
        ball.Transform.Position = new Vector3(10f, 0f, 0f);
        ball.SceneObject.SetActive(true);
        t.Steps(3);
        // The last exit comes from switching off inside the zone; the return at x = 10 adds
        // nothing.
        Assert.Equal(["enter:ball", "exit:ball", "enter:ball", "exit:ball"], zoneLog.Events);
    }

    [Fact]
    public void DisabledBody_LetsGoOfItsJoint_AndHangsFromItAgain_WhenEnabled()
    {
        using var t = new TestEngine();
        var lamp = PhysicsKit.Box(t.Engine, "lamp", new Vector3(0f, 3f, 0f), new Vector3(0.3f));
        var joint = lamp.SceneObject.AddComponent<ConfigurableJoint>();
        joint.Anchor = new Vector3(0f, 0.5f, 0f);
        t.Steps(30);
        Assert.True(lamp.Position.Y > 2.9f);

        lamp.SceneObject.SetActive(false);
        // The joint is counted out at once, before another step runs.
        Assert.Equal(0, t.Engine.Physics.ConnectedJointCount);
        t.Steps(5);
        lamp.SceneObject.SetActive(true);
        Assert.True(joint.IsConnected);
        t.Steps(60);
        Assert.True(lamp.Position.Y > 2.9f, $"hanging again at {lamp.Position.Y}");

        // the joint still lets go when it goes: the body is not held by a joint it no longer has
        t.Engine.Destroy(joint);
        // Within 0.6 s a free lamp falls about 1.8 m, well below the limit.
        t.Steps(30);
        Assert.True(lamp.Position.Y < 1.5f);
    }

    [Fact]
    public void Destroying_ADisabledBody_TakesItOutOfTheLibraryWorld()
    {
        using var t = new TestEngine();
        var native = t.Engine.Physics.Native;
        // Later counts are compared with this one, so bodies the world holds from the start do not
        // matter.
        var before = native.RigidBodies.Count;
        var ball = Ball(t, "ball", Vector3.Zero);
        Assert.Equal(before + 1, native.RigidBodies.Count);
        ball.SceneObject.SetActive(false);
        ball.SceneObject.SetActive(true);
        ball.SceneObject.SetActive(false);
        // Switching off keeps the library's body for reuse, so the count stays the same over
        // several switches. Only Destroy removes it.
        Assert.Equal(before + 1, native.RigidBodies.Count);

        t.Engine.Destroy(ball.SceneObject);
        t.Steps(1);
        Assert.Equal(before, native.RigidBodies.Count);

        var other = Ball(t, "other", Vector3.Zero);
        t.Engine.Destroy(other); // the component alone, while enabled
        t.Steps(1);
        // its collider stays, on a static body of its own in place of the destroyed one
        Assert.True(other.SceneObject.GetComponent<SphereCollider>()!.IsInWorld);
        // The total is one above the start again, but the body counted is now the static one that
        // holds the collider.
        Assert.Equal(before + 1, native.RigidBodies.Count);
    }

    [Fact]
    public void BodyComponentSwitchedOffAndOn_LeavesNoEmptyStaticHolderBehind()
    {
        using var t = new TestEngine();
        var physics = t.Engine.Physics;
        var ball = Ball(t, "ball", new Vector3(0f, 2f, 0f));
        var collider = ball.GetComponent<SphereCollider>()!;
        var natives = physics.Native.RigidBodies.Count;
        for (var i = 0; i < 3; i++)
        {
            // Only the component goes off here, not the object, so the collider remains in the
            // world and needs a static body to hold it.
            ball.Enabled = false; // the collider stays, static where it is
            Assert.Null(collider.AttachedRigidBody);
            Assert.Equal(1, physics.StaticColliderCount);
            t.Steps(5);
            // The height is compared exactly: a static collider must not fall at all in these five
            // steps.
            Assert.Equal(2f, ball.Transform.Position.Y);

            ball.Enabled = true;
            Assert.Same(ball, collider.AttachedRigidBody);
            Assert.Equal(0, physics.StaticColliderCount);
            // The static holder has to be gone again; if one were left behind in each round, this
            // count would grow.
            Assert.Equal(natives, physics.Native.RigidBodies.Count);
        }
        t.Steps(10);
        Assert.True(ball.Position.Y < 2f, "falls with its collider");
    }

    [Fact]
    public void ColliderThatChangedWhileOff_ComesBackAtItsNewSize()
    {
        using var t = new TestEngine();
        PhysicsKit.Ground(t.Engine);
        var ball = Ball(t, "ball", new Vector3(0f, 1f, 0f));
        t.Steps(60);
        ball.SceneObject.SetActive(false);
        // The collider is out of the world when its radius changes, so the new size has to be
        // picked up on its return.
        ball.GetComponent<SphereCollider>()!.Radius = 0.5f;
        ball.SceneObject.SetActive(true);
        t.Steps(60);
        Assert.InRange(ball.Position.Y, 0.45f, 0.52f);

        ball.SceneObject.SetActive(false);
        // The scale doubles the radius of 0.5, so the ball now rests with its centre at y = 1.
        ball.Transform.LocalScale = new Vector3(2f);
        ball.SceneObject.SetActive(true);
        t.Steps(60);
        Assert.InRange(ball.Position.Y, 0.95f, 1.02f);
    }

    [Fact]
    public void PooledBody_SwitchedOffAndOnAgain_AllocatesNothing()
    {
        using var t = new TestEngine();
        PhysicsKit.Ground(t.Engine);
        var ball = Ball(t, "ball", new Vector3(0f, 1f, 0f));
        // The list gets its room in advance, because growing it while reports come in would count
        // as an allocation.
        ball.SceneObject.AddComponent<ContactLog>().Reports = new List<ContactReport>(1024);
        void Cycles(int n)
        {
            for (var i = 0; i < n; i++)
            {
                ball.SceneObject.SetActive(false);
                // The ball starts 0.05 m above its resting height, which it falls in about 0.1 s,
                // so the ten steps of each cycle are enough to land.
                ball.Transform.Position = new Vector3(i % 3, 0.3f, 0f);
                ball.SceneObject.SetActive(true);
                ball.AddForce(new Vector3(0f, 0f, 1f), ForceMode.Impulse);
                t.Steps(10); // lands: a new contact every time
            }
        }
        // A first run lets code be compiled and reusable buffers grow before anything is measured.
        Cycles(20);
        var reports = ball.GetComponent<ContactLog>()!.Reports.Count;

        var allocated = AllocationProbe.LeastAllocated(() => Cycles(20));

        // This rules out a zero that comes from nothing happening. It is a lower bound, so it
        // holds however many times the probe runs the cycles.
        Assert.True(ball.GetComponent<ContactLog>()!.Reports.Count >= reports + 20, $"every cycle lands: {reports} then {ball.GetComponent<ContactLog>()!.Reports.Count}");
        Assert.Equal(0, allocated);
    }
}
