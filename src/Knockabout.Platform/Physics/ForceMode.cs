namespace Knockabout.Platform.Physics;

/// <summary>How <see cref="RigidBody.AddForce(System.Numerics.Vector3, ForceMode)"/> and its siblings read their vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons (torque in N·m), acting over the next physics step; depends on mass.</summary>
    Force,

    /// <summary>An acceleration in m/s² (angular: rad/s²), acting over the next physics step; ignores mass.</summary>
    Acceleration,

    /// <summary>An impulse in N·s (angular: N·m·s), applied at once; depends on mass.</summary>
    Impulse,

    /// <summary>A change of velocity in m/s (angular: rad/s), applied at once; ignores mass.</summary>
    VelocityChange,
}
