/*
 * Carries a level from reading to building: a LevelDef holds its stages in play order, and each
 * StageDef its island, boxes, buildings and zipline, placed relative to the stage.
 */
using System.Numerics;
using Knockabout.Game.Core;

namespace Knockabout.Game.Level;

// What a level file says, read and checked, before anything of the scene is built.

internal sealed record IslandDef(string Shape, Vector2 Size, float Depth, uint Seed, int Trees, Vector2 GroundHalf);

internal sealed record BoxDef(Vector3 Position, bool Gold, float Size);

internal sealed record BuildingDef(Vector3 Position, Vector3 Size, float Rotation);

internal sealed record ZiplineDef(Vector3 Start, Vector3 End, float StartHeight, float EndHeight);

/// <summary>
/// Zipline is the one leaving this stage: its Start is relative to this stage, its End to the next.
/// </summary>
internal sealed record StageDef(
    Vector3 Position, IslandDef Island, int SpawnRadius, int SafeZone, int Red, int Purple, int Pink, int Green,
    Vector3? MedKit, List<BoxDef> Boxes, List<BuildingDef> Buildings, ZiplineDef? Zipline, bool GoldEnemy)
{
    /// <summary>
    /// Half extents between the walls' inner faces, which BuildWalls finds by the same subtraction.
    /// </summary>
    public Vector2 ArenaHalf => Island.GroundHalf - new Vector2(LevelTemplateBuilder.WallThickness);
}

internal sealed record LevelDef(string Name, LevelType Type, int BonusSeconds, EnvironmentData? Custom, Vector3 PlayerStart, List<StageDef> Stages);
