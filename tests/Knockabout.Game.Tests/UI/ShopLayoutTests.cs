/*
 * Checks the shop's layout in two tall and two wide windows. The shop is opened first and the
 * window resized afterwards, with one frame stepped before the screen rectangles are measured.
 * Those rectangles are then tested for staying in the window, keeping apart from one another and
 * leaving room for the player's view.
 */
using Knockabout.Game.Tests.Shop;
using Knockabout.Game.UI;
using Knockabout.Platform.UI;
using Rect = Knockabout.Platform.UI.Rect;

namespace Knockabout.Game.Tests.UI;

public class ShopLayoutTests
{
    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(1920, 1080)]
    public void ShopSheet_FitsTheWindow_KeepsTheViewOfThePlayerFree_AndNoControlsOverlap(int width, int height)
    {
        using var f = new ShopFixture();
        f.OpenShop();
        f.G.Host.Engine.Screen.SetSize(width, height);
        f.G.Host.Step();
        var layout = f.Screen.SceneObject.GetComponent<ShopLayout>()!;
        var window = new Rect(0f, 0f, width, height);
        // Allows half a pixel beyond each edge, so rounding in the scaled layout does not fail the
        // test.
        bool Inside(Rect r) => r.XMin >= window.XMin - 0.5f && r.YMin >= window.YMin - 0.5f && r.XMax <= window.XMax + 0.5f && r.YMax <= window.YMax + 0.5f;

        var controls = f.Screen.SceneObject.GetComponentsInChildren<Button>()
            .Where(b => b.Name is "BackButton" or "FreeCoinsButton" || b.GetComponent<Knockabout.Game.UI.ShopItem>() != null)
            .Select(b => (b.Name, Rect: b.RectTransform.GetScreenRect()))
            .ToList();
        // One button per item plus the back and free-coins buttons; a button missed by the filter
        // fails here instead of going unchecked.
        Assert.Equal(f.Items.Count + 2, controls.Count);
        Assert.All(controls, c => Assert.True(Inside(c.Rect), $"{c.Name} {c.Rect} leaves the {width}x{height} window"));
        for (var i = 0; i < controls.Count; i++)
        {
            for (var j = i + 1; j < controls.Count; j++)
            {
                Assert.False(Overlap(controls[i].Rect, controls[j].Rect), $"{controls[i].Name} overlaps {controls[j].Name}");
            }
        }
        var title = f.Screen.SceneObject.GetComponentsInChildren<Label>().Single(l => l.Text == "SHOP");
        Assert.DoesNotContain(controls, c => c.Name is "BackButton" or "FreeCoinsButton" && Overlap(c.Rect, TextRect(title)));

        // tall windows: a bottom sheet under the upper part; wide ones: a panel leaving the left part
        var sheet = layout.sheet!.GetScreenRect();
        Assert.Equal(width < height, layout.IsBottomSheet);
        if (layout.IsBottomSheet)
        {
            // The sheet's top edge must lie near mid-height: in a 540 by 960 window, between 384
            // and 576.
            Assert.InRange(sheet.YMin, height * 0.4f, height * 0.6f);
        }
        else
        {
            Assert.InRange(sheet.XMin, width * 0.4f, width * 0.6f);
            Assert.True(sheet.YMin > height * 0.1f, "the top strip stays free for the coin counter");
        }
        // tiles are big enough to read: at least 90 pixels wide
        Assert.All(f.Items, i => Assert.True(ShopFixture.TileBody(i).GetScreenRect().Width >= 90f));
    }

    // the part of the title's rectangle its text takes
    private static Rect TextRect(Label label)
    {
        var r = label.RectTransform.GetScreenRect();
        var scale = label.RectTransform.ScreenScale.X;
        // The preferred width is scaled to screen pixels and capped at the label's own width. The
        // result is centred: a text 80 wide in a label 200 wide starting at x = 100 spans 160 to
        // 240.
        var w = MathF.Min(r.Width, label.PreferredSize.X * scale);
        return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
    }
}
