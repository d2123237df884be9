using System.Numerics;
using Knockabout.Platform;
using Knockabout.Platform.UI;
using GameTexture = Knockabout.Platform.Rendering.Texture;
using GameWrap = Knockabout.Platform.Rendering.TextureWrap;

namespace Knockabout.Desktop.Rendering;

/// <summary>
/// Draws the canvases of the UI toolkit over the scene: every enabled canvas from the lowest
/// sort order up, and in each its graphics in draw order. Images are drawn stretched,
/// nine-sliced or partly filled (horizontally, vertically or as a pie), turned and scaled with
/// their rectangle; labels through <see cref="UiTextDrawer"/>. The procedural sprites, the
/// fonts and the pictures drawn for icon requests share one atlas texture, so a UI of panels,
/// pictures and text is one draw call; image files come from the texture cache. A rendered
/// sprite whose picture is not drawn yet draws nothing. While the keyboard or gamepad navigates, a
/// softly pulsing ring is drawn round the focused control, right after the canvas it is on.
/// </summary>
internal sealed class UiRenderer : IOverlayRenderer, IDisposable
{
    /// <summary>Below this alpha (half a step of a byte) nothing is drawn.</summary>
    public const float MinAlpha = 0.5f / 255f;

    private const float BuiltInSize = 64f;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Graphic> _graphics = [];
    private readonly Dictionary<string, GameTexture> _files = [];
    private readonly UiBatch _batch = new();
    private readonly UiTextDrawer _text = new();
    private UiAtlas? _atlas;

    public void Draw(Engine engine, RenderContext context)
    {
        engine.Ui.GetCanvasesInDrawOrder(_canvases);
        if (_canvases.Count == 0)
        {
            return;
        }
        // built on first use: it needs the window's GL context and the fonts
        var atlas = _atlas ??= new UiAtlas(context.Fonts, context.Sprites);
        atlas.Take(context.Sprites);
        _batch.Begin();
        var navigation = engine.Ui.Navigation;
        var focused = navigation.FocusVisible ? navigation.Focused : null;
        var focusCanvas = focused?.RectTransform.Canvas;
        foreach (var canvas in _canvases)
        {
            canvas.CollectGraphics(_graphics);
            foreach (var graphic in _graphics)
            {
                switch (graphic)
                {
                    case Image image:
                        DrawImage(image, atlas, context);
                        break;
                    case Label label:
                        _text.Draw(label, atlas, _batch, context.Width, context.Height);
                        break;
                }
            }
            if (focused != null && canvas == focusCanvas)
            {
                DrawFocusRing(focused, navigation, engine.Time.UnscaledTime);
            }
        }
        _batch.End();
        // no references kept to objects that may be destroyed before the next frame
        _graphics.Clear();
        _canvases.Clear();
    }

    public void Dispose()
    {
        _atlas?.Dispose();
        _atlas = null;
    }

    // raylib's own rounded outline, between the batch's quads: the batch's texture is let go first
    private void DrawFocusRing(Selectable focused, FocusNavigator navigation, double time)
    {
        var rt = focused.RectTransform;
        var scale = MathF.Abs(rt.ScreenScale.X);
        var pad = navigation.RingPadding * scale;
        var width = MathF.Max(2f, navigation.RingWidth * scale);
        var r = rt.GetScreenRect();
        var rect = new Raylib_cs.Rectangle(r.X - pad, r.Y - pad, r.Width + 2f * pad, r.Height + 2f * pad);
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }
        var pulse = 0.75f + 0.25f * MathF.Sin((float)(time * 6.0));
        var colour = navigation.RingColor;
        var c = ColorConvert.ToRaylib(colour with { A = colour.A * pulse * CanvasGroup.GetGroupAlpha(focused.SceneObject) });
        var radius = 30f * scale + pad;
        var roundness = Math.Clamp(2f * radius / MathF.Min(rect.Width, rect.Height), 0f, 1f);
        _batch.End();
        Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 12, width, c);
    }

    private void DrawImage(Image image, UiAtlas atlas, RenderContext context)
    {
        var colour = image.EffectiveColor;
        if (colour.A < MinAlpha)
        {
            return;
        }
        var rect = image.GetDrawRect();
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }
        var sprite = image.Sprite;
        if (sprite is { IsRendered: true } && !atlas.TryGetPicture(sprite.Path, out _))
        {
            return;
        }
        var textured = Resolve(sprite, atlas, context, out var texture, out var uv, out var spriteSize);
        var c = ColorConvert.ToRaylib(colour);
        var rt = image.RectTransform;
        var xf = UiXform.Of(rt);
        _batch.Use(texture);
        switch (image.ImageType)
        {
            case ImageType.Sliced when textured && !sprite!.Border.IsEmpty:
                DrawSliced(rect, uv, sprite, spriteSize, rt.ScreenScale, xf, c);
                break;
            case ImageType.Filled:
                if (image.GetLinearFill(out var part, out var partUv))
                {
                    _batch.Quad(xf, part.XMin, part.YMin, part.XMax, part.YMax,
                        uv.X + partUv.XMin * uv.Width, uv.Y + partUv.YMin * uv.Height,
                        uv.X + partUv.XMax * uv.Width, uv.Y + partUv.YMax * uv.Height, c);
                }
                else if (image.GetRadialFill(out var start, out var sweep))
                {
                    DrawRadial(rect, uv, start, sweep, xf, c);
                }
                break;
            default:
                _batch.Quad(xf, rect.XMin, rect.YMin, rect.XMax, rect.YMax, uv.XMin, uv.YMin, uv.XMax, uv.YMax, c);
                break;
        }
    }

    // The texture and the sprite's part of it (texture coordinates, y down); false for a plain
    // colour, which samples one white texel of the atlas so it needs no texture of its own.
    private bool Resolve(Sprite? sprite, UiAtlas atlas, RenderContext context, out uint texture, out Rect uv, out Vector2 size)
    {
        texture = atlas.TextureId;
        size = new Vector2(BuiltInSize);
        if (sprite == null || sprite.Path == Sprite.WhiteName)
        {
            uv = new Rect(atlas.WhiteUv.X, atlas.WhiteUv.Y, 0f, 0f);
            return false;
        }
        if ((sprite.IsBuiltIn && atlas.TryGetBuiltIn(sprite.Path, out uv)) || (sprite.IsRendered && atlas.TryGetPicture(sprite.Path, out uv)))
        {
            size = sprite.Size.X > 0f && sprite.Size.Y > 0f ? sprite.Size : size;
            return true;
        }
        if (!_files.TryGetValue(sprite.Path, out var file))
        {
            file = GameTexture.FromFile(sprite.Path);
            file.Wrap = GameWrap.Clamp;
            _files[sprite.Path] = file;
        }
        var gpu = context.Textures.Get(file);
        texture = gpu.Id;
        uv = new Rect(0f, 0f, 1f, 1f);
        size = sprite.Size.X > 0f && sprite.Size.Y > 0f ? sprite.Size : new Vector2(gpu.Width, gpu.Height);
        return true;
    }

    // Corners keep their size (the sprite's border in canvas units times the rectangle's scale),
    // edges stretch one way, the middle both; borders wider than the rectangle shrink to fit.
    private void DrawSliced(Rect rect, Rect uv, Sprite sprite, Vector2 spriteSize, Vector2 screenScale, in UiXform xf, Raylib_cs.Color c)
    {
        var border = sprite.BorderInCanvasUnits;
        var sx = MathF.Abs(screenScale.X);
        var sy = MathF.Abs(screenScale.Y);
        var left = border.Left * sx;
        var right = border.Right * sx;
        var top = border.Top * sy;
        var bottom = border.Bottom * sy;
        if (left + right > rect.Width)
        {
            var f = rect.Width / (left + right);
            left *= f;
            right *= f;
        }
        if (top + bottom > rect.Height)
        {
            var f = rect.Height / (top + bottom);
            top *= f;
            bottom *= f;
        }
        var b = sprite.Border;
        Span<float> xs = stackalloc float[] { rect.XMin, rect.XMin + left, rect.XMax - right, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.YMin, rect.YMin + top, rect.YMax - bottom, rect.YMax };
        Span<float> us = stackalloc float[] { uv.XMin, uv.XMin + b.Left / spriteSize.X * uv.Width, uv.XMax - b.Right / spriteSize.X * uv.Width, uv.XMax };
        Span<float> vs = stackalloc float[] { uv.YMin, uv.YMin + b.Top / spriteSize.Y * uv.Height, uv.YMax - b.Bottom / spriteSize.Y * uv.Height, uv.YMax };
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                _batch.Quad(xf, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1], c);
            }
        }
    }

    // A pie: triangles from the centre to each neighbouring pair of rim points.
    private void DrawRadial(Rect rect, Rect uv, float startDegrees, float sweepDegrees, in UiXform xf, Raylib_cs.Color c)
    {
        Span<Vector2> rim = stackalloc Vector2[UiGeometry.MaxRimPoints];
        var count = UiGeometry.RadialRim(rect, startDegrees, sweepDegrees, rim);
        var centre = rect.Center;
        var centreUv = UiGeometry.UvAt(rect, uv, centre);
        var centreScreen = xf.Apply(centre.X, centre.Y);
        for (var i = 1; i < count; i++)
        {
            var a = rim[i - 1];
            var b = rim[i];
            _batch.Triangle(centreScreen, centreUv, xf.Apply(a.X, a.Y), UiGeometry.UvAt(rect, uv, a), xf.Apply(b.X, b.Y), UiGeometry.UvAt(rect, uv, b), c);
        }
    }
}
