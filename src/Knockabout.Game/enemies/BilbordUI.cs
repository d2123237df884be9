using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Enemies;

/// <summary>
/// Keeps a world-space label parallel to the screen: after all frame updates it faces along the
/// main camera's view direction (not toward the camera's position).
/// The misspelt name is kept on purpose: it is the component's documented name.
/// </summary>
public sealed class BilbordUI : Component
{
    private Transform? _mainCam;

    /// <summary>The main camera's node, taken on creation; null when there was none.</summary>
    public Transform? MainCamera => _mainCam;

    protected override void OnCreate() => _mainCam = RenderWorld.Of(Engine).ActiveCamera?.Transform;

    protected override void OnLateUpdate()
    {
        if (_mainCam == null || _mainCam.SceneObject.IsDestroyed)
        {
            return;
        }
        Transform.LookAt(Transform.Position + _mainCam.Forward);
    }
}
