using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Physics;

/// <summary>
/// A joint between the <see cref="RigidBody"/> on this object and <see cref="ConnectedBody"/> (or
/// the world): a ball socket at <see cref="Anchor"/>, an angular drive toward
/// <see cref="TargetRotation"/>, and optional swing and twist limits.
/// </summary>
/// <remarks>
/// The drive chases the body's local rotation <c>startLocalRotation × inverse(TargetRotation)</c>,
/// where startLocalRotation is the body's rotation relative to the connected body (or to the world)
/// when the joint was created; an identity target holds the start pose. Disabling or destroying
/// the component removes the joint; enabling it again, or changing <see cref="ConnectedBody"/>,
/// creates it anew from the pose at that moment.
/// </remarks>
public sealed class ConfigurableJoint : Component
{
    /// <summary>The other body, or null to join the body to the world.</summary>
    [field: TemplateField]
    public RigidBody? ConnectedBody
    {
        get;
        set
        {
            if (field == value)
            {
                return;
            }
            field = value;
            Rebuild();
        }
    }

    /// <summary>The joint point in this object's local space (default the origin).</summary>
    [field: TemplateField]
    public Vector3 Anchor
    {
        get;
        set
        {
            field = value;
            Rebuild();
        }
    }

    /// <summary>When false there is no ball socket: only the drive and the limits act (e.g. an upright drive on a hip joined to the world). Default true.</summary>
    [field: TemplateField]
    public bool LinearLocked
    {
        get;
        set
        {
            if (field == value)
            {
                return;
            }
            field = value;
            Rebuild();
        }
    } = true;

    /// <summary>The angular drive (see <see cref="JointDrive"/> for how it maps to the solver). Default: off.</summary>
    [field: TemplateField]
    public JointDrive AngularDrive
    {
        get;
        set
        {
            field = value;
            if (Servo != null)
            {
                World?.ApplyDrive(this);
            }
        }
    }

    /// <summary>The rotation the drive aims for, relative to the start pose (identity holds the start pose).</summary>
    [field: TemplateField]
    public Quaternion TargetRotation
    {
        get;
        set
        {
            if (!MathX.IsFinite(value) || value.LengthSquared() < 1e-12f)
            {
                EngineOrNull?.Log.ErrorOnce($"physics:joint-target:{_serial}",
                    $"ConfigurableJoint on '{Name}' refused a non-finite target rotation");
                return;
            }
            field = Quaternion.Normalize(value);
            if (Servo != null)
            {
                ApplyTarget();
            }
        }
    } = Quaternion.Identity;

    /// <summary>Whether the swing and twist limits apply (default false).</summary>
    [field: TemplateField]
    public bool LimitsEnabled
    {
        get;
        set
        {
            field = value;
            Rebuild();
        }
    }

    /// <summary>The twist axis in this object's local space (default +Y); swing is measured from it.</summary>
    [field: TemplateField]
    public Vector3 Axis
    {
        get;
        set
        {
            field = value;
            Rebuild();
        }
    } = Vector3.UnitY;

    /// <summary>Largest swing of <see cref="Axis"/> away from its start direction, in degrees (0 &lt; limit &lt; 180; default 60).</summary>
    [field: TemplateField]
    public float SwingLimit
    {
        get;
        set
        {
            field = value;
            Rebuild();
        }
    } = 60f;

    /// <summary>Smallest twist about <see cref="Axis"/> from the start pose, in degrees (default −45).</summary>
    [field: TemplateField]
    public float LowTwistLimit
    {
        get;
        set
        {
            field = value;
            Rebuild();
        }
    } = -45f;

    /// <summary>Largest twist about <see cref="Axis"/> from the start pose, in degrees (default 45).</summary>
    [field: TemplateField]
    public float HighTwistLimit
    {
        get;
        set
        {
            field = value;
            Rebuild();
        }
    } = 45f;

    /// <summary>The ball socket breaks when it has to pull harder than this, in newtons (default: never).</summary>
    [field: TemplateField]
    public float BreakForce
    {
        get;
        set
        {
            field = float.IsNaN(value) ? float.PositiveInfinity : value;
            World?.BreakForceChanged(this);
        }
    } = float.PositiveInfinity;

    /// <summary>True while the joint's constraints are in the physics world.</summary>
    public bool IsConnected => Servo != null;

    /// <summary>True once the joint broke under <see cref="BreakForce"/>; it stays off until the component is enabled again.</summary>
    public bool IsBroken { get; internal set; }

    /// <summary>The ball socket's pull in the last step, in newtons (0 when not connected).</summary>
    public float CurrentForce => Socket == null || World == null ? 0f : Socket.Impulse.Length() / World.SubstepLength;

    private readonly int _serial = PhysicsMath.NextSerial();

    internal PhysicsWorld? World { get; private set; }

    internal PhysicsBody? OwnBody;
    internal PhysicsBody? OtherBody;
    internal BallSocket? Socket;
    internal AngularServo? Servo;
    internal ConeLimit? Cone;
    internal TwistAngle? Twist;
    internal Quaternion StartRelative = Quaternion.Identity;

    /// <summary>Creates the joint (at once when both bodies are in the world, else as soon as they are).</summary>
    protected internal override void OnEnable()
    {
        IsBroken = false;
        World = Engine.Physics;
        World.AddJoint(this);
    }

    /// <summary>Removes the joint.</summary>
    protected internal override void OnDisable() => World?.RemoveJoint(this);

    internal void ApplyTarget()
    {
        // written into the servo's data: the property would reset warm starting on every write
        ref var data = ref Servo!.Data;
        data.TargetRelativeOrientation = Quaternion.Normalize(StartRelative * Quaternion.Conjugate(TargetRotation)).ToJitter();
    }

    internal bool Registered;
    internal bool CountedBreakable;

    private void Rebuild()
    {
        if (Registered && !IsBroken)
        {
            World?.RebuildJoint(this);
        }
    }
}
