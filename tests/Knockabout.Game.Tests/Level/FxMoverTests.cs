/*
 * Checks where an FxMover puts its own object in relation to its Target, using box colliders in a
 * running GameHost. Each test starts a host, lays slabs with Slab, wires a target to a mover with
 * Mover, then steps the host and reads the mover's position. A slab counts as ground only with
 * LevelTemplateBuilder.SurfaceTag; without such ground in reach the effect sits at the target's
 * own position. Positions are offsets from Spot.
 */
using System.Numerics;
using Knockabout.Game.Level;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Tests.Level;

public class FxMoverTests
{
    // far from the showcase's own ground
    private static readonly Vector3 Spot = new(1000f, 0f, 0f);

    // A slab whose top is at `top`, 1 unit thick.
    private static void Slab(GameHost host, float top, bool walkable)
    {
        var slab = host.Engine.CreateObject("Slab");
        slab.Tag = walkable ? LevelTemplateBuilder.SurfaceTag : "Untagged";
        slab.Transform.Position = Spot + new Vector3(0f, top - 0.5f, 0f);
        slab.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
    }

    private static (Transform Target, FxMover Mover) Mover(GameHost host, Vector3 at)
    {
        var target = host.Engine.CreateObject("Target").Transform;
        target.Position = at;
        var mover = host.Engine.CreateObject("Fx").AddComponent<FxMover>();
        mover.Target = target;
        return (target, mover);
    }

    /// <summary>
    /// Columns are the case name, slab tops, whether each slab is walkable, and the expected
    /// height. The target hangs at y = 3 and the reach is 5, so a top at -1 (4 below) is found and
    /// one at -3 (6 below) is not.
    /// </summary>
    public static TheoryData<string, float[], bool[], float> Grounds => new()
    {
        { "no ground", [], [], 3f },
        { "walkable ground 2 below", [1f], [true], 1f },
        { "ground out of reach, 6 below", [-3f], [true], 3f },
        { "untagged ground", [1f], [false], 3f },
        { "two walkable surfaces: the lower, reported last", [1f, -1f], [true, true], -1f },
        { "walkable under an untagged one", [2f, 0f], [false, true], 0f },
    };

    [Theory]
    [MemberData(nameof(Grounds))]
    public void Effect_RestsOnTheLastWalkableHitWithin5Units_OrStaysAtTheTarget(string what, float[] tops, bool[] walkable, float expectedY)
    {
        using var host = LevelTestContent.StartHost();
        for (var i = 0; i < tops.Length; i++)
        {
            Slab(host, tops[i], walkable[i]);
        }
        var (_, mover) = Mover(host, Spot + new Vector3(0.5f, 3f, -0.25f));

        host.Step();
        host.Step();

        Assert.True(Vector3.Distance(Spot + new Vector3(0.5f, expectedY, -0.25f), mover.Transform.Position) < 1e-3f, $"{what}: {mover.Transform.Position}");
    }

    [Fact]
    public void Effect_FollowsItsTargetEveryFrame_OntoTheGroundAndOffItsEdge()
    {
        using var host = LevelTestContent.StartHost();
        Slab(host, 0f, true);
        var (target, mover) = Mover(host, Spot + new Vector3(0f, 2f, 0f));
        host.Step();
        Assert.Equal(Spot, mover.Transform.Position);

        // The slab is 10 wide and centred on Spot, so its edge lies at x = 5: an offset of 4 is
        // still over it, and 6 is past it.
        target.Position = Spot + new Vector3(4f, 1.5f, 3f);
        host.Step();
        Assert.Equal(Spot + new Vector3(4f, 0f, 3f), mover.Transform.Position);

        // past the slab's edge there is nothing below: the effect stays with the target
        target.Position = Spot + new Vector3(6f, 1.5f, 3f);
        host.Step();
        Assert.Equal(target.Position, mover.Transform.Position);
    }
}
