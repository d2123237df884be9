namespace Knockabout.Platform.Audio;

/// <summary>The responses of <see cref="Biquad"/>.</summary>
public enum FilterKind
{
    /// <summary>Passes what is below the cutoff.</summary>
    LowPass,

    /// <summary>Passes what is above the cutoff.</summary>
    HighPass,

    /// <summary>Passes a band around the cutoff (peak gain 1).</summary>
    BandPass,
}
