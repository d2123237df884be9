using System.Numerics;
using Knockabout.Game.Enemies;
using Knockabout.Game.Player;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Pools;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Level;

/// <summary>
/// Gives a level template built by <see cref="LevelTemplateBuilder"/> its stage behaviour: the
/// <see cref="StagesController"/> on the root, a <see cref="LevelStage"/> on every stage (with the
/// enemy templates of the four kinds), the <see cref="EnemyStage"/> marker on every enemy anchor,
/// a <see cref="Zipline"/> on every zipline with an arrow to its start pole, the gold enemy on a
/// last stage that asks for it, and the projectile pools.
/// </summary>
public static class LevelStagesBuilder
{
    /// <summary>Name of the object holding the level's object pools.</summary>
    public const string PoolsName = "Pools";

    /// <summary>Wires <paramref name="level"/> (a template with its <see cref="LevelLayout"/> and player) for play.</summary>
    /// <exception cref="AssetLoadException">An enemy file is missing or malformed.</exception>
    public static void Wire(SceneObject level, AssetLoader assets)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(assets);
        var layout = level.GetComponent<LevelLayout>() ?? throw new InvalidOperationException($"'{level.Name}' has no {nameof(LevelLayout)}");
        var player = level.GetComponentInChildren<PlayerController>(includeInactive: true);

        var pools = BuildPools(level, layout.Stages);
        var stages = new LevelStage[layout.Stages.Length];
        for (var i = 0; i < stages.Length; i++)
        {
            stages[i] = WireStage(layout.Stages[i], assets, last: i == stages.Length - 1);
        }
        level.AddComponent<StagesController>().SetTemplate(stages, player, pools);
    }

    private static LevelStage WireStage(LevelStageData data, AssetLoader assets, bool last)
    {
        var stage = data.SceneObject.AddComponent<LevelStage>();
        stage.SetTemplate(data.MedKit, data.WallColliders, data.SpawnRadius, data.SpawnSafeZone);
        stage.EnemyStage = data.EnemyAnchor?.SceneObject.AddComponent<EnemyStage>();
        stage.EnemyRedCount = data.EnemyRedCount;
        stage.EnemyPurpleCount = data.EnemyPurpleCount;
        stage.EnemyPinkCount = data.EnemyPinkCount;
        stage.EnemyGreenCount = data.EnemyGreenCount;
        stage.EnemyRed = Template(assets, EnemyType.Red, data.EnemyRedCount);
        stage.EnemyPurple = Template(assets, EnemyType.Purple, data.EnemyPurpleCount);
        stage.EnemyPink = Template(assets, EnemyType.Pink, data.EnemyPinkCount);
        stage.EnemyGreen = Template(assets, EnemyType.Green, data.EnemyGreenCount);
        stage.IsSpawnEnemyGold = last && data.IsSpawnEnemyGold;
        // the level builder has already placed the stage's gold enemy, inactive, at its anchor
        stage.EnemyGold = stage.IsSpawnEnemyGold ? data.EnemyGold : null;
        if (data.Zipline is { } z)
        {
            stage.Zipline = WireZipline(z);
        }
        return stage;
    }

    // a kind the stage never drops needs no template
    private static Enemy? Template(AssetLoader assets, EnemyType type, int count) =>
        count > 0 ? EnemyTemplates.Get(assets, type).GetComponent<Enemy>() : null;

    private static Zipline? WireZipline(ZiplineData data)
    {
        if (data.PoleStart == null || data.PoleEnd == null || data.Rope == null || data.RopeStartPoint == null || data.RopeEndPoint == null || data.EndSlidingPoint == null)
        {
            return null;
        }
        var zipline = data.SceneObject.AddComponent<Zipline>();
        zipline.SetTemplate(data.PoleStart.SceneObject, data.PoleEnd.SceneObject, data.Rope, data.RopeStartPoint, data.RopeEndPoint, data.EndSlidingPoint);
        var arrow = data.PoleStart.SceneObject.AddComponent<OffscreenIndicator>();
        arrow.Color = Knockabout.Platform.Mathematics.Color.FromHex("#FFD23F");
        arrow.ShowWhenOnScreen = true;
        arrow.Offset = new Vector3(0f, data.RopeStartPoint.LocalPosition.Y - data.PoleStart.LocalPosition.Y + 0.6f, 0f);
        arrow.Enabled = false;
        return zipline;
    }

    private static ObjectPoolManager BuildPools(SceneObject level, LevelStageData[] stages)
    {
        var o = level.CreateChild(PoolsName);
        var manager = o.AddComponent<ObjectPoolManager>();
        var projectiles = o.AddComponent<ProjectilePools>();
        var pink = stages.Length == 0 ? 0 : stages.Max(s => s.EnemyPinkCount);
        var green = stages.Length == 0 ? 0 : stages.Max(s => s.EnemyGreenCount);
        (projectiles.BulletCount, projectiles.BombCount) = ProjectilePools.SizesFor(pink, green);
        projectiles.BulletTemplate = ProjectileTemplates.BuildBullet();
        projectiles.BombTemplate = ProjectileTemplates.BuildBomb();
        return manager;
    }
}
