namespace Knockabout.Platform.Physics;

/// <summary>
/// A component that hears colliders entering and leaving a trigger volume: on the trigger's side it
/// hears the collider that came in, on the other side the trigger it entered. Called after the
/// physics step; exactly one exit follows each enter, also when either collider is disabled or
/// destroyed.
/// </summary>
public interface ITriggerListener
{
    /// <summary><paramref name="other"/> started overlapping.</summary>
    void OnTriggerEnter(Collider other) { }

    /// <summary><paramref name="other"/> stopped overlapping (or went away).</summary>
    void OnTriggerExit(Collider other) { }
}
