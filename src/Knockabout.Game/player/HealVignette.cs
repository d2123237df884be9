using System.Numerics;
using Knockabout.Platform;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;
using Knockabout.Platform.Tweens;
using Knockabout.Platform.UI;

namespace Knockabout.Game.Player;

/// <summary>
/// A soft green glow round the edges of the gameplay screen that flashes on every heal: its
/// image rests invisible, fades in over half a second and out over the next half.
/// </summary>
public sealed class HealVignette : Component
{
    /// <summary>The glow picture: white, clear in the middle, stronger toward the rim, nine-sliced so the band keeps its width on any screen.</summary>
    public static readonly Sprite VignetteSprite = new("ui/heal_vignette.png")
    {
        Size = new Vector2(128f),
        Border = SpriteBorder.All(48f),
        // 48 sprite pixels make a band of about 240 canvas units (a fifth of the reference width)
        PixelsPerUnit = 20f,
    };

    private const float FadeSeconds = 0.5f;

    [TemplateField] private Image? _vignette;

    /// <summary>The image whose alpha flashes.</summary>
    public Image? Vignette
    {
        get => _vignette;
        set => _vignette = value;
    }

    /// <summary>
    /// Starts a flash: alpha to 1 over 0.5 s, then to 0 over 0.5 s. A heal during a flash starts
    /// a second one on the same image; the two run side by side.
    /// </summary>
    public void ActiveVignette()
    {
        if (_vignette == null || EngineOrNull is not { } engine)
        {
            return;
        }
        var image = _vignette;
        engine.Tweens.Sequence()
            .Append(FadeTo(engine, image, 1f))
            .Append(FadeTo(engine, image, 0f));
    }

    /// <summary>
    /// Builds the vignette as the back-most element of <paramref name="screen"/> (so the HUD
    /// stays on top of the glow), covering the whole screen, resting invisible.
    /// </summary>
    public static HealVignette Build(SceneObject screen)
    {
        var rect = UiBuild.Stretch(screen, nameof(HealVignette));
        rect.Transform.SetAsFirstSibling();
        var image = UiBuild.Image(rect, new Color(0.55f, 1f, 0.6f, 0f), VignetteSprite);
        image.ImageType = ImageType.Sliced;
        var vignette = rect.SceneObject.AddComponent<HealVignette>();
        vignette._vignette = image;
        return vignette;
    }

    private static Tween FadeTo(Engine engine, Image image, float alpha) =>
        engine.Tweens.To(() => image.Color.A, a => image.Color = image.Color with { A = a }, alpha, FadeSeconds).SetTarget(image);
}
