/*
 * Tests the mesh renderer's material handling and world bounds, and the render world's lists of
 * what is enabled. A renderer draws its shared material until Material is first read; that read
 * creates a private copy, which is drawn from then on. The order of the checks therefore matters:
 * anything about the uncopied state has to be asserted before Material is touched. The render
 * world tests change Enabled, activity and depth, then read the lists again without running a
 * frame, except after Destroy.
 */
using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Tests.Rendering;

public class MeshRendererTests
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Blue = new(0, 0, 1);

    [Fact]
    public void Material_GivesEachRendererItsOwnCopy_WhenChanged()
    {
        using var t = new TestEngine();
        var shared = new Material(Red);
        var a = t.Engine.CreateObject("a").AddComponent<MeshRenderer>();
        var b = t.Engine.CreateObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Must come before the next line, whose read of Material creates the copy.
        Assert.Same(shared, a.RenderedMaterial);
        a.Material.Color = Blue;

        Assert.Equal(Red, shared.Color);
        Assert.Same(shared, a.SharedMaterial);
        Assert.NotSame(shared, a.Material);
        Assert.Same(a.Material, a.Material);
        Assert.Same(a.Material, a.RenderedMaterial);
        Assert.Equal(Blue, a.RenderedMaterial!.Color);
        // HasMaterialInstance is used here because reading b.Material would itself create a copy
        // and spoil the check.
        Assert.False(b.HasMaterialInstance);
        Assert.Equal(Red, b.RenderedMaterial!.Color);
    }

    [Fact]
    public void SharedMaterial_DropsTheOwnCopy_WhenSet()
    {
        // A template is enough here, since the material rules need no running engine.
        var r = SceneObject.CreateTemplate("r").AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(Red);
        r.Material.Color = Blue;
        var next = new Material(Color.White);

        r.SharedMaterial = next;

        Assert.False(r.HasMaterialInstance);
        Assert.Same(next, r.RenderedMaterial);
    }

    [Fact]
    public void Instantiate_CopiesShareTheMaterialAsset_AndStartWithoutOwnCopies()
    {
        using var t = new TestEngine();
        var shared = new Material(Red) { MainTexture = Texture.Generated("dots", 2, 2, (x, y) => Color.White) };
        var template = SceneObject.CreateTemplate("crate");
        var tr = template.AddComponent<MeshRenderer>();
        tr.Mesh = Mesh.Box();
        tr.SharedMaterial = shared;
        tr.CastShadow = false;
        tr.MeshScale = new Vector3(2, 1, 1);
        tr.Material.Color = Blue; // the template's own copy must not leak into copies

        // Instances take over the mesh, shared material, shadow flag and mesh scale, but not the
        // template's blue private copy; they start from the red shared asset.
        var c1 = t.Engine.Instantiate(template).GetComponent<MeshRenderer>()!;
        var c2 = t.Engine.Instantiate(template).GetComponent<MeshRenderer>()!;

        Assert.Same(shared, c1.SharedMaterial);
        Assert.Same(shared, c2.SharedMaterial);
        Assert.Same(tr.Mesh, c1.Mesh);
        Assert.False(c1.CastShadow);
        Assert.Equal(new Vector3(2, 1, 1), c1.MeshScale);
        // Checked before c1.Material is read for the first time below.
        Assert.False(c1.HasMaterialInstance);
        Assert.Same(shared, c1.RenderedMaterial);

        c1.Material.Color = new Color(0, 1, 0);
        // This read also creates c2's own copy, so the next line compares its colour rather than
        // its identity.
        Assert.NotSame(c1.Material, c2.Material);
        Assert.Equal(Red, c2.Material.Color);
        Assert.Equal(Red, shared.Color);
        Assert.Same(shared.MainTexture, c1.Material.MainTexture);
    }

    [Fact]
    public void WorldBounds_FollowsTransformAndMeshScale()
    {
        using var t = new TestEngine();
        var o = t.Engine.CreateObject("o");
        o.Transform.Position = new Vector3(10, 0, 0);
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        o.Transform.Rotation = MathX.Euler(0, 90, 0);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(1, 1, 4);
        r.MeshOffset = new Vector3(0, 0.5f, 0);

        // Worked through: the 1 × 1 × 4 box doubles to 2 × 2 × 8, and the quarter turn about Y
        // swaps X and Z to give 8 × 2 × 2.
        var b = r.WorldBounds;

        // the 4-long Z side turns onto X; the offset lifts by 0.5 × scale 2
        AssertNear(new Vector3(10, 1, 0), b.Center);
        AssertNear(new Vector3(8, 2, 2), b.Size);
    }

    [Fact]
    public void RenderWorld_ListsOnlyEnabledComponentsOnActiveObjects()
    {
        using var t = new TestEngine();
        var world = RenderWorld.Of(t.Engine);
        var parent = t.Engine.CreateObject("parent");
        var child = t.Engine.CreateObject("child", parent.Transform);
        var r = child.AddComponent<MeshRenderer>();
        var label = child.AddComponent<WorldLabel>();
        Assert.Contains(r, world.Renderers);
        Assert.Contains(label, world.Labels);

        // The child is not deactivated itself; an inactive parent is enough to take its components
        // off the lists.
        parent.SetActive(false);
        Assert.DoesNotContain(r, world.Renderers);
        Assert.DoesNotContain(label, world.Labels);

        // The parent is active again before the renderer is disabled, so the renderer's own flag
        // is the only reason left for its absence. The label on the same object stays listed.
        parent.SetActive(true);
        r.Enabled = false;
        Assert.DoesNotContain(r, world.Renderers);
        Assert.Contains(label, world.Labels);

        // Destroying the parent takes the child and its components along. A frame runs before the
        // check, so removal need not be immediate.
        t.Engine.Destroy(parent);
        t.Frames(1);
        Assert.Empty(world.Renderers);
        Assert.Empty(world.Labels);
    }

    [Fact]
    public void ActiveCamera_IsTheHighestDepth_AndActiveSkyTheFirstEnabled()
    {
        using var t = new TestEngine();
        var world = RenderWorld.Of(t.Engine);
        var low = t.Engine.CreateObject("low").AddComponent<Camera>();
        var high = t.Engine.CreateObject("high").AddComponent<Camera>();
        high.Depth = 5;
        var tie = t.Engine.CreateObject("tie").AddComponent<Camera>();
        tie.Depth = 5;
        var sky1 = t.Engine.CreateObject("sky1").AddComponent<SceneSky>();
        var sky2 = t.Engine.CreateObject("sky2").AddComponent<SceneSky>();

        // Both high and tie have depth 5, and the one added first wins. The low camera was added
        // before either, so depth must count before order.
        Assert.Same(high, world.ActiveCamera);
        Assert.Same(sky1, world.ActiveSky);

        // Each step removes the current winner, by its flag or by its object's activity, and the
        // next in line must take over at once.
        high.Enabled = false;
        Assert.Same(tie, world.ActiveCamera);
        tie.SceneObject.SetActive(false);
        Assert.Same(low, world.ActiveCamera);
        sky1.Enabled = false;
        Assert.Same(sky2, world.ActiveSky);
    }

    /// <summary>
    /// Compares by distance because rotation leaves small rounding errors that exact equality would
    /// reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
