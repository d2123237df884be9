/*
 * Turns game textures into raylib textures on first request and hands back the same GPU copy
 * afterwards. Get looks up the key and on a miss calls Load, which builds a CPU image from
 * generated pixels or a file, uploads it, frees it and applies filter and wrap through Configure.
 * Failed loads yield the shared white texture, which belongs to raylib and is therefore left alone
 * when Dispose releases the rest. Build it after raylib's window is open and dispose it before the
 * window closes, since both ends need the graphics context.
 */
using Knockabout.Platform.Logging;
using Raylib_cs;
using GameFilter = Knockabout.Platform.Rendering.TextureFilter;
using GameTexture = Knockabout.Platform.Rendering.Texture;
using GameWrap = Knockabout.Platform.Rendering.TextureWrap;

namespace Knockabout.Desktop.Rendering;

/// <summary>
/// GPU copies of the game's textures by key: image files under the content folder or pixels
/// made by code. A file that cannot be read is logged once and drawn white.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D> _loaded = [];
    private readonly string _contentRoot;
    private readonly Log _log;

    public TextureCache(string contentRoot, Log log)
    {
        _contentRoot = contentRoot;
        _log = log;
        White = new Texture2D
        {
            Id = Rlgl.GetTextureIdDefault(),
            Width = 1,
            Height = 1,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }

    /// <summary>raylib's 1×1 white texture, for surfaces without one.</summary>
    public Texture2D White { get; }

    public Texture2D Get(GameTexture? texture)
    {
        if (texture == null)
        {
            return White;
        }
        // Only the key is compared, so pixels, filter or wrap changed later under the same key do
        // not reach the copy already held.
        if (_loaded.TryGetValue(texture.Key, out var t))
        {
            return t;
        }
        t = Load(texture);
        // White from a failed load is stored too, which keeps later calls from trying the file and
        // logging again.
        _loaded[texture.Key] = t;
        return t;
    }

    public void Dispose()
    {
        foreach (var t in _loaded.Values)
        {
            // Entries of failed loads carry raylib's default texture id; unloading that would
            // break raylib's own untextured drawing.
            if (t.Id != White.Id)
            {
                Raylib.UnloadTexture(t);
            }
        }
        _loaded.Clear();
    }

    private unsafe Texture2D Load(GameTexture texture)
    {
        Image image;
        if (texture.IsGenerated)
        {
            var pixels = texture.GetPixels()!;
            image = Raylib.GenImageColor(texture.Width, texture.Height, Raylib_cs.Color.White);
            var data = (byte*)image.Data;
            for (var i = 0; i < pixels.Length; i++)
            {
                var c = pixels[i];
                // GenImageColor makes four bytes per pixel in R, G, B, A order, so pixel 2 fills
                // bytes 8 to 11.
                data[i * 4] = ColorConvert.Byte(c.R);
                data[i * 4 + 1] = ColorConvert.Byte(c.G);
                data[i * 4 + 2] = ColorConvert.Byte(c.B);
                data[i * 4 + 3] = ColorConvert.Byte(c.A);
            }
        }
        else
        {
            var path = Path.Combine(_contentRoot, texture.Path!);
            if (!File.Exists(path))
            {
                _log.Error($"Texture file not found: {path}");
                return White;
            }
            image = Raylib.LoadImage(path);
            // raylib reports a failed load as an empty image, not an exception.
            if (image.Width == 0)
            {
                _log.Error($"Texture file could not be read: {path}");
                return White;
            }
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        }
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Configure(ref tex, texture.Filter, texture.Wrap);
        return tex;
    }

    /// <summary>Sets filtering (making mipmaps for trilinear) and wrapping.</summary>
    public static void Configure(ref Texture2D tex, GameFilter filter, GameWrap wrap)
    {
        switch (filter)
        {
            case GameFilter.Point:
                Raylib.SetTextureFilter(tex, Raylib_cs.TextureFilter.Point);
                break;
            case GameFilter.Bilinear:
                Raylib.SetTextureFilter(tex, Raylib_cs.TextureFilter.Bilinear);
                break;
            default:
                // Mipmaps come first because raylib falls back to plain linear filtering when a
                // texture has only one level; the ref lets it record the new level count.
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, Raylib_cs.TextureFilter.Trilinear);
                break;
        }
        Raylib.SetTextureWrap(tex, wrap == GameWrap.Clamp ? Raylib_cs.TextureWrap.Clamp : Raylib_cs.TextureWrap.Repeat);
    }
}
