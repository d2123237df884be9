using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;

namespace Knockabout.Game.Player;

/// <summary>The values of <c>props/poles.json</c> (see <see cref="PoleTemplate"/>); the defaults are the built-in look.</summary>
public sealed class PoleLook
{
    /// <summary>The number on a broken end pole's label.</summary>
    public int PointsForDestruction { get; init; } = 100;

    /// <summary>Radius of a post.</summary>
    public float Radius { get; init; } = 0.1f;

    /// <summary>Radius of the ball on top.</summary>
    public float KnobRadius { get; init; } = 0.2f;

    /// <summary>Width and depth of the start pole's trigger volume.</summary>
    public Vector2 StartTrigger { get; init; } = new(1.2f, 1.2f);

    /// <summary>Width and depth of the end pole's trigger volume.</summary>
    public Vector2 EndTrigger { get; init; } = new(3.4f, 3.4f);

    /// <summary>Height of what stands of a broken pole.</summary>
    public float StumpHeight { get; init; } = 0.55f;

    /// <summary>The posts' material.</summary>
    public Material PostMaterial { get; init; } = new(Color.FromHex("#ECE6DA")) { Name = "pole", Specular = 0.4f, Glossiness = 0.6f };

    /// <summary>The start pole's knob.</summary>
    public Material StartKnob { get; init; } = new(Color.FromHex("#E5483A")) { Name = "start pole", Specular = 0.5f, Emission = new Color(0.12f, 0.02f, 0f) };

    /// <summary>The end pole's knob.</summary>
    public Material EndKnob { get; init; } = new(Color.FromHex("#3C8FE6")) { Name = "end pole", Specular = 0.5f, Emission = new Color(0f, 0.04f, 0.12f) };

    /// <summary>The broken pieces' material once the flash is over.</summary>
    public Material BrokenMaterial { get; init; } = new(Color.FromHex("#8C8479")) { Name = "broken pole", Specular = 0.05f };

    /// <summary>Height of the points label's text.</summary>
    public float LabelSize { get; init; } = 0.9f;

    /// <summary>Colour of the points label.</summary>
    public Color LabelColor { get; init; } = Color.FromHex("#FFD84A");

    /// <summary>Metres the label rises.</summary>
    public float LabelRise { get; init; } = 1.2f;

    /// <summary>Seconds the label shows.</summary>
    public float LabelSeconds { get; init; } = 1.2f;

    /// <summary>Outline of the break flash.</summary>
    public Color FlashOutline { get; init; } = Color.FromHex("#FFD23F");

    /// <summary>Glow of the break flash.</summary>
    public Color FlashGlow { get; init; } = Color.FromHex("#FFF1B8");

    /// <summary>How much glow the flash adds, 0–1.</summary>
    public float FlashStrength { get; init; } = 0.55f;

    /// <summary>Outline width of the flash.</summary>
    public float FlashWidth { get; init; } = 0.03f;
}
