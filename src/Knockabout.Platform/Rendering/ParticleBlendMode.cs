namespace Knockabout.Platform.Rendering;

/// <summary>How particles mix with what is behind them.</summary>
public enum ParticleBlendMode
{
    /// <summary>Covers by the colour's alpha (smoke, dust, confetti); drawn far to near.</summary>
    Alpha,

    /// <summary>Adds light (sparks, fire, glints); the colour's alpha scales how much.</summary>
    Additive,
}
