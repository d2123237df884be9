/*
 * Runs the showcase scene for thirty seconds and checks that its ragdolls are complete, animated
 * and still upright at the end.
 */
using Gameplay.ActiveRagdoll;
using Knockabout.Platform.Animation;
using Knockabout.Platform.Physics;

namespace Knockabout.Game.Tests.Core.Startup;

public class ShowcaseRagdollTests
{
    [Fact]
    public void Showcase_StandsTwoRagdollsOnTheIsland_PlayingTheirClips()
    {
        using var host = GameHost.CreateHeadless(showcase: true, contentRoot: Path.Combine(AppContext.BaseDirectory, "content"));
        host.Start();
        host.RunFor(30f); // long enough to catch a slow drift or a build-up of jitter
        var limbs = host.Engine.FindObjectsOfType<CopyLimb>();
        // Twenty limbs over two ragdolls, ten apiece.
        Assert.Equal(20, limbs.Count);
        var states = host.Engine.FindObjectsOfType<Animator>().Select(a => a.CurrentState).Order().ToList();
        Assert.Contains("Idle2", states);
        Assert.Contains("Walking1", states);
        // The hips are found by their ConstantForce. A fallen ragdoll would end below 0.7 and one
        // pushed upwards above 1.1.
        foreach (var hips in host.Engine.FindObjectsOfType<ConstantForce>())
        {
            Assert.InRange(hips.Transform.Position.Y, 0.7f, 1.1f);
        }
        Assert.Equal(0, host.Engine.Log.ErrorCount);
    }
}
