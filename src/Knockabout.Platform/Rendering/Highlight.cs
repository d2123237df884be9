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

    /// <inheritdoc />
    protected internal override void OnEnable() => RenderWorld.Register(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => RenderWorld.Unregister(this);
}
