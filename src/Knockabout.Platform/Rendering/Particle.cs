using System.Numerics;
using Knockabout.Platform.Mathematics;

namespace Knockabout.Platform.Rendering;

/// <summary>One live particle of a <see cref="ParticleSystem"/>, as the renderer reads it.</summary>
public struct Particle
{
    /// <summary>Position in the system's simulation space (see <see cref="ParticleSystem.SimulationToWorld"/>).</summary>
    public Vector3 Position;

    /// <summary>Velocity in the simulation space, units per second.</summary>
    public Vector3 Velocity;

    /// <summary>The colour now: the start colour tinted along the lifetime.</summary>
    public Color Color;

    /// <summary>The colour it was born with.</summary>
    public Color StartColor;

    /// <summary>Width now, in world units.</summary>
    public float Size;

    /// <summary>Width it was born with.</summary>
    public float StartSize;

    /// <summary>Turn in the view plane, degrees.</summary>
    public float Rotation;

    /// <summary>Spin, degrees per second.</summary>
    public float AngularVelocity;

    /// <summary>Seconds lived.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;
}
