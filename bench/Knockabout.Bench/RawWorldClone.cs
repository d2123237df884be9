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
/// triggers accept. It then steps in lockstep with the game: before each of its steps it is given
/// what the game gave its own world before the same step (the changes game code made to the
/// bodies' velocities, the force impulses, the kinematic bodies' velocities and every joint's
/// target pose), so its ragdolls walk, turn and swing as the game's do.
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
    private readonly List<(RigidBody game, RigidBody raw, object? tag)> _bodies = [];
    private readonly List<(AngularServo game, AngularServo raw)> _servos = [];
    private JVector[] _lastV = [];
    private JVector[] _lastW = [];
    private JVector[] _goodPosition = [];
    private JQuaternion[] _goodOrientation = [];

    private RawWorldClone(World source, PhysicsWorld game, float step)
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
            if (body.MotionType != MotionType.Static)
            {
                _bodies.Add((body, copy, body.Tag));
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
            var copy = CloneConstraint(c, map[c.Body1], map[c.Body2]);
            if (c is AngularServo servo)
            {
                _servos.Add((servo, (AngularServo)copy));
            }
            ConstraintCount++;
        }
        _lastV = new JVector[_bodies.Count];
        _lastW = new JVector[_bodies.Count];
        _goodPosition = new JVector[_bodies.Count];
        _goodOrientation = new JQuaternion[_bodies.Count];
        for (var i = 0; i < _bodies.Count; i++)
        {
            _lastV[i] = _bodies[i].game.Velocity;
            _lastW[i] = _bodies[i].game.AngularVelocity;
            _goodPosition[i] = _bodies[i].raw.Position;
            _goodOrientation[i] = _bodies[i].raw.Orientation;
        }
    }

    public int BodyCount { get; }

    public int ShapeCount { get; }

    public int ConstraintCount { get; }

    public World World => _world;

    /// <summary>Calls of the broad-phase filter so far.</summary>
    public long FilterCalls => ((PairFilter)_world.BroadPhaseFilter!).Calls;

    /// <summary>Snapshots the game's world as it is now (between two of its steps).</summary>
    public static RawWorldClone Of(Engine engine, World source) => new(source, engine.Physics, engine.Time.PhysicsStep);

    /// <summary>Room for what the game gives its world before one step.</summary>
    public StepInput NewInput() => new(_bodies.Count, _servos.Count);

    /// <summary>
    /// Call right before the game's physics step (after its components' physics step): records the
    /// velocity changes game code made since the last step, the waiting forces and the joint targets.
    /// </summary>
    public void CaptureBefore(StepInput input)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var (game, _, tag) = _bodies[i];
            if (!game.IsValid)
            {
                input.Live[i] = false;
                continue;
            }
            input.Live[i] = true;
            input.Dv[i] = game.Velocity - _lastV[i];
            input.Dw[i] = game.AngularVelocity - _lastW[i];
            if (tag != null && PhysicsBodyType.IsInstanceOfType(tag) && (bool)HasPending.GetValue(tag)!)
            {
                input.Impulse[i] = ((Vector3)PendingForce.GetValue(tag)! * _step).ToJ();
                input.AngularImpulse[i] = ((Vector3)PendingTorque.GetValue(tag)! * _step).ToJ();
            }
            else
            {
                input.Impulse[i] = JVector.Zero;
                input.AngularImpulse[i] = JVector.Zero;
            }
        }
        for (var j = 0; j < _servos.Count; j++)
        {
            var game = _servos[j].game;
            input.Targets[j] = game.IsValid ? game.Data.TargetRelativeOrientation : _servos[j].raw.Data.TargetRelativeOrientation;
        }
    }

    /// <summary>Call right after the game's physics step: the kinematic bodies' velocities of that step, and the base of the next step's changes.</summary>
    public void CaptureAfter(StepInput input)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var game = _bodies[i].game;
            if (!game.IsValid)
            {
                continue;
            }
            _lastV[i] = game.Velocity;
            _lastW[i] = game.AngularVelocity;
            input.KinematicV[i] = game.Velocity;
            input.KinematicW[i] = game.AngularVelocity;
        }
    }

    /// <summary>Gives the copy what the game gave its world before the same step (not part of the step's time).</summary>
    public void Apply(StepInput input)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            if (!input.Live[i])
            {
                continue;
            }
            var raw = _bodies[i].raw;
            if (raw.MotionType == MotionType.Kinematic)
            {
                raw.Velocity = input.KinematicV[i];
                raw.AngularVelocity = input.KinematicW[i];
                continue;
            }
            if (!Finite(input.Dv[i]) || !Finite(input.Dw[i]) || !Finite(input.Impulse[i]) || !Finite(input.AngularImpulse[i]))
            {
                continue;
            }
            raw.Velocity += input.Dv[i];
            raw.AngularVelocity += input.Dw[i];
            if (input.Impulse[i].LengthSquared() > 0f)
            {
                raw.ApplyImpulse(input.Impulse[i]);
            }
            if (input.AngularImpulse[i].LengthSquared() > 0f)
            {
                raw.AngularVelocity += JVector.Transform(input.AngularImpulse[i], raw.Data.InverseInertiaWorld);
            }
        }
        for (var j = 0; j < _servos.Count; j++)
        {
            var q = input.Targets[j];
            if (_servos[j].raw.IsValid && float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.X * q.X + q.Y * q.Y + q.Z * q.Z + q.W * q.W > 0.5f)
            {
                _servos[j].raw.Data.TargetRelativeOrientation = q;
            }
        }

        static bool Finite(in JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    }

    /// <summary>One library step, single-threaded: the part that is timed.</summary>
    public void Step() => _world.Step(_step, false);

    /// <summary>Bodies the copy had to put back after a step left them non-finite (see <see cref="Repair"/>).</summary>
    public int Repairs { get; private set; }

    /// <summary>
    /// After a step, outside its time: a body the step left non-finite goes back to its pose
    /// before it, at rest, as the game's own guard does in its world; without it one such body
    /// would poison the copy.
    /// </summary>
    public void Repair()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var raw = _bodies[i].raw;
            ref var d = ref raw.Data;
            if (Finite(d.Position) && Finite(d.Velocity) && Finite(d.AngularVelocity)
                && float.IsFinite(d.Orientation.X) && float.IsFinite(d.Orientation.Y) && float.IsFinite(d.Orientation.Z) && float.IsFinite(d.Orientation.W))
            {
                _goodPosition[i] = d.Position;
                _goodOrientation[i] = d.Orientation;
                continue;
            }
            d.Position = _goodPosition[i];
            d.Orientation = _goodOrientation[i];
            d.Velocity = JVector.Zero;
            d.AngularVelocity = JVector.Zero;
            raw.ClearContactCache();
            foreach (var c in raw.Constraints)
            {
                c.ResetWarmStart();
            }
            Repairs++;
        }

        static bool Finite(in JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    }

    /// <summary>What the game gave its world before one step, body by body and servo by servo.</summary>
    public sealed class StepInput(int bodies, int servos)
    {
        public readonly bool[] Live = new bool[bodies];
        public readonly JVector[] Dv = new JVector[bodies];
        public readonly JVector[] Dw = new JVector[bodies];
        public readonly JVector[] Impulse = new JVector[bodies];
        public readonly JVector[] AngularImpulse = new JVector[bodies];
        public readonly JVector[] KinematicV = new JVector[bodies];
        public readonly JVector[] KinematicW = new JVector[bodies];
        public readonly JQuaternion[] Targets = new JQuaternion[servos];
    }

    public void Dispose() => _world.Dispose();

    // ---------------------------------------------------------------- the game's pending forces

    private static readonly Type PhysicsBodyType = typeof(PhysicsWorld).Assembly.GetType("Knockabout.Platform.Physics.PhysicsBody")!;
    private static readonly FieldInfo PendingForce = PhysicsBodyType.GetField("PendingForce", Internal)!;
    private static readonly FieldInfo PendingTorque = PhysicsBodyType.GetField("PendingTorque", Internal)!;
    private static readonly FieldInfo HasPending = PhysicsBodyType.GetField("HasPending", Internal)!;

    /// <summary>The force waiting on a game body for the coming step, or null.</summary>
    public static Vector3? PendingForceOf(RigidBody body) =>
        body.Tag is { } tag && PhysicsBodyType.IsInstanceOfType(tag) && (bool)HasPending.GetValue(tag)! ? (Vector3)PendingForce.GetValue(tag)! : null;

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

    private Constraint CloneConstraint(Constraint c, RigidBody a, RigidBody b)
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
        return copy;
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

        public long Calls;

        public InfoTable Infos { get; } = new();

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            Calls++;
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
