using System.Numerics;
using Knockabout.Platform.UI;

namespace Knockabout.Desktop.Rendering;

/// <summary>
/// Turns points of an element's un-rotated screen rectangle by the element's rotation about its
/// pivot. The toolkit's rotation is counter-clockwise as seen on screen; in y-down pixels that
/// is a turn by the negated angle.
/// </summary>
internal readonly struct UiXform
{
    private readonly Vector2 _pivot;
    private readonly float _cos;
    private readonly float _sin;

    private UiXform(Vector2 pivot, float degrees)
    {
        _pivot = pivot;
        var radians = degrees * (MathF.PI / 180f);
        _cos = MathF.Cos(radians);
        _sin = MathF.Sin(radians);
        Rotated = true;
    }

    /// <summary>False when points pass through unchanged.</summary>
    public bool Rotated { get; }

    /// <summary>The turn of an element's rectangle.</summary>
    public static UiXform Of(RectTransform rect)
    {
        var degrees = rect.ScreenRotation;
        return degrees == 0f ? default : new UiXform(rect.ScreenPivot, degrees);
    }

    public Vector2 Apply(float x, float y)
    {
        if (!Rotated)
        {
            return new Vector2(x, y);
        }
        var dx = x - _pivot.X;
        var dy = y - _pivot.Y;
        return new Vector2(_pivot.X + dx * _cos + dy * _sin, _pivot.Y - dx * _sin + dy * _cos);
    }
}
