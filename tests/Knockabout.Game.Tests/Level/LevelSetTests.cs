/*
 * Checks the shipped level lists against the level files and against the rules of play: layout,
 * boss and bonus stages, the order in which enemy kinds appear, and the kinds the progress track
 * paints. The nested Lists class reads the three id lists once, and the tests turn each id into a
 * path under levels/ to load it. Layout checks work on an instantiated level, while the checks on
 * counts and kinds read the template directly. The geometry helpers at the end measure islands,
 * buildings and arenas across the ground plane.
 */
using System.Numerics;
using System.Text.Json;
using Knockabout.Game.Core;
using Knockabout.Game.Level;
using Knockabout.Game.Tests.Core;
using Knockabout.Game.UI;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Rendering;

namespace Knockabout.Game.Tests.Level;

/// <summary>The shipped level set as a whole: what the lists name, how the levels are laid out, and what kinds they are.</summary>
public class LevelSetTests
{
    public static TheoryData<string> ListedLevels => [.. Lists.All];

    [Fact]
    public void Lists_NameEveryLevelFileOnce_AndBossesAndBonusesComeBackInTheLoop()
    {
        // The listed ids are sorted ordinally to line up with LevelFiles, so a file on no list and
        // a listed id without a file both break the equality.
        Assert.Equal(LevelTestContent.LevelFiles, Lists.All.Select(id => $"levels/{id}.json").Order(StringComparer.Ordinal));
        Assert.Equal(Lists.All.Count, Lists.All.Distinct().Count());

        using var host = LevelTestContent.StartHost();
        // ToDictionary throws on a repeated key, so the check for duplicates has to come first to
        // give a readable failure.
        var kinds = Lists.All.ToDictionary(id => id, id => KindOf(host, id));
        foreach (var kind in new[] { LevelType.BonusLevel, LevelType.PinkBoss, LevelType.GreenBoss, LevelType.PurpleBoss })
        {
            Assert.Contains(Lists.Starting, id => kinds[id] == kind);
            // the random list is played for ever: without it a kind would never come again
            Assert.Contains(Lists.Random, id => kinds[id] == kind);
        }
        Assert.All(Lists.Tutorial, id => Assert.Equal(LevelType.BaseLevel, kinds[id]));
    }

    [Theory]
    [MemberData(nameof(ListedLevels))]
    public void ListedLevel_LoadsThroughTheBuilder_AsAChainOfStagesOnIslandsApart_WithNothingInTheRopesWay(string id)
    {
        using var host = LevelTestContent.StartHost();
        var layout = LevelTestContent.Instantiate(host, $"levels/{id}.json").GetComponent<LevelLayout>()!;
        var stages = layout.Stages;
        Assert.InRange(stages.Length, 1, LevelTemplateBuilder.MaxStages);
        // Indexed like stages; each reach is measured once, since the pair, building and
        // drop-square checks below use it again.
        var reach = stages.Select(IslandReach).ToArray();

        for (var i = 0; i < stages.Length; i++)
        {
            var s = stages[i];
            Assert.Equal(Vector3.Zero, s.EnemyAnchor!.LocalPosition); // the drop square is centred on the stage
            // SpawnRadius is half the side of a square, so it is compared with the shorter half
            // side of the arena, leaving half a metre to the wall.
            Assert.True(s.SpawnRadius + 0.5f <= MathF.Min(s.ArenaHalfSize.X, s.ArenaHalfSize.Y), $"{s.Name}: the drop square reaches the walls");
            // The corners of the square lie farthest out, at the radius times the root of two: a
            // radius of 10 puts them about 14.1 from the centre.
            Assert.True(s.SpawnRadius * MathF.Sqrt(2f) < reach[i], $"{s.Name}: the drop square reaches past the island");
            // a zipline leads from each stage to the next, from its ground to the next one's
            Assert.Equal(i > 0, s.Zipline != null);
            if (i > 0)
            {
                Assert.True(OnArena(stages[i - 1], s.Zipline!.PoleStart!.Position), $"{s.Name}: the start pole is not on the stage before");
                Assert.True(OnArena(s, s.Zipline.PoleEnd!.Position), $"{s.Name}: the end pole is not on its stage");
            }
            // Starting at i + 1 compares each pair once. Islands are treated as circles of their
            // farthest reach, so stages reaching 16 and 18 must have centres more than 36 apart.
            for (var j = i + 1; j < stages.Length; j++)
            {
                var apart = Flat(stages[j].Transform.Position - s.Transform.Position).Length();
                Assert.True(apart > reach[i] + reach[j] + 2f, $"{s.Name} and {stages[j].Name} overlap ({apart:0.#} m apart, reaching {reach[i]:0.#} and {reach[j]:0.#} m)");
            }
        }
        foreach (var building in layout.Skyscrapers)
        {
            for (var i = 0; i < stages.Length; i++)
            {
                var gap = FootprintDistance(building, stages[i].Transform.Position);
                Assert.True(gap > reach[i] + 1f, $"{building.SceneObject.Name} of {building.Transform.Parent!.SceneObject.Name} stands {gap:0.#} m from the centre of {stages[i].Name}, inside its island ({reach[i]:0.#} m)");
            }
        }

        // the player hangs under the rope: the rope and the body below it pass clear of buildings and trees
        var trees = stages.SelectMany(s => s.Islands.Where(r => r.Name == "Tree")).ToList();
        for (var i = 1; i < stages.Length; i++)
        {
            var zip = stages[i].Zipline!;
            var from = zip.RopeStartPoint!.Position;
            var to = zip.RopeEndPoint!.Position;
            // Takes 41 points with both ends included, so on a 40 m rope they lie 1 m apart. Each
            // is tested at rope height and 1.8 m lower, where the hanging body is.
            for (var k = 0; k <= 40; k++)
            {
                foreach (var drop in new[] { 0f, 1.8f })
                {
                    var p = Vector3.Lerp(from, to, k / 40f) - new Vector3(0, drop, 0);
                    Assert.DoesNotContain(layout.Skyscrapers, b => InsideBox(b, p, 0.4f));
                    // Trees are tested by their world bounds without a margin, while buildings get
                    // an oriented box grown by 0.4 on each side.
                    var tree = trees.FirstOrDefault(t => Inside(t.WorldBounds, p));
                    Assert.True(tree == null, $"the rope into {stages[i].Name} runs through a tree of {tree?.Transform.Parent?.Parent?.SceneObject.Name} at {p}");
                }
            }
        }
    }

    [Fact]
    public void BossLevels_EndOnABigStageWithAPackOfTheirKind_AndBonusLevelsAreOneStageFullOfGold()
    {
        using var host = LevelTestContent.StartHost();
        foreach (var id in Lists.All)
        {
            var template = LevelTestContent.LoadTemplate(host, $"levels/{id}.json");
            var type = template.GetComponent<LevelFacade>()!.LevelType;
            var stages = template.GetComponent<LevelLayout>()!.Stages;
            var last = stages[^1];
            // Pairs each boss type with the last stage's count of its own enemy colour, and red
            // with BaseLevel. BonusLevel has no entry, so counts must not be indexed with it; the
            // bonus case below does not.
            var counts = new Dictionary<LevelType, int>
            {
                [LevelType.PurpleBoss] = last.EnemyPurpleCount,
                [LevelType.PinkBoss] = last.EnemyPinkCount,
                [LevelType.GreenBoss] = last.EnemyGreenCount,
                [LevelType.BaseLevel] = last.EnemyRedCount,
            };
            // Ordinary levels match no case and pass through unchecked here.
            switch (type)
            {
                case LevelType.PurpleBoss or LevelType.PinkBoss or LevelType.GreenBoss:
                    Assert.True(counts[type] >= 3, $"{id}: the boss pack has {counts[type]} of its kind");
                    Assert.All(counts.Where(c => c.Key != type), c => Assert.True(c.Value < counts[type], $"{id}: the helpers outnumber the boss kind"));
                    Assert.True(last.SpawnRadius < 9, $"{id}: the pack drops over the whole stage, not together");
                    // The comparison is strict and by arena half width along x, so an earlier
                    // stage of equal width also fails.
                    Assert.True(stages.All(s => s == last || s.ArenaHalfSize.X < last.ArenaHalfSize.X), $"{id}: the boss stage is not the biggest");
                    break;
                case LevelType.BonusLevel:
                    Assert.Single(stages);
                    // Gold must be more than half of the boxes: with 8 boxes, 4 gold ones give 8 >
                    // 8 and fail, while 5 give 10 > 8 and pass.
                    Assert.True(last.Boxes.Length >= 8 && last.GoldBoxes.Count(g => g) * 2 > last.Boxes.Length, $"{id}: a bonus level of {last.Boxes.Length} boxes, {last.GoldBoxes.Count(g => g)} of gold");
                    Assert.False(last.IsSpawnEnemyGold); // its countdown ends it
                    Assert.InRange(template.GetComponent<BonusLevel>()!.DurationTime, 10, 20);
                    break;
            }
        }
    }

    [Fact]
    public void EnemyKinds_ComeInOneByOne_EachBeforeItsBossLevel()
    {
        using var host = LevelTestContent.StartHost();
        var first = new Dictionary<string, int>();
        var bosses = new Dictionary<LevelType, int>();
        // The order of play matters here, because an index in this list serves as the time at
        // which something is first met.
        var played = Lists.Tutorial.Concat(Lists.Starting).Concat(Lists.Random).ToList();
        for (var n = 0; n < played.Count; n++)
        {
            var template = LevelTestContent.LoadTemplate(host, $"levels/{played[n]}.json");
            foreach (var s in template.GetComponent<LevelLayout>()!.Stages)
            {
                foreach (var (kind, count) in new[] { ("red", s.EnemyRedCount), ("purple", s.EnemyPurpleCount), ("pink", s.EnemyPinkCount), ("green", s.EnemyGreenCount) })
                {
                    if (count > 0)
                    {
                        // TryAdd ignores a key it already holds, so the earliest index stays even
                        // though later levels have the same kind.
                        first.TryAdd(kind, n);
                    }
                }
            }
            bosses.TryAdd(template.GetComponent<LevelFacade>()!.LevelType, n);
        }
        Assert.Equal(0, first["red"]);
        // Tutorial levels hold the indexes below Tutorial.Count, so this keeps purple out of them.
        // The strict comparisons also rule out two new kinds starting in the same level.
        Assert.True(first["purple"] >= Lists.Tutorial.Count && first["purple"] < first["pink"] && first["pink"] < first["green"], string.Join(", ", first));
        // A boss level contains its own kind, so the two indexes would be equal if the kind were
        // first met there; strictly greater means an earlier level introduced it.
        Assert.True(bosses[LevelType.PurpleBoss] > first["purple"]);
        Assert.True(bosses[LevelType.PinkBoss] > first["pink"]);
        Assert.True(bosses[LevelType.GreenBoss] > first["green"]);
    }

    /// <summary>
    /// Walks the saved level counter from 0 to 119 and compares two independent answers for each
    /// step: the kind stored in the level that LevelManager selects, and the kind read back from
    /// the track's sprites.
    /// </summary>
    [Fact]
    public void LevelKinds_OfTheFirst120Levels_AreTheKindsTheProgressTrackShows()
    {
        using var g = new GameFixture();
        var manager = g.Host.Find<LevelManager>()!;
        var track = g.Facade.mainMenuScreen!.levelProgress!;
        var markers = track.LevelProgressUnits.Length;
        Assert.True(markers > 0);
        Assert.Equal(0, g.Saves.GameSaveData.overallLevel);
        var kinds = new Dictionary<string, LevelType>();
        for (var level = 0; level < 120; level++)
        {
            // the game's own selection for the counters its progress store keeps
            var file = manager.GetCurrentLevel().Id;
            // The random levels come round again and again, so the kind is kept by file and each
            // template is loaded for it only once.
            if (!kinds.TryGetValue(file, out var played))
            {
                played = LevelTestContent.LoadTemplate(g.Host, file).GetComponent<LevelFacade>()!.LevelType;
                kinds[file] = played;
            }
            // and the kind the track paints on that level's marker before marking progress over it
            track.LevelSequenceCompleted();
            // Markers are reused page by page: with five of them, level index 7 is drawn on unit
            // 2. A null from ShownKind equals no kind, so an unreadable marker fails the check
            // below.
            var shown = ShownKind(track.LevelProgressUnits[level % markers]);
            Assert.True(shown == played, $"level {level + 1} plays {file} as {played}, but the track shows {shown}");
            // Moves the counter on only after both sides have been read, as the selection and the
            // track must be asked about the same level.
            g.Saves.IncreaseLevel();
        }
        // every kind is on the road, so the comparison saw each of them
        Assert.Equal(Enum.GetValues<LevelType>().Length, kinds.Values.Distinct().Count());
        Assert.Equal(0, g.Host.Engine.Log.ErrorCount);
    }

    /// <summary>
    /// Reads a kind back from sprite and badge together, and accepts only pairs that fit. An
    /// ordinary or bonus marker with a visible badge, a boss without a known one, or a passed or
    /// current marker gives null.
    /// </summary>
    private static LevelType? ShownKind(LevelProgressUnit unit)
    {
        var state = unit.LevelState!.Sprite;
        var badge = unit.LevelType!.Color.A > 0f ? unit.LevelType.Sprite : null;
        if (state == ProgressTrackArt.LevelAhead && badge == null)
        {
            return LevelType.BaseLevel;
        }
        if (state == ProgressTrackArt.LevelBonus && badge == null)
        {
            return LevelType.BonusLevel;
        }
        if (state == ProgressTrackArt.LevelBoss)
        {
            return badge == ProgressTrackArt.PinkBadge ? LevelType.PinkBoss
                : badge == ProgressTrackArt.GreenBadge ? LevelType.GreenBoss
                : badge == ProgressTrackArt.PurpleBadge ? LevelType.PurpleBoss : null;
        }
        return null;
    }

    private static LevelType KindOf(GameHost host, string id) =>
        LevelTestContent.LoadTemplate(host, $"levels/{id}.json").GetComponent<LevelFacade>()!.LevelType;

    // how far the island's grass reaches from the stage's centre, across the ground
    private static float IslandReach(LevelStageData stage)
    {
        // Single throws if the stage has no "Top" renderer or more than one, so a changed island
        // build fails here instead of measuring the wrong mesh.
        var top = stage.Islands.Single(r => r.Name == "Top");
        var centre = Flat(stage.Transform.Position);
        var far = 0f;
        foreach (var p in top.Mesh!.Positions)
        {
            // Vertices go to world space first, so the renderer's own offset and rotation count in
            // the distance from the stage centre.
            far = MathF.Max(far, Vector2.Distance(centre, Flat(Vector3.Transform(p, top.WorldMatrix))));
        }
        return far;
    }

    // across the ground, from a point to the nearest point of a building's footprint
    private static float FootprintDistance(MeshRenderer building, Vector3 point)
    {
        // Working in the building's local space lets a turned building be treated as a plain
        // axis-aligned box. The distances come out in local units, so they equal metres only while
        // the world matrix does not scale.
        Assert.True(Matrix4x4.Invert(building.WorldMatrix, out var toLocal));
        var local = Vector3.Transform(point, toLocal);
        var b = building.Mesh!.Bounds;
        // At most one of the two differences is positive, and both are negative between the sides,
        // where the distance is 0. For sides at -3 and 3, a point at 5 gives max(-8, 2) = 2.
        var dx = MathF.Max(0f, MathF.Max(b.Min.X - local.X, local.X - b.Max.X));
        var dz = MathF.Max(0f, MathF.Max(b.Min.Z - local.Z, local.Z - b.Max.Z));
        return new Vector2(dx, dz).Length();
    }

    private static bool InsideBox(MeshRenderer renderer, Vector3 point, float margin)
    {
        Assert.True(Matrix4x4.Invert(renderer.WorldMatrix, out var toLocal));
        var local = Vector3.Transform(point, toLocal);
        var b = renderer.Mesh!.Bounds;
        return local.X > b.Min.X - margin && local.X < b.Max.X + margin && local.Y > b.Min.Y - margin && local.Y < b.Max.Y + margin
            && local.Z > b.Min.Z - margin && local.Z < b.Max.Z + margin;
    }

    private static bool Inside(Bounds b, Vector3 p) =>
        p.X > b.Min.X && p.X < b.Max.X && p.Y > b.Min.Y && p.Y < b.Max.Y && p.Z > b.Min.Z && p.Z < b.Max.Z;

    /// <summary>
    /// ArenaHalfSize.Y is the extent along world z. The offset is not rotated, so this holds for
    /// stages whose arena lies along the world axes; the height must match the stage's within 1 cm.
    /// </summary>
    private static bool OnArena(LevelStageData stage, Vector3 point)
    {
        var local = point - stage.Transform.Position;
        return MathF.Abs(local.X) < stage.ArenaHalfSize.X && MathF.Abs(local.Z) < stage.ArenaHalfSize.Y && MathF.Abs(local.Y) < 0.01f;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>The three level lists of the shipped "levels/lists.json".</summary>
    private static class Lists
    {
        /// <summary>
        /// Lazy puts off the read until a list is first asked for and then shares the result. The
        /// ids are copied into lists inside the factory, because the JsonDocument is disposed when
        /// it returns.
        /// </summary>
        private static readonly Lazy<(List<string> Tutorial, List<string> Starting, List<string> Random)> Read = new(() =>
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(LevelTestContent.ContentRoot, LevelManager.ListsPath)));
            List<string> Ids(string field) => [.. doc.RootElement.GetProperty(field).EnumerateArray().Select(e => e.GetString()!)];
            return (Ids("tutorialLevels"), Ids("startingLevels"), Ids("randomLevels"));
        });

        public static List<string> Tutorial => Read.Value.Tutorial;

        public static List<string> Starting => Read.Value.Starting;

        public static List<string> Random => Read.Value.Random;

        /// <summary>
        /// Joins the lists in order of play without removing repeats, which is what lets the
        /// duplicate check above see an id listed twice. A new list is built on each call.
        /// </summary>
        public static List<string> All => [.. Tutorial, .. Starting, .. Random];
    }
}
