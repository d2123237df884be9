using System.Numerics;
using Knockabout.Platform;
using Knockabout.Platform.Rendering;
using Raylib_cs;
using GameColor = Knockabout.Platform.Mathematics.Color;

namespace Knockabout.Desktop.Rendering;

/// <summary>
/// Off-screen indicators: an arrowhead with a dark rim at the screen edge toward each marked
/// object out of view, and a small downward marker above marked objects in view when asked.
/// An overlay added before the UI, so every screen covers the arrows.
/// </summary>
internal sealed class IndicatorRenderer : IOverlayRenderer
{
    private const float RimPixels = 2.5f;

    /// <summary>Arrows and markers drawn last frame.</summary>
    public int Count { get; private set; }

    public void Draw(Engine engine, RenderContext context)
    {
        Count = 0;
        var world = RenderWorld.Of(engine);
        var indicators = world.Indicators;
        var camera = world.ActiveCamera;
        if (indicators.Count == 0 || camera == null)
        {
            return;
        }
        // a gentle bob toward the target draws the eye without moving the arrow off its mark
        var bob = MathF.Sin((float)(engine.Time.UnscaledTime * 6.0)) * 0.08f;
        for (var i = 0; i < indicators.Count; i++)
        {
            var indicator = indicators[i];
            indicator.Locate(camera, engine.Screen, out var point, out var angle, out var onScreen);
            var size = indicator.Size;
            if (onScreen)
            {
                if (!indicator.ShowWhenOnScreen)
                {
                    continue;
                }
                size *= 0.6f;
                point.Y -= size * (1.1f + bob);
            }
            else
            {
                var (sin, cos) = MathF.SinCos(angle * (MathF.PI / 180f));
                point += new Vector2(cos, sin) * (size * bob);
            }
            DrawArrow(point, angle, size, indicator.Color, indicator.OutlineColor);
            Count++;
        }
    }

    // an arrowhead with a notch at its back, centred on the point, its tip toward the angle
    private static void DrawArrow(Vector2 centre, float angle, float size, GameColor fill, GameColor rim)
    {
        var (sin, cos) = MathF.SinCos(angle * (MathF.PI / 180f));
        var dir = new Vector2(cos, sin);
        if (rim.A > 0f)
        {
            Arrowhead(centre, dir, size + RimPixels * 2.4f, ColorConvert.ToRaylib(rim));
        }
        Arrowhead(centre, dir, size, ColorConvert.ToRaylib(fill));
    }

    private static void Arrowhead(Vector2 centre, Vector2 dir, float size, Raylib_cs.Color colour)
    {
        var side = new Vector2(-dir.Y, dir.X);
        var tip = centre + dir * (size * 0.55f);
        var back = centre - dir * (size * 0.45f);
        var left = back + side * (size * 0.5f);
        var right = back - side * (size * 0.5f);
        var notch = centre - dir * (size * 0.15f);
        Triangle(tip, left, notch, colour);
        Triangle(tip, notch, right, colour);
    }

    // raylib fills only triangles wound counter-clockwise on the screen
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color colour)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f)
        {
            (b, c) = (c, b);
        }
        Raylib.DrawTriangle(a, b, c, colour);
    }
}
