namespace Knockabout.Desktop.Rendering;

/// <summary>
/// Turns what the icon pass read back from its render texture into a picture the UI can draw:
/// upright, shrunk by the supersampling factor (which is its antialiasing), straight alpha, and
/// with the colours of the edge carried out into the transparent texels.
/// </summary>
/// <remarks>
/// Without that last step the transparent texels would be black, and filtering and mipmaps
/// would mix black into every outline, giving each picture a dark fringe.
/// </remarks>
internal static class IconPixels
{
    /// <summary>
    /// The picture of <paramref name="size"/> × <paramref name="size"/> from a premultiplied
    /// RGBA render of (<paramref name="size"/> × <paramref name="factor"/>) squared texels whose
    /// first row is the bottom of the view (as OpenGL reads back a render texture).
    /// </summary>
    public static byte[] Finish(ReadOnlySpan<byte> bottomUpPremultiplied, int size, int factor)
    {
        var n = size * factor;
        if (bottomUpPremultiplied.Length != n * n * 4)
        {
            throw new ArgumentException($"{bottomUpPremultiplied.Length} bytes for a render of {n} × {n}", nameof(bottomUpPremultiplied));
        }
        var result = new byte[size * size * 4];
        var samples = factor * factor;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < factor; sy++)
                {
                    // row 0 of the picture is the top: the last rows of the render
                    var row = n - 1 - (y * factor + sy);
                    for (var sx = 0; sx < factor; sx++)
                    {
                        var i = (row * n + x * factor + sx) * 4;
                        r += bottomUpPremultiplied[i];
                        g += bottomUpPremultiplied[i + 1];
                        b += bottomUpPremultiplied[i + 2];
                        a += bottomUpPremultiplied[i + 3];
                    }
                }
                var o = (y * size + x) * 4;
                if (a == 0)
                {
                    continue;
                }
                // premultiplied sums over the alpha sum: the straight colour of the covered part
                result[o] = (byte)Math.Min(255, (r * 255 + a / 2) / a);
                result[o + 1] = (byte)Math.Min(255, (g * 255 + a / 2) / a);
                result[o + 2] = (byte)Math.Min(255, (b * 255 + a / 2) / a);
                result[o + 3] = (byte)((a + samples / 2) / samples);
            }
        }
        Bleed(result, size);
        return result;
    }

    // Breadth first from every texel with some cover: each transparent texel takes the colour of
    // the neighbour that reached it first, so the whole picture ends up coloured, alpha untouched.
    private static void Bleed(byte[] rgba, int size)
    {
        var filled = new bool[size * size];
        var queue = new Queue<int>();
        for (var i = 0; i < filled.Length; i++)
        {
            if (rgba[i * 4 + 3] > 0)
            {
                filled[i] = true;
                queue.Enqueue(i);
            }
        }
        while (queue.Count > 0)
        {
            var i = queue.Dequeue();
            var x = i % size;
            var y = i / size;
            Spread(rgba, filled, queue, i, x > 0 ? i - 1 : -1);
            Spread(rgba, filled, queue, i, x < size - 1 ? i + 1 : -1);
            Spread(rgba, filled, queue, i, y > 0 ? i - size : -1);
            Spread(rgba, filled, queue, i, y < size - 1 ? i + size : -1);
        }
    }

    private static void Spread(byte[] rgba, bool[] filled, Queue<int> queue, int from, int to)
    {
        if (to < 0 || filled[to])
        {
            return;
        }
        filled[to] = true;
        rgba[to * 4] = rgba[from * 4];
        rgba[to * 4 + 1] = rgba[from * 4 + 1];
        rgba[to * 4 + 2] = rgba[from * 4 + 2];
        queue.Enqueue(to);
    }
}
