namespace Knockabout.Platform.Audio;

/// <summary>The shapes <see cref="Synth.Oscillator"/> can make.</summary>
public enum Waveform
{
    /// <summary>A pure tone.</summary>
    Sine,

    /// <summary>Odd harmonics falling off fast: soft, flute-like.</summary>
    Triangle,

    /// <summary>Every harmonic: bright, buzzy (band-limited).</summary>
    Saw,

    /// <summary>Odd harmonics: hollow, reedy (band-limited).</summary>
    Square,
}
