/*
 * Requests and removal are two phases: the public overloads only queue, and ProcessDestroys,
 * called by Tick after the late updates, does the removing. Expired timers feed the object queue
 * first, then single components go, then whole objects. Until that pass a queued object still
 * exists, marked by IsDestroying. Callbacks run during removal may queue more, so the queues are
 * walked by index.
 */
using Knockabout.Platform.Scene;

namespace Knockabout.Platform;

// Destruction: deferred to the end of the frame, timed, or of single components; subtrees included.
public sealed partial class Engine
{
    private readonly List<SceneObject> _pendingDestroy = [];
    private readonly List<Component> _pendingComponentDestroy = [];
    private readonly List<(SceneObject obj, double at)> _timedDestroy = [];

    /// <summary>Destroys an object and its subtree at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroying || obj.IsDestroyed)
        {
            return;
        }
        if (obj.Engine != this)
        {
            throw new InvalidOperationException($"'{obj.Name}' does not live in this engine");
        }
        obj.IsDestroying = true;
        _pendingDestroy.Add(obj);
    }

    /// <summary>Destroys an object after <paramref name="seconds"/> of game time.</summary>
    public void Destroy(SceneObject obj, float seconds)
    {
        if (seconds <= 0f)
        {
            Destroy(obj);
            return;
        }
        // Stores an absolute due time: at time 10 with 2 seconds, the object goes in the first
        // pass where Time.Time is at least 12.
        _timedDestroy.Add((obj, Time.Time + seconds));
    }

    /// <summary>Removes a component at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed || _pendingComponentDestroy.Contains(component))
        {
            return;
        }
        _pendingComponentDestroy.Add(component);
    }

    private void ProcessDestroys()
    {
        // Walks backwards so that RemoveAt does not shift entries still to be visited. An object
        // already destroyed by other means is ignored by Destroy.
        for (var i = _timedDestroy.Count - 1; i >= 0; i--)
        {
            if (_timedDestroy[i].at <= Time.Time)
            {
                var o = _timedDestroy[i].obj;
                _timedDestroy.RemoveAt(i);
                Destroy(o);
            }
        }
        for (var i = 0; i < _pendingComponentDestroy.Count; i++)
        {
            DestroyComponentNow(_pendingComponentDestroy[i]);
        }
        _pendingComponentDestroy.Clear();
        // Count is read on each turn, so objects queued by a destroy callback go in this same
        // pass. Components queued here wait for the next frame, as their list is already done.
        for (var i = 0; i < _pendingDestroy.Count; i++)
        {
            DestroyImmediateInternal(_pendingDestroy[i]);
        }
        _pendingDestroy.Clear();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        // Disable comes before destroy, and only where enable was called, so the callbacks stay
        // paired.
        if (c.EnabledCalled)
        {
            DisableComponent(c);
        }
        c.StopAllRoutines();
        if (c.Created)
        {
            Call(c, LifecycleStep.Destroy);
        }
        c.IsDestroyed = true;
        c.SceneObject.RemoveComponentInternal(c);
    }

    internal void DestroyImmediateInternal(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }
        o.IsDestroying = true;
        if (o.ActiveInHierarchy && o.Created)
        {
            Deactivate(o);
        }
        // The tree is torn down before the root is unlinked, so callbacks still find it under its
        // parent or scene.
        DestroyTree(o);
        if (o.Parent != null)
        {
            o.Parent.Transform.RemoveChildInternal(o.Transform);
        }
        else
        {
            o.RootScene?.RemoveRoot(o);
        }
        NotifyHierarchyChanged();
    }

    private void DestroyTree(SceneObject o)
    {
        o.IsDestroying = true;
        foreach (var c in o.Components)
        {
            c.StopAllRoutines();
            if (c.EnabledCalled)
            {
                DisableComponent(c);
            }
            if (c.Created && !c.IsDestroyed)
            {
                Call(c, LifecycleStep.Destroy);
            }
            c.IsDestroyed = true;
        }
        for (var i = 0; i < o.Transform.ChildCount; i++)
        {
            DestroyTree(o.Transform.GetChild(i).SceneObject);
        }
        // Guards the count, so an object lowers ObjectCount only once.
        if (!o.IsDestroyed)
        {
            o.IsDestroyed = true;
            ObjectCount--;
        }
    }
}
