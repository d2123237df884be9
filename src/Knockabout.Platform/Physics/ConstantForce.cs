using System.Numerics;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Physics;

/// <summary>Pushes the <see cref="RigidBody"/> on its object with a steady force and torque every physics step.</summary>
public sealed class ConstantForce : Component
{
    /// <summary>Force in world space, newtons.</summary>
    public Vector3 Force;

    /// <summary>Force in the body's local axes, newtons.</summary>
    public Vector3 RelativeForce;

    /// <summary>Torque in world space, N·m.</summary>
    public Vector3 Torque;

    /// <summary>Torque in the body's local axes, N·m.</summary>
    public Vector3 RelativeTorque;

    private RigidBody? _body;

    /// <summary>Applies the forces for the coming step.</summary>
    protected internal override void OnPhysicsStep()
    {
        if (_body == null || _body.IsDestroyed)
        {
            _body = GetComponent<RigidBody>();
            if (_body == null)
            {
                return;
            }
        }
        if (Force != Vector3.Zero)
        {
            _body.AddForce(Force);
        }
        if (RelativeForce != Vector3.Zero)
        {
            _body.AddRelativeForce(RelativeForce);
        }
        if (Torque != Vector3.Zero)
        {
            _body.AddTorque(Torque);
        }
        if (RelativeTorque != Vector3.Zero)
        {
            _body.AddRelativeTorque(RelativeTorque);
        }
    }
}
