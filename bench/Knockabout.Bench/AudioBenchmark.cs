/*
 * Builds the game's synthesised effects and music, times the builds, and reports how loud the
 * results are alone and when piled up. Run drives everything: the timed builds come first so that
 * the first effects build still carries its JIT cost, then each clip is measured, printed and
 * written as a WAV file. Burst then plays a scripted list of effects twice over the same music
 * loop, once through AudioSystem's limits and once simply summed, and passes the limited mix
 * through a Limiter. The remaining helpers bring the music to the effects' rate and compute the
 * spectral centroid with a local FFT.
 */
using System.Diagnostics;
using System.Numerics;
using Knockabout.Game.Audio;
using Knockabout.Platform.Audio;

namespace Knockabout.Bench;

/// <summary>
/// The game's synthesised sound: how long the effects and each music loop take to make, each
/// clip's level and brightness (peak, RMS, length, spectral centroid), and what a burst of
/// simultaneous effects over the music adds up to with the audio system's voice limits and the
/// output limiter. Writes every clip as a WAV file to the temporary folder, for listening.
/// </summary>
public sealed class AudioBenchmark : IBenchmark
{
    /// <summary>
    /// These names select the music in GameMusic.Build and also form the report keys, such as
    /// music_meadowMs, so renaming one changes its key. The first entry is the loop used for the
    /// warm timing and for both bursts.
    /// </summary>
    private static readonly string[] Environments = ["meadow", "sunset", "glacier"];

    public Report Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "knockabout-audio");
        Directory.CreateDirectory(folder);

        // This must stay the first call of GameSounds.Build here, because the figure is meant to
        // include JIT time; the five builds after it give the warm figure.
        var clock = Stopwatch.StartNew();
        var sounds = GameSounds.Build();
        var coldEffects = clock.Elapsed.TotalMilliseconds;
        var warm = new List<double>();
        for (var i = 0; i < 5; i++)
        {
            clock.Restart();
            GameSounds.Build();
            warm.Add(clock.Elapsed.TotalMilliseconds);
        }
        // After sorting, warm[Count / 2] is warm[2], the third of five times and so their median.
        warm.Sort();

        var music = new List<(AudioClip clip, double ms)>();
        foreach (var name in Environments)
        {
            clock.Restart();
            var clip = GameMusic.Build(name);
            music.Add((clip, clock.Elapsed.TotalMilliseconds));
        }
        // The first environment is built a second time, so its synthesis code has already run and
        // the time leaves out most of the first-call cost.
        clock.Restart();
        GameMusic.Build(Environments[0]);
        var warmMusic = clock.Elapsed.TotalMilliseconds;

        Console.WriteLine($"clips written to {folder}");
        Console.WriteLine();
        Console.WriteLine("| clip | length | peak | RMS | centroid |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        var maxPeak = 0f;
        // The two extremes start at opposite ends, 1 and 0, so the first clip with a peak between
        // them replaces both.
        var minPeak = 1f;
        var clips = sounds.Values.SelectMany(s => s.Clips).Concat(music.Select(m => m.clip)).ToList();
        foreach (var clip in clips)
        {
            WavEncoder.Write(clip, Path.Combine(folder, clip.Name + ".wav"));
            var peak = clip.Peak;
            maxPeak = MathF.Max(maxPeak, peak);
            minPeak = MathF.Min(minPeak, peak);
            Console.WriteLine($"| {clip.Name} | {clip.Duration:0.000} s | {peak:0.000} ({Synth.GainToDecibels(peak):0.0} dBFS) | {Synth.GainToDecibels(Synth.Rms(clip.Samples)):0.0} dBFS | {Centroid(clip):0} Hz |");
        }
        Console.WriteLine();

        var ordinary = Burst(sounds, music[0].clip, Ordinary());
        // Here mixed is the array after the limiter has processed it, and that is what
        // burst_mix.wav holds, while limited is the peak measured before the limiter.
        var (raw, limited, mixed, lowest, played, dropped) = Burst(sounds, music[0].clip, Pileup());
        File.WriteAllBytes(Path.Combine(folder, "burst_mix.wav"), WavEncoder.Encode(new AudioClip("burst_mix", mixed, 2, Synth.SampleRate)));

        var report = new Report("audio: synthesis time, clip levels, a burst of effects over the music");
        report.Add("effectsColdMs", "all effects, first build (JIT included)", coldEffects, "ms", "< 300 ms at start-up");
        report.Add("effectsWarmMs", "all effects, warm build (median of 5)", warm[warm.Count / 2], "ms", "< 300 ms");
        for (var i = 0; i < music.Count; i++)
        {
            report.Add($"music_{Environments[i]}Ms", $"music loop '{Environments[i]}' ({music[i].clip.Duration:0.0} s stereo)", music[i].ms, "ms", "worker thread, off the frame");
        }
        report.Add("musicWarmMs", $"music loop '{Environments[0]}', warm", warmMusic, "ms", "worker thread");
        report.Add("clipPeakMax", "highest clip peak", maxPeak, "", "0.89 (−1 dBFS), never above 1");
        report.Add("clipPeakMin", "lowest clip peak", minPeak, "", "0.89");
        report.Add("ordinaryPeak", "a blow breaking a limb, a second blow, a coin, over the music: peak", ordinary.limited, "", "below 0.89: the limiter idle");
        report.Add("ordinaryLimiterGain", "the same: lowest output-limiter gain", ordinary.lowestGain, "", "1");
        report.Add("burstPlayed", "burst: plays let through of 52 asked", played, "", "voice limits and cooldowns");
        report.Add("burstDropped", "burst: plays dropped", dropped, "", "");
        report.Add("burstRawPeak", "burst: peak of the 52 plays summed without limits", raw, "", "what stacking would do");
        report.Add("burstPeak", "burst: peak of the mix the audio system let through (before the limiter)", limited, "", "");
        report.Add("burstLimiterGain", "burst: lowest output-limiter gain", lowest, "", "1 = never limiting");
        return report;
    }

    // 40 hits every 12.5 ms, 6 limb breaks, 3 explosions and 3 slams in half a second, over the music
    private static List<(double t, GameSound s)> Pileup()
    {
        // The loops add 40 + 6 + 3 × 2 = 52 asks; the report texts state 52 as a literal, so a
        // change of the counts here has to be made there too.
        var asks = new List<(double t, GameSound s)>();
        for (var i = 0; i < 40; i++)
        {
            asks.Add((i * 0.0125, GameSound.Hit));
        }
        for (var i = 0; i < 6; i++)
        {
            asks.Add((0.02 + i * 0.07, GameSound.LimbBreak));
        }
        for (var i = 0; i < 3; i++)
        {
            asks.Add((0.05 + i * 0.1, GameSound.Explosion));
            asks.Add((0.06 + i * 0.1, GameSound.PurpleSlam));
        }
        // Burst sets its clock from each ask in turn, so the times must not go backwards. The sort
        // does not promise an order for equal times, such as the fifth hit and the first
        // explosion, both at 0.05 s.
        asks.Sort((x, y) => x.t.CompareTo(y.t));
        return asks;
    }

    // a blow that breaks a limb, a coin a moment later, over the music
    private static List<(double t, GameSound s)> Ordinary() =>
        [(0.0, GameSound.Hit), (0.0, GameSound.LimbBreak), (0.15, GameSound.Hit), (0.3, GameSound.Coin)];

    /// <summary>
    /// Runs the asks through a fresh AudioSystem and keeps a second list of the same plays without
    /// limits, so both renders differ only in what the system dropped.
    /// </summary>
    private static (float raw, float limited, float[] mix, float lowestGain, int played, int dropped) Burst(IReadOnlyDictionary<GameSound, GameSoundSet> sounds, AudioClip music, List<(double t, GameSound s)> asks)
    {
        // The lambda given to AudioSystem reads this variable, so assigning now moves the system's
        // clock and its cooldowns run without real waiting.
        var now = 0d;
        var audio = new AudioSystem(() => now) { MasterVolume = SoundManager.MasterVolume };
        // The default backend has to be the NullAudioBackend, whose Played list is rendered below;
        // any other type makes this cast throw.
        var recorder = (NullAudioBackend)audio.Backend;
        var unlimited = new List<AudioPlayRecord>();
        // The fixed seed gives the same clip choices and pans on every run, which keeps the peaks
        // comparable between runs.
        var rng = new NoiseSource(7);
        foreach (var (t, s) in asks)
        {
            now = t;
            var set = sounds[s];
            var clip = set.Clips[rng.Range(0, set.Clips.Count)];
            var pan = rng.Range(-0.5f, 0.5f);
            audio.Play(clip, set.Volume, 1f, pan);
            unlimited.Add(new AudioPlayRecord(clip, set.Volume, 1f, pan, t));
        }
        var loop = new AudioPlayRecord(Resample(music, Synth.SampleRate), SoundManager.MusicVolume, 1f, 0f, 0d);
        var raw = Mixdown.Render(unlimited.Append(loop), 0d, 2.5f, Synth.SampleRate, SoundManager.MasterVolume);
        var mix = Mixdown.Render(recorder.Played.Append(loop), 0d, 2.5f, Synth.SampleRate, SoundManager.MasterVolume);
        // The peak is taken before Process, because the limiter works on this same array and the
        // level it was given could not be read afterwards.
        var before = Synth.Peak(mix);
        var limiter = new Limiter(Synth.SampleRate);
        limiter.Process(mix, 2);
        return (Synth.Peak(raw), before, mix, limiter.LowestGain, audio.PlayedCount, audio.DroppedCount);
    }

    // the music at the effects' rate, so the mixdown sums like for like
    private static AudioClip Resample(AudioClip clip, int rate)
    {
        // The product is formed as a long: a 60 s clip at 44,100 Hz has 2,646,000 frames, and
        // times 44,100 that is far beyond the int range.
        var frames = (int)((long)clip.FrameCount * rate / clip.SampleRate);
        var output = new float[frames * clip.Channels];
        var step = (double)clip.SampleRate / rate;
        for (var f = 0; f < frames; f++)
        {
            var pos = f * step;
            // The clamp keeps i + 1 inside the clip, so at least two frames are needed. Near the
            // end t can pass 1 and the last segment is extended: with 10 frames and a step of 0.5,
            // position 9.5 gives i = 8 and t = 1.5.
            var i = Math.Min((int)pos, clip.FrameCount - 2);
            var t = (float)(pos - i);
            for (var c = 0; c < clip.Channels; c++)
            {
                var a = clip.Samples[i * clip.Channels + c];
                var b = clip.Samples[(i + 1) * clip.Channels + c];
                output[f * clip.Channels + c] = a + (b - a) * t;
            }
        }
        return new AudioClip(clip.Name, output, clip.Channels, rate);
    }

    // the energy-weighted mean frequency over Hann-windowed 2048-sample frames of the mono sum
    private static double Centroid(AudioClip clip)
    {
        const int N = 2048;
        var mono = new float[clip.FrameCount];
        for (var f = 0; f < mono.Length; f++)
        {
            var s = 0f;
            for (var c = 0; c < clip.Channels; c++)
            {
                s += clip.Samples[f * clip.Channels + c];
            }
            mono[f] = s / clip.Channels;
        }
        var buffer = new Complex[N];
        double weighted = 0, total = 0;
        // Windows advance by half their length so that sound faded out at one window's edge is
        // near the middle of the next; past the end the window is filled with zeros.
        for (var start = 0; start < mono.Length; start += N / 2)
        {
            for (var i = 0; i < N; i++)
            {
                var x = start + i < mono.Length ? mono[start + i] : 0f;
                buffer[i] = new Complex(x * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (N - 1))), 0);
            }
            Fft(buffer);
            // Bin 0 is the constant offset, and the upper half mirrors the lower for real input,
            // so both are left out. Bin k stands for k × rate / N: at 44,100 Hz, bin 100 is about
            // 2,153 Hz.
            for (var k = 1; k < N / 2; k++)
            {
                var power = buffer[k].Magnitude * buffer[k].Magnitude;
                weighted += power * k * clip.SampleRate / N;
                total += power;
            }
        }
        // A silent clip has no energy to divide by and gives 0 instead of NaN.
        return total > 0 ? weighted / total : 0;
    }

    /// <summary>
    /// In-place forward radix-2 transform without scaling; the length must be a power of two.
    /// </summary>
    private static void Fft(Complex[] a)
    {
        var n = a.Length;
        // Puts the elements in bit-reversed order, with j counting as i does but from the top bit
        // down. For n = 8, i = 1 meets j = 4 and i = 3 meets j = 6.
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }
            j ^= bit;
            // Each pair turns up twice, once from either side; swapping only when i < j keeps the
            // second visit from undoing the first.
            if (i < j)
            {
                (a[i], a[j]) = (a[j], a[i]);
            }
        }
        // Merges transforms of half the length into ones of length len, doubling until the whole
        // array is one transform; wn steps through the roots of unity by repeated multiplication.
        for (var len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (var i = 0; i < n; i += len)
            {
                var wn = Complex.One;
                for (var k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * wn;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    wn *= w;
                }
            }
        }
    }
}
