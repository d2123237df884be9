/*
 * Checks the shipped environments: their data, their procedural textures, their scenery and how
 * they are applied to a scene or level. Each test starts a host of its own and disposes it at the
 * end, so changes to sky, time scale or materials do not reach another test. Most checks read
 * generated pixels, mesh coordinates or materials directly and draw nothing. Colours are compared
 * through Average and Distance, with thresholds that leave room for texture noise. Tests that need
 * components to run instantiate a template and step the host first.
 */
using System.Numerics;
using Knockabout.Game.Core;
using Knockabout.Game.Level;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;

namespace Knockabout.Game.Tests.Level;

public class EnvironmentTests
{
    /// <summary>
    /// Gives one test case per environment file, so a new file in that list is covered without
    /// further work.
    /// </summary>
    public static TheoryData<string> Environments => [.. LevelTestContent.EnvironmentFiles];

    /// <summary>
    /// An environment is read in two ways, as data by its name and as a template by its path, and
    /// the name has to match in both. The copy is then stepped once, so that errors raised by
    /// running components are counted too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Environments))]
    public void ShippedEnvironment_LoadsAsDataAndAsTemplate_UnderItsName(string file)
    {
        using var host = LevelTestContent.StartHost();
        var name = Path.GetFileNameWithoutExtension(file);
        var data = EnvironmentData.LoadAsync(host.Engine.Assets, name);
        var template = LevelTestContent.LoadTemplate(host, file);
        // No step is run between the request and this line, so the load must have finished by now.
        Assert.True(data.Succeeded, data.Error);
        var env = data.Result!;

        Assert.Equal(name, env.Name);
        Assert.Equal(file, env.environmentTemplate.Id);
        Assert.Equal(env.Name, template.Name); // the content loader keeps an environment whose object has this name
        Assert.NotNull(env.SkyBox);
        foreach (var texture in new[] { env.MainTexture!, env.NatureTexture! })
        {
            Assert.True(texture.IsGenerated);
            Assert.Equal(texture.Width * texture.Height, texture.GetPixels()!.Length);
        }
        var copy = host.Engine.Instantiate(template);
        host.Step();
        Assert.NotEmpty(copy.GetComponentsInChildren<MeshRenderer>());
        Assert.Equal(0, host.Engine.Log.ErrorCount);
    }

    /// <summary>
    /// Compares each environment with all the others. A pair must differ in both sky and ground,
    /// but the larger of two distances counts: a different horizon is enough even if the tops are
    /// equal.
    /// </summary>
    [Fact]
    public void TheRotation_HoldsAtLeastFourEnvironments_EachClearlyDifferentFromEveryOther()
    {
        using var host = LevelTestContent.StartHost();
        var rotation = LevelManager.CreateTemplate(host.Engine.Assets, host.Engine.Log).GetComponent<LevelManager>()!.environmentDatas;
        Assert.Equal(0, host.Engine.Log.ErrorCount);
        Assert.True(rotation.Count >= 4, $"{rotation.Count} environments in the rotation");
        Assert.Equal(rotation.Count, rotation.Select(e => e.Name).Distinct().Count());
        Assert.Equal("meadow", rotation[0].Name); // the first level's look
        foreach (var a in rotation)
        {
            foreach (var b in rotation.Where(b => b != a))
            {
                var sky = MathF.Max(Distance(a.SkyBox!.SkyTop, b.SkyBox!.SkyTop), Distance(a.SkyBox.SkyHorizon, b.SkyBox.SkyHorizon));
                // Averages over whole textures, so this measures the overall tint; two textures
                // with different patterns but the same mean colour would fail.
                var ground = MathF.Max(Distance(Average(a.NatureTexture!), Average(b.NatureTexture!)), Distance(Average(a.MainTexture!), Average(b.MainTexture!)));
                Assert.True(sky > 0.25f, $"{a.Name} and {b.Name} have nearly the same sky ({sky:0.00})");
                Assert.True(ground > 0.15f, $"{a.Name} and {b.Name} dress the islands and buildings nearly alike ({ground:0.00})");
            }
        }
    }

    /// <summary>
    /// Texture and meshes are made separately and only agree through the V coordinate: 0 to 0.4 is
    /// ground, 0.4 to 0.5 foliage, 0.5 to 1 rock. Moving a band on one side alone would paint trees
    /// with rock or islands with leaves, so both sides are checked here.
    /// </summary>
    [Fact]
    public void IslandAtlas_HoldsGrassFoliageAndRock_WhereTheIslandAndTreeMeshesSampleThem()
    {
        using var host = LevelTestContent.StartHost();
        var snowy = EnvironmentData.Load(host.Engine.Assets, "snowpeak").NatureTexture!;
        var plain = EnvironmentData.Load(host.Engine.Assets, "meadow").NatureTexture!;
        // Averages the one pixel row at height v. In a texture 256 high, 0.2 gives 51.2 and so row
        // 51; v has to stay below 1, or the span would run past the pixels.
        Color Row(Texture t, float v) => Average(t.GetPixels()!.AsSpan((int)(v * t.Height) * t.Width, t.Width));

        // snow on the ground, snow on the tree tips, green further down the trees, then rock
        Assert.True(Row(snowy, 0.2f).B > 0.75f && Row(snowy, 0.2f).R > 0.7f, $"snow {Row(snowy, 0.2f)}");
        Assert.True(Row(snowy, 0.41f).R > 0.85f, $"snow caps {Row(snowy, 0.41f)}");
        var leaves = Row(snowy, 0.47f);
        Assert.True(leaves.G > leaves.R + 0.1f && leaves.G > leaves.B, $"foliage {leaves}");
        // without foliage of its own, the band repeats the grass, so trees stay grass green
        var band = plain.Height * 2 / 5;
        var pixels = plain.GetPixels()!;
        for (var y = band; y < plain.Height / 2; y++)
        {
            // For a height of 100 the band starts at row 40, and rows 40 to 49 must equal rows 0
            // to 9 pixel for pixel.
            Assert.True(pixels.AsSpan(y * plain.Width, plain.Width).SequenceEqual(pixels.AsSpan((y % band) * plain.Width, plain.Width)), $"row {y}");
        }

        // the meshes take their colours from those bands
        var random = new ContentRandom(3);
        // The outline comes first because the island is built from it, and both calls draw on the
        // same generator. The fixed seed keeps the test repeatable.
        var outline = LevelTemplateBuilder.Outline("round", new Vector2(32, 32), ref random);
        var (top, _) = LowPolyMesh.Island("island", outline, 12f, 4, ref random);
        Assert.All(top.Uvs.ToArray(), uv => Assert.InRange(uv.Y, 0f, 0.4f));
        foreach (var mesh in new[] { LowPolyMesh.Tree("tree", 4f, 0.5f), LowPolyMesh.Cactus("cactus", 4f, 0.5f) })
        {
            for (var i = 0; i < mesh.VertexCount; i++)
            {
                // the fir's trunk (its only corners 0.1 to 0.3 m off the axis) is bark from the rock; all else is foliage
                var off = new Vector2(mesh.Positions[i].X, mesh.Positions[i].Z).Length();
                // The name test keeps cactus corners out, whatever their distance from the axis,
                // so they are all held to the foliage band.
                var trunk = mesh.Name == "tree" && off > 0.1f && off < 0.3f;
                Assert.InRange(mesh.Uvs[i].Y, trunk ? 0.5f : 0.4f, trunk ? 1f : 0.5f);
            }
        }
    }

    /// <summary>
    /// Templates are inspected without being instantiated, so inactive renderers are included in
    /// the search.
    /// </summary>
    [Fact]
    public void Scenery_GrowsCactiOnTheCanyonsRocks_AndRaisesLitTowersRoundTheNightCity()
    {
        using var host = LevelTestContent.StartHost();
        var canyon = LevelTestContent.LoadTemplate(host, "environments/canyon.json");
        var plants = canyon.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.Name == "Tree").ToList();
        Assert.NotEmpty(plants);
        // Plants keep the object name "Tree" in the canyon as well, so only the mesh name tells a
        // cactus from a fir.
        Assert.All(plants, p => Assert.Equal("scenery cactus", p.Mesh!.Name));

        var data = EnvironmentData.Load(host.Engine.Assets, "nightcity");
        var city = LevelTestContent.LoadTemplate(host, "environments/nightcity.json");
        var towers = city.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.Name == "Tower").ToList();
        Assert.True(towers.Count >= 10);
        foreach (var tower in towers)
        {
            // Data and template were loaded separately and may hold different texture objects, so
            // the keys are compared and not the references.
            Assert.Equal(data.MainTexture!.Key, tower.SharedMaterial!.MainTexture!.Key);
            Assert.True(tower.SharedMaterial.Emission.R > 0f, "towers are lit from within at night");
            var bounds = tower.WorldBounds;
            Assert.Equal(-160f, bounds.Min.Y, 2); // they rise from the ground far below
            Assert.InRange(bounds.Max.Y, -20f, 45f);
            // Measures the distance on the ground from the point x 0, z 45. A tower at x 60, z 105
            // is about 85 away and passes; one at x 0, z 100 is only 55 away and fails.
            Assert.True(new Vector2(tower.Transform.Position.X, tower.Transform.Position.Z - 45f).Length() >= 80f, "a tower stands among the stages");
        }
    }

    /// <summary>
    /// Two loads must give separate objects with equal keys and equal pixels. Should generation
    /// start to vary while the key stayed the same, a texture shared by key would show the wrong
    /// pixels.
    /// </summary>
    [Fact]
    public void ProceduralTextures_AreTheSameEveryLoad_AndTheIslandAtlasHasGrassAboveRock()
    {
        using var host = LevelTestContent.StartHost();
        var a = EnvironmentData.Load(host.Engine.Assets, "meadow").NatureTexture!;
        var b = EnvironmentData.Load(host.Engine.Assets, "meadow").NatureTexture!;
        Assert.NotSame(a, b);
        Assert.Equal(a.Key, b.Key); // so the renderer uploads it once
        Assert.Equal(a.GetPixels(), b.GetPixels());

        // the atlas: its upper half is grass (green leads), its lower half rock (it does not)
        var pixels = a.GetPixels()!;
        // Pixels are stored row by row, so the first half of the array is the upper half of the
        // atlas.
        var half = a.Width * a.Height / 2;
        var grass = Average(pixels[..half]);
        var rock = Average(pixels[half..]);
        Assert.True(grass.G > grass.R && grass.G > grass.B, $"grass {grass}");
        Assert.True(rock.R > rock.G, $"rock {rock}");
        // rock layers wrap round the island: the texture tiles across
        var w = a.Width;
        var seam = 0f;
        for (var y = a.Height / 2; y < a.Height; y++)
        {
            // Compares the first and last pixel of a row, which meet when the texture repeats. The
            // sum is divided by the number of rock rows, so a few uneven rows are tolerated but a
            // visible seam is not.
            seam += Distance(pixels[y * w], pixels[y * w + w - 1]);
        }
        Assert.True(seam / (a.Height / 2) < 0.08f, $"left and right edges differ by {seam / (a.Height / 2):0.###} on average");
    }

    /// <summary>
    /// Covers both branches of ApplyToScene. With an active sky it must return that very object
    /// with the new values copied in; once the sky is destroyed and a frame has passed, it must
    /// create one that becomes active.
    /// </summary>
    [Fact]
    public void SkyBox_ReplacesTheScenesSky_OrMakesOneWhenThereIsNone()
    {
        using var host = LevelTestContent.StartHost();
        var world = RenderWorld.Of(host.Engine);
        var showcaseSky = world.ActiveSky!;
        var sunset = EnvironmentData.Load(host.Engine.Assets, "sunset").SkyBox!;

        Assert.Same(showcaseSky, sunset.ApplyToScene(host.Engine));
        Assert.Equal(sunset.SkyTop, showcaseSky.SkyTop);
        Assert.Equal(sunset.SkyHorizon, showcaseSky.SkyHorizon);
        Assert.Equal(sunset.FogColor, showcaseSky.FogColor);
        Assert.Equal(sunset.SunDirection, showcaseSky.SunDirection);
        Assert.Equal(sunset.FogEnd, showcaseSky.FogEnd);

        host.Engine.Destroy(showcaseSky.SceneObject);
        host.Step();
        Assert.Null(world.ActiveSky);
        var made = sunset.ApplyToScene(host.Engine);
        Assert.Equal(EnvironmentSky.SkyObjectName, made.Name);
        Assert.Same(made, world.ActiveSky);
        Assert.Equal(sunset.AmbientGround, made.AmbientGround);
    }

    /// <summary>
    /// Applies a half-filled environment first and a full one after it, so the first pass shows
    /// that a missing texture leaves the buildings alone and the second that they do change once it
    /// is set.
    /// </summary>
    [Fact]
    public void ApplyingAnEnvironment_RepaintsBuildingsAndIslands_AndLeavesUnsetTexturesAsAuthored()
    {
        using var host = LevelTestContent.StartHost();
        var template = LevelTestContent.LoadTemplate(host, "levels/level_002.json");
        var layout = host.Engine.Instantiate(template).GetComponent<LevelLayout>()!;
        var sunset = EnvironmentData.Load(host.Engine.Assets, "sunset");
        // Taken before any change, as the reference for showing that stage boxes are not repainted
        // along with the skyscrapers.
        var box = layout.Stages[0].Boxes[0].SceneObject.GetComponentInChildren<MeshRenderer>()!;
        var boxTexture = box.RenderedMaterial!.MainTexture;

        // without a main texture the buildings keep theirs
        layout.ApplyEnvironmentTextures(new EnvironmentData { Name = "half", NatureTexture = sunset.NatureTexture });
        Assert.All(layout.Islands, r => Assert.Same(sunset.NatureTexture, r.RenderedMaterial!.MainTexture));
        Assert.All(layout.Skyscrapers, r => Assert.Same(LevelTemplateBuilder.DefaultBuildingTexture, r.RenderedMaterial!.MainTexture));

        layout.ApplyEnvironmentTextures(sunset);
        Assert.All(layout.Skyscrapers, r => Assert.Same(sunset.MainTexture, r.RenderedMaterial!.MainTexture));
        Assert.Same(boxTexture, box.RenderedMaterial!.MainTexture);
        // each renderer changed its own material: the template and its next copy keep the authored look
        var untouched = template.GetComponent<LevelLayout>()!;
        Assert.All(untouched.Islands, r => Assert.Same(LevelTemplateBuilder.DefaultNatureTexture, r.RenderedMaterial!.MainTexture));
        // A second copy made after the repainting would show the sunset textures if the first had
        // written to a material shared with the template.
        var again = host.Engine.Instantiate(template).GetComponent<LevelLayout>()!;
        Assert.Same(LevelTemplateBuilder.DefaultBuildingTexture, again.Skyscrapers[0].RenderedMaterial!.MainTexture);
    }

    /// <summary>
    /// The offset must be game time multiplied by the scroll speed, so half speed gives about 0.5
    /// and -0.25 after two seconds. The shared material has to stay at zero, or other objects using
    /// it would scroll too.
    /// </summary>
    [Fact]
    public void FakeWater_ScrollsItsOwnMaterialWithScaledGameTime()
    {
        using var host = LevelTestContent.StartHost();
        var shared = new Material(Color.White);
        var water = host.Engine.CreateObject("water");
        var renderer = water.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = shared;
        var waves = water.AddComponent<FakeWoter_Original>();
        Assert.Equal(0.5f, waves.Scrollx);
        Assert.Equal(0.5f, waves.Scrolly);
        waves.Scrolly = -0.25f;
        host.Engine.Time.TimeScale = 0.5f;
        host.RunFor(2f);
        // Whole frames need not add up to exactly 1, so the offsets are checked against the
        // engine's own time, which allows the tighter tolerance of four decimals.
        var t = (float)host.Engine.Time.Time;
        Assert.Equal(1f, t, 1); // two seconds at half speed
        var offset = renderer.Material.TextureOffset;
        Assert.Equal(t * 0.5f, offset.X, 4);
        Assert.Equal(t * -0.25f, offset.Y, 4);
        Assert.Equal(Vector2.Zero, shared.TextureOffset);
    }

    /// <summary>
    /// Runs the same component as it is set up in a shipped file; only movement is asked for, since
    /// the speeds there are free to change.
    /// </summary>
    [Fact]
    public void ShippedEnvironment_WithWater_ScrollsIt()
    {
        using var host = LevelTestContent.StartHost();
        var meadow = host.Engine.Instantiate(LevelTestContent.LoadTemplate(host, "environments/meadow.json"));
        var waves = meadow.GetComponentInChildren<FakeWoter_Original>()!;
        host.RunFor(1f);
        Assert.NotEqual(Vector2.Zero, waves.SceneObject.GetComponent<MeshRenderer>()!.Material.TextureOffset);
        Assert.True(waves.Transform.Position.Y < -50f, "the sea lies far below the stages");
    }

    private static Color Average(Texture t) => Average(t.GetPixels()!);

    /// <summary>
    /// The mean of red, green and blue, each by itself. The span must not be empty: dividing by a
    /// length of zero would give NaN, and comparisons with NaN are false.
    /// </summary>
    private static Color Average(ReadOnlySpan<Color> pixels)
    {
        float r = 0, g = 0, b = 0;
        foreach (var p in pixels)
        {
            r += p.R;
            g += p.G;
            b += p.B;
        }
        return new Color(r / pixels.Length, g / pixels.Length, b / pixels.Length);
    }

    /// <summary>
    /// Straight-line distance in red, green and blue. With channels from 0 to 1 it runs from 0 to
    /// about 1.73, black to white, which gives the thresholds above their scale.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
}
