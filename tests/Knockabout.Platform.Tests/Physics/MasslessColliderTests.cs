using System.Numerics;
using Knockabout.Platform.Physics;

namespace Knockabout.Platform.Tests.Physics;

public class MasslessColliderTests
{
    [Fact]
    public void ColliderThatAddsNoMass_LeavesTheBodysBalance_ButStillCollides()
    {
        using var t = new TestEngine();
        // a forearm (its collider beside its origin) holding a long stick out along x
        var arm = t.Engine.CreateObject("forearm");
        arm.Transform.Position = new Vector3(0f, 3f, 0f);
        var rb = arm.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        arm.AddComponent<SphereCollider>().Radius = 0.1f;
        var stick = arm.AddComponent<CapsuleCollider>();
        stick.Direction = CapsuleDirection.X;
        stick.Radius = 0.1f;
        stick.Height = 2f;
        stick.Center = new Vector3(1.2f, 0f, 0f);
        stick.AddsMass = false;
        var log = arm.AddComponent<ContactLog>();
        t.Steps(1);
        Assert.Equal(Vector3.Zero, rb.CenterOfMass);

        // what falls on the far end of the stick lands on it
        var box = PhysicsKit.Box(t.Engine, "box", new Vector3(1.9f, 3.6f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
        t.Steps(50);
        Assert.Single(log.Reports);
        Assert.Equal(3.2f, box.Position.Y, 1);

        // counted again, the stick pulls the centre of mass out along itself
        stick.AddsMass = true;
        Assert.True(rb.CenterOfMass.X > 0.8f, $"centre of mass at {rb.CenterOfMass}");
    }
}
