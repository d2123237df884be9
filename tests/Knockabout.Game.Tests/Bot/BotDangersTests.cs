/*
 * Checks the landing prediction the bot uses for bombs against a brute-force fall stepped under
 * BombController.Gravity, and checks that a bomb starting below the floor gets no prediction at
 * all.
 */
using System.Numerics;
using Knockabout.Game.Bot;
using Knockabout.Game.Enemies;

namespace Knockabout.Game.Tests.Bot;

public class BotDangersTests
{
    [Theory]
    [InlineData(0f, 3f, 0f, 4f, 6f, 0f)]
    [InlineData(2f, 1.5f, 5f, -3f, 0f, 2f)]
    [InlineData(0f, 0.2f, 0f, 10f, -8f, 1f)]
    public void Landing_IsWhereABombFallingLikeTheGamesComesDown(float x, float y, float z, float vx, float vy, float vz)
    {
        var position = new Vector3(x, y, z);
        var velocity = new Vector3(vx, vy, vz);
        var landing = BotDangers.Landing(position, velocity, 0f);
        Assert.NotNull(landing);

        // step the bomb's own fall (its gravity only) in small steps until it reaches the floor
        var p = position;
        var v = velocity;
        var t = 0f;
        const float dt = 1e-4f;
        while (p.Y > 0f)
        {
            v.Y -= BombController.Gravity * dt;
            p += v * dt;
            t += dt;
        }
        Assert.Equal(t, landing.Value.Seconds, 2);
        // The landing point is a Vector2 on the ground plane, so its Y holds world Z. One decimal
        // is enough, as the loop may pass the floor by part of a step.
        Assert.Equal(p.X, landing.Value.Point.X, 1);
        Assert.Equal(p.Z, landing.Value.Point.Y, 1);
    }

    [Fact]
    public void Landing_IsNothing_ForABombAlreadyBelowTheFloor() =>
        Assert.Null(BotDangers.Landing(new Vector3(0, -1, 0), new Vector3(1, 0, 0), 0f));
}
