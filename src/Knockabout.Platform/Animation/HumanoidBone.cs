namespace Knockabout.Platform.Animation;

/// <summary>
/// The bone names of the humanoid skeleton shared by the player and the enemies. The character
/// faces +Z with its left side at −X and its right side at +X; Y is up.
/// </summary>
public static class HumanoidBone
{
    /// <summary>The pelvis, root of the skeleton (about 0.95 m above the feet).</summary>
    public const string Hips = "Hips";
    /// <summary>The chest, child of <see cref="Hips"/>.</summary>
    public const string Spine = "Spine";
    /// <summary>The head, child of <see cref="Spine"/>.</summary>
    public const string Head = "Head";
    /// <summary>Left upper arm (toward −X in the rest pose), child of <see cref="Spine"/>.</summary>
    public const string LeftUpperArm = "LeftUpperArm";
    /// <summary>Left forearm, child of <see cref="LeftUpperArm"/>.</summary>
    public const string LeftLowerArm = "LeftLowerArm";
    /// <summary>Right upper arm (toward +X in the rest pose), child of <see cref="Spine"/>.</summary>
    public const string RightUpperArm = "RightUpperArm";
    /// <summary>Right forearm, child of <see cref="RightUpperArm"/>.</summary>
    public const string RightLowerArm = "RightLowerArm";
    /// <summary>Left thigh, child of <see cref="Hips"/>.</summary>
    public const string LeftUpperLeg = "LeftUpperLeg";
    /// <summary>Left shin, child of <see cref="LeftUpperLeg"/>.</summary>
    public const string LeftLowerLeg = "LeftLowerLeg";
    /// <summary>Right thigh, child of <see cref="Hips"/>.</summary>
    public const string RightUpperLeg = "RightUpperLeg";
    /// <summary>Right shin, child of <see cref="RightUpperLeg"/>.</summary>
    public const string RightLowerLeg = "RightLowerLeg";

    /// <summary>All eleven names, parents before children.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        Hips, Spine, Head, LeftUpperArm, LeftLowerArm, RightUpperArm, RightLowerArm,
        LeftUpperLeg, LeftLowerLeg, RightUpperLeg, RightLowerLeg,
    ];
}
