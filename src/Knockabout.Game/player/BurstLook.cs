using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;

namespace Knockabout.Game.Player;

/// <summary>How one burst of particles looks (a weapon's sparks, the purchase confetti): content data.</summary>
/// <param name="Count">Particles per burst.</param>
/// <param name="Size">Width at birth, metres.</param>
/// <param name="Speed">Speed at birth, metres per second.</param>
/// <param name="Lifetime">Seconds each particle lives.</param>
/// <param name="Colors">The colours a particle is drawn from, one picked at random each.</param>
public sealed record BurstLook(int Count, FloatRange Size, FloatRange Speed, FloatRange Lifetime, IReadOnlyList<Color> Colors);
