using System.Numerics;
using Knockabout.Game.Enemies;
using Knockabout.Game.Player;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Level;

/// <summary>
/// One stage of a level: on creation it makes its enemies (inactive, each 15 m above a random
/// point of the spawn square outside the free centre, the player and the pools written in), and
/// while it is in play its invisible walls stand and its med kit is out. The stages controller
/// drops the enemies in and moves from stage to stage.
/// </summary>
public sealed class LevelStage : Component
{
    /// <summary>How far above its spawn point an enemy starts its fall (m).</summary>
    public const float DropHeight = 15f;

    /// <summary>The level's stages controller; set by the controller on its creation.</summary>
    [NotCopied]
    public StagesController? StagesController;

    [TemplateField] private MedKit? _medKit;

    /// <summary>The enemy anchor, under which the enemies are created.</summary>
    public EnemyStage? EnemyStage;

    /// <summary>The zipline that leads into this stage (unused on the first stage).</summary>
    public Zipline? Zipline;

    [TemplateField] private Collider[] _wallColliders = [];
    [TemplateField] private int _spawnRadius = 9;
    [TemplateField] private int _spawnSafeZone = 6;

    /// <summary>The red enemy's template and how many come before the multiplier.</summary>
    public Enemy? EnemyRed;

    /// <summary>Red enemies before the multiplier.</summary>
    public int EnemyRedCount;

    /// <summary>The purple enemy's template.</summary>
    public Enemy? EnemyPurple;

    /// <summary>Purple enemies before the multiplier.</summary>
    public int EnemyPurpleCount;

    /// <summary>The pink enemy's template.</summary>
    public Enemy? EnemyPink;

    /// <summary>Pink enemies before the multiplier.</summary>
    public int EnemyPinkCount;

    /// <summary>The green enemy's template.</summary>
    public Enemy? EnemyGreen;

    /// <summary>Green enemies before the multiplier.</summary>
    public int EnemyGreenCount;

    /// <summary>The stage's gold enemy (used on the last stage only).</summary>
    public EnemyGold? EnemyGold;

    /// <summary>On the last stage: the gold enemy comes out instead of the level being won.</summary>
    public bool IsSpawnEnemyGold;

    /// <summary>Every enemy this stage made, in creation order (red, purple, pink, green).</summary>
    public List<Enemy> AllEnemy { get; } = [];

    /// <summary>The stage's med kit, or null.</summary>
    public MedKit? MedKit => _medKit;

    /// <summary>The invisible walls round the stage.</summary>
    public IReadOnlyList<Collider> WallColliders => _wallColliders;

    /// <summary>Half-width of the square in which enemies come down.</summary>
    public int SpawnRadius => _spawnRadius;

    /// <summary>Half-width of the central square kept free of enemies.</summary>
    public int SpawnSafeZone => _spawnSafeZone;

    /// <summary>Enemies of the stage before the multiplier.</summary>
    public int EnemyCount => EnemyRedCount + EnemyPurpleCount + EnemyPinkCount + EnemyGreenCount;

    protected override void OnCreate()
    {
        EnemyGold?.SceneObject.SetActive(false);
        _medKit?.SceneObject.SetActive(true);
        EnemyInit(EnemyRedCount, EnemyRed);
        EnemyInit(EnemyPurpleCount, EnemyPurple);
        EnemyInit(EnemyPinkCount, EnemyPink);
        EnemyInit(EnemyGreenCount, EnemyGreen);
        DisableWallColliders();
    }

    /// <summary>The stage comes into play: its med kit out and its walls up.</summary>
    public void StageEnable()
    {
        _medKit?.SceneObject.SetActive(true);
        EnableWallColliders();
    }

    /// <summary>The player leaves the stage: its walls come down.</summary>
    public void StageDisable() => DisableWallColliders();

    /// <summary>The player set off on the zipline into this stage: it is switched off behind them.</summary>
    public void ZiplineActivated() => Zipline?.DisableZipline();

    /// <summary>Raises the invisible walls.</summary>
    public void EnableWallColliders() => SetWalls(true);

    /// <summary>Lowers the invisible walls.</summary>
    public void DisableWallColliders() => SetWalls(false);

    /// <summary>Makes <paramref name="count"/> × the enemy multiplier copies of <paramref name="template"/>, inactive, placed for their drop.</summary>
    public void EnemyInit(int count, Enemy? template)
    {
        if (template == null || count <= 0)
        {
            return;
        }
        if (EnemyStage == null)
        {
            Engine.Log.Error($"LevelStage '{Name}' has no enemy anchor; its enemies were not made");
            return;
        }
        var total = count * (StagesController?.EnemyMultiplier ?? 1);
        for (var i = 0; i < total; i++)
        {
            Enemy enemy;
            // held so the copy is switched off before anything of it is created
            using (Engine.HoldCreation())
            {
                enemy = Engine.Instantiate(template, EnemyStage.Transform);
                enemy.SceneObject.SetActive(false);
            }
            AllEnemy.Add(enemy);
            enemy.Transform.Position = RandomPositionWithSafeZone(enemy.Transform.Position, -_spawnRadius, _spawnRadius, _spawnSafeZone);
            if (enemy.EnemyFacade is { } facade)
            {
                facade.PlayerController = StagesController?.PlayerController;
                facade.PoolManager = StagesController?.PoolManager;
            }
        }
    }

    /// <summary>
    /// A point <see cref="DropHeight"/> above <paramref name="startPos"/> plus whole offsets: on a
    /// random side of the central square of half-width <paramref name="saveZone"/>, inside the square
    /// from <paramref name="min"/> to <paramref name="max"/>.
    /// </summary>
    public Vector3 RandomPositionWithSafeZone(Vector3 startPos, int min, int max, int saveZone)
    {
        var (dx, dz) = Engine.Random.Range(0, 4) switch
        {
            0 => (Draw(saveZone, max), Draw(min, max)),
            1 => (Draw(-saveZone, min), Draw(min, max)),
            2 => (Draw(min, max), Draw(-saveZone, min)),
            _ => (Draw(min, max), Draw(saveZone, max)),
        };
        return new Vector3(startPos.X + dx, startPos.Y + DropHeight, startPos.Z + dz);
    }

    /// <summary>Template wiring of the fields the level file sets.</summary>
    internal void SetTemplate(MedKit? medKit, Collider[] wallColliders, int spawnRadius, int spawnSafeZone)
    {
        _medKit = medKit;
        _wallColliders = wallColliders;
        _spawnRadius = spawnRadius;
        _spawnSafeZone = spawnSafeZone;
    }

    // A whole number from a toward b, b left out (a itself when they meet). Each call is one draw,
    // so in a tuple the first runs first.
    private int Draw(int a, int b) => a < b ? Engine.Random.Range(a, b) : a > b ? a - Engine.Random.Range(0, a - b) : a;

    private void SetWalls(bool enabled)
    {
        foreach (var wall in _wallColliders)
        {
            if (wall != null)
            {
                wall.Enabled = enabled;
            }
        }
    }
}
