/*
 * Turns a LevelDef into a template tree: Build makes the root and its components, then the stages
 * in play order, then the ziplines between neighbours, and last the death zone and the renderer
 * groups. BuildStage passes the island, walls, boxes and buildings to helpers and records what
 * they return on the stage's LevelStageData. The materials, pole look, coin template and renderer
 * lists belong to the instance and are shared by the stages. The lists only grow, so one instance
 * serves one call of Build.
 */
using System.Numerics;
using Gameplay.Level;
using Knockabout.Game.Core;
using Knockabout.Game.Enemies;
using Knockabout.Game.Player;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;
using static Knockabout.Game.Level.LevelTemplateBuilder;

namespace Knockabout.Game.Level;

/// <summary>Builds the template of a level from its records; every check was done when they were read.</summary>
internal sealed class LevelSceneBuilder(LevelDef level, string contentRoot)
{
    /// <summary>
    /// Both lists are filled stage by stage in BuildStage and copied into arrays at the end of
    /// Build.
    /// </summary>
    private readonly List<MeshRenderer> _skyscrapers = [];
    private readonly List<MeshRenderer> _islands = [];
    /// <summary>
    /// Falls back to the default texture both when the level has no environment of its own and when
    /// that environment sets no nature texture; the foliage and building materials below choose
    /// theirs the same way.
    /// </summary>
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
        // Starts at 1 because nothing leads into the first stage. The rope is described by the
        // record of the stage it leaves but hangs under the stage it reaches, so three stages give
        // two ziplines, on stages[1] and stages[2].
        for (var i = 1; i < stages.Length; i++)
        {
            stages[i].Zipline = BuildZipline(stages[i].SceneObject, level.Stages[i - 1], level.Stages[i]);
        }
        layout.Stages = stages;
        layout.DeathZone = BuildDeathZone(root);
        // Copied only now, since the lists are complete only once the last stage is built.
        layout.Skyscrapers = [.. _skyscrapers];
        layout.Islands = [.. _islands];
        // A level with its own environment already has its textures in the materials above, so
        // only a level without one gets this component.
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
        // GroundHalf holds half extents, so they are doubled: (10, 8) gives a box 20 by 1 by 16.
        // Its centre half a unit down puts the top face at y = 0, the height from which walls and
        // buildings rise.
        box.Size = new Vector3(half.X * 2f, 1f, half.Y * 2f);
        box.Center = new Vector3(0, -0.5f, 0);
        data.GroundColliders = [box];
        // Takes the ground's half extents and not ArenaHalf: BuildWalls subtracts the wall
        // thickness itself, and would otherwise do it twice.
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
            // The number feeds the box's seed. Box 3 of the second stage gets 1 × 64 + 3 = 67, so
            // numbers stay distinct across stages as long as no stage has more than 64 boxes.
            boxes.Add(BuildBox(stage, def.Boxes[i], index * 64 + i));
            gold.Add(def.Boxes[i].Gold);
        }
        data.Boxes = [.. boxes];
        // Runs parallel to Boxes: entry i tells whether box i is gold, so both lists must be
        // filled in the same loop and order.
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
        // One generator runs by ref through the outline, the meshes and the trees, so the order of
        // these calls is part of the result: an extra draw or a swapped call changes what follows
        // for the same seed.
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
        // End is relative to the next stage, so its position is added and this stage's taken off:
        // with this stage at z = 0, the next at z = 40 and End at z = −8, the rope ends at z = 32.
        // Start needs no shift. Zipline must be set on every stage but the last.
        var end = to.Position + from.Zipline!.End - from.Position;
        return (new Vector2(from.Zipline.Start.X, from.Zipline.Start.Z), new Vector2(end.X, end.Z));
    }

    // Trees stand on the rim outside the walls, where they never get in the fight's way, not on
    // the near rim (toward −z), between the stage and a camera that follows the player from
    // behind, and not under the zipline that leaves the stage, where the sliding player hangs.
    private void PlantTrees(SceneObject island, IslandDef def, List<Vector2> outline, Vector2 arena, (Vector2 From, Vector2 To)? rope, ref ContentRandom random, List<MeshRenderer> renderers)
    {
        var planted = new List<Vector2>();
        // Twelve tries per tree bound the search: five trees get at most 60, and an island with
        // too little free rim ends up with fewer trees than asked for. Zero trees skips the loop.
        for (var attempt = 0; attempt < def.Trees * 12 && planted.Count < def.Trees; attempt++)
        {
            // The remainder keeps the index inside the list even if the product comes out at Count
            // itself.
            var corner = outline[(int)(random.Next() * outline.Count) % outline.Count];
            // Pulls an outline corner toward the centre to between 62 and 88 percent of its
            // distance, so a corner at (20, 0) gives an x from about 12.4 to 17.6. In these 2D
            // points Y stands for the scene's z.
            var p = corner * random.Range(0.62f, 0.88f);
            // Both axes must be within the arena plus a 1.2 margin to count as inside: with a half
            // extent of 10, |x| must be below 11.2. The near test drops the depth limit, so it
            // clears the whole strip in front of the stage.
            var inside = MathF.Abs(p.X) < arena.X + 1.2f && MathF.Abs(p.Y) < arena.Y + 1.2f;
            var near = p.Y < 0f && MathF.Abs(p.X) < arena.X + 1.2f;
            var underRope = rope is { } r && DistanceToSegment(p, r.From, r.To) < 3f;
            // Besides the three zones, a tree must stand at least 2.6 from those already planted.
            // A rejected try has still used up its draws, so changing a limit here also moves the
            // later trees.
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

    /// <summary>
    /// Returns the walls in the order +x, −x, +z, −z.
    /// </summary>
    private static Collider[] BuildWalls(SceneObject stage, Vector2 half)
    {
        var walls = stage.CreateChild("Walls");
        var result = new Collider[4];
        // The inner faces stand WallThickness inside the ground's edge; the walls reach WallDepth
        // out from there, so a fast-swung limb or weapon that gets into one is pushed back
        // inside instead of coming out on the far side and holding the player against it.
        var inner = half - new Vector2(WallThickness);
        // Each centre lies half a depth beyond the inner face: with a face at 10 and a depth of 4,
        // the wall is centred at 12 and covers 10 to 14. Lengths include the depth at both ends,
        // so neighbouring walls overlap at the corners and leave no gap.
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
            // Raised by half the height so the wall's foot is at y = 0.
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
        // Derived from the level's name and the box number, so reordering or inserting boxes in a
        // stage changes the seeds of those that shift.
        var seed = ContentRandom.SeedOf(level.Name) + (uint)index * 104729u;
        var box = DestructibleTemplate.Build(contentRoot, stage, def.Gold ? "GoldBox" : "Box", def.Size, def.Gold, def.Gold ? _goldCrate : _crate, CoinTemplate, seed).SceneObject;
        // The position names the spot on the floor, and the box is lifted by half its size: a box
        // of size 1.5 placed at y = 0 has its origin at 0.75.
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
        // The building's origin is at its base, so the collider is centred half its height up: a
        // height of 12 covers y from 0 to 12. Mesh and collider take the same Size and must change
        // together.
        c.Center = new Vector3(0, def.Size.Y * 0.5f, 0);
        return r;
    }

    // The zipline into stage `to`, under that stage: start pole on `from`, end pole on `to`.
    private ZiplineData BuildZipline(SceneObject stage, StageDef from, StageDef to)
    {
        var zipline = stage.CreateChild("Zipline");
        var data = zipline.AddComponent<ZiplineData>();
        var zip = from.Zipline!;
        // These three points share the space of the stage positions, while all that is built below
        // is a child of stage `to`; hence each has origin subtracted.
        var (ropeStart, ropeEnd, landing) = ZiplinePoints(from, to);
        var origin = to.Position;
        // Start is relative to `from`, so it goes through both stage positions: `from` at z = 0,
        // Start at z = 9 and `to` at z = 40 put the pole at z = −31. For the end pole below the
        // two positions cancel and leave zip.End.
        data.PoleStart = PoleTemplate.BuildStart(zipline, "PoleStart", from.Position + zip.Start - origin, zip.StartHeight, _poles.Value).Transform;
        data.PoleEnd = PoleTemplate.BuildEnd(zipline, "PoleEnd", to.Position + zip.End - origin, zip.EndHeight, _poles.Value).Transform;
        data.RopeStartPoint = Point(zipline, "RopeStartPoint", ropeStart - origin);
        data.RopeEndPoint = Point(zipline, "RopeEndPoint", ropeEnd - origin);
        data.EndSlidingPoint = Point(zipline, "EndSlidingPoint", landing - origin);

        // authored spanning the poles; the zipline hides it and grows it when the stage before is cleared
        var rope = zipline.CreateChild("Rope");
        rope.Transform.LocalPosition = ropeStart - origin;
        // The difference of two level points can serve as a local direction because neither the
        // root, the stage nor the zipline is given a rotation here.
        rope.Transform.LocalRotation = MathX.LookRotation(ropeEnd - ropeStart);
        // Only z carries the rope's length, as minus half the distance: points 30 apart give −15.
        // X and y stay at 1, so the thickness does not change with the length.
        rope.Transform.LocalScale = new Vector3(1f, 1f, -0.5f * Vector3.Distance(ropeStart, ropeEnd));
        Renderer(rope, LowPolyMesh.Rope(0.06f), _rope, castShadow: false, receiveShadow: false);
        data.Rope = rope.Transform;
        return data;
    }

    // A trigger volume well below every island, wide enough to catch whatever falls off.
    private Collider BuildDeathZone(SceneObject root)
    {
        // Starting from reversed extremes lets the first stage replace both bounds; the level must
        // have at least one stage for them to mean anything.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var s in level.Stages)
        {
            // Size is a full width and is halved, while Depth is the whole reach downward from the
            // stage's surface.
            var reach = new Vector3(s.Island.Size.X * 0.5f, s.Island.Depth, s.Island.Size.Y * 0.5f);
            min = Vector3.Min(min, s.Position - reach);
            max = Vector3.Max(max, s.Position + reach);
        }
        var zone = root.CreateChild("DeathZone");
        // The volume is 10 high, so its top lies 20 below the lowest island bottom: a bottom at y
        // = −12 puts the centre at −37 and the top at −32.
        zone.Transform.LocalPosition = new Vector3((min.X + max.X) * 0.5f, min.Y - 25f, (min.Z + max.Z) * 0.5f);
        var c = zone.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        // The extra 120 reaches 60 past the outermost islands on each side.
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

    /// <summary>
    /// Sets the shared material, so pieces of one kind refer to the same instance held in the
    /// fields above, and a change to that instance shows on them all.
    /// </summary>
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
