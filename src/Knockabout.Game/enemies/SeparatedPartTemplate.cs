using System.Numerics;
using Knockabout.Game.Level;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Enemies;

/// <summary>
/// Builds the broken-off piece of an enemy kind: a <see cref="SeparatedPart"/> with its burst
/// (chunks, and a puff that starts with it) and its flow, in the kind's colour; the optional
/// <c>burst</c> object of the enemy file sets the chunks' count, speed and size.
/// </summary>
internal static class SeparatedPartTemplate
{
    /// <summary>Name of the piece's template.</summary>
    public const string Name = "SeparatedPart";

    /// <summary>The piece in <paramref name="color"/>: a burst of spinning chunks over a soft puff, then a short spurt that falls away.</summary>
    public static SeparatedPart Build(Color color, BurstDef burst)
    {
        var (count, speed, size) = (burst.Count, burst.Speed, burst.Size);

        var template = SceneObject.CreateTemplate(Name);
        var part = template.AddComponent<SeparatedPart>();

        var explosion = Particles(template, "Explosion", color, playOnEnable: false);
        explosion.Duration = 0.2f;
        explosion.Bursts = [new ParticleBurst(0f, count)];
        explosion.MaxParticles = count;
        explosion.StartLifetime = new FloatRange(0.55f, 0.95f);
        explosion.StartSpeed = new FloatRange(speed.X, speed.Y);
        explosion.StartSize = new FloatRange(size.X, size.Y);
        explosion.AngularVelocity = new FloatRange(-540f, 540f);
        explosion.Shape = ParticleShape.Square;
        explosion.GravityModifier = 1.3f;
        explosion.Drag = 1.2f;
        explosion.EmissionShape = ParticleEmissionShape.Sphere;
        explosion.ShapeRadius = 0.3f;
        explosion.EndSize = 0.35f;
        explosion.EndTint = new Color(0.55f, 0.55f, 0.55f, 0f);

        // a soft puff under the chunks, started with the burst (it plays when the piece appears)
        var puff = Particles(explosion.SceneObject, "Puff", color, playOnEnable: true);
        puff.Duration = 0.1f;
        puff.Bursts = [new ParticleBurst(0f, 12)];
        puff.MaxParticles = 12;
        puff.StartLifetime = new FloatRange(0.3f, 0.5f);
        puff.StartSpeed = new FloatRange(0.8f, 2.2f);
        puff.StartSize = new FloatRange(0.35f, 0.6f);
        puff.Drag = 3f;
        puff.EmissionShape = ParticleEmissionShape.Sphere;
        puff.ShapeRadius = 0.2f;
        puff.EndSize = 1.8f;
        puff.EndTint = new Color(1f, 1f, 1f, 0f);

        var flow = Particles(template, "Flow", color, playOnEnable: false);
        flow.Duration = 2.2f;
        flow.EmissionRate = 30f;
        flow.MaxParticles = 60;
        flow.StartLifetime = new FloatRange(0.45f, 0.75f);
        flow.StartSpeed = new FloatRange(1.5f, 3f);
        flow.StartSize = new FloatRange(0.07f, 0.13f);
        flow.GravityModifier = 1f;
        flow.EmissionShape = ParticleEmissionShape.Hemisphere;
        flow.ShapeRadius = 0.06f;
        flow.EndSize = 0.5f;
        flow.EndTint = new Color(0.6f, 0.6f, 0.6f, 0f);

        part.SetTemplate(explosion, flow);
        return part;
    }

    private static ParticleSystem Particles(SceneObject parent, string name, Color color, bool playOnEnable)
    {
        var ps = parent.CreateChild(name).AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.PlayOnEnable = playOnEnable;
        ps.EmissionRate = 0f;
        ps.StartColor = color;
        ps.StartRotation = new FloatRange(0f, 360f);
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.BlendMode = ParticleBlendMode.Alpha;
        ps.Shape = ParticleShape.SoftCircle;
        return ps;
    }
}
