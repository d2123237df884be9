using Knockabout.Platform.UI;

namespace Knockabout.Game.Shop;

/// <summary>One weapon skin of the catalogue.</summary>
public sealed class WeaponData
{
    /// <summary>The weapon's identifier: its position in the catalogue (0, 1, 2 ...); also its skin ID.</summary>
    public int ID;

    /// <summary>Picture of the weapon's shop tile; null until the weapon has one of its own.</summary>
    public Sprite? Icon;

    /// <summary>Price in soft currency (coins).</summary>
    public double Price;

    /// <summary>Content key of the weapon ("frying_pan"): names its model and its icon.</summary>
    public string Key = "";

    /// <summary>The name shown to the player.</summary>
    public string Name = "";

    /// <inheritdoc />
    public override string ToString() => $"{ID} {Key} ({Price})";
}
