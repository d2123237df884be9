using Knockabout.Platform.Assets;

namespace Knockabout.Platform.Animation;

/// <summary>
/// Reads animator controllers from JSON:
/// <code>
/// { "name": "humanoid", "default": "Idle2",
///   "states": { "Idle2": { "clip": "Idle2" },
///               "Attack": { "clip": "Punch", "loop": false, "next": "Idle2", "speed": 1.5 } } }
/// </code>
/// "clip" names a loaded clip; "loop" defaults to the clip's own flag; "next" (a state of the
/// same controller) is played when a non-looping clip ends; "speed" defaults to 1. Errors throw
/// <see cref="Assets.AssetLoadException"/> naming the file and the field.
/// </summary>
public static class AnimatorControllerLoader
{
    /// <summary>Reads the controller in the file at <paramref name="path"/>, resolving clips by name in <paramref name="clips"/>.</summary>
    public static AnimatorController Load(string path, IReadOnlyDictionary<string, AnimationClip> clips)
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
        return Parse(text, path, clips);
    }

    /// <summary>Reads a controller from JSON text; <paramref name="source"/> names it in error messages.</summary>
    public static AnimatorController Parse(string json, string source, IReadOnlyDictionary<string, AnimationClip> clips) =>
        ContentReader.Read(source, json, r => Read(r, clips));

    private static AnimatorController Read(ContentReader r, IReadOnlyDictionary<string, AnimationClip> clips)
    {
        r.OnlyFields("name", "default", "states");
        var name = r.String("name");
        var defaultState = r.String("default");
        var states = new List<AnimatorState>();
        var declared = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (stateName, s) in r.NamedObjects("states"))
        {
            if (string.IsNullOrWhiteSpace(stateName))
            {
                throw s.Error("a state needs a name");
            }
            if (!declared.Add(stateName))
            {
                throw s.Error("appears twice");
            }
            s.OnlyFields("clip", "loop", "next", "speed");
            var clipName = s.String("clip");
            if (!clips.TryGetValue(clipName, out var clip))
            {
                throw s.Error("clip", $"no clip called '{clipName}' is loaded");
            }
            bool? loop = s.Has("loop") ? s.Bool("loop", clip.Loop) : null;
            var speed = s.Float("speed", 1f, min: 0f);
            var next = s.OptionalString("next");
            states.Add(new AnimatorState(stateName, clip, loop, next, speed));
        }
        if (states.Count == 0)
        {
            throw r.Error("states", "has no states");
        }
        foreach (var s in states)
        {
            if (s.Next != null && !declared.Contains(s.Next))
            {
                throw r.Error($"states.{s.Name}.next", $"no state called '{s.Next}'");
            }
        }
        if (!declared.Contains(defaultState))
        {
            throw r.Error("default", $"no state called '{defaultState}'");
        }
        return new AnimatorController(name, states, defaultState);
    }

    /// <summary>Reads every <c>*.json</c> controller in <paramref name="folder"/> (file-name order), keyed by controller name.</summary>
    public static IReadOnlyDictionary<string, AnimatorController> LoadFolder(string folder, IReadOnlyDictionary<string, AnimationClip> clips)
    {
        var controllers = new Dictionary<string, AnimatorController>(StringComparer.Ordinal);
        if (!Directory.Exists(folder))
        {
            throw new AssetLoadException(folder, "", "the controller folder does not exist");
        }
        foreach (var path in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var controller = Load(path, clips);
            if (!controllers.TryAdd(controller.Name, controller))
            {
                throw new AssetLoadException(path, "name", $"controller '{controller.Name}' is already defined in another file");
            }
        }
        return controllers;
    }
}
