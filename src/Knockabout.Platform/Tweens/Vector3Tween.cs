/*
 * Supplies ValueTween's 3D arithmetic with each component independent, so Euler angles take no
 * shortest way round: 350 to 10 runs down through 180.
 */
using System.Numerics;

namespace Knockabout.Platform.Tweens;

/// <summary>Tweens a 3D vector (positions, scales, Euler angles).</summary>
internal sealed class Vector3Tween(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    : ValueTween<Vector3>(manager, getter, setter, end, duration)
{
    private protected override Vector3 Interpolate(Vector3 a, Vector3 b, float t) => t == 0f ? a : t == 1f ? b : a + (b - a) * t;

    private protected override Vector3 Offset(Vector3 value, Vector3 change, int times) => value + change * times;

    /// <summary>
    /// Startup stores this once, and incremental loops pass it to Offset with the cycle number.
    /// </summary>
    private protected override Vector3 Difference(Vector3 from, Vector3 to) => to - from;
}
