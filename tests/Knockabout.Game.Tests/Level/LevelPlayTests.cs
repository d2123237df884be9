/*
 * Plays the first level from start to finish through pointer input alone, as a simple bot. A tap
 * on the screen starts play, then the loop steers the player toward the nearest living enemy in a
 * hold-and-release rhythm until the game state leaves Gameplay. Either ending passes, but the
 * saved currency, enemy count or player health must agree with it.
 */
using System.Numerics;
using Knockabout.Game.Level;
using Knockabout.Game.Player;
using Knockabout.Game.Tests.Core;
using Vortan;
using VortanSerialization;

namespace Knockabout.Game.Tests.Level;

public sealed class LevelPlayTests
{
    [Fact]
    public void FirstLevel_PlayedByDraggingTowardTheEnemies_EndsWonOrLost_WithinAMinute()
    {
        using var g = new GameFixture();
        var stages = g.Host.Find<StagesController>()!;
        var player = g.Host.Find<PlayerController>()!;
        var input = g.Host.Engine.Input;
        var centre = new Vector2(270f, 600f);
        input.SetPointer(true, centre);
        g.Host.Step();
        input.SetPointer(false, centre);
        g.Host.Step();
        Assert.Equal(GameState.Gameplay, g.State.CurrentGameState);

        // hold and drag toward the nearest enemy for 0.6 s, let go for 0.2 s (the blows hurt while touching and a second after)
        var held = false;
        var start = g.Host.GameSeconds;
        // The cap of 3600 passes keeps a level that cannot be finished from hanging the run; the
        // state check after the loop then fails with the enemies left.
        for (var frame = 0; frame < 60 * 60 && g.State.CurrentGameState == GameState.Gameplay; frame++)
        {
            var hip = player.HipNode!.Position;
            // The cast to Vector3? makes FirstOrDefault give null when no enemy is left, where a
            // plain Vector3 would give the origin as a false target.
            var nearest = stages.Stages[stages.CurrentStageIndex].AllEnemy
                .Where(e => !e.IsDestroyed && e.SceneObject.ActiveSelf && e.EnemyFacade!.IsAlive())
                .Select(e => e.EnemyFacade!.HipBody!.Position)
                .OrderBy(p => Vector3.Distance(p, hip))
                .Cast<Vector3?>()
                .FirstOrDefault();
            if (nearest is { } target && frame % 48 < 36)
            {
                var d = new Vector3(target.X - hip.X, 0f, target.Z - hip.Z);
                // Normalizing a zero vector gives NaN, so an enemy straight above or below the hip
                // is chased along +z instead.
                d = d.LengthSquared() > 1e-4f ? Vector3.Normalize(d) : Vector3.UnitZ;
                if (!held)
                {
                    // The press gets a step of its own at the centre, so the later 120-pixel
                    // offset is seen as a drag from there.
                    input.SetPointer(true, centre);
                    g.Host.Step();
                    held = true;
                }
                // the camera looks along +z: up the screen is forward
                input.SetPointer(true, centre + new Vector2(d.X, -d.Z) * 120f);
            }
            else if (held)
            {
                input.SetPointer(false, centre);
                held = false;
            }
            g.Host.Step();
        }

        var state = g.State.CurrentGameState;
        Assert.True(state is GameState.LevelComplete or GameState.LevelFailed, $"still {state} after {g.Host.GameSeconds - start:0} s with {stages.EnemiesAlive} enemies left");
        if (state == GameState.LevelComplete)
        {
            Assert.Equal(0, stages.EnemiesAlive);
            Assert.True(g.Saves.GetCurrency(CurrencyType.Soft) >= stages.TotalEnemyCount * 100);
        }
        else
        {
            Assert.True(player.PlayerHealthController!.currentHealth <= 0);
        }
    }
}
