using Knockabout.Platform.Pools;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Enemies;

/// <summary>
/// Fills the level's <see cref="ObjectPoolManager"/> (on the same object) with the "Bullets" and
/// "Bombs" pools when the level is created, sized by the level so that play never has to make one
/// more; and lets projectiles pass through each other.
/// </summary>
public sealed class ProjectilePools : Component
{
    /// <summary>The bullet template.</summary>
    public SceneObject? BulletTemplate;

    /// <summary>Bullets made up front.</summary>
    public int BulletCount = 8;

    /// <summary>The bomb template.</summary>
    public SceneObject? BombTemplate;

    /// <summary>Bombs made up front.</summary>
    public int BombCount = 8;

    /// <summary>
    /// Pool sizes for a level whose busiest stage has <paramref name="pink"/> shooters and
    /// <paramref name="green"/> bombers before the enemy multiplier (up to 3): a bullet lives at
    /// most <see cref="BulletController.LifeSeconds"/> against a shot every 1.7 s or more, a bomb
    /// at most 4 s against a throw every 2.3 s or more, so three of each per enemy always suffice.
    /// </summary>
    public static (int Bullets, int Bombs) SizesFor(int pink, int green) => (3 * 3 * pink + 2, 3 * 3 * green + 2);

    protected override void OnCreate()
    {
        ProjectileTemplates.SetLayerCollisions(Engine.Physics);
        var pools = GetComponent<ObjectPoolManager>();
        if (pools == null)
        {
            Engine.Log.Error($"ProjectilePools on '{Name}' has no object pool manager beside it; enemies will not shoot");
            return;
        }
        if (BulletTemplate != null)
        {
            pools.CreatePool(BaseRangeAttack.PoolName, BulletTemplate, BulletCount);
        }
        if (BombTemplate != null)
        {
            pools.CreatePool(AreaRangeAttack.PoolName, BombTemplate, BombCount);
        }
    }
}
