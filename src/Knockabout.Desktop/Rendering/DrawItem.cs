using System.Numerics;
using Knockabout.Platform.Rendering;

namespace Knockabout.Desktop.Rendering;

/// <summary>One mesh renderer's values for this frame, worked out once.</summary>
internal struct DrawItem
{
    public MeshRenderer Renderer;
    public Matrix4x4 World;
    public Bounds Bounds;
    public float ViewDepth;
    public bool Visible;
}
