using System.Text.Json;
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
/// [0, length] and increase. Any error throws <see cref="AnimationLoadException"/> naming the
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
            throw new AnimationLoadException(path, "", $"cannot be read ({e.Message})", e);
        }
        return Parse(text, path);
    }

    /// <summary>Reads a clip from JSON text; <paramref name="source"/> names it in error messages.</summary>
    public static AnimationClip Parse(string json, string source)
    {
        var c = new ContentJson(source);
        using var doc = c.Parse(json);
        var root = doc.RootElement;
        c.ExpectObject(root, "");
        c.OnlyFields(root, "", "name", "length", "loop", "interpolation", "tracks");
        var name = c.String(root, "name", "");
        var length = c.Number(root, "length", "");
        if (length <= 0f)
        {
            throw c.Error("length", $"must be more than 0 seconds, found {length}");
        }
        var loop = c.Bool(root, "loop", "", false);
        var interpolation = ReadInterpolation(c, root, "", AnimationInterpolation.Linear);
        var tracksElement = c.Required(root, "tracks", "");
        c.ExpectObject(tracksElement, "tracks");
        var tracks = new List<AnimationTrack>();
        foreach (var t in tracksElement.EnumerateObject())
        {
            var path = "tracks." + t.Name;
            if (string.IsNullOrWhiteSpace(t.Name))
            {
                throw c.Error(path, "a track needs a bone name");
            }
            c.ExpectObject(t.Value, path);
            c.OnlyFields(t.Value, path, "rotation", "position", "interpolation");
            var trackInterpolation = ReadInterpolation(c, t.Value, path, interpolation);
            var rotations = ReadKeys(c, t.Value, "rotation", path, length, static (time, v) => new RotationKey(time, MathX.Euler(v)));
            var positions = ReadKeys(c, t.Value, "position", path, length, static (time, v) => new PositionKey(time, v));
            if (rotations.Count == 0 && positions.Count == 0)
            {
                throw c.Error(path, "has neither rotation nor position keys");
            }
            if (tracks.Exists(x => x.Bone == t.Name))
            {
                throw c.Error(path, "appears twice");
            }
            tracks.Add(new AnimationTrack(t.Name, rotations, positions, trackInterpolation));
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
            throw new AnimationLoadException(folder, "", "the clip folder does not exist");
        }
        foreach (var path in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var clip = Load(path);
            if (files.TryGetValue(clip.Name, out var other))
            {
                throw new AnimationLoadException(path, "name", $"clip '{clip.Name}' is already defined in {Path.GetFileName(other)}");
            }
            files[clip.Name] = path;
            clips[clip.Name] = clip;
        }
        return clips;
    }

    private static AnimationInterpolation ReadInterpolation(ContentJson c, JsonElement obj, string path, AnimationInterpolation fallback)
    {
        var s = c.OptionalString(obj, "interpolation", path);
        return s switch
        {
            null => fallback,
            "linear" => AnimationInterpolation.Linear,
            "smooth" => AnimationInterpolation.Smooth,
            _ => throw c.Error(ContentJson.Join(path, "interpolation"), $"expected \"linear\" or \"smooth\", found \"{s}\""),
        };
    }

    private static List<T> ReadKeys<T>(ContentJson c, JsonElement track, string name, string path, float length, Func<float, System.Numerics.Vector3, T> make)
    {
        var keys = new List<T>();
        if (!c.TryGet(track, name, out var array))
        {
            return keys;
        }
        var field = ContentJson.Join(path, name);
        if (array.ValueKind != JsonValueKind.Array || array.GetArrayLength() == 0)
        {
            throw c.Error(field, $"expected a non-empty list of [time, x, y, z] keys, found {ContentJson.Describe(array)}");
        }
        var previous = float.NegativeInfinity;
        var i = 0;
        foreach (var key in array.EnumerateArray())
        {
            var keyField = $"{field}[{i}]";
            if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != 4)
            {
                throw c.Error(keyField, $"expected [time, x, y, z], found {ContentJson.Describe(key)}");
            }
            var time = c.Number(key[0], keyField + "[0]");
            if (time < 0f || time > length + 1e-4f)
            {
                throw c.Error(keyField, $"time {time} lies outside the clip (0 to {length} s)");
            }
            if (time <= previous)
            {
                throw c.Error(keyField, $"time {time} does not come after the key before it ({previous})");
            }
            previous = time;
            var v = new System.Numerics.Vector3(c.Number(key[1], keyField + "[1]"), c.Number(key[2], keyField + "[2]"), c.Number(key[3], keyField + "[3]"));
            keys.Add(make(MathF.Min(time, length), v));
            i++;
        }
        return keys;
    }
}
