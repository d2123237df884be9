using System.Collections;
using Knockabout.Game.UI;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Enemies;

/// <summary>The gold enemy at the end of a level; its taunt, cut-scene and coin shower arrive with the gold-enemy work.</summary>
public sealed class EnemyGold : Component, IEnemyGold
{
    /// <summary>Spills <paramref name="count"/> coins.</summary>
    public IEnumerator DropCoins(int count)
    {
        yield break;
    }

    /// <summary>Sends every spilled coin to the counter.</summary>
    public void MoveCoinsInCounter()
    {
    }
}
