using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Animation;

// Finds bones by name under a root: depth first, parents before children, children in order;
// the first object with a name wins, so a weapon's "Hips" deep in a hand never shadows the real one.
internal static class BoneSearch
{
    public static Dictionary<string, Transform> Collect(Transform root)
    {
        var map = new Dictionary<string, Transform>(StringComparer.Ordinal);
        Visit(root, map);
        return map;
    }

    public static Transform?[] Bind(AnimationClip clip, IReadOnlyDictionary<string, Transform> bones)
    {
        var targets = new Transform?[clip.Tracks.Count];
        for (var i = 0; i < targets.Length; i++)
        {
            targets[i] = bones.TryGetValue(clip.Tracks[i].Bone, out var t) ? t : null;
        }
        return targets;
    }

    private static void Visit(Transform t, Dictionary<string, Transform> map)
    {
        if (t.SceneObject.IsDestroying)
        {
            return;
        }
        map.TryAdd(t.SceneObject.Name, t);
        for (var i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i), map);
        }
    }
}
