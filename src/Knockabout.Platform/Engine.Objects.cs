using System.Numerics;
using Knockabout.Platform.Injection;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform;

// Making objects: creating, copying templates, holding their creation, moving them to the persistent scene.
public sealed partial class Engine
{
    private readonly List<SceneObject> _held = [];
    private int _hold;

    /// <summary>Creates a live object under <paramref name="parent"/> (or as a root of the active scene); created at once when active.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        EnterRunning();
        var o = SceneObject.CreateLive(name, this);
        ObjectCount++;
        if (parent == null)
        {
            Scenes.Active.AddRoot(o);
        }
        else
        {
            CheckLive(parent.SceneObject);
            o.Transform.AttachTo(parent, false);
        }
        Activate(o);
        return o;
    }

    /// <summary>
    /// Copies a template (or a live object) under <paramref name="parent"/> with the template's
    /// local pose. The copy is injected first when it carries <see cref="InjectOnCreate"/>, then
    /// created, parents before children.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        EnterRunning();
        var copy = CloneContext.CloneTree(template, name =>
        {
            ObjectCount++;
            return SceneObject.CreateLive(name, this);
        });
        if (parent == null)
        {
            Scenes.Active.AddRoot(copy);
        }
        else
        {
            CheckLive(parent.SceneObject);
            copy.Transform.AttachTo(parent, false);
        }
        if (Injector != null && copy.GetComponent<InjectOnCreate>() != null)
        {
            Injector.InjectTree(copy);
        }
        Activate(copy);
        return copy;
    }

    /// <summary>Copies a template and places the copy at a world position and rotation.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        using (HoldCreation())
        {
            var copy = Instantiate(template, parent);
            copy.Transform.SetPositionAndRotation(position, rotation);
            return copy;
        }
    }

    /// <summary>Copies the template a component belongs to and returns the copy's matching component.</summary>
    public T Instantiate<T>(T templateComponent, Transform? parent = null) where T : Component
    {
        var source = templateComponent.SceneObject;
        var index = IndexOf(source.Components, templateComponent);
        var copy = Instantiate(source, parent);
        return (T)copy.Components[index];
    }

    /// <summary>Moves a root object (or the root of <paramref name="obj"/>) to the persistent scene, so it survives scene loads.</summary>
    public void MarkSurvivesLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        CheckLive(root);
        var scene = root.RootScene;
        if (scene == Scenes.Persistent)
        {
            return;
        }
        scene?.RemoveRoot(root);
        Scenes.Persistent.AddRoot(root);
    }

    /// <summary>
    /// Holds the creation of objects made until the returned handle is disposed; then they are
    /// created in the order they were made. Holds nest.
    /// </summary>
    public IDisposable HoldCreation()
    {
        _hold++;
        return new HoldHandle(this);
    }

    private void ReleaseHold()
    {
        if (--_hold > 0)
        {
            return;
        }
        // Objects made while held are created now, in the order they were made. A creation step
        // that holds and releases on its own only creates what it made itself.
        while (_held.Count > 0 && _hold == 0)
        {
            var batch = _held.ToArray();
            _held.Clear();
            foreach (var o in batch)
            {
                Activate(o);
            }
        }
    }

    private void CheckLive(SceneObject o)
    {
        if (o.Engine != this)
        {
            throw new InvalidOperationException($"'{o.Name}' does not live in this engine");
        }
        if (o.IsDestroyed)
        {
            throw new InvalidOperationException($"'{o.Name}' has been destroyed");
        }
    }

    private static int IndexOf(IReadOnlyList<Component> list, Component c)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == c)
            {
                return i;
            }
        }
        throw new ArgumentException($"{c} is not on its object");
    }

    private sealed class HoldHandle(Engine engine) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done)
            {
                return;
            }
            _done = true;
            engine.ReleaseHold();
        }
    }
}
