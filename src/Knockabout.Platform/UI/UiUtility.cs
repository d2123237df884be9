using System.Numerics;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.UI;

/// <summary>Helpers for building UI trees and for converting between screen pixels and canvas space.</summary>
public static class UiUtility
{
    /// <summary>The <see cref="RectTransform"/> of the component's object, added when it has none (every UI object needs one).</summary>
    public static RectTransform RequireRect(Component component)
    {
        var o = component.SceneObject;
        return o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
    }

    /// <summary>Creates a live UI object with a <see cref="RectTransform"/> under <paramref name="parent"/>.</summary>
    public static RectTransform CreateUiObject(Engine engine, string name, Transform? parent)
    {
        var o = engine.CreateObject(name, parent);
        return o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
    }

    /// <summary>
    /// Turns a screen point (pixels, top-left origin) into the space of <paramref name="rect"/>
    /// (canvas units, origin at its pivot, y up). False when the rectangle is scaled to nothing.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPixels, out Vector2 localPoint) =>
        rect.ScreenPointToLocal(screenPixels, out localPoint);

    /// <summary>
    /// The anchored position that puts the pivot of <paramref name="child"/> on a screen point,
    /// within its parent's rectangle (how a floating joystick moves its background under the finger).
    /// </summary>
    public static Vector2 ScreenPointToAnchoredPosition(RectTransform child, Vector2 screenPixels)
    {
        child.ScreenPointToAnchoredPosition(screenPixels, out var anchored);
        return anchored;
    }

    /// <summary>True when the screen point lies on the rectangle (rotation and scale considered).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPixels) => rect.ContainsScreenPoint(screenPixels);
}
