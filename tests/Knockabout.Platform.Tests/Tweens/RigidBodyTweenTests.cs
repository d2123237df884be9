/*
 * Checks that tweening a kinematic body carries it through the physics world, so that it pushes
 * what it meets. The mover goes from x = 0 to 4 in one second, with a box waiting at x = 2.
 */
using System.Numerics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Tweens;

namespace Knockabout.Platform.Tests.Tweens;

public class RigidBodyTweenTests
{
    [Fact]
    public void MovePositionTween_CarriesAKinematicBody_AndPushesADynamicOne()
    {
        using var t = new TestEngine();
        var mover = t.Engine.CreateObject("mover");
        mover.AddComponent<BoxCollider>();
        var body = mover.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = t.Engine.CreateObject("box");
        box.Transform.Position = new Vector3(2, 0, 0);
        box.AddComponent<BoxCollider>();
        var pushed = box.AddComponent<RigidBody>();
        pushed.UseGravity = false;
        t.Frames(1, 0.02f);

        var tween = body.TweenMovePosition(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear);
        var halfway = 0f;
        for (var i = 0; i < 70; i++)
        {
            t.Frames(1, 0.02f);
            // Index 24 is the 25th frame of 0.02 s, so 0.5 s have passed and a linear move should
            // be near x = 2.
            if (i == 24)
            {
                halfway = body.Position.X;
            }
        }
        Assert.False(tween.IsActive);
        Assert.InRange(halfway, 1.7f, 2.3f); // it travels, it does not jump
        Assert.InRange(body.Position.X, 3.99f, 4.01f);
        // The box must end ahead of the mover's final x = 4, which it would not if the mover had
        // passed through it.
        Assert.True(pushed.Position.X > 4.4f, $"the box in the way was pushed to {pushed.Position.X}");
    }
}
