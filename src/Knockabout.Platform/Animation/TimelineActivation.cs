using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Animation;

/// <summary>
/// An entry of a <see cref="Timeline"/>'s activation track: at <see cref="Time"/> seconds the
/// target object is turned on or off. Copied per instance when a template is instantiated, with
/// a target inside the template redirected to its copy.
/// </summary>
public sealed class TimelineActivation : ITemplateValue
{
    /// <summary>Creates an entry that sets <paramref name="target"/> active (or not) at <paramref name="time"/> seconds.</summary>
    public TimelineActivation(float time, SceneObject? target, bool active)
    {
        Time = time;
        Target = target;
        Active = active;
    }

    /// <summary>Seconds from the start of the timeline.</summary>
    public float Time { get; set; }

    /// <summary>The object to turn on or off.</summary>
    public SceneObject? Target { get; set; }

    /// <summary>True activates the target, false deactivates it.</summary>
    public bool Active { get; set; }

    /// <inheritdoc />
    public object CloneForInstance(CloneContext context) => new TimelineActivation(Time, Target == null ? null : context.Map(Target), Active);
}
