using System.Numerics;
using Knockabout.Platform.Physics;

namespace Knockabout.Game.Player;

/// <summary>
/// Switches the player between the physical body, which fights, and a pinned hip with the
/// physical looks hidden (on a zipline, after a won level); lets the hip go or collapses the
/// ragdoll when a level ends.
/// </summary>
internal sealed class PlayerBodySwitch
{
    private readonly PlayerController _owner;
    private readonly PlayerGround _ground;
    private float _baseHipHigh;

    public PlayerBodySwitch(PlayerController owner, PlayerGround ground)
    {
        _owner = owner;
        _ground = ground;
    }

    /// <summary>The hip's height above the walkable ground in the authored pose (0 when no ground was below).</summary>
    public float BaseHipHigh => _baseHipHigh;

    /// <summary>Measures <see cref="BaseHipHigh"/> from the hip's present position.</summary>
    public void MeasureBaseHipHigh()
    {
        var hipNode = _owner.HipNode;
        if (hipNode == null)
        {
            return;
        }
        foreach (var hit in _ground.Probe())
        {
            if (PlayerGround.IsWalkable(hit))
            {
                _baseHipHigh = Vector3.Distance(hit.Point, hipNode.Position);
            }
        }
    }

    /// <summary>The hip becomes dynamic again and the physical body is shown.</summary>
    public void EnablePhysicBodyParts()
    {
        if (_owner.HipBody is { } hipBody)
        {
            hipBody.IsKinematic = false;
        }
        foreach (var part in _owner.PhysicBodyPartArray)
        {
            part?.SetActive(true);
        }
    }

    /// <summary>The hip is pinned over the ground at its authored height and the physical body hidden.</summary>
    public void DisablePhysicBodyParts()
    {
        if (_owner.HipBody is { } hipBody)
        {
            Pin(hipBody);
            foreach (var hit in _ground.Probe())
            {
                if (PlayerGround.IsWalkable(hit))
                {
                    hipBody.Position = hit.Point + new Vector3(0f, _baseHipHigh, 0f);
                }
            }
        }
        foreach (var part in _owner.PhysicBodyPartArray)
        {
            part?.SetActive(false);
        }
    }

    /// <summary>The hip lets go of every hold.</summary>
    public void LetGo()
    {
        if (_owner.HipBody != null)
        {
            _owner.HipBody.Velocity = Vector3.Zero;
        }
        _owner.StopAllRoutines();
        if (_owner.HipBody is { } hipBody)
        {
            hipBody.IsKinematic = false;
            hipBody.Constraints = RigidBodyConstraints.None;
        }
    }

    /// <summary>The hip joint goes and the upright force stops, so the ragdoll collapses.</summary>
    public void Collapse()
    {
        _owner.StopAllRoutines();
        if (_owner.AuthoredHipJoint is { } hipJoint)
        {
            _owner.Engine.Destroy(hipJoint);
        }
        if (_owner.UprightForce is { } constantForce)
        {
            constantForce.Enabled = false;
        }
        if (_owner.HipBody is { } hipBody)
        {
            hipBody.IsKinematic = false;
            hipBody.Constraints = RigidBodyConstraints.None;
        }
    }

    // A kinematic body here still travels with the velocity it had: a pinned hip must not creep or turn.
    public static void Pin(RigidBody body)
    {
        body.IsKinematic = true;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }
}
