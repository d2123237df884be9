/*
 * Exercises Button, Slider and UiEvent by driving a simulated pointer through UiFixture and then
 * reading state, tint, value and anchors. MakeButton and MakeSlider build the small UI trees that
 * the tests press, hover and drag on. Each pointer helper runs one engine frame, so an assertion
 * placed after it sees the result of that frame. The UiEvent test needs no engine and calls the
 * event directly.
 */
using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.UI;

namespace Knockabout.Platform.Tests.UI;

public sealed class SelectableTests
{
    /// <summary>
    /// At canvas scale 0.5 the 300 × 120 button covers 150 × 60 px around this point, x 195 to 345
    /// and y 450 to 510, so Away at y 100 misses it.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);
    private static readonly Vector2 Away = new(270, 100);

    private static Button MakeButton(UiFixture f, out Image image)
    {
        var canvas = f.Canvas();
        image = f.Image("button", canvas, Vector2.Zero, new Vector2(300, 120));
        var button = image.SceneObject.AddComponent<Button>();
        // With no fade the tint reaches its target at once, so tests can compare exact colours one
        // frame after a state change.
        button.Colors = ColorBlock.Default with { FadeDuration = 0f };
        return button;
    }

    [Fact]
    public void Button_RaisesOnClick_OnlyWhileInteractable()
    {
        using var f = new UiFixture();
        var button = MakeButton(f, out _);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        f.Tap(Centre);
        Assert.Equal(1, clicks);

        button.Interactable = false;
        f.Tap(Centre);
        Assert.Equal(1, clicks);
        Assert.True(f.Ui.IsPointerOverUi); // a disabled button still blocks the touch

        button.Interactable = true;
        // The button's own flag is true again here, so only the group on the same object can stop
        // the click. That is why IsInteractable is checked below instead of Interactable.
        button.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        f.Tap(Centre);
        Assert.Equal(1, clicks);
        Assert.False(button.IsInteractable());
    }

    [Fact]
    public void UiEvent_RemovesListeners_AndToleratesRemovalWhileInvoking()
    {
        var e = new UiEvent();
        var calls = new List<string>();
        void First() => calls.Add("first");
        // Declared before it is assigned so that the lambda can capture the variable and remove
        // itself by it.
        Action? second = null;
        second = () =>
        {
            calls.Add("second");
            e.RemoveListener(second!);
        };
        e.AddListener(First);
        e.AddListener(second);

        // The first call logs both and drops second while the event is still invoking. The next
        // call logs only first, and the last one, after First is removed, logs nothing.
        e.Invoke();
        e.Invoke();
        // This conversion makes a new delegate object, so removal depends on delegate equality
        // (same target and method), not on passing the same instance.
        e.RemoveListener(First);
        e.Invoke();

        Assert.Equal(["first", "second", "first"], calls);
        Assert.Equal(0, e.ListenerCount);
    }

    [Fact]
    public void Button_TintsItsGraphic_PerState()
    {
        using var f = new UiFixture();
        var button = MakeButton(f, out var image);
        image.Color = new Color(1f, 0.5f, 0f);
        var colors = button.Colors;

        f.Hover(Away);
        Assert.Equal(SelectionState.Normal, button.State);
        // The normal state leaves the image's own colour unchanged. The other states multiply it
        // by their colour, as the later assertions show.
        Assert.Equal(image.Color, image.EffectiveColor);

        f.Hover(Centre);
        Assert.Equal(SelectionState.Highlighted, button.State);

        f.Press(Centre);
        Assert.Equal(SelectionState.Pressed, button.State);
        Assert.Equal(image.Color * colors.PressedColor, image.EffectiveColor);

        f.Move(Away); // held but off the button
        Assert.Equal(SelectionState.Normal, button.State);

        f.Release(Away);
        button.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        // No pointer helper runs after the group is added, so a frame is run by hand to let the
        // button pick up the Disabled state.
        f.Host.Frames(1);
        Assert.Equal(SelectionState.Disabled, button.State);
        Assert.Equal(image.Color * colors.DisabledColor, image.EffectiveColor);
    }

    [Fact]
    public void TintFade_BlendsOverUnscaledTime()
    {
        using var f = new UiFixture();
        var button = MakeButton(f, out var image);
        button.Colors = ColorBlock.Default with { FadeDuration = 0.1f, PressedColor = new Color(0f, 0f, 0f) };
        f.Engine.Time.TimeScale = 0f; // menus fade while the game is paused

        f.Press(Centre);
        // Press has already run one frame, yet the tint is still at its starting value: the fade
        // starts in that frame and advances from the next.
        var start = image.TintColor;
        f.Host.Frames(2);
        // Two frames are 0.033 s of the 0.1 s fade, so red falls from 1 to about 0.67. The range
        // leaves room for rounding and small timing differences.
        var midway = image.TintColor;
        // Six more frames bring the total to about 0.133 s, past the end of the fade, so the exact
        // target colour is expected.
        f.Host.Frames(6);

        Assert.Equal(1f, start.R);
        Assert.InRange(midway.R, 0.5f, 0.8f); // a third of the way after two 1/60 s frames
        Assert.Equal(new Color(0f, 0f, 0f), image.TintColor);
    }

    /// <summary>
    /// Builds a slider whose fill and handle each sit in an area stretched over the track. Their
    /// anchors are therefore fractions of the whole track, and tests can compare them directly with
    /// the normalised value.
    /// </summary>
    private static Slider MakeSlider(UiFixture f, out RectTransform fill, out RectTransform handle)
    {
        var canvas = f.Canvas();
        // track 800 × 40 units = 400 × 20 px from x 70 to 470
        var track = f.Image("slider", canvas, Vector2.Zero, new Vector2(800, 40));
        var slider = track.SceneObject.AddComponent<Slider>();
        var fillArea = f.FullScreen("fill area", track);
        fill = f.FullScreen("fill", fillArea);
        var handleArea = f.FullScreen("handle area", track);
        handle = f.Rect("handle", handleArea, Vector2.Zero, new Vector2(40, 40));
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return slider;
    }

    [Theory]
    [InlineData(0f, 10f, false, 4.25f, 4.25f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, true, 4.6f, 5f)]
    [InlineData(-1f, 1f, false, 0f, 0f)]
    public void Slider_ClampsAndRoundsTheValue(float min, float max, bool whole, float set, float expected)
    {
        using var f = new UiFixture();
        var slider = MakeSlider(f, out var fill, out var handle);
        slider.MaxValue = max;
        slider.MinValue = min;
        slider.WholeNumbers = whole;

        slider.Value = set;

        Assert.Equal(expected, slider.Value, 4);
        // The fraction of the range that the value covers. For -1 to 1 with value 0 it is (0 + 1)
        // / 2 = 0.5, so the fill ends and the handle sits halfway.
        var n = (expected - min) / (max - min);
        Assert.Equal(n, fill.AnchorMax.X, 4);
        Assert.Equal(0f, fill.AnchorMin.X);
        Assert.Equal(n, handle.AnchorMin.X, 4);
    }

    [Fact]
    public void Slider_ReclampsWhenTheRangeShrinks_AndNotifiesOnlyOnChange()
    {
        using var f = new UiFixture();
        var slider = MakeSlider(f, out _, out _);
        slider.MaxValue = 100;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        // The first 80 notifies and the repeated 80 does not. Lowering the maximum clamps the
        // value to 50 and notifies, and the last call changes the value silently, which leaves 80
        // and 50 in the list.
        slider.Value = 80;
        slider.Value = 80;
        slider.MaxValue = 50;
        slider.SetValueWithoutNotify(10);

        Assert.Equal([80f, 50f], seen);
        Assert.Equal(10f, slider.Value);
    }

    [Fact]
    public void Slider_FollowsPressAndDrag_WhenInteractable()
    {
        using var f = new UiFixture();
        var slider = MakeSlider(f, out var fill, out _);
        slider.MaxValue = 10;

        f.Press(new Vector2(170, 480)); // a quarter along the track
        Assert.Equal(2.5f, slider.Value, 3);

        // (370 - 70) / 400 = 0.75 of the track, so the value is 7.5 out of 10.
        f.Move(new Vector2(370, 480));
        Assert.Equal(7.5f, slider.Value, 3);
        Assert.Equal(0.75f, fill.AnchorMax.X, 3);

        f.Move(new Vector2(600, 480)); // past the end
        Assert.Equal(10f, slider.Value, 3);
        f.Release(new Vector2(600, 480));

        slider.Interactable = false;
        // A quarter along the track would give 2.5 if the press were accepted, so a value still at
        // 10 shows that it was ignored.
        f.Press(new Vector2(170, 480));
        f.Release(new Vector2(170, 480));
        Assert.Equal(10f, slider.Value, 3);
    }
}
