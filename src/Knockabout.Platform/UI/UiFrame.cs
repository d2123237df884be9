using System.Numerics;

namespace Knockabout.Platform.UI;

// Where one laid-out rectangle sits on the screen: its rect in its own canvas-unit space (origin
// at the pivot, y up), the pixel position of the pivot, its accumulated rotation and the pixels
// per canvas unit along its own axes. Composition keeps rotation and per-axis scale apart, which
// is exact for uniform scales (no shear), as the scene transforms are.
internal struct UiFrame
{
    public Rect Rect;
    public Vector2 PivotPixels;
    public float Radians;
    public float Cos;
    public float Sin;
    public Vector2 Scale;

    public static UiFrame Screen(int width, int height, Vector2 pivot, float scaleFactor)
    {
        var size = new Vector2(width, height) / scaleFactor;
        return new UiFrame
        {
            Rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y),
            PivotPixels = new Vector2(pivot.X * width, height - pivot.Y * height),
            Radians = 0f,
            Cos = 1f,
            Sin = 0f,
            Scale = new Vector2(scaleFactor),
        };
    }

    public void SetRotation(float radians)
    {
        Radians = radians;
        Cos = MathF.Cos(radians);
        Sin = MathF.Sin(radians);
    }

    // local canvas units (pivot origin, y up) -> screen pixels (top-left origin, y down)
    public readonly Vector2 ToScreen(Vector2 local)
    {
        var x = local.X * Scale.X;
        var y = local.Y * Scale.Y;
        var rx = x * Cos - y * Sin;
        var ry = x * Sin + y * Cos;
        return new Vector2(PivotPixels.X + rx, PivotPixels.Y - ry);
    }

    public readonly bool FromScreen(Vector2 pixels, out Vector2 local)
    {
        if (MathF.Abs(Scale.X) < 1e-9f || MathF.Abs(Scale.Y) < 1e-9f)
        {
            local = default;
            return false;
        }
        var dx = pixels.X - PivotPixels.X;
        var dy = PivotPixels.Y - pixels.Y;
        var x = dx * Cos + dy * Sin;
        var y = -dx * Sin + dy * Cos;
        local = new Vector2(x / Scale.X, y / Scale.Y);
        return true;
    }
}
