using System.Numerics;
using Knockabout.Game.Core;
using Knockabout.Game.Level;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;

namespace Knockabout.Game.Tests.Level;

public class EnvironmentTests
{
    public static TheoryData<string> Environments => [.. LevelTestContent.EnvironmentFiles];

    [Theory]
    [MemberData(nameof(Environments))]
    public void ShippedEnvironment_LoadsAsDataAndAsTemplate_UnderItsName(string file)
    {
        using var host = LevelTestContent.StartHost();
        var name = Path.GetFileNameWithoutExtension(file);
        var data = EnvironmentData.LoadAsync(host.Engine.Assets, name);
        var template = LevelTestContent.LoadTemplate(host, file);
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

    [Fact]
    public void TheTwoEnvironments_LookClearlyDifferent()
    {
        using var host = LevelTestContent.StartHost();
        var meadow = EnvironmentData.Load(host.Engine.Assets, "meadow");
        var sunset = EnvironmentData.Load(host.Engine.Assets, "sunset");
        Assert.True(Distance(meadow.SkyBox!.SkyHorizon, sunset.SkyBox!.SkyHorizon) > 0.3f);
        Assert.True(Distance(meadow.SkyBox.SkyTop, sunset.SkyBox.SkyTop) > 0.3f);
        Assert.True(Distance(Average(meadow.NatureTexture!), Average(sunset.NatureTexture!)) > 0.1f);
        Assert.True(Distance(Average(meadow.MainTexture!), Average(sunset.MainTexture!)) > 0.3f);
        Assert.NotEqual(meadow.NatureTexture!.Key, sunset.NatureTexture!.Key);
    }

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
            seam += Distance(pixels[y * w], pixels[y * w + w - 1]);
        }
        Assert.True(seam / (a.Height / 2) < 0.08f, $"left and right edges differ by {seam / (a.Height / 2):0.###} on average");
    }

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

    [Fact]
    public void ApplyingAnEnvironment_RepaintsBuildingsAndIslands_AndLeavesUnsetTexturesAsAuthored()
    {
        using var host = LevelTestContent.StartHost();
        var template = LevelTestContent.LoadTemplate(host, "levels/level_002.json");
        var layout = host.Engine.Instantiate(template).GetComponent<LevelLayout>()!;
        var sunset = EnvironmentData.Load(host.Engine.Assets, "sunset");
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
        var again = host.Engine.Instantiate(template).GetComponent<LevelLayout>()!;
        Assert.Same(LevelTemplateBuilder.DefaultBuildingTexture, again.Skyscrapers[0].RenderedMaterial!.MainTexture);
    }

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
        var t = (float)host.Engine.Time.Time;
        Assert.Equal(1f, t, 1); // two seconds at half speed
        var offset = renderer.Material.TextureOffset;
        Assert.Equal(t * 0.5f, offset.X, 4);
        Assert.Equal(t * -0.25f, offset.Y, 4);
        Assert.Equal(Vector2.Zero, shared.TextureOffset);
    }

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

    private static float Distance(Color a, Color b) => MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
}
