using Knockabout.Platform.Assets;
using Knockabout.Platform.Mathematics;

namespace Knockabout.Platform.Animation;

/// <summary>
/// Reads clips from JSON. Format (rotations in Euler degrees, see <see cref="MathX.Euler(float,float,float)"/>):
/// <code>
/// { "name": "Idle2", "length": 1.6, "loop": true, "interpolation": "smooth",
///   "tracks": { "Hips": { "rotation": [[0, 0, 0, 0], [0.8, 5, 0, 0], [1.6, 0, 0, 0]],
///                         "position": [[0, 0, 0.95, 0], [1.6, 0, 0.95, 0]] },
///               "Spine": { "rotation": [[0, 8, 0, 0]], "interpolation": "linear" } } }
/// </code>
/// Each key is [time, x, y, z]: seconds from the start, then Euler angles in degrees (rotation)
/// or metres (position), local to the bone's parent. "loop" defaults to false, "interpolation"
/// ("linear" or "smooth", per clip and optionally per track) to "linear". Key times lie in
/// [0, length] and increase. Any error throws <see cref="Assets.AssetLoadException"/> naming the
/// file and the field.
/// </summary>
public static class AnimationClipLoader
{
    /// <summary>Reads the clip in the file at <paramref name="path"/>.</summary>
    public static AnimationClip Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetLoadException(path, "", $"cannot be read ({e.Message})", e);
        }
        return Parse(text, path);
    }

    /// <summary>Reads a clip from JSON text; <paramref name="source"/> names it in error messages.</summary>
    public static AnimationClip Parse(string json, string source) => ContentReader.Read(source, json, Read);

    private static AnimationClip Read(ContentReader r)
    {
        r.OnlyFields("name", "length", "loop", "interpolation", "tracks");
        var name = r.String("name");
        var length = r.Float("length");
        if (length <= 0f)
        {
            throw r.Error("length", $"must be more than 0 seconds, found {length}");
        }
        var loop = r.Bool("loop", false);
        var interpolation = ReadInterpolation(r, AnimationInterpolation.Linear);
        var tracks = new List<AnimationTrack>();
        foreach (var (bone, t) in r.NamedObjects("tracks"))
        {
            if (string.IsNullOrWhiteSpace(bone))
            {
                throw t.Error("a track needs a bone name");
            }
            t.OnlyFields("rotation", "position", "interpolation");
            var trackInterpolation = ReadInterpolation(t, interpolation);
            var rotations = ReadKeys(t, "rotation", length, static (time, v) => new RotationKey(time, MathX.Euler(v)));
            var positions = ReadKeys(t, "position", length, static (time, v) => new PositionKey(time, v));
            if (rotations.Count == 0 && positions.Count == 0)
            {
                throw t.Error("has neither rotation nor position keys");
            }
            if (tracks.Exists(x => x.Bone == bone))
            {
                throw t.Error("appears twice");
            }
            tracks.Add(new AnimationTrack(bone, rotations, positions, trackInterpolation));
        }
        return new AnimationClip(name, length, loop, tracks);
    }

    /// <summary>
    /// Reads every <c>*.json</c> clip in <paramref name="folder"/> (in file-name order) keyed by
    /// clip name; two clips with one name are an error.
    /// </summary>
    public static IReadOnlyDictionary<string, AnimationClip> LoadFolder(string folder)
    {
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(folder))
        {
            throw new AssetLoadException(folder, "", "the clip folder does not exist");
        }
        foreach (var path in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var clip = Load(path);
            if (files.TryGetValue(clip.Name, out var other))
            {
                throw new AssetLoadException(path, "name", $"clip '{clip.Name}' is already defined in {Path.GetFileName(other)}");
            }
            files[clip.Name] = path;
            clips[clip.Name] = clip;
        }
        return clips;
    }

    private static AnimationInterpolation ReadInterpolation(ContentReader r, AnimationInterpolation fallback) =>
        r.Choice("interpolation", "", "linear", "smooth") switch
        {
            "linear" => AnimationInterpolation.Linear,
            "smooth" => AnimationInterpolation.Smooth,
            _ => fallback,
        };

    private static List<T> ReadKeys<T>(ContentReader track, string name, float length, Func<float, System.Numerics.Vector3, T> make)
    {
        var keys = new List<T>();
        if (!track.Has(name))
        {
            return keys;
        }
        var previous = float.NegativeInfinity;
        var rows = track.FloatRows(name, 4, "[time, x, y, z]");
        for (var i = 0; i < rows.Length / 4; i++)
        {
            var key = rows.AsSpan(i * 4, 4);
            var time = key[0];
            if (time < 0f || time > length + 1e-4f)
            {
                throw track.Error($"{name}[{i}]", $"time {time} lies outside the clip (0 to {length} s)");
            }
            if (time <= previous)
            {
                throw track.Error($"{name}[{i}]", $"time {time} does not come after the key before it ({previous})");
            }
            previous = time;
            keys.Add(make(MathF.Min(time, length), new System.Numerics.Vector3(key[1], key[2], key[3])));
        }
        return keys;
    }
}
