using System.Numerics;
using Knockabout.Platform.Rendering;

namespace Knockabout.Game.Player;

/// <summary>
/// One weapon's look and hitting shapes, built by <see cref="WeaponModels"/>. Model space: the
/// fist holds the weapon at the origin, the weapon runs up +y to its tip, its flat sides face ±z
/// and heads that stick out sideways (the axe's blade, the hockey stick's blade) point to +x.
/// <see cref="LeftMesh"/> is the mirror image (x negated) for the left hand.
/// </summary>
public sealed class WeaponModel
{
    /// <summary>The catalogue key the model was made for ("frying_pan").</summary>
    public required string Key { get; init; }

    /// <summary>The shape it was built as (one of <see cref="WeaponModels.Shapes"/>).</summary>
    public required string Shape { get; init; }

    /// <summary>Metres from the fist to the tip.</summary>
    public required float Length { get; init; }

    /// <summary>Kilograms the weapon adds to the hand that holds it.</summary>
    public required float Mass { get; init; }

    /// <summary>The right hand's mesh.</summary>
    public required Mesh RightMesh { get; init; }

    /// <summary>The left hand's mesh: the right one mirrored in x.</summary>
    public required Mesh LeftMesh { get; init; }

    /// <summary>Lower end of the hitting capsule along y (model space, metres).</summary>
    public required float ShaftFrom { get; init; }

    /// <summary>Upper end of the hitting capsule along y (its tip, model space, metres).</summary>
    public required float ShaftTo { get; init; }

    /// <summary>Radius of the hitting capsule.</summary>
    public required float ShaftRadius { get; init; }

    /// <summary>Centre of the head's hitting box (right hand); meaningless when <see cref="HeadSize"/> is zero.</summary>
    public Vector3 HeadCenter { get; init; }

    /// <summary>Size of the head's hitting box, or zero when the shaft's capsule covers the whole weapon.</summary>
    public Vector3 HeadSize { get; init; }

    /// <summary>Where the weapon's striking part is (right hand, model space): confetti bursts there.</summary>
    public required Vector3 StrikePoint { get; init; }

    /// <summary>Whether the model has a head box beside its shaft.</summary>
    public bool HasHead => HeadSize != Vector3.Zero;

    /// <inheritdoc />
    public override string ToString() => $"{Key} ({Shape}, {Length:0.##} m, {Mass:0.##} kg)";
}
