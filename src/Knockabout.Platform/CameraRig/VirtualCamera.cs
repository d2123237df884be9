using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.CameraRig;

/// <summary>
/// A shot the <see cref="CameraBrain"/> can show: where the camera would stand (following a
/// target at an offset, or at this object's own pose), where it would look, and how wide. Of
/// the enabled virtual cameras the one with the highest <see cref="Priority"/> drives the view.
/// </summary>
/// <remarks>
/// Damping is exponential in time, so the camera trails a moving target the same way at any
/// frame rate. A damping of <c>d</c> seconds closes about 95 % of a sudden jump of the target in
/// <c>d</c> seconds; 0 keeps the camera rigidly on its mark. The pose is worked out by the brain
/// in its late update (after everything that moves targets), for every enabled virtual camera,
/// so a standby shot is ready when it goes live. A camera that becomes enabled starts on its
/// mark, without trailing in from where it was last.
/// </remarks>
public sealed class VirtualCamera : Component
{
    // e^-3 ≈ 5 %: what remains of a jump after one damping time
    private const float SettleRate = 3f;
    private Vector3 _followPoint;
    private Vector3 _lookPoint;
    private Quaternion _bindingFrame = Quaternion.Identity;
    // whether the damped points carry on from the last update: not after an enable, a snap, or
    // while there was no target to follow or aim at (a first target is taken up at once)
    private bool _followValid;
    private bool _lookValid;
    private bool _hasState;
    private bool _snapPending;
    private long _updatedFrame = -1;

    /// <summary>
    /// Of the enabled virtual cameras, the highest priority is shown; on ties, the one enabled or
    /// given a new priority last (so raising a camera to the priority of the shown one takes the view).
    /// </summary>
    public int Priority
    {
        get => _priority;
        set
        {
            if (value == _priority)
            {
                return;
            }
            _priority = value;
            if (EngineOrNull is { } engine && IsActiveAndEnabled)
            {
                EnableStamp = VirtualCameraRegistry.Of(engine).Add(this);
            }
        }
    }

    [TemplateField] private int _priority = 10;

    /// <summary>The object the camera moves with, or null to stand at this object's own position.</summary>
    [field: TemplateField]
    public Transform? Follow { get; set; }

    /// <summary>The object the camera aims at, or null to keep this object's own rotation.</summary>
    [field: TemplateField]
    public Transform? LookAt { get; set; }

    /// <summary>Where the camera stands relative to <see cref="Follow"/>, read in the space <see cref="BindingMode"/> names.</summary>
    [field: TemplateField]
    public Vector3 FollowOffset { get; set; } = new(0f, 3f, -6f);

    /// <summary>The space <see cref="FollowOffset"/> and <see cref="FollowDamping"/> are read in.</summary>
    [field: TemplateField]
    public BindingMode BindingMode { get; set; } = BindingMode.World;

    /// <summary>Seconds the camera takes to catch up with the follow target along each axis of the binding space (x across, y up, z along); 0 is rigid.</summary>
    [field: TemplateField]
    public Vector3 FollowDamping { get; set; } = new(0.5f, 0.5f, 0.5f);

    /// <summary>World-space offset from <see cref="LookAt"/> to the point aimed at (above the feet, at the chest).</summary>
    [field: TemplateField]
    public Vector3 LookAtOffset { get; set; }

    /// <summary>Seconds the aim takes to catch up with a moving look-at target; 0 aims rigidly.</summary>
    [field: TemplateField]
    public float LookAtDamping { get; set; }

    /// <summary>Vertical field of view in degrees this shot wants.</summary>
    [field: TemplateField]
    public float FieldOfView { get; set; } = 60f;

    /// <summary>The pose of this shot after the last update, noise included.</summary>
    public CameraPose State { get; private set; } = new(Vector3.Zero, Quaternion.Identity, 60f);

    /// <summary>The stamp of the last time this camera was enabled or changed its priority; later stamps win priority ties.</summary>
    public long EnableStamp { get; private set; }

    /// <summary>Makes the next update put the camera straight on its mark, without damping (after a teleport of the target, a level restart).</summary>
    public void SnapToTargets()
    {
        _followValid = false;
        _lookValid = false;
        _snapPending = true;
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        SnapToTargets();
        _hasState = false;
        EnableStamp = VirtualCameraRegistry.Of(Engine).Add(this);
        UpdateState(0f);
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => VirtualCameraRegistry.Of(Engine).Remove(this);

    /// <summary>
    /// Works out this frame's pose from the targets, <paramref name="deltaSeconds"/> after the
    /// last one; a second call in the same frame does nothing (several brains may ask).
    /// </summary>
    internal void UpdateState(float deltaSeconds)
    {
        var frame = Engine.Time.FrameCount;
        if (_updatedFrame == frame && !_snapPending)
        {
            return;
        }
        _updatedFrame = frame;
        _snapPending = false;
        var position = Transform.Position;
        var follow = Alive(Follow);
        if (follow != null)
        {
            _bindingFrame = BindingFrame(follow);
            var desired = follow.Position + Vector3.Transform(FollowOffset, _bindingFrame);
            if (!_followValid)
            {
                _followPoint = desired;
                _followValid = true;
            }
            else
            {
                // damp per axis of the binding space, so "trail behind" and "stay level" can differ
                var gap = Vector3.Transform(desired - _followPoint, Quaternion.Conjugate(_bindingFrame));
                var d = FollowDamping;
                gap *= new Vector3(Catch(d.X, deltaSeconds), Catch(d.Y, deltaSeconds), Catch(d.Z, deltaSeconds));
                _followPoint += Vector3.Transform(gap, _bindingFrame);
            }
            position = _followPoint;
        }
        else
        {
            _followValid = false;
        }
        var rotation = Transform.Rotation;
        var look = Alive(LookAt);
        if (look != null)
        {
            var target = look.Position + LookAtOffset;
            _lookPoint = _lookValid ? Vector3.Lerp(_lookPoint, target, Catch(LookAtDamping, deltaSeconds)) : target;
            _lookValid = true;
            var towards = _lookPoint - position;
            if (towards.LengthSquared() > 1e-10f)
            {
                rotation = MathX.LookRotation(towards, Vector3.UnitY);
            }
            else if (_hasState)
            {
                rotation = State.Rotation;
            }
        }
        else
        {
            _lookValid = false;
        }
        _hasState = true;
        var noise = GetComponent<CameraNoise>();
        if (noise != null && noise.IsActiveAndEnabled)
        {
            noise.Advance(deltaSeconds);
            if (noise.AmplitudeGain != 0f)
            {
                position += Vector3.Transform(noise.PositionOffset, rotation);
                rotation = Quaternion.Normalize(rotation * noise.RotationOffset);
            }
        }
        State = new CameraPose(position, rotation, FieldOfView);
    }

    /// <summary>The fraction of the remaining gap closed in <paramref name="dt"/> seconds with damping <paramref name="damping"/>.</summary>
    internal static float Catch(float damping, float dt)
    {
        if (damping <= 0f)
        {
            return 1f;
        }
        return dt <= 0f ? 0f : 1f - MathF.Exp(-SettleRate * dt / damping);
    }

    private Quaternion BindingFrame(Transform follow)
    {
        switch (BindingMode)
        {
            case BindingMode.TargetLocal:
                return follow.Rotation;
            case BindingMode.LockToTargetYaw:
                var f = follow.Forward;
                var flat = new Vector3(f.X, 0f, f.Z);
                // looking straight up or down has no heading: keep the last one
                return flat.LengthSquared() < 1e-8f ? _bindingFrame : MathX.LookRotation(flat, Vector3.UnitY);
            default:
                return Quaternion.Identity;
        }
    }

    private static Transform? Alive(Transform? t) => t == null || t.SceneObject.IsDestroyed ? null : t;
}
