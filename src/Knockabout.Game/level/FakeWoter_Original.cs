using System.Numerics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Level;

/// <summary>
/// Fakes flowing water by scrolling the main texture of its object's renderer: every frame the
/// texture offset of the renderer's own material is game time × (<see cref="Scrollx"/>, <see cref="Scrolly"/>).
/// The misspelt name is kept on purpose: it is the component's documented name.
/// </summary>
public sealed class FakeWoter_Original : Component
{
    /// <summary>Texture offset per second along u.</summary>
    public float Scrollx = 0.5f;

    /// <summary>Texture offset per second along v.</summary>
    public float Scrolly = 0.5f;

    private MeshRenderer? _renderer;

    /// <inheritdoc />
    protected override void OnCreate() => _renderer = GetComponent<MeshRenderer>();

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (_renderer == null)
        {
            return;
        }
        var t = (float)Engine.Time.Time;
        _renderer.Material.TextureOffset = new Vector2(t * Scrollx, t * Scrolly);
    }
}
