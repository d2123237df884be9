using System.Numerics;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Rendering;

/// <summary>
/// Draws a <see cref="Rendering.Mesh"/> at its object's transform with a material. Drawn while
/// the component is enabled and its object active.
/// </summary>
/// <remarks>
/// <see cref="SharedMaterial"/> is the material asset, shared with the template and every copy.
/// Reading <see cref="Material"/> makes this renderer a copy of its own on first access, so changing
/// <c>renderer.Material.Color</c> changes only this renderer. Copies made from a template start
/// with the shared material again: the instance is runtime state and is not copied.
/// </remarks>
public sealed class MeshRenderer : Component
{
    [TemplateField]
    private Material? _shared;
    private Material? _instance;

    /// <summary>The geometry, or null to draw nothing.</summary>
    [field: TemplateField]
    public Mesh? Mesh { get; set; }

    /// <summary>
    /// The material asset. Setting it drops this renderer's own copy (if any), so the new
    /// material shows.
    /// </summary>
    public Material? SharedMaterial
    {
        get => _shared;
        set
        {
            _shared = value;
            _instance = null;
        }
    }

    /// <summary>
    /// This renderer's own material: a copy of <see cref="SharedMaterial"/> (or of a white
    /// material) made on first access and kept. Setting it makes the given material this
    /// renderer's own.
    /// </summary>
    public Material Material
    {
        get => _instance ??= _shared?.Clone() ?? new Material();
        set => _instance = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>True once this renderer has a material of its own (see <see cref="Material"/>).</summary>
    public bool HasMaterialInstance => _instance != null;

    /// <summary>The material that is drawn: the renderer's own when it has one, else the shared one. Reading it makes no copy.</summary>
    public Material? RenderedMaterial => _instance ?? _shared;

    /// <summary>Whether the renderer drops a shadow blob on a receiver below it (default true).</summary>
    [field: TemplateField]
    public bool CastShadow { get; set; } = true;

    /// <summary>Whether shadow blobs of casters above may fall on this renderer's top (default true).</summary>
    [field: TemplateField]
    public bool ReceiveShadow { get; set; } = true;

    /// <summary>Position of the mesh in the object's local space.</summary>
    [field: TemplateField]
    public Vector3 MeshOffset { get; set; }

    /// <summary>Rotation of the mesh in the object's local space.</summary>
    [field: TemplateField]
    public Quaternion MeshRotation { get; set; } = Quaternion.Identity;

    /// <summary>Scale of the mesh in the object's local space, before the transform's own scale.</summary>
    [field: TemplateField]
    public Vector3 MeshScale { get; set; } = Vector3.One;

    /// <summary>Mesh space to world space: the mesh offset, rotation and scale, then the transform (row-vector convention).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(MeshScale) * Matrix4x4.CreateFromQuaternion(MeshRotation) * Matrix4x4.CreateTranslation(MeshOffset);
            return local * Transform.LocalToWorld;
        }
    }

    /// <summary>The world-space box around the mesh (a zero box at the object's position when there is no mesh).</summary>
    public Bounds WorldBounds => Mesh == null ? new Bounds(Transform.Position, Transform.Position) : Mesh.Bounds.Transform(WorldMatrix);

    /// <inheritdoc />
    protected internal override void OnEnable() => RenderWorld.Register(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => RenderWorld.Unregister(this);
}
