/*
 * Tests which textures a level's skyscrapers and islands end up with. The first test plays the
 * real game through two levels of the environment rotation, then adds a level that names its own
 * environment. The second drives ChangeEnivromentMat alone on two renderers that share one
 * material, with a debug environment in place of the rotation. In both, the result is read from
 * RenderedMaterial, the material a renderer really draws with.
 */
using System.Text.Json;
using Knockabout.Game.Core;
using Knockabout.Game.Level;
using Knockabout.Game.Tests.Core;
using Knockabout.Game.Tests.Persistence;
using Knockabout.Game.Tests.UI;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;

namespace Knockabout.Game.Tests.Level;

public class ChangeEnivromentMatTests
{
    /// <summary>
    /// The textures are checked for null first, because Assert.Same would also pass with null on
    /// both sides.
    /// </summary>
    private static void AssertPainted(LevelLayout layout, EnvironmentData environment)
    {
        Assert.NotNull(environment.MainTexture);
        Assert.NotNull(environment.NatureTexture);
        Assert.All(layout.Skyscrapers, r => Assert.Same(environment.MainTexture, r.RenderedMaterial!.MainTexture));
        Assert.All(layout.Islands, r => Assert.Same(environment.NatureTexture, r.RenderedMaterial!.MainTexture));
    }

    [Fact]
    public void Levels_TakeTheTexturesOfTheRotationsEnvironment_ButALevelWithItsOwnKeepsThose()
    {
        using var g = new GameFixture();
        var loader = g.Host.Find<ContentLoader>()!;
        var rotation = g.Host.Find<LevelManager>()!.environmentDatas;
        // Only the first two names are pinned, so more environments can be added behind them.
        Assert.Equal(["meadow", "sunset"], rotation.Take(2).Select(e => e.Name));
        AssertPainted(loader.loadedLevel!.GetComponent<LevelLayout>()!, rotation[0]);

        // Skipping moves the progress to level 2, and the wait is needed because the next level is
        // not there at once.
        g.Facade.gameplayScreen!.SkipLevel();
        ScreenTaps.RunUntilLoaded(g);
        AssertPainted(loader.loadedLevel!.GetComponent<LevelLayout>()!, rotation[1]);

        // level 2 plays sunset from the rotation; a level that brings meadow stays meadow
        var text = File.ReadAllText(Path.Combine(LevelTestContent.ContentRoot, "levels/level_001.json"))
            .Replace("\"levelType\": \"BaseLevel\",", "\"levelType\": \"BaseLevel\", \"customEnvironment\": \"meadow\",");
        using var json = JsonDocument.Parse(text);
        var own = g.Host.Engine.Instantiate(LevelTemplateBuilder.Build(json.RootElement, new AssetReference("levels/own.json"), g.Host.Engine.Assets), loader.contentParent!.Transform);
        g.Host.Step();
        // A level with its own environment is built without the repainting component, so nothing
        // can put the rotation's sunset over its meadow.
        Assert.Null(own.GetComponent<ChangeEnivromentMat>());
        AssertPainted(own.GetComponent<LevelLayout>()!, own.GetComponent<LevelFacade>()!.CustomEnvironment!);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void OnCreation_RepaintsEachGroupWhoseTextureTheEnvironmentSets_ThroughItsOwnMaterial(bool main, bool nature)
    {
        using var services = new ServicesFixture();
        services.CreateStore();
        var mainTexture = Texture.Generated("main", 2, 2, (_, _) => Color.White);
        var natureTexture = Texture.Generated("nature", 2, 2, (_, _) => Color.White);
        // Must be in place before the component is created, since that is when it paints. A null
        // texture means that the group keeps what it was given.
        services.Levels.debugEnvironment = new EnvironmentData { Name = "test", MainTexture = main ? mainTexture : null, NatureTexture = nature ? natureTexture : null };
        // Both renderers share this one material, so a repaint written straight into it would show
        // on the other group too.
        var authored = new Material(Color.White) { MainTexture = Texture.Generated("authored", 2, 2, (_, _) => Color.White) };
        MeshRenderer Renderer(string name)
        {
            var r = services.Engine.CreateObject(name).AddComponent<MeshRenderer>();
            r.SharedMaterial = authored;
            return r;
        }

        MeshRenderer building, island;
        // Creation is held back until the block ends, because the renderer lists and the level
        // manager are only assigned after AddComponent. Without it the component would come to
        // life with nothing to paint.
        using (services.Engine.HoldCreation())
        {
            building = Renderer("Building");
            island = Renderer("Island");
            var repaint = services.Engine.CreateObject("Level").AddComponent<ChangeEnivromentMat>();
            repaint.Skyscrapers = [building];
            repaint.Islands = [island];
            repaint.Construct(services.Levels);
        }

        // With main set and nature not, for example, the building shows the main texture and the
        // island still shows the authored one.
        Assert.Same(main ? mainTexture : authored.MainTexture, building.RenderedMaterial!.MainTexture);
        Assert.Same(nature ? natureTexture : authored.MainTexture, island.RenderedMaterial!.MainTexture);
        // The shared material must still carry its own texture, which shows that the repaint went
        // through a separate material for each renderer.
        Assert.Equal("authored", authored.MainTexture!.Key);
    }
}
