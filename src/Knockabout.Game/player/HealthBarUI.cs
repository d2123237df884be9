using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;

namespace Knockabout.Game.Player;

/// <summary>
/// The player's health bar: a slider of whole health points on a screen canvas of its own,
/// hung over the player's head. Every frame it goes to where the point
/// <see cref="heightAboveHip"/> above <see cref="target"/> appears on screen, so it stays
/// crisp at any distance; its fill runs from green at full health through yellow to red.
/// </summary>
public sealed class HealthBarUI : Component
{
    /// <summary>Draw order of the bar's canvas: over the joystick, under the screens.</summary>
    public const int SortOrder = 5;

    private static readonly Color Full = Color.FromHex("#57D35B");
    private static readonly Color Half = Color.FromHex("#F4C542");
    private static readonly Color Empty = Color.FromHex("#E8483F");

    /// <summary>The bar; its maximum and value are whole health points.</summary>
    public Slider? slider;

    /// <summary>What the bar hangs over (the player's hip).</summary>
    public Transform? target;

    /// <summary>Metres above <see cref="target"/> of the bar's centre.</summary>
    public float heightAboveHip = 1.25f;

    [TemplateField] private Image? _fill;

    /// <summary>The fill's image, recoloured with the value.</summary>
    public Image? Fill
    {
        get => _fill;
        set => _fill = value;
    }

    protected override void OnEnable() => Follow();

    protected override void OnLateUpdate() => Follow();

    /// <summary>Slider maximum and value := <paramref name="health"/>.</summary>
    public void SetMaxHealth(int health)
    {
        if (slider == null)
        {
            return;
        }
        slider.MaxValue = health;
        slider.Value = health;
        Recolour();
    }

    /// <summary>Slider value := <paramref name="health"/> (the slider shows at least empty).</summary>
    public void SetHealth(int health)
    {
        if (slider == null)
        {
            return;
        }
        slider.Value = health;
        Recolour();
    }

    /// <summary>
    /// Builds the bar under <paramref name="parent"/>, following <paramref name="follow"/>:
    /// a light rim of <paramref name="size"/> canvas units round a rounded dark track, a rounded
    /// fill and a soft shine on it. The bar's object starts inactive; the health controller shows it at level start.
    /// </summary>
    public static HealthBarUI Build(SceneObject parent, Transform follow, float heightAboveHip, Vector2 size)
    {
        var root = UiBuild.Stretch(parent, "HealthBar").SceneObject;
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        canvas.BlocksTouches = false;

        // anchored at the screen's bottom-left corner, so the anchored position is in canvas units from there
        var bar = UiBuild.Rect(root, "Bar", Vector2.Zero, Vector2.Zero, size);
        // a light rim round an opaque dark track keeps the bar readable over grass, sky and sea alike
        UiBuild.Image(bar, new Color(1f, 1f, 1f, 0.92f), Sprite.Rounded);
        var track = UiBuild.Stretch(bar.SceneObject, "Track");
        track.OffsetMin = new Vector2(3f);
        track.OffsetMax = new Vector2(-3f);
        UiBuild.Image(track, new Color(0.11f, 0.12f, 0.18f, 1f), Sprite.Rounded);
        var area = UiBuild.Stretch(track.SceneObject, "FillArea");
        var inset = MathF.Max(2f, size.Y * 0.12f);
        area.OffsetMin = new Vector2(inset);
        area.OffsetMax = new Vector2(-inset);
        var fillRect = UiBuild.Stretch(area.SceneObject, "Fill");
        var fill = UiBuild.Image(fillRect, Full, Sprite.Rounded);
        var shine = UiBuild.Rect(fillRect.SceneObject, "Shine", new Vector2(0f, 0.5f), new Vector2(1f, 1f));
        shine.OffsetMin = new Vector2(inset, 0f);
        shine.OffsetMax = new Vector2(-inset, -inset * 0.5f);
        UiBuild.Image(shine, new Color(1f, 1f, 1f, 0.28f), Sprite.Rounded);

        var s = bar.SceneObject.AddComponent<Slider>();
        s.Interactable = false;
        s.WholeNumbers = true;
        s.FillRect = fillRect;
        s.MinValue = 0f;
        s.MaxValue = 100f;
        s.Value = 100f;

        var ui = root.AddComponent<HealthBarUI>();
        ui.slider = s;
        ui.target = follow;
        ui.heightAboveHip = heightAboveHip;
        ui._fill = fill;
        root.SetActive(false);
        return ui;
    }

    private void Recolour()
    {
        if (_fill == null || slider == null)
        {
            return;
        }
        // green down to 60 %, yellow at 35 %, red from 10 % down
        var n = slider.NormalizedValue;
        _fill.Color = n >= 0.35f
            ? Color.Lerp(Half, Full, MathX.Clamp01((n - 0.35f) / 0.25f))
            : Color.Lerp(Empty, Half, MathX.Clamp01((n - 0.1f) / 0.25f));
    }

    // Puts the bar's centre where the point over the target appears; hides it while that point
    // is behind the camera.
    private void Follow()
    {
        if (slider == null || target == null || EngineOrNull is not { } engine)
        {
            return;
        }
        var camera = RenderWorld.Of(engine).ActiveCamera;
        if (camera == null)
        {
            return;
        }
        var bar = slider.RectTransform;
        var p = camera.WorldToScreen(target.Position + new Vector3(0f, heightAboveHip, 0f), engine.Screen);
        var visible = p.Z > camera.Near;
        if (bar.SceneObject.ActiveSelf != visible)
        {
            bar.SceneObject.SetActive(visible);
        }
        if (visible && bar.ScreenPointToAnchoredPosition(new Vector2(p.X, p.Y), out var anchored))
        {
            bar.AnchoredPosition = anchored;
        }
    }
}
