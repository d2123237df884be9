using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;

namespace Knockabout.Game.UI;

/// <summary>
/// A weapon's shop picture: the picture the renderer draws of the very model the player holds
/// (<see cref="WeaponPictures"/>) once it exists, and until then (always, in a run without a
/// renderer) a flat figure of UI shapes (rounded bars, discs and turned squares), one figure
/// per catalogue key. Both lie diagonally with the grip at
/// the lower left. <see cref="SetTint"/> tints either as one picture.
/// </summary>
public sealed class WeaponIcon : Component
{
    /// <summary>Canvas units of the square the figures are drawn in before scaling.</summary>
    public const float DesignSize = 200f;

    /// <summary>The picture's square over the figure's: a diagonal model leaves its corners empty, so it may overhang.</summary>
    public const float PictureScale = 1.15f;

    private static readonly Color Wood = new(0.76f, 0.52f, 0.3f);
    private static readonly Color WoodLight = new(0.88f, 0.67f, 0.43f);
    private static readonly Color WoodDark = new(0.5f, 0.32f, 0.18f);
    // steel is kept well below the light tile background so blades keep their edges
    private static readonly Color Steel = new(0.6f, 0.66f, 0.76f);
    private static readonly Color SteelLight = new(0.82f, 0.87f, 0.94f);
    private static readonly Color SteelDark = new(0.42f, 0.46f, 0.54f);
    private static readonly Color Iron = new(0.33f, 0.35f, 0.41f);
    private static readonly Color Grip = new(0.2f, 0.2f, 0.25f);
    private static readonly Color Red = new(0.9f, 0.26f, 0.22f);
    private static readonly Color RedDark = new(0.66f, 0.14f, 0.13f);
    private static readonly Color Gold = new(1f, 0.76f, 0.2f);
    private static readonly Color GoldDark = new(0.8f, 0.58f, 0.16f);
    private static readonly Color Tape = new(0.96f, 0.96f, 0.98f);

    private readonly List<Image> _parts = [];
    private readonly List<Color> _colors = [];
    private SceneObject? _pose;

    /// <summary>The catalogue key the figure was drawn for.</summary>
    public string Key { get; private set; } = "";

    /// <summary>The tint last set (white: the figure's own colours).</summary>
    public Color Tint { get; private set; } = Color.White;

    /// <summary>The figure's shapes, back to front.</summary>
    public IReadOnlyList<Image> Parts => _parts;

    /// <summary>The rendered picture asked for, or null when none could be (no engine, no model for the key).</summary>
    public Sprite? Picture { get; private set; }

    /// <summary>The image that shows <see cref="Picture"/> (disabled while the figure shows), or null without a picture.</summary>
    public Image? PictureImage { get; private set; }

    /// <summary>Whether the rendered picture shows in place of the figure.</summary>
    public bool ShowsPicture => PictureImage is { Enabled: true };

    /// <summary>Shows the picture once the renderer has drawn it.</summary>
    protected override void OnUpdate() => ShowPictureWhenDrawn();

    /// <summary>Whether <paramref name="key"/> has a figure of its own (others get a plain stick).</summary>
    public static bool HasFigure(string key) => key is "bat" or "frying_pan" or "plunger" or "hockey_stick" or "hammer"
        or "mace" or "axe" or "spear" or "sword" or "katana";

    /// <summary>
    /// Draws the figure of weapon <paramref name="key"/> in a square of <paramref name="size"/>
    /// canvas units centred on <paramref name="parent"/>, with the weapon's rendered picture
    /// (<see cref="WeaponPictures"/>) over it, shown in its place once the renderer has drawn it.
    /// </summary>
    public static WeaponIcon Build(SceneObject parent, string key, float size)
    {
        var root = UiBuild.Rect(parent, "WeaponIcon", new Vector2(0.5f), Vector2.Zero, new Vector2(DesignSize));
        root.Transform.LocalScale = new Vector3(size / DesignSize, size / DesignSize, 1f);
        var icon = root.SceneObject.AddComponent<WeaponIcon>();
        icon.Key = key;
        // the weapon lies along the pose's y axis, turned so its head points to the upper right
        var pose = UiBuild.Rect(root.SceneObject, "Pose", new Vector2(0.5f), Vector2.Zero, new Vector2(DesignSize));
        pose.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -45f * (MathF.PI / 180f));
        icon._pose = pose.SceneObject;
        icon.Draw(pose.SceneObject, key);
        if (root.SceneObject.Engine is { } engine && WeaponPictures.FindOrRequest(engine, key) is { } picture)
        {
            icon.Picture = picture;
            var rt = UiBuild.Rect(root.SceneObject, "Picture", new Vector2(0.5f), Vector2.Zero, new Vector2(DesignSize * PictureScale));
            icon.PictureImage = UiBuild.Image(rt, Color.White, picture);
            icon.PictureImage.PreserveAspect = true;
            icon.PictureImage.Enabled = false;
            icon.ShowPictureWhenDrawn();
        }
        return icon;
    }

    /// <summary>
    /// Tints the figure as one picture: each shape's colour times the tint's colour, seen at the
    /// tint's alpha over <paramref name="backdrop"/>. The shapes stay opaque, so where they overlap
    /// a half-transparent tint gives an even silhouette rather than darker seams. The rendered
    /// picture, one layer already, takes the tint as its colour, which looks the same.
    /// </summary>
    public void SetTint(Color tint, Color backdrop)
    {
        Tint = tint;
        if (PictureImage != null)
        {
            PictureImage.Color = tint;
        }
        for (var i = 0; i < _parts.Count; i++)
        {
            var c = _colors[i];
            var tinted = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B);
            var seen = Color.Lerp(new Color(backdrop.R, backdrop.G, backdrop.B), tinted, tint.A);
            _parts[i].Color = new Color(seen.R, seen.G, seen.B, c.A);
        }
    }

    private void ShowPictureWhenDrawn()
    {
        if (PictureImage == null || PictureImage.Enabled || Picture is not { IsAvailable: true })
        {
            return;
        }
        PictureImage.Enabled = true;
        _pose?.SetActive(false);
    }

    private void Draw(SceneObject pose, string key)
    {
        switch (key)
        {
            case "bat":
                Disc(pose, 0, -120, 32, Grip);
                Bar(pose, 0, -80, 20, 84, Grip);
                Bar(pose, 0, -24, 26, 70, Wood);
                Bar(pose, 0, 52, 46, 140, Wood);
                Bar(pose, -9, 58, 9, 96, WoodLight);
                break;
            case "frying_pan":
                Bar(pose, 0, -82, 22, 96, Grip);
                Bar(pose, 0, -30, 14, 34, Iron);
                Disc(pose, 0, 46, 138, Iron);
                Disc(pose, 0, 46, 110, SteelDark);
                Disc(pose, -24, 70, 24, Steel);
                break;
            case "plunger":
                Bar(pose, 0, -40, 18, 176, Wood);
                Disc(pose, 0, 70, 98, Red);
                Bar(pose, 0, 106, 124, 28, RedDark);
                break;
            case "hockey_stick":
                Bar(pose, 0, 10, 20, 214, Wood);
                Bar(pose, 0, 96, 24, 40, Grip);
                Bar(pose, 32, -94, 84, 30, Grip);
                break;
            case "hammer":
                Bar(pose, 0, -34, 22, 180, Wood);
                Bar(pose, 0, -100, 26, 56, Grip);
                Bar(pose, 0, 76, 124, 52, Iron);
                Bar(pose, 58, 76, 22, 64, Steel);
                Bar(pose, -56, 76, 24, 40, SteelDark);
                break;
            case "mace":
                Bar(pose, 0, -52, 20, 150, WoodDark);
                Disc(pose, 0, -124, 28, Gold);
                for (var i = 0; i < 8; i++)
                {
                    var a = i * 45f;
                    var r = a * (MathF.PI / 180f);
                    Box(pose, 48f * MathF.Cos(r), 74f + 48f * MathF.Sin(r), 28, 28, 45f + a, SteelDark);
                }
                Disc(pose, 0, 74, 84, Iron);
                Disc(pose, -14, 88, 22, SteelDark);
                Bar(pose, 0, 24, 36, 18, Gold);
                break;
            case "axe":
                Bar(pose, 0, -12, 20, 232, Wood);
                // a wedge widening away from the handle, ending in a round edge
                Bar(pose, -14, 80, 28, 40, SteelDark);
                Box(pose, 40, 95, 72, 34, 18f, Steel);
                Box(pose, 40, 65, 72, 34, -18f, Steel);
                Disc(pose, 70, 80, 78, Steel);
                Bar(pose, 102, 80, 8, 56, SteelLight);
                Bar(pose, 0, 110, 24, 16, SteelDark);
                break;
            case "spear":
                Bar(pose, 0, -26, 14, 210, Wood);
                Bar(pose, 0, 60, 24, 20, Red);
                Bar(pose, 0, 78, 18, 20, Iron);
                Bar(pose, 0, 104, 40, 60, Steel);
                Box(pose, 0, 126, 30, 30, 45f, Steel);
                Bar(pose, 0, 106, 6, 44, SteelLight);
                break;
            case "sword":
                Bar(pose, 0, 44, 36, 172, Steel);
                Bar(pose, 0, 40, 8, 140, SteelLight);
                Bar(pose, 0, -48, 106, 22, Gold);
                Bar(pose, 0, -82, 20, 50, Grip);
                Disc(pose, 0, -114, 30, Gold);
                break;
            case "katana":
                Bar(pose, 3, 34, 20, 176, Steel, -3f);
                Bar(pose, 8, 34, 6, 158, SteelLight, -3f);
                Disc(pose, 0, -58, 48, GoldDark);
                Bar(pose, 0, -44, 24, 14, Gold);
                Bar(pose, 0, -100, 22, 74, Grip);
                Box(pose, 0, -80, 12, 12, 45f, Tape);
                Box(pose, 0, -98, 12, 12, 45f, Tape);
                Box(pose, 0, -116, 12, 12, 45f, Tape);
                break;
            default:
                Bar(pose, 0, 0, 22, 220, Wood);
                Bar(pose, 0, -90, 26, 50, Grip);
                break;
        }
    }

    // a bar with rounded ends (corners shrink to fit thin bars, so they end round)
    private void Bar(SceneObject pose, float x, float y, float w, float h, Color color, float degrees = 0f) =>
        Add(pose, Sprite.Rounded, x, y, w, h, degrees, color);

    private void Disc(SceneObject pose, float x, float y, float d, Color color) => Add(pose, Sprite.Circle, x, y, d, d, 0f, color);

    private void Box(SceneObject pose, float x, float y, float w, float h, float degrees, Color color) =>
        Add(pose, Sprite.White, x, y, w, h, degrees, color);

    private void Add(SceneObject pose, Sprite sprite, float x, float y, float w, float h, float degrees, Color color)
    {
        var rt = UiBuild.Rect(pose, $"Part{_parts.Count}", new Vector2(0.5f), new Vector2(x, y), new Vector2(w, h));
        if (degrees != 0f)
        {
            rt.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
        }
        _parts.Add(UiBuild.Image(rt, color, sprite));
        _colors.Add(color);
    }
}
