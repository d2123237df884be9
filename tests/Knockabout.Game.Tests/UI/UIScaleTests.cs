/*
 * Follows the scale of a popup's content while UIScale grows it, restarts it, hides it and picks
 * which object to scale. Create returns the component with its content's transform, and the tests
 * move time on in 1/16 s frames from UiAnimatorFixture. Unlike the fade, a second Play begins
 * again from the starting scale, and hiding goes to zero instead of back to it.
 */
using System.Numerics;
using Knockabout.Game.UI;
using Knockabout.Platform.Scene;
using Knockabout.Platform.Tweens;

namespace Knockabout.Game.Tests.UI;

public sealed class UIScaleTests : IDisposable
{
    private readonly UiAnimatorFixture _f = new();

    public void Dispose() => _f.Dispose();

    private (UIScale Scale, Transform Content) Create(Vector3 scaleFrom, Vector3 scaleTo)
    {
        UIScale scale = null!;
        SceneObject content = null!;
        _f.Element("Popup", o =>
        {
            // The content hangs under the popup and is assigned while creation is still held, so
            // UIScale finds it, and both scales, when it starts up.
            content = _f.Element("Content", parent: o.GetComponent<Knockabout.Platform.UI.RectTransform>());
            scale = o.AddComponent<UIScale>();
            scale.content = content;
            scale.scaleFrom = scaleFrom;
            scale.scaleTo = scaleTo;
        });
        return (scale, content.Transform);
    }

    [Fact]
    public void PlayTwice_StartsOverFromScaleFrom_AndStopsTheFirstGrowth()
    {
        var from = new Vector3(0.5f);
        var to = new Vector3(1f, 2f, 1f);
        var (scale, content) = Create(from, to);
        Assert.Equal(from, content.LocalScale);

        scale.Play();
        _f.Run(0.125f);
        Assert.True(Vector3.Distance(Vector3.Lerp(from, to, Easing.Evaluate(Ease.OutBack, 0.125f / 0.35f)), content.LocalScale) < 1e-4f);

        scale.Play();
        Assert.Equal(from, content.LocalScale);
        // A single active tween proves the first growth was stopped and does not compete with the
        // second.
        Assert.Equal(1, _f.Engine.Tweens.ActiveCount);
        // By now 0.4375 s have passed since the first Play but 0.3125 s since the second, so a
        // growth still on the old clock would have finished.
        _f.Run(0.3125f);
        Assert.NotEqual(to, content.LocalScale); // the restart has its full 0.35 s to go
        _f.Run(0.0625f);
        Assert.Equal(to, content.LocalScale);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void Hide_ShrinksToZero_WhateverScaleFrom_InHalfTheDuration_WithTheDefaultEase(float scaleFrom)
    {
        var (scale, content) = Create(new Vector3(scaleFrom), Vector3.One);
        scale.Play();
        _f.Run(0.125f);
        // Hiding starts from the scale reached so far, so the expected value is this one shrunk by
        // the eased share of 0.175 s.
        var atHide = content.LocalScale;

        scale.Hide();
        _f.Run(0.125f);
        var expected = atHide * (1f - Easing.Evaluate(Tween.DefaultEase, 0.125f / 0.175f));
        Assert.True(Vector3.Distance(expected, content.LocalScale) < 1e-4f, $"{content.LocalScale} instead of {expected}");
        _f.Run(0.0625f);
        Assert.Equal(Vector3.Zero, content.LocalScale);
        // Outlasts what was left of the interrupted growth, which would show up here if it were
        // still running.
        _f.Run(0.5f);
        Assert.Equal(Vector3.Zero, content.LocalScale); // the growth it interrupted does not come back
    }

    [Fact]
    public void UseThisNode_ScalesItsOwnObject_AndMissingContentFallsBackToIt()
    {
        var other = _f.Element("Other");
        var own = _f.Element("Own", o =>
        {
            var s = o.AddComponent<UIScale>();
            // Both settings are given on purpose: useThisNode wins, content is replaced by the
            // object itself, and the other object keeps its scale of one.
            s.content = other;
            s.useThisNode = true;
        });
        var orphan = _f.Element("Orphan", o => o.AddComponent<UIScale>());

        // With scaleFrom left alone the resting scale is zero, which shows which object the
        // component took hold of.
        Assert.Equal(Vector3.Zero, own.Transform.LocalScale);
        Assert.Equal(Vector3.One, other.Transform.LocalScale);
        Assert.Equal(own, own.GetComponent<UIScale>()!.content);
        Assert.Equal(Vector3.Zero, orphan.Transform.LocalScale);
        Assert.Single(_f.Errors, e => e.Contains("Orphan") && e.Contains("no content"));

        own.GetComponent<UIScale>()!.Play();
        _f.Run(0.375f);
        Assert.Equal(Vector3.One, own.Transform.LocalScale);
    }
}
