using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Knockabout.Platform.Mathematics;

namespace Knockabout.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Cached filter delegates and the state they read, so a query allocates nothing.
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayCollect;
    private readonly DynamicTree.RayCastFilterPost _rayNearest;
    private readonly List<IDynamicTreeProxy> _proxies = [];
    private int _queryMask;
    private bool _queryTriggers;
    private List<RaycastHit>? _rayResults;
    private Vector3 _rayOrigin;
    private Vector3 _rayDirection;

    /// <summary>
    /// The nearest collider along a ray. Colliders the ray starts inside are not hit; triggers only
    /// with <paramref name="includeTriggers"/>.
    /// </summary>
    /// <param name="origin">Start of the ray, world space.</param>
    /// <param name="direction">Direction of the ray (need not be unit length).</param>
    /// <param name="hit">The hit, when there is one.</param>
    /// <param name="maxDistance">Length of the ray in metres.</param>
    /// <param name="layerMask">Bit mask of the layers that can be hit (bit n = layer n).</param>
    /// <param name="includeTriggers">Whether trigger colliders can be hit.</param>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool includeTriggers = false)
    {
        hit = default;
        if (!PrepareRay(origin, direction, maxDistance, layerMask, includeTriggers, out var o, out var d))
        {
            return false;
        }
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        var found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(o, d, _rayPre, _rayNearest, out proxy, out normal, out lambda)
            : _world.DynamicTree.RayCast(o, d, maxDistance, _rayPre, _rayNearest, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape)
        {
            return false;
        }
        hit = MakeHit(shape.Collider, lambda, normal);
        return true;
    }

    /// <summary>
    /// Every collider along a ray, nearest first, written into <paramref name="results"/> (cleared
    /// first); returns how many. Colliders the ray starts inside are not hit. Allocates nothing
    /// once the list has room.
    /// </summary>
    /// <param name="origin">Start of the ray, world space.</param>
    /// <param name="direction">Direction of the ray (need not be unit length).</param>
    /// <param name="maxDistance">Length of the ray in metres.</param>
    /// <param name="results">The caller's list that receives the hits.</param>
    /// <param name="layerMask">Bit mask of the layers that can be hit (bit n = layer n).</param>
    /// <param name="includeTriggers">Whether trigger colliders can be hit.</param>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results, int layerMask = ~0, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!PrepareRay(origin, direction, maxDistance, layerMask, includeTriggers, out var o, out var d))
        {
            return 0;
        }
        _rayResults = results;
        try
        {
            // the post filter records every candidate and rejects it, so the tree visits them all
            if (float.IsPositiveInfinity(maxDistance))
            {
                _world.DynamicTree.RayCast(o, d, _rayPre, _rayCollect, out _, out _, out _);
            }
            else
            {
                _world.DynamicTree.RayCast(o, d, maxDistance, _rayPre, _rayCollect, out _, out _, out _);
            }
        }
        finally
        {
            _rayResults = null;
        }
        CollectionsMarshal.AsSpan(results).Sort(NearestFirstOrder);
        return results.Count;
    }

    /// <summary>Every collider overlapping a sphere, appended to <paramref name="results"/> in id order; returns how many were added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ~0, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!MathX.IsFinite(center) || !(radius > 0f) || !float.IsFinite(radius))
        {
            return 0;
        }
        var start = results.Count;
        var c = center.ToJitter();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        _proxies.Clear();
        _world.DynamicTree.Query(_proxies, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        foreach (var proxy in _proxies)
        {
            if (proxy is not IColliderShape s || !Accepts(s.Collider, layerMask, includeTriggers))
            {
                continue;
            }
            RigidBodyShape shape = (RigidBodyShape)proxy;
            var native = shape.RigidBody;
            var orientation = native.Orientation;
            var position = native.Position;
            if (NarrowPhase.Overlap(in sphere, in shape, in identity, in orientation, in c, in position))
            {
                results.Add(s.Collider);
            }
        }
        _proxies.Clear();
        CollectionsMarshal.AsSpan(results)[start..].Sort(ByIdOrder);
        return results.Count - start;
    }

    private bool PrepareRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool includeTriggers, out JVector o, out JVector d)
    {
        o = default;
        d = default;
        var length = direction.Length();
        if (_disposed || !MathX.IsFinite(origin) || !MathX.IsFinite(direction) || length < 1e-12f || !(maxDistance > 0f))
        {
            return false;
        }
        _rayOrigin = origin;
        _rayDirection = direction / length;
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        o = origin.ToJitter();
        d = _rayDirection.ToJitter();
        return true;
    }

    private static bool Accepts(Collider c, int layerMask, bool includeTriggers) =>
        (layerMask & (1 << c.CachedLayer)) != 0 && (includeTriggers || !c.CachedTrigger);

    private bool RayPreFilter(IDynamicTreeProxy proxy) => proxy is IColliderShape s && Accepts(s.Collider, _queryMask, _queryTriggers);

    // The origin lies inside the shape: reported with lambda 0 and a zero normal; not a hit.
    private static bool StartsInside(in DynamicTree.RayCastResult r) => r.Lambda <= 0f && r.Normal.LengthSquared() == 0f;

    private bool RayNearestFilter(DynamicTree.RayCastResult result) => !StartsInside(result);

    private bool RayCollectFilter(DynamicTree.RayCastResult result)
    {
        if (!StartsInside(result) && result.Entity is IColliderShape s)
        {
            _rayResults!.Add(MakeHit(s.Collider, result.Lambda, result.Normal));
        }
        return false;
    }

    private RaycastHit MakeHit(Collider c, float lambda, JVector normal) => new()
    {
        Point = _rayOrigin + _rayDirection * lambda,
        Normal = normal.ToNumerics(),
        Distance = lambda,
        Collider = c,
        RigidBody = c.Body?.Component,
    };

    // Sorting a span with a struct comparer boxes it and makes a delegate on every call (88 bytes
    // per sort, every frame for the walkers' ground probes): the sorts take these cached delegates.
    private static readonly Comparison<RaycastHit> NearestFirstOrder = default(NearestFirst).Compare;
    private static readonly Comparison<Collider> ByIdOrder = default(ById).Compare;

    private readonly struct NearestFirst : IComparer<RaycastHit>
    {
        public int Compare(RaycastHit x, RaycastHit y)
        {
            var byDistance = x.Distance.CompareTo(y.Distance);
            return byDistance != 0 ? byDistance : x.Collider.Id.CompareTo(y.Collider.Id);
        }
    }

    private readonly struct ById : IComparer<Collider>
    {
        public int Compare(Collider? x, Collider? y) => x!.Id.CompareTo(y!.Id);
    }
}
