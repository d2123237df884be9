/*
 * Checks which colliders a ray reports, in what order and at what distance. ThreeBoxes lays out a
 * row of static boxes along +X with one trigger among them, and every test casts its rays into
 * that row. Distances are measured from the ray's origin to the near face of a box, so the
 * expected numbers follow from the box centres less half a metre.
 */
using System.Numerics;
using Knockabout.Platform.Physics;

namespace Knockabout.Platform.Tests.Physics;

public sealed class RaycastTests
{
    // three 1 m boxes along +X (near faces at 1.5, 4.5 and 8.5 m), the middle one on layer 3,
    // and a trigger box in between (near face at 6.5 m)
    private static TestEngine ThreeBoxes()
    {
        // The engine is handed over undisposed, so each caller has to hold it in a using
        // declaration.
        var t = new TestEngine();
        PhysicsKit.StaticBox(t.Engine, "near", new Vector3(2f, 0f, 0f), Vector3.One);
        PhysicsKit.StaticBox(t.Engine, "middle", new Vector3(5f, 0f, 0f), Vector3.One, layer: 3);
        PhysicsKit.StaticBox(t.Engine, "far", new Vector3(9f, 0f, 0f), Vector3.One);
        PhysicsKit.StaticBox(t.Engine, "zone", new Vector3(7f, 0f, 0f), Vector3.One, trigger: true);
        t.Steps(1);
        return t;
    }

    /// <summary>
    /// A mask of ~0 lets every layer through, ~(1 &lt;&lt; 3) leaves out layer 3, and 1 &lt;&lt; 3
    /// keeps only that one. With a reach of 5 m the far box at 8.5 is dropped while the middle one
    /// at 4.5 stays.
    /// </summary>
    [Theory]
    [InlineData(~0, false, 20f, "near@1.5 middle@4.5 far@8.5")]
    [InlineData(~(1 << 3), false, 20f, "near@1.5 far@8.5")]
    [InlineData(1 << 3, false, 20f, "middle@4.5")]
    [InlineData(~0, true, 20f, "near@1.5 middle@4.5 zone@6.5 far@8.5")]
    [InlineData(~0, false, 5f, "near@1.5 middle@4.5")]
    [InlineData(~0, false, 1f, "")]
    public void RaycastAll_ReturnsEveryHitNearestFirst_WhenFiltered(int mask, bool triggers, float maxDistance, string expected)
    {
        using var t = ThreeBoxes();
        var hits = new List<RaycastHit>();

        // The direction has length 3, yet the distances must come out in metres, so its length may
        // not scale them. The origin is off the axis to give the hit points nonzero y and z parts
        // to check.
        var n = t.Engine.Physics.RaycastAll(new Vector3(0f, 0.1f, 0.2f), Vector3.UnitX * 3f, maxDistance, hits, mask, triggers);

        Assert.Equal(n, hits.Count);
        Assert.Equal(expected, string.Join(" ", hits.Select(h => $"{h.Collider.Name}@{h.Distance:0.###}")));
        foreach (var h in hits)
        {
            Assert.Equal(-1f, h.Normal.X, 3);
            Assert.Equal(new Vector3(h.Distance, 0.1f, 0.2f), h.Point);
            Assert.Null(h.RigidBody);
        }
    }

    [Fact]
    public void Raycast_ReturnsNearestHit_AndSkipsMaskedLayers()
    {
        using var t = ThreeBoxes();
        var physics = t.Engine.Physics;

        Assert.True(physics.Raycast(new Vector3(3f, 0f, 0f), Vector3.UnitX, out var hit));
        Assert.Equal("middle", hit.Collider.Name);
        Assert.Equal(1.5f, hit.Distance, 4);

        // The trigger's face at 6.5 is nearer than the far box, so this also shows that triggers
        // are skipped unless asked for.
        Assert.True(physics.Raycast(new Vector3(3f, 0f, 0f), Vector3.UnitX, out hit, layerMask: ~(1 << 3)));
        Assert.Equal("far", hit.Collider.Name);

        Assert.False(physics.Raycast(new Vector3(3f, 0f, 0f), -Vector3.UnitY, out _));
    }

    [Fact]
    public void Raycast_MissesColliderItStartsIn_AndHitsMovingBodiesWhereTheyAre()
    {
        using var t = ThreeBoxes();
        var body = PhysicsKit.Box(t.Engine, "crate", new Vector3(0f, 5f, 0f), Vector3.One, 3f);
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, 10f);
        t.Steps(10); // 2 m along +Z
        var hits = new List<RaycastHit>();

        // The ray starts at the centre of the near box, which must therefore be missing from the
        // hits.
        t.Engine.Physics.RaycastAll(new Vector3(2f, 0f, 0f), Vector3.UnitX, 20f, hits);
        Assert.Equal(["middle", "far"], hits.Select(h => h.Collider.Name));

        Assert.True(t.Engine.Physics.Raycast(new Vector3(0f, 0f, 2f), Vector3.UnitY, out var hit));
        Assert.Same(body, hit.RigidBody);
        // The crate's underside is at 5 - 0.5 = 4.5, and the ray finds it only at z = 2, where the
        // body has moved to.
        Assert.Equal(4.5f, hit.Distance, 2);
    }
}
