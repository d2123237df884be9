using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Rendering;

/// <summary>
/// Text shown in the world at its object's position: a name over a head, a floating number, a
/// title over the stage. Drawn after the meshes.
/// </summary>
public sealed class WorldLabel : Component
{
    /// <summary>The text; empty draws nothing.</summary>
    [field: TemplateField]
    public string Text { get; set; } = "";

    /// <summary>Colour of the letters.</summary>
    [field: TemplateField]
    public Color Color { get; set; } = Color.White;

    /// <summary>Height of a line of text in world units.</summary>
    [field: TemplateField]
    public float Size { get; set; } = 0.5f;

    /// <summary>
    /// True (default): the text always faces the camera, upright, drawn over the scene.
    /// False: the text lies in the object's XY plane, read by a camera that looks along the
    /// object's forward, and meshes in front of it hide it.
    /// </summary>
    [field: TemplateField]
    public bool Billboard { get; set; } = true;

    /// <summary>Colour of the outline around the letters; alpha 0 draws none.</summary>
    [field: TemplateField]
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.75f);

    /// <summary>Outline thickness as a fraction of <see cref="Size"/>.</summary>
    [field: TemplateField]
    public float OutlineWidth { get; set; } = 0.06f;

    /// <summary>Bold letters.</summary>
    [field: TemplateField]
    public bool Bold { get; set; }

    /// <summary>World-space offset from the object's position to the centre of the text.</summary>
    [field: TemplateField]
    public Vector3 Offset { get; set; }

    /// <summary>Where the centre of the text is, in world space.</summary>
    public Vector3 WorldPosition => Transform.Position + Offset;

    /// <inheritdoc />
    protected internal override void OnEnable() => RenderWorld.Register(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => RenderWorld.Unregister(this);
}
