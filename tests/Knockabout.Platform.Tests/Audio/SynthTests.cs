using Knockabout.Platform.Audio;

namespace Knockabout.Platform.Tests.Audio;

public sealed class SynthTests
{
    private const int Rate = 44100;

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Square)]
    public void Oscillator_MakesItsFrequency_AndSweepsToTheEndFrequency(Waveform wave)
    {
        // a 220 Hz tone crosses zero twice a cycle (the saw once on its ramp, once on its drop)
        var steady = new float[Rate];
        Synth.Oscillator(steady, Rate, wave, 220f, phase: 0.1f);
        Assert.InRange(Crossings(steady), 436, 444);
        Assert.InRange(Synth.Peak(steady), 0.9f, 1.15f);

        // 100 → 800 Hz over the first half second, then held: the second half runs at 800 Hz
        var sweep = new float[Rate];
        Synth.Oscillator(sweep, Rate, wave, 100f, 800f, 0.5f, phase: 0.1f);
        Assert.InRange(Crossings(sweep.AsSpan(Rate / 2)), 796, 804);
        // an exponential sweep spends as long on each octave: the first twelfth of a second covers 100 → 141 Hz, about 10 cycles
        Assert.InRange(Crossings(sweep.AsSpan(0, Rate / 12)), 16, 24);
    }

    [Fact]
    public void Oscillator_AddsIntoTheBuffer()
    {
        var s = new float[100];
        Array.Fill(s, 0.5f);
        Synth.Oscillator(s, Rate, Waveform.Sine, 441f, amplitude: 0.25f);
        Assert.Equal(0.5f, s[0], 5);
        Assert.Equal(0.75f, s[25], 3); // a quarter cycle in: the crest
    }

    [Theory]
    // attack, hold, decay, sustain, release; time, gate; expected level
    [InlineData(0.1f, 0f, 0.2f, 0f, 0.1f, 0.05f, float.PositiveInfinity, 0.5f)]
    [InlineData(0.1f, 0.1f, 0.2f, 0f, 0.1f, 0.15f, float.PositiveInfinity, 1f)]
    [InlineData(0.1f, 0f, 0.2f, 0f, 0.1f, 0.3f, float.PositiveInfinity, 0.36788f)]
    [InlineData(0f, 0f, 0.1f, 0.5f, 0.1f, 5f, float.PositiveInfinity, 0.5f)]
    [InlineData(0f, 0f, 0.1f, 0.5f, 0.2f, 1.2f, 1f, 0.18394f)]
    [InlineData(0f, 0f, 0.1f, 0.5f, 0f, 1.01f, 1f, 0f)]
    [InlineData(0.1f, 0f, 0.2f, 0f, 0.1f, -0.01f, float.PositiveInfinity, 0f)]
    public void Envelope_At_FollowsAttackHoldDecaySustainAndRelease(float a, float h, float d, float s, float r, float t, float gate, float expected)
    {
        Assert.Equal(expected, new Envelope(a, h, d, s, r).At(t, gate), 3);
    }

    [Theory]
    // kind, cutoff, tone, expected gain in dB (±1.5)
    [InlineData(FilterKind.LowPass, 500f, 100f, 0f)]
    // 12 dB an octave over four octaves, a little steeper toward the top of the band (the digital filter's zero at half the rate)
    [InlineData(FilterKind.LowPass, 500f, 8000f, -50f)]
    [InlineData(FilterKind.HighPass, 2000f, 8000f, 0f)]
    [InlineData(FilterKind.HighPass, 2000f, 200f, -40f)]
    [InlineData(FilterKind.BandPass, 1000f, 1000f, 0f)]
    [InlineData(FilterKind.LowPass, 1000f, 1000f, -3f)]
    public void Filter_PassesAndStops_AsItsResponseSays(FilterKind kind, float cutoff, float tone, float expectedDb)
    {
        var s = new float[Rate / 2];
        Synth.Oscillator(s, Rate, Waveform.Sine, tone);
        Synth.Filter(s, Rate, kind, cutoff);
        // the steady state, past the filter's settling
        var gain = Synth.Rms(s.AsSpan(Rate / 4)) / (1f / MathF.Sqrt(2f));
        Assert.InRange(Synth.GainToDecibels(gain), expectedDb - 1.5f, expectedDb + 1.5f);
    }

    [Fact]
    public void Filter_Sweep_MovesTheCutoff()
    {
        // white noise through a low-pass closing from 8 kHz to 200 Hz: the end is much duller than the start
        var s = new float[Rate];
        var noise = new NoiseSource(3);
        Synth.WhiteNoise(s, ref noise);
        Synth.Filter(s, Rate, FilterKind.LowPass, 8000f, 200f);
        Assert.True(Crossings(s.AsSpan(0, 4410)) > 5 * Crossings(s.AsSpan(Rate - 4410)));
    }

    [Fact]
    public void Normalize_SetsThePeak_AndLeavesSilenceAlone()
    {
        var s = new float[] { 0.1f, -0.4f, 0.2f };
        var gain = Synth.Normalize(s);
        Assert.Equal(Synth.TargetPeak, Synth.Peak(s), 6);
        Assert.Equal(Synth.TargetPeak / 0.4f, gain, 5);
        Assert.Equal(-Synth.TargetPeak, s[1], 6);

        var silent = new float[4];
        Assert.Equal(1f, Synth.Normalize(silent));
        Assert.All(silent, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Mix_DropsOrWrapsWhatRunsPastTheEnd()
    {
        var dst = new float[5];
        Synth.Mix(dst, [1f, 2f, 3f], 3, 2f);
        Assert.Equal([0f, 0f, 0f, 2f, 4f], dst);
        Synth.Mix(dst, [1f, 2f, 3f], 3, 1f, wrap: true);
        Assert.Equal([3f, 0f, 0f, 3f, 6f], dst);

        var stereo = new float[6];
        Synth.MixStereo(stereo, [1f, 1f], 2, 1f, -1f, wrap: true);
        Assert.Equal(MathF.Sqrt(2f), stereo[4], 5); // hard left: all of it on the left
        Assert.Equal(0f, stereo[5], 5);
        Assert.Equal(MathF.Sqrt(2f), stereo[0], 5); // the second frame wrapped to the start
    }

    [Fact]
    public void Echo_Circular_SoundsTheEndsEchoAtTheStart()
    {
        var loop = new float[1000];
        loop[900] = 1f;
        Synth.Echo(loop, 1000, 0.2f, 0.5f, 1f, circular: true);
        Assert.Equal(1f, loop[100], 3);   // 200 samples later, across the seam
        Assert.Equal(0.5f, loop[300], 3); // the next repeat
        Assert.InRange(loop[900], 1f, 1.1f); // the repeats that went round the loop add a little to the original

        var once = new float[1000];
        once[900] = 1f;
        Synth.Echo(once, 1000, 0.2f, 0.5f, 1f);
        Assert.Equal(0f, once[100]);
    }

    [Fact]
    public void NoiseSource_RepeatsPerSeed_AndStaysInRange()
    {
        var a = new NoiseSource(42);
        var b = new NoiseSource(42);
        var c = new NoiseSource(43);
        var differ = 0;
        for (var i = 0; i < 10000; i++)
        {
            var x = a.NextSample();
            Assert.Equal(x, b.NextSample());
            Assert.InRange(x, -1f, 1f - 1e-7f);
            if (x != c.NextSample())
            {
                differ++;
            }
        }
        Assert.True(differ > 9900);
    }

    [Fact]
    public void Saturate_And_Tremolo_StayWithinTheirBounds()
    {
        var s = new float[Rate / 10];
        Synth.Oscillator(s, Rate, Waveform.Sine, 100f, amplitude: 3f);
        Synth.Saturate(s, 2f);
        Assert.InRange(Synth.Peak(s), 0.99f, 1f);

        var t = new float[Rate];
        Array.Fill(t, 1f);
        Synth.Tremolo(t, Rate, 5f, 0.6f);
        Assert.InRange(t.Min(), 0.399f, 0.41f);
        Assert.InRange(t.Max(), 0.999f, 1f);
    }

    private static int Crossings(ReadOnlySpan<float> s)
    {
        var n = 0;
        for (var i = 1; i < s.Length; i++)
        {
            if ((s[i - 1] < 0f) != (s[i] < 0f))
            {
                n++;
            }
        }
        return n;
    }
}
