using System.Numerics;

namespace Knockabout.Platform.Animation;

/// <summary>
/// The keys of one bone in a clip: local rotations (slerped) and, optionally, local positions
/// (lerped). Either list may be empty, not both. Key times must increase strictly.
/// Immutable, so a clip can be shared by every character that plays it.
/// </summary>
public sealed class AnimationTrack
{
    private readonly RotationKey[] _rotations;
    private readonly PositionKey[] _positions;
    private readonly float[] _rotationTimes;
    private readonly float[] _positionTimes;

    /// <summary>Creates a track for <paramref name="bone"/>; throws <see cref="ArgumentException"/> on empty or unordered keys.</summary>
    public AnimationTrack(string bone, IEnumerable<RotationKey>? rotations, IEnumerable<PositionKey>? positions = null,
        AnimationInterpolation interpolation = AnimationInterpolation.Linear)
    {
        if (string.IsNullOrWhiteSpace(bone))
        {
            throw new ArgumentException("a track needs a bone name", nameof(bone));
        }
        Bone = bone;
        Interpolation = interpolation;
        _rotations = rotations?.Select(k => k with { Value = Quaternion.Normalize(k.Value) }).ToArray() ?? [];
        _positions = positions?.ToArray() ?? [];
        _rotationTimes = _rotations.Select(k => k.Time).ToArray();
        _positionTimes = _positions.Select(k => k.Time).ToArray();
        if (_rotations.Length == 0 && _positions.Length == 0)
        {
            throw new ArgumentException($"track '{bone}' has no keys", nameof(rotations));
        }
        for (var i = 0; i < _rotations.Length; i++)
        {
            CheckKey(bone, "rotation", i, _rotations[i].Time, i > 0 ? _rotations[i - 1].Time : float.NegativeInfinity);
            if (!Mathematics.MathX.IsFinite(_rotations[i].Value))
            {
                throw new ArgumentException($"track '{bone}': rotation key {i} is not a finite rotation", nameof(rotations));
            }
        }
        for (var i = 0; i < _positions.Length; i++)
        {
            CheckKey(bone, "position", i, _positions[i].Time, i > 0 ? _positions[i - 1].Time : float.NegativeInfinity);
            if (!Mathematics.MathX.IsFinite(_positions[i].Value))
            {
                throw new ArgumentException($"track '{bone}': position key {i} is not a finite position", nameof(positions));
            }
        }
    }

    /// <summary>Name of the bone the track drives.</summary>
    public string Bone { get; }

    /// <summary>How the track blends between keys.</summary>
    public AnimationInterpolation Interpolation { get; }

    /// <summary>The rotation keys in time order (may be empty).</summary>
    public IReadOnlyList<RotationKey> RotationKeys => _rotations;

    /// <summary>The position keys in time order (may be empty).</summary>
    public IReadOnlyList<PositionKey> PositionKeys => _positions;

    /// <summary>True when the track has rotation keys.</summary>
    public bool HasRotation => _rotations.Length > 0;

    /// <summary>True when the track has position keys.</summary>
    public bool HasPosition => _positions.Length > 0;

    /// <summary>Time of the last key of either kind.</summary>
    public float LastKeyTime => MathF.Max(_rotations.Length > 0 ? _rotations[^1].Time : 0f, _positions.Length > 0 ? _positions[^1].Time : 0f);

    /// <summary>
    /// The local rotation at <paramref name="time"/> (identity for a track without rotation
    /// keys). Before the first key it holds the first, after the last it holds the last.
    /// <paramref name="loopLength"/> &gt; 0 lets the smooth curve take its end tangents from the
    /// other end of a looping clip.
    /// </summary>
    public Quaternion SampleRotation(float time, float loopLength = 0f)
    {
        var keys = _rotations;
        var n = keys.Length;
        if (n == 0)
        {
            return Quaternion.Identity;
        }
        if (n == 1 || time <= keys[0].Time)
        {
            return keys[0].Value;
        }
        if (time >= keys[n - 1].Time)
        {
            return keys[n - 1].Value;
        }
        var i = Segment(_rotationTimes, time);
        var a = keys[i];
        var b = keys[i + 1];
        var span = b.Time - a.Time;
        var s = (time - a.Time) / span;
        if (Interpolation == AnimationInterpolation.Linear)
        {
            return Quaternion.Slerp(a.Value, b.Value, s);
        }
        // Hermite on the quaternion's components, neighbours turned into the same hemisphere;
        // exact at the keys and smooth for the moderate turns between keys of a body clip.
        var q1 = a.Value;
        var q2 = Align(b.Value, q1);
        var (p, pt) = Previous(_rotationTimes, i, loopLength);
        var (x, xt) = Next(_rotationTimes, i + 1, loopLength);
        var q0 = Align(keys[p].Value, q1);
        var q3 = Align(keys[x].Value, q2);
        var m1 = Tangent(ToV(q0), pt, ToV(q1), ToV(q2), b.Time);
        var m2 = Tangent(ToV(q1), a.Time, ToV(q2), ToV(q3), xt);
        var v = Hermite(ToV(q1), ToV(q2), m1 * span, m2 * span, s);
        return Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));
    }

    /// <summary>
    /// The local position at <paramref name="time"/>; false for a track without position keys.
    /// Holds the first and last keys outside their range, like <see cref="SampleRotation"/>.
    /// </summary>
    public bool TrySamplePosition(float time, out Vector3 position, float loopLength = 0f)
    {
        var keys = _positions;
        var n = keys.Length;
        if (n == 0)
        {
            position = default;
            return false;
        }
        if (n == 1 || time <= keys[0].Time)
        {
            position = keys[0].Value;
            return true;
        }
        if (time >= keys[n - 1].Time)
        {
            position = keys[n - 1].Value;
            return true;
        }
        var i = Segment(_positionTimes, time);
        var a = keys[i];
        var b = keys[i + 1];
        var span = b.Time - a.Time;
        var s = (time - a.Time) / span;
        if (Interpolation == AnimationInterpolation.Linear)
        {
            position = Vector3.Lerp(a.Value, b.Value, s);
            return true;
        }
        var (p, pt) = Previous(_positionTimes, i, loopLength);
        var (x, xt) = Next(_positionTimes, i + 1, loopLength);
        var m1 = Tangent(new Vector4(keys[p].Value, 0f), pt, new Vector4(a.Value, 0f), new Vector4(b.Value, 0f), b.Time);
        var m2 = Tangent(new Vector4(a.Value, 0f), a.Time, new Vector4(b.Value, 0f), new Vector4(keys[x].Value, 0f), xt);
        var h = Hermite(new Vector4(a.Value, 0f), new Vector4(b.Value, 0f), m1 * span, m2 * span, s);
        position = new Vector3(h.X, h.Y, h.Z);
        return true;
    }

    private static void CheckKey(string bone, string kind, int index, float time, float previous)
    {
        if (!float.IsFinite(time) || time < 0f)
        {
            throw new ArgumentException($"track '{bone}': {kind} key {index} has a bad time {time}");
        }
        if (time <= previous)
        {
            throw new ArgumentException($"track '{bone}': {kind} key {index} at {time} s does not come after the key before it");
        }
    }

    // The index i with times[i] <= time < times[i + 1]; time lies strictly inside the key range.
    private static int Segment(float[] times, float time)
    {
        int lo = 0, hi = times.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }

    // The key before i for the tangent: wraps to the key before the end in a loop whose keys
    // span the clip (first key at 0, last at the length), else stays on i (a one-sided tangent).
    private static (int index, float time) Previous(float[] times, int i, float loopLength)
    {
        if (i > 0)
        {
            return (i - 1, times[i - 1]);
        }
        return Wraps(times, loopLength) ? (times.Length - 2, times[^2] - loopLength) : (i, times[i]);
    }

    private static (int index, float time) Next(float[] times, int i, float loopLength)
    {
        if (i < times.Length - 1)
        {
            return (i + 1, times[i + 1]);
        }
        return Wraps(times, loopLength) ? (1, times[1] + loopLength) : (i, times[i]);
    }

    private static bool Wraps(float[] times, float loopLength) =>
        loopLength > 0f && times.Length >= 3 && times[0] <= 1e-4f && times[^1] >= loopLength - 1e-4f;

    private static Quaternion Align(Quaternion q, Quaternion reference) => Quaternion.Dot(q, reference) < 0f ? Quaternion.Negate(q) : q;

    private static Vector4 ToV(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    // The slope at a key from its neighbours, set to zero in every component where the key is a
    // turning point or a plateau edge, so the curve never overshoots a held or extreme pose.
    private static Vector4 Tangent(Vector4 before, float beforeTime, Vector4 at, Vector4 after, float afterTime)
    {
        var dt = afterTime - beforeTime;
        if (dt <= 1e-6f)
        {
            return Vector4.Zero;
        }
        var m = (after - before) / dt;
        return new Vector4(Clamp(m.X, at.X - before.X, after.X - at.X), Clamp(m.Y, at.Y - before.Y, after.Y - at.Y),
            Clamp(m.Z, at.Z - before.Z, after.Z - at.Z), Clamp(m.W, at.W - before.W, after.W - at.W));
    }

    private static float Clamp(float slope, float rise, float nextRise) => rise * nextRise <= 0f ? 0f : slope;

    private static Vector4 Hermite(Vector4 p1, Vector4 p2, Vector4 m1, Vector4 m2, float s)
    {
        var s2 = s * s;
        var s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * p1 + (s3 - 2f * s2 + s) * m1 + (-2f * s3 + 3f * s2) * p2 + (s3 - s2) * m2;
    }
}
