using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;

namespace Knockabout.Platform.Tests.Rendering;

public class EffectsHighlightTests
{
    [Fact]
    public void GetRenderers_TakesTheEnabledRenderersOfTheObjectAndItsActiveChildren()
    {
        using var t = new TestEngine();
        var root = t.Engine.CreateObject("weapon");
        var own = root.AddComponent<MeshRenderer>();
        var blade = t.Engine.CreateObject("blade", root.Transform).AddComponent<MeshRenderer>();
        var off = t.Engine.CreateObject("disabled", root.Transform).AddComponent<MeshRenderer>();
        off.Enabled = false;
        var hidden = t.Engine.CreateObject("hidden", root.Transform);
        hidden.AddComponent<MeshRenderer>();
        hidden.SetActive(false);
        var highlight = root.AddComponent<Highlight>();
        var found = new List<MeshRenderer>();

        highlight.GetRenderers(found);
        Assert.Equal([own, blade], found);

        highlight.IncludeChildren = false;
        found.Clear();
        highlight.GetRenderers(found);
        Assert.Equal([own], found);
    }

    [Fact]
    public void EnablingAndDisabling_TogglesTheEffect()
    {
        using var t = new TestEngine();
        var highlight = t.Engine.CreateObject("crate").AddComponent<Highlight>();
        highlight.GlowColor = new Color(1f, 0.5f, 0f);
        highlight.GlowStrength = 0.5f;
        var world = RenderWorld.Of(t.Engine);

        Assert.Contains(highlight, world.Highlights);
        Assert.Equal(new Color(0.5f, 0.25f, 0f), highlight.GlowEmission);
        highlight.Enabled = false;
        Assert.DoesNotContain(highlight, world.Highlights);
        highlight.Enabled = true;
        Assert.Contains(highlight, world.Highlights);
    }
}
