/*
 * Tests the highlight component at three levels: which renderers it covers, when the render world
 * lists it, and how the outline hull is sized. Each test builds a small scene in its own engine,
 * which is disposed when the test ends, and reads results directly without running a frame. The
 * hull test needs only a renderer's world matrix and mesh bounds, since the matrix is computed by
 * a static method.
 */
using System.Numerics;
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
        // This renderer is itself enabled; only its inactive object keeps it out of the result.
        hidden.AddComponent<MeshRenderer>();
        hidden.SetActive(false);
        var highlight = root.AddComponent<Highlight>();
        var found = new List<MeshRenderer>();

        highlight.GetRenderers(found);
        Assert.Equal([own, blade], found);

        highlight.IncludeChildren = false;
        // Emptied so that the second assertion sees only what the second call adds.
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
        // The glow colour is scaled by the strength: 1 × 0.5 = 0.5 and 0.5 × 0.5 = 0.25.
        Assert.Equal(new Color(0.5f, 0.25f, 0f), highlight.GlowEmission);
        highlight.Enabled = false;
        Assert.DoesNotContain(highlight, world.Highlights);
        highlight.Enabled = true;
        Assert.Contains(highlight, world.Highlights);
    }

    [Fact]
    public void HullMatrix_GrowsEachFaceOfAScaledTurnedBoxByTheWidth()
    {
        using var t = new TestEngine();
        var o = t.Engine.CreateObject("plank");
        o.Transform.Position = new Vector3(3, 1, -2);
        o.Transform.Rotation = MathX.Euler(0, 30, 0);
        o.Transform.LocalScale = new Vector3(4f, 0.2f, 1f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(1f, 1f, 0.5f);
        r.MeshOffset = new Vector3(0f, 0.5f, 0f);

        // In world units the box is 4 × 0.2 × 0.5, so a 0.05 margin needs a different factor on
        // each axis: 1.025, 1.5 and 1.2. One uniform factor would fail the loop below.
        var hull = Highlight.HullMatrix(r.WorldMatrix, r.Mesh.Bounds, 0.05f);

        // the centre stays put; each face centre moves out along its normal by the width
        var centre = r.Mesh.Bounds.Center;
        Assert.True(Vector3.Distance(Vector3.Transform(centre, r.WorldMatrix), Vector3.Transform(centre, hull)) < 1e-5f);
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            // Multiplying by a unit axis keeps one component of the extents, which gives the
            // centre of the face on that axis's positive side.
            var face = centre + axis * r.Mesh.Bounds.Extents;
            var moved = Vector3.Transform(face, hull) - Vector3.Transform(face, r.WorldMatrix);
            Assert.Equal(0.05f, moved.Length(), 4);
        }
    }
}
