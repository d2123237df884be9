/*
 * Checks the arithmetic of transforms: world pose from a chain of parents, the setters that invert
 * it, reparenting, LookAt and Euler conversion. The objects are templates, so no engine or tick is
 * needed. Results go through rotations in single precision and are therefore compared by distance
 * or angle, not exactly.
 */
using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Tests.Scene;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPose_FollowsParentChain_AndSettersInvert()
    {
        var root = SceneObject.CreateTemplate("root");
        root.Transform.LocalPosition = new Vector3(1, 0, 0);
        // With rotation and scale both set on the parent, a calculation that skips one of them or
        // applies them in the wrong order gives a different point.
        root.Transform.LocalRotation = MathX.Euler(0, 90, 0);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = root.CreateChild("child");
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // +90° about Y turns +Z into +X, scaled by 2
        Near(new Vector3(3, 0, 0), child.Transform.Position);
        // Forward is a unit direction: the parent's scale of 2 does not lengthen it.
        Near(new Vector3(1, 0, 0), child.Transform.Forward);

        child.Transform.Position = new Vector3(1, 4, 0);
        // The setter undoes the parent step by step: (1, 4, 0) minus (1, 0, 0) is (0, 4, 0), the
        // turn about Y leaves it alone, and dividing by 2 gives (0, 2, 0).
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
        root.Transform.LocalPosition = Vector3.Zero; // children follow a moved parent
        Near(new Vector3(0, 4, 0), child.Transform.Position);
        Near(Vector3.Zero, child.Transform.InverseTransformPoint(child.Transform.Position));
        Near(new Vector3(0, 2, 0), root.Transform.InverseTransformPoint(new Vector3(0, 4, 0))); // the scale of 2 divides out
    }

    [Fact]
    public void SetParent_KeepsWorldPose_OrLocalPose()
    {
        var a = SceneObject.CreateTemplate("a");
        a.Transform.LocalPosition = new Vector3(5, 0, 0);
        var b = SceneObject.CreateTemplate("b");
        b.Transform.LocalPosition = new Vector3(1, 1, 1);
        // To stay at (1, 1, 1) in the world under a parent at X = 5, the local X has to become -4.
        b.Transform.SetParent(a.Transform, worldPositionStays: true);
        Near(new Vector3(1, 1, 1), b.Transform.Position);
        var c = SceneObject.CreateTemplate("c");
        c.Transform.LocalPosition = new Vector3(1, 1, 1);
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        // Here the local pose is kept instead, so the object moves to 5 + 1 = 6 on X.
        Near(new Vector3(6, 1, 1), c.Transform.Position);
        // c is already a child of a, so this would close a loop in the hierarchy; it is refused
        // with an exception.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(c.Transform));
    }

    /// <summary>
    /// The last case looks straight up, where the view direction is parallel to the Y axis and
    /// gives no sideways direction by itself.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(-1, 0.5f, -1)]
    [InlineData(0, 1, 0)]
    public void LookAt_PointsForwardAtTarget(float x, float y, float z)
    {
        var o = SceneObject.CreateTemplate("o");
        o.Transform.LookAt(new Vector3(x, y, z));
        // The expected direction is the normalised target itself, which holds because the object
        // sits at the origin.
        Near(Vector3.Normalize(new Vector3(x, y, z)), o.Transform.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 170, 5)]
    [InlineData(0, 270, 0)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var back = MathX.Euler(MathX.ToEuler(q));
        // The rotations are compared, not the angles, since different angles can describe one
        // rotation: 270 degrees may come back as -90.
        Assert.True(MathX.Angle(q, back) < 0.05f);
    }
}
