using Knockabout.Platform.Scene;

namespace Knockabout.Platform.UI;

/// <summary>
/// Routes touches to the graphics of the <see cref="Canvas"/> on the same object. A canvas that
/// carries one takes touches only while it is enabled; a canvas without one takes them as before.
/// Switching it off leaves the canvas drawn but untouchable, which is how a closing screen keeps
/// its last frames on show without taking a stray tap.
/// </summary>
public sealed class GraphicRaycaster : Component
{
    /// <summary>Whether the canvas on <paramref name="canvasObject"/> lets touches through its raycaster (true when it has none).</summary>
    public static bool Allows(SceneObject canvasObject)
    {
        var raycaster = canvasObject.GetComponent<GraphicRaycaster>();
        return raycaster == null || raycaster.Enabled;
    }
}
