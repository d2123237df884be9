using Knockabout.Platform;

namespace Knockabout.Desktop.Rendering;

/// <summary>
/// Something drawn in screen space after the 3D scene and the world labels, in the order the
/// overlays were added to <see cref="SceneRenderer.Overlays"/> (the UI last, over the rest).
/// </summary>
internal interface IOverlayRenderer
{
    /// <summary>Draws for this frame; called between BeginDrawing and EndDrawing in 2D mode.</summary>
    void Draw(Engine engine, RenderContext context);
}
