using System.Numerics;
using Knockabout.Platform.UI;
using Image = Raylib_cs.Image;
using Raylib_cs;
using Rect = Knockabout.Platform.UI.Rect;

namespace Knockabout.Desktop.Rendering;

/// <summary>
/// One texture for the whole UI: the procedural sprites (plain, rounded, disc, ring) drawn
/// antialiased at a higher resolution than their nominal 64 pixels, copies of both fonts'
/// glyphs, and below them the pictures the renderer drew on request (<see cref="RenderedSprites"/>),
/// packed in rows as they arrive. Software GL pays about 0.1 ms for every change of bound
/// texture, and a UI alternates panels, pictures and text all the time; from one texture it
/// draws in one go.
/// </summary>
/// <remarks>
/// The pictures drawn before the atlas is built (normally all of them: the icon pass runs before
/// the first UI pass) go in with the first upload. Later ones are written into the texture where
/// the rows have room, or, when a row no longer fits, the texture is read back, grown downward
/// and uploaded again. Places are kept in texels and turned into texture coordinates at lookup,
/// so a taller atlas moves nothing.
/// </remarks>
internal sealed class UiAtlas : IDisposable
{
    /// <summary>Texels a built-in sprite's cell takes, gutter included.</summary>
    public const int Cell = 256;

    /// <summary>Texels the sprite's 64 nominal pixels cover inside its cell.</summary>
    public const int Content = 240;

    /// <summary>Empty texels around each rendered picture, so smaller mipmaps do not mix neighbours.</summary>
    public const int PictureGutter = 8;

    private const int Gutter = (Cell - Content) / 2;
    private const int RegionGap = 16;
    private const int GrowStep = 256;
    private const float NominalSize = 64f;
    private const float Texels = Content / NominalSize;

    private readonly Rect[] _builtIn = new Rect[4];
    private readonly Dictionary<string, Rect> _pictures = new(StringComparer.Ordinal);
    private readonly int _width;
    private int _height;
    private Texture2D _texture;
    private int _picturesTaken;
    // the row pictures are being packed into: its top, its height so far, and the next free x
    private int _rowTop;
    private int _rowHeight;
    private int _rowX;

    public unsafe UiAtlas(FontLibrary fonts, RenderedSprites sprites)
    {
        var regular = ReadFont(fonts.Regular);
        var bold = ReadFont(fonts.Bold);
        _width = Math.Max(Cell * 4, Math.Max(regular.Width, bold.Width));
        var regularY = Cell + RegionGap;
        var boldY = regularY + regular.Height + RegionGap;
        var height = boldY + bold.Height;
        // white everywhere, so filtering into transparent texels never darkens an edge
        var image = Raylib.GenImageColor(_width, height, new Raylib_cs.Color(255, 255, 255, 0));
        try
        {
            var pixels = (byte*)image.Data;
            for (var i = 0; i < 4; i++)
            {
                DrawBuiltIn(pixels, _width, i);
                _builtIn[i] = new Rect(i * Cell + Gutter, Gutter, Content, Content);
            }
            Copy(regular, pixels, _width, 0, regularY);
            Copy(bold, pixels, _width, 0, boldY);
            Regular = new UiGlyphs(fonts.Regular, 0, regularY);
            Bold = new UiGlyphs(fonts.Bold, 0, boldY);
            _height = height;
            _rowTop = height + RegionGap;
            AddPictures(ref image, sprites);
            Upload(image);
        }
        finally
        {
            Raylib.UnloadImage(regular);
            Raylib.UnloadImage(bold);
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The texture's GPU id (a new one after pictures were added).</summary>
    public uint TextureId => _texture.Id;

    /// <summary>One texel in texture coordinates.</summary>
    public Vector2 TexelSize { get; private set; }

    /// <summary>Texture coordinates of a solid white texel.</summary>
    public Vector2 WhiteUv { get; private set; }

    /// <summary>Texels of the atlas, across and down.</summary>
    public (int Width, int Height) Size => (_width, _height);

    /// <summary>The regular font's glyphs.</summary>
    public UiGlyphs Regular { get; }

    /// <summary>The bold font's glyphs.</summary>
    public UiGlyphs Bold { get; }

    public UiGlyphs Glyphs(bool bold) => bold ? Bold : Regular;

    /// <summary>Where a procedural sprite lies in the atlas, in texture coordinates (y down); false for other names.</summary>
    public bool TryGetBuiltIn(string name, out Rect uv)
    {
        var i = name switch
        {
            Sprite.WhiteName => 0,
            Sprite.RoundedName => 1,
            Sprite.CircleName => 2,
            Sprite.RingName => 3,
            _ => -1,
        };
        uv = i >= 0 ? ToUv(_builtIn[i]) : default;
        return i >= 0;
    }

    /// <summary>Where a rendered picture lies in the atlas, in texture coordinates (y down); false until it was added.</summary>
    public bool TryGetPicture(string name, out Rect uv)
    {
        if (_pictures.TryGetValue(name, out var texels))
        {
            uv = ToUv(texels);
            return true;
        }
        uv = default;
        return false;
    }

    /// <summary>Adds the pictures of <paramref name="sprites"/> not taken yet.</summary>
    public unsafe void Take(RenderedSprites sprites)
    {
        var all = sprites.All;
        if (_picturesTaken >= all.Count)
        {
            return;
        }
        if (Fits(all))
        {
            for (; _picturesTaken < all.Count; _picturesTaken++)
            {
                var picture = all[_picturesTaken];
                var (x, y) = Place(picture.Width, picture.Height);
                fixed (byte* rgba = picture.Rgba)
                {
                    Raylib.UpdateTextureRec(_texture, new Rectangle(x, y, picture.Width, picture.Height), rgba);
                }
                _pictures[picture.Name] = new Rect(x, y, picture.Width, picture.Height);
            }
            var tex = _texture;
            Raylib.GenTextureMipmaps(ref tex);
            _texture = tex;
            return;
        }
        // no room below: the atlas as it is, taller, with the new pictures in
        var image = Raylib.LoadImageFromTexture(_texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            }
            AddPictures(ref image, sprites);
            Raylib.UnloadTexture(_texture);
            Upload(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose() => Raylib.UnloadTexture(_texture);

    // Packs every picture not taken yet into the image, which grows downward when it must.
    private unsafe void AddPictures(ref Image image, RenderedSprites sprites)
    {
        var all = sprites.All;
        for (; _picturesTaken < all.Count; _picturesTaken++)
        {
            var picture = all[_picturesTaken];
            var (x, y) = Place(picture.Width, picture.Height);
            if (_height > image.Height)
            {
                var grown = Raylib.GenImageColor(_width, _height, new Raylib_cs.Color(255, 255, 255, 0));
                var bytes = (long)_width * image.Height * 4;
                Buffer.MemoryCopy(image.Data, grown.Data, bytes, bytes);
                Raylib.UnloadImage(image);
                image = grown;
            }
            var pixels = (byte*)image.Data;
            var rowBytes = picture.Width * 4;
            fixed (byte* from = picture.Rgba)
            {
                for (var row = 0; row < picture.Height; row++)
                {
                    Buffer.MemoryCopy(from + row * rowBytes, pixels + ((y + row) * _width + x) * 4, rowBytes, rowBytes);
                }
            }
            _pictures[picture.Name] = new Rect(x, y, picture.Width, picture.Height);
        }
    }

    // Whether the pictures not taken yet fit below the rows as the atlas is, without placing them.
    private bool Fits(IReadOnlyList<RenderedSprites.Picture> all)
    {
        var (rowTop, rowHeight, rowX, height) = (_rowTop, _rowHeight, _rowX, _height);
        for (var i = _picturesTaken; i < all.Count; i++)
        {
            Place(all[i].Width, all[i].Height);
        }
        var fits = _height == height;
        (_rowTop, _rowHeight, _rowX, _height) = (rowTop, rowHeight, rowX, height);
        return fits;
    }

    // The next free place in the picture rows; the atlas's height grows (in steps) to hold it.
    private (int X, int Y) Place(int width, int height)
    {
        var cellW = width + 2 * PictureGutter;
        var cellH = height + 2 * PictureGutter;
        if (_rowX > 0 && _rowX + cellW > _width)
        {
            _rowTop += _rowHeight;
            _rowX = 0;
            _rowHeight = 0;
        }
        var place = (_rowX + PictureGutter, _rowTop + PictureGutter);
        _rowX += cellW;
        _rowHeight = Math.Max(_rowHeight, cellH);
        var bottom = _rowTop + _rowHeight;
        if (bottom > _height)
        {
            _height = (bottom + GrowStep - 1) / GrowStep * GrowStep;
        }
        return place;
    }

    private void Upload(Image image)
    {
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        _texture = tex;
        TexelSize = new Vector2(1f / _width, 1f / _height);
        // a texel deep inside the plain square: plain colours sample it at every vertex
        WhiteUv = ToUv(_builtIn[0]).Center;
    }

    private Rect ToUv(Rect texels) =>
        new(texels.X * TexelSize.X, texels.Y * TexelSize.Y, texels.Width * TexelSize.X, texels.Height * TexelSize.Y);

    // raylib's font atlases are grey-and-alpha with the grey all white; anything else is converted
    private static Image ReadFont(Font font)
    {
        var image = Raylib.LoadImageFromTexture(font.Texture);
        if (image.Format != PixelFormat.UncompressedGrayAlpha)
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        }
        return image;
    }

    // the atlas is white already, so a grey-and-alpha font gives only its alpha
    private static unsafe void Copy(Image source, byte* target, int targetWidth, int x, int y)
    {
        var src = (byte*)source.Data;
        var greyAlpha = source.Format == PixelFormat.UncompressedGrayAlpha;
        var rowBytes = source.Width * (greyAlpha ? 2 : 4);
        for (var row = 0; row < source.Height; row++)
        {
            var from = src + row * rowBytes;
            var to = target + ((y + row) * targetWidth + x) * 4;
            if (!greyAlpha)
            {
                Buffer.MemoryCopy(from, to, rowBytes, rowBytes);
                continue;
            }
            for (var i = 0; i < source.Width; i++)
            {
                to[i * 4 + 3] = from[i * 2 + 1];
            }
        }
    }

    // Coverage from the signed distance (texels, negative inside) at each texel centre gives a
    // one-texel antialiased edge; the sprite is white, its shape is all in the alpha.
    private static unsafe void DrawBuiltIn(byte* pixels, int width, int index)
    {
        const float half = Content * 0.5f;
        const float corner = 16f * Texels;
        const float ringInner = half - 8f * Texels;
        var cellX = index * Cell + Gutter;
        for (var y = 0; y < Content; y++)
        {
            for (var x = 0; x < Content; x++)
            {
                var px = x + 0.5f - half;
                var py = y + 0.5f - half;
                var distance = index switch
                {
                    0 => -half,
                    1 => RoundedBox(px, py, half, corner),
                    2 => MathF.Sqrt(px * px + py * py) - half,
                    _ => Ring(MathF.Sqrt(px * px + py * py), half, ringInner),
                };
                var alpha = Math.Clamp(0.5f - distance, 0f, 1f);
                pixels[((Gutter + y) * width + cellX + x) * 4 + 3] = ColorConvert.Byte(alpha);
            }
        }
    }

    private static float RoundedBox(float x, float y, float half, float radius)
    {
        var qx = MathF.Abs(x) - (half - radius);
        var qy = MathF.Abs(y) - (half - radius);
        var outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    private static float Ring(float r, float outer, float inner) => MathF.Max(r - outer, inner - r);
}
