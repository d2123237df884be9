using Knockabout.Platform.Logging;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Scene;

namespace Gameplay.ActiveRagdoll;

/// <summary>
/// Wires the physical body to the animated one when the player's template is authored: each
/// <see cref="CopyLimb"/> gets its joint, the joint's connected body and its animated twin.
/// Nothing calls it at run time; the references it fills travel with the template.
/// </summary>
public sealed class SetupPhysicalBody : Component
{
    [TemplateField] private Transform? _animatedBody;

    /// <summary>The root of the animated skeleton.</summary>
    public Transform? AnimatedBody
    {
        get => _animatedBody;
        set => _animatedBody = value;
    }

    /// <summary>Wires every <see cref="CopyLimb"/> on this object and its active descendants; the found twins go to <paramref name="log"/> (or the engine's log).</summary>
    public void Setup(Log? log = null)
    {
        log ??= EngineOrNull?.Log;
        foreach (var limb in SceneObject.GetComponentsInChildren<CopyLimb>(includeInactive: false))
        {
            var joint = limb.SceneObject.GetComponent<ConfigurableJoint>();
            limb.LimbJoint = joint;
            if (joint != null)
            {
                joint.ConnectedBody = limb.Transform.Parent == null ? null : FindBodyInParent(limb.Transform.Parent);
            }
            limb.TargetLimb = _animatedBody == null ? null : FindInChild(_animatedBody, limb.Name);
            log?.Info(limb.TargetLimb?.SceneObject.Name ?? "None");
        }
    }

    /// <summary>The rigid body of <paramref name="t"/> or of its nearest ancestor that has one; null past the root.</summary>
    public static RigidBody? FindBodyInParent(Transform t)
    {
        for (var c = t; c != null; c = c.Parent)
        {
            var body = c.SceneObject.GetComponent<RigidBody>();
            if (body != null)
            {
                return body;
            }
        }
        return null;
    }

    /// <summary>
    /// The first descendant of <paramref name="t"/> named <paramref name="name"/> (exact,
    /// case-sensitive), depth first, a node before its children, earlier siblings first.
    /// </summary>
    public static Transform? FindInChild(Transform t, string name)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (string.Equals(child.SceneObject.Name, name, StringComparison.Ordinal))
            {
                return child;
            }
            var found = FindInChild(child, name);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }
}
