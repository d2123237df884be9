namespace Knockabout.Game.Level;

/// <summary>
/// The fixed pseudo-random numbers that shape generated content (island outlines, scenery,
/// texture noise). They depend only on the seed written in the content, never on the run's
/// seed, so a level looks the same in every run and in every test.
/// </summary>
internal struct ContentRandom(uint seed)
{
    private uint _state = seed * 747796405u + 2891336453u;

    /// <summary>A seed from a text (a stable hash: string.GetHashCode differs from run to run).</summary>
    public static uint SeedOf(string text)
    {
        var h = 2166136261u;
        foreach (var c in text)
        {
            h = (h ^ c) * 16777619u;
        }
        return h;
    }

    /// <summary>The next number in [0, 1).</summary>
    public float Next()
    {
        _state = _state * 747796405u + 2891336453u;
        var word = ((_state >> (int)((_state >> 28) + 4u)) ^ _state) * 277803737u;
        word = (word >> 22) ^ word;
        return (word >> 8) * (1f / 16777216f);
    }

    /// <summary>A number in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * Next();

    /// <summary>A fixed value in [0, 1] for a lattice point (texture noise).</summary>
    public static float Hash(int x, int y, uint seed)
    {
        var h = (uint)(x * 374761393 + y * 668265263) + seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 65535f;
    }

    /// <summary>
    /// Smooth value noise in [0, 1] on a lattice of <paramref name="cellsX"/> × <paramref name="cellsY"/>
    /// cells that wraps around, so a texture made from it tiles.
    /// </summary>
    public static float Noise(float x, float y, int cellsX, int cellsY, uint seed)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var tx = x - x0;
        var ty = y - y0;
        tx = tx * tx * (3f - 2f * tx);
        ty = ty * ty * (3f - 2f * ty);
        float At(int i, int j) => Hash(Wrap(i, cellsX), Wrap(j, cellsY), seed);
        var top = At(x0, y0) + (At(x0 + 1, y0) - At(x0, y0)) * tx;
        var bottom = At(x0, y0 + 1) + (At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * tx;
        return top + (bottom - top) * ty;
    }

    /// <summary>Two octaves of <see cref="Noise"/> at a pixel of a w × h image with the given cells across it.</summary>
    public static float Fractal(int px, int py, int w, int h, int cellsX, int cellsY, uint seed)
    {
        var u = (px + 0.5f) / w;
        var v = (py + 0.5f) / h;
        var a = Noise(u * cellsX, v * cellsY, cellsX, cellsY, seed);
        var b = Noise(u * cellsX * 2, v * cellsY * 2, cellsX * 2, cellsY * 2, seed + 17u);
        return a * 0.68f + b * 0.32f;
    }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;
}
