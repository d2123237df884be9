namespace Knockabout.Platform.CameraRig;

/// <summary>The space a <see cref="VirtualCamera.FollowOffset"/> (and its damping) is read in.</summary>
public enum BindingMode
{
    /// <summary>World axes: the offset ignores how the target is turned.</summary>
    World,

    /// <summary>The target's own axes: the camera swings round with every turn, tilt and roll of the target.</summary>
    TargetLocal,

    /// <summary>The target's heading only: the camera stays behind a turning target but ignores its tilt and roll (a tumbling ragdoll does not roll the view).</summary>
    LockToTargetYaw,
}
