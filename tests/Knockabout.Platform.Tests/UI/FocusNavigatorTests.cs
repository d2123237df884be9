/*
 * Exercises moving the UI focus by keyboard and gamepad, and the focus ring that shows only while
 * such input is in use. Most tests build the five-button grid with MakeGrid, feed input through
 * the engine and run frames, then read the focused control's name or the recorded clicks. Input
 * takes effect only when a frame runs, so each step is input first, frame second, assertion last.
 * Pointer taps go through the fixture's own Tap and hide the ring, which changes what later key
 * presses do.
 */
using System.Numerics;
using Knockabout.Platform.Input;
using Knockabout.Platform.UI;

namespace Knockabout.Platform.Tests.UI;

public sealed class FocusNavigatorTests
{
    // A and B on the top row, C and D below them, E centred under both rows (canvas units)
    private static readonly (string Name, Vector2 At)[] Grid =
    [
        ("E", new Vector2(0, -300)),
        ("D", new Vector2(200, 0)),
        ("B", new Vector2(200, 300)),
        ("C", new Vector2(-200, 0)),
        ("A", new Vector2(-200, 300)),
    ];

    /// <summary>
    /// What MakeGrid built: the buttons by name, and the names of clicked buttons in click order,
    /// filled in by their OnClick listeners.
    /// </summary>
    private sealed class Screen
    {
        public Dictionary<string, Button> Buttons { get; } = [];

        public List<string> Clicks { get; } = [];
    }

    // built in a scrambled order, so reading order cannot come from creation order
    private static Screen MakeGrid(UiFixture f, int sortOrder = 0)
    {
        var screen = new Screen();
        var canvas = f.Canvas("Canvas" + sortOrder, sortOrder);
        foreach (var (name, at) in Grid)
        {
            var button = f.Image(name, canvas, at, new Vector2(300, 150)).SceneObject.AddComponent<Button>();
            button.OnClick.AddListener(() => screen.Clicks.Add(name));
            screen.Buttons[name] = button;
        }
        // The new controls get one frame before the caller goes on. A ring that appears by itself
        // is placed in this frame, so a test can check the focus straight after MakeGrid.
        f.Host.Frames(1);
        return screen;
    }

    /// <summary>
    /// Presses a key and runs the frame that handles it. Keys set with SetKey beforehand, such as
    /// Shift or Alt, stay held during it.
    /// </summary>
    private static void Tap(UiFixture f, Key key)
    {
        f.Engine.Input.TapKey(key);
        f.Host.Frames(1);
    }

    /// <summary>
    /// Null when nothing has the focus.
    /// </summary>
    private static string? FocusedName(UiFixture f) => f.Ui.Navigation.Focused?.Name;

    [Fact]
    public void Tab_WalksReadingOrder_WrapsRound_AndShiftTabGoesBack()
    {
        using var f = new UiFixture();
        MakeGrid(f);
        Assert.Null(f.Ui.Navigation.Focused);

        var seen = new List<string?>();
        // Six presses for five buttons: the first enters the grid at A and the sixth shows the
        // wrap from E back to A.
        for (var i = 0; i < 6; i++)
        {
            Tap(f, Key.Tab);
            seen.Add(FocusedName(f));
        }
        // Rows go from the top (larger Y) down, and from left to right within a row.
        Assert.Equal(["A", "B", "C", "D", "E", "A"], seen);
        Assert.True(f.Ui.Navigation.FocusVisible);

        // Shift stays down for both taps; going back from A wraps to E.
        f.Engine.Input.SetKey(Key.LeftShift, true);
        Tap(f, Key.Tab);
        Assert.Equal("E", FocusedName(f));
        Tap(f, Key.Tab);
        Assert.Equal("D", FocusedName(f));
    }

    [Theory]
    [InlineData("A", Key.Right, "B")]
    [InlineData("B", Key.Left, "A")]
    [InlineData("A", Key.Down, "C")]
    [InlineData("B", Key.Down, "D")]
    [InlineData("D", Key.Down, "E")]
    [InlineData("D", Key.Up, "B")]
    [InlineData("A", Key.Up, "A")] // nothing above: the focus stays
    [InlineData("E", Key.Down, "E")]
    public void Arrows_MoveToTheNearestControlThatWay(string from, Key arrow, string expected)
    {
        using var f = new UiFixture();
        var screen = MakeGrid(f);
        f.Ui.Navigation.Focus(screen.Buttons[from]);

        Tap(f, arrow);

        // Nearness decides between candidates: from B, D is straight below at 300 units, while E
        // is 600 down and 200 aside. From D, E still counts as below although it is off to the
        // left.
        Assert.Equal(expected, FocusedName(f));
    }

    [Fact]
    public void DpadAndStickFlick_NavigateToo_TheStickOncePerFlick()
    {
        using var f = new UiFixture();
        var screen = MakeGrid(f);
        var input = f.Engine.Input;
        f.Ui.Navigation.Focus(screen.Buttons["A"]);

        input.SetGamepad(true, Vector2.Zero);
        input.SetGamepadButton(GamepadButton.DpadRight, true);
        f.Host.Frames(1);
        // Released before the stick is used, so the next moves can come only from the stick.
        input.SetGamepadButton(GamepadButton.DpadRight, false);
        Assert.Equal("B", FocusedName(f));

        input.SetGamepad(true, new Vector2(0f, -0.9f)); // pushed down and held
        f.Host.Frames(5);
        // Five frames of holding moved the focus one step, B to D; a repeat on each frame would
        // have gone on to E.
        Assert.Equal("D", FocusedName(f));
        input.SetGamepad(true, Vector2.Zero);
        // The centred stick needs a frame of its own to be noticed; only then does the next push
        // count as a new flick, from D to E.
        f.Host.Frames(1);
        input.SetGamepad(true, new Vector2(0f, -0.9f));
        f.Host.Frames(1);
        Assert.Equal("E", FocusedName(f));
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.None)] // the gamepad's confirm button
    public void Submit_PressesTheFocusedButton_OnlyWhileTheRingShows(Key key)
    {
        using var f = new UiFixture();
        var screen = MakeGrid(f);
        // Key.None selects the gamepad route. Press and release each get a frame, so that the next
        // call is a fresh press and not a button still held.
        void Submit()
        {
            if (key == Key.None)
            {
                f.Engine.Input.SetGamepad(true, Vector2.Zero);
                f.Engine.Input.SetGamepadButton(GamepadButton.FaceDown, true);
                f.Host.Frames(1);
                f.Engine.Input.SetGamepadButton(GamepadButton.FaceDown, false);
                f.Host.Frames(1);
            }
            else
            {
                Tap(f, key);
            }
        }

        Submit();
        Assert.Empty(screen.Clicks); // no focus yet: the press only shows where the ring will be
        f.Host.Frames(1);
        Assert.Equal("A", FocusedName(f));
        Assert.True(f.Ui.Navigation.FocusVisible);

        Tap(f, Key.Tab);
        Submit();
        // The first submit put the ring on A and Tab moved it to B, so this press clicks B alone.
        Assert.Equal(["B"], screen.Clicks);

        // The point lies in the screen corner, outside all the grid's buttons, so the tap itself
        // adds no click.
        f.Tap(new Vector2(20, 20)); // the pointer hides the ring
        Assert.False(f.Ui.Navigation.FocusVisible);
        Assert.False(f.Ui.Navigation.UsingKeys);
        Submit();
        // The list is unchanged: with the ring hidden, a submit does not press the button.
        Assert.Equal(["B"], screen.Clicks);
    }

    [Fact]
    public void AScreenThatComesUp_WhileTheKeysAreInUse_GetsTheRingOnItsFirstControl_UnlessTheArrowsSteer()
    {
        using var f = new UiFixture();
        Tap(f, Key.W); // a key of the game's: nothing on screen yet
        var screen = MakeGrid(f);
        Assert.Equal("A", FocusedName(f));
        Assert.True(f.Ui.Navigation.FocusVisible);
        Tap(f, Key.Enter);
        Assert.Equal(["A"], screen.Clicks);

        // A second fixture starts with no input history, and ArrowsNavigate is switched off before
        // the first key, so the two cases differ in that setting alone.
        using var g = new UiFixture();
        g.Ui.Navigation.ArrowsNavigate = false;
        Tap(g, Key.W);
        MakeGrid(g);
        // Extra frames, to show that the ring does not turn up late either.
        g.Host.Frames(2);
        Assert.Null(g.Ui.Navigation.Focused);
    }

    [Fact]
    public void AltEnter_IsNotASubmit()
    {
        using var f = new UiFixture();
        var screen = MakeGrid(f);
        f.Ui.Navigation.Focus(screen.Buttons["A"]);
        // Alt stays held through the tap below, while A has the focus and would be the button to
        // press.
        f.Engine.Input.SetKey(Key.LeftAlt, true);

        Tap(f, Key.Enter);

        Assert.Empty(screen.Clicks);
    }

    [Fact]
    public void DisabledAndCoveredControls_AreSkipped_AndAVisibleFocusFollowsTheScreenOnTop()
    {
        using var f = new UiFixture();
        var screen = MakeGrid(f);
        screen.Buttons["C"].Interactable = false;
        var order = new List<Selectable>();
        f.Ui.Navigation.GetNavigables(order);
        // C leaves the list and the rest keep their reading order.
        Assert.Equal(["A", "B", "D", "E"], order.Select(s => s.Name));

        f.Ui.Navigation.Focus(screen.Buttons["B"]);
        // a screen over everything: a backdrop that takes touches, with one button on it
        var top = f.Canvas("Top", 10);
        f.FullScreen("Backdrop", top).SceneObject.AddComponent<Image>();
        var ok = f.Image("OK", top, new Vector2(0, -600), new Vector2(300, 150)).SceneObject.AddComponent<Button>();
        f.Host.Frames(1);

        // B is covered by the backdrop, so one frame is enough for its visible focus to move to
        // the only control still within reach.
        Assert.Equal("OK", FocusedName(f));
        f.Ui.Navigation.GetNavigables(order);
        Assert.Equal(["OK"], order.Select(s => s.Name));

        // and back onto the grid's first control when it goes
        top.SceneObject.SetActive(false);
        f.Host.Frames(1);
        // The focus goes to the first control in reading order, not back to B, which had it
        // before.
        Assert.Equal("A", FocusedName(f));

        // without the ring a covered focus is simply dropped
        f.Tap(new Vector2(5, 5));
        // The order matters: the tap hides the ring while the grid is uncovered, and only then
        // does the top screen return. A ring still showing would have moved to OK as before.
        top.SceneObject.SetActive(true);
        f.Host.Frames(1);
        Assert.Null(f.Ui.Navigation.Focused);
    }

    [Fact]
    public void Arrows_WaitForTheRing_WhileTheGameKeepsThemForSteering()
    {
        using var f = new UiFixture();
        MakeGrid(f);
        f.Ui.Navigation.ArrowsNavigate = false;

        Tap(f, Key.Down);
        Assert.Null(f.Ui.Navigation.Focused);
        // An arrow that moves nothing is left unconsumed, so the game can still steer with it.
        Assert.False(f.Ui.Navigation.ConsumedInput);

        Tap(f, Key.Tab);
        Tap(f, Key.Down);
        // Tab brought up the ring on A, and from then on the arrows navigate even with
        // ArrowsNavigate off: A down to C.
        Assert.Equal("C", FocusedName(f));
        Assert.True(f.Ui.Navigation.ConsumedInput);
    }

    [Fact]
    public void FocusedSlider_StepsWithLeftAndRight_AndLetsUpAndDownMoveOn()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var slider = f.Image("Slider", canvas, new Vector2(0, 200), new Vector2(600, 80)).SceneObject.AddComponent<Slider>();
        slider.MaxValue = 100f;
        slider.WholeNumbers = true;
        // Set after MaxValue, so that 50 lies within the range when it is assigned.
        slider.Value = 50f;
        f.Image("Below", canvas, new Vector2(0, -200), new Vector2(300, 150)).SceneObject.AddComponent<Button>();
        f.Host.Frames(1);
        f.Ui.Navigation.Focus(slider);

        Tap(f, Key.Right);
        Tap(f, Key.Right);
        Tap(f, Key.Left);
        // Each press steps by 5: 50 + 5 + 5 - 5 = 55.
        Assert.Equal(55f, slider.Value);
        Assert.Equal("Slider", FocusedName(f));

        Tap(f, Key.Down);
        Assert.Equal("Below", FocusedName(f));
        // Down moved the focus only and left the slider's value alone.
        Assert.Equal(55f, slider.Value);
    }

    [Fact]
    public void TheVisibleFocus_ShowsAsHighlighted()
    {
        using var f = new UiFixture();
        var screen = MakeGrid(f);

        Tap(f, Key.Tab);

        // No pointer is involved: the highlight comes from the ring alone, and the next Tab takes
        // it away from A again.
        Assert.Equal(SelectionState.Highlighted, screen.Buttons["A"].State);
        Assert.Equal(SelectionState.Normal, screen.Buttons["B"].State);
        Tap(f, Key.Tab);
        Assert.Equal(SelectionState.Normal, screen.Buttons["A"].State);
    }
}
