using System.Numerics;
using Knockabout.Game.Bot;

namespace Knockabout.Game.Tests.Bot;

public class SwingPlannerTests
{
    private static readonly object Enemy = new();

    [Fact]
    public void Spin_RunsAtAFarEnemy_AndTurnsTheStickRoundOnceClose()
    {
        var planner = new SwingPlanner { Style = 1, SpinTurns = 2f, SpinRange = 3f, SpinPull = 0f };
        var enemy = new Vector2(10, 0);
        Assert.Equal(enemy, planner.Aim(Vector2.Zero, 8f, enemy, Enemy, Vector2.Zero, 20f, 0.0));

        // in close the aim goes round the player two turns a second: a quarter turn every 1/8 s
        var player = new Vector2(9, 0);
        var a = planner.Aim(player, 8f, enemy, Enemy, Vector2.Zero, 20f, 0.0) - player;
        var b = planner.Aim(player, 8f, enemy, Enemy, Vector2.Zero, 20f, 0.125) - player;
        Assert.Equal(0f, Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(b)), 3);
        Assert.Equal(3f, a.Length(), 3);
    }

    [Fact]
    public void Charge_GoesThroughTheEnemy_ThenBacksOffToAlternateSides_AndChargesAgain()
    {
        var planner = new SwingPlanner { Style = 0, Overshoot = 3f, PassDepth = 1.5f, RunUp = 4.5f, SideAngle = 50f };
        var enemy = Vector2.Zero;
        // from 6 m away: a charge aimed 3 m beyond the enemy on the line through it
        Assert.Equal(new Vector2(3, 0), planner.Aim(new Vector2(-6, 0), 8f, enemy, Enemy, Vector2.Zero, 20f, 0.0));
        Assert.True(planner.IsCharging);

        // 2 m past it: the charge is over and the bot backs off round the enemy
        var backOff1 = planner.Aim(new Vector2(2, 0), 8f, enemy, Enemy, Vector2.Zero, 20f, 0.5);
        Assert.False(planner.IsCharging);
        Assert.Equal(4.5f, backOff1.Length(), 3);

        // far enough for a run-up: a new charge, back through the enemy
        var charge = planner.Aim(backOff1, 8f, enemy, Enemy, Vector2.Zero, 20f, 1.0);
        Assert.True(planner.IsCharging);
        Assert.Equal(2, planner.Charges);
        Assert.True(Vector2.Dot(charge - backOff1, enemy - backOff1) > 0f);

        // stopped against the body it ran into: back off again, turned the other way round the enemy this time
        var stoppedAt = new Vector2(-1, 0.5f);
        var backOff2 = planner.Aim(stoppedAt, 0.5f, enemy, Enemy, Vector2.Zero, 20f, 1.7);
        Assert.False(planner.IsCharging);
        static float Turned(Vector2 from, Vector2 to) => from.X * to.Y - from.Y * to.X;
        Assert.Equal(-MathF.Sign(Turned(new Vector2(2, 0), backOff1)), MathF.Sign(Turned(stoppedAt, backOff2)));
    }

    [Theory]
    [InlineData(3f, 4f, 10f, 3f, 4f)]
    [InlineData(30f, 40f, 10f, 6f, 8f)]
    [InlineData(0f, 0f, 10f, 0f, 0f)]
    public void Inside_PullsAPointInToTheArena(float x, float y, float radius, float ex, float ey)
    {
        var p = SwingPlanner.Inside(new Vector2(x, y), Vector2.Zero, radius);
        Assert.Equal(ex, p.X, 3);
        Assert.Equal(ey, p.Y, 3);
    }
}
