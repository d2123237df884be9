namespace Knockabout.Platform.Scene;

/// <summary>
/// A node of the scene graph: a name, a tag, a physics layer, an active flag, a
/// <see cref="Transform"/> with ordered children, and components. An object either lives in an
/// <see cref="Engine"/> (its lifecycle runs) or is a template (detached; nothing runs until it is
/// instantiated with <see cref="Engine.Instantiate(SceneObject, Transform?)"/>).
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private int _layer;

    private SceneObject(string name, Engine? engine)
    {
        Name = name;
        Engine = engine;
        Transform = new Transform(this);
    }

    /// <summary>Creates a detached template object (no lifecycle until it is instantiated).</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null);

    internal static SceneObject CreateLive(string name, Engine engine) => new(name, engine);

    /// <summary>The object's name.</summary>
    public string Name { get; set; }

    /// <summary>The object's tag ("Untagged" by default).</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The physics layer, 0–31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0 to 31");
            }
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when <see cref="Layer"/> changes (colliders listen to refresh their filter).</summary>
    public event Action<SceneObject>? LayerChanged;

    /// <summary>The transform of this object.</summary>
    public Transform Transform { get; }

    /// <summary>The engine this object lives in, or null for a template.</summary>
    public Engine? Engine { get; internal set; }

    /// <summary>True for a detached template.</summary>
    public bool IsTemplate => Engine == null;

    /// <summary>The scene this object belongs to (via its root); null for templates.</summary>
    public Scene? Scene => Transform.Root.SceneObject.RootScene;

    internal Scene? RootScene { get; set; }

    internal int RootIndex => RootScene?.IndexOfRoot(this) ?? 0;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (!t.SceneObject._activeSelf)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>True once the object has been destroyed (at the end of the frame it was destroyed in).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the moment destruction was requested.</summary>
    public bool IsDestroying { get; internal set; }

    internal bool Created { get; set; }

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The parent object, or null for a root.</summary>
    public SceneObject? Parent => Transform.Parent?.SceneObject;

    /// <summary>
    /// Turns the object on or off. Deactivation disables its components and those of its
    /// subtree and stops their routines; activation creates objects never active before.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        if (Engine != null && wasActive != ActiveInHierarchy)
        {
            Engine.ActiveInHierarchyChanged(this, !wasActive);
        }
    }

    /// <summary>Adds a component of type T and, on a live active object, runs its creation at once.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    /// <summary>Adds a component of the given type (needs a public parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type} is not a component", nameof(type));
        }
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponentInstance(Component c)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' has been destroyed");
        }
        c.SceneObject = this;
        _components.Add(c);
        Engine?.ComponentAdded(c);
        return c;
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    internal void AttachComponentSilently(Component c) => _components.Add(c);

    internal void SetActiveSilently(bool value) => _activeSelf = value;

    /// <summary>The first component of type T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>The first component assignable to <paramref name="type"/>, or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Whether the object has a component of type T.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Appends every component of type T on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>Every component of type T on this object.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>The first component of type T on this object or a descendant (depth first, in child order).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.SceneObject._activeSelf)
            {
                continue;
            }
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Appends every component of type T on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf)
        {
            return;
        }
        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>Every component of type T on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (includeInactive || ActiveInHierarchy)
        {
            GetComponentsInChildren(list, includeInactive);
        }
        return list;
    }

    /// <summary>The first component of type T on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>
    /// Creates a child object under this one: a template child for a template, a live child
    /// (created at once if active) for a live object.
    /// </summary>
    public SceneObject CreateChild(string name)
    {
        if (Engine == null)
        {
            var child = new SceneObject(name, null);
            child.Transform.AttachTo(Transform, false);
            return child;
        }
        return Engine.CreateObject(name, Transform);
    }

    /// <summary>Visits this object and every descendant, depth first, parents before children.</summary>
    public void Visit(Action<SceneObject> visitor)
    {
        visitor(this);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.Visit(visitor);
        }
    }

    internal void Reparent(Transform? parent, bool worldPositionStays)
    {
        if (parent != null && parent.IsChildOf(Transform))
        {
            throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent.SceneObject.Name}'");
        }
        if (parent != null && parent.SceneObject.Engine != Engine)
        {
            throw new InvalidOperationException($"'{Name}' and '{parent.SceneObject.Name}' belong to different worlds");
        }
        if (Engine == null)
        {
            Transform.AttachTo(parent, worldPositionStays);
            return;
        }
        Engine.Reparent(this, parent, worldPositionStays);
    }

    /// <inheritdoc />
    public override string ToString() => $"SceneObject '{Name}'";
}
