/*
 * Plays the gold enemy in the running game, from its idle taunt through the player's touch and the
 * coin spill to the payment into the soft currency. Each test builds its own GoldFixture, spawns
 * the enemy 5 m beside the player, moves the host's clock on and then reads state and recorded
 * events. Touches come from hanging probe balls, where layer 8 counts as the player and layer 9
 * does not. DropCoins fills CoinControllers and MoveCoinsInCounter pays out what is in that list,
 * so the spill has to run first. The last test sends the same coins through the mini-game instead
 * of calling those methods itself.
 */
using System.Numerics;
using Knockabout.Game.Enemies;
using Knockabout.Game.Player;
using Knockabout.Platform.Animation;
using Knockabout.Platform.Physics;
using Vortan;

namespace Knockabout.Game.Tests.Enemies;

public class EnemyGoldTests
{
    [Fact]
    public void GoldEnemy_Taunts_UntilThePlayerReachesIt_ThenStopsThePlayerPlaysItsCutSceneAndOpensTheMiniGameOnce()
    {
        using var f = new GoldFixture();
        var gold = f.SpawnGold(f.BesidePlayer(5f));
        var raised = f.Record(EventName.StartMiniGame);
        f.G.Host.RunFor(0.5f);
        Assert.Equal(PlayerController.EnemyGoldTag, gold.SceneObject.Tag);
        Assert.Equal(EnemyGold.JokingState, gold.CurrentState);
        Assert.Equal(EnemyGold.JokingState, gold.Animator!.CurrentState);
        Assert.True(gold.CreatureFX!.IsPlaying);
        Assert.True(gold.AimFX!.ActiveSelf);
        Assert.False(gold.TimelineEnemyGold!.ActiveSelf);

        // an enemy's body at its feet, in front of it, is not the player
        var shin = gold.Transform.Position + new Vector3(0f, 0.3f, -0.65f);
        var enemy = f.Probe(shin, layer: 9);
        f.G.Host.RunFor(0.2f);
        Assert.Empty(raised);
        Assert.True(f.Player.Enabled);
        Assert.True(gold.GetComponent<Collider>()!.Enabled);
        f.Engine.Destroy(enemy.SceneObject);

        // Hangs at the very spot where the layer 9 ball was, so the layer alone decides between no
        // reaction and the whole sequence.
        f.Probe(shin, layer: 8);
        f.G.Host.Step();
        f.G.Host.Step();
        Assert.Equal([EventName.StartMiniGame], raised);
        Assert.False(f.Player.Enabled);
        Assert.False(gold.AimFX.ActiveSelf);
        Assert.True(gold.TimelineEnemyGold.ActiveSelf);
        var cutScene = gold.TimelineEnemyGold.GetComponent<Timeline>()!;
        Assert.True(cutScene.IsPlaying);
        Assert.Equal(EnemyGoldTemplate.CutSceneClip, cutScene.Clip!.Name);
        Assert.False(gold.GetComponent<Collider>()!.Enabled);
        Assert.True(f.G.Facade.levelCompleteMiniGameScreen!.Opened);

        // a second player body walking in changes nothing
        f.Probe(shin + new Vector3(0.3f, 0f, 0f), layer: 8);
        f.G.Host.RunFor(0.2f);
        Assert.Single(raised);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(12)]
    public void DropCoins_SpillsTheCountOverTheSpawnTime_FirstAtOnce_AsChildrenKickedUp(int count)
    {
        using var f = new GoldFixture();
        var gold = f.SpawnGold(f.BesidePlayer(5f));
        f.G.Host.Step();
        var raised = f.Record(EventName.StartMiniGame);
        // The routine runs up to its first wait as soon as it is started, which is why one coin is
        // expected before the host has stepped at all.
        var spill = f.StartOnRunner(gold.DropCoins(count));
        Assert.Single(gold.CoinControllers);
        f.G.Host.Step();
        Assert.True(gold.CoinControllers[0].RigidBody!.Velocity.Y > 3f, "the coin is kicked up");

        // The spill takes the same time whatever the count: the last coin must be out 0.05 s
        // before SpawnTime, yet the routine must still be running. With a count of 1 the only coin
        // comes at the start and the rest is waiting.
        f.G.Host.RunFor(gold.SpawnTime - 0.05f);
        Assert.Equal(count, gold.CoinControllers.Count);
        Assert.True(spill.IsRunning, "the routine waits once more after the last coin");
        // Brings the total to SpawnTime + 0.05 s and the single step above, just past the end of
        // the routine.
        f.G.Host.RunFor(0.1f);
        Assert.True(spill.IsDone);
        Assert.Equal(count, gold.CoinControllers.Count);
        Assert.All(gold.CoinControllers, c => Assert.Same(gold.SceneObject, c.SceneObject.Parent));
        // The count alone would not show one coin being listed twice.
        Assert.Equal(count, gold.CoinControllers.Distinct().Count());
        // coins spill out through its own trigger volume: they are not the player
        Assert.Empty(raised);
    }

    [Fact]
    public void DropCoins_OfNone_SpillsNothingAndEndsAtOnce()
    {
        using var f = new GoldFixture();
        var gold = f.SpawnGold(f.BesidePlayer(5f));
        f.G.Host.Step();
        var spill = f.StartOnRunner(gold.DropCoins(0));
        // With nothing to spill the routine finishes inside the start call, without a single step.
        Assert.True(spill.IsDone);
        f.G.Host.RunFor(0.5f);
        Assert.Empty(gold.CoinControllers);
        // Inactive children are searched too, so a coin that was made but left hidden would be
        // found.
        Assert.Null(gold.GetComponentInChildren<CoinController>(includeInactive: true));
    }

    [Fact]
    public void MoveCoinsInCounter_PaysEveryCoinOnce_ThoseAlreadyPickedUpIncluded()
    {
        using var f = new GoldFixture();
        var gold = f.SpawnGold(f.BesidePlayer(5f));
        f.G.Host.Step();
        f.StartOnRunner(gold.DropCoins(5));
        // The sweep is tested on coins that can be collected, so the test waits for the flag on
        // all five before it reads the balance.
        Assert.True(f.G.Host.RunUntil(() => gold.CoinControllers.Count == 5 && gold.CoinControllers.All(c => c.IsAvailableCollect), 5f), "the coins never landed");
        var before = f.Coins;
        var paid = f.Record(EventName.UpdateCurrency);

        // one is picked up by hand first, and is still flying when the sweep comes
        var first = gold.CoinControllers[0];
        first.StartRoutine(first.MoveInCounter(0f));
        f.G.Host.Step();
        gold.MoveCoinsInCounter();
        f.G.Host.Step();
        Assert.All(gold.CoinControllers, c => Assert.True(c.IsCollected));
        Assert.All(gold.CoinControllers, c => Assert.True(c.RigidBody!.IsKinematic));
        f.G.Host.RunFor(0.4f);

        Assert.All(gold.CoinControllers, c => Assert.False(c.SceneObject.ActiveSelf));
        // The coin picked up by hand is met again by the sweep but must count once: paying it
        // twice would give 6 × Value and six currency events instead of five.
        Assert.Equal(before + 5 * CoinController.Value, f.Coins);
        Assert.Equal(5, paid.Count);
        // A second sweep finds the same five coins in the list, already collected, and must leave
        // the balance alone.
        gold.MoveCoinsInCounter();
        f.G.Host.RunFor(0.4f);
        Assert.Equal(before + 5 * CoinController.Value, f.Coins);
    }

    [Fact]
    public void ReachingTheGoldEnemy_RunsTheMiniGame_WhoseFiveCoinsFlyIntoTheCounter_AndTheLevelIsWon()
    {
        using var f = new GoldFixture();
        var gold = f.SpawnGold(f.BesidePlayer(5f));
        f.G.Host.RunFor(0.3f);
        var before = f.Coins;
        f.Probe(gold.Transform.Position + new Vector3(0f, 0.3f, -0.65f), layer: 8);

        // no taps: the lowest band, five coins; they fly in 3 + 4 + 3 s after the start
        Assert.True(f.G.Host.RunUntil(() => gold.CoinControllers.Count == 5, 4.5f), "the mini-game never spilled its coins");
        Assert.True(f.G.Host.RunUntil(() => f.G.State.CurrentGameState == GameState.LevelComplete, 9f), "the level was never won");
        f.G.Host.RunFor(0.4f);
        Assert.Equal(before + 5 * CoinController.Value, f.Coins);
        Assert.All(gold.CoinControllers, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.True(f.Player.Enabled, "the mini-game gives the player back");
    }
}
