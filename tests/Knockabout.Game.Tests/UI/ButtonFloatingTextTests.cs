/*
 * Follows a floating label through one showing: it rises from below, rests, fades out and then
 * waits until it may be shown again. The constructor builds a gold label 40 high with its upper
 * position at 60, and the tests call Show, advance time in binary fractions of a second and read
 * position and colour. Colour and height are captured by the component at its start, so they have
 * to be set while the element is built.
 */
using System.Numerics;
using Knockabout.Game.UI;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Tweens;
using Knockabout.Platform.UI;

namespace Knockabout.Game.Tests.UI;

public sealed class ButtonFloatingTextTests : IDisposable
{
    private static readonly Color Gold = new(1f, 0.8f, 0.2f, 1f);
    private readonly UiAnimatorFixture _f = new();
    private readonly ButtonFloatingText _text;
    private readonly RectTransform _rect;
    private readonly Label _label;

    public ButtonFloatingTextTests()
    {
        _text = _f.Element("PlusCoins", o =>
        {
            o.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(15f, 0f);
            o.AddComponent<Label>().Color = Gold;
            o.AddComponent<ButtonFloatingText>().slideOutYPosition = 60f;
        }, size: new Vector2(160f, 40f)).GetComponent<ButtonFloatingText>()!;
        _rect = _text.GetComponent<RectTransform>()!;
        _label = _text.GetComponent<Label>()!;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The waiting place is one rect height below zero, here -40, with x kept at 15. Only alpha is
    /// cleared; the gold stays for the next showing.
    /// </summary>
    private void AssertWaitingBelow()
    {
        Assert.Equal(new Vector2(15f, -40f), _rect.AnchoredPosition);
        Assert.Equal(Gold with { A = 0f }, _label.Color);
    }

    [Fact]
    public void Show_RisesFromOneHeightBelow_RestsThenFades_InOneSecond()
    {
        Assert.Equal(40f, _text.rectHeightOnStart);
        Assert.Equal(Gold, _text.textColorOnStart);
        AssertWaitingBelow();

        _text.Show();
        // Halfway through the 0.25 s rise, the eased progress drives both values. The path from
        // -40 to 60 is 100 long, hence -40 + 100 * half for y and plain half for alpha.
        var half = Easing.Evaluate(Tween.DefaultEase, 0.5f);
        _f.Run(0.125f);
        Assert.Equal(-40f + 100f * half, _rect.AnchoredPosition.Y, 4);
        Assert.Equal(half, _label.Color.A, 4);
        _f.Run(0.125f);
        Assert.Equal(new Vector2(15f, 60f), _rect.AnchoredPosition);
        Assert.Equal(Gold, _label.Color);
        _f.Run(0.25f);
        Assert.Equal(Gold, _label.Color); // the pause at the top
        _f.Run(0.25f);
        // At 0.75 s the fade, which runs from 0.5 s to 1 s, is at its middle, so alpha is one
        // minus the same eased value.
        Assert.Equal(1f - half, _label.Color.A, 4);
        Assert.True(_text.showAnimation!.IsActive);
        _f.Run(0.25f);
        Assert.Equal(Gold with { A = 0f }, _label.Color);
        Assert.Equal(60f, _rect.AnchoredPosition.Y);
        Assert.False(_text.showAnimation.IsActive);
    }

    [Fact]
    public void Show_WithinTheSecond_IsIgnored_AndAfterItStartsOverFromBelow()
    {
        _text.Show();
        // 0.625 s lies inside the fade, where a restart would visibly change both colour and
        // position.
        _f.Run(0.625f);
        var colour = _label.Color;
        var fading = _text.showAnimation;

        _text.Show();
        Assert.Equal(colour, _label.Color);
        Assert.Equal(60f, _rect.AnchoredPosition.Y);
        Assert.Same(fading, _text.showAnimation);
        _f.Run(0.375f);
        Assert.False(_text.showAnimation!.IsActive); // not stretched by the ignored call

        _f.Run(0.125f);
        _text.Show();
        AssertWaitingBelow();
        _f.Run(0.25f);
        Assert.Equal(new Vector2(15f, 60f), _rect.AnchoredPosition);
    }

    [Fact]
    public void Show_UnderSlowMotion_CountsGameTime()
    {
        _f.Engine.Time.TimeScale = 0.3f;
        _text.Show();

        _f.Run(0.5f);
        Assert.InRange(_rect.AnchoredPosition.Y, -39f, 59f); // 0.15 s of game time: still rising
        _f.Run(0.625f);
        _text.Show(); // 1.125 s, about 0.34 s of game time: still resting at the top
        Assert.Equal(new Vector2(15f, 60f), _rect.AnchoredPosition);
        Assert.Equal(Gold, _label.Color);
        // The total is now 3.5 s, which at a scale of 0.3 makes 1.05 s of game time, just past the
        // end of the animation.
        _f.Run(2.375f);
        Assert.False(_text.showAnimation!.IsActive);
        Assert.Equal(0f, _label.Color.A);
    }
}
