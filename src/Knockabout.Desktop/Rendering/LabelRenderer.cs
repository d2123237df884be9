/*
 * Draws world labels by two routes chosen by each label's Billboard flag. Both methods take the
 * same list and skip the other's labels, so a frame needs both calls: DrawFixed within the 3D
 * pass, DrawBillboards after it. Both measure the text to centre it and hand it to DrawOutlined,
 * which stamps offset copies in the outline colour and then the fill on top. No label data is kept
 * between calls.
 */
using System.Numerics;
using Knockabout.Platform.Mathematics;
using Color = Knockabout.Platform.Mathematics.Color;
using Knockabout.Platform.Rendering;
using Raylib_cs;
using GameCamera = Knockabout.Platform.Rendering.Camera;

namespace Knockabout.Desktop.Rendering;

/// <summary>
/// World labels: billboards projected to the screen and drawn as 2D text with an outline after
/// the scene; fixed labels drawn in the 3D pass in their object's plane, hidden by what stands
/// in front of them.
/// </summary>
internal sealed class LabelRenderer
{
    private static readonly Vector2[] OutlineDirections = Directions();
    private readonly FontLibrary _fonts;

    public LabelRenderer(FontLibrary fonts)
    {
        _fonts = fonts;
    }

    /// <summary>Fixed (non-billboard) labels; call inside the 3D pass after the opaque meshes.</summary>
    public void DrawFixed(IReadOnlyList<WorldLabel> labels)
    {
        var any = false;
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (label.Billboard || string.IsNullOrEmpty(label.Text) || label.Size <= 0f)
            {
                continue;
            }
            if (!any)
            {
                // Raylib batches its quads, so what is already queued must be drawn before the
                // state changes, or it would be drawn with culling and depth writes off.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
                any = true;
            }
            var font = _fonts.Get(label.Bold);
            var fontSize = (float)FontLibrary.BaseSize;
            var spacing = fontSize * 0.02f;
            var size = Raylib.MeasureTextEx(font, label.Text, fontSize, spacing);
            // World units per glyph pixel: a Size of 0.48 over 96 pixels gives 0.005, so text
            // measured 200 pixels wide spans one unit.
            var scale = label.Size / fontSize;
            // glyph pixels (y down) onto the object's XY plane (y up), centred on the label
            var m = Matrix4x4.CreateTranslation(-size.X * 0.5f, -size.Y * 0.5f, 0f)
                * Matrix4x4.CreateScale(scale, -scale, scale)
                * Matrix4x4.CreateFromQuaternion(label.Transform.Rotation)
                * Matrix4x4.CreateTranslation(label.WorldPosition);
            Rlgl.PushMatrix();
            // The product applies left to right (centre, flip and scale, turn, place) and is
            // transposed for raylib.
            Rlgl.MultMatrixf(Matrix4x4.Transpose(m));
            DrawOutlined(font, label.Text, Vector2.Zero, fontSize, spacing, label.OutlineWidth * fontSize, label.Color, label.OutlineColor);
            Rlgl.PopMatrix();
        }
        if (any)
        {
            // The labels are still queued here, so they are flushed before the state they rely on
            // is restored.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>Billboard labels in screen space; call after the 3D pass.</summary>
    public void DrawBillboards(IReadOnlyList<WorldLabel> labels, GameCamera camera, Knockabout.Platform.Screen screen)
    {
        // With a height of 1080 and a field of view of 60 degrees this is about 935, so a label of
        // size 0.5 at depth 10 gets a font of about 47 pixels.
        var pixelsPerUnitAtDepth1 = screen.Height / (2f * MathF.Tan(camera.FieldOfView * MathX.Deg2Rad * 0.5f));
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (!label.Billboard || string.IsNullOrEmpty(label.Text) || label.Size <= 0f)
            {
                continue;
            }
            var p = camera.WorldToScreen(label.WorldPosition, screen);
            // Depth divides the font size below, so labels at or before the near plane must be
            // dropped first.
            if (p.Z <= camera.Near || p.Z > camera.Far)
            {
                continue;
            }
            var fontSize = label.Size * pixelsPerUnitAtDepth1 / p.Z;
            if (fontSize < 3f)
            {
                continue;
            }
            var font = _fonts.Get(label.Bold);
            var spacing = fontSize * 0.02f;
            var size = Raylib.MeasureTextEx(font, label.Text, fontSize, spacing);
            var at = new Vector2(MathF.Round(p.X - size.X * 0.5f), MathF.Round(p.Y - size.Y * 0.5f));
            // The outline is at least one pixel here, even for an OutlineWidth of zero; only an
            // outline colour with no alpha turns it off.
            DrawOutlined(font, label.Text, at, fontSize, spacing, MathF.Max(1f, label.OutlineWidth * fontSize), label.Color, label.OutlineColor);
        }
    }

    private static void DrawOutlined(Font font, string text, Vector2 at, float fontSize, float spacing, float outline, Color color, Color outlineColor)
    {
        if (outlineColor.A > 0f && outline > 0f)
        {
            var oc = ColorConvert.ToRaylib(outlineColor);
            foreach (var d in OutlineDirections)
            {
                Raylib.DrawTextEx(font, text, at + d * outline, fontSize, spacing, oc);
            }
        }
        Raylib.DrawTextEx(font, text, at, fontSize, spacing, ColorConvert.ToRaylib(color));
    }

    private static Vector2[] Directions()
    {
        var d = new Vector2[8];
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            d[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return d;
    }
}
