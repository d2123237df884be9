using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Rendering;

/// <summary>
/// Marks its object for the player: while enabled and the object is off the screen (or behind
/// the camera), the renderer draws an arrow at the screen edge pointing toward it, under the UI,
/// as long as the render world's <see cref="RenderWorld.IndicatorsShown"/> is on.
/// With <see cref="ShowWhenOnScreen"/> a small marker hangs above the object when it is in view.
/// </summary>
/// <remarks>
/// Screen positions are pixels from the top-left corner; angles are degrees in screen space in
/// (−180, 180], 0 pointing right and 90 pointing down.
/// </remarks>
public sealed class OffscreenIndicator : Component
{
    /// <summary>Fill colour of the arrow.</summary>
    [field: TemplateField]
    public Color Color { get; set; } = new(1f, 0.8f, 0.15f);

    /// <summary>Colour of the arrow's rim; alpha 0 draws none.</summary>
    [field: TemplateField]
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.75f);

    /// <summary>Length of the arrow in pixels.</summary>
    [field: TemplateField]
    public float Size { get; set; } = 36f;

    /// <summary>Distance in pixels between the screen edge and the arrow's centre.</summary>
    [field: TemplateField]
    public float Margin { get; set; } = 44f;

    /// <summary>Also draw a small marker above the object while it is on the screen.</summary>
    [field: TemplateField]
    public bool ShowWhenOnScreen { get; set; }

    /// <summary>World-space offset from the object's position to the point marked (a head, not the feet).</summary>
    [field: TemplateField]
    public Vector3 Offset { get; set; }

    /// <summary>The point marked, in world space.</summary>
    public Vector3 WorldPosition => Transform.Position + Offset;

    /// <summary>Where this indicator's arrow goes for a camera and screen (see <see cref="ComputeEdgePoint"/>).</summary>
    public void Locate(Camera camera, Screen screen, out Vector2 point, out float angle, out bool onScreen) =>
        ComputeEdgePoint(camera, screen, WorldPosition, Margin, out point, out angle, out onScreen);

    /// <summary>
    /// Where an arrow toward <paramref name="world"/> goes. On the screen (in front of the near
    /// plane and inside the screen): <paramref name="point"/> is the point's pixel position and
    /// <paramref name="angle"/> 90 (an arrow above it points down at it). Otherwise the point lies
    /// on the rectangle <paramref name="margin"/> pixels inside the screen edge, on the line from the
    /// centre toward the target, and the angle points that way; a target behind the camera is
    /// pointed at on the side it lies (left stays left), and one straight behind, downward.
    /// </summary>
    public static void ComputeEdgePoint(Camera camera, Screen screen, Vector3 world, float margin, out Vector2 point, out float angle, out bool onScreen)
    {
        var view = Vector3.Transform(world, camera.ViewMatrix);
        float w = screen.Width;
        float h = screen.Height;
        if (view.Z > camera.Near)
        {
            var p = camera.WorldToScreen(world, screen);
            if (p.X >= 0f && p.X <= w && p.Y >= 0f && p.Y <= h)
            {
                onScreen = true;
                point = new Vector2(p.X, p.Y);
                angle = 90f;
                return;
            }
        }
        onScreen = false;
        // in front, the pixel offset from the centre runs along (x, −y) of the view-space point;
        // behind, the projection flips, but this direction still names the side the target is on
        var d = new Vector2(view.X, -view.Y);
        d = d.LengthSquared() < 1e-12f ? Vector2.UnitY : Vector2.Normalize(d);
        var hx = MathF.Max(0f, w * 0.5f - margin);
        var hy = MathF.Max(0f, h * 0.5f - margin);
        var tx = MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.PositiveInfinity;
        var ty = MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.PositiveInfinity;
        point = new Vector2(w * 0.5f, h * 0.5f) + d * MathF.Min(tx, ty);
        angle = MathF.Atan2(d.Y, d.X) * MathX.Rad2Deg;
        if (angle <= -180f)
        {
            angle = 180f; // straight left reads 180, whatever the sign of a zero
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => RenderWorld.Register(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => RenderWorld.Unregister(this);
}
