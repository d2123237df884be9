using Knockabout.Platform.Mathematics;
using Knockabout.Platform.UI;

namespace Knockabout.Game.Shop;

/// <summary>The shop's shared pictures: the two tile backgrounds and the two coins of a price tag.</summary>
public sealed class ShopData
{
    /// <summary>Tile background of the weapon in use: a fresh green, so the weapon in hand stands out.</summary>
    public ShopPicture WeaponBgUse { get; init; } = new(Sprite.Rounded, new Color(0.62f, 0.9f, 0.42f));

    /// <summary>Tile background of every other weapon.</summary>
    public ShopPicture WeaponBgUnused { get; init; } = new(Sprite.Rounded, new Color(0.95f, 0.96f, 0.99f));

    /// <summary>Price coin when the player can afford the weapon: gold.</summary>
    public ShopPicture CoinActiveIcon { get; init; } = new(Sprite.Circle, new Color(1f, 0.78f, 0.16f));

    /// <summary>Price coin when the player cannot: grey.</summary>
    public ShopPicture CoinInactiveIcon { get; init; } = new(Sprite.Circle, new Color(0.46f, 0.49f, 0.54f));
}
