using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Knockabout.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // groups handed out at run time start far above any a designer would type
    private int _nextCollisionGroup = 1 << 20;

    /// <summary>A self-collision group no other body uses yet (for one copy of a ragdoll template).</summary>
    public int NewCollisionGroup() => ++_nextCollisionGroup;

    private readonly uint[] _layerMatrix = new uint[32];
    private readonly HashSet<long> _ignored = [];
    private readonly List<Arbiter> _dropArbiters = [];

    /// <summary>Sets whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch (and trigger) each other; existing contacts that are no longer allowed are dropped.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            _layerMatrix[a] |= 1u << b;
            _layerMatrix[b] |= 1u << a;
            return;
        }
        _layerMatrix[a] &= ~(1u << b);
        _layerMatrix[b] &= ~(1u << a);
        foreach (var body in _moving)
        {
            foreach (var c in body.Colliders)
            {
                if (c.CachedLayer == a || c.CachedLayer == b)
                {
                    DropRejectedContacts(body);
                    break;
                }
            }
        }
    }

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch each other (all pairs do by default).</summary>
    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_layerMatrix[a] & (1u << b)) != 0;
    }

    /// <summary>Makes two colliders pass through each other (or touch again); an existing contact between them is dropped.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var key = PairKey(EnsureId(a), EnsureId(b));
        if (ignore)
        {
            if (_ignored.Add(key))
            {
                a.IgnoreCount++;
                b.IgnoreCount++;
            }
            if (a.Body != null)
            {
                DropRejectedContacts(a.Body);
            }
        }
        else if (_ignored.Remove(key))
        {
            a.IgnoreCount--;
            b.IgnoreCount--;
        }
    }

    /// <summary>Whether <see cref="IgnoreCollision"/> keeps the two colliders apart.</summary>
    public bool IsCollisionIgnored(Collider a, Collider b) =>
        a.IgnoreCount > 0 && b.IgnoreCount > 0 && _ignored.Contains(PairKey(a.Id, b.Id));

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
        }
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void ForgetIgnores(Collider c)
    {
        var id = (long)c.Id;
        var gone = new List<long>();
        foreach (var key in _ignored)
        {
            if (key >> 32 == id || (key & 0xffffffffL) == id)
            {
                gone.Add(key);
            }
        }
        foreach (var key in gone)
        {
            _ignored.Remove(key);
        }
        c.IgnoreCount = 0;
    }

    // The rules shared by contacts and trigger volumes: both in the world, both bodies detecting
    // collisions, not one ragdoll's limbs, layers that touch, not an ignored pair.
    internal bool PassesFilters(Collider a, Collider b)
    {
        var ba = a.Body;
        var bb = b.Body;
        if (ba == null || bb == null || !ba.DetectCollisions || !bb.DetectCollisions)
        {
            return false;
        }
        if (ba.Group != 0 && ba.Group == bb.Group)
        {
            return false;
        }
        if ((_layerMatrix[a.CachedLayer] & (1u << b.CachedLayer)) == 0)
        {
            return false;
        }
        return a.IgnoreCount == 0 || b.IgnoreCount == 0 || !_ignored.Contains(PairKey(a.Id, b.Id));
    }

    // Whether two shapes may make contact: triggers never do (they are found by our own overlap tests).
    internal bool ShouldCollide(Collider a, Collider b) => !a.CachedTrigger && !b.CachedTrigger && PassesFilters(a, b);

    // A filter's answer changed: contacts that exist stay until removed, so remove those it now rejects.
    internal void DropRejectedContacts(PhysicsBody body)
    {
        if (_disposed || !body.Native.IsValid)
        {
            return;
        }
        _dropArbiters.Clear();
        foreach (var arbiter in body.Native.Contacts)
        {
            ref var data = ref arbiter.Handle.Data;
            if (_shapeOwners.TryGetValue(data.Key.Key1, out var a) && _shapeOwners.TryGetValue(data.Key.Key2, out var b) && !ShouldCollide(a, b))
            {
                _dropArbiters.Add(arbiter);
            }
        }
        foreach (var arbiter in _dropArbiters)
        {
            _world.Remove(arbiter);
        }
        _dropArbiters.Clear();
    }

    private sealed class LayerFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is IColliderShape a && proxyB is IColliderShape b && world.ShouldCollide(a.Collider, b.Collider);
    }
}
