using Knockabout.Platform.Logging;
using Raylib_cs;

namespace Knockabout.Desktop.Rendering;

/// <summary>
/// The game's two fonts (DejaVu Sans, regular and bold, shipped in content/fonts), rasterised
/// large with mipmaps and trilinear filtering so text stays crisp at every size.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    /// <summary>The pixel size glyphs are rasterised at.</summary>
    public const int BaseSize = 96;

    private readonly List<Font> _owned = [];

    public FontLibrary(string contentRoot, Log log)
    {
        var codepoints = Codepoints();
        Regular = Load(Path.Combine(contentRoot, "fonts", "DejaVuSans.ttf"), codepoints, log);
        Bold = Load(Path.Combine(contentRoot, "fonts", "DejaVuSans-Bold.ttf"), codepoints, log);
    }

    public Font Regular { get; }

    public Font Bold { get; }

    public Font Get(bool bold) => bold ? Bold : Regular;

    public void Dispose()
    {
        foreach (var f in _owned)
        {
            Raylib.UnloadFont(f);
        }
        _owned.Clear();
    }

    // ASCII, Latin-1 and Latin Extended-A, and the punctuation and symbols a game's texts use
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }
        for (var c = 160; c <= 383; c++)
        {
            list.Add(c);
        }
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715]);
        return [.. list];
    }

    private Font Load(string path, int[] codepoints, Log log)
    {
        if (!File.Exists(path))
        {
            log.Error($"Font not found: {path}; using the built-in font");
            return Raylib.GetFontDefault();
        }
        var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            log.Error($"Font could not be read: {path}; using the built-in font");
            return Raylib.GetFontDefault();
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Trilinear);
        _owned.Add(font);
        return font;
    }
}
