/*
 * Tests how a renderer's shared material and its own copy decide what is drawn while the engine
 * runs. Reading Material gives the renderer a private copy, setting SharedMaterial discards it,
 * and RenderedMaterial reports whichever of the two applies.
 */
using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;

namespace Knockabout.Platform.Tests.Rendering;

public class EffectsMaterialTests
{
    [Fact]
    public void SwappingTheSharedMaterialAtRunTime_ChangesWhatIsDrawn()
    {
        using var t = new TestEngine();
        var day = new Material(Color.White) { Name = "day" };
        var night = new Material(Color.Black) { Name = "night" };
        var ground = t.Engine.CreateObject("ground").AddComponent<MeshRenderer>();
        ground.SharedMaterial = day;
        t.Frames(1);
        ground.Material.Color = new Color(0.9f, 0.9f, 0.9f); // an own copy, dropped by the swap

        ground.SharedMaterial = night;
        t.Frames(1);

        Assert.Same(night, ground.RenderedMaterial);
        // No frame runs after this swap, so RenderedMaterial must answer at once. It must also be
        // the day asset itself, not the tinted copy made from it earlier.
        ground.SharedMaterial = day;
        Assert.Same(day, ground.RenderedMaterial);
    }

    [Fact]
    public void ScrollingOneRenderersTextureOffset_LeavesTheOthersAlone()
    {
        using var t = new TestEngine();
        var water = new Material(new Color(0.2f, 0.5f, 0.9f)) { MainTexture = Texture.Generated("ripples", 4, 4, (x, y) => Color.White) };
        var scrolling = t.Engine.CreateObject("sea").AddComponent<MeshRenderer>();
        var still = t.Engine.CreateObject("pond").AddComponent<MeshRenderer>();
        scrolling.SharedMaterial = water;
        still.SharedMaterial = water;

        for (var i = 0; i < 30; i++)
        {
            // The first read makes the copy and later reads return the same one, so the steps add
            // up: 30 × 0.01 = 0.3 in X.
            scrolling.Material.TextureOffset += new Vector2(0.01f, 0.005f);
            t.Frames(1);
        }

        Assert.Equal(0.3f, scrolling.RenderedMaterial!.TextureOffset.X, 4);
        Assert.Equal(Vector2.Zero, water.TextureOffset);
        Assert.Same(water, still.RenderedMaterial);
        Assert.Equal(Vector2.Zero, still.RenderedMaterial!.TextureOffset);
        // The copy refers to the same texture object; only the material's own values are separate.
        Assert.Same(water.MainTexture, scrolling.RenderedMaterial.MainTexture);
    }
}
