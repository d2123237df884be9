namespace Knockabout.Platform.Physics;

/// <summary>The local axis a <see cref="CapsuleCollider"/> runs along.</summary>
public enum CapsuleDirection
{
    /// <summary>Along the local X axis.</summary>
    X,

    /// <summary>Along the local Y axis (the default).</summary>
    Y,

    /// <summary>Along the local Z axis.</summary>
    Z,
}
