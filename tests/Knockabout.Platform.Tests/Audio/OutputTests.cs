/*
 * Tests the last stages of the sound path: the Limiter that holds peaks down, the Mixdown that
 * renders recorded plays to a buffer, the WavEncoder that turns a clip into file bytes, and the
 * shapes AudioClip accepts. Stereo buffers are interleaved, so frame n has its left sample at 2n
 * and its right at 2n + 1.
 */
using System.Buffers.Binary;
using Knockabout.Platform.Audio;

namespace Knockabout.Platform.Tests.Audio;

public sealed class OutputTests
{
    private const int Rate = 44100;

    [Fact]
    public void Limiter_HoldsEverySampleUnderTheCeiling_PassesQuietSoundUntouched_AndRecovers()
    {
        var limiter = new Limiter(Rate);
        var quiet = new float[2 * 4410];
        Synth.Oscillator(quiet.AsSpan(0, 4410), Rate, Waveform.Sine, 300f, amplitude: 0.5f);
        var copy = (float[])quiet.Clone();
        limiter.Process(quiet, 2);
        // Exact equality is meant: below the ceiling the samples must come through without even a
        // rounding change.
        Assert.Equal(copy, quiet);
        Assert.Equal(1f, limiter.LowestGain);

        // three loud sounds piled up: three times the ceiling
        var loud = new float[2 * Rate / 2];
        var mono = new float[Rate / 2];
        Synth.Oscillator(mono, Rate, Waveform.Saw, 110f, amplitude: 3f * Synth.TargetPeak);
        Synth.MixStereo(loud, mono, 0, 1f, 0.3f);
        limiter.Process(loud, 2);
        Assert.True(Synth.Peak(loud) <= limiter.Ceiling + 1e-6f, $"peak {Synth.Peak(loud)}");
        // Sound three times too loud needs a gain near a third. The range is wide because the 0.3
        // pan makes one side louder than the other.
        Assert.InRange(limiter.LowestGain, 0.2f, 0.4f);

        // The same limiter is fed silence, since its gain carries over between calls and has to
        // climb back by itself.
        var after = new float[2 * Rate / 2];
        limiter.Process(after, 2);
        Assert.True(limiter.Gain > 0.99f, $"gain {limiter.Gain} half a second later");
    }

    [Fact]
    public void Mixdown_SumsPlays_AtTheirTimesPitchesAndPans()
    {
        var clip = new AudioClip("dc", Enumerable.Repeat(0.5f, 8000).ToArray(), 1, 8000);
        var plays = new[]
        {
            new AudioPlayRecord(clip, 1f, 1f, 1f, 0.0),   // hard right, from 0 s
            new AudioPlayRecord(clip, 1f, 1f, 1f, 0.5),   // hard right again from 0.5 s: doubled there
            new AudioPlayRecord(clip, 0.5f, 2f, -1f, 2.0), // hard left at double speed: half a second long
        };
        // The arguments of a record are clip, volume, pitch, pan and start time. At 8000 Hz the
        // frames checked below are 800 (0.1 s), 5600 (0.7 s, where two plays overlap: 0.5 + 0.5),
        // 17600 (2.2 s: 0.5 at half volume) and 20800 (2.6 s, after the last play ended at 2.5 s).
        var mix = Mixdown.Render(plays, 0.0, 3f, 8000);

        Assert.Equal(0f, mix[2 * 800], 5);
        Assert.Equal(0.5f, mix[2 * 800 + 1], 5);
        Assert.Equal(1f, mix[2 * 5600 + 1], 5);
        Assert.Equal(0.25f, mix[2 * 17600], 5);
        Assert.Equal(0f, mix[2 * 17600 + 1], 5);
        Assert.Equal(0f, mix[2 * 20800], 5);

        // a stereo clip keeps its sides; at the centre each side gets 0.71 of it
        var stereo = new AudioClip("lr", [1f, -1f, 1f, -1f, 1f, -1f], 2, 8000);
        var s = Mixdown.Render([new AudioPlayRecord(stereo, 1f, 1f, 0f, 0.0)], 0.0, 0.0002f, 8000);
        Assert.Equal(MathF.Sqrt(0.5f), s[0], 5);
        Assert.Equal(-MathF.Sqrt(0.5f), s[1], 5);
    }

    [Fact]
    public void WavEncoder_WritesAPcm16File_WithItsHeaderAndClampedSamples()
    {
        var clip = new AudioClip("w", [0f, 0.5f, -1f, 2f], 2, 22050);
        var bytes = WavEncoder.Encode(clip);

        // A 44-byte header is followed by four samples of two bytes. The RIFF size at offset 4
        // leaves out the first 8 bytes, and the byte rate at 28 is the rate times 2 channels times
        // 2 bytes.
        Assert.Equal(44 + 8, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(44 + 8 - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(22050 * 4, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        // Samples scale by 32767 and round, so 0.5 gives 16383.5 and then 16384. Full negative is
        // -32767, not -32768, and the 2 is clamped to full scale.
        short[] samples = [0, 16384, -32767, 32767];
        for (var i = 0; i < samples.Length; i++)
        {
            Assert.Equal(samples[i], BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i)));
        }
    }

    /// <summary>
    /// Each row breaks one rule: three channels, a rate of 4000, and three samples that do not
    /// divide into stereo frames.
    /// </summary>
    [Theory]
    [InlineData(3, 44100, 3)]
    [InlineData(1, 4000, 2)]
    [InlineData(2, 44100, 3)]
    public void AudioClip_RejectsBadShapes(int channels, int rate, int samples)
    {
        Assert.Throws<ArgumentException>(() => new AudioClip("bad", new float[samples], channels, rate));
    }
}
