using System.Numerics;
using Knockabout.Platform.Mathematics;
using Color = Knockabout.Platform.Mathematics.Color;
using Knockabout.Platform.Rendering;
using Raylib_cs;

namespace Knockabout.Desktop.Rendering;

/// <summary>
/// The background: the sky picture, or a gradient from the top colour down to the horizon colour
/// at the horizon line of the current view, then on to the bottom colour at the foot of the screen.
/// </summary>
internal static class SkyBackground
{
    public static void Draw(Knockabout.Platform.Rendering.Camera? camera, SceneSky? sky, TextureCache textures, Knockabout.Platform.Screen screen)
    {
        var width = screen.Width;
        var height = screen.Height;
        if (sky == null)
        {
            Raylib.ClearBackground(ColorConvert.ToRaylib(camera?.BackgroundColor ?? Color.Black));
            return;
        }
        Raylib.ClearBackground(ColorConvert.ToRaylib(sky.SkyHorizon));
        if (sky.SkyTexture != null)
        {
            var tex = textures.Get(sky.SkyTexture);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
            return;
        }
        var horizon = HorizonY(camera, screen);
        var top = ColorConvert.ToRaylib(sky.SkyTop);
        var mid = ColorConvert.ToRaylib(sky.SkyHorizon);
        var bottom = ColorConvert.ToRaylib(sky.SkyBottom);
        // top colour at the top edge, horizon colour on the horizon line, bottom colour at the
        // bottom edge; a horizon off screen leaves only part of one gradient in view
        var split = (int)MathF.Round(Math.Clamp(horizon, 0f, height));
        if (split > 0)
        {
            var end = horizon <= height ? mid : Lerp(top, mid, height / horizon);
            Raylib.DrawRectangleGradientV(0, 0, width, split, top, end);
        }
        if (split < height)
        {
            var begin = horizon >= 0 ? mid : Lerp(mid, bottom, -horizon / (height - horizon));
            Raylib.DrawRectangleGradientV(0, split, width, height - split, begin, bottom);
        }
    }

    private static Raylib_cs.Color Lerp(Raylib_cs.Color a, Raylib_cs.Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    // Where the horizon crosses the screen's middle column: the projection of a far point level
    // with the camera in the direction it faces. Looking straight up or down puts it off screen.
    private static float HorizonY(Knockabout.Platform.Rendering.Camera? camera, Knockabout.Platform.Screen screen)
    {
        var height = screen.Height;
        if (camera == null)
        {
            return height;
        }
        var forward = camera.Transform.Forward;
        var flat = new Vector3(forward.X, 0, forward.Z);
        if (flat.LengthSquared() < 1e-6f)
        {
            return forward.Y < 0 ? -height : 2f * height;
        }
        var p = camera.Transform.Position + Vector3.Normalize(flat) * camera.Far * 0.5f;
        var s = camera.WorldToScreen(p, screen);
        return s.Z <= 0f ? (forward.Y < 0 ? -height : 2f * height) : Math.Clamp(s.Y, -4f * height, 5f * height);
    }
}
