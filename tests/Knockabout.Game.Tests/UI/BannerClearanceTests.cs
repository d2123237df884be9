/*
 * Checks that the ad banner's strip covers none of the tested buttons and tiles on the menu, shop
 * and reward screens, in portrait and landscape. ShowBannerFromTheHud brings the banner up by a
 * real tap on the HUD's back button and returns the strip's screen rectangle, which each test
 * compares with the controls through Overlap. Some controls are then tapped as well, to show that
 * input still reaches them.
 */
using Knockabout.Game.Ads;
using Knockabout.Game.Tests.Core;
using Knockabout.Game.Tests.Shop;
using Knockabout.Platform.UI;
using Vortan;

namespace Knockabout.Game.Tests.UI;

public sealed class BannerClearanceTests
{
    // The HUD's back button shows the banner; the previous level (the first stays the first) loads under it.
    private static Rect ShowBannerFromTheHud(ShopFixture f, int width, int height)
    {
        var g = f.G;
        // Set before the HUD appears, so the tap and the measured strip both belong to the size
        // under test.
        g.Host.Engine.Screen.SetSize(width, height);
        g.State.SetGameState(GameState.Gameplay);
        g.Host.RunFor(0.5f);
        ScreenTaps.Tap(g, g.Facade.gameplayScreen!.returnLevelButton!);
        ScreenTaps.RunUntilLoaded(g);
        var banner = g.Host.Find<LocalAdSdk>()!.Banner;
        Assert.True(banner != null, "the back button showed no banner");
        // The strip is the banner's first child, so that child is measured and not the banner
        // object itself.
        return banner.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>()!.GetScreenRect();
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge don't overlap: a strip
    /// ending at 50 and a button starting at 50 are clear of each other.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void WhileTheBannerShows_TheMenusAndTheShopsButtonsStayClearOfItsStrip_AndTakeTaps(int width, int height)
    {
        using var f = new ShopFixture();
        var strip = ShowBannerFromTheHud(f, width, height);
        var menu = f.G.Facade.mainMenuScreen!;
        foreach (var button in new[] { menu.shopButton!, menu.settingsButton! })
        {
            Assert.False(Overlap(strip, button.RectTransform.GetScreenRect()), button.SceneObject.Name + " is under the banner");
        }

        ScreenTaps.Tap(f.G, menu.shopButton!);
        f.G.Host.RunFor(0.5f);
        Assert.True(f.Screen.Opened);
        foreach (var item in f.Items)
        {
            Assert.False(Overlap(strip, ShopFixture.TileBody(item).GetScreenRect()), $"tile {item.ID} is under the banner");
        }
        var last = f.Items[^1];
        f.Tap(ShopFixture.TileBody(last)); // a try-on: the bottom row takes taps
        // Clear rectangles alone wouldn't reveal something unseen taking the tap, so the try-on
        // must really happen.
        Assert.Equal(last.ID, f.Shop.WeaponInHand);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void WhileTheBannerShows_TheRewardScreensButtonsStayClearOfItsStrip(int width, int height)
    {
        using var f = new ShopFixture();
        var strip = ShowBannerFromTheHud(f, width, height);
        var screen = f.G.Facade.levelCompleteScreen!;
        // The back button has led to the main menu, so play is entered again before the level is
        // completed.
        f.G.State.SetGameState(GameState.Gameplay);
        f.G.State.SetGameState(GameState.LevelComplete);
        f.G.Host.RunFor(3f); // the next-level button comes two seconds after the offer

        foreach (var button in new[] { screen.MultiplyCoinsButton!, screen.NextLevelButton! })
        {
            var rect = button.SceneObject.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.False(Overlap(strip, rect), button.SceneObject.Name + " is under the banner");
            // A button pushed off the screen would pass the overlap check too.
            Assert.InRange(rect.YMin, 0f, height); // and still on the screen
        }
        ScreenTaps.Tap(f.G, screen.NextLevelButton!);
        // Going back left the player on the first level, so one completed level brings the count
        // to 1.
        Assert.Equal(1, f.Record.overallLevel);
    }
}
