using Knockabout.Platform.Audio;

namespace Knockabout.Game.Audio;

/// <summary>
/// The game's sound design: every <see cref="GameSound"/> synthesised in code from the
/// <see cref="Synth"/> building blocks, deterministically from a seed, each clip normalised to
/// <see cref="Synth.TargetPeak"/>. Built once per process (a few tens of milliseconds) and shared.
/// </summary>
public static class GameSounds
{
    /// <summary>The seed of the game's sounds.</summary>
    public const uint DefaultSeed = 0x5EED_A0D1;

    /// <summary>How many variations of <see cref="GameSound.Hit"/> are made.</summary>
    public const int HitVariations = 4;

    private const int Rate = Synth.SampleRate;
    private static readonly Lazy<IReadOnlyDictionary<GameSound, GameSoundSet>> _shared = new(() => Build(DefaultSeed));

    /// <summary>The game's sounds from <see cref="DefaultSeed"/>, made on first use and shared (thread-safe).</summary>
    public static IReadOnlyDictionary<GameSound, GameSoundSet> Shared => _shared.Value;

    /// <summary>Whether <see cref="Shared"/> has been made yet.</summary>
    public static bool IsSharedBuilt => _shared.IsValueCreated;

    /// <summary>Makes every sound from <paramref name="seed"/>; the same seed gives the same samples.</summary>
    public static IReadOnlyDictionary<GameSound, GameSoundSet> Build(uint seed = DefaultSeed)
    {
        var rng = new NoiseSource(seed);
        var hits = new AudioClip[HitVariations];
        for (var v = 0; v < hits.Length; v++)
        {
            hits[v] = Hit(v, ref rng);
        }
        var sets = new[]
        {
            new GameSoundSet(GameSound.Hit, hits, 0.6f, 0.06f),
            new GameSoundSet(GameSound.LimbBreak, [LimbBreak(0, ref rng), LimbBreak(1, ref rng)], 0.55f, 0.05f),
            new GameSoundSet(GameSound.Coin, [Coin()], 0.45f, 0f),
            new GameSoundSet(GameSound.Zipline, [Zipline(ref rng)], 0.5f, 0.03f),
            new GameSoundSet(GameSound.PurpleSlam, [PurpleSlam(ref rng)], 0.75f, 0.03f),
            new GameSoundSet(GameSound.Shot, [Shot(0, ref rng), Shot(1, ref rng)], 0.4f, 0.04f),
            new GameSoundSet(GameSound.Explosion, [Explosion(ref rng)], 0.75f, 0.04f),
            new GameSoundSet(GameSound.Tap, [Tap(ref rng)], 0.4f, 0f),
            new GameSoundSet(GameSound.UiClick, [UiClick()], 0.35f, 0f),
            new GameSoundSet(GameSound.Win, [Win()], 0.6f, 0f),
            new GameSoundSet(GameSound.Fail, [Fail()], 0.55f, 0f),
            new GameSoundSet(GameSound.Purchase, [Purchase(ref rng)], 0.5f, 0f),
            new GameSoundSet(GameSound.EnemyPop, [EnemyPop(ref rng)], 0.45f, 0.08f),
        };
        var map = new Dictionary<GameSound, GameSoundSet>();
        foreach (var s in sets)
        {
            map[s.Sound] = s;
        }
        return map;
    }

    // ---------------------------------------------------------------- the sounds

    // a sine body dropping fast in pitch (the thud), a noise click on top and a mid slap between
    private static AudioClip Hit(int v, ref NoiseSource rng)
    {
        var s = Buffer(0.32f);
        var f0 = 180f + 16f * v + rng.Range(-6f, 6f);
        var body = Buffer(0.32f);
        Synth.Oscillator(body, Rate, Waveform.Sine, f0, 72f + 4f * v, 0.06f);
        Synth.ApplyEnvelope(body, Rate, Envelope.Percussive(0.001f, 0.055f + 0.01f * v));
        Add(s, body, 0f, 0.8f);

        var knock = Buffer(0.1f);
        Synth.Oscillator(knock, Rate, Waveform.Triangle, f0 * 1.6f, f0 * 0.9f, 0.03f);
        Synth.ApplyEnvelope(knock, Rate, Envelope.Percussive(0.0005f, 0.028f));
        Add(s, knock, 0f, 0.55f);

        var slap = Buffer(0.1f);
        Synth.WhiteNoise(slap, ref rng);
        Synth.Filter(slap, Rate, FilterKind.BandPass, 1100f + 150f * v, 380f, 1.1f, 0.05f);
        Synth.ApplyEnvelope(slap, Rate, Envelope.Percussive(0.0005f, 0.022f + 0.004f * v));
        Add(s, slap, 0f, 2.2f);

        var click = Buffer(0.02f);
        Synth.WhiteNoise(click, ref rng);
        Synth.Filter(click, Rate, FilterKind.HighPass, 2600f);
        Synth.ApplyEnvelope(click, Rate, Envelope.Percussive(0.0002f, 0.0016f));
        Add(s, click, 0f, 0.8f);

        Synth.Saturate(s, 1.7f);
        return Finish($"hit_{v + 1}", s, "hit", maxVoices: 5, cooldown: 0.035f);
    }

    // a sharp crack, a run of crackles (splinters) and a woody knock with a small thump under it
    private static AudioClip LimbBreak(int v, ref NoiseSource rng)
    {
        var s = Buffer(0.36f);
        var snap = Buffer(0.03f);
        Synth.WhiteNoise(snap, ref rng);
        Synth.Filter(snap, Rate, FilterKind.HighPass, 1800f);
        Synth.ApplyEnvelope(snap, Rate, Envelope.Percussive(0.0002f, 0.005f));
        Add(s, snap, 0f, 1.2f);

        var t = 0.004f;
        var count = 7 + v;
        for (var i = 0; i < count; i++)
        {
            var crackle = Buffer(rng.Range(0.006f, 0.012f));
            Synth.WhiteNoise(crackle, ref rng);
            Synth.Filter(crackle, Rate, FilterKind.BandPass, rng.Range(1500f, 4500f), 0f, 2.2f);
            Synth.ApplyEnvelope(crackle, Rate, Envelope.Percussive(0.0003f, 0.003f));
            Add(s, crackle, t, 2.4f * (1f - 0.6f * i / count));
            t += rng.Range(0.004f, 0.014f);
        }

        var knock = Buffer(0.12f);
        Synth.Oscillator(knock, Rate, Waveform.Sine, 430f + 40f * v, 250f, 0.04f);
        Synth.ApplyEnvelope(knock, Rate, Envelope.Percussive(0.0005f, 0.03f));
        Add(s, knock, 0.002f, 0.35f);

        var thump = Buffer(0.3f);
        Synth.Oscillator(thump, Rate, Waveform.Sine, 115f, 60f, 0.06f);
        Synth.ApplyEnvelope(thump, Rate, Envelope.Percussive(0.001f, 0.06f));
        Add(s, thump, 0f, 0.3f);

        Synth.Saturate(s, 2.4f);
        return Finish($"limb_break_{v + 1}", s, "limb_break", maxVoices: 3, cooldown: 0.05f);
    }

    // B5 then E6, each a sine with a bell partial and a short FM shimmer on the strike
    private static AudioClip Coin()
    {
        var s = Buffer(0.75f);
        Add(s, Chime(Synth.MidiToFrequency(83), 0.18f, 0.5f), 0f, 0.8f);
        Add(s, Chime(Synth.MidiToFrequency(88), 0.3f, 0.68f), 0.075f);
        return Finish("coin", s, maxVoices: 4, cooldown: 0.06f);
    }

    // band-passed noise sweeping up and down (the rush of air) over a rope whir: a saw wobbled by the rollers
    private static AudioClip Zipline(ref NoiseSource rng)
    {
        const float Length = 1.2f;
        var shape = new Envelope(0.38f, 0.12f, 0.28f, 0f, 0.2f);
        var s = Buffer(Length);
        var air = Buffer(Length);
        Synth.WhiteNoise(air, ref rng);
        var half = Synth.Frames(0.5f);
        Synth.Filter(air.AsSpan(0, half), Rate, FilterKind.BandPass, 500f, 2600f, 1.4f);
        Synth.Filter(air.AsSpan(half), Rate, FilterKind.BandPass, 2600f, 700f, 1.4f);
        Synth.ApplyEnvelope(air, Rate, shape);
        Add(s, air, 0f, 1.3f);

        var whir = Buffer(Length);
        Synth.Oscillator(whir, Rate, Waveform.Saw, 85f, 125f, 0.6f);
        Synth.Filter(whir, Rate, FilterKind.LowPass, 700f);
        Synth.Tremolo(whir, Rate, 26f, 0.7f);
        Synth.ApplyEnvelope(whir, Rate, shape);
        Add(s, whir, 0f, 0.45f);
        return Finish("zipline", s, maxVoices: 2, cooldown: 0.2f, fadeOut: 0.1f);
    }

    // a deep sine boom falling to the sub range, an impact of dark noise and a crack on top
    private static AudioClip PurpleSlam(ref NoiseSource rng)
    {
        var s = Buffer(1.3f);
        var body = Buffer(1.3f);
        Synth.Oscillator(body, Rate, Waveform.Sine, 95f, 32f, 0.45f);
        Synth.ApplyEnvelope(body, Rate, Envelope.Percussive(0.002f, 0.34f));
        Add(s, body, 0f);

        var sub = Buffer(1.3f);
        Synth.Oscillator(sub, Rate, Waveform.Sine, 50f, 29f, 0.6f);
        Synth.ApplyEnvelope(sub, Rate, Envelope.Percussive(0.01f, 0.55f));
        Add(s, sub, 0f, 0.5f);

        var impact = Buffer(0.6f);
        Synth.BrownNoise(impact, ref rng);
        Synth.Filter(impact, Rate, FilterKind.LowPass, 500f, 120f, 0.8f, 0.4f);
        Synth.ApplyEnvelope(impact, Rate, Envelope.Percussive(0.001f, 0.12f));
        Add(s, impact, 0f, 1.6f);

        var crack = Buffer(0.05f);
        Synth.WhiteNoise(crack, ref rng);
        Synth.Filter(crack, Rate, FilterKind.HighPass, 1200f);
        Synth.ApplyEnvelope(crack, Rate, Envelope.Percussive(0.0005f, 0.01f));
        Add(s, crack, 0f, 0.4f);

        // the mids that let a small speaker hear the boom
        var crunch = Buffer(0.3f);
        Synth.WhiteNoise(crunch, ref rng);
        Synth.Filter(crunch, Rate, FilterKind.BandPass, 520f, 260f, 0.9f, 0.2f);
        Synth.ApplyEnvelope(crunch, Rate, Envelope.Percussive(0.001f, 0.07f));
        Add(s, crunch, 0f, 1.4f);

        Synth.Saturate(s, 2.2f);
        return Finish("purple_slam", s, maxVoices: 2, cooldown: 0.15f, fadeOut: 0.15f);
    }

    // a square zap diving in pitch with a detuned saw under it, a pop of noise and a little body
    private static AudioClip Shot(int v, ref NoiseSource rng)
    {
        var s = Buffer(0.2f);
        var start = v == 0 ? 1700f : 1300f;
        var zap = Buffer(0.2f);
        Synth.Oscillator(zap, Rate, Waveform.Square, start, 260f, 0.12f);
        Synth.Oscillator(zap, Rate, Waveform.Saw, start * 0.503f, 130f, 0.12f, 0.5f);
        Synth.Filter(zap, Rate, FilterKind.LowPass, 5000f, 1200f, 0.9f, 0.12f);
        Synth.ApplyEnvelope(zap, Rate, Envelope.Percussive(0.001f, 0.045f, 0.01f));
        Add(s, zap, 0f, 0.6f);

        var pop = Buffer(0.03f);
        Synth.WhiteNoise(pop, ref rng);
        Synth.Filter(pop, Rate, FilterKind.HighPass, 1000f);
        Synth.ApplyEnvelope(pop, Rate, Envelope.Percussive(0.0005f, 0.007f));
        Add(s, pop, 0f, 0.7f);

        var body = Buffer(0.12f);
        Synth.Oscillator(body, Rate, Waveform.Sine, 230f, 90f, 0.04f);
        Synth.ApplyEnvelope(body, Rate, Envelope.Percussive(0.001f, 0.03f));
        Add(s, body, 0f, 0.5f);
        return Finish($"shot_{v + 1}", s, "shot", maxVoices: 6, cooldown: 0.05f);
    }

    // a wide noise burst whose cutoff closes, a long brown-noise rumble, a sub thump and debris ticks
    private static AudioClip Explosion(ref NoiseSource rng)
    {
        var s = Buffer(1.8f);
        var burst = Buffer(1.2f);
        Synth.WhiteNoise(burst, ref rng);
        Synth.Filter(burst, Rate, FilterKind.LowPass, 6500f, 220f, 0.8f, 0.8f);
        Synth.ApplyEnvelope(burst, Rate, Envelope.Percussive(0.002f, 0.22f));
        Add(s, burst, 0f);

        var rumble = Buffer(1.8f);
        Synth.BrownNoise(rumble, ref rng);
        Synth.Filter(rumble, Rate, FilterKind.LowPass, 170f);
        Synth.Tremolo(rumble, Rate, 7f, 0.3f);
        Synth.ApplyEnvelope(rumble, Rate, Envelope.Percussive(0.02f, 0.55f));
        Add(s, rumble, 0f, 3f);

        var thump = Buffer(0.8f);
        Synth.Oscillator(thump, Rate, Waveform.Sine, 75f, 30f, 0.3f);
        Synth.ApplyEnvelope(thump, Rate, Envelope.Percussive(0.001f, 0.2f));
        Add(s, thump, 0f, 0.9f);

        for (var i = 0; i < 9; i++)
        {
            var tick = Buffer(0.01f);
            Synth.WhiteNoise(tick, ref rng);
            Synth.Filter(tick, Rate, FilterKind.BandPass, rng.Range(1800f, 5000f), 0f, 2f);
            Synth.ApplyEnvelope(tick, Rate, Envelope.Percussive(0.0003f, 0.002f));
            Add(s, tick, rng.Range(0.08f, 0.6f), 0.5f);
        }
        Synth.Saturate(s, 1.4f);
        return Finish("explosion", s, maxVoices: 3, cooldown: 0.12f, fadeOut: 0.3f);
    }

    // two short sine blips an octave apart with a grain of noise: a clock tick
    private static AudioClip Tap(ref NoiseSource rng)
    {
        var s = Buffer(0.06f);
        var blip = Buffer(0.06f);
        Synth.Oscillator(blip, Rate, Waveform.Sine, 2400f);
        Synth.ApplyEnvelope(blip, Rate, Envelope.Percussive(0.0005f, 0.008f));
        Add(s, blip, 0f, 0.7f);
        var low = Buffer(0.06f);
        Synth.Oscillator(low, Rate, Waveform.Sine, 1200f);
        Synth.ApplyEnvelope(low, Rate, Envelope.Percussive(0.0005f, 0.014f));
        Add(s, low, 0f, 0.5f);
        var grain = Buffer(0.01f);
        Synth.WhiteNoise(grain, ref rng);
        Synth.Filter(grain, Rate, FilterKind.HighPass, 3000f);
        Synth.ApplyEnvelope(grain, Rate, Envelope.Percussive(0.0003f, 0.002f));
        Add(s, grain, 0f, 0.3f);
        return Finish("tap", s, maxVoices: 3, cooldown: 0.03f);
    }

    // a rounded sine dropping an octave and a bit, softened by a low-pass: a bubble pop
    private static AudioClip UiClick()
    {
        var s = Buffer(0.09f);
        Synth.Oscillator(s, Rate, Waveform.Sine, 720f, 280f, 0.035f);
        Synth.Oscillator(s, Rate, Waveform.Triangle, 1440f, 600f, 0.035f, 0.15f);
        Synth.ApplyEnvelope(s, Rate, Envelope.Percussive(0.001f, 0.02f));
        Synth.Filter(s, Rate, FilterKind.LowPass, 3000f);
        return Finish("ui_click", s, maxVoices: 2, cooldown: 0.05f);
    }

    // C5 E5 G5 then C6 held, a bright triangle-and-square voice with a bell on the last note and a short echo
    private static AudioClip Win()
    {
        var s = Buffer(1.7f);
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            var f = Synth.MidiToFrequency(notes[i]);
            var length = last ? 1.1f : 0.35f;
            var gate = last ? 0.55f : 0.09f;
            var note = Buffer(length);
            Synth.Oscillator(note, Rate, Waveform.Triangle, f);
            Synth.Oscillator(note, Rate, Waveform.Square, f, 0f, 0f, 0.22f);
            Synth.Filter(note, Rate, FilterKind.LowPass, 5200f);
            if (last)
            {
                Synth.Tremolo(note, Rate, 6f, 0.15f);
            }
            // short notes let go quickly, so each one stands clear of the next
            var shape = last ? Envelope.Adsr(0.004f, 0.12f, 0.45f, 0.16f) : Envelope.Adsr(0.004f, 0.1f, 0.35f, 0.06f);
            Synth.ApplyEnvelope(note, Rate, shape, gate);
            Synth.FadeOut(note, Rate, 0.02f);
            Add(s, note, 0.11f * i);
            if (last)
            {
                Add(s, Chime(f * 2f, 0.5f, 1.1f), 0.11f * i, 0.35f);
            }
        }
        // the echo falls between the notes, not on them
        Synth.Echo(s, Rate, 0.165f, 0.25f, 0.22f);
        return Finish("win", s, maxVoices: 1, cooldown: 1f, fadeOut: 0.15f);
    }

    // G4 Eb4 C4, a muted brassy voice whose filter closes on each note; the last one sags in pitch
    private static AudioClip Fail()
    {
        var s = Buffer(1.5f);
        int[] notes = [67, 63, 60];
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            var f = Synth.MidiToFrequency(notes[i]);
            var length = last ? 1.05f : 0.4f;
            var gate = last ? 0.6f : 0.16f;
            var note = Buffer(length);
            var end = last ? f * 0.94f : 0f;
            Synth.Oscillator(note, Rate, Waveform.Saw, f, end, 0.7f, 0.6f);
            // half a cycle on, so the square's fundamental adds to the saw's instead of cancelling it
            Synth.Oscillator(note, Rate, Waveform.Square, f * 0.998f, end, 0.7f, 0.35f, 0.5f);
            Synth.Filter(note, Rate, FilterKind.LowPass, 2200f, 500f, 1.2f, length);
            Synth.ApplyEnvelope(note, Rate, Envelope.Adsr(0.01f, 0.15f, 0.6f, last ? 0.14f : 0.08f), gate);
            Synth.FadeOut(note, Rate, 0.02f);
            Add(s, note, 0.22f * i);
        }
        return Finish("fail", s, maxVoices: 1, cooldown: 1f, fadeOut: 0.15f);
    }

    // a metallic clank, then a quick sparkle of rising bells
    private static AudioClip Purchase(ref NoiseSource rng)
    {
        var s = Buffer(0.95f);
        var clank = Buffer(0.12f);
        Synth.WhiteNoise(clank, ref rng);
        Synth.Filter(clank, Rate, FilterKind.BandPass, 3200f, 0f, 3f);
        Synth.ApplyEnvelope(clank, Rate, Envelope.Percussive(0.0005f, 0.02f));
        Add(s, clank, 0f, 1.2f);
        var bell = Buffer(0.6f);
        Synth.Fm(bell, Rate, 2093f, 1.41f, 3f, 0.09f);
        Synth.ApplyEnvelope(bell, Rate, Envelope.Percussive(0.001f, 0.16f));
        Add(s, bell, 0f, 0.6f);
        int[] sparkle = [88, 92, 95, 100];
        for (var i = 0; i < sparkle.Length; i++)
        {
            Add(s, Chime(Synth.MidiToFrequency(sparkle[i]), 0.12f, 0.4f), 0.12f + 0.05f * i, 0.45f);
        }
        return Finish("purchase", s, maxVoices: 1, cooldown: 0.3f, fadeOut: 0.1f);
    }

    // a sine swooping up, a wet band of noise and a short tail: a bubble bursting
    private static AudioClip EnemyPop(ref NoiseSource rng)
    {
        var s = Buffer(0.16f);
        var body = Buffer(0.16f);
        Synth.Oscillator(body, Rate, Waveform.Sine, 280f, 900f, 0.05f);
        Synth.ApplyEnvelope(body, Rate, Envelope.Percussive(0.001f, 0.04f));
        Add(s, body, 0f);
        var wet = Buffer(0.05f);
        Synth.WhiteNoise(wet, ref rng);
        Synth.Filter(wet, Rate, FilterKind.BandPass, 1200f, 0f, 1.5f);
        Synth.ApplyEnvelope(wet, Rate, Envelope.Percussive(0.0005f, 0.01f));
        Add(s, wet, 0f, 0.8f);
        return Finish("enemy_pop", s, maxVoices: 4, cooldown: 0.04f);
    }

    // ---------------------------------------------------------------- helpers

    // a struck bell: the fundamental, an inharmonic partial that dies fast, and FM shimmer on the strike
    private static float[] Chime(float frequency, float decay, float length)
    {
        var c = Buffer(length);
        var tone = Buffer(length);
        Synth.Oscillator(tone, Rate, Waveform.Sine, frequency);
        Synth.ApplyEnvelope(tone, Rate, Envelope.Percussive(0.001f, decay));
        Synth.Mix(c, tone, 0);
        var partial = Buffer(length);
        Synth.Oscillator(partial, Rate, Waveform.Sine, frequency * 2.76f);
        Synth.ApplyEnvelope(partial, Rate, Envelope.Percussive(0.001f, decay * 0.3f));
        Synth.Mix(c, partial, 0, 0.3f);
        var shimmer = Buffer(length);
        Synth.Fm(shimmer, Rate, frequency, 3.5f, 2f, 0.04f);
        Synth.ApplyEnvelope(shimmer, Rate, Envelope.Percussive(0.001f, 0.05f));
        Synth.Mix(c, shimmer, 0, 0.25f);
        return c;
    }

    private static float[] Buffer(float seconds) => new float[Synth.Frames(seconds, Rate)];

    private static void Add(float[] dst, float[] layer, float at, float gain = 1f) =>
        Synth.Mix(dst, layer, (int)MathF.Round(at * Rate), gain);

    // no DC, no click at the end, the peak at the common target
    private static AudioClip Finish(string name, float[] s, string? group = null, int maxVoices = 4, float cooldown = 0.03f, float fadeOut = 0.012f)
    {
        Synth.Filter(s, Rate, FilterKind.HighPass, 25f);
        Synth.FadeOut(s, Rate, fadeOut);
        Synth.Normalize(s);
        return new AudioClip(name, s, 1, Rate) { Group = group ?? name, MaxVoices = maxVoices, Cooldown = cooldown };
    }
}
