namespace Knockabout.Platform.Audio;

/// <summary>
/// A peak limiter for the final mix: the gain drops at once to keep every sample within
/// <see cref="Ceiling"/>, then recovers smoothly, so a pile-up of sounds gets quieter for a moment
/// instead of clipping. Works in place on interleaved frames; allocates nothing, so it can run on
/// the audio device's thread.
/// </summary>
public sealed class Limiter
{
    private readonly float _recovery;
    private float _gain = 1f;

    /// <summary>Makes a limiter for <paramref name="sampleRate"/> that recovers full gain with time constant <paramref name="releaseSeconds"/>.</summary>
    public Limiter(int sampleRate, float ceiling = Synth.TargetPeak, float releaseSeconds = 0.08f)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate));
        }
        Ceiling = Math.Clamp(ceiling, 0.01f, 1f);
        _recovery = 1f - MathF.Exp(-1f / (MathF.Max(releaseSeconds, 0.001f) * sampleRate));
    }

    /// <summary>No output sample is louder than this.</summary>
    public float Ceiling { get; }

    /// <summary>The gain applied to the last frame (1: not limiting).</summary>
    public float Gain => _gain;

    /// <summary>The lowest gain applied since the limiter was made (how hard it had to work).</summary>
    public float LowestGain { get; private set; } = 1f;

    /// <summary>Limits <paramref name="samples"/> (interleaved, <paramref name="channels"/> per frame) in place.</summary>
    public void Process(Span<float> samples, int channels)
    {
        if (channels <= 0)
        {
            return;
        }
        var gain = _gain;
        for (var f = 0; f + channels <= samples.Length; f += channels)
        {
            var peak = 0f;
            for (var c = 0; c < channels; c++)
            {
                var a = MathF.Abs(samples[f + c]);
                if (a > peak)
                {
                    peak = a;
                }
            }
            gain += (1f - gain) * _recovery;
            if (peak * gain > Ceiling)
            {
                gain = Ceiling / peak;
            }
            if (gain < LowestGain)
            {
                LowestGain = gain;
            }
            for (var c = 0; c < channels; c++)
            {
                samples[f + c] *= gain;
            }
        }
        _gain = gain;
    }
}
