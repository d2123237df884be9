using System.Numerics;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Pools;

/// <summary>
/// Named pools of ready-made copies of templates (bullets, coins, hit effects). Pools are made
/// and filled at level load (<see cref="CreatePool"/>), so play only switches objects on and
/// off: <see cref="Take(string)"/> activates an instance, <see cref="Release"/> deactivates it
/// and puts it back. An empty pool grows by one and says so in the log; nothing here fails
/// silently.
/// </summary>
public sealed class ObjectPoolManager : Component
{
    private readonly Dictionary<string, Pool> _pools = new(StringComparer.Ordinal);

    /// <summary>The names of the pools, in the order they were made.</summary>
    public IEnumerable<string> PoolNames => _pools.Keys;

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        foreach (var pool in _pools.Values)
        {
            foreach (var o in pool.Inactive)
            {
                var marker = o.GetComponent<PooledObject>();
                if (marker != null)
                {
                    marker.Manager = null;
                }
            }
        }
        _pools.Clear();
    }

    /// <summary>
    /// Makes pool <paramref name="name"/> of copies of <paramref name="template"/> and creates
    /// <paramref name="preload"/> of them now, inactive (their creation steps run when first
    /// taken), under <paramref name="parent"/> or, when null, under this manager's object.
    /// A second pool with a used name is logged and ignored; returns whether the pool was made.
    /// </summary>
    public bool CreatePool(string name, SceneObject template, int preload, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new ArgumentException("a pool needs a name", nameof(name));
        }
        if (_pools.ContainsKey(name))
        {
            Engine.Log.Error($"ObjectPoolManager on '{Name}': a pool named '{name}' already exists; the second one was ignored");
            return false;
        }
        var pool = new Pool(name, template, parent ?? Transform);
        _pools.Add(name, pool);
        for (var i = 0; i < preload; i++)
        {
            pool.Inactive.Push(MakeInstance(pool));
        }
        return true;
    }

    /// <summary>True when a pool called <paramref name="name"/> exists.</summary>
    public bool HasPool(string name) => _pools.ContainsKey(name);

    /// <summary>
    /// Activates and returns an instance of pool <paramref name="name"/>, making one more (and
    /// logging it) when the pool is empty. An unknown pool logs an error and returns null.
    /// </summary>
    public SceneObject? Take(string name)
    {
        var o = Prepare(name);
        o?.SetActive(true);
        return o;
    }

    /// <summary>Like <see cref="Take(string)"/>, placing the instance at a world position and rotation before it activates.</summary>
    public SceneObject? Take(string name, Vector3 position, Quaternion rotation)
    {
        var o = Prepare(name);
        if (o != null)
        {
            o.Transform.SetPositionAndRotation(position, rotation);
            o.SetActive(true);
        }
        return o;
    }

    /// <summary>
    /// Deactivates <paramref name="obj"/> and returns it to its pool (back under the pool's
    /// parent). An object of no pool of this manager, or one already released, is logged and
    /// ignored. Returns whether the object went back.
    /// </summary>
    public bool Release(SceneObject? obj)
    {
        if (obj == null)
        {
            Engine.Log.Error($"ObjectPoolManager on '{Name}': asked to release nothing (null); ignored");
            return false;
        }
        var marker = obj.GetComponent<PooledObject>();
        if (marker == null || marker.Manager != this || !_pools.TryGetValue(marker.PoolName, out var pool))
        {
            Engine.Log.Error($"ObjectPoolManager on '{Name}': '{obj.Name}' does not come from one of its pools; release ignored");
            return false;
        }
        if (obj.IsDestroying || obj.IsDestroyed)
        {
            Engine.Log.Error($"ObjectPoolManager on '{Name}': '{obj.Name}' of pool '{pool.Name}' was destroyed; release ignored");
            return false;
        }
        if (marker.InPool)
        {
            Engine.Log.Error($"ObjectPoolManager on '{Name}': '{obj.Name}' is already back in pool '{pool.Name}'; second release ignored");
            return false;
        }
        // marked first, so a release from the object's own OnDisable counts as a second one
        marker.InPool = true;
        pool.ActiveCount--;
        obj.SetActive(false);
        if (obj.Transform.Parent != pool.Parent && !pool.Parent.SceneObject.IsDestroying)
        {
            obj.Transform.SetParent(pool.Parent, false);
        }
        pool.Inactive.Push(obj);
        return true;
    }

    /// <summary>Number of instances waiting in pool <paramref name="name"/> (0 for an unknown pool).</summary>
    public int CountInactive(string name)
    {
        if (!_pools.TryGetValue(name, out var pool))
        {
            return 0;
        }
        var n = 0;
        foreach (var o in pool.Inactive)
        {
            if (!o.IsDestroying && !o.IsDestroyed)
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>Number of instances of pool <paramref name="name"/> taken and not released (0 for an unknown pool).</summary>
    public int CountActive(string name) => _pools.TryGetValue(name, out var pool) ? pool.ActiveCount : 0;

    internal void Forget(PooledObject marker)
    {
        // a taken instance destroyed by game code leaves the pool for good
        if (marker.Manager == this && !marker.InPool && _pools.TryGetValue(marker.PoolName, out var pool))
        {
            pool.ActiveCount--;
            marker.InPool = true;
        }
    }

    private SceneObject? Prepare(string name)
    {
        if (!_pools.TryGetValue(name, out var pool))
        {
            Engine.Log.Error($"ObjectPoolManager on '{Name}': there is no pool named '{name}'");
            return null;
        }
        SceneObject? o = null;
        while (pool.Inactive.Count > 0)
        {
            var candidate = pool.Inactive.Pop();
            if (!candidate.IsDestroying && !candidate.IsDestroyed)
            {
                o = candidate;
                break;
            }
        }
        if (o == null)
        {
            if (pool.Parent.SceneObject.IsDestroying || pool.Parent.SceneObject.IsDestroyed)
            {
                Engine.Log.Error($"ObjectPoolManager on '{Name}': the parent of pool '{name}' was destroyed; nothing to take");
                return null;
            }
            o = MakeInstance(pool);
            Engine.Log.Info($"Pool '{name}' was empty: made one more instance ({pool.Created} in all)");
        }
        o.GetComponent<PooledObject>()!.InPool = false;
        pool.ActiveCount++;
        return o;
    }

    private SceneObject MakeInstance(Pool pool)
    {
        SceneObject o;
        // held, then switched off before the hold ends: the copy is never created until taken
        using (Engine.HoldCreation())
        {
            o = Engine.Instantiate(pool.Template, pool.Parent);
            o.SetActive(false);
            var marker = o.GetComponent<PooledObject>() ?? o.AddComponent<PooledObject>();
            marker.PoolName = pool.Name;
            marker.Manager = this;
            marker.InPool = true;
        }
        pool.Created++;
        return o;
    }

    private sealed class Pool(string name, SceneObject template, Transform parent)
    {
        public string Name { get; } = name;
        public SceneObject Template { get; } = template;
        public Transform Parent { get; } = parent;
        public Stack<SceneObject> Inactive { get; } = new();
        public int ActiveCount { get; set; }
        public int Created { get; set; }
    }
}
