/*
 * Checks tweens on UI components against values worked out by hand. The tests that run tweens
 * share one pattern: AddUi puts the component on a new UI object, a tween call starts the motion,
 * and TestEngine.Run advances time by the given seconds. Progress is therefore the sum of the Run
 * calls over the tween's length. The template test needs no engine, as its error must come from
 * the tween call itself.
 */
using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;
using Knockabout.Platform.Tweens;
using Knockabout.Platform.UI;

namespace Knockabout.Platform.Tests.Tweens;

public class UiTweenTests
{
    /// <summary>
    /// Gives the RectTransform that CreateUiObject returns when T is that type, and adds a T to the
    /// same object otherwise, so a rectangle is not added twice.
    /// </summary>
    private static T AddUi<T>(TestEngine te) where T : Component, new()
    {
        var rect = UiUtility.CreateUiObject(te.Engine, "element", null);
        return rect as T ?? rect.SceneObject.AddComponent<T>();
    }

    [Fact]
    public void Alpha_FollowsTheEase_StaysWithinZeroAndOne_AndTargetsTheGroup()
    {
        using var te = new TestEngine();
        var group = AddUi<CanvasGroup>(te);
        group.Alpha = 0f;

        var linear = group.TweenAlpha(0.8f, 1f).SetEase(Ease.Linear);
        te.Run(0.5f);
        Assert.Equal(0.4f, group.Alpha, 5);
        // Kill returns how many tweens it ended on that target and leaves the alpha at 0.4, which
        // is where the next tween starts.
        Assert.Equal(1, te.Engine.Tweens.Kill(group));
        Assert.False(linear.IsActive);
        Assert.Equal(0.4f, group.Alpha, 5);

        // three quarters in, OutBack is past its end (about 1.06): the alpha is held at 1 meanwhile
        var back = group.TweenAlpha(1f, 0.5f).SetEase(Ease.OutBack);
        te.Run(0.375f);
        Assert.True(back.IsActive);
        // Unclamped, this would be 0.4 + 0.6 × 1.06, about 1.04.
        Assert.Equal(1f, group.Alpha);
        te.Run(0.125f);
        Assert.True(back.IsComplete);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void AnchoredPosition_Tweens_MoveTheRectangle_AndTheYOnlyOneLeavesXToOthers()
    {
        using var te = new TestEngine();
        var rect = AddUi<RectTransform>(te);
        rect.AnchoredPosition = new Vector2(10f, -50f);

        var y = rect.TweenAnchoredPositionY(30f, 1f).SetEase(Ease.Linear);
        te.Run(0.5f);
        Assert.Equal(new Vector2(10f, -10f), rect.AnchoredPosition);
        // X is written in mid-tween: a Y tween that stored the whole vector at its start would put
        // 10 back.
        rect.AnchoredPosition = rect.AnchoredPosition with { X = 99f };
        te.Run(0.5f);
        Assert.True(y.IsComplete);
        Assert.Equal(new Vector2(99f, 30f), rect.AnchoredPosition);
        Assert.Equal(rect, y.Target);

        rect.TweenAnchoredPosition(new Vector2(-1f, 3f), 0.25f).SetEase(Ease.Linear);
        te.Run(0.125f);
        // Half way from (99, 30) to (-1, 3).
        Assert.Equal(new Vector2(49f, 16.5f), rect.AnchoredPosition);
        te.Run(0.125f);
        Assert.Equal(new Vector2(-1f, 3f), rect.AnchoredPosition);
    }

    [Fact]
    public void Colour_BlendsEveryChannel_AndDiesWithItsObject()
    {
        using var te = new TestEngine();
        var image = AddUi<Image>(te);
        image.Color = new Color(1f, 0f, 0f, 0f);

        var tween = image.TweenColor(new Color(0f, 1f, 0.5f, 1f), 1f).SetEase(Ease.Linear);
        te.Run(0.25f);
        Assert.Equal(new Color(0.75f, 0.25f, 0.125f, 0.25f), image.Color);

        te.Engine.Destroy(image.SceneObject);
        te.Run(0.25f);
        // Only 0.5 of the 1 second has run, so the tween ended through the destroyed object and
        // not by completing.
        Assert.True(tween.IsKilled);
    }

    [Fact]
    public void UiTweens_OnATemplate_ThrowAClearError()
    {
        var template = SceneObject.CreateTemplate("panel");
        var group = template.AddComponent<CanvasGroup>();
        var e = Assert.Throws<InvalidOperationException>(() => group.TweenAlpha(1f, 1f));
        Assert.Contains("template", e.Message);
    }
}
