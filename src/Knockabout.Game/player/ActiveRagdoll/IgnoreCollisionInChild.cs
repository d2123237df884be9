using Knockabout.Platform.Physics;
using Knockabout.Platform.Scene;

namespace Gameplay.ActiveRagdoll;

/// <summary>An authoring tool that lists the colliders of the physical body.</summary>
public sealed class IgnoreCollisionInChild : Component
{
    /// <summary>The colliders found so far; filled only by <see cref="GetCollidersFromChild"/>.</summary>
    public List<Collider> colliders = [];

    /// <summary>
    /// Appends the colliders below <paramref name="t"/>: for each child in order, first its own
    /// descendants, then the child's first collider.
    /// </summary>
    public void GetCollidersFromChild(Transform t)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            GetCollidersFromChild(child);
            var collider = child.SceneObject.GetComponent<Collider>();
            if (collider != null)
            {
                colliders.Add(collider);
            }
        }
    }
}
