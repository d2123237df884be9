using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Rendering;

/// <summary>
/// The sky and light of a scene: the background gradient (or picture), the sun, the ambient
/// light from sky and ground, and fog. Put it on any object; the first enabled one is used.
/// </summary>
public sealed class SceneSky : Component
{
    /// <summary>Sky colour at the top of the screen (above the horizon).</summary>
    [field: TemplateField]
    public Color SkyTop { get; set; } = Color.FromHex("#5B9BE0");

    /// <summary>Sky colour at the horizon line of the view.</summary>
    [field: TemplateField]
    public Color SkyHorizon { get; set; } = Color.FromHex("#CFE6F5");

    /// <summary>Colour at the bottom of the screen, below the horizon (the stages float in the sky).</summary>
    [field: TemplateField]
    public Color SkyBottom { get; set; } = Color.FromHex("#7FB2E5");

    /// <summary>A picture drawn over the whole background instead of the gradient, or null.</summary>
    [field: TemplateField]
    public Texture? SkyTexture { get; set; }

    /// <summary>Ambient light on surfaces facing up.</summary>
    [field: TemplateField]
    public Color AmbientSky { get; set; } = Color.FromHex("#8FA6BF");

    /// <summary>Ambient light on surfaces facing down.</summary>
    [field: TemplateField]
    public Color AmbientGround { get; set; } = Color.FromHex("#5A5248");

    /// <summary>The direction the sunlight travels (need not be unit length; default from above, front left).</summary>
    [field: TemplateField]
    public Vector3 SunDirection { get; set; } = new(0.35f, -1f, 0.45f);

    /// <summary>Colour and strength of the sunlight.</summary>
    [field: TemplateField]
    public Color SunColor { get; set; } = Color.FromHex("#FFF1DC");

    /// <summary>Whether fog fades distant surfaces toward <see cref="FogColor"/>.</summary>
    [field: TemplateField]
    public bool FogEnabled { get; set; } = true;

    /// <summary>Colour far surfaces fade to.</summary>
    [field: TemplateField]
    public Color FogColor { get; set; } = Color.FromHex("#CFE6F5");

    /// <summary>Distance from the camera where fog begins.</summary>
    [field: TemplateField]
    public float FogStart { get; set; } = 40f;

    /// <summary>Distance from the camera where fog is complete.</summary>
    [field: TemplateField]
    public float FogEnd { get; set; } = 160f;

    /// <summary>Darkness of the shadow blobs under objects, 0–1.</summary>
    [field: TemplateField]
    public float ShadowStrength { get; set; } = 0.45f;

    /// <inheritdoc />
    protected internal override void OnEnable() => RenderWorld.Register(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => RenderWorld.Unregister(this);
}
