/*
 * Checks that instantiating a slider template under a canvas yields an independent copy: values
 * and layout carry over, references to parts point into the copy, and the change event is its own.
 */
using System.Numerics;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;

namespace Knockabout.Platform.Tests.UI;

public sealed class UiTemplateTests
{
    [Fact]
    public void InstantiatedTemplate_KeepsItsLayoutAndSettings_WithReferencesToItsOwnParts()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var template = SceneObject.CreateTemplate("volume");
        var rt = template.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(800, 40);
        rt.AnchoredPosition = new Vector2(0, 200);
        template.AddComponent<Image>().Sprite = Sprite.Rounded;
        var fillObject = template.CreateChild("fill");
        var fill = fillObject.AddComponent<RectTransform>();
        fill.Stretch();
        var slider = template.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.MaxValue = 10;
        slider.Value = 4;
        slider.Interactable = false;

        var copy = f.Engine.Instantiate(template, canvas.Transform).GetComponent<Slider>()!;

        var copiedFill = copy.SceneObject.Transform.Find("fill")!.SceneObject.GetComponent<RectTransform>();
        // The template's slider refers to the template's fill, so this passes only if the
        // reference was redirected to the copied child.
        Assert.Same(copiedFill, copy.FillRect);
        Assert.Equal(4f, copy.Value);
        // Value 4 of a maximum of 10 puts the fill's right anchor at 0.4.
        Assert.Equal(0.4f, copiedFill!.AnchorMax.X, 4);
        Assert.False(copy.Interactable);
        Assert.Same(Sprite.Rounded, copy.GetComponent<Image>()!.Sprite);
        // At scale 0.5 the size is 400 × 20 px. The centre is 100 px above the middle of the
        // screen, at (270, 380) with y growing downwards, so the corner is (70, 370).
        Assert.Equal(new Rect(70, 370, 400, 20), copy.RectTransform.GetScreenRect());
        Assert.Equal(0, copy.OnValueChanged.ListenerCount);
        // Sharing one event would let a listener added to the copy also hear the template.
        Assert.NotSame(slider.OnValueChanged, copy.OnValueChanged);
    }
}
