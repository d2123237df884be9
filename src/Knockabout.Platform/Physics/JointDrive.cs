namespace Knockabout.Platform.Physics;

/// <summary>
/// The angular drive of a <see cref="ConfigurableJoint"/>: an implicit spring and damper pulling
/// the body toward its target rotation, with a torque cap.
/// </summary>
/// <remarks>
/// The drive is solved as a soft constraint on the three-axis angle error θ (radians): it acts
/// like the torque <c>PositionSpring·θ − PositionDamper·ω</c>, clamped to
/// <see cref="MaximumForce"/>, but integrated implicitly, so any spring is stable. With step h,
/// substep hₛ = h / substeps, spring k and damper c, the library servo gets
/// <c>Softness = 1 / (c + hₛ·k)</c>, <c>Bias = 2·h·k / (c + hₛ·k)</c> (its bias reads half
/// angles per step) and <c>MaximumTorque = MaximumForce</c>. A zero maximum force, or a zero
/// spring with a zero damper, turns the drive off.
/// </remarks>
public struct JointDrive
{
    /// <summary>Spring stiffness in N·m per radian of error; higher is stiffer.</summary>
    public float PositionSpring;

    /// <summary>Damping in N·m·s per radian of relative angular speed.</summary>
    public float PositionDamper;

    /// <summary>The most torque the drive may apply, in N·m; 0 means no drive.</summary>
    public float MaximumForce;

    /// <summary>Creates a drive.</summary>
    public JointDrive(float positionSpring, float positionDamper, float maximumForce = float.MaxValue)
    {
        PositionSpring = positionSpring;
        PositionDamper = positionDamper;
        MaximumForce = maximumForce;
    }

    /// <summary>True when the drive applies any torque.</summary>
    public readonly bool IsActive => MaximumForce > 0f && (PositionSpring > 0f || PositionDamper > 0f);
}
