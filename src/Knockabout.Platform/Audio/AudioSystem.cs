namespace Knockabout.Platform.Audio;

/// <summary>
/// Sound effects and music for the whole engine (<see cref="Engine.Audio"/>): one-shot plays with
/// per-sound voice limits and cooldowns, one looping music track that cross-fades when it changes,
/// sound and music switches, and a master volume, all passed on to an <see cref="IAudioBackend"/>.
/// Headless the backend is a <see cref="NullAudioBackend"/> that records what was played; the
/// window installs the device's.
/// </summary>
/// <remarks>
/// <para>Limits keep a burst from stacking into clipping: a play of a clip's
/// <see cref="AudioClip.Group"/> sooner than its <see cref="AudioClip.Cooldown"/> after the last
/// one, beyond its <see cref="AudioClip.MaxVoices"/>, or beyond <see cref="MaxVoices"/> in all, is
/// dropped, and every voice already sounding lowers a new one's gain, those of its own group most
/// (see <see cref="StackAttenuation"/> and <see cref="CrowdAttenuation"/>). A voice counts as sounding for its clip's length at its pitch.</para>
/// <para>Timing uses unscaled time: sounds go on in real time while the game is paused or slowed.
/// The music fade and voice bookkeeping run at the end of every frame, after which the backend
/// gets its <see cref="IAudioBackend.Update"/>. Main thread only.</para>
/// </remarks>
public sealed class AudioSystem : IEngineSystem
{
    /// <summary>Voices sounding at once across all sounds, unless changed.</summary>
    public const int DefaultMaxVoices = 24;

    /// <summary>A new voice's gain is divided by 1 + this × the voices of its group already sounding...</summary>
    public const float StackAttenuation = 0.35f;

    /// <summary>...and by 1 + this × all voices sounding, so a crowded moment gets a little quieter as a whole.</summary>
    public const float CrowdAttenuation = 0.06f;

    /// <summary>Seconds of the music cross-fade, unless a call says otherwise.</summary>
    public const float DefaultMusicFade = 0.6f;

    private readonly Func<double> _clock;
    private readonly List<Voice> _voices = [];
    private readonly Dictionary<string, double> _lastPlay = new(StringComparer.Ordinal);
    private IAudioBackend _backend;
    private bool _soundEnabled = true;
    private bool _musicEnabled = true;
    private float _masterVolume = 1f;
    private AudioClip? _music;
    private float _musicVolume = 1f;
    private float _musicFade = DefaultMusicFade;
    private AudioClip? _onBackend;
    private float _fadeGain;
    private float _sentMusicVolume = -1f;
    private double _lastFrame = double.NaN;

    /// <summary>Makes a system reading time from <paramref name="clock"/> (seconds), over a recording null backend.</summary>
    public AudioSystem(Func<double> clock)
    {
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _backend = new NullAudioBackend(clock);
    }

    internal AudioSystem(Engine engine) : this(() => engine.Time.UnscaledTime)
    {
    }

    /// <summary>
    /// What makes the sound. Setting one hands it the master volume and the music under way; the
    /// old backend is left to its owner (sounds it is playing are not stopped here).
    /// </summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _backend))
            {
                return;
            }
            var old = _backend;
            if (_onBackend != null)
            {
                old.StopMusic();
            }
            _backend = value;
            _voices.Clear();
            _backend.SetMasterVolume(_masterVolume);
            if (_onBackend != null)
            {
                _backend.PlayMusic(_onBackend, CurrentMusicGain);
                _sentMusicVolume = CurrentMusicGain;
            }
        }
    }

    /// <summary>Whether one-shot sounds play. Turning it off stops those playing at once.</summary>
    public bool SoundEnabled
    {
        get => _soundEnabled;
        set
        {
            if (_soundEnabled == value)
            {
                return;
            }
            _soundEnabled = value;
            if (!value)
            {
                _voices.Clear();
                _backend.StopSounds();
            }
        }
    }

    /// <summary>Whether music plays. Turning it off stops the music at once; on again, the current track restarts with a fade-in.</summary>
    public bool MusicEnabled
    {
        get => _musicEnabled;
        set
        {
            if (_musicEnabled == value)
            {
                return;
            }
            _musicEnabled = value;
            if (!value)
            {
                StopOnBackend();
            }
            else if (_music != null)
            {
                StartOnBackend(_music, _musicFade);
            }
        }
    }

    /// <summary>Gain on everything, 0..1 (1 unless set).</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (v == _masterVolume)
            {
                return;
            }
            _masterVolume = v;
            _backend.SetMasterVolume(v);
        }
    }

    /// <summary>Voices sounding at once across all sounds; plays beyond it are dropped.</summary>
    public int MaxVoices { get; set; } = DefaultMaxVoices;

    /// <summary>The voices sounding now.</summary>
    public int ActiveVoices
    {
        get
        {
            Expire(_clock());
            return _voices.Count;
        }
    }

    /// <summary>The music asked for (also while music is switched off or still fading in), or null.</summary>
    public AudioClip? CurrentMusic => _music;

    /// <summary>The music the backend is playing now (the old track during a cross-fade), or null.</summary>
    public AudioClip? PlayingMusic => _onBackend;

    /// <summary>The gain asked for the current music, 0..1.</summary>
    public float MusicVolume => _musicVolume;

    /// <summary>One-shot plays passed to the backend since the start.</summary>
    public int PlayedCount { get; private set; }

    /// <summary>One-shot plays dropped by a cooldown or voice limit since the start (muted plays not counted).</summary>
    public int DroppedCount { get; private set; }

    /// <summary>
    /// Plays <paramref name="clip"/> once, unless sound is off or a limit drops it; returns whether
    /// it played.
    /// </summary>
    /// <param name="clip">The clip.</param>
    /// <param name="volume">Gain, 0..1.</param>
    /// <param name="pitch">Playback-rate factor, clamped to 0.25..4.</param>
    /// <param name="pan">−1 full left, 0 centre, 1 full right.</param>
    public bool Play(AudioClip clip, float volume = 1f, float pitch = 1f, float pan = 0f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_soundEnabled || !(volume > 0f))
        {
            return false;
        }
        var now = _clock();
        Expire(now);
        if (_lastPlay.TryGetValue(clip.Group, out var last) && now - last < clip.Cooldown)
        {
            DroppedCount++;
            return false;
        }
        var sounding = VoicesOf(clip.Group);
        if (sounding >= clip.MaxVoices || _voices.Count >= MaxVoices)
        {
            DroppedCount++;
            return false;
        }
        pitch = Math.Clamp(pitch, 0.25f, 4f);
        var gain = Math.Min(volume, 1f) / ((1f + StackAttenuation * sounding) * (1f + CrowdAttenuation * _voices.Count));
        _voices.Add(new Voice(clip.Group, now + clip.Duration / pitch));
        _lastPlay[clip.Group] = now;
        PlayedCount++;
        _backend.Play(clip, gain, pitch, Math.Clamp(pan, -1f, 1f));
        return true;
    }

    /// <summary>The voices of <paramref name="group"/> sounding now.</summary>
    public int VoicesOf(string group)
    {
        var n = 0;
        foreach (var v in _voices)
        {
            if (string.Equals(v.Group, group, StringComparison.Ordinal))
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>
    /// Makes <paramref name="clip"/> the looping music at <paramref name="volume"/>. Another track
    /// playing fades out over <paramref name="fadeSeconds"/>, then this one fades in; the same
    /// track only changes its volume. While music is off the track is remembered for when it is
    /// turned on.
    /// </summary>
    public void PlayMusic(AudioClip clip, float volume = 1f, float fadeSeconds = DefaultMusicFade)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _music = clip;
        _musicVolume = Math.Clamp(volume, 0f, 1f);
        _musicFade = MathF.Max(0f, fadeSeconds);
        if (_musicEnabled && _onBackend == null)
        {
            StartOnBackend(clip, _musicFade);
        }
        else if (_onBackend != null && _musicFade <= 0f)
        {
            // no fade: the switch happens now rather than at the end of the frame
            StopOnBackend();
            if (_musicEnabled)
            {
                StartOnBackend(clip, 0f);
            }
        }
        SendMusicVolume();
    }

    /// <summary>Fades the music out over <paramref name="fadeSeconds"/> (at once when 0) and forgets it.</summary>
    public void StopMusic(float fadeSeconds = DefaultMusicFade)
    {
        _music = null;
        _musicFade = MathF.Max(0f, fadeSeconds);
        if (_musicFade <= 0f)
        {
            StopOnBackend();
        }
    }

    void IEngineSystem.FrameEnd()
    {
        var now = _clock();
        var dt = double.IsNaN(_lastFrame) ? 0f : (float)Math.Max(0d, now - _lastFrame);
        _lastFrame = now;
        Expire(now);
        StepMusic(dt);
        _backend.Update();
    }

    private float CurrentMusicGain => _fadeGain * _musicVolume;

    private void StepMusic(float dt)
    {
        if (_onBackend == null)
        {
            return;
        }
        var rate = _musicFade > 0f ? dt / _musicFade : 1f;
        if (!ReferenceEquals(_onBackend, _music))
        {
            _fadeGain -= rate;
            if (_fadeGain <= 0f)
            {
                StopOnBackend();
                if (_music != null && _musicEnabled)
                {
                    StartOnBackend(_music, _musicFade);
                }
                return;
            }
        }
        else if (_fadeGain < 1f)
        {
            _fadeGain = MathF.Min(1f, _fadeGain + rate);
        }
        SendMusicVolume();
    }

    private void StartOnBackend(AudioClip clip, float fade)
    {
        _onBackend = clip;
        _fadeGain = fade > 0f ? 0f : 1f;
        _backend.PlayMusic(clip, CurrentMusicGain);
        _sentMusicVolume = CurrentMusicGain;
    }

    private void StopOnBackend()
    {
        if (_onBackend == null)
        {
            return;
        }
        _onBackend = null;
        _fadeGain = 0f;
        _sentMusicVolume = -1f;
        _backend.StopMusic();
    }

    private void SendMusicVolume()
    {
        if (_onBackend == null)
        {
            return;
        }
        var v = CurrentMusicGain;
        if (v != _sentMusicVolume)
        {
            _sentMusicVolume = v;
            _backend.SetMusicVolume(v);
        }
    }

    private void Expire(double now)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].Ends <= now)
            {
                _voices.RemoveAt(i);
            }
        }
    }

    private readonly record struct Voice(string Group, double Ends);
}
