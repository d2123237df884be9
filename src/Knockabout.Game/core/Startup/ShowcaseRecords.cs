using System.Numerics;
using Knockabout.Game.Core;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.UI;

namespace Knockabout.Game.Core.Startup;

// What the showcase file says, read and checked (names it refers to included), before anything
// of the scene is built. An absent value is null: the component keeps its own default.

internal sealed record ShowcaseDef(SkyDef? Sky, CameraDef? Camera, List<ObjectDef> Objects, List<WorldLabelDef> Labels, CanvasDef? Ui);

internal sealed record SkyDef
{
    public Color? Top { get; init; }
    public Color? Horizon { get; init; }
    public Color? Bottom { get; init; }
    public Color? AmbientSky { get; init; }
    public Color? AmbientGround { get; init; }
    public Vector3? SunDirection { get; init; }
    public Color? SunColor { get; init; }
    public bool? Fog { get; init; }
    public Color? FogColor { get; init; }
    public float? FogStart { get; init; }
    public float? FogEnd { get; init; }
    public float? ShadowStrength { get; init; }
}

internal sealed record CameraDef(Vector3 Position, Vector3? LookAt, Vector3 Rotation, float? FieldOfView, float? Near, float? Far, Color? Background);

/// <summary>A mesh of the showcase: <paramref name="Size"/> is a box's [x, y, z] or a plane's [x, z] (y unused).</summary>
internal sealed record ShapeDef(string Shape, Vector3 Size, float Radius, float Height, int Slices, int Stacks, int Subdivisions);

/// <summary>A texture from a file (<paramref name="Path"/>) or made from its values (checker or noise).</summary>
internal sealed record TextureDef(string? Path, string Kind, int Size, int Cells, Color A, Color B);

internal sealed record MaterialDef(
    Color Color, Color Emission, float Specular, float Glossiness, bool Unlit, bool Transparent, Vector2 TextureScale, Vector2 TextureOffset, TextureDef? Texture);

internal sealed record ObjectDef(
    string Name, Vector3 Position, Vector3 Rotation, Vector3 Scale, ShapeDef? Shape, MaterialDef? Material, bool CastShadow, bool ReceiveShadow, List<ObjectDef> Children);

internal sealed record WorldLabelDef(
    string Name, Vector3 Position, Vector3 Rotation, string Text, float? Size, Color? Color, Color? Outline, float? OutlineWidth, bool? Bold, bool? Billboard);

internal sealed record CanvasDef(string Name, Vector2? ReferenceResolution, float? Match, int? SortOrder, List<ElementDef> Elements);

internal sealed record ElementDef
{
    public required string Name { get; init; }
    public bool Stretch { get; init; }
    public Vector2 AnchorMin { get; init; }
    public Vector2 AnchorMax { get; init; }
    public Vector2 Pivot { get; init; }
    public Vector2 Position { get; init; }
    public Vector2 Size { get; init; }
    public Vector2? OffsetMin { get; init; }
    public Vector2? OffsetMax { get; init; }
    public float Rotation { get; init; }
    public Vector2 Scale { get; init; }
    public ImageDef? Image { get; init; }
    public UiLabelDef? Label { get; init; }
    public ButtonDef? Button { get; init; }
    public JoystickDef? Joystick { get; init; }
    public required List<ElementDef> Children { get; init; }
}

/// <summary>An image's sprite: a built-in or named sprite drawn at <paramref name="PixelsPerUnit"/>.</summary>
internal sealed record SpriteDef(string Name, float PixelsPerUnit);

internal sealed record ImageDef
{
    public SpriteDef? Sprite { get; init; }
    public Color? Color { get; init; }
    public bool? Raycast { get; init; }
    public ImageType? Type { get; init; }
    public FillMethod? FillMethod { get; init; }
    public float? FillAmount { get; init; }
    public int? FillOrigin { get; init; }
    public bool? FillClockwise { get; init; }
    public bool? PreserveAspect { get; init; }
}

internal sealed record UiLabelDef
{
    public string? Text { get; init; }
    public float? Size { get; init; }
    public float? MinSize { get; init; }
    public bool? Bold { get; init; }
    public bool? RichText { get; init; }
    public Color? Color { get; init; }
    public bool Raycast { get; init; }
    public bool? Wrap { get; init; }
    public TextOverflow? Overflow { get; init; }
    public TextAlignment? Alignment { get; init; }
    public Color? Outline { get; init; }
    public float? OutlineWidth { get; init; }
    public Color? Shadow { get; init; }
    public Vector2? ShadowOffset { get; init; }
}

internal sealed record ButtonDef(Color? Normal, Color? Highlighted, Color? Pressed, Color? Disabled, float? Fade, List<ClickDef> OnClick);

/// <summary>What a click does to a named object: turn it (spin), write the click count into it (count) or advance its fill (fill).</summary>
internal abstract record ClickDef(string Target);

internal sealed record SpinDef(string Target, float Degrees, float Seconds) : ClickDef(Target);

internal sealed record CountDef(string Target, string Format) : ClickDef(Target);

internal sealed record FillDef(string Target, float Step, string? Label, string Format) : ClickDef(Target);

internal sealed record JoystickDef(float? HandleRange, float? DeadZone, AxisOptions? Axes, string? Handle, string? Turns);

// The physics section, built by ShowcaseRagdolls.

internal sealed record ShowcaseGroundDef(Vector3 Position, Vector3 Size);

internal sealed record ShowcaseRagdollDef(string Body, Vector3 Position, Vector3 Rotation, string State, bool InPlace);

internal sealed record ShowcasePhysicsDef(List<ShowcaseGroundDef> Ground, List<ShowcaseRagdollDef> Ragdolls);
