/*
 * Covers what gets drawn, in which order and with what colour and area. Graphics are collected per
 * canvas and canvases are sorted among themselves, so the first two tests check the two levels
 * apart. The other two check values worked out for one image: its colour after group alphas, and
 * the rectangles for filled and aspect-preserving drawing.
 */
using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.UI;

namespace Knockabout.Platform.Tests.UI;

public sealed class DrawOrderTests
{
    /// <summary>
    /// Collects into a fresh list on each call, so every assertion sees the hierarchy as it is at
    /// that moment.
    /// </summary>
    private static List<string> Names(Canvas canvas)
    {
        var list = new List<Graphic>();
        canvas.CollectGraphics(list);
        return list.Select(g => g.Name).ToList();
    }

    [Fact]
    public void CollectGraphics_ListsParentsBeforeChildren_InSiblingOrder_AndFollowsChanges()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var a = f.Image("a", canvas, Vector2.Zero, new Vector2(100));
        var a1 = f.Image("a1", a, Vector2.Zero, new Vector2(50));
        var b = f.Image("b", canvas, Vector2.Zero, new Vector2(100));
        Assert.Equal(["a", "a1", "b"], Names(canvas));

        // Moving b ahead of a leaves a1 directly behind its parent, as a subtree moves as one.
        b.Transform.SetAsFirstSibling();
        Assert.Equal(["b", "a", "a1"], Names(canvas));

        a1.Enabled = false;
        Assert.Equal(["b", "a"], Names(canvas));

        a1.Enabled = true;
        a.SceneObject.SetActive(false);
        // a1 is enabled itself but drops out along with its inactive parent.
        Assert.Equal(["b"], Names(canvas));

        a.SceneObject.SetActive(true);
        var inner = f.Rect("inner", b, Vector2.Zero, new Vector2(10)).SceneObject.AddComponent<Canvas>();
        f.Image("on-inner", inner, Vector2.Zero, new Vector2(10));
        // A nested canvas takes over the graphics below it, so "on-inner" is missing here although
        // its object sits under b.
        Assert.Equal(["b", "a", "a1"], Names(canvas));
        Assert.Equal(["on-inner"], Names(inner));
    }

    [Fact]
    public void GetCanvasesInDrawOrder_IsAscendingBySortOrder_AndSkipsSwitchedOffCanvases()
    {
        using var f = new UiFixture();
        var high = f.Canvas("high", 10);
        var low = f.Canvas("low", -1);
        var mid = f.Canvas("mid", 3);
        var off = f.Canvas("off", 5);
        off.Enabled = false;
        var list = new List<Canvas>();

        f.Ui.GetCanvasesInDrawOrder(list);
        Assert.Equal([low, mid, high], list);

        high.SortOrder = 0;
        off.Enabled = true;
        // The list still holds three canvases from the first call; the exact match below shows
        // that its contents are replaced, not added to.
        f.Ui.GetCanvasesInDrawOrder(list);
        Assert.Equal([low, high, mid, off], list);
    }

    [Fact]
    public void EffectiveColor_MultipliesNestedGroupAlphas()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var outer = f.FullScreen("outer", canvas);
        var inner = f.FullScreen("inner", outer);
        var image = f.Image("image", inner, Vector2.Zero, new Vector2(10));
        image.Color = new Color(1f, 0.5f, 0.25f, 0.8f);
        var outerGroup = outer.SceneObject.AddComponent<CanvasGroup>();
        outerGroup.Alpha = 0.5f;
        var innerGroup = inner.SceneObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;

        // Only the alpha is scaled: 0.8 × 0.5 × 0.5 = 0.2.
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.2f), image.EffectiveColor);

        innerGroup.IgnoreParentGroups = true;
        // The outer group no longer counts: 0.8 × 0.5 = 0.4.
        Assert.Equal(0.4f, image.EffectiveColor.A, 4);

        innerGroup.Enabled = false;
        // The same 0.4 by another route: a disabled group loses both its alpha and its
        // IgnoreParentGroups, so the outer 0.5 applies again.
        Assert.Equal(0.4f, image.EffectiveColor.A, 4);
    }

    [Fact]
    public void FilledImage_GivesTheDrawnPartAndItsTextureArea()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var image = f.Image("bar", canvas, Vector2.Zero, new Vector2(400, 100)); // 200 × 50 px at (170, 455)
        image.ImageType = ImageType.Filled;
        image.FillAmount = 1.5f;
        // Amounts above 1 are clamped when set.
        Assert.Equal(1f, image.FillAmount);

        image.FillAmount = 0.25f;
        Assert.True(image.GetLinearFill(out var screen, out var uv));
        // A quarter of the 200 px width, kept at the left edge.
        Assert.Equal(new Rect(170, 455, 50, 50), screen);
        Assert.Equal(new Rect(0, 0, 0.25f, 1), uv);

        image.FillMethod = FillMethod.Vertical;
        image.GetLinearFill(out screen, out uv);
        Assert.Equal(new Rect(170, 455 + 37.5f, 200, 12.5f), screen); // grows from the bottom
        // Texture V runs downwards like screen Y, so the bottom quarter starts at 0.75.
        Assert.Equal(new Rect(0, 0.75f, 1, 0.25f), uv);

        image.ImageType = ImageType.Simple;
        image.Sprite = new Sprite("icons/coin.png") { Size = new Vector2(64, 64) };
        image.PreserveAspect = true;
        // A square sprite in a 200 × 50 box is limited by the height: 50 × 50, centred at x = 170
        // + (200 - 50) / 2 = 245.
        Assert.Equal(new Rect(245, 455, 50, 50), image.GetDrawRect());
    }
}
