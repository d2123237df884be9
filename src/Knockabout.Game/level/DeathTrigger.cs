using Knockabout.Platform.Scene;

namespace Gameplay.Level;

/// <summary>
/// Marks a kill volume of a level (a trigger collider on the same object): an enemy body part
/// that enters it is destroyed and its enemy dies. Levels put one under their islands.
/// </summary>
public sealed class DeathTrigger : Component
{
}
