using System.Numerics;
using Knockabout.Game.Level;
using Knockabout.Game.Player;
using Knockabout.Platform.Animation;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;
using VortanUtils;

namespace Knockabout.Game.Enemies;

/// <summary>
/// Builds the gold enemy of a level's last stage: its body from <c>characters/enemy_gold.json</c>
/// (<see cref="EnemyBodyTemplate.BuildGold(string)"/>) and its finale from
/// <c>characters/enemy_gold_finale.json</c> (a missing file leaves the built-in values; a
/// malformed one throws an <see cref="AssetLoadException"/> that names the file and the field).
/// </summary>
/// <remarks>
/// Layout: <c>EnemyGold</c> (tagged <see cref="PlayerController.EnemyGoldTag"/>; the
/// <see cref="EnemyGold"/> and its trigger volume; turned to face −z, where the player comes
/// from) › the body, <c>CreatureFX</c> (a gold sparkle), <c>AimFX</c> (a bobbing arrow over its
/// head, a pulsing ring round its feet and an off-screen arrow), <c>HitFX</c> (inactive, a burst
/// of gold the cut-scene turns on) and <c>TimelineEnemyGold</c> (inactive: the cut-scene, the
/// clip "EnemyGoldHit" on the body's skeleton).
/// </remarks>
public static class EnemyGoldTemplate
{
    /// <summary>The finale file.</summary>
    public const string Path = "characters/enemy_gold_finale.json";

    /// <summary>The cut-scene's clip.</summary>
    public const string CutSceneClip = "EnemyGoldHit";

    /// <summary>Name of the gold enemy's object.</summary>
    public const string Name = "EnemyGold";

    private static readonly Color[] Sparkle = [Color.FromHex("#FFF3B0"), Color.FromHex("#FFD24A"), Color.FromHex("#FFFFFF")];

    /// <summary>
    /// Builds the gold enemy under <paramref name="parent"/>, inactive, spilling copies of
    /// <paramref name="coinTemplate"/>.
    /// </summary>
    /// <exception cref="AssetLoadException">The body or the finale file is malformed.</exception>
    public static EnemyGold Build(string contentRoot, SceneObject parent, CoinController coinTemplate)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var r = PickupContent.Read(contentRoot, Path);
        r?.OnlyFields("playerLayers", "spawnTime", "triggerSize");
        var body = EnemyBodyTemplate.BuildGold(contentRoot);

        var root = parent.CreateChild(Name);
        root.Tag = PlayerController.EnemyGoldTag;
        root.Transform.LocalRotation = MathX.Euler(0f, 180f, 0f);
        var gold = root.AddComponent<EnemyGold>();
        gold.PlayerMask = PickupContent.LayerMask(r, "playerLayers", gold.PlayerMask);
        gold.SpawnTime = r?.Float("spawnTime", gold.SpawnTime, min: 0f, max: 20f) ?? gold.SpawnTime;
        gold.CoinTemplate = coinTemplate;
        var size = r?.Vector3("triggerSize", new Vector3(1.6f, 2.4f, 1.6f)) ?? new Vector3(1.6f, 2.4f, 1.6f);
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = size;
        trigger.Center = new Vector3(0f, size.Y * 0.5f, 0f);

        body.Root.Transform.SetParent(root.Transform, false);
        var creature = BuildCreatureFx(root);
        var aim = BuildAimFx(root);
        var hit = BuildHitFx(root);

        var cutScene = root.CreateChild("TimelineEnemyGold");
        var timeline = cutScene.AddComponent<Timeline>();
        timeline.Root = body.AnimatedBody.Transform;
        if (body.Animator.Controller?.FindState(CutSceneClip) is { } state)
        {
            timeline.Clip = state.Clip;
        }
        timeline.Activations.Add(new TimelineActivation(0f, hit, true));
        cutScene.SetActive(false);

        gold.SetTemplate(body.Animator, creature, cutScene, aim);
        root.SetActive(false);
        return gold;
    }

    // gold glints drifting up round the body
    private static ParticleSystem BuildCreatureFx(SceneObject root)
    {
        var o = root.CreateChild("CreatureFX");
        o.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnEnable = false;
        ps.Looping = true;
        ps.EmissionRate = 12f;
        ps.MaxParticles = 40;
        ps.StartLifetime = new FloatRange(0.8f, 1.4f);
        ps.StartSpeed = new FloatRange(0.2f, 0.6f);
        ps.StartSize = new FloatRange(0.1f, 0.2f);
        ps.StartColorPalette = [.. Sparkle];
        ps.EndTint = new Color(1f, 0.85f, 0.4f, 0f);
        ps.EndSize = 0.2f;
        ps.GravityModifier = -0.12f;
        ps.EmissionShape = ParticleEmissionShape.Sphere;
        ps.ShapeRadius = 0.75f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.BlendMode = ParticleBlendMode.Additive;
        ps.Shape = ParticleShape.Plus;
        return ps;
    }

    // the target marker: an arrow bobbing over the head, a ring pulsing round the feet, and an
    // arrow at the screen's edge while the gold enemy is out of view
    private static SceneObject BuildAimFx(SceneObject root)
    {
        var aim = root.CreateChild("AimFX");
        var edge = aim.AddComponent<OffscreenIndicator>();
        edge.Offset = new Vector3(0f, 1.2f, 0f);
        edge.Color = Color.FromHex("#FFD24A");

        var arrowMaterial = new Material(Color.FromHex("#FFD24A")) { Name = "gold marker", Specular = 0.8f, Glossiness = 0.8f, Emission = new Color(0.45f, 0.3f, 0f) };
        var arrow = aim.CreateChild("Arrow");
        arrow.Transform.LocalPosition = new Vector3(0f, 3.1f, 0f);
        var bob = arrow.AddComponent<Spinner>();
        bob.degreesPerSecond = 120f;
        bob.bobHeight = 0.18f;
        bob.bobSpeed = 4f;
        Renderer(arrow.CreateChild("Head"), ArrowHead(0.32f, 0.42f), arrowMaterial);
        var shaft = Renderer(arrow.CreateChild("Shaft"), Mesh.Box(0.16f, 0.36f, 0.16f), arrowMaterial);
        shaft.MeshOffset = new Vector3(0f, 0.58f, 0f);

        var ring = aim.CreateChild("Ring");
        ring.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        var ringRenderer = Renderer(ring, Ring(0.85f, 1.05f, 28), new Material(new Color(1f, 0.85f, 0.25f, 0.75f)) { Name = "gold ring", Unlit = true, Transparent = true });
        ringRenderer.CastShadow = false;
        var pulse = ring.AddComponent<GlowAnimator>();
        pulse.rotationSpeed = new Vector3(0f, 0.6f, 0f);
        pulse.minScale = new Vector3(0.9f, 1f, 0.9f);
        pulse.maxScale = new Vector3(1.15f, 1f, 1.15f);
        pulse.scaleSpeed = 1.6f;
        return aim;
    }

    // a shower of gold flakes as the player strikes
    private static SceneObject BuildHitFx(SceneObject root)
    {
        var o = root.CreateChild("HitFX");
        o.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnEnable = true;
        ps.Looping = false;
        ps.Duration = 0.2f;
        ps.EmissionRate = 0f;
        ps.Bursts = [new ParticleBurst(0f, 36)];
        ps.MaxParticles = 36;
        ps.StartLifetime = new FloatRange(0.6f, 1.1f);
        ps.StartSpeed = new FloatRange(3f, 6f);
        ps.StartSize = new FloatRange(0.1f, 0.2f);
        ps.AngularVelocity = new FloatRange(-600f, 600f);
        ps.StartColorPalette = [.. Sparkle];
        ps.EndTint = new Color(1f, 0.8f, 0.3f, 0f);
        ps.EndSize = 0.5f;
        ps.GravityModifier = 1.1f;
        ps.Drag = 0.8f;
        ps.EmissionShape = ParticleEmissionShape.Sphere;
        ps.ShapeRadius = 0.4f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.Shape = ParticleShape.Square;
        o.SetActive(false);
        return o;
    }

    // a six-sided cone with its tip at the origin, pointing down
    private static Mesh ArrowHead(float radius, float height)
    {
        const int sides = 6;
        var m = new LowPolyMesh();
        var tip = Vector3.Zero;
        var top = new Vector3(0f, height, 0f);
        for (var i = 0; i < sides; i++)
        {
            var a0 = MathF.Tau * i / sides;
            var a1 = MathF.Tau * (i + 1) / sides;
            var p0 = new Vector3(MathF.Cos(a0) * radius, height, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, height, MathF.Sin(a1) * radius);
            var side = (p0 + p1) * 0.5f;
            m.Triangle(tip, p0, p1, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector3(side.X, -0.3f, side.Z));
            m.Triangle(top, p1, p0, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector3.UnitY);
        }
        return m.ToMesh("gold marker arrow");
    }

    // a flat ring on the ground, facing up
    private static Mesh Ring(float inner, float outer, int segments)
    {
        var m = new LowPolyMesh();
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            var (c0, s0, c1, s1) = (MathF.Cos(a0), MathF.Sin(a0), MathF.Cos(a1), MathF.Sin(a1));
            m.Quad(new Vector3(c0 * inner, 0f, s0 * inner), new Vector3(c0 * outer, 0f, s0 * outer), new Vector3(c1 * outer, 0f, s1 * outer), new Vector3(c1 * inner, 0f, s1 * inner),
                Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector3.UnitY);
        }
        return m.ToMesh("gold marker ring");
    }

    private static MeshRenderer Renderer(SceneObject o, Mesh mesh, Material material)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.CastShadow = false;
        r.ReceiveShadow = false;
        return r;
    }
}
