using Knockabout.Platform.Scene;

namespace Knockabout.Game.Level;

/// <summary>Marks a stage's enemy anchor: its enemies are created under it, and the gold enemy is placed on it.</summary>
public sealed class EnemyStage : Component
{
}
