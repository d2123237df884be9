using System.Numerics;
using Knockabout.Game.Core;
using Knockabout.Game.Enemies;
using Knockabout.Game.Level;
using Knockabout.Game.Player;
using Knockabout.Game.Tests.Core;
using Knockabout.Platform;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Pools;
using Knockabout.Platform.Scene;
using Vortan;

namespace Knockabout.Game.Tests.Enemies;

/// <summary>
/// The real game in play on a chosen level, with the level's own enemies taken away (unless
/// asked to keep them), so a test drops in just the enemies it wants, wired by the stage like any
/// other. Helpers pin a hip where a test wants it.
/// </summary>
internal sealed class FightFixture : IDisposable
{
    public FightFixture(int level = 1, bool keepEnemies = false, bool play = true)
    {
        G = new GameFixture();
        if (level > 1)
        {
            for (var i = 1; i < level; i++)
            {
                G.Saves.IncreaseLevel();
            }
            LoadLevelAgain();
        }
        if (!keepEnemies)
        {
            foreach (var stage in Stages.Stages)
            {
                foreach (var e in stage.AllEnemy)
                {
                    Engine.Destroy(e.SceneObject);
                }
            }
        }
        if (play)
        {
            G.State.SetGameState(GameState.Gameplay);
            G.Host.RunFor(0.3f);
        }
    }

    public GameFixture G { get; }

    public Engine Engine => G.Host.Engine;

    public StagesController Stages => G.Host.Find<StagesController>()!;

    public PlayerController Player => G.Host.Find<PlayerController>()!;

    public PlayerHealthController Health => Player.PlayerHealthController!;

    public ObjectPoolManager Pools => _pools ?? Stages.PoolManager!;

    public LevelStage Stage => Stages.Stages[Stages.CurrentStageIndex];

    /// <summary>The stage's ground height.</summary>
    public float Ground => Stage.Transform.Position.Y;

    /// <summary>Reloads the level the progress counters select and waits for it.</summary>
    public void LoadLevelAgain()
    {
        var loaded = false;
        EventManager.Subscribe(EventName.LevelLoaded, () => loaded = true);
        G.Host.Find<ContentLoader>()!.LoadNextLevel();
        Assert.True(G.Host.RunUntil(() => loaded, 10f), "the level never loaded");
        G.Host.RunFor(0.3f);
    }

    /// <summary>
    /// Pools of their own for the enemies spawned from now on, sized by the level rule for a stage
    /// of <paramref name="pink"/> shooters and <paramref name="green"/> bombers (the shipped first
    /// levels have few or none).
    /// </summary>
    public ObjectPoolManager UsePools(int pink, int green)
    {
        var o = SceneObject.CreateTemplate("TestPools");
        o.AddComponent<ObjectPoolManager>();
        var projectiles = o.AddComponent<ProjectilePools>();
        (projectiles.BulletCount, projectiles.BombCount) = ProjectilePools.SizesFor(pink, green);
        projectiles.BulletTemplate = ProjectileTemplates.BuildBullet();
        projectiles.BombTemplate = ProjectileTemplates.BuildBomb();
        _pools = Engine.Instantiate(o).GetComponent<ObjectPoolManager>();
        return _pools!;
    }

    private ObjectPoolManager? _pools;

    /// <summary>An enemy of <paramref name="type"/> made by the stage's own rules, its feet at <paramref name="feet"/>, active.</summary>
    public Enemy Spawn(EnemyType type, Vector3 feet)
    {
        var template = EnemyTemplates.Get(Engine.Assets, type).GetComponent<Enemy>()!;
        var enemy = Engine.Instantiate(template, Stage.EnemyStage!.Transform);
        enemy.Transform.Position = feet;
        enemy.EnemyFacade!.PlayerController = Player;
        enemy.EnemyFacade.PoolManager = _pools ?? Stages.PoolManager;
        return enemy;
    }

    /// <summary>Holds <paramref name="body"/> still at <paramref name="position"/>.</summary>
    public static void Pin(RigidBody body, Vector3 position)
    {
        body.IsKinematic = true;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.Position = position;
    }

    /// <summary>The player's hip held still at <paramref name="position"/>.</summary>
    public void PinPlayer(Vector3 position) => Pin(Player.HipBody!, position);

    /// <summary>Moves every body of <paramref name="enemy"/> by <paramref name="offset"/> at once.</summary>
    public static void Teleport(Enemy enemy, Vector3 offset) => Teleport(enemy.SceneObject, offset);

    /// <summary>Moves every body under <paramref name="root"/> by <paramref name="offset"/> at once (limbs hang under limbs, so each goes to a place worked out first).</summary>
    public static void Teleport(SceneObject root, Vector3 offset)
    {
        var bodies = root.GetComponentsInChildren<RigidBody>();
        var targets = bodies.Select(b => b.Position + offset).ToList();
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].Position = targets[i];
        }
    }

    /// <summary>Every instance of pool <paramref name="name"/>, taken or waiting.</summary>
    public int PoolSize(string name) => Pools.CountActive(name) + Pools.CountInactive(name);

    public void Dispose() => G.Dispose();
}
