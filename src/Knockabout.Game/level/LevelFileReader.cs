/*
 * Turns a level's content into a checked `LevelDef` and stops at the first fault by throwing an
 * error tied to the field at fault. `Read` takes the level's own fields first, then has
 * `ReadStage` read each stage in file order, with `ReadIsland` supplying the ground that the
 * stage's objects are tested against. Checks that need a neighbour wait until all stages are read:
 * `CheckZipline` then runs on each adjacent pair, and the player's start is tested last. Nothing
 * is kept between calls.
 */
using System.Numerics;
using Knockabout.Game.Core;
using Knockabout.Platform.Assets;
using static Knockabout.Game.Level.LevelTemplateBuilder;

namespace Knockabout.Game.Level;

/// <summary>Reads a level file into <see cref="LevelDef"/> records; nothing of the scene is built here.</summary>
internal static class LevelFileReader
{
    /// <summary>The level of a file, checked whole: stages, islands, enemies, ziplines, the player's start.</summary>
    /// <exception cref="AssetLoadException">The file is malformed; the message names the file and the field.</exception>
    public static LevelDef Read(ContentReader r, AssetLoader assets)
    {
        r.OnlyFields("kind", "name", "levelType", "bonusSeconds", "customEnvironment", "playerStart", "stages");
        var name = r.String("name");
        var type = r.Enum("levelType", LevelType.BaseLevel);
        var bonusSeconds = r.Int("bonusSeconds", DefaultBonusSeconds, min: 1, max: 600);
        // Tests whether the field is written, not its value, because the default is filled in for
        // the other level types too; writing even the default there is refused.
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
        // The `last` flag decides whether a zipline is required or forbidden, so a level with a
        // single stage must have none.
        for (var i = 0; i < readers.Count; i++)
        {
            stages.Add(ReadStage(readers[i], name, i, last: i == readers.Count - 1));
        }
        // A second pass, because a zipline's end is tested against the ground of the following
        // stage. It stops before the last stage, which has no zipline; `ReadStage` has already
        // made sure that the others do.
        for (var i = 0; i + 1 < stages.Count; i++)
        {
            CheckZipline(readers[i].Object("zipline"), stages[i], stages[i + 1]);
        }
        // The start is in world space, so the first stage's position is subtracted before the
        // test: with the stage at (10, 0, 5), a start of (12, 0, 5) is tested as (2, 0, 0).
        var start = r.Vector3("playerStart", stages[0].Position);
        if (!OnArena(start - stages[0].Position, stages[0], 0.3f))
        {
            throw r.Error("playerStart", $"{Text(start)} is not on the first stage's walkable ground");
        }
        return new LevelDef(name, type, bonusSeconds, custom, start, stages);
    }

    /// <summary>
    /// Loads the environment while the level is being read, so a missing or broken one fails the
    /// level, with the error placed on the level's `customEnvironment` field.
    /// </summary>
    private static EnvironmentData ReadEnvironment(ContentReader r, AssetLoader assets, string name)
    {
        // A name with a slash can still form a valid reference, so slashes are refused separately;
        // `error` may then be null, and the message falls back to the rule about folders.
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
        // The defaults take part in this test: a stage with `spawnRadius` 5 and no `safeZone` gets
        // 6 and is refused, so a small radius needs its safe zone written out.
        if (safeZone >= spawnRadius)
        {
            throw s.Error("safeZone", $"must be below spawnRadius ({spawnRadius}), found {safeZone}");
        }
        // Has to come before the med kit and the boxes, whose limits derive from this island's
        // ground.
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

        // Half extents of the ground inside the walls, measured from the stage's centre. Med kit
        // and box positions are offsets from that centre, so they are compared without subtracting
        // the stage's position.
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
            // Half the box's size is the margin, which is why the size is read first: a box of
            // size 4 needs 2 where the default needs 0.5.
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
            // Height may reach 400 but the sides only 200. The position is not tested against the
            // walkable ground, so a building may stand beyond it.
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
            // `start` is an offset from this stage and `end` an offset from the next one;
            // `CheckZipline` relies on that.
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
        // The least half extent the ground must have on both axes: the spawn square, its clearance
        // and the wall. It sizes the default island and is the limit for a written size.
        var need = spawnRadius + SpawnClearance + WallThickness;
        var fallbackSize = new Vector2(MinimumSize(shape, need));
        if (i is not { } r)
        {
            // The level's name and the stage's index fix the seed: stage 0 adds 0, stage 1 adds
            // 7919, stage 2 adds 15838. Renaming a level or reordering its stages therefore
            // changes the default seeds.
            return new IslandDef(shape, fallbackSize, fallbackSize.X * 0.45f, ContentRandom.SeedOf(levelName) + (uint)index * 7919u, 0, GroundHalf(shape, fallbackSize));
        }
        r.OnlyFields("shape", "size", "depth", "seed", "trees");
        var size = r.Vector2("size", fallbackSize);
        if (size.X > 400f || size.Y > 400f)
        {
            throw r.Error("size", $"{size.X} × {size.Y} is larger than an island can be (400 m)");
        }
        // The limit applies to the walkable ground that the shape leaves, not to the island's
        // outer size.
        var ground = GroundHalf(shape, size);
        if (ground.X < need || ground.Y < need)
        {
            var least = MinimumSize(shape, need);
            throw r.Error("size", $"a {shape} island of {size.X:0.#} × {size.Y:0.#} has walkable ground of ±{ground.X:0.##} × ±{ground.Y:0.##}, too small for the spawn square of ±{spawnRadius} with walls round it; make it at least {least:0.#} × {least:0.#}");
        }
        // Defaults to 0.45 of the shorter side but at least 3: a 20 × 30 island gets 9, and a 400
        // × 400 one gets 180, still within the maximum.
        var depth = r.Float("depth", MathF.Max(3f, MathF.Min(size.X, size.Y) * 0.45f), min: 1.5f, max: 200f);
        // The mask clears the top bit so that the hash fits a non-negative int, as the field's
        // minimum of 0 demands.
        var seed = (uint)r.Int("seed", (int)((ContentRandom.SeedOf(levelName) + (uint)index * 7919u) & 0x7FFFFFFF), min: 0);
        var trees = r.Int("trees", 0, min: 0, max: 40);
        return new IslandDef(shape, size, depth, seed, trees, ground);
    }

    /// <summary>
    /// Expects `from` to have a zipline; `z` serves only to place the errors on its fields.
    /// </summary>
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
        // A level rope is refused as well as a rising one. Heights are compared in world space, so
        // the difference between the two stages' own heights counts too.
        if (ropeEnd.Y >= ropeStart.Y)
        {
            throw z.Error($"the rope must run downhill, but its end ({ropeEnd.Y:0.##} m up) is not below its start ({ropeStart.Y:0.##} m up)");
        }
        // The pole's own position passed above, but the rider arrives at a separate point, which
        // needs its own test. That point is in world space, hence the subtraction.
        if (!OnArena(landing - to.Position, to, 0.3f))
        {
            throw z.Error("end", "the slide would end outside the next stage's walls; move the end pole further onto the stage");
        }
    }

    // Rope start (top of the start pole), rope end (top of the end pole) and the point where the
    // hip arrives (at the end pole, at standing height: the slide runs into the pole and breaks
    // it), in world space.
}
