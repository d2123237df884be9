/*
 * Turns a style's note patterns into a finished stereo clip, with no recorded samples. GetAsync
 * finds or starts one cached task per environment name, and that task runs Build, which makes a
 * new Arrangement and calls Render. Render adds drums, bass, chords and lead into one shared mix
 * buffer, then sets its level. Patterns count in sixteenths and pitches in scale degrees; Frame
 * turns the first into sample positions, Semitone the second into semitones. The drums and the
 * melody draw from one seeded noise source, so the order of the calls is part of the result.
 */
using System.Collections.Concurrent;
using Knockabout.Platform.Audio;

namespace Knockabout.Game.Audio;

/// <summary>
/// The music loops: one per environment, synthesised from its <see cref="MusicStyle"/> as a
/// seamless 16-bar stereo loop (drums, bass, chords and a lead that enters in the fifth bar;
/// notes still ringing at the end sound on at the start). A loop takes a good part of a second to
/// make, so <see cref="GetAsync"/> makes each on a worker thread, once per process.
/// </summary>
public static class GameMusic
{
    /// <summary>Sample rate of the loops: lower than the effects', as the loops are long and hold little above 14 kHz.</summary>
    public const int SampleRate = 32000;

    /// <summary>Bars in a loop.</summary>
    public const int Bars = 16;

    /// <summary>The bar the lead comes in (0-based): the first bars are drums, bass and chords.</summary>
    public const int LeadEntryBar = 4;

    /// <summary>
    /// Sixteenth notes in a bar. The style's drum, bass and chord-rhythm patterns are indexed from
    /// 0 to 15 with no length check, so each needs at least 16 characters.
    /// </summary>
    private const int Steps = 16;
    /// <summary>
    /// Semitones above the key note for scale degrees 0 to 6; Semitone adds the octaves for degrees
    /// outside that range.
    /// </summary>
    private static readonly int[] MajorScale = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] MinorScale = [0, 2, 3, 5, 7, 8, 10];
    /// <summary>
    /// Holds lazy tasks rather than clips, so that an environment's entry exists before its loop is
    /// made. Names compare by exact case, and entries are never removed.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<Task<AudioClip>>> _cache = new(StringComparer.Ordinal);

    /// <summary>The clip's name for an environment.</summary>
    public static string ClipName(string environmentName) => "music_" + environmentName;

    /// <summary>
    /// The loop of <paramref name="environmentName"/>, made on a worker thread the first time it
    /// is asked for and shared after that.
    /// </summary>
    public static Task<AudioClip> GetAsync(string environmentName)
    {
        // A null name throws here, at the caller, and not through the returned task.
        ArgumentNullException.ThrowIfNull(environmentName);
        // Racing callers may each create a Lazy, but GetOrAdd returns the one that was stored, and
        // only its Value is read, so a single build starts. The task stays in the cache however it
        // ends: a build that throws gives later callers the same failed task.
        return _cache.GetOrAdd(environmentName, name => new Lazy<Task<AudioClip>>(() => Shared(() => Build(name)))).Value;
    }

    // the clips outlive every game: the worker must not carry the asking game's context along
    private static Task<AudioClip> Shared(Func<AudioClip> build)
    {
        // Suppression applies to the current thread and must be undone on it, so the task is
        // started and returned inside the block with no await.
        using (ExecutionContext.SuppressFlow())
        {
            return Task.Run(build);
        }
    }

    /// <summary>Makes the loop of <paramref name="environmentName"/> now.</summary>
    public static AudioClip Build(string environmentName) => Build(MusicStyle.For(environmentName));

    /// <summary>Makes the loop of <paramref name="style"/> now; the same style gives the same samples.</summary>
    public static AudioClip Build(MusicStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        // A new Arrangement for each call keeps buffers, note cache and noise source private to
        // one build, so builds can run on several threads at once.
        return new Arrangement(style).Render();
    }

    // One loop being made: the style's harmony, the pre-rendered drums and a cache of rendered notes.
    private sealed class Arrangement
    {
        private const int Rate = SampleRate;
        private readonly MusicStyle _s;
        private readonly int[] _scale;
        private readonly float _sixteenth;
        /// <summary>
        /// Interleaved stereo, two floats per frame. The parts add into it, so Render is meant to
        /// run once per Arrangement.
        /// </summary>
        private readonly float[] _mix;
        /// <summary>
        /// The lead is gathered in mono, apart from the mix, so that the echo reaches it alone.
        /// </summary>
        private readonly float[] _lead;
        private readonly int _frames;
        /// <summary>
        /// Rendered notes by instrument (0 bass, 1 pad, 2 stab, 3 lead), pitch and gate length in
        /// frames.
        /// </summary>
        private readonly Dictionary<(int kind, int note, int frames), float[]> _notes = [];
        /// <summary>
        /// Not readonly, because the noise helpers take it by reference and advance it. An added,
        /// removed or moved draw changes what comes after it, the melody included.
        /// </summary>
        private NoiseSource _rng;

        public Arrangement(MusicStyle style)
        {
            _s = style;
            _scale = style.Minor ? MinorScale : MajorScale;
            // Seconds per sixteenth: a beat is 60 / Tempo and holds four. At tempo 120 that is
            // 0.125 s, so the 256 steps of the loop last 32 s, or 1,024,000 frames.
            _sixteenth = 60f / style.Tempo / 4f;
            _frames = (int)MathF.Round(Bars * Steps * _sixteenth * Rate);
            _mix = new float[_frames * 2];
            _lead = new float[_frames];
            _rng = new NoiseSource(style.Seed);
        }

        public AudioClip Render()
        {
            // The drums come before the lead because both draw random numbers; swapping them would
            // give the same style another melody. Bass and chords draw none.
            Drums();
            for (var bar = 0; bar < Bars; bar++)
            {
                Bass(bar);
                Chords(bar);
            }
            Lead();
            // Saturation depends on level, so the mix is first brought to a known peak; otherwise
            // a dense style would be driven harder than a sparse one. The second Normalize sets
            // the level again afterwards.
            Synth.Normalize(_mix, 1f);
            // a touch of tape-like saturation glues the parts and takes the edge off drum peaks
            Synth.Saturate(_mix, 1.3f);
            Synth.Normalize(_mix);
            return new AudioClip(ClipName(_s.Name), _mix, 2, Rate) { Group = "music", MaxVoices = 1 };
        }

        // ------------------------------------------------------------ parts

        private void Drums()
        {
            var kick = Kick();
            var snare = Snare();
            var hat = Hat(0.018f, 0.08f, 7000f);
            var open = Hat(0.12f, 0.4f, 6500f);
            for (var bar = 0; bar < Bars; bar++)
            {
                // Snare and open hat wait for the lead's entry; kick and closed hat play from the
                // first bar.
                var full = bar >= LeadEntryBar;
                var roll = bar == Bars - 1;
                for (var i = 0; i < Steps; i++)
                {
                    var at = Frame(bar, i);
                    Hit(kick, _s.Kick[i], at, 0.85f, 0f);
                    // The last four steps of the final bar ignore the snare pattern and grow in
                    // gain: 0.25, 0.37, 0.49, 0.61.
                    if (roll && i >= 12)
                    {
                        // a snare roll into the loop's start
                        Synth.MixStereo(_mix, snare, at, 0.25f + 0.12f * (i - 12), 0.1f, true);
                    }
                    else if (full)
                    {
                        Hit(snare, _s.Snare[i], at, 0.5f, 0.1f);
                    }
                    // The random gain is drawn on each step, even where the hat is silent, so
                    // editing a hat pattern does not shift the later draws that make the melody.
                    Hit(hat, _s.Hat[i], at, 0.17f * _rng.Range(0.8f, 1f), 0.3f);
                    if (full)
                    {
                        Hit(open, _s.OpenHat[i], at, 0.13f, -0.3f);
                    }
                }
            }
        }

        private void Bass(int bar)
        {
            var root = _s.Progression[bar % _s.Progression.Length];
            var baseSemi = Semitone(root);
            // Roots seven or more semitones up drop an octave to keep the bass low: degree 4 of
            // the major scale is 7 and becomes -5.
            var lowRoot = baseSemi >= 7 ? baseSemi - 12 : baseSemi;
            var pattern = _s.Bass;
            for (var i = 0; i < Steps; i++)
            {
                var c = pattern[i];
                int offset;
                switch (c)
                {
                    case 'R': offset = 0; break;
                    case 'O': offset = 12; break;
                    // Fifth and third are counted in scale degrees, so they follow the key: on
                    // major degree 0 the fifth is 7 semitones, on degree 6 it is 17 - 11 = 6.
                    case '5': offset = Semitone(root + 4) - baseSemi; break;
                    case '3': offset = Semitone(root + 2) - baseSemi; break;
                    // Other characters start no note. This also passes over the '-' steps already
                    // counted into the length of the note before them.
                    default: continue;
                }
                var length = 1;
                // Each '-' after a note holds it one more sixteenth, up to the end of the bar; a
                // note cannot be tied into the next bar.
                while (i + length < Steps && pattern[i + length] == '-')
                {
                    length++;
                }
                var note = _s.Root + lowRoot + offset;
                var gate = length * _sixteenth * 0.9f;
                var rendered = Note(0, note, gate, () => BassNote(Synth.MidiToFrequency(note), gate));
                Synth.MixStereo(_mix, rendered, Frame(bar, i), 0.42f, 0f, true);
            }
        }

        private void Chords(int bar)
        {
            var root = _s.Progression[bar % _s.Progression.Length];
            var voices = _s.Sevenths ? 4 : 3;
            for (var v = 0; v < voices; v++)
            {
                var note = _s.Root + 12 + Semitone(root + 2 * v);
                // Folds each voice into the range 14 to 26 semitones above Root, so chords change
                // with small moves instead of jumping with their root. A major seventh chord on
                // degree 0 starts as 12, 16, 19, 23 and ends as 24, 16, 19, 23. The range spans a
                // full octave, so the two loops cannot undo each other.
                while (note < _s.Root + 14)
                {
                    note += 12;
                }
                while (note > _s.Root + 26)
                {
                    note -= 12;
                }
                // Voices alternate left and right and spread outwards: -0.2, 0.3, -0.4, 0.5.
                var pan = (v % 2 == 0 ? -1f : 1f) * (0.2f + 0.1f * v);
                if (_s.PadChords)
                {
                    var gate = Steps * _sixteenth;
                    var pad = Note(1, note, gate, () => PadNote(Synth.MidiToFrequency(note), gate));
                    Synth.MixStereo(_mix, pad, Frame(bar, 0), 0.13f, pan, true);
                    continue;
                }
                // A stab has a fixed length, so its gate is 0 and one rendering per pitch serves
                // the whole loop.
                var stab = Note(2, note, 0f, () => StabNote(Synth.MidiToFrequency(note)));
                for (var i = 0; i < Steps; i++)
                {
                    if (_s.ChordRhythm[i] == 'x')
                    {
                        Synth.MixStereo(_mix, stab, Frame(bar, i), 0.12f, pan, true);
                    }
                }
            }
        }

        // two-bar motifs (eighth notes on scale degrees), A A B B A A': strong beats land on chord tones
        private void Lead()
        {
            var a = Motif();
            var b = Motif();
            var varied = Vary(a);
            for (var bar = LeadEntryBar; bar < Bars; bar += 2)
            {
                // Bars 4 and 6 give section 0, bars 8 and 10 section 1, bars 12 and 14 section 2;
                // bar 14 then takes the varied motif.
                var section = (bar - LeadEntryBar) / 4;
                var motif = section == 1 ? b : bar >= Bars - 2 ? varied : a;
                PlayMotif(motif, bar);
            }
            // The copy must be taken before the echo, which works in place on _lead; it is both
            // subtracted below and mixed as the dry part.
            var dry = (float[])_lead.Clone();
            if (_s.LeadEcho > 0f)
            {
                Synth.Echo(_lead, Rate, _s.LeadEcho, 0.35f, 0.5f, circular: true);
                // the echoes alone, on the other side from the dry lead, for width
                for (var i = 0; i < _lead.Length; i++)
                {
                    _lead[i] -= dry[i];
                }
                Synth.MixStereo(_mix, _lead, 0, 0.3f, 0.5f, true);
            }
            Synth.MixStereo(_mix, dry, 0, 0.3f, -0.12f, true);
        }

        /// <summary>
        /// Makes 16 eighth-note slots by a random walk over scale degrees 0 to 9, with -1 for a
        /// rest. The first slot always sounds, and after a rest the walk goes on from the last
        /// sounded degree.
        /// </summary>
        private int[] Motif()
        {
            var slots = new int[16];
            var degree = 4 + _rng.Range(-1, 2);
            for (var i = 0; i < slots.Length; i++)
            {
                if (i > 0 && _rng.NextFloat() < _s.LeadRests)
                {
                    slots[i] = -1;
                    continue;
                }
                degree = Math.Clamp(degree + _rng.Range(-2, 3), 0, 9);
                slots[i] = degree;
            }
            return slots;
        }

        /// <summary>
        /// Moves roughly three in ten notes by one degree and keeps the rests, so the rhythm stays
        /// recognisable. At the limits a move may change nothing: 0 stepped down stays 0.
        /// </summary>
        private int[] Vary(int[] motif)
        {
            var v = (int[])motif.Clone();
            for (var i = 0; i < v.Length; i++)
            {
                if (v[i] >= 0 && _rng.NextFloat() < 0.3f)
                {
                    v[i] = Math.Clamp(v[i] + (_rng.NextFloat() < 0.5f ? -1 : 1), 0, 9);
                }
            }
            return v;
        }

        private void PlayMotif(int[] motif, int firstBar)
        {
            for (var slot = 0; slot < motif.Length; slot++)
            {
                if (motif[slot] < 0)
                {
                    continue;
                }
                // Slots are eighths, eight to a bar: slot 11 falls in the second bar at step 6 and
                // takes that bar's chord.
                var bar = firstBar + slot / 8;
                var step = (slot % 8) * 2;
                var chordRoot = _s.Progression[bar % _s.Progression.Length];
                // Even slots fall on the beats and are pulled to the chord; odd ones keep their
                // degree as passing notes.
                var degree = slot % 2 == 0 ? NearestChordTone(motif[slot], chordRoot) : motif[slot];
                var length = 1;
                // A note rings through one following rest at most, and never looks past the
                // motif's end.
                while (length < 2 && slot + length < motif.Length && motif[slot + length] < 0)
                {
                    length++;
                }
                var note = _s.Root + 24 + Semitone(degree);
                var gate = length * 2 * _sixteenth * 0.85f;
                var rendered = Note(3, note, gate, () => LeadNote(Synth.MidiToFrequency(note), gate));
                Synth.Mix(_lead, rendered, Frame(bar, step), 1f, true);
            }
        }

        // ------------------------------------------------------------ instruments

        private float[] Kick()
        {
            var k = Buffer(0.35f);
            Synth.Oscillator(k, Rate, Waveform.Sine, 140f, 45f, 0.07f);
            Synth.ApplyEnvelope(k, Rate, Envelope.Percussive(0.001f, 0.14f));
            var click = Buffer(0.01f);
            Synth.WhiteNoise(click, ref _rng);
            Synth.Filter(click, Rate, FilterKind.HighPass, 3000f);
            Synth.ApplyEnvelope(click, Rate, Envelope.Percussive(0.0003f, 0.002f));
            Synth.Mix(k, click, 0, 0.4f);
            Synth.Saturate(k, 1.3f);
            Synth.FadeOut(k, Rate, 0.02f);
            return k;
        }

        /// <summary>
        /// Noise and body need separate buffers because each has its own decay; they are mixed only
        /// after shaping.
        /// </summary>
        private float[] Snare()
        {
            var s = Buffer(0.25f);
            Synth.WhiteNoise(s, ref _rng, 0.8f);
            Synth.Filter(s, Rate, FilterKind.HighPass, 1200f);
            Synth.ApplyEnvelope(s, Rate, Envelope.Percussive(0.001f, 0.07f));
            var body = Buffer(0.25f);
            Synth.Oscillator(body, Rate, Waveform.Sine, 200f, 170f, 0.05f);
            Synth.ApplyEnvelope(body, Rate, Envelope.Percussive(0.001f, 0.04f));
            Synth.Mix(s, body, 0, 0.6f);
            Synth.FadeOut(s, Rate, 0.02f);
            return s;
        }

        private float[] Hat(float decay, float length, float cutoff)
        {
            var h = Buffer(length);
            Synth.WhiteNoise(h, ref _rng);
            Synth.Filter(h, Rate, FilterKind.HighPass, cutoff);
            Synth.ApplyEnvelope(h, Rate, Envelope.Percussive(0.0005f, decay));
            Synth.FadeOut(h, Rate, 0.01f);
            return h;
        }

        private float[] BassNote(float f, float gate)
        {
            var n = Buffer(gate + 0.12f);
            Synth.Oscillator(n, Rate, Waveform.Saw, f, 0f, 0f, 0.7f);
            Synth.Oscillator(n, Rate, Waveform.Sine, f, 0f, 0f, 0.6f);
            Synth.Filter(n, Rate, FilterKind.LowPass, 1100f * _s.Brightness, 300f * _s.Brightness, 1.1f, 0.18f);
            Synth.ApplyEnvelope(n, Rate, Envelope.Adsr(0.004f, 0.12f, 0.65f, 0.04f), gate);
            return n;
        }

        private float[] PadNote(float f, float gate)
        {
            // Two saws 0.4 % above and below the pitch beat slowly against each other: at 250 Hz
            // they are 251 and 249, two beats a second. The extra 0.9 s leaves room for the
            // release, which overlaps the next bar.
            var n = Buffer(gate + 0.9f);
            Synth.Oscillator(n, Rate, Waveform.Saw, f * 1.004f, 0f, 0f, 0.5f);
            Synth.Oscillator(n, Rate, Waveform.Saw, f * 0.996f, 0f, 0f, 0.5f, 0.37f);
            Synth.Filter(n, Rate, FilterKind.LowPass, 1400f * _s.Brightness, 0f, 0.7f);
            Synth.ApplyEnvelope(n, Rate, Envelope.Adsr(0.25f, 0.6f, 0.7f, 0.3f), gate);
            return n;
        }

        private float[] StabNote(float f)
        {
            var n = Buffer(0.35f);
            Synth.Oscillator(n, Rate, Waveform.Triangle, f);
            Synth.Oscillator(n, Rate, Waveform.Square, f, 0f, 0f, 0.3f);
            Synth.Filter(n, Rate, FilterKind.LowPass, 3000f * _s.Brightness, 900f * _s.Brightness, 0.8f, 0.15f);
            Synth.ApplyEnvelope(n, Rate, Envelope.Percussive(0.002f, 0.07f, 0.02f));
            Synth.FadeOut(n, Rate, 0.02f);
            return n;
        }

        /// <summary>
        /// Only the soft sound is shaped by the gate; the other two have fixed lengths and die away
        /// by themselves.
        /// </summary>
        private float[] LeadNote(float f, float gate)
        {
            switch (_s.Lead)
            {
                case LeadSound.Pluck:
                {
                    var n = Buffer(0.6f);
                    Synth.Oscillator(n, Rate, Waveform.Sine, f);
                    // The overtone two octaves up has its own buffer so that it can fade much
                    // faster than the note, leaving a short knock at the start.
                    var bar = Buffer(0.6f);
                    Synth.Oscillator(bar, Rate, Waveform.Sine, f * 4f, 0f, 0f, 0.25f);
                    Synth.ApplyEnvelope(bar, Rate, Envelope.Percussive(0.001f, 0.03f));
                    Synth.Mix(n, bar, 0);
                    Synth.ApplyEnvelope(n, Rate, Envelope.Percussive(0.001f, 0.17f));
                    Synth.FadeOut(n, Rate, 0.02f);
                    return n;
                }
                case LeadSound.Soft:
                {
                    var n = Buffer(gate + 0.5f);
                    Synth.Oscillator(n, Rate, Waveform.Sine, f);
                    Synth.Oscillator(n, Rate, Waveform.Triangle, f, 0f, 0f, 0.3f);
                    Synth.ApplyEnvelope(n, Rate, Envelope.Adsr(0.03f, 0.25f, 0.5f, 0.15f), gate);
                    return n;
                }
                default:
                {
                    var n = Buffer(1f);
                    Synth.Oscillator(n, Rate, Waveform.Sine, f);
                    Synth.Fm(n, Rate, f, 3.5f, 1.2f, 0.12f, 0.5f);
                    Synth.ApplyEnvelope(n, Rate, Envelope.Percussive(0.002f, 0.3f));
                    Synth.FadeOut(n, Rate, 0.05f);
                    return n;
                }
            }
        }

        // ------------------------------------------------------------ helpers

        private void Hit(float[] sample, char mark, int at, float gain, float pan)
        {
            // 'x' is a full hit and 'o' a soft one at 60 %, so a soft kick plays at 0.51 instead
            // of 0.85; other marks are silent.
            if (mark is 'x' or 'o')
            {
                Synth.MixStereo(_mix, sample, at, mark == 'x' ? gain : gain * 0.6f, pan, true);
            }
        }

        /// <summary>
        /// Renders a note on first use and returns the same array afterwards, so callers must only
        /// read it. A sound that depends on anything beyond kind, pitch and gate would need a wider
        /// key.
        /// </summary>
        private float[] Note(int kind, int note, float gate, Func<float[]> render)
        {
            var key = (kind, note, (int)MathF.Round(gate * Rate));
            if (!_notes.TryGetValue(key, out var n))
            {
                n = render();
                _notes[key] = n;
            }
            return n;
        }

        /// <summary>
        /// Searches three degrees either way for the root, third or fifth of the chord, in any
        /// octave but not below degree 0. On a tie the lower wins, as the search runs upwards and
        /// needs a strictly smaller distance: degree 3 over root 0 gives 2, not 4.
        /// </summary>
        private int NearestChordTone(int degree, int chordRoot)
        {
            var best = degree;
            var bestDistance = int.MaxValue;
            for (var d = degree - 3; d <= degree + 3; d++)
            {
                // The remainder is negative in C# when d is below the chord root, so 7 is added
                // before the second modulo.
                var rel = ((d - chordRoot) % 7 + 7) % 7;
                if (rel is 0 or 2 or 4 && Math.Abs(d - degree) < bestDistance && d >= 0)
                {
                    best = d;
                    bestDistance = Math.Abs(d - degree);
                }
            }
            return best;
        }

        private int Semitone(int degree)
        {
            // Floor, not integer division, so that degrees below 0 land in the octave beneath: -1
            // in major gives 11 - 12 = -1. Degree 9 gives 4 + 12 = 16.
            var octave = (int)Math.Floor(degree / 7d);
            return _scale[degree - 7 * octave] + 12 * octave;
        }

        // swing delays the off-beat sixteenths and, by half as much, the off-beat eighths
        private int Frame(int bar, int step)
        {
            // Counts from the loop's start. At tempo 120 with Swing 0.2, step 1 moves from 0.125 s
            // to 0.15 s (frame 4800) and step 2 from 0.25 s to 0.2625 s (frame 8400); steps 0, 4,
            // 8 and 12 stay on the beat.
            var t = (bar * Steps + step) * _sixteenth;
            if (step % 2 == 1)
            {
                t += _s.Swing * _sixteenth;
            }
            else if (step % 4 == 2)
            {
                t += _s.Swing * 0.5f * _sixteenth;
            }
            return (int)MathF.Round(t * Rate);
        }

        private static float[] Buffer(float seconds) => new float[Synth.Frames(seconds, Rate)];
    }
}
