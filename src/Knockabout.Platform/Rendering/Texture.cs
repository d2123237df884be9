using Knockabout.Platform.Mathematics;

namespace Knockabout.Platform.Rendering;

/// <summary>
/// An image for materials: a file under the content folder, or pixels made by code. Plain data:
/// the renderer loads or generates the pixels once and keeps the upload, keyed by
/// <see cref="Key"/>, so two textures with the same key share one upload.
/// </summary>
public sealed class Texture
{
    private readonly Func<int, int, Color>? _pixel;
    private Color[]? _pixels;

    private Texture(string key, string? path, int width, int height, Func<int, int, Color>? pixel, Color[]? pixels)
    {
        Key = key;
        Path = path;
        Width = width;
        Height = height;
        _pixel = pixel;
        _pixels = pixels;
    }

    /// <summary>Identity of the image: the path for files, the given key for generated images.</summary>
    public string Key { get; }

    /// <summary>The image file relative to the content folder, or null for generated pixels.</summary>
    public string? Path { get; }

    /// <summary>True when the pixels come from code rather than a file.</summary>
    public bool IsGenerated => Path == null;

    /// <summary>Width in pixels of a generated image (0 for a file until loaded by the renderer).</summary>
    public int Width { get; }

    /// <summary>Height in pixels of a generated image (0 for a file until loaded by the renderer).</summary>
    public int Height { get; }

    /// <summary>How the texture is sampled (default trilinear).</summary>
    public TextureFilter Filter { get; set; } = TextureFilter.Trilinear;

    /// <summary>What the texture shows outside 0–1 (default repeat).</summary>
    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;

    /// <summary>An image file under the content folder (PNG), e.g. "textures/grass.png".</summary>
    public static Texture FromFile(string contentPath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(contentPath);
        return new Texture(contentPath.Replace('\\', '/'), contentPath.Replace('\\', '/'), 0, 0, null, null);
    }

    /// <summary>
    /// An image whose pixel at column x, row y (row 0 at the top) is <paramref name="pixel"/>(x, y),
    /// evaluated once, when the pixels are first needed.
    /// </summary>
    public static Texture Generated(string key, int width, int height, Func<int, int, Color> pixel)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(key);
        ArgumentNullException.ThrowIfNull(pixel);
        CheckSize(width, height);
        return new Texture(key, null, width, height, pixel, null);
    }

    /// <summary>An image from a pixel array of width × height entries, row by row from the top.</summary>
    /// <exception cref="ArgumentException">The array length is not width × height.</exception>
    public static Texture FromPixels(string key, int width, int height, Color[] pixels)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(key);
        ArgumentNullException.ThrowIfNull(pixels);
        CheckSize(width, height);
        if (pixels.Length != width * height)
        {
            throw new ArgumentException($"texture '{key}': {pixels.Length} pixels for {width} × {height}", nameof(pixels));
        }
        return new Texture(key, null, width, height, null, pixels);
    }

    /// <summary>The pixels of a generated image, row by row from the top (made on first call); null for a file.</summary>
    public Color[]? GetPixels()
    {
        if (_pixels == null && _pixel != null)
        {
            var p = new Color[Width * Height];
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    p[y * Width + x] = _pixel(x, y);
                }
            }
            _pixels = p;
        }
        return _pixels;
    }

    /// <inheritdoc />
    public override string ToString() => IsGenerated ? $"Texture '{Key}' ({Width}×{Height})" : $"Texture '{Path}'";

    private static void CheckSize(int width, int height)
    {
        if (width < 1 || height < 1 || width > 8192 || height > 8192)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"{width} × {height} is not a texture size (1 to 8192 per side)");
        }
    }
}
