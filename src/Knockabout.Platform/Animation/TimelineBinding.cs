using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Animation;

/// <summary>
/// Sends a <see cref="Timeline"/>'s track for <see cref="Bone"/> to an explicit object instead of
/// the one found by name. Copied per instance when a template is instantiated, with a target
/// inside the template redirected to its copy.
/// </summary>
public sealed class TimelineBinding : ITemplateValue
{
    /// <summary>Creates a binding of the tracks named <paramref name="bone"/> to <paramref name="target"/>.</summary>
    public TimelineBinding(string bone, Transform? target)
    {
        Bone = bone;
        Target = target;
    }

    /// <summary>The track name (bone name) in the clips.</summary>
    public string Bone { get; set; }

    /// <summary>The object the track moves (null: the track is ignored).</summary>
    public Transform? Target { get; set; }

    /// <inheritdoc />
    public object CloneForInstance(CloneContext context) => new TimelineBinding(Bone, Target == null ? null : context.Map(Target));
}
