namespace Knockabout.Platform.Audio;

/// <summary>
/// Building blocks for making sounds in code: oscillators with pitch sweeps, FM tones, noise,
/// envelopes, filters with cutoff sweeps, saturation, mixing, panning, echo and level helpers.
/// Sounds are built layer by layer: render a layer into a buffer (the generators add into it),
/// shape it (envelope, filter), then mix it into the sound at an offset. Everything is
/// deterministic: the same calls give the same samples.
/// </summary>
public static class Synth
{
    /// <summary>The sample rate of the game's sounds.</summary>
    public const int SampleRate = 44100;

    /// <summary>The peak every finished clip is normalised to: −1 dBFS, headroom for the device's resampling.</summary>
    public const float TargetPeak = 0.89f;

    /// <summary>The number of frames in <paramref name="seconds"/> at <paramref name="sampleRate"/> (at least 1).</summary>
    public static int Frames(float seconds, int sampleRate = SampleRate) => Math.Max(1, (int)MathF.Round(seconds * sampleRate));

    /// <summary>The frequency of MIDI note <paramref name="note"/> (69 is A4, 440 Hz).</summary>
    public static float MidiToFrequency(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    // ---------------------------------------------------------------- generators (add into dst)

    /// <summary>
    /// Adds an oscillator to <paramref name="dst"/>: <paramref name="frequency"/> sliding
    /// exponentially to <paramref name="endFrequency"/> over <paramref name="sweepSeconds"/>
    /// (the whole span when 0), then holding there. No sweep when <paramref name="endFrequency"/> is 0.
    /// Saw and square are band-limited, so high notes do not alias.
    /// </summary>
    public static void Oscillator(Span<float> dst, int sampleRate, Waveform wave, float frequency, float endFrequency = 0f,
        float sweepSeconds = 0f, float amplitude = 1f, float phase = 0f)
    {
        var n = dst.Length;
        var sweepFrames = SweepFrames(n, sampleRate, endFrequency, sweepSeconds);
        var ratio = sweepFrames > 0 ? MathF.Pow(endFrequency / frequency, 1f / sweepFrames) : 1f;
        double f = frequency;
        double p = phase - MathF.Floor(phase);
        for (var i = 0; i < n; i++)
        {
            var dt = f / sampleRate;
            dst[i] += amplitude * Shape(wave, p, dt);
            p += dt;
            if (p >= 1d)
            {
                p -= Math.Floor(p);
            }
            if (i < sweepFrames)
            {
                f *= ratio;
            }
        }
    }

    /// <summary>
    /// Adds a two-operator FM tone: a sine carrier at <paramref name="frequency"/> whose phase is
    /// moved by a sine at <paramref name="ratio"/> × the carrier, by <paramref name="index"/>
    /// radians falling with time constant <paramref name="indexDecay"/> (constant when 0). Bells and
    /// chimes: a non-integer ratio and a decaying index.
    /// </summary>
    public static void Fm(Span<float> dst, int sampleRate, float frequency, float ratio, float index, float indexDecay = 0f, float amplitude = 1f)
    {
        var n = dst.Length;
        var wc = 2d * Math.PI * frequency / sampleRate;
        var wm = wc * ratio;
        var fall = indexDecay > 0f ? MathF.Exp(-1f / (indexDecay * sampleRate)) : 1f;
        var idx = index;
        for (var i = 0; i < n; i++)
        {
            dst[i] += amplitude * (float)Math.Sin(wc * i + idx * Math.Sin(wm * i));
            idx *= fall;
        }
    }

    /// <summary>Adds white noise.</summary>
    public static void WhiteNoise(Span<float> dst, ref NoiseSource noise, float amplitude = 1f)
    {
        for (var i = 0; i < dst.Length; i++)
        {
            dst[i] += amplitude * noise.NextSample();
        }
    }

    /// <summary>Adds brown (red) noise: a leaky integral of white noise, heavy in the lows, about as loud as white noise at the same amplitude.</summary>
    public static void BrownNoise(Span<float> dst, ref NoiseSource noise, float amplitude = 1f)
    {
        var y = 0f;
        for (var i = 0; i < dst.Length; i++)
        {
            y = 0.985f * y + 0.15f * noise.NextSample();
            dst[i] += amplitude * y;
        }
    }

    // ---------------------------------------------------------------- shaping (in place)

    /// <summary>Multiplies <paramref name="dst"/> by <paramref name="envelope"/>, with the note released at <paramref name="gateSeconds"/>.</summary>
    public static void ApplyEnvelope(Span<float> dst, int sampleRate, in Envelope envelope, float gateSeconds = float.PositiveInfinity)
    {
        var inv = 1f / sampleRate;
        for (var i = 0; i < dst.Length; i++)
        {
            dst[i] *= envelope.At(i * inv, gateSeconds);
        }
    }

    /// <summary>
    /// Filters <paramref name="dst"/> in place, the cutoff sliding exponentially from
    /// <paramref name="cutoff"/> to <paramref name="endCutoff"/> over <paramref name="sweepSeconds"/>
    /// (the whole span when 0; no sweep when <paramref name="endCutoff"/> is 0).
    /// </summary>
    public static void Filter(Span<float> dst, int sampleRate, FilterKind kind, float cutoff, float endCutoff = 0f, float q = 0.707f, float sweepSeconds = 0f)
    {
        const int Block = 16;
        var n = dst.Length;
        var sweepFrames = SweepFrames(n, sampleRate, endCutoff, sweepSeconds);
        var filter = new Biquad(kind, cutoff, q, sampleRate);
        for (var i = 0; i < n; i++)
        {
            if (sweepFrames > 0 && i % Block == 0 && i <= sweepFrames)
            {
                var c = cutoff * MathF.Pow(endCutoff / cutoff, (float)i / sweepFrames);
                filter.Set(kind, c, q, sampleRate);
            }
            dst[i] = filter.Process(dst[i]);
        }
    }

    /// <summary>Soft-clips with tanh: <paramref name="drive"/> above 1 adds grit and squashes peaks.</summary>
    public static void Saturate(Span<float> dst, float drive)
    {
        for (var i = 0; i < dst.Length; i++)
        {
            dst[i] = MathF.Tanh(drive * dst[i]);
        }
    }

    /// <summary>Wobbles the level <paramref name="hz"/> times a second, dipping by up to <paramref name="depth"/> (0..1): rollers, rotors, flutter.</summary>
    public static void Tremolo(Span<float> dst, int sampleRate, float hz, float depth)
    {
        var w = 2d * Math.PI * hz / sampleRate;
        var d = Math.Clamp(depth, 0f, 1f);
        for (var i = 0; i < dst.Length; i++)
        {
            dst[i] *= 1f - d * 0.5f * (1f + (float)Math.Sin(w * i));
        }
    }

    /// <summary>Ramps the first <paramref name="seconds"/> up from silence (no click at the start).</summary>
    public static void FadeIn(Span<float> dst, int sampleRate, float seconds, int channels = 1)
    {
        var frames = Math.Min(dst.Length / channels, Frames(seconds, sampleRate));
        for (var f = 0; f < frames; f++)
        {
            var g = (float)f / frames;
            for (var c = 0; c < channels; c++)
            {
                dst[f * channels + c] *= g;
            }
        }
    }

    /// <summary>Ramps the last <paramref name="seconds"/> down to silence (no click at the end).</summary>
    public static void FadeOut(Span<float> dst, int sampleRate, float seconds, int channels = 1)
    {
        var total = dst.Length / channels;
        var frames = Math.Min(total, Frames(seconds, sampleRate));
        for (var f = 0; f < frames; f++)
        {
            var g = (float)f / frames;
            var frame = total - 1 - f;
            for (var c = 0; c < channels; c++)
            {
                dst[frame * channels + c] *= g;
            }
        }
    }

    /// <summary>
    /// A feedback echo on a mono buffer: each repeat <paramref name="delaySeconds"/> later and
    /// <paramref name="feedback"/> softer, mixed in at <paramref name="mix"/>. With
    /// <paramref name="circular"/> the buffer is treated as a loop, so the echoes of its end sound
    /// at its start and the loop has no seam.
    /// </summary>
    public static void Echo(Span<float> dst, int sampleRate, float delaySeconds, float feedback, float mix, bool circular = false)
    {
        var n = dst.Length;
        var d = Math.Clamp(Frames(delaySeconds, sampleRate), 1, Math.Max(1, n - 1));
        var line = new float[d];
        var dry = dst.ToArray();
        // a loop is run twice: the first pass only fills the delay line with the loop's own tail
        var passes = circular ? 2 : 1;
        var w = 0;
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                var delayed = line[w];
                line[w] = dry[i] + delayed * feedback;
                w = w + 1 == d ? 0 : w + 1;
                if (pass == passes - 1)
                {
                    dst[i] = dry[i] + mix * delayed;
                }
            }
        }
    }

    // ---------------------------------------------------------------- mixing

    /// <summary>
    /// Adds <paramref name="src"/> × <paramref name="gain"/> into <paramref name="dst"/> from
    /// <paramref name="offset"/>; what runs past the end is dropped, or with <paramref name="wrap"/>
    /// continues at the start (a loop's ringing notes).
    /// </summary>
    public static void Mix(Span<float> dst, ReadOnlySpan<float> src, int offset, float gain = 1f, bool wrap = false)
    {
        var n = dst.Length;
        if (n == 0)
        {
            return;
        }
        for (var i = 0; i < src.Length; i++)
        {
            var j = offset + i;
            if (j >= n)
            {
                if (!wrap)
                {
                    break;
                }
                j %= n;
            }
            else if (j < 0)
            {
                if (!wrap)
                {
                    continue;
                }
                j = ((j % n) + n) % n;
            }
            dst[j] += gain * src[i];
        }
    }

    /// <summary>
    /// Adds mono <paramref name="src"/> into interleaved stereo <paramref name="dst"/> from frame
    /// <paramref name="offsetFrames"/>, placed at <paramref name="pan"/> (−1 left .. 1 right,
    /// constant power); <paramref name="wrap"/> as in <see cref="Mix"/>.
    /// </summary>
    public static void MixStereo(Span<float> dst, ReadOnlySpan<float> src, int offsetFrames, float gain, float pan, bool wrap = false)
    {
        var frames = dst.Length / 2;
        if (frames == 0)
        {
            return;
        }
        var angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        // constant power, scaled so the centre keeps unity gain on each side
        var left = gain * MathF.Cos(angle) * MathF.Sqrt(2f);
        var right = gain * MathF.Sin(angle) * MathF.Sqrt(2f);
        for (var i = 0; i < src.Length; i++)
        {
            var f = offsetFrames + i;
            if (f >= frames)
            {
                if (!wrap)
                {
                    break;
                }
                f %= frames;
            }
            else if (f < 0)
            {
                if (!wrap)
                {
                    continue;
                }
                f = ((f % frames) + frames) % frames;
            }
            dst[2 * f] += left * src[i];
            dst[2 * f + 1] += right * src[i];
        }
    }

    // ---------------------------------------------------------------- levels

    /// <summary>The largest absolute sample.</summary>
    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            var a = MathF.Abs(s);
            if (a > peak)
            {
                peak = a;
            }
        }
        return peak;
    }

    /// <summary>The root-mean-square level (0 for an empty span).</summary>
    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0)
        {
            return 0f;
        }
        double sum = 0;
        foreach (var s in samples)
        {
            sum += (double)s * s;
        }
        return (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>Scales <paramref name="samples"/> so their peak is <paramref name="peak"/>; returns the gain used (1 for silence).</summary>
    public static float Normalize(Span<float> samples, float peak = TargetPeak)
    {
        var current = Peak(samples);
        if (current <= 1e-9f)
        {
            return 1f;
        }
        var gain = peak / current;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
        return gain;
    }

    /// <summary>A decibel value as a gain factor.</summary>
    public static float DecibelsToGain(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>A gain factor in decibels (−∞ for 0).</summary>
    public static float GainToDecibels(float gain) => 20f * MathF.Log10(gain);

    // ---------------------------------------------------------------- internals

    private static int SweepFrames(int n, int sampleRate, float end, float seconds)
    {
        if (end <= 0f)
        {
            return 0;
        }
        return seconds > 0f ? Math.Min(n, Frames(seconds, sampleRate)) : n;
    }

    private static float Shape(Waveform wave, double p, double dt)
    {
        switch (wave)
        {
            case Waveform.Triangle:
                return (float)(1d - 4d * Math.Abs(p - 0.5d));
            case Waveform.Saw:
                return (float)(2d * p - 1d - PolyBlep(p, dt));
            case Waveform.Square:
                var q = p + 0.5d;
                if (q >= 1d)
                {
                    q -= 1d;
                }
                return (float)((p < 0.5d ? 1d : -1d) + PolyBlep(p, dt) - PolyBlep(q, dt));
            default:
                return (float)Math.Sin(2d * Math.PI * p);
        }
    }

    // the polynomial band-limited step: smooths the jump of a saw or square over one sample each side
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0d)
        {
            return 0d;
        }
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1d;
        }
        if (t > 1d - dt)
        {
            t = (t - 1d) / dt;
            return t * t + t + t + 1d;
        }
        return 0d;
    }
}
