using Knockabout.Platform;

namespace Knockabout.Desktop.Rendering;

/// <summary>
/// Draws the canvases of the UI toolkit over the scene. PENDING: the UI toolkit has not landed
/// yet, so this draws nothing; it is registered first among the overlays so the UI's drawing
/// goes here when it does.
/// </summary>
internal sealed class UiRenderer : IOverlayRenderer
{
    public void Draw(Engine engine, RenderContext context)
    {
        _ = engine;
        _ = context;
    }
}
