/*
 * Supplies the component-wise 2D arithmetic that ValueTween calls at startup and on each render.
 */
using System.Numerics;

namespace Knockabout.Platform.Tweens;

/// <summary>Tweens a 2D vector (anchored positions, sizes).</summary>
internal sealed class Vector2Tween(TweenManager manager, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
    : ValueTween<Vector2>(manager, getter, setter, end, duration)
{
    /// <summary>
    /// The exact tests avoid rounding in a + (b - a) at the ends; other t, even outside 0..1,
    /// extrapolates unclamped.
    /// </summary>
    private protected override Vector2 Interpolate(Vector2 a, Vector2 b, float t) => t == 0f ? a : t == 1f ? b : a + (b - a) * t;

    private protected override Vector2 Offset(Vector2 value, Vector2 change, int times) => value + change * times;

    private protected override Vector2 Difference(Vector2 from, Vector2 to) => to - from;
}
