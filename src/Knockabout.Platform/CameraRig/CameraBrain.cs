using System.Numerics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;
using Knockabout.Platform.Tweens;

namespace Knockabout.Platform.CameraRig;

/// <summary>
/// Drives the <see cref="Rendering.Camera"/> on its object from the virtual cameras: every late
/// update it shows the enabled virtual camera with the highest <see cref="VirtualCamera.Priority"/>
/// (on ties, the one enabled or given its priority last), moving the camera's transform and setting its field of view.
/// When the shown virtual camera changes, the view blends from where it was over
/// <see cref="DefaultBlend"/> seconds along <see cref="BlendEase"/>.
/// </summary>
/// <remarks>
/// Damping, noise and blends run on scaled game time by default, so slow motion slows them with
/// the action and a paused game holds the view; <see cref="IgnoreTimeScale"/> switches to real
/// time (a camera that must keep moving in a pause menu). With no enabled virtual camera the
/// camera is left where it is.
/// </remarks>
public sealed class CameraBrain : Component
{
    private CameraPose _from;
    private VirtualCamera? _fromCamera;
    private float _blendElapsed;
    private float _blendDuration;
    private bool _hasPose;

    /// <summary>Seconds a change of virtual camera takes to blend; 0 cuts.</summary>
    [field: TemplateField]
    public float DefaultBlend { get; set; } = 0.5f;

    /// <summary>The curve of a blend (default ease in and out).</summary>
    [field: TemplateField]
    public Ease BlendEase { get; set; } = Ease.InOutQuad;

    /// <summary>Run damping, noise and blends on real time instead of scaled game time.</summary>
    [field: TemplateField]
    public bool IgnoreTimeScale { get; set; }

    /// <summary>The virtual camera shown (the one blended to while blending), or null when none is enabled.</summary>
    public VirtualCamera? ActiveVirtualCamera { get; private set; }

    /// <summary>True while the view is between two virtual cameras.</summary>
    public bool IsBlending => _blendElapsed < _blendDuration;

    /// <summary>How far the current blend has come, 0–1 before easing (1 when not blending).</summary>
    public float BlendProgress => IsBlending ? _blendElapsed / _blendDuration : 1f;

    /// <summary>The pose the camera was given in the last late update.</summary>
    public CameraPose CurrentPose { get; private set; }

    /// <summary>The camera on this object, or null.</summary>
    public Camera? Camera => GetComponent<Camera>();

    /// <summary>Where a world point appears on the engine's screen (see <see cref="Rendering.Camera.WorldToScreen"/>); needs a camera on this object.</summary>
    public Vector3 WorldToScreen(Vector3 world) => RequireCamera().WorldToScreen(world, Engine.Screen);

    /// <summary>The ray through a pixel of the engine's screen (see <see cref="Rendering.Camera.ScreenToWorldRay"/>); needs a camera on this object.</summary>
    public CameraRay ScreenToWorldRay(Vector2 pixels) => RequireCamera().ScreenToWorldRay(pixels, Engine.Screen);

    /// <summary>Ends a running blend: the next late update shows the active virtual camera as it is.</summary>
    public void EndBlend()
    {
        _blendElapsed = 0f;
        _blendDuration = 0f;
        _fromCamera = null;
    }

    /// <inheritdoc />
    protected internal override void OnLateUpdate()
    {
        var time = Engine.Time;
        var dt = IgnoreTimeScale ? time.UnscaledDeltaTime : time.DeltaTime;
        var cameras = VirtualCameraRegistry.Of(Engine).Cameras;
        VirtualCamera? best = null;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            c.UpdateState(dt);
            if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c.EnableStamp > best.EnableStamp))
            {
                best = c;
            }
        }
        if (best == null)
        {
            ActiveVirtualCamera = null;
            EndBlend();
            return;
        }
        if (best != ActiveVirtualCamera)
        {
            StartBlend(best);
        }
        else if (IsBlending)
        {
            _blendElapsed += dt;
        }
        var pose = best.State;
        if (IsBlending)
        {
            var from = _fromCamera?.State ?? _from;
            pose = CameraPose.Lerp(from, pose, Easing.Evaluate(BlendEase, _blendElapsed / _blendDuration));
        }
        else
        {
            _fromCamera = null;
        }
        Apply(pose);
    }

    private void StartBlend(VirtualCamera next)
    {
        var previous = ActiveVirtualCamera;
        ActiveVirtualCamera = next;
        if (!_hasPose || DefaultBlend <= 0f)
        {
            EndBlend();
            return;
        }
        // from a steady shot the blend leaves the old camera as it goes on moving; cutting into
        // a running blend (or coming from no camera) starts from the view as it stands now
        _fromCamera = IsBlending ? null : previous;
        _from = CurrentPose;
        _blendElapsed = 0f;
        _blendDuration = DefaultBlend;
    }

    private void Apply(CameraPose pose)
    {
        CurrentPose = pose;
        _hasPose = true;
        Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        var camera = Camera;
        if (camera != null)
        {
            camera.FieldOfView = pose.FieldOfView;
        }
    }

    private Camera RequireCamera() => Camera ?? throw new InvalidOperationException($"'{Name}' has a camera brain but no camera");
}
