using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Knockabout.Platform.Audio;
using Knockabout.Platform.Logging;
using Raylib_cs;

namespace Knockabout.Desktop.Audio;

/// <summary>
/// The audio device through raylib: each clip uploaded on its first play as a sound with a few
/// aliases (so one clip can sound several times at once), music streamed from an in-memory WAV
/// that loops, and a peak limiter on the device's final mix so a pile-up never clips. Without a
/// device it stays silent: one log line, and every call does nothing.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>The line logged when there is no device.</summary>
    public const string SilentMessage = "No audio device: the game runs without sound";

    /// <summary>The start of the line logged when the device opened.</summary>
    public const string ReadyMessage = "Audio device ready";

    /// <summary>The start of the line logged when an open device closes.</summary>
    public const string ClosedMessage = "Audio device closed";

    private const int MaxVoicesPerClip = 8;

    // the mix callback runs on the device's thread and reaches the limiter through this
    private static Limiter? s_limiter;
    private static long s_limitedFrames;

    private readonly Log _log;
    private readonly Dictionary<AudioClip, Voices> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, NativeWav> _musicData = new(ReferenceEqualityComparer.Instance);
    private Music _music;
    private bool _musicLoaded;
    private string? _musicName;
    private float _musicSeconds;
    private int _plays;
    private bool _openedDevice;
    private bool _limiterAttached;
    private bool _disposed;

    private RaylibAudioBackend(Log log)
    {
        _log = log;
    }

    /// <summary>Whether sound reaches a device.</summary>
    public bool IsAvailable { get; private set; }

    /// <summary>
    /// Opens the device (unless <paramref name="probe"/> says there is none, which spares the
    /// terminal the sound library's errors) and returns the backend, silent when it failed.
    /// </summary>
    public static RaylibAudioBackend Open(Log log, Func<bool>? probe = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        var backend = new RaylibAudioBackend(log);
        backend.Start(probe ?? AudioDeviceProbe.Likely);
        return backend;
    }

    private void Start(Func<bool> probe)
    {
        try
        {
            if (!Raylib.IsAudioDeviceReady())
            {
                if (!probe())
                {
                    _log.Info(SilentMessage);
                    return;
                }
                Raylib.InitAudioDevice();
                _openedDevice = true;
            }
            IsAvailable = Raylib.IsAudioDeviceReady();
            if (IsAvailable)
            {
                // raylib runs its device at 48 kHz unless told otherwise; the rate only sets the limiter's release
                s_limiter = new Limiter(48000);
                Raylib.AttachAudioMixedProcessor(&LimitMix);
                _limiterAttached = true;
            }
        }
        catch (Exception e)
        {
            // whatever goes wrong with the device, the game goes on without sound
            IsAvailable = false;
            _log.Info($"{SilentMessage} ({e.GetType().Name}: {e.Message})");
            return;
        }
        if (!IsAvailable)
        {
            _log.Info(SilentMessage);
            return;
        }
        _log.Info($"{ReadyMessage} (output limited to {Synth.TargetPeak:0.00})");
    }

    /// <inheritdoc />
    public void Play(AudioClip clip, float volume, float pitch, float pan)
    {
        if (!IsAvailable || _disposed)
        {
            return;
        }
        var voices = VoicesOf(clip);
        var sound = voices.Next();
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, pitch);
        // raylib 5.5 pans from 1 (left) through 0.5 (centre) to 0 (right)
        Raylib.SetSoundPan(sound, 0.5f - 0.5f * pan);
        Raylib.PlaySound(sound);
        _plays++;
    }

    /// <inheritdoc />
    public void StopSounds()
    {
        if (!IsAvailable || _disposed)
        {
            return;
        }
        foreach (var v in _sounds.Values)
        {
            v.StopAll();
        }
    }

    /// <inheritdoc />
    public void PlayMusic(AudioClip clip, float volume)
    {
        if (!IsAvailable || _disposed)
        {
            return;
        }
        StopMusic();
        if (!_musicData.TryGetValue(clip, out var wav))
        {
            wav = NativeWav.Of(clip);
            _musicData[clip] = wav;
        }
        fixed (byte* type = ".wav\0"u8)
        {
            _music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, wav.Data, wav.Length);
        }
        if (!Raylib.IsMusicValid(_music))
        {
            _log.Error($"The music '{clip.Name}' could not be loaded by the audio device");
            return;
        }
        _music.Looping = true;
        _musicLoaded = true;
        _musicName = clip.Name;
        _musicSeconds = 0f;
        Raylib.SetMusicVolume(_music, volume);
        Raylib.PlayMusicStream(_music);
    }

    /// <inheritdoc />
    public void SetMusicVolume(float volume)
    {
        if (_musicLoaded && !_disposed)
        {
            Raylib.SetMusicVolume(_music, volume);
        }
    }

    /// <inheritdoc />
    public void StopMusic()
    {
        if (!_musicLoaded)
        {
            return;
        }
        Raylib.StopMusicStream(_music);
        Raylib.UnloadMusicStream(_music);
        _musicLoaded = false;
    }

    /// <inheritdoc />
    public void SetMasterVolume(float volume)
    {
        if (IsAvailable && !_disposed)
        {
            Raylib.SetMasterVolume(volume);
        }
    }

    /// <inheritdoc />
    public void Update()
    {
        if (_musicLoaded && !_disposed)
        {
            Raylib.UpdateMusicStream(_music);
            _musicSeconds = Raylib.GetMusicTimePlayed(_music);
        }
    }

    /// <summary>How many clips have been uploaded to the device.</summary>
    public int LoadedClips => _sounds.Count;

    /// <summary>The lowest gain the output limiter applied so far (1: it never had to act).</summary>
    public static float LimiterLowestGain => s_limiter?.LowestGain ?? 1f;

    /// <summary>Unloads everything and closes the device if this backend opened it.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        if (IsAvailable)
        {
            _log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "{0}: {1} plays of {2} clips; music '{3}' at {4:0.0} s; output limiter's lowest gain {5:0.00} over {6} frames",
                ClosedMessage, _plays, _sounds.Count, _musicName ?? "none", _musicSeconds, LimiterLowestGain, Interlocked.Read(ref s_limitedFrames)));
        }
        StopMusic();
        foreach (var v in _sounds.Values)
        {
            v.Unload();
        }
        _sounds.Clear();
        if (_limiterAttached)
        {
            Raylib.DetachAudioMixedProcessor(&LimitMix);
            _limiterAttached = false;
        }
        if (_openedDevice && Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
        }
        foreach (var wav in _musicData.Values)
        {
            wav.Free();
        }
        _musicData.Clear();
        _disposed = true;
        IsAvailable = false;
    }

    private Voices VoicesOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var voices))
        {
            return voices;
        }
        voices = Voices.Load(clip, Math.Clamp(clip.MaxVoices, 1, MaxVoicesPerClip));
        _sounds[clip] = voices;
        return voices;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void LimitMix(void* buffer, uint frames)
    {
        // the device mixes float stereo frames
        var limiter = s_limiter;
        if (limiter != null && buffer != null && frames > 0)
        {
            limiter.Process(new Span<float>(buffer, (int)frames * 2), 2);
            Interlocked.Add(ref s_limitedFrames, frames);
        }
    }

    // One clip on the device: the sound and its aliases, used in turn (the least recently started
    // one is reused when all are playing).
    private sealed class Voices
    {
        private readonly Sound[] _sounds;
        private int _next;

        private Voices(Sound[] sounds)
        {
            _sounds = sounds;
        }

        public static Voices Load(AudioClip clip, int count)
        {
            var pcm = (short*)NativeMemory.Alloc((nuint)clip.Samples.Length, sizeof(short));
            try
            {
                for (var i = 0; i < clip.Samples.Length; i++)
                {
                    pcm[i] = WavEncoder.ToPcm16(clip.Samples[i]);
                }
                var wave = new Wave
                {
                    SampleCount = (uint)clip.FrameCount,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 16,
                    Channels = (uint)clip.Channels,
                    Data = pcm,
                };
                // the device converts and copies the samples: the buffer can go right after
                var source = Raylib.LoadSoundFromWave(wave);
                var sounds = new Sound[count];
                sounds[0] = source;
                for (var i = 1; i < count; i++)
                {
                    sounds[i] = Raylib.LoadSoundAlias(source);
                }
                return new Voices(sounds);
            }
            finally
            {
                NativeMemory.Free(pcm);
            }
        }

        public Sound Next()
        {
            for (var i = 0; i < _sounds.Length; i++)
            {
                var k = (_next + i) % _sounds.Length;
                if (!Raylib.IsSoundPlaying(_sounds[k]))
                {
                    _next = (k + 1) % _sounds.Length;
                    return _sounds[k];
                }
            }
            var oldest = _sounds[_next];
            _next = (_next + 1) % _sounds.Length;
            return oldest;
        }

        public void StopAll()
        {
            foreach (var s in _sounds)
            {
                Raylib.StopSound(s);
            }
        }

        public void Unload()
        {
            StopAll();
            for (var i = _sounds.Length - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(_sounds[i]);
            }
            Raylib.UnloadSound(_sounds[0]);
        }
    }

    // A clip as a WAV file in native memory: the music stream reads it for as long as it plays.
    private readonly record struct NativeWav(IntPtr Pointer, int Length)
    {
        public byte* Data => (byte*)Pointer;

        public static NativeWav Of(AudioClip clip)
        {
            var bytes = WavEncoder.Encode(clip);
            var p = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.AsSpan().CopyTo(new Span<byte>(p, bytes.Length));
            return new NativeWav((IntPtr)p, bytes.Length);
        }

        public void Free() => NativeMemory.Free((void*)Pointer);
    }
}
