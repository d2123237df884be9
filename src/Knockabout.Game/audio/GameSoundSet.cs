using Knockabout.Platform.Audio;

namespace Knockabout.Game.Audio;

/// <summary>One <see cref="GameSound"/>: its variations (one picked per play) and how loud and how varied in pitch it plays.</summary>
public sealed class GameSoundSet
{
    /// <summary>Makes a set; every variation should share one <see cref="AudioClip.Group"/>, so they share their limits.</summary>
    public GameSoundSet(GameSound sound, IReadOnlyList<AudioClip> clips, float volume, float pitchJitter)
    {
        if (clips.Count == 0)
        {
            throw new ArgumentException($"{sound} has no clips", nameof(clips));
        }
        Sound = sound;
        Clips = clips;
        Volume = volume;
        PitchJitter = pitchJitter;
    }

    /// <summary>Which sound this is.</summary>
    public GameSound Sound { get; }

    /// <summary>The variations.</summary>
    public IReadOnlyList<AudioClip> Clips { get; }

    /// <summary>Gain of a play, 0..1 (the mix between the sounds).</summary>
    public float Volume { get; }

    /// <summary>A play's pitch is 1 ± up to this fraction, so repeats do not sound machine-gunned.</summary>
    public float PitchJitter { get; }
}
