/*
 * Checks when a box breaks, what it spills and how its pieces disappear, and that the shipped
 * levels build such boxes correctly. The first two tests throw bodies at a spawned box and watch
 * it swap its solid model for loose pieces, with coins if it holds gold. The last one loads the
 * level files one after another and compares what was built with the layout's own flags.
 */
using System.Numerics;
using Knockabout.Game.Enemies;
using Knockabout.Game.Level;
using Knockabout.Game.Tests.Level;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;

namespace Knockabout.Game.Tests.Enemies;

public class DestructibleObjectTests
{
    [Theory]
    [InlineData(8, true)]   // the player's body and weapons
    [InlineData(9, true)]   // an enemy
    [InlineData(0, false)]  // scenery, a coin, a loose piece
    [InlineData(12, false)]
    public void Box_BreaksOnlyWhenABodyOnTheRightLayersHitsIt(int layer, bool breaks)
    {
        using var f = new GoldFixture();
        var box = f.SpawnBox(f.BesidePlayer(-4f) + new Vector3(0f, 0.5f, 0f), gold: false);
        // One step lets the new box enter the simulation before something is thrown at it.
        f.G.Host.Step();
        f.Throw(box.Transform.Position, layer);
        f.G.Host.RunFor(0.4f);

        // Four things change together on a break: the flag, the collider, the solid model and the
        // pieces. A box struck by the wrong layer must keep its whole first state.
        Assert.Equal(breaks, box.IsBroken);
        Assert.Equal(!breaks, box.GetComponent<Collider>()!.Enabled);
        Assert.Equal(!breaks, box.SolidObject!.ActiveSelf);
        Assert.Equal(breaks, box.DestroyObject!.ActiveSelf);
        if (breaks)
        {
            Assert.True(box.DestroyParticles!.ParticleCount > 0, "the chips burst");
            // The mean distance of the pieces from the box's middle, so a single piece flying far
            // does not have to stand for the rest, nor does one that stays put fail the test.
            var spread = box.DestroyObjectParts.Average(p => Vector3.Distance(p.Transform.Position, box.Transform.Position));
            Assert.True(spread > 0.6f, $"the pieces fly apart (on average {spread:0.00} m from the middle)");
        }
        Assert.Empty(box.CoinControllers); // no gold in it
    }

    [Fact]
    public void GoldBox_HitTwice_BreaksOnceAndSpillsItsCoinsOnce_ThenItsPiecesVanishOneByOneFromThreeSecondsOn()
    {
        using var f = new GoldFixture();
        var box = f.SpawnBox(f.BesidePlayer(-4f) + new Vector3(0f, 0.5f, 0f), gold: true);
        f.G.Host.Step();
        f.Throw(box.Transform.Position, layer: 8);
        Assert.True(f.G.Host.RunUntil(() => box.IsBroken, 0.5f), "the box never broke");
        // The zero point for the vanishing times below, accurate to about one step because the
        // condition is polled as the game runs.
        var broke = f.G.Host.GameSeconds;
        f.G.Host.RunFor(box.SpawnTime + 0.05f);
        Assert.Equal(box.CoinsCount, box.CoinControllers.Count);
        // The coins are children of the box object, so that object has to outlive its break for as
        // long as they are in use.
        Assert.All(box.CoinControllers, c => Assert.Same(box.SceneObject, c.SceneObject.Parent));
        // Layer 9 would break a whole box, so this throw tests that a broken one ignores a valid
        // hit and spills no second load.
        f.Throw(box.Transform.Position, layer: 9);
        f.G.Host.RunFor(0.5f);
        Assert.Equal(box.CoinsCount, box.CoinControllers.Count);

        // the pieces stay 3 s, then go one at a time, in order, 0.1 to 0.3 s apart
        var parts = box.DestroyObjectParts;
        // Zero means that the piece is still there. The polled condition below fills in each time
        // once, and is met when no zero is left.
        var gone = new double[parts.Count];
        Assert.True(f.G.Host.RunUntil(() =>
        {
            for (var i = 0; i < parts.Count; i++)
            {
                if (gone[i] == 0 && !parts[i].ActiveSelf)
                {
                    gone[i] = f.G.Host.GameSeconds - broke;
                }
            }
            return gone.All(t => t > 0);
        }, 5f), "some pieces never vanished");
        Assert.InRange(gone[0], DestructibleObject.PiecesLinger - 0.05, DestructibleObject.PiecesLinger + 0.1);
        for (var i = 1; i < gone.Length; i++)
        {
            // The pauses are 0.1 to 0.3 seconds, and the range is a little wider because times are
            // read in whole steps. The lower bound also proves the order, since two pieces going
            // together would give 0.
            Assert.InRange(gone[i] - gone[i - 1], 0.09, 0.32);
        }
    }

    [Fact]
    public void ShippedLevels_BuildRealBoxes_AndAnInactiveGoldEnemyOnTheStagesThatAskForIt()
    {
        using var host = LevelTestContent.StartHost();
        var goldStages = 0;
        foreach (var file in LevelTestContent.LevelFiles)
        {
            var level = LevelTestContent.Instantiate(host, file);
            foreach (var stage in level.GetComponent<LevelLayout>()!.Stages)
            {
                for (var i = 0; i < stage.Boxes.Length; i++)
                {
                    var box = stage.Boxes[i].SceneObject.GetComponent<DestructibleObject>()!;
                    // Boxes and GoldBoxes are parallel arrays: the same index describes the same
                    // box.
                    Assert.Equal(stage.GoldBoxes[i], box.IsBoxWithGold);
                    Assert.NotNull(box.CoinTemplate);
                    Assert.True(box.SolidObject!.ActiveSelf);
                    Assert.False(box.DestroyObject!.ActiveSelf);
                    Assert.InRange(box.DestroyObjectParts.Sum(p => p.GetComponent<MeshRenderer>()!.Mesh!.TriangleCount), 12, 60);
                }
                // The layout's flag and the built enemy must agree in both directions, so an enemy
                // on a stage that did not ask for one fails as well.
                Assert.Equal(stage.IsSpawnEnemyGold, stage.EnemyGold != null);
                if (stage.EnemyGold is { } gold)
                {
                    goldStages++;
                    Assert.False(gold.SceneObject.ActiveSelf);
                    Assert.Equal(Knockabout.Game.Player.PlayerController.EnemyGoldTag, gold.SceneObject.Tag);
                    Assert.Equal(stage.EnemyAnchor!.Position, gold.Transform.Position);
                    Assert.NotNull(gold.CoinTemplate);
                    Assert.NotNull(gold.TimelineEnemyGold!.GetComponent<Knockabout.Platform.Animation.Timeline>()!.Clip);
                }
            }
            host.Engine.Destroy(level);
            // Lets the destruction take effect before the next level is built in the same host.
            host.Step();
        }
        // The checks on the gold enemy sit behind a condition, and without this count they would
        // pass even if no level had one.
        Assert.True(goldStages > 0, "no shipped level ends with the gold enemy");
        Assert.Equal(0, host.Engine.Log.ErrorCount);
    }
}
