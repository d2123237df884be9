namespace Knockabout.Platform.Audio;

/// <summary>
/// What actually makes the sound: the window's audio device, or the recording null backend
/// headless. <see cref="AudioSystem"/> is the only caller; it applies the enable flags, voice
/// limits and music fades, so a backend just does what it is told. All calls come from the main
/// thread; none may throw when the device is missing (it then stays silent).
/// </summary>
public interface IAudioBackend
{
    /// <summary>Whether sound really reaches a device.</summary>
    bool IsAvailable { get; }

    /// <summary>Plays <paramref name="clip"/> once.</summary>
    /// <param name="clip">The clip.</param>
    /// <param name="volume">Gain, 0..1.</param>
    /// <param name="pitch">Playback-rate factor (1: as recorded; 2: an octave up and half as long).</param>
    /// <param name="pan">−1 full left, 0 centre, 1 full right.</param>
    void Play(AudioClip clip, float volume, float pitch, float pan);

    /// <summary>Stops every one-shot sound that is playing.</summary>
    void StopSounds();

    /// <summary>Starts <paramref name="clip"/> as the looping music from its start, replacing any music.</summary>
    void PlayMusic(AudioClip clip, float volume);

    /// <summary>Sets the gain of the music playing (0..1).</summary>
    void SetMusicVolume(float volume);

    /// <summary>Stops the music.</summary>
    void StopMusic();

    /// <summary>Sets the gain applied to everything (0..1).</summary>
    void SetMasterVolume(float volume);

    /// <summary>Called once at the end of every frame (streaming work).</summary>
    void Update();
}
