using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;

namespace Knockabout.Game.UI;

/// <summary>
/// The look shared by the reward screens (level complete and the gold mini-game): the palette,
/// chunky two-tone buttons that pop in and shrink under the finger, and the small icons drawn
/// from the built-in sprites (coin, video camera, enemy).
/// </summary>
internal static class RewardScreenArt
{
    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.08f, 0.62f);
    public static readonly Color Panel = new(0.1f, 0.12f, 0.22f, 0.97f);
    public static readonly Color PanelEdge = new(0.23f, 0.27f, 0.45f);
    public static readonly Color Card = new(0.16f, 0.19f, 0.32f);
    public static readonly Color Ink = new(0.96f, 0.97f, 1f);
    public static readonly Color SoftText = new(0.7f, 0.75f, 0.9f);
    public static readonly Color Gold = new(1f, 0.78f, 0.2f);
    public static readonly Color GoldDark = new(0.85f, 0.52f, 0.08f);
    public static readonly Color Ribbon = new(1f, 0.56f, 0.16f);
    public static readonly Color RibbonShade = new(0.8f, 0.36f, 0.08f);
    public static readonly Color Green = new(0.3f, 0.8f, 0.34f);
    public static readonly Color GreenShade = new(0.17f, 0.55f, 0.22f);
    public static readonly Color Purple = new(0.6f, 0.34f, 0.95f);
    public static readonly Color PurpleShade = new(0.38f, 0.18f, 0.68f);
    public static readonly Color Decline = new(0.82f, 0.85f, 0.92f, 0.9f);

    /// <summary>A rounded panel with a darker lip below it, so it reads as a raised block.</summary>
    public static RectTransform RaisedPanel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color face, Color shade, float lip = 12f)
    {
        var rt = UiBuild.Rect(parent, name, anchor, position, size);
        var under = UiBuild.Stretch(rt.SceneObject, "Shade");
        under.OffsetMin = new Vector2(0f, -lip);
        under.OffsetMax = new Vector2(0f, -lip);
        UiBuild.Image(under, shade, Sprite.Rounded);
        UiBuild.Image(UiBuild.Stretch(rt.SceneObject, "Face"), face, Sprite.Rounded);
        return rt;
    }

    /// <summary>
    /// A chunky button: its root carries the <see cref="UIScale"/> that pops it in and out (its
    /// own object, so a hidden button cannot be hit), the <see cref="Button"/> and a
    /// <see cref="ButtonAnimationController"/> that shrinks its "Content" child under the finger.
    /// Captions and icons go under the returned content. A <paramref name="flat"/> button has
    /// neither lip nor gloss (a text button on a clear face).
    /// </summary>
    public static (UIScale Scale, Button Button, SceneObject Content) ChunkyButton(SceneObject parent, string name, Vector2 anchor,
        Vector2 position, Vector2 size, Color face, Color shade, Action onClick, bool flat = false)
    {
        var rt = UiBuild.Rect(parent, name, anchor, position, size);
        var root = rt.SceneObject;
        var scale = root.AddComponent<UIScale>();
        scale.useThisNode = true;
        scale.content = root;
        var content = UiBuild.Stretch(root, UIScale.contentName).SceneObject;
        if (!flat)
        {
            var under = UiBuild.Stretch(content, "Shade");
            under.OffsetMin = new Vector2(0f, -14f);
            under.OffsetMax = new Vector2(0f, -14f);
            UiBuild.Image(under, shade, Sprite.Rounded);
        }
        var faceImage = UiBuild.Image(UiBuild.Stretch(content, "Face"), face, Sprite.Rounded, raycastTarget: true);
        if (!flat)
        {
            var gloss = UiBuild.Rect(content, "Gloss", new Vector2(0f, 0.55f), new Vector2(1f, 1f));
            gloss.OffsetMin = new Vector2(14f, 0f);
            gloss.OffsetMax = new Vector2(-14f, -8f);
            UiBuild.Image(gloss, new Color(1f, 1f, 1f, 0.14f), Sprite.Rounded);
        }
        var button = root.AddComponent<Button>();
        button.TargetGraphic = faceImage;
        button.OnClick.AddListener(onClick);
        var press = root.AddComponent<ButtonAnimationController>();
        press.button = button;
        press.content = content;
        return (scale, button, content);
    }

    /// <summary>A gold coin of <paramref name="size"/> centred at <paramref name="position"/> from <paramref name="anchor"/>.</summary>
    public static RectTransform Coin(SceneObject parent, Vector2 anchor, Vector2 position, float size)
    {
        var rt = UiBuild.Rect(parent, "CoinIcon", anchor, position, new Vector2(size));
        UiBuild.Image(UiBuild.Stretch(rt.SceneObject, "Edge"), GoldDark, Sprite.Circle);
        var face = UiBuild.Rect(rt.SceneObject, "Face", new Vector2(0.5f), new Vector2(0f, size * 0.04f), new Vector2(size * 0.9f));
        UiBuild.Image(face, Gold, Sprite.Circle);
        var rim = UiBuild.Rect(face.SceneObject, "Rim", new Vector2(0.5f), Vector2.Zero, new Vector2(size * 0.66f));
        UiBuild.Image(rim, new Color(0.93f, 0.62f, 0.1f), Sprite.Ring);
        var shine = UiBuild.Rect(face.SceneObject, "Shine", new Vector2(0.5f), new Vector2(-size * 0.17f, size * 0.17f), new Vector2(size * 0.16f));
        UiBuild.Image(shine, new Color(1f, 1f, 0.9f, 0.9f), Sprite.Circle);
        return rt;
    }

    /// <summary>A white video screen with a play mark, for the rewarded-video offers.</summary>
    public static RectTransform VideoIcon(SceneObject parent, Vector2 anchor, Vector2 position, float size, Color ink)
    {
        var rt = UiBuild.Rect(parent, "VideoIcon", anchor, position, new Vector2(size, size * 0.74f));
        UiBuild.Image(UiBuild.Stretch(rt.SceneObject, "Screen"), Color.White, Sprite.Rounded);
        // the play triangle, stepped out of thin slices that shorten towards its tip
        const int slices = 8;
        var height = size * 0.42f;
        var width = size * 0.36f;
        for (var i = 0; i < slices; i++)
        {
            var h = height * (1f - (i + 0.5f) / slices);
            var x = -width * 0.4f + width * (i + 0.5f) / slices;
            var slice = UiBuild.Rect(rt.SceneObject, "Play", new Vector2(0.5f), new Vector2(x, 0f), new Vector2(width / slices + 0.5f, h));
            UiBuild.Image(slice, ink);
        }
        return rt;
    }

    /// <summary>A little round enemy face for the kill count.</summary>
    public static RectTransform EnemyIcon(SceneObject parent, Vector2 anchor, Vector2 position, float size)
    {
        var rt = UiBuild.Rect(parent, "EnemyIcon", anchor, position, new Vector2(size));
        UiBuild.Image(UiBuild.Stretch(rt.SceneObject, "Head"), new Color(0.93f, 0.3f, 0.28f), Sprite.Circle);
        foreach (var x in new[] { -0.18f, 0.18f })
        {
            var eye = UiBuild.Rect(rt.SceneObject, "Eye", new Vector2(0.5f), new Vector2(size * x, size * 0.06f), new Vector2(size * 0.24f));
            UiBuild.Image(eye, Color.White, Sprite.Circle);
            var pupil = UiBuild.Rect(eye.SceneObject, "Pupil", new Vector2(0.5f), new Vector2(0f, -size * 0.02f), new Vector2(size * 0.11f));
            UiBuild.Image(pupil, new Color(0.12f, 0.1f, 0.16f), Sprite.Circle);
        }
        var mouth = UiBuild.Rect(rt.SceneObject, "Mouth", new Vector2(0.5f), new Vector2(0f, -size * 0.24f), new Vector2(size * 0.38f, size * 0.09f));
        UiBuild.Image(mouth, new Color(0.45f, 0.08f, 0.1f), Sprite.Rounded);
        return rt;
    }

    /// <summary>A label in a rectangle of its own, with the shared shadow.</summary>
    public static Label Text(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color color)
    {
        var label = UiBuild.Label(UiBuild.Rect(parent, name, anchor, position, size), text, fontSize, color);
        label.ShadowOffset = new Vector2(0f, -4f);
        return label;
    }

    /// <summary>A scale animator on an element that pops it in from nothing when its screen opens.</summary>
    public static UIScale Pop(SceneObject element, float duration = 0.35f)
    {
        var scale = element.AddComponent<UIScale>();
        scale.useThisNode = true;
        scale.content = element;
        scale.duration = duration;
        return scale;
    }
}
