namespace Knockabout.Platform.Rendering;

/// <summary>A number of particles a <see cref="ParticleSystem"/> emits at once at a moment of its cycle.</summary>
/// <param name="Time">Seconds into the cycle, in [0, <see cref="ParticleSystem.Duration"/>).</param>
/// <param name="Count">How many particles.</param>
public readonly record struct ParticleBurst(float Time, int Count);
