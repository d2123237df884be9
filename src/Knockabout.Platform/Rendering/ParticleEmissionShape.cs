namespace Knockabout.Platform.Rendering;

/// <summary>Where a <see cref="ParticleSystem"/>'s particles start and which way they fly.</summary>
public enum ParticleEmissionShape
{
    /// <summary>From the object's position, in every direction.</summary>
    Point,

    /// <summary>From inside a ball of <see cref="ParticleSystem.ShapeRadius"/>, outward from its centre.</summary>
    Sphere,

    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/> across the object's forward, within <see cref="ParticleSystem.ConeAngle"/> of forward.</summary>
    Cone,

    /// <summary>From inside the upper half of a ball of <see cref="ParticleSystem.ShapeRadius"/>, outward and up along the object's up.</summary>
    Hemisphere,
}
