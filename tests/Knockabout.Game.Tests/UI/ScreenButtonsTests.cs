/*
 * Presses five buttons of the menu, gameplay and failed screens, slides off them and lets go. Show
 * brings up the screen a button belongs to; the test then follows the scale of the button's inner
 * content and counts clicks. Only that content may shrink, because the button's own object carries
 * the touch area.
 */
using System.Numerics;
using Knockabout.Game.Tests.Core;
using Knockabout.Game.UI;
using Knockabout.Platform.UI;
using Vortan;

namespace Knockabout.Game.Tests.UI;

public class ScreenButtonsTests
{
    public static TheoryData<string> Buttons => ["shop", "hudRestart", "back", "skip", "failedRestart"];

    // opens the button's screen and returns the button
    private static Button Show(GameFixture g, string which)
    {
        switch (which)
        {
            case "shop":
                // The game boots into the main menu, so this button is already on show.
                return g.Facade.mainMenuScreen!.shopButton!;
            case "failedRestart":
                g.State.SetGameState(GameState.Gameplay);
                g.State.SetGameState(GameState.LevelFailed);
                g.Host.RunFor(0.5f);
                return g.Facade.levelFailedScreen!.restartButton!;
        }
        g.State.SetGameState(GameState.Gameplay);
        g.Host.RunFor(0.5f);
        var hud = g.Facade.gameplayScreen!;
        // The last arm stands for "skip", so a name added to Buttons needs an arm of its own or it
        // would test the skip button.
        return which switch
        {
            "hudRestart" => hud.restartButton!,
            "back" => hud.returnLevelButton!,
            _ => hud.skipLevelButton!,
        };
    }

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Button_ShrinksItsFaceWhileHeld_NotItsTouchArea_AndSlidingOffCancelsTheClick(string which)
    {
        using var g = new GameFixture();
        var button = Show(g, which);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var content = ScreenKit.ContentOf(button);
        Assert.NotSame(button.SceneObject, content);
        var at = ScreenTaps.CentreOf(button);

        g.Host.Engine.Input.SetPointer(true, at);
        g.Host.RunFor(0.3f);
        Assert.Equal(0.9f, content.Transform.LocalScale.X, 3);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);

        // the bottom edge: no button of these screens lies there
        var away = new Vector2(270f, 950f);
        g.Host.Engine.Input.SetPointer(true, away);
        g.Host.RunFor(0.3f);
        // The pointer is released away from the button it pressed, so no click may be counted, and
        // the content has to be back at full size.
        g.Host.Engine.Input.SetPointer(false, away);
        g.Host.Step();

        Assert.Equal(1f, content.Transform.LocalScale.X, 3);
        Assert.Equal(0, clicks);
    }
}
