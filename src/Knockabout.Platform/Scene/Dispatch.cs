/*
 * Works out which components need the physics, frame and late calls, and makes those calls in the
 * order components were added. DispatchMasks inspects a component type by reflection and caches
 * the result as a bit mask. Each DispatchList serves one DispatchKind and records a component's
 * index on the component itself, in the slot property for that kind, where -1 means not listed.
 * Dispatch passes each listed component to the engine with the matching LifecycleStep.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Knockabout.Platform.Scene;

internal enum LifecycleStep
{
    Create,
    Enable,
    Start,
    Physics,
    Update,
    Late,
    Disable,
    Destroy,
}

internal enum DispatchKind
{
    Physics,
    Update,
    Late,
}

// Which per-step methods a component type overrides; components that don't override a step are
// never put in its list, so a frame only pays for the steps that do something.
internal static class DispatchMasks
{
    /// <summary>
    /// Distinct bits, so a type overriding the physics and late steps gets 1 | 4 = 5.
    /// </summary>
    public const int Physics = 1;
    public const int Update = 2;
    public const int Late = 4;
    private static readonly ConcurrentDictionary<Type, int> Cache = new();

    public static int Of(Type t) => Cache.GetOrAdd(t, static type =>
    {
        var m = 0;
        if (Overrides(type, nameof(Component.OnPhysicsStep)))
        {
            m |= Physics;
        }
        if (Overrides(type, nameof(Component.OnUpdate)))
        {
            m |= Update;
        }
        if (Overrides(type, nameof(Component.OnLateUpdate)))
        {
            m |= Late;
        }
        return m;
    });

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // Reflection returns the most derived declaration, so an override inherited from an
        // intermediate base class counts too; only Component's own empty method gives false.
        return method != null && method.DeclaringType != typeof(Component);
    }
}

// An ordered list of components for one per-step call. Removal leaves a hole that is closed
// after the pass, so components may enable, disable or destroy others mid-pass; components
// added during a pass wait for the next one.
internal sealed class DispatchList(DispatchKind kind)
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private bool _dispatching;

    public bool IsDispatching => _dispatching;

    /// <summary>
    /// Holes still occupy slots: 5 used slots with 2 holes count as 3.
    /// </summary>
    public int Count => _count - _holes;

    public void Add(Component c)
    {
        if (Slot(c) >= 0)
        {
            return;
        }
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        _items[_count] = c;
        SetSlot(c, _count);
        _count++;
    }

    public void Remove(Component c)
    {
        var slot = Slot(c);
        if (slot < 0)
        {
            return;
        }
        // Later entries keep their indexes, so a running pass neither skips nor repeats one.
        _items[slot] = null;
        SetSlot(c, -1);
        _holes++;
    }

    public void Dispatch(Engine engine)
    {
        if (_holes > 0)
        {
            Compact();
        }
        _dispatching = true;
        var step = kind switch
        {
            DispatchKind.Physics => LifecycleStep.Physics,
            DispatchKind.Update => LifecycleStep.Update,
            _ => LifecycleStep.Late,
        };
        // Fixing the end here leaves out components appended mid-pass, including one removed and
        // added again, which gets a new slot at the end.
        var n = _count;
        for (var i = 0; i < n; i++)
        {
            var c = _items[i];
            if (c != null)
            {
                engine.Call(c, step);
            }
        }
        _dispatching = false;
    }

    /// <summary>
    /// Shifts entries down in order and updates their slots: A, hole, C becomes A, C with C's slot
    /// going from 2 to 1. It must not run mid-pass, since it moves entries under the loop index.
    /// </summary>
    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c == null)
            {
                continue;
            }
            _items[w] = c;
            SetSlot(c, w);
            w++;
        }
        // Drops the leftover references past the new end.
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    private int Slot(Component c) => kind switch
    {
        DispatchKind.Physics => c.PhysicsSlot,
        DispatchKind.Update => c.UpdateSlot,
        _ => c.LateSlot,
    };

    private void SetSlot(Component c, int slot)
    {
        switch (kind)
        {
            case DispatchKind.Physics: c.PhysicsSlot = slot; break;
            case DispatchKind.Update: c.UpdateSlot = slot; break;
            default: c.LateSlot = slot; break;
        }
    }
}
