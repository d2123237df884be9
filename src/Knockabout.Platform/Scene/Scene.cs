namespace Knockabout.Platform.Scene;

/// <summary>
/// A loaded scene: a named set of root objects. The engine has one active scene, replaced by
/// <see cref="SceneManager.LoadSingle"/>, and one persistent scene holding the objects marked to
/// survive loads.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(string name, bool persistent)
    {
        Name = name;
        IsPersistent = persistent;
    }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>True for the scene of objects that survive loads.</summary>
    public bool IsPersistent { get; }

    /// <summary>True once the scene has been unloaded by a later load.</summary>
    public bool IsUnloaded { get; internal set; }

    /// <summary>The root objects in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject o)
    {
        o.RootScene = this;
        _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        if (_roots.Remove(o))
        {
            o.RootScene = null;
        }
    }

    internal int IndexOfRoot(SceneObject o) => _roots.IndexOf(o);

    /// <inheritdoc />
    public override string ToString() => $"Scene '{Name}'";
}
