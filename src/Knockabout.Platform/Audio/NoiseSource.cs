namespace Knockabout.Platform.Audio;

/// <summary>
/// A small deterministic noise generator (xorshift): the same seed gives the same samples on
/// every machine, so synthesised sounds are identical run after run. Separate from the engine's
/// random source, so making sounds never shifts the game's own random draws.
/// </summary>
public struct NoiseSource
{
    private uint _state;

    /// <summary>Starts the sequence at <paramref name="seed"/> (zero is replaced by a fixed non-zero state).</summary>
    public NoiseSource(uint seed)
    {
        _state = seed == 0 ? 0x9E3779B9u : seed;
        // stir, so neighbouring seeds do not start with neighbouring values
        for (var i = 0; i < 4; i++)
        {
            NextUInt();
        }
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt()
    {
        var x = _state;
        if (x == 0)
        {
            x = 0x9E3779B9u;
        }
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>A sample of white noise in [−1, 1).</summary>
    public float NextSample() => (NextUInt() >> 8) * (2f / 16777216f) - 1f;

    /// <summary>A float in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>A float in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * NextFloat();

    /// <summary>An integer in [min, max) (min when max ≤ min).</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(NextUInt() % (uint)(max - min));
}
