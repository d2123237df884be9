using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Knockabout.Platform.Physics;

// Conversions between our System.Numerics values and the library's (same layout, single precision).
internal static class PhysicsMath
{
    private static int s_serial;

    // A process-wide number for once-only log keys of components that are not in a world yet.
    public static int NextSerial() => Interlocked.Increment(ref s_serial);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static bool IsFinite(in JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(in JQuaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    public static bool IsIdentity(Quaternion q) => MathF.Abs(q.W) > 1f - 1e-7f;

    public static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    // The damping factor the library applies once per step for a drag of `drag` per second:
    // v ← v·(1 − d) with d = drag·h / (1 + drag·h), i.e. v ← v / (1 + drag·h).
    public static float DampingFor(float drag, float step)
    {
        if (!(drag > 0f))
        {
            return 0f;
        }
        var x = drag * step;
        return Math.Clamp(x / (1f + x), 0f, 1f);
    }
}
