namespace Knockabout.Platform.Audio;

/// <summary>
/// The backend without a device: makes no sound but records what it was asked to do, so tests
/// (and a headless run's diagnostics) can see which sounds played, at what gain, and which music
/// is on. Keeps the last <see cref="Capacity"/> plays.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    /// <summary>How many recent plays are kept.</summary>
    public const int Capacity = 512;

    private readonly Func<double> _clock;
    private readonly Queue<AudioPlayRecord> _played = new();

    /// <summary>Makes a backend that stamps plays with <paramref name="clock"/> (seconds; zero when null).</summary>
    public NullAudioBackend(Func<double>? clock = null)
    {
        _clock = clock ?? (() => 0d);
    }

    /// <summary>Always false: nothing is heard.</summary>
    public bool IsAvailable => false;

    /// <summary>The most recent plays, oldest first.</summary>
    public IReadOnlyCollection<AudioPlayRecord> Played => _played;

    /// <summary>Every play since the backend was made (not capped).</summary>
    public int PlayCount { get; private set; }

    /// <summary>How many times the one-shot sounds were stopped.</summary>
    public int StopSoundsCount { get; private set; }

    /// <summary>The music that would be playing, or null.</summary>
    public AudioClip? Music { get; private set; }

    /// <summary>How many times music was started.</summary>
    public int MusicStarts { get; private set; }

    /// <summary>The last music gain set.</summary>
    public float MusicVolume { get; private set; }

    /// <summary>The last master gain set.</summary>
    public float MasterVolume { get; private set; } = 1f;

    /// <summary>Frames seen (calls of <see cref="Update"/>).</summary>
    public long Updates { get; private set; }

    /// <summary>Forgets the recorded plays (the counters stay).</summary>
    public void ClearPlayed() => _played.Clear();

    /// <inheritdoc />
    public void Play(AudioClip clip, float volume, float pitch, float pan)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_played.Count == Capacity)
        {
            _played.Dequeue();
        }
        _played.Enqueue(new AudioPlayRecord(clip, volume, pitch, pan, _clock()));
        PlayCount++;
    }

    /// <inheritdoc />
    public void StopSounds() => StopSoundsCount++;

    /// <inheritdoc />
    public void PlayMusic(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Music = clip;
        MusicVolume = volume;
        MusicStarts++;
    }

    /// <inheritdoc />
    public void SetMusicVolume(float volume) => MusicVolume = volume;

    /// <inheritdoc />
    public void StopMusic() => Music = null;

    /// <inheritdoc />
    public void SetMasterVolume(float volume) => MasterVolume = volume;

    /// <inheritdoc />
    public void Update() => Updates++;
}
