using System.Numerics;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Animation;

/// <summary>
/// A shared animation asset: per-bone tracks of keyframed local rotations (and optional local
/// positions) over <see cref="Length"/> seconds. Immutable, so one clip serves every character
/// playing it; the per-character part is the binding of its tracks to that character's bones
/// (<see cref="Bind"/>), made once and reused every frame. Loaded from
/// <c>content/animation/clips/*.json</c> by <see cref="AnimationClipLoader"/>.
/// </summary>
public sealed class AnimationClip
{
    private readonly AnimationTrack[] _tracks;

    /// <summary>Creates a clip; throws <see cref="ArgumentException"/> on a bad length or two tracks for one bone.</summary>
    public AnimationClip(string name, float length, bool loop, IEnumerable<AnimationTrack> tracks)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new ArgumentException("a clip needs a name", nameof(name));
        }
        if (!float.IsFinite(length) || length <= 0f)
        {
            throw new ArgumentException($"clip '{name}': length must be a positive number of seconds, not {length}", nameof(length));
        }
        Name = name;
        Length = length;
        Loop = loop;
        _tracks = tracks.ToArray();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in _tracks)
        {
            if (!seen.Add(t.Bone))
            {
                throw new ArgumentException($"clip '{name}': two tracks for bone '{t.Bone}'", nameof(tracks));
            }
        }
    }

    /// <summary>The clip's name (what controllers refer to).</summary>
    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    /// <summary>Whether the clip loops by default (a controller state may override it).</summary>
    public bool Loop { get; }

    /// <summary>The tracks, one per bone.</summary>
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>The index of the track for <paramref name="bone"/>, or −1.</summary>
    public int IndexOfTrack(string bone)
    {
        for (var i = 0; i < _tracks.Length; i++)
        {
            if (_tracks[i].Bone == bone)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The local rotation track <paramref name="track"/> gives at <paramref name="time"/> seconds (clamped to the clip).</summary>
    public Quaternion SampleRotation(int track, float time) => _tracks[track].SampleRotation(Clamp(time), LoopLength);

    /// <summary>The local position track <paramref name="track"/> gives at <paramref name="time"/>; false when it has no position keys.</summary>
    public bool TrySamplePosition(int track, float time, out Vector3 position) => _tracks[track].TrySamplePosition(Clamp(time), out position, LoopLength);

    /// <summary>
    /// Poses bones at <paramref name="time"/> seconds (clamped to [0, <see cref="Length"/>]; the
    /// caller wraps looping time). <paramref name="targets"/> lines up with <see cref="Tracks"/>
    /// (as <see cref="Bind"/> makes it); null entries are skipped. Writes the local rotation of
    /// every track with rotation keys and the local position of every track with position keys;
    /// bones without a track are left alone. Allocates nothing.
    /// </summary>
    public void Sample(float time, ReadOnlySpan<Transform?> targets)
    {
        time = Clamp(time);
        var loopLength = LoopLength;
        var n = Math.Min(targets.Length, _tracks.Length);
        for (var i = 0; i < n; i++)
        {
            var target = targets[i];
            if (target == null)
            {
                continue;
            }
            var track = _tracks[i];
            if (track.HasRotation)
            {
                target.LocalRotation = track.SampleRotation(time, loopLength);
            }
            if (track.TrySamplePosition(time, out var p, loopLength))
            {
                target.LocalPosition = p;
            }
        }
    }

    /// <summary>
    /// Finds the bone of every track under <paramref name="root"/> (the root itself included):
    /// depth first, parents before children, the first object with the bone's name winning.
    /// Tracks for bones that are not there get null. Made once per character; pass the result to
    /// <see cref="Sample"/>.
    /// </summary>
    public Transform?[] Bind(Transform root) => BoneSearch.Bind(this, BoneSearch.Collect(root));

    /// <inheritdoc />
    public override string ToString() => $"AnimationClip '{Name}' ({Length} s{(Loop ? ", loop" : "")})";

    // A looping clip lets smooth tracks take their end tangents from the other end.
    private float LoopLength => Loop ? Length : 0f;

    private float Clamp(float time) => float.IsFinite(time) ? Math.Clamp(time, 0f, Length) : 0f;
}
