using Knockabout.Platform.Audio;

namespace Knockabout.Game.Audio;

/// <summary>
/// The feel of one environment's music loop: key, tempo, swing, chords and the patterns of the
/// drums, bass, chords and lead. <see cref="For"/> gives the designed styles of the known
/// environments and, for any other name, a style derived from the name, so every environment
/// gets its own loop.
/// </summary>
/// <remarks>
/// Patterns have one character per sixteenth of a 4/4 bar (16 per bar). Drums: <c>x</c> a hit,
/// <c>o</c> a soft hit, <c>.</c> nothing. Bass: <c>R</c> the chord's root, <c>O</c> the root an
/// octave up, <c>5</c> its fifth, <c>3</c> its third, <c>-</c> the note before goes on,
/// <c>.</c> rest. Chord stabs: <c>x</c> a stab.
/// </remarks>
public sealed record MusicStyle
{
    /// <summary>The environment's name (the clip is called "music_" + it).</summary>
    public required string Name { get; init; }

    /// <summary>MIDI note of the key's tonic in the bass octave (43 is G2).</summary>
    public int Root { get; init; } = 43;

    /// <summary>Natural minor instead of major.</summary>
    public bool Minor { get; init; }

    /// <summary>Beats per minute.</summary>
    public float Tempo { get; init; } = 110f;

    /// <summary>How late the off-beat sixteenths come, as a fraction of a sixteenth (0: straight).</summary>
    public float Swing { get; init; }

    /// <summary>The chord of each bar as a scale degree (0 is the tonic), cycled over the loop.</summary>
    public int[] Progression { get; init; } = [0, 4, 5, 3];

    /// <summary>Chords with their seventh.</summary>
    public bool Sevenths { get; init; }

    /// <summary>The kick drum.</summary>
    public string Kick { get; init; } = "x.......x.......";

    /// <summary>The snare (from the fifth bar on, with a roll at the end of the loop).</summary>
    public string Snare { get; init; } = "....x.......x...";

    /// <summary>The closed hi-hat.</summary>
    public string Hat { get; init; } = "x.x.x.x.x.x.x.x.";

    /// <summary>The open hi-hat.</summary>
    public string OpenHat { get; init; } = "................";

    /// <summary>The bass line over each bar's chord.</summary>
    public string Bass { get; init; } = "R.......R.......";

    /// <summary>Sustained pads (true) or short stabs on <see cref="ChordRhythm"/> (false).</summary>
    public bool PadChords { get; init; } = true;

    /// <summary>When the chord stabs fall.</summary>
    public string ChordRhythm { get; init; } = "..x...x...x...x.";

    /// <summary>The lead's sound.</summary>
    public LeadSound Lead { get; init; } = LeadSound.Bell;

    /// <summary>Probability that a slot of the lead's motif is a rest.</summary>
    public float LeadRests { get; init; } = 0.3f;

    /// <summary>Seconds between the lead's echoes (0: none).</summary>
    public float LeadEcho { get; init; }

    /// <summary>Scales the filters' cutoffs: above 1 brighter, below darker.</summary>
    public float Brightness { get; init; } = 1f;

    /// <summary>Seed of the melody and the drums' small variations.</summary>
    public uint Seed { get; init; } = 1;

    /// <summary>The style of the environment called <paramref name="environmentName"/>.</summary>
    public static MusicStyle For(string environmentName)
    {
        ArgumentNullException.ThrowIfNull(environmentName);
        return environmentName switch
        {
            "meadow" => Meadow,
            "sunset" => Sunset,
            _ => Derived(environmentName),
        };
    }

    // bright and bouncy: G major, offbeat chord stabs, a marimba-like lead
    private static readonly MusicStyle Meadow = new()
    {
        Name = "meadow",
        Root = 43,
        Tempo = 112f,
        Progression = [0, 4, 5, 3],
        Kick = "x.......x.x.....",
        Snare = "....x.......x...",
        Hat = "o.x.o.x.o.x.o.xo",
        OpenHat = "..............x.",
        Bass = "R..R..O.R..R.5O.",
        PadChords = false,
        ChordRhythm = "..x...x...x...x.",
        Lead = LeadSound.Pluck,
        LeadRests = 0.25f,
        Brightness = 1.15f,
        Seed = 11,
    };

    // warm and laid back: D minor, swung, sevenths on soft pads, a bell lead with echoes
    private static readonly MusicStyle Sunset = new()
    {
        Name = "sunset",
        Root = 38,
        Minor = true,
        Tempo = 86f,
        Swing = 0.28f,
        Progression = [0, 5, 2, 6],
        Sevenths = true,
        Kick = "x......x..x.....",
        Snare = "....o.......x...",
        Hat = "x.x.x.xxx.x.x.xx",
        Bass = "R-----.5--R---O.",
        PadChords = true,
        Lead = LeadSound.Bell,
        LeadRests = 0.45f,
        LeadEcho = 60f / 86f * 0.75f,
        Brightness = 0.8f,
        Seed = 23,
    };

    private static readonly int[][] MajorProgressions = [[0, 4, 5, 3], [0, 5, 3, 4], [0, 3, 0, 4], [5, 3, 0, 4]];
    private static readonly int[][] MinorProgressions = [[0, 5, 2, 6], [0, 3, 4, 0], [0, 6, 5, 4], [0, 5, 6, 4]];
    private static readonly string[] Kicks = ["x.......x.......", "x.......x.x.....", "x..x....x.......", "x......x..x....."];
    private static readonly string[] Snares = ["....x.......x...", "....x.......x..o", "........x......."];
    private static readonly string[] Hats = ["x.x.x.x.x.x.x.x.", "..x...x...x...x.", "xxxxxxxxxxxxxxxx", "x.xxx.xxx.xxx.xx"];
    private static readonly string[] Basses = ["R.......R.......", "R..R..O.R..R.5O.", "R-----.5--R---O.", "R.R.R.R.5.5.O.O.", "R---O---R---5---"];

    // any other environment: key, tempo and patterns drawn from its name, so it repeats run after run
    private static MusicStyle Derived(string name)
    {
        var hash = Fnv1a(name);
        var r = new NoiseSource(hash);
        var minor = r.NextFloat() < 0.5f;
        var tempo = MathF.Round(r.Range(88f, 128f));
        var progressions = minor ? MinorProgressions : MajorProgressions;
        return new MusicStyle
        {
            Name = name,
            Root = 36 + r.Range(0, 12),
            Minor = minor,
            Tempo = tempo,
            Swing = r.NextFloat() < 0.35f ? r.Range(0.15f, 0.3f) : 0f,
            Progression = progressions[r.Range(0, progressions.Length)],
            Sevenths = r.NextFloat() < 0.4f,
            Kick = Kicks[r.Range(0, Kicks.Length)],
            Snare = Snares[r.Range(0, Snares.Length)],
            Hat = Hats[r.Range(0, Hats.Length)],
            Bass = Basses[r.Range(0, Basses.Length)],
            PadChords = tempo < 100f || r.NextFloat() < 0.4f,
            Lead = (LeadSound)r.Range(0, 3),
            LeadRests = r.Range(0.2f, 0.5f),
            LeadEcho = r.NextFloat() < 0.5f ? 60f / tempo * 0.75f : 0f,
            Brightness = r.Range(0.8f, 1.2f),
            Seed = hash,
        };
    }

    // a string hash that is the same in every process (string.GetHashCode is not)
    private static uint Fnv1a(string s)
    {
        var h = 2166136261u;
        foreach (var c in s)
        {
            h = (h ^ c) * 16777619u;
        }
        return h;
    }
}
