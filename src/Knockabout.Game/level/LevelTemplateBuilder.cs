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

    private const float WallThickness = 0.5f;
    // how far a wall reaches out from its inner face: far thicker than a limb moves in a step
    private const float WallDepth = 3f;

    // room between the spawn square and the walls for an enemy's body
    private const float SpawnClearance = 0.5f;

    private static readonly Lazy<Texture> BuiltInNature = new(() => ProceduralTexture.FromJson("built-in nature", """
        { "generator": "island", "grass": "#63A443", "grassShade": "#467F31", "flowers": "#FAF4CF", "flowerFraction": 0.003,
          "rocks": ["#A07752", "#8A684A", "#775A43", "#62503F"], "cells": 10, "seed": 2 }
        """));

    private static readonly Lazy<Texture> BuiltInBuildings = new(() => ProceduralTexture.FromJson("built-in buildings", """
        { "generator": "windows", "wall": "#E3DCCF", "window": "#5C83AE", "lit": "#F6DE92", "litFraction": 0.12, "columns": 4, "rows": 4, "frame": 0.32, "seed": 3 }
        """));

    private static readonly Lazy<Texture> CrateTexture = new(() => ProceduralTexture.FromJson("crate", """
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
        var level = ReadLevel(ContentReader.Root(file, root), assets);
        var template = new Builder(level, assets.ContentRoot).Build();
        // the level's objects (the player first of all) are injected when the level is created
        template.AddComponent<InjectOnCreate>();
        var player = PlayerTemplate.Build(assets);
        player.Transform.SetParent(template.Transform, false);
        player.Transform.LocalPosition = level.PlayerStart;
        LevelStagesBuilder.Wire(template, assets);
        return template;
    }

    // ------------------------------------------------------------------ reading

    private sealed record IslandDef(string Shape, Vector2 Size, float Depth, uint Seed, int Trees, Vector2 GroundHalf);

    private sealed record BoxDef(Vector3 Position, bool Gold, float Size);

    private sealed record BuildingDef(Vector3 Position, Vector3 Size, float Rotation);

    private sealed record ZiplineDef(Vector3 Start, Vector3 End, float StartHeight, float EndHeight);

    private sealed record StageDef(
        Vector3 Position, IslandDef Island, int SpawnRadius, int SafeZone, int Red, int Purple, int Pink, int Green,
        Vector3? MedKit, List<BoxDef> Boxes, List<BuildingDef> Buildings, ZiplineDef? Zipline, bool GoldEnemy)
    {
        public Vector2 ArenaHalf => Island.GroundHalf - new Vector2(WallThickness);
    }

    private sealed record LevelDef(string Name, LevelType Type, int BonusSeconds, EnvironmentData? Custom, Vector3 PlayerStart, List<StageDef> Stages);

    /// <summary>The countdown of a bonus level whose file gives none.</summary>
    public const int DefaultBonusSeconds = 10;

    private static LevelDef ReadLevel(ContentReader r, AssetLoader assets)
    {
        r.OnlyFields("kind", "name", "levelType", "bonusSeconds", "customEnvironment", "playerStart", "stages");
        var name = r.String("name");
        var type = r.Enum("levelType", LevelType.BaseLevel);
        var bonusSeconds = r.Int("bonusSeconds", DefaultBonusSeconds, min: 1, max: 600);
        if (r.Has("bonusSeconds") && type != LevelType.BonusLevel)
        {
            throw r.Error("bonusSeconds", "only a level of type BonusLevel has a countdown");
        }
        EnvironmentData? custom = null;
        if (r.OptionalString("customEnvironment") is { } environment)
        {
            custom = ReadEnvironment(r, assets, environment);
        }
        var readers = r.Objects("stages", 1, MaxStages);
        var stages = new List<StageDef>();
        for (var i = 0; i < readers.Count; i++)
        {
            stages.Add(ReadStage(readers[i], name, i, last: i == readers.Count - 1));
        }
        for (var i = 0; i + 1 < stages.Count; i++)
        {
            CheckZipline(readers[i].Object("zipline"), stages[i], stages[i + 1]);
        }
        var start = r.Vector3("playerStart", stages[0].Position);
        if (!OnArena(start - stages[0].Position, stages[0], 0.3f))
        {
            throw r.Error("playerStart", $"{Text(start)} is not on the first stage's walkable ground");
        }
        return new LevelDef(name, type, bonusSeconds, custom, start, stages);
    }

    private static EnvironmentData ReadEnvironment(ContentReader r, AssetLoader assets, string name)
    {
        if (!AssetReference.TryCreate($"{EnvironmentData.Folder}/{name}.json", out var reference, out var error) || name.Contains('/') || name.Contains('\\'))
        {
            throw r.Error("customEnvironment", $"'{name}' is not an environment name ({error ?? "names hold no folders"})");
        }
        if (!assets.Exists(reference))
        {
            throw r.Error("customEnvironment", $"no environment '{name}' ({reference.Id} does not exist)");
        }
        try
        {
            return EnvironmentData.Load(assets, reference);
        }
        catch (AssetLoadException e)
        {
            throw r.Error("customEnvironment", $"the environment '{name}' could not be read: {e.Message}");
        }
    }

    private static StageDef ReadStage(ContentReader s, string levelName, int index, bool last)
    {
        s.OnlyFields("position", "island", "spawnRadius", "safeZone", "enemies", "medKit", "boxes", "buildings", "zipline", "goldEnemy");
        var position = s.Vector3("position");
        var spawnRadius = s.Int("spawnRadius", 9, min: 1, max: 40);
        var safeZone = s.Int("safeZone", 6, min: 0);
        if (safeZone >= spawnRadius)
        {
            throw s.Error("safeZone", $"must be below spawnRadius ({spawnRadius}), found {safeZone}");
        }
        var island = ReadIsland(s, levelName, index, spawnRadius);

        var enemies = s.Object("enemies");
        enemies.OnlyFields("red", "purple", "pink", "green");
        var red = enemies.Int("red", 0, min: 0, max: 100);
        var purple = enemies.Int("purple", 0, min: 0, max: 100);
        var pink = enemies.Int("pink", 0, min: 0, max: 100);
        var green = enemies.Int("green", 0, min: 0, max: 100);
        if (red + purple + pink + green == 0)
        {
            // a stage is complete when its enemies are dead: one without any could never end
            throw s.Error("enemies", "a stage needs at least one enemy");
        }

        var arena = island.GroundHalf - new Vector2(WallThickness);
        Vector3? medKit = null;
        if (s.Has("medKit"))
        {
            medKit = s.Vector3("medKit");
            if (!OnArena(medKit.Value, arena, 0.5f))
            {
                throw s.Error("medKit", $"{Text(medKit.Value)} is not on the stage's walkable ground (±{arena.X:0.#} × ±{arena.Y:0.#} round the centre)");
            }
        }
        var boxes = new List<BoxDef>();
        foreach (var b in s.Has("boxes") ? s.Objects("boxes", 0, 64) : [])
        {
            b.OnlyFields("position", "gold", "size");
            var p = b.Vector3("position");
            var size = b.Float("size", 1f, min: 0.3f, max: 4f);
            if (!OnArena(p, arena, size * 0.5f))
            {
                throw b.Error("position", $"{Text(p)} is not on the stage's walkable ground (±{arena.X:0.#} × ±{arena.Y:0.#} round the centre)");
            }
            boxes.Add(new BoxDef(p, b.Bool("gold", false), size));
        }
        var buildings = new List<BuildingDef>();
        foreach (var b in s.Has("buildings") ? s.Objects("buildings", 0, 32) : [])
        {
            b.OnlyFields("position", "size", "rotation");
            var size = b.Vector3("size");
            if (size.X < 0.5f || size.Y < 0.5f || size.Z < 0.5f || size.X > 200f || size.Y > 400f || size.Z > 200f)
            {
                throw b.Error("size", $"{Text(size)} is not a building size (0.5 m or more a side)");
            }
            buildings.Add(new BuildingDef(b.Vector3("position"), size, b.Float("rotation", 0f)));
        }

        ZiplineDef? zipline = null;
        if (last)
        {
            if (s.Has("zipline"))
            {
                throw s.Error("zipline", "the last stage has no next stage to lead to");
            }
        }
        else
        {
            if (!s.Has("zipline"))
            {
                throw s.Error("zipline", "missing (every stage but the last leads on to the next by a zipline)");
            }
            var z = s.Object("zipline");
            z.OnlyFields("start", "end", "startHeight", "endHeight");
            zipline = new ZiplineDef(z.Vector3("start"), z.Vector3("end"), z.Float("startHeight", 4.5f, min: 2f, max: 20f), z.Float("endHeight", 3f, min: 2f, max: 20f));
        }
        var gold = s.Bool("goldEnemy", false);
        if (gold && !last)
        {
            throw s.Error("goldEnemy", "only the last stage can end with the gold enemy");
        }
        return new StageDef(position, island, spawnRadius, safeZone, red, purple, pink, green, medKit, boxes, buildings, zipline, gold);
    }

    private static IslandDef ReadIsland(ContentReader s, string levelName, int index, int spawnRadius)
    {
        var i = s.OptionalObject("island");
        var shape = i?.Choice("shape", "round", "round", "square") ?? "round";
        var need = spawnRadius + SpawnClearance + WallThickness;
        var fallbackSize = new Vector2(MinimumSize(shape, need));
        if (i is not { } r)
        {
            return new IslandDef(shape, fallbackSize, fallbackSize.X * 0.45f, ContentRandom.SeedOf(levelName) + (uint)index * 7919u, 0, GroundHalf(shape, fallbackSize));
        }
        r.OnlyFields("shape", "size", "depth", "seed", "trees");
        var size = r.Vector2("size", fallbackSize);
        if (size.X > 400f || size.Y > 400f)
        {
            throw r.Error("size", $"{size.X} × {size.Y} is larger than an island can be (400 m)");
        }
        var ground = GroundHalf(shape, size);
        if (ground.X < need || ground.Y < need)
        {
            var least = MinimumSize(shape, need);
            throw r.Error("size", $"a {shape} island of {size.X:0.#} × {size.Y:0.#} has walkable ground of ±{ground.X:0.##} × ±{ground.Y:0.##}, too small for the spawn square of ±{spawnRadius} with walls round it; make it at least {least:0.#} × {least:0.#}");
        }
        var depth = r.Float("depth", MathF.Max(3f, MathF.Min(size.X, size.Y) * 0.45f), min: 1.5f, max: 200f);
        var seed = (uint)r.Int("seed", (int)((ContentRandom.SeedOf(levelName) + (uint)index * 7919u) & 0x7FFFFFFF), min: 0);
        var trees = r.Int("trees", 0, min: 0, max: 40);
        return new IslandDef(shape, size, depth, seed, trees, ground);
    }

    private static void CheckZipline(ContentReader z, StageDef from, StageDef to)
    {
        var zip = from.Zipline!;
        if (!OnArena(zip.Start, from, 0.3f))
        {
            throw z.Error("start", $"{Text(zip.Start)} is not on this stage's walkable ground (±{from.ArenaHalf.X:0.#} × ±{from.ArenaHalf.Y:0.#} round its centre)");
        }
        if (!OnArena(zip.End, to, 0.3f))
        {
            throw z.Error("end", $"{Text(zip.End)} is not on the next stage's walkable ground (±{to.ArenaHalf.X:0.#} × ±{to.ArenaHalf.Y:0.#} round its centre)");
        }
        var (ropeStart, ropeEnd, landing) = ZiplinePoints(from, to);
        if (ropeEnd.Y >= ropeStart.Y)
        {
            throw z.Error($"the rope must run downhill, but its end ({ropeEnd.Y:0.##} m up) is not below its start ({ropeStart.Y:0.##} m up)");
        }
        if (!OnArena(landing - to.Position, to, 0.3f))
        {
            throw z.Error("end", "the slide would end outside the next stage's walls; move the end pole further onto the stage");
        }
    }

    // Rope start (top of the start pole), rope end (top of the end pole) and the point where the
    // hip arrives (at the end pole, at standing height: the slide runs into the pole and breaks
    // it), in world space.
    private static (Vector3 RopeStart, Vector3 RopeEnd, Vector3 Landing) ZiplinePoints(StageDef from, StageDef to)
    {
        var zip = from.Zipline!;
        var startBase = from.Position + zip.Start;
        var endBase = to.Position + zip.End;
        return (startBase + new Vector3(0, zip.StartHeight, 0), endBase + new Vector3(0, zip.EndHeight, 0), endBase + new Vector3(0, 1f, 0));
    }

    // The half-size of the walkable ground box that fits on the island's top.
    private static Vector2 GroundHalf(string shape, Vector2 size) => shape == "square"
        ? size * 0.485f - new Vector2(0.044f * MathF.Min(size.X, size.Y) + 0.1f) // the top is 97 % of the outline; rounded corners cost a little
        : size * 0.5f * 0.65f - new Vector2(0.1f); // the square inside a jagged ellipse

    private static float MinimumSize(string shape, float groundHalf) => MathF.Ceiling(shape == "square"
        ? (groundHalf + 0.1f) / (0.485f - 0.044f)
        : (groundHalf + 0.1f) / (0.5f * 0.65f));

    private static bool OnArena(Vector3 local, StageDef stage, float margin) => OnArena(local, stage.ArenaHalf, margin);

    private static bool OnArena(Vector3 local, Vector2 arena, float margin) =>
        MathF.Abs(local.X) <= arena.X - margin && MathF.Abs(local.Z) <= arena.Y - margin;

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static string Text(Vector3 v) => $"[{v.X:0.##}, {v.Y:0.##}, {v.Z:0.##}]";

    // ------------------------------------------------------------------ building

    private sealed class Builder(LevelDef level, string contentRoot)
    {
        private readonly List<MeshRenderer> _skyscrapers = [];
        private readonly List<MeshRenderer> _islands = [];
        private readonly Material _nature = new(Color.White) { Name = "island", MainTexture = level.Custom?.NatureTexture ?? DefaultNatureTexture, Specular = 0.03f };
        private readonly Material _foliage = new(new Color(0.82f, 0.86f, 0.8f)) { Name = "tree", MainTexture = level.Custom?.NatureTexture ?? DefaultNatureTexture, Specular = 0.02f };
        private readonly Material _building = new(Color.White) { Name = "building", MainTexture = level.Custom?.MainTexture ?? DefaultBuildingTexture, Specular = 0.3f, Glossiness = 0.6f };
        private readonly Material _crate = new(Color.White) { Name = "box", MainTexture = CrateTexture.Value, Specular = 0.05f };
        private readonly Material _goldCrate = new(Color.FromHex("#FFD24A")) { Name = "gold box", MainTexture = CrateTexture.Value, Specular = 0.8f, Glossiness = 0.75f, Emission = new Color(0.16f, 0.11f, 0f) };
        // the poles' look, read when the first zipline is built
        private readonly Lazy<PoleLook> _poles = new(() => PoleTemplate.Load(contentRoot));
        private readonly Material _rope = new(Color.FromHex("#3A3330")) { Name = "rope", Specular = 0.1f };
        private CoinController? _coinTemplate;

        // one coin template for the level's gold boxes and its gold enemy
        private CoinController CoinTemplate => _coinTemplate ??= Enemies.CoinTemplate.Build(contentRoot);

        public SceneObject Build()
        {
            var root = SceneObject.CreateTemplate(level.Name);
            var facade = root.AddComponent<LevelFacade>();
            facade.LevelType = level.Type;
            facade.SetCustomEnvironment(level.Custom);
            var layout = root.AddComponent<LevelLayout>();
            if (level.Type == LevelType.BonusLevel)
            {
                root.AddComponent<BonusLevel>().DurationTime = level.BonusSeconds;
            }

            var start = root.CreateChild("PlayerStart");
            start.Transform.LocalPosition = level.PlayerStart;
            layout.PlayerStart = start.Transform;

            var stages = new LevelStageData[level.Stages.Count];
            for (var i = 0; i < stages.Length; i++)
            {
                stages[i] = BuildStage(root, level.Stages[i], i);
            }
            for (var i = 1; i < stages.Length; i++)
            {
                stages[i].Zipline = BuildZipline(stages[i].SceneObject, level.Stages[i - 1], level.Stages[i]);
            }
            layout.Stages = stages;
            layout.DeathZone = BuildDeathZone(root);
            layout.Skyscrapers = [.. _skyscrapers];
            layout.Islands = [.. _islands];
            if (level.Custom == null)
            {
                var repaint = root.AddComponent<ChangeEnivromentMat>();
                repaint.Skyscrapers = [.. _skyscrapers];
                repaint.Islands = [.. _islands];
            }
            return root;
        }

        private LevelStageData BuildStage(SceneObject root, StageDef def, int index)
        {
            var stage = root.CreateChild($"Stage{index + 1}");
            stage.Transform.LocalPosition = def.Position;
            var data = stage.AddComponent<LevelStageData>();
            data.Index = index;
            data.EnemyRedCount = def.Red;
            data.EnemyPurpleCount = def.Purple;
            data.EnemyPinkCount = def.Pink;
            data.EnemyGreenCount = def.Green;
            data.SpawnRadius = def.SpawnRadius;
            data.SpawnSafeZone = def.SafeZone;
            data.IsSpawnEnemyGold = def.GoldEnemy;
            data.ArenaHalfSize = def.ArenaHalf;

            var islands = new List<MeshRenderer>();
            BuildIsland(stage, def.Island, def.ArenaHalf, RopeOut(index), islands);
            data.Islands = [.. islands];
            _islands.AddRange(islands);

            // the walkable ground: one box whose top is the stage's surface
            var ground = stage.CreateChild("Ground");
            ground.Tag = SurfaceTag;
            var half = def.Island.GroundHalf;
            var box = ground.AddComponent<BoxCollider>();
            box.Size = new Vector3(half.X * 2f, 1f, half.Y * 2f);
            box.Center = new Vector3(0, -0.5f, 0);
            data.GroundColliders = [box];
            data.WallColliders = BuildWalls(stage, half);

            var anchor = stage.CreateChild("EnemyAnchor");
            data.EnemyAnchor = anchor.Transform;
            if (def.GoldEnemy)
            {
                // inactive on the anchor until the last stage is cleared
                data.EnemyGold = EnemyGoldTemplate.Build(contentRoot, stage, CoinTemplate);
            }
            if (def.MedKit is { } kit)
            {
                data.MedKit = PlayerHealthTemplate.BuildMedKit(contentRoot, stage, kit);
            }
            var boxes = new List<Transform>();
            var gold = new List<bool>();
            for (var i = 0; i < def.Boxes.Count; i++)
            {
                boxes.Add(BuildBox(stage, def.Boxes[i], index * 64 + i));
                gold.Add(def.Boxes[i].Gold);
            }
            data.Boxes = [.. boxes];
            data.GoldBoxes = [.. gold];
            var buildings = new List<MeshRenderer>();
            for (var i = 0; i < def.Buildings.Count; i++)
            {
                buildings.Add(BuildBuilding(stage, def.Buildings[i], i));
            }
            data.Buildings = [.. buildings];
            _skyscrapers.AddRange(buildings);
            return data;
        }

        private void BuildIsland(SceneObject stage, IslandDef def, Vector2 arena, (Vector2 From, Vector2 To)? rope, List<MeshRenderer> renderers)
        {
            var island = stage.CreateChild("Island");
            var random = new ContentRandom(def.Seed);
            var outline = Outline(def.Shape, def.Size, ref random);
            var (topMesh, rockMesh) = LowPolyMesh.Island($"{level.Name} island", outline, def.Depth, 4, ref random);
            renderers.Add(Renderer(island.CreateChild("Top"), topMesh, _nature, castShadow: false, receiveShadow: true));
            renderers.Add(Renderer(island.CreateChild("Rock"), rockMesh, _nature, castShadow: false, receiveShadow: false));
            PlantTrees(island, def, outline, arena, rope, ref random, renderers);
        }

        // Across the ground, relative to stage `index`: from its start pole toward the next stage's end
        // pole, the way the zipline leaves it; null on the last stage.
        private (Vector2 From, Vector2 To)? RopeOut(int index)
        {
            if (index + 1 >= level.Stages.Count)
            {
                return null;
            }
            var from = level.Stages[index];
            var to = level.Stages[index + 1];
            var end = to.Position + from.Zipline!.End - from.Position;
            return (new Vector2(from.Zipline.Start.X, from.Zipline.Start.Z), new Vector2(end.X, end.Z));
        }

        // Trees stand on the rim outside the walls, where they never get in the fight's way, not on
        // the near rim (toward −z), between the stage and a camera that follows the player from
        // behind, and not under the zipline that leaves the stage, where the sliding player hangs.
        private void PlantTrees(SceneObject island, IslandDef def, List<Vector2> outline, Vector2 arena, (Vector2 From, Vector2 To)? rope, ref ContentRandom random, List<MeshRenderer> renderers)
        {
            var planted = new List<Vector2>();
            for (var attempt = 0; attempt < def.Trees * 12 && planted.Count < def.Trees; attempt++)
            {
                var corner = outline[(int)(random.Next() * outline.Count) % outline.Count];
                var p = corner * random.Range(0.62f, 0.88f);
                var inside = MathF.Abs(p.X) < arena.X + 1.2f && MathF.Abs(p.Y) < arena.Y + 1.2f;
                var near = p.Y < 0f && MathF.Abs(p.X) < arena.X + 1.2f;
                var underRope = rope is { } r && DistanceToSegment(p, r.From, r.To) < 3f;
                if (inside || near || underRope || planted.Exists(q => Vector2.Distance(p, q) < 2.6f))
                {
                    continue;
                }
                planted.Add(p);
                var tree = island.CreateChild("Tree");
                tree.Transform.LocalPosition = new Vector3(p.X, 0f, p.Y);
                tree.Transform.LocalEulerAngles = new Vector3(0, random.Range(0f, 360f), 0);
                var mesh = LowPolyMesh.Tree("tree", random.Range(2.8f, 4.6f), random.Range(0.15f, 0.75f));
                renderers.Add(Renderer(tree, mesh, _foliage, castShadow: true, receiveShadow: false));
            }
        }

        private static Collider[] BuildWalls(SceneObject stage, Vector2 half)
        {
            var walls = stage.CreateChild("Walls");
            var result = new Collider[4];
            // The inner faces stand WallThickness inside the ground's edge; the walls reach WallDepth
            // out from there, so a fast-swung limb or weapon that gets into one is pushed back
            // inside instead of coming out on the far side and holding the player against it.
            var inner = half - new Vector2(WallThickness);
            var sides = new (Vector3 Centre, Vector3 Size)[]
            {
                (new Vector3(inner.X + WallDepth * 0.5f, 0, 0), new Vector3(WallDepth, WallHeight, (inner.Y + WallDepth) * 2f)),
                (new Vector3(-inner.X - WallDepth * 0.5f, 0, 0), new Vector3(WallDepth, WallHeight, (inner.Y + WallDepth) * 2f)),
                (new Vector3(0, 0, inner.Y + WallDepth * 0.5f), new Vector3((inner.X + WallDepth) * 2f, WallHeight, WallDepth)),
                (new Vector3(0, 0, -inner.Y - WallDepth * 0.5f), new Vector3((inner.X + WallDepth) * 2f, WallHeight, WallDepth)),
            };
            for (var i = 0; i < sides.Length; i++)
            {
                var wall = walls.CreateChild("Wall");
                wall.Transform.LocalPosition = sides[i].Centre + new Vector3(0, WallHeight * 0.5f, 0);
                var c = wall.AddComponent<BoxCollider>();
                c.Size = sides[i].Size;
                // up only while the stage is in play
                c.Enabled = false;
                result[i] = c;
            }
            return result;
        }

        private Transform BuildBox(SceneObject stage, BoxDef def, int index)
        {
            var seed = ContentRandom.SeedOf(level.Name) + (uint)index * 104729u;
            var box = DestructibleTemplate.Build(contentRoot, stage, def.Gold ? "GoldBox" : "Box", def.Size, def.Gold, def.Gold ? _goldCrate : _crate, CoinTemplate, seed).SceneObject;
            box.Transform.LocalPosition = def.Position + new Vector3(0, def.Size * 0.5f, 0);
            return box.Transform;
        }

        private MeshRenderer BuildBuilding(SceneObject stage, BuildingDef def, int index)
        {
            var building = stage.CreateChild($"Building{index + 1}");
            building.Transform.LocalPosition = def.Position;
            building.Transform.LocalEulerAngles = new Vector3(0, def.Rotation, 0);
            var r = Renderer(building, LowPolyMesh.Building("building", def.Size), _building, castShadow: false, receiveShadow: false);
            var c = building.AddComponent<BoxCollider>();
            c.Size = def.Size;
            c.Center = new Vector3(0, def.Size.Y * 0.5f, 0);
            return r;
        }

        // The zipline into stage `to`, under that stage: start pole on `from`, end pole on `to`.
        private ZiplineData BuildZipline(SceneObject stage, StageDef from, StageDef to)
        {
            var zipline = stage.CreateChild("Zipline");
            var data = zipline.AddComponent<ZiplineData>();
            var zip = from.Zipline!;
            var (ropeStart, ropeEnd, landing) = ZiplinePoints(from, to);
            var origin = to.Position;
            data.PoleStart = PoleTemplate.BuildStart(zipline, "PoleStart", from.Position + zip.Start - origin, zip.StartHeight, _poles.Value).Transform;
            data.PoleEnd = PoleTemplate.BuildEnd(zipline, "PoleEnd", to.Position + zip.End - origin, zip.EndHeight, _poles.Value).Transform;
            data.RopeStartPoint = Point(zipline, "RopeStartPoint", ropeStart - origin);
            data.RopeEndPoint = Point(zipline, "RopeEndPoint", ropeEnd - origin);
            data.EndSlidingPoint = Point(zipline, "EndSlidingPoint", landing - origin);

            // authored spanning the poles; the zipline hides it and grows it when the stage before is cleared
            var rope = zipline.CreateChild("Rope");
            rope.Transform.LocalPosition = ropeStart - origin;
            rope.Transform.LocalRotation = MathX.LookRotation(ropeEnd - ropeStart);
            rope.Transform.LocalScale = new Vector3(1f, 1f, -0.5f * Vector3.Distance(ropeStart, ropeEnd));
            Renderer(rope, LowPolyMesh.Rope(0.06f), _rope, castShadow: false, receiveShadow: false);
            data.Rope = rope.Transform;
            return data;
        }

        // A trigger volume well below every island, wide enough to catch whatever falls off.
        private Collider BuildDeathZone(SceneObject root)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var s in level.Stages)
            {
                var reach = new Vector3(s.Island.Size.X * 0.5f, s.Island.Depth, s.Island.Size.Y * 0.5f);
                min = Vector3.Min(min, s.Position - reach);
                max = Vector3.Max(max, s.Position + reach);
            }
            var zone = root.CreateChild("DeathZone");
            zone.Transform.LocalPosition = new Vector3((min.X + max.X) * 0.5f, min.Y - 25f, (min.Z + max.Z) * 0.5f);
            var c = zone.AddComponent<BoxCollider>();
            c.IsTrigger = true;
            c.Size = new Vector3(max.X - min.X + 120f, 10f, max.Z - min.Z + 120f);
            zone.AddComponent<DeathTrigger>();
            return c;
        }

        private static Transform Point(SceneObject parent, string name, Vector3 position)
        {
            var o = parent.CreateChild(name);
            o.Transform.LocalPosition = position;
            return o.Transform;
        }

        private static MeshRenderer Renderer(SceneObject o, Mesh mesh, Material material, bool castShadow, bool receiveShadow)
        {
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = material;
            r.CastShadow = castShadow;
            r.ReceiveShadow = receiveShadow;
            return r;
        }
    }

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
