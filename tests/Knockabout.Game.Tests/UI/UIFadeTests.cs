/*
 * Samples the alpha of a CanvasGroup while UIFade plays and hides, and compares it with the easing
 * curve worked out by hand. Create builds a panel whose fade starts at 0.2, and UiAnimatorFixture
 * advances time in frames of 1/16 s. Expected values therefore come from the frames run so far
 * divided by the tween's duration.
 */
using Knockabout.Game.UI;
using Knockabout.Platform.Tweens;
using Knockabout.Platform.UI;

namespace Knockabout.Game.Tests.UI;

public sealed class UIFadeTests : IDisposable
{
    private readonly UiAnimatorFixture _f = new();

    public void Dispose() => _f.Dispose();

    private (UIFade Fade, CanvasGroup Group) Create()
    {
        UIFade fade = null!;
        // Element holds creation while this callback runs, so the group and fadeFrom are in place
        // before the fade starts up.
        var obj = _f.Element("Panel", o =>
        {
            o.AddComponent<CanvasGroup>();
            fade = o.AddComponent<UIFade>();
            fade.fadeFrom = 0.2f;
        });
        return (fade, obj.GetComponent<CanvasGroup>()!);
    }

    [Fact]
    public void Fade_RestsAtFadeFrom_PlaysToFadeTo_AndHidesInHalfTheTimeWithTheSameEase()
    {
        var (fade, group) = Create();
        Assert.Equal(Ease.OutBack, fade.ease);
        Assert.Equal(0.35f, fade.duration);
        Assert.Equal(0.2f, group.Alpha);

        fade.Play();
        _f.Run(0.125f);
        Assert.Equal(0.2f + 0.8f * Easing.Evaluate(Ease.OutBack, 0.125f / 0.35f), group.Alpha, 4);
        // Brings the total to 0.375 s, just past the 0.35 s duration.
        _f.Run(0.25f);
        Assert.Equal(1f, group.Alpha);

        fade.Hide();
        _f.Run(0.125f);
        // Hiding takes 0.175 s. OutBack overshoots, so at this sample the alpha is already below
        // 0.2 and settles back to it by 0.1875 s.
        Assert.Equal(1f - 0.8f * Easing.Evaluate(Ease.OutBack, 0.125f / 0.175f), group.Alpha, 4);
        _f.Run(0.0625f);
        Assert.Equal(0.2f, group.Alpha);
    }

    [Fact]
    public void PlayTwice_CarriesOnFromTheCurrentAlpha_WithoutGoingBackToFadeFrom()
    {
        var (fade, group) = Create();
        fade.Play();
        _f.Run(0.0625f);
        var reached = group.Alpha;
        Assert.InRange(reached, 0.3f, 0.99f);

        fade.Play();
        Assert.Equal(reached, group.Alpha);
        // Six frames make 0.375 s, enough for a whole new fade.
        for (var i = 0; i < 6; i++)
        {
            _f.Run(0.0625f);
            Assert.True(group.Alpha >= reached, $"the alpha fell back to {group.Alpha}");
        }
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void Fade_WithoutACanvasGroup_LogsAnError_AndItsOperationsDoNothing()
    {
        var fade = _f.Element("Bare", o => o.AddComponent<UIFade>()).GetComponent<UIFade>()!;

        fade.Play();
        fade.Hide();
        fade.ResetToDefault();

        Assert.Contains(_f.Errors, e => e.Contains("canvas group"));
        Assert.Equal(0, _f.Engine.Tweens.ActiveCount);
    }
}
