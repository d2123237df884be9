using System.Numerics;
using GameColor = Knockabout.Platform.Mathematics.Color;

namespace Knockabout.Desktop.Rendering;

/// <summary>The game's float colours as raylib's bytes and as shader vectors.</summary>
internal static class ColorConvert
{
    public static byte Byte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    public static Raylib_cs.Color ToRaylib(GameColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static Vector3 Rgb(GameColor c) => new(c.R, c.G, c.B);
}
