namespace Knockabout.Platform.Rendering;

/// <summary>Whether live particles stay where they were emitted or move with their system's object.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Particles live in the world: a moving emitter leaves a trail.</summary>
    World,

    /// <summary>Particles live in the object's space (its position and rotation, not its scale) and move with it.</summary>
    Local,
}
