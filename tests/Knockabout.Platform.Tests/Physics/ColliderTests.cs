/*
 * Checks how colliders, bodies and joints enter the physics world and follow later changes to
 * their objects. PhysicsKit and the engine build small scenes, Steps advances the simulation, and
 * raycasts, overlaps and transforms show the result. Several tests add or remove components in an
 * unusual order, because a collider has to move between static and body-owned as its RigidBody
 * comes and goes. Expected distances follow from box sizes and centres.
 */
using System.Numerics;
using Knockabout.Platform.Physics;

namespace Knockabout.Platform.Tests.Physics;

public sealed class ColliderTests
{
    [Fact]
    public void Collider_JoinsABodyAddedLater_AndTurnsStaticWhenTheBodyGoes()
    {
        using var t = new TestEngine();
        PhysicsKit.Ground(t.Engine);
        var crate = PhysicsKit.StaticBox(t.Engine, "crate", new Vector3(0f, 3f, 0f), Vector3.One);
        var collider = crate.GetComponent<BoxCollider>()!;
        t.Steps(10);
        Assert.Null(collider.AttachedRigidBody);
        Assert.Equal(3f, crate.Transform.Position.Y);
        // The two are the ground and the crate: a collider without a body counts as static and
        // does not fall.
        Assert.Equal(2, t.Engine.Physics.StaticColliderCount);

        var rb = crate.AddComponent<RigidBody>();
        // The collider must join the new body at once; no step runs between adding the body and
        // this check.
        Assert.Same(rb, collider.AttachedRigidBody);
        // the crate's static holder goes with it: only the ground is left static
        Assert.Equal(1, t.Engine.Physics.StaticColliderCount);
        t.Steps(30);
        Assert.True(crate.Transform.Position.Y < 2.5f, "the body falls with its collider");

        t.Engine.Destroy(rb);
        // One step lets the removal take effect before the height is noted. The twenty steps after
        // it must leave that height unchanged.
        t.Steps(1);
        var y = crate.Transform.Position.Y;
        t.Steps(20);
        Assert.Null(collider.AttachedRigidBody);
        Assert.True(collider.IsInWorld);
        Assert.Equal(2, t.Engine.Physics.StaticColliderCount);
        Assert.Equal(y, crate.Transform.Position.Y);
        Assert.True(t.Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(collider, hit.Collider);
    }

    [Fact]
    public void Joint_AddedBeforeItsBody_ConnectsOnceTheBodyIsThere()
    {
        using var t = new TestEngine();
        var lamp = t.Engine.CreateObject("lamp");
        lamp.Transform.Position = new Vector3(0f, 3f, 0f);
        var joint = lamp.AddComponent<ConfigurableJoint>();
        // The anchor is half a unit above the lamp's centre, at (0, 3.5, 0) in the world. If the
        // joint stayed unconnected, the lamp would fall well below the 2.9 checked later.
        joint.Anchor = new Vector3(0f, 0.5f, 0f);
        Assert.False(joint.IsConnected);

        lamp.AddComponent<RigidBody>();
        lamp.AddComponent<SphereCollider>().Radius = 0.2f;
        t.Steps(30);

        Assert.True(joint.IsConnected);
        Assert.True(lamp.Transform.Position.Y > 2.9f);
    }

    [Fact]
    public void MovedStaticCollider_IsFoundWhereItIsNow()
    {
        using var t = new TestEngine();
        var platform = PhysicsKit.StaticBox(t.Engine, "platform", Vector3.Zero, new Vector3(2f, 0.2f, 2f));
        t.Steps(1);

        platform.Transform.Position = new Vector3(10f, 0f, 0f);
        // The step carries the new transform into the physics world before the rays look for the
        // platform.
        t.Steps(1);

        Assert.False(t.Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _));
        Assert.True(t.Engine.Physics.Raycast(new Vector3(10f, 5f, 0f), -Vector3.UnitY, out var hit));
        // The platform is 0.2 thick, so its top is at 0.1 and a ray from height 5 travels 4.9.
        Assert.Equal(4.9f, hit.Distance, 3);
    }

    [Fact]
    public void ChangedSize_RebuildsTheShape()
    {
        using var t = new TestEngine();
        var pillar = PhysicsKit.StaticBox(t.Engine, "pillar", Vector3.Zero, Vector3.One);
        var box = pillar.GetComponent<BoxCollider>()!;

        // Height 6 around a centre at 1 spans -2 to 4, so the ray from 10 hits after 6. No step
        // runs, so queries must see the new shape immediately.
        box.Size = new Vector3(1f, 6f, 1f);
        box.Center = new Vector3(0f, 1f, 0f);

        Assert.True(box.TryGetBounds(out var min, out var max));
        Assert.InRange(max.Y, 3.99f, 4.1f);
        Assert.InRange(min.Y, -2.1f, -1.99f);
        Assert.True(t.Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(6f, hit.Distance, 3);
    }

    [Fact]
    public void OverlapSphere_AndClosestPoint_SeeTheShapes()
    {
        using var t = new TestEngine();
        PhysicsKit.StaticBox(t.Engine, "a", new Vector3(0f, 0f, 0f), Vector3.One);
        PhysicsKit.StaticBox(t.Engine, "b", new Vector3(3f, 0f, 0f), Vector3.One, layer: 2);
        var zone = PhysicsKit.StaticBox(t.Engine, "zone", new Vector3(1.5f, 0f, 0f), new Vector3(0.5f), trigger: true);
        var results = new List<Collider>();

        // The sphere spans 0.3 to 2.7 in X. It reaches box a, which ends at 0.5, and box b, which
        // starts at 2.5. The zone lies inside it but is a trigger, so it is left out unless asked
        // for.
        Assert.Equal(2, t.Engine.Physics.OverlapSphere(new Vector3(1.5f, 0f, 0f), 1.2f, results));
        Assert.Equal(["a", "b"], results.Select(c => c.Name));
        // Queries append to the list, so it is emptied before being used again.
        results.Clear();
        // Box b is on layer 2, outside this mask, which leaves a alone.
        Assert.Equal(1, t.Engine.Physics.OverlapSphere(new Vector3(1.5f, 0f, 0f), 1.2f, results, layerMask: 1 << 0));
        results.Clear();
        Assert.Equal(3, t.Engine.Physics.OverlapSphere(new Vector3(1.5f, 0f, 0f), 1.2f, results, includeTriggers: true));
        Assert.Equal(0, t.Engine.Physics.OverlapSphere(new Vector3(1.5f, 5f, 0f), 1f, results));

        // The last query found nothing and left the list as it was, so this entry comes from the
        // trigger query before it.
        var a = results[0];
        var closest = a.ClosestPoint(new Vector3(2f, 0.2f, 0f));
        // The point is clamped to the box: X goes from 2 to the face at 0.5, while Y is already
        // within range. A point inside the box comes back unchanged, as the next check shows.
        Assert.True(Vector3.Distance(closest, new Vector3(0.5f, 0.2f, 0f)) < 1e-3f, $"{closest}");
        Assert.Equal(new Vector3(0.1f, 0.1f, 0.1f), a.ClosestPoint(new Vector3(0.1f, 0.1f, 0.1f)));
        _ = zone;
    }

    [Fact]
    public void CompoundBody_FromChildColliders_RestsOnItsLowestShape()
    {
        using var t = new TestEngine();
        PhysicsKit.Ground(t.Engine);
        var table = t.Engine.CreateObject("table");
        table.Transform.Position = new Vector3(0f, 2f, 0f);
        var rb = table.AddComponent<RigidBody>();
        rb.Mass = 8f;
        table.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 0.1f, 0.8f);
        foreach (var (x, z) in new[] { (-0.5f, -0.3f), (0.5f, -0.3f), (-0.5f, 0.3f), (0.5f, 0.3f) })
        {
            // The legs have no body of their own; being children of the table is what makes their
            // colliders part of its body.
            var leg = t.Engine.CreateObject("leg", table.Transform);
            leg.Transform.LocalPosition = new Vector3(x, -0.4f, z);
            var c = leg.AddComponent<CapsuleCollider>();
            c.Radius = 0.04f;
            c.Height = 0.7f;
        }

        t.Steps(150);

        // table top 0.75 m above the floor: legs 0.7 m tall end 0.75 below the top's centre
        Assert.InRange(table.Transform.Position.Y, 0.73f, 0.76f);
        Assert.True(Knockabout.Platform.Mathematics.MathX.Angle(rb.Rotation, Quaternion.Identity) < 1f);
        // The five are the table top and four legs, all attached to the one body.
        Assert.Equal(5, table.GetComponentsInChildren<Collider>().Count(c => c.AttachedRigidBody == rb));
    }
}
