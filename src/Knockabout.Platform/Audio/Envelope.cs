namespace Knockabout.Platform.Audio;

/// <summary>
/// A gain over time: a linear attack, a hold at full level, an exponential decay toward the
/// sustain level, and after the gate (note off) an exponential release. Decay and release are
/// time constants: the level falls to about 37 % of the way in that many seconds.
/// </summary>
/// <param name="Attack">Seconds from 0 to full level (0: starts at full level).</param>
/// <param name="Hold">Seconds at full level after the attack.</param>
/// <param name="Decay">Time constant of the fall toward <paramref name="Sustain"/> (0: drops at once).</param>
/// <param name="Sustain">Level held until the gate, 0..1 (0 for percussive sounds).</param>
/// <param name="Release">Time constant of the fall after the gate (0: silent at once).</param>
public readonly record struct Envelope(float Attack, float Hold, float Decay, float Sustain, float Release)
{
    /// <summary>A hit: up in <paramref name="attack"/>, held <paramref name="hold"/>, then an exponential fall with time constant <paramref name="decay"/>.</summary>
    public static Envelope Percussive(float attack, float decay, float hold = 0f) => new(attack, hold, decay, 0f, decay);

    /// <summary>A held note: attack, decay to sustain, release after the gate.</summary>
    public static Envelope Adsr(float attack, float decay, float sustain, float release) => new(attack, 0f, decay, sustain, release);

    /// <summary>The level <paramref name="t"/> seconds after the start, with the note released at <paramref name="gate"/> seconds.</summary>
    public float At(float t, float gate = float.PositiveInfinity)
    {
        if (t < 0f)
        {
            return 0f;
        }
        if (t <= gate)
        {
            return Held(t);
        }
        var atGate = Held(gate);
        return Release <= 0f ? 0f : atGate * MathF.Exp(-(t - gate) / Release);
    }

    private float Held(float t)
    {
        if (t < Attack)
        {
            return t / Attack;
        }
        var d = t - Attack - Hold;
        if (d <= 0f)
        {
            return 1f;
        }
        return Decay <= 0f ? Sustain : Sustain + (1f - Sustain) * MathF.Exp(-d / Decay);
    }
}
