/*
 * Supplies the ValueTween base with plain float arithmetic.
 */
namespace Knockabout.Platform.Tweens;

/// <summary>Tweens a float.</summary>
internal sealed class FloatTween(TweenManager manager, Func<float> getter, Action<float> setter, float end, float duration)
    : ValueTween<float>(manager, getter, setter, end, duration)
{
    /// <summary>
    /// At 1 the formula could round to just off b, so b itself is returned; t outside 0 to 1
    /// extrapolates, 1.1 between 0 and 10 giving 11.
    /// </summary>
    private protected override float Interpolate(float a, float b, float t) => t == 0f ? a : t == 1f ? b : a + (b - a) * t;

    private protected override float Offset(float value, float change, int times) => value + change * times;

    private protected override float Difference(float from, float to) => to - from;
}
