using System.Numerics;

namespace Knockabout.Platform.Tweens;

/// <summary>Tweens a rotation along the shortest arc (spherical interpolation).</summary>
internal sealed class QuaternionTween(TweenManager manager, Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration)
    : ValueTween<Quaternion>(manager, getter, setter, end, duration)
{
    // Slerp does not clamp its factor, so overshooting eases swing past the end and back.
    private protected override Quaternion Interpolate(Quaternion a, Quaternion b, float t) =>
        t == 0f ? a : t == 1f ? b : Quaternion.Slerp(a, b, t);

    // change^times applied after value, in the parent's frame (as relative rotations are)
    private protected override Quaternion Offset(Quaternion value, Quaternion change, int times) =>
        times == 1 ? Quaternion.Normalize(change * value) : Quaternion.Normalize(Power(change, times) * value);

    private protected override Quaternion Difference(Quaternion from, Quaternion to) =>
        Quaternion.Normalize(to * Quaternion.Inverse(from));

    private static Quaternion Power(Quaternion q, int n)
    {
        q = Quaternion.Normalize(q);
        if (q.W < 0f)
        {
            q = -q;
        }
        var w = Math.Clamp(q.W, -1f, 1f);
        var s = MathF.Sqrt(1f - w * w);
        if (s < 1e-6f)
        {
            return Quaternion.Identity;
        }
        var angle = 2f * MathF.Acos(w);
        return Quaternion.CreateFromAxisAngle(new Vector3(q.X, q.Y, q.Z) / s, angle * n);
    }
}
