using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Enemies;

/// <summary>
/// The broken-off piece of a body part: a burst of particles where the part was and a flow that
/// keeps coming for a while, both in the enemy's colour.
/// </summary>
public sealed class SeparatedPart : Component
{
    [TemplateField] private ParticleSystem? _explosionParticle;
    [TemplateField] private ParticleSystem? _flowingParticle;

    /// <summary>The burst.</summary>
    public ParticleSystem? ExplosionParticle => _explosionParticle;

    /// <summary>The continuing flow.</summary>
    public ParticleSystem? FlowingParticle => _flowingParticle;

    /// <summary>Template wiring: the two effects.</summary>
    public void SetTemplate(ParticleSystem? explosionParticle, ParticleSystem? flowingParticle)
    {
        _explosionParticle = explosionParticle;
        _flowingParticle = flowingParticle;
    }

    /// <summary>Gives every particle effect of the burst and the flow, their descendants included, <paramref name="color"/> as their one start colour.</summary>
    public void SetParticleColor(Color color)
    {
        Paint(_explosionParticle, color);
        Paint(_flowingParticle, color);
    }

    /// <summary>Plays the burst.</summary>
    public void PlayExplosionParticle() => _explosionParticle?.Play();

    /// <summary>Plays the flow.</summary>
    public void PlayFlowingParticle() => _flowingParticle?.Play();

    private static void Paint(ParticleSystem? effect, Color color)
    {
        if (effect == null)
        {
            return;
        }
        foreach (var ps in effect.SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            ps.StartColor = color;
            // a palette would override the one colour
            ps.StartColorPalette = [];
        }
    }
}
