/*
 * Checks the UI building helpers on a canvas supplied by UiFixture: where a built button takes
 * taps, which parts it is made of, and how the sprite given to an image decides its image type.
 * Taps are given in screen pixels while layout is in canvas units, so positions have to be
 * converted by the fixture's scale.
 */
using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.UI;

namespace Knockabout.Platform.Tests.UI;

public sealed class UiBuildTests
{
    [Fact]
    public void Button_IsPlacedFromItsAnchor_TakesTheTap_AndItsCaptionDoesNot()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        // 200 canvas units right of the centre: 100 pixels at the fixture's half scale
        var button = UiBuild.Button(canvas.SceneObject, "Ok", new Vector2(0.5f), new Vector2(200f, 0f), new Vector2(300f, 120f),
            Color.White, "OK", 40f, Color.White);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // The anchor lies at x 270, so this tap would hit only if the offset were ignored. The
        // next one is at 270 + 100 = 370.
        f.Tap(new Vector2(270f, 480f));
        Assert.Equal(0, clicks);
        f.Tap(new Vector2(370f, 480f));
        Assert.Equal(1, clicks);

        var image = Assert.IsType<Image>(button.TargetGraphic);
        Assert.Same(Sprite.Rounded, image.Sprite);
        Assert.Equal(ImageType.Sliced, image.ImageType);
        // A missing "Label" child gives null here and fails at the next assertion.
        var caption = button.Transform.Find("Label")?.SceneObject.GetComponent<Label>();
        Assert.NotNull(caption);
        Assert.Equal("OK", caption.Text);
        Assert.False(caption.RaycastTarget);
    }

    [Fact]
    public void Image_SlicesOnlyTheRoundedSprite()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();

        var rounded = UiBuild.Image(UiBuild.Stretch(canvas.SceneObject, "A"), Color.White, Sprite.Rounded);
        var plain = UiBuild.Image(UiBuild.Stretch(canvas.SceneObject, "B"), Color.White);
        var circle = UiBuild.Image(UiBuild.Stretch(canvas.SceneObject, "C"), Color.White, Sprite.Circle);

        Assert.Equal(ImageType.Sliced, rounded.ImageType);
        // With no sprite given, the helper falls back to the white one.
        Assert.Same(Sprite.White, plain.Sprite);
        Assert.NotEqual(ImageType.Sliced, plain.ImageType);
        Assert.NotEqual(ImageType.Sliced, circle.ImageType);
    }
}
