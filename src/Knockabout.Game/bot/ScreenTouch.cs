using System.Numerics;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;

namespace Knockabout.Game.Bot;

/// <summary>
/// Where on the screen a finger lands on a given element: a point inside the element's rectangle
/// where the element (or something inside it) is the topmost thing that takes the touch, so a
/// press there reaches it and not a panel, a curtain or an ad lying over it.
/// </summary>
public static class ScreenTouch
{
    // the centre first, then a ring of points further out, then the corners' insides
    private static readonly Vector2[] Samples =
    [
        new(0.5f, 0.5f), new(0.5f, 0.35f), new(0.5f, 0.65f), new(0.35f, 0.5f), new(0.65f, 0.5f),
        new(0.3f, 0.3f), new(0.7f, 0.3f), new(0.3f, 0.7f), new(0.7f, 0.7f),
        new(0.5f, 0.15f), new(0.5f, 0.85f), new(0.15f, 0.5f), new(0.85f, 0.5f),
    ];

    /// <summary>
    /// A point on <paramref name="target"/> where a touch reaches it, or null when nothing of it
    /// can be touched now (hidden, covered, or its screen not taking touches).
    /// </summary>
    public static Vector2? PointOn(UiSystem ui, SceneObject target, List<RaycastResult> buffer)
    {
        if (!target.ActiveInHierarchy || target.GetComponent<RectTransform>() is not { } rect)
        {
            return null;
        }
        var area = rect.GetScreenRect();
        if (area.Width < 2f || area.Height < 2f)
        {
            return null;
        }
        foreach (var s in Samples)
        {
            var p = area.PointAt(s);
            if (Reaches(ui, target, p, buffer))
            {
                return p;
            }
        }
        return null;
    }

    /// <summary>True when a touch at <paramref name="pixels"/> lands on <paramref name="target"/> or an element inside it.</summary>
    public static bool Reaches(UiSystem ui, SceneObject target, Vector2 pixels, List<RaycastResult> buffer)
    {
        ui.RaycastAll(pixels, buffer);
        if (buffer.Count == 0)
        {
            return false;
        }
        var hit = buffer[0].SceneObject.Transform;
        return hit == target.Transform || hit.IsChildOf(target.Transform);
    }
}
