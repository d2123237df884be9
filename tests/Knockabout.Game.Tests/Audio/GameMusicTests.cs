/*
 * Checks the generated background music on its raw samples and the style each environment name
 * leads to. GameMusic.GetAsync hands out the finished loop for a name and GameMusic.Build makes
 * one from a style, so comparing the two shows that generation is repeatable. Nothing is played
 * here.
 */
using Knockabout.Game.Audio;
using Knockabout.Platform.Audio;

namespace Knockabout.Game.Tests.Audio;

public sealed class GameMusicTests
{
    [Fact]
    public async Task Loop_IsStereo_SixteenBarsLong_Normalised_Repeatable_AndHasNoSeam()
    {
        var style = MusicStyle.For("meadow");
        var loop = await GameMusic.GetAsync("meadow");
        // Same compares references: two requests for one name must share one task, so the loop is
        // not generated twice.
        Assert.Same(GameMusic.GetAsync("meadow"), GameMusic.GetAsync("meadow"));

        Assert.Equal("music_meadow", loop.Name);
        Assert.Equal(2, loop.Channels);
        // Four beats to the bar and 60 / tempo seconds to the beat: 16 bars at a tempo of 120
        // would last 32 s.
        Assert.Equal(GameMusic.Bars * 4 * 60f / style.Tempo, loop.Duration, 2);
        Assert.InRange(loop.Peak, Synth.TargetPeak - 1e-4f, Synth.TargetPeak + 1e-4f);
        Assert.Equal(loop.Samples, GameMusic.Build(style).Samples);

        // played round, the step from the last frame to the first is no bigger than the steps inside
        var s = loop.Samples;
        var largest = 0f;
        // Left and right samples alternate, so the previous sample of the same channel is two
        // places back and the scan starts at index 2.
        for (var i = 2; i < s.Length; i++)
        {
            largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 2]));
        }
        Assert.True(MathF.Abs(s[0] - s[^2]) <= largest && MathF.Abs(s[1] - s[^1]) <= largest);
        Assert.True(MathF.Abs(s[0] - s[^2]) < 0.25f * largest, "a jump at the loop's seam");

        // not silent anywhere: every bar carries sound
        var bar = loop.Samples.Length / GameMusic.Bars;
        for (var b = 0; b < GameMusic.Bars; b++)
        {
            // The slice length counts floats of both channels together, so the level is that of
            // the whole bar in stereo.
            Assert.True(Synth.Rms(loop.Samples.AsSpan(b * bar, bar)) > 0.05f, $"bar {b + 1} is nearly silent");
        }
    }

    [Fact]
    public void Styles_DifferPerEnvironment_AndAnUnknownNameGetsItsOwnRepeatableOne()
    {
        var meadow = MusicStyle.For("meadow");
        var sunset = MusicStyle.For("sunset");
        Assert.NotEqual(meadow.Tempo, sunset.Tempo);
        Assert.NotEqual(meadow.Minor, sunset.Minor);
        Assert.NotEqual(meadow.Root, sunset.Root);

        var names = new[] { "glacier", "volcano", "harbour", "desert", "night" };
        var derived = names.Select(MusicStyle.For).ToList();
        foreach (var (name, style) in names.Zip(derived))
        {
            // Asking again by name must reproduce the style, though none of these names is
            // announced beforehand.
            var again = MusicStyle.For(name);
            Assert.Equal(style.Seed, again.Seed);
            Assert.Equal(style.Tempo, again.Tempo);
            Assert.Equal(style.Progression, again.Progression);
            Assert.InRange(style.Tempo, 88f, 128f);
            Assert.InRange(style.Root, 36, 47);
            Assert.Equal(16, style.Kick.Length);
        }
        // five names: not all one tempo, not all one key
        Assert.True(derived.Select(d => d.Tempo).Distinct().Count() > 1);
        Assert.True(derived.Select(d => d.Root).Distinct().Count() > 1);
    }
}
