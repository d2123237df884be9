using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Tweens;

namespace Knockabout.Game.Player;

/// <summary>
/// Carries the player along a zipline: the animated body hangs from the rope and the hip slides
/// from the start pole to the end pole; at the end the physical body takes over and the fight
/// goes on. While sliding, touches and the joystick are ignored.
/// </summary>
internal sealed class ZiplineRide
{
    private const float HangDrop = 2.8f;
    private const float HangSeconds = 0.2f;
    private const float TurnToRopeSeconds = 1f;

    private readonly PlayerController _owner;
    private readonly PlayerBodySwitch _bodySwitch;
    private bool _isEnableFight = true;

    public ZiplineRide(PlayerController owner, PlayerBodySwitch bodySwitch)
    {
        _owner = owner;
        _bodySwitch = bodySwitch;
    }

    /// <summary>False while sliding on a zipline.</summary>
    public bool IsEnableFight => _isEnableFight;

    /// <summary>Hang from the rope and slide to <paramref name="endPoint"/>.</summary>
    public void StartSliding(Vector3 startPoint, Vector3 endPoint)
    {
        var anim = _owner.PlayerAnimController;
        _owner.PlayerHealthController?.HideHealthBar();
        _bodySwitch.DisablePhysicBodyParts();
        anim?.EnableAnimBodyParts();
        if (anim != null)
        {
            var root = anim.Transform;
            var towards = endPoint - root.Position;
            if (towards.LengthSquared() > 1e-8f)
            {
                root.TweenRotation(MathX.LookRotation(towards), TurnToRopeSeconds);
            }
        }
        _isEnableFight = false;
        var hipBody = _owner.HipBody;
        if (hipBody != null)
        {
            hipBody.Constraints = RigidBodyConstraints.None;
        }
        _owner.StopAllRoutines();
        anim?.StartDescent();
        _owner.Spark?.Play();
        if (hipBody != null)
        {
            _owner.Engine.Tweens.Sequence()
                .Append(hipBody.TweenMovePosition(startPoint + new Vector3(0f, -HangDrop, 0f), HangSeconds))
                .Append(hipBody.TweenMovePosition(endPoint, _owner.SlidingTime));
        }
    }

    /// <summary>Back to the physical body and the fight.</summary>
    public void EndSliding()
    {
        var anim = _owner.PlayerAnimController;
        if (_owner.HipBody is { } hipBody)
        {
            hipBody.IsKinematic = false;
        }
        _bodySwitch.EnablePhysicBodyParts();
        anim?.DisableAnimBodyParts();
        anim?.SetFightPose();
        if (anim != null)
        {
            anim.Transform.Forward = Vector3.UnitZ;
        }
        _owner.Spark?.Stop();
        _owner.PlayerHealthController?.ShowHealthBar();
        _isEnableFight = true;
    }
}
