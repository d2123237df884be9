using System.Numerics;
using Knockabout.Platform;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;

namespace Knockabout.Game.Core;

/// <summary>
/// The sky of an environment (its <see cref="EnvironmentData.SkyBox"/>): every setting of a
/// <see cref="SceneSky"/> (gradient, sun, ambient light, fog, shadow strength), kept as plain data
/// so it can be shared by levels and applied to whichever sky the scene has.
/// </summary>
public sealed class EnvironmentSky
{
    /// <summary>Name of the object made for the sky when the scene has none.</summary>
    public const string SkyObjectName = "Sky";

    private static readonly SceneSky Defaults = new();

    /// <summary>Sky colour at the top of the screen.</summary>
    public Color SkyTop { get; init; } = Defaults.SkyTop;

    /// <summary>Sky colour at the horizon line.</summary>
    public Color SkyHorizon { get; init; } = Defaults.SkyHorizon;

    /// <summary>Colour at the bottom of the screen, below the horizon.</summary>
    public Color SkyBottom { get; init; } = Defaults.SkyBottom;

    /// <summary>A picture over the whole background instead of the gradient, or null.</summary>
    public Texture? SkyTexture { get; init; }

    /// <summary>Ambient light on surfaces facing up.</summary>
    public Color AmbientSky { get; init; } = Defaults.AmbientSky;

    /// <summary>Ambient light on surfaces facing down.</summary>
    public Color AmbientGround { get; init; } = Defaults.AmbientGround;

    /// <summary>The direction the sunlight travels.</summary>
    public Vector3 SunDirection { get; init; } = Defaults.SunDirection;

    /// <summary>Colour and strength of the sunlight.</summary>
    public Color SunColor { get; init; } = Defaults.SunColor;

    /// <summary>Whether fog fades distant surfaces.</summary>
    public bool FogEnabled { get; init; } = Defaults.FogEnabled;

    /// <summary>Colour far surfaces fade to.</summary>
    public Color FogColor { get; init; } = Defaults.FogColor;

    /// <summary>Distance where fog begins.</summary>
    public float FogStart { get; init; } = Defaults.FogStart;

    /// <summary>Distance where fog is complete.</summary>
    public float FogEnd { get; init; } = Defaults.FogEnd;

    /// <summary>Darkness of the shadow blobs, 0–1.</summary>
    public float ShadowStrength { get; init; } = Defaults.ShadowStrength;

    /// <summary>Writes every setting into <paramref name="sky"/>.</summary>
    public void ApplyTo(SceneSky sky)
    {
        ArgumentNullException.ThrowIfNull(sky);
        sky.SkyTop = SkyTop;
        sky.SkyHorizon = SkyHorizon;
        sky.SkyBottom = SkyBottom;
        sky.SkyTexture = SkyTexture;
        sky.AmbientSky = AmbientSky;
        sky.AmbientGround = AmbientGround;
        sky.SunDirection = SunDirection;
        sky.SunColor = SunColor;
        sky.FogEnabled = FogEnabled;
        sky.FogColor = FogColor;
        sky.FogStart = FogStart;
        sky.FogEnd = FogEnd;
        sky.ShadowStrength = ShadowStrength;
    }

    /// <summary>
    /// Makes this the scene's sky: writes it into the sky that lights the scene (the first enabled
    /// <see cref="SceneSky"/>), or, when there is none, into a new one on an object named
    /// <see cref="SkyObjectName"/> in the active scene. Returns the sky written.
    /// </summary>
    public SceneSky ApplyToScene(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var sky = RenderWorld.Of(engine).ActiveSky ?? engine.CreateObject(SkyObjectName).AddComponent<SceneSky>();
        ApplyTo(sky);
        return sky;
    }
}
