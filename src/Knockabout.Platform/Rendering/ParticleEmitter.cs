using System.Numerics;
using Knockabout.Platform.Mathematics;

namespace Knockabout.Platform.Rendering;

/// <summary>Start points and directions of the emission shapes, in the emitter's own space.</summary>
internal static class ParticleEmitter
{
    /// <summary>A start offset and a unit direction for one particle.</summary>
    public static void Sample(ParticleEmissionShape shape, float radius, float coneAngle, RandomSource random, out Vector3 offset, out Vector3 direction)
    {
        switch (shape)
        {
            case ParticleEmissionShape.Cone:
            {
                // uniform over the cap of the cone, so the spray has no dense core
                var half = Math.Clamp(coneAngle, 0f, 180f) * MathX.Deg2Rad;
                var cos = 1f - random.Value * (1f - MathF.Cos(half));
                var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
                var turn = random.Value * MathF.Tau;
                direction = new Vector3(sin * MathF.Cos(turn), sin * MathF.Sin(turn), cos);
                var disc = radius > 0f ? random.InsideUnitCircle() * radius : Vector2.Zero;
                offset = new Vector3(disc.X, disc.Y, 0f);
                return;
            }
            case ParticleEmissionShape.Sphere:
            case ParticleEmissionShape.Hemisphere:
            {
                direction = random.OnUnitSphere();
                if (shape == ParticleEmissionShape.Hemisphere)
                {
                    direction.Y = MathF.Abs(direction.Y);
                }
                offset = radius > 0f ? direction * (radius * MathF.Cbrt(random.Value)) : Vector3.Zero;
                return;
            }
            default:
                direction = random.OnUnitSphere();
                offset = Vector3.Zero;
                return;
        }
    }
}
