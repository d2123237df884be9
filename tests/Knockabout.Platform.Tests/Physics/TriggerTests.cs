/*
 * Checks which enter and exit events trigger colliders send, to whom and in what order. TriggerLog
 * components collect the events as "enter:name" and "exit:name" strings on either side of an
 * overlap, and the tests compare whole lists, so a repeated or missing event fails as surely as a
 * wrong one. Bodies are moved by a set velocity or by MovePosition, or stay put while a collider
 * is switched off or destroyed.
 */
using System.Numerics;
using Knockabout.Platform.Physics;

namespace Knockabout.Platform.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// The ball overlaps the zone from y = 1.25 to y = -1.25, about 25 steps at 0.1 m each, and
    /// must still give one enter and one exit. Unchanged speed and x show that the trigger exerts
    /// no contact force.
    /// </summary>
    [Fact]
    public void Trigger_ReportsOneEnterAndOneExit_PerPassage_AndDoesNotPush()
    {
        using var t = new TestEngine();
        var zone = PhysicsKit.StaticBox(t.Engine, "zone", new Vector3(0f, 0f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        var zoneLog = zone.AddComponent<TriggerLog>();
        var ball = t.Engine.CreateObject("ball");
        ball.Transform.Position = new Vector3(0f, 3f, 0f);
        var rb = ball.AddComponent<RigidBody>();
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        var ballLog = ball.AddComponent<TriggerLog>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0f, -5f, 0f);

        t.Steps(60); // 6 m straight down through the 2 m zone

        Assert.Equal(["enter:ball", "exit:ball"], zoneLog.Events);
        Assert.Equal(["enter:zone", "exit:zone"], ballLog.Events);
        Assert.Equal(-5f, rb.Velocity.Y, 4);
        Assert.Equal(0f, rb.Position.X, 4);
    }

    /// <summary>
    /// Neither body moves, so the exits can only come from the collider being disabled and the
    /// object being destroyed. Enabling the collider again inside the zone counts as a new entry.
    /// </summary>
    [Fact]
    public void Trigger_SendsExit_WhenTheInsideColliderIsDisabledOrDestroyed()
    {
        using var t = new TestEngine();
        var zone = PhysicsKit.StaticBox(t.Engine, "zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        var zoneLog = zone.AddComponent<TriggerLog>();
        RigidBody Floater(string name, float x)
        {
            var rb = PhysicsKit.Box(t.Engine, name, new Vector3(x, 0f, 0f), new Vector3(0.5f));
            rb.UseGravity = false;
            return rb;
        }
        var a = Floater("a", -1f);
        var b = Floater("b", 1f);
        t.Steps(3);
        Assert.Equal(["enter:a", "enter:b"], zoneLog.Events);

        a.GetComponent<BoxCollider>()!.Enabled = false;
        t.Engine.Destroy(b.SceneObject);
        t.Steps(3);
        Assert.Equal(["enter:a", "enter:b", "exit:a", "exit:b"], zoneLog.Events);

        a.GetComponent<BoxCollider>()!.Enabled = true;
        t.Steps(3);
        Assert.Equal("enter:a", zoneLog.Events[^1]);
        Assert.Equal(5, zoneLog.Events.Count);
    }

    /// <summary>
    /// Here the trigger itself goes away while the crate stays. The crate must still hear one exit,
    /// and the further steps must not repeat it.
    /// </summary>
    [Fact]
    public void DisabledTrigger_SendsExitToWhatWasInside()
    {
        using var t = new TestEngine();
        var zone = PhysicsKit.StaticBox(t.Engine, "zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        var crate = PhysicsKit.Box(t.Engine, "crate", Vector3.Zero, Vector3.One);
        crate.UseGravity = false;
        var crateLog = crate.SceneObject.AddComponent<TriggerLog>();
        t.Steps(2);

        zone.GetComponent<BoxCollider>()!.Enabled = false;
        t.Steps(5);

        Assert.Equal(["enter:zone", "exit:zone"], crateLog.Events);
    }

    [Fact]
    public void KinematicBody_EntersStaticTrigger_AndTriggerOnItsChildMovesWithIt()
    {
        using var t = new TestEngine();
        var coin = PhysicsKit.StaticBox(t.Engine, "coin", new Vector3(3f, 0f, 0f), new Vector3(0.5f), trigger: true);
        var coinLog = coin.AddComponent<TriggerLog>();
        PhysicsKit.StaticBox(t.Engine, "post", new Vector3(3f, 0f, 5f), new Vector3(0.5f));
        var hand = PhysicsKit.Box(t.Engine, "hand", Vector3.Zero, new Vector3(0.3f));
        hand.IsKinematic = true;
        var reach = t.Engine.CreateObject("reach", hand.Transform);
        reach.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        // The sphere has no body of its own and attaches to the hand's, so it travels 5 m to the
        // side and passes the post while the hand passes the coin.
        var reachCollider = reach.AddComponent<SphereCollider>();
        reachCollider.IsTrigger = true;
        var reachLog = reach.AddComponent<TriggerLog>();
        var handLog = hand.SceneObject.AddComponent<TriggerLog>();

        for (var i = 1; i <= 30; i++)
        {
            hand.MovePosition(new Vector3(0.2f * i, 0f, 0f));
            t.Steps(1);
        }

        Assert.Same(hand, reachCollider.AttachedRigidBody);
        Assert.Equal(6f, hand.Position.X, 4);
        Assert.Equal(["enter:hand", "exit:hand"], coinLog.Events);
        // Events go up from the child to the body's object but not down: the child hears nothing
        // of the coin. The sphere reaches further than the hand's 0.15 half-width, so the post is
        // entered first and left last.
        Assert.Equal(["enter:post", "exit:post"], reachLog.Events);
        // the body's object hears both its own collider's passage and its trigger child's
        Assert.Equal(["enter:post", "enter:coin", "exit:coin", "exit:post"], handLog.Events);
    }
}
