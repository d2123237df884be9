using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;

namespace Knockabout.Game.UI;

/// <summary>
/// What the reward screens (level complete and the gold mini-game) add to <see cref="ScreenKit"/>:
/// the purple of video offers, raised panels, buttons that pop in and out through a
/// <see cref="UIScale"/>, and small icons drawn from the built-in sprites (coin, video, enemy).
/// </summary>
internal static class RewardScreenArt
{
    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.07f, 0.6f);
    public static readonly Color Panel = ScreenKit.Navy.WithAlpha(0.96f);
    public static readonly Color PanelEdge = new(0.2f, 0.23f, 0.36f);
    public static readonly Color Card = new(0.14f, 0.16f, 0.25f);
    public static readonly Color SoftText = new(0.7f, 0.74f, 0.88f);
    public static readonly Color Purple = new(0.6f, 0.34f, 0.95f);
    public static readonly Color Decline = new(0.82f, 0.85f, 0.92f, 0.9f);

    /// <summary>A rounded panel with a darker lip below it, so it reads as a raised block.</summary>
    public static RectTransform RaisedPanel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color face, Color lipColor, float lip = 12f)
    {
        var rt = UiBuild.Rect(parent, name, anchor, position, size);
        var under = UiBuild.Stretch(rt.SceneObject, "Lip");
        under.OffsetMin = new Vector2(0f, -lip);
        under.OffsetMax = new Vector2(0f, -lip);
        ScreenKit.Panel(under, lipColor);
        ScreenKit.Panel(UiBuild.Stretch(rt.SceneObject, "Face"), face);
        return rt;
    }

    /// <summary>
    /// A <see cref="ScreenKit.PressButton"/> under a root that carries the <see cref="UIScale"/>
    /// popping it in and out (a hidden button has no size, so it cannot be hit). Captions and
    /// icons go under the returned content. A clear <paramref name="color"/> makes a text button.
    /// </summary>
    public static (UIScale Scale, Button Button, SceneObject Content) PopButton(SceneObject parent, string name, Vector2 anchor,
        Vector2 position, Vector2 size, Color color, Action onClick)
    {
        var root = UiBuild.Rect(parent, name, anchor, position, size).SceneObject;
        var scale = root.AddComponent<UIScale>();
        scale.useThisNode = true;
        scale.content = root;
        var button = ScreenKit.PressButton(root, "Button", new Vector2(0.5f), Vector2.Zero, size, color, "", 0f);
        button.OnClick.AddListener(onClick);
        return (scale, button, ScreenKit.ContentOf(button));
    }

    /// <summary>A coin of <paramref name="size"/> centred at <paramref name="position"/> from <paramref name="anchor"/>.</summary>
    public static RectTransform Coin(SceneObject parent, Vector2 anchor, Vector2 position, float size)
    {
        var rt = UiBuild.Rect(parent, "CoinIcon", anchor, position, new Vector2(size));
        ScreenKit.Coin(rt);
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
        UiBuild.Image(UiBuild.Stretch(rt.SceneObject, "Head"), ScreenKit.Danger, Sprite.Circle);
        foreach (var x in new[] { -0.18f, 0.18f })
        {
            var eye = UiBuild.Rect(rt.SceneObject, "Eye", new Vector2(0.5f), new Vector2(size * x, size * 0.06f), new Vector2(size * 0.24f));
            UiBuild.Image(eye, Color.White, Sprite.Circle);
            var pupil = UiBuild.Rect(eye.SceneObject, "Pupil", new Vector2(0.5f), new Vector2(0f, -size * 0.02f), new Vector2(size * 0.11f));
            UiBuild.Image(pupil, ScreenKit.Navy, Sprite.Circle);
        }
        var mouth = UiBuild.Rect(rt.SceneObject, "Mouth", new Vector2(0.5f), new Vector2(0f, -size * 0.24f), new Vector2(size * 0.38f, size * 0.09f));
        UiBuild.Image(mouth, new Color(0.45f, 0.08f, 0.1f), Sprite.Rounded);
        return rt;
    }

    /// <summary>A <see cref="ScreenKit.Label"/> in a rectangle of its own.</summary>
    public static Label Text(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color color) =>
        ScreenKit.Label(UiBuild.Rect(parent, name, anchor, position, size), text, fontSize, color);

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
