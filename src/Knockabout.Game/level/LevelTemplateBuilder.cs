using System.Numerics;
using System.Text.Json;
using Gameplay.Level;
using Knockabout.Game.Core;
using Knockabout.Game.Enemies;
using Knockabout.Game.Player;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Injection;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Level;

/// <summary>
/// Builds level templates from <c>content/levels/level_NNN.json</c> files of kind "level":
/// a root with <see cref="LevelFacade"/> and <see cref="LevelLayout"/>, and one object per stage
/// with its <see cref="LevelStageData"/>, floating island, walkable ground, walls, buildings,
/// boxes, med kit, enemy anchor and the zipline that leads into it (its poles from
/// <see cref="PoleTemplate"/>); last, the player
/// (<see cref="PlayerTemplate"/>) standing at the player start.
/// </summary>
/// <remarks>
/// <para>The file (positions are [x, y, z] in metres; a stage's own things are placed relative to
/// its centre):</para>
/// <code>
/// { "kind": "level", "name": "Level 2", "levelType": "BaseLevel",   // levelType optional
///   "bonusSeconds": 10,                      // optional, bonus levels only: the countdown
///   "customEnvironment": "sunset",           // optional: environments/sunset.json
///   "playerStart": [0, 0, -3],               // optional, world; default the first stage's centre
///   "stages": [ {                            // one to four, in play order
///     "position": [0, 0, 0],                 // world: the centre of the stage's ground
///     "island": { "shape": "round", "size": [32, 32], "depth": 14, "seed": 3, "trees": 6 },
///     "spawnRadius": 9, "safeZone": 6,       // the enemies' drop square and the free centre
///     "enemies": { "red": 3, "purple": 1, "pink": 0, "green": 0 },
///     "medKit": [5, 0, -5],                  // optional
///     "boxes": [ { "position": [-4, 0, 2], "gold": true, "size": 1 } ],
///     "buildings": [ { "position": [-14, -18, 12], "size": [6, 30, 6], "rotation": 15 } ],
///     "zipline": { "start": [0, 0, 8], "end": [0, 0, -8], "startHeight": 4.5, "endHeight": 3 },
///     "goldEnemy": false } ] }
/// </code>
/// <para>An island is "round" (an ellipse of <c>size</c>) or "square" (rounded corners); its
/// walkable ground is the square inside it, fenced by the walls, and must hold the spawn square
/// with room to spare. Every stage needs an enemy; every stage but the last a <c>zipline</c>,
/// whose start pole stands on that stage (relative to its centre) and whose end pole on the next
/// (relative to the next stage's centre); the rope runs downhill from the top of the start pole
/// to the top of the end pole. Only the last stage may set <c>goldEnemy</c>. Med kits and boxes
/// stand on the walkable ground; buildings stand anywhere (their base may lie far below the
/// island). Unknown fields are refused, so a misspelt one is noticed.</para>
/// <para>Buildings and nature pieces carry the environment's textures when the level names a
/// custom environment; otherwise a <see cref="ChangeEnivromentMat"/> on the root repaints them with
/// the rotation's when the level is created. A level of type "BonusLevel" carries a
/// <see cref="BonusLevel"/> with its countdown.</para>
/// </remarks>
public static class LevelTemplateBuilder
{
    /// <summary>The value of a level file's "kind".</summary>
    public const string Kind = "level";

    /// <summary>The tag of walkable ground.</summary>
    public const string SurfaceTag = "SurfaceToMove";

    /// <summary>The most stages a level may have.</summary>
    public const int MaxStages = 4;

    /// <summary>Height of the invisible walls round a stage.</summary>
    public const float WallHeight = 6f;

    internal const float WallThickness = 0.5f;
    // how far a wall reaches out from its inner face: far thicker than a limb moves in a step
    internal const float WallDepth = 3f;

    // room between the spawn square and the walls for an enemy's body
    internal const float SpawnClearance = 0.5f;

    internal static readonly Lazy<Texture> BuiltInNature = new(() => ProceduralTexture.FromJson("built-in nature", """
        { "generator": "island", "grass": "#63A443", "grassShade": "#467F31", "flowers": "#FAF4CF", "flowerFraction": 0.003,
          "rocks": ["#A07752", "#8A684A", "#775A43", "#62503F"], "cells": 10, "seed": 2 }
        """));

    internal static readonly Lazy<Texture> BuiltInBuildings = new(() => ProceduralTexture.FromJson("built-in buildings", """
        { "generator": "windows", "wall": "#E3DCCF", "window": "#5C83AE", "lit": "#F6DE92", "litFraction": 0.12, "columns": 4, "rows": 4, "frame": 0.32, "seed": 3 }
        """));

    internal static readonly Lazy<Texture> CrateTexture = new(() => ProceduralTexture.FromJson("crate", """
        { "generator": "bricks", "size": [32, 32], "brick": "#C99454", "brickAlt": "#B27E42", "mortar": "#6E4A2A", "rows": 4, "columns": 1, "seed": 4 }
        """));

    /// <summary>The nature texture of levels whose environment brings none (the island atlas).</summary>
    public static Texture DefaultNatureTexture => BuiltInNature.Value;

    /// <summary>The building texture of levels whose environment brings none.</summary>
    public static Texture DefaultBuildingTexture => BuiltInBuildings.Value;

    /// <summary>Registers this builder for files of kind "level" with <paramref name="assets"/>.</summary>
    public static void Register(AssetLoader assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.RegisterTemplateBuilder(Kind, (json, file) => Build(json, file, assets));
    }

    /// <summary>Builds the template of the level file <paramref name="file"/> whose content is <paramref name="root"/>.</summary>
    /// <exception cref="AssetLoadException">The file is malformed; the message names the file and the field.</exception>
    public static SceneObject Build(JsonElement root, AssetReference file, AssetLoader assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var level = LevelFileReader.Read(ContentReader.Root(file, root), assets);
        var template = new LevelSceneBuilder(level, assets.ContentRoot).Build();
        // the level's objects (the player first of all) are injected when the level is created
        template.AddComponent<InjectOnCreate>();
        var player = PlayerTemplate.Build(assets);
        player.Transform.SetParent(template.Transform, false);
        player.Transform.LocalPosition = level.PlayerStart;
        LevelStagesBuilder.Wire(template, assets);
        return template;
    }

    /// <summary>The countdown of a bonus level whose file gives none.</summary>
    public const int DefaultBonusSeconds = 10;

    internal static (Vector3 RopeStart, Vector3 RopeEnd, Vector3 Landing) ZiplinePoints(StageDef from, StageDef to)
    {
        var zip = from.Zipline!;
        var startBase = from.Position + zip.Start;
        var endBase = to.Position + zip.End;
        return (startBase + new Vector3(0, zip.StartHeight, 0), endBase + new Vector3(0, zip.EndHeight, 0), endBase + new Vector3(0, 1f, 0));
    }

    // The half-size of the walkable ground box that fits on the island's top.
    internal static Vector2 GroundHalf(string shape, Vector2 size) => shape == "square"
        ? size * 0.485f - new Vector2(0.044f * MathF.Min(size.X, size.Y) + 0.1f) // the top is 97 % of the outline; rounded corners cost a little
        : size * 0.5f * 0.65f - new Vector2(0.1f); // the square inside a jagged ellipse

    internal static float MinimumSize(string shape, float groundHalf) => MathF.Ceiling(shape == "square"
        ? (groundHalf + 0.1f) / (0.485f - 0.044f)
        : (groundHalf + 0.1f) / (0.5f * 0.65f));

    internal static bool OnArena(Vector3 local, StageDef stage, float margin) => OnArena(local, stage.ArenaHalf, margin);

    internal static bool OnArena(Vector3 local, Vector2 arena, float margin) =>
        MathF.Abs(local.X) <= arena.X - margin && MathF.Abs(local.Z) <= arena.Y - margin;

    internal static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    internal static string Text(Vector3 v) => $"[{v.X:0.##}, {v.Y:0.##}, {v.Z:0.##}]";

    // ------------------------------------------------------------------ building

    /// <summary>Points round an island's centre (x, z), in order: a jagged ellipse or a square with rounded corners.</summary>
    internal static List<Vector2> Outline(string shape, Vector2 size, ref ContentRandom random)
    {
        var points = new List<Vector2>();
        var half = size * 0.5f;
        if (shape == "square")
        {
            var corner = 0.15f * MathF.Min(size.X, size.Y);
            var signs = new[] { new Vector2(1, 1), new Vector2(-1, 1), new Vector2(-1, -1), new Vector2(1, -1) };
            for (var k = 0; k < 4; k++)
            {
                var centre = (half - new Vector2(corner)) * signs[k];
                for (var step = 0; step <= 2; step++)
                {
                    var angle = MathF.PI * 0.5f * (k + step * 0.5f);
                    points.Add(centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * corner);
                }
                // two points along the straight edge to the next corner, so the rock below can be jagged
                var from = points[^1];
                var nextCentre = (half - new Vector2(corner)) * signs[(k + 1) % 4];
                var nextAngle = MathF.PI * 0.5f * (k + 1);
                var to = nextCentre + new Vector2(MathF.Cos(nextAngle), MathF.Sin(nextAngle)) * corner;
                points.Add(Vector2.Lerp(from, to, 1f / 3f));
                points.Add(Vector2.Lerp(from, to, 2f / 3f));
            }
            return points;
        }
        const int n = 16;
        for (var i = 0; i < n; i++)
        {
            var angle = MathF.Tau * (i + random.Range(-0.12f, 0.12f)) / n;
            var k = 1f + random.Range(-0.03f, 0.03f);
            points.Add(new Vector2(MathF.Cos(angle) * half.X * k, MathF.Sin(angle) * half.Y * k));
        }
        return points;
    }
}
