using System.Numerics;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.UI;

/// <summary>A graphic under a screen point, found by <see cref="UiSystem.RaycastAll"/>.</summary>
/// <param name="Graphic">The graphic hit.</param>
/// <param name="Canvas">The canvas that draws it.</param>
/// <param name="ScreenPosition">The point tested, in pixels.</param>
/// <param name="Depth">The graphic's place in its canvas's draw order (higher draws later, on top).</param>
public readonly record struct RaycastResult(Graphic Graphic, Canvas Canvas, Vector2 ScreenPosition, int Depth)
{
    /// <summary>The object of the graphic hit.</summary>
    public SceneObject SceneObject => Graphic.SceneObject;

    /// <summary>True when something was hit.</summary>
    public bool IsValid => Graphic != null;
}
