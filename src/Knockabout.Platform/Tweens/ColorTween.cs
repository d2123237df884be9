/*
 * Supplies the ValueTween base with colour arithmetic: blending two colours, repeating a change
 * and measuring one, alpha included.
 */
using Knockabout.Platform.Mathematics;

namespace Knockabout.Platform.Tweens;

/// <summary>Tweens a colour channel by channel.</summary>
internal sealed class ColorTween(TweenManager manager, Func<Color> getter, Action<Color> setter, Color end, float duration)
    : ValueTween<Color>(manager, getter, setter, end, duration)
{
    /// <summary>
    /// The ends return a or b untouched, so rounding in Lerp can't shift them.
    /// </summary>
    private protected override Color Interpolate(Color a, Color b, float t) => t == 0f ? a : t == 1f ? b : Color.Lerp(a, b, t);

    /// <summary>
    /// Red 0.2 with change 0.3 taken twice gives 0.8.
    /// </summary>
    private protected override Color Offset(Color value, Color change, int times) =>
        new(value.R + change.R * times, value.G + change.G * times, value.B + change.B * times, value.A + change.A * times);

    private protected override Color Difference(Color from, Color to) => new(to.R - from.R, to.G - from.G, to.B - from.B, to.A - from.A);
}
