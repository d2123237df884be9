using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Rendering;

/// <summary>
/// Marks the mesh renderers of its object (and, by default, of its children) while enabled: the
/// renderer draws an outline around each of them and adds a glow to their colour. Enable and
/// disable the component to switch the effect (a selected weapon, a target under the pointer).
/// </summary>
/// <remarks>
/// The outline is an inverted hull: each mesh drawn again, grown by <see cref="OutlineWidth"/>
/// on every side, showing only its back faces in <see cref="OutlineColor"/>, so it peeks out
/// around the silhouette. It costs each mesh's triangles once more and nothing else.
/// </remarks>
public sealed class Highlight : Component
{
    /// <summary>Colour of the outline; alpha 0 draws none.</summary>
    [field: TemplateField]
    public Color OutlineColor { get; set; } = new(1f, 0.85f, 0.2f);

    /// <summary>Thickness of the outline in world units (0: none).</summary>
    [field: TemplateField]
    public float OutlineWidth { get; set; } = 0.04f;

    /// <summary>Colour of the glow added to the highlighted surfaces.</summary>
    [field: TemplateField]
    public Color GlowColor { get; set; } = new(1f, 0.9f, 0.55f);

    /// <summary>How much of <see cref="GlowColor"/> is added, 0 (none) to 1 (full).</summary>
    [field: TemplateField]
    public float GlowStrength { get; set; } = 0.25f;

    /// <summary>Also highlight the renderers of the object's children (default true).</summary>
    [field: TemplateField]
    public bool IncludeChildren { get; set; } = true;

    /// <summary>The light added to a highlighted surface: <see cref="GlowColor"/> × <see cref="GlowStrength"/> (alpha unused).</summary>
    public Color GlowEmission
    {
        get
        {
            var s = MathF.Max(0f, GlowStrength);
            return new Color(GlowColor.R * s, GlowColor.G * s, GlowColor.B * s);
        }
    }

    /// <summary>Appends the enabled mesh renderers on active objects that this highlight marks.</summary>
    public void GetRenderers(List<MeshRenderer> results)
    {
        var start = results.Count;
        if (IncludeChildren)
        {
            SceneObject.GetComponentsInChildren(results);
        }
        else
        {
            SceneObject.GetComponents(results);
        }
        // a disabled renderer draws nothing, so it gets no outline either
        var keep = start;
        for (var i = start; i < results.Count; i++)
        {
            if (results[i].IsActiveAndEnabled)
            {
                results[keep++] = results[i];
            }
        }
        results.RemoveRange(keep, results.Count - keep);
    }

    /// <summary>
    /// The mesh-to-world matrix of an outline hull: the mesh grown about the centre of its
    /// bounds along each of its own axes so that each side of the bounds moves out by
    /// <paramref name="width"/> world units (a box grows by exactly the width on every face,
    /// whatever its scale). A flat side (a plane's thickness) stays flat.
    /// </summary>
    public static Matrix4x4 HullMatrix(Matrix4x4 meshToWorld, Bounds meshBounds, float width)
    {
        var e = meshBounds.Extents;
        var c = meshBounds.Center;
        // how long one mesh unit along each axis is in the world (the matrix rows)
        var w = meshToWorld;
        var lx = new Vector3(w.M11, w.M12, w.M13).Length();
        var ly = new Vector3(w.M21, w.M22, w.M23).Length();
        var lz = new Vector3(w.M31, w.M32, w.M33).Length();
        var scale = new Vector3(Grow(e.X * lx, width), Grow(e.Y * ly, width), Grow(e.Z * lz, width));
        return Matrix4x4.CreateTranslation(-c) * Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(c) * meshToWorld;
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => RenderWorld.Register(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => RenderWorld.Unregister(this);

    private static float Grow(float worldExtent, float width) => worldExtent > 1e-4f ? 1f + width / worldExtent : 1f;
}
