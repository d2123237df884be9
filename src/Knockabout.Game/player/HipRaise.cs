using System.Collections;
using System.Numerics;
using Knockabout.Game.Core;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Tweens;

namespace Knockabout.Game.Player;

/// <summary>
/// Raises the player's hip while a finger is down: a touch lifts the hip above the ground below
/// and then holds its height; lifting the finger lets the height go again.
/// </summary>
internal sealed class HipRaise
{
    private const float RaisedHipHeight = 1.5f;
    private const float RaiseSeconds = 0.2f;

    private readonly PlayerController _owner;
    private readonly PlayerGround _ground;

    public HipRaise(PlayerController owner, PlayerGround ground)
    {
        _owner = owner;
        _ground = ground;
    }

    /// <summary>One frame of a fight: a touch (or the keys and the gamepad standing in for one) starts the lift, a release stops it.</summary>
    public void Update()
    {
        if (DeviceStick.TouchDown(_owner.Engine))
        {
            _owner.StartRoutine(RaiseHip());
        }
        if (DeviceStick.TouchUp(_owner.Engine))
        {
            _owner.StopAllRoutines();
            if (_owner.HipBody != null)
            {
                _owner.HipBody.Constraints = RigidBodyConstraints.None;
            }
        }
    }

    /// <summary>The hip-raising routine: lift the hip 1.5 above the ground below, then hold its height.</summary>
    public IEnumerator RaiseHip()
    {
        var hipNode = _owner.HipNode;
        var hipBody = _owner.HipBody;
        if (hipNode == null || hipBody == null)
        {
            yield break;
        }
        float? ground = null;
        foreach (var hit in _ground.Probe())
        {
            if (PlayerGround.IsWalkable(hit))
            {
                ground = hit.Point.Y;
                break;
            }
        }
        if (ground is not { } y)
        {
            yield break;
        }
        var hip = hipNode.Position;
        // the tween is not the routine's: a release stops the routine but the lift runs to its end
        yield return hipBody.Transform.TweenPosition(new Vector3(hip.X, y + RaisedHipHeight, hip.Z), RaiseSeconds);
        hipBody.Constraints = RigidBodyConstraints.FreezePositionY;
    }
}
