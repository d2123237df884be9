namespace Knockabout.Platform.Audio;

/// <summary>
/// A sound held in memory: 32-bit float PCM samples in [−1, 1], mono or stereo (stereo
/// interleaved left, right), at a sample rate. Clips are made once (synthesised at start-up or
/// read from a file) and then treated as read-only: a backend may upload the samples on the
/// first play and never look at the array again.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Makes a clip over <paramref name="samples"/> (kept, not copied).</summary>
    /// <exception cref="ArgumentException">Channels other than 1 or 2, a sample rate outside 8000–192000, or a sample count that is not a whole number of frames.</exception>
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2))
        {
            throw new ArgumentException($"clip '{name}': {channels} channels (1 or 2 expected)", nameof(channels));
        }
        if (sampleRate is < 8000 or > 192000)
        {
            throw new ArgumentException($"clip '{name}': sample rate {sampleRate} Hz is out of range", nameof(sampleRate));
        }
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"clip '{name}': {samples.Length} samples is not a whole number of {channels}-channel frames", nameof(samples));
        }
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        Group = name;
    }

    /// <summary>The clip's name (for logs and tests).</summary>
    public string Name { get; }

    /// <summary>The samples, interleaved when stereo.</summary>
    public float[] Samples { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved).</summary>
    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Number of frames (samples per channel).</summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Length in seconds at normal pitch.</summary>
    public float Duration => (float)FrameCount / SampleRate;

    /// <summary>
    /// Clips sharing a group share their voice limit and cooldown (the variations of one sound);
    /// the clip's name unless set.
    /// </summary>
    public string Group { get; init; }

    /// <summary>At most this many voices of the clip's group sound at once; further plays are dropped (4 unless set).</summary>
    public int MaxVoices { get; init; } = 4;

    /// <summary>A play of the group sooner than this many seconds after the last one is dropped (0.03 s unless set).</summary>
    public float Cooldown { get; init; } = 0.03f;

    /// <summary>The largest absolute sample value.</summary>
    public float Peak => Synth.Peak(Samples);

    /// <inheritdoc />
    public override string ToString() => $"AudioClip '{Name}' ({Channels} ch, {SampleRate} Hz, {Duration:0.###} s)";
}
