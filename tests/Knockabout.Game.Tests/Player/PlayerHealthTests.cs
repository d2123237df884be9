/*
 * Checks the player's health, the bar that shows it and the vignette that flashes on a heal, by
 * driving them through a fixture that a test builds and disposes itself. Health changes depend on
 * the game state, so a test enters Gameplay before it deals damage that should count. Health and
 * slider values are read straight after a call, while the vignette's fade and the bar's place on
 * screen need simulated time from the fixture's host first.
 */
using System.Numerics;
using Knockabout.Game.Player;
using Knockabout.Platform.Rendering;
using Vortan;

namespace Knockabout.Game.Tests.Player;

public class PlayerHealthTests
{
    /// <summary>
    /// The test runs no frame of its own, so health and slider must already be filled in when the
    /// fixture is handed over.
    /// </summary>
    [Fact]
    public void Health_IsFullBeforeTheFirstFrame_AndTheBarShowsIt()
    {
        using var f = new HealthFixture();
        Assert.Equal(100, f.Health.maxHealth);
        Assert.Equal(100, f.Health.currentHealth);
        Assert.Equal(100f, f.Slider.MaxValue);
        Assert.Equal(100f, f.Slider.Value);
    }

    [Theory]
    [InlineData(new[] { 99 }, 1, false)]
    [InlineData(new[] { 100 }, 0, true)] // exactly the remaining health: the test is <= 0
    [InlineData(new[] { 40, 60 }, 0, true)]
    [InlineData(new[] { 130 }, -30, true)] // no lower bound; the bar shows empty
    [InlineData(new[] { 130, 25 }, -30, true)] // after the failure further damage is ignored
    public void ApplyDamage_LowersHealth_AndFailsTheLevelOnceAtZeroOrBelow(int[] hits, int expected, bool failed)
    {
        using var f = new HealthFixture();
        f.Game.State.SetGameState(GameState.Gameplay);
        // Recording starts after the state change, so the list holds the failures raised by the
        // hits below. Counting entries tells one failure from two: hits of 130 and 25 must give a
        // count of 1.
        var raised = f.Game.Record(EventName.LevelFail);
        foreach (var damage in hits)
        {
            // With hits of 40 and 60 health goes 100, 60, 0, and it is the second hit that fails
            // the level. With 130 and 25 the first hit already fails it, so health stays at −30
            // and does not reach −55.
            f.Health.ApplyDamage(damage);
        }
        Assert.Equal(expected, f.Health.currentHealth);
        Assert.Equal(Math.Max(0, expected), f.Slider.Value);
        Assert.Equal(failed ? GameState.LevelFailed : GameState.Gameplay, f.Game.State.CurrentGameState);
        Assert.Equal(failed ? 1 : 0, raised.Count);
    }

    [Theory]
    [InlineData(GameState.MainMenu)]
    [InlineData(GameState.LevelComplete)]
    [InlineData(GameState.Shop)]
    public void ApplyDamage_DoesNothing_OutsideGameplay(GameState state)
    {
        using var f = new HealthFixture();
        // LevelComplete is entered by way of Gameplay, the other states directly. These changes
        // come before the recording, so events they raise are not counted.
        if (state == GameState.LevelComplete)
        {
            f.Game.State.SetGameState(GameState.Gameplay);
        }
        f.Game.State.SetGameState(state);
        var raised = f.Game.Record(EventName.LevelFail);
        // 500 is five times full health, so a hit let through by mistake would fail the level and
        // show up in the checks below.
        f.Health.ApplyDamage(500);
        Assert.Equal(100, f.Health.currentHealth);
        Assert.Equal(100f, f.Slider.Value);
        Assert.Equal(state, f.Game.State.CurrentGameState);
        Assert.Empty(raised);
    }

    [Theory]
    [InlineData(0, 30, 100)] // at full health a heal keeps it at the maximum
    [InlineData(50, 30, 80)]
    [InlineData(70, 100, 100)] // capped at the maximum
    public void ApplyHealth_RaisesHealth_UpToTheMaximum(int damage, int heal, int expected)
    {
        using var f = new HealthFixture();
        f.Game.State.SetGameState(GameState.Gameplay);
        // In the first row the damage is 0, which must leave the level running with 100 health, so
        // the heal meets a full bar. In the last row 100 − 70 + 100 = 130 is cut to 100.
        f.Health.ApplyDamage(damage);
        f.Health.ApplyHealth(heal);
        Assert.Equal(expected, f.Health.currentHealth);
        Assert.Equal(expected, f.Slider.Value);
    }

    [Fact]
    public void ApplyHealth_OutsideGameplay_FlashesTheVignette_ButLeavesHealth()
    {
        using var f = new HealthFixture();
        f.Game.State.SetGameState(GameState.Gameplay);
        f.Health.ApplyDamage(60);
        f.Game.State.SetGameState(GameState.LevelComplete);
        var image = f.Vignette.Vignette!;
        // A clear image before the heal ties the rise measured below to ApplyHealth and not to the
        // earlier damage.
        Assert.Equal(0f, image.Color.A);
        f.Health.ApplyHealth(50);
        Assert.Equal(40, f.Health.currentHealth);
        Assert.Equal(40f, f.Slider.Value);
        f.Game.Host.RunFor(0.5f);
        Assert.True(image.Color.A > 0.9f, $"alpha {image.Color.A} at the peak of the flash");
    }

    [Fact]
    public void ActiveVignette_FadesInForHalfASecond_ThenOut()
    {
        using var f = new HealthFixture();
        var image = f.Vignette.Vignette!;
        f.Vignette.ActiveVignette();
        // The four runs end 0.25, 0.52, 0.77 and 1.07 seconds after the call: midway up, about the
        // peak, midway down and past the end. The wide ranges at the midpoints leave the exact
        // curve open, but the last check wants 0 itself, so the fade must finish fully clear.
        f.Game.Host.RunFor(0.25f);
        var rising = image.Color.A;
        Assert.InRange(rising, 0.3f, 0.95f);
        f.Game.Host.RunFor(0.27f);
        Assert.True(image.Color.A > rising, "still fading in at a quarter second");
        f.Game.Host.RunFor(0.25f);
        Assert.InRange(image.Color.A, 0.05f, 0.8f);
        f.Game.Host.RunFor(0.3f);
        Assert.Equal(0f, image.Color.A);
    }

    [Fact]
    public void Vignette_SitsBehindTheHudOfTheGameplayScreen()
    {
        using var f = new HealthFixture();
        var screen = f.Game.Facade.gameplayScreen!.Transform;
        Assert.Same(f.Vignette.Transform, screen.GetChild(0));
        Assert.Equal(Knockabout.Platform.UI.ImageType.Sliced, f.Vignette.Vignette!.ImageType);
    }

    [Fact]
    public void HealthBar_FollowsTheStateMachine_ThroughTheEventsOfALevel()
    {
        using var f = new HealthFixture();
        var bar = f.Bar.SceneObject;
        Assert.False(bar.ActiveSelf); // hidden from the level's load on
        f.Game.State.SetGameState(GameState.Gameplay);
        Assert.True(bar.ActiveSelf);
        f.Game.State.SetGameState(GameState.LevelComplete);
        Assert.False(bar.ActiveSelf);
        f.Game.State.SetGameState(GameState.Gameplay);
        Assert.True(bar.ActiveSelf);
        f.Game.State.SetGameState(GameState.LevelFailed);
        Assert.False(bar.ActiveSelf);
        // From here events are raised directly, without a call to SetGameState, so the bar has to
        // react to the events themselves.
        EventManager.Raise(EventName.LevelStart);
        Assert.True(bar.ActiveSelf);
        EventManager.Raise(EventName.LevelLoaded);
        Assert.False(bar.ActiveSelf);
    }

    [Fact]
    public void HealthBar_HangsOverTheHip_AndMovesWithIt()
    {
        using var f = new HealthFixture();
        f.Game.State.SetGameState(GameState.Gameplay);
        var camera = RenderWorld.Of(f.Engine).ActiveCamera!;
        foreach (var x in new[] { -3f, 4f })
        {
            f.Hip.Position = new Vector3(x, 1f, 0f);
            f.Game.Host.RunFor(1f); // the camera blends over to the gameplay view
            var hip = camera.WorldToScreen(f.Hip.Position, f.Engine.Screen);
            // The bar's expected place comes from projecting the world point heightAboveHip over
            // the hip, so it holds at whatever distance the camera ends up. One pixel of slack is
            // allowed.
            var head = camera.WorldToScreen(f.Hip.Position + new Vector3(0f, f.Bar.heightAboveHip, 0f), f.Engine.Screen);
            var rect = f.Slider.RectTransform.GetScreenRect();
            Assert.InRange(rect.Center.X, head.X - 1f, head.X + 1f);
            Assert.InRange(rect.Center.Y, head.Y - 1f, head.Y + 1f);
            // Screen Y grows downward, so a bar above the hip has even its largest Y below the
            // hip's value.
            Assert.True(rect.YMax < hip.Y, "the bar hangs above the hip on screen");
        }
    }

    [Fact]
    public void HealthBar_FillTurnsFromGreenToRed_AsHealthFalls()
    {
        using var f = new HealthFixture();
        f.Game.State.SetGameState(GameState.Gameplay);
        var fill = f.Bar.Fill!;
        var full = fill.Color;
        Assert.True(full.G > full.R, $"full health fill {full}");
        // 85 damage leaves 15 of 100. Red must then outweigh green, and the fill should span 15 /
        // 100 = 0.15 of its track, which the last range checks to within 0.01.
        f.Health.ApplyDamage(85);
        var low = fill.Color;
        Assert.True(low.R > low.G, $"low health fill {low}");
        // the fill's right edge follows the value
        var track = f.Slider.FillRect!.ParentRect!.GetScreenRect();
        var part = f.Slider.FillRect.GetScreenRect();
        Assert.InRange(part.Width / track.Width, 0.14f, 0.16f);
    }
}
