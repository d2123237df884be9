using System.Collections;
using System.Numerics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Enemies;

/// <summary>
/// The coin shower shared by the gold enemy and the gold boxes: coins one after another from a
/// metre above the spiller, each kicked up and scattered, spread over a given time.
/// </summary>
internal static class CoinSpill
{
    /// <summary>
    /// Spills <paramref name="count"/> copies of <paramref name="template"/> as children of
    /// <paramref name="spiller"/>'s object, appending each to <paramref name="spilled"/>, one every
    /// <paramref name="spawnTime"/> ÷ <paramref name="count"/> seconds (the first at once; the
    /// routine waits once more after the last). A count of 0 or less ends at once.
    /// </summary>
    public static IEnumerator Drop(Component spiller, CoinController? template, int count, float spawnTime, List<CoinController> spilled)
    {
        for (var i = 0; i < count; i++)
        {
            if (template != null)
            {
                spilled.Add(SpillOne(spiller, template));
            }
            yield return Wait.Seconds(spawnTime / count);
        }
    }

    private static CoinController SpillOne(Component spiller, CoinController template)
    {
        var engine = spiller.Engine;
        var at = spiller.Transform.Position + Vector3.UnitY;
        var copy = engine.Instantiate(template.SceneObject, at, Quaternion.Identity, spiller.Transform);
        var coin = copy.GetComponent<CoinController>()!;
        if (coin.RigidBody is { } body)
        {
            // the coins pass through each other and through whatever spilled them (the gold
            // enemy's own body, the box's pieces), which shares one collision group with them
            body.SelfCollisionGroup = spiller.GetComponentInChildren<RagdollCollisionGroup>(includeInactive: true)?.Group ?? 0;
            var random = engine.Random;
            var up = random.Range(10f, 15f);
            var scatter = new Vector3(0f, 0f, -1f) * random.Range(1f, 10f);
            scatter += new Vector3(0f, 0f, 1f) * random.Range(1f, 10f);
            scatter += new Vector3(-1f, 0f, 0f) * random.Range(1f, 10f);
            scatter += new Vector3(1f, 0f, 0f) * random.Range(1f, 10f);
            body.AddForce(new Vector3(0f, up, 0f) + scatter, ForceMode.Impulse);
        }
        return coin;
    }
}
