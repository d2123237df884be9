namespace Knockabout.Platform.Audio;

/// <summary>
/// Renders one-shot plays offline into a stereo buffer, the way a device sums its voices: each
/// clip resampled for its pitch, panned, added at its start time. Used to check what a burst of
/// simultaneous sounds adds up to before and after the <see cref="Limiter"/>.
/// </summary>
public static class Mixdown
{
    /// <summary>
    /// Sums <paramref name="plays"/> (times relative to <paramref name="startTime"/>) into
    /// <paramref name="seconds"/> of interleaved stereo at <paramref name="sampleRate"/>, scaled by
    /// <paramref name="masterVolume"/>. Every play is panned with constant power, full gain at the
    /// sides and 0.71 on each side at the centre (the device's pan law gives 0.69 there), stereo
    /// clips keeping their own sides.
    /// </summary>
    public static float[] Render(IEnumerable<AudioPlayRecord> plays, double startTime, float seconds, int sampleRate = Synth.SampleRate, float masterVolume = 1f)
    {
        ArgumentNullException.ThrowIfNull(plays);
        var frames = Synth.Frames(seconds, sampleRate);
        var output = new float[frames * 2];
        foreach (var play in plays)
        {
            var clip = play.Clip;
            var startFrame = (long)Math.Round((play.Time - startTime) * sampleRate);
            var step = play.Pitch * clip.SampleRate / sampleRate;
            var angle = (Math.Clamp(play.Pan, -1f, 1f) + 1f) * MathF.PI / 4f;
            var gain = play.Volume * masterVolume;
            var left = gain * MathF.Cos(angle);
            var right = gain * MathF.Sin(angle);
            var src = clip.Samples;
            var srcFrames = clip.FrameCount;
            for (long f = Math.Max(0, startFrame); f < frames; f++)
            {
                var pos = (f - startFrame) * (double)step;
                var i = (int)pos;
                if (i + 1 >= srcFrames)
                {
                    break;
                }
                var t = (float)(pos - i);
                float l, r;
                if (clip.Channels == 1)
                {
                    var s = src[i] + (src[i + 1] - src[i]) * t;
                    l = s;
                    r = s;
                }
                else
                {
                    l = src[2 * i] + (src[2 * i + 2] - src[2 * i]) * t;
                    r = src[2 * i + 1] + (src[2 * i + 3] - src[2 * i + 1]) * t;
                }
                output[2 * f] += left * l;
                output[2 * f + 1] += right * r;
            }
        }
        return output;
    }
}
