using Knockabout.Game.Audio;
using Knockabout.Platform.Audio;

namespace Knockabout.Game.Tests.Audio;

public sealed class GameSoundsTests
{
    [Fact]
    public void Build_MakesEverySound_NormalisedToTheTarget_MonoAndQuietAtItsEnd()
    {
        var sounds = GameSounds.Shared;
        foreach (var sound in Enum.GetValues<GameSound>())
        {
            Assert.True(sounds.TryGetValue(sound, out var set), $"{sound} is missing");
            Assert.InRange(set!.Volume, 0.1f, 1f);
            Assert.Single(set.Clips.Select(c => c.Group).Distinct());
            foreach (var clip in set.Clips)
            {
                Assert.Equal(1, clip.Channels);
                Assert.Equal(Synth.SampleRate, clip.SampleRate);
                Assert.InRange(clip.Duration, 0.04f, 2f);
                Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
                Assert.InRange(clip.Peak, Synth.TargetPeak - 1e-4f, Synth.TargetPeak + 1e-4f);
                // faded out: the last two milliseconds hold no click
                Assert.True(Synth.Peak(clip.Samples.AsSpan(clip.Samples.Length - 88)) < 0.05f, $"{clip.Name} ends abruptly");
            }
        }
        Assert.Equal(GameSounds.HitVariations, sounds[GameSound.Hit].Clips.Count);
    }

    [Fact]
    public void Build_RepeatsForASeed_TheSeedChangesTheNoise_AndHitVariationsDiffer()
    {
        var a = GameSounds.Build(5);
        var b = GameSounds.Build(5);
        var c = GameSounds.Build(6);
        foreach (var sound in Enum.GetValues<GameSound>())
        {
            for (var i = 0; i < a[sound].Clips.Count; i++)
            {
                Assert.Equal(a[sound].Clips[i].Samples, b[sound].Clips[i].Samples);
            }
        }
        Assert.NotEqual(a[GameSound.Explosion].Clips[0].Samples, c[GameSound.Explosion].Clips[0].Samples);
        var hits = a[GameSound.Hit].Clips;
        for (var i = 1; i < hits.Count; i++)
        {
            Assert.NotEqual(hits[0].Samples, hits[i].Samples);
        }
    }

    [Theory]
    // sound, window start and end (s), the note that must ring there (Hz), and the notes of the phrase that must not
    [InlineData(GameSound.Coin, 0.01, 0.07, 987.8, new[] { 1318.5 })]
    [InlineData(GameSound.Coin, 0.2, 0.4, 1318.5, new[] { 1174.7, 1480.0 })]
    [InlineData(GameSound.Win, 0.02, 0.1, 523.3, new[] { 659.3, 784.0 })]
    [InlineData(GameSound.Win, 0.13, 0.21, 659.3, new[] { 523.3, 784.0 })]
    [InlineData(GameSound.Win, 0.23, 0.3, 784.0, new[] { 659.3, 1046.5 })]
    [InlineData(GameSound.Win, 0.5, 0.8, 1046.5, new[] { 784.0, 659.3 })]
    [InlineData(GameSound.Fail, 0.03, 0.18, 392.0, new[] { 311.1, 261.6 })]
    [InlineData(GameSound.Fail, 0.25, 0.4, 311.1, new[] { 392.0, 261.6 })]
    [InlineData(GameSound.Fail, 0.47, 0.62, 261.6, new[] { 311.1, 392.0 })]
    public void Phrases_PlayTheirNotes_InOrder(GameSound sound, double from, double to, double note, double[] others)
    {
        // the coin is B5 then E6; the win rises C5 E5 G5 C6 (major); the fail falls G4 Eb4 C4 (minor)
        var clip = GameSounds.Shared[sound].Clips[0];
        var window = clip.Samples.AsSpan((int)(from * clip.SampleRate), (int)((to - from) * clip.SampleRate));
        var level = Power(window, note, clip.SampleRate);
        foreach (var other in others)
        {
            var ratio = level / Power(window, other, clip.SampleRate);
            Assert.True(ratio > 5, $"{sound} at {from}-{to} s: {note} Hz is only {ratio:0.0}× {other} Hz");
        }
    }

    [Fact]
    public void Hit_IsAThudWithAClick_AndTheSlamIsDeeper()
    {
        var hit = GameSounds.Shared[GameSound.Hit].Clips[0];
        var slam = GameSounds.Shared[GameSound.PurpleSlam].Clips[0];
        var rate = hit.SampleRate;
        // the click: the first two milliseconds carry more above 3 kHz than the body that follows
        var click = hit.Samples.AsSpan(0, rate / 500);
        var body = hit.Samples.AsSpan(rate / 50, rate / 500);
        Assert.True(Power(click, 4000, rate) > 4 * Power(body, 4000, rate));
        // the body: low and short; the slam: lower, and still sounding when the hit is over
        Assert.True(Power(hit.Samples.AsSpan(rate / 100, rate / 20), 120, rate) > Power(hit.Samples.AsSpan(rate / 100, rate / 20), 1500, rate));
        Assert.True(Synth.Rms(hit.Samples.AsSpan((int)(0.25f * rate), rate / 20)) < 0.01f);
        Assert.True(Synth.Rms(slam.Samples.AsSpan((int)(0.25f * rate), rate / 20)) > 0.05f);
    }

    // Goertzel: the power of one frequency in a window (Hann-weighted, so neighbouring notes do not leak in)
    internal static double Power(ReadOnlySpan<float> x, double frequency, int rate)
    {
        var w = 2 * Math.PI * frequency / rate;
        var coeff = 2 * Math.Cos(w);
        double s1 = 0, s2 = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (x.Length - 1));
            var s = x[i] * hann + coeff * s1 - s2;
            s2 = s1;
            s1 = s;
        }
        return s1 * s1 + s2 * s2 - coeff * s1 * s2;
    }
}
