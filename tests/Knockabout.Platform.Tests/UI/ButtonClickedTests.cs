/*
 * Pins down how the UI-wide ButtonClicked event relates to a button's own OnClick. Both tests put
 * one button in the middle of the screen, subscribe to both events and tap through the fixture.
 */
using System.Numerics;
using Knockabout.Platform.Logging;
using Knockabout.Platform.UI;

namespace Knockabout.Platform.Tests.UI;

public sealed class ButtonClickedTests
{
    /// <summary>
    /// Screen pixels, not canvas units: a button placed at offset zero has its middle here.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);

    [Fact]
    public void ButtonClicked_IsRaisedBeforeTheButtonsListeners_OncePerClick_AndNotWhileNotInteractable()
    {
        using var f = new UiFixture();
        var button = f.Image("ok", f.Canvas(), Vector2.Zero, new Vector2(300, 120)).SceneObject.AddComponent<Button>();
        var order = new List<string>();
        f.Ui.ButtonClicked += b => order.Add("hook:" + b.Name);
        button.OnClick.AddListener(() => order.Add("click"));

        f.Tap(Centre);
        f.Tap(Centre);
        button.Interactable = false;
        f.Tap(Centre);

        // Two taps give two pairs, and the third tap, made while Interactable is false, adds
        // neither entry.
        Assert.Equal(["hook:ok", "click", "hook:ok", "click"], order);
    }

    [Fact]
    public void ButtonClicked_ListenerThatThrows_IsLogged_AndTheClickStillHappens()
    {
        using var f = new UiFixture();
        var button = f.Image("ok", f.Canvas(), Vector2.Zero, new Vector2(300, 120)).SceneObject.AddComponent<Button>();
        var clicks = 0;
        f.Ui.ButtonClicked += _ => throw new InvalidOperationException("broken");
        button.OnClick.AddListener(() => clicks++);

        f.Tap(Centre);

        // The throwing hook runs before OnClick, so the count reaches 1 only if its exception is
        // caught in between.
        Assert.Equal(1, clicks);
        Assert.Contains(f.Engine.Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("ButtonClicked"));
    }
}
