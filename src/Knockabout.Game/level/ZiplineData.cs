using Knockabout.Platform.Scene;

namespace Knockabout.Game.Level;

/// <summary>
/// The parts of one zipline as the level file places them, on the zipline's object under the
/// stage it leads into: the start pole on the stage before, the end pole on this stage, the rope
/// and the points the slide runs between. The zipline's behaviour reads them.
/// </summary>
public sealed class ZiplineData : Component
{
    /// <summary>The start pole (a trigger collider on it; grabbing it starts the slide).</summary>
    public Transform? PoleStart;

    /// <summary>The end pole (a trigger collider on it; reaching it ends the slide).</summary>
    public Transform? PoleEnd;

    /// <summary>
    /// The rope model: placed at <see cref="RopeStartPoint"/>, turned toward <see cref="RopeEndPoint"/>
    /// and scaled to z = −distance / 2, which spans the two.
    /// </summary>
    public Transform? Rope;

    /// <summary>Where the rope begins (the top of the start pole) and the slide begins.</summary>
    public Transform? RopeStartPoint;

    /// <summary>Where the rope ends (the top of the end pole).</summary>
    public Transform? RopeEndPoint;

    /// <summary>Where the player's hip arrives at the end of the slide, at the end pole, so the slide runs into it and breaks it.</summary>
    public Transform? EndSlidingPoint;
}
