using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Knockabout.Platform;

using Collider = Knockabout.Platform.Physics.Collider;
using RigidBody = Jitter2.Dynamics.RigidBody;
using PhysicsWorld = Knockabout.Platform.Physics.PhysicsWorld;

namespace Knockabout.Bench;

/// <summary>
/// A raw Jitter2 world built from the game's physics world as it is at one moment: every body
/// with the same shapes, mass and inertia, damping, friction, motion type and state; every
/// constraint of the same type with its solver data copied byte for byte (anchors, targets,
/// softness, bias, torque caps, accumulated impulses); the same world settings; a broad-phase
/// filter that accepts exactly the pairs the game's layers, ragdoll groups, ignored pairs and
/// triggers accept; and, each step, the same force impulses the game applied in its last step
/// (the support and walking forces), so the ragdolls keep doing what they did.
/// </summary>
/// <remarks>
/// The game's own wrapper (its colliders, bodies and filter) is internal to the engine, so the
/// snapshot reads those fields by reflection; that happens only while building, never in a step.
/// </remarks>
internal sealed class RawWorldClone : IDisposable
{
    private const BindingFlags Internal = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    private readonly World _world;
    private readonly float _step;
    private readonly List<(RigidBody body, JVector impulse, JVector angular)> _pushes = [];

    private RawWorldClone(World source, PhysicsWorld game, float step, IReadOnlyDictionary<RigidBody, (Vector3 force, Vector3 torque)> pending)
    {
        _step = step;
        _world = new World
        {
            SubstepCount = source.SubstepCount,
            SolverIterations = source.SolverIterations,
            AllowDeactivation = source.AllowDeactivation,
            Gravity = source.Gravity,
            SolveMode = source.SolveMode,
            NarrowPhaseFilter = null,
            EnableAuxiliaryContactPoints = source.EnableAuxiliaryContactPoints,
        };
        var filter = new PairFilter();
        _world.BroadPhaseFilter = filter;
        var map = new Dictionary<RigidBody, RigidBody> { [source.NullBody] = _world.NullBody };
        var layers = new uint[32];
        for (var a = 0; a < 32; a++)
        {
            for (var b = 0; b < 32; b++)
            {
                if (game.GetLayerCollision(a, b))
                {
                    layers[a] |= 1u << b;
                }
            }
        }
        var ignoring = new List<(Collider collider, FilterInfo info)>();
        foreach (var body in source.RigidBodies)
        {
            if (body == source.NullBody)
            {
                continue;
            }
            var copy = _world.CreateRigidBody();
            var (group, detects) = GroupOf(body.Tag);
            foreach (var shape in body.Shapes)
            {
                var collider = ColliderOf(shape);
                var info = new FilterInfo
                {
                    Group = group,
                    Never = !detects || collider == null || (bool)Field(collider, "CachedTrigger"),
                    Layer = collider == null ? 0 : (int)Field(collider, "CachedLayer"),
                };
                info.Mask = layers[info.Layer];
                if (collider != null && (int)Field(collider, "IgnoreCount") > 0)
                {
                    info.Ignores = true;
                    ignoring.Add((collider, info));
                }
                var clone = Clone(shape);
                filter.Infos[clone] = info;
                copy.AddShape(clone, MassInertiaUpdateMode.Preserve);
            }
            copy.MotionType = body.MotionType;
            if (body.MotionType == MotionType.Dynamic || body.Mass > 0f)
            {
                var inverse = body.InverseInertia;
                copy.SetMassInertia(inverse, 1f / body.Mass, setAsInverse: true);
            }
            copy.AffectedByGravity = body.AffectedByGravity;
            copy.AllowedMotion = body.AllowedMotion;
            copy.Damping = body.Damping;
            copy.Friction = body.Friction;
            copy.Restitution = body.Restitution;
            copy.EnableCcd = body.EnableCcd;
            copy.EnableGyroscopicForces = body.EnableGyroscopicForces;
            copy.Position = body.Position;
            copy.Orientation = body.Orientation;
            if (body.MotionType != MotionType.Static)
            {
                copy.Velocity = body.Velocity;
                copy.AngularVelocity = body.AngularVelocity;
            }
            map[body] = copy;
            BodyCount++;
            ShapeCount += body.Shapes.Count;
            if (pending.TryGetValue(body, out var push) && body.MotionType == MotionType.Dynamic)
            {
                _pushes.Add((copy, (push.force * step).ToJ(), (push.torque * step).ToJ()));
            }
        }
        // ignored pairs: only colliders that take part in one need the lookup
        for (var i = 0; i < ignoring.Count; i++)
        {
            for (var j = i + 1; j < ignoring.Count; j++)
            {
                if (game.IsCollisionIgnored(ignoring[i].collider, ignoring[j].collider))
                {
                    filter.Ignored.Add((ignoring[i].info, ignoring[j].info));
                    filter.Ignored.Add((ignoring[j].info, ignoring[i].info));
                }
            }
        }
        var constraints = new HashSet<Constraint>();
        foreach (var body in source.RigidBodies)
        {
            foreach (var c in body.Constraints)
            {
                constraints.Add(c);
            }
        }
        foreach (var c in constraints)
        {
            CloneConstraint(c, map[c.Body1], map[c.Body2]);
            ConstraintCount++;
        }
    }

    public int BodyCount { get; }

    public int ShapeCount { get; }

    public int ConstraintCount { get; }

    public World World => _world;

    /// <summary>Snapshots the game's world (with the force impulses its last step applied).</summary>
    public static RawWorldClone Of(Engine engine, World source, IReadOnlyDictionary<RigidBody, (Vector3 force, Vector3 torque)> pending) =>
        new(source, engine.Physics, engine.Time.PhysicsStep, pending);

    /// <summary>One step: the game's last force impulses, then the library step, single-threaded.</summary>
    public void Step()
    {
        foreach (var (body, impulse, angular) in _pushes)
        {
            body.ApplyImpulse(impulse);
            if (angular.LengthSquared() > 0f)
            {
                body.AngularVelocity += JVector.Transform(angular, body.Data.InverseInertiaWorld);
            }
        }
        _world.Step(_step, false);
    }

    public void Dispose() => _world.Dispose();

    // ---------------------------------------------------------------- the game's pending forces

    private static readonly Type PhysicsBodyType = typeof(PhysicsWorld).Assembly.GetType("Knockabout.Platform.Physics.PhysicsBody")!;
    private static readonly FieldInfo PendingForce = PhysicsBodyType.GetField("PendingForce", Internal)!;
    private static readonly FieldInfo PendingTorque = PhysicsBodyType.GetField("PendingTorque", Internal)!;
    private static readonly FieldInfo HasPending = PhysicsBodyType.GetField("HasPending", Internal)!;

    /// <summary>The forces and torques waiting on the game's bodies for the coming step.</summary>
    public static void ReadPending(World source, Dictionary<RigidBody, (Vector3 force, Vector3 torque)> into)
    {
        into.Clear();
        foreach (var body in source.RigidBodies)
        {
            if (body.Tag is { } tag && PhysicsBodyType.IsInstanceOfType(tag) && (bool)HasPending.GetValue(tag)!)
            {
                into[body] = ((Vector3)PendingForce.GetValue(tag)!, (Vector3)PendingTorque.GetValue(tag)!);
            }
        }
    }

    // ---------------------------------------------------------------- building

    private static (int group, bool detects) GroupOf(object? tag)
    {
        if (tag == null || !PhysicsBodyType.IsInstanceOfType(tag))
        {
            return (0, true);
        }
        return ((int)Field(tag, "Group"), (bool)Field(tag, "DetectCollisions"));
    }

    private static Collider? ColliderOf(RigidBodyShape shape) =>
        shape.GetType().GetProperty("Collider", Internal)?.GetValue(shape) as Collider;

    private static object Field(object o, string name)
    {
        for (var t = o.GetType(); t != null; t = t.BaseType)
        {
            if (t.GetField(name, Internal) is { } f)
            {
                return f.GetValue(o)!;
            }
        }
        throw new MissingFieldException(o.GetType().Name, name);
    }

    private static RigidBodyShape Clone(RigidBodyShape shape) => shape switch
    {
        BoxShape box => new RawBox(box.Size),
        SphereShape sphere => new RawSphere(sphere.Radius),
        CapsuleShape capsule => new RawCapsule(capsule.Radius, capsule.Length),
        TransformedShape t => new RawTransformed(Clone(t.OriginalShape), t.Translation, t.Transformation),
        _ => throw new NotSupportedException($"no clone for a {shape.GetType().Name}"),
    };

    private void CloneConstraint(Constraint c, RigidBody a, RigidBody b)
    {
        Constraint copy = c switch
        {
            BallSocket => _world.CreateConstraint<BallSocket>(a, b),
            AngularServo => _world.CreateConstraint<AngularServo>(a, b),
            ConeLimit => _world.CreateConstraint<ConeLimit>(a, b),
            TwistAngle => _world.CreateConstraint<TwistAngle>(a, b),
            HingeAngle => _world.CreateConstraint<HingeAngle>(a, b),
            FixedAngle => _world.CreateConstraint<FixedAngle>(a, b),
            DistanceLimit => _world.CreateConstraint<DistanceLimit>(a, b),
            _ => throw new NotSupportedException($"no clone for a {c.GetType().Name}"),
        };
        // the solver data is a plain block: copy it whole, keeping the new header (dispatch, id, bodies)
        if (c.IsSmallConstraint)
        {
            ref var from = ref c.SmallHandle.Data;
            ref var to = ref copy.SmallHandle.Data;
            var (dispatch, id, b1, b2) = (to.DispatchId, to.ConstraintId, to.Body1, to.Body2);
            to = from;
            (to.DispatchId, to.ConstraintId, to.Body1, to.Body2) = (dispatch, id, b1, b2);
        }
        else
        {
            ref var from = ref c.Handle.Data;
            ref var to = ref copy.Handle.Data;
            var (dispatch, id, b1, b2) = (to.DispatchId, to.ConstraintId, to.Body1, to.Body2);
            to = from;
            (to.DispatchId, to.ConstraintId, to.Body1, to.Body2) = (dispatch, id, b1, b2);
        }
        copy.IsEnabled = c.IsEnabled;
    }

    // ---------------------------------------------------------------- the filter

    private sealed class FilterInfo
    {
        public int Group;
        public int Layer;
        public uint Mask;
        public bool Never;
        public bool Ignores;
    }

    private interface IInfoShape
    {
        FilterInfo? Info { get; set; }
    }

    private sealed class RawBox(JVector size) : BoxShape(size), IInfoShape
    {
        public FilterInfo? Info { get; set; }
    }

    private sealed class RawSphere(float radius) : SphereShape(radius), IInfoShape
    {
        public FilterInfo? Info { get; set; }
    }

    private sealed class RawCapsule(float radius, float length) : CapsuleShape(radius, length), IInfoShape
    {
        public FilterInfo? Info { get; set; }
    }

    private sealed class RawTransformed(RigidBodyShape shape, JVector translation, JMatrix rotation) : TransformedShape(shape, translation, rotation), IInfoShape
    {
        public FilterInfo? Info { get; set; }
    }

    // The game's rules, on plain per-shape data: triggers and bodies that detect nothing never
    // touch, one ragdoll's limbs never touch, the layer matrix, then the ignored pairs.
    private sealed class PairFilter : IBroadPhaseFilter
    {
        public readonly HashSet<(FilterInfo, FilterInfo)> Ignored = [];

        public InfoTable Infos { get; } = new();

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IInfoShape { Info: { } a } || proxyB is not IInfoShape { Info: { } b })
            {
                return false;
            }
            if (a.Never || b.Never || (a.Group != 0 && a.Group == b.Group) || (a.Mask & (1u << b.Layer)) == 0)
            {
                return false;
            }
            return !a.Ignores || !b.Ignores || !Ignored.Contains((a, b));
        }
    }

    private sealed class InfoTable
    {
        public FilterInfo this[RigidBodyShape shape]
        {
            set => ((IInfoShape)shape).Info = value;
        }
    }
}

internal static class RawVectors
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
}
