namespace Knockabout.Platform.Rendering;

/// <summary>What one particle looks like.</summary>
public enum ParticleShape
{
    /// <summary>A round spot fading to its rim.</summary>
    SoftCircle,

    /// <summary>A flat square that turns with its rotation (confetti).</summary>
    Square,

    /// <summary>An upright plus sign with rounded arms (heals, pick-ups); its rotation is ignored.</summary>
    Plus,
}
