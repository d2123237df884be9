using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;

namespace Knockabout.Platform.Tweens;

/// <summary>
/// Tweens of UI elements: a canvas group's alpha, a rectangle's anchored position and a
/// graphic's colour. Each targets the component it animates, so
/// <c>engine.Tweens.Kill(component)</c> stops them and destroying the object ends them. Only
/// live objects can be tweened.
/// </summary>
public static class UiTweens
{
    /// <summary>
    /// Fades the group's <see cref="CanvasGroup.Alpha"/> to <paramref name="end"/>. The alpha
    /// stays in 0..1, so an overshooting ease is clipped at the ends.
    /// </summary>
    /// <exception cref="InvalidOperationException">The component belongs to a template.</exception>
    public static ValueTween<float> TweenAlpha(this CanvasGroup group, float end, float duration) =>
        ManagerOf(group).To(() => group.Alpha, v => group.Alpha = v, end, duration).SetTarget(group);

    /// <summary>Moves the rectangle's <see cref="RectTransform.AnchoredPosition"/> to <paramref name="end"/> (canvas units).</summary>
    /// <inheritdoc cref="TweenAlpha" path="/exception" />
    public static ValueTween<Vector2> TweenAnchoredPosition(this RectTransform rect, Vector2 end, float duration) =>
        ManagerOf(rect).To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration).SetTarget(rect);

    /// <summary>
    /// Moves only the vertical part of the rectangle's <see cref="RectTransform.AnchoredPosition"/>
    /// to <paramref name="endY"/> (canvas units, y up); the horizontal part is left to whoever
    /// else sets it, also while the tween runs.
    /// </summary>
    /// <inheritdoc cref="TweenAlpha" path="/exception" />
    public static ValueTween<float> TweenAnchoredPositionY(this RectTransform rect, float endY, float duration) =>
        ManagerOf(rect).To(() => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = rect.AnchoredPosition with { Y = y }, endY, duration)
            .SetTarget(rect);

    /// <summary>Blends the graphic's <see cref="Graphic.Color"/> channel by channel, alpha included, to <paramref name="end"/>.</summary>
    /// <inheritdoc cref="TweenAlpha" path="/exception" />
    public static ValueTween<Color> TweenColor(this Graphic graphic, Color end, float duration) =>
        ManagerOf(graphic).To(() => graphic.Color, c => graphic.Color = c, end, duration).SetTarget(graphic);

    private static TweenManager ManagerOf(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.EngineOrNull?.Tweens
            ?? throw new InvalidOperationException($"'{component.Name}' is a template; only live objects can be tweened");
    }
}
