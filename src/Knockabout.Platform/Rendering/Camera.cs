using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Rendering;

/// <summary>
/// A point of view: the renderer draws through the enabled camera with the highest
/// <see cref="Depth"/>. The camera looks along its transform's forward (+Z) with +Y up; the
/// world is drawn left-handed, so world +X appears to the right of a camera that looks along +Z.
/// </summary>
/// <remarks>
/// The matrices here are the ones the renderer draws with, so <see cref="WorldToScreen"/> and
/// <see cref="ScreenToWorldRay"/> agree with the picture. They follow the row-vector convention
/// of System.Numerics (<c>clip = world × View × Projection</c>); the projection maps the view
/// depth from <see cref="Near"/> to <see cref="Far"/> onto −1 to 1.
/// </remarks>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    [field: TemplateField]
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Distance of the near clipping plane.</summary>
    [field: TemplateField]
    public float Near { get; set; } = 0.1f;

    /// <summary>Distance of the far clipping plane.</summary>
    [field: TemplateField]
    public float Far { get; set; } = 500f;

    /// <summary>Colour behind everything when the scene has no <see cref="SceneSky"/>.</summary>
    [field: TemplateField]
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Priority: of the enabled cameras, the one with the highest depth draws.</summary>
    [field: TemplateField]
    public float Depth { get; set; }

    /// <summary>World space to view space (the camera at the origin looking along +Z, +Y up, +X right).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(pose, out var view);
            return view;
        }
    }

    /// <summary>View space to clip space for a surface of the given width / height.</summary>
    public Matrix4x4 GetProjectionMatrix(float aspect) => Perspective(FieldOfView, aspect, Near, Far);

    /// <summary>
    /// A left-handed perspective projection: view +Z is into the screen, depth from
    /// <paramref name="near"/> to <paramref name="far"/> maps onto −1 to 1, w is the view depth.
    /// </summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * MathX.Deg2Rad * 0.5f);
        var a = aspect <= 0f ? 1f : aspect;
        return new Matrix4x4(
            f / a, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>
    /// Where a world point appears: x and y in pixels from the top-left corner of the screen, z
    /// the distance in front of the camera along its forward (negative: behind the camera, where x
    /// and y mean nothing).
    /// </summary>
    public Vector3 WorldToScreen(Vector3 world, Screen screen)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), GetProjectionMatrix(screen.Aspect));
        if (MathF.Abs(clip.W) < 1e-12f)
        {
            return new Vector3(screen.Width * 0.5f, screen.Height * 0.5f, 0f);
        }
        var ndcX = clip.X / clip.W;
        var ndcY = clip.Y / clip.W;
        return new Vector3((ndcX + 1f) * 0.5f * screen.Width, (1f - ndcY) * 0.5f * screen.Height, view.Z);
    }

    /// <summary>The ray from the camera through a pixel (top-left origin), starting on the near plane.</summary>
    public CameraRay ScreenToWorldRay(Vector2 pixels, Screen screen)
    {
        var ndcX = pixels.X / screen.Width * 2f - 1f;
        var ndcY = 1f - pixels.Y / screen.Height * 2f;
        var f = MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        // the direction in view space at depth 1, then into the world
        var viewDir = new Vector3(ndcX * f * screen.Aspect, ndcY * f, 1f);
        var rot = Transform.Rotation;
        var dir = Vector3.Normalize(Vector3.Transform(viewDir, rot));
        var origin = Transform.Position + Vector3.Transform(viewDir * Near, rot);
        return new CameraRay(origin, dir);
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => RenderWorld.Register(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => RenderWorld.Unregister(this);
}
