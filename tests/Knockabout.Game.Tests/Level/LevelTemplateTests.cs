/*
 * Checks what LevelTemplateBuilder makes of level files: stage data, ground, island meshes,
 * ziplines, the death zone and the environment look. Most tests run once per shipped level,
 * loading its template or instantiating a copy in a fresh host; one sweeps generated single-stage
 * levels over many seeds, and another writes altered files to temporary content. Physics checks
 * cast rays at an instantiated copy, while mesh checks read vertices and indices directly. The
 * helpers at the end supply the shared geometry and JSON reading.
 */
using System.Numerics;
using System.Text.Json;
using Gameplay.Level;
using Knockabout.Game.Core;
using Knockabout.Game.Level;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Tests.Level;

public class LevelTemplateTests
{
    public static TheoryData<string> Levels => [.. LevelTestContent.LevelFiles];

    [Fact]
    public void TutorialLevels_TeachMoving_ThenRaisingTheHipAmongBoxes_ThenTheZipline()
    {
        // The names are pinned first because the rest of the test relies on the first three files
        // being the tutorial levels, in this order.
        Assert.Equal(["levels/level_001.json", "levels/level_002.json", "levels/level_003.json"], LevelTestContent.LevelFiles.Take(3));
        using var host = LevelTestContent.StartHost();
        var tutorial = LevelTestContent.LevelFiles.Take(3).Select(f => LevelTestContent.LoadTemplate(host, f).GetComponent<LevelLayout>()!).ToList();
        Assert.Equal([1, 1, 2], tutorial.Select(l => l.Stages.Length));
        foreach (var stage in tutorial.SelectMany(l => l.Stages))
        {
            // red enemies only, a few at a time, and no gold enemy yet
            Assert.Equal(stage.EnemyRedCount, stage.EnemyCount);
            Assert.InRange(stage.EnemyRedCount, 1, 2);
            Assert.False(stage.IsSpawnEnemyGold);
        }
        // the first has room to move about: the widest drop square of the three
        Assert.True(tutorial[0].Stages[0].SpawnRadius > tutorial[1].Stages[0].SpawnRadius);
        // the second has a cluster of boxes in the enemies' drop ring to reach over with the hip raised
        var second = tutorial[1].Stages[0];
        // The larger of |x| and |z| measures distance in squares round the centre, matching a
        // square drop area. With a safe zone of 4 and a radius of 9, boxes from 3 to 10 count; one
        // at x = 5, z = -8 has a distance of 8 and is in the ring.
        var inRing = second.Boxes.Select(b => b.LocalPosition).Where(p => MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) is var d && d >= second.SpawnSafeZone - 1 && d <= second.SpawnRadius + 1).ToList();
        // The count includes the box itself at distance 0, so four means at least three neighbours
        // closer than 1.8.
        Assert.Contains(inRing, p => inRing.Count(q => Vector3.Distance(p, q) < 1.8f) >= 4);
        // the third joins its two stages by a zipline
        Assert.NotNull(tutorial[2].Stages[1].Zipline);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void ShippedLevel_LoadsAndInstantiates_WithTheStagesOfItsFile(string file)
    {
        using var host = LevelTestContent.StartHost();
        var level = LevelTestContent.Instantiate(host, file);
        // The file is parsed a second time here, apart from the builder, so the expected values do
        // not come from the code under test.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(LevelTestContent.ContentRoot, file)));
        var json = doc.RootElement;

        Assert.Equal(json.GetProperty("name").GetString(), level.Name);
        var facade = level.GetComponent<LevelFacade>()!;
        // A level file may leave out levelType, and it then has to load as BaseLevel.
        Assert.Equal(json.TryGetProperty("levelType", out var type) ? Enum.Parse<LevelType>(type.GetString()!) : LevelType.BaseLevel, facade.LevelType);
        Assert.Null(facade.CustomEnvironment); // the shipped levels take the rotation's environment
        var layout = level.GetComponent<LevelLayout>()!;
        var stages = json.GetProperty("stages").EnumerateArray().ToList();
        Assert.Equal(stages.Count, layout.Stages.Length);
        for (var i = 0; i < stages.Count; i++)
        {
            var stage = layout.Stages[i];
            // the copy's data points into the copy, not back into the template
            Assert.Same(level, stage.SceneObject.Transform.Root.SceneObject);
            Assert.Equal(Vec(stages[i].GetProperty("position")), stage.Transform.Position);
            var enemies = stages[i].GetProperty("enemies");
            Assert.Equal(Count(enemies, "red"), stage.EnemyRedCount);
            Assert.Equal(Count(enemies, "purple"), stage.EnemyPurpleCount);
            Assert.Equal(Count(enemies, "pink"), stage.EnemyPinkCount);
            Assert.Equal(Count(enemies, "green"), stage.EnemyGreenCount);
            Assert.True(stage.EnemyCount > 0);
            Assert.Equal(stages[i].TryGetProperty("boxes", out var boxes) ? boxes.GetArrayLength() : 0, stage.Boxes.Length);
            // GoldBoxes is a set of flags read side by side with Boxes, so the two lengths have to
            // stay equal.
            Assert.Equal(stage.Boxes.Length, stage.GoldBoxes.Length);
            Assert.Equal(stages[i].TryGetProperty("medKit", out _), stage.MedKit != null);
            Assert.Equal(i > 0, stage.Zipline != null);
            Assert.Same(stage.Transform, stage.EnemyAnchor!.Parent);
            // up only while the stage is in play: the first one is from the level's first frame
            Assert.All(stage.WallColliders, w => Assert.Equal(i == 0, w.Enabled));
            Assert.Equal(4, stage.WallColliders.Length);
        }
        // Skyscrapers is the flat list of the stages' Buildings, so a building missing from either
        // side shows up in the sum.
        Assert.Equal(layout.Stages.Sum(s => s.Buildings.Length), layout.Skyscrapers.Length);
        Assert.True(layout.Islands.Length >= 2 * layout.Stages.Length);
        Assert.All(layout.Islands.Concat(layout.Skyscrapers), r => Assert.Same(level, r.Transform.Root.SceneObject));
        // Checked last, so that errors logged during loading and instantiating are both counted.
        Assert.Equal(0, host.Engine.Log.ErrorCount);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryStage_HasWalkableGroundAtItsCentre_ThatStaysOverTheIsland(string file)
    {
        using var host = LevelTestContent.StartHost();
        var level = LevelTestContent.Instantiate(host, file);
        var hits = new List<RaycastHit>();
        foreach (var stage in level.GetComponent<LevelLayout>()!.Stages)
        {
            var centre = stage.Transform.Position;
            // Casts from 30 above the stage centre for 60 units, ending 30 below it.
            host.Engine.Physics.RaycastAll(centre + new Vector3(0, 30, 0), -Vector3.UnitY, 60f, hits);
            // Filtering by both the tag and the stage's own GroundColliders drops hits on other
            // things along the ray; exactly one must remain, at the stage's height to three
            // decimals.
            var ground = hits.Where(h => h.Collider.SceneObject.Tag == LevelTemplateBuilder.SurfaceTag && stage.GroundColliders.Contains(h.Collider)).ToList();
            Assert.Single(ground);
            Assert.Equal(centre.Y, ground[0].Point.Y, 3);

            // the ground box never reaches out past the grass it stands for: each corner lies on the top face
            var top = stage.Islands.Single(r => r.Name == "Top");
            Assert.True(stage.GroundColliders[0].TryGetBounds(out var min, out var max));
            // The four corners are enough for an outline that bulges outward, since the box
            // between them then lies on the grass too.
            foreach (var corner in new[] { new Vector2(min.X, min.Z), new Vector2(min.X, max.Z), new Vector2(max.X, min.Z), new Vector2(max.X, max.Z) })
            {
                Assert.True(OnTopFace(top, corner), $"{stage.Name}: the ground's corner {corner} hangs over the air");
            }
            // trees stand outside the walls, and never on the near rim between the stage and a following camera
            foreach (var tree in stage.Islands.Where(r => r.Name == "Tree"))
            {
                var at = tree.Transform.Position - centre;
                // Being outside along one axis is enough: a tree may stand level with the arena in
                // x as long as it is beyond it in z.
                Assert.True(MathF.Abs(at.X) > stage.ArenaHalfSize.X || MathF.Abs(at.Z) > stage.ArenaHalfSize.Y, $"{stage.Name}: a tree at {at} stands inside the walls");
                // The near rim is the strip on the -z side within the arena's width; trees on that
                // side are allowed only past its corners.
                Assert.False(at.Z < 0f && MathF.Abs(at.X) < stage.ArenaHalfSize.X, $"{stage.Name}: a tree at {at} blocks the view from behind");
            }
            // and it holds the spawn square with the walls round it
            Assert.True(stage.ArenaHalfSize.X >= stage.SpawnRadius + 0.5f && stage.ArenaHalfSize.Y >= stage.SpawnRadius + 0.5f);
            Assert.True(stage.SpawnSafeZone < stage.SpawnRadius);
        }
    }

    /// <summary>
    /// Each row is a size that must still hold the ground for sixty different outlines. The same
    /// row then loses one metre and must be refused, so the limit is tested from both sides.
    /// </summary>
    [Theory]
    [InlineData("round", 32, 32)]
    [InlineData("round", 32, 48)]
    [InlineData("square", 23, 23)]
    [InlineData("square", 40, 23)]
    public void GroundFitsOnTheIsland_WhateverItsSeed_AtTheSmallestAllowedSize(string shape, int width, int depth)
    {
        using var host = LevelTestContent.StartHost();
        for (var seed = 0; seed < 60; seed++)
        {
            using var doc = JsonDocument.Parse(OneStage(shape, width, depth, seed));
            var template = LevelTemplateBuilder.Build(doc.RootElement, new Knockabout.Platform.Assets.AssetReference("levels/sweep.json"), host.Engine.Assets);
            var stage = template.GetComponent<LevelLayout>()!.Stages[0];
            var top = stage.Islands.Single(r => r.Name == "Top");
            // The generated stage stands at the world origin, so half the collider's size gives
            // its corners in world coordinates directly.
            var half = ((BoxCollider)stage.GroundColliders[0]).Size * 0.5f;
            foreach (var corner in new[] { new Vector2(-half.X, -half.Z), new Vector2(-half.X, half.Z), new Vector2(half.X, -half.Z), new Vector2(half.X, half.Z) })
            {
                Assert.True(OnTopFace(top, corner), $"seed {seed}: the ground's corner {corner} hangs over the air");
            }
        }
        // one metre less on the narrow side and the spawn square no longer fits
        var (w, d) = width <= depth ? (width - 1, depth) : (width, depth - 1);
        using var smallDoc = JsonDocument.Parse(OneStage(shape, w, d, 0));
        var e = Assert.Throws<Knockabout.Platform.Assets.AssetLoadException>(() => LevelTemplateBuilder.Build(smallDoc.RootElement, new Knockabout.Platform.Assets.AssetReference("levels/small.json"), host.Engine.Assets));
        // The message has to name the field, the shape and the size, so that a level author can
        // find the bad value.
        Assert.Contains($"stages[0].island.size: a {shape} island of {w} × {d}", e.Message);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Ziplines_RunDownhillFromTheStageBefore_AndTheRopeSpansThePoles(string file)
    {
        using var host = LevelTestContent.StartHost();
        var layout = LevelTestContent.Instantiate(host, file).GetComponent<LevelLayout>()!;
        // Starts at the second stage, because a zipline belongs to the stage it leads to and the
        // first has none.
        for (var i = 1; i < layout.Stages.Length; i++)
        {
            var zip = layout.Stages[i].Zipline!;
            var start = zip.RopeStartPoint!.Position;
            var end = zip.RopeEndPoint!.Position;
            Assert.True(end.Y < start.Y, $"stage {i + 1}: the rope climbs");
            Assert.True(Over(host, layout.Stages[i - 1], zip.PoleStart!.Position), $"stage {i + 1}: the start pole is not on the stage before");
            Assert.True(Over(host, layout.Stages[i], zip.PoleEnd!.Position), $"stage {i + 1}: the end pole is not on its stage");
            Assert.True(Inside(layout.Stages[i], zip.EndSlidingPoint!.Position), $"stage {i + 1}: the slide ends outside the walls");

            // a rope turned toward its end with a z scale of −length / 2 spans the two points
            var rope = zip.Rope!.SceneObject.GetComponent<MeshRenderer>()!;
            AssertClose(start, Vector3.Transform(Vector3.Zero, rope.WorldMatrix));
            // The rope mesh runs from local z = 0 to z = -2. For a rope of 30 m the z scale is
            // -15, and -2 × -15 = 30 puts the far end on the end point.
            AssertClose(end, Vector3.Transform(new Vector3(0, 0, -2), rope.WorldMatrix));
            // mirrored by that scale, its faces must come out facing outward
            var mesh = rope.Mesh!;
            var idx = mesh.Indices;
            for (var t = 0; t < idx.Length; t += 3)
            {
                // The corners go through the world matrix before the normal is taken, because the
                // negative scale reverses the winding and a local normal would not show that.
                var a = Vector3.Transform(mesh.Positions[idx[t]], rope.WorldMatrix);
                var b = Vector3.Transform(mesh.Positions[idx[t + 1]], rope.WorldMatrix);
                var c = Vector3.Transform(mesh.Positions[idx[t + 2]], rope.WorldMatrix);
                var axis = Vector3.Normalize(end - start);
                var centre = (a + b + c) / 3f;
                // Removes the part along the rope from the vector to the face's centre, leaving
                // the direction straight out from the axis. An outward face has a normal with a
                // positive dot product with it.
                var fromAxis = centre - start - Vector3.Dot(centre - start, axis) * axis;
                Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), fromAxis) > 0f, "a rope face points into the rope");
            }
        }
        // Counts the ziplines in the level's hierarchy, so one that no stage refers to is caught
        // as well.
        Assert.Equal(layout.Stages.Length - 1, layout.SceneObject.GetComponentsInChildren<ZiplineData>().Count);
    }

    /// <summary>
    /// Back faces are culled, so a triangle wound the wrong way would leave a hole in the island.
    /// The meshes are checked in their own local space, where the island's axis is the line x = z =
    /// 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void IslandFaces_PointOutward_SoCullingShowsThem(string file)
    {
        using var host = LevelTestContent.StartHost();
        var layout = LevelTestContent.LoadTemplate(host, file).GetComponent<LevelLayout>()!;
        foreach (var stage in layout.Stages)
        {
            var top = stage.Islands.Single(r => r.Name == "Top").Mesh!;
            var rock = stage.Islands.Single(r => r.Name == "Rock").Mesh!;
            var up = 0;
            for (var t = 0; t < top.Indices.Length; t += 3)
            {
                var n = Normal(top, t);
                // Counts the flat upward triangles, so the check after the loop fails on a top
                // with only a lip and no surface.
                up += n.Y > 0.99f ? 1 : 0;
                var mid = Centre(top, t);
                // the flat top faces up; the lip faces away from the island's axis
                Assert.True(n.Y > 0.99f || Vector3.Dot(n, new Vector3(mid.X, 0, mid.Z)) > 0f);
            }
            Assert.True(up >= 8);
            for (var t = 0; t < rock.Indices.Length; t += 3)
            {
                var n = Normal(rock, t);
                var mid = Centre(rock, t);
                // Faces on the underside may lean toward the axis, so a normal pointing clearly
                // down passes as well.
                Assert.True(Vector3.Dot(n, new Vector3(mid.X, 0, mid.Z)) > 0f || n.Y < -0.5f, $"{stage.Name}: a rock face looks into the island");
            }
        }
    }

    [Fact]
    public void LevelAndEnvironment_StayWellInsideTheTriangleBudget()
    {
        using var host = LevelTestContent.StartHost();
        // Counts inactive renderers too, so parts that are switched off at load still weigh on the
        // budget. Renderers under a player or a gold enemy are left out.
        static int Triangles(SceneObject o) => o.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => r.GetComponentInParent<Knockabout.Game.Player.PlayerController>() == null && r.GetComponentInParent<Knockabout.Game.Enemies.EnemyGold>() == null)
            .Sum(r => r.Mesh!.TriangleCount);
        // Pairing the heaviest level with each environment covers the lighter levels too, so the
        // other pairs need no check.
        var biggest = LevelTestContent.LevelFiles.Select(f => LevelTestContent.LoadTemplate(host, f)).MaxBy(Triangles)!;
        foreach (var env in LevelTestContent.EnvironmentFiles)
        {
            var scenery = LevelTestContent.LoadTemplate(host, env);
            // the scenery only: the player standing in the level and the gold enemy are characters
            var triangles = Triangles(biggest) + Triangles(scenery);
            // a frame may draw about 50k under software GL; the characters need most of it
            Assert.InRange(triangles, 1000, 10_000);
        }
    }

    /// <summary>
    /// The volume must lie wholly below the lowest rock, or it would touch someone still on an
    /// island, and must reach more than 30 past each stage centre on all four sides to catch falls
    /// beyond the edge.
    /// </summary>
    [Fact]
    public void DeathZone_IsATriggerUnderEveryStage()
    {
        using var host = LevelTestContent.StartHost();
        var layout = LevelTestContent.Instantiate(host, "levels/level_003.json").GetComponent<LevelLayout>()!;
        var zone = layout.DeathZone!;
        Assert.True(zone.IsTrigger);
        Assert.NotNull(zone.SceneObject.GetComponent<DeathTrigger>());
        Assert.True(zone.TryGetBounds(out var min, out var max));
        foreach (var stage in layout.Stages)
        {
            var p = stage.Transform.Position;
            var rockBottom = stage.Islands.Single(r => r.Name == "Rock").WorldBounds.Min.Y;
            Assert.True(max.Y < rockBottom, "the kill volume reaches up into an island");
            Assert.True(p.X > min.X + 30 && p.X < max.X - 30 && p.Z > min.Z + 30 && p.Z < max.Z - 30);
        }
    }

    [Fact]
    public void CustomEnvironment_IsSetOnlyWhenTheFileNamesOne_AndGivesTheAuthoredLook()
    {
        using var content = new TempContent();
        var level = File.ReadAllText(Path.Combine(LevelTestContent.ContentRoot, "levels/level_001.json"));
        content.Write("levels/plain.json", level);
        // The replacement needs this exact text in level_001.json. If the spacing or the type
        // there changes, nothing is replaced, own.json equals plain.json, and the BonusLevel check
        // below fails.
        content.Write("levels/own.json", level.Replace("\"levelType\": \"BaseLevel\",", "\"levelType\": \"BonusLevel\", \"customEnvironment\": \"sunset\","));
        using var host = LevelTestContent.StartHost(content.Root);

        var plain = LevelTestContent.Instantiate(host, "levels/plain.json").GetComponent<LevelFacade>()!;
        Assert.Null(plain.CustomEnvironment);
        var plainLayout = plain.GetComponent<LevelLayout>()!;
        // Without a custom environment the islands keep the builder's default texture.
        Assert.Same(LevelTemplateBuilder.DefaultNatureTexture, plainLayout.Islands[0].SharedMaterial!.MainTexture);

        var template = LevelTestContent.LoadTemplate(host, "levels/own.json");
        var own = host.Engine.Instantiate(template).GetComponent<LevelFacade>()!;
        Assert.Equal(LevelType.BonusLevel, own.LevelType);
        var environment = own.CustomEnvironment!;
        Assert.Equal("sunset", environment.Name);
        // Instantiating copies the scene objects but must leave the environment as one shared
        // object between template and copy.
        Assert.Same(template.GetComponent<LevelFacade>()!.CustomEnvironment, environment); // shared data, not a copy
        var layout = own.GetComponent<LevelLayout>()!;
        Assert.All(layout.Islands, r => Assert.Same(environment.NatureTexture, r.SharedMaterial!.MainTexture));
        Assert.All(layout.Skyscrapers, r => Assert.Same(environment.MainTexture, r.SharedMaterial!.MainTexture));
    }

    /// <summary>
    /// The ray runs from 2 above the point to 2 below it, so a pole may sit slightly off the
    /// ground's height. The point must also be within the walls, not just over the ground box.
    /// </summary>
    private static bool Over(GameHost host, LevelStageData stage, Vector3 point)
    {
        var hits = new List<RaycastHit>();
        host.Engine.Physics.RaycastAll(point + new Vector3(0, 2, 0), -Vector3.UnitY, 4f, hits);
        return hits.Any(h => stage.GroundColliders.Contains(h.Collider)) && Inside(stage, point);
    }

    /// <summary>
    /// Gives only the fields set here, so the builder's defaults decide the rest, such as the spawn
    /// radius the island must hold. Doubled braces stand for single ones in an interpolated string.
    /// </summary>
    private static string OneStage(string shape, int width, int depth, int seed) =>
        $"{{ \"kind\": \"level\", \"name\": \"sweep\", \"stages\": [ {{ \"position\": [0, 0, 0], \"enemies\": {{ \"red\": 1 }}, "
        + $"\"island\": {{ \"shape\": \"{shape}\", \"size\": [{width}, {depth}], \"seed\": {seed} }} }} ] }}";

    // whether a point (x, z) lies under one of the upward faces of the island's top
    private static bool OnTopFace(MeshRenderer top, Vector2 point)
    {
        var m = top.Mesh!;
        var world = top.WorldMatrix;
        for (var t = 0; t < m.Indices.Length; t += 3)
        {
            // Skips the lip, whose triangles are not flat and would widen the outline when seen
            // from above.
            if (Normal(m, t).Y < 0.99f)
            {
                continue;
            }
            var a = Flat(Vector3.Transform(m.Positions[m.Indices[t]], world));
            var b = Flat(Vector3.Transform(m.Positions[m.Indices[t + 1]], world));
            var c = Flat(Vector3.Transform(m.Positions[m.Indices[t + 2]], world));
            var d1 = Side(point, a, b);
            var d2 = Side(point, b, c);
            var d3 = Side(point, c, a);
            // The point is inside when it is on the same side of all three edges, whichever way
            // the triangle winds; zero counts, so a point on an edge is inside. For (0,0), (2,0),
            // (0,2), the point (0.5, 0.5) gives 1, 2, 1 and is inside, while (3, 0) gives 0, -2, 6
            // and is outside.
            if ((d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0))
            {
                return true;
            }
        }
        return false;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// Twice the signed area of the triangle a, b, p: the sign tells the side of the line from a to
    /// b, and zero means on it.
    /// </summary>
    private static float Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>
    /// Ignores height and treats a point exactly on the wall line as outside. ArenaHalfSize.Y is
    /// the extent along z.
    /// </summary>
    private static bool Inside(LevelStageData stage, Vector3 point)
    {
        var local = point - stage.Transform.Position;
        return MathF.Abs(local.X) < stage.ArenaHalfSize.X && MathF.Abs(local.Z) < stage.ArenaHalfSize.Y;
    }

    /// <summary>
    /// Here t is a position in the index list, so callers step it by 3. The direction follows the
    /// winding: corners that run counter-clockwise as seen from outside give an outward normal.
    /// </summary>
    private static Vector3 Normal(Mesh m, int t)
    {
        var idx = m.Indices;
        var p = m.Positions;
        return Vector3.Normalize(Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]));
    }

    private static Vector3 Centre(Mesh m, int t) => (m.Positions[m.Indices[t]] + m.Positions[m.Indices[t + 1]] + m.Positions[m.Indices[t + 2]]) / 3f;

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, found {actual}");

    /// <summary>
    /// A kind the file does not mention counts as zero enemies.
    /// </summary>
    private static int Count(JsonElement enemies, string kind) => enemies.TryGetProperty(kind, out var v) ? v.GetInt32() : 0;

    /// <summary>
    /// Expects an array of at least three numbers; a shorter one throws on the index.
    /// </summary>
    private static Vector3 Vec(JsonElement e)
    {
        var a = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        return new Vector3(a[0], a[1], a[2]);
    }
}
