using System.Numerics;

namespace Knockabout.Platform.UI;

/// <summary>
/// An axis-aligned rectangle given by its minimum corner and its size. The meaning of "minimum"
/// follows the space it lives in: in canvas space (y up) <see cref="Y"/> is the bottom edge; in
/// screen pixels (y down) it is the top edge.
/// </summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>The corner with the smallest coordinates.</summary>
    public Vector2 Min => new(X, Y);

    /// <summary>The corner with the largest coordinates.</summary>
    public Vector2 Max => new(X + Width, Y + Height);

    /// <summary>The centre point.</summary>
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Width and height.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>The smallest x.</summary>
    public float XMin => X;

    /// <summary>The largest x.</summary>
    public float XMax => X + Width;

    /// <summary>The smallest y.</summary>
    public float YMin => Y;

    /// <summary>The largest y.</summary>
    public float YMax => Y + Height;

    /// <summary>A rectangle from its two corners.</summary>
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>True when the point lies inside or on the border.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;

    /// <summary>The point at normalised coordinates (0,0 = <see cref="Min"/>, 1,1 = <see cref="Max"/>).</summary>
    public Vector2 PointAt(Vector2 normalized) => new(X + Width * normalized.X, Y + Height * normalized.Y);
}
