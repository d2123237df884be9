using System.Numerics;
using Knockabout.Game.Enemies;
using Knockabout.Game.Player;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Level;

/// <summary>
/// What the level file says about one stage, on the stage's object (placed at the stage's centre,
/// on its ground): the enemies to drop in, the spawn square, the med kit, boxes and buildings,
/// the invisible walls, and the zipline that leads into the stage. The stage's behaviour reads it.
/// </summary>
public sealed class LevelStageData : Component
{
    /// <summary>Position of the stage in play order, from 0.</summary>
    public int Index;

    /// <summary>Red enemies, before the enemy multiplier.</summary>
    public int EnemyRedCount;

    /// <summary>Purple enemies, before the enemy multiplier.</summary>
    public int EnemyPurpleCount;

    /// <summary>Pink enemies, before the enemy multiplier.</summary>
    public int EnemyPinkCount;

    /// <summary>Green enemies, before the enemy multiplier.</summary>
    public int EnemyGreenCount;

    /// <summary>Half-width of the square around the enemy anchor in which enemies come down.</summary>
    public int SpawnRadius = 9;

    /// <summary>Half-width of the central square kept free of enemies.</summary>
    public int SpawnSafeZone = 6;

    /// <summary>On the last stage: show the gold enemy instead of completing the level.</summary>
    public bool IsSpawnEnemyGold;

    /// <summary>Half-size (x, z) of the walkable square inside the walls, around the stage's centre.</summary>
    public Vector2 ArenaHalfSize;

    /// <summary>The enemy anchor at the stage's centre: enemies are created under it, the gold enemy placed on it.</summary>
    public Transform? EnemyAnchor;

    /// <summary>The stage's gold enemy (inactive, on the enemy anchor), or null when the stage has none.</summary>
    public EnemyGold? EnemyGold;

    /// <summary>The stage's med kit, or null when the stage has none.</summary>
    public MedKit? MedKit;

    /// <summary>The stage's boxes, each a scene object with a collider.</summary>
    public Transform[] Boxes = [];

    /// <summary>For each of <see cref="Boxes"/>: whether it holds gold.</summary>
    public bool[] GoldBoxes = [];

    /// <summary>The buildings (skyscrapers) of the stage, repainted by the environment's main texture.</summary>
    public MeshRenderer[] Buildings = [];

    /// <summary>The nature pieces of the stage (island top, rock, trees), repainted by the environment's nature texture.</summary>
    public MeshRenderer[] Islands = [];

    /// <summary>The walkable ground: colliders tagged "SurfaceToMove".</summary>
    public Collider[] GroundColliders = [];

    /// <summary>Invisible walls round the walkable square; disabled until the stage is in play.</summary>
    public Collider[] WallColliders = [];

    /// <summary>The zipline that leads into this stage; null on the first stage.</summary>
    public ZiplineData? Zipline;

    /// <summary>All enemies of the stage before the multiplier.</summary>
    public int EnemyCount => EnemyRedCount + EnemyPurpleCount + EnemyPinkCount + EnemyGreenCount;
}
