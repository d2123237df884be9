using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Tweens;

/// <summary>What the tween manager knows about tween targets.</summary>
public static class TweenTargets
{
    /// <summary>
    /// True when <paramref name="target"/> is a scene object, transform or component whose
    /// object is destroyed or being destroyed, or a component that was removed. Tweens on a
    /// dead target are killed without completing. Other targets (and null) never die.
    /// </summary>
    public static bool IsDead(object? target) => target switch
    {
        null => false,
        Transform t => IsDead(t.SceneObject),
        Component c => c.IsDestroyed || c.SceneObject is null || IsDead(c.SceneObject),
        SceneObject o => o.IsDestroyed || o.IsDestroying,
        _ => false,
    };
}
