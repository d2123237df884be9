/*
 * Switches components on and off as their objects become active or inactive, get new components or
 * change parents. Activate and Deactivate walk an object's tree, while ComponentAdded and
 * ComponentEnabledChanged handle a single component; all of them end in EnableComponent or
 * DisableComponent, which keep the dispatch lists and EnabledCalled in step. Created and
 * EnabledCalled record what has already run, so a repeated Activate does only what is left. While
 * a creation hold is open, objects wait in _held, and ReleaseHold sends them through Activate
 * again.
 */
using Knockabout.Platform.Scene;

namespace Knockabout.Platform;

// Creation, enabling and disabling of components as objects become active, inactive or change parents.
public sealed partial class Engine
{
    /// <summary>
    /// Each list holds the enabled components whose type's dispatch mask includes that step.
    /// </summary>
    private readonly DispatchList _physicsList = new(DispatchKind.Physics);
    private readonly DispatchList _updateList = new(DispatchKind.Update);
    private readonly DispatchList _lateList = new(DispatchKind.Late);

    internal void Activate(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroying || o.IsDestroyed || !o.ActiveInHierarchy)
        {
            return;
        }
        // The checks above run again on release, so an object switched off or destroyed during the
        // hold is skipped then.
        if (_hold > 0)
        {
            _held.Add(o);
            return;
        }
        // Set before the loop so that a component added by a create step is created at once by
        // ComponentAdded; the loop then finds its flags set and passes over it.
        o.Created = true;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            if (!c.Created)
            {
                c.Created = true;
                Call(c, LifecycleStep.Create);
            }
            // The create step may have switched off or destroyed the object. Components not yet
            // reached keep Created false, so a later Activate picks them up.
            if (!o.ActiveInHierarchy || o.IsDestroyed)
            {
                return;
            }
            if (c.Enabled && !c.EnabledCalled && !c.IsDestroyed)
            {
                EnableComponent(c);
            }
        }
        for (var i = 0; i < o.Transform.ChildCount; i++)
        {
            Activate(o.Transform.GetChild(i).SceneObject);
        }
    }

    private void Deactivate(SceneObject o)
    {
        // by index: a foreach over the read-only list boxes its enumerator (a pooled object is
        // switched off many times a minute)
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.EnabledCalled)
            {
                DisableComponent(c);
            }
            // Outside the check above, so a disabled component's routines stop too.
            c.StopAllRoutines();
        }
        for (var i = 0; i < o.Transform.ChildCount; i++)
        {
            var child = o.Transform.GetChild(i).SceneObject;
            // An inactive child's subtree was already off, so it is left alone.
            if (child.ActiveSelf)
            {
                Deactivate(child);
            }
        }
    }

    private void EnableComponent(Component c)
    {
        // Set before the enable step runs, so a step that turns its own component off is seen by
        // ComponentEnabledChanged as a real change.
        c.EnabledCalled = true;
        var mask = DispatchMasks.Of(c.GetType());
        if ((mask & DispatchMasks.Physics) != 0)
        {
            _physicsList.Add(c);
        }
        if ((mask & DispatchMasks.Update) != 0)
        {
            _updateList.Add(c);
        }
        if ((mask & DispatchMasks.Late) != 0)
        {
            _lateList.Add(c);
        }
        // Switching on, off and on again before the first start leaves one queue entry, not two.
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
        Call(c, LifecycleStep.Enable);
    }

    private void DisableComponent(Component c)
    {
        c.EnabledCalled = false;
        _physicsList.Remove(c);
        _updateList.Remove(c);
        _lateList.Remove(c);
        Call(c, LifecycleStep.Disable);
    }

    internal void ActiveInHierarchyChanged(SceneObject o, bool nowActive)
    {
        if (nowActive)
        {
            Activate(o);
        }
        else
        {
            Deactivate(o);
        }
    }

    internal void ComponentEnabledChanged(Component c)
    {
        var o = c.SceneObject;
        // Nothing is lost by returning: Activate reads Enabled when the object becomes active.
        if (!o.Created || !c.Created || c.IsDestroyed || !o.ActiveInHierarchy)
        {
            return;
        }
        if (c.Enabled && !c.EnabledCalled)
        {
            EnableComponent(c);
        }
        else if (!c.Enabled && c.EnabledCalled)
        {
            DisableComponent(c);
        }
    }

    internal void ComponentAdded(Component c)
    {
        var o = c.SceneObject;
        if (!o.Created || !o.ActiveInHierarchy)
        {
            return;
        }
        if (_hold > 0)
        {
            // The whole object is queued; Activate then creates just the components whose Created
            // is still false.
            _held.Add(o);
            return;
        }
        c.Created = true;
        Call(c, LifecycleStep.Create);
        if (c.Enabled && !c.EnabledCalled && !c.IsDestroyed && o.ActiveInHierarchy)
        {
            EnableComponent(c);
        }
    }

    internal void Reparent(SceneObject o, Transform? parent, bool worldPositionStays)
    {
        // Read before the move, because attaching can change the result through the new parent.
        var wasActive = o.ActiveInHierarchy;
        if (o.Parent == null)
        {
            o.RootScene?.RemoveRoot(o);
            o.Transform.AttachTo(parent, worldPositionStays);
        }
        else
        {
            var scene = o.Scene;
            o.Transform.AttachTo(parent, worldPositionStays);
            if (parent == null)
            {
                (scene ?? Scenes.Active).AddRoot(o);
            }
        }
        // Catches an object that ends with neither a parent nor a root scene, such as a parentless
        // one passed a null parent.
        if (parent == null && o.RootScene == null)
        {
            Scenes.Active.AddRoot(o);
        }
        var nowActive = o.ActiveInHierarchy;
        if (wasActive != nowActive)
        {
            ActiveInHierarchyChanged(o, nowActive);
        }
        NotifyHierarchyChanged();
    }

    /// <summary>Increases whenever parents or sibling orders change (the UI re-sorts on it).</summary>
    public int HierarchyVersion { get; private set; }

    internal void NotifyHierarchyChanged() => HierarchyVersion++;
}
