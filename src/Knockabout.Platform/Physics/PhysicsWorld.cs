using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Knockabout.Platform.Mathematics;

namespace Knockabout.Platform.Physics;

/// <summary>
/// The physics world of an engine (<see cref="Engine.Physics"/>): rigid bodies, colliders, joints,
/// 32 collision layers, ray casts and contact and trigger reports, over the Jitter2 library.
/// </summary>
/// <remarks>
/// <para>Each physics step, in order: transforms that game code moved are teleported into their
/// bodies, waiting forces and kinematic moves are applied, the library steps the world
/// (<see cref="SubstepCount"/> substeps of <see cref="SolverIterations"/> /
/// <see cref="RelaxationIterations"/> iterations), bodies with a non-finite state are put back to
/// their last good pose and runaway speeds are clamped, body poses are written to the transforms
/// (parents before children), then contact reports and trigger enters and exits are delivered.</para>
/// <para>Defaults: 2 substeps, iterations (6, 4), gravity (0, −9.81, 0), regular solve mode,
/// single-threaded, no sleeping, speed limits 100 m/s and 100 rad/s.</para>
/// </remarks>
public sealed partial class PhysicsWorld : IEngineSystem, IDisposable
{
    private readonly Engine _engine;
    private readonly World _world;
    private readonly List<PhysicsBody> _moving = [];
    private readonly List<PhysicsBody> _statics = [];
    private readonly List<PhysicsBody> _resetBodies = [];
    private int _solverIterations = 6;
    private int _relaxationIterations = 4;
    private int _substepCounter;
    private float _appliedStep = -1f;
    private int _appliedSubsteps = -1;
    private bool _disposed;

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _world = new World
        {
            SubstepCount = 2,
            SolverIterations = (_solverIterations, _relaxationIterations),
            AllowDeactivation = false,
            Gravity = new JVector(0f, -9.81f, 0f),
            SolveMode = SolveMode.Regular,
            // we have no triangle meshes, so the library's default edge filter would only cost time
            NarrowPhaseFilter = null,
        };
        _world.BroadPhaseFilter = new LayerFilter(this);
        _world.PostSubStep += OnPostSubStep;
        _onBeginCollide = OnBeginCollide;
        _rayPre = RayPreFilter;
        _rayCollect = RayCollectFilter;
        _rayNearest = RayNearestFilter;
        Array.Fill(_layerMatrix, uint.MaxValue);
    }

    /// <summary>Solver substeps per physics step (default 2, at least 1).</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Constraint solver iterations per substep (default 6, at least 1).</summary>
    public int SolverIterations
    {
        get => _solverIterations;
        set
        {
            _solverIterations = Math.Max(1, value);
            _world.SolverIterations = (_solverIterations, _relaxationIterations);
        }
    }

    /// <summary>Velocity relaxation iterations per substep (default 4, at least 0).</summary>
    public int RelaxationIterations
    {
        get => _relaxationIterations;
        set
        {
            _relaxationIterations = Math.Max(0, value);
            _world.SolverIterations = (_solverIterations, _relaxationIterations);
        }
    }

    /// <summary>Gravity in m/s² (default (0, −9.81, 0)).</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set
        {
            if (MathX.IsFinite(value))
            {
                _world.Gravity = value.ToJitter();
            }
        }
    }

    /// <summary>
    /// When true the solver runs in the library's deterministic mode: the same inputs give the same
    /// poses across runs, launches and thread counts, at a small cost. Default false.
    /// </summary>
    public bool Deterministic
    {
        get => _world.SolveMode == SolveMode.Deterministic;
        set => _world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>Whether the library may use its worker threads in a step (pays from about 30 ragdolls; default false).</summary>
    public bool Multithreaded { get; set; }

    /// <summary>Whether resting bodies may fall asleep (default false). Turning it off wakes every body.</summary>
    public bool AllowSleeping
    {
        get => _world.AllowDeactivation;
        set
        {
            _world.AllowDeactivation = value;
            if (!value)
            {
                foreach (var b in _moving)
                {
                    b.Native.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>Largest linear speed a body keeps after a step, m/s (default 100); faster bodies are slowed to it and logged once.</summary>
    public float MaxLinearSpeed { get; set; } = 100f;

    /// <summary>Largest angular speed a body keeps after a step, rad/s (default 100); faster spins are slowed to it without a log line.</summary>
    public float MaxAngularSpeed { get; set; } = 100f;

    /// <summary>The material of colliders without one.</summary>
    public PhysicsMaterial DefaultMaterial { get; set; } = new();

    /// <summary>Number of rigid bodies in the world.</summary>
    public int BodyCount => _moving.Count;

    /// <summary>
    /// A 64-bit FNV-1a hash of the exact bits of every rigid body's position, orientation and
    /// velocities, in the world's own body order. Two runs that simulated exactly the same thing
    /// agree on it; the cheapest way to tell that a repeatable run repeated.
    /// </summary>
    public ulong StateFingerprint()
    {
        var hash = 14695981039346656037UL;
        for (var i = 0; i < _moving.Count; i++)
        {
            ref var d = ref _moving[i].Native.Data;
            Mix(ref hash, d.Position);
            Mix(ref hash, d.Velocity);
            Mix(ref hash, d.AngularVelocity);
            var q = d.Orientation;
            Mix(ref hash, q.X);
            Mix(ref hash, q.Y);
            Mix(ref hash, q.Z);
            Mix(ref hash, q.W);
        }
        return hash;
    }

    private static void Mix(ref ulong hash, JVector v)
    {
        Mix(ref hash, v.X);
        Mix(ref hash, v.Y);
        Mix(ref hash, v.Z);
    }

    private static void Mix(ref ulong hash, float f)
    {
        var bits = (uint)BitConverter.SingleToInt32Bits(f);
        for (var i = 0; i < 4; i++)
        {
            hash ^= (byte)(bits >> (8 * i));
            hash *= 1099511628211UL;
        }
    }

    /// <summary>Number of static colliders in the world.</summary>
    public int StaticColliderCount => _statics.Count;

    /// <summary>Number of physics steps run.</summary>
    public long StepCount { get; private set; }

    internal World Native => _world;

    internal Engine Engine => _engine;

    // The length of the coming step: forces added now act over it.
    internal float StepLength => _engine.Time.PhysicsStep;

    internal float SubstepLength => (_appliedStep > 0f ? _appliedStep : StepLength) / _world.SubstepCount;

    /// <summary>Steps the world by <paramref name="stepSeconds"/> (called by the engine once per physics step, after the components' physics step).</summary>
    public void PhysicsStep(float stepSeconds)
    {
        if (_disposed || !(stepSeconds > 0f) || !float.IsFinite(stepSeconds))
        {
            return;
        }
        if (stepSeconds != _appliedStep || _world.SubstepCount != _appliedSubsteps)
        {
            ApplyStepLength(stepSeconds);
        }
        if (_waitingJoints.Count > 0)
        {
            BuildWaitingJoints();
        }
        SyncBeforeStep(stepSeconds);
        _substepCounter = 0;
        try
        {
            _world.Step(stepSeconds, Multithreaded);
        }
        catch (Exception e)
        {
            _engine.Log.ErrorOnce("physics:step", $"The physics step failed: {e}");
        }
        StepCount++;
        if (_resetBodies.Count > 0)
        {
            ResetFixedBodies();
        }
        if (_breakableJoints > 0)
        {
            CheckJointBreaks();
        }
        DeliverContacts();
        UpdateTriggers();
    }

    /// <summary>Releases the library's world.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _world.Dispose();
    }

    // ---------------------------------------------------------------- step internals

    private void ApplyStepLength(float step)
    {
        _appliedStep = step;
        _appliedSubsteps = _world.SubstepCount;
        foreach (var b in _moving)
        {
            SetDamping(b);
        }
        foreach (var j in _joints)
        {
            if (j.Servo != null)
            {
                ApplyDrive(j);
            }
        }
    }

    private void SyncBeforeStep(float step)
    {
        for (var i = 0; i < _statics.Count; i++)
        {
            var b = _statics[i];
            if (b.Transform.Version != b.Version)
            {
                TeleportNative(b);
            }
        }
        for (var i = 0; i < _moving.Count; i++)
        {
            var b = _moving[i];
            if (b.Transform.Version != b.Version)
            {
                TeleportNative(b);
            }
            if (b.IsKinematic)
            {
                if (b.HasMoveTarget || b.HasRotateTarget || b.MovedLastStep)
                {
                    KinematicMove(b, step);
                }
            }
            else if (b.HasPending)
            {
                var impulse = (b.PendingForce * step).ToJitter();
                if (impulse.LengthSquared() > 0f)
                {
                    b.Native.ApplyImpulse(impulse);
                }
                if (b.PendingTorque != Vector3.Zero)
                {
                    ApplyAngularImpulse(b, b.PendingTorque * step);
                }
                b.PendingForce = Vector3.Zero;
                b.PendingTorque = Vector3.Zero;
                b.HasPending = false;
            }
        }
    }

    // Velocities that carry a kinematic body to its target in exactly one step, so joints and
    // contacts see it move instead of jump.
    private static void KinematicMove(PhysicsBody b, float step)
    {
        var native = b.Native;
        if (!b.HasMoveTarget && !b.HasRotateTarget)
        {
            native.Velocity = JVector.Zero;
            native.AngularVelocity = JVector.Zero;
            b.MovedLastStep = false;
            return;
        }
        var current = native.Data.Orientation.ToNumerics();
        var targetRotation = b.HasRotateTarget ? b.RotateTarget : current;
        var angular = Vector3.Zero;
        if (b.HasRotateTarget)
        {
            var dq = Quaternion.Normalize(targetRotation * Quaternion.Conjugate(current));
            if (dq.W < 0f)
            {
                dq = -dq;
            }
            var s = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
            if (s > 1e-9f)
            {
                var angle = 2f * MathF.Atan2(s, dq.W);
                angular = new Vector3(dq.X, dq.Y, dq.Z) * (angle / (s * step));
            }
        }
        b.GetOriginPose(out var origin, out _);
        var targetOrigin = b.HasMoveTarget ? b.MoveTarget : origin;
        var targetCenter = b.SimulatedPositionFor(targetOrigin, targetRotation);
        native.Velocity = ((targetCenter - native.Data.Position.ToNumerics()) / step).ToJitter();
        native.AngularVelocity = angular.ToJitter();
        b.HasMoveTarget = false;
        b.HasRotateTarget = false;
        b.MovedLastStep = true;
    }

    private void OnPostSubStep(TimeStep timeStep)
    {
        if (_contactCount > 0)
        {
            AccumulateContactImpulses();
        }
        if (++_substepCounter >= timeStep.SubstepCount)
        {
            // after the last substep and before the library refits its tree, so a non-finite
            // pose never reaches the broad phase; the poses are final here, so they are written
            // to the transforms in the same pass
            GuardAndWriteBack();
        }
    }

    private void GuardAndWriteBack()
    {
        var maxLinear = MaxLinearSpeed;
        var maxAngular = MaxAngularSpeed;
        var maxLinear2 = maxLinear * maxLinear;
        var maxAngular2 = maxAngular * maxAngular;
        for (var i = 0; i < _moving.Count; i++)
        {
            var b = _moving[i];
            ref var d = ref b.Native.Data;
            if (!PhysicsMath.IsFinite(d.Position) || !PhysicsMath.IsFinite(d.Orientation) || !PhysicsMath.IsFinite(d.Velocity) || !PhysicsMath.IsFinite(d.AngularVelocity))
            {
                d.Position = b.LastGoodPosition;
                d.Orientation = b.LastGoodOrientation;
                d.Velocity = JVector.Zero;
                d.AngularVelocity = JVector.Zero;
                d.DeltaVelocity = JVector.Zero;
                d.DeltaAngularVelocity = JVector.Zero;
                b.NeedsReset = true;
                _resetBodies.Add(b);
                if (!b.LoggedNonFinite)
                {
                    b.LoggedNonFinite = true;
                    _engine.Log.ErrorOnce($"physics:nan:{b.Id}", $"RigidBody '{b.Transform.SceneObject.Name}' reached a non-finite state; reset to its last good pose with zero velocity");
                }
                WriteBack(b, ref d);
                continue;
            }
            var v2 = d.Velocity.LengthSquared();
            var w2 = d.AngularVelocity.LengthSquared();
            // a fast spin is only limited (a small body may well spin that fast); a body flying off
            // faster than anything in play means the solve went wrong, which is worth a line
            if (w2 > maxAngular2)
            {
                d.AngularVelocity *= maxAngular / MathF.Sqrt(w2);
            }
            if (v2 > maxLinear2)
            {
                d.Velocity *= maxLinear / MathF.Sqrt(v2);
                if (!b.LoggedRunaway)
                {
                    b.LoggedRunaway = true;
                    _engine.Log.ErrorOnce($"physics:runaway:{b.Id}", $"RigidBody '{b.Transform.SceneObject.Name}' ran away ({MathF.Sqrt(v2):F0} m/s, {MathF.Sqrt(w2):F0} rad/s); its speed was clamped");
                }
            }
            WriteBack(b, ref d);
        }
    }

    // A body the guard reset may still hold poisoned contact and joint impulses: drop them.
    private void ResetFixedBodies()
    {
        foreach (var b in _resetBodies)
        {
            b.NeedsReset = false;
            if (!b.Native.IsValid)
            {
                continue;
            }
            b.Native.ClearContactCache();
            foreach (var c in b.Native.Constraints)
            {
                c.ResetWarmStart();
            }
        }
        _resetBodies.Clear();
    }

    // Bodies come in depth order, so a parent's transform is written before its children's.
    private static void WriteBack(PhysicsBody b, ref RigidBodyData d)
    {
        var t = b.Transform;
        if (d.Position.X == b.LastGoodPosition.X && d.Position.Y == b.LastGoodPosition.Y && d.Position.Z == b.LastGoodPosition.Z
            && d.Orientation.X == b.LastGoodOrientation.X && d.Orientation.Y == b.LastGoodOrientation.Y
            && d.Orientation.Z == b.LastGoodOrientation.Z && d.Orientation.W == b.LastGoodOrientation.W
            && t.Version == b.Version)
        {
            return; // did not move, nor did a parent move it
        }
        b.GetOriginPose(out var position, out var rotation);
        t.SetPositionAndRotation(position, rotation);
        b.Version = t.Version;
        b.LastGoodPosition = d.Position;
        b.LastGoodOrientation = d.Orientation;
    }

    internal void TeleportNative(PhysicsBody b)
    {
        var t = b.Transform;
        var rotation = t.Rotation;
        var position = t.Position;
        var native = b.Native;
        var q = rotation.ToJitter();
        var p = b.SimulatedPositionFor(position, rotation).ToJitter();
        native.Orientation = q;
        native.Position = p;
        b.Version = t.Version;
        b.LastGoodPosition = p;
        b.LastGoodOrientation = q;
    }

    internal void Teleport(PhysicsBody? b)
    {
        if (b != null)
        {
            TeleportNative(b);
        }
    }

    internal void ApplyAngularImpulse(PhysicsBody b, Vector3 angularImpulse)
    {
        var native = b.Native;
        ref var d = ref native.Data;
        var dw = JVector.Transform(angularImpulse.ToJitter(), d.InverseInertiaWorld);
        native.AngularVelocity = d.AngularVelocity + dw;
        if (!native.IsActive)
        {
            native.SetActivationState(true);
        }
    }

    internal Vector3 InertiaTimes(PhysicsBody b, Vector3 v)
    {
        var inverse = b.Native.Data.InverseInertiaWorld;
        return JSymmetricMatrix.Inverse(inverse, out var inertia) ? JVector.Transform(v.ToJitter(), inertia).ToNumerics() : Vector3.Zero;
    }

    internal static MotionAxes AllowedMotionOf(RigidBodyConstraints c)
    {
        var frozen = (int)(c & RigidBodyConstraints.FreezeAll);
        // our flags use the library's bit order: position X, Y, Z, then rotation X, Y, Z
        return (MotionAxes)((int)MotionAxes.All & ~frozen);
    }
}
