using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.UI;

/// <summary>
/// Small builders for laying out screens, HUD pieces and overlays in code: anchored rectangles,
/// images, labels and buttons, in canvas units (1080 × 1920 reference, y up). They know no game
/// type; the game's own look (palette, pressable buttons, the screen builder) is built on them.
/// </summary>
public static class UiBuild
{
    /// <summary>A child rectangle anchored between <paramref name="anchorMin"/> and <paramref name="anchorMax"/>, centred pivot, no offsets.</summary>
    public static RectTransform Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var rt = parent.CreateChild(name).AddComponent<RectTransform>();
        rt.SetAnchors(anchorMin, anchorMax);
        rt.Pivot = new Vector2(0.5f);
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        return rt;
    }

    /// <summary>A child rectangle of <paramref name="size"/> anchored at one point of the parent, placed at <paramref name="position"/> from it.</summary>
    public static RectTransform Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = Rect(parent, name, anchor, anchor);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A rectangle covering its whole parent.</summary>
    public static RectTransform Stretch(SceneObject parent, string name) => Rect(parent, name, Vector2.Zero, Vector2.One);

    /// <summary>An image on <paramref name="rt"/>; rounded sprites are sliced so corners keep their shape.</summary>
    public static Image Image(RectTransform rt, Color color, Sprite? sprite = null, bool raycastTarget = false)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = sprite ?? Sprite.White;
        image.Color = color;
        image.RaycastTarget = raycastTarget;
        if (ReferenceEquals(image.Sprite, Sprite.Rounded))
        {
            image.ImageType = ImageType.Sliced;
        }
        return image;
    }

    /// <summary>A label filling <paramref name="rt"/>, centred, bold, with a soft shadow.</summary>
    public static Label Label(RectTransform rt, string text, float fontSize, Color color, bool bold = true)
    {
        var label = rt.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Bold = bold;
        label.Color = color;
        label.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A rounded button with a caption; the caption label is a child named "Label".</summary>
    public static Button Button(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, string caption, float fontSize, Color captionColor)
    {
        var rt = Rect(parent, name, anchor, position, size);
        var image = Image(rt, color, Sprite.Rounded, raycastTarget: true);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        if (caption.Length > 0)
        {
            Label(Stretch(rt.SceneObject, "Label"), caption, fontSize, captionColor);
        }
        return button;
    }
}
