namespace Knockabout.Platform.Animation;

/// <summary>Which clock advances an <see cref="Animator"/> or a <see cref="Timeline"/>.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled frame time: slow motion slows it, a time scale of 0 pauses it.</summary>
    Normal,

    /// <summary>Real frame time, regardless of the time scale (menus and cut-scenes over a paused game).</summary>
    Unscaled,
}
