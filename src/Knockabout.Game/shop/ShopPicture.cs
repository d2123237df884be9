using Knockabout.Platform.Mathematics;
using Knockabout.Platform.UI;

namespace Knockabout.Game.Shop;

/// <summary>
/// One of the shop's shared pictures. Our pictures are the toolkit's white sprites tinted by a
/// colour, so a picture is both: putting it on an image sets the sprite and the colour.
/// </summary>
public sealed record ShopPicture(Sprite Sprite, Color Color)
{
    /// <summary>Shows this picture on <paramref name="image"/>; rounded sprites are sliced so their corners keep their shape.</summary>
    public void ApplyTo(Image image)
    {
        image.Sprite = Sprite;
        image.ImageType = Sprite.Border.IsEmpty ? ImageType.Simple : ImageType.Sliced;
        image.Color = Color;
    }
}
