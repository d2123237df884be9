using System.Collections;

namespace Knockabout.Game.Enemies;

/// <summary>
/// What the mini-game asks of the level's gold enemy once its three seconds are over: spill the
/// coins the chosen band pays and, later, send them into the coin counter. The gold enemy of a
/// level implements it; the mini-game finds it as the one in the scene.
/// </summary>
public interface IEnemyGold
{
    /// <summary>A timed routine that spills <paramref name="count"/> coins; the caller starts it on its own component.</summary>
    IEnumerator DropCoins(int count);

    /// <summary>Starts the pickup of every coin spilled so far; coins already collected ignore it.</summary>
    void MoveCoinsInCounter();
}
