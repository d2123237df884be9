/*
 * Connects each ConfigurableJoint to the library as a servo plus an optional socket, cone and
 * twist limit, and takes these away again. AddJoint registers a joint and TryBuild makes its
 * constraints, which needs its bodies to be in the world; a joint that can't be built yet waits in
 * _waitingJoints until AddBody calls BuildWaitingJoints. RemoveBody goes the other way, tearing
 * down a body's joints and putting the unbroken ones back in the queue. A non-null Servo marks a
 * joint as connected throughout.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Knockabout.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Registered joints, whether connected, waiting or broken; only RemoveJoint takes one out.
    /// </summary>
    private readonly List<ConfigurableJoint> _joints = [];
    private readonly List<ConfigurableJoint> _waitingJoints = [];
    private int _breakableJoints; // connected joints with a finite break force

    /// <summary>Number of joints currently connected in the world.</summary>
    public int ConnectedJointCount
    {
        get
        {
            var n = 0;
            foreach (var j in _joints)
            {
                if (j.Servo != null)
                {
                    n++;
                }
            }
            return n;
        }
    }

    internal void AddJoint(ConfigurableJoint j)
    {
        if (j.Registered || _disposed)
        {
            return;
        }
        j.Registered = true;
        _joints.Add(j);
        if (!TryBuild(j))
        {
            _waitingJoints.Add(j);
        }
    }

    internal void RemoveJoint(ConfigurableJoint j)
    {
        if (!j.Registered)
        {
            return;
        }
        TearDown(j);
        j.Registered = false;
        _joints.Remove(j);
        _waitingJoints.Remove(j);
    }

    internal void RebuildJoint(ConfigurableJoint j)
    {
        TearDown(j);
        // The joint may be waiting already, and a second entry would outlive the removal of the
        // first.
        if (!TryBuild(j) && !_waitingJoints.Contains(j))
        {
            _waitingJoints.Add(j);
        }
    }

    private void BuildWaitingJoints()
    {
        // Runs backwards so that RemoveAt shifts only entries already visited. Unregistered and
        // broken joints are dropped here without a build attempt.
        for (var i = _waitingJoints.Count - 1; i >= 0; i--)
        {
            var j = _waitingJoints[i];
            if (!j.Registered || j.IsBroken || TryBuild(j))
            {
                _waitingJoints.RemoveAt(i);
            }
        }
    }

    // Creates the joint's constraints once both bodies are in the world; false while one is missing.
    private bool TryBuild(ConfigurableJoint j)
    {
        // The servo is the test because every successful build makes one, while the socket exists
        // only when LinearLocked is set.
        if (j.Servo != null)
        {
            return true;
        }
        if (_disposed || j.IsBroken)
        {
            return false;
        }
        var own = j.SceneObject.GetComponent<RigidBody>()?.Body;
        if (own == null)
        {
            return false;
        }
        PhysicsBody? other = null;
        var connected = j.ConnectedBody;
        if (connected != null)
        {
            other = connected.Body;
            if (other == null)
            {
                return false;
            }
            if (other == own)
            {
                _engine.Log.ErrorOnce($"physics:joint-self:{own.Id}", $"ConfigurableJoint on '{j.Name}' is connected to its own body; it stays off");
                return false;
            }
        }
        // With no ConnectedBody the joint is tied to the world: NullBody stands in for the other
        // side, with identity orientation.
        var a = other?.Native ?? _world.NullBody;
        var b = own.Native;
        var qa = other == null ? Quaternion.Identity : a.Data.Orientation.ToNumerics();
        var qb = b.Data.Orientation.ToNumerics();
        // Own orientation seen from the other body at build time: with the other at 30° and this
        // one at 50° about the same axis, it is 20°.
        j.StartRelative = Quaternion.Normalize(Quaternion.Conjugate(qa) * qb);
        if (j.LinearLocked)
        {
            j.Socket = _world.CreateConstraint<BallSocket>(a, b);
            j.Socket.Initialize(j.Transform.TransformPoint(j.Anchor).ToJitter());
        }
        j.Servo = _world.CreateConstraint<AngularServo>(a, b);
        j.Servo.Initialize();
        ApplyDrive(j);
        j.ApplyTarget();
        if (j.LimitsEnabled)
        {
            var axis = j.Transform.TransformDirection(j.Axis);
            if (axis.LengthSquared() > 1e-12f)
            {
                var worldAxis = Vector3.Normalize(axis).ToJitter();
                // A swing limit of 0 or of 180 and above makes no cone. The twist limit is
                // likewise skipped when low exceeds high or the range covers -180 to 180.
                if (j.SwingLimit > 0f && j.SwingLimit < 180f)
                {
                    j.Cone = _world.CreateConstraint<ConeLimit>(a, b);
                    j.Cone.Initialize(worldAxis, AngularLimit.FromDegree(0f, j.SwingLimit));
                }
                if (j.LowTwistLimit <= j.HighTwistLimit && (j.LowTwistLimit > -180f || j.HighTwistLimit < 180f))
                {
                    j.Twist = _world.CreateConstraint<TwistAngle>(a, b);
                    j.Twist.Initialize(worldAxis, worldAxis, AngularLimit.FromDegree(j.LowTwistLimit, j.HighTwistLimit));
                }
            }
        }
        j.OwnBody = own;
        j.OtherBody = other;
        // Listed on both bodies, so that removing either one tears the joint down and a shifted
        // centre of mass on either refreshes the anchors.
        own.Joints.Add(j);
        other?.Joints.Add(j);
        j.CountedBreakable = float.IsFinite(j.BreakForce);
        if (j.CountedBreakable)
        {
            _breakableJoints++;
        }
        return true;
    }

    /// <summary>
    /// Can be repeated or called on an unbuilt joint, since each part is checked for null.
    /// Registration and the waiting list are left to the caller.
    /// </summary>
    internal void TearDown(ConfigurableJoint j)
    {
        if (j.CountedBreakable)
        {
            j.CountedBreakable = false;
            _breakableJoints--;
        }
        Remove(j.Socket);
        Remove(j.Servo);
        Remove(j.Cone);
        Remove(j.Twist);
        j.Socket = null;
        j.Servo = null;
        j.Cone = null;
        j.Twist = null;
        j.OwnBody?.Joints.Remove(j);
        j.OtherBody?.Joints.Remove(j);
        j.OwnBody = null;
        j.OtherBody = null;

        void Remove(Constraint? c)
        {
            if (c != null && c.IsValid && !_disposed)
            {
                _world.Remove(c);
            }
        }
    }

    /// <summary>Maps the joint's spring, damper and torque cap onto its servo (see <see cref="JointDrive"/>).</summary>
    internal void ApplyDrive(ConfigurableJoint j)
    {
        var servo = j.Servo!;
        var drive = j.AngularDrive;
        if (!drive.IsActive)
        {
            servo.MaximumTorque = 0f;
            servo.IsEnabled = false;
            return;
        }
        var step = _appliedStep > 0f ? _appliedStep : StepLength;
        var substep = step / _world.SubstepCount;
        var k = MathF.Max(0f, drive.PositionSpring);
        var c = MathF.Max(0f, drive.PositionDamper);
        // Negative spring or damper counts as 0. For example, step 0.02 with 4 substeps, k = 1000
        // and c = 10 gives 10 + 0.005 · 1000 = 15, so softness is 1/15 and bias 40/15 ≈ 2.67.
        var denominator = c + substep * k;
        servo.Softness = 1f / denominator;
        servo.Bias = 2f * step * k / denominator;
        servo.MaximumTorque = float.IsFinite(drive.MaximumForce) ? drive.MaximumForce : float.PositiveInfinity;
        servo.IsEnabled = true;
    }

    // Keeps the count of breakable connected joints right when a break force changes.
    internal void BreakForceChanged(ConfigurableJoint j)
    {
        // An unconnected joint is never counted here; TryBuild counts it when it connects.
        var breakable = j.Servo != null && float.IsFinite(j.BreakForce);
        if (breakable != j.CountedBreakable)
        {
            j.CountedBreakable = breakable;
            _breakableJoints += breakable ? 1 : -1;
        }
    }

    private void CheckJointBreaks()
    {
        var substep = SubstepLength;
        for (var i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.Socket == null || !float.IsFinite(j.BreakForce))
            {
                continue;
            }
            // Impulse over time gives force: 0.5 N·s in a 0.005 s substep is 100 N. A force equal
            // to the limit still holds.
            var force = j.Socket.Impulse.Length() / substep;
            if (force > j.BreakForce)
            {
                TearDown(j);
                // The joint stays in _joints, so the loop index remains right, and the flag makes
                // TryBuild refuse to reconnect it.
                j.IsBroken = true;
                _engine.Log.Info($"ConfigurableJoint on '{j.Name}' broke ({force:F0} N > {j.BreakForce:F0} N)");
            }
        }
    }
}
