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
/// <see cref="AnimationLoadException"/> naming the file and the field.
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
            throw new AnimationLoadException(path, "", $"cannot be read ({e.Message})", e);
        }
        return Parse(text, path, clips);
    }

    /// <summary>Reads a controller from JSON text; <paramref name="source"/> names it in error messages.</summary>
    public static AnimatorController Parse(string json, string source, IReadOnlyDictionary<string, AnimationClip> clips)
    {
        var c = new ContentJson(source);
        using var doc = c.Parse(json);
        var root = doc.RootElement;
        c.ExpectObject(root, "");
        c.OnlyFields(root, "", "name", "default", "states");
        var name = c.String(root, "name", "");
        var defaultState = c.String(root, "default", "");
        var statesElement = c.Required(root, "states", "");
        c.ExpectObject(statesElement, "states");
        var states = new List<AnimatorState>();
        var declared = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in statesElement.EnumerateObject())
        {
            var path = "states." + s.Name;
            if (string.IsNullOrWhiteSpace(s.Name))
            {
                throw c.Error(path, "a state needs a name");
            }
            if (!declared.Add(s.Name))
            {
                throw c.Error(path, "appears twice");
            }
            c.ExpectObject(s.Value, path);
            c.OnlyFields(s.Value, path, "clip", "loop", "next", "speed");
            var clipName = c.String(s.Value, "clip", path);
            if (!clips.TryGetValue(clipName, out var clip))
            {
                throw c.Error(path + ".clip", $"no clip called '{clipName}' is loaded");
            }
            bool? loop = c.TryGet(s.Value, "loop", out _) ? c.Bool(s.Value, "loop", path, clip.Loop) : null;
            var speed = c.TryGet(s.Value, "speed", out _) ? c.Number(s.Value, "speed", path) : 1f;
            if (speed < 0f)
            {
                throw c.Error(path + ".speed", $"must be 0 or more, found {speed}");
            }
            var next = c.OptionalString(s.Value, "next", path);
            states.Add(new AnimatorState(s.Name, clip, loop, next, speed));
        }
        if (states.Count == 0)
        {
            throw c.Error("states", "has no states");
        }
        foreach (var s in states)
        {
            if (s.Next != null && !declared.Contains(s.Next))
            {
                throw c.Error($"states.{s.Name}.next", $"no state called '{s.Next}'");
            }
        }
        if (!declared.Contains(defaultState))
        {
            throw c.Error("default", $"no state called '{defaultState}'");
        }
        return new AnimatorController(name, states, defaultState);
    }

    /// <summary>Reads every <c>*.json</c> controller in <paramref name="folder"/> (file-name order), keyed by controller name.</summary>
    public static IReadOnlyDictionary<string, AnimatorController> LoadFolder(string folder, IReadOnlyDictionary<string, AnimationClip> clips)
    {
        var controllers = new Dictionary<string, AnimatorController>(StringComparer.Ordinal);
        if (!Directory.Exists(folder))
        {
            throw new AnimationLoadException(folder, "", "the controller folder does not exist");
        }
        foreach (var path in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var controller = Load(path, clips);
            if (!controllers.TryAdd(controller.Name, controller))
            {
                throw new AnimationLoadException(path, "name", $"controller '{controller.Name}' is already defined in another file");
            }
        }
        return controllers;
    }
}
