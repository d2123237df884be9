namespace Knockabout.Platform.Audio;

/// <summary>
/// A second-order filter section (the usual low-, high- and band-pass responses), processing one
/// sample at a time. Coefficients can be changed between samples for sweeps; the state carries
/// over, so a sweep does not click.
/// </summary>
public struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    /// <summary>Makes a filter of <paramref name="kind"/> at <paramref name="cutoff"/> Hz.</summary>
    public Biquad(FilterKind kind, float cutoff, float q, int sampleRate)
    {
        this = default;
        Set(kind, cutoff, q, sampleRate);
    }

    /// <summary>Changes the response, keeping the state (cutoff clamped to 10 Hz .. 0.45 × the sample rate, Q to at least 0.1).</summary>
    public void Set(FilterKind kind, float cutoff, float q, int sampleRate)
    {
        var f = Math.Clamp(cutoff, 10f, 0.45f * sampleRate);
        q = MathF.Max(q, 0.1f);
        var w = 2f * MathF.PI * f / sampleRate;
        var cos = MathF.Cos(w);
        var alpha = MathF.Sin(w) / (2f * q);
        var a0 = 1f + alpha;
        float b0, b1, b2;
        switch (kind)
        {
            case FilterKind.HighPass:
                b0 = (1f + cos) / 2f;
                b1 = -(1f + cos);
                b2 = b0;
                break;
            case FilterKind.BandPass:
                b0 = alpha;
                b1 = 0f;
                b2 = -alpha;
                break;
            default:
                b0 = (1f - cos) / 2f;
                b1 = 1f - cos;
                b2 = b0;
                break;
        }
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = -2f * cos / a0;
        _a2 = (1f - alpha) / a0;
    }

    /// <summary>Filters one sample.</summary>
    public float Process(float x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        // flush denormals: a decaying tail must not slow the loop down
        _y1 = MathF.Abs(y) < 1e-20f ? 0f : y;
        return _y1;
    }
}
