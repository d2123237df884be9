using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Physics;

/// <summary>
/// A simulated body. Its colliders are the colliders on its object and on descendants without a
/// body of their own. Each physics step the world writes the body's pose to the transform; a
/// transform that game code moves between steps is teleported there. The body joins the world when
/// the component is enabled and leaves it when disabled or destroyed.
/// </summary>
/// <remarks>
/// Mass is explicit; the inertia comes from the non-trigger colliders (uniform density) scaled to
/// that mass, and the simulation turns the body about the colliders' centre of mass. Velocities
/// are world space: metres per second and radians per second.
/// </remarks>
public sealed class RigidBody : Component
{
    /// <summary>Mass in kilograms (default 1); must be positive.</summary>
    [field: TemplateField]
    public float Mass
    {
        get;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Refuse(nameof(Mass));
                return;
            }
            field = value;
            if (Body != null)
            {
                World!.UpdateMassProperties(Body);
            }
        }
    } = 1f;

    /// <summary>Linear drag per second (default 0): each step velocity is divided by (1 + drag · step).</summary>
    [field: TemplateField]
    public float Drag
    {
        get;
        set
        {
            field = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            World?.ApplyDamping(this);
        }
    }

    /// <summary>Angular drag per second (default 0.05), applied like <see cref="Drag"/>.</summary>
    [field: TemplateField]
    public float AngularDrag
    {
        get;
        set
        {
            field = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            World?.ApplyDamping(this);
        }
    } = 0.05f;

    /// <summary>A kinematic body is moved by game code (<see cref="MovePosition"/>, <see cref="Velocity"/>), pushes dynamic bodies and is not pushed back.</summary>
    [field: TemplateField]
    public bool IsKinematic
    {
        get;
        set
        {
            if (field == value)
            {
                return;
            }
            field = value;
            World?.ApplyMotionType(this);
        }
    }

    /// <summary>Whether the world's gravity pulls this body (default true).</summary>
    [field: TemplateField]
    public bool UseGravity
    {
        get;
        set
        {
            field = value;
            if (Body != null)
            {
                Body.Native.AffectedByGravity = value;
            }
        }
    } = true;

    /// <summary>World axes the body may not move along or turn about.</summary>
    [field: TemplateField]
    public RigidBodyConstraints Constraints
    {
        get;
        set
        {
            field = value & RigidBodyConstraints.FreezeAll;
            if (Body != null)
            {
                Body.Native.AllowedMotion = PhysicsWorld.AllowedMotionOf(field);
            }
        }
    }

    /// <summary>Bodies sharing the same non-zero group never collide with each other (the limbs of one ragdoll).</summary>
    [field: TemplateField]
    public int SelfCollisionGroup
    {
        get;
        set
        {
            field = value;
            World?.BodyFilterChanged(this);
        }
    }

    /// <summary>When false the body's colliders touch nothing and enter no trigger (default true).</summary>
    [field: TemplateField]
    public bool DetectCollisions
    {
        get;
        set
        {
            field = value;
            World?.BodyFilterChanged(this);
        }
    } = true;

    /// <summary>Continuous collision detection against fast tunnelling (costs extra; default off).</summary>
    [field: TemplateField]
    public bool ContinuousCollision
    {
        get;
        set
        {
            field = value;
            if (Body != null)
            {
                Body.Native.EnableCcd = value;
            }
        }
    }

    private readonly int _serial = PhysicsMath.NextSerial();

    internal PhysicsWorld? World { get; private set; }

    internal PhysicsBody? Body;

    // While disabled: the body it had, parked in the world for the next enable.
    internal PhysicsBody? Parked;

    /// <summary>True while the body is in the physics world.</summary>
    public bool IsInWorld => Body != null;

    /// <summary>World position of the object (its transform origin); setting it teleports the body.</summary>
    public Vector3 Position
    {
        get
        {
            if (Body == null || Moved)
            {
                return Transform.Position;
            }
            Body.GetOriginPose(out var p, out _);
            return p;
        }
        set
        {
            if (!MathX.IsFinite(value))
            {
                Refuse(nameof(Position));
                return;
            }
            Transform.Position = value;
            World?.Teleport(Body);
        }
    }

    /// <summary>World rotation; setting it teleports the body.</summary>
    public Quaternion Rotation
    {
        get => Body == null || Moved ? Transform.Rotation : Body.Native.Data.Orientation.ToNumerics();
        set
        {
            if (!MathX.IsFinite(value) || value.LengthSquared() < 1e-12f)
            {
                Refuse(nameof(Rotation));
                return;
            }
            Transform.Rotation = value;
            World?.Teleport(Body);
        }
    }

    /// <summary>Velocity of the centre of mass, m/s in world space.</summary>
    public Vector3 Velocity
    {
        get => Body == null ? Vector3.Zero : Body.Native.Data.Velocity.ToNumerics();
        set
        {
            if (!MathX.IsFinite(value))
            {
                Refuse(nameof(Velocity));
                return;
            }
            if (Body != null)
            {
                Body.Native.Velocity = value.ToJitter();
                Body.MovedLastStep = false;
            }
        }
    }

    /// <summary>Angular velocity in radians per second, world space (axis × speed).</summary>
    public Vector3 AngularVelocity
    {
        get => Body == null ? Vector3.Zero : Body.Native.Data.AngularVelocity.ToNumerics();
        set
        {
            if (!MathX.IsFinite(value))
            {
                Refuse(nameof(AngularVelocity));
                return;
            }
            if (Body != null)
            {
                Body.Native.AngularVelocity = value.ToJitter();
                Body.MovedLastStep = false;
            }
        }
    }

    /// <summary>The centre of mass relative to the object's origin, in its rotated (unscaled) frame.</summary>
    public Vector3 CenterOfMass => Body?.CenterOfMass ?? Vector3.Zero;

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Body == null ? Transform.Position
        : Moved ? Body.SimulatedPositionFor(Transform.Position, Transform.Rotation)
        : Body.Native.Data.Position.ToNumerics();

    // Game code moved the transform since the last step: it wins until the next step teleports the body.
    private bool Moved => Body!.Transform.Version != Body.Version;

    /// <summary>True while the body sleeps (only when <see cref="PhysicsWorld.AllowSleeping"/> is on).</summary>
    public bool IsSleeping => Body != null && !Body.Native.IsActive;

    /// <summary>Puts the body to sleep at the next step.</summary>
    public void Sleep() => Body?.Native.SetActivationState(false);

    /// <summary>Wakes the body at the next step.</summary>
    public void WakeUp() => Body?.Native.SetActivationState(true);

    /// <summary>Adds a force, acceleration, impulse or velocity change (see <see cref="ForceMode"/>) at the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!MathX.IsFinite(force))
        {
            Refuse(nameof(AddForce));
            return;
        }
        if (Body == null || Body.IsKinematic)
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Acceleration:
                // turned into one impulse right before the step, so the force acts in the coming step
                Body.PendingForce += mode == ForceMode.Force ? force : force * Mass;
                Body.HasPending = true;
                break;
            default:
                var impulse = (mode == ForceMode.Impulse ? force : force * Mass).ToJitter();
                Body.Native.ApplyImpulse(impulse);
                break;
        }
    }

    /// <summary>Adds a force given in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Adds a torque (N·m, or its <see cref="ForceMode"/> counterpart) in world space.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!MathX.IsFinite(torque))
        {
            Refuse(nameof(AddTorque));
            return;
        }
        if (Body == null || Body.IsKinematic)
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                Body.PendingTorque += torque;
                Body.HasPending = true;
                break;
            case ForceMode.Acceleration:
                Body.PendingTorque += World!.InertiaTimes(Body, torque);
                Body.HasPending = true;
                break;
            case ForceMode.Impulse:
                World!.ApplyAngularImpulse(Body, torque);
                break;
            default:
                World!.ApplyAngularImpulse(Body, World.InertiaTimes(Body, torque));
                break;
        }
    }

    /// <summary>Adds a torque given in the body's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Adds a force at a world point: the force at the centre of mass plus the torque it makes about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!MathX.IsFinite(force) || !MathX.IsFinite(position))
        {
            Refuse(nameof(AddForceAtPosition));
            return;
        }
        if (Body == null || Body.IsKinematic)
        {
            return;
        }
        AddForce(force, mode);
        var torque = Vector3.Cross(position - WorldCenterOfMass, force);
        if (mode == ForceMode.Acceleration || mode == ForceMode.VelocityChange)
        {
            // mass-free modes: the torque of the same force on a body of this mass
            torque *= Mass;
            mode = mode == ForceMode.Acceleration ? ForceMode.Force : ForceMode.Impulse;
        }
        AddTorque(torque, mode);
    }

    /// <summary>The velocity of the body's material at a world point (m/s).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>
    /// Moves a kinematic body so it arrives at <paramref name="position"/> at the end of the next
    /// step, by giving it the velocity that gets it there: joints follow and dynamic bodies in the
    /// way are pushed. A dynamic body is teleported instead.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!MathX.IsFinite(position))
        {
            Refuse(nameof(MovePosition));
            return;
        }
        if (Body == null || !Body.IsKinematic)
        {
            Position = position;
            return;
        }
        Body.MoveTarget = position;
        Body.HasMoveTarget = true;
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> over the next step (see <see cref="MovePosition"/>); a dynamic body is turned at once.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!MathX.IsFinite(rotation) || rotation.LengthSquared() < 1e-12f)
        {
            Refuse(nameof(MoveRotation));
            return;
        }
        if (Body == null || !Body.IsKinematic)
        {
            Rotation = rotation;
            return;
        }
        Body.RotateTarget = Quaternion.Normalize(rotation);
        Body.HasRotateTarget = true;
    }

    /// <summary>Adds the body to the physics world.</summary>
    protected internal override void OnEnable()
    {
        World = Engine.Physics;
        World.AddBody(this);
    }

    /// <summary>Removes the body from the physics world.</summary>
    protected internal override void OnDisable() => World?.RemoveBody(this);

    /// <summary>Releases what the world kept for the body while it was disabled.</summary>
    protected internal override void OnDestroy() => World?.DiscardParked(this);

    private void Refuse(string what)
    {
        var log = EngineOrNull?.Log;
        log?.ErrorOnce($"physics:refused:{_serial}:{what}",
            $"RigidBody '{Name}' refused a non-finite or invalid {what}");
    }
}
