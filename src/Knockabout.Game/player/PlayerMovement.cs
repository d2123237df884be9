using System.Numerics;
using Knockabout.Game.Core;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.UI;

namespace Knockabout.Game.Player;

/// <summary>
/// The player's steering: while a finger is down every physics step turns the hip toward the
/// joystick and pushes it toward the target speed; when the finger lifts the hip stops at once.
/// </summary>
internal sealed class PlayerMovement
{
    private const float DegreesPerRadian = 57.29578f;

    private readonly PlayerController _owner;
    private Vector3 _moveDirection;
    private Joystick? _joystick;

    public PlayerMovement(PlayerController owner) => _owner = owner;

    /// <summary>The last joystick vector (horizontal, 0, vertical).</summary>
    public Vector3 MoveDirection => _moveDirection;

    /// <summary>The joystick read from now on (the gameplay screen's, found when the player is created).</summary>
    public void Connect(Joystick? joystick) => _joystick = joystick;

    /// <summary>One physics step of a fight: steer while the touch is held, otherwise stand still.</summary>
    public void PhysicsStep(RigidBody hipBody)
    {
        if (DeviceStick.TouchHeld(_owner.Engine))
        {
            HandleMove();
        }
        else
        {
            // the player stops at once when the finger lifts
            hipBody.Velocity = Vector3.Zero;
        }
    }

    /// <summary>One physics step of steering: faces the joystick and pushes the hip toward the target speed.</summary>
    public void HandleMove()
    {
        var h = _joystick?.Horizontal ?? 0f;
        var v = _joystick?.Vertical ?? 0f;
        _moveDirection = new Vector3(h, 0f, v);
        if (_owner.HipJoint is { } joint)
        {
            joint.TargetRotation = FacingRotation(h, v);
        }
        if (_owner.HipBody is { } hipBody)
        {
            hipBody.AddForce(MoveImpulse(_moveDirection, hipBody.Velocity, _owner.MoveSpeed, _owner.MoveAcceleration), ForceMode.Impulse);
        }
    }

    /// <summary>The hip joint's target for a joystick (h, v).</summary>
    public static Quaternion FacingRotation(float h, float v) => MathX.Euler(0f, MathF.Atan2(h, v) * -DegreesPerRadian, 0f);

    /// <summary>The impulse of one step for the joystick vector and the hip's velocity.</summary>
    public static Vector3 MoveImpulse(Vector3 moveDirection, Vector3 velocity, float speed, float acceleration)
    {
        var p = OnHorizontalPlane(moveDirection);
        var u = OnHorizontalPlane(velocity);
        var k = MathF.Min(MathF.Abs(acceleration * (speed - u.Length()) / speed), speed);
        var t = p * k;
        return t + (t - u);
    }

    private static Vector3 OnHorizontalPlane(Vector3 v) => new(v.X, 0f, v.Z);
}
