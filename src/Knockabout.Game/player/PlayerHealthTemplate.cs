using System.Numerics;
using System.Text.Json;
using Knockabout.Game.Level;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Player;

/// <summary>
/// Puts the player's health onto a player template and builds med kits, with their values from
/// <c>characters/player_health.json</c> and <c>pickups/med_kit.json</c>. A missing file leaves
/// the built-in values; a malformed one throws an <see cref="AssetLoadException"/> that names the
/// file and the field.
/// </summary>
public static class PlayerHealthTemplate
{
    /// <summary>The player's health file.</summary>
    public const string HealthPath = "characters/player_health.json";

    /// <summary>The med kit file.</summary>
    public const string MedKitPath = "pickups/med_kit.json";

    /// <summary>Name of the pick-up volume's object (a child of the hip).</summary>
    public const string TriggerName = nameof(PlayerTrigger);


    private static readonly Color[] HealColours =
    [
        Color.FromHex("#63F27E"), Color.FromHex("#34D058"), Color.FromHex("#B9FFB3"), Color.FromHex("#24B552"),
    ];

    /// <summary>
    /// Adds to <paramref name="playerRoot"/> (the object that carries the player controller) a
    /// <see cref="PlayerHealthController"/> and its <see cref="HealthBarUI"/> (a child, hung over
    /// <paramref name="hip"/>, inactive until the level starts), and under <paramref name="hip"/>
    /// a child with a trigger ball on the hip's layer, the <see cref="PlayerTrigger"/> and its
    /// green heal burst.
    /// </summary>
    /// <exception cref="AssetLoadException">The health file is malformed.</exception>
    public static PlayerHealthController Build(string contentRoot, SceneObject playerRoot, SceneObject hip)
    {
        ArgumentNullException.ThrowIfNull(playerRoot);
        ArgumentNullException.ThrowIfNull(hip);
        var file = new AssetReference(HealthPath);
        var r = Read(contentRoot, file);

        var controller = playerRoot.AddComponent<PlayerHealthController>();
        var bar = r?.OptionalObject("healthBar");
        var trigger = r?.OptionalObject("trigger");
        var fx = r?.OptionalObject("healFx");
        r?.OnlyFields("maxHealth", "healthBar", "trigger", "healFx");
        bar?.OnlyFields("heightAboveHip", "size");
        trigger?.OnlyFields("radius", "center");
        fx?.OnlyFields("count", "size", "speed", "lifetime");
        controller.maxHealth = r?.Int("maxHealth", controller.maxHealth, min: 1) ?? controller.maxHealth;

        controller.HealthBarUI = HealthBarUI.Build(playerRoot, hip.Transform,
            bar?.Float("heightAboveHip", 1.25f) ?? 1.25f,
            bar?.Vector2("size", new Vector2(150f, 26f)) ?? new Vector2(150f, 26f));

        var volume = hip.CreateChild(TriggerName);
        volume.Layer = hip.Layer;
        volume.Transform.LocalPosition = trigger?.Vector3("center", Vector3.Zero) ?? Vector3.Zero;
        var ball = volume.AddComponent<SphereCollider>();
        ball.IsTrigger = true;
        ball.Radius = trigger?.Float("radius", 0.55f, min: 0.05f) ?? 0.55f;
        var pickUp = volume.AddComponent<PlayerTrigger>();
        pickUp.PlayerHealthController = controller;
        pickUp.HealFX = BuildHealFx(volume, fx);
        return controller;
    }

    /// <summary>
    /// Builds a med kit at <paramref name="localPosition"/> under <paramref name="parent"/>
    /// with the health it gives, its spin and float and its pick-up volume from the med kit file.
    /// </summary>
    /// <exception cref="AssetLoadException">The med kit file is malformed.</exception>
    public static MedKit BuildMedKit(string contentRoot, SceneObject parent, Vector3 localPosition)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var r = Read(contentRoot, new AssetReference(MedKitPath));
        r?.OnlyFields("healthCount", "rotateSpeed", "bobHeight", "bobSpeed", "triggerSize");
        var kit = MedKit.Build(parent, localPosition, r?.Vector3("triggerSize", new Vector3(1.2f, 1.4f, 1.2f)) ?? new Vector3(1.2f, 1.4f, 1.2f));
        if (r is { } m)
        {
            kit.HealthCount = m.Int("healthCount", kit.HealthCount, min: 0);
            kit.RotateSpeed = m.Float("rotateSpeed", kit.RotateSpeed);
            kit.bobHeight = m.Float("bobHeight", kit.bobHeight, min: 0f);
            kit.bobSpeed = m.Float("bobSpeed", kit.bobSpeed);
        }
        return kit;
    }

    // A burst of green plus signs that swell out of the body and drift up as they fade.
    private static ParticleSystem BuildHealFx(SceneObject parent, ContentReader? fx)
    {
        var obj = parent.CreateChild("HealFX");
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.PlayOnEnable = false;
        ps.Duration = 0.3f;
        ps.EmissionRate = 0f;
        var count = fx?.Int("count", 16, min: 1, max: 64) ?? 16;
        ps.Bursts = [new ParticleBurst(0f, count)];
        ps.MaxParticles = count;
        ps.StartLifetime = Range(fx?.Range("lifetime", new Vector2(0.7f, 1.1f), min: 0.05f) ?? new Vector2(0.7f, 1.1f));
        ps.StartSpeed = Range(fx?.Range("speed", new Vector2(1.4f, 2.6f), min: 0f) ?? new Vector2(1.4f, 2.6f));
        ps.StartSize = Range(fx?.Range("size", new Vector2(0.32f, 0.5f), min: 0.01f) ?? new Vector2(0.32f, 0.5f));
        ps.StartRotation = FloatRange.Constant(0f);
        ps.StartColorPalette = [.. HealColours];
        ps.EndTint = new Color(1f, 1f, 1f, 0f);
        ps.EndSize = 0.55f;
        ps.GravityModifier = -0.25f;
        ps.Drag = 2f;
        ps.EmissionShape = ParticleEmissionShape.Hemisphere;
        ps.ShapeRadius = 0.45f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.BlendMode = ParticleBlendMode.Alpha;
        ps.Shape = ParticleShape.Plus;
        return ps;
    }

    private static FloatRange Range(Vector2 r) => new(r.X, r.Y);

    private static ContentReader? Read(string contentRoot, AssetReference file)
    {
        var path = Path.Combine(contentRoot, file.Id);
        if (!File.Exists(path))
        {
            return null;
        }
        return ContentReader.Load(contentRoot, file.Id);
    }
}
