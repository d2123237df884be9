using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Enemies;

/// <summary>
/// Builds the two projectiles the enemies take from the level's pools: a glowing pink bullet
/// with a short trail, and a round black bomb with a blinking fuse that bursts in a fireball.
/// Each flies on a physics layer of its own that passes through other projectiles; it stops at
/// any enemy in its way but its shooter, whose ragdoll group it joins when it is fired
/// (<see cref="JoinShooter"/>).
/// </summary>
public static class ProjectileTemplates
{
    /// <summary>The bullets' physics layer.</summary>
    public const int BulletLayer = 10;

    /// <summary>The bombs' physics layer.</summary>
    public const int BombLayer = 11;

    /// <summary>The enemies' physics layer (the enemy files say so).</summary>
    public const int EnemyLayer = 9;

    /// <summary>The player's physics layer (the player's body file says so): bullets hurt what lies on it.</summary>
    public const int PlayerLayer = 8;

    /// <summary>The bullet's radius (m).</summary>
    public const float BulletRadius = 0.11f;

    /// <summary>The bomb's radius (m).</summary>
    public const float BombRadius = 0.22f;

    private static readonly Color BulletCore = Color.FromHex("#FFF0FA");
    private static readonly Color BulletGlow = Color.FromHex("#FF4FB0");

    /// <summary>Makes projectiles pass through each other in <paramref name="physics"/>.</summary>
    public static void SetLayerCollisions(PhysicsWorld physics)
    {
        ArgumentNullException.ThrowIfNull(physics);
        foreach (var layer in new[] { BulletLayer, BombLayer })
        {
            physics.SetLayerCollision(layer, BulletLayer, false);
            physics.SetLayerCollision(layer, BombLayer, false);
        }
    }

    /// <summary>
    /// Puts a projectile just fired into its shooter's ragdoll group, so it leaves through the
    /// shooter's own limbs (the muzzle and the hand sit inside them) while every other enemy's
    /// body still stops it.
    /// </summary>
    public static void JoinShooter(RigidBody? projectile, EnemyFacade facade)
    {
        if (projectile != null)
        {
            projectile.SelfCollisionGroup = facade.HipBody?.SelfCollisionGroup ?? 0;
        }
    }

    /// <summary>The bullet: a light body without gravity, a white-hot core in a pink glow, and a trail of fading sparks.</summary>
    public static SceneObject BuildBullet()
    {
        var root = SceneObject.CreateTemplate("Bullet");
        root.Layer = BulletLayer;
        var body = root.AddComponent<RigidBody>();
        body.Mass = 1f;
        body.UseGravity = false;
        body.ContinuousCollision = true;
        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = BulletRadius;
        root.AddComponent<BulletController>().SetTemplate(1 << PlayerLayer, body, collider);

        Renderer(root.CreateChild("Core"), Mesh.Sphere(BulletRadius * 0.75f, 8, 6), new Material(BulletCore) { Name = "bullet core", Unlit = true, Emission = BulletCore });
        Renderer(root.CreateChild("Glow"), Mesh.Sphere(BulletRadius * 1.6f, 8, 6), new Material(BulletGlow.WithAlpha(0.45f)) { Name = "bullet glow", Unlit = true, Transparent = true });

        var trail = root.CreateChild("Trail").AddComponent<ParticleSystem>();
        trail.Looping = true;
        trail.PlayOnEnable = true;
        trail.EmissionRate = 70f;
        trail.MaxParticles = 24;
        trail.StartLifetime = new FloatRange(0.14f, 0.22f);
        trail.StartSpeed = FloatRange.Constant(0f);
        trail.StartSize = new FloatRange(0.16f, 0.22f);
        trail.StartColor = BulletGlow;
        trail.EndTint = new Color(1f, 0.6f, 0.85f, 0f);
        trail.EndSize = 0.2f;
        trail.EmissionShape = ParticleEmissionShape.Point;
        trail.SimulationSpace = ParticleSimulationSpace.World;
        trail.BlendMode = ParticleBlendMode.Additive;
        return root;
    }

    /// <summary>The bomb: a round black body with a fuse whose tip blinks and sparks, a fireball burst when it goes off.</summary>
    public static SceneObject BuildBomb()
    {
        var root = SceneObject.CreateTemplate("Bomb");
        root.Layer = BombLayer;
        var body = root.AddComponent<RigidBody>();
        body.Mass = 1f;
        body.UseGravity = false;
        body.ContinuousCollision = true;
        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = BombRadius;

        var model = root.CreateChild("Model");
        var shell = new Material(Color.FromHex("#25262B")) { Name = "bomb", Specular = 0.7f, Glossiness = 0.8f };
        Renderer(model.CreateChild("Shell"), Mesh.Sphere(BombRadius, 10, 7), shell);
        var cap = model.CreateChild("Cap");
        cap.Transform.LocalPosition = new Vector3(0f, BombRadius * 0.95f, 0f);
        Renderer(cap, Mesh.Cylinder(0.07f, 0.07f, 8), new Material(Color.FromHex("#5B5F69")) { Name = "bomb cap", Specular = 0.5f });
        var fuse = model.CreateChild("Fuse");
        fuse.Transform.LocalPosition = new Vector3(0.03f, BombRadius + 0.07f, 0f);
        fuse.Transform.LocalEulerAngles = new Vector3(0f, 0f, -25f);
        Renderer(fuse, Mesh.Cylinder(0.018f, 0.12f, 6), new Material(Color.FromHex("#C9A46A")) { Name = "fuse" });

        var tip = model.CreateChild("FuseTip");
        tip.Transform.LocalPosition = new Vector3(0.06f, BombRadius + 0.13f, 0f);
        var fuseFX = tip.AddComponent<ParticleSystem>();
        // one big flash every quarter second over a steady spray of sparks: a fuse that blinks
        fuseFX.Looping = true;
        fuseFX.PlayOnEnable = false;
        fuseFX.Duration = 0.25f;
        fuseFX.Bursts = [new ParticleBurst(0f, 1)];
        fuseFX.EmissionRate = 0f;
        fuseFX.MaxParticles = 4;
        fuseFX.StartLifetime = FloatRange.Constant(0.12f);
        fuseFX.StartSpeed = FloatRange.Constant(0f);
        fuseFX.StartSize = FloatRange.Constant(0.32f);
        fuseFX.StartColor = Color.FromHex("#FF3B1F");
        fuseFX.EndTint = new Color(1f, 0.9f, 0.3f, 0.2f);
        fuseFX.EndSize = 0.6f;
        fuseFX.EmissionShape = ParticleEmissionShape.Point;
        fuseFX.SimulationSpace = ParticleSimulationSpace.Local;
        fuseFX.BlendMode = ParticleBlendMode.Additive;
        var sparks = tip.CreateChild("Sparks").AddComponent<ParticleSystem>();
        sparks.Looping = true;
        sparks.PlayOnEnable = true;
        sparks.EmissionRate = 40f;
        sparks.MaxParticles = 20;
        sparks.StartLifetime = new FloatRange(0.15f, 0.3f);
        sparks.StartSpeed = new FloatRange(0.8f, 2f);
        sparks.StartSize = new FloatRange(0.04f, 0.08f);
        sparks.StartColorPalette = [Color.FromHex("#FFF4B0"), Color.FromHex("#FFB23B")];
        sparks.EndTint = new Color(1f, 0.4f, 0.1f, 0f);
        sparks.EmissionShape = ParticleEmissionShape.Hemisphere;
        sparks.ShapeRadius = 0.02f;
        sparks.BlendMode = ParticleBlendMode.Additive;

        var explosion = root.CreateChild("Explosion").AddComponent<ParticleSystem>();
        explosion.Looping = false;
        explosion.PlayOnEnable = false;
        explosion.Duration = 0.2f;
        explosion.Bursts = [new ParticleBurst(0f, 46)];
        explosion.EmissionRate = 0f;
        explosion.MaxParticles = 46;
        // the fireball reaches about as far as the blast hurts
        explosion.StartLifetime = new FloatRange(0.35f, 0.6f);
        explosion.StartSpeed = new FloatRange(4f, 8f);
        explosion.StartSize = new FloatRange(0.45f, 0.9f);
        // drawn over whatever lies below (not added to it), so the fire stays orange on grass too
        explosion.StartColorPalette = [Color.FromHex("#FFF3B0"), Color.FromHex("#FFC23D"), Color.FromHex("#FF7A1F"), Color.FromHex("#E8431C"), Color.FromHex("#5A4A45")];
        explosion.EndTint = new Color(0.3f, 0.27f, 0.26f, 0f);
        explosion.EndSize = 1.8f;
        explosion.Drag = 2.5f;
        explosion.GravityModifier = -0.2f;
        explosion.EmissionShape = ParticleEmissionShape.Sphere;
        explosion.ShapeRadius = 0.3f;
        explosion.SimulationSpace = ParticleSimulationSpace.World;
        explosion.BlendMode = ParticleBlendMode.Alpha;

        root.AddComponent<BombController>().SetTemplate(body, collider, model, explosion, fuseFX);
        return root;
    }

    private static void Renderer(SceneObject o, Mesh mesh, Material material)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.CastShadow = false;
        r.ReceiveShadow = false;
    }
}
