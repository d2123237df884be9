using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;

namespace Knockabout.Game.UI;

/// <summary>
/// The controls of the settings screen, built from the shared look: an on/off pill, a slider
/// with its percentage, a row of segments of which one is chosen, and the gear icon of the
/// button that opens the screen.
/// </summary>
public static class SettingsWidgets
{
    /// <summary>Colour of a switch that is on and of the chosen segment.</summary>
    public static readonly Color OnColor = ScreenKit.Go;

    /// <summary>Colour of a switch that is off and of the other segments.</summary>
    public static readonly Color OffColor = new(0.30f, 0.33f, 0.42f);

    /// <summary>Colour of a row's caption.</summary>
    public static readonly Color CaptionColor = new(0.86f, 0.89f, 0.96f);

    /// <summary>A caption at the left of the row whose centre is <paramref name="y"/> below the top of <paramref name="panel"/>, at most <paramref name="width"/> wide (it shrinks to fit).</summary>
    public static Label Caption(SceneObject panel, string name, float y, string text, float width = 520f)
    {
        var rt = UiBuild.Rect(panel, name, new Vector2(0f, 1f), new Vector2(0f, 1f));
        rt.Pivot = new Vector2(0f, 0.5f);
        rt.AnchoredPosition = new Vector2(48f, -y);
        rt.SizeDelta = new Vector2(width, 84f);
        var label = ScreenKit.Label(rt, text, 46f, CaptionColor);
        label.Alignment = TextAlignment.Left;
        label.Overflow = TextOverflow.Shrink;
        label.WrapMode = TextWrapMode.NoWrap;
        return label;
    }

    /// <summary>An on/off pill at the right of the row whose centre is <paramref name="y"/> below the top of <paramref name="panel"/>.</summary>
    public static Button Toggle(SceneObject panel, string name, float y) =>
        PressButton(panel, name, new Vector2(1f, 1f), new Vector2(-48f - 110f, -y), new Vector2(220f, 84f), OffColor, "OFF", 40f);

    /// <summary>Shows a pill as on or off.</summary>
    public static void SetToggle(Button toggle, bool on)
    {
        SetFace(toggle, on ? OnColor : OffColor);
        SetCaption(toggle, on ? "ON" : "OFF");
    }

    /// <summary>
    /// A slider from 0 to 100 in whole steps at the right of the row at <paramref name="y"/> (its
    /// centre), with its value as a percentage beside it in <paramref name="valueLabel"/>.
    /// </summary>
    public static Slider Slider(SceneObject panel, string name, float y, out Label valueLabel)
    {
        var rt = UiBuild.Rect(panel, name, new Vector2(1f, 1f), new Vector2(-48f - 150f - 170f, -y), new Vector2(340f, 84f));
        var obj = rt.SceneObject;
        obj.AddComponent<NonDrawingGraphic>();
        var track = UiBuild.Rect(obj, "Track", new Vector2(0f, 0.5f), new Vector2(1f, 0.5f));
        track.SizeDelta = new Vector2(-40f, 22f);
        UiBuild.Image(track, new Color(0.17f, 0.19f, 0.27f), Sprite.Rounded);
        var fillArea = UiBuild.Stretch(track.SceneObject, "FillArea");
        var fill = UiBuild.Stretch(fillArea.SceneObject, "Fill");
        UiBuild.Image(fill, ScreenKit.Accent, Sprite.Rounded);
        var handleArea = UiBuild.Stretch(track.SceneObject, "HandleArea");
        var handle = UiBuild.Rect(handleArea.SceneObject, "Handle", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(60f, 60f));
        var knob = UiBuild.Image(handle, ScreenKit.Text, Sprite.Circle);
        var ring = UiBuild.Stretch(handle.SceneObject, "Ring");
        UiBuild.Image(ring, ScreenKit.Darker(ScreenKit.Accent, 0.8f), Sprite.Ring);
        var slider = obj.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 100f;
        slider.WholeNumbers = true;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = knob;

        var value = UiBuild.Rect(panel, name + "Value", new Vector2(1f, 1f), new Vector2(-48f - 70f, -y), new Vector2(140f, 84f));
        valueLabel = ScreenKit.Label(value, "100%", 40f, ScreenKit.Text);
        valueLabel.Alignment = TextAlignment.Right;
        return slider;
    }

    /// <summary>A row of equal segments across <paramref name="panel"/> with their centres at <paramref name="y"/> from its top.</summary>
    public static Button[] Segments(SceneObject panel, string name, float y, float panelWidth, IReadOnlyList<string> captions)
    {
        const float Margin = 48f;
        const float Gap = 16f;
        var width = (panelWidth - 2f * Margin - Gap * (captions.Count - 1)) / captions.Count;
        var buttons = new Button[captions.Count];
        for (var i = 0; i < captions.Count; i++)
        {
            var x = Margin + width * 0.5f + i * (width + Gap);
            buttons[i] = PressButton(panel, name + i, new Vector2(0f, 1f), new Vector2(x, -y), new Vector2(width, 84f), OffColor, captions[i], 36f);
        }
        return buttons;
    }

    /// <summary>Shows which segment is chosen.</summary>
    public static void SetSegments(Button[] segments, int chosen)
    {
        for (var i = 0; i < segments.Length; i++)
        {
            SetFace(segments[i], i == chosen ? ScreenKit.Accent : OffColor);
        }
    }

    /// <summary>Paints a pressable button's face and the lip under it.</summary>
    public static void SetFace(Button button, Color color)
    {
        var content = ScreenKit.ContentOf(button);
        if (content.Transform.Find("Face")?.SceneObject.GetComponent<Image>() is { } face)
        {
            face.Color = color;
        }
        if (content.Transform.Find("Lip")?.SceneObject.GetComponent<Image>() is { } lip)
        {
            lip.Color = ScreenKit.Darker(color, 0.72f);
        }
    }

    /// <summary>Sets the caption of a pressable button.</summary>
    public static void SetCaption(Button button, string text)
    {
        if (ScreenKit.ContentOf(button).Transform.Find("Label")?.SceneObject.GetComponent<Label>() is { } label)
        {
            label.Text = text;
        }
    }

    /// <summary>A gear drawn from the built-in sprites into <paramref name="content"/>: eight teeth round a ring with a hole.</summary>
    public static void Gear(SceneObject content, float size, Color color, Color hole)
    {
        var gear = UiBuild.Rect(content, "Gear", new Vector2(0.5f), Vector2.Zero, new Vector2(size));
        for (var i = 0; i < 4; i++)
        {
            // two teeth per bar, one each side of the wheel
            var bar = UiBuild.Rect(gear.SceneObject, "Teeth" + i, new Vector2(0.5f), Vector2.Zero, new Vector2(size * 0.24f, size));
            bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI / 4f);
            UiBuild.Image(bar, color, Sprite.Rounded);
        }
        var wheel = UiBuild.Rect(gear.SceneObject, "Wheel", new Vector2(0.5f), Vector2.Zero, new Vector2(size * 0.78f));
        UiBuild.Image(wheel, color, Sprite.Circle);
        var centre = UiBuild.Rect(gear.SceneObject, "Hole", new Vector2(0.5f), Vector2.Zero, new Vector2(size * 0.34f));
        UiBuild.Image(centre, hole, Sprite.Circle);
    }

    /// <summary>A <see cref="ScreenKit.PressButton"/> whose press animation runs on real time (for screens used while the game stands still) and whose caption shrinks to fit.</summary>
    public static Button PressButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, string caption, float fontSize)
    {
        var button = ScreenKit.PressButton(parent, name, anchor, position, size, color, caption, fontSize);
        if (button.GetComponent<ButtonAnimationController>() is { } press)
        {
            press.unscaledTime = true;
        }
        if (ScreenKit.ContentOf(button).Transform.Find("Label")?.SceneObject.GetComponent<Label>() is { } label)
        {
            label.Overflow = TextOverflow.Shrink;
            label.WrapMode = TextWrapMode.NoWrap;
        }
        return button;
    }
}
