using System.Numerics;
using Knockabout.Platform.Mathematics;

namespace Knockabout.Platform.Tests.Animation;

// The clips are authored in Euler degrees; these pin down which sign moves a limb where, with
// Y up, +Z forward and +X right:
//   +X tilts +Y toward +Z: a head nods forward, a hanging leg or arm swings BACK (foot toward −Z),
//      so a leg swings forward with a negative X angle and a knee bends with a positive one;
//   +Y turns +Z toward +X (the character turns to its right);
//   +Z turns +X toward +Y: the right arm (+X) rises, the left arm (−X) drops.
public class AxisConventionTests
{
    public static TheoryData<float, float, float, Vector3, Vector3> Cases => new()
    {
        { 90, 0, 0, Vector3.UnitY, Vector3.UnitZ },          // up tilts forward
        { -90, 0, 0, -Vector3.UnitY, Vector3.UnitZ },        // a hanging leg swings forward with −X
        { 90, 0, 0, -Vector3.UnitY, -Vector3.UnitZ },        // … and back with +X (knee bend)
        { 0, 90, 0, Vector3.UnitZ, Vector3.UnitX },          // forward turns right
        { 0, -90, 0, Vector3.UnitX, Vector3.UnitZ },         // right arm points forward
        { 0, 90, 0, -Vector3.UnitX, Vector3.UnitZ },         // left arm points forward
        { 0, 0, -90, Vector3.UnitX, -Vector3.UnitY },        // right arm down
        { 0, 0, 90, -Vector3.UnitX, -Vector3.UnitY },        // left arm down
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Euler_MovesDirection_AsTheClipsAssume(float x, float y, float z, Vector3 from, Vector3 to)
    {
        var moved = Vector3.Transform(from, MathX.Euler(x, y, z));
        Assert.True(Vector3.Distance(moved, to) < 1e-5f, $"Euler({x},{y},{z}) took {from} to {moved}, not {to}");
    }

    [Fact]
    public void Euler_AppliesZThenXThenY()
    {
        var composed = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 20 * MathX.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 10 * MathX.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 30 * MathX.Deg2Rad);
        Assert.True(MathX.Angle(composed, MathX.Euler(10, 20, 30)) < 0.01f);
        // the right arm down (Z first), then swung forward about X: the hand goes forward and down
        var hand = Vector3.Transform(Vector3.UnitX, MathX.Euler(-30, 0, -90));
        Assert.True(hand.Z > 0.4f && hand.Y < -0.8f, hand.ToString());
    }
}
