using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;

namespace Knockabout.Game.UI;

/// <summary>
/// The look the screens share: one palette, soft rounded shapes, a pressable button whose
/// face shrinks under the finger (through <see cref="ButtonAnimationController"/>) while its touch
/// area stays put, and the screen builder every <see cref="BaseMenuScreen"/> is made with. The
/// shapes themselves come from the engine's <see cref="UiBuild"/>.
/// </summary>
public static class ScreenKit
{
    /// <summary>Deep navy of panels (the loading curtain's colour).</summary>
    public static readonly Color Navy = new(0.075f, 0.085f, 0.125f);

    /// <summary>See-through navy for pills and backdrops laid over the level.</summary>
    public static readonly Color NavyGlass = new(0.075f, 0.085f, 0.125f, 0.62f);

    /// <summary>The warm accent (the loading curtain's bar).</summary>
    public static readonly Color Accent = new(1f, 0.56f, 0.16f);

    /// <summary>Green of go and continue buttons.</summary>
    public static readonly Color Go = new(0.30f, 0.80f, 0.34f);

    /// <summary>Gold of coins and rewards.</summary>
    public static readonly Color Gold = new(1f, 0.80f, 0.18f);

    /// <summary>Darker gold of a coin's rim.</summary>
    public static readonly Color GoldRim = new(0.86f, 0.52f, 0.08f);

    /// <summary>Red of a lost level.</summary>
    public static readonly Color Danger = new(0.92f, 0.29f, 0.27f);

    /// <summary>Grey of small secondary buttons.</summary>
    public static readonly Color Grey = new(0.42f, 0.45f, 0.53f);

    /// <summary>Near-white text.</summary>
    public static readonly Color Text = new(0.98f, 0.98f, 1f);

    /// <summary>Soft shadow under labels.</summary>
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.35f);

    /// <summary>The rounded sprite with corners two and a half times as round, for big panels and buttons.</summary>
    public static Sprite RoundedLarge { get; } = new(Sprite.RoundedName) { Size = new Vector2(64f), Border = SpriteBorder.All(16f), PixelsPerUnit = 40f };

    /// <summary>A sliced rounded image on <paramref name="rt"/> with the large corners.</summary>
    public static Image Panel(RectTransform rt, Color color)
    {
        var image = UiBuild.Image(rt, color, RoundedLarge);
        image.ImageType = ImageType.Sliced;
        return image;
    }

    /// <summary>A bold label with a soft shadow and, when <paramref name="outline"/> is given, an outline.</summary>
    public static Label Label(RectTransform rt, string text, float fontSize, Color color, Color? outline = null)
    {
        var label = UiBuild.Label(rt, text, fontSize, color);
        label.ShadowColor = Shadow;
        label.ShadowOffset = new Vector2(0f, -fontSize * 0.06f);
        if (outline is { } o)
        {
            label.OutlineColor = o;
            label.OutlineWidth = Math.Max(2f, fontSize * 0.05f);
        }
        return label;
    }

    /// <summary>
    /// A pressable button: the root rectangle takes the touches and never moves; a child named
    /// <see cref="ButtonAnimationController.contentName"/> carries the face (a darker lip below
    /// it gives it depth) and the caption, and shrinks while held. <paramref name="caption"/>
    /// may be empty when the caller draws an icon into the content.
    /// </summary>
    public static Button PressButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, string caption, float fontSize)
    {
        var rt = UiBuild.Rect(parent, name, anchor, position, size);
        rt.SceneObject.AddComponent<NonDrawingGraphic>();
        var content = UiBuild.Stretch(rt.SceneObject, ButtonAnimationController.contentName);
        var lip = UiBuild.Stretch(content.SceneObject, "Lip");
        lip.OffsetMin = new Vector2(0f, -10f);
        lip.OffsetMax = new Vector2(0f, -10f);
        Panel(lip, Darker(color, 0.72f));
        var face = Panel(UiBuild.Stretch(content.SceneObject, "Face"), color);
        if (caption.Length > 0)
        {
            Label(UiBuild.Stretch(content.SceneObject, "Label"), caption, fontSize, Text);
        }
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var press = rt.SceneObject.AddComponent<ButtonAnimationController>();
        press.button = button;
        press.content = content.SceneObject;
        return button;
    }

    /// <summary>The content child of a button made by <see cref="PressButton"/>.</summary>
    public static SceneObject ContentOf(Button button) =>
        button.Transform.Find(ButtonAnimationController.contentName)?.SceneObject ?? button.SceneObject;

    /// <summary>
    /// A coin drawn from the built-in sprites: a darker rim, a gold face, an inner ring and a small
    /// highlight, all filling <paramref name="rt"/>.
    /// </summary>
    public static void Coin(RectTransform rt)
    {
        UiBuild.Image(rt, GoldRim, Sprite.Circle);
        var face = UiBuild.Stretch(rt.SceneObject, "Face");
        face.OffsetMin = new Vector2(0.09f * rt.SizeDelta.X);
        face.OffsetMax = new Vector2(-0.09f * rt.SizeDelta.X);
        UiBuild.Image(face, Gold, Sprite.Circle);
        var ring = UiBuild.Stretch(face.SceneObject, "Ring");
        ring.OffsetMin = new Vector2(0.12f * rt.SizeDelta.X);
        ring.OffsetMax = new Vector2(-0.12f * rt.SizeDelta.X);
        UiBuild.Image(ring, new Color(0.95f, 0.62f, 0.10f), Sprite.Ring);
        var shine = UiBuild.Rect(face.SceneObject, "Shine", new Vector2(0.32f, 0.70f), Vector2.Zero, new Vector2(0.22f * rt.SizeDelta.X));
        UiBuild.Image(shine, new Color(1f, 1f, 0.9f, 0.85f), Sprite.Circle);
    }

    /// <summary>
    /// A screen: its own canvas at <paramref name="sortOrder"/>, a raycaster, a canvas group and
    /// an animation sequence that fades the whole screen in on open and out on close. The
    /// screen starts closed.
    /// </summary>
    public static T Screen<T>(SceneObject parent, int sortOrder) where T : BaseMenuScreen, new()
    {
        var rt = UiBuild.Stretch(parent, typeof(T).Name);
        var obj = rt.SceneObject;
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.Enabled = false;
        var raycaster = obj.AddComponent<GraphicRaycaster>();
        raycaster.Enabled = false;
        obj.AddComponent<CanvasGroup>().Alpha = 0f;
        var fade = obj.AddComponent<UIFade>();
        var sequence = obj.AddComponent<UIAnimationSequence>();
        sequence.openSequence = [new UIAnimationSequence.AnimationData(fade.Play)];
        sequence.closeSequence = [new UIAnimationSequence.AnimationData(fade.Hide)];
        var screen = obj.AddComponent<T>();
        screen.BuildLayout();
        return screen;
    }

    /// <summary><paramref name="color"/> scaled towards black by <paramref name="factor"/>, alpha kept.</summary>
    public static Color Darker(Color color, float factor) => new(color.R * factor, color.G * factor, color.B * factor, color.A);
}
