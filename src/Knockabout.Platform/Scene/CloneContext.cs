using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Knockabout.Platform.Scene;

/// <summary>
/// Copies a tree of scene objects. Every object, transform and component of the source tree gets
/// a copy; template fields (public fields and <see cref="TemplateFieldAttribute"/> fields) are
/// copied with references into the source tree redirected to the copies. References outside the
/// tree are kept; arrays and lists are copied element-wise by the same rule;
/// <see cref="ITemplateValue"/> values make their own copies; other objects are shared.
/// </summary>
public sealed class CloneContext
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    private CloneContext()
    {
    }

    /// <summary>The copy of a template object, transform or component, or the value itself when it lies outside the copied tree.</summary>
    public T Map<T>(T value) where T : class => value != null && _map.TryGetValue(value, out var m) ? (T)m : value!;

    internal static SceneObject CloneTree(SceneObject source, Func<string, SceneObject> createObject)
    {
        var ctx = new CloneContext();
        var pairs = new List<(Component src, Component dst)>();
        var root = ctx.CopyObjects(source, null, createObject, pairs);
        foreach (var (src, dst) in pairs)
        {
            ctx.CopyFields(src, dst);
            dst.Enabled = src.Enabled;
        }
        foreach (var (src, dst) in pairs)
        {
            dst.OnCloned(src, ctx);
        }
        return root;
    }

    private SceneObject CopyObjects(SceneObject src, SceneObject? parent, Func<string, SceneObject> create, List<(Component, Component)> pairs)
    {
        var dst = create(src.Name);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        if (!src.ActiveSelf)
        {
            dst.SetActiveSilently(false);
        }
        dst.Transform.CopyLocalFrom(src.Transform);
        if (parent != null)
        {
            dst.Transform.AttachTo(parent.Transform, false);
        }
        _map[src] = dst;
        _map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            copy.SceneObject = dst;
            dst.AttachComponentSilently(copy);
            _map[c] = copy;
            pairs.Add((c, copy));
        }
        for (var i = 0; i < src.Transform.ChildCount; i++)
        {
            CopyObjects(src.Transform.GetChild(i).SceneObject, dst, create, pairs);
        }
        return dst;
    }

    private void CopyFields(Component src, Component dst)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            f.SetValue(dst, MapValue(f.GetValue(src)));
        }
    }

    /// <summary>Maps a field value by the copy rules (used by <see cref="ITemplateValue"/> implementations too).</summary>
    public object? MapValue(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Transform or Component:
                return Map(value);
            case ITemplateValue tv:
                return tv.CloneForInstance(this);
            case Array array:
            {
                var elem = array.GetType().GetElementType()!;
                if (elem.IsPrimitive || elem.IsEnum)
                {
                    return array.Clone();
                }
                var copy = Array.CreateInstance(elem, array.Length);
                for (var i = 0; i < array.Length; i++)
                {
                    copy.SetValue(MapValue(array.GetValue(i)), i);
                }
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    copy.Add(MapValue(item));
                }
                return copy;
            }
            default:
                return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var c = t; c != null && c != typeof(Component); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && f.GetCustomAttribute<TemplateFieldAttribute>() == null)
                {
                    continue;
                }
                var copied = f.IsPublic ? f.GetCustomAttribute<NotCopiedAttribute>() == null : f.GetCustomAttribute<TemplateFieldAttribute>() != null;
                if (copied && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    fields.Add(f);
                }
            }
        }
        return [.. fields];
    });
}
