namespace Knockabout.Platform.Animation;

/// <summary>
/// A state of an <see cref="AnimatorController"/>: a clip, whether it loops or holds its last
/// pose at the end, an optional state to move on to when it ends, and a playback speed.
/// </summary>
public sealed class AnimatorState
{
    /// <summary>Creates a state; <paramref name="loop"/> null takes the clip's own flag.</summary>
    public AnimatorState(string name, AnimationClip clip, bool? loop = null, string? next = null, float speed = 1f)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new ArgumentException("a state needs a name", nameof(name));
        }
        ArgumentNullException.ThrowIfNull(clip);
        if (!float.IsFinite(speed) || speed < 0f)
        {
            throw new ArgumentException($"state '{name}': speed must be 0 or more, not {speed}", nameof(speed));
        }
        Name = name;
        Clip = clip;
        Loop = loop ?? clip.Loop;
        Next = string.IsNullOrWhiteSpace(next) ? null : next;
        Speed = speed;
    }

    /// <summary>The state's name (what <see cref="Animator.Play(string)"/> asks for).</summary>
    public string Name { get; }

    /// <summary>The clip the state plays.</summary>
    public AnimationClip Clip { get; }

    /// <summary>True: the clip wraps around at its end; false: it ends there (holding its last pose, or moving on to <see cref="Next"/>).</summary>
    public bool Loop { get; }

    /// <summary>The state to play when this one's clip ends (ignored for looping states), or null to hold the last pose.</summary>
    public string? Next { get; }

    /// <summary>Playback speed factor of this state (times the animator's own speed).</summary>
    public float Speed { get; }

    /// <summary>The state <see cref="Next"/> names, resolved by the controller (null when there is none).</summary>
    public AnimatorState? NextState { get; internal set; }

    /// <summary>Position of the state in its controller's <see cref="AnimatorController.States"/>.</summary>
    public int Index { get; internal set; } = -1;

    /// <inheritdoc />
    public override string ToString() => $"AnimatorState '{Name}' ({Clip.Name})";
}
