namespace Knockabout.Platform.Physics;

/// <summary>
/// Surface properties of a collider. Two touching colliders use the average of their friction
/// and of their bounciness. A material is shared by reference between a template and its copies.
/// </summary>
public sealed class PhysicsMaterial
{
    /// <summary>Coulomb friction coefficient (0 = ice); default 0.6, which keeps a ragdoll from skating on the ground.</summary>
    public float Friction = 0.6f;

    /// <summary>Restitution, 0 (no bounce) to 1 (elastic); default 0.</summary>
    public float Bounciness;

    /// <summary>Creates a material with the default values.</summary>
    public PhysicsMaterial()
    {
    }

    /// <summary>Creates a material.</summary>
    public PhysicsMaterial(float friction, float bounciness)
    {
        Friction = friction;
        Bounciness = bounciness;
    }
}
