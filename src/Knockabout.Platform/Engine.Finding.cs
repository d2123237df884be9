using Knockabout.Platform.Scene;

namespace Knockabout.Platform;

// Finding components and tagged objects in the loaded scenes.
public sealed partial class Engine
{
    /// <summary>The first component of type T in the loaded scenes (persistent scene first).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in Scenes.AllRoots())
        {
            if (root.IsDestroying)
            {
                continue;
            }
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Every component of type T in the loaded scenes.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in Scenes.AllRoots())
        {
            if (!root.IsDestroying)
            {
                root.GetComponentsInChildren(list, includeInactive);
            }
        }
        return list;
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        var all = FindAllWithTag(tag, false);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Every object with the tag, depth first.</summary>
    public List<SceneObject> FindAllWithTag(string tag, bool includeInactive = false)
    {
        var list = new List<SceneObject>();
        foreach (var root in Scenes.AllRoots())
        {
            CollectTagged(root, tag, includeInactive, list);
        }
        return list;
    }

    private static void CollectTagged(SceneObject o, string tag, bool includeInactive, List<SceneObject> list)
    {
        if (o.IsDestroying || (!includeInactive && !o.ActiveSelf))
        {
            return;
        }
        if (o.Tag == tag)
        {
            list.Add(o);
        }
        foreach (var c in o.Transform.Children)
        {
            CollectTagged(c.SceneObject, tag, includeInactive, list);
        }
    }
}
